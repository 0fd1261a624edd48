using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine.UI;

/// <summary>
/// Counts the changes that can move UI elements or change what the pointer hits: rects, canvas groups,
/// the hierarchy and activation of UI objects. A canvas lays out again only when the count moved on since
/// its last layout or the window changed size, so an unchanged frame reuses the last layout.
/// </summary>
public static class UIChanges
{
    /// <summary>Moves on with every change; canvases compare it with the one of their last layout.</summary>
    public static int Version { get; private set; }

    /// <summary>Reports a change no tracked property sees, such as outside state a layout hook reads.</summary>
    public static void Mark() => Version++;

    /// <summary>Components whose presence, state or object's place in the tree matters to layout or hits.</summary>
    internal static bool IsUIPart(Component c) =>
        c is UIRect or Canvas or CanvasGroup or IUIDrawable or IUILayoutHook or UIInteractive;

    /// <summary>Whether an object or anything below it takes part in UI.</summary>
    internal static bool InSubtree(Transform t)
    {
        if (t.m_UINode) return true;
        var children = t.m_Children;
        for (int i = 0; i < children.Count; i++)
            if (InSubtree(children[i])) return true;
        return false;
    }
}
