using System.Numerics;

namespace QuietDeck.Engine.Rendering;

public enum DrawKind : byte
{
    /// <summary>Triangles from the vertex buffer (Start, Count vertices, a multiple of 3), coloured per vertex.</summary>
    Triangles,
    Rect,
    RoundedRect,
    RectOutline,
    Circle,
    Ring,
    Line,
    Text,
    Texture,
    ClipBegin,
    ClipEnd,
    /// <summary>Triangles like <see cref="Triangles"/>, sampling TextureId at the per-vertex UVs (0..1, repeating if the texture repeats).</summary>
    TexturedTriangles,
    /// <summary>Switches how following commands blend (<see cref="DrawCommand.BlendMode"/>) until the next switch.</summary>
    Blend,
    /// <summary>
    /// Draws static group <see cref="DrawCommand.GroupId"/> (<see cref="DrawList.StaticGroups"/>) at this point;
    /// <see cref="DrawCommand.GroupVersion"/> changes whenever the group's content does.
    /// </summary>
    StaticGroup,
}

/// <summary>How a colour combines with what is below it.</summary>
public enum BlendMode : byte { Alpha, Additive }

/// <summary>Which coordinates a command is in: world units through the camera, or window pixels (y down).</summary>
public enum DrawSpace : byte { World, Screen }

/// <summary>One primitive for the backend. Plain data so a test can inspect what would be drawn.</summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public DrawSpace Space;
    public Color Color;
    /// <summary>Rect: centre X/Y, size W/H. Circle/Ring: centre, W = radius, H = inner radius. Line: from (X,Y) to (X2,Y2), W = thickness.
    /// Text: top-left (X,Y), H = size. Texture: centre, size W/H.</summary>
    public float X, Y, W, H, X2, Y2;
    /// <summary>Rotation in degrees (rects, textures), corner radius for rounded rects.</summary>
    public float Rotation, Radius;
    /// <summary>Triangles: the first vertex and the vertex count. Other kinds keep their own values here; read them through the properties below.</summary>
    public int Start, Count;
    public int TextureId;
    /// <summary>Texture source rectangle in texels.</summary>
    public float U0, V0, U1, V1;
    public string? Text;
    /// <summary>Layer and order the command was sorted with (kept for inspection).</summary>
    public int SortKey;

    /// <summary>Text: the backend's font table entry.</summary>
    public int FontId { readonly get => Start; set => Start = value; }
    /// <summary>Blend: how the commands that follow blend.</summary>
    public BlendMode BlendMode { readonly get => (BlendMode)Start; set => Start = (int)value; }
    /// <summary>Static group: the group's id in <see cref="DrawList.StaticGroups"/>.</summary>
    public int GroupId { readonly get => Start; set => Start = value; }
    /// <summary>Static group: changes whenever the group's content does.</summary>
    public int GroupVersion { readonly get => Count; set => Count = value; }
}

/// <summary>
/// The render list of one frame: commands in draw order plus the vertex data they use.
/// Reused across frames so a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    DrawCommand[] m_Commands = new DrawCommand[1024];
    Vector2[] m_Vertices = new Vector2[4096];
    Color[] m_VertexColors = new Color[4096];
    Vector2[] m_UVs = new Vector2[4096];
    int m_Count;
    int m_VertexCount;

    public int Count => m_Count;
    public int VertexCount => m_VertexCount;
    public ReadOnlySpan<DrawCommand> Commands => new(m_Commands, 0, m_Count);
    public ReadOnlySpan<Vector2> Vertices => new(m_Vertices, 0, m_VertexCount);
    public ReadOnlySpan<Color> VertexColors => new(m_VertexColors, 0, m_VertexCount);
    /// <summary>Texture coordinates, meaningful for the vertices of textured triangles.</summary>
    public ReadOnlySpan<Vector2> UVs => new(m_UVs, 0, m_VertexCount);
    public ref DrawCommand this[int i] => ref m_Commands[i];

    /// <summary>The camera the world commands are seen through.</summary>
    public CameraView WorldView;
    public Color Background = new(0.05f, 0.06f, 0.09f);
    public int ScreenWidth = 540, ScreenHeight = 960;
    /// <summary>How the backend this list is drawn by measures text, for the UI's layout.</summary>
    public Hosting.ITextMeasure TextMeasure = Hosting.EstimatedTextMeasure.Instance;
    /// <summary>Current sort key stamped on added commands.</summary>
    public int CurrentSortKey;
    public DrawSpace CurrentSpace;

    /// <summary>Group ids run from 1 to this.</summary>
    public const int MaxStaticGroups = 7;

    /// <summary>
    /// The frame's static groups by id (entry 0 unused): every member's commands in world units,
    /// in draw order, uncropped by the view. Null for a group that has no members.
    /// </summary>
    public readonly DrawList?[] StaticGroups = new DrawList?[MaxStaticGroups + 1];

    /// <summary>Refers to static group <paramref name="id"/> at this point of the frame.</summary>
    public void AddStaticGroup(int id, int version)
    {
        ref var c = ref Add(DrawKind.StaticGroup);
        c.GroupId = id;
        c.GroupVersion = version;
    }

    public void Clear()
    {
        m_Count = 0;
        m_VertexCount = 0;
        CurrentSortKey = 0;
        CurrentSpace = DrawSpace.World;
    }

    ref DrawCommand Add(DrawKind kind)
    {
        if (m_Count == m_Commands.Length) Array.Resize(ref m_Commands, m_Commands.Length * 2);
        ref var c = ref m_Commands[m_Count++];
        c = default;
        c.Kind = kind;
        c.Space = CurrentSpace;
        c.SortKey = CurrentSortKey;
        return ref c;
    }

    void EnsureVertices(int extra)
    {
        int need = m_VertexCount + extra;
        if (need <= m_Vertices.Length) return;
        int size = m_Vertices.Length;
        while (size < need) size *= 2;
        Array.Resize(ref m_Vertices, size);
        Array.Resize(ref m_VertexColors, size);
        Array.Resize(ref m_UVs, size);
    }

    /// <summary>Reserves room for triangles; write vertices and colours into the returned spans.</summary>
    public void AddTriangles(int vertexCount, out Span<Vector2> vertices, out Span<Color> colors)
    {
        EnsureVertices(vertexCount);
        ref var c = ref Add(DrawKind.Triangles);
        c.Start = m_VertexCount;
        c.Count = vertexCount;
        c.Color = Color.White;
        vertices = new Span<Vector2>(m_Vertices, m_VertexCount, vertexCount);
        colors = new Span<Color>(m_VertexColors, m_VertexCount, vertexCount);
        m_VertexCount += vertexCount;
    }

    /// <summary>Reserves room for triangles that sample a texture at per-vertex UVs.</summary>
    public void AddTexturedTriangles(Texture texture, int vertexCount, out Span<Vector2> vertices, out Span<Vector2> uvs, out Span<Color> colors)
    {
        EnsureVertices(vertexCount);
        ref var c = ref Add(DrawKind.TexturedTriangles);
        c.Start = m_VertexCount;
        c.Count = vertexCount;
        c.TextureId = texture.Id;
        c.Color = Color.White;
        vertices = new Span<Vector2>(m_Vertices, m_VertexCount, vertexCount);
        uvs = new Span<Vector2>(m_UVs, m_VertexCount, vertexCount);
        colors = new Span<Color>(m_VertexColors, m_VertexCount, vertexCount);
        m_VertexCount += vertexCount;
    }

    /// <summary>Following commands blend this way; switch back to <see cref="BlendMode.Alpha"/> when done.</summary>
    public void SetBlend(BlendMode mode)
    {
        ref var c = ref Add(DrawKind.Blend);
        c.BlendMode = mode;
    }

    public void AddTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        AddTriangles(3, out var v, out var col);
        v[0] = a; v[1] = b; v[2] = c;
        col[0] = col[1] = col[2] = color;
    }

    /// <summary>A filled convex polygon as a fan.</summary>
    public void AddConvexPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3) return;
        int tris = points.Length - 2;
        AddTriangles(tris * 3, out var v, out var col);
        for (int i = 0; i < tris; i++)
        {
            v[i * 3] = points[0]; v[i * 3 + 1] = points[i + 1]; v[i * 3 + 2] = points[i + 2];
        }
        col.Fill(color);
    }

    public void AddRect(Vector2 center, Vector2 size, Color color, float rotation = 0f)
    {
        ref var c = ref Add(DrawKind.Rect);
        c.X = center.X; c.Y = center.Y; c.W = size.X; c.H = size.Y; c.Rotation = rotation; c.Color = color;
    }

    public void AddRoundedRect(Vector2 center, Vector2 size, float radius, Color color)
    {
        ref var c = ref Add(DrawKind.RoundedRect);
        c.X = center.X; c.Y = center.Y; c.W = size.X; c.H = size.Y; c.Radius = radius; c.Color = color;
    }

    public void AddRectOutline(Vector2 center, Vector2 size, float thickness, Color color)
    {
        ref var c = ref Add(DrawKind.RectOutline);
        c.X = center.X; c.Y = center.Y; c.W = size.X; c.H = size.Y; c.Radius = thickness; c.Color = color;
    }

    public void AddCircle(Vector2 center, float radius, Color color)
    {
        ref var c = ref Add(DrawKind.Circle);
        c.X = center.X; c.Y = center.Y; c.W = radius; c.Color = color;
    }

    public void AddRing(Vector2 center, float innerRadius, float outerRadius, Color color)
    {
        ref var c = ref Add(DrawKind.Ring);
        c.X = center.X; c.Y = center.Y; c.W = outerRadius; c.H = innerRadius; c.Color = color;
    }

    public void AddLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        ref var c = ref Add(DrawKind.Line);
        c.X = from.X; c.Y = from.Y; c.X2 = to.X; c.Y2 = to.Y; c.W = thickness; c.Color = color;
    }

    /// <summary>Text with its top-left corner at <paramref name="position"/>; size is the line height.</summary>
    public void AddText(string text, Vector2 position, float size, Color color, int fontId = 0)
    {
        ref var c = ref Add(DrawKind.Text);
        c.Text = text; c.X = position.X; c.Y = position.Y; c.H = size; c.Color = color; c.FontId = fontId;
    }

    public void AddTexture(Texture texture, Vector2 center, Vector2 size, Color tint, float rotation = 0f,
        float u0 = 0, float v0 = 0, float u1 = -1, float v1 = -1)
    {
        ref var c = ref Add(DrawKind.Texture);
        c.TextureId = texture.Id; c.X = center.X; c.Y = center.Y; c.W = size.X; c.H = size.Y;
        c.Color = tint; c.Rotation = rotation;
        c.U0 = u0; c.V0 = v0; c.U1 = u1 < 0 ? texture.Width : u1; c.V1 = v1 < 0 ? texture.Height : v1;
    }

    /// <summary>Clips following commands to a rectangle until <see cref="PopClip"/>.</summary>
    public void PushClip(Vector2 center, Vector2 size)
    {
        ref var c = ref Add(DrawKind.ClipBegin);
        c.X = center.X; c.Y = center.Y; c.W = size.X; c.H = size.Y;
    }

    public void PopClip() => Add(DrawKind.ClipEnd);
}
