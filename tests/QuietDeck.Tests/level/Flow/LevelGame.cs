/*
 * Boots the whole game for one test and records the level-flow events in the order the bus raises
 * them. The constructor creates the harness unbooted, lets the test prepare state, boots, adds its
 * listeners and only then runs the start-up, so events raised during start-up are recorded too. A
 * test then starts a level with Play, waits with RunUntil and reads the record through Count and
 * At. Disposing it disposes the harness, so tests hold it in a using.
 */
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Physics;
using QuietDeck.Level;

namespace QuietDeck.Tests.Level;

/// <summary>
/// The whole game booted headless, with the bus events of the level flow recorded in order,
/// each with the scaled time it arrived at.
/// </summary>
internal sealed class LevelGame : IDisposable
{
    public GameHarness Harness { get; }
    public readonly List<(string Name, double At)> Events = new();
    public readonly List<int> MaxLevelChanges = new();

    static readonly string[] s_Recorded =
    [
        LoadingEvents.ON_LOADING_STARTED, LoadingEvents.ON_LOADING_FINISHED,
        LoadingEvents.ON_SCENE_LOADING_STARTED, LoadingEvents.ON_SCENE_LOADING_FINISHED,
        MissionEvents.ON_LEVEL_STARTED, MissionEvents.ON_LEVEL_CLEARED, MissionEvents.ON_GAME_WON,
        MissionEvents.ON_GAME_LOST, MissionEvents.ON_PLAYER_CAUGHT, MissionEvents.ON_GAME_END_CONDITION,
        UIEvents.BLOCK_HUD, UIEvents.MOVE_ACHIEVEMENT_TRACK_INFO,
    ];

    public LevelGame(Action<GameHarness>? beforeBoot = null)
    {
        Harness = new GameHarness(boot: false);
        beforeBoot?.Invoke(Harness);
        Harness.Boot();
        foreach (var name in s_Recorded)
        {
            string n = name;
            EventManager.AddListener(n, () => Events.Add((n, Time.ElapsedPrecise)));
        }
        EventManager.AddListener<int>(MissionEvents.ON_REACHED_MAX_LEVEL_CHANGE, MaxLevelChanges.Add);
        Harness.RunStartup();
    }

    public MissionManager Mission => Managers.MissionManager!;
    public SceneController Scenes => Managers.SceneController!;
    public SpawnManager Spawner => Managers.SpawnManager!;
    public GameMode Mode => Spawner.m_CurrentGameMode!;
    public Player Player => Spawner.m_CurrentPlayer!;

    public int Count(string name) => Events.Count(e => e.Name == name);
    /// <summary>
    /// Takes the latest arrival and throws when the event was never recorded, where Count would
    /// return 0.
    /// </summary>
    public double At(string name) => Events.Last(e => e.Name == name).At;

    /// <summary>Starts a wave the way the menu does and runs until the level has started.</summary>
    public void Play(int wave)
    {
        // Counted before the start, so a second Play in the same game waits for a new start event
        // instead of accepting an earlier one.
        int started = Count(MissionEvents.ON_LEVEL_STARTED);
        Mission.StartFrom(wave - MissionManager.StartWaveIndex);
        RunUntil(() => Count(MissionEvents.ON_LEVEL_STARTED) > started && !Mission.IsPaused, "the level never started");
    }

    public void RunUntil(Func<bool> condition, string why, int frames = 900)
    {
        if (Harness.RunUntil(condition, frames)) return;
        Assert.Fail(why + "\nevents: " + string.Join(", ", Events.Select(e => e.Name)) + "\nlog:\n" + string.Join("\n", Harness.Log.Lines.TakeLast(25).Select(l => l.Message)));
    }

    /// <summary>Puts the player beside the target and presses the use key.</summary>
    public void KillWithKeys(TargetNPC target)
    {
        var p = target.Transform.Position + new Vector2(-0.5f, 0f);
        var body = Player.GetComponent<Rigidbody2D>();
        // A player with a rigidbody is moved through the body, otherwise through the transform.
        if (body != null) body.Position = p; else Player.Transform.Position = p;
        // The interaction needs frames to pick up the target before the key press can act on it.
        Harness.Frames(3);
        Harness.Backend.TapKey(Key.Space);
        Harness.Frames(1);
    }

    public void Dispose() => Harness.Dispose();
}
