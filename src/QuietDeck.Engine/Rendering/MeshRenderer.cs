/*
 * Expands an indexed mesh into the draw list's unindexed triangles, moved to world space and
 * tinted. Draw makes two passes over the indices, one to count the drawable triangles and one to
 * write them. Both rely on Degenerate and must agree, since the first sizes the block that the
 * second fills.
 */
using System.Numerics;

namespace QuietDeck.Engine.Rendering;

/// <summary>Draws a <see cref="Mesh"/> through its object's transform, tinted by colour and material.</summary>
public class MeshRenderer : Renderer
{
    public Mesh Mesh { get; set; } = new();
    public Material? Material { get; set; }
    public Color Color { get; set; } = Color.White;

    public override void Draw(DrawList list)
    {
        var mesh = Mesh;
        int indexCount = mesh.IndexCount;
        if (indexCount == 0) return;
        var tint = Material == null ? Color : Color * Material.Tint;
        if (tint.A <= 0f) return;
        var m = LocalToWorld.Of(Transform);
        var verts = mesh.Vertices;
        var colors = mesh.Colors;
        var tris = mesh.Triangles;
        bool hasColors = mesh.HasColors;

        // Degenerate triangles (spare index room) are skipped so they cost nothing downstream.
        int drawn = 0;
        for (int i = 0; i < indexCount; i += 3)
            if (!Degenerate(tris, i, verts.Length)) drawn++;
        if (drawn == 0) return;

        bool additive = Material?.Blend == BlendMode.Additive;
        // Placed after the early returns, so a mesh with nothing to draw adds no blend switch.
        if (additive) list.SetBlend(BlendMode.Additive);

        var pattern = Material?.PatternTexture;
        Span<Vector2> outV, outC_uv = default;
        Span<Color> outC;
        if (pattern != null)
            list.AddTexturedTriangles(pattern, drawn * 3, out outV, out outC_uv, out outC);
        else
            list.AddTriangles(drawn * 3, out outV, out outC);

        float patternScale = MathF.Max(Material?.PatternScale ?? 1f, 1e-3f);
        // The negated angle turns the coordinates against the pattern: at 90 degrees the sine is
        // -1 and the cosine 0, so local (0, 1) gets u = 1 before scaling, and the pattern's u axis
        // follows local y.
        var (ps, pc) = MathF.SinCos(-(Material?.PatternAngle ?? 0f) * MathUtil.Deg2Rad);
        int o = 0;
        for (int i = 0; i < indexCount; i += 3)
        {
            if (Degenerate(tris, i, verts.Length)) continue;
            for (int k = 0; k < 3; k++)
            {
                int vi = tris[i + k];
                var local = verts[vi];
                outV[o] = m.Apply(local);
                outC[o] = hasColors ? colors[vi] * tint : tint;
                if (pattern != null)
                {
                    // Pattern follows the mesh's own space, so it moves and turns with its owner.
                    outC_uv[o] = new Vector2(local.X * pc - local.Y * ps, local.X * ps + local.Y * pc) / patternScale;
                }
                o++;
            }
        }
        if (additive) list.SetBlend(BlendMode.Alpha);
    }

    /// <summary>
    /// True for a triangle to skip: an index outside the vertices, where the unsigned cast also
    /// catches negatives, or a repeated index. Corners at equal positions under different indices
    /// still count as drawable.
    /// </summary>
    static bool Degenerate(Span<int> tris, int i, int vertexCount)
    {
        int a = tris[i], b = tris[i + 1], c = tris[i + 2];
        if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount) return true;
        return a == b || b == c || a == c;
    }
}
