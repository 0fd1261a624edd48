/*
 * Tests a vision cone in its two roles: the rule that decides whether a point is seen, and the
 * mesh that shows the cone on screen. Cone builds one at the origin, Wall adds box colliders, and
 * At turns a distance and an angle into a point. The rule is asked through IsInRange, while the
 * mesh is rebuilt by ReDrawMesh or by running a frame. Walls matter to both roles, but the stored
 * full-radius outline has to survive being clipped. Colliders must reach the physics world, by
 * SyncTransforms or a frame, before a query can be expected to find them.
 */
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Tests.Characters;

[Collection(GameCollection.Name)]
public sealed class ConeVisionTests : IDisposable
{
    readonly GameHarness m_Game = new(boot: false);

    public void Dispose() => m_Game.Dispose();

    ConeVision Cone(float radius, float fov, int steps = 10)
    {
        var eye = new SceneObject("Eye");
        var cone = eye.AddComponent<ConeVision>();
        // The step count is set before the size and angle, and a frame then runs, so tests receive
        // a cone whose mesh matches all three settings.
        cone.StepCount = steps;
        cone.UpdateSize(radius);
        cone.UpdateFov(fov);
        m_Game.Frames(1);
        return cone;
    }

    /// <summary>
    /// Creates the collider without syncing physics, so the caller has to do that before asking the
    /// cone.
    /// </summary>
    static void Wall(Vector2 center, Vector2 size, int layer)
    {
        var wall = new SceneObject("Wall") { Layer = layer };
        wall.Transform.Position = center;
        wall.AddComponent<BoxCollider2D>().Size = size;
    }

    static Vector3 At(float distance, float degrees)
    {
        // Angles run counter-clockwise from +X: At(3, 44) is about (2.16, 2.08, 0).
        var (s, c) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector3(c * distance, s * distance, 0f);
    }

    [Theory]
    [InlineData(4.999f, 0f, true)]
    [InlineData(5f, 0f, false)]
    [InlineData(3f, 44f, true)]
    [InlineData(3f, 45f, false)]
    [InlineData(3f, -44f, true)]
    [InlineData(3f, -45f, false)]
    [InlineData(3f, 180f, false)]
    public void Bounds_are_strict(float distance, float degrees, bool seen)
    {
        // With a 90 degree opening the limit is 45 degrees to each side. Both that angle and the
        // radius of 5 are themselves outside.
        var cone = Cone(5f, 90f);
        Assert.Equal(Vector3.UnitX, cone.LookDirection);
        Assert.Equal(seen, cone.IsInRange(At(distance, degrees)));
    }

    [Fact]
    public void Only_collision_walls_between_eye_and_point_hide_it()
    {
        var cone = Cone(5f, 90f);
        var point = new Vector3(3f, 0f, 0f);

        // The point is at x = 3. This wall covers 3.9 to 4.1 and the next one 1.4 to 1.6, so one
        // has the right layer and the other the right place, but neither has both.
        Wall(new Vector2(4f, 0f), new Vector2(0.2f, 2f), LayerIDs.COLLISION_LAYER);      // behind the point
        Wall(new Vector2(1.5f, 0f), new Vector2(0.2f, 2f), LayerIDs.WORLD_OBJECT_LAYER); // between, not a wall
        Physics2D.SyncTransforms();
        Assert.True(cone.IsInRange(point));

        Wall(new Vector2(2f, 0f), new Vector2(0.2f, 2f), LayerIDs.COLLISION_LAYER);      // between
        Physics2D.SyncTransforms();
        Assert.False(cone.IsInRange(point));
    }

    /// <summary>
    /// Looking along -X could be written as 180 or -180 degrees; the first row fixes it at -180.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, -180f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(0f, -1f, -90f)]
    [InlineData(1f, 0f, 0f)]
    public void Turning_points_the_cone_about_z(float x, float y, float expected)
    {
        var cone = Cone(5f, 90f);
        var d = new Vector3(x, y, 0f);
        cone.DirectionUpdated(d);
        Assert.Equal(expected, cone.MeshFilter!.Transform.LocalRotation, 3);
        Assert.Equal(d, cone.LookDirection);
        // the test follows the new direction
        Assert.True(cone.IsInRange(d * 2f));
        Assert.False(cone.IsInRange(-d * 2f));
    }

    [Fact]
    public void A_point_dead_ahead_is_seen_whichever_way_the_cone_looks()
    {
        var cone = Cone(5f, 90f);
        // Trigonometric results are rounded, so a heading's length may differ slightly from 1, and
        // an angle test sensitive to that can fail at a few headings only. Misses are collected so
        // that the message lists every one.
        var missed = new List<int>();
        for (int degrees = 0; degrees < 360; degrees++)
        {
            var d = At(1f, degrees);
            cone.DirectionUpdated(d);
            if (!cone.IsInRange(d * 3f)) missed.Add(degrees);
        }
        Assert.True(missed.Count == 0, "unseen straight ahead at " + string.Join(", ", missed) + " degrees");
    }

    [Fact]
    public void Mesh_has_step_count_triangles_and_one_spare()
    {
        var cone = Cone(5f, 90f, steps: 10);

        // Ten steps need eleven rim points plus the apex at index 0, hence 12 vertices. Ten
        // triangles and the spare make 11 times 3, or 33 indices; the spare repeats the apex and
        // so covers no area.
        Assert.Equal(12, cone.m_MeshVertices.Count);
        Assert.Equal(12, cone.m_VertexPositions.Length);
        Assert.Equal(Vector3.Zero, cone.m_VertexPositions[0]);
        Assert.Equal(33, cone.m_TriangleIndices.Length);
        Assert.Equal([0, 0, 0], cone.m_TriangleIndices[30..33]);
        Assert.Equal([2, 1, 0], cone.m_TriangleIndices[0..3]);

        // the drawn rim runs exactly from -fov/2 to +fov/2 at full radius
        var first = cone.m_VertexPositions[1];
        var last = cone.m_VertexPositions[11];
        Assert.Equal(-45f, MathF.Atan2(first.Y, first.X) * 180f / MathF.PI, 3);
        Assert.Equal(45f, MathF.Atan2(last.Y, last.X) * 180f / MathF.PI, 3);
        Assert.Equal(5f, last.Length(), 4);

        var mesh = cone.MeshFilter!.Mesh;
        Assert.Equal(12, mesh.VertexCount);
        Assert.Equal(33, mesh.IndexCount);
        Assert.Equal(SortingLayers.Vision, cone.MeshFilter.SortingLayer);
    }

    [Fact]
    public void Redrawing_and_testing_do_not_allocate()
    {
        var cone = Cone(5f, 90f, steps: 24);
        // Both calls run once before counting starts, so that one-time allocations on first use
        // stay out of the measurement.
        cone.ReDrawMesh();
        cone.IsInRange(new Vector3(2f, 0f, 0f));
        // The counter covers the current thread only, so work on other threads cannot disturb it.
        // Anything added to the loop must itself be free of allocations.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            cone.DirectionUpdated(new Vector3(0f, 1f, 0f));
            cone.ReDrawMesh();
            cone.IsInRange(new Vector3(0f, 2f, 0f));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Watching_and_harmless_cones_differ_beyond_colour()
    {
        var cone = Cone(5f, 90f);
        // Taken before the switch, because the rim's material is read again afterwards to compare
        // the dashed line with the solid one.
        var harmless = cone.Rim!.Material;
        Assert.Equal(FillPattern.None, cone.MeshFilter!.Material!.Pattern);
        Assert.NotNull(harmless!.MainTexture); // dashed rim

        cone.SetVisionMaterial(VisionMaterials.Get(VisionMaterials.NEUTRAL));
        Assert.NotEqual(FillPattern.None, cone.MeshFilter.Material!.Pattern);
        Assert.Null(cone.Rim.Material!.MainTexture); // solid rim

        cone.Hide();
        Assert.False(cone.MeshFilter.Enabled);
        Assert.False(cone.Rim.Enabled);
    }

    /// <summary>
    /// A wall across half of a cone, 2 units ahead: the drawn rays that meet it stop at its face, the others
    /// keep the full radius; the mesh follows the cone when it turns, and the catch rule is untouched.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void The_drawn_cone_stops_at_walls_and_the_catch_rule_is_unchanged(float look)
    {
        var cone = Cone(4f, 90f, steps: 24);
        // Builds the mesh while nothing is in the way, so the clipped result below has to come
        // from a later redraw.
        cone.ReDrawMesh();
        // a wall 2 units ahead, covering the left half of the cone (as seen looking along the direction)
        var dir = At(1f, look);
        var side = At(1f, look + 90f);
        var d2 = new Vector2(dir.X, dir.Y);
        var s2 = new Vector2(side.X, side.Y);
        var wall = new SceneObject("Wall") { Layer = LayerIDs.COLLISION_LAYER };
        // Measured along the look direction the box covers 2.0 to 2.5, and sideways 0 to 4. The
        // outermost ray, at 45 degrees, meets it after about 2.83 units, short of the radius of 4,
        // so every ray on that side is cut.
        wall.Transform.Position = d2 * 2.25f + s2 * 2f;
        wall.Transform.Rotation = look;
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 4f);
        cone.DirectionUpdated(dir);
        m_Game.Frames(1);

        var verts = cone.MeshFilter!.Mesh.Vertices;
        int blocked = 0, open = 0;
        // Starts at 1 to skip the apex. Vertices are in the cone's local space, so the same
        // numbers hold for every look direction.
        for (int i = 1; i < verts.Length; i++)
        {
            var v = verts[i];
            float theta = MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;
            // the left half (positive local angles beyond a small margin) meets the wall's near face at x = 2
            if (theta > 3f) { Assert.InRange(v.X, 1.98f, 2.02f); blocked++; }
            else if (theta < -3f) { Assert.Equal(4f, v.Length(), 3); open++; }
        }
        // Guards against a loop that checked nothing, as it would with an empty mesh.
        Assert.True(blocked > 5 && open > 5, $"{blocked} blocked, {open} open");
        // behind the wall is unseen by the rule, in front of it seen, as before
        Assert.False(cone.IsInRange((d2 * 3f + s2 * 1f).ToVector3()));
        Assert.True(cone.IsInRange((d2 * 1.5f + s2 * 1f).ToVector3()));
        Assert.True(cone.IsInRange((d2 * 3f - s2 * 1f).ToVector3()));
        // the full-radius rim the mesh was built from is kept
        Assert.Equal(4f, new Vector2(cone.m_VertexPositions[1].X, cone.m_VertexPositions[1].Y).Length(), 3);
    }
}
