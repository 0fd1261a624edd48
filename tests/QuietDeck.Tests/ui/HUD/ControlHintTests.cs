/*
 * Checks the small captions that name the key or gamepad control for each HUD action. Each test
 * boots the HUD, feeds input from one device through the harness backend and reads the hint found
 * under a button or in the window. Caps must follow the device used last, a new binding and the
 * menu language, and be empty for a pointer.
 */
using QuietDeck.Core;
using QuietDeck.Engine.Input;
using QuietDeck.Localization;
using QuietDeck.UI;

namespace QuietDeck.Tests.UI.HUD;

[Collection(GameCollection.Name)]
public sealed class ControlHintTests
{
    /// <summary>
    /// Single throws when no hint or more than one matches, so the lookup also proves that the
    /// control carries exactly one hint for the action.
    /// </summary>
    static UIControlHint HintOf(QuietDeck.Engine.Scenes.Component control, GameAction action)
    {
        var hints = new List<UIControlHint>();
        control.SceneObject.GetComponentsInChildren(hints, includeInactive: true);
        return hints.Single(h => h.Actions.Contains(action));
    }

    /// <summary>
    /// Searched for in the whole window and recognised by its four actions, one per direction.
    /// Inactive objects are included because the hint is off outside a vent.
    /// </summary>
    static UIControlHint VentHint(UIHUD hud)
    {
        var hints = new List<UIControlHint>();
        hud.Window.SceneObject.GetComponentsInChildren(hints, includeInactive: true);
        return hints.Single(h => h.Actions.Count == 4);
    }

    /// <summary>
    /// Makes one press and release on the named device, with a frame for each so that both are
    /// seen. The releases run for every device and change nothing where that input was not down.
    /// </summary>
    static void Use(HUDFixture f, string device)
    {
        var b = f.Game.Backend;
        switch (device)
        {
            case "keyboard": b.TapKey(Key.W); break;
            case "gamepad": b.Next.SetButton(GamepadButton.North, true, true); break;
            case "pointer": b.PointerDown(270, 300); break;
        }
        f.Game.Frames(1);
        b.Next.SetButton(GamepadButton.North, false, false);
        b.PointerUp();
        f.Game.Frames(1);
    }

    /// <summary>(the device used last, the use button's cap, the pause button's cap, the vent arrows' cap)</summary>
    [Theory]
    [InlineData("keyboard", "Space", "Esc", "W A S D")]
    [InlineData("gamepad", "A", "B", "Left stick")]
    [InlineData("pointer", "", "", "")]
    public void The_hints_name_the_controls_of_the_device_used_last(string device, string use, string back, string vent)
    {
        using var f = new HUDFixture();
        // seen from another device first, so the change itself redraws the caps
        Use(f, device == "gamepad" ? "pointer" : "gamepad");
        Use(f, device);
        var ventHint = VentHint(f.Hud);
        ventHint.SceneObject.SetActive(true);   // as on entering a vent
        f.Game.Frames(1);

        Assert.Equal(use, HintOf(f.Hud.InteractionButton, GameAction.Use).Text);
        Assert.Equal(back, HintOf(f.Hud.PauseButton, GameAction.Back).Text);
        Assert.Equal(vent, ventHint.Text);
    }

    [Fact]
    public void A_hint_follows_a_new_binding_and_the_language()
    {
        using var f = new HUDFixture();
        Use(f, "keyboard");
        var use = HintOf(f.Hud.InteractionButton, GameAction.Use);
        Assert.Equal("Space", use.Text);

        LocalizationManager.MenuLanguage = LanguageCodes.Turkish;
        Assert.Equal("Boşluk", use.Text);

        // Slot 0 held Space, so binding J there replaces the shown cap. If the binding is refused,
        // the reason becomes the failure message.
        Assert.True(Managers.InputManager!.Bindings.TryBind(GameAction.Use, 0, Key.J, out var refusal), refusal?.Text);
        Assert.Equal("J", use.Text);
        Assert.False(VentHint(f.Hud).SceneObject.ActiveSelf);   // only inside a vent
    }
}
