namespace QuietDeck.Customization;

/// <summary>A window with a preview character that dresses from the saved selection.</summary>
public interface ICustomizationPreview
{
    /// <summary>The seven selected numbers: hat … back, then the colour.</summary>
    void InitializeCustomizationWindowCharacter(int[] ids);
}
