using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Characters;

/// <summary>
/// A circular sector in front of the eye, blocked by walls. Drawn on the floor as a translucent
/// fan of <see cref="StepCount"/> triangles; each frame its rim rays stop at the first wall, so the
/// drawing shows what the eye can see (the catch itself is decided by <see cref="IsInRange"/>).
/// </summary>
public class ConeVision : VisionComponent
{
    const float k_RadToDeg = 57.29578f;
    // Rays a cone casts from the stack; a finer cone takes them from the heap.
    const int k_MaxFan = 128;
    public const string ConeObjectName = "VisionCone";

    internal float m_Radius = 4f;
    internal float m_FoVAngle = 60f;
    internal MeshRenderer? m_MeshFilter;
    internal int m_StepCount = 24;
    internal Vector3[] m_VertexPositions = [];
    internal readonly List<Vector3> m_MeshVertices = new();
    internal int[] m_TriangleIndices = [];
    internal float m_StepAngle;

    LineRenderer? m_Rim;
    bool m_DirectionSet;

    public override float Fov => m_FoVAngle;
    public override float Size => m_Radius;

    public int StepCount
    {
        get => m_StepCount;
        set => m_StepCount = Math.Max(1, value);
    }

    /// <summary>The object holding the cone mesh; turned to the look direction.</summary>
    public MeshRenderer? MeshFilter => m_MeshFilter;
    public LineRenderer? Rim => m_Rim;

    protected override void Awake()
    {
        if (m_MeshFilter != null) return;
        // The cone lives on its own child so turning it leaves the character's transform alone.
        var holder = new SceneObject(ConeObjectName, Transform);
        m_MeshFilter = holder.AddComponent<MeshRenderer>();
        m_MeshFilter.Material = VisionMaterials.Get(VisionMaterials.DEFAULT);
        m_Renderer ??= m_MeshFilter;
        m_Rim = holder.AddComponent<LineRenderer>();
        m_Rim.UseWorldSpace = false;
        m_Rim.Width = 0.05f;
        m_Rim.SortingOrder = 1;
        ApplyRimLook(m_MeshFilter.Material);
    }

    protected override void Start()
    {
        if (m_MeshFilter != null) m_MeshFilter.SortingLayer = SortingLayers.Vision;
        if (m_Rim != null) m_Rim.SortingLayer = SortingLayers.Vision;
        if (m_WillDraw) ReDrawMesh();
        // A placement that already turned the cone before its first frame keeps that direction.
        if (!m_DirectionSet) m_Direction = Vector3.UnitX;
    }

    /// <summary>Off: the drawn cone always reaches its full radius.</summary>
    public bool ClipAtWalls { get; set; } = true;

    protected override void LateUpdate()
    {
        if (ClipAtWalls && m_MeshFilter != null && m_MeshFilter.Enabled) ClipToWalls();
    }

    /// <summary>Pulls each rim point of the drawn cone back to the first wall its ray meets. Allocates nothing.</summary>
    internal void ClipToWalls()
    {
        var holder = m_MeshFilter!.Transform;
        var mesh = m_MeshFilter.Mesh;
        var verts = mesh.Vertices;
        int n = Math.Min(m_VertexPositions.Length, verts.Length);
        if (n < 2) return;
        var origin = holder.Position;
        var (ts, tc) = MathF.SinCos(holder.Rotation / k_RadToDeg);
        // One fan from the eye: the walls near it are gathered once instead of for every ray.
        Span<Vector2> dirs = n <= k_MaxFan ? stackalloc Vector2[n] : new Vector2[n];
        Span<float> lengths = n <= k_MaxFan ? stackalloc float[n] : new float[n];
        Span<float> reach = n <= k_MaxFan ? stackalloc float[n] : new float[n];
        for (int i = 1; i < n; i++)
        {
            var full = new Vector2(m_VertexPositions[i].X, m_VertexPositions[i].Y);
            float length = full.Length();
            lengths[i] = length;
            if (length <= 0f) continue;
            var local = full / length;
            dirs[i] = new Vector2(local.X * tc - local.Y * ts, local.X * ts + local.Y * tc);
        }
        Physics2D.RaycastFan(origin, dirs[1..], lengths[1..], Layers.COLLISION_LAYER, reach[1..]);
        bool changed = false;
        for (int i = 1; i < n; i++)
        {
            float length = lengths[i];
            if (length <= 0f) continue;
            var full = new Vector2(m_VertexPositions[i].X, m_VertexPositions[i].Y);
            var v = full / length * reach[i];
            if (verts[i] == v) continue;
            verts[i] = v;
            changed = true;
        }
        if (!changed) return;
        mesh.MarkChanged();
        if (m_Rim != null && m_Rim.PositionCount == n + 1)
            for (int i = 0; i < n; i++) m_Rim.SetPosition(i, verts[i]);
    }

    public override void UpdateFov(float fov) => m_FoVAngle = fov;
    public override void UpdateSize(float size) => m_Radius = size;

    public override bool IsInRange(Vector3 point)
    {
        var eye = VisionTransform.Position;
        // Doubles keep a point on the cone's edge on the edge; float rounding in the
        // normalisation would tip some of them inside.
        double vx = (double)point.X - eye.X, vy = (double)point.Y - eye.Y;
        double d = Math.Sqrt(vx * vx + vy * vy);
        if (!(d < m_Radius)) return false;
        double ux = vx / d, uy = vy / d;
        // A point on the axis can round a hair past 1, and the arc cosine of that is not a number.
        double a = Math.Acos(Math.Clamp(ux * m_Direction.X + uy * m_Direction.Y, -1.0, 1.0)) * k_RadToDeg;
        if (!(Math.Abs(a) < m_FoVAngle * 0.5f)) return false;
        return !Physics2D.Raycast(eye, new Vector2((float)ux, (float)uy), (float)d, Layers.COLLISION_LAYER);
    }

    public override void DirectionUpdated(Vector3 direction)
    {
        m_DirectionSet = true;
        if (m_MeshFilter != null) m_MeshFilter.Transform.LocalRotation = ZAngleOf(direction);
        m_Direction = direction;
    }

    /// <summary>
    /// The turn about z that points the cone's +x along <paramref name="direction"/>. Straight left
    /// is −180°, never a mirrored 0°.
    /// </summary>
    public static float ZAngleOf(Vector3 direction)
    {
        if (direction.X == -1f && direction.Y == 0f) return -180f;
        if (direction.X == 0f && direction.Y == 0f) return 0f;
        return MathF.Atan2(direction.Y, direction.X) * k_RadToDeg;
    }

    public override void ReDrawMesh()
    {
        m_StepAngle = m_FoVAngle / m_StepCount;
        m_MeshVertices.Clear();
        for (int i = 0; i <= m_StepCount + 1; i++)
        {
            float theta = (-m_FoVAngle / 2f + i * m_StepAngle) / k_RadToDeg;
            var (s, c) = MathF.SinCos(theta);
            m_MeshVertices.Add(new Vector3(c, s, 0f) * m_Radius);
        }

        int n = m_MeshVertices.Count;
        if (m_VertexPositions.Length != n) m_VertexPositions = new Vector3[n];
        m_VertexPositions[0] = Vector3.Zero;
        for (int i = 1; i < n; i++) m_VertexPositions[i] = m_MeshVertices[i - 1];

        // One spare triangle stays (0, 0, 0); the renderer skips it.
        int indexCount = (m_StepCount + 1) * 3;
        if (m_TriangleIndices.Length != indexCount) m_TriangleIndices = new int[indexCount];
        else Array.Clear(m_TriangleIndices);
        for (int k = 1; k <= m_StepCount; k++)
        {
            int o = (k - 1) * 3;
            m_TriangleIndices[o] = k + 1;
            m_TriangleIndices[o + 1] = k;
            m_TriangleIndices[o + 2] = 0;
        }

        if (m_MeshFilter == null) return;
        var mesh = m_MeshFilter.Mesh;
        mesh.SetVertexCount(n);
        var verts = mesh.Vertices;
        for (int i = 0; i < n; i++) verts[i] = new Vector2(m_VertexPositions[i].X, m_VertexPositions[i].Y);
        mesh.SetTriangles(m_TriangleIndices);
        mesh.MarkChanged();
        m_MeshFilter.CullRadius = m_Radius;

        if (m_Rim != null)
        {
            // Apex, the arc, back to the apex.
            m_Rim.PositionCount = n + 1;
            for (int i = 0; i < n; i++) m_Rim.SetPosition(i, verts[i]);
            m_Rim.SetPosition(n, Vector2.Zero);
            m_Rim.CullRadius = m_Radius;
        }
    }

    protected override void OnVisionMaterialSet(Material? material) => ApplyRimLook(material);

    protected override void OnVisibilityChanged(bool visible)
    {
        if (m_Rim != null) m_Rim.Enabled = visible;
    }

    void ApplyRimLook(Material? fill)
    {
        if (m_Rim == null) return;
        m_Rim.Material = VisionMaterials.RimFor(fill);
        m_Rim.Color = VisionMaterials.RimColor(fill);
    }
}
