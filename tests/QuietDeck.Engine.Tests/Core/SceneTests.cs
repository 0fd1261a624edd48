using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine.Tests.Core;

[Collection("World")]
public class SceneTests
{
    sealed class Marker : Component { }

    [Fact]
    public void Async_load_is_done_on_the_next_frame_and_unload_removes_its_objects()
    {
        var f = new EngineFixture();
        SceneManager.RegisterBuilder("Deck", scene => new SceneObject("deck-root").AddComponent<Marker>());
        var kept = new SceneObject("kept");
        var op = SceneManager.LoadSceneAsync("Deck");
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
}
