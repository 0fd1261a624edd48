/*
 * Pins down when the engine calls a component's steps and how activation, destruction and
 * parenting affect them. Probe components write each call into a list, tests run frames through
 * EngineFixture, and the list is compared in order. Probe.Calls is static and shared by the probes
 * of all tests, so a test that uses it clears it after building its fixture. The "World"
 * collection keeps other world tests from running at the same time.
 */
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine.Tests.Core;

[Collection("World")]
public class LifecycleTests
{
    sealed class Probe : Component
    {
        public static readonly List<string> Calls = new();
        public string Id = "";
        /// <summary>
        /// Runs inside Update, after the call has been logged, so a test can destroy or create
        /// objects in the middle of a frame.
        /// </summary>
        public Action<Probe>? OnUpdate;
        protected internal override void Awake() => Calls.Add($"{Id}:awake");
        protected internal override void OnEnable() => Calls.Add($"{Id}:enable");
        protected internal override void Start() => Calls.Add($"{Id}:start");
        protected internal override void Update() { Calls.Add($"{Id}:update@{Time.FrameCount}"); OnUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Calls.Add($"{Id}:late@{Time.FrameCount}");
        protected internal override void OnDisable() => Calls.Add($"{Id}:disable");
        protected internal override void OnDestroy() => Calls.Add($"{Id}:destroy");
    }

    [Fact]
    public void Lifecycle_runs_in_order_and_destroy_waits_for_the_end_of_the_frame()
    {
        var f = new EngineFixture();
        Probe.Calls.Clear();
        var obj = new SceneObject("a");
        var p = new Probe { Id = "a" };
        obj.AddComponent(p);
        // Adding to an active object wakes and enables the component at once, before a frame has
        // run; Start waits for the first frame.
        Assert.Equal(["a:awake", "a:enable"], Probe.Calls);
        f.Frames(2);
        // The destroy request comes during update 3, yet late@3 is still logged before disable and
        // destroy.
        p.OnUpdate = self => SceneObject.Destroy(self.SceneObject);
        f.Frames(1);
        Assert.Equal(
            ["a:awake", "a:enable", "a:start", "a:update@1", "a:late@1", "a:update@2", "a:late@2", "a:update@3", "a:late@3", "a:disable", "a:destroy"],
            Probe.Calls);
        Assert.True(obj.IsDestroyed);
        f.Frames(1);
        // The log had 11 entries after frame 3, so one more frame must add nothing for the
        // destroyed probe.
        Assert.Equal(11, Probe.Calls.Count);
    }

    [Fact]
    public void A_component_added_during_a_frame_starts_on_the_next_frame()
    {
        var f = new EngineFixture();
        Probe.Calls.Clear();
        var host = new SceneObject("host");
        var first = new Probe { Id = "first" };
        host.AddComponent(first);
        first.OnUpdate = self =>
        {
            // The frame check creates just one late object. Its awake and enable happen within
            // frame 1, while start and the first update wait for frame 2.
            if (Time.FrameCount == 1) new SceneObject("late").AddComponent(new Probe { Id = "late" });
        };
        f.Frames(2);
        var late = Probe.Calls.Where(c => c.StartsWith("late")).ToArray();
        Assert.Equal(["late:awake", "late:enable", "late:start", "late:update@2", "late:late@2"], late);
    }

    [Fact]
    public void Inactive_objects_wake_only_when_activated_and_deactivation_disables_children()
    {
        var f = new EngineFixture();
        Probe.Calls.Clear();
        var parent = new SceneObject("parent");
        // The parent is switched off before the child gets its probe, so adding the component must
        // not wake it. The child's own active flag is not touched; it is inactive through its
        // parent.
        parent.SetActive(false);
        var child = new SceneObject("child", parent.Transform);
        child.AddComponent(new Probe { Id = "c" });
        Assert.Empty(Probe.Calls);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.Equal(["c:awake", "c:enable"], Probe.Calls);
        parent.SetActive(false);
        Assert.Equal("c:disable", Probe.Calls[^1]);
        // Find skips the child because it is inactive in the hierarchy, although it still exists.
        Assert.Null(SceneObject.Find("child"));
    }

    [Fact]
    public void Transforms_compose_through_parents()
    {
        // Built only for the world reset in its constructor; no frame is needed, as transforms are
        // worked out on reading.
        new EngineFixture();
        var parent = new SceneObject("p");
        parent.Transform.Position = new(10, 0);
        parent.Transform.Rotation = 90;
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new(1, 0);
        // The local offset (1, 0) turned by 90 degrees becomes (0, 1), and adding the parent's
        // (10, 0) gives (10, 1).
        Assert.Equal(10f, child.Transform.Position.X, 4);
        Assert.Equal(1f, child.Transform.Position.Y, 4);
        // Leaving the parent keeps the world position and rotation, so the local values must take
        // over what the parent added.
        child.Transform.SetParent(null);
        Assert.Equal(1f, child.Transform.Position.Y, 4);
        Assert.Equal(90f, child.Transform.Rotation, 4);
    }

    // Only a class that overrides a step is in that step's list; a subclass inherits its base's steps.
    class LateOnly : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void LateUpdate() => Calls.Add("late");
    }

    sealed class InheritsLate : LateOnly
    {
        /// <summary>
        /// Declared with new, this hides the base Update and does not override it, so the engine
        /// must not call it.
        /// </summary>
        public new void Update() => Calls.Add("hidden update");
        protected internal override void FixedUpdate() => Calls.Add("fixed");
    }

    [Fact]
    public void Each_step_reaches_the_components_whose_class_overrides_it_until_destroyed()
    {
        var f = new EngineFixture();
        var a = new SceneObject("a").AddComponent<InheritsLate>();
        var b = new SceneObject("b").AddComponent<LateOnly>();
        f.Frames(3);
        Assert.Contains("late", a.Calls);
        // Only the presence of a fixed step is checked, so the test does not depend on how many
        // fall within three frames.
        Assert.Contains("fixed", a.Calls);
        Assert.DoesNotContain("hidden update", a.Calls);
        Assert.Equal(["late", "late", "late"], b.Calls);

        SceneObject.Destroy(b.SceneObject);
        f.Frames(2);
        // Destroyed objects leave at the end of the frame, so it still has that frame's late step.
        Assert.Equal(4, b.Calls.Count);
        // Three frames plus two: removing b must not cost a any of its late steps.
        Assert.Equal(5, a.Calls.Count(x => x == "late"));
    }
}
