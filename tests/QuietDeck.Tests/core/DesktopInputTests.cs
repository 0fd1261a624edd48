/*
 * Covers keyboard-centred play: development keys, rebinding, saved settings, pausing on lost
 * focus, tracking of the last device used and the control hints. Tests that need a player or a
 * mission use LevelGame, and the others use a bare GameHarness. Input is set on the fake backend
 * and takes effect in the frames that follow, after which the tests read managers, bindings or
 * recorded events. Where settings are loaded, the key-value store must be in place before Boot.
 */
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Storage;
using QuietDeck.Level;
using QuietDeck.Tests.Level;
using QuietDeck.UI;

namespace QuietDeck.Tests.core;

[Collection(GameCollection.Name)]
public sealed class DesktopInputTests
{
    /// <summary>What each development key changes: the player's life, the targets' lives, the chips, a use, a back.</summary>
    [Theory]
    [InlineData(Key.F, false)]
    [InlineData(Key.V, false)]
    [InlineData(Key.V, true)]
    [InlineData(Key.K, false)]
    [InlineData(Key.B, false)]
    [InlineData(Key.Q, false)]
    [InlineData(Key.F, true)]
    [InlineData(Key.K, true)]
    [InlineData(Key.B, true)]
    [InlineData(Key.Q, true)]
    public void Development_keys_act_only_with_the_switch(Key key, bool dev)
    {
        using var g = new LevelGame(h => DevMode.Enabled = dev);
        g.Play(MissionManager.StartWaveIndex);
        // The baselines are taken after the level has started, so that only what the key does is
        // seen as a change.
        int money = Managers.EconomyManager!.CurrentMoney, uses = 0, backs = 0;
        EventManager.AddListener(InputEvents.INTERACTION_COMMAND, () => uses++);
        EventManager.AddListener(UIEvents.ON_BACK_BUTTON_CLICKED, () => backs++);

        g.Harness.Backend.TapKey(key);
        g.Harness.Frames(3);

        var changed = new List<string>();
        if (!g.Player.IsAlive) changed.Add("life");
        var targets = Managers.SpawnManager!.m_CurrentGameMode!.Enemies;
        // A killed target may have left the list or may still be in it marked as dead, so both an
        // empty list and a dead entry count as a change.
        if (targets.Count == 0 || targets.Any(t => !t.IsAlive)) changed.Add("targets");
        if (Managers.EconomyManager!.CurrentMoney != money) changed.Add("chips");
        if (uses > 0) changed.Add("use");
        if (backs > 0) changed.Add("back");
        // With the switch off nothing may change. With it on, the list must hold exactly one
        // effect: K gives only "chips", for example, so a side effect such as an extra use would
        // fail the test. Q reaches the default arm, "back".
        string? expected = !dev ? null : key switch { Key.F => "life", Key.V => "targets", Key.K => "chips", Key.B => "use", _ => "back" };
        Assert.Equal(expected == null ? [] : [expected], changed);
    }

    [Fact]
    public void A_rebound_key_moves_the_player_and_the_old_one_does_not()
    {
        using var g = new LevelGame();
        g.Play(MissionManager.StartWaveIndex);
        var keys = Managers.InputManager!.Bindings;
        // Slot 0 is overwritten, not added to, which is why D stops moving the player. The message
        // is passed to the assertion so that a refusal explains itself.
        Assert.True(keys.TryBind(GameAction.MoveRight, 0, Key.L, out var message), message?.Text);

        float x0 = g.Player.Transform.Position.X;
        g.Harness.Backend.PressKey(Key.D);
        g.Harness.Frames(30);
        g.Harness.Backend.ReleaseKey(Key.D);
        g.Harness.Frames(5);
        float x1 = g.Player.Transform.Position.X;
        // D was held for 30 frames, as long as L is below, so an unchanged position shows that the
        // old key is dead and not that it had too little time.
        Assert.Equal(x0, x1, 3);

        g.Harness.Backend.PressKey(Key.L);
        g.Harness.Frames(30);
        Assert.True(g.Player.Transform.Position.X > x1 + 0.5f, $"L did not move the player right: {x1} -> {g.Player.Transform.Position.X}");
    }

    [Fact]
    public void A_clashing_binding_is_refused_and_changes_nothing()
    {
        using var h = new GameHarness();
        h.RunStartup();
        var keys = Managers.InputManager!.Bindings;

        Assert.False(keys.TryBind(GameAction.MoveUp, 0, Key.D, out var message));
        Assert.Equal("D is already used for move right.", message?.Text);
        Assert.Equal(Key.W, keys.Get(GameAction.MoveUp, 0));
        // the other slot of the same action counts too
        Assert.False(keys.TryBind(GameAction.MoveUp, 1, Key.W, out _));
        Assert.False(keys.TryBind(GameAction.Use, 0, Key.None, out message));
        Assert.Equal("Use needs a key.", message?.Text);
        // A refused binding must not reach storage either, otherwise the clash would come back at
        // the next start.
        Assert.False(h.Store.HasKey(PlayerPrefsManager.KEY_BINDING_KEY_PREFIX + GameAction.MoveUp));

        DevMode.Enabled = true;
        // K is reserved only while the development switch is on: the same call for the same slot
        // succeeds once it is off.
        Assert.False(keys.TryBind(GameAction.Use, 1, Key.K, out message));
        Assert.Contains("development key", message?.Text);
        DevMode.Enabled = false;
        Assert.True(keys.TryBind(GameAction.Use, 1, Key.K, out _));
    }

    [Fact]
    public void Volumes_bindings_and_switches_survive_a_restart()
    {
        // A fresh name for each run keeps settings left by another run from influencing the
        // result.
        string file = Path.Combine(Path.GetTempPath(), $"quietdeck-settings-{Guid.NewGuid():N}.db");
        try
        {
            using (var first = new GameHarness(boot: false))
            using (var store = SqliteKeyValueStore.Open(file))
            {
                // The harness is created without booting so that the file-backed store is current
                // before Boot and start-up read or write any setting.
                KeyValueStore.Current = store;
                first.Boot();
                first.RunStartup();
                PlayerPrefsManager.SetVolumes(0.3f, 0.6f);
                Assert.True(Managers.InputManager!.Bindings.TryBind(GameAction.Use, 0, Key.J, out _));
                Assert.True(Managers.InputManager!.Bindings.TryBind(GameAction.Back, 1, Key.P, out _));
                EventManager.NotifyEvent(SettingsEvents.ON_STICK_SHOWN_CHANGED, false);
                first.Backend.TapKey(Key.F11);
                // The key tap is handled during these frames, so the fullscreen preference can
                // only be checked after them.
                first.Frames(2);
                Assert.True(PlayerPrefsManager.Fullscreen);
            }

            // The first harness and its store have been disposed by now, so the values below can
            // only come from the file.
            using var second = new GameHarness(boot: false);
            using var reopened = SqliteKeyValueStore.Open(file);
            KeyValueStore.Current = reopened;
            bool? fullscreen = null;
            // Registered before Boot so that the stored fullscreen state is heard when it is
            // announced during start-up. The variable stays null if no announcement comes, which
            // also fails the assertion.
            EventManager.AddListener<bool>(SettingsEvents.ON_FULLSCREEN_CHANGED, on => fullscreen = on);
            second.Boot();
            second.RunStartup();
            var input = Managers.InputManager!;
            Assert.Equal(Key.J, input.Bindings.Get(GameAction.Use, 0));
            Assert.Equal(Key.P, input.Bindings.Get(GameAction.Back, 1));
            // Only slot 0 of Use was rebound, so slot 1 must still hold its default.
            Assert.Equal(Key.E, input.Bindings.Get(GameAction.Use, 1));
            Assert.False(input.StickShown);
            Assert.True(fullscreen);
            Assert.Equal(0.3f, Managers.AudioManager!.MusicVolume, 3);
            Assert.Equal(0.6f, Managers.AudioManager!.EffectsVolume, 3);
        }
        finally
        {
            // The trailing wildcard also removes files that SQLite may place beside the database
            // under the same name with a suffix. The second store is already disposed here,
            // because its using declaration ends with the try block.
            foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(file) + "*")) File.Delete(f);
        }
    }

    [Fact]
    public void Unreadable_stored_keys_fall_back_to_the_defaults()
    {
        using var h = new GameHarness(boot: false);
        // Written before Boot so that start-up meets the clash while loading. The stored entry
        // loses: move up returns to W, and move right keeps D.
        h.Store.SetString(PlayerPrefsManager.KEY_BINDING_KEY_PREFIX + GameAction.MoveUp, "D,Up"); // D is move right's
        h.Boot();
        h.RunStartup();
        Assert.Equal(Key.W, Managers.InputManager!.Bindings.Get(GameAction.MoveUp, 0));
        Assert.Equal(Key.D, Managers.InputManager!.Bindings.Get(GameAction.MoveRight, 0));
    }

    [Fact]
    public void Losing_focus_during_a_level_pauses_it_behind_the_pause_window()
    {
        using var g = new LevelGame();
        g.Play(MissionManager.StartWaveIndex);
        g.Harness.Backend.Next.Focused = false;
        g.Harness.Frames(3);
        // Focus comes back before the checks, so they also show that regaining it does not resume
        // the level by itself.
        g.Harness.Backend.Next.Focused = true;
        g.Harness.Frames(3);

        Assert.True(g.Mission.IsPaused);
        Assert.True(Managers.UIManager!.GetCanvas(CanvasSignatures.HUD_CANVAS)!.IsWindowOpen(WindowSignatures.PAUSE_WINDOW));
    }

    [Fact]
    public void The_last_device_used_follows_keys_gamepad_and_pointer()
    {
        using var h = new GameHarness();
        h.RunStartup();
        var seen = new List<InputDevice>();
        EventManager.AddListener<InputDevice>(SettingsEvents.ON_INPUT_DEVICE_CHANGED, seen.Add);

        h.Backend.Next.SetButton(GamepadButton.South, true, true);
        h.Frames(1);
        // The pad button is released before the key tap, so that the pad does not go on counting
        // as the device in use.
        h.Backend.Next.SetButton(GamepadButton.South, false, false);
        h.Backend.TapKey(Key.W);
        h.Frames(2);
        h.Backend.PointerDown(10, 10);
        h.Frames(1);
        h.Backend.PointerUp();
        h.Frames(1);

        // One entry per device, although several frames ran for each, shows that the event reports
        // changes of device and not every input.
        Assert.Equal([InputDevice.Gamepad, InputDevice.Keyboard, InputDevice.Pointer], seen);
        Assert.Equal(InputDevice.Pointer, Managers.InputManager!.LastDevice);
    }
}

/// <summary>
/// Needs no harness, because the hint depends only on the action, the device and the bindings
/// passed in. With fresh bindings the keyboard rows show the default keys.
/// </summary>
public sealed class ControlPromptTests
{
    [Theory]
    [InlineData(InputDevice.Keyboard, GameAction.Use, "Space")]
    [InlineData(InputDevice.Keyboard, GameAction.Back, "Esc")]
    [InlineData(InputDevice.Gamepad, GameAction.Use, "A")]
    [InlineData(InputDevice.Gamepad, GameAction.MoveLeft, "Left stick")]
    [InlineData(InputDevice.Pointer, GameAction.Use, "")]
    public void Hints_name_the_control_of_the_last_device(InputDevice device, GameAction action, string expected) =>
        Assert.Equal(expected, ControlPrompts.For(action, device, new KeyBindings()));
}
