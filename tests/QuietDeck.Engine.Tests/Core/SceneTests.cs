/*
 * Checks scene loading and unloading through SceneManager: immediate, queued, stepped and failing
 * builds. Each test creates an EngineFixture, registers a builder for a scene name, starts a load,
 * then advances frames and looks at the operation, the scene and the objects that can still be
 * found. Builders and objects are reached through static members, so the tests share that state
 * and may not overlap. ThreePieces is the common stepped builder; its yields mark where one
 * frame's work ends.
 */
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine.Tests.Core;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which keeps other tests off the static
/// scene state.
/// </summary>
[Collection("World")]
public class SceneTests
{
    sealed class Marker : Component { }

    [Fact]
    public void Async_load_is_done_on_the_next_frame_and_unload_removes_its_objects()
    {
        var f = new EngineFixture();
        SceneManager.RegisterBuilder("Deck", scene => new SceneObject("deck-root").AddComponent<Marker>());
        // Created outside the builder, so it does not belong to "Deck" and must outlive the
        // unload.
        var kept = new SceneObject("kept");
        var op = SceneManager.LoadSceneAsync("Deck");
        // The call only queues the load; the builder's work counts as done after the next frame.
        Assert.False(op.IsDone);
        f.Frames(1);
        Assert.True(op.IsDone);
        Assert.NotNull(SceneObject.Find("deck-root"));
        Assert.Equal("Deck", SceneObject.Find("deck-root")!.Scene.Name);
        Assert.NotNull(World.FindFirst<Marker>());

        var unload = SceneManager.UnloadSceneAsync(op.Scene!);
        f.Frames(2);
        Assert.True(unload.IsDone);
        Assert.Null(SceneObject.Find("deck-root"));
        Assert.Null(World.FindFirst<Marker>());
        Assert.NotNull(SceneObject.Find("kept"));
    }

    [Fact]
    public void Kept_objects_survive_unloading_their_scene_and_templates_instantiate()
    {
        var f = new EngineFixture();
        Templates.Register("crate", parent => { var o = new SceneObject("crate", parent); o.AddComponent<Marker>(); return o; });
        SceneManager.RegisterBuilder("Deck", _ =>
        {
            var keep = new SceneObject("survivor");
            SceneObject.DontDestroyOnLoad(keep);
            SceneObject.Instantiate("crate", new(3, 4));
        });
        var scene = SceneManager.LoadScene("Deck");
        Assert.Equal(new System.Numerics.Vector2(3, 4), SceneObject.Find("crate")!.Transform.Position);
        SceneManager.UnloadScene(scene);
        Assert.NotNull(SceneObject.Find("survivor"));
        Assert.Null(SceneObject.Find("crate"));
        Assert.Throws<KeyNotFoundException>(() => SceneObject.Instantiate("nothing"));
    }

    /// <summary>
    /// An iterator, so nothing is built until it is advanced. Two yields make three advances, and
    /// the third builds piece-3 and ends the sequence. With built null it makes no objects and only
    /// takes up frames.
    /// </summary>
    static IEnumerable<int> ThreePieces(Scene scene, List<SceneObject>? built = null, Action? onSecond = null)
    {
        built?.Add(new SceneObject("piece-1"));
        // Index 0 is the piece just added only if the list was empty at the start, so a list must
        // be cleared before it is used for a second load.
        built?[0].AddComponent<Marker>();
        yield return 1;
        built?.Add(new SceneObject("piece-2"));
        onSecond?.Invoke();
        yield return 2;
        built?.Add(new SceneObject("piece-3"));
    }

    [Fact]
    public void A_stepped_load_builds_a_piece_a_frame_in_its_scene_and_at_once_when_loaded_now()
    {
        var f = new EngineFixture();
        var built = new List<SceneObject>();
        SceneManager.RegisterSteppedBuilder("Deck", scene => ThreePieces(scene, built));
        var op = SceneManager.LoadSceneAsync("Deck");
        f.Frames(1);
        Assert.Single(built);
        Assert.Equal("Deck", built[0].Scene.Name);
        Assert.NotNull(World.FindFirst<Marker>());
        Assert.False(op.IsDone);
        // The scene cannot be found by name until its last piece is built.
        Assert.Null(SceneManager.GetSceneByName("Deck"));
        f.Frames(1);
        Assert.Equal(2, built.Count);
        Assert.False(op.IsDone);
        f.Frames(1);
        Assert.True(op.IsDone);
        Assert.Same(op.Scene, SceneManager.GetSceneByName("Deck"));
        Assert.Equal(3, op.Scene!.Roots.Count);

        SceneManager.UnloadScene(op.Scene);
        built.Clear();
        // LoadScene runs every step before it returns, so no frame is needed here.
        var now = SceneManager.LoadScene("Deck");
        Assert.Equal(3, built.Count);
        Assert.Equal(3, now.Roots.Count);
        Assert.True(now.IsLoaded);
    }

    [Fact]
    public void Loads_and_unloads_queued_behind_a_stepped_load_keep_their_order()
    {
        var f = new EngineFixture();
        SceneManager.RegisterSteppedBuilder("Deck", scene => ThreePieces(scene));
        SceneManager.RegisterBuilder("Bridge", _ => new SceneObject("bridge"));
        var old = SceneManager.LoadScene("Bridge");
        var deck = SceneManager.LoadSceneAsync("Deck");
        var unload = SceneManager.UnloadSceneAsync(old);
        var bridge = SceneManager.LoadSceneAsync("Bridge");
        // After two frames the deck is still waiting at its second yield and holds back the queue.
        // The third frame finishes it, and the plain unload and load behind it complete in that
        // same frame.
        f.Frames(2);
        Assert.False(unload.IsDone);
        Assert.False(bridge.IsDone);
        f.Frames(1);
        Assert.True(deck.IsDone);
        Assert.True(unload.IsDone);
        Assert.True(bridge.IsDone);
        Assert.False(old.IsLoaded);
        Assert.True(bridge.Scene!.IsLoaded);
    }

    [Fact]
    public void A_stepped_load_that_fails_midway_ends_with_no_scene_and_leaves_nothing_behind()
    {
        var f = new EngineFixture();
        var errors = new List<string>();
        Action<LogLevel, string> listen = (level, message) => { if (level == LogLevel.Error) errors.Add(message); };
        Log.Written += listen;
        try
        {
            // The throw comes in the second frame, after piece-1 and piece-2 exist. A real list is
            // passed because with null there would be no objects to clean up and the Marker check
            // would prove nothing.
            SceneManager.RegisterSteppedBuilder("Deck", scene => ThreePieces(scene, new List<SceneObject>(), () => throw new InvalidOperationException("no hull")));
            var op = SceneManager.LoadSceneAsync("Deck");
            f.Frames(2);
            Assert.True(op.IsDone);
            Assert.Null(op.Scene);
            Assert.Null(World.FindFirst<Marker>());
            Assert.Contains(errors, e => e.Contains("'Deck' failed to build: no hull"));
        }
        finally { Log.Written -= listen; }
    }
}
