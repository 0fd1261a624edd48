using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine.UI;

/// <summary>A visible UI element part: colour, pointer blocking, and a tint controls set for their states.</summary>
public abstract class UIGraphic : Component, IUIDrawable
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether the element catches the pointer.</summary>
    public bool RaycastTarget { get; set { if (field == value) return; field = value; UIChanges.Mark(this); } } = true;
    /// <summary>Multiplied into the colour; buttons set it for hover, press and disabled.</summary>
    public Color StateTint { get; set; } = Color.White;

    /// <summary>Colour after the state tint and group opacity.</summary>
    public Color FinalColor(UIRect rect)
    {
        var c = Color * StateTint;
        return new Color(c.R, c.G, c.B, c.A * rect.EffectiveAlpha);
    }

    public abstract void DrawUI(UIDrawContext ctx, UIRect rect);
}
