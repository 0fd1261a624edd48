/*
 * Checks how taps, holds, keys, gamepad and joystick input become published commands and one
 * movement vector. Each test starts its own GameHarness, feeds it input through the fake backend
 * or through events, and then advances frames, because most input takes effect while a frame runs.
 * Command results are read by counting publications with Count, and movement results are read from
 * the InputManager. Managers, TimeScale and Player.IsInVent are static, so a test reads them only
 * after its harness has been created.
 */
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Tests.core;

[Collection(GameCollection.Name)]
public sealed class CommandAndInputTests
{
    /// <summary>
    /// The two constants share a C# name but hold different strings: the first names the button
    /// event, and the second is the command carried as its payload and then published to listeners.
    /// </summary>
    const string Interaction = InputButtonEvents.INTERACTION_COMMAND;
    const string InteractionConcrete = InputEvents.INTERACTION_COMMAND;

    /// <summary>
    /// The listener is registered only while act runs, so publications before or after it are not
    /// counted. It is kept in a local because removal needs the same delegate that was added.
    /// </summary>
    static int Count(string eventName, Action act)
    {
        int count = 0;
        Action listener = () => count++;
        EventManager.AddListener(eventName, listener);
        act();
        EventManager.RemoveListener(eventName, listener);
        return count;
    }

    /// <summary>
    /// Goes through the button event rather than calling CommandManager directly, so the manager's
    /// own subscription is tested as well.
    /// </summary>
    static void Press(ButtonTriggerType trigger) =>
        EventManager.NotifyInputEvent(Interaction, InteractionConcrete, trigger);

    [Fact]
    public void A_tap_publishes_the_concrete_command_once_and_holds_nothing()
    {
        using var game = new GameHarness();
        game.RunStartup();

        // The press and the frames sit inside one counted action, so the tap counts whether it is
        // published at once or on a later frame, and a wrong repeat would raise the count above 1.
        Assert.Equal(1, Count(InteractionConcrete, () => { Press(ButtonTriggerType.CLICK); game.Frames(3); }));
        Assert.False(Managers.CommandManager!.IsHeld(InteractionConcrete));
    }

    [Fact]
    public void A_held_button_repeats_once_per_frame_only_while_playing()
    {
        using var game = new GameHarness();
        // The command manager has to be ready before the press below, yet start-up must not be
        // finished, or the silent phase could not be observed.
        Assert.True(game.RunUntil(() => Managers.CommandManager!.IsReady()));

        // Start-up still running: held buttons publish nothing.
        Press(ButtonTriggerType.DOWN);
        Assert.False(Managers.IsInit);
        Assert.Equal(0, Count(InteractionConcrete, () => game.Frames(2)));

        game.RunStartup();
        // No new press is sent: the DOWN from before start-up ended is still held, so three frames
        // give three publications.
        Assert.Equal(3, Count(InteractionConcrete, () => game.Frames(3)));

        // In the menu the clock decides whether play is paused.
        QuietDeck.Engine.Time.TimeScale = 0f;
        Assert.Equal(0, Count(InteractionConcrete, () => game.Frames(3)));

        // A zero time scale only silences the held command and does not release it, so restoring
        // the clock resumes one publication per frame without another DOWN.
        QuietDeck.Engine.Time.TimeScale = 1f;
        Assert.Equal(2, Count(InteractionConcrete, () => game.Frames(2)));

        Press(ButtonTriggerType.UP);
        Assert.Equal(0, Count(InteractionConcrete, () => game.Frames(2)));
    }

    [Fact]
    public void Unknown_commands_are_held_too_and_reset_releases_everything()
    {
        using var game = new GameHarness();
        game.RunStartup();
        var commands = Managers.CommandManager!;

        commands.TriggerInput("CUSTOM_CONCRETE", ButtonTriggerType.DOWN);
        commands.TriggerInput(InteractionConcrete, ButtonTriggerType.DOWN);
        // A COUNT trigger is sent right after DOWN to show that it is tolerated. The custom
        // command still repeats once per frame, twice in two frames.
        commands.TriggerInput(InteractionConcrete, ButtonTriggerType.COUNT);
        Assert.Equal(2, Count("CUSTOM_CONCRETE", () => game.Frames(2)));

        commands.ResetStatus();

        Assert.Equal(0, Count("CUSTOM_CONCRETE", () => game.Frames(2)));
        Assert.False(commands.IsHeld(InteractionConcrete));
        Assert.Throws<NotImplementedException>(() => commands.GetData());
    }

    [Theory]
    [InlineData(Key.Escape, 1)]
    [InlineData(Key.Q, 0)] // a back key among the development aids only
    [InlineData(Key.B, 0)]
    public void Escape_is_the_back_key(Key key, int expected)
    {
        using var game = new GameHarness();
        game.Frames(1);
        // The tap is set up outside Count, yet its event is counted, because the backend's key
        // state is only acted on when the next frames run.
        game.Backend.TapKey(key);

        Assert.Equal(expected, Count(UIEvents.ON_BACK_BUTTON_CLICKED, () => game.Frames(2)));
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.E)]
    public void Interaction_keys_tap_the_interaction_button(Key key)
    {
        using var game = new GameHarness();
        game.RunStartup();
        game.Backend.PressKey(key);

        // Held down for several frames: still one tap.
        Assert.Equal(1, Count(InteractionConcrete, () => game.Frames(3)));

        // A greyed-out button takes no press from the keys either, and is told so it can say why.
        var greyed = new GreyedButton();
        Managers.InputManager!.RegisterInteractionButton(greyed);
        game.Backend.ReleaseKey(key);
        // A frame has to pass with the key up so that the next PressKey is a new press. Without it
        // the key would still look held, and no refusal would be recorded.
        game.Frames(1);
        game.Backend.PressKey(key);
        Assert.Equal(0, Count(InteractionConcrete, () => game.Frames(1)));
        Assert.Equal(1, greyed.Refused);
    }

    /// <summary>
    /// Reports itself as unavailable throughout and counts how often it is told that a press was
    /// refused.
    /// </summary>
    sealed class GreyedButton : IInteractionButton
    {
        public int Refused;
        public bool IsAvailable => false;
        public void OnRefused() => Refused++;
    }

    [Fact]
    public void Gamepad_south_button_taps_the_interaction_button()
    {
        using var game = new GameHarness();
        game.RunStartup();
        game.Backend.Next.SetButton(GamepadButton.South, true, true);

        // The button stays set in the backend over two frames, but only one command results, so it
        // acts as a tap and not as a repeating hold.
        Assert.Equal(1, Count(InteractionConcrete, () => game.Frames(2)));
    }

    sealed class FakeJoystick : Component, IJoystickControl
    {
        public Vector2 Input { get; set; }
        public bool SnapX { get; set; }
        public bool SnapY { get; set; }
        /// <summary>
        /// Hides the inherited member of the same name, so the flag the input code switches through
        /// the interface is the one the tests read.
        /// </summary>
        public new bool Enabled { get; set; } = true;
    }

    [Fact]
    public void Keys_stick_and_joystick_feed_one_movement_input()
    {
        using var game = new GameHarness();
        game.Frames(1);
        var input = Managers.InputManager!;

        game.Backend.PressKey(Key.D);
        game.Backend.PressKey(Key.Up);
        game.Frames(1);
        var diagonal = input.MovementInput;
        // Right and up together would give (1, 1) with length 1.41, so a length of 1 shows that
        // diagonal key movement is normalised to about (0.71, 0.71).
        Assert.Equal(1f, diagonal.Length(), 3);
        Assert.True(diagonal.X > 0 && diagonal.Y > 0);

        game.Backend.ReleaseKey(Key.D);
        game.Backend.ReleaseKey(Key.Up);
        game.Backend.Next.LeftStick = new Vector2(-0.5f, 0f);
        game.Frames(1);
        // The half-deflected stick keeps its length of 0.5, so analogue input is not stretched to
        // full speed.
        Assert.Equal(new Vector2(-0.5f, 0f), input.MovementInput);

        game.Backend.Next.LeftStick = Vector2.Zero;
        game.Frames(1);
        var stick = new SceneObject("Joystick").AddComponent<FakeJoystick>();
        input.SetJoystick(stick);
        stick.Input = new Vector2(0.3f, -0.4f);
        stick.SnapY = true;
        // No frame runs between setting the joystick and reading the result, so its value is read
        // live. Snapping Y turns -0.4 into -1 and keeps the sign, while X stays at 0.3 because
        // SnapX is off.
        Assert.Equal(new Vector2(0.3f, -1f), input.MovementInput);
    }

    [Fact]
    public void Disabling_the_joystick_stops_movement_and_hides_its_images()
    {
        using var game = new GameHarness();
        game.Frames(1);
        var input = Managers.InputManager!;
        var stick = new SceneObject("Joystick").AddComponent<FakeJoystick>();
        var image0 = new SceneObject("Outline");
        var image1 = new SceneObject("Handle");
        input.m_JoystickRelatedImages.AddRange([image0, image1]);
        input.SetJoystick(stick);
        stick.Input = Vector2.UnitX;

        input.DisableJoystick();

        // The stick's own Input is still (1, 0), so the zero comes from the disabled state. That
        // is also why enabling it again restores the movement without new input.
        Assert.Equal(Vector2.Zero, input.MovementInput);
        Assert.False(stick.Enabled);
        Assert.False(image0.ActiveSelf || image1.ActiveSelf);

        input.EnableJoystick();
        Assert.Equal(Vector2.UnitX, input.MovementInput);
        Assert.True(stick.Enabled && image0.ActiveSelf && image1.ActiveSelf);
    }

    [Fact]
    public void Inside_a_vent_the_joystick_is_disabled_when_its_second_image_is_hidden()
    {
        using var game = new GameHarness();
        game.Frames(1);
        var input = Managers.InputManager!;
        var stick = new SceneObject("Joystick").AddComponent<FakeJoystick>();
        var image0 = new SceneObject("Outline");
        var image1 = new SceneObject("Handle");
        input.m_JoystickRelatedImages.AddRange([image0, image1]);
        input.SetJoystick(stick);

        // Hiding the second image alone must not disable the joystick. Only when the player is in
        // a vent as well does the next frame do so, although the first image is still shown.
        image1.SetActive(false);
        game.Frames(1);
        Assert.True(input.IsJoystickEnabled);

        QuietDeck.Characters.Player.IsInVent = true;
        game.Frames(1);
        Assert.False(input.IsJoystickEnabled);
        Assert.False(stick.Enabled);
    }
}
