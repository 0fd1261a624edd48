/*
 * Drives an Animator through a small state machine and checks its transitions, triggers, clip
 * events and place in the frame loop. Most tests get a fresh scene object from Make and pass time
 * by hand through Tick, so the outcome depends on the chosen step lengths and not on a real clock.
 * Parameters are set between ticks and take effect on the next one. Make resets the shared World
 * first, which is why the class sits in the "World" collection.
 */
using QuietDeck.Engine.Animation;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine.Tests.Animation;

[Collection("World")]
public class AnimatorTests
{
    sealed class Recorder : IAnimationEventListener
    {
        public readonly List<string> Events = new();
        public void OnAnimationEvent(Animator animator, string eventName) => Events.Add(eventName);
    }

    // A game-style hasher, different from the controller's own, to show ids follow it.
    static int GameHash(string s) => s.Length * 1000 + s[0];

    /// <summary>
    /// No start state is named; the tests rely on the animator beginning in idle, which is added
    /// first. Kill returns to idle at its exit time, while die has no way out of its own. The
    /// hasher gives 5083 for Speed, 4075 for Kill and 3068 for Die, so the ids do not collide.
    /// </summary>
    static AnimatorController Controller()
    {
        var c = new AnimatorController("test", GameHash);
        c.AddFloat("Speed");
        c.AddTrigger("Kill");
        c.AddTrigger("Die");
        c.AddState("idle", 1f, loop: true);
        c.AddState("walk", 0.5f, loop: true);
        c.AddState("kill", 0.6f, loop: false).AddEvent(0f, "kill-start").AddEvent(0.6f, "kill-end");
        c.AddState("die", 0.5f, loop: false);
        c.AddTransition("idle", "walk").WhenGreater("Speed", 0.1f);
        c.AddTransition("walk", "idle").WhenLess("Speed", 0.1f);
        c.AddTransition("kill", "idle").AtExitTime();
        c.AddAnyStateTransition("kill").WhenTrigger("Kill");
        c.AddAnyStateTransition("die").WhenTrigger("Die");
        return c;
    }

    /// <summary>
    /// World.Reset has to come before the scene object is created, so that the object belongs to
    /// the new world.
    /// </summary>
    static (Animator, Recorder) Make()
    {
        World.Reset();
        var a = new SceneObject("a").AddComponent<Animator>();
        a.Controller = Controller();
        var r = new Recorder();
        a.AddEventListener(r);
        return (a, r);
    }

    [Theory]
    [InlineData(0.05f, "idle")]
    [InlineData(0.1f, "idle")] // strictly greater
    [InlineData(0.11f, "walk")]
    [InlineData(3f, "walk")]
    public void Speed_above_the_threshold_walks(float speed, string expected)
    {
        var (a, _) = Make();
        a.SetFloat("Speed", speed);
        a.Tick(0.016f);
        Assert.Equal(expected, a.CurrentStateName);
    }

    [Fact]
    public void Parameters_are_reached_by_the_id_of_the_given_hasher_and_back_to_idle_when_speed_drops()
    {
        var (a, _) = Make();
        a.SetFloat(GameHash("Speed"), 1f);
        a.Tick(0.016f);
        Assert.Equal("walk", a.CurrentStateName);
        Assert.Equal(1f, a.GetFloat("Speed"));
        a.SetFloat("Speed", 0f);
        a.Tick(0.016f);
        // Speed 0 is below the 0.1 of the walk-to-idle rule. At exactly 0.1 neither rule would
        // match, and the animator would stay where it is.
        Assert.Equal("idle", a.CurrentStateName);
        // unknown names and ids, and a name of the wrong type, are ignored
        a.SetFloat("Nope", 1f); a.SetTrigger(12345); a.SetBool("Speed", true);
        Assert.Equal(0f, a.GetFloat("Speed"));
    }

    [Fact]
    public void A_trigger_is_consumed_by_its_transition_and_does_not_fire_twice()
    {
        var (a, _) = Make();
        a.SetTrigger(GameHash("Kill"));
        Assert.True(a.IsTriggerSet("Kill"));
        a.Tick(0.016f);
        Assert.Equal("kill", a.CurrentStateName);
        Assert.False(a.IsTriggerSet("Kill"));
        // Halfway through the 0.6 s clip. The next tick brings the total to 0.7 s, which passes
        // the exit time.
        a.Tick(0.3f);
        a.Tick(0.4f); // past its end: back to idle by exit time
        Assert.Equal("idle", a.CurrentStateName);
        a.Tick(0.016f);
        Assert.Equal("idle", a.CurrentStateName);
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_uses_it_unless_reset()
    {
        var (a, _) = Make();
        a.SetTrigger("Kill");
        a.Tick(0.016f);
        a.SetTrigger("Kill"); // any-state into its own state is not allowed, so it stays pending
        a.Tick(0.016f);
        Assert.Equal("kill", a.CurrentStateName);
        Assert.True(a.IsTriggerSet("Kill"));
        // Without this reset the pending trigger would start kill again once the animator is back
        // in idle, and the asserts below would fail.
        a.ResetTrigger("Kill");
        a.Tick(1f);
        Assert.Equal("idle", a.CurrentStateName);
        a.Tick(0.016f);
        Assert.Equal("idle", a.CurrentStateName);
    }

    [Fact]
    public void Events_fire_once_each_even_when_one_frame_spans_the_whole_clip()
    {
        var (a, r) = Make();
        a.SetTrigger("Kill");
        a.Tick(0.016f);
        Assert.Empty(r.Events); // entered this tick; its clip starts on the next
        // One 2 s step covers the 0.6 s clip from start to end, so both the event at 0 and the one
        // on the very last instant must fire before the exit to idle.
        a.Tick(2f);
        Assert.Equal(["kill-start", "kill-end"], r.Events);
        Assert.Equal("idle", a.CurrentStateName);
        a.Tick(2f);
        Assert.Equal(2, r.Events.Count);
    }

    /// <summary>
    /// The three rows add up to the same 1.25 s: one long frame, uneven frames, and frames that end
    /// exactly on event times. The last row would show an event fired twice by the two frames that
    /// meet on it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1.25f })]
    [InlineData(new[] { 0.1f, 0.1f, 0.05f, 0.5f, 0.5f })]
    [InlineData(new[] { 0.25f, 0.25f, 0.25f, 0.25f, 0.25f })]
    public void A_looping_clip_fires_its_event_once_per_pass_however_frames_fall(float[] steps)
    {
        World.Reset();
        var c = new AnimatorController();
        c.AddState("loop", 0.5f, loop: true).AddEvent(0f, "step").AddEvent(0.25f, "mid");
        var a = new SceneObject("a").AddComponent<Animator>();
        a.Controller = c;
        var r = new Recorder();
        a.AddEventListener(r);
        foreach (var s in steps) a.Tick(s);
        // 1.25 s of a 0.5 s loop: starts at 0, 0.5, 1.0 and middles at 0.25, 0.75, 1.25
        Assert.Equal(3, r.Events.Count(e => e == "step"));
        Assert.Equal(3, r.Events.Count(e => e == "mid"));
    }

    [Fact]
    public void The_animator_runs_in_the_frame_loop_and_sees_parameters_set_in_updates()
    {
        var f = new Core.EngineFixture();
        var a = new SceneObject("a").AddComponent<Animator>();
        a.Controller = Controller();
        // Nothing here calls Tick: the animator moves only because the fixture runs frames.
        f.Frames(1);
        a.SetFloat("Speed", 1f);
        f.Frames(1);
        Assert.Equal("walk", a.CurrentStateName);
    }
}
