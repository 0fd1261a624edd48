/*
 * Checks the authored phrases against the code that uses them. The key constants are read by
 * reflection and matched with the table in both directions, and further tests look for the
 * placeholders that screens fill in, the parameters of the feedback mail and intact Turkish
 * letters. The tests look at raw translations, before any parameter is put in, because the
 * placeholders themselves are what they need to see.
 */
using System.Reflection;
using QuietDeck.Localization;

namespace QuietDeck.Tests.Localization;

/// <summary>The phrase table the game ships.</summary>
public sealed class PhraseTableDataTests
{
    /// <summary>
    /// Loaded once for the class and only read by the tests. A failure to load would show up as a
    /// type initializer error in each of them.
    /// </summary>
    static readonly LocalizationInfoAsset s_Shipped = LocalizationInfoAsset.LoadDefault();

    /// <summary>
    /// Reflection picks up a new constant without a change here. IsLiteral keeps const fields and
    /// leaves out static readonly ones, and the cast requires the constants to be strings.
    /// </summary>
    static IEnumerable<(string Name, string Value)> KeyConstants() =>
        typeof(LocalizationKey).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .Select(f => (f.Name, (string)f.GetRawConstantValue()!));

    [Fact]
    public void Every_key_in_use_has_an_English_and_a_Turkish_text()
    {
        var table = s_Shipped.PhraseInfoDict;
        // Problems are collected rather than asserted one by one, so a single run lists everything
        // that has to be corrected.
        var problems = new List<string>();
        foreach (var (name, value) in KeyConstants())
        {
            // Constant name and value must be the same word, so that a key found in the data can
            // be searched for in the code.
            if (name != value) problems.Add($"{name} has the value {value}");
            // Editor placeholders are not authored phrases.
            if (value.StartsWith(LocalizationInfoAsset.NewKey, StringComparison.Ordinal)) continue;
            // Without a phrase there is nothing to check for texts, so the loop moves on after
            // noting it.
            if (!table.TryGetValue(value, out var phrase)) { problems.Add($"{value} is not in the table"); continue; }
            // White space counts as missing. There is no fallback for a single phrase, so a blank
            // text in one language would not be covered by the other.
            if (string.IsNullOrWhiteSpace(phrase.english_en_us.RawTranslation)) problems.Add($"{value} has no English text");
            if (string.IsNullOrWhiteSpace(phrase.turkish_tr_tr.RawTranslation)) problems.Add($"{value} has no Turkish text");
        }
        var constants = KeyConstants().Select(k => k.Value).ToHashSet();
        // The other direction: a phrase in the table that no constant names is reported as well.
        // Placeholder constants are part of the set, so their keys are not reported here.
        problems.AddRange(table.Keys.Where(k => !constants.Contains(k)).Select(k => $"{k} has no LocalizationKey constant"));
        Assert.Empty(problems);
        // The shipped table must fall back to English, the language used when the stored code is
        // not supported.
        Assert.Equal(LanguageCodes.English, s_Shipped.FallbackLanguage);
    }

    /// <summary>
    /// These texts each take one value at run time. A translation that lost or altered its
    /// placeholder would show the phrase without the number or description, and nothing would be
    /// logged by the lookup.
    /// </summary>
    [Theory]
    [InlineData(LocalizationKey.UI_LEVEL_NUMBER, "{VALUE}")]
    [InlineData(LocalizationKey.UI_CLAIM, "{VALUE}")]
    [InlineData(LocalizationKey.UI_WON, "{VALUE}")]
    [InlineData(LocalizationKey.UI_AFFORDABLE_ITEMS, "{VALUE}")]
    [InlineData(LocalizationKey.UI_PURCHASE_ERROR_SPECIAL_TARGET, "{VALUE}")]
    [InlineData(LocalizationKey.UI_ACHIEVEMENT_KILL_TARGET, "{VALUE}")]
    [InlineData(LocalizationKey.UI_ACHIEVEMENT_REACH_LEVEL, "{VALUE}")]
    [InlineData(LocalizationKey.UI_MINI_QUEST_COMPLETE_LEVEL, "{VALUE}")]
    [InlineData(LocalizationKey.UI_PURCHASE_ERROR_ACHIEVEMENT_UNLOCK, "{DESCRIPTION}")]
    [InlineData(LocalizationKey.UI_PURCHASE_ERROR_ACHIEVEMENT_FREE, "{DESCRIPTION}")]
    public void Texts_filled_by_their_screens_carry_the_placeholder_in_both_languages(string key, string placeholder)
    {
        // Looked up by indexer, so a key missing from the table fails the case here, before the
        // texts are compared.
        var phrase = s_Shipped.PhraseInfoDict[key];
        Assert.Contains(placeholder, phrase.english_en_us.RawTranslation);
        Assert.Contains(placeholder, phrase.turkish_tr_tr.RawTranslation);
    }

    /// <summary>The settings, control hint and notice phrases, each with the placeholders its code fills.</summary>
    public static TheoryData<string, string[]> DesktopAndNoticePhrases => new()
    {
        { LocalizationKey.UI_MUSIC_VOLUME, [] }, { LocalizationKey.UI_SOUND_VOLUME, [] }, { LocalizationKey.UI_FULLSCREEN, [] },
        { LocalizationKey.UI_WINDOW_SIZE, [] }, { LocalizationKey.UI_WINDOW_SIZE_VALUE, ["{WIDTH}", "{HEIGHT}"] },
        { LocalizationKey.UI_PERCENT, ["{VALUE}"] }, { LocalizationKey.UI_ONSCREEN_STICK, [] }, { LocalizationKey.UI_CONTROLS, [] },
        { LocalizationKey.UI_RESET_KEYS, [] }, { LocalizationKey.UI_DONE, [] }, { LocalizationKey.UI_KEYS_HELP, [] },
        { LocalizationKey.UI_KEYS_RESET_DONE, [] }, { LocalizationKey.UI_KEY_PRESS_NEW, ["{ACTION}"] },
        { LocalizationKey.UI_KEY_ONE_KEY, ["{ACTION}"] }, { LocalizationKey.UI_KEY_BOUND, ["{ACTION}", "{KEY}"] },
        { LocalizationKey.UI_KEY_ALREADY_USED, ["{KEY}", "{ACTION}"] }, { LocalizationKey.UI_KEY_NEEDED, ["{ACTION}"] },
        { LocalizationKey.UI_KEY_DEV_ONLY, ["{KEY}"] }, { LocalizationKey.UI_KEY_NO_SLOT, [] },
        { LocalizationKey.UI_ACTION_MOVE_UP, [] }, { LocalizationKey.UI_ACTION_MOVE_DOWN, [] }, { LocalizationKey.UI_ACTION_MOVE_LEFT, [] },
        { LocalizationKey.UI_ACTION_MOVE_RIGHT, [] }, { LocalizationKey.UI_ACTION_USE, [] }, { LocalizationKey.UI_ACTION_BACK, [] },
        { LocalizationKey.UI_ACTION_FULLSCREEN, [] }, { LocalizationKey.UI_ACTION_DEBUG_VIEW, [] },
        { LocalizationKey.UI_KEY_SPACE, [] }, { LocalizationKey.UI_KEY_LEFT_SHIFT, [] }, { LocalizationKey.UI_KEY_RIGHT_SHIFT, [] },
        { LocalizationKey.UI_KEY_LEFT_CTRL, [] }, { LocalizationKey.UI_KEY_RIGHT_CTRL, [] }, { LocalizationKey.UI_PAD_LEFT_STICK, [] },
        { LocalizationKey.UI_HINT_PICK_A_WAY, [] }, { LocalizationKey.UI_NOTICE_TITLE, [] }, { LocalizationKey.UI_OK, [] },
        { LocalizationKey.UI_CLOSE, [] }, { LocalizationKey.UI_NOTICE_STORE_RESTORED, [] }, { LocalizationKey.UI_NOTICE_STORE_STARTED_FRESH, [] },
        { LocalizationKey.UI_NOTICE_NOT_SAVING, [] }, { LocalizationKey.UI_NOTICE_PROGRESS_CORRECTED, ["{KEYS}"] },
        { LocalizationKey.UI_NOTICE_REMOTE_CONFIG_IGNORED, [] }, { LocalizationKey.UI_NOTICE_LEVELS_UNREADABLE, ["{COUNT}", "{REASON}"] },
        { LocalizationKey.UI_FATAL_ALREADY_RUNNING_TITLE, [] }, { LocalizationKey.UI_FATAL_ALREADY_RUNNING, ["{FOLDER}"] },
        { LocalizationKey.UI_FATAL_CANNOT_START_TITLE, [] }, { LocalizationKey.UI_FATAL_LEVEL_DATA, ["{PROBLEM}"] },
    };

    /// <summary>
    /// An empty placeholder list still makes a useful case, because both texts must be there and
    /// not blank. Where placeholders are listed, only their presence counts; their order may differ
    /// between the languages, as the grammar requires.
    /// </summary>
    [Theory]
    [MemberData(nameof(DesktopAndNoticePhrases))]
    public void Settings_hint_and_notice_phrases_have_both_texts_with_their_placeholders(string key, string[] placeholders)
    {
        var phrase = s_Shipped.PhraseInfoDict[key];
        foreach (var text in new[] { phrase.english_en_us.RawTranslation, phrase.turkish_tr_tr.RawTranslation })
        {
            // The key is passed as the message, since a bare true or false would not say which
            // phrase is blank.
            Assert.False(string.IsNullOrWhiteSpace(text), key);
            // Checks one way only: a placeholder in the text that the list does not name goes
            // unnoticed.
            foreach (var placeholder in placeholders) Assert.Contains(placeholder, text);
        }
    }

    [Fact]
    public void Feedback_mail_declares_its_parameters_and_uses_them()
    {
        var phrase = s_Shipped.PhraseInfoDict[LocalizationKey.FEEDBACK_EMAIL_BODY];
        string[] names = [LocalizationParameter.FEEDBACK_EMAIL_BODY_DEVICE_MODEL, LocalizationParameter.FEEDBACK_EMAIL_BODY_OS, LocalizationParameter.FEEDBACK_EMAIL_BODY_VERSION];
        // Compares as a sequence, so the phrase must declare exactly these parameters in this
        // order; an extra, missing or repeated one fails.
        Assert.Equal(names, phrase.parameterInfos.Select(p => p.name));
        foreach (var name in names)
        {
            // The constants hold bare names, while the text carries them in braces, so
            // DEVICE_MODEL is looked for as {DEVICE_MODEL}. A declared parameter that the text
            // does not use would silently leave its value out of the mail.
            Assert.Contains("{" + name + "}", phrase.english_en_us.RawTranslation);
            Assert.Contains("{" + name + "}", phrase.turkish_tr_tr.RawTranslation);
        }
    }

    [Fact]
    public void Turkish_letters_survive_the_file()
    {
        var table = s_Shipped.PhraseInfoDict;
        // Whole phrases compared letter by letter; ş here and the dotted İ below are lost easily
        // when a file is read or saved in the wrong encoding.
        Assert.Equal("Oyuna Başla", table[LocalizationKey.UI_START_GAME].turkish_tr_tr.RawTranslation);
        Assert.Equal("İzle", table[LocalizationKey.UI_WATCH].turkish_tr_tr.RawTranslation);
        // Joined into one string because no single phrase is expected to contain each letter in
        // the list below.
        var allTurkish = string.Concat(table.Values.Select(p => p.turkish_tr_tr.RawTranslation));
        foreach (char letter in "ğşıİçöüÇŞÖÜ")
            Assert.Contains(letter, allTurkish);
        // U+FFFD is what a decoder puts in place of bytes it cannot read, so finding it would mean
        // the file was damaged or read with the wrong encoding, even if the letters above are
        // still present elsewhere.
        Assert.DoesNotContain('\uFFFD', allTurkish);
    }
}
