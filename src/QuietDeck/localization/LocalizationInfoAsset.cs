using System.Globalization;
using System.Text;
using QuietDeck.Engine;

namespace QuietDeck.Localization;

/// <summary>
/// The phrase table: every player-facing text by key, one translation per supported language,
/// plus the menu language and the listeners that redraw when it changes.
/// </summary>
public sealed partial class LocalizationInfoAsset
{
    public const string SelectedLanguageKey = "SELECTED_LANGUAGE";
    public const string NewKey = "new_key";

    public string localizationScriptPath = string.Empty;
    public int fallbackLanguage = LanguageCodes.English;
    public List<PhraseInfo> phraseInfos = [];

    readonly Dictionary<string, PhraseInfo> phraseInfoDict = new(StringComparer.Ordinal);
    internal readonly StringBuilder stringBuilder = new(256);
    readonly List<ILanguageChangeListener> m_Listeners = [];

    /// <summary>Forwarded by the manager to its own <c>LanguageSet</c> event.</summary>
    public Action<int>? LanguageSet;

    public LocalizationInfoAsset() { }

    public LocalizationInfoAsset(IEnumerable<PhraseInfo> phrases, int fallbackLanguage = LanguageCodes.English)
    {
        phraseInfos = [.. phrases];
        this.fallbackLanguage = fallbackLanguage;
    }

    public ILanguageStore LanguageStore { get; set; } = new MemoryLanguageStore();

    public int FallbackLanguage => fallbackLanguage;

    public IReadOnlyDictionary<string, PhraseInfo> PhraseInfoDict
    {
        get
        {
            if (phraseInfoDict.Count == 0) BuildDictionary();
            return phraseInfoDict;
        }
    }

    public IEnumerable<string> PhraseInfoDictKeys => PhraseInfoDict.Keys;

    /// <summary>Listeners in registration order; each at most once.</summary>
    public IReadOnlyCollection<ILanguageChangeListener> LanguageChangeListeners => m_Listeners;

    public void AddLanguageChangeListener(ILanguageChangeListener listener)
    {
        if (!m_Listeners.Contains(listener)) m_Listeners.Add(listener);
    }

    public void RemoveLanguageChangeListener(ILanguageChangeListener listener) => m_Listeners.Remove(listener);

    /// <summary>The stored language when supported, otherwise the fallback. Setting it stores and redraws.</summary>
    public int MenuLanguage
    {
        get
        {
            int stored = LanguageStore.SelectedLanguage;
            return IsLanguageSupported(stored) ? stored : fallbackLanguage;
        }
        set
        {
            LanguageStore.SelectedLanguage = value;
            UpdateAllLocalizationsListeners();
            LanguageSet?.Invoke(MenuLanguage);
        }
    }

    public static bool IsLanguageSupported(int language) => PhraseInfo.LanguageDict.ContainsKey(language);

    public void UpdateAllLocalizationsListeners()
    {
        // A listener may unregister (or register another) while redrawing.
        foreach (var listener in m_Listeners.ToArray())
            if (listener.Exists) listener.OnLanguageChanged();
    }

    public CultureInfo GetCurrentCultureInfo() =>
        PhraseInfo.LanguageCultureInfos.TryGetValue(MenuLanguage, out var culture) ? culture : CultureInfo.InvariantCulture;

    /// <summary>
    /// The phrase of <paramref name="key"/> and its record for the current language; a missing or empty
    /// key logs and yields the empty phrase and empty record.
    /// </summary>
    public TranslationInfo GetTranslationInfo(string? key, out PhraseInfo phraseInfo)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Error("Key cannot be null!");
            phraseInfo = PhraseInfo.Empty;
            return TranslationInfo.Empty;
        }
        if (!PhraseInfoDict.TryGetValue(key, out var found))
        {
            Log.Error("There is no such key! --> " + key);
            phraseInfo = PhraseInfo.Empty;
            return TranslationInfo.Empty;
        }
        phraseInfo = found;
        return found.GetTranslationInfo(MenuLanguage, fallbackLanguage);
    }

    void BuildDictionary()
    {
        foreach (var phrase in phraseInfos)
        {
            if (!phraseInfoDict.TryAdd(phrase.key, phrase))
            {
                phraseInfoDict.Clear();
                throw new InvalidOperationException("Duplicate phrase key: " + phrase.key);
            }
        }
    }

    /// <summary>Drops the lookup dictionary so that it is rebuilt from <see cref="phraseInfos"/>.</summary>
    void InvalidateDictionary() => phraseInfoDict.Clear();

    // Editor aids.

    /// <summary>Adds an empty phrase keyed "new_key", or "new_key_1", "new_key_2", ... when taken.</summary>
    public PhraseInfo AddPhraseInfo()
    {
        string key = NewKey;
        int retry = 0;
        while (phraseInfos.Any(p => p.key == key))
        {
            retry++;
            key = string.Format(CultureInfo.InvariantCulture, "new_key_{0}", retry);
        }
        var phrase = new PhraseInfo(key, new TranslationInfo(string.Empty), new TranslationInfo(string.Empty));
        phraseInfos.Add(phrase);
        InvalidateDictionary();
        return phrase;
    }

    public bool RemovePhraseInfo(string key)
    {
        int removed = phraseInfos.RemoveAll(p => p.key == key);
        InvalidateDictionary();
        return removed > 0;
    }

    /// <summary>A key is valid when it is not empty and no other phrase uses it.</summary>
    public bool CheckIfKeyIsValid(string? key) =>
        !string.IsNullOrEmpty(key) && phraseInfos.Count(p => p.key == key) <= 1;

    public void SortKeys()
    {
        phraseInfos.Sort((a, b) => StringComparer.OrdinalIgnoreCase.Compare(a.key, b.key));
        InvalidateDictionary();
    }

    public void RefreshAssetDescriptions()
    {
        foreach (var phrase in phraseInfos)
            foreach (var translation in new[] { phrase.english_en_us, phrase.turkish_tr_tr })
            {
                translation.assetName = translation.asset?.ToString();
                translation.assetType = translation.asset?.GetType().Name;
            }
    }
}
