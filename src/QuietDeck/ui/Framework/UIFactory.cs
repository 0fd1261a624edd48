/*
 * Gives screens built in code one set of colours and a chain of builders. Apart from the canvas
 * builder, they all end in Element, which creates the scene object and its UIRect; Image and Label
 * add a drawable to it, and PanelImage and PillButton build on those. The class keeps no record of
 * what it builds, so the caller owns the result. Only PillButton lays out its element; callers
 * place or stretch the others through the rect.
 */
using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;

namespace QuietDeck.UI;

/// <summary>The palette of the interface and small builders for screens made in code.</summary>
public static class UIFactory
{
    public static readonly Color Void = Color.FromHex("#0F1A2B");
    public static readonly Color Ink = Color.FromHex("#0A1220");
    public static readonly Color InkText = Color.FromHex("#08131F");
    /// <summary>
    /// At alpha 0.96 a little of what lies behind a panel shows through.
    /// </summary>
    public static readonly Color Panel = Color.FromHex("#16233A").WithAlpha(0.96f);
    public static readonly Color PanelEdge = Color.FromHex("#3C5580");
    public static readonly Color Track = Color.FromHex("#24344F");
    public static readonly Color Teal = Color.FromHex("#2EC4B6");
    public static readonly Color TealDark = Color.FromHex("#1A7F78");
    public static readonly Color Amber = Color.FromHex("#FFB547");
    public static readonly Color AmberDark = Color.FromHex("#C27C1A");
    public static readonly Color Alarm = Color.FromHex("#FF5A5F");
    public static readonly Color Text = Color.FromHex("#EAF2FF");
    public static readonly Color MutedText = Color.FromHex("#8EA3C2");
    public static readonly Color WallBody = Color.FromHex("#32476B");
    public static readonly Color WallTop = Color.FromHex("#4A6490");
    public static readonly Color Floor = Color.FromHex("#1B2A40");

    /// <summary>A canvas on its own scene object, drawn above lower orders.</summary>
    public static Canvas Canvas(SceneObject obj, int order)
    {
        // An existing canvas is reused, so a second call on the same object only changes its
        // order.
        var canvas = obj.GetComponent<Canvas>() ?? obj.AddComponent<Canvas>();
        canvas.Order = order;
        return canvas;
    }

    /// <summary>An empty element under a parent.</summary>
    public static UIRect Element(string name, Transform parent)
    {
        // The rect is added here, which is why LayoutRect finds one on anything built from this
        // element instead of throwing.
        var obj = new SceneObject(name, parent);
        return obj.AddComponent<UIRect>();
    }

    public static UIImage Image(string name, Transform parent, Color color, UIShape shape = UIShape.Rect, float radius = 0f)
    {
        var rect = Element(name, parent);
        var image = rect.AddComponent<UIImage>();
        image.Color = color;
        image.Shape = shape;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A dark rounded panel with the lighter edge.</summary>
    public static UIImage PanelImage(string name, Transform parent, float radius = 48f)
    {
        var image = Image(name, parent, Panel, UIShape.RoundedRect, radius);
        image.OutlineWidth = 6f;
        // Only a starting colour: the system notice replaces it with amber or red after the call.
        image.OutlineColor = PanelEdge;
        return image;
    }

    public static UIText Label(string name, Transform parent, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var rect = Element(name, parent);
        var label = rect.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.FontId = bold ? RichText.BoldFont : 0;
        return label;
    }

    /// <summary>A teal pill button with ink text.</summary>
    public static UIButton PillButton(string name, Transform parent, string text, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // Half the height as radius makes the ends semicircles: a 260 by 90 button gets radius 45.
        var image = Image(name, parent, Teal, UIShape.RoundedRect, size.Y * 0.5f);
        image.OutlineWidth = 6f;
        image.OutlineColor = Ink;
        image.LayoutRect().Place(anchor, position, size);
        var button = image.AddComponent<UIButton>();
        // Text size follows the height, so 90 gives 37.8; a long text does not shrink it.
        var label = Label("Text", image.Transform, text, size.Y * 0.42f, InkText, bold: true);
        // Filling the button keeps the centred label in its middle.
        label.LayoutRect().Stretch();
        // No click action or sound is attached; the caller subscribes to Clicked or uses
        // OnClickWithSound.
        return button;
    }
}
