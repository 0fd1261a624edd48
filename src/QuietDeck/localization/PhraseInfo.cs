using System.Globalization;
using QuietDeck.Engine;

namespace QuietDeck.Localization;

/// <summary>One language's side of a phrase: the text and an optional localized object.</summary>
public sealed class TranslationInfo
{
    public static readonly TranslationInfo Empty = new(null);

    public string? translation;
    public string? assetName;
    public string? assetType;
    public object? asset;

    public TranslationInfo(string? translation, object? asset = null)
    {
        this.translation = translation;
        this.asset = asset;
    }

    public string? RawTranslation => translation;
    public object? Asset => asset;
}

/// <summary>A named placeholder of a phrase; written as "{name}" in the translations.</summary>
public sealed class ParameterInfo
{
    public string name;
    public string defaultValue;

    public ParameterInfo(string name, string defaultValue = "")
    {
        this.name = name;
        this.defaultValue = defaultValue;
        Value = defaultValue;
    }

    public string Value { get; set; }

    internal void Reset() => Value = defaultValue;
}

/// <summary>One row of the phrase table.</summary>
public sealed class PhraseInfo
{
    /// <summary>Returned for keys the table lacks: no key, no texts.</summary>
    public static readonly PhraseInfo Empty = new(string.Empty, TranslationInfo.Empty, TranslationInfo.Empty);

    public static readonly IReadOnlyDictionary<int, Func<PhraseInfo, TranslationInfo>> LanguageDict =
        new Dictionary<int, Func<PhraseInfo, TranslationInfo>>
        {
            [LanguageCodes.English] = p => p.english_en_us,
            [LanguageCodes.Turkish] = p => p.turkish_tr_tr,
        };

    public static readonly IReadOnlyDictionary<int, CultureInfo> LanguageCultureInfos =
        new Dictionary<int, CultureInfo>
        {
            [LanguageCodes.English] = CultureInfo.GetCultureInfo("en-US"),
            [LanguageCodes.Turkish] = CultureInfo.GetCultureInfo("tr-TR"),
        };

    public string key;
    public TranslationInfo english_en_us;
    public TranslationInfo turkish_tr_tr;
    public List<ParameterInfo> parameterInfos;

    public PhraseInfo(string key, TranslationInfo english, TranslationInfo turkish, List<ParameterInfo>? parameters = null)
    {
        this.key = key;
        english_en_us = english;
        turkish_tr_tr = turkish;
        parameterInfos = parameters ?? [];
    }

    public PhraseInfo(string key, string english, string turkish, params ParameterInfo[] parameters)
        : this(key, new TranslationInfo(english), new TranslationInfo(turkish), [.. parameters]) { }

    /// <summary>
    /// The record of <paramref name="language"/>; an unsupported language logs and gets the fallback's.
    /// </summary>
    public TranslationInfo GetTranslationInfo(int language, int fallbackLanguage = LanguageCodes.English)
    {
        if (LanguageDict.TryGetValue(language, out var select)) return select(this);
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "Language isn't supported, fallback language will be used --> {0}", LanguageCodes.NameOf(fallbackLanguage)));
        // A fallback that is itself unsupported would leave nothing to show; English always exists.
        return LanguageDict.TryGetValue(fallbackLanguage, out select) ? select(this) : english_en_us;
    }

    /// <summary>Sets the value of the first parameter called <paramref name="parameterName"/>.</summary>
    public void SetParameterValue(string parameterName, string parameterValue)
    {
        foreach (var parameter in parameterInfos)
        {
            if (parameter.name != parameterName) continue;
            parameter.Value = parameterValue;
            return;
        }
    }

    internal void ResetParameters()
    {
        foreach (var parameter in parameterInfos) parameter.Reset();
    }
}
