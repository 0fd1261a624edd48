namespace QuietDeck.UI;

/// <summary>Signatures of the canvases in use.</summary>
public static class CanvasSignatures
{
    public const string HUD_CANVAS = "HUD_CANVAS";
    public const string MENU_CANVAS = "MENU_CANVAS";
    public const string INVENTORY_CANVAS = "INVENTORY_CANVAS";
}

/// <summary>Signatures of the windows in use. The help window's has a blank, not an underscore.</summary>
public static class WindowSignatures
{
    public const string SETTINGS_WINDOW = "SETTINGS_WINDOW";
    public const string MAIN_MENU_WINDOW = "MAIN_MENU_WINDOW";
    public const string HUD_WINDOW = "HUD_WINDOW";
    public const string HELP_WINDOW = "HELP WINDOW";
    public const string LEVEL_WON_WINDOW = "LEVEL_WON_WINDOW";
    public const string LEVEL_LOST_WINDOW = "LEVEL_LOST_WINDOW";
    public const string CUSTOMIZATION_WINDOW = "CUSTOMIZATION_WINDOW";
    public const string STORE_WINDOW = "STORE_WINDOW";
    public const string PAUSE_WINDOW = "PAUSE_WINDOW";
    public const string ACHIEVEMENT_WINDOW = "ACHIEVEMENT_WINDOW";
    public const string LEVEL_LIST_WINDOW = "LEVEL_LIST_WINDOW";
}

/// <summary>Kind of transition a transition button requests; only NONE changes behaviour.</summary>
public enum ButtonTransitionType
{
    SCENE = 0,
    CANVAS = 1,
    WINDOW = 2,
    COUNT = 3,
    NONE = 4,
}

/// <summary>Bit numbers in the saved "OPENED_WINDOWS" map of screens the player has opened.</summary>
public enum WindowTypes
{
    CUSTOMIZATION = 0,
    ACHIEVEMENT = 1,
    STORE = 2,
    NEXT_PAGE_IN_CUSTOMIZATION = 3,
}

/// <summary>A popup the back action can close (money offers, the skip offer, the rating prompt).</summary>
public interface IUIPopup
{
    bool IsOpen { get; }
    void Show();
    void Close();
}

/// <summary>A canvas with a pause (settings) menu the back key toggles during a level.</summary>
public interface IUISettingsMenuHost
{
    void OpenSettingsMenu();
    void CloseSettingsMenu();
}

public interface IBackButtonListener
{
    void HandleBackButtonClick();
}
