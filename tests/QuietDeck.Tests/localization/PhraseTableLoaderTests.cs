/*
 * Checks that phrase table JSON either becomes a localization asset or is refused with a message
 * an author can act on. The good table is parsed and read back through the asset's list and
 * dictionary, while the bad ones go through the same Parse and must throw
 * LocalizationDataException. Parse takes the file name only as a label for messages, so those
 * tests need no file on disk. The last test calls Load with a path that does not exist.
 */
using QuietDeck.Localization;

namespace QuietDeck.Tests.Localization;

public sealed class PhraseTableLoaderTests
{
    const string File = "phrases.json";

    [Fact]
    public void A_valid_table_keeps_texts_parameters_and_fallback()
    {
        // Placeholders are compared by name and not by count: the English text uses {OS} twice and
        // the Turkish once, yet the table is accepted and yields a single parameter.
        var asset = LocalizationInfoAsset.Parse("""
            {
              // comments are allowed for authors
              "fallbackLanguage": 37,
              "phrases": {
                "UI_PLAY": { "en": "Play", "tr": "Oyna" },
                "MAIL": { "en": "{OS} / {OS}", "tr": "{OS}", "parameters": { "OS": "unknown" } },
                "EMPTY_TR": { "en": "Only English", "tr": "" }
              }
            }
            """, File);

        Assert.Equal(LanguageCodes.Turkish, asset.FallbackLanguage);
        Assert.Equal(["UI_PLAY", "MAIL", "EMPTY_TR"], asset.phraseInfos.Select(p => p.key));
        Assert.Equal("Oyna", asset.PhraseInfoDict["UI_PLAY"].turkish_tr_tr.RawTranslation);
        var parameter = Assert.Single(asset.PhraseInfoDict["MAIL"].parameterInfos);
        Assert.Equal(("OS", "unknown", "unknown"), (parameter.name, parameter.defaultValue, parameter.Value));
        // An empty translation is kept as it is, whereas a missing tr field is refused.
        Assert.Equal("", asset.PhraseInfoDict["EMPTY_TR"].turkish_tr_tr.RawTranslation);
    }

    /// <summary>
    /// Each row pairs a table with the fragments its error message must contain, usually the
    /// field's path and the offending value. A repeated key is an error too, so the second UI_PLAY
    /// may not silently replace the first.
    /// </summary>
    public static TheoryData<string, string[]> BadTables => new()
    {
        { """{ "phrases": { "UI_PLAY": { "en": "Play" } } }""", ["phrases.json", "phrases.UI_PLAY.tr", "Turkish", "UI_PLAY"] },
        { """{ "phrases": { "UI_PLAY": { "tr": "Oyna" } } }""", ["phrases.json", "phrases.UI_PLAY.en", "English", "UI_PLAY"] },
        { """{ "phrases": { "UI_PLAY": { "en": "Play", "tr": 5 } } }""", ["phrases.UI_PLAY.tr", "5", "must be a string"] },
        { """{ "phrases": { "UI_PLAY": { "en": "Play", "tr": "Oyna", "de": "Spielen" } } }""", ["phrases.UI_PLAY.de", "\"Spielen\"", "not a known field"] },
        { """{ "phrases": { "UI_PLAY": { "en": "A", "tr": "B" }, "UI_PLAY": { "en": "C", "tr": "D" } } }""", ["phrases", "UI_PLAY", "twice"] },
        { """{ "phrases": { "UI_WON": { "en": "You won {VALUE}", "tr": "Kazandın" } } }""", ["phrases.UI_WON.tr", "Kazandın", "placeholders"] },
        { """{ "phrases": { "UI_WON": { "en": "You won {VALUE}", "tr": "{DEGER} kazandın" } } }""", ["phrases.UI_WON.tr", "placeholders"] },
        { """{ "phrases": { "P": { "en": "A", "tr": "B", "parameters": { "OS": 3 } } } }""", ["phrases.P.parameters.OS", "3"] },
        { """{ "phrases": { "P": "Play" } }""", ["phrases.P", "\"Play\""] },
        { """{ "fallbackLanguage": 99, "phrases": {} }""", ["fallbackLanguage", "99", "supported language"] },
        { """{ "fallbackLanguage": "en", "phrases": {} }""", ["fallbackLanguage", "\"en\""] },
        { """{ "fallbackLanguage": 10 }""", ["phrases.json", "phrases", "missing"] },
        { """{ "phrases": [] }""", ["phrases", "[]"] },
        { """{ "phrases": { "": { "en": "A", "tr": "B" } } }""", ["phrases", "empty"] },
        { """{ "phrases": { "UI_PLAY": { "en": "Play", "tr": "Oyna" } """, ["phrases.json", "not valid JSON"] },
        { """[1, 2]""", ["phrases.json", "(root)"] },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_bad_table_is_refused_naming_file_field_and_value(string json, string[] expectedInMessage)
    {
        var error = Assert.Throws<LocalizationDataException>(() => LocalizationInfoAsset.Parse(json, File));
        foreach (var part in expectedInMessage)
            Assert.Contains(part, error.Message);
    }

    [Fact]
    public void A_missing_file_is_reported_by_its_name()
    {
        // Load gets the real path and a separate display name. The message must start with the
        // display name, so the machine's own folder does not lead the report.
        var error = Assert.Throws<LocalizationDataException>(
            () => LocalizationInfoAsset.Load(Path.Combine(AppContext.BaseDirectory, "no-such-folder", "phrases.json"), "data/localization/phrases.json"));
        Assert.StartsWith("data/localization/phrases.json:", error.Message);
    }
}
