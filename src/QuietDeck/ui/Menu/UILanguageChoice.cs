using System.Numerics;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;

namespace QuietDeck.UI;

/// <summary>
/// The language choice of the settings screen: one button per language, each named in its own
/// language, the selected one in the selection colour.
/// </summary>
static class UILanguageChoice
{
    /// <summary>The languages offered, with the name each one calls itself.</summary>
    public static readonly (int Code, string Name)[] Languages =
    [
        (LanguageCodes.English, "English"),
        (LanguageCodes.Turkish, "Türkçe"),
    ];

    /// <summary>Builds the choice near the bottom of a settings column; returns its buttons in <see cref="Languages"/> order.</summary>
    public static UILanguageText[] Build(Transform column, MenuTexts texts)
    {
        var panel = UIFactory.PanelImage("LanguageChoice", column, 48f);
        panel.LayoutRect().Place(MenuArt.Bottom, new Vector2(0, 330), new Vector2(900, 300), MenuArt.Center);
        var label = UIFactory.Label("Title", panel.Transform, "", 56, UIFactory.Text, TextAnchor.MiddleLeft, bold: true);
        label.Wrap = false;
        label.LayoutRect().Place(MenuArt.TopLeft, new Vector2(70, -75), new Vector2(600, 100), new Vector2(0, 0.5f));
        texts.Add(label, LocalizationKey.UI_LANGUAGE);

        var buttons = new UILanguageText[Languages.Length];
        float width = 360f, gap = 40f;
        float start = -(Languages.Length - 1) * (width + gap) * 0.5f;
        for (int i = 0; i < Languages.Length; i++)
        {
            var (code, name) = Languages[i];
            var (image, caption) = MenuArt.Button("Language_" + name, panel.Transform, UIFactory.WallBody, UIFactory.Text,
                MenuArt.Bottom, new Vector2(start + i * (width + gap), 95), new Vector2(width, 110), 50);
            caption.Text = name;
            var language = image.AddComponent<UILanguageText>();
            language.Language = code;
            language.LanguageText = caption;
            image.AddComponent<UIButton>().Clicked += language.OnClick;
            buttons[i] = language;
        }
        return buttons;
    }
}
