/*
 * Turns a list of points into draw-list commands for a line of constant width. The setters only
 * store points; Draw copies them into world space each time and picks one of two routes. Without a
 * texture it emits one line command per segment plus round joints, and with one it reserves a
 * single block of textured triangles and fills two per segment.
 */
using System.Numerics;

namespace QuietDeck.Engine.Rendering;

/// <summary>How a line's texture runs along it.</summary>
public enum LineTextureMode : byte { Stretch, Tile }

/// <summary>
/// A thick polyline. With a material texture it is drawn as textured quads; in tile mode one texture
/// length is the line width times the texture's aspect, and the material's texture offset scrolls it.
/// </summary>
public class LineRenderer : Renderer
{
    Vector2[] m_Positions = new Vector2[2];

    public int PositionCount
    {
        get;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            // The array never shrinks, so points past a lowered count stay stored and reappear
            // when the count is raised again.
            if (value > m_Positions.Length) Array.Resize(ref m_Positions, Math.Max(value, m_Positions.Length * 2));
            field = value;
        }
    } = 2;

    /// <summary>Points are world coordinates when true, else local to the object.</summary>
    public bool UseWorldSpace { get; set; } = true;
    public float Width { get; set; } = 0.1f;
    public Color Color { get; set; } = Color.White;
    public Material? Material { get; set; }
    public LineTextureMode TextureMode { get; set; } = LineTextureMode.Tile;

    public void SetPosition(int index, Vector2 p)
    {
        if ((uint)index >= (uint)PositionCount) throw new ArgumentOutOfRangeException(nameof(index), $"line has {PositionCount} points");
        m_Positions[index] = p;
    }

    public Vector2 GetPosition(int index) => m_Positions[index];

    public void SetPositions(ReadOnlySpan<Vector2> points)
    {
        // Set first, because this makes the array large enough for the copy.
        PositionCount = points.Length;
        points.CopyTo(m_Positions);
    }

    public override void Draw(DrawList list)
    {
        int n = PositionCount;
        if (n < 2 || Width <= 0f) return;
        var tint = Material == null ? Color : Color * Material.Tint;
        if (tint.A <= 0f) return;
        Span<Vector2> pts = n <= 64 ? stackalloc Vector2[n] : new Vector2[n];
        if (UseWorldSpace) m_Positions.AsSpan(0, n).CopyTo(pts);
        else
        {
            var m = LocalToWorld.Of(Transform);
            for (int i = 0; i < n; i++) pts[i] = m.Apply(m_Positions[i]);
        }

        bool additive = Material?.Blend == BlendMode.Additive;
        if (additive) list.SetBlend(BlendMode.Additive);
        var tex = Material?.MainTexture;
        if (tex == null)
        {
            Shapes.Polyline(list, pts, false, Width, tint, n > 2);
        }
        else
        {
            float total = 0f;
            for (int i = 1; i < n; i++) total += Vector2.Distance(pts[i - 1], pts[i]);
            // Length of one texture repeat: width 0.1 with a 32 by 8 texture gives 0.4 units.
            // Stretch uses the whole line, floored so that coincident points don't divide by zero.
            float tile = TextureMode == LineTextureMode.Tile ? Width * tex.Width / (float)tex.Height : MathF.Max(total, 1e-4f);
            var scale = Material!.TextureScale;
            var offset = Material.TextureOffset;
            list.AddTexturedTriangles(tex, (n - 1) * 6, out var v, out var uv, out var col);
            float run = 0f;
            float h = Width * 0.5f;
            for (int i = 0; i < n - 1; i++)
            {
                var a = pts[i]; var b = pts[i + 1];
                var d = b - a;
                float len = d.Length();
                // A segment of almost no length has no usable direction; a zero normal collapses
                // its quad instead of producing NaN.
                var nrm = len > 1e-6f ? new Vector2(-d.Y, d.X) / len * h : Vector2.Zero;
                // Distance carries on across segments, so the texture doesn't restart at a corner:
                // stretched over lengths 1 and 3 at scale 1 and offset 0, u runs 0 to 0.25, then
                // 0.25 to 1.
                float u0 = run / tile * scale.X + offset.X, u1 = (run + len) / tile * scale.X + offset.X;
                float vTop = offset.Y, vBottom = scale.Y + offset.Y;
                int o = i * 6;
                v[o] = a + nrm; uv[o] = new(u0, vTop);
                v[o + 1] = a - nrm; uv[o + 1] = new(u0, vBottom);
                v[o + 2] = b - nrm; uv[o + 2] = new(u1, vBottom);
                v[o + 3] = a + nrm; uv[o + 3] = new(u0, vTop);
                v[o + 4] = b - nrm; uv[o + 4] = new(u1, vBottom);
                v[o + 5] = b + nrm; uv[o + 5] = new(u1, vTop);
                run += len;
            }
            col.Fill(tint);
        }
        // A blend switch lasts until the next one, so without this later commands would stay
        // additive.
        if (additive) list.SetBlend(BlendMode.Alpha);
    }
}
