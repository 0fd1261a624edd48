/*
 * Builds a still picture of a level on top of the real ship scene. LevelPreview.Show loads the
 * scene, sets the exit shutters, and adds an overlay object and a camera to it. PreviewArt
 * converts the level data to plain drawing arrays once, in its constructor, and its Draw only
 * reads them. PreviewConeArt draws the cones held by that same PreviewArt on a separate sorting
 * layer, so the art has to be constructed first. PreviewFraming refits the camera after each
 * update.
 */
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Engine;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level.Art;

namespace QuietDeck.Level;

/// <summary>
/// A designer's look at a level without playing it: the ship with its debug markers, the level's
/// crew as discs with their facing and sight cones, patrol routes, obstacles, lasers and the player start.
/// </summary>
public static class LevelPreview
{
    /// <summary>
    /// Loads the ship and lays level <paramref name="levelNumber"/> (index + 1) over it. With no
    /// <paramref name="zoom"/> the camera frames the whole ship; otherwise it is centred on the player
    /// start with that half-height. Returns false (logged) when there is no such level.
    /// </summary>
    public static bool Show(int levelNumber, float? zoom = null)
    {
        // Numbers shown to the designer start at 1 and wave indices at 0, so level 1 looks up
        // index 0.
        var level = LevelInfo.GetLevelOfWave(levelNumber - 1);
        if (level == null)
        {
            Log.Error($"Level {levelNumber} cannot be previewed");
            return false;
        }
        if (!SceneManager.HasBuilder(ShipSceneBuilder.SceneName)) ShipSceneBuilder.Register();
        var scene = SceneManager.LoadScene(ShipSceneBuilder.SceneName);
        // Read straight after LoadScene, so this relies on the load having built the ship by the
        // time it returns.
        var ship = ShipScene.Current!;
        ship.ShowDebugMarkers = true;
        ApplyExits(ship, level);

        var overlay = new SceneObject("LevelPreview", null, scene);
        var art = new PreviewArt(ship.Ship, level) { SortingLayer = SortingLayers.Characters };
        overlay.AddComponent(art);
        // Cones lie under the walls, as the real ones do.
        overlay.AddComponent(new PreviewConeArt(art) { SortingLayer = SortingLayers.Vision });

        var camObj = new SceneObject("PreviewCamera", null, scene) { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = DeckPalette.Void;
        var framing = camObj.AddComponent<PreviewFraming>();
        framing.Bounds = ship.Bounds;
        framing.Zoom = zoom;
        framing.Focus = new Vector2(level.StartPoint.X, level.StartPoint.Y);
        // Needs the camera and the three properties above in place; it frames the view at once
        // instead of waiting for the first LateUpdate.
        framing.Apply();
        Log.Info($"Previewing level {levelNumber} (level ID {level.LevelID}, {level.Agents.Count} crew)");
        return true;
    }

    static void ApplyExits(ShipScene ship, LevelInfo level)
    {
        foreach (var data in level.Interactables)
        {
            // The level's records cover other kinds of interactable too. An ID with no room exit,
            // or an exit without a shutter, is passed over.
            var obj = ship.Find(ShipPieceKind.RoomExit, data.ID);
            var shutter = obj?.Transform.Find("Shutter")?.SceneObject.GetComponent<ShutterArt>();
            if (shutter != null) shutter.Enabled = data.isClosed;
        }
    }
}

/// <summary>Keeps the preview camera framing the ship (or the player start) for the window's shape.</summary>
public sealed class PreviewFraming : Component
{
    public Rect Bounds { get; set; }
    public float? Zoom { get; set; }
    public Vector2 Focus { get; set; }

    /// <summary>
    /// Repeated each frame because the camera's aspect changes when the window is resized.
    /// </summary>
    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        var cam = GetComponent<Camera>();
        if (cam == null) return;
        // A given zoom is used directly as the half-height, centred on Focus, and Bounds plays no
        // part.
        if (Zoom is float z)
        {
            cam.OrthographicSize = z;
            Transform.Position = Focus;
            return;
        }
        const float margin = 1.04f;
        // The lower limit keeps the division below finite when the aspect is zero.
        float aspect = MathF.Max(cam.Aspect, 0.1f);
        // Takes the larger of the half-height and the half-width converted to height, so both
        // dimensions fit. Bounds of 60 by 20 at aspect 1.5 give max(10, 20) = 20, and the margin
        // makes it 20.8.
        cam.OrthographicSize = MathF.Max(Bounds.Height * 0.5f, Bounds.Width * 0.5f / aspect) * margin;
        Transform.Position = Bounds.Center;
    }
}

/// <summary>Draws what a level adds to the ship, from its data alone.</summary>
public sealed class PreviewArt : Renderer
{
    const int ConeSegments = 18;
    const float BodyRadius = 0.4f;

    readonly (Vector2 Position, Vector2 Facing, Color Suit, float Fov, float Range, bool Watches, bool Black, Vector2[] Route)[] m_Crew;
    readonly (Vector2 A, Vector2 B)[] m_VentLinks;
    readonly (Vector2 Center, Vector2 Size)[] m_Obstacles;
    readonly (Vector2 A, Vector2 B)[] m_Lasers;
    readonly Vector2 m_Start;
    /// <summary>
    /// Fan outlines in world space, apex first, already cut at the walls; PreviewConeArt reads
    /// them.
    /// </summary>
    internal readonly (Vector2[] Fan, Color Color)[] Cones;

    public PreviewArt(ShipMap ship, LevelInfo level)
    {
        m_Start = new Vector2(level.StartPoint.X, level.StartPoint.Y);
        m_Crew = level.Agents.Select(a =>
        {
            var info = a.info;
            // A colour number outside the palette would overrun the array, so such an agent is
            // drawn white.
            var suit = (int)info.TargetColor >= 0 && (int)info.TargetColor < CrewPalette.Suits.Length
                ? CrewPalette.Suits[(int)info.TargetColor].Color : Color.White;
            var look = new Vector2(a.lookDirection.X, a.lookDirection.Y);
            // A look direction shorter than about 0.001 has no usable angle and would divide by
            // almost zero when normalised, so the agent faces right.
            look = look.LengthSquared() > 1e-6f ? Vector2.Normalize(look) : Vector2.UnitX;
            var route = (a.PatrolPoints ?? []).Select(p => new Vector2(p.X, p.Y)).ToArray();
            return (new Vector2(a.startPosition.X, a.startPosition.Y), look, suit, info.VisionFov, info.VisionSize,
                info.WatchesForForbiddenActions, info.IsBlackAgent, route);
        }).ToArray();
        // Agents that do not watch, or whose range is zero, get no cone.
        Cones = m_Crew.Where(c => c.Watches && c.Range > 0f).Select(c => (ConeFan(c.Position, c.Facing, c.Fov, c.Range, ship.Walls),
            c.Black ? DeckPalette.Alarm : DeckPalette.Sight)).ToArray();
        var links = new List<(Vector2, Vector2)>();
        foreach (var v in ship.Interactables.Where(i => i.m_Type == ShipObjectKind.Vent))
            foreach (int id in v.m_Connections)
                if (id > v.m_ID && ship.FindInteractable(id) is { } to) links.Add((v.Position2, to.Position2));
        m_VentLinks = links.ToArray();
        m_Obstacles = level.Obstacles.Select(o => (new Vector2(o.center.X, o.center.Y), new Vector2(o.size.X, o.size.Y))).ToArray();
        m_Lasers = level.LaserDevices.Select(l =>
        {
            var a = new Vector2(l.position.X, l.position.Y);
            // The target location is relative to the device: a laser at (2, 3) with offset (0, 4)
            // ends at (2, 7).
            return (a, a + new Vector2(l.localTargetDeviceLocation.X, l.localTargetDeviceLocation.Y));
        }).ToArray();
    }

    public override void Draw(DrawList list)
    {
        // Later calls paint over earlier ones, so the order runs from vent links up to the player
        // start, and within each figure from the dark rim to the details.
        var ventLine = DeckPalette.Teal.WithAlpha(0.28f);
        foreach (var (a, b) in m_VentLinks) Dashed(list, a, b, 0.08f, ventLine);

        foreach (var (c, s) in m_Obstacles)
        {
            list.AddRoundedRect(c, s + new Vector2(0.16f), 0.14f, DeckPalette.Ink);
            list.AddRoundedRect(c, s, 0.1f, Color.FromHex("#6B5A45"));
            list.AddRectOutline(c, s - new Vector2(0.22f), 0.06f, Color.FromHex("#8A7557"));
        }

        foreach (var (a, b) in m_Lasers)
        {
            list.SetBlend(BlendMode.Additive);
            list.AddLine(a, b, 0.28f, DeckPalette.Alarm.WithAlpha(0.35f));
            // The blend mode stays in force until changed, so it must return to alpha before the
            // core line and everything drawn after it.
            list.SetBlend(BlendMode.Alpha);
            list.AddLine(a, b, 0.06f, Color.FromHex("#FFD6D7"));
            list.AddCircle(a, 0.22f, DeckPalette.Ink);
            list.AddCircle(a, 0.16f, DeckPalette.Alarm);
            list.AddCircle(b, 0.22f, DeckPalette.Ink);
            list.AddCircle(b, 0.16f, DeckPalette.Alarm);
        }

        foreach (var c in m_Crew)
        {
            if (c.Route.Length > 1)
            {
                var routeColor = c.Suit.WithAlpha(0.45f);
                for (int i = 0; i < c.Route.Length; i++)
                {
                    // The modulo closes the route into a loop: with three points the segments are
                    // 0 to 1, 1 to 2 and 2 to 0.
                    Dashed(list, c.Route[i], c.Route[(i + 1) % c.Route.Length], 0.06f, routeColor);
                    list.AddCircle(c.Route[i], 0.12f, routeColor);
                }
            }
            list.AddCircle(c.Position, BodyRadius + 0.07f, DeckPalette.Ink);
            list.AddCircle(c.Position, BodyRadius, c.Suit);
            // The pointer runs from 0.12 to 0.68 units from the centre, so it sticks out past the
            // body and shows the facing.
            list.AddLine(c.Position + c.Facing * (BodyRadius * 0.3f), c.Position + c.Facing * (BodyRadius + 0.28f), 0.1f, DeckPalette.Ink);
            list.AddCircle(c.Position + c.Facing * (BodyRadius * 0.55f), 0.14f, c.Black ? CrewPalette.AgentVisor : CrewPalette.Visor);
        }

        list.AddRing(m_Start, 0.62f, 0.72f, DeckPalette.Teal.WithAlpha(0.7f));
        list.AddCircle(m_Start, BodyRadius + 0.07f, DeckPalette.Ink);
        list.AddCircle(m_Start, BodyRadius, DeckPalette.Teal);
        list.AddCircle(m_Start + new Vector2(0.14f, 0.1f), 0.14f, CrewPalette.VisorGlint);
    }

    /// <summary>The sight fan from the apex, each ray cut where it first meets a wall.</summary>
    static Vector2[] ConeFan(Vector2 apex, Vector2 facing, float fov, float range, IReadOnlyList<Rect> walls)
    {
        // Holds the apex plus one end point for each of the 19 rays that bound the 18 segments.
        var fan = new Vector2[ConeSegments + 2];
        fan[0] = apex;
        // The field of view comes in degrees and is halved and turned into radians: 90 degrees
        // gives about 0.785 to either side of the facing.
        float f = MathF.Atan2(facing.Y, facing.X), half = fov * 0.5f * MathF.PI / 180f;
        for (int i = 0; i <= ConeSegments; i++)
        {
            // Sweeps evenly from f - half at i = 0, through the facing at i = 9, to f + half at i
            // = 18.
            float a = f - half + 2f * half * i / ConeSegments;
            var end = apex + new Vector2(MathF.Cos(a), MathF.Sin(a)) * range;
            float t = 1f;
            // The nearest wall wins through the smallest fraction; 1 keeps the full range, and an
            // apex inside a wall gives 0, which shrinks the ray to nothing.
            foreach (var w in walls) t = MathF.Min(t, EntryFraction(w, apex, end));
            fan[i + 1] = apex + (end - apex) * t;
        }
        return fan;
    }

    /// <summary>
    /// Clips the segment from a to b against the four sides and returns the fraction at which it
    /// enters, or 1 for a miss or a mere touch. From (0, 0) to (10, 0), a wall spanning X 4 to 6
    /// and Y -1 to 1 narrows the interval to 0.4 to 0.6, so the result is 0.4.
    /// </summary>
    static float EntryFraction(Rect r, Vector2 a, Vector2 b)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        if (!Slab(-d.X, a.X - r.MinX, ref t0, ref t1) || !Slab(d.X, r.MaxX - a.X, ref t0, ref t1) ||
            !Slab(-d.Y, a.Y - r.MinY, ref t0, ref t1) || !Slab(d.Y, r.MaxY - a.Y, ref t0, ref t1) || t0 >= t1) return 1f;
        return t0;
    }

    static bool Slab(float p, float q, ref float t0, ref float t1)
    {
        // Keeps the part of the interval where p * t <= q. A zero p means the segment runs
        // parallel to this side, so there is nothing to divide by and the start point alone
        // decides. A negative p is an entry and raises t0; a positive p is an exit and lowers t1.
        if (p == 0f) return q > 0f;
        float r = q / p;
        if (p < 0f) { if (r > t1) return false; if (r > t0) t0 = r; }
        else { if (r < t0) return false; if (r < t1) t1 = r; }
        return true;
    }

    static void Dashed(DrawList list, Vector2 a, Vector2 b, float width, Color color)
    {
        float length = Vector2.Distance(a, b);
        // Also guards the division below against a zero length.
        if (length < 1e-3f) return;
        var dir = (b - a) / length;
        const float dash = 0.35f, gap = 0.25f;
        // Dashes start every 0.6 units and the last is cut at the end point: a length of 0.8 gives
        // 0 to 0.35 and 0.6 to 0.8.
        for (float t = 0f; t < length; t += dash + gap)
            list.AddLine(a + dir * t, a + dir * MathF.Min(t + dash, length), width, color);
    }
}

/// <summary>The preview's sight cones, on the vision layer.</summary>
public sealed class PreviewConeArt : Renderer
{
    readonly PreviewArt m_Source;

    /// <summary>
    /// Keeps a reference to the art, not a copy of its cones, so both renderers show the same crew
    /// data.
    /// </summary>
    public PreviewConeArt(PreviewArt source) => m_Source = source;

    public override void Draw(DrawList list)
    {
        foreach (var (fan, color) in m_Source.Cones)
        {
            list.AddConvexPolygon(fan, color.WithAlpha(0.16f));
            Shapes.Polyline(list, fan, true, 0.05f, color.WithAlpha(0.6f), true);
        }
    }
}
