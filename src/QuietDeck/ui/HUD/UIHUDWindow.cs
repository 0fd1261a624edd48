/*
 * Runs the play screen: it gives required targets a status slot and an edge arrow, tracks black
 * agents with one shared arrow, and writes the level caption. Spawn, kill, camera-size and loading
 * events, heard from Start on, change the slots, the agent list and the arrow limits. FixedUpdate
 * then reads that state at intervals and hands it to UpdateArrows, which hides, turns, scales and
 * pins the arrows. The slot array has to be wired before targets spawn, because with no slots a
 * required target is dropped. A slot stays taken after its target dies and is freed by
 * ResetStatus.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Level;
using QuietDeck.Localization;

namespace QuietDeck.UI;

/// <summary>One target status slot and the edge arrow that goes with it.</summary>
public struct TargetAgentStatus
{
    public bool inUse;
    public UIImage? image;
    public UIImage? outline;
    public UIImage? frame;
    /// <summary>
    /// Its Enabled flag doubles as the slot's record of death: IsAlive reads it, so switching this
    /// icon changes which arrows are updated.
    /// </summary>
    public UIHUDIcon? dead;
    public UIHUDArrow? followArrowImage;
    /// <summary>
    /// The rect that gets moved, turned and scaled; followArrowImage is what gets tinted and
    /// switched on or off.
    /// </summary>
    public UIRect? followArrow;
    /// <summary>
    /// Matched by reference in RemoveTarget and kept after the kill, until ResetStatus clears it.
    /// </summary>
    public TargetNPC? target;
}

/// <summary>
/// The play screen: target status icons, edge arrows to off-screen targets and to the nearest
/// black agent, the level caption and the input elements.
/// </summary>
public sealed class UIHUDWindow : UIWindowBase, ILanguageChangeListener
{
    public const float MinCameraSize = 7.5f;
    public const float MaxCameraSize = 17f;
    public const string BonusCaption = "Bonus";

    /// <summary>
    /// These six values are the two ends AdaptToCameraSize blends between: one set for a camera
    /// size of 7.5, the other for 17.
    /// </summary>
    static float m_MinArrowSizeWithMinCameraSize = 0.7f;
    static float m_MinArrowSizeWithMaxCameraSize = 0.4f;
    static float m_MaxArrowSizeWithMinCameraSize = 1.3f;
    static float m_MaxArrowSizeWithMaxCameraSize = 0.8f;
    static float m_DistancelimitWithMinCameraSize = 10f;
    static float m_DistancelimitWithMaxCameraSize = 14f;

    UIRect? m_BlackAgentTrackerArrow;
    UIHUDArrow? m_BlackAgentTrackerArrowImage;
    TargetAgentStatus[] m_TargetAgents = [];
    float m_UpdateInterval = 0.1f;
    /// <summary>
    /// The moment the next arrow update is due, on the Time.Elapsed clock, not a countdown.
    /// </summary>
    float m_UpdateTimer;
    UIText? m_LevelText;
    UIGraphic? m_JoystickImage, m_JoystickHandleImage, m_SkipButtonImage, m_SkipButtonAdImage;
    SceneObject? m_InteractionButtonObject;
    UIText? m_SkipButtonText;
    float m_MinArrowSize = 0.7f, m_MaxArrowSize = 1.3f, m_DistanceLimitForArrowVisual = 10f;
    string m_LevelLocalizatorInfo = LocalizationKey.UI_LEVEL_NUMBER;
    /// <summary>
    /// Half of the distance limit, cached by Start and AdaptToCameraSize; while it is still zero
    /// ArrowSizeFor works the half out itself.
    /// </summary>
    float m_HalfDistanceLimit;
    Camera? m_MainCamera;
    readonly StringBuilder sb = new(100);
    List<Transform> m_BlackAgents = new();

    public UIHUDWindow() => m_WindowSignature = WindowSignatures.HUD_WINDOW;

    // ---- wiring (what an editor would author) ----

    public void SetTargetSlots(TargetAgentStatus[] slots) => m_TargetAgents = slots ?? [];

    public void SetBlackAgentArrow(UIRect arrow, UIHUDArrow image)
    {
        m_BlackAgentTrackerArrow = arrow;
        m_BlackAgentTrackerArrowImage = image;
    }

    /// <summary>
    /// Any element may be null; the switches further down skip the ones that are missing.
    /// </summary>
    public void SetInputElements(SceneObject? interactionButton, UIGraphic? joystick, UIGraphic? joystickHandle,
        UIGraphic? skipButton, UIGraphic? skipAd, UIText? skipText)
    {
        m_InteractionButtonObject = interactionButton;
        m_JoystickImage = joystick;
        m_JoystickHandleImage = joystickHandle;
        m_SkipButtonImage = skipButton;
        m_SkipButtonAdImage = skipAd;
        m_SkipButtonText = skipText;
    }

    public UIText? LevelText { get => m_LevelText; set => m_LevelText = value; }
    public string LevelLocalizatorInfo { get => m_LevelLocalizatorInfo; set => m_LevelLocalizatorInfo = value ?? ""; }
    public float UpdateInterval { get => m_UpdateInterval; set => m_UpdateInterval = value; }
    public float DistanceLimitForArrowVisual { get => m_DistanceLimitForArrowVisual; set => m_DistanceLimitForArrowVisual = value; }
    public float MinArrowSize => m_MinArrowSize;
    public float MaxArrowSize => m_MaxArrowSize;
    public ReadOnlySpan<TargetAgentStatus> TargetAgents => m_TargetAgents;
    public IReadOnlyList<Transform> BlackAgents => m_BlackAgents;
    public UIRect? BlackAgentArrow => m_BlackAgentTrackerArrow;
    public UIHUDArrow? BlackAgentArrowImage => m_BlackAgentTrackerArrowImage;

    // ---- lifecycle ----

    public override IEnumerator Init()
    {
        yield return base.Init();
        // Registered once the base initialisation has been stepped through; OnDestroy takes the
        // listener off again, so the localization asset does not keep calling a dead window.
        LocalizationManager.LocalizationInfoAsset.AddLanguageChangeListener(this);
    }

    protected override void Start()
    {
        m_HalfDistanceLimit = m_DistanceLimitForArrowVisual * 0.5f;
        m_MainCamera = Camera.Main;
        // Start begins with a fresh list, so agents added before it runs are not tracked.
        m_BlackAgents = new List<Transform>();
        this.Listen<TargetNPC>(MissionEvents.ON_ENEMY_SPAWNED, AddNewTarget);
        this.Listen<TargetNPC>(MissionEvents.ON_TARGET_KILLED, RemoveTarget);
        this.Listen<float>(CameraEvents.ON_CAMERA_SIZE_ASSINGED, AdaptToCameraSize);
        this.Listen(LoadingEvents.ON_LOADING_FINISHED, OnLoadingFinished);
    }

    protected override void OnDestroy() => LocalizationManager.LocalizationInfoAsset.RemoveLanguageChangeListener(this);

    public override void Open() => Show();

    public override void Close() => Hide();

    public void OnLanguageChanged()
    {
        if (IsDestroyed) return;
        SetLevelText();
    }

    /// <summary>
    /// Switches the arrows' scene objects, while the slot methods switch the components' Enabled
    /// flags. The two states are separate: neither overwrites the other.
    /// </summary>
    void OnLoadingFinished()
    {
        bool reveal = UIManager.ShouldRevealTargetArrows;
        m_BlackAgentTrackerArrow?.SceneObject.SetActive(reveal);
        for (int i = 0; i < m_TargetAgents.Length; i++)
            m_TargetAgents[i].followArrowImage?.SceneObject.SetActive(reveal);
        SetLevelText();
    }

    // ---- target slots ----

    public void AddNewTarget(TargetNPC target)
    {
        if (target == null) return;
        // A required target takes this branch and returns from it, so it never joins the black
        // agents below, even if it is black or finds no free slot.
        if (target.IsTarget && target.ShouldBeKilledToPassLevel)
        {
            for (int i = 0; i < m_TargetAgents.Length; i++)
            {
                ref var slot = ref m_TargetAgents[i];
                // The first free slot wins. Slots of killed targets still count as taken, so their
                // dead icons stay on show.
                if (slot.inUse) continue;
                slot.inUse = true;
                var shade = target.UISprite.Tint;
                if (slot.image != null)
                {
                    slot.image.Color = shade;
                    // Without a silhouette the slot keeps the texture it already has and only the
                    // tint changes.
                    if (target.UISprite.Silhouette != null) slot.image.Texture = target.UISprite.Silhouette;
                    slot.image.Enabled = true;
                }
                SetEnabled(slot.dead, false);
                SetEnabled(slot.frame, true);
                SetEnabled(slot.outline, true);
                if (slot.followArrowImage != null)
                {
                    slot.followArrowImage.Enabled = true;
                    slot.followArrowImage.Color = shade;
                }
                slot.target = target;
                // Must come after inUse is set, since the row is centred on the number of slots in
                // use.
                LayoutSlots();
                return;
            }
            // More targets than slots: the extras go without an icon.
            return;
        }
        // Any one of the three marks is enough to count as a black agent.
        if (target.ColorID == (int)ColorType.BLACK || target.Color == ColorType.BLACK || target.UISprite.IsBlackAgent)
        {
            m_BlackAgents.Add(target.Transform);
            SetEnabled(m_BlackAgentTrackerArrowImage, true);
        }
    }

    public void RemoveTarget(TargetNPC target)
    {
        for (int i = 0; i < m_TargetAgents.Length; i++)
        {
            ref var slot = ref m_TargetAgents[i];
            // Freed slots and other targets are passed over; a target that never got a slot
            // changes nothing.
            if (!slot.inUse || !ReferenceEquals(slot.target, target)) continue;
            // From here IsAlive is false for this slot, which keeps UpdateArrows and RevealArrows
            // from turning its arrow back on.
            SetEnabled(slot.dead, true);
            SetEnabled(slot.followArrowImage, false);
            return;
        }
    }

    public void ResetStatus()
    {
        m_BlackAgents.Clear();
        SetEnabled(m_BlackAgentTrackerArrowImage, false);
        for (int i = 0; i < m_TargetAgents.Length; i++)
        {
            ref var slot = ref m_TargetAgents[i];
            SetEnabled(slot.frame, false);
            SetEnabled(slot.outline, false);
            SetEnabled(slot.dead, false);
            SetEnabled(slot.image, false);
            slot.target = null;
            slot.inUse = false;
            SetEnabled(slot.followArrowImage, false);
        }
        LayoutSlots();
    }

    /// <summary>Centres the slots in use as a row, so three targets do not sit off to one side.</summary>
    void LayoutSlots()
    {
        int used = 0;
        for (int i = 0; i < m_TargetAgents.Length; i++) if (m_TargetAgents[i].inUse) used++;
        int k = 0;
        for (int i = 0; i < m_TargetAgents.Length; i++)
        {
            // The rect to move is the parent of the frame; a slot without a frame, or whose parent
            // has no UIRect, stays where it is.
            if (m_TargetAgents[i].frame?.Transform.Parent?.SceneObject.GetComponent<UIRect>() is not { } slot) continue;
            slot.AnchorMin = slot.AnchorMax = slot.Pivot = new Vector2(0.5f, 0.5f);
            float step = slot.SizeDelta.X + SlotGap;
            // Used slots are numbered from 0 in array order and free ones follow them; i - k is
            // the number of free slots already passed. With slots 0 and 2 of three in use, the
            // indices are 0, 2, 1.
            int index = m_TargetAgents[i].inUse ? k++ : used + (i - k);
            // Subtracting half of used - 1 puts the middle of the used row at x = 0. For three
            // used slots 104 wide the step is 122, giving -122, 0 and 122.
            slot.AnchoredPosition = new Vector2((index - (used - 1) * 0.5f) * step, 0f);
        }
    }

    /// <summary>Space between two target slots, in canvas units.</summary>
    public const float SlotGap = 18f;

    public void HideArrows()
    {
        SetEnabled(m_BlackAgentTrackerArrowImage, false);
        for (int i = 0; i < m_TargetAgents.Length; i++)
            if (m_TargetAgents[i].inUse && IsAlive(m_TargetAgents[i])) SetEnabled(m_TargetAgents[i].followArrowImage, false);
    }

    /// <summary>
    /// Turns on the arrows of living targets wherever they are; the next UpdateArrows hides those
    /// whose target is on screen.
    /// </summary>
    public void RevealArrows()
    {
        if (m_BlackAgents.Count > 0) SetEnabled(m_BlackAgentTrackerArrowImage, true);
        for (int i = 0; i < m_TargetAgents.Length; i++)
            if (m_TargetAgents[i].inUse && IsAlive(m_TargetAgents[i])) SetEnabled(m_TargetAgents[i].followArrowImage, true);
    }

    /// <summary>
    /// A slot without a dead icon has nowhere to record a kill and always reads as alive.
    /// </summary>
    static bool IsAlive(in TargetAgentStatus slot) => slot.dead == null || !slot.dead.Enabled;

    static void SetEnabled(Component? c, bool enabled)
    {
        if (c != null) c.Enabled = enabled;
    }

    // ---- arrows ----

    public void AdaptToCameraSize(float currentCameraSize)
    {
        // Runs from 0 at size 7.5 to 1 at size 17 and is clamped outside that range. Size 12.25
        // gives 0.5: arrows from 0.55 to 1.05 and a limit of 12.
        float t = Math.Clamp(1f - (MaxCameraSize - currentCameraSize) / (MaxCameraSize - MinCameraSize), 0f, 1f);
        m_MinArrowSize = Lerp(m_MinArrowSizeWithMinCameraSize, m_MinArrowSizeWithMaxCameraSize, t);
        m_MaxArrowSize = Lerp(m_MaxArrowSizeWithMinCameraSize, m_MaxArrowSizeWithMaxCameraSize, t);
        m_DistanceLimitForArrowVisual = Lerp(m_DistancelimitWithMinCameraSize, m_DistancelimitWithMaxCameraSize, t);
        m_HalfDistanceLimit = m_DistanceLimitForArrowVisual * 0.5f;
    }

    /// <summary>Smallest at the distance limit, growing to the largest at half of it and closer.</summary>
    public float ArrowSizeFor(float distance)
    {
        float limit = m_DistanceLimitForArrowVisual;
        if (distance >= limit) return m_MinArrowSize;
        float half = m_HalfDistanceLimit > 0f ? m_HalfDistanceLimit : limit * 0.5f;
        // With a limit of 10 and sizes 0.7 to 1.3, distance 7.5 gives (10 - 7.5) / 5 = 0.5 and a
        // size of 1.0; at 5 or closer it stays at 1.3.
        return MathF.Min(Lerp(m_MinArrowSize, m_MaxArrowSize, (limit - distance) / half), m_MaxArrowSize);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    protected override void FixedUpdate()
    {
        if (Time.Elapsed <= m_UpdateTimer) return;
        // Falls back to the main character when the spawn manager has no current player.
        var player = Managers.SpawnManager?.CurrentPlayerTransform ?? (Character.Main is { IsDestroyed: false } main ? main.Transform : null);
        if (player == null) return;
        if (m_MainCamera == null || m_MainCamera.IsDestroyed) m_MainCamera = Camera.Main;
        if (m_MainCamera == null) return;
        // Advanced only once player and camera are found, so a failed step is retried on the next
        // one. It adds to the due time rather than to the current time, so after a gap updates run
        // on each step until it catches up.
        m_UpdateTimer += m_UpdateInterval;
        UpdateArrows(player.Position, m_MainCamera);
    }

    /// <summary>Places every arrow for a player at <paramref name="playerPosition"/> seen through <paramref name="camera"/>.</summary>
    public void UpdateArrows(Vector2 playerPosition, Camera camera)
    {
        // At least 1, so the divisions by width and height below cannot divide by zero.
        float width = MathF.Max(1, Input.ScreenWidth), height = MathF.Max(1, Input.ScreenHeight);
        var p3 = new Vector3(playerPosition, 0f);
        var screenDown = camera.WorldToScreenPoint(playerPosition);
        // Edge points are found with y up, as the viewport measures.
        var s = new Vector2(screenDown.X, height - screenDown.Y);

        for (int i = 0; i < m_TargetAgents.Length; i++)
        {
            ref var slot = ref m_TargetAgents[i];
            if (!slot.inUse || !IsAlive(slot) || slot.target == null || slot.target.IsDestroyed) continue;
            var aim = slot.target.Transform.Position + new Vector2(0f, 0.5f);
            var v = camera.WorldToViewportPoint(aim);
            // Viewport y grows upwards. The arrow shows slightly before the aim point, half a unit
            // above the target's position, leaves the top, and earlier still at the bottom, at 4%
            // of the height.
            bool offScreen = v.Y > 0.99f || v.X > 1f || v.X < 0f || v.Y < 0.04f;
            if (!offScreen)
            {
                SetEnabled(slot.followArrowImage, false);
                continue;
            }
            SetEnabled(slot.followArrowImage, true);
            if (slot.followArrow == null) continue;
            var delta = aim - playerPosition;
            SetArrowScale(slot.followArrow, delta.Length());
            // Player and aim point coincide: normalizing would give NaN, so the arrow keeps its
            // last angle and place.
            if (delta.LengthSquared() < 1e-12f) continue;
            var d = Vector2.Normalize(delta);
            // Radians to degrees, less a quarter turn: a target straight above gives 0, one to the
            // right gives -90.
            slot.followArrow.Rotation = -90f + MathF.Atan2(d.Y, d.X) * 57.29578f;
            var e = EdgePoint(s, d, width, height);
            float ex = e.X / width, ey = Math.Clamp(e.Y / height, 0.09f, 0.98f);
            // Equal anchors pin the arrow to a single point, given as a fraction of its parent;
            // the clamp on ey holds it off the top and bottom edges.
            slot.followArrow.AnchorMin = slot.followArrow.AnchorMax = new Vector2(ex, ey);
        }

        // Passes the unflipped screen point, because the placement helper works with y down.
        UpdateBlackAgentArrow(p3, new Vector3(screenDown, 0f), camera);
    }

    void UpdateBlackAgentArrow(Vector3 p3, Vector3 screenPoint, Camera camera)
    {
        Transform? nearest = null;
        float best = 1e9f;
        for (int i = 0; i < m_BlackAgents.Count; i++)
        {
            var agent = m_BlackAgents[i];
            // Destroyed agents stay in the list until ResetStatus, so they are skipped here.
            if (agent == null || agent.SceneObject.IsDestroyed) continue;
            float dist = Vector2.Distance(agent.Position, new Vector2(p3.X, p3.Y));
            if (dist < best)
            {
                best = dist;
                nearest = agent;
            }
        }
        if (nearest == null || m_BlackAgentTrackerArrow == null) return;

        var aim = nearest.Position + new Vector2(0f, 0.5f);
        var v2 = camera.WorldToViewportPoint(aim);
        var v = new Vector3(v2, 0f);
        var (point, angle) = UIMathUtils.GetScreenPositionForDirectionArrow(p3, screenPoint, new Vector3(nearest.Position, 0f), v);
        // Getting the viewport point back unchanged means no arrow is needed. The comparison is
        // exact, so the helper has to return that very value.
        if (point == v)
        {
            SetEnabled(m_BlackAgentTrackerArrowImage, false);
            return;
        }
        // The placement helper answers in window pixels with y down.
        float width = MathF.Max(1, Input.ScreenWidth), height = MathF.Max(1, Input.ScreenHeight);
        // Turns y-down pixels into a y-up fraction, clamped like the target arrows.
        float ex = point.X / width, ey = Math.Clamp(1f - point.Y / height, 0.09f, 0.98f);
        SetArrowScale(m_BlackAgentTrackerArrow, Vector2.Distance(aim, new Vector2(p3.X, p3.Y)));
        m_BlackAgentTrackerArrow.Rotation = -90f + angle * 57.29578f;
        m_BlackAgentTrackerArrow.AnchorMin = m_BlackAgentTrackerArrow.AnchorMax = new Vector2(ex, ey);
        SetEnabled(m_BlackAgentTrackerArrowImage, true);
    }

    void SetArrowScale(UIRect arrow, float distance)
    {
        float size = ArrowSizeFor(distance);
        arrow.Scale = new Vector2(size, size);
    }

    /// <summary>Where a ray from <paramref name="s"/> (pixels, y up) along <paramref name="d"/> leaves the screen.</summary>
    public static Vector2 EdgePoint(Vector2 s, Vector2 d, float width, float height)
    {
        float tx = d.X < 0f ? MathF.Abs(s.X / d.X) : d.X > 0f ? (width - s.X) / d.X : float.PositiveInfinity;
        float ty = d.Y < 0f ? MathF.Abs(s.Y / d.Y) : d.Y > 0f ? (height - s.Y) / d.Y : float.PositiveInfinity;
        // The nearer side is hit first; an axis without movement has infinite distance and drops
        // out. From (540, 960) along (0.6, 0.8) on 1080x1920, tx is 900 and ty 1200, so the ray
        // leaves at (1080, 1680). The start must lie on the screen and the direction must not be
        // zero.
        float k = MathF.Min(tx, ty);
        return new Vector2(s.X + k * d.X, s.Y + k * d.Y);
    }

    // ---- caption ----

    public void SetLevelText()
    {
        if (m_LevelText == null) return;
        int wave = UIDependencies.Mission.CurrentWave;
        int startWave = UIDependencies.Scenes.CurrentSceneData.startWave;
        // Decided by the scene's start wave, not the current one, and the caption is fixed text
        // that skips translation.
        if (startWave > 19999)
        {
            m_LevelText.Text = BonusCaption;
            return;
        }
        string? format = LocalizationManager.GetTranslation(m_LevelLocalizatorInfo);
        // With no translation the caption keeps its previous text.
        if (string.IsNullOrEmpty(format)) return;
        // Wave 20 is shown as 1, wave 21 as 2.
        sb.Clear().Append(format).Replace("{VALUE}", (wave - 19).ToString());
        m_LevelText.Text = sb.ToString();
    }

    // ---- skip ----

    public void SkipButtonClickAction()
    {
        UIDependencies.PlaySound(AudioClips.BUTTON1);
        // The level is skipped from the reward callback, not from the click itself.
        UIDependencies.Ads.ShowRewarded(OnSkipRewarded);
    }

    static void OnSkipRewarded()
    {
        EventManager.NotifyEvent(MissionEvents.ON_LEVEL_SKIPPED);
        QuietDeck.Services.AnalyticsManager.LogEvent(QuietDeck.Services.AnalyticsEvent.c_level_skipped);
    }

    // ---- element switches ----

    public void EnableInputElements() => SetInputs(true, true, true, true);

    public void DisableInputElements() => SetInputs(false, false, false, false);

    public void EnablePlayRelatedComponents() => SetInputs(true, true, null, null);

    public void EnableImages() => SetInputs(null, true, true, null);

    public void DisableImages() => SetInputs(null, false, false, null);

    /// <summary>
    /// Null leaves a group as it is, so callers can switch some elements without disturbing the
    /// rest. The interaction button is switched as a whole scene object, the others by their
    /// Enabled flag.
    /// </summary>
    void SetInputs(bool? button, bool? joystick, bool? skip, bool? skipText)
    {
        if (button is bool b) m_InteractionButtonObject?.SetActive(b);
        if (joystick is bool j)
        {
            SetEnabled(m_JoystickImage, j);
            SetEnabled(m_JoystickHandleImage, j);
        }
        if (skip is bool s)
        {
            SetEnabled(m_SkipButtonImage, s);
            SetEnabled(m_SkipButtonAdImage, s);
        }
        if (skipText is bool t) SetEnabled(m_SkipButtonText, t);
    }
}
