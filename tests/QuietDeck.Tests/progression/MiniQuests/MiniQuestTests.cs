/*
 * Runs mini quests from start-up through counting to claiming, inside a game booted by
 * GameHarness. A test seeds the in-memory store before boot, raises gameplay events through
 * EventManager, then compares the manager's current quests, the menu slots and the stored keys.
 * The managers are reached through static state, so a harness has to be disposed before the next
 * one takes over. Where a test calls DiscardUnflushed before reading the store, the value it then
 * finds must already have been flushed, not merely set.
 */
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Customization;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Storage;
using QuietDeck.Level;
using QuietDeck.Progression;
using QuietDeck.Tests.Level;
using QuietDeck.UI;
using QuietDeck.WorldObjects;

namespace QuietDeck.Tests.Progression.MiniQuests;

[Collection(GameCollection.Name)]
public sealed class MiniQuestTests
{
    /// <summary>
    /// Looked up again on each access, so after Restart it gives the new game's manager and not the
    /// disposed one's.
    /// </summary>
    static MiniQuestManager Manager => Managers.MiniQuestManager!;

    /// <summary>
    /// The harness is built without booting so that the seed reaches the store before start-up
    /// reads it. Seeding after Boot would leave the manager with quests it had already drawn.
    /// </summary>
    static GameHarness Game(Action<MemoryKeyValueStore>? seed = null)
    {
        var h = new GameHarness(boot: false);
        seed?.Invoke(h.Store);
        h.Boot();
        h.RunStartup();
        return h;
    }

    /// <summary>
    /// Carries only flushed data into a second game. The old harness is disposed first, and the old
    /// store becomes current after the new harness is constructed but before Boot, so start-up
    /// reads the old game's data. The caller must go on with the returned harness, since the one
    /// passed in is finished.
    /// </summary>
    static GameHarness Restart(GameHarness old)
    {
        var store = old.Store;
        old.Dispose();
        var h = new GameHarness(boot: false);
        store.DiscardUnflushed();
        KeyValueStore.Current = store;
        h.Boot();
        h.RunStartup();
        return h;
    }

    /// <summary>
    /// Returns a live list that grows as the named events fire, in firing order and with repeats,
    /// so comparing it with a sequence checks both order and count.
    /// </summary>
    static List<string> Record(params string[] names)
    {
        var list = new List<string>();
        foreach (var n in names)
        {
            string name = n;
            EventManager.AddListener(name, () => list.Add(name));
        }
        return list;
    }

    /// <summary>
    /// Slots count from 0 here but the stored keys count from 1: slot 0 writes MINI_QUEST_ID_KEY_1
    /// and MINI_QUEST_PROGRESS_KEY_1.
    /// </summary>
    static void Seed(MemoryKeyValueStore s, int slot, int id, int progress)
    {
        s.SetInt("MINI_QUEST_ID_KEY_" + (slot + 1), id);
        s.SetInt("MINI_QUEST_PROGRESS_KEY_" + (slot + 1), progress);
    }

    // ---- start-up ----

    [Fact]
    public void A_fresh_install_shows_three_quests_of_three_types_at_zero_and_stores_them_at_once()
    {
        using var h = Game();
        var quests = Manager.currentMiniQuests;
        Assert.Equal(3, quests.Count);
        Assert.Equal(3, quests.Select(q => q.questType).Distinct().Count());
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(0, quests[i].CurrentProgressAmount);
            Assert.True(quests[i].CanBePickedAt(1));
            // Dropping unflushed writes first means a quest that was only set in memory would read
            // back as -1. That default also tells a missing progress key from a stored 0.
            h.Store.DiscardUnflushed();
            Assert.Equal(quests[i].questID, h.Store.GetInt("MINI_QUEST_ID_KEY_" + (i + 1), -1));
            Assert.Equal(0, h.Store.GetInt("MINI_QUEST_PROGRESS_KEY_" + (i + 1), -1));
            // each sits in its own menu row, showing its count
            var slot = Manager.Slots[i]!;
            Assert.Same(quests[i], slot.CurrentMiniQuest);
            Assert.Equal(i, slot.SlotID);
            Assert.Equal("0/" + quests[i].RequiredAmountToComplete, slot.AchievementProgressText!.Text);
        }
    }

    [Fact]
    public void Quests_and_their_progress_survive_a_restart_and_a_missing_slot_closes_up()
    {
        // Slot 1 gets no keys, so quest 10 moves up from slot 2 to index 1 and a newly drawn quest
        // takes index 2. Quest 2 counts kills and quest 10 hat changes, so the drawn one must be
        // of neither type.
        var h = Game(s => { Seed(s, 0, 2, 4); Seed(s, 2, 10, 0); });
        Assert.Equal([2, 10], Manager.currentMiniQuests.Take(2).Select(q => q.questID));
        Assert.Equal(4, Manager.currentMiniQuests[0].CurrentProgressAmount);
        Assert.NotEqual(QuestType.KILL, Manager.currentMiniQuests[2].questType);
        Assert.NotEqual(QuestType.CHANGE_HAT, Manager.currentMiniQuests[2].questType);
        int third = Manager.currentMiniQuests[2].questID;

        // One kill takes quest 2 from 4 to 5. Finding 5 after the restart shows that progress is
        // flushed as it is counted.
        EventManager.NotifyTargetKilled(null!);
        h = Restart(h);
        // A using variable cannot be reassigned, so the second harness is handed to one only now.
        // Restart has already disposed the first.
        using var _ = h;
        // The drawn third quest must come back with the same id, which shows that it was stored at
        // the draw and not drawn again at start-up.
        Assert.Equal([2, 10, third], Manager.currentMiniQuests.Select(q => q.questID));
        Assert.Equal(5, Manager.currentMiniQuests[0].CurrentProgressAmount);
    }

    [Fact]
    public void A_stored_id_outside_the_catalogue_is_replaced_rather_than_crashing_the_start()
    {
        // The catalogue's ids run from 0 to 20, so 99 names no quest. The slot must still be
        // filled, and the log must name the refused id.
        using var h = Game(s => Seed(s, 0, 99, 3));
        Assert.Equal(3, Manager.currentMiniQuests.Count);
        Assert.DoesNotContain(Manager.currentMiniQuests, q => q.questID == 99);
        Assert.Contains(h.Log.Lines, l => l.Message.Contains("Stored mini quest 99"));
    }

    // ---- counting ----

    [Fact]
    public void Pink_kills_and_disks_count_only_on_a_win_and_level_completed_follows_them()
    {
        using var g = new LevelGame(h => Seed(h.Store, 0, 18, 0)); // kill one pink
        var events = Record(MiniQuestTrackEvents.PINK_TARGET_KILLED, MiniQuestTrackEvents.DISK_COLLECTED, MiniQuestTrackEvents.LEVEL_COMPLETED);
        int levelIndex = 8; // the ninth level has pink agent 2
        g.Play(MissionManager.StartWaveIndex + levelIndex);
        // The level's record is a bit mask with one bit for each pink agent still to be killed:
        // agent 2 alone gives 1 << 2 = 4.
        Assert.Equal(1 << 2, PlayerPrefsManager.GetPinkIDs(levelIndex));
        var pink = World.FindAll<TargetNPC>().Single(t => t.Color == ColorType.PINK_AGENT);

        // Both gains are held as counts for the current attempt. The quest's progress and the
        // level's records must not move until the level is cleared.
        pink.InformKill();
        EventManager.NotifyCollectibleItemPickedEvent(CollectibleType.DISK, CollectibleInteractableActor.CollectibleDiskIDStart + 4);
        Assert.True(Manager.HasTemporaryGains);
        Assert.Equal(1, Manager.KilledPinkAgentCountInCurrentLevel);
        Assert.Equal(1, Manager.CollectedDiskCountInCurrentLevel);

        // lost and restarted: nothing counted, nothing stored
        EventManager.NotifyEvent(MissionEvents.ON_GAME_RESTART);
        Assert.False(Manager.HasTemporaryGains);
        Assert.Empty(events);
        Assert.Equal(0, Manager.currentMiniQuests[0].CurrentProgressAmount);
        Assert.Equal(1 << 2, PlayerPrefsManager.GetPinkIDs(levelIndex));

        // The same kill and pickup are repeated after the restart. Exactly three events afterwards
        // prove that the lost attempt left nothing behind to be counted twice.
        pink.InformKill();
        EventManager.NotifyCollectibleItemPickedEvent(CollectibleType.DISK, CollectibleInteractableActor.CollectibleDiskIDStart + 4);
        EventManager.NotifyEvent(MissionEvents.ON_LEVEL_CLEARED);
        // The order is part of the contract: the held pink kill and disk are published before
        // LEVEL_COMPLETED.
        Assert.Equal([MiniQuestTrackEvents.PINK_TARGET_KILLED, MiniQuestTrackEvents.DISK_COLLECTED, MiniQuestTrackEvents.LEVEL_COMPLETED], events);
        Assert.Equal(1, Manager.currentMiniQuests[0].CurrentProgressAmount);
        // gone for good once the win is saved: the records of the level lost their bits
        EventManager.NotifyEvent(MissionEvents.ON_GAME_WON);
        g.Harness.Store.DiscardUnflushed();
        Assert.Equal(0, PlayerPrefsManager.GetPinkIDs(levelIndex));
        // Disk start + 4 belongs to bit 4. The mask leaves the level's other disk bits out of the
        // check.
        Assert.Equal(0, PlayerPrefsManager.GetDiskLocationIDs(levelIndex) & (1 << 4));
    }

    /// <summary>
    /// Continuing after a video marks the current attempt, and a restart or a new level clears the
    /// mark. So continue then win does not count as without dying, while continue, restart, win
    /// does.
    /// </summary>
    public static TheoryData<string, string[], bool> WithoutDying => new()
    {
        // what happened in the attempts before the win, and whether the win counts as without dying
        { "a clean win", [], true },
        { "caught, continued after a video, then won", [MissionEvents.ON_AD_WATCHED_TO_CONTINUE], false },
        { "caught and continued, then restarted", [MissionEvents.ON_AD_WATCHED_TO_CONTINUE, MissionEvents.ON_GAME_RESTART], true },
        { "continued in the last level, a new level started", [MissionEvents.ON_AD_WATCHED_TO_CONTINUE, MissionEvents.ON_LEVEL_STARTED], true },
    };

    [Theory]
    [MemberData(nameof(WithoutDying))]
    public void A_win_counts_as_without_dying_unless_the_attempt_was_continued(string what, string[] before, bool counts)
    {
        using var h = Game();
        var events = Record(MiniQuestTrackEvents.FINISHED_LEVEL_WITHOUT_DYING, MiniQuestTrackEvents.LEVEL_COMPLETED);
        EventManager.NotifyEvent(MissionEvents.ON_LEVEL_STARTED);
        foreach (var e in before) EventManager.NotifyEvent(e);
        EventManager.NotifyEvent(MissionEvents.ON_LEVEL_CLEARED);
        // Compares presence with the expected flag, so one line covers both outcomes, and the
        // row's description becomes the failure message. LEVEL_COMPLETED is expected either way.
        Assert.True(events.Contains(MiniQuestTrackEvents.FINISHED_LEVEL_WITHOUT_DYING) == counts, what);
        Assert.Contains(MiniQuestTrackEvents.LEVEL_COMPLETED, events);
    }

    /// <summary>
    /// The casts on null fix the argument type the event is published with. The quest has to count
    /// from the event alone, because no target, console or vent is supplied.
    /// </summary>
    public static TheoryData<string, int, Action> Forwarded => new()
    {
        // quest id counting the event, and the gameplay event that drives it
        { "a kill", 0, () => EventManager.NotifyTargetKilled(null!) },
        { "a sabotage", 6, () => EventManager.NotifyEvent(InteractionEvents.ON_CONSOLE_SABOTAGED, (SabotageableActor)null!) },
        { "a new hat", 10, () => EventManager.NotifyEvent(CustomizationEvents.ON_CUSTOMIZED_PART_CHANGED, CustomizableBodyType.HAT, 5) },
        { "a vent entered", 12, () => EventManager.NotifyEvent(VentEvents.ON_ENTERING_VENT_FINISHED, (Vent)null!) },
        { "a video for the quest", 9, () => EventManager.NotifyEvent(ADEvents.ON_AD_WATCHED_TO_COMPLETE_MINI_QUEST) },
        { "a level won", 3, () => EventManager.NotifyEvent(MissionEvents.ON_LEVEL_CLEARED) },
    };

    [Theory]
    [MemberData(nameof(Forwarded))]
    public void Each_gameplay_event_counts_one_for_the_quest_of_its_kind_and_is_stored(string what, int questID, Action publish)
    {
        // Only slot 0 is seeded. The other two quests are drawn from other types, so one event
        // reaching them would show up as progress.
        using var h = Game(s => { Seed(s, 0, questID, 0); s.SetInt("MAX_PROGRESS", 40); });
        var quest = Manager.currentMiniQuests[0];
        Assert.Equal(questID, quest.questID);
        publish();
        Assert.True(quest.CurrentProgressAmount == 1, what);
        h.Store.DiscardUnflushed();
        Assert.Equal(1, h.Store.GetInt("MINI_QUEST_PROGRESS_KEY_1", -1));
        // the other quests counted nothing (a win also counts for the quest of a win without dying)
        Assert.All(Manager.currentMiniQuests.Skip(1), q =>
            Assert.True(q.CurrentProgressAmount == 0 || (questID == 3 && q.eventName == MiniQuestTrackEvents.FINISHED_LEVEL_WITHOUT_DYING)));
    }

    [Fact]
    public void Putting_on_the_hat_already_worn_is_no_hat_change()
    {
        // Quest 10 counts hat changes and hat 2 is already worn, so choosing hat 2 again adds
        // nothing. The LEG event does carry a new selection, but for another body part, so it must
        // not count either.
        using var h = Game(s => { Seed(s, 0, 10, 0); s.SetInt("SELECTED_HEAD", 2); });
        EventManager.NotifyEvent(CustomizationEvents.ON_CUSTOMIZED_PART_CHANGED, CustomizableBodyType.HAT, 2);
        EventManager.NotifyEvent(CustomizationEvents.ON_CUSTOMIZED_PART_CHANGED, CustomizableBodyType.LEG, 3);
        Assert.Equal(0, Manager.currentMiniQuests[0].CurrentProgressAmount);
    }

    // ---- claiming ----

    [Fact]
    public void Claiming_twelve_of_ten_pays_once_and_the_new_quest_in_that_slot_starts_at_zero()
    {
        // Slot 1 holds quest 5 at 12 of 10. Progress past the requirement still counts as
        // completed and pays the plain prize of 70, with nothing extra for the surplus.
        using var h = Game(s => { Seed(s, 0, 0, 1); Seed(s, 1, 5, 12); }); // complete 10 levels, 70 chips
        var quest = Manager.currentMiniQuests[1];
        var slot = Manager.Slots[1]!;
        Assert.True(quest.IsCompleted);
        Assert.True(slot.ClaimButton!.Interactable);
        h.Frames(2);
        Assert.True(slot.IsBouncing);
        int start = Managers.EconomyManager!.CurrentMoney;

        // Three attempts to claim the same quest: two clicks and one direct call. Only the first
        // may pay.
        slot.OnClaimButtonClicked();
        slot.OnClaimButtonClicked();
        quest.Complete(null);
        // The chips may arrive some frames after the click, so the test first waits for the
        // balance to change. The further 300 frames give a second payment time to show up before
        // the total is compared.
        Assert.True(h.RunUntil(() => Managers.EconomyManager.CurrentMoney != start, 300));
        h.Frames(300);
        Assert.Equal(start + 70, Managers.EconomyManager.CurrentMoney);

        var next = Manager.currentMiniQuests[1];
        Assert.NotSame(quest, next);
        // The claimed LEVEL quest still counts as active while its successor is drawn, so the new
        // quest must be of another type.
        Assert.NotEqual(QuestType.LEVEL, next.questType);
        Assert.Same(next, slot.CurrentMiniQuest);
        Assert.Equal(0, next.CurrentProgressAmount);
        Assert.False(slot.IsBouncing);
        h.Store.DiscardUnflushed();
        // Slot index 1 is stored under the keys ending in 2.
        Assert.Equal(next.questID, h.Store.GetInt("MINI_QUEST_ID_KEY_2", -1));
        Assert.Equal(0, h.Store.GetInt("MINI_QUEST_PROGRESS_KEY_2", -1));
        Assert.Equal(1, h.Store.GetInt("COMPLETED_QUEST_COUNT", -1));
        Assert.Equal(3, Manager.currentMiniQuests.Select(q => q.questType).Distinct().Count());
    }

    [Fact]
    public void Winning_a_bonus_level_spends_its_claims_and_the_surplus_carries_over()
    {
        // The first bonus level costs 5 claims, so 7 leaves 2. The level then rises to 1, where
        // the next bonus needs 10. Both values must survive the restart.
        var h = Game(s => s.SetInt("COMPLETED_QUEST_COUNT", 7));
        Assert.True(Managers.UIManager != null);
        Manager.OnSpecialTargetQuestLevelFinished();
        Assert.Equal(2, Manager.CompletedQuestCount);
        Assert.Equal(1, Manager.CurrentSpecialTargetQuestLevel);
        Assert.Equal(10, MiniQuestManager.RequiredAmountToComplete(Manager.CurrentSpecialTargetQuestLevel));
        h = Restart(h);
        using var _ = h;
        Assert.Equal(2, Manager.CompletedQuestCount);
        Assert.Equal(1, Manager.CurrentSpecialTargetQuestLevel);
    }

    /// <summary>
    /// The notice text is worked out on each Open, so the window is opened again after each change:
    /// empty with no gains, the warning once a disk is held, and empty again after the restart.
    /// </summary>
    [Fact]
    public void The_level_lost_notice_warns_only_when_the_attempt_took_a_pink_or_a_disk()
    {
        using var h = Game();
        var lost = LevelEndScreens.Current!.LevelLostWindow;
        EventManager.NotifyEvent(MissionEvents.ON_LEVEL_STARTED);
        lost.Open();
        Assert.Equal("", lost.NotifyLoseText!.Text);
        EventManager.NotifyCollectibleItemPickedEvent(CollectibleType.DISK, CollectibleInteractableActor.CollectibleDiskIDStart + 1);
        lost.Open();
        Assert.Equal(LocalizationManagerText("UI_QUIT_LOSE_TEMPORARY"), lost.NotifyLoseText.Text);
        // a meteorite is kept at once, so it is no reason to warn
        EventManager.NotifyEvent(MissionEvents.ON_GAME_RESTART);
        EventManager.NotifyCollectibleItemPickedEvent(CollectibleType.METEORITE, CollectibleInteractableActor.MeteoriteIDStart + 1);
        lost.Open();
        Assert.Equal("", lost.NotifyLoseText.Text);
    }

    /// <summary>
    /// Looks the phrase up by key, so the comparison holds whatever language is active.
    /// </summary>
    static string LocalizationManagerText(string key) => QuietDeck.Localization.LocalizationManager.GetTranslation(key)!;
}
