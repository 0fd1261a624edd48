using System.Globalization;
using System.Text;

namespace QuietDeck.Localization;

/// <summary>
/// Answers translations for the current menu language. The table is loaded on first use and kept
/// for the whole run.
/// </summary>
public static class LocalizationManager
{
    static LocalizationInfoAsset? s_Asset;
    static ILanguageStore s_Store = new MemoryLanguageStore();

    /// <summary>Raised after every language change with the new current language.</summary>
    public static event Action<int>? LanguageSet;

    /// <summary>Where the chosen language is kept; start-up points this at the progress store.</summary>
    public static ILanguageStore LanguageStore
    {
        get => s_Store;
        set
        {
            s_Store = value;
            if (s_Asset is not null) s_Asset.LanguageStore = value;
        }
    }

    /// <summary>Where the table is read from on first use: the shipped file, or a source a test or tool supplies.</summary>
    public static IPhraseTableSource AssetSource { get; set; } = ShippedPhraseTable.Instance;

    public static LocalizationInfoAsset LocalizationInfoAsset
    {
        get
        {
            if (s_Asset is null) Use(AssetSource.Load());
            return s_Asset!;
        }
    }

    /// <summary>Makes <paramref name="asset"/> the table of the run; parameter values start from their defaults.</summary>
    public static void Use(LocalizationInfoAsset asset)
    {
        foreach (var phrase in asset.phraseInfos) phrase.ResetParameters();
        asset.LanguageStore = s_Store;
        asset.LanguageSet = PublishLanguageSet;
        s_Asset = asset;
    }

    static LocalizationManager() => QuietDeck.Engine.Scenes.World.OnReset(Reset);

    /// <summary>Forgets the table, the store and the subscribers (between test runs).</summary>
    public static void Reset()
    {
        s_Asset = null;
        s_Store = new MemoryLanguageStore();
        AssetSource = ShippedPhraseTable.Instance;
        LanguageSet = null;
    }

    /// <summary>The one place a language change leaves this class; nothing in the game listens yet.</summary>
    static void PublishLanguageSet(int language) => LanguageSet?.Invoke(language);

    public static int MenuLanguage
    {
        get => LocalizationInfoAsset.MenuLanguage;
        set => LocalizationInfoAsset.MenuLanguage = value;
    }

    /// <summary>First start only: Turkish on a Turkish device, otherwise English. A stored choice is kept.</summary>
    public static void PickFirstLanguage(int deviceLanguage)
    {
        if (s_Store.HasSelectedLanguage) return;
        MenuLanguage = DeviceLanguage.FirstStartLanguage(deviceLanguage);
    }

    public static TranslationInfo GetTranslationInfo(string? localizationKey, out PhraseInfo phraseInfo) =>
        LocalizationInfoAsset.GetTranslationInfo(localizationKey, out phraseInfo);

    /// <summary>The text with every named parameter's "{name}" replaced by its value; null when absent.</summary>
    public static string? GetTranslation(PhraseInfo phraseInfo, TranslationInfo translationInfo)
    {
        string? raw = translationInfo.RawTranslation;
        if (raw is null || phraseInfo.parameterInfos.Count == 0) return raw;

        StringBuilder sb = s_Asset?.stringBuilder ?? new StringBuilder();
        sb.Clear().Append(raw);
        foreach (var parameter in phraseInfo.parameterInfos)
        {
            if (string.IsNullOrEmpty(parameter.name)) continue;
            sb.Replace("{" + parameter.name + "}", parameter.Value);
        }
        string result = sb.ToString();
        sb.Clear();
        return result;
    }

    public static string? GetTranslation(string? localizationKey)
    {
        var translation = GetTranslationInfo(localizationKey, out var phrase);
        return GetTranslation(phrase, translation);
    }

    public static string? GetTranslation(string? localizationKey, LocalizedStringFormat format) =>
        GetTranslation(localizationKey) is { } text ? GetFormattedString(text, format) : null;

    /// <summary>Looks the phrase up, lets <paramref name="parameterSetter"/> fill parameter values, then substitutes.</summary>
    public static string? GetTranslation(string? localizationKey, Action<PhraseInfo, TranslationInfo> parameterSetter)
    {
        var translation = GetTranslationInfo(localizationKey, out var phrase);
        parameterSetter(phrase, translation);
        return GetTranslation(phrase, translation);
    }

    /// <summary>Case formatting with the rules of the current language.</summary>
    public static string GetFormattedString(string unformattedString, LocalizedStringFormat format) =>
        TextCase.Apply(unformattedString, format, LocalizationInfoAsset.GetCurrentCultureInfo());

    /// <summary>The localized object of the current language, or default; another kind throws InvalidCastException.</summary>
    public static T? GetAsset<T>(string? key) where T : class =>
        CastAsset<T>(GetTranslationInfo(key, out _).Asset);

    public static T? GetAsset<T>(string? key, int language) where T : class
    {
        GetTranslationInfo(key, out var phrase);
        if (ReferenceEquals(phrase, PhraseInfo.Empty)) return null;
        return CastAsset<T>(phrase.GetTranslationInfo(language, LocalizationInfoAsset.FallbackLanguage).Asset);
    }

    static T? CastAsset<T>(object? asset) where T : class => asset is null ? null : (T)asset;
}

/// <summary>Upper and lower casing by the rules of a language.</summary>
public static class TextCase
{
    public static string Apply(string text, LocalizedStringFormat format, CultureInfo culture) => format switch
    {
        LocalizedStringFormat.UPPER_CASE => ToUpper(text, culture),
        LocalizedStringFormat.LOWER_CASE => ToLower(text, culture),
        _ => text,
    };

    // The culture's own rules: Turkish maps i to İ and ı to I, English maps both i and ı to I.
    public static string ToUpper(string text, CultureInfo culture) => culture.TextInfo.ToUpper(text);

    public static string ToLower(string text, CultureInfo culture) => culture.TextInfo.ToLower(text);
}

/// <summary>The same lookups, written on the key.</summary>
public static class LocalizationManagerExtensions
{
    public static string? GetTranslation(this string key) => LocalizationManager.GetTranslation(key);

    public static string? GetTranslation(this string key, Action<PhraseInfo, TranslationInfo> parameterSetter) =>
        LocalizationManager.GetTranslation(key, parameterSetter);

    public static T? GetAsset<T>(this string key) where T : class => LocalizationManager.GetAsset<T>(key);

    public static T? GetAsset<T>(this string key, int language) where T : class => LocalizationManager.GetAsset<T>(key, language);
}

/// <summary>Supplies the phrase table.</summary>
public interface IPhraseTableSource
{
    LocalizationInfoAsset Load();
}

/// <summary>The phrase table shipped with the game.</summary>
public sealed class ShippedPhraseTable : IPhraseTableSource
{
    public static readonly ShippedPhraseTable Instance = new();

    ShippedPhraseTable() { }

    public LocalizationInfoAsset Load() => LocalizationInfoAsset.LoadDefault();
}
