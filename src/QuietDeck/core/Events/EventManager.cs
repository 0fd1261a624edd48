using System.Runtime.CompilerServices;
using QuietDeck.Engine;

namespace QuietDeck.Core;

/// <summary>
/// Process-wide publish/subscribe bus. Events are identified by name; every name has one
/// payload signature of zero, one or two values. Main thread only.
/// </summary>
/// <remarks>
/// <para>
/// Typed and parameterless listeners live in two separate maps, so one name can have a chain in
/// each; a parameterless publish reaches only the parameterless chain and a typed publish only
/// the typed one.
/// </para>
/// <para>
/// A chain is an immutable array that is replaced on every add or remove. A publish delivers the
/// array it found when it started: listeners added during the delivery are first called by the
/// next publish, listeners removed during it are still called in this one. Publishing does not
/// allocate.
/// </para>
/// <para>
/// A listener that throws does not stop the delivery: the exception is logged as an error with
/// the event name and its message, and the remaining listeners are still called. Nothing is
/// rethrown to the publisher, which usually cannot do anything about a listener's fault.
/// </para>
/// </remarks>
public static partial class EventManager
{
    /// <summary>An entry of a map. It stays once created, even when its chain is empty.</summary>
    sealed class ListenerChain
    {
        public Delegate[] Listeners;
        public ListenerChain(Delegate first) => Listeners = [first];
    }

    const string k_IncompatibleCombine = "Incompatible delegate types to combine";
    const string k_IncompatibleRemove = "Incompatible delegate types to remove";

    static readonly Dictionary<string, ListenerChain> events = new();
    static readonly Dictionary<string, ListenerChain> unparametrizedEvents = new();

    // ---- parameterless ----

    public static void AddListener(string eventName, Action action)
    {
        if (action is null) return;
        if (unparametrizedEvents.TryGetValue(eventName, out var chain))
            chain.Listeners = Append(chain.Listeners, action);
        else
            unparametrizedEvents[eventName] = new ListenerChain(action);
    }

    public static void RemoveListener(string eventName, Action action)
    {
        if (action is null) return;
        if (unparametrizedEvents.TryGetValue(eventName, out var chain))
            RemoveMostRecent(chain, action);
    }

    public static void NotifyEvent(string eventName)
    {
        if (!unparametrizedEvents.TryGetValue(eventName, out var chain)) return;
        var listeners = chain.Listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try { Unsafe.As<Action>(listeners[i])(); }
            catch (Exception e) { ReportListenerFailure(eventName, e); }
        }
    }

    // ---- typed ----

    public static void AddListener<T1>(string eventName, Action<T1> action) => AddTyped(eventName, action);
    public static void AddListener<T1, T2>(string eventName, Action<T1, T2> action) => AddTyped(eventName, action);

    public static void RemoveListener<T1>(string eventName, Action<T1> action) => RemoveTyped(eventName, action);
    public static void RemoveListener<T1, T2>(string eventName, Action<T1, T2> action) => RemoveTyped(eventName, action);

    public static void NotifyEvent<T1>(string eventName, T1 param1)
    {
        if (!events.TryGetValue(eventName, out var chain)) return;
        var listeners = chain.Listeners;
        if (listeners.Length == 0) return;
        // All entries share one runtime type, so checking the first covers the chain.
        // The check honours delegate variance: a listener taking a base type hears a derived payload.
        if (listeners[0] is not Action<T1>)
        {
            ReportPayloadMismatch(eventName, listeners[0], typeof(Action<T1>));
            return;
        }
        for (int i = 0; i < listeners.Length; i++)
        {
            try { Unsafe.As<Action<T1>>(listeners[i])(param1); }
            catch (Exception e) { ReportListenerFailure(eventName, e); }
        }
    }

    public static void NotifyEvent<T1, T2>(string eventName, T1 param1, T2 param2)
    {
        if (!events.TryGetValue(eventName, out var chain)) return;
        var listeners = chain.Listeners;
        if (listeners.Length == 0) return;
        if (listeners[0] is not Action<T1, T2>)
        {
            ReportPayloadMismatch(eventName, listeners[0], typeof(Action<T1, T2>));
            return;
        }
        for (int i = 0; i < listeners.Length; i++)
        {
            try { Unsafe.As<Action<T1, T2>>(listeners[i])(param1, param2); }
            catch (Exception e) { ReportListenerFailure(eventName, e); }
        }
    }

    /// <summary>True when the typed map has an entry for the name, even an emptied one.</summary>
    public static bool WasRegistered(string eventName) => events.ContainsKey(eventName);

    /// <summary>
    /// True when both callbacks have exactly the same delegate type. Serves the parameterless,
    /// one- and two-value forms alike.
    /// </summary>
    public static bool IsCompatible(Delegate? a1, Delegate? a2) =>
        a1 is not null && a2 is not null && a1.GetType() == a2.GetType();

    /// <summary>Listeners on the bus now, both maps together (a leak shows as a count that grows).</summary>
    public static int ListenerCount
    {
        get
        {
            int n = 0;
            foreach (var chain in events.Values) n += chain.Listeners.Length;
            foreach (var chain in unparametrizedEvents.Values) n += chain.Listeners.Length;
            return n;
        }
    }

    static EventManager() => QuietDeck.Engine.Scenes.World.OnReset(ResetForTests);

    /// <summary>Clears both maps. For tests only: the game never clears the bus.</summary>
    public static void ResetForTests()
    {
        events.Clear();
        unparametrizedEvents.Clear();
    }

    static void AddTyped(string eventName, Delegate action)
    {
        if (action is null) return;
        if (!events.TryGetValue(eventName, out var chain))
        {
            events[eventName] = new ListenerChain(action);
            return;
        }
        var current = chain.Listeners;
        // An emptied chain forgets its old signature.
        if (current.Length == 0)
        {
            chain.Listeners = [action];
            return;
        }
        if (!IsCompatible(current[0], action))
        {
            Log.Error(k_IncompatibleCombine);
            return;
        }
        chain.Listeners = Append(current, action);
    }

    static void RemoveTyped(string eventName, Delegate action)
    {
        if (action is null) return;
        if (!events.TryGetValue(eventName, out var chain)) return;
        var current = chain.Listeners;
        if (current.Length == 0) return;
        if (!IsCompatible(current[0], action))
        {
            Log.Error(k_IncompatibleRemove);
            return;
        }
        RemoveMostRecent(chain, action);
    }

    static Delegate[] Append(Delegate[] current, Delegate action)
    {
        var next = new Delegate[current.Length + 1];
        Array.Copy(current, next, current.Length);
        next[current.Length] = action;
        return next;
    }

    // Delegate equality is target object plus method, which is the identity a listener is removed by.
    static void RemoveMostRecent(ListenerChain chain, Delegate action)
    {
        var current = chain.Listeners;
        for (int i = current.Length - 1; i >= 0; i--)
        {
            if (!current[i].Equals(action)) continue;
            var next = new Delegate[current.Length - 1];
            Array.Copy(current, 0, next, 0, i);
            Array.Copy(current, i + 1, next, i, current.Length - i - 1);
            chain.Listeners = next;
            return;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void ReportListenerFailure(string eventName, Exception e) =>
        Log.Error($"Listener of \"{eventName}\" failed: {e.GetType().Name}: {e.Message}");

    // No correct publisher gets here: the payload of every name is fixed. Refuse and say so.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void ReportPayloadMismatch(string eventName, Delegate listener, Type published) =>
        Log.Error($"Event \"{eventName}\" published as {published} but its listeners are {listener.GetType()}");
}
