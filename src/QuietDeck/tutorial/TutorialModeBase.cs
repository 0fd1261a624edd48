using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;
using QuietDeck.UI;

namespace QuietDeck.Tutorial;

/// <summary>
/// What every tutorial level's rules share on top of the standard rules: the guide's head shown, the level's
/// authored texts and points, the hands and the text on the HUD for this attempt (gone on a win, a restart or
/// the unload), and the switches a scripted camera tour uses.
/// </summary>
public abstract class TutorialModeBase : DefaultGameMode
{
    protected readonly TutorialOverlay m_Overlay = new();
    protected TutorialSetup m_Setup = new();
    protected Transform? m_PlayerTransform;
    protected PlayerInteraction? m_PlayerInteraction;
    protected Camera? m_Camera;
    protected CameraRig? m_VCamera;
    /// <summary>The script runs: from the end of the scene set-up (or of the camera tour) until the level is won.</summary>
    protected bool m_IsInit;
    bool m_InputTakenAway;

    public TutorialOverlay Overlay => m_Overlay;
    public TutorialSetup Setup => m_Setup;
    public bool IsScriptRunning => m_IsInit;
    /// <summary>True while a tour holds the controls.</summary>
    public bool IsTouring => m_InputTakenAway;

    protected static UITutorialAlien? Guide => UITutorialAlien.Current;
    protected static void GuideSpeaks() => Guide?.Speak();
    protected string Key(int index) => m_Setup.Key(index);

    protected override void Start()
    {
        base.Start();
        Guide?.ActivateAlienHead();
        Subscribe();
    }

    /// <summary>The bus events the script hears, subscribed for the mode's lifetime.</summary>
    protected abstract void Subscribe();

    public override void AdjustAlienHead() => Guide?.ActivateAlienHead();

    public override void InitScene()
    {
        base.InitScene();
        var level = Managers.SceneController?.CurrentSceneData.info;
        m_Setup = level?.Tutorial ?? new TutorialSetup();
        m_Camera = Camera.Main;
        var player = Managers.SpawnManager?.m_CurrentPlayer ?? World.FindFirst<Player>();
        m_PlayerTransform = player?.Transform;
        m_PlayerInteraction = player?.GetComponent<PlayerInteraction>();
        m_VCamera = World.FindFirst<CameraRig>(includeInactive: true);
        m_Overlay.Build();
        m_Overlay.PlaceClickHand();
        m_Overlay.SetDragScale(TutorialHands.MaxScale);
        SetUpScript();
    }

    /// <summary>The level's own part of the scene set-up, after the hands and the text exist.</summary>
    protected abstract void SetUpScript();

    public override void OnGameWon()
    {
        base.OnGameWon();
        m_IsInit = false;
        m_Overlay.Destroy();
        Guide?.DeactivateAlienHead();
    }

    public override void ClearTemporaryObjects() => m_Overlay.Destroy();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        m_Overlay.Destroy();
        // a level left during a tour must not leave the next one without controls
        if (m_InputTakenAway) GiveInputBack(unpause: false);
    }

    public override void JoystickPositionChanged() => m_Overlay.PlaceClickHand();

    protected override void LateUpdate()
    {
        // the player's own start switches the stick on and the level's start unpauses; a tour keeps both
        // held until it gives the controls back
        if (!m_InputTakenAway) return;
        if (Managers.InputManager is { IsJoystickEnabled: true } input) input.DisableJoystick();
        if (Managers.MissionManager is { IsPaused: false } mission) mission.BlockInput();
    }

    public override void LanguageChanged() => m_Overlay.Retranslate();

    // ---- text and hands ---------------------------------------------------------------------

    /// <summary>Shows a key; the guide says it when the text changes.</summary>
    protected void Say(string key)
    {
        if (key.Length > 0 && m_Overlay.Differs(key)) GuideSpeaks();
        m_Overlay.ShowKey(key);
    }

    /// <summary>Points the drag hand from the player toward a world point, sized by the distance.</summary>
    protected void PointFromPlayer(Vector3 target, bool scaleByDistance = true)
    {
        if (m_PlayerTransform == null || !m_Overlay.DragShown) return;
        m_Overlay.PointDragFromPlayer(m_PlayerTransform, target, m_Camera, scaleByDistance);
    }

    /// <summary>Points the drag hand from the screen's centre (the camera) toward a world point, during a tour.</summary>
    protected void PointFromCamera(Vector3 target)
    {
        if (m_Camera == null || !m_Overlay.DragShown) return;
        var from = m_Camera.Transform.Position;
        m_Overlay.PointDrag(from, m_Camera.WorldToScreenPoint(from), target, m_Camera);
    }

    protected Player? CurrentPlayer => m_PlayerTransform?.SceneObject.GetComponent<Player>();

    protected static TargetNPC? FindNpc(int npcId)
    {
        foreach (var npc in World.FindAll<TargetNPC>())
            if (npc.NPCID == npcId && npc.SceneObject.ActiveInHierarchy) return npc;
        return null;
    }

    // ---- tours ------------------------------------------------------------------------------

    /// <summary>Store key of "this level's tour was watched to its end".</summary>
    public const string TourSeenKeyPrefix = "TUTORIAL_TOUR_SEEN_";

    static string TourSeenKey() => TourSeenKeyPrefix + (Managers.SceneController?.CurrentSceneData.info?.LevelID ?? -1);

    /// <summary>A tour plays once: a level started again (a restart, a replay, the next run) goes straight to its tasks.</summary>
    protected static bool TourSeen => QuietDeck.Engine.Storage.KeyValueStore.Current.GetInt(TourSeenKey(), 0) == 1;

    protected static void MarkTourSeen()
    {
        var store = QuietDeck.Engine.Storage.KeyValueStore.Current;
        store.SetInt(TourSeenKey(), 1);
        store.Flush();
    }

    static UIHUDWindow? HudWindow => (Managers.UIManager?.HUDCanvas as UIHUDCanvas)?.MainWindow;

    /// <summary>
    /// Takes the controls away for a tour: the mission manager's block, the stick and keys silenced, the
    /// screen blocker on; the HUD's input elements hide too when asked.
    /// </summary>
    protected void TakeInputAway(bool hideInputElements)
    {
        m_InputTakenAway = true;
        if (hideInputElements) HudWindow?.DisableInputElements();
        Managers.InputManager?.DisableJoystick();
        Managers.MissionManager?.BlockInput();
        m_Overlay.SetBlocker(true);
    }

    /// <summary>Ends a tour: the follow camera back on, the blocker off, the game unpaused and the play controls shown.</summary>
    protected void GiveInputBack(bool unpause = true)
    {
        m_InputTakenAway = false;
        SetFollowCamera(true);
        m_Overlay.SetBlocker(false);
        Managers.InputManager?.EnableJoystick();
        if (unpause) Managers.MissionManager?.UnpauseGame();
        HudWindow?.EnablePlayRelatedComponents();
    }

    /// <summary>The HUD's target arrows back after a level that kept them hidden during its tour.</summary>
    protected static void RevealTargetArrows()
    {
        UIManager.ShouldRevealTargetArrows = true;
        if (HudWindow is not { } window) return;
        window.BlackAgentArrow?.SceneObject.SetActive(true);
        foreach (var slot in window.TargetAgents) slot.followArrowImage?.SceneObject.SetActive(true);
        window.RevealArrows();
    }

    protected void SetFollowCamera(bool on)
    {
        if (m_VCamera != null && !m_VCamera.SceneObject.IsDestroyed) m_VCamera.Enabled = on;
    }

    /// <summary>Moves the main camera a step toward a point, keeping its own depth.</summary>
    protected void MoveCameraToward(Vector3 point, float rate)
    {
        if (m_Camera == null) return;
        var t = m_Camera.Transform;
        t.Position = Vector2.Lerp(t.Position, new Vector2(point.X, point.Y), Math.Clamp(rate, 0f, 1f));
    }

    protected float CameraDistanceTo(Vector3 point) =>
        m_Camera == null ? float.MaxValue : Vector2.Distance(m_Camera.Transform.Position, new Vector2(point.X, point.Y));
}
