/*
 * Passes each language read and write straight to the progress store, holding no state of its own,
 * so one shared instance can serve all callers.
 */
using QuietDeck.Engine.Storage;
using QuietDeck.Localization;

namespace QuietDeck.Core;

/// <summary>The menu language kept under "SELECTED_LANGUAGE" in the progress store.</summary>
public sealed class PlayerPrefsLanguageStore : ILanguageStore
{
    public static readonly PlayerPrefsLanguageStore Shared = new();

    /// <summary>
    /// Looks up Current on each read, so a store swapped in later is the one asked.
    /// </summary>
    public bool HasSelectedLanguage => KeyValueStore.Current.HasKey(PlayerPrefsManager.SELECTED_LANGUAGE_KEY);

    public int SelectedLanguage
    {
        get => PlayerPrefsManager.SelectedLanguageIndex;
        set => PlayerPrefsManager.SetSelectedLanguageIndex(value);
    }
}
