using System.Numerics;
using QuietDeck.Engine.Hosting;
using QuietDeck.Engine.Rendering;
using Raylib_cs;
using EngineColor = QuietDeck.Engine.Color;
using EngineTexture = QuietDeck.Engine.Rendering.Texture;
using RlColor = Raylib_cs.Color;

namespace QuietDeck.Desktop.Rendering;

/// <summary>
/// Turns the engine's render list into Raylib calls. Call <see cref="Draw"/> between BeginDrawing and EndDrawing.
/// Everything it needs per frame is cached, so a steady frame allocates nothing. Fonts, text
/// layout and the textures' GPU copies are their own classes; this one orders, clips, blends and
/// tessellates (shapes through the engine's <see cref="Shapes"/>).
/// </summary>
public sealed unsafe partial class RaylibRenderer : IDisposable
{
    /// <summary>Font ids the render list uses.</summary>
    public const int RegularFont = 0, BoldFont = 1, SemiBoldFont = 2;

    readonly FontTable m_Fonts = new();
    readonly TextLayout m_Text;
    readonly TextureCache m_Textures = new();

    public RaylibRenderer() => m_Text = new TextLayout(m_Fonts);

    /// <summary>True when the Inter fonts were loaded; otherwise Raylib's built-in font draws (ASCII only).</summary>
    public bool HasGameFonts => m_Fonts.HasGameFonts;

    /// <summary>Measures text in the fonts it is drawn with.</summary>
    public ITextMeasure Text => m_Text;

    /// <summary>Sets up the vertex buffer and loads fonts; needs the open window.</summary>
    public void Initialize()
    {
        InitBatch();
        m_Fonts.Load();
    }

    // Per command of the frame: the clip it lies in (-1 for none), whether it blends additively,
    // and whether it covers what is below it completely. Reused, so a frame allocates nothing.
    int[] m_ClipOf = new int[1024];
    bool[] m_Additive = new bool[1024];
    bool[] m_Opaque = new bool[1024];
    readonly List<(int X, int Y, int W, int H)> m_ClipRects = new();
    int m_ActiveClip;
    Blend m_ActiveBlend;

    enum Blend : byte { Alpha, Additive, Premultiplied }
    float m_Depth;

    /// <summary>
    /// True (the default): the first cached static-group picture and what lies behind it are
    /// drawn first, in list order; then the opaque commands in front of it, front to back,
    /// writing depth, and the rest after them in list order, tested against that depth. The
    /// picture is the one drawing the list in order gives, but the software rasteriser skips
    /// every pixel an opaque shape in front hides, and fills opaque ones without blending.
    /// False draws the list in order.
    /// </summary>
    public bool DepthSorted { get; set; } = true;

    public void Draw(DrawList list)
    {
        ResetBatch();
        // Static groups are drawn into their caches before anything reaches the screen.
        UpdateGroupCaches(list);
        Raylib.ClearBackground(ToRl(list.Background));
        m_TargetW = list.ScreenWidth;
        m_TargetH = list.ScreenHeight;
        // Shapes are emitted in both windings; nothing here is seen from behind.
        Rlgl.DisableBackfaceCulling();
        var commands = list.Commands;
        Classify(list);
        m_ActiveClip = -1;
        m_ActiveBlend = Blend.Alpha;
        if (DepthSorted)
        {
            // What lies behind the first cached picture, and the picture, go first in list order
            // without depth: the picture covers most of the screen, and the rasteriser fills
            // it fastest with no depth test and, where it is opaque, no blending.
            int behind = FirstCachedGroup(list);
            m_GroupPart = GroupPart.Backdrop;
            if (behind >= 0) HideBehindPicture(list, behind);
            for (int i = 0; i < behind; i++)
                if (!m_InRun[i]) Emit(list, i);
            m_HiddenCount = 0;
            if (behind >= 0) Emit(list, behind);
            FlushBatch();
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.DisableColorBlend();
            // Later static groups take part in both passes: a cached picture's opaque parts here.
            m_GroupPart = GroupPart.Opaque;
            for (int i = commands.Length - 1; i > behind; i--)
                if (m_Opaque[i] || (commands[i].Kind == DrawKind.StaticGroup && !m_InRun[i])) Emit(list, i);
            FlushBatch();
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
            m_GroupPart = GroupPart.Blended;
            for (int i = behind + 1; i < commands.Length; i++)
                if (!m_Opaque[i] && !m_InRun[i]) Emit(list, i);
            FlushBatch();
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
        }
        else
        {
            m_GroupPart = GroupPart.All;
            for (int i = 0; i < commands.Length; i++)
                if (!m_InRun[i]) Emit(list, i);
        }
        m_GroupPart = GroupPart.All;
        FlushBatch();
        if (m_ActiveClip >= 0) Raylib.EndScissorMode();
        Raylib.EndBlendMode();
    }

    /// <summary>Works out each command's clip, blend and opacity from the list's clip and blend commands.</summary>
    void Classify(DrawList list)
    {
        var commands = list.Commands;
        int n = commands.Length;
        if (m_ClipOf.Length < n)
        {
            int size = Math.Max(n, m_ClipOf.Length * 2);
            m_ClipOf = new int[size];
            m_Additive = new bool[size];
            m_Opaque = new bool[size];
        }
        m_ClipRects.Clear();
        var view = list.WorldView;
        float ppu = view.PixelsPerUnit;
        var colors = list.VertexColors;
        int clip = -1;
        bool additive = false;
        // Open clips as indices into m_ClipRects; a clip's parent is found by walking back.
        Span<int> open = stackalloc int[32];
        int depth = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly var c = ref commands[i];
            bool opaque = false;
            switch (c.Kind)
            {
                case DrawKind.ClipBegin:
                {
                    bool world = c.Space == DrawSpace.World;
                    float scale = world ? ppu : 1f;
                    var p = Point(c.X, c.Y, world, in view);
                    float w = c.W * scale, h = c.H * scale;
                    int x0 = (int)MathF.Floor(p.X - w * 0.5f), y0 = (int)MathF.Floor(p.Y - h * 0.5f);
                    int x1 = (int)MathF.Ceiling(p.X + w * 0.5f), y1 = (int)MathF.Ceiling(p.Y + h * 0.5f);
                    if (clip >= 0)
                    {
                        var o = m_ClipRects[clip];
                        x0 = Math.Max(x0, o.X); y0 = Math.Max(y0, o.Y);
                        x1 = Math.Min(x1, o.X + o.W); y1 = Math.Min(y1, o.Y + o.H);
                    }
                    m_ClipRects.Add((x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)));
                    if (depth < open.Length) open[depth] = clip;
                    depth++;
                    clip = m_ClipRects.Count - 1;
                    break;
                }
                case DrawKind.ClipEnd:
                    if (depth > 0)
                    {
                        depth--;
                        clip = depth < open.Length ? open[depth] : -1;
                    }
                    break;
                case DrawKind.Blend:
                    additive = c.BlendMode == Engine.Rendering.BlendMode.Additive;
                    break;
                case DrawKind.Rect or DrawKind.RoundedRect or DrawKind.RectOutline or DrawKind.Circle or DrawKind.Ring or DrawKind.Line:
                    opaque = c.Color.A >= 1f;
                    break;
                case DrawKind.Triangles:
                    opaque = AllOpaque(colors.Slice(c.Start, c.Count));
                    break;
                case DrawKind.Texture:
                    opaque = c.Color.A >= 1f && m_Textures.IsOpaque(c.TextureId);
                    break;
                case DrawKind.TexturedTriangles:
                    opaque = m_Textures.IsOpaque(c.TextureId) && AllOpaque(colors.Slice(c.Start, c.Count));
                    break;
                // Text has soft edges: always blended.
            }
            m_ClipOf[i] = clip;
            m_Additive[i] = additive;
            m_Opaque[i] = opaque && !additive;
        }
    }

    static bool AllOpaque(ReadOnlySpan<EngineColor> colors)
    {
        foreach (var c in colors)
            if (c.A < 1f) return false;
        return true;
    }

    /// <summary>Draws one command at its own depth, switching clip and blend first when they differ.</summary>
    void Emit(DrawList list, int i)
    {
        ref readonly var c = ref list.Commands[i];
        if (c.Kind is DrawKind.ClipBegin or DrawKind.ClipEnd or DrawKind.Blend) return;
        int clip = m_ClipOf[i];
        if (clip != m_ActiveClip)
        {
            FlushBatch();
            if (clip >= 0)
            {
                var r = m_ClipRects[clip];
                Raylib.BeginScissorMode(r.X, r.Y, r.W, r.H);
            }
            else Raylib.EndScissorMode();
            m_ActiveClip = clip;
        }
        // Later commands nearer: eye depth from just in front of the far plane (-1) towards 0.
        m_Depth = DepthSorted ? -1f + (i + 1f) / (list.Count + 2f) : -0.5f;
        if (c.Kind == DrawKind.StaticGroup)
        {
            DrawStaticGroup(list, in c);
            return;
        }
        SetBlend(m_Additive[i] ? Blend.Additive : Blend.Alpha);
        EmitCommand(list, i, in list.WorldView);
    }

    void SetBlend(Blend blend)
    {
        if (blend == m_ActiveBlend) return;
        FlushBatch();
        switch (blend)
        {
            case Blend.Additive: Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive); break;
            case Blend.Premultiplied: Raylib.BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply); break;
            default: Raylib.EndBlendMode(); break;
        }
        m_ActiveBlend = blend;
    }

    /// <summary>The drawing of one command through a view, at the current depth, clip and blend.</summary>
    void EmitCommand(DrawList list, int i, in CameraView view)
    {
        ref readonly var c = ref list.Commands[i];
        bool world = c.Space == DrawSpace.World;
        float scale = world ? view.PixelsPerUnit : 1f;
        var col = ToRl(c.Color);
        switch (c.Kind)
        {
            case DrawKind.Triangles:
                DrawTriangles(m_WhiteTexture, list.Vertices.Slice(c.Start, c.Count), default, list.VertexColors.Slice(c.Start, c.Count), world, in view);
                break;
            case DrawKind.Rect:
            {
                var p = Point(c.X, c.Y, world, in view);
                float rot = world ? -(c.Rotation - view.Rotation) : c.Rotation;
                FillRect(p, c.W * scale, c.H * scale, rot, col);
                break;
            }
            case DrawKind.RoundedRect:
                FillRoundedRect(Point(c.X, c.Y, world, in view), c.W * scale, c.H * scale, c.Radius * scale, col);
                break;
            case DrawKind.RectOutline:
                OutlineRect(Point(c.X, c.Y, world, in view), c.W * scale, c.H * scale, MathF.Max(1f, c.Radius * scale), col);
                break;
            case DrawKind.Circle:
                FillCircle(Point(c.X, c.Y, world, in view), c.W * scale, col);
                break;
            case DrawKind.Ring:
                FillRing(Point(c.X, c.Y, world, in view), c.H * scale, c.W * scale, col);
                break;
            case DrawKind.Line:
                DrawLine(Point(c.X, c.Y, world, in view), Point(c.X2, c.Y2, world, in view), MathF.Max(1f, c.W * scale), col);
                break;
            case DrawKind.Text:
                if (c.Text is { Length: > 0 } text)
                    DrawText(text, Point(c.X, c.Y, world, in view), c.H * scale, c.FontId, col);
                break;
            case DrawKind.Texture:
                DrawTexture(in c, world, in view, scale, col);
                break;
            case DrawKind.TexturedTriangles:
            {
                var tex = EngineTexture.Get(c.TextureId);
                if (tex == null) break;
                var gpu = m_Textures.Upload(tex);
                DrawTriangles(gpu.Id, list.Vertices.Slice(c.Start, c.Count), list.UVs.Slice(c.Start, c.Count), list.VertexColors.Slice(c.Start, c.Count), world, in view);
                break;
            }
        }
    }

    /// <summary>Whether a world command may touch the box around <paramref name="center"/> (a rough test: it only saves work).</summary>
    static bool Near(DrawList list, in DrawCommand c, Vector2 center, float halfW, float halfH)
    {
        float x, y, r;
        switch (c.Kind)
        {
            case DrawKind.Rect or DrawKind.RoundedRect or DrawKind.RectOutline or DrawKind.Texture:
                x = c.X; y = c.Y; r = (MathF.Abs(c.W) + MathF.Abs(c.H)) * 0.5f;
                break;
            case DrawKind.Circle or DrawKind.Ring:
                x = c.X; y = c.Y; r = c.W;
                break;
            case DrawKind.Line:
                x = (c.X + c.X2) * 0.5f; y = (c.Y + c.Y2) * 0.5f;
                r = (MathF.Abs(c.X2 - c.X) + MathF.Abs(c.Y2 - c.Y)) * 0.5f + c.W;
                break;
            case DrawKind.Triangles or DrawKind.TexturedTriangles:
            {
                if (c.Count == 0) return false;
                var v = list.Vertices.Slice(c.Start, c.Count);
                float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                foreach (var p in v)
                {
                    x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
                    y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
                }
                return x1 >= center.X - halfW && x0 <= center.X + halfW && y1 >= center.Y - halfH && y0 <= center.Y + halfH;
            }
            default:
                return true;
        }
        return MathF.Abs(x - center.X) <= halfW + r && MathF.Abs(y - center.Y) <= halfH + r;
    }

    static Vector2 Point(float x, float y, bool world, in CameraView view)
        => world ? view.WorldToScreen(new Vector2(x, y)) : new Vector2(x, y);

    // The software rasteriser pays for every triangle it sets up and tens of microseconds for
    // every draw call. So every untextured shape goes out as plain triangles on the default
    // texture, as few as its size on screen needs, and everything textured as triangles too: one
    // draw call per run of a texture.
    void BeginShape(RlColor col)
    {
        UseWhite();
        m_Rgba = Pack(col);
    }

    // Where untextured vertices sample: the default texture's only texel, or a white texel of the
    // texture the run already uses (a font atlas), so shapes and text share draw calls.
    Vector2 m_WhiteUv;

    void UseWhite()
    {
        uint current = m_RunCount > 0 ? m_Runs[m_RunCount - 1].Texture : m_WhiteTexture;
        if (current != m_WhiteTexture && m_Fonts.WhiteTexels.TryGetValue(current, out m_WhiteUv)) return;
        UseTexture(m_WhiteTexture);
        m_WhiteUv = default;
    }

    void BeginTextured(uint textureId) => UseTexture(textureId);

    /// <summary>Points on a circle of this radius in pixels, so no chord strays more than half a pixel from the arc.</summary>
    internal static int CircleSegments(float radiusPixels) => Shapes.CircleSegments(radiusPixels, 6, MaxCircleSegments);

    const int MaxCircleSegments = 96;
    // The outline of the shape being drawn: room for a ring's two circles, or a rounded
    // rectangle's corners at a circle's segments.
    readonly Vector2[] m_Outline = new Vector2[2 * MaxCircleSegments + 4];

    void V(Vector2 p) => Append(p.X, p.Y, m_WhiteUv.X, m_WhiteUv.Y, m_Rgba);

    // The rectangle of the target being drawn into, in pixels; triangles are cut to it.
    float m_TargetW, m_TargetH;

    bool InTarget(Vector2 p) => TriangleClip.Inside(p.X, p.Y, m_TargetW, m_TargetH);

    bool OutOfTarget(Vector2 a, Vector2 b, Vector2 c) => TriangleClip.AllOutside(a.X, a.Y, b.X, b.Y, c.X, c.Y, m_TargetW, m_TargetH);

    /// <summary>A triangle of the current colour, cut to the target.</summary>
    void Tri(Vector2 a, Vector2 b, Vector2 c)
    {
        if (m_HiddenCount > 0 && Hidden(a, b, c)) return;
        Reserve(MaxTriangleVertices);
        if (InTarget(a) && InTarget(b) && InTarget(c)) { V(a); V(b); V(c); return; }
        if (OutOfTarget(a, b, c)) return;
        Span<ClipVertex> poly = stackalloc ClipVertex[TriangleClip.MaxCorners];
        int n = TriangleClip.Clip(new ClipVertex(a.X, a.Y), new ClipVertex(b.X, b.Y), new ClipVertex(c.X, c.Y), m_TargetW, m_TargetH, poly);
        for (int i = 1; i + 1 < n; i++)
        {
            V(new Vector2(poly[0].X, poly[0].Y));
            V(new Vector2(poly[i].X, poly[i].Y));
            V(new Vector2(poly[i + 1].X, poly[i + 1].Y));
        }
    }

    static ClipVertex Corner(Vector2 p, Vector2 uv, RlColor c) => new(p.X, p.Y, uv.X, uv.Y, c.R, c.G, c.B, c.A);

    void Put(in ClipVertex v) => Append(v.X, v.Y, v.U, v.V, Pack(v.R, v.G, v.B, v.A));

    /// <summary>A triangle with its own colours and texture coordinates, cut to the target.</summary>
    void CornerTri(in ClipVertex a, in ClipVertex b, in ClipVertex c)
    {
        if (m_HiddenCount > 0 && Hidden(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), new Vector2(c.X, c.Y))) return;
        Reserve(MaxTriangleVertices);
        if (InTarget(new Vector2(a.X, a.Y)) && InTarget(new Vector2(b.X, b.Y)) && InTarget(new Vector2(c.X, c.Y)))
        {
            Put(a); Put(b); Put(c);
            return;
        }
        if (TriangleClip.AllOutside(a.X, a.Y, b.X, b.Y, c.X, c.Y, m_TargetW, m_TargetH)) return;
        Span<ClipVertex> poly = stackalloc ClipVertex[TriangleClip.MaxCorners];
        int n = TriangleClip.Clip(a, b, c, m_TargetW, m_TargetH, poly);
        for (int i = 1; i + 1 < n; i++)
        {
            Put(poly[0]); Put(poly[i]); Put(poly[i + 1]);
        }
    }

    void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        Tri(a, b, c); Tri(a, c, d);
    }

    /// <summary>A rectangle centred on <paramref name="center"/>, turned clockwise on screen by <paramref name="degrees"/>.</summary>
    void FillRect(Vector2 center, float w, float h, float degrees, RlColor col)
    {
        if (w <= 0f || h <= 0f) return;
        var x = new Vector2(w * 0.5f, 0f);
        var y = new Vector2(0f, h * 0.5f);
        if (degrees != 0f)
        {
            var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
            x = new Vector2(cos, sin) * (w * 0.5f);
            y = new Vector2(-sin, cos) * (h * 0.5f);
        }
        BeginShape(col);
        Quad(center - x - y, center - x + y, center + x + y, center + x - y);
    }

    void OutlineRect(Vector2 center, float w, float h, float thickness, RlColor col)
    {
        if (w <= 0f || h <= 0f) return;
        float t = MathF.Min(thickness, MathF.Min(w, h) * 0.5f);
        float x0 = center.X - w * 0.5f, y0 = center.Y - h * 0.5f, x1 = x0 + w, y1 = y0 + h;
        BeginShape(col);
        Box(x0, y0, x1, y0 + t);
        Box(x0, y1 - t, x1, y1);
        Box(x0, y0 + t, x0 + t, y1 - t);
        Box(x1 - t, y0 + t, x1, y1 - t);
    }

    void Box(float x0, float y0, float x1, float y1)
        => Quad(new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0));

    /// <summary>Triangles from <paramref name="center"/> over a closed outline.</summary>
    void Fan(Vector2 center, ReadOnlySpan<Vector2> outline)
    {
        var prev = outline[^1];
        foreach (var p in outline)
        {
            Tri(center, prev, p);
            prev = p;
        }
    }

    /// <summary>The engine's circle of <paramref name="segments"/> around <paramref name="center"/>, in the outline buffer from <paramref name="at"/>.</summary>
    Span<Vector2> CircleOutline(Vector2 center, float r, int segments, int at)
    {
        var points = m_Outline.AsSpan(at, segments);
        Shapes.Circle(r, segments, points);
        for (int i = 0; i < points.Length; i++) points[i] = center + points[i];
        return points;
    }

    void FillCircle(Vector2 center, float r, RlColor col)
    {
        if (r <= 0f) return;
        var outline = CircleOutline(center, r, CircleSegments(r), 0);
        BeginShape(col);
        Fan(center, outline);
    }

    void FillRing(Vector2 center, float inner, float outer, RlColor col)
    {
        if (outer <= 0f) return;
        if (inner <= 0f) { FillCircle(center, outer, col); return; }
        int n = CircleSegments(outer);
        var outside = CircleOutline(center, outer, n, 0);
        var inside = CircleOutline(center, inner, n, n);
        BeginShape(col);
        for (int i = 0, prev = n - 1; i < n; prev = i++)
            Quad(inside[prev], outside[prev], outside[i], inside[i]);
    }

    /// <summary>A rounded rectangle as one fan from its centre over the engine's outline, corners as fine as their radius needs.</summary>
    void FillRoundedRect(Vector2 center, float w, float h, float r, RlColor col)
    {
        if (w <= 0f || h <= 0f) return;
        r = MathF.Min(r, MathF.Min(w, h) * 0.5f);
        if (r < 1f) { FillRect(center, w, h, 0f, col); return; }
        // Segments per quarter turn.
        int k = Math.Max(1, (CircleSegments(r) + 3) / 4);
        int n = Shapes.RoundedRect(center, new Vector2(w, h), r, k, m_Outline.AsSpan(0, Shapes.RoundedRectPointCount(k)));
        BeginShape(col);
        Fan(center, m_Outline.AsSpan(0, n));
    }

    /// <summary>Triangles with their own colours, sampling the texture at their UVs (none: the default texture).</summary>
    void DrawTriangles(uint textureId, ReadOnlySpan<Vector2> verts, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<EngineColor> colors, bool world, in CameraView view)
    {
        int n = verts.Length - verts.Length % 3;
        bool textured = uvs.Length >= n;
        if (textured) BeginTextured(textureId);
        else UseWhite();
        var white = m_WhiteUv;
        for (int i = 0; i < n; i += 3)
            CornerTri(Corner(Point(verts[i].X, verts[i].Y, world, in view), textured ? uvs[i] : white, ToRl(colors[i])),
                Corner(Point(verts[i + 1].X, verts[i + 1].Y, world, in view), textured ? uvs[i + 1] : white, ToRl(colors[i + 1])),
                Corner(Point(verts[i + 2].X, verts[i + 2].Y, world, in view), textured ? uvs[i + 2] : white, ToRl(colors[i + 2])));
    }

    /// <summary>A thick line as one quad (Raylib's own line is a triangle strip, a draw call of its own).</summary>
    void DrawLine(Vector2 a, Vector2 b, float thickness, RlColor col)
    {
        var d = b - a;
        float len = d.Length();
        if (len <= 0f) return;
        var n = new Vector2(-d.Y, d.X) * (thickness * 0.5f / len);
        BeginShape(col);
        Quad(a + n, a - n, b - n, b + n);
    }

    /// <summary>
    /// One textured quad: corners a, b, c, d with texture coordinates in texels of a texture of
    /// the given size. Raylib's own texture drawing takes its depth from a counter it resets.
    /// </summary>
    void TexturedQuad(uint textureId, int texW, int texH, Vector2 a, Vector2 b, Vector2 c, Vector2 d,
        float u0, float v0, float u1, float v1, RlColor tint)
    {
        float iw = 1f / texW, ih = 1f / texH;
        u0 *= iw; u1 *= iw; v0 *= ih; v1 *= ih;
        BeginTextured(textureId);
        if (InTarget(a) && InTarget(b) && InTarget(c) && InTarget(d))
        {
            Reserve(6);
            uint rgba = Pack(tint);
            Append(a.X, a.Y, u0, v0, rgba);
            Append(b.X, b.Y, u0, v1, rgba);
            Append(c.X, c.Y, u1, v1, rgba);
            Append(a.X, a.Y, u0, v0, rgba);
            Append(c.X, c.Y, u1, v1, rgba);
            Append(d.X, d.Y, u1, v0, rgba);
        }
        else
        {
            var ca = Corner(a, new Vector2(u0, v0), tint);
            var cc = Corner(c, new Vector2(u1, v1), tint);
            CornerTri(ca, Corner(b, new Vector2(u0, v1), tint), cc);
            CornerTri(ca, cc, Corner(d, new Vector2(u1, v0), tint));
        }
    }

    void DrawTexture(in DrawCommand c, bool world, in CameraView view, float scale, RlColor tint)
    {
        var tex = EngineTexture.Get(c.TextureId);
        if (tex == null) return;
        var gpu = m_Textures.Upload(tex);
        var p = Point(c.X, c.Y, world, in view);
        float w = c.W * scale, h = c.H * scale;
        // Negative sizes mean a flip: the texture runs the other way across the quad.
        float u0 = c.U0, u1 = c.U1, v0 = c.V0, v1 = c.V1;
        if (w < 0) { w = -w; (u0, u1) = (u1, u0); }
        if (h < 0) { h = -h; (v0, v1) = (v1, v0); }
        var x = new Vector2(w * 0.5f, 0f);
        var y = new Vector2(0f, h * 0.5f);
        float rot = world ? -(c.Rotation - view.Rotation) : c.Rotation;
        if (rot != 0f)
        {
            var (sin, cos) = MathF.SinCos(rot * (MathF.PI / 180f));
            x = new Vector2(cos, sin) * (w * 0.5f);
            y = new Vector2(-sin, cos) * (h * 0.5f);
        }
        TexturedQuad(gpu.Id, gpu.Width, gpu.Height, p - x - y, p - x + y, p + x + y, p + x - y, u0, v0, u1, v1, tint);
    }

    /// <summary>Frees the GPU copy of a texture the game no longer uses.</summary>
    public void Release(EngineTexture tex) => m_Textures.Release(tex);

    /// <summary>A line of text, glyph by glyph as Raylib lays it out, at this command's depth.</summary>
    void DrawText(string text, Vector2 topLeft, float size, int fontId, RlColor col)
    {
        var glyphs = m_Text.Place(text, topLeft, size, fontId);
        var atlas = glyphs.Atlas;
        foreach (var g in glyphs)
            TexturedQuad(atlas.Id, atlas.Width, atlas.Height,
                new Vector2(g.X0, g.Y0), new Vector2(g.X0, g.Y1), new Vector2(g.X1, g.Y1), new Vector2(g.X1, g.Y0),
                g.U0, g.V0, g.U1, g.V1, col);
    }

    static RlColor ToRl(EngineColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    static byte B(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        ReleaseBatch();
        ReleaseSpareTarget();
        m_Textures.Dispose();
        for (int g = 0; g < m_GroupCaches.Length; g++)
        {
            if (m_GroupCaches[g] is { HasTarget: true } cache) Raylib.UnloadRenderTexture(cache.Target);
            if (m_GroupCaches[g] is { HasPicture: true } pictured) Raylib.UnloadTexture(pictured.Picture);
            if (m_GroupCaches[g] is { Next.At: PendingPicture.Stage.Cutting } cutting)
            {
                // The worker still reads the picture's pixels.
                SpinWait.SpinUntil(() => cutting.Next.CutDone);
                Raylib.UnloadImage(cutting.Next.Image);
            }
            m_GroupCaches[g] = null;
        }
        m_Text.Clear();
        m_Fonts.Dispose();
    }
}
