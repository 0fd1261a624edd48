using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Navigation;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level.Art;

namespace QuietDeck.Level;

/// <summary>
/// Builds the level scene "FirstMap" from the ship data: floors, walls with their colliders, the
/// navigation world, and one named object per placed thing, each with its static art.
/// Behaviour is added afterwards by <see cref="ShipScene.ObjectDecorators"/>.
/// </summary>
public static class ShipSceneBuilder
{
    public const string SceneName = SceneData.LevelSceneName;
    /// <summary>Walls are drawn in groups of about this size, so the groups off screen are culled.</summary>
    const float WallChunk = 10f;
    /// <summary>How far out a vent arrow stands from its vent, toward the vent it leads to.</summary>
    public const float VentPathDistance = 1.7f;

    /// <summary>Pieces (walls, placements, decorated objects) built in one step of a background load.</summary>
    const int PiecesPerStep = 24;
    /// <summary>Wall-art groups built in one step: each makes four passes over its walls.</summary>
    const int WallGroupsPerStep = 2;

    /// <summary>The ship of the level data, which the scene is built from unless a test gives another.</summary>
    static ShipMap ShippedShip() => LevelInfo.cache.Ship;

    /// <summary>Registers the scene; <paramref name="ship"/> defaults to the ship of the level data.</summary>
    public static void Register(Func<ShipMap>? ship = null)
    {
        var source = ship ?? ShippedShip;
        SceneManager.RegisterSteppedBuilder(SceneName, scene => BuildSteps(scene, source()));
    }

    /// <summary>
    /// Starts working out what the first build of the shipped ship needs on a worker. Called once the menu
    /// takes input: during the start-up the worker would only take a core from it.
    /// </summary>
    public static void PrepareAhead()
    {
        if (SceneManager.HasBuilder(SceneName)) ShipPreparation.Start(ShippedShip);
    }

    /// <summary>Fills <paramref name="scene"/> (the active scene while it runs) with the ship.</summary>
    public static ShipScene Build(Scene scene, ShipMap ship)
    {
        foreach (var _ in BuildSteps(scene, ship)) { }
        return scene.Roots[0].GetComponent<ShipScene>()!;
    }

    /// <summary>
    /// The ship built a few pieces at a step, so a background load spreads it over frames; the order of
    /// everything made is the same as built at once.
    /// </summary>
    public static IEnumerable<int> BuildSteps(Scene scene, ShipMap ship)
    {
        var root = new SceneObject(SceneName, null, scene);
        var prepared = ShipPreparation.Take(ship);
        var nav = prepared.NavWorld;
        var shipScene = new ShipScene { Ship = ship, NavWorld = nav, Bounds = BoundsOf(ship) };
        root.AddComponent(shipScene);

        var placed = new List<ShipPlacement>();
        var art = new SceneObject("DeckArt", root.Transform);
        art.AddComponent(new StarfieldArt { SortingLayer = SortingLayers.Floor, SortingOrder = DeckOrder.Stars });

        foreach (var step in PlaceSections(ship, root.Transform, shipScene, placed)) yield return step;
        foreach (var step in PlaceWalls(ship, prepared.Walls, root.Transform, art.Transform, shipScene, placed)) yield return step;
        foreach (var step in PlaceInteractables(ship, root.Transform, shipScene, placed)) yield return step;
        PlaceObstacleSlots(ship, root.Transform, shipScene, placed);
        PlaceAmbience(ship, root.Transform, shipScene, placed);
        yield return 0;

        int n = 0;
        foreach (var p in placed)
        {
            ShipScene.ObjectDecorators.Run(p);
            if (++n % PiecesPerStep == 0) yield return n;
        }
    }

    public static NavWorld BuildNavWorld(ShipMap ship)
    {
        var b = new NavWorldBuilder();
        foreach (var f in ship.Floors) b.AddWalkableRect(new Vector2(f.MinX, f.MinY), new Vector2(f.MaxX, f.MaxY));
        foreach (var w in ship.Walls) b.AddBlockedRect(new Vector2(w.MinX, w.MinY), new Vector2(w.MaxX, w.MaxY));
        return b.Build();
    }

    public static Rect BoundsOf(ShipMap ship)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in ship.Floors.Concat(ship.Walls))
        {
            x0 = MathF.Min(x0, r.MinX); y0 = MathF.Min(y0, r.MinY);
            x1 = MathF.Max(x1, r.MaxX); y1 = MathF.Max(y1, r.MaxY);
        }
        return x0 > x1 ? default : new Rect(x0, y0, x1, y1);
    }

    static ShipPlacement Place(Transform parent, ShipScene scene, List<ShipPlacement> placed, ShipPieceKind kind, int id,
        Vector2 position, Vector2 size, object data)
    {
        var obj = new SceneObject(ShipPlacement.ObjectName(kind, id), parent);
        obj.Transform.Position = position;
        var p = obj.AddComponent<ShipPlacement>();
        p.Kind = kind; p.ID = id; p.Size = size; p.Data = data;
        scene.Register(p);
        placed.Add(p);
        return p;
    }

    static IEnumerable<int> PlaceSections(ShipMap ship, Transform root, ShipScene scene, List<ShipPlacement> placed)
    {
        int n = 0;
        foreach (var section in ship.Sections)
        {
            if (++n % PiecesPerStep == 0) yield return n;
            var rects = section.Rects.ToArray();
            var bounds = Union(rects);
            var p = Place(root, scene, placed, ShipPieceKind.Section, section.m_ID, bounds.Center,
                new Vector2(bounds.Width, bounds.Height), section);
            p.SceneObject.Layer = LayerIDs.WALKABLE_LAYER;
            var tex = DeckTextures.Floor(DeckPalette.ForSection(section));
            for (int i = 0; i < rects.Length; i++)
            {
                var r = rects[i];
                var piece = new SceneObject("Floor_" + i, p.Transform);
                piece.Transform.Position = r.Center;
                piece.AddComponent(new FloorArt
                {
                    Texture = tex, Area = r, SortingLayer = SortingLayers.Floor, SortingOrder = DeckOrder.Floor,
                    CullRadius = HalfDiagonal(r), StaticGroup = DeckOrder.FloorGroup,
                });
            }
        }
    }

    static IEnumerable<int> PlaceWalls(ShipMap ship, WallGeometry geometry, Transform root, Transform art, ShipScene scene, List<ShipPlacement> placed)
    {
        var walls = new SceneObject("Walls", root);
        for (int i = 0; i < ship.Walls.Count; i++)
        {
            if ((i + 1) % PiecesPerStep == 0) yield return i;
            var w = ship.Walls[i];
            var p = Place(walls.Transform, scene, placed, ShipPieceKind.Wall, i, w.Center, new Vector2(w.Width, w.Height), w);
            p.SceneObject.Layer = LayerIDs.COLLISION_LAYER;
            p.SceneObject.AddComponent<BoxCollider2D>().Size = new Vector2(w.Width, w.Height);
        }

        // The art groups walls by the chunk their centre falls in; each group draws in four passes.
        var groups = new Dictionary<(int, int), List<int>>();
        for (int i = 0; i < ship.Walls.Count; i++)
        {
            var c = ship.Walls[i].Center;
            var key = ((int)MathF.Floor(c.X / WallChunk), (int)MathF.Floor(c.Y / WallChunk));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new();
            list.Add(i);
        }
        int g = 0;
        foreach (var (key, indices) in groups)
        {
            if (++g % WallGroupsPerStep == 0) yield return g;
            var rects = indices.Select(i => ship.Walls[i]).ToArray();
            var caps = indices.Select(i => geometry.Caps[i]).ToArray();
            var edges = indices.SelectMany(i => geometry.Edges[i]).ToArray();
            var bounds = Union(rects).Inflate(0.5f);
            var group = new SceneObject($"WallArt_{key.Item1}_{key.Item2}", art);
            group.Transform.Position = bounds.Center;
            float cull = HalfDiagonal(bounds);
            group.AddComponent(new WallArt { Pass = WallPass.Shadow, Edges = edges, SortingLayer = SortingLayers.Floor, SortingOrder = DeckOrder.WallShadow, CullRadius = cull, StaticGroup = DeckOrder.FloorGroup });
            group.AddComponent(new WallArt { Pass = WallPass.Outline, Walls = rects, SortingLayer = SortingLayers.FloorObjects, SortingOrder = DeckOrder.WallOutline, CullRadius = cull, StaticGroup = DeckOrder.WallGroup });
            group.AddComponent(new WallArt { Pass = WallPass.Body, Walls = rects, SortingLayer = SortingLayers.FloorObjects, SortingOrder = DeckOrder.WallBody, CullRadius = cull, StaticGroup = DeckOrder.WallGroup });
            group.AddComponent(new WallArt { Pass = WallPass.Cap, Caps = caps, Edges = edges, SortingLayer = SortingLayers.FloorObjects, SortingOrder = DeckOrder.WallCap, CullRadius = cull, StaticGroup = DeckOrder.WallGroup });
        }
    }

    static IEnumerable<int> PlaceInteractables(ShipMap ship, Transform root, ShipScene scene, List<ShipPlacement> placed)
    {
        var parent = new SceneObject("Interactables", root).Transform;
        int n = 0;
        foreach (var it in ship.Interactables)
        {
            if (++n % PiecesPerStep == 0) yield return n;
            var kind = ShipPlacement.KindOf(it.m_Type);
            var size = new Vector2(it.m_Size.X, it.m_Size.Y);
            var p = Place(parent, scene, placed, kind, it.m_ID, it.Position2, size, it);
            p.SceneObject.Layer = LayerIDs.INTERACTABLE_OBJECT_LAYER;
            var obj = p.SceneObject;
            switch (kind)
            {
                case ShipPieceKind.Door:
                    Child(obj, "Threshold", new ThresholdArt { Size = Across(size, 0.9f), SortingLayer = SortingLayers.Floor, SortingOrder = DeckOrder.FloorMarks, StaticGroup = DeckOrder.FloorGroup });
                    Child(obj, "Leaf", new DoorArt { Size = size, SortingLayer = SortingLayers.FloorObjects, SortingOrder = DeckOrder.DoorLeaves });
                    break;
                case ShipPieceKind.RoomExit:
                    Child(obj, "Threshold", new ThresholdArt { Size = size, SortingLayer = SortingLayers.Floor, SortingOrder = DeckOrder.FloorMarks, StaticGroup = DeckOrder.FloorGroup });
                    var shutter = Child(obj, "Shutter", new ShutterArt { Size = size, SortingLayer = SortingLayers.FloorObjects, SortingOrder = DeckOrder.DoorLeaves });
                    // Open until the level says otherwise; the exit code switches it with the passage.
                    shutter.Enabled = false;
                    if (it.m_Passage is { } passage) Blocker(obj, "Passage_" + it.m_ID, passage);
                    if (it.m_VisionBlocker is { } blocker) Blocker(obj, "VisionBlocker_" + it.m_ID, blocker);
                    break;
                case ShipPieceKind.Vent:
                    Child(obj, "Hatch", new VentArt { Size = size, SortingLayer = SortingLayers.Floor, SortingOrder = DeckOrder.FloorHatches });
                    foreach (int target in it.m_Connections)
                    {
                        var to = ship.FindInteractable(target);
                        if (to == null) continue;
                        var dir = to.Position2 - it.Position2;
                        if (dir.LengthSquared() < 1e-6f) continue;
                        dir = Vector2.Normalize(dir);
                        var arrow = new SceneObject($"VentPath_{it.m_ID}_{target}", obj.Transform);
                        arrow.Transform.Position = it.Position2 + dir * VentPathDistance;
                        // The arrow's up axis points at the vent it leads to.
                        arrow.Transform.Rotation = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI - 90f;
                        arrow.AddComponent(new VentArrowArt { SortingLayer = SortingLayers.WorldUI, CullRadius = 0.6f }).Enabled = false;
                    }
                    break;
                case ShipPieceKind.Console:
                    Child(obj, "Art", new ConsoleArt { Size = size, SortingLayer = SortingLayers.FloorObjects, SortingOrder = DeckOrder.Machines });
                    break;
                case ShipPieceKind.Reactor:
                    Child(obj, "Art", new ReactorArt { Radius = MathF.Max(size.X, size.Y) * 0.55f, SortingLayer = SortingLayers.FloorObjects, SortingOrder = DeckOrder.Machines });
                    break;
                case ShipPieceKind.Map:
                    var (rooms, isRoom) = MiniMap(ship, size - new Vector2(0.34f));
                    Child(obj, "Art", new WallMapArt { Size = size, MiniRooms = rooms, MiniIsRoom = isRoom, SortingLayer = SortingLayers.FloorObjects, SortingOrder = DeckOrder.Machines });
                    break;
                case ShipPieceKind.Meteorite:
                    scene.RegisterDebugMarker(Child(obj, "Marker", new DebugMarkerArt { Kind = DebugMarkerKind.Meteorite, Size = size, SortingLayer = SortingLayers.Floor, SortingOrder = DeckOrder.DebugMarkers }));
                    break;
                case ShipPieceKind.Disk:
                    scene.RegisterDebugMarker(Child(obj, "Marker", new DebugMarkerArt { Kind = DebugMarkerKind.Disk, Size = size, SortingLayer = SortingLayers.Floor, SortingOrder = DeckOrder.DebugMarkers }));
                    break;
                case ShipPieceKind.Obstacle:
                    // A slot marker for the debug view; the blockage and its posts come with its behaviour,
                    // since only the levels that list it show it.
                    scene.RegisterDebugMarker(Child(obj, "Marker", new DebugMarkerArt { Kind = DebugMarkerKind.ObstacleSlot, Size = size, SortingLayer = SortingLayers.Floor, SortingOrder = DeckOrder.DebugMarkers }));
                    break;
            }
        }
    }

    static void PlaceObstacleSlots(ShipMap ship, Transform root, ShipScene scene, List<ShipPlacement> placed)
    {
        var parent = new SceneObject("ObstacleSlots", root).Transform;
        for (int i = 0; i < ship.ObstacleSlots.Count; i++)
        {
            var slot = ship.ObstacleSlots[i];
            var size = new Vector2(slot.size.X, slot.size.Y);
            var p = Place(parent, scene, placed, ShipPieceKind.ObstacleSlot, i, new Vector2(slot.center.X, slot.center.Y), size, slot);
            scene.RegisterDebugMarker(Child(p.SceneObject, "Marker", new DebugMarkerArt { Kind = DebugMarkerKind.ObstacleSlot, Size = size, SortingLayer = SortingLayers.Floor, SortingOrder = DeckOrder.DebugMarkers }));
        }
    }

    static void PlaceAmbience(ShipMap ship, Transform root, ShipScene scene, List<ShipPlacement> placed)
    {
        var parent = new SceneObject("Ambience", root).Transform;
        for (int i = 0; i < ship.AmbienceEmitters.Count; i++)
        {
            var e = ship.AmbienceEmitters[i];
            var p = Place(parent, scene, placed, ShipPieceKind.AmbienceEmitter, i, new Vector2(e.m_Position.X, e.m_Position.Y),
                new Vector2(e.m_Radius * 2f), e);
            scene.RegisterDebugMarker(Child(p.SceneObject, "Marker", new DebugMarkerArt { Kind = DebugMarkerKind.Ambience, Radius = e.m_Radius, SortingLayer = SortingLayers.Floor, SortingOrder = DeckOrder.DebugMarkers }));
            AddAmbiencePlayer(p.SceneObject, e);
        }
    }

    /// <summary>Share of an emitter's radius inside which its loop is at full volume.</summary>
    public const float AmbienceFullVolumeShare = 0.25f;

    /// <summary>
    /// The emitter's loop, heard while the player is inside its radius: full near the source, fading with
    /// the squared distance to silence at the edge (about −2 dB at half the radius, −7 dB at three quarters).
    /// </summary>
    static void AddAmbiencePlayer(SceneObject obj, AmbienceEmitter e)
    {
        // The data was checked when it was read; a clip name that does not parse here plays nothing.
        if (!AudioClipNames.TryParse(e.m_Clip, out var clip)) return;
        var trigger = obj.AddComponent<CircleCollider2D>();
        trigger.IsTrigger = true;
        trigger.Radius = e.m_Radius;
        var player = obj.AddComponent<LoopingAmbiancePlayer>();
        player.ClipName = clip;
        player.EmitterVolume = e.m_Volume;
        float full = e.m_Radius * AmbienceFullVolumeShare;
        player.MaxVolumeAtDistance = full * full;
        player.MinVolumeAtDistance = e.m_Radius * e.m_Radius;
    }

    /// <summary>An art child at the parent's position; culled by the footprint it draws.</summary>
    static T Child<T>(SceneObject parent, string name, T renderer) where T : Renderer
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.Transform.LocalPosition = Vector2.Zero;
        if (renderer.CullRadius <= 0f) renderer.CullRadius = CullOf(renderer);
        obj.AddComponent(renderer);
        return renderer;
    }

    static float CullOf(Renderer r) => r switch
    {
        DebugMarkerArt { Kind: DebugMarkerKind.Ambience } m => m.Radius + 0.2f,
        ReactorArt reactor => reactor.Radius * 2.2f,
        DoorArt d => d.Size.Length() * 0.5f + 0.3f,
        ThresholdArt t => t.Size.Length() * 0.5f + 0.2f,
        ShutterArt s => s.Size.Length() * 0.5f + 0.2f,
        WallMapArt m => m.Size.Length() * 0.5f + 0.2f,
        ConsoleArt c => c.Size.Length() + 0.2f,
        _ => 2f,
    };

    /// <summary>A sensing area of a room exit: where its passage and sight blocker go.</summary>
    static void Blocker(SceneObject exit, string name, Rect area)
    {
        var obj = new SceneObject(name, exit.Transform);
        obj.Transform.Position = area.Center;
        var p = obj.AddComponent<ShipPlacement>();
        p.Kind = ShipPieceKind.RoomExit;
        p.ID = exit.GetComponent<ShipPlacement>()!.ID;
        p.Size = new Vector2(area.Width, area.Height);
        p.Data = area;
    }

    /// <summary>A door's footprint widened across its passage, for the floor marking under it.</summary>
    static Vector2 Across(Vector2 size, float depth) => size.Y >= size.X ? new Vector2(MathF.Max(size.X, depth), size.Y) : new Vector2(size.X, MathF.Max(size.Y, depth));

    static (Rect[] Rooms, bool[] IsRoom) MiniMap(ShipMap ship, Vector2 screen)
    {
        var bounds = BoundsOf(ship);
        float scale = MathF.Min(screen.X / bounds.Width, screen.Y / bounds.Height);
        var c = bounds.Center;
        var rooms = new List<Rect>();
        var isRoom = new List<bool>();
        foreach (var s in ship.Sections)
            foreach (var r in s.Rects)
            {
                rooms.Add(new Rect((r.MinX - c.X) * scale, (r.MinY - c.Y) * scale, (r.MaxX - c.X) * scale, (r.MaxY - c.Y) * scale));
                isRoom.Add(s.IsRoom);
            }
        return (rooms.ToArray(), isRoom.ToArray());
    }

    static Rect Union(IEnumerable<Rect> rects)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in rects)
        {
            x0 = MathF.Min(x0, r.MinX); y0 = MathF.Min(y0, r.MinY);
            x1 = MathF.Max(x1, r.MaxX); y1 = MathF.Max(y1, r.MaxY);
        }
        return new Rect(x0, y0, x1, y1);
    }

    static float HalfDiagonal(Rect r) => MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) * 0.5f;
}
