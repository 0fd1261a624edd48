using System.Numerics;

namespace QuietDeck.Engine.Navigation;

/// <summary>
/// Collects the floor and the static blockers of a level, then builds its <see cref="NavWorld"/>.
/// Floor is the union of the walkable shapes; blockers are cut out of it.
/// </summary>
public sealed class NavWorldBuilder
{
    internal readonly List<(Vector2 Min, Vector2 Max)> WalkableRects = new();
    internal readonly List<Vector2[]> WalkablePolygons = new();
    internal readonly List<NavBox> Blocked = new();

    /// <summary>Clearance kept from walls and floor edges; one value for every agent of the world.</summary>
    public float AgentRadius { get; set; } = 0.3f;

    /// <summary>Resolution of the occupancy grid the mesh is built from.</summary>
    public float CellSize { get; set; } = 0.1f;

    /// <summary>Tile edge in cells; obstacle changes rebuild only the tiles they touch.</summary>
    public int TileCells { get; set; } = 48;

    public NavWorldBuilder AddWalkableRect(Vector2 min, Vector2 max)
    {
        WalkableRects.Add((Vector2.Min(min, max), Vector2.Max(min, max)));
        return this;
    }

    /// <summary>Adds a convex polygon of floor (either winding).</summary>
    public NavWorldBuilder AddWalkablePolygon(ReadOnlySpan<Vector2> convexPolygon)
    {
        if (convexPolygon.Length >= 3) WalkablePolygons.Add(convexPolygon.ToArray());
        return this;
    }

    /// <summary>Adds an axis-aligned wall.</summary>
    public NavWorldBuilder AddBlockedRect(Vector2 min, Vector2 max)
    {
        var lo = Vector2.Min(min, max);
        var hi = Vector2.Max(min, max);
        Blocked.Add(new NavBox((lo + hi) * 0.5f, hi - lo, 0f));
        return this;
    }

    /// <summary>Adds a wall box rotated by <paramref name="rotationDegrees"/> about its centre.</summary>
    public NavWorldBuilder AddBlockedBox(Vector2 center, Vector2 size, float rotationDegrees = 0f)
    {
        Blocked.Add(new NavBox(center, size, rotationDegrees));
        return this;
    }

    public NavWorld Build() => new(this);
}
