using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Core;

/// <summary>
/// Every generic singleton slot registers its reset here, so tests can forget the recorded
/// instances of all closed types at once.
/// </summary>
static class SingletonResets
{
    static readonly List<Action> s_Resets = new();

    internal static void Register(Action reset)
    {
        lock (s_Resets) s_Resets.Add(reset);
    }

    internal static void ResetAll()
    {
        Action[] resets;
        lock (s_Resets) resets = s_Resets.ToArray();
        foreach (var reset in resets) reset();
    }
}

/// <summary>
/// A component of which one instance is recorded: the first one created. A second one stays
/// alive but is not recorded.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    static T? instance;

    static SingletonComponent() => SingletonResets.Register(static () => instance = null);

    public static T? Instance => instance;

    /// <summary>The creation step; overrides call the base first.</summary>
    protected override void Awake()
    {
        // A recorded instance that was destroyed (a scene unloaded) no longer counts.
        if (instance == null || instance.IsDestroyed) instance = (T)this;
    }
}

/// <summary>
/// A plain object of which one instance is recorded, created by the first read of <see cref="Instance"/>.
/// </summary>
public abstract class SingletonClass<T> where T : SingletonClass<T>, new()
{
    static T? m_Instance;

    static SingletonClass() => SingletonResets.Register(static () => m_Instance = null);

    public static T Instance => m_Instance ??= new T();

    protected SingletonClass()
    {
        // Still constructed, just never recorded.
        if (m_Instance != null) Log.Error("Invalid Operation: Instantiating singleton twice");
    }
}
