using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.WorldObjects;

namespace QuietDeck.Bench;

/// <summary>
/// The busiest level running headless: the player stands at the level start, which no crew
/// member looks at, while every crew member patrols, turns, looks and walks the navmesh.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class LevelFrameBenchmarks
{
    GameSession m_Game = null!;
    IInteractable m_Interacted = null!;
    Vector3 m_UnseenPoint;
    int m_Crew;

    [GlobalSetup]
    public void Setup()
    {
        m_Game = GameSession.Start();
        m_Game.Play(GameSession.BusiestLevelID);
        // A minute of play: patrols go round at least once, pools and caches are warm.
        m_Game.Frames(3600);
        if (!GameSession.LevelRunning) throw new InvalidOperationException("the player was caught standing at the level start");

        var crew = GameSession.Crew();
        m_Crew = crew.Count;
        // The player's own spot: the level start is out of every cone, so nobody reports the broadcast.
        m_UnseenPoint = GameSession.Player.Transform.Position.ToVector3();
        foreach (var c in crew)
            if (c.Vision != null && c.Vision.IsInRange(m_UnseenPoint))
                throw new InvalidOperationException($"{c.SceneObject.Name} sees the level start");
        // What the player would have used: a crew member, as a kill would (the victim itself is skipped).
        m_Interacted = crew[0];
        Console.WriteLine($"// level {GameSession.BusiestLevelID}: {m_Crew} crew members, {crew.Count(c => c.DetectsPlayer)} of them watching");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bool running = GameSession.LevelRunning;
        m_Game.Stop();
        if (!running) throw new InvalidOperationException("the level was lost during the run; the figures do not hold");
    }

    [Benchmark]
    public void Frame_busiest_level() => m_Game.Loop.Frame();

    [Benchmark]
    public void Forbidden_broadcast_busiest_level() => EventManager.NotifyForbiddenActionEvent(m_UnseenPoint, m_Interacted);
}

/// <summary>
/// Loading the busiest level again in the ship that is already loaded: from the menu's start
/// call to the level being started, the same frames the player waits through.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class LevelLoadBenchmarks
{
    GameSession m_Game = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Game = GameSession.Start();
        // The first start also loads the ship scene; what is measured is the population.
        m_Game.Play(GameSession.BusiestLevelID);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Game.Stop();

    [Benchmark]
    public void Level_load_busiest_level() => m_Game.Play(GameSession.BusiestLevelID);
}
