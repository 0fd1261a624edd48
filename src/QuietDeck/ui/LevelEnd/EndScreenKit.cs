using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;

namespace QuietDeck.UI;

/// <summary>Builders shared by the end screens and the chip popups, in the interface's look.</summary>
public static class EndScreenKit
{
    public static readonly Color Dim = new(0.02f, 0.04f, 0.08f, 0.88f);
    public static readonly Color ClaimYellow = new(0.898f, 0.898f, 0f, 1f);

    /// <summary>A text whose words come from a phrase key and follow the menu language.</summary>
    public static UIText Phrase(Localizator loc, string name, Transform parent, string key, float size, Color color, bool bold = false)
    {
        var label = UIFactory.Label(name, parent, "", size, color, bold: bold);
        label.Wrap = true;
        loc.Add(key, label);
        return label;
    }

    /// <summary>A pill button; its caption comes from a phrase key unless <paramref name="key"/> is null.</summary>
    public static UIButton Pill(Localizator loc, string name, Transform parent, string? key, Vector2 position, Vector2 size, Color fill, out UIText caption)
    {
        var button = UIFactory.PillButton(name, parent, "", new Vector2(0.5f, 0.5f), position, size);
        button.GetComponent<UIImage>()!.Color = fill;
        caption = button.Transform.GetChild(0).SceneObject.GetComponent<UIText>()!;
        if (key != null) loc.Add(key, caption);
        return button;
    }

    /// <summary>A chip picture of a given size at a position in its parent.</summary>
    public static UIRect Chip(string name, Transform parent, Vector2 position, float size)
    {
        var rect = UIFactory.Element(name, parent);
        rect.Place(new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        rect.AddComponent<UIChipGraphic>();
        return rect;
    }

    public static UIRect Place(this UIRect rect, Vector2 position, Vector2 size) =>
        rect.Place(new Vector2(0.5f, 0.5f), position, size);


    /// <summary>The round close button of a popup's corner, with its cross.</summary>
    public static UIButton CloseButton(Transform parent, Vector2 position)
    {
        var close = UIFactory.Image("Close", parent, UIFactory.Track, UIShape.Circle);
        close.OutlineWidth = 6f;
        close.OutlineColor = UIFactory.PanelEdge;
        close.LayoutRect().Place(position, new Vector2(100, 100));
        var cross = UIFactory.Element("Cross", close.Transform).Stretch(28, 28, 28, 28).AddComponent<UIIconGraphic>();
        cross.Color = UIFactory.Text;
        cross.Kind = UIIconGraphic.Glyph.Cross;
        return close.AddComponent<UIButton>();
    }

    /// <summary>A full-screen dimmer that catches every press behind a popup.</summary>
    public static UIImage Blocker(Transform parent, Color color)
    {
        var image = UIFactory.Image("Blocker", parent, color);
        image.LayoutRect().Stretch();
        return image;
    }

    /// <summary>Replaces "{VALUE}" of a phrase with a number; empty while the phrase is missing.</summary>
    public static string WithValue(string key, int value) =>
        (LocalizationManager.GetTranslation(key) ?? "").Replace("{VALUE}", value.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>A small drawn icon: the close cross or the play triangle of an ad offer, a star, the wardrobe's tick and its "none" sign.</summary>
public sealed class UIIconGraphic : UIGraphic
{
    public enum Glyph : byte { Cross, Play, Star, Tick, None }

    public Glyph Kind { get; set; }

    public UIIconGraphic() { RaycastTarget = false; }

    public override void DrawUI(UIDrawContext ctx, UIRect rect)
    {
        var color = FinalColor(rect);
        if (color.A <= 0f) return;
        var c = ctx.ScreenCenter(rect.Rect);
        var size = ctx.ScreenSize(rect.Rect);
        float r = MathF.Min(size.X, size.Y) * 0.5f;
        var list = ctx.List;
        switch (Kind)
        {
            case Glyph.Cross:
            {
                float d = r * 0.62f, w = r * 0.26f;
                list.AddLine(c + new Vector2(-d, -d), c + new Vector2(d, d), w, color);
                list.AddLine(c + new Vector2(-d, d), c + new Vector2(d, -d), w, color);
                break;
            }
            case Glyph.Play:
            {
                Span<Vector2> tri = stackalloc Vector2[3];
                tri[0] = c + new Vector2(-r * 0.55f, -r * 0.75f);
                tri[1] = c + new Vector2(-r * 0.55f, r * 0.75f);
                tri[2] = c + new Vector2(r * 0.8f, 0);
                list.AddConvexPolygon(tri, color);
                break;
            }
            case Glyph.Tick:
            {
                float w = r * 0.26f;
                var b = c + new Vector2(-r * 0.15f, r * 0.42f);
                list.AddLine(c + new Vector2(-r * 0.55f, r * 0.02f), b, w, color);
                list.AddLine(b, c + new Vector2(r * 0.6f, -r * 0.4f), w, color);
                list.AddCircle(b, w * 0.5f, color);
                break;
            }
            case Glyph.None:
            {
                // a ring crossed by a bar: nothing worn here
                list.AddRing(c, r * 0.62f, r * 0.78f, color);
                var d = new Vector2(MathF.Cos(MathF.PI * 0.25f), MathF.Sin(MathF.PI * 0.25f)) * r * 0.72f;
                list.AddLine(c - d, c + d, r * 0.16f, color);
                break;
            }
            case Glyph.Star:
            {
                // five points around a pentagon core, so each piece stays convex
                Span<Vector2> core = stackalloc Vector2[5];
                Span<Vector2> tip = stackalloc Vector2[3];
                float inner = r * 0.42f;
                for (int i = 0; i < 5; i++)
                {
                    float a = (-90f + 72f * i) * MathUtil.Deg2Rad;
                    core[i] = c + new Vector2(MathF.Cos(a + 36f * MathUtil.Deg2Rad), MathF.Sin(a + 36f * MathUtil.Deg2Rad)) * inner;
                }
                list.AddConvexPolygon(core, color);
                for (int i = 0; i < 5; i++)
                {
                    float a = (-90f + 72f * i) * MathUtil.Deg2Rad;
                    tip[0] = core[(i + 4) % 5];
                    tip[1] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                    tip[2] = core[i];
                    list.AddConvexPolygon(tip, color);
                }
                break;
            }
        }
    }
}
