using QuietDeck.Engine.Input;
using QuietDeck.Localization;

namespace QuietDeck.Core;

/// <summary>
/// How a hint names the control of an action for the device used last: the bound key on the keyboard,
/// the button on a gamepad, nothing with touch or mouse (the on-screen control itself is the hint).
/// Names made of words are in the current language.
/// </summary>
public static class ControlPrompts
{
    public static string For(GameAction action, InputDevice device, KeyBindings keys) => device switch
    {
        InputDevice.Keyboard => KeyBindings.KeyName(keys.Get(action, 0)),
        InputDevice.Gamepad => GamepadName(action),
        _ => "",
    };

    /// <summary>The prompt for the device the player used last, from the input manager.</summary>
    public static string For(GameAction action) =>
        Managers.InputManager is { } input ? For(action, input.LastDevice, input.Bindings) : "";

    static string GamepadName(GameAction action) => action switch
    {
        GameAction.Use => "A",
        GameAction.Back => "B",
        GameAction.MoveUp or GameAction.MoveDown or GameAction.MoveLeft or GameAction.MoveRight =>
            LocalizationManager.GetTranslation(LocalizationKey.UI_PAD_LEFT_STICK) ?? "",
        _ => "",
    };
}
