/*
 * Checks that localizer components and language buttons follow the menu language. The constructor
 * installs a small phrase table and sets English; each test then builds scene objects through the
 * helpers, changes the language or asks for an update, and reads texts, textures, fonts or colours
 * back. The language lives in the static LocalizationManager, so the class joins the shared game
 * collection and does not run beside other tests that touch it.
 */
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Audio;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;
using QuietDeck.UI;

namespace QuietDeck.Tests.Localization.Components;

[Collection(GameCollection.Name)]
public sealed class LocalizedComponentTests : IDisposable
{
    /// <summary>
    /// Shared instances, so the tests can compare by reference and know that the very object from
    /// the table reached the component.
    /// </summary>
    static readonly Texture s_FlagEn = new("flag-en", 2, 2), s_FlagTr = new("flag-tr", 2, 2);
    /// <summary>
    /// The first argument is the id that shows up as FontId on a text: 0 for regular, 1 for bold.
    /// </summary>
    static readonly FontAsset s_Regular = new(0, "Inter Regular"), s_Bold = new(1, "Inter Bold");

    /// <summary>
    /// Field initializers run before the constructor body, so the harness exists before the phrase
    /// table is installed.
    /// </summary>
    readonly GameHarness m_Game = new(boot: false);

    public LocalizedComponentTests()
    {
        // The odd entries are deliberate: UI_SKIP has an empty Turkish text, UI_WORD_SKIP holds a
        // bare font in English but one wrapped in an info asset in Turkish, and UI_USE carries a
        // string and a number where a font is expected.
        LocalizationManager.Use(new LocalizationInfoAsset(
        [
            new PhraseInfo("UI_PLAY", "Play", "Oyna"),
            new PhraseInfo("UI_KILL", "kill it", "iz bırak"),
            new PhraseInfo("UI_SKIP", "Skip", ""),
            new PhraseInfo("UI_LANGUAGE_ABBV", new TranslationInfo("EN", s_FlagEn), new TranslationInfo("TR", s_FlagTr)),
            new PhraseInfo("UI_WORD_SKIP", new TranslationInfo("", s_Regular), new TranslationInfo("", new RichTextFontInfoAsset(s_Bold))),
            new PhraseInfo("UI_USE", new TranslationInfo("", "not a font"), new TranslationInfo("", 42)),
        ]));
        LocalizationManager.MenuLanguage = LanguageCodes.English;
    }

    public void Dispose() => m_Game.Dispose();

    /// <summary>
    /// The "?" default appears in no phrase, so a text that still shows it was never filled.
    /// </summary>
    static UIText Text(string initial = "?")
    {
        var text = new SceneObject("text").AddComponent<UIText>();
        text.Text = initial;
        return text;
    }

    /// <summary>
    /// Builds one localizer from its entries. When this returns the targets are already filled in
    /// the current language, without a frame having to run.
    /// </summary>
    static Localizator Localizer(params (string Key, Component Target, LocalizationType Type, LocalizedStringFormat Format)[] entries)
    {
        var holder = new SceneObject("localizer");
        // The holder stays inactive while the entries are added, so the localizer does not wake up
        // with an empty list. Activating it at the end is what triggers the first fill.
        holder.SetActive(false);
        var localizator = holder.AddComponent<Localizator>();
        foreach (var e in entries) localizator.localizatorInfos.Add(new LocalizatorInfo(e.Key, e.Target, e.Type, e.Format));
        holder.SetActive(true);
        return localizator;
    }

    /// <summary>
    /// Does not set the colour itself; the component does that, and the test lets a frame pass
    /// before it reads the colour.
    /// </summary>
    static UILanguageText LanguageButton(int language, UIText label)
    {
        var button = new SceneObject("language " + language).AddComponent<UILanguageText>();
        button.Language = language;
        button.LanguageText = label;
        return button;
    }

    [Fact]
    public void A_language_switch_redraws_every_enabled_localizer_and_recolours_the_buttons_at_once()
    {
        var play = Text();
        var kill = Text();
        Localizer(("UI_PLAY", play, LocalizationType.Text, LocalizedStringFormat.NONE));
        Localizer(("UI_KILL", kill, LocalizationType.Text, LocalizedStringFormat.UPPER_CASE));
        var english = LanguageButton(LanguageCodes.English, Text("English"));
        var turkish = LanguageButton(LanguageCodes.Turkish, Text("Türkçe"));
        m_Game.Frames(1);

        Assert.Equal("Play", play.Text);
        Assert.Equal("KILL IT", kill.Text);
        Assert.Equal(UILanguageText.SelectedColor, english.LanguageText!.Color);
        Assert.Equal(UILanguageText.DefaultColor, turkish.LanguageText!.Color);

        // The click alone has to change the stored language, refill both localizers and recolour
        // both buttons.
        turkish.OnClick();

        // No frame in between: everything shows the new language right away.
        Assert.Equal("Oyna", play.Text);
        Assert.Equal("İZ BIRAK", kill.Text); // Turkish casing: i → İ, ı → I
        Assert.Equal(UILanguageText.DefaultColor, english.LanguageText.Color);
        Assert.Equal(UILanguageText.SelectedColor, turkish.LanguageText.Color);
        Assert.Equal(LanguageCodes.Turkish, LocalizationManager.MenuLanguage);
    }

    [Fact]
    public void A_disabled_localizer_sleeps_through_a_change_and_catches_up_when_enabled()
    {
        var play = Text();
        var localizer = Localizer(("UI_PLAY", play, LocalizationType.Text, LocalizedStringFormat.NONE));
        localizer.Enabled = false;

        LocalizationManager.MenuLanguage = LanguageCodes.Turkish;
        // The change went by unheard, since the localizer was disabled at that moment.
        Assert.Equal("Play", play.Text);

        // Enabling fills from the current language, so the localizer needs no record of the change
        // it missed.
        localizer.Enabled = true;
        Assert.Equal("Oyna", play.Text);
    }

    [Fact]
    public void Missing_or_empty_phrases_leave_the_old_text_and_the_missing_key_is_logged()
    {
        var missing = Text("Play!");
        var emptyInTurkish = Text();
        var gone = Text("old");
        Localizer(
            ("UI_NOT_THERE", missing, LocalizationType.Text, LocalizedStringFormat.NONE),
            ("UI_SKIP", emptyInTurkish, LocalizationType.Text, LocalizedStringFormat.NONE),
            ("UI_PLAY", gone, LocalizationType.Text, LocalizedStringFormat.NONE));
        // Filled from "?" in English first; otherwise the later check could not tell a kept text
        // from one that was never written.
        Assert.Equal("Skip", emptyInTurkish.Text);
        Assert.Contains("There is no such key! --> UI_NOT_THERE", m_Game.Log.Errors);

        // The localizer was given this text as a target, and nothing here takes the entry out
        // again. The switch below therefore also shows that a destroyed target does not stop the
        // other entries or throw.
        Component.Destroy(gone.SceneObject);
        m_Game.Frames(1);
        LocalizationManager.MenuLanguage = LanguageCodes.Turkish;

        Assert.Equal("Play!", missing.Text);
        // No per-phrase fallback: the empty Turkish text is skipped and the English one stays.
        Assert.Equal("Skip", emptyInTurkish.Text);
        Assert.Equal("Play", gone.Text); // filled while alive, untouched once destroyed
    }

    [Fact]
    public void Pictures_and_fonts_follow_the_language_and_objects_of_another_kind_are_ignored()
    {
        var image = new SceneObject("flag").AddComponent<UIImage>();
        var sprite = new SceneObject("flag sprite").AddComponent<SpriteRenderer>();
        var label = Text();
        var wrongFont = Text();
        // Set to something other than 0 so that a reset to the regular font would show. Neither
        // the string nor the number in UI_USE may change it.
        wrongFont.FontId = 1;
        Localizer(
            ("UI_LANGUAGE_ABBV", image, LocalizationType.Sprite, LocalizedStringFormat.NONE),
            ("UI_LANGUAGE_ABBV", sprite, LocalizationType.Sprite, LocalizedStringFormat.NONE),
            ("UI_LANGUAGE_ABBV", label, LocalizationType.Sprite, LocalizedStringFormat.NONE), // a text takes no picture
            ("UI_WORD_SKIP", label, LocalizationType.Font, LocalizedStringFormat.NONE),
            ("UI_USE", wrongFont, LocalizationType.Font, LocalizedStringFormat.NONE),
            ("UI_PLAY", label, LocalizationType.Color, LocalizedStringFormat.NONE));

        Assert.Same(s_FlagEn, image.Texture);
        Assert.Same(s_FlagEn, sprite.Texture);
        Assert.Equal(0, label.FontId);
        // Three entries point at this text, one of them with the key of a real phrase, but Sprite,
        // Font and Color entries do not write text.
        Assert.Equal("?", label.Text);

        LocalizationManager.MenuLanguage = LanguageCodes.Turkish;
        Assert.Same(s_FlagTr, image.Texture);
        Assert.Same(s_FlagTr, sprite.Texture);
        Assert.Equal(1, label.FontId); // the info asset's font
        Assert.Equal(1, wrongFont.FontId);
    }

    [Fact]
    public void A_request_for_an_update_refills_enabled_localizers_only()
    {
        var live = Text();
        var asleep = Text();
        var a = Localizer(("UI_PLAY", live, LocalizationType.Text, LocalizedStringFormat.NONE));
        var b = Localizer(("UI_PLAY", asleep, LocalizationType.Text, LocalizedStringFormat.NONE));
        b.Enabled = false;
        // Overwrites both by hand while the language stays the same, so only a real refill can
        // bring "Play" back.
        live.Text = asleep.Text = "edited";

        Localizator.RaiseRequestLocalizationUpdate();
        Assert.Equal("Play", live.Text);
        Assert.Equal("edited", asleep.Text);
        _ = a;
    }
}
