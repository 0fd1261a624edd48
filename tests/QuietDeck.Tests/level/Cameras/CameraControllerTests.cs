/*
 * Drives the level's cameras and the lost screen through events, as the game does, and checks the
 * outcome after a number of harness frames. Both tests stop or pause the game first, so the shake
 * and the scrolling have to advance without scaled time.
 */
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Level;

namespace QuietDeck.Tests.Level;

[Collection(GameCollection.Name)]
public sealed class CameraControllerTests
{
    [Fact]
    public void A_shake_runs_while_paused_and_a_continue_brings_back_the_follow_and_main_cameras()
    {
        using var g = new LevelGame();
        g.Play(20);
        var cameras = g.Mission.m_CameraController!;
        var rig = cameras.m_SceneCamera!;
        Assert.True(rig.HasConfiner); // kept inside the ship
        var main = cameras.m_MainCamera!;
        g.Harness.Frames(2);
        // The position before any shake, used below to show that the camera moved.
        var rest = main.Transform.Position;

        g.Mission.PauseGame();
        EventManager.NotifyEvent(CameraEvents.SHAKE_CAMERA, 1f, 3f);
        // The follow rig is off during a shake, so it can't pull the camera back to its target.
        Assert.False(rig.Enabled);
        g.Harness.Frames(3);
        Assert.NotEqual(rest, main.Transform.Position);
        Assert.True(cameras.IsShaking);

        // a second shake starts from where the first left the camera
        var displaced = main.Transform.Position;
        EventManager.NotifyEvent(CameraEvents.SHAKE_CAMERA, 1f, 3f);
        // The limit turns the duration into frames at 60 per second plus 5 spare: 0.5 seconds
        // would allow 35 frames.
        g.Harness.RunUntil(() => !cameras.IsShaking, (int)(cameras.duration * 60) + 5);
        Assert.False(cameras.IsShaking);
        // The second shake ends where it began, which is the displaced position and not the
        // earlier resting one.
        Assert.Equal(displaced, main.Transform.Position);

        EventManager.NotifyEvent(MissionEvents.ON_GAME_LOST);
        Assert.True(cameras.m_DeathCamera!.Enabled);
        Assert.Same(cameras.m_DeathCamera, QuietDeck.Engine.Rendering.Camera.Current);
        EventManager.NotifyEvent(MissionEvents.ON_AD_WATCHED_TO_CONTINUE);
        Assert.True(rig.Enabled);
        Assert.True(main.Enabled);
        Assert.False(cameras.m_DeathCamera.Enabled);
    }

    [Fact]
    public void The_lost_backdrop_scrolls_on_real_time_and_wraps_its_panels()
    {
        using var g = new LevelGame();
        var screen = QuietDeck.Engine.Scenes.World.FindFirst<GameLostScreen>()!;
        Time.TimeScale = 0f;
        EventManager.NotifyEvent(MissionEvents.ON_GAME_LOST);
        var first = screen.RightMost!;
        float x0 = first.LocalPosition.X;
        g.Harness.Frames(10);
        Assert.True(first.LocalPosition.X < x0);
        // long enough for the right-most panel to pass the border: another takes its place
        g.Harness.Frames((int)(x0 / screen.m_BackgroundSwipeSpeed * 60) + 5);
        Assert.NotSame(first, screen.RightMost);
        EventManager.NotifyEvent(LoadingEvents.ON_LOADING_FINISHED);
        Assert.False(screen.IsScrolling);
    }
}
