/*
 * Plays the scripted tutorial levels in a booted LevelGame and checks what the guide, the hint
 * text and the pointing hands do. A test boots the game, gets the typed rules object from Start,
 * then moves the player with Teleport and raises EventManager notifications by hand instead of
 * walking into reach. Teleport runs no frame: what the rules do on a notification is asserted
 * straight away, while what they do on the player's position needs Frames first. Results are read
 * from the rules' Overlay, their current index and the text keys of their Setup. The last test
 * needs no running game and reads the level data alone.
 */
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine.Input;
using QuietDeck.Level;
using QuietDeck.Tutorial;
using QuietDeck.WorldObjects;
using static QuietDeck.Tests.Tutorial.TutorialGame;

namespace QuietDeck.Tests.Tutorial;

[Collection(GameCollection.Name)]
public sealed class ScriptedTutorialTests
{
    /// <summary>
    /// One row for each entry of TutorialGame.Levels, so a mode added to that table is covered by
    /// the theory below without a change here.
    /// </summary>
    public static TheoryData<string> Modes() => new(Levels.Select(l => l.Mode));

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_level_start_of_every_tutorial_logs_no_error_and_shows_the_guide_and_a_text(string mode)
    {
        using var g = Boot();
        // Errors logged while booting are dropped, so the last assertion speaks only for the level
        // start.
        g.Harness.Log.Clear();
        // The count is taken before StartFrom; waiting for it to grow keeps an earlier level start
        // from ending the wait too soon.
        int started = g.Count(MissionEvents.ON_LEVEL_STARTED);
        g.Mission.StartFrom(IndexOf(mode));
        g.RunUntil(() => g.Count(MissionEvents.ON_LEVEL_STARTED) > started, "the level never started");
        // Accepts any subclass of the tutorial base; the next line then pins the exact class by
        // name.
        var rules = Assert.IsAssignableFrom<TutorialModeBase>(g.Mode);
        Assert.Equal(mode, rules.GetType().Name);
        // tours say their first line after a few seconds
        g.RunUntil(() => rules.Overlay.TextShown, "the tutorial never said anything", 60 * 6);
        Assert.True(UITutorialAlien.Current!.IsShown);
        Assert.Empty(g.Harness.Log.Errors);
    }

    [Fact]
    public void The_guide_hides_in_a_normal_level()
    {
        using var g = Boot();
        Start<FirstLevelTutorialGameMode>(g);
        // Shown first, so that the hidden guide at the end is a change made by the next level and
        // not a guide that never appeared.
        Assert.True(UITutorialAlien.Current!.IsShown);
        g.Mission.StartFrom(6); // level ID 77: the standard rules
        // Waits on the type of the rules, since the tutorial's rules stay in place until the next
        // level has set up its own.
        g.RunUntil(() => g.Mode is not TutorialModeBase, "the next level never started");
        g.Harness.Frames(2);
        Assert.False(UITutorialAlien.Current!.IsShown);
    }

    [Fact]
    public void A_tutorial_after_a_loss_left_to_the_menu_still_has_its_layer()
    {
        using var g = Boot();
        Start<FirstLevelTutorialGameMode>(g);
        // the lost screen hides the layer; the player goes home from there
        var hud = (QuietDeck.UI.UIHUDCanvas)Managers.UIManager!.HUDCanvas!;
        hud.SetTutorialLayer(false);
        g.Mission.ReturnToMainMenu();
        g.Harness.Frames(2);
        // A second tutorial is started on the same HUD canvas whose layer was switched off, so
        // this start has to switch it on again.
        var rules = Start<SecondLevelTutorialGameMode>(g);
        Assert.True(hud.TutorialCanvas!.SceneObject.ActiveInHierarchy);
        Assert.True(rules.Overlay.TextShown);
    }

    [Fact]
    public void First_level_a_still_stick_keeps_the_swipe_lesson_and_the_first_move_ends_it()
    {
        using var g = Boot();
        var rules = Start<FirstLevelTutorialGameMode>(g);
        // A second and a half without input: the lesson must not run out by itself.
        g.Harness.Frames(90);
        Assert.True(rules.InSwipeLesson);
        Assert.Equal(0, rules.TaskIndex);
        Assert.Contains("W A S D", rules.Overlay.HintLabel!.Text);

        g.Harness.Backend.PressKey(Key.D);
        // The key is held over two frames so that the input is seen and the rules can react to it
        // before it is released.
        g.Harness.Frames(2);
        g.Harness.Backend.ReleaseKey(Key.D);
        Assert.False(rules.InSwipeLesson);
        Assert.Equal(1, rules.TaskIndex);
        // The shown key is compared with the level's own Setup, so the texts can be reworded or
        // reordered in the data without touching the test.
        Assert.Equal(rules.Setup.Key(1), rules.Overlay.ShownKey);
        Assert.Equal("", rules.Overlay.HintLabel!.Text);
    }

    // distance from the goal when the range event comes, and whether the click hand shows
    [Theory]
    [InlineData(0, 1.5f, true)]
    [InlineData(0, 2f, false)]
    [InlineData(2, 1.5f, true)]
    [InlineData(2, 1.7f, false)]
    public void Second_level_the_click_hand_shows_only_when_the_range_is_entered_close_to_the_goal(int index, float distance, bool shown)
    {
        using var g = Boot();
        var (rules, goal, kind) = SecondAt(g, index);
        // The offset is straight up, so the distance to the goal is exactly the number in the row.
        Teleport(g.Player, goal + new Vector2(0f, distance));
        EventManager.NotifyInteractionEntersRangeEvent(kind, true);
        // For goal 0 the switch lies above 1.5 and at or below 2; for goal 2 it lies above 1.5 and
        // at or below 1.7. The hand and CloseToTarget must agree in each row.
        Assert.Equal(shown, rules.Overlay.ClickShown);
        Assert.Equal(shown, rules.CloseToTarget);
    }

    // leaving the reach still this close to the goal hides the click hand; further away it stays
    [Theory]
    [InlineData(0, 2.4f, false)]
    [InlineData(0, 2.6f, true)]
    [InlineData(2, 2.8f, false)]
    [InlineData(2, 3f, true)]
    public void Second_level_leaving_the_reach_hides_the_click_hand_within_2_5_for_objects_and_2_9_for_the_target(int index, float distance, bool stays)
    {
        using var g = Boot();
        var (rules, goal, kind) = SecondAt(g, index);
        Teleport(g.Player, goal + new Vector2(0f, 1f));
        // The hand has to be showing before the exit is tested, so the range is first entered one
        // unit from the goal, inside the limit for both kinds.
        EventManager.NotifyInteractionEntersRangeEvent(kind, true);
        Assert.True(rules.Overlay.ClickShown);
        Teleport(g.Player, goal + new Vector2(0f, distance));
        // Only the exit event is judged by distance here: for goal 0, 2.4 hides the hand and 2.6
        // keeps it; for goal 2, 2.8 hides it and 3 keeps it.
        EventManager.NotifyInteractionExitsRangeEvent(kind, true);
        Assert.Equal(stays, rules.Overlay.ClickShown);
    }

    [Fact]
    public void Second_level_use_without_the_click_hand_does_not_advance_and_with_it_moves_to_the_next_goal()
    {
        using var g = Boot();
        var rules = Start<SecondLevelTutorialGameMode>(g);
        // The use command is sent with no range event before it, so the hand is not up and the
        // index has to stay at 0.
        EventManager.NotifyEvent(InputEvents.INTERACTION_COMMAND);
        Assert.Equal(0, rules.CurrentTargetIndex);

        Teleport(g.Player, V(rules.Setup.targetPositions![0]) + new Vector2(0f, 1f));
        EventManager.NotifyInteractionEntersRangeEvent(InteractableActorType.WORLD_OBJECT, true);
        Assert.Equal(rules.Setup.Key(3), rules.Overlay.ShownKey);
        Assert.Contains("Space", rules.Overlay.HintLabel!.Text);
        // The same command as above, now with the hand showing, moves the index from 0 to 1 and
        // puts the text back to key 1.
        EventManager.NotifyEvent(InputEvents.INTERACTION_COMMAND);
        Assert.Equal(1, rules.CurrentTargetIndex);
        Assert.False(rules.Overlay.ClickShown);
        Assert.Equal(rules.Setup.Key(1), rules.Overlay.ShownKey);
    }

    /// <summary>The second level with its goal <paramref name="index"/> current, that goal and the kind of thing in reach there.</summary>
    static (SecondLevelTutorialGameMode, Vector2, InteractableActorType) SecondAt(QuietDeck.Tests.Level.LevelGame g, int index)
    {
        // Start asserts the exact rules type, and AdvanceTo then plays the earlier goals through,
        // so the state at the goal is one the rules reached themselves.
        var rules = Start<SecondLevelTutorialGameMode>(g);
        AdvanceTo(rules, index);
        // Goals 0 and 1 are world objects, and from index 2 on the thing in reach is an enemy.
        var kind = index < 2 ? InteractableActorType.WORLD_OBJECT : InteractableActorType.ENEMY;
        return (rules, V(rules.Setup.targetPositions![index]), kind);
    }

    /// <summary>
    /// Completes goals one after another until the index is reached. Each round needs its three
    /// steps in this order: stand within half a unit, enter the range so the click hand shows, then
    /// use. It raises WORLD_OBJECT events only, so it suits an index of at most 2, and the loop
    /// would not end if a use failed to advance the index.
    /// </summary>
    static void AdvanceTo(SecondLevelTutorialGameMode rules, int index)
    {
        var player = Managers.SpawnManager!.m_CurrentPlayer!;
        while (rules.CurrentTargetIndex < index)
        {
            Teleport(player, V(rules.Setup.targetPositions![rules.CurrentTargetIndex]) + new Vector2(0f, 0.5f));
            EventManager.NotifyInteractionEntersRangeEvent(InteractableActorType.WORLD_OBJECT, true);
            EventManager.NotifyEvent(InputEvents.INTERACTION_COMMAND);
        }
    }

    [Fact]
    public void Third_level_killing_the_marked_target_hides_the_hand_at_once()
    {
        using var g = Boot();
        var rules = Start<ThirdLevelTutorialGameMode>(g);
        Assert.False(UIManagerArrows());
        var marked = rules.MarkedTarget!;
        // Standing on position 1 is what moves the rules on to index 2, but they notice it only
        // when the next frame runs.
        Teleport(g.Player, V(rules.Setup.targetPositions![1]));
        g.Harness.Frames(1);
        Assert.Equal(2, rules.CurrentTargetIndex);
        Assert.Equal(rules.Setup.Key(1), rules.Overlay.ShownKey);
        Assert.True(rules.Overlay.DragShown);

        // The marked target was fetched before the kill, so the test can go on asking that same
        // object whether it is alive.
        g.KillWithKeys(marked);
        g.RunUntil(() => !marked.IsAlive, "the marked target survived");
        // One frame is all the rules get after the death, which is what "at once" in the test's
        // name means.
        g.Harness.Frames(1);
        Assert.False(rules.Overlay.DragShown);
    }

    [Fact]
    public void Third_level_a_crew_member_that_cannot_be_killed_greys_the_button_and_the_guide_says_why()
    {
        using var g = Boot();
        var rules = Start<ThirdLevelTutorialGameMode>(g);
        // The false says that the one in reach cannot be killed, which brings up key 2; the
        // matching exit puts key 0 back.
        EventManager.NotifyInteractionEntersRangeEvent(InteractableActorType.ENEMY, false);
        Assert.Equal(rules.Setup.Key(2), rules.Overlay.ShownKey);
        EventManager.NotifyInteractionExitsRangeEvent(InteractableActorType.ENEMY, false);
        Assert.Equal(rules.Setup.Key(0), rules.Overlay.ShownKey);
        // the target itself can be killed: no explanation
        EventManager.NotifyInteractionEntersRangeEvent(InteractableActorType.ENEMY, true);
        Assert.Equal(rules.Setup.Key(0), rules.Overlay.ShownKey);
    }

    static bool UIManagerArrows() => QuietDeck.UI.UIManager.ShouldRevealTargetArrows;

    [Theory]
    [InlineData(0.01f, false)]
    [InlineData(0f, true)]
    [InlineData(-0.01f, true)]
    public void Two_targets_setting_off_past_the_bound_hides_the_hand_and_the_bound_itself_does_not(float past, bool shown)
    {
        using var g = Boot();
        var rules = Start<TwoTargetTutorialGameMode>(g);
        Assert.True(rules.Overlay.DragShown);
        // A level without its own right bound falls back to the class default, so the rows are
        // measured from whichever bound applies.
        float bound = rules.Setup.rightBound ?? TwoTargetTutorialGameMode.DefaultRightBound;
        Teleport(g.Player, new Vector2(bound + past, g.Player.Transform.Position.Y));
        g.Harness.Frames(1);
        // The comparison is strict: 0.01 past the bound hides hand and text, while exactly on it
        // both stay.
        Assert.Equal(shown, rules.Overlay.DragShown);
        Assert.Equal(shown, rules.Overlay.TextShown);
    }

    [Fact]
    public void Vent_level_the_arrows_off_stay_off_while_the_lesson_runs_and_are_free_after_the_exit()
    {
        using var g = Boot();
        var rules = Start<VentTutorial>(g);
        var middle = rules.MiddleVent!;
        // An entry of middleOff is an index into the middle vent's connections and names an arrow
        // the lesson keeps off.
        int off = rules.Route.middleOff[0];
        Assert.False(middle.m_Connections[off].IsClickable);

        // entering a vent lights every arrow again; the lesson puts the route back within 0.1 s
        foreach (var path in middle.m_Connections) path.Activate();
        Assert.True(middle.m_Connections[off].IsClickable);
        // Eight frames are about 0.13 s, just over the 0.1 s the lesson may take to put the route
        // back.
        g.Harness.Frames(8);
        Assert.False(middle.m_Connections[off].IsClickable);

        EventManager.NotifyVentEnterFinishedEvent(rules.EntryVent!);
        // The same disturbance once more, now after the entry vent is reported entered: that step
        // must not end the lesson's hold on the arrows.
        foreach (var path in middle.m_Connections) path.Activate();
        g.Harness.Frames(8);
        Assert.False(middle.m_Connections[off].IsClickable);

        EventManager.NotifyVentExitFinishedEvent(rules.ExitVent!);
        Assert.True(rules.Completed);
        Assert.True(middle.m_Connections[off].IsClickable);
        // Half a second covers several 0.1 s rounds, so a lesson still running after the exit
        // would have switched the arrow off again.
        g.Harness.Frames(30);
        Assert.True(middle.m_Connections[off].IsClickable);
        Assert.False(rules.Overlay.TextShown);
    }

    [Fact]
    public void Vent_level_the_water_room_cannot_be_walked_into()
    {
        // The play index is turned into a level ID first, because the cache is keyed by ID and not
        // by play order.
        var level = LevelInfo.cache.Levels[LevelInfo.LevelIDOfWave(IndexOf(nameof(VentTutorial)))];
        foreach (int exit in new[] { 7, 8 })
        {
            // First throws when the ID is missing, so removing either exit from the level fails
            // the test too.
            var data = level.Interactables.First(i => i.ID == exit);
            Assert.True(data.isClosed);
            Assert.Contains(InteractionPrivilege.LOCKED, data.info.Priviliges);
        }
    }
}
