using System.Numerics;

namespace QuietDeck.Level.Art;

/// <summary>
/// What the wall art needs beyond the wall rectangles: which stretches of each wall face a floor
/// (those get the light rim and cast a shadow), and the darker cap inset only on those sides,
/// so joints between walls stay seamless.
/// </summary>
public sealed class WallGeometry
{
    /// <summary>A stretch of wall edge that faces the floor; <see cref="Normal"/> points into the floor.</summary>
    public readonly record struct Edge(Vector2 A, Vector2 B, Vector2 Normal);

    public const float RimInset = 0.1f;
    const float Step = 0.25f;
    const float Probe = 0.15f;

    public IReadOnlyList<Rect> Walls { get; }
    public Rect[] Caps { get; }
    /// <summary>Floor-facing edges, per wall.</summary>
    public Edge[][] Edges { get; }

    WallGeometry(IReadOnlyList<Rect> walls, Rect[] caps, Edge[][] edges) { Walls = walls; Caps = caps; Edges = edges; }

    public static WallGeometry Build(ShipMap ship)
    {
        var walls = ship.Walls;
        var floors = ship.Floors.ToArray();
        var caps = new Rect[walls.Count];
        var edges = new Edge[walls.Count][];
        var found = new List<Edge>();
        for (int i = 0; i < walls.Count; i++)
        {
            var w = walls[i];
            found.Clear();
            bool left = Side(w, new(w.MinX, w.MinY), new(w.MinX, w.MaxY), new(-1, 0), floors, walls, found);
            bool right = Side(w, new(w.MaxX, w.MinY), new(w.MaxX, w.MaxY), new(1, 0), floors, walls, found);
            bool bottom = Side(w, new(w.MinX, w.MinY), new(w.MaxX, w.MinY), new(0, -1), floors, walls, found);
            bool top = Side(w, new(w.MinX, w.MaxY), new(w.MaxX, w.MaxY), new(0, 1), floors, walls, found);
            caps[i] = new Rect(w.MinX + (left ? RimInset : 0), w.MinY + (bottom ? RimInset : 0),
                w.MaxX - (right ? RimInset : 0), w.MaxY - (top ? RimInset : 0));
            edges[i] = found.ToArray();
        }
        return new WallGeometry(walls, caps, edges);
    }

    static bool Side(Rect wall, Vector2 a, Vector2 b, Vector2 normal, Rect[] floors, IReadOnlyList<Rect> walls, List<Edge> found)
    {
        float length = Vector2.Distance(a, b);
        var dir = (b - a) / MathF.Max(length, 1e-4f);
        int samples = Math.Max(1, (int)MathF.Round(length / Step));
        float step = length / samples;
        bool any = false;
        int runStart = -1;
        for (int s = 0; s <= samples; s++)
        {
            bool facing = false;
            if (s < samples)
            {
                var p = a + dir * ((s + 0.5f) * step) + normal * Probe;
                facing = OnFloor(p, floors) && !InWall(p, walls);
            }
            if (facing && runStart < 0) runStart = s;
            if (!facing && runStart >= 0)
            {
                found.Add(new Edge(a + dir * (runStart * step), a + dir * (s * step), normal));
                runStart = -1;
                any = true;
            }
        }
        return any;
    }

    static bool OnFloor(Vector2 p, Rect[] floors)
    {
        foreach (var f in floors) if (f.Contains(p)) return true;
        return false;
    }

    static bool InWall(Vector2 p, IReadOnlyList<Rect> walls)
    {
        for (int i = 0; i < walls.Count; i++) if (walls[i].ContainsStrict(p)) return true;
        return false;
    }
}
