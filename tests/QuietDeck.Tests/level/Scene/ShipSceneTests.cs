/*
 * Loads the ship scene from the shipped level data and compares the built objects with the ShipMap
 * they come from: colliders, navigation, placements, child objects, decorators, debug markers and
 * drawing. The constructor makes a harness without booting the game and publishes the database
 * through LevelInfo.cache; LoadFirstMap then registers the builder and runs frames until the scene
 * is ready. What a test needs during the build, such as a decorator, has to be added before
 * LoadFirstMap. Dispose clears the static cache before the harness goes.
 */
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine.Navigation;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;
using QuietDeck.Level.Art;
using QuietDeck.Tests.level;
using EngineWorld = QuietDeck.Engine.Scenes.World;

namespace QuietDeck.Tests.level.Scene;

[Collection(GameCollection.Name)]
public sealed class ShipSceneTests : IClassFixture<ShippedLevelData>, IDisposable
{
    readonly LevelDatabase m_Db;
    readonly GameHarness m_Game;

    public ShipSceneTests(ShippedLevelData data)
    {
        m_Db = data.Database;
        m_Game = new GameHarness(boot: false);
        // The cache is static and outlives this instance, so it is set anew for each test and set
        // back to null in Dispose.
        LevelInfo.cache = m_Db;
    }

    public void Dispose()
    {
        LevelInfo.cache = null!;
        m_Game.Dispose();
    }

    ShipMap Ship => m_Db.Ship;

    /// <summary>Loads the scene the way the scene controller does: asynchronously, a few pieces a frame.</summary>
    ShipScene LoadFirstMap()
    {
        // Registration has to come before the load, because the scene is requested by name only.
        // The map is passed as a function, so it is read when the builder calls it.
        ShipSceneBuilder.Register(() => Ship);
        var op = SceneManager.LoadSceneAsync("FirstMap");
        // The load is spread over frames and needs the harness to step them; the limit of 120
        // turns a stalled load into a failure with a message.
        Assert.True(m_Game.RunUntil(() => op.IsDone, 120), "FirstMap never loaded");
        Assert.NotNull(op.Scene);
        return Assert.IsType<ShipScene>(ShipScene.Current);
    }

    [Fact]
    public void Every_wall_gets_one_static_box_collider_on_the_collision_layer()
    {
        var ship = LoadFirstMap();
        var colliders = EngineWorld.FindAll<BoxCollider2D>().Where(c => c.SceneObject.Name.StartsWith("Wall_")).ToList();
        Assert.Equal(Ship.Walls.Count, colliders.Count);
        for (int i = 0; i < Ship.Walls.Count; i++)
        {
            var w = Ship.Walls[i];
            var obj = ship.Find(ShipPieceKind.Wall, i)!;
            // Matching on the scene object, not on list position, proves that this wall owns
            // exactly one box, whatever order FindAll returns.
            var box = Assert.Single(colliders, c => c.SceneObject == obj);
            Assert.Equal(LayerIDs.COLLISION_LAYER, obj.Layer);
            Assert.False(box.IsTrigger);
            // A collider without an attached rigidbody is static, so nothing can push the wall.
            Assert.Null(box.AttachedRigidbody);
            Assert.Equal(new Vector2(w.Width, w.Height), box.Size);
            Assert.Equal(w.Center, obj.Transform.Position);
        }
    }

    [Fact]
    public void Rays_are_stopped_by_every_wall_and_pass_through_open_floor()
    {
        LoadFirstMap();
        foreach (var w in Ship.Walls)
        {
            // Across the wall's thin side, from just outside it, in both directions.
            bool horizontal = w.Width >= w.Height;
            var c = w.Center;
            var dir = horizontal ? Vector2.UnitY : Vector2.UnitX;
            // The ray starts 0.6 units outside the wall's long face. A wall 0.5 thick gives a
            // reach of 0.25 + 0.6 = 0.85 from its centre, so the face is met at a distance of 0.6.
            float reach = (horizontal ? w.Height : w.Width) * 0.5f + 0.6f;
            foreach (float sign in new[] { 1f, -1f })
            {
                var from = c - dir * sign * reach;
                Assert.True(Physics2D.Linecast(from, c + dir * sign * reach, Layers.COLLISION_LAYER, out var hit), $"ray across wall {w} was not blocked");
                Assert.Equal(LayerIDs.COLLISION_LAYER, hit.SceneObject.Layer);
                // The bound is one-sided because an adjoining wall may stop the ray sooner; a
                // longer distance would mean that the ray got past the near face.
                Assert.True(hit.Distance <= 0.6f + 1e-3f, $"ray across wall {w} stopped at {hit.Distance}");
            }
        }
        // The cafeteria and the lower hall are open floor along these lines.
        Assert.False(Physics2D.Linecast(new Vector2(-8, -1.5f), new Vector2(6, -1.5f), Layers.COLLISION_LAYER, out _));
        Assert.False(Physics2D.Linecast(new Vector2(-24, -6.5f), new Vector2(20, -6.5f), Layers.COLLISION_LAYER, out _));
        // Walls only answer to the collision layer.
        Assert.False(Physics2D.Linecast(new Vector2(-8, 2.5f), new Vector2(-8, 12f), Layers.PLAYER_LAYER, out _));
    }

    [Fact]
    public void The_nav_world_is_current_while_loaded_holds_every_player_start_and_is_cut_by_walls()
    {
        var ship = LoadFirstMap();
        var nav = NavWorld.Current;
        Assert.NotNull(nav);
        Assert.Same(ship.NavWorld, nav);
        // OfType also drops null entries from the special target list, so the loop can read
        // StartPoint from each element.
        var starts = m_Db.Levels.Values.Concat(m_Db.SpecialTargetLevelInfos.OfType<LevelInfo>()).ToList();
        // An empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(starts);
        foreach (var level in starts)
            Assert.True(nav!.IsOnMesh(new Vector2(level.StartPoint.X, level.StartPoint.Y)), $"{level} starts off the mesh at {level.StartPoint}");
        foreach (var w in Ship.Walls) Assert.False(nav!.IsOnMesh(w.Center), $"wall {w} is walkable");
        // Straight through the cafeteria's top wall into the bridge shaft is blocked; along the hall it is not.
        Assert.True(nav!.Raycast(new Vector2(-5, 6), new Vector2(-5, 11), out _));
        Assert.False(nav.Raycast(new Vector2(-20, -6.5f), new Vector2(16, -6.5f), out _));

        // The scene and the navigation world are reached through static Current properties, so
        // unloading has to clear both, or later code would go on using a deck that is gone.
        SceneManager.UnloadScene(ship.SceneObject.Scene);
        Assert.Null(NavWorld.Current);
        Assert.Null(ShipScene.Current);
    }

    [Fact]
    public void Every_ship_object_is_a_named_scene_object_at_its_place()
    {
        var ship = LoadFirstMap();
        var expected = new List<(string Name, ShipPieceKind Kind, int Id, Vector2 At)>();
        // Sections get a default position here only to fill the tuple; the position check further
        // down skips them.
        foreach (var s in Ship.Sections) expected.Add(("Section_" + s.m_ID, ShipPieceKind.Section, s.m_ID, default));
        foreach (var it in Ship.Interactables)
            expected.Add(($"{it.m_Type}_{it.m_ID}", ShipPlacement.KindOf(it.m_Type), it.m_ID, it.Position2));
        for (int i = 0; i < Ship.ObstacleSlots.Count; i++)
            expected.Add(("ObstacleSlot_" + i, ShipPieceKind.ObstacleSlot, i, new Vector2(Ship.ObstacleSlots[i].center.X, Ship.ObstacleSlots[i].center.Y)));
        for (int i = 0; i < Ship.AmbienceEmitters.Count; i++)
            expected.Add(("AmbienceEmitter_" + i, ShipPieceKind.AmbienceEmitter, i, new Vector2(Ship.AmbienceEmitters[i].m_Position.X, Ship.AmbienceEmitters[i].m_Position.Y)));

        foreach (var (name, kind, id, at) in expected)
        {
            var obj = SceneObject.Find(name);
            Assert.True(obj != null, $"no object named {name}");
            // The lookup by name and the lookup by kind and ID must lead to the same object, so a
            // duplicate name or a wrong index entry shows up here.
            Assert.Same(obj, ship.Find(kind, id));
            var placement = obj!.GetComponent<ShipPlacement>()!;
            Assert.Equal((kind, id), (placement.Kind, placement.ID));
            if (kind != ShipPieceKind.Section) Assert.Equal(at, obj.Transform.Position);
        }
        foreach (var it in Ship.Interactables)
        {
            Assert.Same(it, ship.PlacementOf(it.m_ID)!.Interactable);
            Assert.Equal(new Vector2(it.m_Size.X, it.m_Size.Y), ship.PlacementOf(it.m_ID)!.Size);
        }
        Assert.Equal(Ship.Interactables.Count(i => i.m_Type == ShipObjectKind.Vent), ship.All(ShipPieceKind.Vent).Count);
    }

    [Fact]
    public void Room_exits_carry_their_passage_and_sight_blocker_and_vents_their_arrows()
    {
        var ship = LoadFirstMap();
        foreach (var exit in Ship.Interactables.Where(i => i.m_Type == ShipObjectKind.RoomExit))
        {
            var obj = ship.FindInteractable(exit.m_ID)!;
            // Both rectangles are read through Value, so an exit that lacks either one in the data
            // fails the test. The children carry the exit's own ID in their names.
            foreach (var (name, rect) in new[] { ("Passage_", exit.m_Passage), ("VisionBlocker_", exit.m_VisionBlocker) })
            {
                var child = obj.Transform.Find(name + exit.m_ID);
                Assert.True(child != null, $"exit {exit.m_ID} lacks {name}");
                Assert.Equal(rect!.Value.Center, child!.Position);
                Assert.Equal(new Vector2(rect.Value.Width, rect.Value.Height), child.SceneObject.GetComponent<ShipPlacement>()!.Size);
            }
        }
        foreach (var vent in Ship.Interactables.Where(i => i.m_Type == ShipObjectKind.Vent))
        {
            var obj = ship.FindInteractable(vent.m_ID)!;
            foreach (int target in vent.m_Connections)
            {
                var arrow = obj.Transform.Find($"VentPath_{vent.m_ID}_{target}");
                Assert.True(arrow != null, $"vent {vent.m_ID} has no arrow to {target}");
                var toward = Vector2.Normalize(Ship.FindInteractable(target)!.Position2 - vent.Position2);
                Assert.Equal(ShipSceneBuilder.VentPathDistance, Vector2.Distance(vent.Position2, arrow!.Position), 3);
                // Both vectors have length 1, so the dot product is the cosine of the angle
                // between them; 0.999 allows about 2.6 degrees.
                Assert.True(Vector2.Dot(arrow.Up, toward) > 0.999f, $"arrow {vent.m_ID}->{target} points {arrow.Up}, not {toward}");
                // The drawn arrow reads one way only: its farthest point lies toward the target,
                // well beyond every other point (an even triangle would point three ways at once).
                var art = arrow.SceneObject.GetComponent<VentArrowArt>()!;
                var list = new DrawList();
                art.Draw(list);
                var drawn = list.Vertices.ToArray();
                // The tip is the vertex farthest along the direction to the target, measured from
                // the arrow's own position.
                var tip = drawn.MaxBy(p => Vector2.Dot(p - arrow.Position, toward));
                Assert.True(Vector2.Dot(Vector2.Normalize(tip - arrow.Position), toward) > 0.99f, $"arrow {vent.m_ID}->{target} is drawn pointing elsewhere");
                float reach = Vector2.Distance(tip, arrow.Position);
                // Vertices within 0.05 of the tip count as the tip itself; the rest must stay
                // under 90% of its distance. In an even triangle the three corners lie equally far
                // from the centre, a ratio of 1, so it fails.
                foreach (var p in drawn.Where(p => Vector2.Distance(p, tip) > 0.05f))
                    Assert.True(Vector2.Distance(p, arrow.Position) < reach * 0.9f, $"arrow {vent.m_ID}->{target} has a second tip");
                Assert.False(arrow.SceneObject.GetComponent<VentArrowArt>()!.Enabled);
            }
        }
    }

    [Fact]
    public void Decorators_see_every_object_of_their_kind_after_all_are_placed()
    {
        var seen = new List<(string Name, int Id, bool TargetsPlaced)>();
        // Add returns the delegate that Remove needs later, so it is kept. The lambda looks up the
        // vent's targets while the build is running, which succeeds only if decorators wait until
        // the vents are placed.
        var hook = ShipScene.ObjectDecorators.Add<ShipInteractable>(ShipPieceKind.Vent, (obj, vent) =>
            seen.Add((obj.Name, vent.m_ID, vent.m_Connections.All(id => ShipScene.Current!.FindInteractable(id) != null))));
        void Throws(SceneObject o, object d) => throw new InvalidOperationException("broken decorator");
        ShipScene.ObjectDecorators.Add(ShipPieceKind.Console, Throws);
        try
        {
            var ship = LoadFirstMap();
            var vents = Ship.Interactables.Where(i => i.m_Type == ShipObjectKind.Vent).ToList();
            // Sequence equality checks three things at once: one call per vent, in the order of
            // the map data, with the connected vents already present.
            Assert.Equal(vents.Select(v => ($"Vent_{v.m_ID}", v.m_ID, true)), seen);
            // A failing decorator is logged and does not stop the build.
            Assert.NotNull(ship.Find(ShipPieceKind.Reactor, 13));
            Assert.Contains(m_Game.Log.Lines, l => l.Message.Contains("broken decorator"));
        }
        finally
        {
            // The decorator registry is static, so both entries must go even when an assertion
            // fails; otherwise the throwing one would run in later scene loads.
            ShipScene.ObjectDecorators.Remove(ShipPieceKind.Vent, hook);
            ShipScene.ObjectDecorators.Remove(ShipPieceKind.Console, Throws);
        }
    }

    [Fact]
    public void Debug_markers_show_only_in_the_debug_view()
    {
        var ship = LoadFirstMap();
        var markers = EngineWorld.FindAll<DebugMarkerArt>(includeInactive: true);
        // Markers belong to the pieces counted here: meteorites, disks and obstacles among the
        // interactables, plus the obstacle slots and ambience emitters.
        int expected = Ship.Interactables.Count(i => i.m_Type is ShipObjectKind.Meteorite or ShipObjectKind.Disk or ShipObjectKind.Obstacle)
                       + Ship.ObstacleSlots.Count + Ship.AmbienceEmitters.Count;
        Assert.Equal(expected, markers.Count);
        Assert.All(markers, m => Assert.False(m.Enabled));
        ship.ShowDebugMarkers = true;
        Assert.All(markers, m => Assert.True(m.Enabled));
    }

    [Fact]
    public void Drawing_the_deck_is_culled_and_allocation_free()
    {
        LoadFirstMap();
        var renderers = EngineWorld.FindAll<Renderer>();
        // A radius of zero counts as never culled, so a new renderer has to set one; only the
        // starfield is exempt.
        Assert.All(renderers.Where(r => r is not StarfieldArt), r => Assert.True(r.CullRadius > 0f, $"{r} is never culled"));
        var list = new DrawList { WorldView = new CameraView { Center = Vector2.Zero, OrthographicSize = 7.5f, ScreenWidth = 540, ScreenHeight = 960 } };
        void DrawAll() { list.Clear(); foreach (var r in renderers) r.Draw(list); }
        // This first pass is left out of the measurement, so buffers that grow to their working
        // size do not count as allocations per frame.
        DrawAll();
        // The counter covers the current thread only, so work on other threads cannot disturb the
        // result. Two passes are measured, and a single allocated byte fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        DrawAll();
        DrawAll();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
