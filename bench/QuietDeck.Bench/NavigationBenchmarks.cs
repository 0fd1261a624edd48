using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuietDeck.Engine.Navigation;

namespace QuietDeck.Bench;

/// <summary>Path queries on a ship-sized deck: 60 x 40 units, about 300 wall boxes.</summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    NavWorld _world = null!;
    readonly NavPath _path = new();
    NavObstacle _door = null!;
    int _walls;

    static readonly Vector2 From = new(1f, 1f);
    static readonly Vector2 To = new(59f, 39f);

    [GlobalSetup]
    public void Setup()
    {
        (_world, _walls) = BuildShip();
        _door = new NavObstacle(new Vector2(12f, 20f), new Vector2(0.6f, 2f), enabled: false);
        _world.AddObstacle(_door);
        if (!_world.CalculatePath(From, To, _path) || _path.Status != NavPathStatus.Complete)
            throw new InvalidOperationException("the benchmark deck must be crossable");
        Console.WriteLine($"// deck: {_walls} walls, {_world.PolygonCount} polygons, path {_path.CornerCount} corners, {_path.Length:F1} units");
    }

    /// <summary>Rooms 6 x 8 with a door in every wall piece, crates inside; one seed, so the same deck each run.</summary>
    internal static (NavWorld World, int Walls) BuildShip()
    {
        var b = new NavWorldBuilder();
        int walls = AddDeck(b, Vector2.Zero);
        return (b.Build(), walls);
    }

    /// <summary>One deck of 60 x 40 at <paramref name="at"/>; decks side by side join along their whole edge.</summary>
    internal static int AddDeck(NavWorldBuilder b, Vector2 at)
    {
        b.AddWalkableRect(at, at + new Vector2(60f, 40f));
        int walls = 0;
        for (int x = 6; x < 60; x += 6)
            for (int y = 0; y < 40; y += 8)
            {
                // wall piece with a 1.6 wide door in its middle
                b.AddBlockedRect(at + new Vector2(x - 0.15f, y), at + new Vector2(x + 0.15f, y + 3.2f));
                b.AddBlockedRect(at + new Vector2(x - 0.15f, y + 4.8f), at + new Vector2(x + 0.15f, y + 8f));
                walls += 2;
            }
        for (int y = 8; y < 40; y += 8)
            for (int x = 0; x < 60; x += 6)
            {
                b.AddBlockedRect(at + new Vector2(x, y - 0.15f), at + new Vector2(x + 2.2f, y + 0.15f));
                b.AddBlockedRect(at + new Vector2(x + 3.8f, y - 0.15f), at + new Vector2(x + 6f, y + 0.15f));
                walls += 2;
            }
        var rng = new Random(1234);
        for (int rx = 0; rx < 10; rx++)
            for (int ry = 0; ry < 5; ry++)
                for (int k = 0; k < 3; k++)
                {
                    // crates kept off the doorways: inside the room's middle band
                    var c = at + new Vector2(rx * 6 + 1.5f + (float)rng.NextDouble() * 3f, ry * 8 + 1.5f + (float)rng.NextDouble() * 5f);
                    var size = new Vector2(0.4f + (float)rng.NextDouble() * 0.6f, 0.4f + (float)rng.NextDouble() * 0.6f);
                    b.AddBlockedBox(c, size, k == 1 && (rx + ry) % 3 == 0 ? 35f : 0f);
                    walls++;
                }
        return walls;
    }

    [Benchmark]
    public int PathAcrossShip()
    {
        _world.CalculatePath(From, To, _path);
        return _path.CornerCount;
    }

    [Benchmark]
    public int PathToNearbyRoom()
    {
        _world.CalculatePath(new Vector2(3f, 4f), new Vector2(16f, 12f), _path);
        return _path.CornerCount;
    }

    [Benchmark]
    public bool SampleFromInsideAWall() => _world.SamplePosition(new Vector2(30f, 16.05f), 5f, out _);

    [Benchmark]
    public void ToggleObstacle()
    {
        _door.Enabled = true;
        _door.Enabled = false;
    }

    [Benchmark]
    public NavWorld BuildDeck() => BuildShip().World;
}

/// <summary>
/// Path queries on the game's own ship (its walls grown by the crew's radius), from the player's start
/// of the busiest level: across the ship, to a nearby room, and to points no path reaches (inside a wall
/// and out past the hull). The nearby room is the floor the others are compared with.
/// </summary>
[MemoryDiagnoser]
public class ShipNavigationBenchmarks
{
    NavWorld _world = null!;
    readonly NavPath _path = new();
    Vector2 _start, _far, _near, _inWall, _outside;

    [GlobalSetup]
    public void Setup()
    {
        var ship = QuietDeck.Level.LevelInfo.cache.Ship;
        _world = QuietDeck.Level.ShipSceneBuilder.BuildNavWorld(ship);
        var level = QuietDeck.Level.LevelInfo.cache.TryGetLevel(GameSession.BusiestLevelID, out var info, out _) ? info! : throw new InvalidOperationException("no busiest level");
        _start = new Vector2(level.m_StartPoint.X, level.m_StartPoint.Y);
        var bounds = QuietDeck.Level.ShipSceneBuilder.BoundsOf(ship);
        // The farthest reachable point of a coarse grid, and one a few units off round a corner.
        float best = -1, nearBest = float.MaxValue;
        for (float x = bounds.MinX; x <= bounds.MaxX; x += 0.5f)
            for (float y = bounds.MinY; y <= bounds.MaxY; y += 0.5f)
            {
                var p = new Vector2(x, y);
                if (!_world.IsOnMesh(p) || !_world.CalculatePath(_start, p, _path) || _path.Status != NavPathStatus.Complete) continue;
                float d = Vector2.Distance(p, _start);
                if (d > best) { best = d; _far = p; }
                // About 8 units away and round at least one corner: a room or two off, not in sight.
                if (_path.CornerCount >= 3 && Math.Abs(d - 8f) < nearBest) { nearBest = Math.Abs(d - 8f); _near = p; }
            }
        var wall = ship.Walls.OrderByDescending(w => w.Width * w.Height).First();
        _inWall = wall.Center;
        _outside = new Vector2(bounds.MaxX + 20f, bounds.MaxY + 20f);
        if (_world.IsOnMesh(_inWall)) throw new InvalidOperationException("the wall's centre is on the mesh");
        Console.WriteLine($"// ship: {_world.PolygonCount} polygons; start {_start}, far {_far} ({best:F1} units), near {_near}, wall {_inWall}, outside {_outside}");
    }

    [Benchmark(Baseline = true)]
    public int PathToNearbyRoom() { _world.CalculatePath(_start, _near, _path); return _path.CornerCount; }

    [Benchmark]
    public int PathAcrossShip() { _world.CalculatePath(_start, _far, _path); return _path.CornerCount; }

    [Benchmark]
    public int PathIntoAWall() { _world.CalculatePath(_start, _inWall, _path); return _path.CornerCount; }

    [Benchmark]
    public int PathOutsideTheShip() { _world.CalculatePath(_start, _outside, _path); return _path.CornerCount; }
}

/// <summary>
/// A path to a point no path reaches, just outside the first of 1 to 8 decks laid side by side (each
/// the benchmark deck's 60 x 40): the answer is the same on every size, so its cost should grow no
/// faster than the mesh, and a query that explored the whole mesh would grow with it.
/// </summary>
[MemoryDiagnoser]
public class NavigationScalingBenchmarks
{
    NavWorld _world = null!;
    readonly NavPath _path = new();
    static readonly Vector2 Start = new(3f, 4f), Outside = new(-5f, 20f);

    [Params(1, 2, 4, 8)]
    public int Decks { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var b = new NavWorldBuilder();
        for (int d = 0; d < Decks; d++)
            NavigationBenchmarks.AddDeck(b, new Vector2(d * 60f, 0f));
        _world = b.Build();
        if (!_world.CalculatePath(Start, Outside, _path) || _path.Status != NavPathStatus.Partial)
            throw new InvalidOperationException("the point outside the first deck must be out of reach");
        Console.WriteLine($"// {Decks} decks: {_world.PolygonCount} polygons, path ends at {_path.End}");
    }

    [Benchmark]
    public int PathOutsideTheFirstDeck() { _world.CalculatePath(Start, Outside, _path); return _path.CornerCount; }
}
