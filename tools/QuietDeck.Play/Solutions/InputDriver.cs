using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Engine.Navigation;
using QuietDeck.Engine.Scenes;
using QuietDeck.WorldObjects;

namespace QuietDeck.Play.Solutions;

/// <summary>
/// A level played headless from its start, steered frame by frame through the stick, the use key and taps only;
/// every frame's input is written down as a solution, and the closest call is measured as the replay measures it.
/// The plan mode and the solver both play through it.
/// </summary>
public sealed class InputDriver : IDisposable
{
    public const float CornerReach = 0.2f;
    public const float DoorReach = 1.2f;
    const float GoalSlack = 0.5f;
    /// <summary>Frames between presses of the use key at a shut door.</summary>
    const int DoorPressGap = 30;

    readonly SolutionInput m_Input = new();
    readonly SolutionWriter m_Writer = new();
    readonly NavPath m_Path = new();
    readonly int m_Wins, m_Losses;
    int m_LastDoorPress = -1000;

    public PlaySession Game { get; }
    public CloseCallMeter Meter { get; } = new();
    public int Level { get; }
    public int FrameCount { get; private set; }
    public Action<string>? Trace { get; set; }
    /// <summary>What a trace line ends with (the plan's watcher list).</summary>
    public Func<string>? TraceExtra { get; set; }

    public InputDriver(int level)
    {
        Level = level;
        int wave = SolutionReplay.WaveOf(level);
        Game = new PlaySession(null);
        Game.StartWave(wave);
        Meter.Begin();
        m_Wins = Game.Wins;
        m_Losses = Game.Losses;
    }

    public bool Won => Game.Wins > m_Wins;
    public bool Lost => Game.Losses > m_Losses;
    public bool Over => Won || Lost;
    public Vector2 At => Game.Player?.Transform.Position ?? Vector2.Zero;
    /// <summary>The path last planned by <see cref="WalkInput"/>.</summary>
    public NavPath Path => m_Path;
    public IReadOnlyList<SolutionStep> Steps => m_Writer.Steps;
    public PlayerInteraction? Hands => Game.Player?.GetComponentInChildren<PlayerInteraction>();

    public void Frame(Vector2 stick, bool use, Vector2? tap = null)
    {
        stick = SolutionWriter.Quantize(stick);
        m_Input.Write(Game.Backend.Next, stick, use, tap);
        m_Writer.Add(stick, use, tap);
        Game.Step();
        if (!Over) Meter.Sample(FrameCount);
        FrameCount++;
        if (Trace != null && FrameCount % 30 == 0)
            Trace($"{FrameCount / 60f,6:0.00} s  player {At}  targets left {string.Join(" ", Game.Mode?.Enemies.Select(e => e.Transform.Position) ?? [])} in reach {Hands?.CurrentInteractionInRange}  {Meter.Closest}{TraceExtra?.Invoke()}");
    }

    /// <summary>The frames after the last input the win takes to be announced.</summary>
    public void Grace()
    {
        for (int k = 0; k < SolutionReplay.GraceFrames && !Over; k++) Frame(Vector2.Zero, false);
    }

    public ReplayResult Result() =>
        new(Level, Won, Lost, Won ? FrameCount : -1, FrameCount, Meter.Closest, Game.Errors.ToArray()) { PlayerAt = At, Steps = m_Writer.Steps.Count };

    public Solution Solution(string note) => new() { Level = Level, Note = note, Steps = m_Writer.Steps.ToList() };

    /// <summary>The nearest shut door or room exit, where a path cut short ends.</summary>
    public static InteractableActor? NearestShutDoor(Vector2 at)
    {
        InteractableActor? best = null;
        float bestDistance = 2.5f;
        foreach (var door in World.FindAll<InteractableActor>())
        {
            if (door is not (Door or RoomExit) || door.IsActive || !door.SceneObject.ActiveInHierarchy) continue;
            float d = Vector2.Distance(at, door.Transform.Position);
            if (d < bestDistance) { bestDistance = d; best = door; }
        }
        return best;
    }

    /// <summary>A new walk: its first shut door is pressed at once.</summary>
    public void NewWalk() => m_LastDoorPress = -1000;

    /// <summary>
    /// One frame's input along the walkable-area path to the goal, pressing use at a shut door that cuts the way
    /// short (as a player opens one). Null once the goal is reached (or its nearest walkable point, for a goal just off
    /// the walkable area).
    /// </summary>
    public (Vector2 Stick, bool Use)? WalkInput(Vector2 goal)
    {
        if (Vector2.Distance(At, goal) <= CornerReach) return null;
        var world = NavWorld.Current ?? throw new InvalidOperationException("the level has no walkable area");
        var next = goal;
        if (world.CalculatePath(At, goal, m_Path))
            for (int c = 1; c < m_Path.CornerCount; c++)
                if (Vector2.Distance(At, m_Path.Corners[c]) > CornerReach) { next = m_Path.Corners[c]; break; }
        bool use = false;
        // A goal just off the walkable area (inside a crew member, a table's edge): its nearest walkable point will do.
        if (m_Path.Status == NavPathStatus.Partial && Vector2.Distance(m_Path.End, goal) < GoalSlack
            && Vector2.Distance(At, m_Path.End) < CornerReach && NearestShutDoor(At) == null) return null;
        if (m_Path.Status == NavPathStatus.Partial && Vector2.Distance(At, m_Path.End) < DoorReach && NearestShutDoor(At) is { } door)
        {
            // The way is cut short by a shut door: up to it, then the use key.
            next = door.Transform.Position;
            if (Vector2.Distance(At, next) < DoorReach)
            {
                next = At;
                use = FrameCount - m_LastDoorPress > DoorPressGap;
                if (use) m_LastDoorPress = FrameCount;
            }
        }
        var to = next - At;
        return (to.LengthSquared() > 1e-6f ? Vector2.Normalize(to) : Vector2.Zero, use);
    }

    public void Dispose()
    {
        Meter.Dispose();
        Game.Dispose();
    }
}
