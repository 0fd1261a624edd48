/*
 * Checks the quest window's rows against progress written into the key-value store before the game
 * boots. Game seeds the store, boots and runs startup, after which the tests read the slots
 * through the static MiniQuestManager. The bonus row weighs claimed quests against what the
 * current bonus level requires, and the ordinary rows depend on a quest id and its progress. One
 * test plays the bonus level through LevelGame to see the claims spent and the row move on.
 */
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Storage;
using QuietDeck.Level;
using QuietDeck.Progression;
using QuietDeck.UI;

namespace QuietDeck.Tests.UI.Quests;

[Collection(GameCollection.Name)]
public sealed class QuestSlotTests
{
    /// <summary>
    /// Writes have to come before Boot so that the managers load them. The seed action runs after
    /// the two standard keys and can therefore add to them or override them.
    /// </summary>
    static GameHarness Game(int level, int claimed, Action<MemoryKeyValueStore>? seed = null)
    {
        var h = new GameHarness(boot: false);
        h.Store.SetInt("SPECIAL_TARGET_QUEST_LEVEL", level);
        h.Store.SetInt("COMPLETED_QUEST_COUNT", claimed);
        seed?.Invoke(h.Store);
        h.Boot();
        h.RunStartup();
        return h;
    }

    static UISpecialTargetQuestSlot Bonus => Managers.MiniQuestManager!.specialTargetSlot!;

    /// <summary>
    /// Fill is claims divided by the level's requirement, capped at 1, while the text is left
    /// uncapped: 31 of 25 fills the bar but still reads 31/25. Play is enabled from equality on, as
    /// 10/10 shows.
    /// </summary>
    public static TheoryData<int, int, float, string, bool> BonusCases => new()
    {
        // bonus level, claimed quests, bar fill, progress text, play enabled
        { 0, 0, 0f, "0/5", false },
        { 1, 7, 0.7f, "7/10", false },
        { 1, 10, 1f, "10/10", true },
        { 2, 31, 1f, "31/25", true },
        { 4, 99, 0.99f, "99/100", false },
    };

    [Theory]
    [MemberData(nameof(BonusCases))]
    public void The_bonus_row_shows_the_claims_towards_the_next_bonus_level(int level, int claimed, float fill, string text, bool playable)
    {
        using var h = Game(level, claimed);
        h.Frames(2);
        var slot = Bonus;
        Assert.Equal(fill, slot.ProgressBar!.Fill, 3);
        Assert.Equal(text, slot.ProgressText!.Text);
        Assert.True(slot.ProgressText.Enabled);
        Assert.False(slot.CompletedText!.Enabled);
        Assert.Equal(playable, slot.CanPlay);
        Assert.Equal(playable, slot.PlayText!.Enabled);
        Assert.Equal(playable, slot.IsBouncing);
        Assert.Equal(AchievementTrack.ProgressColor(Math.Min(1f, fill)), slot.ProgressBar.FillColor);
        // The badge colour is picked by the zero-based bonus level, and the description must name
        // that level's requirement, such as 10 for level 1.
        Assert.Equal(slot.BonusLevelColors[level], slot.BonusBadge!.Color);
        Assert.Contains(MiniQuestManager.RequiredAmountToComplete(level).ToString(), slot.DescriptionText!.Text);
    }

    [Fact]
    public void Seven_of_ten_colours_the_bar_between_yellow_and_green()
    {
        using var h = Game(1, 7);
        // The blend runs over the upper half of the bar: 7/10 is 0.7, and (0.7 - 0.5) / 0.5 gives
        // 0.4 of the way from the half colour to the finished one.
        var expected = Color.Lerp(UISpecialTargetQuestSlot.HalfFinishedProgressColor, UISpecialTargetQuestSlot.FinishedProgressBarColor, 0.4f);
        var actual = Bonus.ProgressBar!.FillColor;
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
    }

    /// <summary>
    /// Level 5 is one past the last index, so the three claims no longer count. The badge stays on
    /// colour index 4 and the text keeps that level's requirement of 100.
    /// </summary>
    [Fact]
    public void After_the_fifth_bonus_level_the_row_shows_done_with_a_full_green_bar_and_a_hundred()
    {
        using var h = Game(5, 3);
        var slot = Bonus;
        Assert.True(slot.CompletedText!.Enabled);
        Assert.False(slot.ProgressText!.Enabled);
        Assert.False(slot.PlayButton!.SceneObject.ActiveSelf);
        Assert.Equal(1f, slot.ProgressBar!.Fill);
        Assert.Equal(UISpecialTargetQuestSlot.FinishedProgressBarColor, slot.ProgressBar.FillColor);
        Assert.Contains("100", slot.DescriptionText!.Text);
        Assert.Equal(slot.BonusLevelColors[4], slot.BonusBadge!.Color);
    }

    [Fact]
    public void The_play_button_starts_the_bonus_level_that_is_up_and_its_won_screen_moves_to_the_next()
    {
        // Twelve claims against the ten that level 1 needs leave two over, which is where the 2/25
        // after the win comes from.
        using var g = new QuietDeck.Tests.Level.LevelGame(h => { h.Store.SetInt("SPECIAL_TARGET_QUEST_LEVEL", 1); h.Store.SetInt("COMPLETED_QUEST_COUNT", 12); });
        Bonus.Play();
        // The start event alone is not enough; the mission must also be unpaused before the scene
        // data and the won screen are used.
        g.RunUntil(() => g.Count(MissionEvents.ON_LEVEL_STARTED) > 0 && !g.Mission.IsPaused, "the bonus level never started");
        Assert.Equal(LevelInfo.SpecialTargetLevelsStart + 1, g.Scenes.CurrentSceneData.startWave);

        // Opening the won screen is what advances the bonus level and deducts the claims, so the
        // level need not be played to its end.
        LevelEndScreens.Current!.Controller.OpenAdditiveLevelWon();
        Assert.Equal(2, Managers.MiniQuestManager!.CurrentSpecialTargetQuestLevel);
        Assert.Equal(2, Managers.MiniQuestManager.CompletedQuestCount);
        Assert.Equal("2/25", Bonus.ProgressText!.Text);
        Assert.False(Bonus.CanPlay);
    }

    /// <summary>
    /// Each quest is tried one step short of its target and at it: quest 9 needs one video, quest 0
    /// needs three steps.
    /// </summary>
    public static TheoryData<int, int, bool, bool> QuestRows => new()
    {
        // quest id, progress, claimable, watch button shown
        { 9, 0, false, true },   // the video quest, not yet watched
        { 9, 1, true, false },
        { 0, 2, false, false },
        { 0, 3, true, false },
    };

    [Theory]
    [MemberData(nameof(QuestRows))]
    public void A_quest_row_offers_its_claim_once_done_and_the_video_only_for_the_video_quest(int id, int progress, bool claimable, bool watch)
    {
        // Store keys count slots from 1 while Slots counts from 0, so the keys ending in 1 fill
        // Slots[0].
        using var h = Game(0, 0, s => { s.SetInt("MINI_QUEST_ID_KEY_1", id); s.SetInt("MINI_QUEST_PROGRESS_KEY_1", progress); });
        h.Frames(2);
        var slot = Managers.MiniQuestManager!.Slots[0]!;
        Assert.Equal(claimable, slot.ClaimButton!.Interactable);
        Assert.Equal(claimable, slot.ClaimText!.Enabled);
        Assert.Equal(claimable, slot.IsBouncing);
        Assert.Equal(watch, slot.WatchAdButton!.SceneObject.ActiveSelf);
        Assert.Equal(claimable ? MiniQuest.FinishedProgressBarColor : AchievementTrack.ProgressColor(slot.CurrentMiniQuest!.ProgressPercentage), slot.ProgressBar!.FillColor);
        // The cast means that a quest used in these rows must have a chip prize; another prize
        // type would throw here.
        Assert.Equal("x" + ((ChipPrize)slot.CurrentMiniQuest!.completionPrize).amount, slot.PrizeText!.Text);
    }
}
