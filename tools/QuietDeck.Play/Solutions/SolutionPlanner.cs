using System.Globalization;
using System.Numerics;
using QuietDeck.Engine;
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
    const int StuckFrames = 150;
    const int WalkFrameLimit = 60 * Solution.FrameRate;

    public static (Solution Solution, ReplayResult Played) Make(int level, string plan, Action<string>? trace = null)
    {
        var commands = Parse(plan);
        using var run = new InputDriver(level);
        var game = run.Game;
        run.Trace = trace;
        if (trace != null) run.TraceExtra = TraceExtra;

        // The crew that watches but is not a target, with where it looks: for timing a move.
        string TraceExtra()
        {
            var sb = new System.Text.StringBuilder();
            var agents = Core.Managers.ObjectManager?.Agents;
            if (agents != null)
                foreach (var a in agents)
                    if (a.SceneObject.ActiveInHierarchy && a.IsAlive && a.DetectsPlayer && !a.IsTarget)
                        sb.Append($"  watcher ({a.Transform.Position.X:0.0}, {a.Transform.Position.Y:0.0}) looks ({a.LookDirection.X:0.0}, {a.LookDirection.Y:0.0})");
            if (game.Mission.IsPaused || Time.TimeScale <= 0f) sb.Append("  (no input)");
            return sb.ToString();
        }

        foreach (var (verb, args, text) in commands)
        {
            if (run.Over) break;
            switch (verb)
            {
                case "wait":
                    for (int i = 0; i < (int)args[0] && !run.Over; i++) run.Frame(Vector2.Zero, false);
                    break;
                case "use":
                    run.Frame(Vector2.Zero, true);
                    break;
                case "beamoff":
                    var laser = World.FindAll<LaserDevice>().Where(l => l.m_InUse && l.SceneObject.ActiveInHierarchy && l.m_LaserCollider != null)
                        .OrderBy(l => Vector2.Distance(run.At, l.m_LaserCollider!.Transform.Position)).FirstOrDefault()
                        ?? throw new InvalidOperationException($"'{text}': the level has no beam");
                    bool seenOn = false;
                    for (int i = 0; !run.Over && !(seenOn && !laser.IsDeadly); i++)
                    {
                        if (i > WalkFrameLimit) throw new InvalidOperationException($"'{text}': the beam never went out ({run.FrameCount / 60f:0.00} s)");
                        seenOn |= laser.IsDeadly;
                        run.Frame(Vector2.Zero, false);
                    }
                    break;
                case "ready":
                    for (int i = 0; !run.Over && (game.Mission.IsPaused || Time.TimeScale <= 0f); i++)
                    {
                        if (i > WalkFrameLimit) throw new InvalidOperationException($"'{text}': the game never took input again ({run.FrameCount / 60f:0.00} s)");
                        run.Frame(Vector2.Zero, false);
                    }
                    break;
                case "tap":
                    run.Frame(Vector2.Zero, false, new Vector2(args[0], args[1]));
                    break;
                case "stick":
                    for (int i = 0; i < (int)args[2] && !run.Over; i++) run.Frame(new Vector2(args[0], args[1]), false);
                    break;
                case "walk":
                    var goal = new Vector2(args[0], args[1]);
                    var lastMoved = run.At;
                    int still = 0, began = run.FrameCount;
                    run.NewWalk();
                    while (!run.Over && run.WalkInput(goal) is var (stick, use))
                    {
                        run.Frame(stick, use);
                        if (Vector2.Distance(run.At, lastMoved) > 0.3f) { lastMoved = run.At; still = 0; }
                        if (++still > StuckFrames || run.FrameCount - began > WalkFrameLimit)
                            throw new InvalidOperationException($"'{text}': stuck at {run.At} at {run.FrameCount / 60f:0.00} s, path {run.Path.Status}: {string.Join(" ", run.Path.Corners)}");
                    }
                    break;
            }
        }
        run.Grace();
        return (run.Solution("plan: " + plan), run.Result());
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
