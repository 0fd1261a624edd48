namespace QuietDeck.Engine.Scenes;

/// <summary>A set of root scene objects loaded together.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> m_Roots = new();

    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => m_Roots;

    internal Scene(string name) { Name = name; }

    public override string ToString() => Name;
}

/// <summary>Progress of an asynchronous scene load or unload.</summary>
public sealed class SceneOperation
{
    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    public Scene? Scene { get; internal set; }
    public event Action<SceneOperation>? Completed;
    internal SceneOperation(string name) { SceneName = name; }
    internal void Complete() { IsDone = true; Completed?.Invoke(this); }
}

/// <summary>
/// Scenes are built by code: a builder registered under a scene name fills a fresh scene.
/// Loads are additive and finish on the next frame; the main scene stays loaded. A stepped builder
/// yields between pieces, and a background load builds one piece a frame so no frame carries the
/// whole scene; a load done at once runs every piece.
/// </summary>
public static class SceneManager
{
    static readonly Dictionary<string, Func<Scene, IEnumerable<int>>> s_Builders = new();
    static readonly List<Scene> s_Loaded = new();
    static readonly List<(SceneOperation Op, bool Unload, Scene? Target)> s_Pending = new();
    // A load being built a piece a frame: its operation, its scene (not yet loaded) and its steps.
    static (SceneOperation Op, Scene Scene, IEnumerator<int> Steps)? s_Building;
    static Scene? s_Main;
    static Scene? s_Persistent;
    static Scene? s_Active;

    static SceneManager() => World.OnReset(Reset, ResetStage.Engine);

    public static Scene MainScene => s_Main ??= CreateLoaded("Main");
    /// <summary>Objects kept across loads live here.</summary>
    public static Scene PersistentScene => s_Persistent ??= CreateLoaded("Persistent");
    public static Scene ActiveScene { get => s_Active ?? MainScene; set => s_Active = value; }
    public static IReadOnlyList<Scene> LoadedScenes => s_Loaded;

    static Scene CreateLoaded(string name)
    {
        var s = new Scene(name) { IsLoaded = true };
        s_Loaded.Add(s);
        return s;
    }

    public static void RegisterBuilder(string sceneName, Action<Scene> build) => s_Builders[sceneName] = scene => Once(scene, build);

    /// <summary>
    /// Registers a builder that yields after each piece of the scene, so a background load spreads it over
    /// frames (one piece a frame). What a piece yields is not used.
    /// </summary>
    public static void RegisterSteppedBuilder(string sceneName, Func<Scene, IEnumerable<int>> build) => s_Builders[sceneName] = build;

    static IEnumerable<int> Once(Scene scene, Action<Scene> build)
    {
        build(scene);
        yield break;
    }
    public static bool HasBuilder(string sceneName) => s_Builders.ContainsKey(sceneName);

    public static Scene? GetSceneByName(string name)
    {
        foreach (var s in s_Loaded) if (s.Name == name) return s;
        return null;
    }

    /// <summary>Starts loading a scene additively; it is built at the start of the next frame.</summary>
    public static SceneOperation LoadSceneAsync(string name)
    {
        if (!s_Builders.ContainsKey(name)) throw new KeyNotFoundException($"no scene named '{name}'");
        var op = new SceneOperation(name);
        s_Pending.Add((op, false, null));
        return op;
    }

    /// <summary>Builds a scene now.</summary>
    public static Scene LoadScene(string name)
    {
        if (!s_Builders.TryGetValue(name, out var build)) throw new KeyNotFoundException($"no scene named '{name}'");
        var scene = new Scene(name);
        using var steps = build(scene).GetEnumerator();
        while (Step(scene, steps)) { }
        return Finish(scene);
    }

    /// <summary>Builds the next piece of <paramref name="scene"/> with it active; false once it is all built.</summary>
    static bool Step(Scene scene, IEnumerator<int> steps)
    {
        var previous = s_Active;
        s_Active = scene;
        try { return steps.MoveNext(); }
        finally { s_Active = previous; }
    }

    static Scene Finish(Scene scene)
    {
        scene.IsLoaded = true;
        s_Loaded.Add(scene);
        return scene;
    }

    /// <summary>A scene that failed to build leaves nothing behind.</summary>
    static void Discard(Scene scene)
    {
        foreach (var root in scene.m_Roots.ToArray()) SceneObject.DestroyImmediate(root);
        if (s_Active == scene) s_Active = null;
    }

    /// <summary>Unloads in the background: objects are destroyed at the end of this frame, done on the next.</summary>
    public static SceneOperation UnloadSceneAsync(Scene scene)
    {
        var op = new SceneOperation(scene.Name) { Scene = scene };
        foreach (var root in scene.m_Roots.ToArray()) SceneObject.Destroy(root);
        s_Pending.Add((op, true, scene));
        return op;
    }

    /// <summary>Unloads at once, destroying every object of the scene now.</summary>
    public static void UnloadScene(Scene scene)
    {
        if (scene == s_Main || scene == s_Persistent) throw new InvalidOperationException($"scene '{scene.Name}' cannot be unloaded");
        foreach (var root in scene.m_Roots.ToArray()) SceneObject.DestroyImmediate(root);
        scene.IsLoaded = false;
        s_Loaded.Remove(scene);
        if (s_Active == scene) s_Active = null;
    }

    /// <summary>
    /// Builds the next piece of a load under way, then takes the pending loads and unloads in order: a load
    /// begins building (its first piece now), an unload finishes. A load waits while another is being built.
    /// Called by the frame loop.
    /// </summary>
    internal static void ProcessPending()
    {
        if (s_Building is { } building)
        {
            if (!Advance(building.Op, building.Scene, building.Steps)) return;
            s_Building = null;
        }
        // What was pending when this frame began, in order, until a load is being built: the rest waits for
        // it. What these add is taken on the next frame.
        for (int n = s_Pending.Count; n > 0 && s_Building == null; n--)
        {
            var (op, unload, target) = s_Pending[0];
            s_Pending.RemoveAt(0);
            if (unload)
            {
                if (target != null)
                {
                    target.IsLoaded = false;
                    s_Loaded.Remove(target);
                    if (s_Active == target) s_Active = null;
                }
                op.Complete();
            }
            else
            {
                var scene = new Scene(op.SceneName);
                IEnumerator<int> steps;
                try { steps = s_Builders[op.SceneName](scene).GetEnumerator(); }
                catch (Exception e) { Fail(op, scene, e); continue; }
                if (!Advance(op, scene, steps)) s_Building = (op, scene, steps);
            }
        }
    }

    /// <summary>One piece of a background load; true when the load has ended (built or failed).</summary>
    static bool Advance(SceneOperation op, Scene scene, IEnumerator<int> steps)
    {
        try
        {
            if (Step(scene, steps)) return false;
        }
        catch (Exception e)
        {
            steps.Dispose();
            Fail(op, scene, e);
            return true;
        }
        steps.Dispose();
        op.Scene = Finish(scene);
        op.Complete();
        return true;
    }

    static void Fail(SceneOperation op, Scene scene, Exception e)
    {
        Log.Error($"Scene '{op.SceneName}' failed to build: {e.Message}");
        Discard(scene);
        op.Complete();
    }

    internal static void Reset()
    {
        s_Loaded.Clear();
        s_Pending.Clear();
        s_Building = null;
        s_Main = null;
        s_Persistent = null;
        s_Active = null;
    }

    /// <summary>Forgets every registered builder (tests).</summary>
    public static void ClearBuilders() => s_Builders.Clear();
}
