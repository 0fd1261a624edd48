/*
 * Checks skeletons from bone transforms through to the triangles that land in the draw list. Most
 * of the tests build a small scene with a camera, an AnimatedSkeleton and a SkeletonRenderer, run
 * frames through the engine fixture, and then read RenderSystem.DrawList. That list is static
 * state, which is why the class belongs to a named xUnit collection, whose tests do not run in
 * parallel with each other. One test binds a skeleton to an Animator and compares the two
 * timelines instead of the drawing.
 */
using System.Numerics;
using QuietDeck.Engine.Animation;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Skeleton;
using Rig = QuietDeck.Engine.Skeleton.Skeleton;

namespace QuietDeck.Engine.Tests.Skeletal;

[Collection("World")]
public class SkeletonRendererTests
{
    [Fact]
    public void Bones_follow_the_transform_and_flip_mirrors_about_the_root()
    {
        var skeleton = new Rig(SkeletonFixture.Create());
        var arm = skeleton.FindBone("arm")!;
        // The arm sits 1 unit along x from the root. Scaled by 2 and turned by 90 degrees, that
        // becomes (0, 2), so the arm lands at (10, 7).
        skeleton.UpdateWorldTransform(new Vector2(10, 5), 90f, new Vector2(2, 2));
        Assert.Equal(10f, arm.WorldX, 4);
        Assert.Equal(7f, arm.WorldY, 4);
        skeleton.FlipX = true;
        skeleton.UpdateWorldTransform(new Vector2(10, 5), 0f, Vector2.One);
        Assert.Equal(9f, arm.WorldX, 4);
        // Mirrored, the arm is at 10 - 1 = 9, and a point 0.5 further out along it lies at 8.5.
        Assert.Equal(new Vector2(8.5f, 5f), arm.LocalToWorld(new Vector2(0.5f, 0f)));
    }

    [Fact]
    public void Animating_and_drawing_thirty_figures_allocates_nothing_once_warm()
    {
        var f = new Core.EngineFixture();
        var data = SkeletonFixture.Create();
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.OrthographicSize = 20;
        int events = 0;
        // Skins and animations vary across the figures, so the measurement covers different
        // attachments, attachment keys and events, not one repeated case.
        for (int i = 0; i < 30; i++)
        {
            var o = new SceneObject($"fig {i}", new Vector2(i % 6 * 2f, i / 6 * 2f));
            var body = o.AddComponent<AnimatedSkeleton>();
            body.Initialize(data);
            var skin = new Skin("s");
            skin.AddSkin(data, i % 2 == 0 ? "red" : "crown");
            body.Skeleton!.SetSkin(skin);
            body.State!.SetAnimation(0, i % 3 == 0 ? "stab" : "step", true);
            body.State.Event += (_, _) => events++;
            var r = o.AddComponent<SkeletonRenderer>();
            r.SortByY = true;
        }
        // The first 120 frames are the warm-up, in which buffers may grow and code is compiled.
        // Only the second 120 are measured, and only for this thread.
        f.Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Frames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // These two checks guard against a hollow pass: a scene that neither animates nor draws
        // would allocate nothing either.
        Assert.True(events > 0);
        var list = RenderSystem.DrawList;
        Assert.True(list.Count >= 30, $"only {list.Count} commands");
        // The limit tolerates a stray allocation but not one per frame: even a 24-byte object each
        // frame would add up to 2880 bytes.
        Assert.True(allocated < 1024, $"{allocated} bytes in 120 frames");
    }

    [Fact]
    public void Fills_draw_over_their_outlines_in_slot_order_and_a_hidden_renderer_draws_nothing()
    {
        var f = new Core.EngineFixture();
        new SceneObject("cam").AddComponent<Camera>();
        var o = new SceneObject("fig");
        var body = o.AddComponent<AnimatedSkeleton>();
        body.Initialize(SkeletonFixture.Create());
        body.Skeleton!.SetSkin("cap");
        var r = o.AddComponent<SkeletonRenderer>();
        f.Frames(1);
        var list = RenderSystem.DrawList;
        var tris = list.Commands.ToArray().Where(c => c.Kind == DrawKind.Triangles).ToArray();
        // The weapon slot has no attachment, so two of the three slots draw.
        Assert.Equal(2, tris.Length); // body then hat
        var colors = list.VertexColors;
        // Each box has a black outline and a white fill in one command. Black at the first vertex
        // and white at the last means the outline goes in first and the fill covers it.
        Assert.Equal(Color.Black, colors[tris[0].Start]);
        Assert.Equal(Color.White, colors[tris[0].Start + tris[0].Count - 1]);
        r.Enabled = false;
        f.Frames(1);
        Assert.DoesNotContain(list.Commands.ToArray(), c => c.Kind == DrawKind.Triangles);
    }

    /// <summary>
    /// Both component orders are tried, because the result must not depend on whether the animator
    /// or the skeleton was added first.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_clip_bound_to_an_animator_raises_its_end_event_before_the_state_leaves_it(bool animatorFirst)
    {
        var f = new Core.EngineFixture();
        var data = SkeletonFixture.Create();
        var lunge = data.AddAnimation("lunge");
        lunge.Duration = 0.7f; // not exact in binary: clip and state must still agree on the end
        // The event sits on the clip's very last moment, exactly when the animator is due to leave
        // the state, so a slight disagreement about time would lose it or report it under "step".
        lunge.AddEvent(0.7f, "lunge-end");
        var c = new AnimatorController();
        c.AddTrigger("Go");
        c.AddState("step", 1f, loop: true);
        c.AddState("lunge", 0.7f, loop: false);
        c.AddAnyStateTransition("lunge").WhenTrigger("Go");
        c.AddTransition("lunge", "step").AtExitTime();

        var o = new SceneObject("fig");
        Animator animator;
        AnimatedSkeleton body;
        if (animatorFirst) { animator = o.AddComponent<Animator>(); body = o.AddComponent<AnimatedSkeleton>(); }
        else { body = o.AddComponent<AnimatedSkeleton>(); animator = o.AddComponent<Animator>(); }
        animator.Controller = c;
        body.Initialize(data);
        body.BindAnimator(animator);
        var ends = new List<string>();
        // Records the animator's state at the moment of the event, which a check after the frames
        // could not recover.
        body.State!.Event += (e, ev) => ends.Add($"{ev.Name} while {animator.CurrentStateName}");

        f.Frames(3);
        animator.SetTrigger("Go");
        f.Frames(60);
        // The filter removes the footsteps of "step". One remaining entry shows the event was
        // raised once, with the animator still in "lunge".
        Assert.Equal(["lunge-end while lunge"], ends.Where(e => e.StartsWith("lunge-end")));
        Assert.Equal("step", body.State.GetCurrent(0)!.Animation.Name);
        // the clip keeps pace with the state rather than running twice as fast
        Assert.Equal(animator.StateTime, body.State.GetCurrent(0)!.TrackTime, 3);
    }

    [Theory]
    // Camera half-heights: the figure small, middling and large on screen.
    [InlineData(40f)]
    [InlineData(4f)]
    [InlineData(0.3f)]
    public void Round_parts_are_drawn_as_finely_as_their_size_on_screen_needs(float orthographicSize)
    {
        var f = new Core.EngineFixture();
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.OrthographicSize = orthographicSize;
        const float radius = 0.5f;
        var data = new SkeletonData("disc");
        data.AddBone("root", null);
        data.AddSlot("disc", "root", "disc");
        // The initializer runs before Circle is called, so Segments is already 64 when the disc is
        // added.
        data.SetDefaultAttachment("disc", "disc", new ShapeAttachment("disc") { Segments = 64 }.Circle(Vector2.Zero, radius, Color.White)
            .Polygon(Color.Black, new Vector2(0f, 0f), new Vector2(0.1f, 0f), new Vector2(0f, 0.1f)));
        var o = new SceneObject("fig");
        o.AddComponent<AnimatedSkeleton>().Initialize(data);
        o.AddComponent<SkeletonRenderer>();
        f.Frames(1);

        var list = RenderSystem.DrawList;
        // A fan over n points has n - 2 triangles. With all 64 points that is 186 vertices plus 3
        // for the polygon, and (189 - 3) / 3 + 2 gives 64 again.
        var tris = list.Commands.ToArray().Single(c => c.Kind == DrawKind.Triangles);
        // The circle's fan, then the triangle, which is never thinned.
        int circlePoints = (tris.Count - 3) / 3 + 2;
        float radiusPixels = radius * list.WorldView.PixelsPerUnit;
        // Every chord within half a pixel of the curve, and no more than twice the points that needs.
        float chordError = radiusPixels * (1f - MathF.Cos(MathF.PI / circlePoints));
        // A chord strays from its circle by r * (1 - cos(pi / n)). At a radius of 50 pixels, 16
        // points are 0.96 px off and 32 only 0.24. A large disc may miss the limit once its 64
        // points are used up.
        Assert.True(chordError <= 0.5f || circlePoints == 64, $"{circlePoints} points: chords {chordError} px off");
        int needed = Shapes.CircleSegments(radiusPixels, ShapeAttachment.MinSegments, 1024);
        Assert.True(circlePoints < 2 * needed || circlePoints == ShapeAttachment.MinSegments, $"{circlePoints} points where {needed} will do");
        var v = list.Vertices.Slice(tris.Start, tris.Count);
        // Leaves out the polygon's 3 vertices. Measuring from the world origin works because the
        // figure is not moved, and a fan with a centre vertex would fail here.
        for (int i = 0; i < v.Length - 3; i++) Assert.Equal(radius, v[i].Length(), 3);
    }
}
