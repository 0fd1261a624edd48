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
        var b = new NavWorldBuilder().AddWalkableRect(Vector2.Zero, new Vector2(60f, 40f));
        int walls = 0;
        for (int x = 6; x < 60; x += 6)
            for (int y = 0; y < 40; y += 8)
            {
                // wall piece with a 1.6 wide door in its middle
                b.AddBlockedRect(new Vector2(x - 0.15f, y), new Vector2(x + 0.15f, y + 3.2f));
                b.AddBlockedRect(new Vector2(x - 0.15f, y + 4.8f), new Vector2(x + 0.15f, y + 8f));
                walls += 2;
            }
        for (int y = 8; y < 40; y += 8)
            for (int x = 0; x < 60; x += 6)
            {
                b.AddBlockedRect(new Vector2(x, y - 0.15f), new Vector2(x + 2.2f, y + 0.15f));
                b.AddBlockedRect(new Vector2(x + 3.8f, y - 0.15f), new Vector2(x + 6f, y + 0.15f));
                walls += 2;
            }
        var rng = new Random(1234);
        for (int rx = 0; rx < 10; rx++)
            for (int ry = 0; ry < 5; ry++)
                for (int k = 0; k < 3; k++)
                {
                    // crates kept off the doorways: inside the room's middle band
                    var c = new Vector2(rx * 6 + 1.5f + (float)rng.NextDouble() * 3f, ry * 8 + 1.5f + (float)rng.NextDouble() * 5f);
                    var size = new Vector2(0.4f + (float)rng.NextDouble() * 0.6f, 0.4f + (float)rng.NextDouble() * 0.6f);
                    b.AddBlockedBox(c, size, k == 1 && (rx + ry) % 3 == 0 ? 35f : 0f);
                    walls++;
                }
        return (b.Build(), walls);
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
