using System.Globalization;
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;
using QuietDeck.Services;

namespace QuietDeck.Level;

/// <summary>
/// The standard rules: the level is won when its last registered target dies (or when it is
/// skipped), lost when a watcher or a laser ends it. Tutorial modes derive from it.
/// </summary>
public class DefaultGameMode : GameMode, ILanguageChangeListener
{
    public const float WinDelay = 0.8f;
    const float k_MaxHandScaleAtMinCamera = 0.7f;
    const float k_MaxHandScaleAtMaxCamera = 0.3f;
    const float k_DragHandDistanceFactor = 0.25f;

    /// <summary>Phrase keys the scripted tutorial levels read.</summary>
    public List<string> descriptionKey = new();

    readonly Action<TargetNPC> m_OnEnemyDied;
    readonly Action m_OnGameLost;
    readonly Action m_OnLevelSkipped;
    readonly Action m_OnGameWon;
    bool m_Won;
    bool m_Listening;

    public DefaultGameMode()
    {
        m_OnEnemyDied = OnEnemyDied;
        m_OnGameLost = OnGameLost;
        m_OnLevelSkipped = LevelSkipped;
        m_OnGameWon = OnGameWon;
    }

    static MissionManager? Mission => Managers.MissionManager;

    /// <summary>True from the moment the level was cleared or skipped.</summary>
    public bool IsWon => m_Won;

    protected override void Start()
    {
        base.Start();
        AdjustAlienHead();
        LocalizationManager.LocalizationInfoAsset.AddLanguageChangeListener(this);
        this.Listen(MissionEvents.ON_TARGET_KILLED, m_OnEnemyDied);
        this.Listen(MissionEvents.ON_GAME_END_CONDITION, m_OnGameLost);
        this.Listen(MissionEvents.ON_LEVEL_SKIPPED, m_OnLevelSkipped);
        m_Listening = true;
        IsInit = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!m_Listening) return;
        LocalizationManager.LocalizationInfoAsset.RemoveLanguageChangeListener(this);
        m_Listening = false;
    }

    static readonly List<TargetNPC> s_Found = new();

    public override void InitScene()
    {
        base.InitScene();
        s_Found.Clear();
        World.FindAll(s_Found);
        for (int i = 0; i < s_Found.Count; i++) OnEnemySpawn(s_Found[i]);
        s_Found.Clear();
    }

    public override bool HasGameFinished() => m_Enemies == null || m_Enemies.Count == 0;

    public override void OnEnemyDied(TargetNPC died)
    {
        // Only a registered target counts, and the level is won once.
        if (m_Won || m_Enemies == null || !m_Enemies.Contains(died)) return;
        base.OnEnemyDied(died);
        Log.Info("killed " + m_Enemies.Count.ToString(CultureInfo.InvariantCulture));
        if (m_Enemies.Count > 0) return;

        m_Won = true;
        EventManager.NotifyEvent(UIEvents.BLOCK_HUD);
        if (ShouldTouchSkippedMarks()) SetCurrentLevelSkipped(false);
        EventManager.NotifyEvent(MissionEvents.ON_LEVEL_CLEARED);
        Mission?.BlockInput();
        Invoke(m_OnGameWon, WinDelay);
    }

    public void LevelSkipped()
    {
        if (m_Won || HasGameFinished()) return;
        m_Won = true;
        var mission = Mission;
        if (mission != null && ShouldTouchSkippedMarks() && !IsCurrentLevelSkipped() && mission.CurrentWave == mission.MaxLevelSoFar)
            SetCurrentLevelSkipped(true);
        EventManager.NotifyEvent(MissionEvents.ON_LEVEL_CLEARED);
        mission?.BlockInput();
        OnGameWon();
    }

    public override void OnGameWon() => EventManager.NotifyEvent(MissionEvents.ON_GAME_WON);

    public override void OnGameLost()
    {
        // A laser or a watcher after the last kill must not turn a won level into a lost one.
        if (m_Won) return;
        Mission?.BlockInput();
        EventManager.NotifyEvent(MissionEvents.ON_GAME_LOST);
    }

    public override void OnDefeat()
    {
        if (m_Won) return;
        Mission?.BlockInput();
        NotifyDefeat();
    }

    public void NotifyDefeat() => EventManager.NotifyEvent(MissionEvents.ON_GAME_LOST);

    public override void OnContinue() { }

    public void OnContinueFromDefeat() => Mission?.UnpauseGame();

    // ---- skipped marks -----------------------------------------------------------------------

    // Special target levels and free replays are not the level of the current wave, so they leave its mark alone.
    static bool ShouldTouchSkippedMarks()
    {
        var mission = Mission;
        if (mission == null || mission.IsFreeLevel) return false;
        int played = Managers.SceneController?.CurrentSceneData.startWave ?? mission.CurrentWave;
        return !MissionManager.IsSpecialTargetLevel(played);
    }

    static int CurrentLevelID() => LevelInfo.LevelIDOfWave((Mission?.CurrentWave ?? LevelInfo.StartWaveIndex) - LevelInfo.StartWaveIndex);

    static bool IsCurrentLevelSkipped()
    {
        int id = CurrentLevelID();
        return id >= 0 && PlayerPrefsManager.IsLevelSkipped(id);
    }

    static void SetCurrentLevelSkipped(bool skipped)
    {
        int id = CurrentLevelID();
        if (id >= 0) PlayerPrefsManager.UpdateIsLevelSkipped(id, skipped);
    }

    // ---- language and tutorial hooks ---------------------------------------------------------

    public void OnLanguageChanged() => LanguageChanged();

    public virtual void JoystickPositionChanged() { }

    /// <summary>Hides the tutorial guide's head in a normal level; the guide's own code provides the head when it arrives.</summary>
    public virtual void AdjustAlienHead() { }

    public virtual void LanguageChanged() { }

    /// <summary>Called when the banner layout changes.</summary>
    public void AdsEnabled() => JoystickPositionChanged();

    // ---- tutorial hand helpers ---------------------------------------------------------------

    public static float ClickHandYPosition => AdManager.Instance?.BannerAd is { IsAdLoaded: true } ? 299f : 199f;

    public static float MaxHandScale
    {
        get
        {
            float t = Math.Clamp((SceneController.CameraSize - SceneController.MinCameraSize) / (SceneController.MaxCameraSize - SceneController.MinCameraSize), 0f, 1f);
            return k_MaxHandScaleAtMinCamera + (k_MaxHandScaleAtMaxCamera - k_MaxHandScaleAtMinCamera) * t;
        }
    }

    public static float MinHandScale => MaxHandScale * 0.5f;

    /// <summary>Points the click hand at the interaction button, on the side away from the joystick (1 = joystick right).</summary>
    public static void AjustClickHandTransform(UIRect clickHand, int joystickPosition)
    {
        if (joystickPosition == 1)
        {
            clickHand.AnchorMin = clickHand.AnchorMax = new Vector2(0f, 0f);
            clickHand.AnchoredPosition = new Vector2(234f, ClickHandYPosition);
            clickHand.Rotation = 60f;
        }
        else
        {
            clickHand.AnchorMin = clickHand.AnchorMax = new Vector2(1f, 0f);
            clickHand.AnchoredPosition = new Vector2(-222f, ClickHandYPosition);
            clickHand.Rotation = -60f;
        }
    }

    public static void AdjustDragHandScale(Transform dragHand, Transform player, Transform target) =>
        AdjustDragHandScale(dragHand, player, target.Position);

    public static void AdjustDragHandScale(Transform dragHand, Transform player, Vector2 target)
    {
        float t = Math.Clamp(k_DragHandDistanceFactor * Vector2.Distance(player.Position, target), 0f, 1f);
        float scale = MinHandScale + (MaxHandScale - MinHandScale) * t;
        dragHand.LocalScale = new Vector2(scale, scale);
    }
}
