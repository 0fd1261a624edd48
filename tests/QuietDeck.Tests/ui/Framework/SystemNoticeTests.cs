/*
 * Checks that a fatal notice can be shown before the game has started. The harness is created
 * without booting, the language is written to the store, and the phrase source is swapped for one
 * that throws where a row asks for it. ShowFatal then builds the screen, and its texts are
 * searched for the expected title and reason.
 */
using QuietDeck.Core;
using QuietDeck.Localization;
using QuietDeck.UI;

namespace QuietDeck.Tests.UI.Framework;

[Collection(GameCollection.Name)]
public sealed class SystemNoticeTests
{
    sealed class UnreadableTable : IPhraseTableSource
    {
        public LocalizationInfoAsset Load() => throw new LocalizationDataException("data/localization/phrases.json: cannot be read (gone)");
    }

    /// <summary>(stored language or none, whether the phrase table can be read, the title shown)</summary>
    [Theory]
    [InlineData(LanguageCodes.Turkish, true, "Quiet Deck başlatılamıyor")]
    [InlineData(LanguageCodes.English, true, "Quiet Deck cannot start")]
    [InlineData(LanguageCodes.Turkish, false, "English title")]
    public void The_screen_before_the_game_starts_speaks_the_stored_language_unless_the_phrases_are_unreadable(int language, bool readable, string title)
    {
        using var h = new GameHarness(boot: false);
        h.Store.SetInt(PlayerPrefsManager.SELECTED_LANGUAGE_KEY, language);
        if (!readable) LocalizationManager.AssetSource = new UnreadableTable();

        // The two plain strings are the fallback. With a readable table the phrases win and
        // PROBLEM is filled with the reason; with an unreadable one both strings appear as given,
        // so the third row expects "English title" although Turkish is stored.
        var screen = UISystemNotice.ShowFatal(new PhraseText(LocalizationKey.UI_FATAL_CANNOT_START_TITLE),
            new PhraseText(LocalizationKey.UI_FATAL_LEVEL_DATA, ("PROBLEM", "levels/level_7.json: m_Agents is missing")), "English title", "English message");
        h.Frames(2);

        var texts = new List<QuietDeck.Engine.UI.UIText>();
        screen.SceneObject.GetComponentsInChildren(texts);
        Assert.Contains(texts, t => t.Text == title);
        // the reason itself is shown as it came, whatever the language
        if (readable) Assert.Contains("levels/level_7.json: m_Agents is missing", screen.ShownText);
        else Assert.Equal("English message", screen.ShownText);
    }
}
