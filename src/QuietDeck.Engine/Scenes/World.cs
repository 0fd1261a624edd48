namespace QuietDeck.Engine.Scenes;

/// <summary>
/// Every live component, in creation order, and the per-frame passes over them.
/// Class-wide by design; <see cref="Reset"/> puts it back to a fresh process for tests.
/// </summary>
public static class World
{
    static readonly List<Component> s_Components = new(1024);
    static readonly List<Component> s_PendingStart = new(256);
    static readonly List<SceneObject> s_DestroyQueue = new(64);
    static readonly List<Component> s_ComponentDestroyQueue = new(16);
    // The components whose class overrides a step, in creation order: a frame's passes visit only
    // these (a level has thousands of components, a tenth of them with an Update).
    static readonly StepList s_FixedUpdaters = new(), s_Updaters = new(), s_LateUpdaters = new();
    static readonly Dictionary<Type, Steps> s_StepsOfType = new();
    static int s_NextOrder;
    static int s_NullCount;
    // Reset hooks by stage (see ResetStage), each stage in the order its hooks registered.
    static readonly List<Action>[] s_ResetHooks = [new(), new(), new()];

    public static int ComponentCount => s_Components.Count - s_NullCount;

    /// <summary>
    /// Registers a hook run by <see cref="Reset"/>. Every class-wide holder registers its own from
    /// its static constructor, which runs when the holder is first used: exactly when it has state
    /// to reset. Hooks registered here run after the engine's own, so they may read a fresh clock.
    /// </summary>
    public static void OnReset(Action hook) => OnReset(hook, ResetStage.Game);

    internal static void OnReset(Action hook, ResetStage stage)
    {
        lock (s_ResetHooks)
        {
            var hooks = s_ResetHooks[(int)stage];
            if (!hooks.Contains(hook)) hooks.Add(hook);
        }
    }

    internal static void Register(Component c)
    {
        c.m_Order = s_NextOrder++;
        c.m_WorldIndex = s_Components.Count;
        s_Components.Add(c);
        var steps = StepsOf(c.GetType());
        if ((steps & Steps.FixedUpdate) != 0) s_FixedUpdaters.Items.Add(c);
        if ((steps & Steps.Update) != 0) s_Updaters.Items.Add(c);
        if ((steps & Steps.LateUpdate) != 0) s_LateUpdaters.Items.Add(c);
        if (c is Rendering.Renderer r) Rendering.RenderSystem.Register(r);
    }

    [Flags]
    enum Steps { None = 0, FixedUpdate = 1, Update = 2, LateUpdate = 4 }

    sealed class StepList
    {
        public readonly List<Component> Items = new(128);
        public int Nulls;

        public void Remove(Component c)
        {
            int i = Items.IndexOf(c);
            if (i >= 0) { Items[i] = null!; Nulls++; }
        }

        public void Compact()
        {
            if (Nulls == 0) return;
            Items.RemoveAll(static c => c == null);
            Nulls = 0;
        }

        public void Clear() { Items.Clear(); Nulls = 0; }
    }

    // Which steps a class overrides, found once per class.
    static Steps StepsOf(Type type)
    {
        if (s_StepsOfType.TryGetValue(type, out var steps)) return steps;
        steps = Steps.None;
        if (Overrides(type, nameof(Component.FixedUpdate))) steps |= Steps.FixedUpdate;
        if (Overrides(type, nameof(Component.Update))) steps |= Steps.Update;
        if (Overrides(type, nameof(Component.LateUpdate))) steps |= Steps.LateUpdate;
        s_StepsOfType[type] = steps;
        return steps;
    }

    static bool Overrides(Type type, string step)
    {
        const System.Reflection.BindingFlags Flags = System.Reflection.BindingFlags.Instance |
            System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(step, Flags | System.Reflection.BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }

    internal static void Activate(Component c)
    {
        if (c.m_Destroyed) return;
        if (!c.m_Awakened)
        {
            c.m_Awakened = true;
            try { c.Awake(); }
            catch (Exception e) { Report(c, "Awake", e); }
            // Awake may deactivate the object or destroy the component
            if (c.m_Destroyed || c.m_SceneObject == null || !c.m_SceneObject.ActiveInHierarchy) return;
        }
        if (c.m_Enabled) CallEnable(c);
    }

    internal static void Deactivate(Component c)
    {
        if (c.m_Awakened && c.m_Enabled) CallDisable(c);
        Routines.StopAllOf(c);
    }

    internal static void CallEnable(Component c)
    {
        if (c.m_EnabledCalled) return;
        c.m_EnabledCalled = true;
        // A pair registered by an earlier pair's on turns on as it is registered, not again here.
        if (c.m_WhileEnabled is { } pairs)
            for (int i = 0, n = pairs.Count; i < n; i++)
            {
                try { pairs[i].on(); }
                catch (Exception e) { Report(c, "OnEnable", e); }
            }
        try { c.OnEnable(); }
        catch (Exception e) { Report(c, "OnEnable", e); }
        if (!c.m_Started && !s_PendingStart.Contains(c)) s_PendingStart.Add(c);
    }

    internal static void CallDisable(Component c)
    {
        if (!c.m_EnabledCalled) return;
        c.m_EnabledCalled = false;
        try { c.OnDisable(); }
        catch (Exception e) { Report(c, "OnDisable", e); }
        if (c.m_WhileEnabled is { } pairs)
            for (int i = pairs.Count - 1; i >= 0; i--)
            {
                try { pairs[i].off(); }
                catch (Exception e) { Report(c, "OnDisable", e); }
            }
    }

    static void Report(Component c, string step, Exception e)
        => Log.Error($"{c.GetType().Name}.{step} on '{c.m_SceneObject?.Name}' failed: {e}");

    /// <summary>Start() of components created since the last frame.</summary>
    internal static void RunStarts()
    {
        // Starts can create components; those start in this same pass.
        for (int i = 0; i < s_PendingStart.Count; i++)
        {
            var c = s_PendingStart[i];
            if (c.m_Started || c.m_Destroyed) continue;
            if (!c.IsActiveAndEnabled) continue;
            c.m_Started = true;
            try { c.Start(); }
            catch (Exception e) { Report(c, "Start", e); }
        }
        s_PendingStart.RemoveAll(static c => c.m_Started || c.m_Destroyed);
    }

    internal static void RunFixedUpdates() => RunPass<FixedUpdatePass>(s_FixedUpdaters.Items);
    internal static void RunUpdates() => RunPass<UpdatePass>(s_Updaters.Items);
    internal static void RunLateUpdates() => RunPass<LateUpdatePass>(s_LateUpdaters.Items);

    // One frame pass over the started components. The pass is a struct type argument, so each
    // pass gets its own compiled loop with a direct call: no delegate, no allocation.
    interface IFramePass
    {
        string Step { get; }
        void Run(Component c);
    }

    readonly struct FixedUpdatePass : IFramePass
    {
        public string Step => "FixedUpdate";
        public void Run(Component c) => c.FixedUpdate();
    }

    readonly struct UpdatePass : IFramePass
    {
        public string Step => "Update";
        public void Run(Component c) => c.Update();
    }

    readonly struct LateUpdatePass : IFramePass
    {
        public string Step => "LateUpdate";
        public void Run(Component c) => c.LateUpdate();
    }

    static void RunPass<TPass>(List<Component> components) where TPass : struct, IFramePass
    {
        var pass = default(TPass);
        // Components created during the pass wait for their Start.
        int n = components.Count;
        for (int i = 0; i < n; i++)
        {
            var c = components[i];
            if (c == null || !c.m_Started || !c.IsActiveAndEnabled) continue;
            try { pass.Run(c); }
            catch (Exception e) { Report(c, pass.Step, e); }
        }
    }

    internal static void QueueDestroy(SceneObject obj) => s_DestroyQueue.Add(obj);

    internal static void DestroyComponent(Component c)
    {
        if (c.m_Destroyed || s_ComponentDestroyQueue.Contains(c)) return;
        s_ComponentDestroyQueue.Add(c);
    }

    /// <summary>Removes what was destroyed during the frame.</summary>
    internal static void FlushDestroyed()
    {
        while (s_DestroyQueue.Count > 0 || s_ComponentDestroyQueue.Count > 0)
        {
            if (s_ComponentDestroyQueue.Count > 0)
            {
                var comps = s_ComponentDestroyQueue.ToArray();
                s_ComponentDestroyQueue.Clear();
                foreach (var c in comps) DestroyComponentNow(c);
            }
            if (s_DestroyQueue.Count > 0)
            {
                var objs = s_DestroyQueue.ToArray();
                s_DestroyQueue.Clear();
                foreach (var o in objs) if (!o.m_Destroyed) DestroyNow(o);
            }
        }
        if (s_NullCount > 256 && s_NullCount > s_Components.Count / 4) Compact();
        CompactIfSparse(s_FixedUpdaters);
        CompactIfSparse(s_Updaters);
        CompactIfSparse(s_LateUpdaters);
    }

    static void CompactIfSparse(StepList list)
    {
        if (list.Nulls > 32 && list.Nulls > list.Items.Count / 4) list.Compact();
    }

    static void DestroyComponentNow(Component c)
    {
        if (c.m_Destroyed) return;
        TearDown(c, c.m_SceneObject!.ActiveInHierarchy);
        c.m_SceneObject!.m_Components.Remove(c);
        if (c.m_SceneObject.Transform.m_UINode) UI.UIChanges.Mark();
    }

    internal static void DestroyNow(SceneObject obj)
    {
        obj.m_Destroying = true;
        foreach (var child in obj.Transform.m_Children.ToArray()) DestroyNow(child.SceneObject);
        bool active = obj.ActiveInHierarchy;
        foreach (var c in obj.m_Components.ToArray())
        {
            if (c.m_Destroyed) continue;
            TearDown(c, active);
        }
        obj.m_Components.Clear();
        obj.m_Destroyed = true;
        if (obj.Transform.m_UINode) UI.UIChanges.Mark();
        var parent = obj.Transform.Parent;
        if (parent != null) parent.m_Children.Remove(obj.Transform);
        else obj.m_Scene.m_Roots.Remove(obj);
    }

    // Disable, stop its routines, OnDestroy, then what it registered to undo; a destroyed
    // component then leaves the frame passes.
    static void TearDown(Component c, bool active)
    {
        if (active && c.m_Awakened && c.m_Enabled) CallDisable(c);
        Routines.StopAllOf(c);
        if (c.m_Awakened)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { Report(c, "OnDestroy", e); }
        }
        // Last in, first out; one an undo step registers runs next instead of being dropped.
        if (c.m_Teardowns is { } undo)
            while (undo.Count > 0)
            {
                var step = undo[^1];
                undo.RemoveAt(undo.Count - 1);
                try { step(); }
                catch (Exception e) { Report(c, "OnDestroy", e); }
            }
        c.m_WhileEnabled = null;
        c.m_Destroyed = true;
        Unregister(c);
    }

    static void Unregister(Component c)
    {
        // Its slot is known, so tearing down a whole scene does not search the list once a component.
        int i = c.m_WorldIndex;
        if ((uint)i < (uint)s_Components.Count && ReferenceEquals(s_Components[i], c)) { s_Components[i] = null!; s_NullCount++; }
        c.m_WorldIndex = -1;
        var steps = StepsOf(c.GetType());
        if ((steps & Steps.FixedUpdate) != 0) s_FixedUpdaters.Remove(c);
        if ((steps & Steps.Update) != 0) s_Updaters.Remove(c);
        if ((steps & Steps.LateUpdate) != 0) s_LateUpdaters.Remove(c);
        if (c is Rendering.Renderer r) Rendering.RenderSystem.Unregister(r);
        s_PendingStart.Remove(c);
    }

    static void Compact()
    {
        s_Components.RemoveAll(static c => c == null);
        for (int i = 0; i < s_Components.Count; i++) s_Components[i].m_WorldIndex = i;
        s_NullCount = 0;
    }

    /// <summary>First component of type T on an active object in any loaded scene, in creation order.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in s_Components)
        {
            if (c == null || c.m_Destroyed) continue;
            if (c is T t && (includeInactive || c.m_SceneObject!.ActiveInHierarchy)) return t;
        }
        return null;
    }

    public static void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var c in s_Components)
        {
            if (c == null || c.m_Destroyed) continue;
            if (c is T t && (includeInactive || c.m_SceneObject!.ActiveInHierarchy)) results.Add(t);
        }
    }

    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    internal static SceneObject? FindByName(string name)
    {
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.m_Roots)
            {
                var found = FindIn(root, name);
                if (found != null) return found;
            }
        return null;
    }

    static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.m_Children)
        {
            var f = FindIn(child.SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>
    /// Back to a fresh process (tests): drops every component without callbacks, then runs the
    /// registered reset hooks: the clock's, the engine holders', then the rest.
    /// </summary>
    public static void Reset()
    {
        s_Components.Clear();
        s_PendingStart.Clear();
        s_DestroyQueue.Clear();
        s_ComponentDestroyQueue.Clear();
        s_NullCount = 0;
        s_FixedUpdaters.Clear();
        s_Updaters.Clear();
        s_LateUpdaters.Clear();
        s_NextOrder = 0;
        Action[] hooks;
        lock (s_ResetHooks) hooks = [.. s_ResetHooks[0], .. s_ResetHooks[1], .. s_ResetHooks[2]];
        foreach (var h in hooks) h();
    }
}

/// <summary>
/// When a reset hook runs. A reset may read only holders of an earlier stage (or its own): the
/// clock first, since anything may read it; then the engine's holders, which do not depend on each
/// other's order; then the game's, which may read the engine's.
/// </summary>
internal enum ResetStage
{
    Clock,
    Engine,
    Game,
}
