/*
 * Wins or loses a played level, then checks the end screen: when its button appears and how the
 * reward reaches the balance and the store. Win kills the targets and waits for the won event, and
 * ShowsAfter times a button from the moment it is called. The reward tests wait out the decline
 * delay, claim through the screen's controller and run the game until the balance or the chip
 * animation shows the result. Balances are compared with one read before the claim, so the tests
 * do not depend on the starting amount.
 */
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;
using QuietDeck.Progression;
using QuietDeck.UI;

namespace QuietDeck.Tests.Rules;

/// <summary>The won and lost screens of played levels: when their buttons show, and what the reward pays.</summary>
[Collection(GameCollection.Name)]
public sealed class PlayedLevelEndTests
{
    const int OneTargetLevel = 77;
    const int WatchedLevel = 44;

    static int Balance => Managers.EconomyManager!.CurrentMoney;

    static void Win(RulesPlay p)
    {
        // Counted before the kills so that a later win in the same play is told apart from an
        // earlier one: with 1 already counted, the wait ends at 2.
        int won = p.Game.Count(MissionEvents.ON_GAME_WON);
        RulesPlay.SendWatchersAway();
        // The loop runs over a copy, so it stays valid even if a kill changes the list of enemies.
        foreach (var target in p.Mode.Enemies.ToList()) p.Kill(target, new Vector2(-0.5f, 0f));
        p.Game.RunUntil(() => p.Game.Count(MissionEvents.ON_GAME_WON) > won, "the level was never won");
    }

    /// <summary>The button is hidden now and shows after the delay (to the frame), counted in real time.</summary>
    static void ShowsAfter(RulesPlay p, SceneObject button, float delay)
    {
        // Call this as soon as the screen opens, because the clock starts here: frames run in
        // between would make the measured delay too short.
        Assert.False(button.ActiveSelf);
        double start = Time.UnscaledElapsedPrecise;
        p.Game.RunUntil(() => button.ActiveSelf, $"{button.Name} never showed", 600);
        const double frame = 1.0 / 60.0;
        // One frame early and two late are allowed, since the button can only be seen between
        // frames. A delay of 2.5 s passes from about 2.483 to 2.533 s.
        Assert.InRange(Time.UnscaledElapsedPrecise - start, delay - frame, delay + 2 * frame);
    }


    [Fact]
    public void The_decline_button_shows_two_and_a_half_seconds_after_the_win()
    {
        using var p = new RulesPlay(OneTargetLevel);
        Win(p);
        var won = RulesPlay.Screens.LevelWonWindow;
        Assert.True(won.IsOpen);
        ShowsAfter(p, won.NextLevelButton!.SceneObject, UILevelEndController.DeclineDelay);
        // The timing above is measured against the constant itself, so only this line pins its
        // value.
        Assert.Equal(2.5f, UILevelEndController.DeclineDelay);
    }

    [Fact]
    public void The_restart_button_shows_two_seconds_after_the_loss()
    {
        using var p = new RulesPlay(WatchedLevel);
        p.KillInSightOfAWatcher(p.Mode.Enemies.Single());
        p.Game.RunUntil(() => RulesPlay.Screens.LevelLostWindow.IsOpen, "the catch never opened the lost window");

        ShowsAfter(p, RulesPlay.Screens.LevelLostWindow.RestartButton!.SceneObject, UILevelEndController.RestartDelay);
        Assert.Equal(2f, UILevelEndController.RestartDelay);
    }

    [Fact]
    public void A_second_reward_on_the_same_screen_is_refused_and_the_next_screen_pays_again()
    {
        using var p = new RulesPlay(OneTargetLevel);
        var controller = RulesPlay.Screens.Controller;
        var chips = RulesPlay.Screens.ChipAnimation;
        int gain = EconomyManager.CurrentLevelGain;
        Assert.True(gain > 0);

        int start = Balance;
        Win(p);
        // Runs 0.1 s past the delay, 2.6 s in all, so the claim comes when the player could have
        // pressed the button.
        p.Seconds(UILevelEndController.DeclineDelay + 0.1f);
        controller.DefaultGainWithMainMenu();
        controller.DefaultGainWithMainMenu();
        controller.WatchAdToDoubleMoney(); // the multiplied claim is refused too once the plain one is on its way
        p.Game.RunUntil(() => !chips.IsFlying && !RulesPlay.Screens.LevelWonWindow.IsOpen, "the reward never finished");
        Assert.Equal(start + gain, Balance);
        Assert.Equal(Balance, p.Harness.Store.GetInt(PlayerPrefsManager.OWNED_MONEY_KEY, 0));
        Assert.False(p.Game.Mission.InGame);

        // the next level from the menu: its won screen pays
        p.Game.Play(p.Game.Mission.CurrentWave);
        gain = EconomyManager.CurrentLevelGain;
        Win(p);
        p.Seconds(UILevelEndController.DeclineDelay + 0.1f);
        controller.DefaultGainWithMainMenu();
        p.Game.RunUntil(() => !chips.IsFlying && !RulesPlay.Screens.LevelWonWindow.IsOpen, "the second reward never finished");
        // By now gain holds the second level's value, so this also needs both levels to pay the
        // same: at 5 chips each the balance ends 10 above the start.
        Assert.Equal(start + 2 * gain, Balance);
    }

    [Fact]
    public void The_reward_is_credited_and_stored_when_the_first_chip_lands_while_the_others_still_fly()
    {
        using var p = new RulesPlay(OneTargetLevel);
        var chips = RulesPlay.Screens.ChipAnimation;
        int start = Balance;
        Win(p);
        p.Seconds(UILevelEndController.DeclineDelay + 0.1f);
        RulesPlay.Screens.Controller.DefaultGainWithMainMenu();

        int landed = 0, launched = 0;
        // Remembers each chip that has been active after some frame. One that was seen and is now
        // inactive counts as landed, which tells it from a chip not yet launched: with three seen
        // and two still active, landed is 1.
        var seen = new HashSet<UIAnimatedChip>();
        // Stepping one frame at a time stops the loop on the very frame the balance moves, so the
        // checks below see the chips and the store as they were at that moment.
        for (int frame = 0; frame < 300 && Balance == start; frame++)
        {
            p.Harness.Frames(1);
            foreach (var c in chips.Chips)
                if (c.SceneObject.ActiveSelf) seen.Add(c);
            launched = seen.Count;
            landed = seen.Count(c => !c.SceneObject.ActiveSelf);
        }
        // The loop also ends after 300 frames without a credit, and this check catches that case.
        Assert.NotEqual(start, Balance);
        Assert.Equal(1, landed);
        Assert.False(p.Harness.Store.HasUnflushedChanges, "the new balance was written but not flushed");
        // Either some chip has not been launched yet or one is still in the air; if neither holds,
        // the credit came too late.
        Assert.True(launched < chips.Chips.Count || chips.Chips.Any(c => c.SceneObject.ActiveSelf),
            "the balance moved only after every chip had landed");
        Assert.Equal(Balance, p.Harness.Store.GetInt(PlayerPrefsManager.OWNED_MONEY_KEY, 0));
    }

    /// <summary>Normal levels pay 5 chips, special target levels 10, from the first special one on.</summary>
    [Theory]
    [InlineData(-1, 5)]
    [InlineData(0, 10)]
    [InlineData(1, 10)]
    public void The_plain_reward_pays_what_the_won_screen_shows(int specialTarget, int chips)
    {
        using var p = new RulesPlay(OneTargetLevel);
        if (specialTarget >= 0)
        {
            // RulesPlay has already started the normal level, so that one is left first. A
            // specialTarget of -1 skips this block and plays the normal level.
            p.Game.Mission.ReturnToMainMenu();
            int started = p.Game.Count(MissionEvents.ON_LEVEL_STARTED);
            p.Game.Mission.StartRoutine(p.Game.Mission.StartSpecialTargetLevel(specialTarget));
            // The start runs as a routine, so the test waits for a new start event and for the
            // pause to end before Win begins killing targets.
            p.Game.RunUntil(() => p.Game.Count(MissionEvents.ON_LEVEL_STARTED) > started && !p.Game.Mission.IsPaused, "the special target level never started");
        }
        int start = Balance;
        Win(p);
        Assert.Equal($"You won {chips}!", RulesPlay.Screens.LevelWonWindow.ChipGainedText!.Text);
        p.Seconds(UILevelEndController.DeclineDelay + 0.1f);
        RulesPlay.Screens.Controller.DefaultGainWithMainMenu();
        // IsFlying can also be false before the first chip leaves, so the changed balance is what
        // shows that the reward has really been paid.
        p.Game.RunUntil(() => !RulesPlay.Screens.ChipAnimation.IsFlying && Balance != start, "the reward never finished");
        Assert.Equal(start + chips, Balance);
    }
}
