/*
 * Lays out a banner strip on its own canvas, in one Build call that must come before Strip is
 * read. The strip holds a top edge line, an ad tag, a still crew figure and a line of text, and a
 * Localizator supplies the words of both labels.
 */
using System.Numerics;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;
using QuietDeck.Services;

namespace QuietDeck.UI;

/// <summary>The house banner: a full-width strip along the bottom edge advertising the wardrobe.</summary>
public sealed class UIBannerHouseAd : Component
{
    const int k_Order = 4000;

    public UIRect Strip { get; private set; } = null!;

    public void Build()
    {
        UIHUDLayout.ApplyScaling(UIFactory.Canvas(SceneObject, k_Order));
        float height = LocalAdNetwork.Settings.BannerHeight;
        var strip = UIFactory.Image("Strip", Transform, UIFactory.Panel);
        Strip = strip.LayoutRect();
        Strip.AnchorMin = Vector2.Zero;
        Strip.AnchorMax = new Vector2(1, 0);
        Strip.Pivot = new Vector2(0.5f, 0);
        Strip.AnchoredPosition = Vector2.Zero;
        // The anchors span the parent's bottom edge, so a width delta of 0 means full width, and
        // the height comes from the ad settings.
        Strip.SizeDelta = new Vector2(0, height);
        var s = strip.Transform;

        var edge = UIFactory.Image("Edge", s, UIFactory.Teal);
        var edgeRect = edge.LayoutRect();
        edgeRect.AnchorMin = new Vector2(0, 1); edgeRect.AnchorMax = Vector2.One; edgeRect.Pivot = new Vector2(0.5f, 1);
        // With the pivot at the top, the 6 unit line lies inside the strip.
        edgeRect.SizeDelta = new Vector2(0, 6);

        var tag = UIFactory.Image("Tag", s, UIFactory.Amber, UIShape.RoundedRect, 18f);
        tag.LayoutRect().Place(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(96, 40), new Vector2(0, 0.5f));
        var tagText = UIFactory.Label("TagText", tag.Transform, "AD", 24, UIFactory.InkText, bold: true);
        tagText.LayoutRect().Stretch();

        var crew = UIFactory.Element("Crew", s);
        crew.Place(new Vector2(0, 0.5f), new Vector2(150, 0), new Vector2(90, 110), new Vector2(0, 0.5f));
        crew.AddComponent<UICrewFigureGraphic>().Dancing = false;

        var text = UIFactory.Label("Text", s, "", 38, UIFactory.Text, TextAnchor.MiddleLeft, bold: true);
        // The figure ends at 150 + 90 = 240, so the inset of 260 leaves 20 before the text.
        text.LayoutRect().Stretch(260, 0, 60, 0);

        // The strip stays up across screens, so its texts follow a language change.
        var localizer = AddComponent<Localizator>();
        localizer.Add(LocalizationKey.HOUSE_AD_TAG, tagText, LocalizationType.Text, LocalizedStringFormat.NONE);
        localizer.Add(LocalizationKey.HOUSE_AD_BANNER, text, LocalizationType.Text, LocalizedStringFormat.NONE);
    }
}
