/*
 * Tests what a frame leaves in the static RenderSystem.DrawList: which commands, in what order,
 * and with what vertices, colours and texture coordinates. A test starts from a fixture with a
 * camera, creates renderers, runs one or more frames and reads the list back. The list reflects
 * the latest frame, so a change to a renderer shows only after another Frames call. The last test
 * measures the memory allocated by the frames themselves.
 */
using System.Numerics;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Tests.Core;

namespace QuietDeck.Engine.Tests.Rendering;

/// <summary>
/// The draw list and the scene world are shared static state, so these tests must not run in
/// parallel with others that use them; the common collection sees to that.
/// </summary>
[Collection("World")]
public class RenderOrderTests
{
    static EngineFixture WithCamera()
    {
        var f = new EngineFixture();
        new SceneObject("Camera").AddComponent<Camera>().OrthographicSize = 10;
        return f;
    }

    /// <summary>
    /// The name doubles as the id, so it must parse as an integer. Ids from 1 to 99 keep the red
    /// channel between 0 and 1: "7" is stored as 0.07.
    /// </summary>
    static SpriteRenderer Sprite(string name, int layer, int order, Vector2 at = default)
    {
        var s = new SceneObject(name, at).AddComponent<SpriteRenderer>();
        s.SortingLayer = layer; s.SortingOrder = order;
        // The red channel carries an id the test reads back from the draw list.
        s.Color = new Color(int.Parse(name) / 100f, 0, 0);
        return s;
    }

    [Fact]
    public void World_draws_by_layer_then_order_then_creation_and_canvases_last()
    {
        var f = WithCamera();
        // Created deliberately out of order; expected draw order is by id.
        Sprite("5", SortingLayers.Characters, 0);
        Sprite("1", SortingLayers.Floor, -3);
        Sprite("4", SortingLayers.FloorObjects, 2);
        Sprite("2", SortingLayers.Floor, 7);
        Sprite("6", SortingLayers.Characters, 0);   // same layer and order as 5: creation decides
        // The layer is compared before the order: -100 here still draws after order 2 on
        // FloorObjects.
        Sprite("3", SortingLayers.Vision, -100);
        Sprite("8", SortingLayers.WorldUI, 0);
        Sprite("7", SortingLayers.Overhead, 0);
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<QuietDeck.Engine.UI.Canvas>();
        var img = new SceneObject("Img", canvasObj.Transform);
        img.AddComponent<QuietDeck.Engine.UI.UIRect>();
        img.AddComponent<QuietDeck.Engine.UI.UIImage>().Color = new Color(0.99f, 0, 0);

        f.Frames(1);

        var cmds = RenderSystem.DrawList.Commands.ToArray();
        // Dividing by 100 and multiplying back in floats may not land on a whole number, so the id
        // is rounded rather than truncated.
        var ids = cmds.Select(c => (int)MathF.Round(c.Color.R * 100)).ToArray();
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 99], ids);
        Assert.All(cmds[..^1], c => Assert.Equal(DrawSpace.World, c.Space));
        Assert.Equal(DrawSpace.Screen, cmds[^1].Space);
    }

    [Fact]
    public void Disabled_and_far_culled_renderers_emit_nothing()
    {
        var f = WithCamera();
        Sprite("1", 0, 0).Enabled = false;
        var far = Sprite("2", 0, 0, new Vector2(500, 0));
        far.CullRadius = 1;
        var near = Sprite("3", 0, 0, new Vector2(2, 0));
        // Same radius as the far sprite, so position alone decides which of the two is culled.
        near.CullRadius = 1;
        f.Frames(1);
        var ids = RenderSystem.DrawList.Commands.ToArray().Select(c => (int)MathF.Round(c.Color.R * 100));
        Assert.Equal([3], ids);
    }

    [Fact]
    public void Static_group_is_one_command_where_it_sorts_and_holds_every_member_even_off_screen()
    {
        var f = WithCamera();
        Sprite("1", SortingLayers.Floor, 0);
        var floorA = Sprite("2", SortingLayers.Floor, 5);
        var floorB = Sprite("3", SortingLayers.Floor, 6, new Vector2(500, 0));
        floorB.CullRadius = 1;   // far off screen: a member is drawn into the group all the same
        Sprite("4", SortingLayers.Characters, 0);
        // Both members sort between sprites 1 and 4, so the four sprites should give three
        // commands, with the group in the middle.
        floorA.StaticGroup = floorB.StaticGroup = 1;

        f.Frames(1);
        var frame = RenderSystem.DrawList;
        var cmds = frame.Commands.ToArray();
        Assert.Equal([DrawKind.Rect, DrawKind.StaticGroup, DrawKind.Rect], cmds.Select(c => c.Kind).ToArray());
        Assert.Equal(1, cmds[1].GroupId);
        // The version is the baseline for the checks below: it must stay equal while the members
        // are unchanged and differ after a rebuild.
        int version = cmds[1].GroupVersion;
        var group = frame.StaticGroups[1]!;
        Assert.Equal([2, 3], group.Commands.ToArray().Select(c => (int)MathF.Round(c.Color.R * 100)).ToArray());

        // Unchanged: not drawn again. A member switched off: the group is rebuilt without it.
        f.Frames(1);
        Assert.Equal(version, RenderSystem.DrawList.Commands[1].GroupVersion);
        floorB.Enabled = false;
        f.Frames(1);
        Assert.NotEqual(version, RenderSystem.DrawList.Commands[1].GroupVersion);
        // The variable still holds the list fetched after the first frame, so this also relies on
        // its groups being updated in place.
        Assert.Equal([2], frame.StaticGroups[1]!.Commands.ToArray().Select(c => (int)MathF.Round(c.Color.R * 100)).ToArray());

        // No member left: no command and no list.
        floorA.Enabled = false;
        f.Frames(1);
        Assert.DoesNotContain(RenderSystem.DrawList.Commands.ToArray(), c => c.Kind == DrawKind.StaticGroup);
        Assert.Null(frame.StaticGroups[1]);
    }

    [Fact]
    public void Cone_mesh_skips_its_spare_triangle_and_follows_the_transform()
    {
        var f = WithCamera();
        var owner = new SceneObject("Cone", new Vector2(1, 2));
        owner.Transform.Rotation = 90;
        var mr = owner.AddComponent<MeshRenderer>();
        mr.SortingLayer = SortingLayers.Vision;
        mr.Material = new Material { Color = new Color(1, 0, 0, 0.5f), Alpha = 0.5f };
        // 10 steps: apex + 11 rim points and room for one unused (0,0,0) triangle.
        const int steps = 10;
        var verts = new Vector2[steps + 2];
        // Filling the rim with one point leaves the triangles from k = 3 on without area. They
        // still count below, so a triangle is skipped for its (0,0,0) indices, not for being flat.
        for (int i = 1; i < verts.Length; i++) verts[i] = new Vector2(3, 0);
        verts[1] = new Vector2(3, 0); verts[2] = new Vector2(3, 1);
        // Room for 11 triangles, of which the loop fills 10; the last three indices keep their
        // default of 0.
        var tris = new int[(steps + 1) * 3];
        for (int k = 1; k <= steps; k++) { tris[(k - 1) * 3] = k + 1; tris[(k - 1) * 3 + 1] = k; tris[(k - 1) * 3 + 2] = 0; }
        mr.Mesh.SetVertices(verts);
        mr.Mesh.SetTriangles(tris);

        f.Frames(1);

        var list = RenderSystem.DrawList;
        var cmd = Assert.Single(list.Commands.ToArray());
        Assert.Equal(DrawKind.Triangles, cmd.Kind);
        // 30 vertices out of 33 indices: the spare triangle is left out.
        Assert.Equal(steps * 3, cmd.Count);
        // Commands index into common vertex arrays, so a command's own vertices are found through
        // its Start and Count.
        var v = list.Vertices.Slice(cmd.Start, cmd.Count);
        // First triangle is (2, 1, 0): local (3,1), (3,0), apex, turned 90 degrees about (1,2).
        AssertNear(new Vector2(0, 5), v[0]);
        AssertNear(new Vector2(1, 5), v[1]);
        AssertNear(new Vector2(1, 2), v[2]);
        // The colour's alpha and the material's Alpha multiply: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, list.VertexColors[cmd.Start].A, 3);
    }

    [Fact]
    public void Patterned_material_draws_textured_triangles_anchored_to_the_mesh()
    {
        var f = WithCamera();
        var a = new SceneObject("A", new Vector2(0, 0)).AddComponent<MeshRenderer>();
        var b = new SceneObject("B", new Vector2(5, 3)).AddComponent<MeshRenderer>();
        foreach (var mr in new[] { a, b })
        {
            mr.Material = new Material { Pattern = FillPattern.Stripes, PatternScale = 0.5f, PatternAngle = 0 };
            mr.Mesh.SetVertices([Vector2.Zero, new Vector2(1, 0), new Vector2(0, 1)]);
            mr.Mesh.SetTriangles([0, 1, 2]);
        }
        f.Frames(1);
        var list = RenderSystem.DrawList;
        var cmds = list.Commands.ToArray();
        Assert.All(cmds, c => Assert.Equal(DrawKind.TexturedTriangles, c.Kind));
        Assert.Equal(PatternTextures.Get(FillPattern.Stripes)!.Id, cmds[0].TextureId);
        // Same local shape, same stripes wherever it stands.
        Assert.Equal(list.UVs.Slice(cmds[0].Start, 3).ToArray(), list.UVs.Slice(cmds[1].Start, 3).ToArray());
        // Texture coordinates are the local position divided by PatternScale: the second vertex
        // (1,0) at scale 0.5 gives (2,0).
        AssertNear(new Vector2(2, 0), list.UVs[cmds[0].Start + 1]);
    }

    [Fact]
    public void Dashed_line_tiles_by_width_and_scrolls_with_the_offset()
    {
        var f = WithCamera();
        var tex = PatternTextures.Dashes("test-dashes", 0.5f, 32, 8); // aspect 4: one tile = 4 widths
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector2(0, 0), new Vector2(2, 0)]);
        line.Width = 0.25f; // tile length 1 unit, so the line holds 2 tiles
        line.Material = new Material { MainTexture = tex };

        // Looks the list up again on each call, so it reads the latest frame. Vertex 0 lies at the
        // start of the line and vertex 2 at its end.
        float U(int i) => RenderSystem.DrawList.UVs[RenderSystem.DrawList.Commands[0].Start + i].X;
        f.Frames(1);
        Assert.Equal(0f, U(0), 4);
        Assert.Equal(2f, U(2), 4);

        line.Material.TextureOffset = new Vector2(0.3f, 0);
        f.Frames(1);
        Assert.Equal(0.3f, U(0), 4);
        // The offset is added at both ends alike, so the dashes move by 0.3 of a tile without
        // stretching: the span is still 2.
        Assert.Equal(2.3f, U(2), 4);
    }

    [Fact]
    public void Sprite_flip_swaps_texture_source_edges()
    {
        var f = WithCamera();
        var tex = new Texture("t", 8, 4);
        var s = new SceneObject("S").AddComponent<SpriteRenderer>();
        s.Texture = tex; s.FlipX = true;
        f.Frames(1);
        var c = RenderSystem.DrawList.Commands[0];
        // Source edges are in texels of the 8 by 4 texture. The flip exchanges U0 and U1 and
        // leaves V as it was.
        Assert.Equal((8f, 0f, 0f, 4f), (c.U0, c.U1, c.V0, c.V1));
    }

    /// <summary>
    /// Puts shapes, a patterned mesh, a dashed line, rich text and a radial image in one scene, so
    /// an allocation in the frame path of one of them fails the test.
    /// </summary>
    [Fact]
    public void Steady_frames_do_not_allocate()
    {
        var f = WithCamera();
        for (int i = 0; i < 50; i++)
        {
            var s = new SceneObject($"s{i}", new Vector2(i % 10, i / 10)).AddComponent<ShapeRenderer>();
            s.Kind = (ShapeKind)(i % 3); s.OutlineWidth = 0.05f; s.Transform.Rotation = i * 7;
        }
        var mr = new SceneObject("cone").AddComponent<MeshRenderer>();
        mr.Material = new Material { Pattern = FillPattern.Hatch };
        mr.Mesh.SetVertices([Vector2.Zero, new Vector2(1, 0), new Vector2(0, 1)]);
        mr.Mesh.SetTriangles([0, 1, 2]);
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.Material = new Material { MainTexture = PatternTextures.Dashes("d") };
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<QuietDeck.Engine.UI.Canvas>();
        var t = new SceneObject("T", canvas.Transform);
        t.AddComponent<QuietDeck.Engine.UI.UIRect>().SizeDelta = new Vector2(600, 200);
        t.AddComponent<QuietDeck.Engine.UI.UIText>().Text = "<b>Hold</b> still, <color=#FF0000>nobody</color> moves";
        var img = new SceneObject("I", canvas.Transform);
        img.AddComponent<QuietDeck.Engine.UI.UIRect>();
        var im = img.AddComponent<QuietDeck.Engine.UI.UIImage>();
        im.FillMethod = QuietDeck.Engine.UI.FillMethod.Radial360; im.FillAmount = 0.6f;
        QuietDeck.Engine.UI.UIEventSystem.Install();

        // Warm past the JIT's tier-up, whose bookkeeping shows up as allocations early on.
        f.Frames(300);
        // The counter covers the current thread only, so work that a frame hands to another thread
        // would not be measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            // Writing into the existing vertex array changes the mesh each frame without the test
            // allocating anything; a call to SetVertices with a new array would spoil the count.
            mr.Mesh.Vertices[1] = new Vector2(1 + i * 0.01f, 0); // the cone rebuilds in place
            f.Loop.Frame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Turning points by sine and cosine leaves small float errors, so points within 0.001 units
    /// count as equal.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector2 actual)
        => Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
