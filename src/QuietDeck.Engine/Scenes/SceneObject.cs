/*
 * Ties a transform, its components and its scene together and keeps their active state consistent
 * through the hierarchy. A root is listed in its scene's roots, while a child is reached through
 * its parent's transform and takes the parent's scene. Whether an object is active is cached in
 * m_ActiveInHierarchy; SetActive and OnParentChanged both refresh it through Propagate, which
 * tells World to activate or deactivate components and then walks down to the children.
 * Destruction is either queued with World for the end of the frame or done at once.
 */
using System.Numerics;

namespace QuietDeck.Engine.Scenes;

/// <summary>An entity in a loaded scene: a transform, a layer, a tag and components.</summary>
public sealed class SceneObject
{
    internal readonly List<Component> m_Components = new(4);
    internal Scene m_Scene;
    bool m_ActiveSelf = true;
    internal bool m_ActiveInHierarchy = true;
    internal bool m_Destroying;
    internal bool m_Destroyed;

    public string Name { get; set; }
    public int Layer { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene Scene => m_Scene;
    public bool ActiveSelf => m_ActiveSelf;
    public bool ActiveInHierarchy => m_ActiveInHierarchy && !m_Destroyed;
    /// <summary>
    /// True as soon as Destroy queues the object, while ActiveInHierarchy can stay true until
    /// m_Destroyed is set.
    /// </summary>
    public bool IsDestroyed => m_Destroyed || m_Destroying;
    public IReadOnlyList<Component> Components => m_Components;

    public SceneObject(string name, Transform? parent = null) : this(name, parent, null) { }

    public SceneObject(string name, Transform? parent, Scene? scene)
    {
        Name = name;
        Transform = new Transform(this);
        // A parent's scene wins over the scene argument. With neither, the active scene is used,
        // which SceneManager sets to the scene under construction while a builder step runs.
        m_Scene = parent?.SceneObject.m_Scene ?? scene ?? SceneManager.ActiveScene;
        if (parent != null)
        {
            Transform.SetParent(parent, keepWorld: false);
        }
        else
        {
            m_Scene.m_Roots.Add(this);
        }
        m_ActiveInHierarchy = ComputeActive();
    }

    public SceneObject(string name, Vector2 position, Transform? parent = null) : this(name, parent)
    {
        Transform.Position = position;
    }

    /// <summary>
    /// Reads the parent's cached flag instead of climbing to the root, so a parent must be updated
    /// before its children.
    /// </summary>
    bool ComputeActive() => m_ActiveSelf && (Transform.Parent == null || Transform.Parent.SceneObject.m_ActiveInHierarchy);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (m_Destroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        if (component.m_SceneObject != null) throw new InvalidOperationException($"{component.GetType().Name} is already attached");
        // Attached before World sees the component, because its callbacks may use Transform or
        // Name, which throw while m_SceneObject is null.
        component.m_SceneObject = this;
        m_Components.Add(component);
        if (UI.UIChanges.IsUIPart(component)) { Transform.m_UINode = true; UI.UIChanges.Mark(Transform); }
        World.Register(component);
        // On an inactive object this is skipped; Propagate activates the component when the object
        // becomes active.
        if (ActiveInHierarchy) World.Activate(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in m_Components) if (!c.m_Destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends without clearing the list, which lets GetComponentsInChildren gather a whole subtree
    /// into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in m_Components) if (!c.m_Destroyed && c is T t) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree. A component's own Enabled flag
        // is not checked, so disabled ones are still found.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.m_Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.m_Children) child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// Starts with this object and climbs to the root, whatever the active state of the objects on
    /// the way.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent!)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
            if (t.Parent == null) break;
        }
        return null;
    }

    /// <summary>
    /// Under an inactive parent this records only the object's own flag: ComputeActive stays false,
    /// so Propagate returns early and the change shows once the parent is activated.
    /// </summary>
    public void SetActive(bool value)
    {
        if (m_ActiveSelf == value || m_Destroyed) return;
        m_ActiveSelf = value;
        Propagate();
    }

    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        if (parent != null)
        {
            // Must come before SetSceneRecursive, which overwrites m_Scene and with it the way to
            // the old root list.
            m_Scene.m_Roots.Remove(this);
            if (parent.SceneObject.m_Scene != m_Scene) SetSceneRecursive(parent.SceneObject.m_Scene);
        }
        else if (!m_Scene.m_Roots.Contains(this))
        {
            m_Scene.m_Roots.Add(this);
        }
        Propagate();
    }

    /// <summary>
    /// Leaves the root lists alone; callers move the root entry themselves.
    /// </summary>
    internal void SetSceneRecursive(Scene scene)
    {
        m_Scene = scene;
        foreach (var c in Transform.m_Children) c.SceneObject.SetSceneRecursive(scene);
    }

    void Propagate()
    {
        bool now = ComputeActive();
        // An unchanged result cannot alter any descendant, so the walk stops here.
        if (now == m_ActiveInHierarchy) return;
        m_ActiveInHierarchy = now;
        if (Transform.m_UINode) UI.UIChanges.Mark(Transform);
        if (now)
        {
            // Indexed because a callback may add a component, and a foreach would throw when the
            // list changes.
            for (int i = 0; i < m_Components.Count; i++) World.Activate(m_Components[i]);
        }
        else
        {
            for (int i = 0; i < m_Components.Count; i++) World.Deactivate(m_Components[i]);
        }
        // Iterates over a copy, since callbacks in a child may reparent or add children.
        foreach (var child in Transform.m_Children.ToArray()) child.SceneObject.Propagate();
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.m_Destroying || obj.m_Destroyed) return;
        obj.m_Destroying = true;
        World.QueueDestroy(obj);
    }

    /// <summary>Destroys now, with the usual callbacks.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        // Does not test m_Destroying, so an object already queued by Destroy can still be
        // destroyed now.
        if (obj == null || obj.m_Destroyed) return;
        World.DestroyNow(obj);
    }

    /// <summary>Keeps the object (a root) alive across scene loads and unloads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        // Moves the whole hierarchy: passing a grandchild keeps its root and everything under that
        // root.
        var root = obj.Transform.Root.SceneObject;
        var persistent = SceneManager.PersistentScene;
        if (root.m_Scene == persistent) return;
        root.m_Scene.m_Roots.Remove(root);
        root.SetSceneRecursive(persistent);
        persistent.m_Roots.Add(root);
    }

    /// <summary>First active scene object with this name in any loaded scene.</summary>
    public static SceneObject? Find(string name) => World.FindByName(name);

    /// <summary>Creates an instance of a named template.</summary>
    public static SceneObject Instantiate(string templateName, Vector2 position = default, Transform? parent = null)
        => Templates.Instantiate(templateName, position, parent);

    public override string ToString() => Name;
}
