/*
 * Reads the JSON data folder into checked, ready-to-use objects and refuses values that break its
 * rules. Load parses interactable settings, crew kinds and the ship first, since levels are
 * validated against them, and then the level files, normal ones before special targets. Failures
 * in the first group are thrown; a failure in a level file goes through Record, which keeps and
 * logs it while loading continues. The parsers share small helpers that throw LevelDataException
 * naming file and field. Lookups by level ID go through TryGetLevel.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace QuietDeck.Level;

/// <summary>A level file that could not be used.</summary>
public sealed record LevelLoadError(string File, int? LevelID, string Message);

/// <summary>
/// All authored level data of the game: the ship, the crew kinds, the interactable settings and the levels.
/// The ship, crew and interactable files must all load (an exception otherwise); a broken level file
/// only costs that level, and its error is kept for <see cref="TryGetLevel"/>.
/// </summary>
public sealed partial class LevelDatabase
{
    /// <summary>
    /// Relative to the data folder; it also serves as the file name at the front of messages, here
    /// and in LevelChecker.
    /// </summary>
    public const string ShipFileName = "ship/firstmap.json";
    public const string CrewFolder = "crew";
    public const string InteractablesFolder = "interactables";
    public const string LevelsFolder = "levels";

    /// <summary>
    /// Keyed by the m_ID inside the file. Normal and special levels share the map, which works
    /// because their ID ranges do not overlap.
    /// </summary>
    readonly Dictionary<int, LevelInfo> m_Levels = new();
    /// <summary>
    /// Holds just the errors that carry a level ID, so that TryGetLevel can give the reason a level
    /// is absent.
    /// </summary>
    readonly Dictionary<int, LevelLoadError> m_LevelErrors = new();
    readonly List<LevelLoadError> m_Errors = new();
    /// <summary>
    /// The position in the list is the special target index, so a failed file must still add an
    /// entry, or later ones would shift.
    /// </summary>
    readonly List<LevelInfo?> m_SpecialTargetLevels = new();
    readonly Dictionary<int, string> m_LevelFiles = new();

    public ShipMap Ship { get; }
    public IReadOnlyDictionary<string, NPCStateInfo> CrewKinds { get; }
    public IReadOnlyDictionary<string, InteractableInfo> InteractableInfos { get; }

    /// <summary>Normal and special target levels by level ID.</summary>
    public IReadOnlyDictionary<int, LevelInfo> Levels => m_Levels;
    /// <summary>Special target levels by index; a broken file leaves none at its index.</summary>
    public IReadOnlyList<LevelInfo?> SpecialTargetLevelInfos => m_SpecialTargetLevels;
    /// <summary>Every level file that failed, in file order.</summary>
    public IReadOnlyList<LevelLoadError> LoadErrors => m_Errors;
    /// <summary>The file each loaded level came from, relative to the data folder.</summary>
    public IReadOnlyDictionary<int, string> LevelFiles => m_LevelFiles;

    // ASCII digits only: \d would also match other scripts' digits, which int parsing refuses.
    [GeneratedRegex(@"^level_([0-9]+)\.json$")]
    private static partial Regex LevelFilePattern();
    /// <summary>
    /// The number here is a position in the special target list, not a level ID; the ID comes from
    /// the file's own m_ID.
    /// </summary>
    [GeneratedRegex(@"^bonus_target_([0-9]+)\.json$")]
    private static partial Regex BonusFilePattern();

    /// <summary>
    /// Crew a level may hold. The busiest shipped level has 8; every crew member costs a body, a vision cone and a
    /// path at load time, and ten thousand took minutes. Patrol routes, obstacles and lasers share the bound.
    /// </summary>
    public const int MaxListEntries = 64;

    /// <summary>
    /// Starts with no levels; Load adds them afterwards, because ParseLevel is an instance method
    /// that reads these three properties.
    /// </summary>
    LevelDatabase(ShipMap ship, IReadOnlyDictionary<string, NPCStateInfo> crew, IReadOnlyDictionary<string, InteractableInfo> infos)
    {
        Ship = ship;
        CrewKinds = crew;
        InteractableInfos = infos;
    }

    /// <summary>Loads the data shipped next to the game.</summary>
    public static LevelDatabase LoadDefault() => Load(Path.Combine(AppContext.BaseDirectory, "data"));

    /// <summary>Loads every file under a data folder; level errors are logged and kept, the others thrown.</summary>
    public static LevelDatabase Load(string dataFolder)
    {
        LevelDatabase db;
        try
        {
            // Crew must come before the ship, whose pink agent set-ups name crew kinds.
            var infos = LoadInteractableInfos(dataFolder);
            var crew = LoadCrew(dataFolder);
            var ship = ParseShip(ReadFile(dataFolder, ShipFileName), ShipFileName, crew);
            db = new LevelDatabase(ship, crew, infos);
        }
        catch (LevelDataException e)
        {
            // Logs before throwing, so the reason is in the log even if a caller drops the
            // exception.
            throw Logged(e);
        }

        var levelDir = Path.Combine(dataFolder, LevelsFolder);
        if (!Directory.Exists(levelDir))
            throw Logged(new LevelDataException($"{LevelsFolder}/: folder is missing"));
        // Ordinal order does not depend on the machine's culture and fixes the order in which
        // errors are recorded. It is not numeric: level_10.json comes before level_2.json.
        var files = Directory.GetFiles(levelDir, "*.json").Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToArray();
        // The test looks at names alone, so one well-named file is enough even if its content is
        // refused later. Special target files do not count.
        if (!files.Any(f => LevelFilePattern().IsMatch(f)))
            throw Logged(new LevelDataException($"{LevelsFolder}/: holds no level file (level_<id>.json)"));
        // Special files are held back until the normal levels are loaded, so that the check for
        // used IDs sees those levels. Sorting by number puts index 2 before 10, which the gap
        // check needs.
        var specials = new SortedDictionary<int, (string File, string Json)>();
        foreach (var name in files)
        {
            string rel = LevelsFolder + "/" + name;
            var normal = LevelFilePattern().Match(name);
            var special = BonusFilePattern().Match(name);
            if (special.Success)
            {
                // The pattern lets through nothing but ASCII digits, so parsing fails just on
                // overflow, such as 99999999999, which is above the int limit of 2147483647.
                if (!int.TryParse(special.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
                {
                    db.Record(new LevelLoadError(rel, null, $"{rel}: file name index {special.Groups[1].Value} is too large"));
                    continue;
                }
                specials[index] = (rel, ReadOrNull(dataFolder, rel, db) ?? "");
                continue;
            }
            if (!normal.Success)
            {
                db.Record(new LevelLoadError(rel, null, $"{rel}: file name must be level_<id>.json or bonus_target_<index>.json"));
                continue;
            }
            // The short-circuit order matters: fileId is compared only after it parsed. Normal
            // levels must stay at or below the limit so that the IDs above it remain free for
            // special targets.
            if (!int.TryParse(normal.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out int fileId) || fileId > LevelInfo.MaxNormalLevelID)
            {
                db.Record(new LevelLoadError(rel, null, $"{rel}: file name ID {normal.Groups[1].Value} is outside 0..{LevelInfo.MaxNormalLevelID}"));
                continue;
            }
            var json = ReadOrNull(dataFolder, rel, db);
            // ReadOrNull has already recorded the failure, so the file is just skipped.
            if (json is null) continue;
            try
            {
                var level = db.ParseLevel(json, rel);
                // The name and the content must agree, as errors are filed under the number in the
                // name while levels are filed under m_ID.
                if (level.m_ID != fileId)
                    throw LevelDataException.Field(rel, "m_ID", level.m_ID, $"does not match the file name (level {fileId})");
                // Stored after the parse and the ID check have passed, so a refused file leaves no
                // half-built level behind.
                db.m_Levels[level.m_ID] = level;
                db.m_LevelFiles[level.m_ID] = rel;
            }
            catch (LevelDataException e)
            {
                // Passing fileId lets TryGetLevel answer a request for this level with the parse
                // error.
                db.Record(new LevelLoadError(rel, fileId, e.Message));
            }
        }

        // special target levels must be numbered 0, 1, 2, ... with no gap
        int expected = 0;
        foreach (var (index, (rel, json)) in specials)
        {
            // With files 0, 1 and 3, index 3 meets expected 2: it is reported, and it and all
            // later ones are dropped. Adding them would put levels at the wrong list positions.
            if (index != expected)
            {
                db.Record(new LevelLoadError(rel, null, $"{rel}: special target index {index} leaves a gap (expected {expected})"));
                break;
            }
            // Raised before parsing, so a file with broken content still uses up its index and
            // does not look like a gap to the next one.
            expected++;
            LevelInfo? level = null;
            if (json.Length > 0)
            {
                try
                {
                    level = db.ParseLevel(json, rel);
                    // Keeps special levels out of the normal range, where they could take the ID
                    // of a normal level.
                    if (level.m_ID <= LevelInfo.MaxNormalLevelID)
                        throw LevelDataException.Field(rel, "m_ID", level.m_ID, $"must be above {LevelInfo.MaxNormalLevelID} (normal levels use 0..{LevelInfo.MaxNormalLevelID})");
                    // Catches two special files with the same m_ID; without it the later one would
                    // replace the earlier in the map.
                    if (db.m_Levels.ContainsKey(level.m_ID))
                        throw LevelDataException.Field(rel, "m_ID", level.m_ID, "is already used by another level");
                    db.m_Levels[level.m_ID] = level;
                    db.m_LevelFiles[level.m_ID] = rel;
                }
                catch (LevelDataException e)
                {
                    // No level ID is passed, since the file name gives an index and not an ID.
                    db.Record(new LevelLoadError(rel, null, e.Message));
                    // The ID checks throw after level was assigned, so it must be cleared here or
                    // the refused level would enter the list.
                    level = null;
                }
            }
            db.m_SpecialTargetLevels.Add(level);
        }
        return db;
    }

    /// <summary>The level of an ID, or false with the reason (its file's load error, or no file).</summary>
    public bool TryGetLevel(int levelId, out LevelInfo level, out string error)
    {
        // On true the level is set and the error is blank; on false the level is null, so callers
        // must test the result before using it.
        if (m_Levels.TryGetValue(levelId, out level!))
        {
            error = "";
            return true;
        }
        error = m_LevelErrors.TryGetValue(levelId, out var e) ? e.Message : $"no level file for level ID {levelId}";
        level = null!;
        return false;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Logged(...)" and the
    /// compiler sees that the path ends there.
    /// </summary>
    static LevelDataException Logged(LevelDataException e)
    {
        Engine.Log.Error(e.Message);
        return e;
    }

    /// <summary>
    /// Keeps the full list in step with the lookup by ID. A later error for the same ID replaces
    /// the earlier one in the lookup, while the list holds both.
    /// </summary>
    void Record(LevelLoadError error)
    {
        m_Errors.Add(error);
        if (error.LevelID is int id) m_LevelErrors[id] = error;
        Engine.Log.Error(error.Message);
    }

    /// <summary>
    /// Turns a failed read into a recorded error and null, so one unreadable level file does not
    /// end the load.
    /// </summary>
    static string? ReadOrNull(string folder, string rel, LevelDatabase db)
    {
        try { return ReadFile(folder, rel); }
        catch (LevelDataException e)
        {
            db.Record(new LevelLoadError(rel, null, e.Message));
            return null;
        }
    }

    /// <summary>
    /// Converts input and access failures into LevelDataException, so the loaders have a single
    /// type to handle and the message names the relative path.
    /// </summary>
    static string ReadFile(string folder, string rel)
    {
        try { return File.ReadAllText(Path.Combine(folder, rel)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelDataException($"{rel}: cannot be read ({e.Message})");
        }
    }

    /// <summary>
    /// This is an iterator, so the missing-folder exception is thrown when enumeration starts and
    /// not at the call. The name without its extension becomes the key that levels refer to.
    /// </summary>
    static IEnumerable<(string Name, string Rel)> FilesIn(string dataFolder, string sub)
    {
        var dir = Path.Combine(dataFolder, sub);
        if (!Directory.Exists(dir)) throw new LevelDataException($"{sub}/: folder is missing");
        foreach (var path in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
            yield return (Path.GetFileNameWithoutExtension(path), sub + "/" + Path.GetFileName(path));
    }

    // ---- crew and interactable kinds ------------------------------------------------------

    static Dictionary<string, NPCStateInfo> LoadCrew(string dataFolder)
    {
        // Keys are compared ordinally, so a level must spell a crew kind in the same case as its
        // file name.
        var kinds = new Dictionary<string, NPCStateInfo>(StringComparer.Ordinal);
        foreach (var (name, rel) in FilesIn(dataFolder, CrewFolder))
            kinds[name] = ParseCrewKind(ReadFile(dataFolder, rel), rel, name);
        return kinds;
    }

    /// <summary>
    /// Builds one crew kind; its name comes from the caller, not from the JSON. Fields read through
    /// Need have no default, so leaving one out refuses the file.
    /// </summary>
    internal static NPCStateInfo ParseCrewKind(string json, string file, string name)
    {
        var f = DataJson.Read<CrewFile>(json, file);
        var color = Need(file, "m_TargetColor", f.m_TargetColor);
        // IsDefined accepts COUNT because it is an enum member, so it has to be ruled out
        // separately.
        if (!Enum.IsDefined(color) || color == ColorType.COUNT)
            throw LevelDataException.Field(file, "m_TargetColor", (int)color, "is not a colour");
        bool killable = Need(file, "m_Killable", f.m_Killable);
        bool mustKill = Need(file, "m_MustKill", f.m_MustKill);
        if (mustKill && !killable)
            throw LevelDataException.Field(file, "m_MustKill", true, "needs m_Killable true (the level could never be cleared)");
        float fov = Need(file, "m_VisionFov", f.m_VisionFov);
        // Written as a negated range so that NaN, for which both comparisons are false, is refused
        // too. 360 is allowed and means a full circle in LevelChecker.Sees.
        if (!(fov > 0 && fov <= 360)) throw LevelDataException.Field(file, "m_VisionFov", fov, "must be in (0, 360]");
        // Walking speed must be above zero, while radius, waiting time and vision size may be
        // zero. Rotation speed has no sign check, so negative values pass.
        return new NPCStateInfo(
            name, color, killable, Need(file, "m_DoesDetect", f.m_DoesDetect),
            f.m_VisionMaterial ?? "",
            NonNegative(file, "m_WanderRadius", Need(file, "m_WanderRadius", f.m_WanderRadius)),
            Need(file, "m_RotateSpeed", f.m_RotateSpeed),
            NonNegative(file, "m_WaitBetweenPatrolChange", Need(file, "m_WaitBetweenPatrolChange", f.m_WaitBetweenPatrolChange)),
            Positive(file, "m_WalkSpeed", Need(file, "m_WalkSpeed", f.m_WalkSpeed)),
            fov,
            NonNegative(file, "m_VisionSize", Need(file, "m_VisionSize", f.m_VisionSize)),
            mustKill)
        {
            // Optional: most crew keep to the open floor.
            OpensDoors = f.m_OpensDoors ?? false,
        };
    }

    static Dictionary<string, InteractableInfo> LoadInteractableInfos(string dataFolder)
    {
        var infos = new Dictionary<string, InteractableInfo>(StringComparer.Ordinal);
        foreach (var (name, rel) in FilesIn(dataFolder, InteractablesFolder))
        {
            // One file that fails here ends the whole load, because levels refer to these settings
            // by name.
            var f = DataJson.Read<InteractableInfoFile>(ReadFile(dataFolder, rel), rel);
            infos[name] = new InteractableInfo(name,
                Privileges(rel, "m_Priviliges", f.m_Priviliges),
                Privileges(rel, "m_FixPriviliges", f.m_FixPriviliges));
        }
        return infos;
    }

    /// <summary>
    /// A missing list becomes an empty one, which combines to 0 and so requires no privilege.
    /// Values are checked one by one so that the message can name the index.
    /// </summary>
    static InteractionPrivilege[] Privileges(string file, string field, List<InteractionPrivilege>? list)
    {
        list ??= [];
        for (int i = 0; i < list.Count; i++)
            if (!Enum.IsDefined(list[i]) || list[i] == InteractionPrivilege.COUNT)
                throw LevelDataException.Field(file, $"{field}[{i}]", (int)list[i], "is not a privilege");
        return list.ToArray();
    }

    // ---- levels ---------------------------------------------------------------------------

    /// <summary>Parses and validates one level against this database's ship and kinds.</summary>
    public LevelInfo ParseLevel(string json, string file)
    {
        // Parsing gives nullable fields, so an absent value can be told from zero or false. Absent
        // optional fields get their defaults below, and required ones throw.
        var f = DataJson.Read<LevelFile>(json, file);
        var level = new LevelInfo
        {
            m_ID = Need(file, "m_ID", f.m_ID),
            m_IsTutorial = f.m_IsTutorial ?? false,
            m_GameMode = NonEmpty(file, "m_GameMode", f.m_GameMode ?? "DefaultGameMode"),
            m_StartPoint = Need(file, "m_StartPoint", f.m_StartPoint),
            m_PlayerTemplate = NonEmpty(file, "m_PlayerTemplate", f.m_PlayerTemplate ?? "Player"),
            m_LevelCompleteReward = f.m_LevelCompleteReward ?? 0,
            m_Tutorial = f.m_Tutorial?.Validated(file),
        };
        if (level.m_ID < 0) throw LevelDataException.Field(file, "m_ID", level.m_ID, "must not be negative");

        // The length is checked before the array is allocated or an entry is read, so an oversized
        // list is refused cheaply.
        var agents = Bounded(file, "m_Agents", f.m_Agents);
        level.m_Agents = new AgentData[agents.Count];
        for (int i = 0; i < agents.Count; i++)
            level.m_Agents[i] = ReadAgent(file, $"m_Agents[{i}]", agents[i], CrewKinds, Ship, i, agents.Count);

        var interactables = f.m_Interactables ?? [];
        // This list has its own limit, the one that also applies to the ship's interactables,
        // instead of MaxListEntries.
        if (interactables.Count > ShipMap.MaxInteractables)
            throw LevelDataException.Field(file, "m_Interactables", $"{interactables.Count} entries", $"exceeds the scene's {ShipMap.MaxInteractables} interactables");
        level.m_Interactables = new InteractableData[interactables.Count];
        for (int i = 0; i < interactables.Count; i++)
        {
            var d = interactables[i];
            string at = $"m_Interactables[{i}]";
            int id = Need(file, at + ".ID", d.ID);
            if (Ship.FindInteractable(id) is null)
                throw LevelDataException.Field(file, at + ".ID", id, "names no interactable of the ship");
            string infoName = Need(file, at + ".info", d.info);
            if (!InteractableInfos.TryGetValue(infoName, out var info))
                throw LevelDataException.Field(file, at + ".info", infoName, "names no file in interactables/");
            // Both flags default to false, so an entry that gives just an ID and settings leaves
            // the object open and reusable.
            level.m_Interactables[i] = new InteractableData(info, id, d.isClosed ?? false, d.useOnce ?? false);
        }

        var obstacles = Bounded(file, "m_Obstacles", f.m_Obstacles);
        level.m_Obstacles = new ObstacleData[obstacles.Count];
        for (int i = 0; i < obstacles.Count; i++)
        {
            string at = $"m_Obstacles[{i}]";
            var size = Need(file, at + ".size", obstacles[i].size);
            // The negated form refuses NaN as well as zero and negative sizes. The z size is not
            // tested, since obstacles are used as rectangles in x and y.
            if (!(size.X > 0 && size.Y > 0)) throw LevelDataException.Field(file, at + ".size", size, "must be positive in x and y");
            level.m_Obstacles[i] = new ObstacleData(Need(file, at + ".center", obstacles[i].center), size);
        }

        var lasers = Bounded(file, "m_LaserDevices", f.m_LaserDevices);
        level.m_LaserDevices = new LaserDeviceData[lasers.Count];
        for (int i = 0; i < lasers.Count; i++)
        {
            var l = lasers[i];
            string at = $"m_LaserDevices[{i}]";
            var orientation = Need(file, at + ".orientation", l.orientation);
            // A single IsDefined is enough, as this enum has no COUNT member to rule out.
            if (!Enum.IsDefined(orientation)) throw LevelDataException.Field(file, at + ".orientation", (int)orientation, "is not HORIZONTAL or VERTICAL");
            level.m_LaserDevices[i] = new LaserDeviceData(
                Need(file, at + ".position", l.position),
                Need(file, at + ".localTargetDeviceLocation", l.localTargetDeviceLocation),
                orientation,
                Positive(file, at + ".laserScale", Need(file, at + ".laserScale", l.laserScale)),
                Positive(file, at + ".colliderSize", Need(file, at + ".colliderSize", l.colliderSize)),
                l.localColliderPosition ?? Vector3.Zero,
                l.localLaserPosition ?? Vector3.Zero);
        }

        // These are slot numbers from 0 up, not the ship's m_ID values; LevelChecker tests whether
        // the ship has something at each slot.
        level.m_DiskIDs = CollectibleIDs(file, "m_DiskIDs", f.m_DiskIDs);
        level.m_PinkIDs = CollectibleIDs(file, "m_PinkIDs", f.m_PinkIDs);
        level.m_MeteoriteIDs = CollectibleIDs(file, "m_MeteoriteIDs", f.m_MeteoriteIDs);
        return level;
    }

    /// <summary>
    /// Serves both level agents and the ship's pink agent set-ups. ParseShip passes a null ship,
    /// because the map is not built yet, and the console check is then skipped. The index and count
    /// describe the list the agent is in and bound its followID.
    /// </summary>
    static AgentData ReadAgent(string file, string at, AgentFile a, IReadOnlyDictionary<string, NPCStateInfo> crew, ShipMap? ship, int index, int count)
    {
        int id = Need(file, at + ".ID", a.ID);
        string kind = Need(file, at + ".info", a.info);
        if (!crew.TryGetValue(kind, out var info))
            throw LevelDataException.Field(file, at + ".info", kind, "names no file in crew/");
        var state = Need(file, at + ".InitialState", a.InitialState);
        if (!Enum.IsDefined(state) || state == AgentState.COUNT)
            throw LevelDataException.Field(file, at + ".InitialState", (int)state, "is not IDLE, PATROL, ROTATE, FOLLOW or WANDER");
        var points = Bounded(file, at + ".PatrolPoints", a.PatrolPoints);
        // a one-point route would step off its end on the first turn
        if (state == AgentState.PATROL && points.Count < 2)
            throw LevelDataException.Field(file, at + ".PatrolPoints", $"{points.Count} points", "must hold at least two points for PATROL");
        // followID is a position in the agent list, not an agent's ID. In a list of three, the
        // agent at position 1 may follow 0 or 2; an absent value becomes -1, which just FOLLOW
        // refuses.
        int follow = a.followID ?? -1;
        if (state == AgentState.FOLLOW && (follow < 0 || follow >= count || follow == index))
            throw LevelDataException.Field(file, at + ".followID", follow, $"names no other agent of the level (0..{count - 1})");
        var look = Need(file, at + ".lookDirection", a.lookDirection);
        // A direction along z alone is refused, because flattened to x and y it would have no
        // length and give no facing.
        if (look.X == 0 && look.Y == 0)
            throw LevelDataException.Field(file, at + ".lookDirection", look, "must point somewhere on the x-y plane");
        int fix = a.FixTargetID ?? -1;
        // -1 stands for no console. Any other value must name an object of the ship whose actor
        // type is SABOTAGEABLE.
        if (fix != -1 && ship is not null)
        {
            var target = ship.FindInteractable(fix);
            if (target is null) throw LevelDataException.Field(file, at + ".FixTargetID", fix, "names no interactable");
            if (target.ActorType != InteractableActorType.SABOTAGEABLE)
                throw LevelDataException.Field(file, at + ".FixTargetID", fix, $"names {target.m_Name}, which is not a console");
        }
        return new AgentData(id, follow, info, Need(file, at + ".startPosition", a.startPosition), points.ToArray(), state, look, fix);
    }

    static int[] CollectibleIDs(string file, string field, List<int>? ids)
    {
        ids ??= [];
        var seen = new HashSet<int>();
        for (int i = 0; i < ids.Count; i++)
        {
            if (ids[i] < 0 || ids[i] >= ShipMap.CollectibleSlots)
                throw LevelDataException.Field(file, $"{field}[{i}]", ids[i], $"is outside 0..{ShipMap.CollectibleSlots - 1}");
            // Add returns false for a value already in the set, so the second appearance is the
            // one reported.
            if (!seen.Add(ids[i]))
                throw LevelDataException.Field(file, $"{field}[{i}]", ids[i], "is listed twice");
        }
        return ids.ToArray();
    }

    // ---- ship -----------------------------------------------------------------------------

    internal static ShipMap ParseShip(string json, string file, IReadOnlyDictionary<string, NPCStateInfo> crew)
    {
        // Validation runs in stages: objects, their links, sections, connections between sections,
        // pink agents and emitters. Later stages look up IDs gathered by earlier ones, so the
        // order matters.
        var f = DataJson.Read<ShipFile>(json, file);
        var interactables = f.m_Interactables ?? [];
        var sections = f.m_Sections ?? [];
        if (sections.Count == 0) throw LevelDataException.Missing(file, "m_Sections");
        if (interactables.Count > ShipMap.MaxInteractables)
            throw LevelDataException.Field(file, "m_Interactables", $"{interactables.Count} entries", $"exceeds {ShipMap.MaxInteractables}");

        var ids = new Dictionary<int, ShipInteractable>();
        for (int i = 0; i < interactables.Count; i++)
        {
            var it = interactables[i];
            string at = $"m_Interactables[{i}]";
            // Fills the lookup and detects duplicates in one step; vent links, map consoles and
            // section doors are resolved through it later.
            if (!ids.TryAdd(it.m_ID, it)) throw LevelDataException.Field(file, at + ".m_ID", it.m_ID, "is used twice");
            if (!Enum.IsDefined(it.m_Type)) throw LevelDataException.Field(file, at + ".m_Type", (int)it.m_Type, "is not an object kind");
            (int lo, int hi)? range = it.m_Type switch
            {
                ShipObjectKind.Meteorite => (ShipMap.MeteoriteIDStart, ShipMap.MeteoriteIDStart + ShipMap.CollectibleSlots - 1),
                ShipObjectKind.Disk => (ShipMap.CollectibleDiskIDStart, ShipMap.CollectibleDiskIDStart + ShipMap.CollectibleSlots - 1),
                _ => null,
            };
            // The pattern matches only when a range was set, which is for meteorites and disks.
            // The range is inclusive at both ends, hence the - 1 above.
            if (range is var (lo, hi) && (it.m_ID < lo || it.m_ID > hi))
                throw LevelDataException.Field(file, at + ".m_ID", it.m_ID, $"must be in {lo}..{hi} for a {it.m_Type}");
            // The reverse rule: other objects must stay out of the whole span from the first
            // meteorite ID to the last disk ID, or a slot lookup could land on them.
            if (range is null && it.m_ID is >= ShipMap.MeteoriteIDStart and < ShipMap.CollectibleDiskIDStart + ShipMap.CollectibleSlots)
                throw LevelDataException.Field(file, at + ".m_ID", it.m_ID, "lies in the collectible ranges but the object is not a collectible");
            if (it.m_MapRoom is { } room)
            {
                if (!ShipMap.MapRoomConsoleIDs.TryGetValue(room, out int consoleId))
                    throw LevelDataException.Field(file, at + ".m_MapRoom", room, "is not a room of the map screen");
                // Ties a map room to one fixed console ID. The loop over MapRoomConsoleIDs further
                // down makes sure that no room is left without its console.
                if (consoleId != it.m_ID)
                    throw LevelDataException.Field(file, at + ".m_ID", it.m_ID, $"must be {consoleId} for the {room} console");
            }
            // LevelChecker.Check reads both rectangles of a shut exit without a null test, so they
            // are required whether or not a level closes the exit.
            if (it.m_Type == ShipObjectKind.RoomExit && (it.m_Passage is null || it.m_VisionBlocker is null))
                throw LevelDataException.Missing(file, at + (it.m_Passage is null ? ".m_Passage" : ".m_VisionBlocker"));
            // a blockage of no width would block nothing yet still be offered to the use button
            if (it.m_Type == ShipObjectKind.Obstacle && (it.m_Size.X <= 0f || it.m_Size.Y <= 0f))
                throw LevelDataException.Field(file, at + ".m_Size", $"{it.m_Size.X} x {it.m_Size.Y}", "must be greater than 0 on both sides for an Obstacle");
        }
        // Needs a second pass, since a vent may name one that comes later in the list and is not
        // in the lookup until the first pass ends.
        for (int i = 0; i < interactables.Count; i++)
        {
            var it = interactables[i];
            for (int c = 0; c < it.m_Connections.Length; c++)
            {
                int to = it.m_Connections[c];
                if (it.m_Type != ShipObjectKind.Vent)
                    throw LevelDataException.Field(file, $"m_Interactables[{i}].m_Connections", to, "only vents have connections");
                // Unknown IDs, objects that are not vents and a link to itself share one message.
                // Links in one direction are accepted.
                if (!ids.TryGetValue(to, out var target) || target.m_Type != ShipObjectKind.Vent || to == it.m_ID)
                    throw LevelDataException.Field(file, $"m_Interactables[{i}].m_Connections[{c}]", to, "names no other vent");
            }
        }
        // Also fails when an object has the right ID but lacks the matching m_MapRoom, which the
        // first pass lets through because that field is optional.
        foreach (var (room, consoleId) in ShipMap.MapRoomConsoleIDs)
            if (!ids.TryGetValue(consoleId, out var c) || c.m_MapRoom != room)
                throw LevelDataException.Missing(file, $"the {room} console (m_ID {consoleId}, m_MapRoom \"{room}\")");

        var sectionIds = new HashSet<int>();
        for (int i = 0; i < sections.Count; i++)
        {
            if (!sectionIds.Add(sections[i].m_ID)) throw LevelDataException.Field(file, $"m_Sections[{i}].m_ID", sections[i].m_ID, "is used twice");
            if (sections[i].m_SubSections.Length == 0) throw LevelDataException.Missing(file, $"m_Sections[{i}].m_SubSections");
            for (int s = 0; s < sections[i].m_SubSections.Length; s++)
            {
                var sub = sections[i].m_SubSections[s];
                // Refuses zero, negative and NaN sizes, since all of these make the positive test
                // false.
                if (!(sub.width > 0 && sub.height > 0))
                    throw LevelDataException.Field(file, $"m_Sections[{i}].m_SubSections[{s}]", $"{sub.width} x {sub.height}", "must have a positive size");
            }
        }
        var connections = f.m_SectionConnections ?? [];
        for (int i = 0; i < connections.Count; i++)
        {
            var c = connections[i];
            // The names are checked before the count, so a list of three with an unknown section
            // reports the unknown one first.
            for (int s = 0; s < c.m_Sections.Length; s++)
                if (!sectionIds.Contains(c.m_Sections[s]))
                    throw LevelDataException.Field(file, $"m_SectionConnections[{i}].m_Sections[{s}]", c.m_Sections[s], "names no section");
            if (c.m_Sections.Length != 2)
                throw LevelDataException.Field(file, $"m_SectionConnections[{i}].m_Sections", $"{c.m_Sections.Length} sections", "must join two sections");
            // Both doors and room exits may join sections; other kinds and unknown IDs are
            // refused.
            if (!ids.TryGetValue(c.m_Door, out var door) || door.m_Type is not (ShipObjectKind.Door or ShipObjectKind.RoomExit))
                throw LevelDataException.Field(file, $"m_SectionConnections[{i}].m_Door", c.m_Door, "names no door");
            if (c.m_DoorHandlePositions.Length == 0)
                throw LevelDataException.Missing(file, $"m_SectionConnections[{i}].m_DoorHandlePositions");
        }

        var pinkFiles = f.m_PinkAgentSetups ?? [];
        var pinks = new AgentData[pinkFiles.Count];
        for (int i = 0; i < pinkFiles.Count; i++)
        {
            var a = ReadAgent(file, $"m_PinkAgentSetups[{i}]", pinkFiles[i], crew, null, i, pinkFiles.Count);
            // The ID is fixed by the position in the list: the set-up at index 2 must have 1002.
            // Inserting one in the middle therefore means renumbering those after it.
            if (a.ID != PinkAgentIDStart + i)
                throw LevelDataException.Field(file, $"m_PinkAgentSetups[{i}].ID", a.ID, $"must be {PinkAgentIDStart + i} (pink agents are numbered from {PinkAgentIDStart})");
            pinks[i] = a;
        }
        var emitters = f.m_AmbienceEmitters ?? [];
        for (int i = 0; i < emitters.Count; i++)
        {
            if (!(emitters[i].m_Radius > 0)) throw LevelDataException.Field(file, $"m_AmbienceEmitters[{i}].m_Radius", emitters[i].m_Radius, "must be positive");
            // Two conditions share one message: the clip name must parse, and the sound must be a
            // loop.
            if (!QuietDeck.Core.AudioClipNames.TryParse(emitters[i].m_Clip, out var clip) || !QuietDeck.Core.SoundDesign.IsLoop(clip))
                throw LevelDataException.Field(file, $"m_AmbienceEmitters[{i}].m_Clip", emitters[i].m_Clip, "names no looping sound");
        }

        // Built last, so a ShipMap is returned only when the checks above have passed. Absent
        // optional lists become empty arrays.
        return new ShipMap
        {
            Name = f.m_Name ?? SceneData.LevelSceneName,
            Walls = (f.m_Walls ?? []).ToArray(),
            Sections = sections.ToArray(),
            SectionConnections = connections.ToArray(),
            Interactables = interactables.ToArray(),
            ObstacleSlots = (f.m_ObstacleSlots ?? []).ToArray(),
            AmbienceEmitters = emitters.ToArray(),
            PinkAgentSetups = pinks,
        };
    }

    /// <summary>Identities from this value up are pink agents.</summary>
    public const int PinkAgentIDStart = 1000;

    // ---- small checks ---------------------------------------------------------------------

    static List<T> Bounded<T>(string file, string field, List<T>? list) =>
        list is { Count: > MaxListEntries }
            ? throw LevelDataException.Field(file, field, $"{list.Count} entries", $"exceeds {MaxListEntries}")
            : list ?? [];

    /// <summary>
    /// The struct constraint makes T? a Nullable&lt;T&gt;, which is why strings need the overload
    /// below. Zero and false count as present; just null throws.
    /// </summary>
    static T Need<T>(string file, string field, T? value) where T : struct =>
        value ?? throw LevelDataException.Missing(file, field);

    static string Need(string file, string field, string? value) =>
        value ?? throw LevelDataException.Missing(file, field);

    /// <summary>
    /// Refuses text made of blanks too. Callers put in a default first, so an absent field passes
    /// and a field written as blank does not.
    /// </summary>
    static string NonEmpty(string file, string field, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw LevelDataException.Field(file, field, value, "must not be empty") : value;

    /// <summary>
    /// NaN fails the first comparison and infinity the second test, so the result is an ordinary
    /// number above zero.
    /// </summary>
    static float Positive(string file, string field, float v) =>
        v > 0 && float.IsFinite(v) ? v : throw LevelDataException.Field(file, field, v, "must be positive");

    /// <summary>
    /// Like Positive, but zero passes, for settings where none at all is a valid choice.
    /// </summary>
    static float NonNegative(string file, string field, float v) =>
        v >= 0 && float.IsFinite(v) ? v : throw LevelDataException.Field(file, field, v, "must not be negative");
}
