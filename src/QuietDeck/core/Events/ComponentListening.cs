using QuietDeck.Engine.Scenes;

namespace QuietDeck.Core;

/// <summary>
/// The one way a component listens to the bus: for its lifetime (<c>Listen</c>, removed when it is
/// destroyed) or while it is enabled (<c>ListenWhileEnabled</c>). Nothing pairs an add with a remove by hand.
/// </summary>
public static class ComponentListening
{
    public static void Listen(this Component owner, string eventName, Action listener)
    {
        EventManager.AddListener(eventName, listener);
        owner.OnTeardown(() => EventManager.RemoveListener(eventName, listener));
    }

    public static void Listen<T1>(this Component owner, string eventName, Action<T1> listener)
    {
        EventManager.AddListener(eventName, listener);
        owner.OnTeardown(() => EventManager.RemoveListener(eventName, listener));
    }

    public static void Listen<T1, T2>(this Component owner, string eventName, Action<T1, T2> listener)
    {
        EventManager.AddListener(eventName, listener);
        owner.OnTeardown(() => EventManager.RemoveListener(eventName, listener));
    }

    public static void ListenWhileEnabled(this Component owner, string eventName, Action listener) =>
        owner.WhileEnabled(() => EventManager.AddListener(eventName, listener), () => EventManager.RemoveListener(eventName, listener));

    public static void ListenWhileEnabled<T1>(this Component owner, string eventName, Action<T1> listener) =>
        owner.WhileEnabled(() => EventManager.AddListener(eventName, listener), () => EventManager.RemoveListener(eventName, listener));

    public static void ListenWhileEnabled<T1, T2>(this Component owner, string eventName, Action<T1, T2> listener) =>
        owner.WhileEnabled(() => EventManager.AddListener(eventName, listener), () => EventManager.RemoveListener(eventName, listener));
}
