/*
 * Tests loaded levels by geometry and reports what it finds as text lines instead of throwing.
 * RunCheck loads a LevelDatabase and hands it to CheckAll, which gathers load errors, the ship
 * checks and one Check per loaded level. The constructor turns floors and walls into a grid that
 * the level checks share. Check sorts a level's obstacles, exits, doors and vents into block
 * lists, floods the grid with Reach and asks CanReach about the goals. Standing places and sight
 * are tested on exact coordinates, not on the grid.
 */
using System.Globalization;
using System.Numerics;

namespace QuietDeck.Level;

/// <summary>
/// Design checks of levels against the ship: characters stand on the walkable area, every must-kill target
/// can be reached, the player does not start in sight of a watcher, and what the level names exists.
/// Walkable area = floors minus walls (and the level's obstacles and closed exits) grown by a character's half width.
/// Sight is blocked by walls and by closed exits' vision blockers.
/// </summary>
public sealed class LevelChecker
{
    /// <summary>Half a character's width: how far a body keeps from walls.</summary>
    public const float BodyRadius = 0.3f;
    /// <summary>
    /// Edge length of a grid cell. Gaps are judged by cell centres: an opening 0.65 wide keeps a
    /// strip of 0.05 after both walls grow by 0.3, and that strip may hold no centre and so count
    /// as closed.
    /// </summary>
    const float Cell = 0.1f;
    /// <summary>How close to a vent the player must get to use it.</summary>
    const float VentReach = 1.0f;
    /// <summary>The player is assumed to hold only this privilege.</summary>
    static readonly int s_PlayerPrivilege = InteractableInfo.Combine([InteractionPrivilege.DEFAULT]);

    readonly ShipMap m_Ship;
    readonly Rect[] m_Floors;
    /// <summary>
    /// Growing the walls once lets a body be tested as a single point. The grown shape keeps square
    /// corners, so a point 0.25 out from a corner in both x and y is refused although it is about
    /// 0.35 away.
    /// </summary>
    readonly Rect[] m_GrownWalls;
    /// <summary>
    /// World position of the grid's low corner. Cell (i, j) is stored at index j * m_W + i in every
    /// grid array here.
    /// </summary>
    readonly float m_OriginX, m_OriginY;
    readonly int m_W, m_H;
    /// <summary>
    /// Holds floors and walls alone and serves every level, so a level's own blocks must go on the
    /// copy that Walkable makes, not in here.
    /// </summary>
    readonly bool[] m_BaseWalkable;

    /// <summary>
    /// Needs a ship with at least one floor, because Min throws on an empty sequence.
    /// </summary>
    public LevelChecker(ShipMap ship)
    {
        m_Ship = ship;
        m_Floors = ship.Floors.ToArray();
        m_GrownWalls = ship.Walls.Select(w => w.Inflate(BodyRadius)).ToArray();
        float minX = m_Floors.Min(f => f.MinX), minY = m_Floors.Min(f => f.MinY);
        float maxX = m_Floors.Max(f => f.MaxX), maxY = m_Floors.Max(f => f.MaxY);
        m_OriginX = minX;
        m_OriginY = minY;
        // Rounding up keeps a partly covered last column: a width of 10.25 gives 103 columns, not
        // 102.
        m_W = (int)MathF.Ceiling((maxX - minX) / Cell);
        m_H = (int)MathF.Ceiling((maxY - minY) / Cell);
        m_BaseWalkable = new bool[m_W * m_H];
        // IsWalkable reads the floors and grown walls and CellCenter reads the origin, so those
        // fields must be set before this loop runs.
        for (int j = 0; j < m_H; j++)
            for (int i = 0; i < m_W; i++)
                m_BaseWalkable[j * m_W + i] = IsWalkable(CellCenter(i, j), []);
    }

    /// <summary>
    /// The level checker tool: loads every file of a data folder and checks each level against the ship, one line
    /// per problem. Returns the exit code: 0 when there is nothing to report, 1 otherwise (data that cannot be
    /// loaded at all included).
    /// </summary>
    public static int RunCheck(string dataFolder, TextWriter output)
    {
        LevelDatabase db;
        try
        {
            // A broken level file does not throw here; it arrives through LoadErrors in CheckAll.
            // The catches below deal with data that yields no database.
            db = LevelDatabase.Load(dataFolder);
        }
        catch (LevelDataException e)
        {
            output.WriteLine(e.Message);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // ReadFile already turns read failures into LevelDataException, so what lands here
            // comes from elsewhere, such as listing a folder.
            output.WriteLine($"{dataFolder}: cannot be read ({e.Message})");
            return 1;
        }

        var problems = CheckAll(db);
        foreach (var p in problems) output.WriteLine(p);
        int levels = db.Levels.Count;
        output.WriteLine(problems.Count == 0
            ? $"{levels} levels, {db.SpecialTargetLevelInfos.Count} of them special target levels: no problems"
            : $"{problems.Count} problem(s) in {levels} loaded levels");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>Checks every level of a database (and reports its load errors). One line per problem.</summary>
    public static IReadOnlyList<string> CheckAll(LevelDatabase db)
    {
        var problems = new List<string>();
        foreach (var e in db.LoadErrors) problems.Add(e.Message);
        var checker = new LevelChecker(db.Ship);
        problems.AddRange(checker.CheckShip());

        // levels in play order must have no gap: index k may only be present if k-1 is
        bool gap = false;
        // With indexes 0 and 1 present, 2 missing and 3 and 4 present, both 3 and 4 are reported.
        // Levels missing at the end of the order give no line.
        for (int k = 0; k < LevelInfo.WaveToLevelIDMapper.Count; k++)
        {
            int id = LevelInfo.LevelIDOfWave(k);
            bool present = db.Levels.ContainsKey(id);
            if (present && gap) problems.Add($"level index {k} (level ID {id}) is present after a missing earlier level");
            if (!present) gap = true;
        }
        // Sorting by ID keeps the report in the same order from run to run; special target levels
        // come last because their IDs lie above the normal range.
        foreach (var (id, level) in db.Levels.OrderBy(p => p.Key))
            problems.AddRange(checker.Check(level, db.LevelFiles.TryGetValue(id, out var f) ? f : $"level {id}"));
        return problems;
    }

    /// <summary>Ship-wide checks: objects on floors, pink agent set-ups walkable, vents reachable.</summary>
    public IReadOnlyList<string> CheckShip()
    {
        var problems = new List<string>();
        const string file = LevelDatabase.ShipFileName;
        foreach (var it in m_Ship.Interactables)
            if (!m_Ship.IsOnFloor(it.Position2))
                problems.Add($"{file}: {it.m_Name} (m_ID {it.m_ID}) at {Fmt(it.m_Position)} is not on a floor");
        for (int i = 0; i < m_Ship.PinkAgentSetups.Count; i++)
        {
            var a = m_Ship.PinkAgentSetups[i];
            // The empty list means floors and walls alone, as obstacles and closed exits belong to
            // a level and none is chosen here.
            if (!IsWalkable(To2(a.startPosition), []))
                problems.Add($"{file}: m_PinkAgentSetups[{i}].startPosition = {Fmt(a.startPosition)} is not on the walkable area");
            for (int p = 0; p < a.PatrolPoints.Count; p++)
                if (!IsWalkable(To2(a.PatrolPoints[p]), []))
                    problems.Add($"{file}: m_PinkAgentSetups[{i}].PatrolPoints[{p}] = {Fmt(a.PatrolPoints[p])} is not on the walkable area");
        }
        return problems;
    }

    /// <summary>Checks one level; <paramref name="file"/> prefixes every line.</summary>
    public IReadOnlyList<string> Check(LevelInfo level, string file)
    {
        var problems = new List<string>();
        void Add(string field, object value, string what) =>
            problems.Add($"{file}: {field} = {(value is Vector3 v ? Fmt(v) : LevelDataException.Format(value))} {what}");

        // what blocks walking and sight in this level
        var bodyBlocks = new List<Rect>();
        // Sight is tested against the walls at their true size, while bodies use the grown ones.
        // Obstacles are not added here, so watchers see over them.
        var sightBlocks = new List<Rect>(m_Ship.Walls);
        // Blocks that bind one side: playerOnlyBlocks go into the player's search, crewOnlyBlocks
        // into the search of crew that do not open doors. Neither is used when start and patrol
        // positions are tested.
        var playerOnlyBlocks = new List<Rect>();
        var crewOnlyBlocks = new List<Rect>();
        // Starts with every vent of the ship; the loop over the level's interactables takes out
        // those the player may not use. Objects the level does not list therefore stay open to the
        // player.
        var usableVents = new HashSet<int>(m_Ship.Interactables.Where(i => i.m_Type == ShipObjectKind.Vent).Select(i => i.m_ID));
        foreach (var o in level.Obstacles)
            bodyBlocks.Add(Rect.FromCenter(To2(o.center), new Vector2(o.size.X, o.size.Y)).Inflate(BodyRadius));
        for (int i = 0; i < level.Interactables.Count; i++)
        {
            var d = level.Interactables[i];
            var it = m_Ship.FindInteractable(d.ID);
            if (it is null)
            {
                Add($"m_Interactables[{i}].ID", d.ID, "names no interactable of the ship");
                continue;
            }
            int required = InteractableInfo.Combine(d.info.Priviliges);
            // The player holds bit 0, value 1. A list [DEFAULT] combines to 1 and passes;
            // [DEFAULT, ADMIN] combines to 1 | 4 = 5, and 1 & 5 is 1, not 5, so it fails. An empty
            // list combines to 0 and passes.
            bool playerMayUse = (s_PlayerPrivilege & required) == required;
            // ParseShip refuses a RoomExit that lacks a passage or a vision blocker, which is what
            // the two null-forgiving reads below rely on.
            if (it.m_Type == ShipObjectKind.RoomExit && d.isClosed)
            {
                // A shut exit the player may open is a way for the player, but not for crew, who never open one.
                (playerMayUse ? crewOnlyBlocks : bodyBlocks).Add(it.m_Passage!.Value.Inflate(BodyRadius));
                // A shut exit hides what is behind it whether or not the player may open it.
                sightBlocks.Add(it.m_VisionBlocker!.Value);
            }
            if (it.m_Type == ShipObjectKind.Door && !playerMayUse)
                playerOnlyBlocks.Add(Rect.FromCenter(it.Position2, new Vector2(it.m_Size.X, it.m_Size.Y)).Inflate(BodyRadius));
            // Taking the vent out of the set bars it both as an entrance and as an exit, since
            // Reach tests both ends.
            if (it.m_Type == ShipObjectKind.Vent && !playerMayUse) usableVents.Remove(it.m_ID);
        }

        var start = To2(level.StartPoint);
        if (!IsWalkable(start, bodyBlocks)) Add("m_StartPoint", level.StartPoint, "is not on the walkable area");

        int mustKill = 0;
        for (int i = 0; i < level.Agents.Count; i++)
        {
            var a = level.Agents[i];
            string at = $"m_Agents[{i}]";
            if (a.info.MustKill) mustKill++;
            if (!IsWalkable(To2(a.startPosition), bodyBlocks)) Add(at + ".startPosition", a.startPosition, "is not on the walkable area");
            for (int p = 0; p < a.PatrolPoints.Count; p++)
                if (!IsWalkable(To2(a.PatrolPoints[p]), bodyBlocks)) Add($"{at}.PatrolPoints[{p}]", a.PatrolPoints[p], "is not on the walkable area");
            // -1 means the agent has no console to repair. The pattern also fails on null, so an
            // unknown ID and an object of another kind give the same line.
            if (a.FixTargetID != -1 && m_Ship.FindInteractable(a.FixTargetID) is not { ActorType: InteractableActorType.SABOTAGEABLE })
                Add(at + ".FixTargetID", a.FixTargetID, "names no console of the ship");
            if (a.InitialState == AgentState.FOLLOW && (a.followID < 0 || a.followID >= level.Agents.Count || a.followID == i))
                Add(at + ".followID", a.followID, "names no other agent of the level");
        }
        if (mustKill == 0) problems.Add($"{file}: m_Agents has no must-kill target (the level would be cleared at once)");

        // reachability: the player walks (through doors it may open) and travels through the vents it may use
        var playerReach = Reach(start, bodyBlocks.Concat(playerOnlyBlocks).ToList(), usableVents);
        // The target need only have a reached cell near its starting position; where it later
        // walks is not considered. Cells under a locked door were shut during the search, so they
        // cannot count as reached.
        for (int i = 0; i < level.Agents.Count; i++)
        {
            var a = level.Agents[i];
            if (a.info.MustKill && !CanReach(playerReach, To2(a.startPosition), bodyBlocks))
                Add($"m_Agents[{i}].startPosition", a.startPosition, "(a must-kill target) cannot be reached from the player start");
        }
        // a repairman must be able to walk to its console (crew open every door, never use vents)
        for (int i = 0; i < level.Agents.Count; i++)
        {
            var a = level.Agents[i];
            if (a.FixTargetID == -1 || m_Ship.FindInteractable(a.FixTargetID) is not { } console) continue;
            // Crew with OpensDoors pass the shut exits that the player could open. Shut exits in
            // bodyBlocks stop them as well.
            var crewBlocks = a.info.OpensDoors ? bodyBlocks : bodyBlocks.Concat(crewOnlyBlocks).ToList();
            var crewReach = Reach(To2(a.startPosition), crewBlocks, new HashSet<int>());
            // The wider distance of 1.2 lets a console count when its own centre is not walkable.
            // With the default 0.3, one whose nearest walkable cell is 0.5 away would fail.
            if (!CanReach(crewReach, console.Position2, crewBlocks, 1.2f))
                Add($"m_Agents[{i}].FixTargetID", a.FixTargetID, $"({console.m_Name}) cannot be reached by its repairman");
        }

        // the player's start must be out of sight
        for (int i = 0; i < level.Agents.Count; i++)
        {
            var a = level.Agents[i];
            if (!a.info.WatchesForForbiddenActions) continue;
            var eye = To2(a.startPosition);
            string who = a.info.IsBlackAgent ? "black agent" : "watcher";
            // The else-if chain gives at most one line per agent, testing the starting cone first,
            // then a full turn, then the route. In the second test a field of view of 360 skips
            // the angle check, so UnitX has no effect.
            if (Sees(eye, To2(a.lookDirection), a.info.VisionFov, a.info.VisionSize, start, sightBlocks))
                Add("m_StartPoint", level.StartPoint, $"is inside the starting cone of m_Agents[{i}] ({who} {a.info.Name})");
            else if (a.InitialState == AgentState.ROTATE && Sees(eye, Vector2.UnitX, 360, a.info.VisionSize, start, sightBlocks))
                Add("m_StartPoint", level.StartPoint, $"is swept by the turning cone of m_Agents[{i}] ({who} {a.info.Name})");
            else if (a.info.IsBlackAgent && a.InitialState == AgentState.PATROL && RouteSees(a, start, sightBlocks) is { } spot)
                Add("m_StartPoint", level.StartPoint, $"is seen by m_Agents[{i}] ({who} {a.info.Name}) from its route at {Fmt(new Vector3(spot, 0))}");
        }

        // a laser beam over the start kills at once
        for (int i = 0; i < level.LaserDevices.Count; i++)
        {
            var l = level.LaserDevices[i];
            var a = To2(l.position);
            // The beam's far end is stored relative to the device, so it has to be added to the
            // position before distances are measured.
            var b = a + To2(l.localTargetDeviceLocation);
            if (DistanceToSegment(start, a, b) < 0.6f) Add("m_StartPoint", level.StartPoint, $"lies under the beam of m_LaserDevices[{i}]");
            if (!m_Ship.IsOnFloor(a)) Add($"m_LaserDevices[{i}].position", l.position, "is not on a floor");
        }
        for (int i = 0; i < level.Obstacles.Count; i++)
            if (!m_Ship.IsOnFloor(To2(level.Obstacles[i].center)))
                Add($"m_Obstacles[{i}].center", level.Obstacles[i].center, "is not on a floor");

        // Levels store slot numbers, while the ship stores full IDs: slot 2 means the object whose
        // m_ID is MeteoriteIDStart + 2. The kind must match too.
        for (int i = 0; i < level.MeteoriteIDs.Count; i++)
            if (m_Ship.FindInteractable(ShipMap.MeteoriteIDStart + level.MeteoriteIDs[i]) is not { m_Type: ShipObjectKind.Meteorite })
                Add($"m_MeteoriteIDs[{i}]", level.MeteoriteIDs[i], $"has no meteorite location (m_ID {ShipMap.MeteoriteIDStart + level.MeteoriteIDs[i]}) in the ship");
        for (int i = 0; i < level.DiskIDs.Count; i++)
            if (m_Ship.FindInteractable(ShipMap.CollectibleDiskIDStart + level.DiskIDs[i]) is not { m_Type: ShipObjectKind.Disk })
                Add($"m_DiskIDs[{i}]", level.DiskIDs[i], $"has no disk location (m_ID {ShipMap.CollectibleDiskIDStart + level.DiskIDs[i]}) in the ship");
        // Pink IDs are positions in the ship's set-up list. Negative values were already refused
        // by CollectibleIDs, so the upper end is enough here.
        for (int i = 0; i < level.PinkIDs.Count; i++)
            if (level.PinkIDs[i] >= m_Ship.PinkAgentSetups.Count)
                Add($"m_PinkIDs[{i}]", level.PinkIDs[i], $"has no pink agent set-up in the ship (0..{m_Ship.PinkAgentSetups.Count - 1})");
        return problems;
    }

    // ---- geometry -------------------------------------------------------------------------

    /// <summary>On a floor and clear of walls and the given (already grown) blocks by a body's half width.</summary>
    public bool IsWalkable(Vector2 p, IReadOnlyList<Rect> grownBlocks)
    {
        bool onFloor = false;
        foreach (var f in m_Floors) if (f.Contains(p)) { onFloor = true; break; }
        if (!onFloor) return false;
        foreach (var w in m_GrownWalls) if (w.ContainsStrict(p)) return false;
        // The caller must pass blocks already inflated by BodyRadius; a raw rectangle would let a
        // body overlap its edge.
        foreach (var b in grownBlocks) if (b.ContainsStrict(p)) return false;
        return true;
    }

    /// <summary>Is <paramref name="target"/> inside the cone and not hidden behind a blocker?</summary>
    public static bool Sees(Vector2 eye, Vector2 look, float fov, float range, Vector2 target, IEnumerable<Rect> sightBlocks)
    {
        var d = target - eye;
        float dist = d.Length();
        if (dist > range) return false;
        // Skips the angle test where it has no meaning: a target on the eye would divide by zero,
        // and a zero look vector would normalize to NaN. Such cases then depend on range and
        // blockers.
        if (dist > 1e-4f && fov < 360f && look.LengthSquared() > 0)
        {
            float cos = Vector2.Dot(d / dist, Vector2.Normalize(look));
            // Rounding can push the cosine just past 1, for which Acos returns NaN; NaN > fov / 2
            // is false, so the clamp keeps the comparison meaningful.
            float angle = MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
            // The field of view is split evenly about the look direction. Looking along (1, 0) at
            // a target offset by (1, 2) gives about 63.4 degrees, which is outside a view of 90
            // but inside one of 130.
            if (angle > fov / 2f) return false;
        }
        foreach (var r in sightBlocks) if (r.IntersectsSegment(eye, target)) return false;
        return true;
    }

    /// <summary>
    /// Walks the route from the start position through the patrol points and returns the first
    /// sampled spot that sees the target, or null when none does.
    /// </summary>
    Vector2? RouteSees(AgentData a, Vector2 target, List<Rect> sightBlocks)
    {
        var points = new List<Vector2> { To2(a.startPosition) };
        points.AddRange(a.PatrolPoints.Select(To2));
        for (int k = 0; k + 1 < points.Count; k++)
        {
            var p = points[k];
            var q = points[k + 1];
            var dir = q - p;
            float len = dir.Length();
            // A leg with no length has no direction to look in; this occurs when the first patrol
            // point equals the start position.
            if (len < 1e-4f) continue;
            // Samples lie at least 0.5 apart once a leg is that long: a leg of 2.3 gives 4 steps
            // of 0.575. The minimum of 1 makes a shorter leg test both of its ends.
            int steps = Math.Max(1, (int)(len / 0.5f));
            for (int s = 0; s <= steps; s++)
            {
                // The cast avoids integer division, which would give 0 for every step but the
                // last. Leg 0 leads from the start to the first patrol point and is tried forwards
                // only.
                var at = Vector2.Lerp(p, q, s / (float)steps);
                // walked both ways along a ping-pong route
                if (Sees(at, dir, a.info.VisionFov, a.info.VisionSize, target, sightBlocks)
                    || (k > 0 && Sees(at, -dir, a.info.VisionFov, a.info.VisionSize, target, sightBlocks)))
                    return at;
            }
        }
        return null;
    }

    /// <summary>
    /// Clamping t keeps the nearest point on the segment. For a beam from (0, 0) to (4, 0), the
    /// point (5, 0) gets t = 1 and distance 1, not 0.
    /// </summary>
    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // When both ends coincide the division would be 0 / 0, so the segment is treated as the
        // point a.
        float t = ab.LengthSquared() < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + t * ab);
    }

    // ---- grid search ----------------------------------------------------------------------

    Vector2 CellCenter(int i, int j) => new(m_OriginX + (i + 0.5f) * Cell, m_OriginY + (j + 0.5f) * Cell);

    /// <summary>
    /// Copies the base grid and clears the cells whose centres lie in a block. The caller owns the
    /// copy.
    /// </summary>
    bool[] Walkable(IReadOnlyList<Rect> blocks)
    {
        var w = (bool[])m_BaseWalkable.Clone();
        foreach (var b in blocks)
        {
            // The index box only narrows the search, and clamping keeps it on the grid;
            // ContainsStrict decides for each cell. A block beyond the high edge gives i1 < i0 and
            // the loop does nothing.
            int i0 = Math.Max(0, (int)((b.MinX - m_OriginX) / Cell)), i1 = Math.Min(m_W - 1, (int)((b.MaxX - m_OriginX) / Cell));
            int j0 = Math.Max(0, (int)((b.MinY - m_OriginY) / Cell)), j1 = Math.Min(m_H - 1, (int)((b.MaxY - m_OriginY) / Cell));
            for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++)
                    if (b.ContainsStrict(CellCenter(i, j))) w[j * m_W + i] = false;
        }
        return w;
    }

    /// <summary>Cells reachable from a point on foot, jumping between connected vents from within reach of one.</summary>
    bool[] Reach(Vector2 from, IReadOnlyList<Rect> blocks, HashSet<int> usableVents)
    {
        // Floods the walkable cells, then opens vents near reached cells, and repeats until no
        // vent adds a way on. The result has one flag per cell.
        var walk = Walkable(blocks);
        var seen = new bool[walk.Length];
        var queue = new Queue<int>();
        void Seed(Vector2 p, float within)
        {
            // A cell is marked when it is queued, not when it is taken out, so it enters the queue
            // once.
            foreach (int c in CellsNear(p, within, walk))
                if (!seen[c]) { seen[c] = true; queue.Enqueue(c); }
        }
        // The point seldom falls on a cell centre, so nearby cells start the flood. If none is
        // walkable, the result is all false.
        Seed(from, 0.3f);
        var vents = m_Ship.Interactables.Where(v => usableVents.Contains(v.m_ID)).ToList();
        // Each vent is expanded once at most, which ends the outer loop even when vents connect in
        // a ring.
        var ventUsed = new HashSet<int>();
        while (true)
        {
            while (queue.Count > 0)
            {
                int c = queue.Dequeue();
                // Reverses j * m_W + i: with m_W = 50, cell 123 is i = 23, j = 2. The edge tests
                // below stop a step from wrapping into the next row.
                int i = c % m_W, j = c / m_W;
                if (i > 0) Visit(c - 1);
                if (i < m_W - 1) Visit(c + 1);
                if (j > 0) Visit(c - m_W);
                if (j < m_H - 1) Visit(c + m_W);
            }
            bool more = false;
            foreach (var v in vents)
            {
                // A vent not yet near a reached cell stays unused and is tried again after the
                // next flood.
                if (ventUsed.Contains(v.m_ID) || !CellsNear(v.Position2, VentReach, walk).Any(c => seen[c])) continue;
                ventUsed.Add(v.m_ID);
                // Connections are followed as listed, so a way back exists only if the other vent
                // lists this one.
                foreach (int to in v.m_Connections)
                    if (usableVents.Contains(to) && m_Ship.FindInteractable(to) is { } target)
                    {
                        Seed(target.Position2, VentReach);
                        more = true;
                    }
            }
            if (!more && queue.Count == 0) return seen;
        }

        // Steps go to the four side neighbours, so the flood cannot slip diagonally between two
        // blocked cells that touch at a corner.
        void Visit(int n)
        {
            if (walk[n] && !seen[n]) { seen[n] = true; queue.Enqueue(n); }
        }
    }

    /// <summary>
    /// Builds a fresh grid copy per call, and the blocks given here limit which nearby cells may
    /// count. A point with no walkable cell in range counts as unreachable.
    /// </summary>
    bool CanReach(bool[] reach, Vector2 p, IReadOnlyList<Rect> blocks, float within = 0.3f) =>
        CellsNear(p, within, Walkable(blocks)).Any(c => reach[c]);

    /// <summary>
    /// Yields cells lazily while reading walk, so walk must not change during the enumeration. The
    /// box limits the loop and the distance test cuts it to a circle.
    /// </summary>
    IEnumerable<int> CellsNear(Vector2 p, float within, bool[] walk)
    {
        int i0 = Math.Max(0, (int)((p.X - within - m_OriginX) / Cell)), i1 = Math.Min(m_W - 1, (int)((p.X + within - m_OriginX) / Cell));
        int j0 = Math.Max(0, (int)((p.Y - within - m_OriginY) / Cell)), j1 = Math.Min(m_H - 1, (int)((p.Y + within - m_OriginY) / Cell));
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                int c = j * m_W + i;
                if (walk[c] && Vector2.Distance(CellCenter(i, j), p) <= within) yield return c;
            }
    }

    static Vector2 To2(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// The invariant culture keeps a dot as the decimal mark; values are rounded to two places, so
    /// 1.256 prints as 1.26.
    /// </summary>
    static string Fmt(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"[{v.X:0.##}, {v.Y:0.##}]");
}
