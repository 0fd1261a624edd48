/*
 * Tests the in-game HUD on a booted game: the use button, the target arrows, the joystick, the
 * pause window and the wallet. HUDFixture fixes the screen size and any stored joystick side, runs
 * the start-up and opens the HUD canvas. Tests then send game events, or pointer and key input
 * followed by frames, and read the state of the HUD and the input manager. Much of that state is
 * static, such as the managers, the navigation world and the vent flag, so fixtures must be
 * disposed and values set in order.
 */
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Navigation;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Level;
using QuietDeck.Localization;
using QuietDeck.UI;
using QuietDeck.WorldObjects;

namespace QuietDeck.Tests.UI.HUD;

/// <summary>The booted game (which builds the HUD before the start-up) with the HUD canvas open.</summary>
sealed class HUDFixture : IDisposable
{
    public readonly GameHarness Game = new();
    public readonly UIHUD Hud;
    /// <summary>
    /// Raised by listeners on the pause, unpause and interaction events, so tests see what the HUD
    /// publishes and not only how it looks.
    /// </summary>
    public int Paused, Unpaused, Commands;

    /// <summary>
    /// The HUD already exists once the harness is built, but the screen size, the stored side and
    /// the listeners must be in place before RunStartup. A null side leaves the key unwritten,
    /// which is how a first run is tested.
    /// </summary>
    public HUDFixture(int? storedJoystickSide = null)
    {
        Game.Backend.ScreenWidth = 540;
        Game.Backend.ScreenHeight = 960;
        if (storedJoystickSide is int side) Game.Store.SetInt(PlayerPrefsManager.JOYSTICK_POSITION_KEY, side);
        Hud = UIHUDBuilder.Current!;
        EventManager.AddListener(MissionEvents.ON_GAME_PAUSED, () => Paused++);
        EventManager.AddListener(MissionEvents.ON_GAME_UNPAUSED, () => Unpaused++);
        EventManager.AddListener(InputEvents.INTERACTION_COMMAND, () => Commands++);
        Game.RunStartup();
        EventManager.NotifyEvent(UIEvents.UI_CANVAS_TRANSITION, CanvasSignatures.HUD_CANVAS);
        // long enough for any loading cover to fade away
        Game.Frames(40);
    }

    public Canvas Canvas => Hud.Canvas.GetComponent<Canvas>()!;

    /// <summary>Window pixel of a canvas point, for pointer input.</summary>
    public Vector2 Screen(Vector2 canvasPoint) => Canvas.CanvasToScreen(canvasPoint);

    /// <summary>
    /// Turns the centre of a canvas rectangle into a window pixel and presses there, with one frame
    /// for the press and one for the release. The tap takes the normal pointer route, so whatever
    /// lies on top of the target can catch it.
    /// </summary>
    public void Tap(UIRect rect)
    {
        var p = Screen(rect.Rect.Center);
        Game.Backend.PointerDown(p.X, p.Y);
        Game.Frames(1);
        Game.Backend.PointerUp();
        Game.Frames(1);
    }

    public void Dispose() => Game.Dispose();
}

[Collection(GameCollection.Name)]
public sealed class UIInteractionButtonTests
{
    [Theory]
    [InlineData(InteractableActorType.ENEMY, true, HUDIconKind.Knife, "KILL")]
    [InlineData(InteractableActorType.SABOTAGEABLE, false, HUDIconKind.Wrench, "SABOTAGE")]
    [InlineData(InteractableActorType.WORLD_OBJECT, true, HUDIconKind.Door, "USE")]
    [InlineData(InteractableActorType.VENT, true, HUDIconKind.Grate, "VENT")]
    [InlineData(InteractableActorType.GENERAL_USABLE, true, HUDIconKind.Map, "MAP")]
    [InlineData(InteractableActorType.PICKUPABLE, true, HUDIconKind.Hand, "PICK UP")]
    public void Follows_entering_and_leaving_a_range(InteractableActorType type, bool canInteract, HUDIconKind picture, string caption)
    {
        using var f = new HUDFixture();
        var button = f.Hud.InteractionButton;

        EventManager.NotifyInteractionEntersRangeEvent(type, canInteract);
        Assert.Equal(picture, button.CurrentPicture);
        Assert.Equal(caption, button.ButtonText!.Text);
        Assert.Equal((int)type, button.CurrentActionIndex);
        Assert.Equal(canInteract, button.IsInteractable);
        // A usable button is fully opaque and an unusable one is at half opacity, while the
        // caption and picture stay the same.
        Assert.Equal(canInteract ? 1f : 0.5f, button.ButtonText.Color.A, 3);
        Assert.Equal(UIHUDIcon.NaturalSize(picture), button.InteractionImage!.LayoutRect().SizeDelta);

        // Leaving a range puts back the idle look, whatever the type was: the hand, "USE", index 0
        // and half opacity. The button is unusable even though true is passed here.
        EventManager.NotifyInteractionExitsRangeEvent(type, true);
        Assert.Equal(HUDIconKind.Hand, button.CurrentPicture);
        Assert.Equal("USE", button.ButtonText.Text);
        Assert.Equal(0, button.CurrentActionIndex);
        Assert.False(button.IsInteractable);
        Assert.Equal(0.5f, button.InteractionImage!.Color.A, 3);
    }

    [Fact]
    public void Inside_a_vent_offers_the_way_out_and_stays_usable_after_it()
    {
        using var f = new HUDFixture();
        var button = f.Hud.InteractionButton;
        EventManager.NotifyInteractionEntersRangeEvent(InteractableActorType.VENT, true);

        // The vent itself is null, since the checks need only the event. The exit picture replaces
        // the grate while inside, and the range entered earlier is still in force afterwards, so
        // the grate and its caption return without a new range event.
        EventManager.NotifyVentEnterEvent(null!);
        Assert.Equal(HUDIconKind.VentExit, button.CurrentPicture);
        Assert.True(button.IsInteractable);

        EventManager.NotifyVentExitEvent(null!);
        Assert.Equal(HUDIconKind.Grate, button.CurrentPicture);
        Assert.Equal("VENT", button.ButtonText!.Text);
        Assert.True(button.IsInteractable);

        EventManager.NotifyEvent(InteractionEvents.DISABLE_INTERACT_BUTTON);
        Assert.False(button.IsInteractable);
        EventManager.NotifyEvent(InteractionEvents.ENABLE_INTERACT_BUTTON);
        Assert.True(button.IsInteractable);
    }

    [Fact]
    public void A_tap_reaches_the_command_router_only_while_usable()
    {
        using var f = new HUDFixture();
        // Puts the button in its unusable state first, so that the tap below would count a command
        // if the button let it through.
        EventManager.NotifyInteractionExitsRangeEvent(InteractableActorType.WORLD_OBJECT, false);
        f.Tap(f.Hud.InteractionButtonRect);
        Assert.Equal(0, f.Commands);

        EventManager.NotifyInteractionEntersRangeEvent(InteractableActorType.ENEMY, true);
        f.Tap(f.Hud.InteractionButtonRect);
        Assert.Equal(1, f.Commands);
    }

    [Fact]
    public void Captions_follow_the_language()
    {
        using var f = new HUDFixture();
        var mission = Managers.MissionManager!;
        while (mission.CurrentWave < 22) mission.IncreaseLevelTest();
        EventManager.NotifyInteractionEntersRangeEvent(InteractableActorType.ENEMY, true);
        // Wave 22 is captioned "Level 3", so the number shown is a level and not the wave. It is
        // asked for explicitly because the wave was advanced without loading a scene.
        f.Hud.Window.SetLevelText();
        Assert.Equal("Level 3", f.Hud.LevelText.Text);

        LocalizationManager.MenuLanguage = LanguageCodes.Turkish;
        // Neither caption was set again after the switch; both redraw by themselves when the
        // language changes.
        Assert.Equal("ÖLDÜR", f.Hud.InteractionButton.ButtonText!.Text);
        Assert.Equal("Bölüm 3", f.Hud.LevelText.Text);

        mission.StartRoutine(mission.StartSpecialTargetLevel(1));
        // The level is loaded by a routine that needs frames, so the caption is requested only
        // once the scene data shows the bonus level's start wave. It then has no number.
        Assert.True(f.Game.RunUntil(() => Managers.SceneController!.CurrentSceneData.startWave == 20001));
        f.Hud.Window.SetLevelText();
        Assert.Equal("Bonus", f.Hud.LevelText.Text);
    }
}

[Collection(GameCollection.Name)]
public sealed class UIHUDArrowTests : IDisposable
{
    readonly HUDFixture f;
    readonly Camera camera;

    public UIHUDArrowTests()
    {
        f = new HUDFixture();
        // A walkable square of 120 by 120 around the origin, large enough for the agents that the
        // tests place up to 40 units away. It is static and is cleared in Dispose.
        NavWorld.Current = new NavWorldBuilder().AddWalkableRect(new Vector2(-60f, -60f), new Vector2(60f, 60f)).Build();
        var cam = new SceneObject("Camera") { Tag = "MainCamera" };
        camera = cam.AddComponent<Camera>();
        // Half the height of the view. On the 540 by 960 screen the camera shows 7.5 units up and
        // down and about 4.2 to each side (7.5 * 540 / 960), which decides the positions that
        // count as off screen.
        camera.OrthographicSize = 7.5f;
        f.Game.Frames(1);
    }

    public void Dispose()
    {
        NavWorld.Current = null;
        f.Dispose();
    }

    /// <summary>
    /// Builds an agent, initialises it and then announces it; the event is what makes the HUD take
    /// notice. Init comes first so that the colour and the killable flag are set by then. A
    /// killable agent takes a slot, while a black one drives the separate black agent arrow.
    /// </summary>
    TargetNPC Spawn(Vector2 at, ColorType color = ColorType.RED, bool killable = true)
    {
        var npc = CrewTemplate.Build(CrewTemplateData.Default).GetComponent<TargetNPC>()!;
        var kind = new NPCStateInfo("test", color, killable, false, VisionMaterials.TARGET, 40f, 5f, 1f, 4f, 90f, 5f, killable);
        npc.Init(new AgentData(0, -1, kind, new Vector3(at, 0f), [], AgentState.IDLE, new Vector3(1, 0, 0), -1));
        EventManager.NotifyEnemySpawned(npc);
        return npc;
    }

    TargetAgentStatus Slot(int i) => f.Hud.Window.TargetAgents[i];

    [Theory]
    // far above, far below (clamped clear of the banner), far right, just inside the top 1%
    [InlineData(0f, 40f, 0.5f, 0.98f)]
    [InlineData(0f, -40f, 0.5f, 0.09f)]
    [InlineData(40f, 0f, 1f, 0.5f)]
    [InlineData(0f, 6.9f, 0.5f, 0.98f)]
    public void Off_screen_targets_get_an_arrow_on_the_screen_edge(float x, float y, float ex, float ey)
    {
        Spawn(new Vector2(x, y));
        // The arrow's place is given as a fraction of the screen. The last row shows the margin: a
        // target at 6.9 is aimed at 0.5 higher, so (7.4 + 7.5) / 15 = 0.993, which is past the
        // 0.98 limit and gets an arrow although it is still in view.
        f.Hud.Window.UpdateArrows(Vector2.Zero, camera);

        var slot = Slot(0);
        Assert.True(slot.followArrowImage!.Enabled);
        Assert.Equal(ex, slot.followArrow!.AnchorMin.X, 2);
        Assert.Equal(ey, slot.followArrow.AnchorMin.Y, 2);
        // the arrow turns to point along the way to the target
        var d = Vector2.Normalize(new Vector2(x, y + 0.5f));
        // Rotation 0 points straight up, hence the -90. A target at (0, 40) gives atan2 = 90
        // degrees and a rotation of 0; one at (40, 0) gives about 0.7 degrees and a rotation of
        // about -89.3.
        Assert.Equal(-90f + MathF.Atan2(d.Y, d.X) * 57.29578f, slot.followArrow.Rotation, 2);
    }

    [Fact]
    public void On_screen_and_dead_targets_have_no_arrow()
    {
        var near = Spawn(new Vector2(2f, 1f));
        var far = Spawn(new Vector2(0f, 40f));
        f.Hud.Window.UpdateArrows(Vector2.Zero, camera);
        Assert.False(Slot(0).followArrowImage!.Enabled);
        Assert.True(Slot(1).followArrowImage!.Enabled);

        // A killed target keeps its slot: the dead mark comes on and the arrow goes off, although
        // the agent is still far outside the view. The other slot must not change.
        EventManager.NotifyTargetKilled(far);
        f.Hud.Window.UpdateArrows(Vector2.Zero, camera);
        Assert.True(Slot(1).dead!.Enabled);
        Assert.False(Slot(1).followArrowImage!.Enabled);
        Assert.False(Slot(0).dead!.Enabled);
        Assert.Same(near, Slot(0).target);
    }

    [Fact]
    public void Slots_fill_in_order_extras_go_without_and_reset_clears_them()
    {
        // Two more targets than there are slots. The surplus must be ignored without an error and
        // without pushing out an earlier one.
        for (int i = 0; i < UIHUDBuilder.SlotCount + 2; i++) Spawn(new Vector2(i, 0f));
        Spawn(new Vector2(3f, 3f), killable: false); // a bystander gets no slot
        var slots = f.Hud.Window.TargetAgents;
        Assert.Equal(UIHUDBuilder.SlotCount, slots.Length);
        foreach (var s in slots) Assert.True(s.inUse && s.image!.Enabled && s.frame!.Enabled);

        f.Hud.Window.ResetStatus();
        // Joined with "or" inside a False check, so one leftover flag, image or target in a slot
        // is enough to fail.
        foreach (var s in f.Hud.Window.TargetAgents) Assert.False(s.inUse || s.image!.Enabled || s.target != null);
    }

    [Fact]
    public void The_black_agent_arrow_follows_the_nearest_and_the_first_on_a_tie()
    {
        Spawn(new Vector2(40f, 0f), ColorType.BLACK, killable: false);
        Spawn(new Vector2(-40f, 0f), ColorType.BLACK, killable: false);
        f.Hud.Window.UpdateArrows(Vector2.Zero, camera);
        Assert.True(f.Hud.Window.BlackAgentArrowImage!.Enabled);
        // Both agents are 40 units away, to the right and to the left. An anchor of 1 is the right
        // edge, so the one spawned first wins the tie.
        Assert.Equal(1f, f.Hud.Window.BlackAgentArrow!.AnchorMin.X, 2);

        // one in view: no arrow for it
        Spawn(new Vector2(1f, 1f), ColorType.BLACK, killable: false);
        f.Hud.Window.UpdateArrows(Vector2.Zero, camera);
        // The new agent is the nearest and is in view, so the arrow goes off and does not fall
        // back to the farther agents outside the view.
        Assert.False(f.Hud.Window.BlackAgentArrowImage!.Enabled);
    }

    [Theory]
    [InlineData(7.5f, 10f, 0.7f)]
    [InlineData(7.5f, 5f, 1.3f)]
    [InlineData(7.5f, 1f, 1.3f)]
    [InlineData(7.5f, 7.5f, 1.0f)]
    [InlineData(17f, 14f, 0.4f)]
    [InlineData(17f, 7f, 0.8f)]
    public void Arrow_size_grows_from_the_limit_to_half_of_it(float cameraSize, float distance, float size)
    {
        // The limits depend on the camera size, so the event must come first. At size 7.5 the
        // arrow is 0.7 at distance 10 and 1.3 at half of that, 5, and stays 1.3 any nearer; 7.5
        // lies midway and gives 1.0. At size 17 the range runs from 0.4 at distance 14 to 0.8 at
        // 7.
        EventManager.NotifyEvent(CameraEvents.ON_CAMERA_SIZE_ASSINGED, cameraSize);
        Assert.Equal(size, f.Hud.Window.ArrowSizeFor(distance), 3);
    }

    [Fact]
    public void Loading_finished_hides_every_arrow_when_the_level_shows_none()
    {
        // The flag must be set before the loading event, which is what applies it. The checks look
        // at the arrow objects being active, separately from the image's Enabled flag that
        // UpdateArrows works with.
        UIManager.ShouldRevealTargetArrows = false;
        EventManager.NotifyEvent(LoadingEvents.ON_LOADING_FINISHED);
        Assert.False(f.Hud.Window.BlackAgentArrow!.SceneObject.ActiveSelf);
        Assert.False(Slot(0).followArrowImage!.SceneObject.ActiveSelf);

        UIManager.ShouldRevealTargetArrows = true;
        EventManager.NotifyEvent(LoadingEvents.ON_LOADING_FINISHED);
        Assert.True(Slot(0).followArrowImage!.SceneObject.ActiveSelf);
    }
}

[Collection(GameCollection.Name)]
public sealed class UIJoystickTests
{
    [Theory]
    [InlineData(false, false, 0.5f, 0.3f, 0.5f, 0.3f)]
    [InlineData(true, false, 0.5f, 0.3f, 1f, 0.3f)]
    [InlineData(false, true, 0.5f, -0.3f, 0.5f, -1f)]
    [InlineData(true, true, 0.05f, -0.5f, 0f, -1f)] // a push inside the dead zone stays zero even snapped
    [InlineData(false, false, 3f, 0f, 1f, 0f)]      // beyond the ring: full push, no more
    public void Snaps_per_axis_and_releases_to_zero(bool snapX, bool snapY, float dx, float dy, float ex, float ey)
    {
        using var f = new HUDFixture();
        var stick = f.Hud.Joystick;
        stick.SnapX = snapX;
        stick.SnapY = snapY;
        var input = Managers.InputManager!;
        // The input manager holds this very stick, so the movement read from it below comes from
        // the presses made here.
        Assert.Same(stick, input.Joystick);

        var area = f.Hud.JoystickArea.Rect;
        var start = area.Center;
        stick.Press(start);
        // The distance from the press point that counts as a full push. The offsets in the rows
        // are multiples of it: 0.5 reads as 0.5, 3 is held at 1, and -0.3 on a snapped axis
        // becomes -1.
        float radius = 165f;
        stick.MoveTo(start + new Vector2(dx, dy) * radius);
        Assert.Equal(ex, input.MovementInput.X, 2);
        Assert.Equal(ey, input.MovementInput.Y, 2);

        stick.Release();
        Assert.Equal(Vector2.Zero, input.MovementInput);
    }

    [Theory]
    [InlineData(QuietDeck.Engine.Input.Key.D, false)]
    [InlineData(QuietDeck.Engine.Input.Key.Up, false)]
    [InlineData(null, true)] // a gamepad stick
    public void The_stick_is_drawn_only_for_a_pointer_and_put_away_by_the_keys_or_a_gamepad(QuietDeck.Engine.Input.Key? key, bool gamepad)
    {
        using var f = new HUDFixture();
        var stick = f.Hud.Joystick;
        Assert.False(stick.IsDrawn); // hidden until a pointer touches it

        var p = f.Screen(f.Hud.JoystickArea.Rect.Center);
        f.Game.Backend.PointerDown(p.X, p.Y);
        f.Game.Frames(1);
        Assert.True(stick.IsDrawn);
        f.Game.Backend.PointerUp();
        f.Game.Frames(3);
        Assert.True(stick.IsDrawn); // still steering by pointer: the player needs to see it

        // Either input is held and not tapped, so it is still down in both frames that follow.
        if (gamepad) f.Game.Backend.Next.LeftStick = new Vector2(0.8f, 0f);
        else f.Game.Backend.PressKey(key!.Value);
        f.Game.Frames(2);
        Assert.False(stick.IsDrawn);
        // Asks the drawing rule directly: a stick that is being held is drawn even if a pointer
        // was not the device used last.
        Assert.True(UIJoystick.ShouldDraw(usedByPointer: false, held: true));
    }

    [Fact]
    public void A_drag_with_the_pointer_anywhere_in_the_area_moves_the_player_input()
    {
        using var f = new HUDFixture();
        var input = Managers.InputManager!;
        var area = f.Hud.JoystickArea.Rect;
        var from = f.Screen(area.Center + new Vector2(40, 120));
        f.Game.Backend.PointerDown(from.X, from.Y);
        f.Game.Frames(1);
        var to = f.Screen(area.Center + new Vector2(40 + 160, 120));
        f.Game.Backend.PointerMove(to.X, to.Y);
        f.Game.Frames(1);
        // The press lands 40 right of and 120 above the centre, then moves 160 to the right: 160
        // of 165 is about 0.97. Y stays 0 because the push is measured from where the finger
        // landed; from the centre of the area it would not be.
        Assert.True(input.MovementInput.X > 0.9f);
        Assert.Equal(0f, input.MovementInput.Y, 2);

        f.Game.Backend.PointerUp();
        f.Game.Frames(1);
        Assert.Equal(Vector2.Zero, input.MovementInput);

        // Once disabled, the stick ignores even direct calls to Press and MoveTo.
        input.DisableJoystick();
        f.Hud.Joystick.Press(area.Center);
        f.Hud.Joystick.MoveTo(area.Center + new Vector2(200, 0));
        Assert.Equal(Vector2.Zero, f.Hud.Joystick.Input);
    }

    [Fact]
    public void Inside_a_vent_the_stick_switches_off_once_let_go_and_lets_taps_through_until_switched_on()
    {
        using var f = new HUDFixture();
        var input = Managers.InputManager!;
        var area = f.Hud.JoystickArea;
        var centre = f.Screen(area.Rect.Center);
        QuietDeck.Characters.Player.IsInVent = true;

        // held: it stays on under the finger
        f.Game.Backend.PointerDown(centre.X, centre.Y);
        f.Game.Frames(2);
        Assert.True(input.IsJoystickEnabled);
        f.Game.Backend.PointerUp();
        f.Game.Frames(2);
        Assert.False(input.IsJoystickEnabled);
        Assert.False(input.m_JoystickRelatedImages[0].ActiveSelf);

        f.Game.Backend.PointerDown(centre.X, centre.Y);
        f.Game.Frames(1);
        // While the stick is off, a press in its area is left unconsumed for whatever else wants
        // it.
        Assert.False(QuietDeck.Engine.Input.Input.PointerConsumed);
        f.Game.Backend.PointerUp();

        // Cleared before the stick is switched on again, because an enabled stick that nobody
        // holds is switched off while the player is in a vent.
        QuietDeck.Characters.Player.IsInVent = false;
        input.EnableJoystick();
        f.Game.Frames(1);
        Assert.True(input.m_JoystickRelatedImages[0].ActiveSelf);
        Assert.False(input.m_JoystickRelatedImages[1].ActiveSelf); // the glow waits for a finger
        f.Game.Backend.PointerDown(centre.X, centre.Y);
        f.Game.Frames(1);
        Assert.True(QuietDeck.Engine.Input.Input.PointerConsumed);
    }

    [Theory]
    [InlineData(null, JoystickPosition.LEFT)]
    [InlineData(1, JoystickPosition.RIGHT)]
    public void The_stored_side_is_restored_and_a_switch_is_stored(int? stored, JoystickPosition expected)
    {
        using var f = new HUDFixture(stored);
        var button = f.Hud.InteractionButtonRect;
        float y = button.AnchoredPosition.Y;
        Assert.Equal(expected, UIJoystickHandChanger.CurrentJoystickPosition);
        // The button sits on the side opposite the stick. With the stick on the right it hangs on
        // the left edge, 24 units inwards; with the stick on the left it hangs on the right edge,
        // at -24.
        Assert.Equal(expected == JoystickPosition.RIGHT ? 24f : -24f, button.AnchoredPosition.X);

        f.Hud.HandChanger.Toggle();
        var now = UIJoystickHandChanger.CurrentJoystickPosition;
        Assert.NotEqual(expected, now);
        // The first row starts with no stored key, so the default of -1 would show if the switch
        // stored nothing. The second must move away from the 1 it began with.
        Assert.Equal((int)now, f.Game.Store.GetInt(PlayerPrefsManager.JOYSTICK_POSITION_KEY, -1));
        Assert.Equal(now == JoystickPosition.RIGHT ? Vector2.Zero : new Vector2(1, 0), button.AnchorMin);
        Assert.Equal(now == JoystickPosition.RIGHT ? 24f : -24f, button.AnchoredPosition.X);
        // Only the side changes; the height of the button has to survive the switch.
        Assert.Equal(y, button.AnchoredPosition.Y);
        Assert.Equal(now == JoystickPosition.RIGHT ? new Vector2(1, 0) : Vector2.Zero, f.Hud.JoystickArea.Pivot);
    }
}

[Collection(GameCollection.Name)]
public sealed class UIHUDPauseTests
{
    [Fact]
    public void The_pause_button_pauses_and_the_back_key_resumes()
    {
        using var f = new HUDFixture();
        // The back event toggles the pause window only during a level, so without this the presses
        // below would not resume the game.
        Managers.MissionManager!.InGame = true;

        f.Tap(f.Hud.PauseButton.LayoutRect());
        Assert.True(f.Hud.Canvas.IsPauseWindowOpen);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1, f.Paused);
        // the play window stays under the pause window
        Assert.True(f.Hud.Window.IsOpen);

        EventManager.NotifyEvent(UIEvents.ON_BACK_BUTTON_CLICKED);
        Assert.False(f.Hud.Canvas.IsPauseWindowOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, f.Unpaused);

        EventManager.NotifyEvent(UIEvents.ON_BACK_BUTTON_CLICKED);
        Assert.True(f.Hud.Canvas.IsPauseWindowOpen);
    }

    [Fact]
    public void The_blocker_catches_taps_between_block_and_unblock()
    {
        using var f = new HUDFixture();
        EventManager.NotifyEvent(UIEvents.BLOCK_HUD);
        // The tap aims at the pause button as before, but the blocker lies over it and takes the
        // press. The same tap after the unblock proves that the aim was right.
        f.Tap(f.Hud.PauseButton.LayoutRect());
        Assert.False(f.Hud.Canvas.IsPauseWindowOpen);

        EventManager.NotifyEvent(UIEvents.UNBLOCK_HUD);
        f.Tap(f.Hud.PauseButton.LayoutRect());
        Assert.True(f.Hud.Canvas.IsPauseWindowOpen);
    }
}

[Collection(GameCollection.Name)]
public sealed class UIHUDWalletTests
{
    [Fact]
    public void The_HUD_wallet_shows_the_balance_in_the_top_bar_and_opens_the_money_offer_except_on_the_won_screen()
    {
        using var f = new HUDFixture();
        var wallet = f.Hud.Canvas.Wallet!;
        Assert.Equal(Managers.EconomyManager!.CurrentMoney.ToString(), wallet.Counter.Text!.Text);
        Assert.Same(wallet.Chip, Managers.UIManager!.WalletTransform);

        // in the top bar, clear of the pause button and the level caption
        var pill = wallet.LayoutRect().Rect;
        var pause = f.Hud.PauseButton.LayoutRect().Rect;
        var caption = f.Hud.LevelText.LayoutRect().Rect;
        // The pill must fit between the right edge of the pause button and the left edge of the
        // level caption; touching either is allowed. The next check asks only that its middle lies
        // within the height of the pause button.
        Assert.True(pill.X >= pause.X + pause.Width && pill.X + pill.Width <= caption.X, $"{pill} overlaps {pause} or {caption}");
        Assert.InRange(pill.Y + pill.Height * 0.5f, pause.Y, pause.Y + pause.Height);
        // the digits end before the plus starts: a plus placed by its edge once hid the last digit
        var digits = wallet.Counter.Text!.LayoutRect().Rect;
        var plus = wallet.Transform.Find("Plus")!.SceneObject.GetComponent<UIRect>()!.Rect;
        Assert.True(digits.X + digits.Width <= plus.X, $"digits {digits} run under the plus {plus}");
        Assert.True(plus.X + plus.Width <= pill.X + pill.Width, $"plus {plus} outside the pill {pill}");

        f.Tap(wallet.LayoutRect());
        var popup = Managers.UIManager.HUDMoneyGainPopup!;
        Assert.True(popup.IsOpen);
        // Closed first, so that the last check can show that the popup was not opened again.
        popup.Close();

        EventManager.NotifyEvent(MissionEvents.ON_GAME_WON);
        f.Game.Frames(2);
        // Calls the canvas directly and not through a tap, so the refusal after a win is the
        // canvas's own and does not depend on what covers the wallet.
        f.Hud.Canvas.OpenMoneyGainPopup();
        Assert.False(popup.IsOpen);
    }
}
