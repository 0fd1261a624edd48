using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;

namespace QuietDeck.UI;

/// <summary>Builders for the menu's controls, in the panel-and-pill look of the interface.</summary>
static class MenuArt
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);


    /// <summary>
    /// The portrait reference layout (1080 x 1920) of a window, scaled as a whole to fit the
    /// screen, so any window shape keeps the same arrangement, centred, with sky around it.
    /// </summary>
    public static UIRect Column(string name, Transform parent)
    {
        var rect = UIFactory.Element(name, parent);
        rect.Place(Center, Vector2.Zero, UIColumnFit.Reference, Center);
        var fit = parent.SceneObject.GetComponent<UIColumnFit>() ?? parent.SceneObject.AddComponent<UIColumnFit>();
        fit.Column = rect;
        return rect;
    }

    /// <summary>A rounded button of a given colour with its label stretched over it.</summary>
    public static (UIImage Image, UIText Label) Button(string name, Transform parent, Color fill, Color textColor,
        Vector2 anchor, Vector2 position, Vector2 size, float textSize, float radius = -1f)
    {
        var image = UIFactory.Image(name, parent, fill, UIShape.RoundedRect, radius < 0f ? size.Y * 0.5f : radius);
        image.OutlineWidth = 6f;
        image.OutlineColor = UIFactory.Ink;
        image.LayoutRect().Place(anchor, position, size, Center);
        var label = UIFactory.Label("Text", image.Transform, "", textSize, textColor, bold: true);
        label.Wrap = false;
        label.LayoutRect().Stretch(16, 0, 16, 0);
        return (image, label);
    }

    /// <summary>A round icon button on a wall-coloured disc.</summary>
    public static UIImage RoundButton(string name, Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var disc = UIFactory.Image(name, parent, UIFactory.WallBody, UIShape.Circle);
        disc.OutlineWidth = 6f;
        disc.OutlineColor = UIFactory.Ink;
        disc.LayoutRect().Place(anchor, position, new Vector2(size, size), Center);
        return disc;
    }

    /// <summary>A cog: a ring of teeth around a disc with a hole.</summary>
    public static void Gear(Transform parent, float size, Color color, Color hole)
    {
        for (int i = 0; i < 4; i++)
        {
            var tooth = UIFactory.Image("Tooth", parent, color, UIShape.RoundedRect, 6f);
            var r = tooth.LayoutRect().Place(Center, Vector2.Zero, new Vector2(size * 0.22f, size * 0.92f));
            r.Rotation = i * 45f;
            tooth.RaycastTarget = false;
        }
        var body = UIFactory.Image("Body", parent, color, UIShape.Circle);
        body.LayoutRect().Place(Center, Vector2.Zero, new Vector2(size * 0.7f, size * 0.7f));
        body.RaycastTarget = false;
        var h = UIFactory.Image("Hole", parent, hole, UIShape.Circle);
        h.LayoutRect().Place(Center, Vector2.Zero, new Vector2(size * 0.3f, size * 0.3f));
        h.RaycastTarget = false;
    }

    /// <summary>A chevron pointing left (-1) or right (+1).</summary>
    public static void Chevron(Transform parent, float size, int direction, Color color)
    {
        for (int i = 0; i < 2; i++)
        {
            var bar = UIFactory.Image("Chevron", parent, color, UIShape.RoundedRect, size * 0.08f);
            float dy = i == 0 ? size * 0.17f : -size * 0.17f;
            var r = bar.LayoutRect().Place(Center, new Vector2(-direction * size * 0.02f, dy), new Vector2(size * 0.5f, size * 0.16f));
            r.Rotation = (i == 0 ? -45f : 45f) * direction;
            bar.RaycastTarget = false;
        }
    }

    /// <summary>A padlock: a shackle ring over a rounded body.</summary>
    public static SceneObject Lock(Transform parent, float size, Color color)
    {
        var root = UIFactory.Element("Lock", parent);
        root.Place(Center, new Vector2(0, -size * 0.05f), new Vector2(size, size));
        var shackle = UIFactory.Image("Shackle", root.Transform, color, UIShape.RoundedRect, size * 0.2f);
        shackle.LayoutRect().Place(Center, new Vector2(0, size * 0.2f), new Vector2(size * 0.5f, size * 0.55f));
        var gap = UIFactory.Image("Gap", root.Transform, UIFactory.Track, UIShape.RoundedRect, size * 0.1f);
        gap.LayoutRect().Place(Center, new Vector2(0, size * 0.2f), new Vector2(size * 0.26f, size * 0.38f));
        var body = UIFactory.Image("Body", root.Transform, color, UIShape.RoundedRect, size * 0.1f);
        body.LayoutRect().Place(Center, new Vector2(0, -size * 0.14f), new Vector2(size * 0.72f, size * 0.5f));
        shackle.RaycastTarget = gap.RaycastTarget = body.RaycastTarget = false;
        return root.SceneObject;
    }

    /// <summary>A small alarm-red count badge at a corner of its parent.</summary>
    public static (SceneObject Badge, UIText Count) Badge(Transform parent, Vector2 anchor, float size)
    {
        var dot = UIFactory.Image("Badge", parent, UIFactory.Alarm, UIShape.Circle);
        dot.OutlineWidth = 5f;
        dot.OutlineColor = UIFactory.Ink;
        dot.LayoutRect().Place(anchor, new Vector2((0.5f - anchor.X) * size * 0.6f, (0.5f - anchor.Y) * size * 0.6f), new Vector2(size, size), Center);
        dot.RaycastTarget = false;
        var count = UIFactory.Label("Count", dot.Transform, "", size * 0.55f, UIFactory.Text, bold: true);
        count.Wrap = false;
        count.LayoutRect().Stretch();
        return (dot.SceneObject, count);
    }
}

/// <summary>Scales its object's portrait column to fit, before the column is laid out in the same pass.</summary>
sealed class UIColumnFit : Component, IUILayoutHook
{
    public static readonly Vector2 Reference = new(1080f, 1920f);
    const float MaxScale = 1.25f;
    const float k_BannerGap = 12f;

    Canvas? m_Canvas;

    public UIRect? Column { get; set { if (field == value) return; field = value; UIChanges.Mark(this); } }

    /// <summary>
    /// Set: the height, in reference units from the column's bottom, of its lowest control. A bottom banner
    /// taller than that lifts the column (shrinking it if need be) so nothing is drawn under the banner.
    /// </summary>
    public float? BannerFloor { get; set { if (field == value) return; field = value; UIChanges.Mark(this); } }

    public void OnLayout(UIRect rect)
    {
        if (Column == null) return;
        var size = rect.LocalRect.Size;
        float s = MathF.Min(MaxScale, MathF.Min(size.X / Reference.X, size.Y / Reference.Y));
        if (s <= 0f) s = 1f;
        float lift = 0f;
        if (BannerFloor is { } floor && BannerUnits(rect) is > 0f and var banner)
        {
            // The column uses the height left over the banner: its floor then clears the banner.
            float room = banner + k_BannerGap;
            if (floor * s < room)
            {
                s = MathF.Max(0.1f, MathF.Min(s, (size.Y - room) / (Reference.Y - floor)));
                lift = MathF.Max(0f, room - floor * s);
            }
        }
        Column.Scale = new Vector2(s, s);
        Column.AnchoredPosition = new Vector2(0f, lift * 0.5f);
    }

    /// <summary>The banner's height in this canvas's units; 0 with no banner.</summary>
    float BannerUnits(UIRect rect)
    {
        // The banner is outside what the canvas tracks: the UI manager reports it when it comes or goes.
        int pixels = Managers.AdManager?.BannerViewHeightInPixels ?? 0;
        if (pixels <= 0) return 0f;
        m_Canvas ??= rect.SceneObject.GetComponentInParent<Canvas>();
        float scale = m_Canvas?.ScaleFactor ?? 1f;
        return scale > 0f ? pixels / scale : 0f;
    }
}

/// <summary>Texts of a screen that follow the menu language: each label remembers its phrase key.</summary>
sealed class MenuTexts
{
    readonly List<(UIText Label, string Key, bool Upper)> m_Entries = new();

    public UIText Add(UIText label, string key, bool upper = false)
    {
        m_Entries.Add((label, key, upper));
        Apply(label, key, upper);
        return label;
    }

    public void Refresh()
    {
        for (int i = 0; i < m_Entries.Count; i++) Apply(m_Entries[i].Label, m_Entries[i].Key, m_Entries[i].Upper);
    }

    static void Apply(UIText label, string key, bool upper)
    {
        string text = Translate(key);
        label.Text = upper ? TextCase.ToUpper(text, LocalizationManager.LocalizationInfoAsset.GetCurrentCultureInfo()) : text;
    }

    /// <summary>The phrase in the menu language; the key itself when the table has no text, so a gap is visible.</summary>
    public static string Translate(string key) => LocalizationManager.GetTranslation(key) is { Length: > 0 } t ? t : key;
}
