/*
 * Tests the tutorial's task objects on their own, with no game running. Tasks come from
 * TutorialTask.ConstructTask, which picks the class by task type, and are then asked whether they
 * are completed. World.Reset runs at both ends of each test, so scene objects do not carry over
 * into the next.
 */
using System.Numerics;
using QuietDeck.Engine.Scenes;
using QuietDeck.Tutorial;

namespace QuietDeck.Tests.Tutorial;

[Collection(GameCollection.Name)]
public sealed class TutorialTaskTests
{
    [Theory]
    [InlineData(1.99f, true)]
    [InlineData(2f, false)]
    [InlineData(5f, false)]
    public void A_move_task_is_done_within_two_units_without_any_button(float distance, bool done)
    {
        World.Reset();
        var player = new SceneObject("Player").Transform;
        var task = TutorialTask.ConstructTask(TaskType.MOVE, null, new Vector3(3f, 4f, 0f), player, "k", "r", false)!;
        // Only X differs from the target, so the row's number is the distance: 1.99 is done,
        // exactly 2 is not.
        player.Position = new Vector2(3f + distance, 4f);
        Assert.Equal(done, task.IsCompleted());
        World.Reset();
    }

    [Fact]
    public void Tasks_are_made_for_the_three_types_only_and_a_kill_aims_half_a_unit_up()
    {
        World.Reset();
        Assert.Null(TutorialTask.ConstructTask(TaskType.COUNT, null, Vector3.Zero, null, "", "", false));
        var kill = TutorialTask.ConstructTask(TaskType.KILL, null, new Vector3(1f, 2f, 0f), null, "k", "r", true)!;
        Assert.IsType<KillAgentTask>(kill);
        Assert.Equal(new Vector3(1f, 2.5f, 0f), kill.TargetPosition);
        Assert.True(kill.shouldDisableHand);
        // a kill task without its crew member counts as done: nothing is left to kill
        Assert.True(kill.IsCompleted());
        var use = Assert.IsType<InteractWithObjectTask>(TutorialTask.ConstructTask(TaskType.INTERACT, null, Vector3.One, null, "k", "r", false));
        Assert.False(use.IsCompleted());
        // Nothing is pressed here; an interact task reports its own flag, which has to be set from
        // outside.
        use.completed = true;
        Assert.True(use.IsCompleted());
        World.Reset();
    }
}
