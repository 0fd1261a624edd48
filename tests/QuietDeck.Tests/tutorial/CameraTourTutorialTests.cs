/*
 * Checks the tutorial levels that begin with a camera tour: how the tour ends, when the controls
 * come back and how the tasks then advance. A test boots a game, starts one tutorial mode and
 * steps frames until the mode reaches the wanted state, or fails with a message when the frame
 * limit runs out. It then reads the mode, its overlay and the global time and input state. Changes
 * made by hand to actors or tasks are taken up by the mode in the next frame, so a frame is run
 * before the checks.
 */
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Tutorial;
using QuietDeck.WorldObjects;
using static QuietDeck.Tests.Tutorial.TutorialGame;

namespace QuietDeck.Tests.Tutorial;

[Collection(GameCollection.Name)]
public sealed class CameraTourTutorialTests
{
    /// <summary>
    /// Forty seconds at sixty frames a second. It is an upper limit for the waits, which end as
    /// soon as their condition holds.
    /// </summary>
    const int TourFrames = 60 * 40;

    [Fact]
    public void Fourth_level_the_tour_holds_the_controls_then_the_sabotage_task_needs_the_use_while_the_click_hand_shows()
    {
        using var g = Boot();
        var rules = Start<FourthLevelTutorialGameMode>(g);
        Assert.True(rules.IsTouring);
        Assert.True(rules.Overlay.BlockerShown);
        Assert.False(Managers.InputManager!.IsJoystickEnabled);
        g.RunUntil(() => rules.IsScriptRunning, "the tour never ended", TourFrames);
        Assert.False(rules.IsTouring);
        Assert.False(rules.Overlay.BlockerShown);
        Assert.True(Managers.InputManager!.IsJoystickEnabled);
        Assert.False(g.Mission.IsPaused);
        Assert.Equal(rules.Tasks[0].taskText, rules.Overlay.ShownKey);

        // the use command without the click hand shown does not count
        EventManager.NotifyEvent(InputEvents.INTERACTION_COMMAND);
        Assert.False(rules.Tasks[0].IsCompleted());
        rules.Overlay.SetClick(true);
        EventManager.NotifyEvent(InputEvents.INTERACTION_COMMAND);
        Assert.True(rules.Tasks[0].IsCompleted());
        // what the use did in the level: the console is broken, so its repairman leaves
        QuietDeck.Engine.Scenes.World.FindAll<SabotageableActor>().First(a => a.ID == rules.Setup.sabotageableID).m_Sabotaged = true;
        // The mode moves on to the next task in a frame, not in the event itself. The console is
        // marked broken before it, since an intact console with its repairman at the post is what
        // makes the mode step back.
        g.Harness.Frames(1);
        Assert.Equal(1, rules.CurrentTaskIndex);
        Assert.Equal(rules.Tasks[1].taskText, rules.Overlay.ShownKey);
    }

    [Fact]
    public void A_tour_watched_to_its_end_is_not_shown_again_when_the_level_starts_again()
    {
        using var g = Boot();
        var rules = Start<FourthLevelTutorialGameMode>(g);
        g.RunUntil(() => rules.IsScriptRunning, "the tour never ended", TourFrames);
        g.Mission.RestartLevel();
        // The restart makes a new mode object. The old one still has its script running, so
        // without the first condition the wait could end before the restart had happened.
        g.RunUntil(() => g.Mode != rules && g.Mode is FourthLevelTutorialGameMode { IsScriptRunning: true }, "the restart never got going");
        var again = (FourthLevelTutorialGameMode)g.Mode;
        Assert.False(again.IsTouring);
        Assert.False(g.Mission.IsPaused);
        Assert.Equal(again.Tasks[0].taskText, again.Overlay.ShownKey);
    }

    /// <summary>
    /// A living repairman back at the post undoes the sabotage task, giving one step back to task
    /// 0. A dead one in the same place leaves the mode at task 1.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 0)]
    [InlineData(false, 0, 1)]
    public void Fourth_level_steps_back_when_the_repairman_is_back_at_its_post_but_not_when_it_was_killed(bool alive, int stepBacks, int index)
    {
        using var g = Boot();
        var rules = Start<FourthLevelTutorialGameMode>(g);
        g.RunUntil(() => rules.IsScriptRunning, "the tour never ended", TourFrames);
        var console = QuietDeck.Engine.Scenes.World.FindAll<SabotageableActor>().First(a => a.ID == rules.Setup.sabotageableID);
        var repairman = QuietDeck.Engine.Scenes.World.FindAll<QuietDeck.Characters.TargetNPC>().First(n => n.NPCID == rules.Setup.npcID);
        // the sabotage: the console is broken and the task done
        console.m_Sabotaged = true;
        // Completed by hand instead of through the use command, so the test starts from the second
        // task without needing the click hand.
        rules.Tasks[0].completed = true;
        g.Harness.Frames(1);
        Assert.Equal(1, rules.CurrentTaskIndex);
        Assert.Equal(0, rules.StepBacks);

        // repaired, and its repairman stands at its post again (or lies there dead)
        if (!alive) repairman.m_IsAlive = false;
        console.m_Sabotaged = false;
        // The step back depends on the console, the repairman's life and his position together, so
        // all three are set before the single frame that judges them.
        Teleport(repairman, V(rules.Setup.agentInitialPosition!.Value));
        g.Harness.Frames(1);
        Assert.Equal(stepBacks, rules.StepBacks);
        Assert.Equal(index, rules.CurrentTaskIndex);
        if (alive)
        {
            // The step back must also clear the finished mark, or the first task would count as
            // done again.
            Assert.False(rules.Tasks[0].IsCompleted());
            Assert.Equal(rules.Tasks[0].taskText, rules.Overlay.ShownKey);
        }
    }

    [Fact]
    public void Fifth_level_the_explanation_freeze_comes_once_and_later_chances_last_0_3_s()
    {
        using var g = Boot();
        var rules = Start<FifthLevelTutorialGameMode>(g);
        g.RunUntil(() => rules.IsScriptRunning, "the tour never ended", TourFrames);
        var spots = rules.Setup.vulnerabilityPoints!;
        var looks = rules.Setup.vulnerabilityLooks!;

        // facing the wrong way at the spot: no chance
        rules.Observe(V(spots[0]), -V(looks[0]));
        Assert.False(rules.KillChance);

        rules.Observe(V(spots[0]), V(looks[0]));
        Assert.True(rules.KillChance);
        // KillChanceEnds is a point on the game clock, so the elapsed time is taken off to get the
        // length, compared to two decimals.
        Assert.Equal(FifthLevelTutorialGameMode.ExplainedChance, rules.KillChanceEnds - Time.Elapsed, 2);
        g.Harness.Frames(1);
        // The freeze is a time scale of 0 with the explanation on the overlay; when the chance
        // closes, the scale is 1 again and the task text is back.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(rules.Setup.Key(0), rules.Overlay.ShownKey);
        g.RunUntil(() => !rules.KillChance, "the chance never closed", 60 * 6);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, rules.Freezes);
        Assert.Equal(rules.Tasks[0].taskText, rules.Overlay.ShownKey);

        // the next spot is the other one; its chance passes without a freeze
        Assert.Equal(V(spots[1]), rules.CurrentSpot);
        rules.Observe(V(spots[1]), V(looks[1]));
        Assert.True(rules.KillChance);
        Assert.Equal(FifthLevelTutorialGameMode.PlainChance, rules.KillChanceEnds - Time.Elapsed, 2);
        // Half a second at sixty frames a second, longer than a 0.3 s chance, so a freeze at any
        // point of it would have been counted.
        g.Harness.Frames(30);
        Assert.Equal(1, rules.Freezes);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// At the exact spot only the facing (1, 0) ends the tour: a quarter turn away and the opposite
    /// way both fail.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false)]
    [InlineData(-1f, 0f, false)]
    [InlineData(1f, 0f, true)]
    public void Follow_level_the_tour_ends_only_when_the_crew_member_passes_the_spot_facing_the_named_way(float lx, float ly, bool ends)
    {
        using var g = Boot();
        var rules = Start<FollowTutorial>(g);
        var stop = V(rules.Setup.tourStop!.Value);
        Assert.Equal(ends, rules.AtStop(stop, new Vector2(lx, ly)));
        // The right facing at 0.6 units from the spot is not enough either.
        Assert.False(rules.AtStop(stop + new Vector2(0.6f, 0f), new Vector2(1f, 0f)));
        g.RunUntil(() => rules.TourEnded, "the follow tour never ended", TourFrames);
        Assert.True(QuietDeck.UI.UIManager.ShouldRevealTargetArrows);
        Assert.Equal(rules.Tasks[0].taskText, rules.Overlay.ShownKey);
    }

    [Fact]
    public void Black_agent_level_the_camera_follows_the_agent_for_six_seconds_of_game_time()
    {
        using var g = Boot();
        var rules = Start<BlackAgentTutorialGameMode>(g);
        g.RunUntil(() => rules.TourTimer > 0f, "the tour never began", 60 * 4);
        // Taken from the game clock once the timer has begun to run, so it can lag the true start
        // by a frame; the comparison below therefore allows for one decimal.
        double began = Time.ElapsedPrecise;
        g.RunUntil(() => rules.TourTimer > rules.TourSeconds, "the tour never reached its time", TourFrames);
        Assert.Equal(rules.TourSeconds, Time.ElapsedPrecise - began, 1);
        // Reaching the time does not yet give control back: the script starts only when the tour
        // has ended, within the next 120 frames.
        Assert.False(rules.IsScriptRunning);
        g.RunUntil(() => rules.TourEnded, "control never came back", 120);
        Assert.True(rules.IsScriptRunning);
        Assert.True(Managers.InputManager!.IsJoystickEnabled);
    }
}
