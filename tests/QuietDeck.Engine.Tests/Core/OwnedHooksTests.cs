/*
 * Checks the order and number of runs of undo steps and on/off pairs as a component is enabled,
 * disabled, deactivated and destroyed. Owner registers two undo steps and one pair in Awake and
 * logs them beside its own callbacks, so one list shows how they interleave. Going on runs the
 * pair and then OnEnable; going away runs OnDisable, the pair's off, OnDestroy and then the undo
 * steps, last registered first. The world is static, so each test begins with a new EngineFixture.
 */
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine.Tests.Core;

/// <summary>What a component registers to undo on destruction, and pairs it keeps while enabled.</summary>
[Collection("World")]
public class OwnedHooksTests
{
    sealed class Owner : Component
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Registering here makes the pair known before the first enable, which is why "on" is
        /// logged ahead of "enable".
        /// </summary>
        protected internal override void Awake()
        {
            OnTeardown(() => Log.Add("undo first"));
            OnTeardown(() => Log.Add("undo second"));
            WhileEnabled(() => Log.Add("on"), () => Log.Add("off"));
        }
        protected internal override void OnEnable() => Log.Add("enable");
        protected internal override void OnDisable() => Log.Add("disable");
        protected internal override void OnDestroy() => Log.Add("destroy");
    }

    /// <summary>
    /// Each word selects a case of the switch below, so a new word needs its own case or nothing is
    /// destroyed before the final cleanup.
    /// </summary>
    public static TheoryData<string> DestroyWays => ["component", "object", "parent", "object now", "component and object"];

    [Theory]
    [MemberData(nameof(DestroyWays))]
    public void Undo_runs_once_after_OnDestroy_however_the_component_goes(string way)
    {
        var f = new EngineFixture();
        var parent = new SceneObject("parent");
        var obj = new SceneObject("obj", parent.Transform);
        var c = obj.AddComponent<Owner>();
        f.Frames(1);
        // Drops the entries from waking up, so the final comparison holds only the teardown.
        c.Log.Clear();
        switch (way)
        {
            case "component": Component.Destroy(c); break;
            case "object": SceneObject.Destroy(obj); break;
            case "parent": SceneObject.Destroy(parent); break;
            case "object now": SceneObject.DestroyImmediate(obj); break;
            // Repeated and overlapping requests in one frame must still end in a single teardown.
            case "component and object": Component.Destroy(c); SceneObject.Destroy(obj); Component.Destroy(c); break;
        }
        // The extra frames and the later destruction of the parent give a second teardown every
        // chance to show up in the log.
        f.Frames(3);
        SceneObject.DestroyImmediate(parent);
        Assert.Equal(["disable", "off", "destroy", "undo second", "undo first"], c.Log);
    }

    [Fact]
    public void Undo_runs_on_destruction_of_a_disabled_inactive_or_never_woken_component()
    {
        var f = new EngineFixture();
        var disabled = new SceneObject("disabled").AddComponent<Owner>();
        disabled.Enabled = false;
        var inactive = new SceneObject("inactive").AddComponent<Owner>();
        inactive.SceneObject.SetActive(false);
        var sleeper = new SceneObject("sleeper");
        sleeper.SetActive(false);
        var never = sleeper.AddComponent<Owner>();
        var undone = false;
        // This component sits on an inactive object, so its Awake has not run and has registered
        // nothing. The hook added from outside is the only one it has.
        never.OnTeardown(() => undone = true);
        disabled.Log.Clear(); inactive.Log.Clear();

        SceneObject.Destroy(disabled.SceneObject);
        SceneObject.Destroy(inactive.SceneObject);
        SceneObject.Destroy(sleeper);
        f.Frames(1);

        // Already off: no second off, no second disable.
        Assert.Equal(["destroy", "undo second", "undo first"], disabled.Log);
        Assert.Equal(["destroy", "undo second", "undo first"], inactive.Log);
        Assert.True(undone);
        // A component that was never woken gets no OnDestroy either; only its undo step runs.
        Assert.Empty(never.Log);
    }

    [Fact]
    public void While_enabled_pairs_follow_enable_disable_and_activation()
    {
        var f = new EngineFixture();
        var parent = new SceneObject("parent");
        var c = new SceneObject("obj", parent.Transform).AddComponent<Owner>();
        f.Frames(1);
        c.Enabled = false;
        // Setting the same value again is no change, so it must log nothing.
        c.Enabled = false;
        c.Enabled = true;
        parent.SetActive(false);
        c.Enabled = false;      // while inactive: nothing to undo again
        parent.SetActive(true); // still disabled: stays off
        c.Enabled = true;
        c.SceneObject.SetActive(false);
        c.SceneObject.SetActive(true);
        // Seven real switches give two entries each. The pair follows the combined state of
        // Enabled and the active hierarchy, so a component disabled under an inactive parent stays
        // off when the parent returns.
        Assert.Equal(
            ["on", "enable", "disable", "off", "on", "enable", "disable", "off", "on", "enable", "disable", "off", "on", "enable"],
            c.Log);
    }

    [Fact]
    public void A_pair_registered_while_enabled_turns_on_at_once_and_one_registered_while_off_waits()
    {
        var f = new EngineFixture();
        var c = new SceneObject("obj").AddComponent<Owner>();
        // The component is already enabled, so "on 2" is logged during this call, whereas "on 3"
        // below waits for the next enable.
        c.WhileEnabled(() => c.Log.Add("on 2"), () => c.Log.Add("off 2"));
        c.Enabled = false;
        c.WhileEnabled(() => c.Log.Add("on 3"), () => c.Log.Add("off 3"));
        c.Enabled = true;
        Component.Destroy(c);
        f.Frames(1);
        // Later pairs turn off first, as undo steps do.
        Assert.Equal(
            ["on", "enable", "on 2", "disable", "off 2", "off", "on", "on 2", "on 3", "enable",
             "disable", "off 3", "off 2", "off", "destroy", "undo second", "undo first"],
            c.Log);
    }

    [Fact]
    public void A_pair_registered_from_another_pairs_on_turns_on_once()
    {
        var f = new EngineFixture();
        var c = new SceneObject("obj").AddComponent<Owner>();
        c.Enabled = false;
        int ons = 0, offs = 0;
        bool registered = false;
        c.WhileEnabled(() =>
        {
            // The outer action runs again at the second enable; without this flag it would
            // register another inner pair and spoil the counts.
            if (registered) return;
            registered = true;
            c.WhileEnabled(() => ons++, () => offs++);
        }, () => { });
        c.Enabled = true;
        // The inner pair is added while pairs are being turned on. It must not be turned on once
        // by its registration and again by the pass in progress.
        Assert.Equal(1, ons);
        c.Enabled = false;
        c.Enabled = true;
        // The second enable brings ons to 2, and the one disable between them brings offs to 1.
        Assert.Equal((2, 1), (ons, offs));
    }

    [Fact]
    public void Hooks_registered_on_a_destroyed_component_undo_at_once_and_never_turn_on()
    {
        var f = new EngineFixture();
        var c = new SceneObject("obj").AddComponent<Owner>();
        Component.Destroy(c);
        // Destruction takes effect at the end of the frame, so this frame must pass before the
        // hooks below count as late.
        f.Frames(1);
        int undone = 0, ons = 0;
        c.OnTeardown(() => undone++);
        c.WhileEnabled(() => ons++, () => { });
        // A further frame shows that the undo does not run twice and the pair does not turn on
        // later.
        f.Frames(1);
        Assert.Equal((1, 0), (undone, ons));
    }
}
