namespace QuietDeck.Localization;

/// <summary>Case formatting applied to a translated text.</summary>
public enum LocalizedStringFormat
{
    NONE = -1,
    UPPER_CASE = 0,
    LOWER_CASE = 1,
}

/// <summary>What a localized target receives from its phrase.</summary>
public enum LocalizationType
{
    Text = 0,
    Sprite = 10,
    Font = 20,
    Material = 30,
    Color = 40,
}

/// <summary>Anything that redraws its texts when the menu language changes.</summary>
public interface ILanguageChangeListener
{
    void OnLanguageChanged();

    /// <summary>Whether the listener's object still exists; a registered one that is gone is skipped.</summary>
    bool Exists => true;
}
