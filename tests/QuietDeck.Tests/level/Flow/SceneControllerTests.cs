using QuietDeck.Core;
using QuietDeck.Engine.Services;
using QuietDeck.Engine.Storage;
using QuietDeck.Level;

namespace QuietDeck.Tests.Level;

[Collection(GameCollection.Name)]
public sealed class SceneControllerTests
{
    [Fact]
    public void Without_a_stored_or_remote_size_the_first_start_uses_the_default_and_stores_nothing()
    {
        // No remote size: the remote settings never come up in this run (they come up on a worker, and on a
        // slow or busy machine they could be up before the level starts).
        using var g = new LevelGame(_ => PlatformServices.Firebase = new LocalFirebase(PlatformServices.EventLog, PlatformServices.RemoteConfig, DependencyStatus.UnavailableOther));
        var sizes = new List<float>();
        EventManager.AddListener<float>(CameraEvents.ON_CAMERA_SIZE_ASSINGED, sizes.Add);
        Assert.Equal(7f, SceneController.CameraSize);

        g.Play(20);
        Assert.Equal([7.5f], sizes);
        Assert.Equal(7.5f, SceneController.CameraSize);
        Assert.Equal("Camera Size 7.5", g.Scenes.cameraSizeText);
        Assert.False(KeyValueStore.Current.HasKey(PlayerPrefsManager.ASSIGNED_CAMERA_SIZE_KEY));
        Assert.Equal(7.5f, g.Scenes.m_VirtualCamera!.LensOrthoSize);
        Assert.Same(g.Player.Transform, g.Scenes.m_VirtualCamera.Follow);

        // a stored size wins from then on; the same size again announces nothing
        KeyValueStore.Current.SetFloat(PlayerPrefsManager.ASSIGNED_CAMERA_SIZE_KEY, 9f);
        g.Scenes.AssignCameraSize();
        g.Scenes.AssignCameraSize();
        Assert.Equal([7.5f, 9f], sizes);
    }

    [Fact]
    public void A_level_start_loads_the_scene_once_and_returning_to_the_menu_unloads_it()
    {
        using var g = new LevelGame();
        g.Play(20);
        Assert.True(g.Scenes.IsSceneLoaded);
        Assert.Equal(1, g.Count(LoadingEvents.ON_SCENE_LOADING_FINISHED));
        // the scene's interactables are read before the population runs
        Assert.True(g.Events.FindIndex(e => e.Name == LoadingEvents.ON_SCENE_LOADING_FINISHED)
                    < g.Events.FindLastIndex(e => e.Name == LoadingEvents.ON_LOADING_FINISHED));
        Assert.Equal(0, g.Count(UIEvents.MOVE_ACHIEVEMENT_TRACK_INFO)); // wave 20 is a tutorial

        g.Mission.ReturnToMainMenu();
        Assert.False(g.Scenes.IsSceneLoaded);
        Assert.Null(g.Scenes.CurrentSceneData.sceneName);
        Assert.Null(g.Spawner.m_CurrentPlayer);
        Assert.False(g.Mission.InGame);
        Assert.DoesNotContain(Managers.ObjectManager!.Agents, a => a.SceneObject.ActiveInHierarchy);

        g.Play(26); // not a tutorial
        Assert.Equal(2, g.Count(LoadingEvents.ON_SCENE_LOADING_FINISHED));
        Assert.Equal(1, g.Count(UIEvents.MOVE_ACHIEVEMENT_TRACK_INFO));
    }

    [Theory]
    [InlineData(10000f, 17f)]
    [InlineData(1000f, 17f)]
    [InlineData(0.001f, 7.5f)]
    [InlineData(float.PositiveInfinity, 17f)]
    [InlineData(float.NaN, 7.5f)]
    [InlineData(12f, 12f)]
    public void A_stored_camera_size_is_held_to_the_cameras_bounds_and_stored_so(float stored, float used)
    {
        using var g = new LevelGame();
        KeyValueStore.Current.SetFloat(PlayerPrefsManager.ASSIGNED_CAMERA_SIZE_KEY, stored);
        g.Play(20);
        Assert.Equal(used, SceneController.CameraSize);
        Assert.Equal(used, g.Scenes.m_VirtualCamera!.LensOrthoSize);
        Assert.Equal(used, PlayerPrefsManager.AssignedCameraSize);
        // the service start-up ends on a worker thread: let it land here, not in the next test
        Thread.Sleep(300);
    }
}
