/*
 * Checks how the device language is found and which language a first start gets from it. Detect
 * takes a lookup function for environment variables and a fallback culture, so the rows run
 * without touching the real environment.
 */
using System.Globalization;
using QuietDeck.Localization;

namespace QuietDeck.Tests.Localization;

public sealed class DeviceLanguageTests
{
    /// <summary>
    /// LC_ALL beats LC_MESSAGES, which beats LANG; null and blank values count as unset. The
    /// language part is compared whole and without regard to case, so "TR_tr" is Turkish while
    /// "trk" is Unknown.
    /// </summary>
    [Theory]
    [InlineData(null, null, "tr_TR.UTF-8", LanguageCodes.Turkish)]
    [InlineData(null, null, "tr_TR", LanguageCodes.Turkish)]
    [InlineData(null, null, "tr", LanguageCodes.Turkish)]
    [InlineData(null, null, "tr_CY.utf8", LanguageCodes.Turkish)]
    [InlineData(null, null, "TR_tr.UTF-8@latin", LanguageCodes.Turkish)]
    [InlineData(null, null, "tr-TR", LanguageCodes.Turkish)]
    [InlineData("", " ", "tr_TR.UTF-8", LanguageCodes.Turkish)]
    [InlineData(null, null, "en_US.UTF-8", LanguageCodes.English)]
    [InlineData(null, null, "de_DE.UTF-8", LanguageCodes.Unknown)]
    [InlineData(null, null, "trk", LanguageCodes.Unknown)]
    [InlineData(null, "tr_TR.UTF-8", "en_US.UTF-8", LanguageCodes.Turkish)]
    [InlineData("en_GB.UTF-8", "tr_TR.UTF-8", "tr_TR.UTF-8", LanguageCodes.English)]
    [InlineData("tr_TR.UTF-8", null, "en_US.UTF-8", LanguageCodes.Turkish)]
    [InlineData("C", null, "tr_TR.UTF-8", LanguageCodes.Unknown)]
    [InlineData(null, null, "POSIX", LanguageCodes.Unknown)]
    public void Locale_variables_decide_in_C_library_order(string? lcAll, string? lcMessages, string? lang, int expected)
    {
        var environment = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };

        // The fallback culture is English on purpose: "de_DE.UTF-8" and "C" still give Unknown,
        // which shows that a variable that is set settles the matter and the culture is not asked.
        Assert.Equal(expected, DeviceLanguage.Detect(name => environment.GetValueOrDefault(name), CultureInfo.GetCultureInfo("en-US")));
    }

    [Theory]
    [InlineData("tr-TR", LanguageCodes.Turkish)]
    [InlineData("en-GB", LanguageCodes.English)]
    [InlineData("fr-FR", LanguageCodes.Unknown)]
    [InlineData(null, LanguageCodes.Unknown)]
    public void Without_locale_variables_the_culture_decides(string? culture, int expected)
    {
        var fallback = culture is null ? null : CultureInfo.GetCultureInfo(culture);

        // The lookup returns null for every name, which leaves the culture as the only source;
        // without a culture either, the result is Unknown.
        Assert.Equal(expected, DeviceLanguage.Detect(_ => null, fallback));
    }

    /// <summary>
    /// Unknown must not reach the menu, so it turns into English here.
    /// </summary>
    [Theory]
    [InlineData(LanguageCodes.Turkish, LanguageCodes.Turkish)]
    [InlineData(LanguageCodes.English, LanguageCodes.English)]
    [InlineData(LanguageCodes.Unknown, LanguageCodes.English)]
    public void The_first_start_language_is_Turkish_only_on_a_Turkish_device(int device, int expected) =>
        Assert.Equal(expected, DeviceLanguage.FirstStartLanguage(device));
}
