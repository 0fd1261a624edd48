using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Core;

/// <summary>
/// A component of which one instance is recorded: the first one created. A second one stays
/// alive but is not recorded.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    static T? instance;

    static SingletonComponent() => World.OnReset(static () => instance = null);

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

    static SingletonClass() => World.OnReset(static () => m_Instance = null);

    public static T Instance => m_Instance ??= new T();

    protected SingletonClass()
    {
        // Still constructed, just never recorded.
        if (m_Instance != null) Log.Error("Invalid Operation: Instantiating singleton twice");
    }
}
