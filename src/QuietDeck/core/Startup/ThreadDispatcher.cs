using System.Collections.Concurrent;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Core;

/// <summary>
/// The only way from another thread onto the main thread: service callbacks queue actions,
/// which run during the next frame's update.
/// </summary>
public sealed class ThreadDispatcher : Component
{
    static ThreadDispatcher? instance;
    static readonly ConcurrentQueue<Action> invokeQueue = new();

    public static ThreadDispatcher? Instance => instance;

    /// <summary>Queues an action from any thread; it runs on the main thread during the next frame.</summary>
    public static void AddAction(Action action)
    {
        // Service threads must not be thrown at; a missing action is simply nothing to do.
        if (action is null) return;
        invokeQueue.Enqueue(action);
    }

    /// <summary>Creates the dispatcher's scene object; the host calls it once at start.</summary>
    public static void Init()
    {
        var obj = new SceneObject("ThreadDispatcher");
        obj.AddComponent<ThreadDispatcher>();
    }

    protected override void Awake()
    {
        if (instance != null && !instance.IsDestroyed)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void Update() => Drain();

    /// <summary>Runs queued actions; ones queued meanwhile run in this same pass.</summary>
    internal static void Drain()
    {
        while (invokeQueue.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { QuietDeck.Engine.Log.Error($"Dispatched action failed: {e}"); }
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    static ThreadDispatcher() => World.OnReset(ResetStatics);

    internal static void ResetStatics()
    {
        instance = null;
        invokeQueue.Clear();
    }
}
