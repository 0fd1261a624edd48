using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Localization;

/// <summary>One entry of a localizer: which phrase goes into which component, and as what.</summary>
public sealed class LocalizatorInfo
{
    public string? key;
    public Component? localizationTarget;
    public LocalizationType localizationType = LocalizationType.Text;
    // Unchanged unless an entry asks for casing.
    public LocalizedStringFormat stringFormat = LocalizedStringFormat.NONE;

    public LocalizatorInfo() { }

    public LocalizatorInfo(string key, Component target, LocalizationType type = LocalizationType.Text,
        LocalizedStringFormat format = LocalizedStringFormat.NONE)
    {
        this.key = key;
        localizationTarget = target;
        localizationType = type;
        stringFormat = format;
    }
}

/// <summary>
/// A font of the text renderer, as a phrase can carry it per language. Our one family covers both
/// languages, so the entries usually name the same font id in each.
/// </summary>
public sealed class FontAsset(int fontId, string name = "")
{
    /// <summary>Index in the backend's font table (0 regular, 1 bold).</summary>
    public int FontId { get; } = fontId;
    public string Name { get; } = name;

    public override string ToString() => Name.Length > 0 ? Name : $"font {FontId}";
}

/// <summary>A font together with the material it is drawn with, switched by one phrase.</summary>
public sealed class RichTextFontInfoAsset(FontAsset font, Material? material = null)
{
    public FontAsset Font { get; } = font;
    public Material? Material { get; } = material;
}
