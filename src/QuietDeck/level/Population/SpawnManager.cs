/*
 * Populates a level in two stages. The scene-finished event gathers the interactable actors, and
 * SpawnRoutine, run later as a coroutine, matches them by ID to the level's records and spawns
 * everything else around them. The actor list must therefore be filled before SpawnRoutine starts.
 * The routine shares its results through fields: the actor list with its parallel flag array, the
 * agents by index, the game mode and the player. The next loading-started event destroys the mode
 * and player objects, while the agent list is cleared by the next run.
 */
using System.Collections;
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.WorldObjects;

namespace QuietDeck.Level;

/// <summary>
/// Turns a level description into a running level: sets up the interactables of the scene,
/// creates the game mode, spawns the targets, places obstacles and lasers, shows the remaining
/// collectibles, creates the player and lets the game mode count its targets.
/// </summary>
public sealed class SpawnManager : ManagerBase<SpawnManager>
{
    /// <summary>
    /// An ID is the start plus a slot number from 0 to 31, so meteorites take 1000 to 1031 and
    /// disks 2000 to 2031.
    /// </summary>
    public const int MeteoriteIDStart = 1000;
    public const int CollectibleDiskIDStart = 2000;
    /// <summary>
    /// The stored maps keep one bit of an int per slot, so this cannot exceed 32.
    /// </summary>
    public const int CollectibleSlots = 32;
    public const int MaxInteractables = 50;
    const float k_AgentRadius = 0.5f;

    /// <summary>
    /// Given to actors for which the level has no record, and to collectibles that are still to be
    /// collected.
    /// </summary>
    public InteractableData m_DefaultInteractableData;
    public GameMode? m_CurrentGameMode;
    public Player? m_CurrentPlayer;
    public readonly List<InteractableActor> m_CurrentInteractableActors = new();
    readonly WaitForEndOfFrame m_WaitForEndOfFrame = WaitForEndOfFrame.Instance;
    /// <summary>
    /// Runs parallel to m_CurrentInteractableActors: entry i is true once actor i has been set up
    /// from a level record.
    /// </summary>
    readonly bool[] m_InitArray = new bool[MaxInteractables];
    readonly List<TargetNPC?> m_SpawnedAgents = new();

    readonly Action m_OnLoadingStarted;
    readonly Action m_OnSceneLoaded;

    public SpawnManager()
    {
        m_OnLoadingStarted = OnLoadingStarted;
        m_OnSceneLoaded = CollectInteractables;
    }

    /// <summary>
    /// The loading handler destroys the player object but leaves the field set, so the IsDestroyed
    /// test is what turns this null between two levels.
    /// </summary>
    public Transform? CurrentPlayerTransform => m_CurrentPlayer != null && !m_CurrentPlayer.IsDestroyed ? m_CurrentPlayer.Transform : null;

    /// <summary>The targets of the last population, by agent index.</summary>
    public IReadOnlyList<TargetNPC?> SpawnedAgents => m_SpawnedAgents;

    protected override void Start()
    {
        this.Listen(LoadingEvents.ON_LOADING_STARTED, m_OnLoadingStarted);
        this.Listen(LoadingEvents.ON_SCENE_LOADING_FINISHED, m_OnSceneLoaded);
        Array.Clear(m_InitArray);
    }

    void OnLoadingStarted()
    {
        if (m_CurrentGameMode != null) SceneObject.Destroy(m_CurrentGameMode.SceneObject);
        if (m_CurrentPlayer != null) SceneObject.Destroy(m_CurrentPlayer.SceneObject);
    }

    void CollectInteractables()
    {
        m_CurrentInteractableActors.Clear();
        World.FindAll(m_CurrentInteractableActors);
        if (m_CurrentInteractableActors.Count > MaxInteractables)
            Log.Error("The level scene holds more than " + MaxInteractables + " interactables; the rest are not set up");
    }

    /// <summary>Populates the level of the scene controller's current record; the wave is carried along.</summary>
    public IEnumerator SpawnRoutine(int waveIndex)
    {
        // Flags left from an earlier population would keep actors without a record from getting
        // the default data.
        Array.Clear(m_InitArray);
        var level = Managers.SceneController?.CurrentSceneData.info;
        if (level == null) yield break;
        var objects = Managers.ObjectManager;
        var levelScene = Managers.SceneController!.LoadedScene;

        SetUpInteractables(level);

        m_CurrentGameMode = CreateGameMode(level, levelScene);

        m_SpawnedAgents.Clear();
        var agents = level.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            // Stays null without an object manager, and null is still added, so the list index
            // keeps matching the agent index that followID refers to.
            TargetNPC? target = null;
            if (objects != null) yield return SpawnTarget(objects, agents[i], t => target = t);
            m_SpawnedAgents.Add(target);
        }

        // A second pass, because an agent may follow one with a higher index, which does not exist
        // yet while the first loop runs.
        for (int i = 0; i < agents.Count; i++)
        {
            if (agents[i].InitialState != AgentState.FOLLOW) continue;
            int follow = agents[i].followID;
            var follower = m_SpawnedAgents[i];
            // The cast to uint turns a negative index into a huge number, so one comparison
            // rejects both ends: -1 becomes 4294967295 and the agent gets no follow target.
            if (follower != null && (uint)follow < (uint)m_SpawnedAgents.Count) follower.SetFollowTarget(m_SpawnedAgents[follow]);
        }

        if (objects != null)
        {
            foreach (var o in level.Obstacles)
            {
                var obstacle = objects.AvailableObstacle;
                // A crate shows, stops bodies and cuts the crew's paths; a bare obstacle only the paths.
                if (obstacle.GetComponent<ObstacleBlock>() is { } block) block.Place(o.center, o.size);
                else
                {
                    obstacle.Transform.Position = new Vector2(o.center.X, o.center.Y);
                    obstacle.Size = new Vector2(o.size.X, o.size.Y);
                }
                // Activated after placing, so the obstacle does not appear with the position and
                // size of an earlier use.
                obstacle.SceneObject.SetActive(true);
            }
            foreach (var l in level.LaserDevices)
            {
                var laser = objects.GetAvailableLaser(l.orientation);
                laser.Init(l);
                laser.SceneObject.SetActive(true);
            }
        }

        int levelIndex = CollectibleLevelIndex(Managers.SceneController!.CurrentSceneData.startWave);
        ShowMeteorites(level, PlayerPrefsManager.GetMeteoriteLocationIDs(levelIndex));
        ShowDisks(PlayerPrefsManager.GetDiskLocationIDs(levelIndex));

        // These agents are not added to m_SpawnedAgents, so a followID cannot refer to them and
        // SpawnedAgents does not list them.
        if (objects != null) yield return SpawnPinkAgents(objects, PlayerPrefsManager.GetPinkIDs(levelIndex));

        m_CurrentPlayer = CreatePlayer(level, levelScene);

        // Comes after the spawning steps because the mode counts what is in the scene by now; a
        // target added later would not be in that count.
        m_CurrentGameMode?.InitScene();
        yield return null;
    }

    /// <summary>
    /// Compares each record with each actor, so actors sharing an ID get the same data, and a
    /// repeated record initialises its actor again. Actors left unflagged then receive the default
    /// data. Both passes stop at MaxInteractables, the length of the flag array.
    /// </summary>
    void SetUpInteractables(LevelInfo level)
    {
        int count = Math.Min(m_CurrentInteractableActors.Count, MaxInteractables);
        var records = level.Interactables;
        for (int r = 0; r < records.Count; r++)
        {
            var data = records[r];
            for (int i = 0; i < count; i++)
            {
                var actor = m_CurrentInteractableActors[i];
                if (actor.ID != data.ID) continue;
                actor.Init(data);
                m_InitArray[i] = true;
            }
        }
        for (int i = 0; i < count; i++)
            if (!m_InitArray[i]) m_CurrentInteractableActors[i].Init(m_DefaultInteractableData);
    }

    /// <summary>
    /// Falls back to the default template when the level names an unknown one. The result is null
    /// if the template lacks a GameMode component, and the caller then skips InitScene.
    /// </summary>
    static GameMode? CreateGameMode(LevelInfo level, Scene? scene)
    {
        string template = Templates.Has(level.GameMode) ? level.GameMode : LevelContent.DefaultGameModeTemplate;
        if (template != level.GameMode) Log.Error("No game mode named " + level.GameMode + "; the default rules apply");
        var obj = InScene(scene, () => Templates.Instantiate(template));
        var mode = obj.GetComponent<GameMode>();
        if (mode == null) Log.Error("Game mode template " + template + " has no game mode");
        return mode;
    }

    /// <summary>
    /// Places the player at the X and Y of the start point and resets its rotation whatever the
    /// template holds. Returns null, after logging, if the template has no Player component.
    /// </summary>
    Player? CreatePlayer(LevelInfo level, Scene? scene)
    {
        var start = new Vector2(level.StartPoint.X, level.StartPoint.Y);
        var obj = InScene(scene, () => Templates.Instantiate(level.PlayerTemplate, start));
        obj.Transform.Rotation = 0f;
        var player = obj.GetComponent<Player>();
        if (player == null) Log.Error("Player template " + level.PlayerTemplate + " has no player");
        return player;
    }

    // What the population creates for the level belongs to the level scene and goes with it.
    static SceneObject InScene(Scene? scene, Func<SceneObject> create)
    {
        // New objects go to the active scene, so it is switched for the length of the call. The
        // finally block restores it even if creation throws; without a scene the active one is
        // used as it is.
        if (scene == null) return create();
        var previous = SceneManager.ActiveScene;
        SceneManager.ActiveScene = scene;
        try { return create(); }
        finally { SceneManager.ActiveScene = previous; }
    }

    IEnumerator SpawnTarget(ObjectManager objects, AgentData data, Action<TargetNPC> spawned)
    {
        // The order matters: the radius is set before activation, Init waits until the object is
        // active in the hierarchy, and the spawn is announced only once the agent stands on the
        // navmesh. An agent without path movement skips that last wait. The callback hands over
        // the result because an iterator cannot return one.
        var target = objects.AvaliableTargetNPC;
        target.PathBasedMovement?.SetRadius(k_AgentRadius);
        target.SceneObject.SetActive(true);
        while (!target.SceneObject.ActiveInHierarchy) yield return m_WaitForEndOfFrame;
        target.Init(data);
        while (target.PathBasedMovement != null && !target.PathBasedMovement.IsOnNavmesh) yield return null;
        EventManager.NotifyEnemySpawned(target);
        spawned(target);
    }

    /// <summary>
    /// Whose stored collectibles a level shows: a normal level its own (a free replay is not the current
    /// level); a special target level, which has no records, those of the current level.
    /// </summary>
    internal static int CollectibleLevelIndex(int playedWave)
    {
        // Gives a zero-based index: a normal wave three above StartWaveIndex yields 3. Without a
        // mission manager, a special level falls back to index 0.
        bool normal = playedWave >= LevelInfo.StartWaveIndex && !MissionManager.IsSpecialTargetLevel(playedWave);
        int wave = normal ? playedWave : Managers.MissionManager?.CurrentWave ?? LevelInfo.StartWaveIndex;
        return wave - LevelInfo.StartWaveIndex;
    }

    IEnumerator SpawnPinkAgents(ObjectManager objects, int map)
    {
        if (IsEmpty(map)) yield break;
        // The pink agents' set-ups, by bit index, as the ship describes them.
        var setups = LevelInfo.cache.Ship.PinkAgentSetups;
        for (int n = 0; n < CollectibleSlots; n++)
        {
            if (!map.IsBitSet(n)) continue;
            // The map can have bits beyond the known set-ups; such a bit is logged and skipped,
            // and the higher bits are still looked at.
            if (n >= setups.Count)
            {
                Log.Error("No pink agent set-up " + n);
                continue;
            }
            yield return SpawnTarget(objects, setups[n], static _ => { });
        }
    }

    void ShowMeteorites(LevelInfo level, int map)
    {
        // Works in two passes. Meteorites the level lists are first shown as collected and the
        // others hidden; then those with a set bit are shown and initialised afresh as still to be
        // collected. With map 5, bits 0 and 2 select IDs 1000 and 1002. The second pass must come
        // last, since it overrides the collected look.
        var listed = level.MeteoriteIDs;
        ForEachInRange(MeteoriteIDStart, (actor, n) =>
        {
            // The level's list holds slot numbers, not full IDs: actor 1003 belongs when the list
            // contains 3.
            bool belongs = Contains(listed, n);
            actor.SceneObject.SetActive(belongs);
            if (!belongs) return;
            if (actor is Meteorite meteorite) meteorite.SetCollected();
            else (actor as ICollectedLook)?.SetCollected();
        });
        if (IsEmpty(map)) return;
        for (int n = 0; n < CollectibleSlots; n++)
        {
            if (!map.IsBitSet(n)) continue;
            int id = MeteoriteIDStart + n;
            for (int i = 0; i < m_CurrentInteractableActors.Count; i++)
            {
                var actor = m_CurrentInteractableActors[i];
                if (actor.ID != id) continue;
                actor.SceneObject.SetActive(true);
                actor.Init(m_DefaultInteractableData);
            }
        }
    }

    void ShowDisks(int map)
    {
        // Unlike meteorites, disks have no collected look here: they are hidden first, and just
        // those with a set bit come back. Map 6 shows IDs 2001 and 2002.
        ForEachInRange(CollectibleDiskIDStart, static (actor, _) => actor.SceneObject.SetActive(false));
        if (IsEmpty(map)) return;
        for (int n = 0; n < CollectibleSlots; n++)
        {
            if (!map.IsBitSet(n)) continue;
            int id = CollectibleDiskIDStart + n;
            for (int i = 0; i < m_CurrentInteractableActors.Count; i++)
            {
                var actor = m_CurrentInteractableActors[i];
                if (actor.ID != id) continue;
                actor.SceneObject.SetActive(true);
                actor.Init(m_DefaultInteractableData);
            }
        }
    }

    void ForEachInRange(int start, Action<InteractableActor, int> action)
    {
        for (int i = 0; i < m_CurrentInteractableActors.Count; i++)
        {
            var actor = m_CurrentInteractableActors[i];
            // The action receives the slot number, not the ID. From start 1000, ID 1031 passes as
            // 31, while 999 and 1032 are left out.
            int n = actor.ID - start;
            if (n >= 0 && n < CollectibleSlots) action(actor, n);
        }
    }

    // The store answers −1 for a level it keeps no map for.
    static bool IsEmpty(int map) => map == 0 || map == -1;

    static bool Contains(IReadOnlyList<int> list, int value)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == value) return true;
        return false;
    }
}
