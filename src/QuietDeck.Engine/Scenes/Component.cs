using System.Collections;

namespace QuietDeck.Engine.Scenes;

/// <summary>
/// A behaviour attached to a scene object. Lifecycle, in order:
/// <see cref="Awake"/> when created (or when its object first becomes active),
/// <see cref="OnEnable"/>, <see cref="Start"/> before its first frame, then every frame
/// <see cref="FixedUpdate"/> (per physics step), <see cref="Update"/> and <see cref="LateUpdate"/>;
/// <see cref="OnDisable"/> when disabled or deactivated, <see cref="OnDestroy"/> when destroyed (end of frame).
/// </summary>
public abstract class Component
{
    internal SceneObject? m_SceneObject;
    internal bool m_Enabled = true;
    internal bool m_Awakened;
    internal bool m_Started;
    internal bool m_EnabledCalled;
    internal bool m_Destroyed;
    internal int m_Order;
    internal int m_WorldIndex = -1;
    internal List<Action>? m_Teardowns;
    internal List<(Action on, Action off)>? m_WhileEnabled;

    public SceneObject SceneObject => m_SceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;

    /// <summary>Whether the component takes part in frames.</summary>
    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            if (m_SceneObject != null && m_SceneObject.Transform.m_UINode) UI.UIChanges.Mark(m_SceneObject.Transform);
            if (m_SceneObject == null || !m_Awakened || m_Destroyed) return;
            if (m_SceneObject.ActiveInHierarchy)
            {
                if (value) World.CallEnable(this); else World.CallDisable(this);
            }
        }
    }

    public bool IsActiveAndEnabled => m_Enabled && !m_Destroyed && m_SceneObject != null && m_SceneObject.ActiveInHierarchy;
    public bool IsDestroyed => m_Destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Runs <paramref name="undo"/> once when the component is destroyed, after its own <see cref="OnDestroy"/>.
    /// A subscription made for the component's lifetime is undone here, so nobody pairs it by hand.
    /// </summary>
    public void OnTeardown(Action undo)
    {
        // Too late to wait for the destruction: undo now rather than never.
        if (m_Destroyed) { undo(); return; }
        (m_Teardowns ??= new()).Add(undo);
    }

    /// <summary>
    /// Calls <paramref name="on"/> whenever the component becomes enabled (now, if it already is) and
    /// <paramref name="off"/> whenever it stops being enabled or is destroyed. <paramref name="on"/> runs
    /// before <see cref="OnEnable"/>, <paramref name="off"/> after <see cref="OnDisable"/>.
    /// </summary>
    public void WhileEnabled(Action on, Action off)
    {
        if (m_Destroyed) return;
        (m_WhileEnabled ??= new()).Add((on, off));
        if (m_EnabledCalled) on();
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Starts a routine owned by this component; it stops when the object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator body) => Routines.Start(body, this);
    public void StopRoutine(Routine? routine) => Routines.Stop(routine);
    public void StopAllRoutines() => Routines.StopAllOf(this);

    /// <summary>Calls <paramref name="action"/> after a delay of scaled time, owned by this component.</summary>
    public Routine Invoke(Action action, float seconds) => Routine.Delay(seconds, action, false, this);

    public static void Destroy(Component component) => World.DestroyComponent(component);
    public static void Destroy(SceneObject obj) => SceneObject.Destroy(obj);

    public override string ToString() => $"{GetType().Name} on {m_SceneObject?.Name ?? "(detached)"}";
}
