/*
 * Runs a headless engine at 0.02 s a frame and reads back where the camera ends up, covering
 * follow, confiner, damping, shake, the choice of current camera and coordinate conversion. Each
 * test builds its own Scene, which resets the world and wires a rig to a player object. Tests then
 * move the player and run frames, since the rig normally moves the camera as part of a frame.
 * World, Time and the camera lookups are static, so the class joins the "World" collection, whose
 * test classes xUnit does not run in parallel with each other.
 */
using System.Numerics;
using QuietDeck.Engine.Hosting;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine.Tests.Cameras;

[Collection("World")]
public sealed class CameraTests
{
    sealed class Scene
    {
        public readonly HeadlessBackend Backend = new() { ScreenWidth = 1000, ScreenHeight = 500 };
        public readonly EngineLoop Loop;
        public readonly Camera Main;
        public readonly CameraRig Rig;
        public readonly SceneObject Player;

        /// <summary>
        /// The reset must come first, so that the objects below register in the fresh world. The
        /// single frame at the end lets the components start before a test acts on them.
        /// </summary>
        public Scene()
        {
            World.Reset();
            Loop = new EngineLoop(Backend, new FixedFrameClock(0.02f));
            var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
            Main = camObj.AddComponent<Camera>();
            Player = new SceneObject("player", Vector2.Zero);
            Rig = new SceneObject("follow camera").AddComponent<CameraRig>();
            Rig.Follow = Player.Transform;
            Rig.LensOrthoSize = 5f; // view is 20 x 10 on a 2:1 screen
            Loop.Frame();
        }

        public void Frames(int n) { for (int i = 0; i < n; i++) Loop.Frame(); }
    }

    /// <summary>
    /// The half view is 10 by 5. In the second row the player at x = 48 would show the view up to
    /// 58, so the centre stops at 50 - 10 = 40, and on y at -50 + 5 = -45. In the third row 12
    /// units are less than the 20 of the view, so x is the middle, 6.
    /// </summary>
    [Theory]
    // bounds (min, max), player position, expected camera centre
    [InlineData(-50, -50, 50, 50, 3, 4, 3, 4)]       // free in the middle
    [InlineData(-50, -50, 50, 50, 48, -49, 40, -45)] // held so the whole view stays inside
    [InlineData(0, 0, 12, 30, 11, 29, 6, 25)]        // narrower than the view across: centred on x
    [InlineData(0, 0, 40, 6, -5, 3, 10, 3)]          // lower than the view: centred on y
    public void Confiner_keeps_the_view_inside_the_bounds(float minX, float minY, float maxX, float maxY, float px, float py, float cx, float cy)
    {
        var s = new Scene();
        s.Rig.SetConfiner(new Vector2(minX, minY), new Vector2(maxX, maxY));
        s.Player.Transform.Position = new Vector2(px, py);
        s.Frames(1);
        Assert.Equal(cx, s.Main.Transform.Position.X, 3);
        Assert.Equal(cy, s.Main.Transform.Position.Y, 3);
        Assert.Equal(5f, s.Main.OrthographicSize);
    }

    [Fact]
    public void Damped_follow_glides_and_snap_jumps()
    {
        var s = new Scene();
        s.Rig.Damping = 0.5f;
        s.Player.Transform.Position = new Vector2(10, 0);
        s.Frames(1);
        float x = s.Main.Transform.Position.X;
        // One frame is 0.02 s against a damping time of 0.5 s; an exponential approach would cover
        // about 0.39 of the 10 units. The range rules out both a standstill and a jump.
        Assert.InRange(x, 0.1f, 1f);
        s.Frames(200); // 4 s, eight damping times
        Assert.Equal(10f, s.Main.Transform.Position.X, 2);

        s.Player.Transform.Position = new Vector2(-30, 7);
        // No frame runs before the next check, so the snap itself must move the camera, although
        // damping is still on.
        s.Rig.SnapToTarget();
        Assert.Equal(new Vector2(-30, 7), s.Main.Transform.Position);
    }

    [Fact]
    public void Shake_runs_on_unscaled_time_even_when_paused_and_settles_back()
    {
        var s = new Scene();
        s.Player.Transform.Position = new Vector2(2, 3);
        s.Frames(1);
        Time.TimeScale = 0f;
        s.Rig.Shake(0.5f, 0.2f);
        var seen = new List<Vector2>();
        for (int i = 0; i < 10; i++) { s.Frames(1); seen.Add(s.Main.Transform.Position); }
        Assert.True(seen.Distinct().Count() > 5, "the camera did not move while paused");
        // The strength bounds each axis, so the farthest offset is the diagonal, 0.5 times the
        // square root of 2, with a little room for rounding.
        Assert.All(seen, p => Assert.InRange(Vector2.Distance(p, new Vector2(2, 3)), 0f, 0.5f * MathF.Sqrt(2) + 1e-4f));
        // Ten frames already make 0.2 s; the two extra frames keep rounding from deciding whether
        // the shake is over.
        s.Frames(2); // 0.2 s of real time have passed
        Assert.False(s.Rig.IsShaking);
        Assert.Equal(new Vector2(2, 3), s.Main.Transform.Position);
    }

    [Fact]
    public void A_second_camera_with_higher_depth_takes_over_while_enabled()
    {
        var s = new Scene();
        var death = new SceneObject("death camera").AddComponent<Camera>();
        death.Depth = 10;
        death.Enabled = false;
        Assert.Same(s.Main, Camera.Current);
        death.Enabled = true;
        Assert.Same(death, Camera.Current);
        // Depth decides Camera.Current, while Camera.Main stays with the camera tagged
        // "MainCamera". Neither lookup needs a frame to run first.
        Assert.Same(s.Main, Camera.Main);
        death.Enabled = false;
        Assert.Same(s.Main, Camera.Current);
    }

    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(12.5f, -3f, 7.5f)]
    [InlineData(-4f, 9f, 17f)]
    public void World_screen_and_viewport_round_trip(float wx, float wy, float size)
    {
        var s = new Scene();
        // The rig is switched off so that the size and position set by hand here stand.
        s.Rig.Enabled = false;
        s.Main.OrthographicSize = size;
        s.Main.Transform.Position = new Vector2(3, -2);
        var world = new Vector2(wx, wy);
        // With size 5 a unit is 50 pixels. World (0, 0) lies 3 right... of nothing but 3 left of
        // and 2 above the centre, so it maps to screen (350, 150) and viewport (0.35, 0.7); screen
        // y grows downwards and viewport y upwards.
        var screen = s.Main.WorldToScreenPoint(world);
        AssertClose(world, s.Main.ScreenToWorldPoint(screen));
        var viewport = s.Main.WorldToViewportPoint(world);
        AssertClose(viewport, s.Main.ScreenToViewportPoint(screen));
        AssertClose(screen, s.Main.ViewportToScreenPoint(viewport));
        AssertClose(world, s.Main.ViewportToWorldPoint(viewport));

        // the camera's own centre is the middle of the screen; the top-left pixel is viewport (0, 1)
        AssertClose(new Vector2(500, 250), s.Main.WorldToScreenPoint(new Vector2(3, -2)));
        AssertClose(new Vector2(0, 1), s.Main.ScreenToViewportPoint(Vector2.Zero));
        // The screen is twice as wide as high, so the corner lies 2 * size to the left and size
        // above the centre.
        AssertClose(new Vector2(3, -2) + new Vector2(-2 * size, size), s.Main.ScreenToWorldPoint(Vector2.Zero));
    }

    static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }
}
