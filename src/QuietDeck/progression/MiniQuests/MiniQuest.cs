using System.Globalization;
using System.Text;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;
using QuietDeck.Services;
using QuietDeck.UI;

namespace QuietDeck.Progression;

/// <summary>
/// One short-term task of the menu: it counts one quest event from the moment it is assigned and
/// pays its prize once claimed. The manager delivers the counted events and stores the progress.
/// </summary>
public sealed class MiniQuest : ILanguageChangeListener
{
    public static readonly Color FinishedProgressBarColor = AchievementTrack.FinishedProgressBarColor;
    public static readonly Color HalfFinishedProgressColor = AchievementTrack.HalfFinishedProgressColor;
    public static readonly Color UnFinishedProgressBarColor = AchievementTrack.UnFinishedProgressBarColor;

    /// <summary>Every authored quest, by id (0..n−1); loaded once, on first use.</summary>
    public static readonly List<MiniQuest> dict = new();

    static MiniQuest() => World.OnReset(static () => dict.Clear());

    public static IReadOnlyList<MiniQuest> LoadAll()
    {
        if (dict.Count == 0) dict.AddRange(MiniQuestData.LoadDefault());
        return dict;
    }

    public QuestType questType;
    public int questID;
    public int requiredAmountToComplete = 1;
    public int currentProgressAmount;
    public Prize completionPrize = new ChipPrize();
    public int minimumLevelRequiredToPick = 1;
    public string eventName = "";
    public string descriptionKey = "";
    public AnalyticsEvent analyticsEventToFireUponCompletion;
    public UIMiniQuest? uiSlot;
    readonly StringBuilder sb = new(300);
    bool m_Assigned;

    /// <summary>Where it was authored, for messages.</summary>
    public string Source { get; set; } = "";

    public int QuestID => questID;
    public QuestType MiniQuestType => questType;
    public int CurrentProgressAmount => currentProgressAmount;
    public int RequiredAmountToComplete => requiredAmountToComplete;
    public bool IsCompleted => currentProgressAmount >= requiredAmountToComplete;
    public bool IsAssigned => m_Assigned;
    public float ProgressPercentage => (float)currentProgressAmount / requiredAmountToComplete;
    public UIMiniQuest? UISlot => uiSlot;
    public int SlotID => uiSlot?.SlotID ?? -1;
    public AnalyticsEvent AnalyticsEventToFireUponCompletion => analyticsEventToFireUponCompletion;

    /// <summary>Whether the highest level reached (counted from 1) lets it be offered.</summary>
    public bool CanBePicked => CanBePickedAt(MiniQuestManager.ReachedLevel);

    public bool CanBePickedAt(int reachedLevel) => reachedLevel >= minimumLevelRequiredToPick;

    public string Description
    {
        get
        {
            sb.Clear().Append(LocalizationManager.GetTranslation(descriptionKey) ?? descriptionKey)
                .Replace("{VALUE}", requiredAmountToComplete.ToString(CultureInfo.InvariantCulture));
            string text = sb.ToString();
            sb.Clear();
            return text;
        }
    }

    // ---- life in the quest list ----

    public void OnAssignedToQuestList(int savedProgressAmount)
    {
        currentProgressAmount = Math.Max(0, savedProgressAmount);
        m_Assigned = true;
        LocalizationManager.LocalizationInfoAsset.AddLanguageChangeListener(this);
    }

    public void OnRemovedFromQuestList()
    {
        LocalizationManager.LocalizationInfoAsset.RemoveLanguageChangeListener(this);
        currentProgressAmount = 0;
        m_Assigned = false;
        uiSlot = null;
    }

    public void OnPutIntoSlot(UIMiniQuest? slot)
    {
        uiSlot = slot;
        slot?.SetMiniQuest(this);
        Refresh();
    }

    /// <summary>
    /// One counted event; progress goes past the requirement and stays claimable. During a level the
    /// write waits for the level's own saves, so a kill does not cost a flush of its own.
    /// </summary>
    public void IncrementProgress(int listIndex, bool flush = true)
    {
        Log.Info("Increment Progress On: " + Source);
        currentProgressAmount++;
        Refresh();
        PlayerPrefsManager.SaveMiniQuest(listIndex, questID, currentProgressAmount, flush);
    }

    /// <summary>The claim button: the prize flies from it, the slot stops bouncing, a new quest takes the place.</summary>
    public void Complete(UIRect? clickTransform)
    {
        if (!IsCompleted || !m_Assigned) return;
        completionPrize.Claim(clickTransform);
        uiSlot?.StopBounce();
        (Managers.MiniQuestManager ?? throw new InvalidOperationException("The MiniQuestManager is missing from the Managers hierarchy; a quest cannot be claimed without it"))
            .OnMiniQuestCompleted(this);
    }

    /// <summary>Redraws the slot: texts, bar, colours, the claim and watch buttons and the prize.</summary>
    public void Refresh()
    {
        var slot = uiSlot;
        if (slot == null) return;
        if (slot.AchievementLevelText is { } level) level.Text = Description;
        if (slot.AchievementProgressText is { } progress)
        {
            progress.Text = currentProgressAmount.ToString(CultureInfo.InvariantCulture) + "/" + requiredAmountToComplete.ToString(CultureInfo.InvariantCulture);
            progress.Enabled = true;
        }
        slot.ProgressBar?.UpdateBar(currentProgressAmount, requiredAmountToComplete);
        bool done = IsCompleted;
        slot.SetClaimable(done);
        if (slot.ClaimButton is { } claim)
        {
            claim.Interactable = done;
            claim.Enabled = true;
        }
        if (slot.AchievementFrame is { } frame) frame.OutlineColor = done ? FinishedProgressBarColor : UIFactory.PanelEdge;
        slot.ProgressBar?.ChangeProgressColor(done ? FinishedProgressBarColor : AchievementTrack.ProgressColor(Math.Clamp(ProgressPercentage, 0f, 1f)));
        if (slot.ClaimText is { } claimText) claimText.Enabled = done;
        if (done) slot.StartBounce();
        else slot.StopBounce();
        slot.WatchAdButton?.SceneObject.SetActive(questType == QuestType.WATCH_REWARDED && !done);
        completionPrize.UpdateGraphic(slot);
        if (slot.FinishText is { } finish) finish.Enabled = false;
        if (slot.ClaimButtonImage is { } image) image.Enabled = true;
    }

    public void OnLanguageChanged()
    {
        if (uiSlot?.AchievementLevelText is { } level) level.Text = Description;
    }

    bool ILanguageChangeListener.Exists => m_Assigned;
}
