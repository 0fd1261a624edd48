/*
 * Covers the phrase lookup from stored language to finished text, and what happens around it:
 * fallbacks, parameters, casing, change listeners, first start and lazy loading. The base class
 * gives each test a reset manager, an in-memory language store and a captured log. Most tests
 * install a table with UseTable, set the language through Store or MenuLanguage, and read the
 * result through the static manager or the string extensions that go with it.
 */
using QuietDeck.Localization;

namespace QuietDeck.Tests.Localization;

[Collection(LocalizationCollection.Name)]
public sealed class LocalizationManagerTests : LocalizationTestBase
{
    /// <summary>
    /// Builds a new phrase on each call, so parameter values or other changes cannot leak between
    /// tests.
    /// </summary>
    static PhraseInfo Play() => new("UI_PLAY", "Play", "Oyna");

    /// <summary>
    /// The last two unsupported rows differ in their fallback: 99 gives "Play" with an English
    /// fallback and "Oyna" with a Turkish one, so the fallback comes from the table and is not
    /// fixed.
    /// </summary>
    [Theory]
    [InlineData(LanguageCodes.Turkish, LanguageCodes.English, "Oyna")]
    [InlineData(LanguageCodes.English, LanguageCodes.English, "Play")]
    [InlineData(99, LanguageCodes.English, "Play")]
    [InlineData(0, LanguageCodes.English, "Play")]
    [InlineData(99, LanguageCodes.Turkish, "Oyna")]
    public void Stored_language_picks_the_text_and_unsupported_codes_use_the_fallback(int stored, int fallback, string expected)
    {
        LocalizationManager.Use(new LocalizationInfoAsset([Play()], fallback));
        Store.SelectedLanguage = stored;

        Assert.Equal(expected, LocalizationManager.GetTranslation("UI_PLAY"));
        Assert.Equal(expected, "UI_PLAY".GetTranslation());
        // MenuLanguage reports the language in effect, so a stored 99 reads back as the fallback
        // and not as 99.
        Assert.Equal(IsSupported(stored) ? stored : fallback, LocalizationManager.MenuLanguage);
        Assert.DoesNotContain(LogLines.Errors, e => e.StartsWith("There is no such key!", StringComparison.Ordinal) || e == "Key cannot be null!");
    }

    static bool IsSupported(int code) => code is LanguageCodes.English or LanguageCodes.Turkish;

    [Theory]
    [InlineData("UI_PLAY", "There is no such key! --> UI_PLAY")]
    [InlineData("", "Key cannot be null!")]
    [InlineData(null, "Key cannot be null!")]
    public void A_missing_or_empty_key_logs_and_yields_no_text(string? key, string expectedError)
    {
        // The table holds another key only, so UI_PLAY is well formed but missing, while null and
        // empty keys take the other error message.
        UseTable(new PhraseInfo("UI_SHOP", "Shop", "Mağaza"));

        Assert.Null(LocalizationManager.GetTranslation(key));
        Assert.Null(LocalizationManager.GetTranslation(key, LocalizedStringFormat.UPPER_CASE));
        var translation = LocalizationManager.GetTranslationInfo(key, out var phrase);
        // A failed lookup hands back the shared Empty objects rather than null, so callers can
        // read their members without a null check. Only the text methods above answer null.
        Assert.Same(PhraseInfo.Empty, phrase);
        Assert.Same(TranslationInfo.Empty, translation);
        Assert.Contains(expectedError, LogLines.Errors);
    }

    [Fact]
    public void An_empty_Turkish_text_stays_empty_with_no_fallback_to_English()
    {
        UseTable(new PhraseInfo("UI_SHOP", "Shop", ""));
        Store.SelectedLanguage = LanguageCodes.Turkish;

        // The fallback applies to unsupported languages, not to empty texts.
        Assert.Equal("", LocalizationManager.GetTranslation("UI_SHOP"));
    }

    [Fact]
    public void An_unsupported_language_asked_of_a_phrase_logs_and_gives_the_fallback_record()
    {
        var phrase = Play();

        // Asks the phrase directly, without the manager, so the fallback is passed in. 99 matches
        // no record and the Turkish record itself comes back, not a copy.
        Assert.Same(phrase.turkish_tr_tr, phrase.GetTranslationInfo(99, LanguageCodes.Turkish));
        Assert.Contains("Language isn't supported, fallback language will be used --> Turkish", LogLines.Lines.Select(l => l.Message));
        Assert.Same(phrase.english_en_us, phrase.GetTranslationInfo(LanguageCodes.English));
    }

    [Fact]
    public void Named_parameters_replace_every_occurrence_and_unnamed_ones_are_left_alone()
    {
        // Holds the awkward cases together: a name used twice in the text, a parameter with a
        // default, one without a name, a second one with the same name, and {VERSION}, which has
        // no parameter.
        var mail = new PhraseInfo("FEEDBACK_EMAIL_BODY",
            "{DEVICE_MODEL} on {OS}, again {DEVICE_MODEL}; {} {VERSION}", "{DEVICE_MODEL} - {OS}",
            new ParameterInfo("DEVICE_MODEL"), new ParameterInfo("OS", "?"), new ParameterInfo("", "empty"), new ParameterInfo("DEVICE_MODEL", "second"));
        UseTable(mail);

        // With a duplicate name, the first parameter takes the value and the later one keeps its
        // own.
        mail.SetParameterValue(LocalizationParameter.FEEDBACK_EMAIL_BODY_DEVICE_MODEL, "X1");

        // The first DEVICE_MODEL replaces both occurrences, which leaves nothing for "second" to
        // fill. OS falls back to its default "?", and {} and {VERSION} pass through as written.
        Assert.Equal("X1 on ?, again X1; {} {VERSION}", LocalizationManager.GetTranslation("FEEDBACK_EMAIL_BODY"));
        Assert.Equal("second", mail.parameterInfos[3].Value);
    }

    [Fact]
    public void The_parameter_setter_runs_on_the_looked_up_phrase_before_substitution()
    {
        var phrase = new PhraseInfo("FEEDBACK_EMAIL_BODY", "Device {DEVICE_MODEL}", "Cihaz {DEVICE_MODEL}", new ParameterInfo("DEVICE_MODEL"));
        UseTable(phrase);
        Store.SelectedLanguage = LanguageCodes.Turkish;
        PhraseInfo? seenPhrase = null;
        TranslationInfo? seenTranslation = null;

        // The callback gets the phrase and the translation picked for the current language. A
        // value it sets appears in the text returned by this same call, so substitution has to
        // come after it.
        var text = "FEEDBACK_EMAIL_BODY".GetTranslation((p, t) =>
        {
            seenPhrase = p;
            seenTranslation = t;
            p.SetParameterValue("DEVICE_MODEL", "X1");
        });

        Assert.Equal("Cihaz X1", text);
        Assert.Same(phrase, seenPhrase);
        Assert.Same(phrase.turkish_tr_tr, seenTranslation);
    }

    [Fact]
    public void Loading_a_table_resets_parameter_values_to_their_defaults()
    {
        var phrase = new PhraseInfo("P", "{OS}", "{OS}", new ParameterInfo("OS", "Linux"));
        UseTable(phrase);
        phrase.SetParameterValue("OS", "changed");

        // A new asset around the same phrase object. The value changed above sits on that phrase,
        // so it would survive into the new table if loading did not put the default back.
        LocalizationManager.Use(new LocalizationInfoAsset([phrase]));

        Assert.Equal("Linux", LocalizationManager.GetTranslation("P"));
    }

    [Theory]
    [InlineData(LanguageCodes.Turkish, "istanbul ılık", LocalizedStringFormat.UPPER_CASE, "İSTANBUL ILIK")]
    [InlineData(LanguageCodes.Turkish, "IŞIK İZİ", LocalizedStringFormat.LOWER_CASE, "ışık izi")]
    [InlineData(LanguageCodes.English, "istanbul", LocalizedStringFormat.UPPER_CASE, "ISTANBUL")]
    [InlineData(LanguageCodes.English, "ISTANBUL", LocalizedStringFormat.LOWER_CASE, "istanbul")]
    [InlineData(LanguageCodes.Turkish, "Işık", LocalizedStringFormat.NONE, "Işık")]
    public void Case_formatting_follows_the_current_language(int language, string text, LocalizedStringFormat format, string expected)
    {
        // Both languages get the same text, so any difference in the result comes from the casing
        // rules alone. In Turkish i pairs with İ and ı with I; in English i pairs with I.
        UseTable(new PhraseInfo("T", text, text));
        Store.SelectedLanguage = language;

        Assert.Equal(expected, LocalizationManager.GetFormattedString(text, format));
        Assert.Equal(expected, LocalizationManager.GetTranslation("T", format));
    }

    [Fact]
    public void Changing_the_language_stores_it_redraws_listeners_and_raises_LanguageSet()
    {
        var asset = UseTable(Play());
        var first = new CountingListener();
        var second = new CountingListener();
        asset.AddLanguageChangeListener(first);
        // Added twice on purpose. Two language changes must give it 2 calls and not 4, so a
        // repeated listener counts once.
        asset.AddLanguageChangeListener(first);
        asset.AddLanguageChangeListener(second);
        var raised = new List<int>();
        LocalizationManager.LanguageSet += raised.Add;
        string? seenByListener = null;
        // Reads a translation from inside the callback, which shows that the new language is
        // already in force when listeners are told.
        second.OnCall = () => seenByListener = LocalizationManager.GetTranslation("UI_PLAY");

        LocalizationManager.MenuLanguage = LanguageCodes.Turkish;
        Assert.Equal("Oyna", seenByListener);
        LocalizationManager.MenuLanguage = 99;

        // The store keeps the raw 99, while the event below reports English, the language that
        // takes effect.
        Assert.Equal(99, Store.SelectedLanguage);
        Assert.Equal((2, 2), (first.Calls, second.Calls));
        Assert.Equal([LanguageCodes.Turkish, LanguageCodes.English], raised);
        Assert.Equal("Play", seenByListener);
    }

    [Fact]
    public void Listeners_that_are_gone_or_leave_during_a_redraw_are_handled()
    {
        var asset = UseTable(Play());
        var destroyed = new CountingListener();
        var leaving = new CountingListener();
        var after = new CountingListener();
        leaving.OnCall = () => asset.RemoveLanguageChangeListener(leaving);
        asset.AddLanguageChangeListener(destroyed);
        asset.AddLanguageChangeListener(leaving);
        asset.AddLanguageChangeListener(after);
        // Marked as gone only after it was added, like an object destroyed without unsubscribing.
        destroyed.Exists = false;

        asset.MenuLanguage = LanguageCodes.Turkish;
        asset.MenuLanguage = LanguageCodes.English;

        // The one that leaves gets the first change only. The one behind it gets both, so a
        // removal in the middle of a redraw must not make the loop skip a neighbour.
        Assert.Equal((0, 1, 2), (destroyed.Calls, leaving.Calls, after.Calls));
        // The vanished listener has also been dropped from the list, without anyone removing it.
        Assert.Equal([destroyed, after], asset.LanguageChangeListeners);
    }

    /// <summary>
    /// In the first three rows nothing is stored, so the 0 is unused and the device decides. In the
    /// last two the device disagrees with the stored choice, and the stored choice wins.
    /// </summary>
    [Theory]
    [InlineData(false, 0, LanguageCodes.Turkish, LanguageCodes.Turkish)]
    [InlineData(false, 0, LanguageCodes.English, LanguageCodes.English)]
    [InlineData(false, 0, LanguageCodes.Unknown, LanguageCodes.English)]
    [InlineData(true, LanguageCodes.English, LanguageCodes.Turkish, LanguageCodes.English)]
    [InlineData(true, LanguageCodes.Turkish, LanguageCodes.English, LanguageCodes.Turkish)]
    public void First_start_follows_the_device_and_a_stored_choice_is_kept(bool stored, int storedLanguage, int device, int expected)
    {
        UseTable(Play());
        if (stored) Store.SelectedLanguage = storedLanguage;

        LocalizationManager.PickFirstLanguage(device);

        Assert.Equal(expected, LocalizationManager.MenuLanguage);
        // The picked language is written to the store, so the next start finds a stored choice and
        // no longer follows the device.
        Assert.True(Store.HasSelectedLanguage);
    }

    [Fact]
    public void A_duplicate_key_fails_when_the_dictionary_is_built()
    {
        // Installing the table does not throw; the dictionary is built at the first lookup, and
        // that is where the duplicate surfaces.
        UseTable(Play(), new PhraseInfo("UI_PLAY", "Again", "Yine"));

        var error = Assert.Throws<InvalidOperationException>(() => LocalizationManager.GetTranslation("UI_PLAY"));
        Assert.Contains("UI_PLAY", error.Message);
    }

    [Fact]
    public void Localized_objects_come_typed_per_language()
    {
        var englishFlag = new Uri("flag://en");
        var turkishFlag = new Uri("flag://tr");
        UseTable(
            new PhraseInfo("FLAG", new TranslationInfo("", englishFlag), new TranslationInfo("", turkishFlag)),
            Play());
        Store.SelectedLanguage = LanguageCodes.Turkish;

        Assert.Same(turkishFlag, LocalizationManager.GetAsset<Uri>("FLAG"));
        Assert.Same(englishFlag, "FLAG".GetAsset<Uri>(LanguageCodes.English));
        // A phrase without an object and a key that is not in the table both give null. An object
        // of the wrong type throws instead, so a wrong type argument is not mistaken for a missing
        // asset.
        Assert.Null(LocalizationManager.GetAsset<Uri>("UI_PLAY"));
        Assert.Null(LocalizationManager.GetAsset<Uri>("MISSING"));
        Assert.Throws<InvalidCastException>(() => LocalizationManager.GetAsset<string>("FLAG"));
    }

    [Fact]
    public void The_table_is_loaded_once_on_first_use()
    {
        var source = new CountingSource(() => Table(Play()));
        LocalizationManager.AssetSource = source;

        LocalizationManager.GetTranslation("UI_PLAY");
        LocalizationManager.GetTranslation("UI_PLAY");

        Assert.Equal(1, source.Loads);
        // Loading through the source also has to connect the table to the manager's store, or the
        // loaded table would not see the chosen language.
        Assert.Same(Store, LocalizationManager.LocalizationInfoAsset.LanguageStore);
    }

    [Fact]
    public void Editor_aids_number_new_keys_and_sort_ignoring_case()
    {
        var asset = Table(new PhraseInfo("b_key", "", ""), new PhraseInfo("A_KEY", "", ""));

        // The array elements are evaluated from left to right, so the numbers follow the order of
        // the calls.
        Assert.Equal(["new_key", "new_key_1", "new_key_2"], new[] { asset.AddPhraseInfo(), asset.AddPhraseInfo(), asset.AddPhraseInfo() }.Select(p => p.key));
        Assert.True(asset.RemovePhraseInfo("new_key_1"));
        // Numbering takes the first free name: with new_key and new_key_2 present, the gap at 1 is
        // filled again rather than moving on to 3.
        Assert.Equal("new_key_1", asset.AddPhraseInfo().key);
        asset.SortKeys();
        Assert.Equal(["A_KEY", "b_key", "new_key", "new_key_1", "new_key_2"], asset.phraseInfos.Select(p => p.key));
        Assert.True(asset.CheckIfKeyIsValid("A_KEY"));
        Assert.False(asset.CheckIfKeyIsValid(""));
        // The dictionary keys include a phrase that was added after the table was constructed.
        Assert.Contains("new_key_2", asset.PhraseInfoDictKeys);
    }
}
