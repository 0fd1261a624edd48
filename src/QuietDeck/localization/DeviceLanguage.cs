using System.Globalization;

namespace QuietDeck.Localization;

/// <summary>Works out the language the device runs in, for the very first start.</summary>
public static class DeviceLanguage
{
    // Same precedence as the C library: LC_ALL wins over LC_MESSAGES, which wins over LANG.
    static readonly string[] s_LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>The device language from the process environment, falling back to the UI culture.</summary>
    public static int Detect() =>
        Detect(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture);

    /// <summary>
    /// The language of the first locale variable that is set and not empty; "C" and "POSIX" mean no
    /// particular language. When none is set the given culture decides (desktops without POSIX locales).
    /// </summary>
    public static int Detect(Func<string, string?> environment, CultureInfo? fallbackCulture = null)
    {
        foreach (var name in s_LocaleVariables)
        {
            var value = environment(name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            return FromLocale(value);
        }
        return fallbackCulture is null ? LanguageCodes.Unknown : LanguageCodes.FromIsoCode(fallbackCulture.TwoLetterISOLanguageName);
    }

    /// <summary>
    /// Language of a locale name such as "tr_TR.UTF-8", "tr-TR", "tr@euro" or "en_US".
    /// </summary>
    public static int FromLocale(string locale)
    {
        var name = locale.Trim();
        int cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        cut = name.IndexOfAny(['_', '-']);
        if (cut >= 0) name = name[..cut];
        return LanguageCodes.FromIsoCode(name);
    }

    /// <summary>First start: Turkish on a Turkish device, English everywhere else.</summary>
    public static int FirstStartLanguage(int deviceLanguage) =>
        deviceLanguage == LanguageCodes.Turkish ? LanguageCodes.Turkish : LanguageCodes.English;
}
