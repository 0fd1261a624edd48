using System.Globalization;

namespace QuietDeck.Localization;

/// <summary>
/// Languages are numbered as the platform numbers system languages; only these two are supported.
/// </summary>
public static class LanguageCodes
{
    public const int English = 10;
    public const int Turkish = 37;

    /// <summary>A device language the game has no table for.</summary>
    public const int Unknown = -1;

    public static readonly IReadOnlyList<int> Supported = [English, Turkish];

    public static string NameOf(int language) => language switch
    {
        English => "English",
        Turkish => "Turkish",
        _ => language.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>Language code of an ISO 639-1 letter pair ("en", "tr"), or <see cref="Unknown"/>.</summary>
    public static int FromIsoCode(string? iso) => iso?.ToLowerInvariant() switch
    {
        "en" => English,
        "tr" => Turkish,
        _ => Unknown,
    };
}
