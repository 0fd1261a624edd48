using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;

namespace QuietDeck.Localization;

/// <summary>
/// A language button of the settings screen: selects its language when clicked and shows its name
/// highlighted while that language is the current one.
/// </summary>
public sealed class UILanguageText : Component, ILanguageChangeListener
{
    public static readonly Color SelectedColor = new(0.898f, 0.898f, 0f, 1f);
    public static readonly Color DefaultColor = new(1f, 1f, 1f, 1f);

    int m_Language = LanguageCodes.English;
    UIText? m_LanguageText;

    public int Language { get => m_Language; set => m_Language = value; }

    public UIText? LanguageText { get => m_LanguageText; set => m_LanguageText = value; }

    protected override void Start()
    {
        LocalizationManager.LocalizationInfoAsset.AddLanguageChangeListener(this);
        OnLanguageChanged();
    }

    // Buttons stay registered while they live; a destroyed one must not be redrawn.
    protected override void OnDestroy() => LocalizationManager.LocalizationInfoAsset.RemoveLanguageChangeListener(this);

    public void OnLanguageChanged()
    {
        if (IsDestroyed || m_LanguageText == null) return;
        m_LanguageText.Color = m_Language == LocalizationManager.MenuLanguage ? SelectedColor : DefaultColor;
    }

    /// <summary>Bound to the button: stores the language, which redraws every listener, then clicks.</summary>
    public void OnClick()
    {
        LocalizationManager.MenuLanguage = m_Language;
        Managers.AudioManager?.Play2D(AudioClips.CLICK);
    }
}
