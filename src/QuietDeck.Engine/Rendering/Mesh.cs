using System.Numerics;

namespace QuietDeck.Engine.Rendering;

/// <summary>
/// Vertices, triangle indices and optional per-vertex colours, in the owner's local space.
/// Arrays only grow, so a mesh rebuilt every frame at the same size allocates nothing.
/// </summary>
public sealed class Mesh
{
    Vector2[] m_Vertices = new Vector2[16];
    Color[] m_Colors = new Color[16];
    int[] m_Triangles = new int[48];
    bool m_HasColors;

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public bool HasColors => m_HasColors;
    /// <summary>Bumped on every change, so a consumer can cache derived data.</summary>
    public int Version { get; private set; }

    public Span<Vector2> Vertices => new(m_Vertices, 0, VertexCount);
    public Span<Color> Colors => new(m_Colors, 0, VertexCount);
    public Span<int> Triangles => new(m_Triangles, 0, IndexCount);

    public void SetVertexCount(int count)
    {
        if (count > m_Vertices.Length)
        {
            int size = Math.Max(count, m_Vertices.Length * 2);
            Array.Resize(ref m_Vertices, size);
            Array.Resize(ref m_Colors, size);
        }
        VertexCount = count;
        Version++;
    }

    public void SetIndexCount(int count)
    {
        if (count % 3 != 0) throw new ArgumentException($"index count {count} is not a multiple of 3", nameof(count));
        if (count > m_Triangles.Length) Array.Resize(ref m_Triangles, Math.Max(count, m_Triangles.Length * 2));
        IndexCount = count;
        Version++;
    }

    public void SetVertices(ReadOnlySpan<Vector2> vertices)
    {
        SetVertexCount(vertices.Length);
        vertices.CopyTo(m_Vertices);
    }

    public void SetTriangles(ReadOnlySpan<int> indices)
    {
        SetIndexCount(indices.Length);
        indices.CopyTo(m_Triangles);
    }

    /// <summary>Per-vertex colours; without them every vertex is white (the renderer's tint shows).</summary>
    public void SetColors(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != VertexCount) throw new ArgumentException($"{colors.Length} colours for {VertexCount} vertices", nameof(colors));
        colors.CopyTo(m_Colors);
        m_HasColors = true;
        Version++;
    }

    public void ClearColors() { m_HasColors = false; Version++; }

    /// <summary>Call after writing through <see cref="Vertices"/>, <see cref="Colors"/> or <see cref="Triangles"/>.</summary>
    public void MarkChanged(bool colorsWritten = false)
    {
        if (colorsWritten) m_HasColors = true;
        Version++;
    }

    public void Clear() { VertexCount = 0; IndexCount = 0; m_HasColors = false; Version++; }
}
