/*
 * Shows two achievement notices, a banner at an unlock and a panel inside a level, each built in
 * code by a Create method and set going by events it listens for from Start. The achievement is
 * handed the notice to fill in. A routine then counts a timer up to bring the notice in, waits,
 * and counts the same timer down to take it out. A new request stops the running routine before
 * starting another, so two do not move the same notice. The banner runs on unscaled time, the
 * panel on game time.
 */
using System.Collections;
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;
using QuietDeck.Progression;

namespace QuietDeck.UI;

/// <summary>
/// The unlock notice: a banner at the top that fades in, stays and fades out on real time, above
/// every screen. A newer unlock restarts it for the newer achievement.
/// </summary>
public sealed class UIAchievementNotification : Component, IPrizeDisplay
{
    public const int CanvasOrder = 850;

    UIImage? m_BGImage;
    UIAchievementIcon? m_AchievementIcon;
    UIText? m_AchievementDescription;
    CanvasGroup? m_CanvasGroup;
    /// <summary>
    /// The fade and stay times are in real seconds. A fade time of 0 set before a run skips both
    /// loops in Notify, so the banner switches straight on and, after the stay, straight off.
    /// </summary>
    float m_FadeTime = 0.35f;
    float m_StayTime = 2.6f;
    UIText? m_RewardAmountText;
    UIChipGraphic? m_RewardChipImage;
    UIItemGraphic? m_RewardItemGraphic;
    CanvasGroup? m_ItemVisibilityGroup;
    Routine? m_AchievementUnlockRoutine;
    WaitForSecondsRealtime? m_InBetweenWaiter;
    UIText? m_Header;
    UIRect? m_Banner;
    readonly MenuTexts m_Texts = new();

    public UIText? RewardAmountText => m_RewardAmountText;
    public UIGraphic? RewardChipImage => m_RewardChipImage;
    public UIItemGraphic? RewardItemGraphic => m_RewardItemGraphic;
    public CanvasGroup? ItemVisibilityGroup => m_ItemVisibilityGroup;
    public UIText? AchievementDescription => m_AchievementDescription;
    public UIAchievementIcon? AchievementIcon => m_AchievementIcon;
    public float Opacity => m_CanvasGroup?.Alpha ?? 0f;
    /// <summary>
    /// A finished or stopped routine can still be in the field, so its state is tested as well as
    /// null.
    /// </summary>
    public bool IsShowing => m_AchievementUnlockRoutine is { IsDone: false, IsStopped: false };
    public float FadeTime { get => m_FadeTime; set => m_FadeTime = value; }
    public float StayTime { get => m_StayTime; set => m_StayTime = value; }
    /// <summary>
    /// Stays on the last achievement after the banner has faded, until OnUnlocked replaces it.
    /// </summary>
    public AchievementBase? Shown { get; private set; }

    public static UIAchievementNotification Create()
    {
        var root = new SceneObject("AchievementNotice");
        UIFactory.Canvas(root, CanvasOrder);
        var layer = root.AddComponent<UIRect>();
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;

        var banner = UIFactory.PanelImage("Banner", root.Transform, 46f);
        banner.OutlineColor = UIFactory.Amber;
        banner.RaycastTarget = false;
        // This is the resting place, 36 below the top edge. Apply repeats the -36, so change both
        // together.
        banner.LayoutRect().Place(new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(920, 196), new Vector2(0.5f, 1));
        var b = banner.Transform;
        var icon = UIAchievementIcon.Create(b, new Vector2(0, 0.5f), new Vector2(100, 0), 136);

        var header = UIFactory.Label("Header", b, "", 34, UIFactory.Amber, TextAnchor.MiddleLeft, bold: true);
        header.Wrap = false;
        header.LayoutRect().Place(new Vector2(0, 1), new Vector2(194, -30), new Vector2(500, 46), new Vector2(0, 1));
        var description = UIFactory.Label("Description", b, "", 46, UIFactory.Text, TextAnchor.MiddleLeft, bold: true);
        description.Wrap = false;
        description.LayoutRect().Place(new Vector2(0, 0), new Vector2(194, 66), new Vector2(500, 70), new Vector2(0, 0.5f));

        var reward = UIFactory.Image("Reward", b, UIFactory.Track, UIShape.RoundedRect, 30f);
        reward.RaycastTarget = false;
        reward.LayoutRect().Place(new Vector2(1, 0.5f), new Vector2(-26, 0), new Vector2(190, 140), new Vector2(1, 0.5f));
        var chip = UIFactory.Element("Chip", reward.Transform);
        chip.Place(new Vector2(0.5f, 0.5f), new Vector2(-44, 0), new Vector2(64, 64));
        var chipImage = chip.AddComponent<UIChipGraphic>();
        var amount = UIFactory.Label("Amount", reward.Transform, "", 42, UIFactory.Amber, TextAnchor.MiddleLeft, bold: true);
        amount.Wrap = false;
        amount.LayoutRect().Place(new Vector2(0.5f, 0.5f), new Vector2(-6, 0), new Vector2(100, 60), new Vector2(0, 0.5f));
        var itemRect = UIFactory.Element("Item", reward.Transform);
        itemRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 110));
        var itemGroup = itemRect.AddComponent<CanvasGroup>();
        var item = itemRect.AddComponent<UIItemGraphic>();

        var n = root.AddComponent<UIAchievementNotification>();
        n.m_CanvasGroup = group;
        n.m_BGImage = banner;
        n.m_Banner = banner.LayoutRect();
        n.m_AchievementIcon = icon;
        n.m_Header = header;
        n.m_AchievementDescription = description;
        n.m_RewardAmountText = amount;
        n.m_RewardChipImage = chipImage;
        n.m_RewardItemGraphic = item;
        n.m_ItemVisibilityGroup = itemGroup;
        n.m_Texts.Add(header, LocalizationKey.UI_ACHIEVEMENT_UNLOCKED, upper: true);
        _ = layer;
        return n;
    }

    protected override void Start()
    {
        m_InBetweenWaiter = new WaitForSecondsRealtime(m_StayTime);
        this.Listen<AchievementBase>(AchievementEvents.ON_ACHIEVEMENT_UNLOCKED, OnUnlocked);
    }

    /// <summary>
    /// The order matters. The old run is stopped first, as its end would switch off the new
    /// banner's parts. All parts are then turned on before the achievement fills them, so that
    /// anything it hides stays hidden. A banner cut short starts again from transparent, not from
    /// its current alpha.
    /// </summary>
    void OnUnlocked(AchievementBase achievement)
    {
        StopRoutine(m_AchievementUnlockRoutine);
        Shown = achievement;
        SetParts(true);
        m_Texts.Refresh();
        if (m_AchievementDescription != null) m_AchievementDescription.Text = achievement.Description(-1);
        achievement.FillAchievementUnlockedPopup(this);
        m_AchievementUnlockRoutine = StartRoutine(Notify());
    }

    /// <summary>
    /// The header and the reward box are not in this list; the zero alpha set by Apply hides them
    /// between runs. The icon goes by its scene object because it is several images, and the choice
    /// between HUD icon and glyph must stay as SetKind left it.
    /// </summary>
    void SetParts(bool on)
    {
        if (m_RewardChipImage != null) m_RewardChipImage.Enabled = on;
        if (m_RewardItemGraphic != null) m_RewardItemGraphic.Enabled = on;
        if (m_RewardAmountText != null) m_RewardAmountText.Enabled = on;
        if (m_AchievementIcon != null) m_AchievementIcon.SceneObject.SetActive(on);
        if (m_AchievementDescription != null) m_AchievementDescription.Enabled = on;
        if (m_BGImage != null) m_BGImage.Enabled = on;
    }

    /// <summary>
    /// Takes about 3.3 seconds with the default times. The timer is not reset between the loops:
    /// with frames of 0.1 it climbs to 0.4, past the 0.35, and falls from there. Apply clamps the
    /// overshoot at either end.
    /// </summary>
    IEnumerator Notify()
    {
        float timer = 0f;
        while (timer < m_FadeTime)
        {
            timer += Time.UnscaledDeltaTime;
            Apply(timer / m_FadeTime);
            yield return null;
        }
        Apply(1f);
        m_InBetweenWaiter ??= new WaitForSecondsRealtime(m_StayTime);
        // The waiter is reused, so its length is set again to pick up a StayTime changed since
        // Start.
        m_InBetweenWaiter.Seconds = m_StayTime;
        yield return m_InBetweenWaiter;
        while (timer > 0f)
        {
            timer -= Time.UnscaledDeltaTime;
            Apply(timer / m_FadeTime);
            yield return null;
        }
        Apply(0f);
        SetParts(false);
        m_AchievementUnlockRoutine = null;
    }

    /// <summary>
    /// t runs from 0, hidden, to 1, fully shown. Meanwhile the banner moves from y 4 through -16 at
    /// t 0.5 to its rest at -36.
    /// </summary>
    void Apply(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (m_CanvasGroup != null) m_CanvasGroup.Alpha = t;
        // the banner drops in a little as it appears
        if (m_Banner != null) m_Banner.AnchoredPosition = new Vector2(0, -36 + (1f - t) * 40f);
    }
}

/// <summary>
/// After a level has loaded, slides in the gameplay achievement nearest to its next tier (over 70 %)
/// for two seconds of game time, then slides it out and releases the HUD.
/// </summary>
public sealed class UIIngameAchievementTrackManager : Component
{
    public const float ShowThreshold = 0.7f;
    public const float StayTime = 2f;

    UIIngameAchievementTracker[] m_AchievementTrackers = [];
    /// <summary>
    /// The panel is 660 wide with its pivot at the left, so at x -720 its right edge is at -60, off
    /// the screen. Create places the panel with the same numbers, so keep them equal. Z is not
    /// read.
    /// </summary>
    Vector3 m_StartAnchoredPosition = new(-720, -250, 0);
    Vector3 m_EndAchoredPosition = new(28, -250, 0);
    float m_SlideDuration = 0.35f;
    Routine? m_SlideIntoScreenRoutine;
    UIRect? m_CachedTransform;
    readonly WaitForSeconds m_Stay = new(StayTime);

    public IReadOnlyList<UIIngameAchievementTracker> Trackers => m_AchievementTrackers;
    public bool IsSliding => m_SlideIntoScreenRoutine is { IsDone: false, IsStopped: false };
    public Vector2 Position => m_CachedTransform?.AnchoredPosition ?? Vector2.Zero;
    public Vector2 StartPosition => new(m_StartAnchoredPosition.X, m_StartAnchoredPosition.Y);
    public Vector2 EndPosition => new(m_EndAchoredPosition.X, m_EndAchoredPosition.Y);

    /// <summary>Builds the sliding panel at the top left of the HUD.</summary>
    public static UIIngameAchievementTrackManager Create(Transform hud)
    {
        var panel = UIFactory.Element("AchievementTracker", hud);
        panel.Place(new Vector2(0, 1), new Vector2(-720, -250), new Vector2(660, 176), new Vector2(0, 1));
        var tracker = UIIngameAchievementTracker.Create(panel.Transform);
        var manager = panel.AddComponent<UIIngameAchievementTrackManager>();
        manager.m_CachedTransform = panel;
        manager.m_AchievementTrackers = [tracker];
        // Without this the empty panel's parts would stay enabled until the first achievement is
        // loaded or unloaded.
        tracker.UnloadAchievement();
        return manager;
    }

    protected override void Start()
    {
        m_CachedTransform ??= GetComponent<UIRect>();
        this.Listen(UIEvents.MOVE_ACHIEVEMENT_TRACK_INFO, OnLevelLoaded);
        // The slide is stopped before the panel is parked, because a slide still running would
        // move it back into view on its next step.
        this.Listen(MissionEvents.ON_GAME_LOST, () =>
        {
            StopRoutine(m_SlideIntoScreenRoutine);
            m_SlideIntoScreenRoutine = null;
            DeactivateAll();
        });
    }

    /// <summary>
    /// Without a manager or a match the argument is null, and ActivateSlot leaves the panel empty
    /// and off screen.
    /// </summary>
    void OnLevelLoaded() =>
        ActivateSlot(Managers.AchievementManager?.GetMostFinishedGameplayRelatedTrackHasPercentageGreaterThan(ShowThreshold));

    /// <summary>
    /// The panel is parked first, so its contents change out of sight even when a slide was under
    /// way. Null empties the slot and starts no slide.
    /// </summary>
    public void ActivateSlot(AchievementBase? achievement)
    {
        Place(0f);
        if (m_AchievementTrackers.Length > 0)
        {
            if (achievement != null) m_AchievementTrackers[0].LoadAchievement(achievement);
            else m_AchievementTrackers[0].UnloadAchievement();
        }
        StopRoutine(m_SlideIntoScreenRoutine);
        m_SlideIntoScreenRoutine = achievement != null ? StartRoutine(Slide()) : null;
    }

    /// <summary>
    /// Achievements and trackers are paired by index: surplus achievements are ignored, and
    /// trackers without one are emptied. With one tracker and a list whose first entry is null
    /// nothing slides, even if later entries are set.
    /// </summary>
    public void ActivateSlots(IReadOnlyList<AchievementBase?> achievements)
    {
        Place(0f);
        bool any = false;
        for (int i = 0; i < m_AchievementTrackers.Length; i++)
        {
            var a = i < achievements.Count ? achievements[i] : null;
            if (a != null) { m_AchievementTrackers[i].LoadAchievement(a); any = true; }
            else m_AchievementTrackers[i].UnloadAchievement();
        }
        StopRoutine(m_SlideIntoScreenRoutine);
        m_SlideIntoScreenRoutine = any ? StartRoutine(Slide()) : null;
    }

    /// <summary>
    /// Parks and empties the panel but leaves a running slide alone, so stop the routine first, as
    /// the game-lost handler does.
    /// </summary>
    public void DeactivateAll()
    {
        Place(0f);
        for (int i = 0; i < m_AchievementTrackers.Length; i++) m_AchievementTrackers[i].UnloadAchievement();
    }

    /// <summary>
    /// Maps t to a position by one minus the square of (1 - t), fast at first and slow near the
    /// end: t 0.5 gives 0.75, so x is -720 + 748 * 0.75 = -159. Counting t down retraces the path,
    /// so the panel leaves slowly and speeds up.
    /// </summary>
    void Place(float t)
    {
        if (m_CachedTransform == null) return;
        // eased so the panel lands softly
        float e = 1f - (1f - t) * (1f - t);
        m_CachedTransform.AnchoredPosition = Vector2.Lerp(StartPosition, EndPosition, Math.Clamp(e, 0f, 1f));
    }

    /// <summary>
    /// Counts scaled time, so the panel slows and stops with the game. With the values above it
    /// takes about 2.7 seconds.
    /// </summary>
    IEnumerator Slide()
    {
        Place(0f);
        float timer = 0f;
        while (timer < m_SlideDuration)
        {
            timer += Time.DeltaTime;
            Place(timer / m_SlideDuration);
            yield return null;
        }
        yield return m_Stay;
        while (timer > 0f)
        {
            timer -= Time.DeltaTime;
            Place(timer / m_SlideDuration);
            yield return null;
        }
        Place(0f);
        // Comes after the panel is parked, so the HUD is released once nothing slides over it. A
        // slide stopped early does not reach this line.
        EventManager.NotifyEvent(UIEvents.UNBLOCK_HUD);
        m_SlideIntoScreenRoutine = null;
    }
}

/// <summary>The panel the in-level tracker slides: the achievement, its bar and its next prize.</summary>
public sealed class UIIngameAchievementTracker : Component, IPrizeDisplay
{
    UIImage? m_Background;
    UIText? m_AchievementDescription;
    UIProgressBar? m_AchievementProgressDisplay;
    UIText? m_ProgressText, m_RewardAmountText;
    UIItemGraphic? m_RewardItemGraphic;
    UIChipGraphic? m_RewardChipImage;
    CanvasGroup? m_ItemVisibilityGroup;
    UIAchievementIcon? m_Icon;

    public UIText? RewardAmountText => m_RewardAmountText;
    public UIGraphic? RewardChipImage => m_RewardChipImage;
    public UIItemGraphic? RewardItemGraphic => m_RewardItemGraphic;
    public CanvasGroup? ItemVisibilityGroup => m_ItemVisibilityGroup;
    public UIText? AchievementDescription => m_AchievementDescription;
    public UIProgressBar? AchievementProgressDisplay => m_AchievementProgressDisplay;
    public UIText? ProgressText => m_ProgressText;
    public UIAchievementIcon? AchievementIcon => m_Icon;
    public AchievementBase? Loaded { get; private set; }

    public static UIIngameAchievementTracker Create(Transform parent)
    {
        var bg = UIFactory.PanelImage("Tracker", parent, 40f);
        bg.RaycastTarget = false;
        bg.LayoutRect().Stretch();
        var t = bg.Transform;
        var tracker = bg.AddComponent<UIIngameAchievementTracker>();
        tracker.m_Background = bg;
        tracker.m_Icon = UIAchievementIcon.Create(t, new Vector2(0, 0.5f), new Vector2(86, 0), 112);
        var description = UIFactory.Label("Description", t, "", 38, UIFactory.Text, TextAnchor.MiddleLeft, bold: true);
        description.Wrap = false;
        description.LayoutRect().Place(new Vector2(0, 1), new Vector2(160, -24), new Vector2(330, 54), new Vector2(0, 1));
        tracker.m_AchievementDescription = description;
        var bar = UIProgressBar.Create(t, "Progress", new Vector2(0, 0), new Vector2(160, 48), new Vector2(330, 42), new Vector2(0, 0.5f));
        tracker.m_AchievementProgressDisplay = bar;
        // The text hangs on the bar's frame and not on the fill, so it stays centred while the
        // fill changes width.
        var progress = UIFactory.Label("ProgressText", bar.Transform, "", 30, UIFactory.Text, TextAnchor.MiddleCenter, bold: true);
        progress.Wrap = false;
        progress.LayoutRect().Stretch();
        tracker.m_ProgressText = progress;

        var reward = UIFactory.Image("Reward", t, UIFactory.Track, UIShape.RoundedRect, 28f);
        reward.RaycastTarget = false;
        reward.LayoutRect().Place(new Vector2(1, 0.5f), new Vector2(-22, 0), new Vector2(140, 128), new Vector2(1, 0.5f));
        var chip = UIFactory.Element("Chip", reward.Transform);
        chip.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 18), new Vector2(58, 58));
        tracker.m_RewardChipImage = chip.AddComponent<UIChipGraphic>();
        var amount = UIFactory.Label("Amount", reward.Transform, "", 34, UIFactory.Amber, TextAnchor.MiddleCenter, bold: true);
        amount.Wrap = false;
        amount.LayoutRect().Place(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(130, 44));
        tracker.m_RewardAmountText = amount;
        var itemRect = UIFactory.Element("Item", reward.Transform);
        itemRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 100));
        tracker.m_ItemVisibilityGroup = itemRect.AddComponent<CanvasGroup>();
        tracker.m_RewardItemGraphic = itemRect.AddComponent<UIItemGraphic>();
        return tracker;
    }

    /// <summary>
    /// The achievement fills the panel before the parts are enabled, and Show then turns the bar on
    /// according to the progress stored by that time. Chip, amount and item are not enabled here,
    /// though UnloadAchievement turns them off, so the fill call has to turn on the ones it uses.
    /// </summary>
    public void LoadAchievement(AchievementBase achievement)
    {
        Loaded = achievement;
        achievement.FillAchievementTrackNotification(this);
        if (m_ProgressText != null) m_ProgressText.Enabled = true;
        if (m_AchievementDescription != null) m_AchievementDescription.Enabled = true;
        if (m_Background != null) m_Background.Enabled = true;
        m_Icon?.SceneObject.SetActive(true);
        m_AchievementProgressDisplay?.Show();
        SetReward(true);
    }

    /// <summary>
    /// Hides the parts and leaves the tracker's own scene object active, ready for the next load.
    /// Calling it on an empty tracker changes nothing.
    /// </summary>
    public void UnloadAchievement()
    {
        Loaded = null;
        if (m_ProgressText != null) m_ProgressText.Enabled = false;
        if (m_AchievementDescription != null) m_AchievementDescription.Enabled = false;
        if (m_Background != null) m_Background.Enabled = false;
        if (m_RewardItemGraphic != null) m_RewardItemGraphic.Enabled = false;
        if (m_RewardChipImage != null) m_RewardChipImage.Enabled = false;
        if (m_RewardAmountText != null) m_RewardAmountText.Enabled = false;
        m_Icon?.SceneObject.SetActive(false);
        m_AchievementProgressDisplay?.Hide();
        SetReward(false);
    }

    /// <summary>
    /// The reward box has no field and is found as the parent of the chip's element, so the chip
    /// has to stay a direct child of the box. If that parent has no UIImage, nothing is switched.
    /// </summary>
    void SetReward(bool on)
    {
        if (m_RewardChipImage?.SceneObject.Transform.Parent?.SceneObject.GetComponent<UIImage>() is { } box) box.Enabled = on;
    }
}
