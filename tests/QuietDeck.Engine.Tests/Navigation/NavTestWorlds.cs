using System.Numerics;
using QuietDeck.Engine.Navigation;

namespace QuietDeck.Engine.Tests.Navigation;

/// <summary>Small worlds and path checks shared by the navigation tests.</summary>
internal static class NavTestWorlds
{
    public const float Radius = 0.3f;

    /// <summary>
    /// A 10 x 6 room with a wall rising from the floor edge in the middle (x 4.5..5.5, y 0..4):
    /// the only way from the left half to the right half is over its top.
    /// </summary>
    public static (NavWorld World, (Vector2 Min, Vector2 Max)[] Walls) RoomWithWall()
    {
        var walls = new[] { (new Vector2(4.5f, 0f), new Vector2(5.5f, 4f)) };
        var b = new NavWorldBuilder { AgentRadius = Radius }.AddWalkableRect(Vector2.Zero, new Vector2(10f, 6f));
        foreach (var (mn, mx) in walls) b.AddBlockedRect(mn, mx);
        return (b.Build(), walls);
    }

    /// <summary>Two 6 x 6 rooms joined by a corridor 2 wide (x 6..10, y 2..4).</summary>
    public static NavWorld TwoRooms() => new NavWorldBuilder { AgentRadius = Radius }
        .AddWalkableRect(new Vector2(0f, 0f), new Vector2(6f, 6f))
        .AddWalkableRect(new Vector2(6f, 2f), new Vector2(10f, 4f))
        .AddWalkableRect(new Vector2(10f, 0f), new Vector2(16f, 6f))
        .Build();

    public static float DistanceToBox(Vector2 p, Vector2 min, Vector2 max)
        => Vector2.Distance(p, Vector2.Clamp(p, min, max));

    /// <summary>Closest approach of a segment to a box, sampled finely (boxes are convex, so this is tight enough).</summary>
    public static float SegmentDistanceToBox(Vector2 a, Vector2 b, Vector2 min, Vector2 max)
    {
        float best = float.MaxValue;
        const int steps = 400;
        for (int i = 0; i <= steps; i++)
            best = MathF.Min(best, DistanceToBox(Vector2.Lerp(a, b, i / (float)steps), min, max));
        return best;
    }

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// A straight-cornered path: segments keep the radius from every wall, each inner corner turns
    /// around a wall that lies within reach on the inside of the turn, and no corner is collinear.
    /// </summary>
    public static void AssertCleanPath(IReadOnlyList<Vector2> corners, (Vector2 Min, Vector2 Max)[] walls, float cell = 0.1f)
    {
        for (int i = 1; i < corners.Count; i++)
            foreach (var (mn, mx) in walls)
                Assert.True(SegmentDistanceToBox(corners[i - 1], corners[i], mn, mx) >= Radius - 0.02f,
                    $"segment {i} {corners[i - 1]} -> {corners[i]} cuts into wall {mn}..{mx}");

        for (int i = 1; i < corners.Count - 1; i++)
        {
            Vector2 p = corners[i - 1], c = corners[i], n = corners[i + 1];
            float turn = Cross(c - p, n - c) / ((c - p).Length() * (n - c).Length());
            Assert.True(MathF.Abs(turn) > 1e-3f, $"corner {i} {c} is collinear");

            var (mn, mx) = walls.MinBy(w => DistanceToBox(c, w.Min, w.Max));
            var w = Vector2.Clamp(c, mn, mx);
            Assert.True(Vector2.Distance(c, w) <= Radius * MathF.Sqrt(2f) + 2 * cell, $"corner {i} {c} is far from any wall");
            // the wall lies on the inner side of the turn
            bool inside = MathF.Sign(Cross(c - p, w - c)) == MathF.Sign(turn) || MathF.Sign(Cross(n - c, w - c)) == MathF.Sign(turn);
            Assert.True(inside, $"corner {i} {c} turns away from its wall");
        }
    }
}
