/*
 * Changes much of the engine's static state, calls World.Reset and checks that the starting values
 * are back. A hook registered with World.OnReset records what it can see during the reset, which
 * shows that the engine's own state is restored before the hook runs.
 */
using QuietDeck.Engine.Navigation;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Storage;

namespace QuietDeck.Engine.Tests.Core;

[Collection("World")]
public class ResetTests
{
    /// <summary>
    /// One entry is added per run of the hook, so the list shows both what it saw and how often it
    /// ran.
    /// </summary>
    static readonly List<(int Frame, float Scale, bool StoreEmpty, bool Quitting)> s_Seen = new();

    // Static, so registering again from another run of the test adds nothing.
    static void Record() => s_Seen.Add((Time.FrameCount, Time.TimeScale, !KeyValueStore.Current.HasKey("k"), Application.IsQuitting));

    [Fact]
    public void Every_engine_holder_resets_itself_before_the_hooks_that_read_it()
    {
        var f = new EngineFixture();
        World.OnReset(Record);
        f.Frames(3);
        Time.TimeScale = 0.5f;
        KeyValueStore.Current.SetInt("k", 1);
        Application.Quit();
        NavWorld.Current = new NavWorldBuilder().AddWalkableRect(new(-1, -1), new(1, 1)).Build();
        new SceneObject("left over").AddComponent<Camera>();
        SceneManager.RegisterBuilder("reset extra", _ => { });
        SceneManager.LoadScene("reset extra");
        // Drops entries left by earlier resets, so the check below counts only the next one.
        s_Seen.Clear();

        World.Reset();

        Assert.Equal([(0, 1f, true, false)], s_Seen);
        Assert.Null(NavWorld.Current);
        Assert.Empty(Camera.AllCameras);
        Assert.Empty(SceneManager.LoadedScenes);
        Assert.Equal(0, World.ComponentCount);
    }

    [Fact]
    public void The_store_reset_tests_call_hands_back_the_fresh_store()
    {
        KeyValueStore.Current.SetInt("k", 1);
        // The returned store must be the very object that Current now gives, not an equal copy.
        var fresh = KeyValueStore.Reset();
        Assert.Same(fresh, KeyValueStore.Current);
        Assert.False(fresh.HasKey("k"));
    }
}
