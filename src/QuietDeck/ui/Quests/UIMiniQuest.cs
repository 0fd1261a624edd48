/*
 * Lays out a quest row and passes its clicks on; the quest itself is a MiniQuest given through
 * SetMiniQuest. Create builds every part and wires the buttons, after which other code fills the
 * bar and texts through the public properties. Bouncing, the claimable look and the visibility of
 * the labels are set separately, so a change of state may need several calls. A claim click goes
 * to the quest, while a watched video is announced as an event.
 */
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
/// One mini-quest row of the menu: what to do, a bar with its count, the prize on a claim button
/// that bounces once the quest is done, and for the video quest a button that plays one.
/// </summary>
public sealed class UIMiniQuest : Component, IPrizeDisplay
{
    public const float Width = 960f, Height = 120f, Spacing = 12f;

    UIImage? m_AchievementFrame;
    UIProgressBar? m_ProgressBar;
    UIText? m_AchievementLevelText, m_AchievementProgressText, m_FinishText;
    UIButton? m_WatchAdButton;
    /// <summary>
    /// This and the similar properties below read through m_Claim, so they are null until Create
    /// has assigned it, and there is no second reference to keep in step.
    /// </summary>
    UIText? m_ClaimText => m_Claim?.ClaimText;
    UIImage? m_ClaimButtonImage => m_Claim?.Image;
    UIButton? m_ClaimButton => m_Claim?.Button;
    UIChipGraphic? m_PrizeImage => m_Claim?.Chip;
    UIText? m_PrizeText => m_Claim?.Amount;
    UIItemGraphic? m_ItemGraphic => m_Claim?.Item;
    CanvasGroup? m_ItemVisibilityGroup => m_Claim?.ItemGroup;
    MiniQuest? m_CurrentMiniQuest;
    UIBouncingButton? m_BounceComponent => m_Claim?.Bounce;
    UIClaimButton.Parts? m_Claim;
    UIRect? m_Prize => m_Claim?.Prize;
    readonly MenuTexts m_Texts = new();
    Action? m_OnRewardEarned;

    /// <summary>
    /// Stays at -1 until SetSlotID is called.
    /// </summary>
    public int SlotID { get; private set; } = -1;
    public UIImage? AchievementFrame => m_AchievementFrame;
    public UIProgressBar? ProgressBar => m_ProgressBar;
    public UIText? AchievementLevelText => m_AchievementLevelText;
    public UIText? AchievementProgressText => m_AchievementProgressText;
    public UIText? FinishText => m_FinishText;
    public UIButton? WatchAdButton => m_WatchAdButton;
    public UIText? ClaimText => m_ClaimText;
    public UIImage? ClaimButtonImage => m_ClaimButtonImage;
    public UIButton? ClaimButton => m_ClaimButton;
    public UIChipGraphic? PrizeImage => m_PrizeImage;
    public UIText? PrizeText => m_PrizeText;
    public UIItemGraphic? ItemGraphic => m_ItemGraphic;
    public CanvasGroup? ItemVisibilityGroup => m_ItemVisibilityGroup;
    public MiniQuest? CurrentMiniQuest => m_CurrentMiniQuest;
    public bool IsBouncing => m_BounceComponent?.IsBouncing ?? false;
    public bool IsClaimable { get; private set; }

    /// <summary>
    /// Implemented explicitly, so reward code sees the chip, amount and item of the claim button
    /// only through the interface.
    /// </summary>
    UIText? IPrizeDisplay.RewardAmountText => m_PrizeText;
    UIGraphic? IPrizeDisplay.RewardChipImage => m_PrizeImage;
    UIItemGraphic? IPrizeDisplay.RewardItemGraphic => m_ItemGraphic;

    public static UIMiniQuest Create(Transform parent, int index)
    {
        var frame = UIFactory.PanelImage("Quest" + index, parent, 36f);
        frame.RaycastTarget = false;
        // Rows stack downwards in steps of 120 + 12 = 132: index 0 sits at 0 and index 2 at -264.
        frame.LayoutRect().Place(MenuArt.Top, new Vector2(0, -index * (Height + Spacing)), new Vector2(Width, Height), MenuArt.Top);
        var t = frame.Transform;
        var slot = frame.AddComponent<UIMiniQuest>();
        slot.m_AchievementFrame = frame;

        var level = UIFactory.Label("Description", t, "", 36, UIFactory.Text, TextAnchor.MiddleLeft, bold: true);
        level.Wrap = false;
        level.LayoutRect().Place(new Vector2(0, 1), new Vector2(34, -10), new Vector2(600, 50), new Vector2(0, 1));
        slot.m_AchievementLevelText = level;

        (slot.m_ProgressBar, slot.m_AchievementProgressText) = UIClaimButton.LabelledBar(t, 34, 30, new Vector2(580, 34), 26);

        // the video quest's own button, between the bar and the prize
        var watch = UIFactory.Image("WatchAd", t, UIFactory.Teal, UIShape.Circle);
        watch.OutlineWidth = 6f;
        watch.OutlineColor = UIFactory.Ink;
        watch.LayoutRect().Place(new Vector2(1, 0.5f), new Vector2(-246, 0), new Vector2(92, 92), new Vector2(1, 0.5f));
        var play = UIFactory.Element("Play", watch.Transform).Stretch(30, 24, 20, 24).AddComponent<UIIconGraphic>();
        play.Kind = UIIconGraphic.Glyph.Play;
        play.Color = UIFactory.InkText;
        slot.m_WatchAdButton = watch.AddComponent<UIButton>();
        slot.m_WatchAdButton.Clicked += slot.OnWatchAdButtonClicked;
        // Starts inactive, and no method of this class turns it on; that is done through
        // WatchAdButton.
        watch.SceneObject.SetActive(false);

        // At scale 0.8 the prize area is 220 * 0.8 = 176 wide, which fits the 210 wide button.
        var claim = UIClaimButton.Build(t, 22, new Vector2(210, 100), 0.8f, slot.m_Texts, slot.OnClaimButtonClicked);
        slot.m_Claim = claim;
        // SetClaimable changes only colours and the prize's position, so showing this word means
        // setting Enabled as well.
        claim.ClaimText.Enabled = false;

        var finish = UIFactory.Label("Finish", t, "", 36, UIFactory.Teal, TextAnchor.MiddleCenter, bold: true);
        finish.Wrap = false;
        // Same place and size as the claim button, which it would cover, so it starts disabled.
        finish.LayoutRect().Place(new Vector2(1, 0.5f), new Vector2(-22, 0), new Vector2(210, 100), new Vector2(1, 0.5f));
        slot.m_FinishText = finish;
        slot.m_Texts.Add(finish, LocalizationKey.UI_ACHIEVEMENT_DONE, upper: true);
        finish.Enabled = false;

        // Stored once, so each video request hands over the same delegate.
        slot.m_OnRewardEarned = slot.OnRewardEarned;
        slot.m_Texts.Refresh();
        return slot;
    }

    public void SetSlotID(int slotID) => SlotID = slotID;

    public void SetMiniQuest(MiniQuest quest)
    {
        m_CurrentMiniQuest = quest;
        // Only the bounce follows from the quest here; IsClaimable, the bar and the texts keep
        // their values until they are set.
        if (quest.IsCompleted) StartBounce();
        else StopBounce();
    }

    public void StartBounce() => m_Claim?.StartBounce();

    public void StopBounce() => m_Claim?.StopBounce();

    /// <summary>Teal with the claim word under the prize once done; a dim track with the prize centred before.</summary>
    public void SetClaimable(bool claimable)
    {
        IsClaimable = claimable;
        // Lifts the prize by 14 to make room for the claim word, which Build centres at -36 * 0.8
        // = -28.8.
        m_Claim?.ShowClaimable(claimable, 14f);
    }

    public void RefreshTexts()
    {
        // Renews the row's fixed words first, then passes the language change to the quest, if one
        // is set.
        m_Texts.Refresh();
        m_CurrentMiniQuest?.OnLanguageChanged();
    }

    /// <summary>
    /// Does nothing before a quest is set. The button's rectangle goes along with the call, and the
    /// outcome is left to the quest.
    /// </summary>
    public void OnClaimButtonClicked() => m_CurrentMiniQuest?.Complete(m_ClaimButtonImage?.LayoutRect());

    /// <summary>A video for the video quest; it counts only when watched to the end.</summary>
    public void OnWatchAdButtonClicked()
    {
        UIDependencies.PlaySound(AudioClips.CLICK);
        UIDependencies.Ads.ShowRewarded(m_OnRewardEarned);
    }

    void OnRewardEarned()
    {
        AnalyticsManager.LogEvent(AnalyticsEvent.c_miniquest_rewarded_ad_watch);
        // The row does not touch its own quest or bar here; progress has to come from whoever
        // listens to this event.
        EventManager.NotifyEvent(ADEvents.ON_AD_WATCHED_TO_COMPLETE_MINI_QUEST);
    }
}
