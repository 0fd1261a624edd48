using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;

namespace QuietDeck.UI;

/// <summary>The one way the UI reaches the layout rect of an element it built.</summary>
public static class UILayoutRect
{
    /// <summary>The element's rect; every element made by <see cref="UIFactory"/> has one.</summary>
    public static UIRect LayoutRect(this Component element) =>
        element.GetComponent<UIRect>() ?? throw new InvalidOperationException(element + " has no UIRect to lay out");

    public static UIRect LayoutRect(this SceneObject element) =>
        element.GetComponent<UIRect>() ?? throw new InvalidOperationException(element.Name + " has no UIRect to lay out");
}
