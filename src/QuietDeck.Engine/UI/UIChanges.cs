using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine.UI;

/// <summary>
/// Counts the changes that can move UI elements or change what the pointer hits: rects, canvas groups,
/// the hierarchy and activation of UI objects. A change is counted on the canvas the element sits under,
/// so an animation on a hidden canvas leaves the others alone; a canvas lays out again only when its count
/// or the shared one moved on since its last layout, or the window changed size.
/// </summary>
public static class UIChanges
{
    /// <summary>Moves on with every change not tied to one element; every canvas lays out again.</summary>
    public static int Version { get; private set; }

    /// <summary>Reports a change no tracked property sees, such as outside state a layout hook reads.</summary>
    public static void Mark() => Version++;

    /// <summary>Reports a change to what an element's layout reads; its canvas lays out again.</summary>
    public static void Mark(Component element)
    {
        if (element.m_SceneObject is { } obj) Mark(obj.Transform);
    }

    /// <summary>Counts a change on the nearest canvas at or above the node; a node under none is never laid out.</summary>
    internal static void Mark(Transform node)
    {
        for (var t = node; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.m_Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c && !c.m_Destroyed) { c.m_Changes++; return; }
        }
    }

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
