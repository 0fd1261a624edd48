using System.Numerics;
using System.Text;
using QuietDeck.Desktop.Fonts;
using QuietDeck.Engine;
using QuietDeck.Engine.Rendering;
using Raylib_cs;
using EngineColor = QuietDeck.Engine.Color;
using EngineTexture = QuietDeck.Engine.Rendering.Texture;
using RlColor = Raylib_cs.Color;

namespace QuietDeck.Desktop.Rendering;

/// <summary>
/// Turns the engine's render list into Raylib calls. Call <see cref="Draw"/> between BeginDrawing and EndDrawing.
/// Everything it needs per frame is cached, so a steady frame allocates nothing.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    /// <summary>Font ids the render list uses.</summary>
    public const int RegularFont = 0, BoldFont = 1, SemiBoldFont = 2;

    // Text is encoded into this buffer instead of letting the binding allocate per call.
    byte[] m_TextBuffer = new byte[512];

    // Per font id: rasterised base sizes ascending, and the fonts at those sizes.
    int[][] m_FontSizes = [];
    Font[][] m_Fonts = [];
    IReadOnlyDictionary<InterWeight, FontSet>? m_Loaded;
    bool m_UseDefaultFont = true;

    readonly Dictionary<int, CachedTexture> m_Textures = new();

    // Nested clips intersect; each entry is a screen rectangle in pixels.
    readonly Stack<(int X, int Y, int W, int H)> m_Clips = new();

    struct CachedTexture
    {
        public Texture2D Gpu;
        public int Version;
        public bool Repeat, Smooth;
    }

    /// <summary>True when the Inter fonts were loaded; otherwise Raylib's built-in font draws (ASCII only).</summary>
    public bool HasGameFonts => !m_UseDefaultFont;

    /// <summary>Loads fonts; needs the open window.</summary>
    public void Initialize()
    {
        try
        {
            m_Loaded = RaylibFontLoader.LoadInter();
            var order = new[] { InterWeight.Regular, InterWeight.Bold, InterWeight.SemiBold };
            m_FontSizes = new int[order.Length][];
            m_Fonts = new Font[order.Length][];
            for (int i = 0; i < order.Length; i++)
            {
                var set = m_Loaded[order[i]];
                var sizes = set.BaseSizes.ToArray();
                m_FontSizes[i] = sizes;
                m_Fonts[i] = sizes.Select(s => set.ForSize(s)).ToArray();
            }
            m_UseDefaultFont = false;
        }
        catch (Exception e)
        {
            Log.Error($"Game fonts unavailable, drawing with the built-in font: {e.Message}");
            m_UseDefaultFont = true;
        }
    }

    Font FontFor(int fontId, float pixelSize)
    {
        if (m_UseDefaultFont) return Raylib.GetFontDefault();
        if ((uint)fontId >= (uint)m_Fonts.Length) fontId = RegularFont;
        var sizes = m_FontSizes[fontId];
        for (int i = 0; i < sizes.Length; i++)
            if (sizes[i] >= pixelSize) return m_Fonts[fontId][i];
        return m_Fonts[fontId][^1];
    }

    float Spacing(float size) => m_UseDefaultFont ? size / 10f : 0f;

    public void Draw(DrawList list)
    {
        Raylib.ClearBackground(ToRl(list.Background));
        m_Clips.Clear();
        var view = list.WorldView;
        float ppu = view.PixelsPerUnit;
        var commands = list.Commands;
        var verts = list.Vertices;
        var colors = list.VertexColors;

        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            bool world = c.Space == DrawSpace.World;
            float scale = world ? ppu : 1f;
            var col = ToRl(c.Color);
            switch (c.Kind)
            {
                case DrawKind.Triangles:
                    DrawTriangles(verts.Slice(c.Start, c.Count), colors.Slice(c.Start, c.Count), world, in view);
                    break;
                case DrawKind.Rect:
                {
                    var p = Point(c.X, c.Y, world, in view);
                    float w = c.W * scale, h = c.H * scale;
                    float rot = world ? -(c.Rotation - view.Rotation) : c.Rotation;
                    Raylib.DrawRectanglePro(new Rectangle(p.X, p.Y, w, h), new Vector2(w * 0.5f, h * 0.5f), rot, col);
                    break;
                }
                case DrawKind.RoundedRect:
                {
                    var p = Point(c.X, c.Y, world, in view);
                    float w = c.W * scale, h = c.H * scale, r = c.Radius * scale;
                    float shortSide = MathF.Min(w, h);
                    if (shortSide <= 0) break;
                    float roundness = Math.Clamp(2f * r / shortSide, 0f, 1f);
                    Raylib.DrawRectangleRounded(new Rectangle(p.X - w * 0.5f, p.Y - h * 0.5f, w, h), roundness, CornerSegments(r), col);
                    break;
                }
                case DrawKind.RectOutline:
                {
                    var p = Point(c.X, c.Y, world, in view);
                    float w = c.W * scale, h = c.H * scale;
                    Raylib.DrawRectangleLinesEx(new Rectangle(p.X - w * 0.5f, p.Y - h * 0.5f, w, h), MathF.Max(1f, c.Radius * scale), col);
                    break;
                }
                case DrawKind.Circle:
                {
                    var p = Point(c.X, c.Y, world, in view);
                    float r = c.W * scale;
                    // The built-in circle has a fixed 36 segments; a ring with inner 0 follows the size.
                    Raylib.DrawCircleSector(p, r, 0, 360, Segments(r), col);
                    break;
                }
                case DrawKind.Ring:
                {
                    var p = Point(c.X, c.Y, world, in view);
                    float outer = c.W * scale;
                    Raylib.DrawRing(p, c.H * scale, outer, 0, 360, Segments(outer), col);
                    break;
                }
                case DrawKind.Line:
                {
                    var a = Point(c.X, c.Y, world, in view);
                    var b = Point(c.X2, c.Y2, world, in view);
                    Raylib.DrawLineEx(a, b, MathF.Max(1f, c.W * scale), col);
                    break;
                }
                case DrawKind.Text:
                    if (c.Text is { Length: > 0 } text)
                    {
                        var p = Point(c.X, c.Y, world, in view);
                        float size = c.H * scale;
                        DrawTextCore(text, p, size, c.Start, col);
                    }
                    break;
                case DrawKind.Texture:
                    DrawTexture(in c, world, in view, scale, col);
                    break;
                case DrawKind.ClipBegin:
                {
                    var p = Point(c.X, c.Y, world, in view);
                    float w = c.W * scale, h = c.H * scale;
                    int x0 = (int)MathF.Floor(p.X - w * 0.5f), y0 = (int)MathF.Floor(p.Y - h * 0.5f);
                    int x1 = (int)MathF.Ceiling(p.X + w * 0.5f), y1 = (int)MathF.Ceiling(p.Y + h * 0.5f);
                    if (m_Clips.Count > 0)
                    {
                        var o = m_Clips.Peek();
                        x0 = Math.Max(x0, o.X); y0 = Math.Max(y0, o.Y);
                        x1 = Math.Min(x1, o.X + o.W); y1 = Math.Min(y1, o.Y + o.H);
                    }
                    var rect = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                    m_Clips.Push(rect);
                    Raylib.BeginScissorMode(rect.Item1, rect.Item2, rect.Item3, rect.Item4);
                    break;
                }
                case DrawKind.TexturedTriangles:
                {
                    var tex = EngineTexture.Get(c.TextureId);
                    if (tex == null) break;
                    var gpu = Upload(tex);
                    DrawTexturedTriangles(gpu.Id, verts.Slice(c.Start, c.Count), list.UVs.Slice(c.Start, c.Count), colors.Slice(c.Start, c.Count), world, in view);
                    break;
                }
                case DrawKind.Blend:
                    if (c.Start == (int)Engine.Rendering.BlendMode.Additive) Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
                    else Raylib.EndBlendMode();
                    break;
                case DrawKind.ClipEnd:
                    if (m_Clips.Count == 0) break;
                    m_Clips.Pop();
                    if (m_Clips.Count > 0)
                    {
                        var o = m_Clips.Peek();
                        Raylib.BeginScissorMode(o.X, o.Y, o.W, o.H);
                    }
                    else Raylib.EndScissorMode();
                    break;
            }
        }
        if (m_Clips.Count > 0) { Raylib.EndScissorMode(); m_Clips.Clear(); }
        Raylib.EndBlendMode();
    }

    static Vector2 Point(float x, float y, bool world, in CameraView view)
        => world ? view.WorldToScreen(new Vector2(x, y)) : new Vector2(x, y);

    static int Segments(float radiusPixels) => Math.Clamp((int)(radiusPixels * 0.6f) + 8, 8, 64);

    // Raylib counts a rounded corner's segments per quarter turn, so a corner gets a quarter of a
    // circle's; below 4 Raylib picks its own count.
    static int CornerSegments(float radiusPixels) => Math.Max(4, (Segments(radiusPixels) + 3) / 4);

    static void DrawTriangles(ReadOnlySpan<Vector2> verts, ReadOnlySpan<EngineColor> colors, bool world, in CameraView view)
    {
        const int Chunk = 999;
        int n = verts.Length - verts.Length % 3;
        for (int start = 0; start < n; start += Chunk)
        {
            int end = Math.Min(n, start + Chunk);
            Rlgl.CheckRenderBatchLimit(end - start);
            Rlgl.Begin((int)DrawMode.Triangles);
            for (int i = start; i < end; i += 3)
            {
                var a = Point(verts[i].X, verts[i].Y, world, in view);
                var b = Point(verts[i + 1].X, verts[i + 1].Y, world, in view);
                var c = Point(verts[i + 2].X, verts[i + 2].Y, world, in view);
                // Raylib culls triangles that are clockwise on screen (y down): there, counter-clockwise has a negative cross.
                float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                if (cross > 0)
                {
                    Vertex(a, colors[i]); Vertex(c, colors[i + 2]); Vertex(b, colors[i + 1]);
                }
                else
                {
                    Vertex(a, colors[i]); Vertex(b, colors[i + 1]); Vertex(c, colors[i + 2]);
                }
            }
            Rlgl.End();
        }
    }

    static void DrawTexturedTriangles(uint textureId, ReadOnlySpan<Vector2> verts, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<EngineColor> colors, bool world, in CameraView view)
    {
        const int Chunk = 999;
        int n = verts.Length - verts.Length % 3;
        for (int start = 0; start < n; start += Chunk)
        {
            int end = Math.Min(n, start + Chunk);
            Rlgl.CheckRenderBatchLimit(end - start);
            // Begin first: switching the draw mode resets the batch's texture to the default one.
            Rlgl.Begin((int)DrawMode.Triangles);
            Rlgl.SetTexture(textureId);
            for (int i = start; i < end; i += 3)
            {
                var a = Point(verts[i].X, verts[i].Y, world, in view);
                var b = Point(verts[i + 1].X, verts[i + 1].Y, world, in view);
                var c = Point(verts[i + 2].X, verts[i + 2].Y, world, in view);
                float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                int i1 = cross > 0 ? i + 2 : i + 1, i2 = cross > 0 ? i + 1 : i + 2;
                var p1 = cross > 0 ? c : b;
                var p2 = cross > 0 ? b : c;
                TexVertex(a, uvs[i], colors[i]);
                TexVertex(p1, uvs[i1], colors[i1]);
                TexVertex(p2, uvs[i2], colors[i2]);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    static void TexVertex(Vector2 p, Vector2 uv, EngineColor c)
    {
        var rl = ToRl(c);
        Rlgl.Color4ub(rl.R, rl.G, rl.B, rl.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    static void Vertex(Vector2 p, EngineColor c)
    {
        var rl = ToRl(c);
        Rlgl.Color4ub(rl.R, rl.G, rl.B, rl.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    void DrawTexture(in DrawCommand c, bool world, in CameraView view, float scale, RlColor tint)
    {
        var tex = EngineTexture.Get(c.TextureId);
        if (tex == null) return;
        var gpu = Upload(tex);
        var p = Point(c.X, c.Y, world, in view);
        float w = c.W * scale, h = c.H * scale;
        // Negative sizes mean a flip; Raylib flips by a negative source size instead.
        float sw = c.U1 - c.U0, sh = c.V1 - c.V0;
        if (w < 0) { w = -w; sw = -sw; }
        if (h < 0) { h = -h; sh = -sh; }
        float rot = world ? -(c.Rotation - view.Rotation) : c.Rotation;
        Raylib.DrawTexturePro(gpu, new Rectangle(c.U0, c.V0, sw, sh), new Rectangle(p.X, p.Y, w, h), new Vector2(w * 0.5f, h * 0.5f), rot, tint);
    }

    Texture2D Upload(EngineTexture tex)
    {
        if (m_Textures.TryGetValue(tex.Id, out var cached))
        {
            if (cached.Version != tex.Version)
            {
                fixed (byte* px = tex.Pixels) Raylib.UpdateTexture(cached.Gpu, px);
                cached.Version = tex.Version;
            }
            if (cached.Repeat != tex.Repeat || cached.Smooth != tex.Smooth) ApplySampling(ref cached, tex);
            m_Textures[tex.Id] = cached;
            return cached.Gpu;
        }
        Texture2D gpu;
        fixed (byte* px = tex.Pixels)
        {
            var image = new Image { Data = px, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        cached = new CachedTexture { Gpu = gpu, Version = tex.Version };
        ApplySampling(ref cached, tex);
        m_Textures[tex.Id] = cached;
        return gpu;
    }

    static void ApplySampling(ref CachedTexture cached, EngineTexture tex)
    {
        Raylib.SetTextureWrap(cached.Gpu, tex.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        Raylib.SetTextureFilter(cached.Gpu, tex.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        cached.Repeat = tex.Repeat;
        cached.Smooth = tex.Smooth;
    }

    /// <summary>Frees the GPU copy of a texture the game no longer uses.</summary>
    public void Release(EngineTexture tex)
    {
        if (m_Textures.Remove(tex.Id, out var cached)) Raylib.UnloadTexture(cached.Gpu);
    }

    /// <summary>Writes the text as null-terminated UTF-8 into the reused buffer.</summary>
    void Encode(string text)
    {
        if (Encoding.UTF8.GetMaxByteCount(text.Length) + 1 > m_TextBuffer.Length)
        {
            int exact = Encoding.UTF8.GetByteCount(text) + 1;
            if (exact > m_TextBuffer.Length) m_TextBuffer = new byte[Math.Max(exact, m_TextBuffer.Length * 2)];
        }
        int n = Encoding.UTF8.GetBytes(text, m_TextBuffer);
        m_TextBuffer[n] = 0;
    }

    void DrawTextCore(string text, Vector2 topLeft, float size, int fontId, RlColor col)
    {
        var font = FontFor(fontId, size);
        Encode(text);
        fixed (byte* p = m_TextBuffer)
            Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), size, Spacing(size), col);
    }

    /// <summary>Width in pixels of one line of text.</summary>
    public float MeasureText(string text, float size, int fontId)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        if (!Raylib.IsWindowReady()) return TextMetricsFallback(text, size);
        var font = FontFor(fontId, size);
        Encode(text);
        fixed (byte* p = m_TextBuffer) return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size)).X;
    }

    static float TextMetricsFallback(string text, float size) => text.Length * size * 0.5f;

    static RlColor ToRl(EngineColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    static byte B(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        foreach (var t in m_Textures.Values) Raylib.UnloadTexture(t.Gpu);
        m_Textures.Clear();
        if (m_Loaded != null) { RaylibFontLoader.Unload(m_Loaded); m_Loaded = null; }
        m_UseDefaultFont = true;
    }
}
