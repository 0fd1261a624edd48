using System.Globalization;
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Engine;
using QuietDeck.Engine.Navigation;
using QuietDeck.Engine.Scenes;
using QuietDeck.WorldObjects;

namespace QuietDeck.Play.Solutions;

/// <summary>
/// Makes a solution from a short plan by playing it headless: it reads where the player stands and the walkable
/// area, but acts only through the stick and the use key, and every frame's input is written down. The plan
/// goes into the solution's note, so the solution can be made again after a level changes.
/// Plan commands, separated by ';': "walk X Y" (along the planned path), "stick X Y FRAMES", "wait FRAMES", "use",
/// "tap X Y" (the pointer pressed for a frame at screen point X Y, of the 540×960 screen), "ready" (nothing until
/// the game takes input again: after a tutorial's camera tour or frozen explanation), "beamoff" (nothing until the
/// beam nearest the player has just gone out).
/// </summary>
public static class SolutionPlanner
{
    const float CornerReach = 0.2f;
    const int StuckFrames = 150;
    const int WalkFrameLimit = 60 * Solution.FrameRate;
    const float DoorReach = 1.2f;
    const float GoalSlack = 0.5f;

    /// <summary>The nearest shut door or room exit, where a path cut short ends.</summary>
    static InteractableActor? NearestShutDoor(Vector2 at)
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

    public static (Solution Solution, ReplayResult Played) Make(int level, string plan, Action<string>? trace = null)
    {
        var commands = Parse(plan);
        int wave = SolutionReplay.WaveOf(level);
        using var game = new PlaySession(null);
        game.StartWave(wave);
        using var meter = new CloseCallMeter();
        meter.Begin();
        var input = new SolutionInput();
        var writer = new SolutionWriter();
        int wins = game.Wins, losses = game.Losses, frame = 0;
        bool Over() => game.Wins > wins || game.Losses > losses;
        var path = new NavPath();

        void Frame(Vector2 stick, bool use, Vector2? tap = null)
        {
            stick = SolutionWriter.Quantize(stick);
            input.Write(game.Backend.Next, stick, use, tap);
            writer.Add(stick, use, tap);
            game.Step();
            if (!Over()) meter.Sample(frame);
            frame++;
            if (trace != null && frame % 30 == 0) trace($"{frame / 60f,6:0.00} s  player {At()}  targets left {string.Join(" ", game.Mode?.Enemies.Select(e => e.Transform.Position) ?? [])} in reach {game.Player?.GetComponentInChildren<PlayerInteraction>()?.CurrentInteractionInRange}  {meter.Closest}{Watchers()}{(game.Mission.IsPaused || Time.TimeScale <= 0f ? "  (no input)" : "")}");
        }

        Vector2 At() => game.Player?.Transform.Position ?? Vector2.Zero;

        // The crew that watches but is not a target, with where it looks: for timing a move.
        static string Watchers()
        {
            var agents = Core.Managers.ObjectManager?.Agents;
            if (agents == null) return "";
            var sb = new System.Text.StringBuilder();
            foreach (var a in agents)
                if (a.SceneObject.ActiveInHierarchy && a.IsAlive && a.DetectsPlayer && !a.IsTarget)
                    sb.Append($"  watcher ({a.Transform.Position.X:0.0}, {a.Transform.Position.Y:0.0}) looks ({a.LookDirection.X:0.0}, {a.LookDirection.Y:0.0})");
            return sb.ToString();
        }

        foreach (var (verb, args, text) in commands)
        {
            if (Over()) break;
            switch (verb)
            {
                case "wait":
                    for (int i = 0; i < (int)args[0] && !Over(); i++) Frame(Vector2.Zero, false);
                    break;
                case "use":
                    Frame(Vector2.Zero, true);
                    break;
                case "beamoff":
                    var laser = World.FindAll<LaserDevice>().Where(l => l.m_InUse && l.SceneObject.ActiveInHierarchy && l.m_LaserCollider != null)
                        .OrderBy(l => Vector2.Distance(At(), l.m_LaserCollider!.Transform.Position)).FirstOrDefault()
                        ?? throw new InvalidOperationException($"'{text}': the level has no beam");
                    bool seenOn = false;
                    for (int i = 0; !Over() && !(seenOn && !laser.IsDeadly); i++)
                    {
                        if (i > WalkFrameLimit) throw new InvalidOperationException($"'{text}': the beam never went out ({frame / 60f:0.00} s)");
                        seenOn |= laser.IsDeadly;
                        Frame(Vector2.Zero, false);
                    }
                    break;
                case "ready":
                    for (int i = 0; !Over() && (game.Mission.IsPaused || Time.TimeScale <= 0f); i++)
                    {
                        if (i > WalkFrameLimit) throw new InvalidOperationException($"'{text}': the game never took input again ({frame / 60f:0.00} s)");
                        Frame(Vector2.Zero, false);
                    }
                    break;
                case "tap":
                    Frame(Vector2.Zero, false, new Vector2(args[0], args[1]));
                    break;
                case "stick":
                    for (int i = 0; i < (int)args[2] && !Over(); i++) Frame(new Vector2(args[0], args[1]), false);
                    break;
                case "walk":
                    var goal = new Vector2(args[0], args[1]);
                    var lastMoved = At();
                    int still = 0, lastUse = -1000, began = frame;
                    while (!Over() && Vector2.Distance(At(), goal) > CornerReach)
                    {
                        var world = NavWorld.Current ?? throw new InvalidOperationException("the level has no walkable area");
                        var next = goal;
                        if (world.CalculatePath(At(), goal, path))
                            for (int c = 1; c < path.CornerCount; c++)
                                if (Vector2.Distance(At(), path.Corners[c]) > CornerReach) { next = path.Corners[c]; break; }
                        bool use = false;
                        // A goal just off the walkable area (inside a crew member, a table's edge): its nearest walkable point will do.
                        if (path.Status == NavPathStatus.Partial && Vector2.Distance(path.End, goal) < GoalSlack
                            && Vector2.Distance(At(), path.End) < CornerReach && NearestShutDoor(At()) == null) break;
                        if (path.Status == NavPathStatus.Partial && Vector2.Distance(At(), path.End) < DoorReach && NearestShutDoor(At()) is { } door)
                        {
                            // The way is cut short by a shut door: up to it, then the use key, as a player opens one.
                            next = door.Transform.Position;
                            if (Vector2.Distance(At(), next) < DoorReach)
                            {
                                next = At();
                                use = frame - lastUse > 30;
                                if (use) lastUse = frame;
                            }
                        }
                        var to = next - At();
                        Frame(to.LengthSquared() > 1e-6f ? Vector2.Normalize(to) : Vector2.Zero, use);
                        if (Vector2.Distance(At(), lastMoved) > 0.3f) { lastMoved = At(); still = 0; }
                        if (++still > StuckFrames || frame - began > WalkFrameLimit)
                            throw new InvalidOperationException($"'{text}': stuck at {At()} at {frame / 60f:0.00} s, path {path.Status}: {string.Join(" ", path.Corners)}");
                    }
                    break;
            }
        }
        for (int k = 0; k < SolutionReplay.GraceFrames && !Over(); k++) Frame(Vector2.Zero, false);

        bool won = game.Wins > wins;
        var solution = new Solution { Level = level, Note = "plan: " + plan, Steps = writer.Steps.ToList() };
        return (solution, new ReplayResult(level, won, game.Losses > losses, won ? frame : -1, frame, meter.Closest, game.Errors.ToArray()));
    }

    static List<(string Verb, float[] Args, string Text)> Parse(string plan)
    {
        var list = new List<(string, float[], string)>();
        foreach (var part in plan.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var words = part.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int want = words[0] switch { "walk" => 2, "stick" => 3, "wait" => 1, "use" => 0, "tap" => 2, "ready" => 0, "beamoff" => 0, _ => -1 };
            if (want < 0) throw new ArgumentException($"'{part}': unknown command (walk, stick, wait, use, tap, ready, beamoff)");
            if (words.Length - 1 != want) throw new ArgumentException($"'{part}': {words[0]} takes {want} numbers");
            var args = new float[want];
            for (int i = 0; i < want; i++)
                if (!float.TryParse(words[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out args[i]))
                    throw new ArgumentException($"'{part}': '{words[i + 1]}' is not a number");
            list.Add((words[0], args, part));
        }
        return list;
    }
}
