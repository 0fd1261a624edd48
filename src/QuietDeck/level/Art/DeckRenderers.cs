using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.Rendering;

namespace QuietDeck.Level.Art;

/// <summary>Sorting orders of the deck inside the engine's layers.</summary>
public static class DeckOrder
{
    public const int Stars = -1000;
    public const int Floor = 0;
    public const int FloorMarks = 10;
    public const int WallShadow = 20;
    public const int FloorHatches = 30;
    public const int DebugMarkers = 40;
    public const int WallOutline = 0;
    public const int WallBody = 1;
    public const int WallCap = 2;
    public const int Machines = 10;
    public const int DoorLeaves = 20;

    // The parts of the deck that never change once built, as the engine's static groups: the
    // floor under the vision cones, the walls over them. Whatever else sorts inside a group's
    // range of orders draws above the whole group.
    public const int FloorGroup = 1;
    public const int WallGroup = 2;
}

/// <summary>A stretch of floor: one textured quad, tiled in world space so plates line up across sections.</summary>
public sealed class FloorArt : Renderer
{
    public Texture? Texture { get; set; }
    public Rect Area { get; set; }
    public Color Tint { get; set; } = Color.White;

    public override void Draw(DrawList list)
    {
        if (Texture == null) return;
        var a = Area;
        float k = DeckTextures.PixelsPerUnit;
        list.AddTexture(Texture, a.Center, new Vector2(a.Width, a.Height), Tint, 0f, a.MinX * k, -a.MaxY * k, a.MaxX * k, -a.MinY * k);
    }
}

/// <summary>
/// The star field behind the hull; it always covers the view and drifts slower than the deck.
/// Stars are small shapes in one triangle list, not a screen-sized texture: the hull hides most
/// of the view, and a full-screen blended layer is one of the dearest things to fill.
/// </summary>
public sealed class StarfieldArt : Renderer
{
    const float Parallax = 0.35f;
    /// <summary>The pattern repeats every this many units.</summary>
    const float TileUnits = 9f;
    /// <summary>Tiles a view may span in either direction: at 16 tiles a star is under a pixel on a 1080-pixel screen.</summary>
    internal const int MaxTilesAcross = 16;

    public Color Tint { get; set; } = new(0.75f, 0.85f, 1f, 0.55f);

    public override void Draw(DrawList list)
    {
        var view = list.WorldView;
        var half = view.HalfExtents;
        var c = view.Center;
        // A star at s in the pattern shows at s + c * Parallax.
        var shift = c * Parallax;
        float minX = c.X - half.X - shift.X, maxX = c.X + half.X - shift.X;
        float minY = c.Y - half.Y - shift.Y, maxY = c.Y + half.Y - shift.Y;
        // A view wider than this holds stars smaller than a pixel: nothing to draw, and no loop over its tiles.
        if (!((maxX - minX) / TileUnits <= MaxTilesAcross && (maxY - minY) / TileUnits <= MaxTilesAcross)) return;
        int tx0 = (int)MathF.Floor(minX / TileUnits), tx1 = (int)MathF.Floor(maxX / TileUnits);
        int ty0 = (int)MathF.Floor(minY / TileUnits), ty1 = (int)MathF.Floor(maxY / TileUnits);
        var stars = StarPattern.Stars;

        int vertices = 0;
        for (int ty = ty0; ty <= ty1; ty++)
        for (int tx = tx0; tx <= tx1; tx++)
            foreach (ref readonly var star in stars.AsSpan())
                if (Visible(star, tx, ty, minX, maxX, minY, maxY)) vertices += star.Big ? StarPattern.BigVertices : StarPattern.SmallVertices;
        if (vertices == 0) return;

        list.AddTriangles(vertices, out var v, out var col);
        int n = 0;
        for (int ty = ty0; ty <= ty1; ty++)
        for (int tx = tx0; tx <= tx1; tx++)
            foreach (ref readonly var star in stars.AsSpan())
            {
                if (!Visible(star, tx, ty, minX, maxX, minY, maxY)) continue;
                var at = new Vector2(tx * TileUnits, ty * TileUnits) + star.Position + shift;
                var color = Tint.WithAlpha(Tint.A * star.Brightness);
                n += StarPattern.Emit(v[n..], col[n..], at, star, color);
            }
    }

    static bool Visible(in StarPattern.Star star, int tx, int ty, float minX, float maxX, float minY, float maxY)
    {
        float x = tx * TileUnits + star.Position.X, y = ty * TileUnits + star.Position.Y;
        return x + star.Radius >= minX && x - star.Radius <= maxX && y + star.Radius >= minY && y - star.Radius <= maxY;
    }

    /// <summary>One tile of stars, made once: the same scatter every run.</summary>
    static class StarPattern
    {
        public readonly struct Star(Vector2 position, float radius, float brightness, bool big)
        {
            public readonly Vector2 Position = position;
            public readonly float Radius = radius;
            public readonly float Brightness = brightness;
            public readonly bool Big = big;
        }

        // A small star is a diamond, a big one an octagon.
        public const int SmallVertices = 6, BigVertices = 18;

        public static readonly Star[] Stars = Make();

        static Star[] Make()
        {
            const int count = 90;
            // The scatter was laid out on a 256-step grid per tile.
            const float step = TileUnits / 256f;
            var stars = new Star[count];
            uint seed = 7;
            for (int s = 0; s < count; s++)
            {
                seed = Hash(seed + (uint)s);
                int cx = (int)(seed % 256);
                seed = Hash(seed);
                int cy = (int)(seed % 256);
                seed = Hash(seed);
                float bright = 0.25f + (seed % 100) / 100f * 0.6f;
                bool big = s % 9 == 0;
                stars[s] = new Star(new Vector2(cx * step, TileUnits - cy * step), (big ? 1.6f : 0.9f) * step * 1.4f, bright, big);
            }
            return stars;
        }

        public static int Emit(Span<Vector2> v, Span<Color> col, Vector2 at, in Star star, Color color)
        {
            float r = star.Radius;
            if (!star.Big)
            {
                Vector2 n = at + new Vector2(0f, r), e = at + new Vector2(r, 0f), s = at - new Vector2(0f, r), w = at - new Vector2(r, 0f);
                v[0] = n; v[1] = e; v[2] = s;
                v[3] = n; v[4] = s; v[5] = w;
                col[..SmallVertices].Fill(color);
                return SmallVertices;
            }
            // Octagon as a fan from its first corner.
            Span<Vector2> p = stackalloc Vector2[8];
            for (int i = 0; i < 8; i++)
            {
                var (sin, cos) = MathF.SinCos(i * (MathF.PI / 4f) + MathF.PI / 8f);
                p[i] = at + new Vector2(cos * r, sin * r);
            }
            for (int i = 0; i < 6; i++)
            {
                v[i * 3] = p[0]; v[i * 3 + 1] = p[i + 1]; v[i * 3 + 2] = p[i + 2];
            }
            col[..BigVertices].Fill(color);
            return BigVertices;
        }

        static uint Hash(uint x)
        {
            x ^= x >> 16; x *= 0x7feb352d; x ^= x >> 15; x *= 0x846ca68b; x ^= x >> 16;
            return x;
        }
    }
}

public enum WallPass : byte { Shadow, Outline, Body, Cap }

/// <summary>
/// One pass over a group of nearby walls. The passes are separate renderers so every outline lies
/// under every body, which hides the joints between wall pieces.
/// </summary>
public sealed class WallArt : Renderer
{
    const float OutlineWidth = 0.08f;
    const float RimWidth = 0.05f;

    public WallPass Pass { get; set; }
    public Rect[] Walls { get; set; } = [];
    public Rect[] Caps { get; set; } = [];
    public WallGeometry.Edge[] Edges { get; set; } = [];

    public override void Draw(DrawList list)
    {
        switch (Pass)
        {
            case WallPass.Shadow:
                var soft = DeckPalette.Ink.WithAlpha(0.16f);
                var hard = DeckPalette.Ink.WithAlpha(0.22f);
                foreach (var e in Edges)
                {
                    Strip(list, e, 0f, 0.34f, soft);
                    Strip(list, e, 0f, 0.16f, hard);
                }
                break;
            case WallPass.Outline:
                foreach (var w in Walls)
                    list.AddRoundedRect(w.Center, new Vector2(w.Width, w.Height) + new Vector2(OutlineWidth * 2f), OutlineWidth, DeckPalette.Ink);
                break;
            case WallPass.Body:
                foreach (var w in Walls) list.AddRect(w.Center, new Vector2(w.Width, w.Height), DeckPalette.WallBody);
                break;
            case WallPass.Cap:
                foreach (var c in Caps)
                    if (c.Width > 0f && c.Height > 0f) list.AddRect(c.Center, new Vector2(c.Width, c.Height), DeckPalette.WallCap);
                foreach (var e in Edges) Strip(list, e, -0.035f - RimWidth, -0.035f, DeckPalette.WallTop);
                break;
        }
    }

    /// <summary>A band along an edge between two distances measured along its normal.</summary>
    static void Strip(DrawList list, in WallGeometry.Edge e, float from, float to, Color color)
    {
        var mid = (e.A + e.B) * 0.5f + e.Normal * ((from + to) * 0.5f);
        float along = Vector2.Distance(e.A, e.B), across = to - from;
        var size = MathF.Abs(e.Normal.X) > 0.5f ? new Vector2(across, along) : new Vector2(along, across);
        list.AddRect(mid, size, color);
    }
}

/// <summary>A floor vent: a raised grey-blue hatch with dark slats.</summary>
public sealed class VentArt : Renderer
{
    public Vector2 Size { get; set; } = Vector2.One;
    /// <summary>The hatch colour; the vent code tints it while the player is inside.</summary>
    public Color Tint { get; set; } = Color.White;

    public override void Draw(DrawList list)
    {
        var p = Transform.Position;
        var s = Size * 0.9f;
        list.AddRoundedRect(p, s + new Vector2(0.14f), 0.2f, DeckPalette.Ink);
        list.AddRoundedRect(p, s, 0.14f, DeckPalette.Vent * Tint);
        var inner = s - new Vector2(0.22f);
        list.AddRoundedRect(p, inner, 0.08f, DeckPalette.VentSlat);
        const int slats = 4;
        float gap = inner.Y / slats;
        for (int i = 0; i < slats; i++)
        {
            float y = p.Y - inner.Y * 0.5f + gap * (i + 0.5f);
            list.AddRect(new Vector2(p.X, y + gap * 0.18f), new Vector2(inner.X - 0.08f, gap * 0.34f), DeckPalette.Scale(DeckPalette.Vent, 0.78f) * Tint);
        }
        list.AddRect(new Vector2(p.X, p.Y + s.Y * 0.5f - 0.05f), new Vector2(s.X - 0.28f, 0.035f), DeckPalette.Scale(DeckPalette.Vent, 1.25f));
    }
}

/// <summary>A console: a housing in wall colour with a glowing screen.</summary>
public sealed class ConsoleArt : Renderer
{
    public Vector2 Size { get; set; } = new(1.2f, 1f);
    /// <summary>Amber when working; the sabotage code turns it red.</summary>
    public Color ScreenColor { get; set; } = DeckPalette.Amber;
    public Color OutlineColor { get; set; } = DeckPalette.Ink;

    public override void Draw(DrawList list)
    {
        var p = Transform.Position;
        var s = Size * 0.85f;
        list.SetBlend(BlendMode.Additive);
        list.AddCircle(p + new Vector2(0, 0.1f), s.X * 0.85f, ScreenColor.WithAlpha(0.07f));
        list.SetBlend(BlendMode.Alpha);
        list.AddRoundedRect(p, s + new Vector2(0.16f), 0.2f, OutlineColor);
        list.AddRoundedRect(p, s, 0.12f, DeckPalette.WallBody);
        list.AddRoundedRect(p + new Vector2(0, -s.Y * 0.18f), new Vector2(s.X - 0.16f, s.Y * 0.5f), 0.06f, DeckPalette.WallCap);
        var screen = new Vector2(s.X - 0.26f, s.Y * 0.36f);
        var sp = p + new Vector2(0, s.Y * 0.2f);
        list.AddRoundedRect(sp, screen + new Vector2(0.06f), 0.06f, DeckPalette.Ink);
        list.AddRoundedRect(sp, screen, 0.04f, ScreenColor);
        list.AddRect(sp + new Vector2(-screen.X * 0.18f, screen.Y * 0.15f), new Vector2(screen.X * 0.45f, 0.035f), DeckPalette.Scale(ScreenColor, 0.7f));
        list.AddRect(sp + new Vector2(-screen.X * 0.05f, -screen.Y * 0.15f), new Vector2(screen.X * 0.7f, 0.035f), DeckPalette.Scale(ScreenColor, 0.7f));
        for (int i = -1; i <= 1; i++)
            list.AddCircle(p + new Vector2(i * s.X * 0.22f, -s.Y * 0.2f), 0.055f, i == 0 ? DeckPalette.Teal : DeckPalette.Muted);
    }
}

/// <summary>The reactor: a ringed housing round a warm core that breathes.</summary>
public sealed class ReactorArt : Renderer
{
    public float Radius { get; set; } = 1.1f;
    public Color CoreColor { get; set; } = DeckPalette.Amber;
    float m_Pulse;

    protected override void Update() => m_Pulse = 0.5f + 0.5f * MathF.Sin(Time.Elapsed * 2.2f);

    public override void Draw(DrawList list)
    {
        var p = Transform.Position;
        float r = Radius;
        list.SetBlend(BlendMode.Additive);
        list.AddCircle(p, r * 2.1f, CoreColor.WithAlpha(0.05f + 0.03f * m_Pulse));
        list.AddCircle(p, r * 1.45f, CoreColor.WithAlpha(0.08f + 0.04f * m_Pulse));
        list.SetBlend(BlendMode.Alpha);
        list.AddCircle(p, r + 0.08f, DeckPalette.Ink);
        list.AddCircle(p, r, DeckPalette.WallBody);
        list.AddRing(p, r * 0.74f, r * 0.86f, DeckPalette.WallTop);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f + MathF.PI / 8f;
            list.AddCircle(p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r * 0.93f), 0.05f, DeckPalette.Ink);
        }
        list.AddCircle(p, r * 0.68f, DeckPalette.Ink);
        list.AddCircle(p, r * 0.6f, DeckPalette.Scale(CoreColor, 0.7f));
        list.AddCircle(p, r * (0.42f + 0.04f * m_Pulse), CoreColor);
        list.AddCircle(p + new Vector2(-r * 0.12f, r * 0.12f), r * 0.16f, Color.Lerp(CoreColor, Color.White, 0.6f));
    }
}

/// <summary>The wall map: a framed screen showing the ship's sections in miniature.</summary>
public sealed class WallMapArt : Renderer
{
    public Vector2 Size { get; set; } = new(1.5f, 1f);
    /// <summary>Sections in the screen's local units (centre-relative).</summary>
    public Rect[] MiniRooms { get; set; } = [];
    public bool[] MiniIsRoom { get; set; } = [];

    public override void Draw(DrawList list)
    {
        var p = Transform.Position;
        var s = Size;
        list.AddRoundedRect(p, s + new Vector2(0.16f), 0.14f, DeckPalette.Ink);
        list.AddRoundedRect(p, s, 0.1f, DeckPalette.PanelEdge);
        var screen = s - new Vector2(0.16f);
        list.AddRoundedRect(p, screen, 0.05f, Color.FromBytes(0x0C, 0x1C, 0x2A));
        for (int i = 0; i < MiniRooms.Length; i++)
        {
            var r = MiniRooms[i];
            var c = MiniIsRoom[i] ? DeckPalette.Teal.WithAlpha(0.75f) : DeckPalette.TealDark.WithAlpha(0.8f);
            list.AddRect(p + r.Center, new Vector2(r.Width, r.Height), c);
        }
        list.SetBlend(BlendMode.Additive);
        list.AddRoundedRect(p, screen, 0.05f, DeckPalette.Teal.WithAlpha(0.06f));
        list.SetBlend(BlendMode.Alpha);
    }
}

/// <summary>A sliding door: two leaves meeting in the middle of the passage.</summary>
public sealed class DoorArt : Renderer
{
    public Vector2 Size { get; set; } = new(0.5f, 3f);
    /// <summary>The door code tints the leaves (red while open).</summary>
    public Color Tint { get; set; } = Color.White;

    public override void Draw(DrawList list)
    {
        var p = Transform.Position;
        bool vertical = Size.Y >= Size.X;
        float length = vertical ? Size.Y : Size.X;
        float depth = MathF.Min(vertical ? Size.X : Size.Y, 0.4f);
        var axis = vertical ? Vector2.UnitY : Vector2.UnitX;
        var leaf = vertical ? new Vector2(depth, length * 0.5f - 0.04f) : new Vector2(length * 0.5f - 0.04f, depth);
        var body = DeckPalette.PanelEdge * Tint;
        for (int side = -1; side <= 1; side += 2)
        {
            var c = p + axis * (side * length * 0.25f);
            list.AddRoundedRect(c, leaf + new Vector2(0.14f), 0.1f, DeckPalette.Ink);
            list.AddRoundedRect(c, leaf, 0.06f, body);
            var stripe = vertical ? new Vector2(depth * 0.3f, leaf.Y - 0.3f) : new Vector2(leaf.X - 0.3f, depth * 0.3f);
            list.AddRect(c, stripe, DeckPalette.Scale(body, 0.75f));
        }
        var light = vertical ? new Vector2(depth * 0.5f, 0.16f) : new Vector2(0.16f, depth * 0.5f);
        list.AddRoundedRect(p, light, 0.04f, DeckPalette.Teal * Tint);
    }
}

/// <summary>Floor marking under a door or room exit: a dark strip with amber chevrons across the passage.</summary>
public sealed class ThresholdArt : Renderer
{
    public Vector2 Size { get; set; } = new(1f, 3f);

    public override void Draw(DrawList list)
    {
        var p = Transform.Position;
        bool vertical = Size.Y >= Size.X;
        var s = Size;
        list.AddRect(p, s, DeckPalette.Scale(DeckPalette.Floor, 0.72f));
        var mark = DeckPalette.Amber.WithAlpha(0.35f);
        float length = vertical ? s.Y : s.X;
        float across = vertical ? s.X : s.Y;
        int n = Math.Max(2, (int)(length / 0.5f));
        float step = length / n;
        for (int i = 0; i < n; i++)
        {
            float t = -length * 0.5f + step * (i + 0.5f);
            var c = vertical ? p + new Vector2(0, t) : p + new Vector2(t, 0);
            var size = vertical ? new Vector2(across - 0.12f, step * 0.35f) : new Vector2(step * 0.35f, across - 0.12f);
            list.AddRect(c, size, mark);
        }
    }
}

/// <summary>The shutter of a closed room exit: a barrier in wall colour with warning stripes.</summary>
public sealed class ShutterArt : Renderer
{
    public Vector2 Size { get; set; } = new(3f, 1f);

    public override void Draw(DrawList list)
    {
        var p = Transform.Position;
        bool vertical = Size.Y >= Size.X;
        var s = vertical ? new Vector2(MathF.Min(Size.X, 0.45f), Size.Y) : new Vector2(Size.X, MathF.Min(Size.Y, 0.45f));
        list.AddRoundedRect(p, s + new Vector2(0.16f), 0.1f, DeckPalette.Ink);
        list.AddRoundedRect(p, s, 0.06f, DeckPalette.WallBody);
        float length = vertical ? s.Y : s.X;
        int n = Math.Max(2, (int)(length / 0.45f));
        float step = length / n;
        for (int i = 0; i < n; i += 2)
        {
            float t = -length * 0.5f + step * (i + 0.5f);
            var c = vertical ? p + new Vector2(0, t) : p + new Vector2(t, 0);
            var size = vertical ? new Vector2(s.X - 0.12f, step * 0.8f) : new Vector2(step * 0.8f, s.Y - 0.12f);
            list.AddRect(c, size, DeckPalette.AmberDark);
        }
    }
}

/// <summary>A vent arrow, shown by the vent code while the player is inside; points along the object's up axis.</summary>
public sealed class VentArrowArt : Renderer
{
    public Color Color { get; set; } = DeckPalette.Teal;

    public override void Draw(DrawList list)
    {
        var t = Transform;
        var m = LocalToWorld.Of(t);
        // A long head over a shaft: a near-equilateral triangle looks the same turned by a third.
        Span<Vector2> head = stackalloc Vector2[3];
        head[0] = m.Apply(new Vector2(0, 0.5f));
        head[1] = m.Apply(new Vector2(-0.32f, 0.02f));
        head[2] = m.Apply(new Vector2(0.32f, 0.02f));
        Span<Vector2> shaft = stackalloc Vector2[4];
        shaft[0] = m.Apply(new Vector2(-0.12f, 0.06f));
        shaft[1] = m.Apply(new Vector2(-0.12f, -0.42f));
        shaft[2] = m.Apply(new Vector2(0.12f, -0.42f));
        shaft[3] = m.Apply(new Vector2(0.12f, 0.06f));
        Shapes.Polyline(list, head, true, 0.16f, DeckPalette.Ink, true);
        Shapes.Polyline(list, shaft, true, 0.16f, DeckPalette.Ink, true);
        list.AddConvexPolygon(shaft, Color);
        list.AddConvexPolygon(head, Color);
    }
}

public enum DebugMarkerKind : byte { Meteorite, Disk, ObstacleSlot, Ambience }

/// <summary>Faint markers of places the levels fill in; drawn only in the debug and preview views.</summary>
public sealed class DebugMarkerArt : Renderer
{
    public DebugMarkerKind Kind { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;
    public float Radius { get; set; }

    public override void Draw(DrawList list)
    {
        var p = Transform.Position;
        switch (Kind)
        {
            case DebugMarkerKind.Meteorite:
            {
                var c = DeckPalette.Amber.WithAlpha(0.55f);
                float r = Size.X * 0.5f;
                Span<Vector2> pts = stackalloc Vector2[4];
                pts[0] = p + new Vector2(0, r); pts[1] = p + new Vector2(r, 0); pts[2] = p + new Vector2(0, -r); pts[3] = p + new Vector2(-r, 0);
                Shapes.Polyline(list, pts, true, 0.06f, c, true);
                list.AddCircle(p, 0.07f, c);
                break;
            }
            case DebugMarkerKind.Disk:
                list.AddRing(p, Size.X * 0.32f, Size.X * 0.4f, DeckPalette.Teal.WithAlpha(0.55f));
                list.AddCircle(p, 0.07f, DeckPalette.Teal.WithAlpha(0.55f));
                break;
            case DebugMarkerKind.ObstacleSlot:
                list.AddRect(p, Size, DeckPalette.Muted.WithAlpha(0.08f));
                list.AddRectOutline(p, Size, 0.05f, DeckPalette.Muted.WithAlpha(0.45f));
                break;
            case DebugMarkerKind.Ambience:
                list.AddRing(p, Radius - 0.04f, Radius, DeckPalette.Sight.WithAlpha(0.12f));
                list.AddRing(p, 0.18f, 0.24f, DeckPalette.Sight.WithAlpha(0.4f));
                break;
        }
    }
}
