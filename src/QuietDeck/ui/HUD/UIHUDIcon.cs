/*
 * Paints the HUD's symbols and edge arrows as filled vector shapes added to the draw context's
 * list. The icon's DrawUI settles three faded colours, wraps them with the context in a Pen, and
 * picks a drawing routine by Kind; the routines give positions as fractions of a square and the
 * Pen turns them into pixels. The arrow skips the Pen: it builds a pentagon in UI coordinates,
 * turns it about the pivot, then converts it. In both, later shapes cover earlier ones, so the
 * order of the calls is part of each picture.
 */
using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.UI;

namespace QuietDeck.UI;

/// <summary>The HUD's pictures; all drawn from vector shapes, none loaded.</summary>
public enum HUDIconKind
{
    /// <summary>
    /// Zero, so an icon whose Kind was not set yet has this value and draws nothing.
    /// </summary>
    None = 0,
    Hand,
    Knife,
    Grate,
    VentExit,
    Wrench,
    Door,
    Map,
    Pause,
    Skip,
    Video,
    Cross,
    Home,
    Play,
    Shirt,
    Trophy,
    Gear,
    Swap,
}

/// <summary>
/// Draws one <see cref="HUDIconKind"/> into the centred square of its element, in its colour, with
/// <see cref="AccentColor"/> for details (sparks, pins). Nothing is allocated while drawing.
/// </summary>
public sealed class UIHUDIcon : UIGraphic
{
    public HUDIconKind Kind { get; set; }

    /// <summary>Second colour: sparks, pins, blade edge.</summary>
    public Color AccentColor { get; set; } = UIFactory.Amber;

    /// <summary>Colour of cut-outs (a wrench's jaw): the colour of what lies behind the icon.</summary>
    public Color CutColor { get; set; } = UIFactory.Teal;

    public UIHUDIcon() { RaycastTarget = false; }

    /// <summary>Each picture's natural size on the canvas; the interaction button resizes to it.</summary>
    public static Vector2 NaturalSize(HUDIconKind kind) => kind switch
    {
        HUDIconKind.None => Vector2.Zero,
        HUDIconKind.Cross => new Vector2(120, 120),
        _ => new Vector2(132, 132),
    };

    /// <summary>
    /// A kind without a case in the switch draws nothing and raises no error, so a new enum value
    /// needs its own case here. NaturalSize would still give it 132 by 132 through its default arm.
    /// </summary>
    public override void DrawUI(UIDrawContext ctx, UIRect rect)
    {
        if (Kind == HUDIconKind.None) return;
        var color = FinalColor(rect);
        // Tested on the main colour alone: when that is fully transparent, the accent and cut-out
        // parts are skipped too.
        if (color.A <= 0f) return;
        var pen = new Pen(ctx, rect.Rect, color, Fade(AccentColor, rect), Fade(CutColor, rect));
        switch (Kind)
        {
            case HUDIconKind.Hand: DrawHand(pen); break;
            case HUDIconKind.Knife: DrawKnife(pen); break;
            case HUDIconKind.Grate: DrawGrate(pen, false); break;
            case HUDIconKind.VentExit: DrawGrate(pen, true); break;
            case HUDIconKind.Wrench: DrawWrench(pen); break;
            case HUDIconKind.Door: DrawDoor(pen); break;
            case HUDIconKind.Map: DrawMap(pen); break;
            case HUDIconKind.Pause:
                pen.RoundRect(0.34f, 0.5f, 0.16f, 0.62f, 0.06f, pen.Ink);
                pen.RoundRect(0.66f, 0.5f, 0.16f, 0.62f, 0.06f, pen.Ink);
                break;
            case HUDIconKind.Skip:
                // The two triangles overlap between x 0.46 and 0.48, so they read as one double
                // arrow; the bar begins at 0.815, just past the second tip at 0.80.
                pen.Tri(0.14f, 0.2f, 0.14f, 0.8f, 0.48f, 0.5f, pen.Ink);
                pen.Tri(0.46f, 0.2f, 0.46f, 0.8f, 0.80f, 0.5f, pen.Ink);
                pen.RoundRect(0.86f, 0.5f, 0.09f, 0.6f, 0.03f, pen.Ink);
                break;
            case HUDIconKind.Video:
                pen.RoundRect(0.5f, 0.5f, 0.96f, 0.7f, 0.16f, pen.Ink);
                pen.Tri(0.4f, 0.3f, 0.4f, 0.7f, 0.7f, 0.5f, pen.Accent);
                break;
            case HUDIconKind.Cross:
                pen.Line(0.16f, 0.16f, 0.84f, 0.84f, 0.2f, pen.Ink);
                pen.Line(0.16f, 0.84f, 0.84f, 0.16f, 0.2f, pen.Ink);
                break;
            case HUDIconKind.Home:
                pen.Tri(0.1f, 0.52f, 0.9f, 0.52f, 0.5f, 0.9f, pen.Ink);
                // The walls reach up to 0.33 + 0.21 = 0.54, slightly above the roof's base at
                // 0.52, which leaves no seam between them.
                pen.RoundRect(0.5f, 0.33f, 0.6f, 0.42f, 0.04f, pen.Ink);
                pen.RoundRect(0.5f, 0.24f, 0.16f, 0.24f, 0.03f, pen.Cut);
                break;
            case HUDIconKind.Play:
                pen.Tri(0.28f, 0.14f, 0.28f, 0.86f, 0.86f, 0.5f, pen.Ink);
                break;
            case HUDIconKind.Shirt: DrawShirt(pen); break;
            case HUDIconKind.Trophy: DrawTrophy(pen); break;
            case HUDIconKind.Gear: DrawGear(pen); break;
            case HUDIconKind.Swap:
                pen.Line(0.16f, 0.64f, 0.74f, 0.64f, 0.11f, pen.Ink);
                pen.Tri(0.66f, 0.82f, 0.66f, 0.46f, 0.92f, 0.64f, pen.Ink);
                // The lower arrow is the upper one turned half a circle: each point (x, y) becomes
                // (1 - x, 1 - y), as 0.16, 0.64 becomes 0.84, 0.36. Change both together to keep
                // the symmetry.
                pen.Line(0.84f, 0.36f, 0.26f, 0.36f, 0.11f, pen.Ink);
                pen.Tri(0.34f, 0.18f, 0.34f, 0.54f, 0.08f, 0.36f, pen.Ink);
                break;
        }
    }

    /// <summary>
    /// Multiplies the colour's own alpha by the element's effective alpha, so details and cut-outs
    /// fade along with the element: 0.8 at an effective 0.5 gives 0.4.
    /// </summary>
    static Color Fade(Color c, UIRect rect) => new(c.R, c.G, c.B, c.A * rect.EffectiveAlpha);

    static void DrawHand(in Pen p)
    {
        // open palm: four fingers, a thumb to the side, a rounded palm
        p.Line(0.33f, 0.5f, 0.33f, 0.8f, 0.12f, p.Ink);
        p.Line(0.47f, 0.52f, 0.47f, 0.88f, 0.12f, p.Ink);
        p.Line(0.61f, 0.52f, 0.61f, 0.85f, 0.12f, p.Ink);
        p.Line(0.74f, 0.5f, 0.74f, 0.74f, 0.11f, p.Ink);
        p.Line(0.26f, 0.38f, 0.14f, 0.56f, 0.12f, p.Ink);
        p.RoundRect(0.52f, 0.35f, 0.5f, 0.42f, 0.16f, p.Ink);
    }

    static void DrawKnife(in Pen p)
    {
        // blade up and to the right, guard across, handle down-left
        Span<Vector2> blade = stackalloc Vector2[4];
        blade[0] = new(0.36f, 0.5f);
        blade[1] = new(0.5f, 0.36f);
        blade[2] = new(0.92f, 0.92f);
        blade[3] = new(0.46f, 0.76f);
        p.Poly(blade, p.Ink);
        p.Line(0.47f, 0.66f, 0.86f, 0.88f, 0.04f, p.Accent);
        p.Line(0.22f, 0.52f, 0.52f, 0.22f, 0.11f, p.Ink);
        p.Line(0.14f, 0.14f, 0.36f, 0.36f, 0.16f, p.Ink);
        p.Dot(0.12f, 0.12f, 0.1f, p.Ink);
    }

    static void DrawGrate(in Pen p, bool exit)
    {
        // The exit form is lower to leave room for the arrow: its height is 0.56 - 0.14 = 0.42
        // against 0.72 for the full grate, both standing on y 0.14.
        float top = exit ? 0.56f : 0.86f;
        float h = top - 0.14f, cy = 0.14f + h * 0.5f;
        p.RoundRect(0.5f, cy, 0.8f, h, 0.12f, p.Ink);
        int slats = exit ? 2 : 4;
        for (int i = 0; i < slats; i++)
        {
            // Dividing by slats + 1 leaves equal gaps above, below and between the slats. With two
            // slats and h = 0.42 they lie at 0.28 and 0.42.
            float y = 0.14f + h * (i + 1) / (slats + 1);
            p.Line(0.24f, y, 0.76f, y, 0.06f, p.Cut);
        }
        if (!exit) return;
        // climbing out: an arrow up out of the grate
        p.Line(0.5f, 0.5f, 0.5f, 0.74f, 0.12f, p.Accent);
        p.Tri(0.3f, 0.7f, 0.7f, 0.7f, 0.5f, 0.94f, p.Accent);
    }

    static void DrawWrench(in Pen p)
    {
        p.Line(0.22f, 0.22f, 0.58f, 0.58f, 0.14f, p.Ink);
        p.Dot(0.22f, 0.22f, 0.09f, p.Ink);
        // The head has radius 0.2. The cut below is centred about 0.11 from the head's centre
        // along the diagonal and reaches 0.13 further, to about 0.24, so it breaks through the rim
        // and leaves the jaw open.
        p.Dot(0.66f, 0.66f, 0.2f, p.Ink);
        // open jaw cut out of the head towards the top right
        p.Rect(0.74f, 0.74f, 0.14f, 0.26f, -45f, p.Cut);
        // spark: a bolt of two triangles beside the head
        p.Tri(0.16f, 0.92f, 0.36f, 0.92f, 0.22f, 0.7f, p.Accent);
        p.Tri(0.2f, 0.76f, 0.34f, 0.76f, 0.14f, 0.52f, p.Accent);
    }

    static void DrawDoor(in Pen p)
    {
        p.RoundRect(0.5f, 0.5f, 0.62f, 0.84f, 0.06f, p.Ink);
        p.RoundRect(0.5f, 0.47f, 0.46f, 0.7f, 0.03f, p.Cut);
        // This leaf covers x 0.29 to 0.55 of the cut-out's 0.27 to 0.73, so the cut colour stays
        // visible mainly as a strip on the right, where the accent dot sits.
        p.RoundRect(0.42f, 0.47f, 0.26f, 0.7f, 0.03f, p.Ink);
        p.Dot(0.6f, 0.47f, 0.045f, p.Accent);
    }

    static void DrawMap(in Pen p)
    {
        Span<Vector2> q = stackalloc Vector2[4];
        // Touching edges of neighbouring sheets get the same drop (0.1, then 0.2), so the folds
        // line up across the 0.02 gaps and the map looks zigzag.
        Panel(p, q, 0.1f, 0.36f, 0.2f, 0.1f);
        Panel(p, q, 0.38f, 0.64f, 0.1f, 0.2f);
        Panel(p, q, 0.66f, 0.92f, 0.2f, 0.1f);
        p.Dot(0.52f, 0.64f, 0.11f, p.Accent);
        p.Tri(0.43f, 0.6f, 0.61f, 0.6f, 0.52f, 0.42f, p.Accent);
        p.Dot(0.52f, 0.645f, 0.04f, p.Ink);
    }

    /// <summary>
    /// One sheet, with each side shifted up by half its drop. Both sides stay 0.5 high: a drop of
    /// 0.2 runs from 0.3 to 0.8, a drop of 0.1 from 0.25 to 0.75. The buffer q is refilled on every
    /// call because Poly overwrites it with pixels.
    /// </summary>
    static void Panel(in Pen p, Span<Vector2> q, float x0, float x1, float drop0, float drop1)
    {
        q[0] = new(x0, 0.2f + drop0 * 0.5f);
        q[1] = new(x1, 0.2f + drop1 * 0.5f);
        q[2] = new(x1, 0.8f + drop1 * 0.5f - 0.1f);
        q[3] = new(x0, 0.8f + drop0 * 0.5f - 0.1f);
        p.Poly(q, p.Ink);
    }

    static void DrawShirt(in Pen p)
    {
        p.RoundRect(0.5f, 0.42f, 0.46f, 0.62f, 0.05f, p.Ink);
        Span<Vector2> q = stackalloc Vector2[4];
        q[0] = new(0.28f, 0.72f); q[1] = new(0.12f, 0.56f); q[2] = new(0.2f, 0.46f); q[3] = new(0.3f, 0.54f);
        p.Poly(q, p.Ink);
        // All four points are set anew, since Poly has replaced the left sleeve's values with
        // screen positions. This sleeve mirrors the left one, x becoming 1 - x.
        q[0] = new(0.72f, 0.72f); q[1] = new(0.7f, 0.54f); q[2] = new(0.8f, 0.46f); q[3] = new(0.88f, 0.56f);
        p.Poly(q, p.Ink);
        p.Tri(0.4f, 0.74f, 0.6f, 0.74f, 0.5f, 0.62f, p.Cut);
    }

    static void DrawTrophy(in Pen p)
    {
        // The rings form the handles: the cup, drawn afterwards, covers their inner sides and
        // leaves the outer curves showing.
        p.Ring(0.24f, 0.66f, 0.06f, 0.12f, p.Ink);
        p.Ring(0.76f, 0.66f, 0.06f, 0.12f, p.Ink);
        Span<Vector2> cup = stackalloc Vector2[4];
        cup[0] = new(0.26f, 0.86f); cup[1] = new(0.74f, 0.86f); cup[2] = new(0.6f, 0.44f); cup[3] = new(0.4f, 0.44f);
        p.Poly(cup, p.Ink);
        p.RoundRect(0.5f, 0.34f, 0.1f, 0.2f, 0.02f, p.Ink);
        p.RoundRect(0.5f, 0.18f, 0.44f, 0.12f, 0.04f, p.Ink);
        p.Dot(0.5f, 0.7f, 0.06f, p.Accent);
    }

    static void DrawGear(in Pen p)
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            // Teeth sit every 45 degrees and span 0.24 to 0.40 from the centre, so the ring's
            // outer radius of 0.34 overlaps their roots. They are square, so turning by -45 or +45
            // degrees per step looks the same; with unequal sides the sign would matter.
            p.Rect(0.5f + MathF.Cos(a) * 0.32f, 0.5f + MathF.Sin(a) * 0.32f, 0.16f, 0.16f, -i * 45f, p.Ink);
        }
        // The hub is a real hole of radius 0.12, not a shape in the cut colour, so whatever lies
        // behind shows through.
        p.Ring(0.5f, 0.5f, 0.12f, 0.34f, p.Ink);
    }

    /// <summary>Maps the icon's 0..1 square (y up) to window pixels.</summary>
    readonly ref struct Pen
    {
        readonly UIDrawContext m_Ctx;
        readonly Vector2 m_Origin;
        readonly float m_Size;
        public readonly Color Ink, Accent, Cut;

        public Pen(UIDrawContext ctx, RectF rect, Color ink, Color accent, Color cut)
        {
            m_Ctx = ctx;
            // The shorter side sets the square, so a wide or tall element does not stretch the
            // picture: in 200 by 100 the square is 100 wide and starts 50 from the left edge.
            m_Size = MathF.Min(rect.Width, rect.Height);
            m_Origin = rect.Center - new Vector2(m_Size * 0.5f);
            Ink = ink; Accent = accent; Cut = cut;
        }

        Vector2 P(float x, float y) => m_Ctx.ToScreen(m_Origin + new Vector2(x, y) * m_Size);
        /// <summary>
        /// Lengths need the context's scale applied by hand, while positions get their conversion
        /// from ToScreen.
        /// </summary>
        float L(float v) => v * m_Size * m_Ctx.Scale;

        /// <summary>
        /// The circles round off both ends, so a stroke reaches half its width past its end points:
        /// a finger ending at y 0.8 with width 0.12 reaches 0.86.
        /// </summary>
        public void Line(float x0, float y0, float x1, float y1, float width, Color c)
        {
            var a = P(x0, y0);
            var b = P(x1, y1);
            float w = L(width);
            m_Ctx.List.AddLine(a, b, w, c);
            m_Ctx.List.AddCircle(a, w * 0.5f, c);
            m_Ctx.List.AddCircle(b, w * 0.5f, c);
        }

        public void Dot(float x, float y, float r, Color c) => m_Ctx.List.AddCircle(P(x, y), L(r), c);

        public void Ring(float x, float y, float inner, float outer, Color c) => m_Ctx.List.AddRing(P(x, y), L(inner), L(outer), c);

        public void RoundRect(float x, float y, float w, float h, float r, Color c) =>
            m_Ctx.List.AddRoundedRect(P(x, y), new Vector2(L(w), L(h)), L(r), c);

        /// <summary>Degrees counter-clockwise on the icon, as the UI measures them.</summary>
        public void Rect(float x, float y, float w, float h, float degrees, Color c) =>
            m_Ctx.List.AddRect(P(x, y), new Vector2(L(w), L(h)), c, -degrees);

        public void Tri(float x0, float y0, float x1, float y1, float x2, float y2, Color c) =>
            m_Ctx.List.AddTriangle(P(x0, y0), P(x1, y1), P(x2, y2), c);

        /// <summary>
        /// Converts the points in place, so the caller's span holds pixels afterwards and must be
        /// refilled before another call. The points must go round a convex outline in order.
        /// </summary>
        public void Poly(Span<Vector2> local, Color c)
        {
            for (int i = 0; i < local.Length; i++) local[i] = P(local[i].X, local[i].Y);
            m_Ctx.List.AddConvexPolygon(local, c);
        }
    }
}

/// <summary>
/// An edge arrow: a rounded chevron pointing up from its pivot's side, turned by the element's
/// rotation about the pivot, so a pivot at the tip keeps the whole arrow on screen.
/// </summary>
public sealed class UIHUDArrow : UIGraphic
{
    public Color OutlineColor { get; set; } = UIFactory.Ink;

    public UIHUDArrow() { RaycastTarget = false; }

    public override void DrawUI(UIDrawContext ctx, UIRect rect)
    {
        var color = FinalColor(rect);
        if (color.A <= 0f) return;
        var r = rect.Rect;
        var pivot = rect.PivotPosition;
        float rot = rect.Rotation;
        var ink = new Color(OutlineColor.R, OutlineColor.G, OutlineColor.B, OutlineColor.A * rect.EffectiveAlpha);
        // The outline's thickness follows the shorter side: 7 for an arrow of 100 by 100.
        float grow = 0.07f * MathF.Min(r.Width, r.Height);
        Span<Vector2> pts = stackalloc Vector2[5];
        Shape(r, grow, pts);
        Place(ctx, pts, pivot, rot);
        ctx.List.AddConvexPolygon(pts, ink);
        // The shape is computed again because Place left window pixels in pts. The smaller fill
        // then covers the middle of the ink pentagon, leaving its rim as the outline.
        Shape(r, 0f, pts);
        Place(ctx, pts, pivot, rot);
        ctx.List.AddConvexPolygon(pts, color);
    }

    // A pentagon: tip at the top, shoulders, flat tail; grown outwards for the outline.
    static void Shape(RectF r, float g, Span<Vector2> pts)
    {
        // The tip moves out by 1.6 times g because pushing two slanted edges outwards lifts the
        // point where they meet by more than g; an equal shift would thin the outline there.
        float x0 = r.X - g, x1 = r.X + r.Width + g, y0 = r.Y - g, y1 = r.Y + r.Height + g * 1.6f;
        float mx = r.X + r.Width * 0.5f, shoulder = r.Y + r.Height * 0.52f;
        pts[0] = new(mx, y1);
        pts[1] = new(x0, shoulder);
        pts[2] = new(r.X + r.Width * 0.3f - g * 0.5f, y0);
        pts[3] = new(r.X + r.Width * 0.7f + g * 0.5f, y0);
        pts[4] = new(x1, shoulder);
    }

    /// <summary>
    /// Turns each point counter-clockwise about the pivot while y still points up, and only then
    /// converts it to pixels. At 90 degrees an offset of (0, 1) becomes (-1, 0), so an upward arrow
    /// points left. The results overwrite pts.
    /// </summary>
    static void Place(UIDrawContext ctx, Span<Vector2> pts, Vector2 pivot, float degrees)
    {
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        for (int i = 0; i < pts.Length; i++)
        {
            var d = pts[i] - pivot;
            pts[i] = ctx.ToScreen(pivot + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c));
        }
    }
}
