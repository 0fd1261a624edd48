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

    /// <summary>
    /// The buttons at the right of a settings row centred at <paramref name="y"/> (the row's label is the
    /// caller's); returns them in <see cref="Languages"/> order.
    /// </summary>
    public static UILanguageText[] BuildButtons(Transform panel, float y)
    {
        var buttons = new UILanguageText[Languages.Length];
        const float width = 200f, gap = 20f, right = 60f;
        for (int i = 0; i < Languages.Length; i++)
        {
            var (code, name) = Languages[i];
            float x = -right - width * 0.5f - (Languages.Length - 1 - i) * (width + gap);
            var (image, caption) = MenuArt.Button("Language_" + name, panel, UIFactory.WallBody, UIFactory.Text,
                MenuArt.TopRight, new Vector2(x, y), new Vector2(width, 80), 38);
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
