/*
 * Follows the player through a vent: entering, travelling to another vent and stepping out. The
 * tests send vent events through EventManager and count frames until the finished events come
 * back, because the entering and leaving run over time while the body's position and the vent
 * flags change at once. An enter has to finish before a change or exit is sent, which is why the
 * travel test waits first.
 */
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.WorldObjects;

namespace QuietDeck.Tests.Characters;

[Collection(GameCollection.Name)]
public sealed class VentSequenceTests
{
    static Vent PlaceVent(Vector2 at) => new SceneObject("Vent", at).AddComponent<Vent>();

    /// <summary>Frames after the start call until the summed frame time first reaches the duration.</summary>
    static int FramesToReach(float duration, float dt)
    {
        // Adds up float steps instead of dividing, because rounding decides whether 0.6 s at 1/60
        // s is reached on frame 36 or only on frame 37.
        float elapsed = 0f;
        int frames = 0;
        while (elapsed < duration) { elapsed += dt; frames++; }
        return frames;
    }

    [Fact]
    public void Entering_fires_its_callback_on_the_frame_the_time_reaches_0_6_s_and_pins_four_times()
    {
        using var f = new PlayerFixture();
        var vent = PlaceVent(new Vector2(3f, 2f));
        f.Frames(1);
        int pins = 0;
        f.Player.OnPinnedToVent += () => pins++;
        int finishedAt = -1;
        EventManager.AddListener<Vent>(VentEvents.ON_ENTERING_VENT_FINISHED, _ => finishedAt = Time.FrameCount);

        // Taken before the event is sent, so the finishing frame can be checked as an exact
        // distance from it.
        int start = Time.FrameCount;
        EventManager.NotifyVentEnterEvent(vent);
        Assert.True(Player.IsInVent);
        Assert.Equal(new Vector2(3f, 2f), f.Player.Transform.Position);

        int expected = FramesToReach(Player.VentActionDuration, 1f / 60f);
        // Stopping one frame early shows the callback is not early; the single frame after it
        // shows it is not late.
        f.Frames(expected - 1);
        Assert.Equal(-1, finishedAt);
        f.Frames(1);
        Assert.Equal(start + expected, finishedAt);
        Assert.Equal(4, pins);
        Assert.False(f.Player.m_SkeletonRenderer!.Enabled);
        Assert.False(f.Player.CanMove);
    }

    [Fact]
    public void The_pins_hold_the_body_on_the_vent_while_the_animation_plays()
    {
        using var f = new PlayerFixture();
        var vent = PlaceVent(new Vector2(1f, 0f));
        f.Frames(1);
        EventManager.NotifyVentEnterEvent(vent);
        // Something shoves the body off the opening in the first window; the next pin puts it back.
        f.Player.Transform.Position = new Vector2(5f, 5f);
        // Eight frames are about 0.13 s, long enough for the next pin but far from the end of the
        // 0.6 s, so it is a pin and not the finish that restores the position.
        f.Frames(8);
        Assert.Equal(new Vector2(1f, 0f), f.Player.Transform.Position);
    }

    [Fact]
    public void A_second_enter_restarts_the_routine_so_only_the_latest_callback_fires()
    {
        using var f = new PlayerFixture();
        var first = PlaceVent(new Vector2(1f, 0f));
        var second = PlaceVent(new Vector2(4f, 0f));
        f.Frames(1);
        int finished = 0;
        EventManager.AddListener<Vent>(VentEvents.ON_ENTERING_VENT_FINISHED, _ => finished++);
        EventManager.NotifyVentEnterEvent(first);
        // Ten frames are 0.17 s, so the first enter is still under way when the second arrives.
        // The 60 frames after that would let both finish, so a count of one shows the first was
        // dropped.
        f.Frames(10);
        EventManager.NotifyVentEnterEvent(second);
        f.Frames(60);
        Assert.Equal(1, finished);
        Assert.Same(second, f.Player.m_CurrentEnteredVent);
    }

    [Fact]
    public void Leaving_after_travel_steps_out_0_7_above_the_last_vent_and_frees_the_player()
    {
        using var f = new PlayerFixture();
        var entry = PlaceVent(new Vector2(1f, 0f));
        var far = PlaceVent(new Vector2(6f, 3f));
        f.Frames(1);
        int exitFinished = 0;
        EventManager.AddListener<Vent>(VentEvents.ON_EXITING_VENT_FINISHED, _ => exitFinished++);

        EventManager.NotifyVentEnterEvent(entry);
        // 40 frames are 0.67 s, just past the 0.6 s entry, so the travel starts from a finished
        // enter.
        f.Frames(40);
        EventManager.NotifyVentChangeEvent(far);
        Assert.Equal(new Vector2(6f, 3f), f.Player.Transform.Position);

        EventManager.NotifyVentExitEvent(far);
        Assert.True(Player.IsExitingVent);
        // The model is shown again as the exit begins, not when it ends.
        Assert.True(f.Player.m_SkeletonRenderer!.Enabled);
        f.Frames(40);

        Assert.Equal(1, exitFinished);
        Assert.Equal(6f, f.Player.Transform.Position.X, 3);
        // The far vent's y of 3 plus the 0.7 step gives 3.7, while x stays at 6; both are compared
        // to three decimals.
        Assert.Equal(3.7f, f.Player.Transform.Position.Y, 3);
        Assert.False(Player.IsInVent);
        Assert.False(Player.IsExitingVent);
        Assert.Null(f.Player.m_CurrentEnteredVent);
    }
}
