/*
 * Builds the achievement screen and keeps its rows in step with the achievements. Create lays out
 * the title, the wallet and an empty list; Init, a coroutine, must then run to make the rows,
 * initialise the visible achievements and subscribe to status and language changes. UpdateSlots
 * does the redrawing: it pairs row and achievement by index, lets the achievement write itself
 * into the row, then hands it to SetAchievement, which decides the bounce. A click travels the
 * other way, from the row's claim button to Complete on the achievement the row holds.
 */
using System.Collections;
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;
using QuietDeck.Progression;
using QuietDeck.Services;

namespace QuietDeck.UI;

/// <summary>
/// The achievement screen of the menu: one slot per listed achievement with its bar, its prize and a
/// claim button that bounces while a tier waits to be claimed. Slot n always shows achievement n.
/// </summary>
public sealed class UIAchievementWindow : UIWindowBase, ILanguageChangeListener
{
    /// <summary>
    /// The array has 16 places, but Init fills only the first 8, so places 8 to 15 stay null and an
    /// achievement at index 8 or above gets no row. CreatedSlots must not exceed SlotPlaces, or the
    /// loops would index past the array.
    /// </summary>
    public const int SlotPlaces = 16;
    public const int CreatedSlots = 8;
    const float k_SlotHeight = 164f, k_SlotSpacing = 12f;

    UIAchievementSlot?[] m_AchievementSlots = new UIAchievementSlot?[SlotPlaces];
    Transform? m_LayoutTransform;
    readonly MenuTexts m_Texts = new();
    /// <summary>
    /// Keeps a repeated Init from subscribing a second time.
    /// </summary>
    bool m_Subscribed;

    public IReadOnlyList<UIAchievementSlot?> Slots => m_AchievementSlots;
    public UIRect? Wallet { get; private set; }

    public static UIAchievementWindow Create(Transform canvas)
    {
        var obj = new SceneObject("AchievementWindow", canvas);
        obj.AddComponent<UIRect>().Stretch();
        obj.AddComponent<CanvasGroup>();
        var window = obj.AddComponent<UIAchievementWindow>();
        window.WindowSignature = WindowSignatures.ACHIEVEMENT_WINDOW;
        window.Build();
        UIAchievementNotification.Create();
        return window;
    }

    void Build()
    {
        var column = MenuArt.Column("Column", Transform);
        var title = MenuChrome.TitleBar(column.Transform, m_Texts, LocalizationKey.UI_ACHIEVEMENTS);
        title.FontSize = 66;
        // the wallet the claimed chips fly to, level with the title
        Wallet = UIWallet.Build(column.Transform, MenuArt.TopRight, new Vector2(-36, -88), 250).Chip;

        var list = UIFactory.Element("Slots", column.Transform);
        // Each row takes 164 + 12 = 176 units, so 8 rows make the list 1408 high, one trailing gap
        // included.
        list.Place(MenuArt.Top, new Vector2(0, -250), new Vector2(1000, CreatedSlots * (k_SlotHeight + k_SlotSpacing)), MenuArt.Top);
        m_LayoutTransform = list.Transform;
    }

    /// <summary>
    /// The rows exist only after the coroutine has been resumed past base.Init; until then the
    /// loops over the slots find nulls and skip them.
    /// </summary>
    public override IEnumerator Init()
    {
        yield return base.Init();
        m_AchievementSlots = new UIAchievementSlot?[SlotPlaces];
        for (int i = 0; i < CreatedSlots; i++)
        {
            var slot = UIAchievementSlot.Create(m_LayoutTransform!, i);
            slot.LayoutRect().Place(MenuArt.Top, new Vector2(0, -i * (k_SlotHeight + k_SlotSpacing)), new Vector2(1000, k_SlotHeight), MenuArt.Top);
            m_AchievementSlots[i] = slot;
        }
        var achievements = AchievementBase.LoadAll();
        // A hidden achievement is not initialised here, and UpdateSlots keeps its row off for as
        // long as IsInitialised is false.
        for (int i = 0; i < achievements.Count; i++)
            if (achievements[i].ShouldShow) achievements[i].Init(this);
        if (!m_Subscribed)
        {
            this.Listen(AchievementEvents.ON_ACHIEVEMENT_STATUS_CHANGED, UpdateSlots);
            LocalizationManager.LocalizationInfoAsset.AddLanguageChangeListener(this);
            m_Subscribed = true;
        }
        UpdateSlots();
    }

    protected override void OnDestroy() => LocalizationManager.LocalizationInfoAsset.RemoveLanguageChangeListener(this);

    public void OnLanguageChanged()
    {
        if (IsDestroyed) return;
        m_Texts.Refresh();
        // Each row keeps its own MenuTexts, so refreshing the window's does not reach them.
        for (int i = 0; i < CreatedSlots; i++) m_AchievementSlots[i]?.RefreshTexts();
    }

    /// <summary>Each shown achievement draws itself into its own slot; a slot whose achievement is hidden stays empty.</summary>
    public void UpdateSlots()
    {
        var achievements = AchievementBase.dict;
        for (int i = 0; i < CreatedSlots; i++)
        {
            var slot = m_AchievementSlots[i];
            if (slot == null) continue;
            // The count test comes first because it guards the lookups after it: with 5
            // achievements, rows 5 to 7 are switched off without reading an entry.
            bool shown = i < achievements.Count && achievements[i].ShouldShow && achievements[i].IsInitialised;
            slot.SceneObject.SetActive(shown);
            // A hidden row keeps the achievement it was last given, since SetAchievement is not
            // reached.
            if (!shown) continue;
            achievements[i].PutIntoSlot(slot);
            slot.SetAchievement(achievements[i]);
        }
    }

    /// <summary>
    /// Stops the animation only; the next UpdateSlots starts it again on a row whose achievement
    /// still waits to be claimed.
    /// </summary>
    public void StopSlotBounce()
    {
        for (int i = 0; i < CreatedSlots; i++) m_AchievementSlots[i]?.StopBounce();
    }

    public override void Open()
    {
        // Texts and rows are brought up to date before Show, so the window does not appear with
        // old content.
        m_Texts.Refresh();
        UpdateSlots();
        AnalyticsManager.LogEvent(AnalyticsEvent.c_achievements_menu);
        PlayerPrefsManager.SetIsWindowOpenedBefore((int)WindowTypes.ACHIEVEMENT);
        Show();
    }

    public override void Close() => Hide();
}

/// <summary>One row of the achievement screen.</summary>
public sealed class UIAchievementSlot : Component, IPrizeDisplay
{
    UIImage? m_ProgressBarFrame, m_AchievementFrame;
    UIAchievementIcon? m_AchievementIcon;
    UIProgressBar? m_ProgressBar;
    UIText? m_AchievementLevelText, m_AchievementProgressText, m_FinishText, m_ClaimText;
    /// <summary>
    /// This and the other members that read m_Claim are null until Create has stored the parts;
    /// they follow m_Claim instead of keeping copies.
    /// </summary>
    UIImage? m_ClaimButtonImage => m_Claim?.Image;
    UIButton? m_ClaimButton => m_Claim?.Button;
    UIChipGraphic? m_PrizeImage => m_Claim?.Chip;
    UIText? m_PrizeText => m_Claim?.Amount;
    UIItemGraphic? m_ItemGraphic => m_Claim?.Item;
    CanvasGroup? m_ItemVisibilityGroup => m_Claim?.ItemGroup;
    /// <summary>
    /// Null until UpdateSlots first shows the row; a click before that does nothing.
    /// </summary>
    AchievementBase? m_CurrentAchievement;
    UIBouncingButton? m_BounceComponent => m_Claim?.Bounce;
    UIClaimButton.Parts? m_Claim;
    UIRect? m_Prize => m_Claim?.Prize;
    readonly MenuTexts m_Texts = new();

    public UIImage? ProgressBarFrame => m_ProgressBarFrame;
    public UIImage? AchievementFrame => m_AchievementFrame;
    public UIAchievementIcon? AchievementIcon => m_AchievementIcon;
    public UIProgressBar? ProgressBar => m_ProgressBar;
    public UIText? AchievementLevelText => m_AchievementLevelText;
    public UIText? AchievementProgressText => m_AchievementProgressText;
    public UIText? FinishText => m_FinishText;
    public UIText? ClaimText => m_ClaimText;
    public UIImage? ClaimButtonImage => m_ClaimButtonImage;
    public bool IsClaimable { get; private set; }
    public UIButton? ClaimButton => m_ClaimButton;
    public UIChipGraphic? PrizeImage => m_PrizeImage;
    public UIText? PrizeText => m_PrizeText;
    public UIItemGraphic? ItemGraphic => m_ItemGraphic;
    public CanvasGroup? ItemVisibilityGroup => m_ItemVisibilityGroup;
    public AchievementBase? CurrentAchievement => m_CurrentAchievement;
    public bool IsBouncing => m_BounceComponent?.IsBouncing ?? false;

    UIText? IPrizeDisplay.RewardAmountText => m_PrizeText;
    UIGraphic? IPrizeDisplay.RewardChipImage => m_PrizeImage;
    UIItemGraphic? IPrizeDisplay.RewardItemGraphic => m_ItemGraphic;

    public static UIAchievementSlot Create(Transform parent, int index)
    {
        var frame = UIFactory.PanelImage("Slot" + index, parent, 40f);
        frame.RaycastTarget = false;
        var t = frame.Transform;
        var slot = frame.AddComponent<UIAchievementSlot>();
        slot.m_AchievementFrame = frame;

        slot.m_AchievementIcon = UIAchievementIcon.Create(t, new Vector2(0, 0.5f), new Vector2(96, 0), 120);

        var level = UIFactory.Label("Level", t, "", 44, UIFactory.Text, TextAnchor.MiddleLeft, bold: true);
        level.Wrap = false;
        level.LayoutRect().Place(new Vector2(0, 1), new Vector2(182, -22), new Vector2(520, 60), new Vector2(0, 1));
        slot.m_AchievementLevelText = level;

        slot.m_ProgressBar = UIProgressBar.Create(t, "Progress", new Vector2(0, 0), new Vector2(182, 44), new Vector2(520, 44), new Vector2(0, 0.5f));
        slot.m_ProgressBarFrame = slot.m_ProgressBar.BorderFrame;
        var progress = UIFactory.Label("ProgressText", slot.m_ProgressBar.Transform, "", 32, UIFactory.Text, TextAnchor.MiddleCenter, bold: true);
        progress.Wrap = false;
        progress.LayoutRect().Stretch();
        slot.m_AchievementProgressText = progress;

        // the claim button carries the prize: its chips or its item, and the claim word once it can be claimed
        var claim = UIClaimButton.Build(t, 28, new Vector2(236, 134), 1f, slot.m_Texts, slot.OnClaimButtonClicked);
        slot.m_Claim = claim;

        var finish = UIFactory.Label("Finish", t, "", 40, UIFactory.Teal, TextAnchor.MiddleCenter, bold: true);
        finish.Wrap = false;
        finish.LayoutRect().Place(new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(236, 146), new Vector2(1, 0.5f));
        slot.m_FinishText = finish;
        slot.m_Texts.Add(finish, LocalizationKey.UI_ACHIEVEMENT_DONE, upper: true);
        // Starts hidden; the slot does not show it itself but exposes it through FinishText.
        finish.Enabled = false;
        return slot;
    }

    public void RefreshTexts()
    {
        m_Texts.Refresh();
        // The level and progress texts are not in m_Texts, so an AchievementTrack is asked to draw
        // the row again; for null or another kind of achievement this step is skipped.
        if (m_CurrentAchievement is AchievementTrack track) track.PutIntoSlot(this);
    }

    public void SetAchievement(AchievementBase achievement)
    {
        m_CurrentAchievement = achievement;
        // Completed but not finished means a prize is waiting, so the button bounces; in the other
        // combinations a running bounce is stopped.
        if (achievement.IsCompleted && !achievement.IsFinished) StartBounce();
        else StopBounce();
    }

    public void StartBounce() => m_Claim?.StartBounce();

    public void StopBounce() => m_Claim?.StopBounce();

    /// <summary>Teal and lit while a tier can be claimed, a dim track otherwise.</summary>
    public void SetClaimable(bool claimable)
    {
        // Stored before the null check, so IsClaimable is right even on a row without a claim
        // button.
        IsClaimable = claimable;
        if (m_Claim == null) return;
        m_Claim.ShowClaimable(claimable, 22f);
        // The item shrinks from 160 x 112 to 150 x 70 while claimable, which leaves height for the
        // claim word on the button.
        m_ItemGraphic?.LayoutRect().Place(MenuArt.Center, Vector2.Zero, claimable ? new Vector2(150, 70) : new Vector2(160, 112), MenuArt.Center);
    }

    /// <summary>
    /// The achievement is looked up at the click, so the one button serves whichever achievement
    /// the row was last given. The button's rectangle goes along with the call.
    /// </summary>
    public void OnClaimButtonClicked() => m_CurrentAchievement?.Complete(m_ClaimButtonImage?.LayoutRect());
}
