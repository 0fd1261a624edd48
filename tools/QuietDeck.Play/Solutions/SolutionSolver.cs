using System.Globalization;
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.WorldObjects;

namespace QuietDeck.Play.Solutions;

/// <summary>
/// One way of trying a level: the order of its goals (targets to kill, by their place in the level's target list,
/// and consoles to sabotage as a lure, by ID) and how wide a berth to give what can catch the player.
/// Written as words: "t1 s13 t0 m0.5" = sabotage console 13 after killing target 1, then target 0, half a unit of berth.
/// </summary>
public sealed record Tactic(IReadOnlyList<(char Kind, int Index)> Goals, float Berth)
{
    public override string ToString() =>
        string.Join(" ", Goals.Select(g => g.Kind + g.Index.ToString(CultureInfo.InvariantCulture)))
        + " m" + Berth.ToString("0.##", CultureInfo.InvariantCulture);

    public static Tactic Parse(string text)
    {
        var goals = new List<(char, int)>();
        float berth = 0.5f;
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (word.Length < 2 || word[0] is not ('t' or 's' or 'm'))
                throw new ArgumentException($"'{word}': a tactic is words t<target> s<console> m<berth>");
            if (word[0] == 'm')
            {
                if (!float.TryParse(word.AsSpan(1), NumberStyles.Float, CultureInfo.InvariantCulture, out berth) || berth < 0f)
                    throw new ArgumentException($"'{word}': the berth must be a number of units");
                continue;
            }
            if (!int.TryParse(word.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                throw new ArgumentException($"'{word}': {word[0]} takes a whole number");
            goals.Add((word[0], index));
        }
        return new Tactic(goals, berth);
    }
}

/// <summary>
/// Plays a level by a <see cref="Tactic"/>, reading the game only to steer and acting only through the stick and the
/// use key: it walks the path to its next goal (planned again every frame, doors opened on the way), holds still or
/// backs off when the next steps would bring the player near a black agent's seen cone or a beam, and presses use at
/// a target or a console only when no watching eye would see the action's points.
/// </summary>
public static class SolutionSolver
{
    /// <summary>The most an attempt plays before it gives up.</summary>
    public const int FrameLimit = 150 * Solution.FrameRate;
    /// <summary>An attempt that gets no nearer its goal for this long gives up.</summary>
    const int NoProgressFrames = 30 * Solution.FrameRate;
    /// <summary>How far ahead of the player the way is checked, and how finely.</summary>
    static readonly float[] s_Ahead = [0.35f, 0.7f, 1.05f];
    /// <summary>A beam that switches on within this many seconds is not crossed.</summary>
    const float BeamCrossSeconds = 1.2f;
    const float BeamBerth = 0.35f;

    const int DoorSearchGap = 60;
    const int DoorGiveUpFrames = 12 * Solution.FrameRate;

    /// <summary>
    /// The shut door (or room exit, or blockage) to open for a goal the walkable area cannot reach: one the player can
    /// reach and use, whose far side the goal's own side comes nearest to.
    /// </summary>
    static InteractableActor? DoorToOpen(Vector2 at, Vector2 goal, PlayerInteraction hands, HashSet<InteractableActor> tried)
    {
        var nav = Engine.Navigation.NavWorld.Current;
        if (nav == null) return null;
        var path = new Engine.Navigation.NavPath();
        InteractableActor? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var d in World.FindAll<InteractableActor>())
        {
            if (d is not (Door or RoomExit or Obstacle) || tried.Contains(d) || d.IsActive || !d.SceneObject.ActiveInHierarchy || !d.CanInteract(hands)) continue;
            var p = d.Transform.Position;
            if (!nav.CalculatePath(at, p, path) || Vector2.Distance(path.End, p) > 2.5f) continue;
            float score = nav.CalculatePath(goal, p, path) ? Vector2.Distance(path.End, p) : float.PositiveInfinity;
            score += 0.01f * Vector2.Distance(at, p);
            if (score < bestScore) { bestScore = score; best = d; }
        }
        return best;
    }

    public const string NotePrefix = "found by the solver: ";

    public static (Solution Solution, ReplayResult Played) Attempt(int level, Tactic tactic, Action<string>? trace = null)
    {
        using var run = new InputDriver(level) { Trace = trace };
        string goalNow = "";
        InteractableActor? door = null;
        // Each door is tried once for a goal the walkable area does not reach; opened ones shut again behind the player.
        var given = new HashSet<InteractableActor>();
        if (trace != null) run.TraceExtra = () => $"  goal {goalNow} door {door?.SceneObject.Name} {door?.IsActive}  path {run.Path.Status} {string.Join(" ", run.Path.Corners.Take(run.Path.CornerCount))}";
        var game = run.Game;
        var targets = game.Mode?.Enemies.ToList() ?? [];
        var lasers = World.FindAll<LaserDevice>().Where(l => l.m_InUse && l.m_LaserCollider != null).ToList();
        var consoles = World.FindAll<SabotageableActor>().ToList();
        var meter = run.Meter;
        int goal = 0, bestFrame = 0, frameOfDoorSearch = -1000, lastPress = -1000;
        float bestDistance = float.PositiveInfinity;

        while (!run.Over && run.FrameCount < FrameLimit)
        {
            if (game.Mission.IsPaused || Time.TimeScale <= 0f || run.Hands is not { } hands) { run.Frame(Vector2.Zero, false); continue; }
            // Goals done (a target dead, a console broken) are passed; a target already gone from the list counts as done.
            while (goal < tactic.Goals.Count && Done(tactic.Goals[goal])) { goal++; bestDistance = float.PositiveInfinity; bestFrame = run.FrameCount; given.Clear(); }
            if (goal >= tactic.Goals.Count)
            {
                // Every goal met but the level still on: the targets the tactic left out, in list order.
                if (targets.FirstOrDefault(t => t.IsAlive) is not { } left) { run.Frame(Vector2.Zero, false); if (run.FrameCount - bestFrame > SolutionReplay.GraceFrames * 2) break; continue; }
                tactic = tactic with { Goals = [.. tactic.Goals, ('t', targets.IndexOf(left))] };
                continue;
            }
            var (kind, index) = tactic.Goals[goal];
            goalNow = $"{kind}{index}";
            IInteractable thing = kind == 't' ? targets[index] : consoles.First(c => c.m_ID == index);
            var where = kind == 't' ? targets[index].Transform.Position : consoles.First(c => c.m_ID == index).Transform.Position;

            float distance = Vector2.Distance(run.At, where);
            if (distance < bestDistance - 0.25f) { bestDistance = distance; bestFrame = run.FrameCount; }
            if (run.FrameCount - bestFrame > NoProgressFrames) break;

            bool inReach = ReferenceEquals(hands.CurrentInteractionInRange, thing);
            if (hands.IsKilling || hands.m_CurrentVent != null) { run.Frame(Vector2.Zero, false); continue; }
            if (inReach)
            {
                bool safe = ActionUnseen(meter, run.At, where, thing, tactic.Berth);
                var evade = Evade(meter, lasers, run.At, tactic.Berth);
                run.Frame(evade ?? Vector2.Zero, safe && evade == null);
                continue;
            }
            // At the end of a way cut short far from the goal, with no door there: a shut door elsewhere keeps the goal apart.
            if (door == null && frameOfDoorSearch + DoorSearchGap < run.FrameCount && run.Path.Status == Engine.Navigation.NavPathStatus.Partial
                && Vector2.Distance(run.Path.End, where) > 1f && Vector2.Distance(run.At, run.Path.End) < 1f && InputDriver.NearestShutDoor(run.Path.End) == null)
            {
                frameOfDoorSearch = run.FrameCount;
                door = DoorToOpen(run.At, where, hands, given);
                if (door != null) given.Add(door);
            }
            if (door != null)
            {
                // Opened, gone, or never come within reach: the way is looked at again.
                if (door.IsActive || !door.SceneObject.ActiveInHierarchy || run.FrameCount - frameOfDoorSearch > DoorGiveUpFrames) { door = null; continue; }
                if (ReferenceEquals(hands.CurrentInteractionInRange, door))
                {
                    bool press = run.FrameCount - lastPress > 30;
                    if (press) lastPress = run.FrameCount;
                    run.Frame(Vector2.Zero, press);
                    continue;
                }
                where = door.Transform.Position;
            }
            var walk = run.WalkInput(where);
            var stick = walk?.Stick ?? Vector2.Normalize(where - run.At + new Vector2(1e-4f, 0f));
            bool use = walk?.Use ?? false;
            if (stick != Vector2.Zero && !WayClear(meter, lasers, run.At, stick, tactic.Berth))
            {
                // Not onward now: out of harm's way if harm is near, else still until the way clears.
                stick = Evade(meter, lasers, run.At, tactic.Berth) ?? Vector2.Zero;
                use = false;
            }
            run.Frame(stick, use);
        }
        run.Grace();
        return (run.Solution(NotePrefix + tactic), run.Result());

        bool Done((char Kind, int Index) g) => g.Kind == 't'
            ? g.Index >= targets.Count || !targets[g.Index].IsAlive
            : consoles.FirstOrDefault(c => c.m_ID == g.Index) is not { } c || c.IsSabotaged || c.IsMeltdowned;
    }

    /// <summary>The black agents and beams that could end the level now, with the player's points at a spot.</summary>
    static float Danger(CloseCallMeter meter, List<LaserDevice> lasers, Vector2 at)
    {
        float nearest = float.PositiveInfinity;
        var agents = Managers.ObjectManager?.Agents;
        if (agents != null)
            foreach (var crew in agents)
            {
                if (crew.Role is not BlackNPC || !crew.SceneObject.ActiveInHierarchy || !crew.IsAlive || crew.Vision is not { } cone) continue;
                for (int k = 0; k < BlackNPC.CatchPointCount; k++)
                {
                    var p = BlackNPC.CatchPoint(new Vector3(at, 0f), k);
                    nearest = MathF.Min(nearest, meter.ToSeen(cone, new Vector2(p.X, p.Y), nearest));
                }
            }
        foreach (var laser in lasers)
        {
            if (!laser.SceneObject.ActiveInHierarchy) continue;
            bool soon = laser.IsDeadly || laser.m_NextSwitchTime - Time.Elapsed < BeamCrossSeconds;
            if (!soon) continue;
            var box = laser.m_LaserCollider!.Bounds;
            // A beam counts less than a cone: its berth is its own.
            nearest = MathF.Min(nearest, Vector2.Distance(at, Vector2.Clamp(at, box.Min, box.Max)) - BeamBerth + 0.0001f);
        }
        return nearest;
    }

    static bool WayClear(CloseCallMeter meter, List<LaserDevice> lasers, Vector2 at, Vector2 heading, float berth)
    {
        float here = Danger(meter, lasers, at);
        foreach (var d in s_Ahead)
        {
            float ahead = Danger(meter, lasers, at + heading * d);
            // Stepping nearer to harm inside the berth is refused; stepping away from it is not.
            if (ahead < berth && ahead <= here) return false;
        }
        return true;
    }

    /// <summary>The stick that takes the player farthest from harm when harm is within the berth; null when it is not.</summary>
    static Vector2? Evade(CloseCallMeter meter, List<LaserDevice> lasers, Vector2 at, float berth)
    {
        float here = Danger(meter, lasers, at);
        if (here >= berth) return null;
        Vector2? best = null;
        float bestDanger = here;
        for (int i = 0; i < 8; i++)
        {
            var (s, c) = MathF.SinCos(i * MathF.PI / 4f);
            var dir = new Vector2(c, s);
            var to = at + dir * s_Ahead[0];
            if (Engine.Navigation.NavWorld.Current is { } nav && !nav.SamplePosition(to, 0.05f, out _)) continue;
            float d = Danger(meter, lasers, to);
            if (d > bestDanger) { bestDanger = d; best = dir; }
        }
        return best;
    }

    /// <summary>Whether the points a use broadcasts (both sides of the player, both a unit below, the thing) stay a berth from every watching eye.</summary>
    static bool ActionUnseen(CloseCallMeter meter, Vector2 at, Vector2 thing, IInteractable victim, float berth)
    {
        var agents = Managers.ObjectManager?.Agents;
        if (agents == null) return true;
        Span<Vector2> points = [at + new Vector2(PlayerInteraction.ForbiddenSpread, 0f), at - new Vector2(PlayerInteraction.ForbiddenSpread, 0f),
            at + new Vector2(PlayerInteraction.ForbiddenSpread, -1f), at + new Vector2(-PlayerInteraction.ForbiddenSpread, -1f), thing];
        foreach (var crew in agents)
        {
            if (ReferenceEquals(crew, victim) || !crew.SceneObject.ActiveInHierarchy || !crew.IsInit || !crew.IsAlive || !crew.DetectsPlayer || crew.Vision is not { } cone) continue;
            foreach (var p in points)
                if (meter.ToSeen(cone, p, berth) < berth) return false;
        }
        return true;
    }
}
