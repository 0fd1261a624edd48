/*
 * Builds and draws the pieces the achievement notices share: the medallion, a prize item and a
 * progress bar. Each Create method builds an element tree, hands its parts to the component it
 * returns and sets a first state, which SetKind, UpdateBar, Show and Hide change later. SetKind
 * chooses a medallion's colour and picture together and turns on either the HUD icon or the glyph.
 * The graphics paint from stored state in DrawUI, later shapes over earlier ones.
 */
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Customization;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Skeleton;
using QuietDeck.Engine.UI;

namespace QuietDeck.UI;

/// <summary>The picture on an achievement's medallion.</summary>
public enum AchievementIconKind
{
    Trophy = 0,
    Flag,
    Knife,
    Wrench,
    Meteorite,
    Chips,
    Shirt,
    Crown,
    Video,
}

/// <summary>
/// An achievement's medallion: a coloured disc with the ink rim and a lighter inner ring, and its
/// picture. Pictures shared with the HUD come from its icons; the rest are drawn here.
/// </summary>
public sealed class UIAchievementIcon : Component
{
    /// <summary>
    /// The names cross over: m_Disc is the inner face in the kind's own colour, m_Ring the large
    /// outlined disc behind it. The translucent ring between them keeps its colour and has no
    /// field.
    /// </summary>
    UIImage? m_Disc, m_Ring;
    UIHUDIcon? m_HudIcon;
    UIAchievementGlyph? m_Glyph;

    public AchievementIconKind Kind { get; private set; }

    /// <summary>
    /// Parts are fractions of size: at 136 the ring is 108.8 across, the face 97.92, the HUD icon
    /// 76.16 and the glyph 81.6. The component sits on the outer disc, so switching off its scene
    /// object hides the whole medallion.
    /// </summary>
    public static UIAchievementIcon Create(Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var disc = UIFactory.Image("Medallion", parent, UIFactory.Teal, UIShape.Circle);
        disc.OutlineWidth = 6f;
        disc.OutlineColor = UIFactory.Ink;
        disc.RaycastTarget = false;
        disc.LayoutRect().Place(anchor, position, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        var ring = UIFactory.Image("Ring", disc.Transform, Color.White.WithAlpha(0.22f), UIShape.Circle);
        ring.RaycastTarget = false;
        ring.LayoutRect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.8f, size * 0.8f));
        var inner = UIFactory.Image("Inner", ring.Transform, UIFactory.Teal, UIShape.Circle);
        inner.RaycastTarget = false;
        inner.LayoutRect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.72f, size * 0.72f));

        var hud = UIFactory.Element("Icon", disc.Transform);
        hud.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.56f, size * 0.56f));
        var hudIcon = hud.AddComponent<UIHUDIcon>();
        hudIcon.Color = UIFactory.InkText;
        var glyphRect = UIFactory.Element("Glyph", disc.Transform);
        glyphRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.6f, size * 0.6f));
        var glyph = glyphRect.AddComponent<UIAchievementGlyph>();

        var icon = disc.AddComponent<UIAchievementIcon>();
        icon.m_Disc = inner;
        icon.m_Ring = disc;
        icon.m_HudIcon = hudIcon;
        icon.m_Glyph = glyph;
        // This must follow the field assignments: SetKind skips parts that are still null, and the
        // face would keep its teal.
        icon.SetKind(AchievementIconKind.Trophy);
        return icon;
    }

    public static Color ColourOf(AchievementIconKind kind) => kind switch
    {
        AchievementIconKind.Flag => UIFactory.Teal,
        AchievementIconKind.Knife => UIFactory.Alarm,
        AchievementIconKind.Wrench => UIFactory.Amber,
        AchievementIconKind.Meteorite => Color.FromHex("#A08CFF"),
        AchievementIconKind.Chips => Color.FromHex("#FFD27A"),
        AchievementIconKind.Shirt => Color.FromHex("#5DB4F0"),
        AchievementIconKind.Crown => Color.FromHex("#F2C14E"),
        AchievementIconKind.Video => Color.FromHex("#FF7FAE"),
        _ => UIFactory.Amber,
    };

    public void SetKind(AchievementIconKind kind)
    {
        Kind = kind;
        var colour = ColourOf(kind);
        if (m_Disc != null) m_Disc.Color = colour;
        if (m_Ring != null) m_Ring.Color = CrewPalette.Shade(colour, 0.78f);
        // None marks the kinds drawn by the glyph: Flag, Meteorite, Chips and Crown. The two
        // Enabled lines below test it in opposite ways, so one picture is on and the other off. A
        // new kind needs an entry here or a case in the glyph's DrawUI.
        var hud = kind switch
        {
            AchievementIconKind.Knife => HUDIconKind.Knife,
            AchievementIconKind.Wrench => HUDIconKind.Wrench,
            AchievementIconKind.Shirt => HUDIconKind.Shirt,
            AchievementIconKind.Video => HUDIconKind.Video,
            AchievementIconKind.Trophy => HUDIconKind.Trophy,
            _ => HUDIconKind.None,
        };
        if (m_HudIcon != null)
        {
            m_HudIcon.Kind = hud;
            m_HudIcon.CutColor = colour;
            m_HudIcon.AccentColor = Color.White;
            m_HudIcon.Enabled = hud != HUDIconKind.None;
        }
        if (m_Glyph != null)
        {
            m_Glyph.Kind = kind;
            m_Glyph.Background = colour;
            m_Glyph.Enabled = hud == HUDIconKind.None;
        }
    }
}

/// <summary>The medallion pictures the HUD has no icon for: a flag, a meteorite, a chip stack and a crown.</summary>
public sealed class UIAchievementGlyph : UIGraphic
{
    public AchievementIconKind Kind { get; set; }
    /// <summary>
    /// Craters and the crown's jewel are painted in this colour to look like holes, so it has to
    /// match the medallion's face.
    /// </summary>
    public Color Background { get; set; } = UIFactory.Teal;

    public UIAchievementGlyph() { RaycastTarget = false; }

    /// <summary>
    /// The flag, meteorite and crown take the tint's alpha alone, so they fade but stay ink and
    /// white; the chips receive the whole tint.
    /// </summary>
    public override void DrawUI(UIDrawContext ctx, UIRect rect)
    {
        var tint = FinalColor(rect);
        if (tint.A <= 0f) return;
        // The origin for P below, which flips y because screen y grows downward: with c at (200,
        // 200) and s at 100, P(0.36, 0.28) is (236, 172).
        var c = ctx.ScreenCenter(rect.Rect);
        // The shorter side is the unit, so a wide or tall rect does not distort the picture. Under
        // two pixels nothing is drawn.
        float s = MathF.Min(ctx.ScreenSize(rect.Rect).X, ctx.ScreenSize(rect.Rect).Y);
        if (s < 2f) return;
        var list = ctx.List;
        var ink = UIFactory.InkText.WithAlpha(tint.A);
        var light = Color.White.WithAlpha(tint.A);
        var back = Background.WithAlpha(tint.A);
        // points in a unit square around the centre, y up
        Vector2 P(float x, float y) => c + new Vector2(x * s, -y * s);
        switch (Kind)
        {
            case AchievementIconKind.Flag:
                list.AddRoundedRect(P(-0.26f, -0.02f), new Vector2(0.09f, 0.86f) * s, 0.04f * s, ink);
                Span<Vector2> flag = [P(-0.22f, 0.42f), P(0.36f, 0.28f), P(0.36f, 0.02f), P(-0.22f, 0.1f)];
                list.AddConvexPolygon(flag, ink);
                Span<Vector2> cloth = [P(-0.17f, 0.35f), P(0.3f, 0.24f), P(0.3f, 0.07f), P(-0.17f, 0.16f)];
                list.AddConvexPolygon(cloth, light);
                list.AddRoundedRect(P(-0.26f, -0.42f), new Vector2(0.36f, 0.08f) * s, 0.04f * s, ink);
                break;
            case AchievementIconKind.Meteorite:
                // Three trails fade from 0.9 to 0.65 to 0.4 of the alpha. They come first because
                // their lower ends lie inside the rock's radius of 0.32, and the discs drawn next
                // cover them.
                for (int i = 0; i < 3; i++)
                    list.AddLine(P(0.44f - i * 0.1f, 0.46f - i * 0.02f + i * 0.0f), P(0.08f - i * 0.08f, 0.1f - i * 0.1f), 0.06f * s, ink.WithAlpha(tint.A * (0.9f - i * 0.25f)));
                list.AddCircle(P(-0.1f, -0.1f), 0.32f * s, ink);
                list.AddCircle(P(-0.1f, -0.1f), 0.26f * s, light);
                list.AddCircle(P(-0.2f, -0.02f), 0.07f * s, back);
                list.AddCircle(P(0.0f, -0.2f), 0.05f * s, back);
                list.AddCircle(P(-0.2f, -0.24f), 0.04f * s, back);
                break;
            case AchievementIconKind.Chips:
                UIChipGraphic.DrawAt(ctx, P(-0.16f, -0.16f), 0.24f * s, tint);
                UIChipGraphic.DrawAt(ctx, P(0.18f, -0.12f), 0.24f * s, tint);
                UIChipGraphic.DrawAt(ctx, P(0.0f, 0.18f), 0.26f * s, tint);
                break;
            case AchievementIconKind.Crown:
                Span<Vector2> crown = [P(-0.4f, -0.22f), P(-0.44f, 0.3f), P(0f, 0.02f), P(0.44f, 0.3f), P(0.4f, -0.22f)];
                list.AddConvexPolygon(crown, ink);
                Span<Vector2> peak = [P(-0.16f, 0.0f), P(0f, 0.4f), P(0.16f, 0.0f)];
                list.AddConvexPolygon(peak, ink);
                list.AddRoundedRect(P(0f, -0.3f), new Vector2(0.84f, 0.14f) * s, 0.05f * s, ink);
                list.AddCircle(P(-0.44f, 0.32f), 0.07f * s, light);
                list.AddCircle(P(0f, 0.42f), 0.07f * s, light);
                list.AddCircle(P(0.44f, 0.32f), 0.07f * s, light);
                list.AddCircle(P(0f, -0.3f), 0.05f * s, back);
                break;
        }
    }
}

/// <summary>
/// A catalogue item drawn alone on the crew figure's skeleton, placed and scaled by the item's own
/// preview offset and scale, so a prize shows the very piece the player will own.
/// </summary>
public sealed class UIItemGraphic : UIGraphic
{
    Skeleton? m_Skeleton;
    readonly Skin m_Skin = new("prize");
    Vector2 m_Offset;
    float m_Scale = 1f;

    public CustomizablePartInfo? Item { get; private set; }

    public UIItemGraphic() { RaycastTarget = false; }

    /// <summary>Dresses the figure in the item alone; <paramref name="factor"/> scales the item's preview size.</summary>
    public void Show(CustomizablePartInfo item, float factor)
    {
        // Made at the first Show and then kept; until that call DrawUI has no skeleton and draws
        // nothing.
        m_Skeleton ??= new Skeleton(CrewSkeletonFactory.Shared);
        // Showing the same item again skips the skin but still takes the new factor. Item is set
        // afterwards because the test needs the previous one.
        if (Item != item) item.SetSkeletonSkin(m_Skin, m_Skeleton);
        Item = item;
        m_Scale = item.scale * factor;
        m_Offset = new Vector2(item.offset.X * factor, item.offset.Y);
    }

    public override void DrawUI(UIDrawContext ctx, UIRect rect)
    {
        if (m_Skeleton != null) UISlotItemGraphic.DrawPiece(ctx, rect, m_Skeleton, FinalColor(rect), m_Offset, m_Scale);
    }
}

/// <summary>A rounded progress bar: a track, a fill that grows from the left and a frame.</summary>
public sealed class UIProgressBar : Component
{
    /// <summary>
    /// m_ActualFill is the coloured part that grows; m_FillImage is the pale shine on it. The two
    /// are switched on and off together.
    /// </summary>
    UIImage? m_BackgroundImage, m_FillImage, m_ActualFill, m_BorderFrame;
    float m_Fill;

    public float Fill => m_Fill;
    public Color FillColor => m_ActualFill?.Color ?? Color.White;
    public bool IsShown => m_BackgroundImage is { Enabled: true };
    public UIImage? BorderFrame => m_BorderFrame;

    public static UIProgressBar Create(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        // Half the height rounds the ends fully. Frame, track, fill and shine nest in that order,
        // so the shine follows the fill. A bar 330 by 42 has radius 21, and its track, inset by 4,
        // is 322 by 34 with radius 17.
        float r = size.Y * 0.5f;
        var frame = UIFactory.Image(name, parent, Color.White, UIShape.RoundedRect, r);
        frame.OutlineWidth = 5f;
        frame.OutlineColor = UIFactory.Ink;
        frame.RaycastTarget = false;
        frame.LayoutRect().Place(anchor, position, size, pivot);
        var back = UIFactory.Image("Track", frame.Transform, UIFactory.Track, UIShape.RoundedRect, r - 4f);
        back.RaycastTarget = false;
        back.LayoutRect().Stretch(4, 4, 4, 4);
        var fill = UIFactory.Image("Fill", back.Transform, UIFactory.Amber, UIShape.RoundedRect, r - 4f);
        fill.RaycastTarget = false;
        fill.LayoutRect().Stretch();
        var shine = UIFactory.Image("Shine", fill.Transform, Color.White.WithAlpha(0.28f), UIShape.RoundedRect, (r - 4f) * 0.4f);
        shine.RaycastTarget = false;
        shine.LayoutRect().Stretch(r * 0.5f, size.Y * 0.5f, r * 0.5f, size.Y * 0.12f);
        var bar = frame.AddComponent<UIProgressBar>();
        bar.m_BorderFrame = frame;
        bar.m_BackgroundImage = back;
        bar.m_ActualFill = fill;
        bar.m_FillImage = shine;
        frame.Color = UIFactory.Ink;
        bar.UpdateBar(0f);
        return bar;
    }

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    /// <summary>
    /// An empty bar shows its frame and track alone. UpdateBar applies the same test, so Show and
    /// UpdateBar can come in either order.
    /// </summary>
    void SetShown(bool shown)
    {
        if (m_BorderFrame != null) m_BorderFrame.Enabled = shown;
        if (m_BackgroundImage != null) m_BackgroundImage.Enabled = shown;
        if (m_ActualFill != null) m_ActualFill.Enabled = shown && m_Fill > 0f;
        if (m_FillImage != null) m_FillImage.Enabled = shown && m_Fill > 0f;
    }

    public void ChangeProgressColor(Color newColor)
    {
        if (m_ActualFill != null) m_ActualFill.Color = newColor;
    }

    /// <summary>
    /// A maximum of zero or less counts as complete, which also avoids the division. The cast keeps
    /// the fraction: 3 of 4 gives 0.75, where integers would give 0.
    /// </summary>
    public void UpdateBar(int currentAmount, int maxAmount) => UpdateBar(maxAmount <= 0 ? 1f : (float)currentAmount / maxAmount);

    public void UpdateBar(float progressPercentage)
    {
        // NaN needs its own test because Math.Clamp lets it through; infinities and values out of
        // range end at 0 or 1.
        m_Fill = float.IsNaN(progressPercentage) ? 0f : Math.Clamp(progressPercentage, 0f, 1f);
        if (m_ActualFill == null) return;
        var rect = m_ActualFill.LayoutRect();
        var track = m_BackgroundImage?.LayoutRect();
        // a sliver is drawn as a round dot rather than a squeezed pill
        float width = track != null && track.Rect.Width > 0f ? track.Rect.Width : 0f;
        float height = track != null ? track.Rect.Height : 0f;
        // The fraction at which the fill is as wide as it is high: on a track 322 by 34 about
        // 0.106, so 0.02 is drawn as 0.106 while 0.5 stays. With no width yet it is 0 and the true
        // fraction is used.
        float min = width > 0f ? MathF.Min(1f, height / width) : 0f;
        float f = m_Fill <= 0f ? 0f : MathF.Max(min, m_Fill);
        // The width is set through the anchor with zero offsets, so the fill keeps its share of
        // the track when the track is resized.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(f, 1f);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        // The track's Enabled stands for the whole bar, so updating a hidden bar keeps the fill
        // hidden until Show.
        bool shown = m_BackgroundImage == null || m_BackgroundImage.Enabled;
        m_ActualFill.Enabled = shown && m_Fill > 0f;
        if (m_FillImage != null) m_FillImage.Enabled = shown && m_Fill > 0f;
    }
}
