using QuietDeck.Engine;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;

namespace QuietDeck.Localization;

/// <summary>
/// Fills texts, pictures, fonts and materials of a screen from phrase keys when enabled and again on
/// every language change, so authored screens never set their texts in code.
/// </summary>
public sealed class Localizator : Component, ILanguageChangeListener
{
    public List<LocalizatorInfo> localizatorInfos = [];

    /// <summary>Asks every enabled localizer to refill its targets (after its entries were edited).</summary>
    public static event Action? RequestLocalizationUpdate;

    readonly Action m_OnRequest;

    public Localizator() => m_OnRequest = UpdateLocalization;

    public static void RaiseRequestLocalizationUpdate() => RequestLocalizationUpdate?.Invoke();

    /// <summary>Adds an entry and fills it at once when the localizer is live.</summary>
    public LocalizatorInfo Add(string key, Component target, LocalizationType type = LocalizationType.Text,
        LocalizedStringFormat format = LocalizedStringFormat.NONE)
    {
        var info = new LocalizatorInfo(key, target, type, format);
        localizatorInfos.Add(info);
        if (IsActiveAndEnabled) Apply(info);
        return info;
    }

    protected override void OnEnable()
    {
        LocalizationManager.LocalizationInfoAsset.AddLanguageChangeListener(this);
        RequestLocalizationUpdate += m_OnRequest;
        UpdateLocalization();
    }

    protected override void OnDisable()
    {
        LocalizationManager.LocalizationInfoAsset.RemoveLanguageChangeListener(this);
        RequestLocalizationUpdate -= m_OnRequest;
    }

    public void OnLanguageChanged()
    {
        if (IsDestroyed) return;
        UpdateLocalization();
    }

    public void UpdateLocalization()
    {
        if (localizatorInfos.Count == 0) return;
        for (int i = 0; i < localizatorInfos.Count; i++) Apply(localizatorInfos[i]);
    }

    static void Apply(LocalizatorInfo info)
    {
        var target = info.localizationTarget;
        if (target == null || target.IsDestroyed) return;

        switch (info.localizationType)
        {
            case LocalizationType.Text:
                if (target is UIText text)
                {
                    // A missing phrase (already logged) keeps whatever the text showed.
                    string? value = LocalizationManager.GetTranslation(info.key, info.stringFormat);
                    if (!string.IsNullOrEmpty(value)) text.Text = value;
                }
                break;

            case LocalizationType.Sprite:
                if (target is SpriteRenderer or UIImage && AssetOf(info.key) is Texture picture)
                {
                    if (target is SpriteRenderer sprite) sprite.Texture = picture;
                    else ((UIImage)target).Texture = picture;
                }
                break;

            case LocalizationType.Font:
                if (target is UIText fontText)
                {
                    // Texts carry no font material of their own, so an info asset gives only its font.
                    switch (AssetOf(info.key))
                    {
                        case FontAsset font: fontText.FontId = font.FontId; break;
                        case RichTextFontInfoAsset fontInfo: fontText.FontId = fontInfo.Font.FontId; break;
                    }
                }
                break;

            case LocalizationType.Material:
                if (target is SpriteRenderer renderer && AssetOf(info.key) is Material material) renderer.Material = material;
                break;

            // Colours are not localized.
        }
    }

    // The raw object, so one of the wrong kind is skipped instead of failing the whole refresh.
    static object? AssetOf(string? key) => LocalizationManager.GetTranslationInfo(key, out _).Asset;

    static Localizator() => World.OnReset(ResetStatics);

    internal static void ResetStatics() => RequestLocalizationUpdate = null;
}
