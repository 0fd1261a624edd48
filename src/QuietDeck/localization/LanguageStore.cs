namespace QuietDeck.Localization;

/// <summary>Where the chosen menu language is kept between runs (the progress store under "SELECTED_LANGUAGE").</summary>
public interface ILanguageStore
{
    bool HasSelectedLanguage { get; }

    /// <summary>The stored code; a missing value reads as 0.</summary>
    int SelectedLanguage { get; set; }
}

/// <summary>Keeps the language for this run only; used until the progress store is wired in, and by tests.</summary>
public sealed class MemoryLanguageStore : ILanguageStore
{
    int? m_Value;

    public MemoryLanguageStore(int? initial = null) => m_Value = initial;

    public bool HasSelectedLanguage => m_Value.HasValue;

    public int SelectedLanguage
    {
        get => m_Value ?? 0;
        set => m_Value = value;
    }
}
