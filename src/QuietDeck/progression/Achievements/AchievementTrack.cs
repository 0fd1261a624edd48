/*
 * Models achievements as tiers on a counter that the AchievementManager owns. LoadAll fills the
 * shared list, Init connects a track to its counter's reader, stored tier and increase event, and
 * PutIntoSlot draws it. When an event carries the counter across the current requirement, the
 * track announces an unlock; the player then claims through Complete, which pays the prize, moves
 * to the next tier, saves it and redraws. Subclasses vary how progress is measured: persistent
 * tracks use the raw counter, resetting ones count from the previous tier. Fixed-counter tracks
 * instead supply their own counter, event and wording.
 */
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
/// An authored achievement: it watches one counter and owns the achievement screen's slot that shows
/// it. All of the game's achievements are loaded once into <see cref="dict"/>, in slot order.
/// </summary>
public abstract class AchievementBase
{
    /// <summary>Every achievement of the game, in slot order; loaded on first use and kept while it is non-empty.</summary>
    public static readonly List<AchievementBase> dict = new();

    /// <summary>
    /// Clears the list whenever the World is reset, so the next LoadAll builds new tracks and none
    /// keeps an owner or slot from before.
    /// </summary>
    static AchievementBase() => World.OnReset(static () => dict.Clear());

    /// <summary>The shipped achievements, loaded from the data files when the list is empty.</summary>
    public static List<AchievementBase> LoadAll()
    {
        // The loader finishes before anything is added, so a load that throws leaves the list
        // empty and a later call tries again. Callers get the shared list, not a copy.
        if (dict.Count == 0) dict.AddRange(AchievementData.LoadDefault());
        return dict;
    }

    public AchievementTrackIdentifier m_Identifier;
    public AchievementIconKind m_AchievementIcon;
    public bool m_ShouldShow = true;
    public bool m_IsAchievementFinished;
    /// <summary>
    /// The slot may be destroyed while the track lives on, so test IsDestroyed as well as null
    /// before drawing.
    /// </summary>
    public UIAchievementSlot? m_CurrentSlot;
    public int m_OrderID;
    public bool m_IsRelatedToGamePlay;
    /// <summary>
    /// Backs only the base property; AchievementTrack works its fraction out from the counter.
    /// </summary>
    protected float m_ProgressPercentage;

    /// <summary>The file and entry it was read from, for messages.</summary>
    public string Source { get; set; } = "";

    public bool IsRelatedToGamePlay => m_IsRelatedToGamePlay;
    public AchievementIconKind AchievementIcon => m_AchievementIcon;
    public int OrderID => m_OrderID;
    public bool ShouldShow => m_ShouldShow;
    public AchievementTrackIdentifier Identifier => m_Identifier;

    /// <summary>False until <see cref="Init"/> found the counter; the manager's counts skip it until then.</summary>
    public virtual bool IsInitialised => false;

    /// <summary>
    /// The defaults from here on describe an achievement without tiers: not finished, nothing to
    /// claim, no text.
    /// </summary>
    public virtual bool IsFinished => false;
    public virtual float ProgressPercentage => m_ProgressPercentage;
    public virtual bool HasCompletedButNotReedemed(int level) => false;
    public virtual string Description(int level) => "";

    /// <summary>Takes the counter and tier from the manager and listens for the counter's increases for the owner's lifetime.</summary>
    public abstract void Init(Component owner);

    public virtual void SetProgressText(UIText text) => text.Text = "";
    public virtual void PutIntoSlot(UIAchievementSlot slot) => m_CurrentSlot = slot;
    public virtual void FillAchievementUnlockedPopup(UIAchievementNotification popup) { }
    public virtual void FillAchievementTrackNotification(UIIngameAchievementTracker tracker) { }
    public abstract void Complete(UIRect? clickTransform);
    public abstract bool IsCompleted { get; }
}

/// <summary>One tier: the amount the counter must reach and what claiming it pays.</summary>
public readonly record struct TrackLevel(bool hasItemAsPrize, int requiredAmount, Prize prize)
{
    public void Claim(UIRect? clickTransform) => prize.Claim(clickTransform);
}

/// <summary>A tiered achievement on a lifetime counter; tier thresholds are counter values.</summary>
public class AchievementTrack : AchievementBase, ILanguageChangeListener
{
    /// <summary>
    /// ProgressColor blends these three in two halves: 0.25 lies midway between the unfinished and
    /// half-finished colours, 0.75 midway between half-finished and finished, and 0.5 is exactly
    /// the middle one.
    /// </summary>
    public static readonly Color FinishedProgressBarColor = new(0f, 0.9098f, 0.2156f, 1f);
    public static readonly Color HalfFinishedProgressColor = new(0.898f, 0.898f, 0f, 1f);
    public static readonly Color UnFinishedProgressBarColor = new(0.937f, 0.4f, 0f, 1f);

    /// <summary>The names a track may listen to.</summary>
    public static readonly string[] eventList =
    [
        AchievementEvents.ON_MAX_KILL_COUNT_INCREASE, AchievementEvents.ON_MAX_REACHED_LEVEL_INCREASE,
        AchievementEvents.ON_MAX_SABOTAGE_COUNT_INCREASE, AchievementEvents.ON_TOTAL_EARNED_CHIP_AMOUNT_INCREASE,
        AchievementEvents.ON_TOTAL_SPENT_CHIP_AMOUNT_INCREASE, AchievementEvents.ON_MAX_CHIP_EARN_INCREASE,
        AchievementEvents.ON_MAX_CHIP_HELD_AT_ONCE_INCREASE, AchievementEvents.ON_HAT_BUY_COUNT_INCREASE,
        AchievementEvents.ON_LEG_BUY_COUNT_INCREASE, AchievementEvents.ON_CHEST_BUY_COUNT_INCREASE,
        AchievementEvents.ON_BACK_BUY_COUNT_INCREASE, AchievementEvents.ON_COLOUR_BUY_COUNT_INCREASE,
        AchievementEvents.ON_SET_BUY_COUNT_INCREASE, AchievementEvents.ON_ITEM_BUY_COUNT_INCREASE,
        AchievementEvents.ON_METEORITE_PICKED_UP, AchievementEvents.ON_WATCHED_REWARDED_AD,
    ];

    public string descriptionKey = "";
    /// <summary>
    /// Empty means no listening: progress is still read on demand, but no unlock is announced.
    /// </summary>
    public string listenEventName = "";
    public string eventName = "";
    /// <summary>
    /// Indexed by m_CurrentTrackLevel; the loader guarantees at least one tier and a length equal
    /// to m_MaxLevel.
    /// </summary>
    public TrackLevel[] m_Tracks = [];
    /// <summary>
    /// At the initial -1 the track counts as finished, because tier 0 is already at or above it, so
    /// the empty tier array is not indexed.
    /// </summary>
    public int m_MaxLevel = -1;

    /// <summary>
    /// Index of the tier being worked on and, equally, the number of tiers claimed.
    /// </summary>
    protected int m_CurrentTrackLevel;
    /// <summary>
    /// Reads the manager's live counter; null before Init, when progress reads as 0.
    /// </summary>
    protected Func<int>? m_CurrentProgressGetter;
    /// <summary>
    /// Reused by both text methods and emptied around each use. Neither may call the other while it
    /// is building, or the text is lost.
    /// </summary>
    readonly StringBuilder sb = new(300);
    bool m_Initialised;
    /// <summary>
    /// The component whose lifetime bounds the event subscription and the language listener.
    /// </summary>
    Component? m_Owner;

    public override bool IsInitialised => m_Initialised;
    /// <summary>
    /// Tells the localisation side whether the listener still counts: false before Init and once
    /// the owner is destroyed.
    /// </summary>
    bool ILanguageChangeListener.Exists => m_Owner is { IsDestroyed: false };

    static AchievementManager Manager =>
        Managers.AchievementManager ?? throw new InvalidOperationException("The AchievementManager is missing from the Managers hierarchy; achievements cannot run without it");

    /// <summary>
    /// Needs a running AchievementManager, and the manager's own Init before it, or the stored tier
    /// would be read as 0.
    /// </summary>
    public override void Init(Component owner)
    {
        // A repeated call would listen twice and announce an unlock twice.
        if (m_Initialised) return;
        // Set before the language registration, because Exists depends on it.
        m_Owner = owner;
        if (RegistersForLanguage) LocalizationManager.LocalizationInfoAsset.AddLanguageChangeListener(this);
        var manager = Manager;
        m_CurrentProgressGetter = manager.GetCorrespondingProgressTrackerForAchievement(m_Identifier);
        m_CurrentTrackLevel = manager.GetLevelForAchievementTrack(m_Identifier);
        Log.Info(eventName);
        Log.Info(m_Identifier + " " + (m_CurrentProgressGetter != null ? "not null" : "null"));
        // Without a reader the track stays uninitialised, and the manager's queries pass over it.
        if (m_CurrentProgressGetter == null) return;
        if (!string.IsNullOrEmpty(listenEventName)) owner.Listen<int, int>(listenEventName, AchievementProgressUpdate);
        m_Initialised = true;
    }

    protected virtual bool RegistersForLanguage => true;

    // ---- queries ----

    public virtual int CurrentProgressAmount => m_CurrentProgressGetter?.Invoke() ?? 0;
    public int CurrentTrackLevel => m_CurrentTrackLevel;
    /// <summary>
    /// Three tiers are indexed 0 to 2, so the track is finished once its tier number reaches 3.
    /// </summary>
    public override bool IsFinished => m_CurrentTrackLevel >= m_MaxLevel;
    /// <summary>
    /// Finished is tested first because Required gives 0 past the last tier. True therefore means
    /// claimable or finished; callers that want only claimable must exclude IsFinished.
    /// </summary>
    public override bool IsCompleted => IsFinished || CurrentProgressAmount >= Required(m_CurrentTrackLevel);
    /// <summary>
    /// Math.Max avoids dividing by the 0 that Required gives for a finished track. The fraction is
    /// not capped: 15 of 10 gives 1.5.
    /// </summary>
    public override float ProgressPercentage => (float)CurrentProgressAmount / Math.Max(1, Required(m_CurrentTrackLevel));
    /// <summary>
    /// -1 marks a finished track, which has no next requirement.
    /// </summary>
    public int CurrentObjective => IsFinished ? -1 : Required(m_CurrentTrackLevel);
    public int PreviousRequiredAmount => m_CurrentTrackLevel == 0 ? 0 : Required(m_CurrentTrackLevel - 1);
    public bool IsCurrentTrackHasItemPrize => !IsFinished && m_Tracks[m_CurrentTrackLevel].hasItemAsPrize;
    public TrackLevel? CurrentTier => IsFinished ? null : m_Tracks[m_CurrentTrackLevel];

    /// <summary>
    /// Gives 0 for a tier outside the array, negative ones included, so callers need no range check
    /// of their own.
    /// </summary>
    protected int Required(int level) => (uint)level < (uint)m_Tracks.Length ? m_Tracks[level].requiredAmount : 0;

    /// <summary>
    /// Tiers below the current one are already claimed. With tiers 10, 20, 30, one claimed and a
    /// counter of 25, only level 1 answers true.
    /// </summary>
    public override bool HasCompletedButNotReedemed(int level) =>
        level >= m_CurrentTrackLevel && CurrentProgressAmount >= Required(level);

    /// <summary>
    /// What is still missing, held at 0 when the counter has passed the tier.
    /// </summary>
    public virtual int RequiredAmountForTrackCompletion(int level) => Math.Max(0, Required(level) - CurrentProgressAmount);

    public virtual int RequiredAmountGenerator(int level) => level;

    public override string Description(int level)
    {
        // -1 asks for the current tier. For a finished track that tier equals m_MaxLevel, so the
        // next line returns an empty text.
        if (level == -1) level = m_CurrentTrackLevel;
        if (level >= m_MaxLevel || level < 0) return "";
        return DescriptionFor(Required(level));
    }

    protected virtual string DescriptionFor(int amount)
    {
        // An empty or missing translation falls back to the key itself, so the slot shows
        // something readable in place of a blank.
        string phrase = LocalizationManager.GetTranslation(descriptionKey) is { Length: > 0 } t ? t : descriptionKey;
        // The invariant culture keeps the number's form the same in each language; a phrase
        // without {VALUE} is left as it is.
        sb.Clear().Append(phrase).Replace("{VALUE}", amount.ToString(CultureInfo.InvariantCulture));
        string text = sb.ToString();
        sb.Clear();
        return text;
    }

    string ProgressText()
    {
        sb.Clear().Append(CurrentProgressAmount.ToString(CultureInfo.InvariantCulture)).Append('/')
            .Append(Required(m_CurrentTrackLevel).ToString(CultureInfo.InvariantCulture));
        string text = sb.ToString();
        sb.Clear();
        return text;
    }

    public override void SetProgressText(UIText text) => text.Text = ProgressText();

    /// <summary>Orange through yellow to green as the tier fills.</summary>
    public static Color ProgressColor(float f) => f > 0.5f
        ? Color.Lerp(HalfFinishedProgressColor, FinishedProgressBarColor, 2f * f - 1f)
        : Color.Lerp(UnFinishedProgressBarColor, HalfFinishedProgressColor, 2f * f);

    // ---- drawing into the screens ----

    public override void PutIntoSlot(UIAchievementSlot slot)
    {
        // The slot is remembered first, since UpdateTrack draws into m_CurrentSlot and later
        // redraws use it too.
        m_CurrentSlot = slot;
        UpdateTrack();
    }

    /// <summary>
    /// Only the tier description is translated here, so only that text is renewed. It may run while
    /// no slot is shown.
    /// </summary>
    public void OnLanguageChanged()
    {
        if (m_CurrentSlot == null || m_CurrentSlot.IsDestroyed) return;
        SetLevelText(m_CurrentSlot);
    }

    void SetLevelText(UIAchievementSlot slot)
    {
        if (slot.AchievementLevelText == null) return;
        // A finished track has no current tier and its description would be empty, so it shows the
        // last tier's text.
        slot.AchievementLevelText.Text = IsFinished ? Description(m_MaxLevel - 1) : Description(m_CurrentTrackLevel);
    }

    /// <summary>
    /// Redraws the whole slot from the present state, so it can be called at any time; without a
    /// live slot it does nothing.
    /// </summary>
    public void UpdateTrack()
    {
        var slot = m_CurrentSlot;
        if (slot == null || slot.IsDestroyed) return;
        slot.AchievementIcon?.SetKind(m_AchievementIcon);
        SetLevelText(slot);
        // Finished tracks are drawn here and return, because UpdateTrackParts indexes m_Tracks
        // with the current tier, which is now one past the end.
        if (IsFinished)
        {
            Show(slot.FinishText, true);
            Show(slot.PrizeText, false);
            Show(slot.PrizeImage, false);
            Show(slot.ItemGraphic, false);
            Show(slot.AchievementProgressText, false);
            Show(slot.ClaimButtonImage, false);
            Show(slot.ClaimText, false);
            if (slot.ClaimButton != null) slot.ClaimButton.SceneObject.SetActive(false);
            if (slot.ItemVisibilityGroup != null) slot.ItemVisibilityGroup.Alpha = 0f;
            slot.ProgressBar?.UpdateBar(1f);
            slot.ProgressBar?.ChangeProgressColor(FinishedProgressBarColor);
            return;
        }
        UpdateTrackParts();
    }

    /// <summary>
    /// Expects a live slot and an unfinished track; UpdateTrack checks both before calling. An
    /// override has the same guarantee only on that path.
    /// </summary>
    public virtual void UpdateTrackParts()
    {
        var slot = m_CurrentSlot!;
        if (slot.AchievementProgressText != null) SetProgressText(slot.AchievementProgressText);
        slot.ProgressBar?.UpdateBar(CurrentProgressAmount, Required(m_CurrentTrackLevel));
        // Read once, so that button, frame, colours and claim text agree within one redraw.
        bool completed = IsCompleted;
        if (slot.ClaimButton != null)
        {
            slot.ClaimButton.SceneObject.SetActive(true);
            // The button remains visible before the tier is reached but cannot be pressed.
            slot.ClaimButton.Interactable = completed;
        }
        var frame = completed ? FinishedProgressBarColor : Color.White;
        if (slot.ProgressBarFrame != null) slot.ProgressBarFrame.Color = frame;
        if (slot.AchievementFrame != null) slot.AchievementFrame.OutlineColor = completed ? FinishedProgressBarColor : UIFactory.PanelEdge;
        slot.ProgressBar?.ChangeProgressColor(completed ? FinishedProgressBarColor : ProgressColor(ProgressPercentage));
        Show(slot.ClaimText, completed);
        m_Tracks[m_CurrentTrackLevel].prize.UpdateGraphic(slot);
        Show(slot.FinishText, false);
        Show(slot.AchievementProgressText, true);
        Show(slot.ClaimButtonImage, true);
        slot.SetClaimable(completed);
    }

    /// <summary>
    /// Slot parts are optional, so a missing graphic is passed over.
    /// </summary>
    static void Show(UIGraphic? graphic, bool shown)
    {
        if (graphic != null) graphic.Enabled = shown;
    }

    public override void FillAchievementUnlockedPopup(UIAchievementNotification popup)
    {
        if (popup.AchievementDescription != null) popup.AchievementDescription.Text = Description(m_CurrentTrackLevel);
        popup.AchievementIcon?.SetKind(m_AchievementIcon);
        // Past the last tier there is no prize to draw, and indexing would throw.
        if (!IsFinished) m_Tracks[m_CurrentTrackLevel].prize.UpdateGraphic(popup);
    }

    /// <summary>
    /// Shows running progress, not a completed tier, so the bar takes its blended colour even when
    /// the fraction reaches 1.
    /// </summary>
    public override void FillAchievementTrackNotification(UIIngameAchievementTracker tracker)
    {
        if (tracker.ProgressText != null) SetProgressText(tracker.ProgressText);
        if (tracker.AchievementProgressDisplay is { } bar)
        {
            bar.UpdateBar(CurrentProgressAmount, Required(m_CurrentTrackLevel));
            bar.ChangeProgressColor(ProgressColor(ProgressPercentage));
        }
        if (tracker.AchievementDescription != null) tracker.AchievementDescription.Text = Description(-1);
        tracker.AchievementIcon?.SetKind(m_AchievementIcon);
        if (!IsFinished) m_Tracks[m_CurrentTrackLevel].prize.UpdateGraphic(tracker);
    }

    // ---- progress and claims ----

    public virtual void AchievementProgressUpdate(int previous, int current)
    {
        if (IsFinished) return;
        int objective = CurrentObjective;
        // Announces only the step that crosses the requirement. For 10, a rise from 9 to 10 or
        // from 8 to 12 fires, while 10 to 11 does not. The cast makes the payload type
        // AchievementBase, not the subclass, for listeners that are bound by type.
        if (previous < objective && objective <= current) EventManager.NotifyEvent(AchievementEvents.ON_ACHIEVEMENT_UNLOCKED, (AchievementBase)this);
    }

    public override void Complete(UIRect? clickTransform)
    {
        // Guards against a click on a tier that is unreached or a track that is finished, so a
        // prize is not paid without its tier.
        if (IsFinished || !IsCompleted) return;
        ClaimCurrentTier(clickTransform);
        AfterClaim();
        // Saved after ClaimCurrentTier has raised the tier, so the stored number is the tier to
        // work on next.
        Manager.UpdateAchievementTrackLevel(m_Identifier, m_CurrentTrackLevel);
        EventManager.NotifyEvent(AchievementEvents.ON_ACHIEVEMENT_STATUS_CHANGED);
    }

    /// <summary>Logs the claim, pays the tier's prize and moves to the next tier.</summary>
    protected void ClaimCurrentTier(UIRect? clickTransform)
    {
        int start = AnalyticsManager.GetClaimStartForAchievementType((int)m_Identifier);
        // Claim events are numbered consecutively per achievement, so tier 2 logs start + 2; a
        // negative start means there is nothing to log. This must come before the tier is raised,
        // or the next tier's event would be logged.
        if (start >= 0) AnalyticsManager.LogEvent((AnalyticsEvent)(start + m_CurrentTrackLevel));
        m_Tracks[m_CurrentTrackLevel].Claim(clickTransform);
        // Raised after the prize is claimed, because the line above still needs the old index.
        m_CurrentTrackLevel++;
        // IsFinished goes by the tier numbers, not by this flag.
        if (m_CurrentTrackLevel >= m_MaxLevel) m_IsAchievementFinished = true;
    }

    /// <summary>The slot keeps bouncing while another tier is already claimable.</summary>
    protected void AfterClaim()
    {
        if (m_CurrentSlot == null || m_CurrentSlot.IsDestroyed) return;
        // With tiers 10 and 20 and a counter of 25, claiming the first leaves the second ready at
        // once, so the bounce goes on. IsFinished is excluded because a finished track also counts
        // as completed.
        if (IsCompleted && !IsFinished) m_CurrentSlot.StartBounce();
        else m_CurrentSlot.StopBounce();
        UpdateTrack();
    }
}

/// <summary>Tier requirements are thresholds on the lifetime counter.</summary>
public sealed class PersistentAchievementTrack : AchievementTrack { }

/// <summary>
/// Each tier counts from the previous one: claiming rewinds the counter to the claimed tier's
/// requirement, so progress on the next tier starts at 0 and any surplus is dropped.
/// </summary>
public sealed class ResettingAchievementTrack : AchievementTrack
{
    /// <summary>
    /// With tiers 10 and 15 and a counter of 13, claiming the first rewinds the counter to 10.
    /// Progress is then 10 - 10 = 0, and the second tier is reached at 25.
    /// </summary>
    public override int CurrentProgressAmount => base.CurrentProgressAmount - PreviousRequiredAmount;

    public override int RequiredAmountForTrackCompletion(int level)
    {
        // A claimed tier needs nothing more. For a later one the requirements from the current
        // tier onwards are added up, less the progress made: with tiers 10, 15, 20, one claimed
        // and progress 5, level 2 needs 15 + 20 - 5 = 30.
        if (level < m_CurrentTrackLevel) return 0;
        int progress = CurrentProgressAmount;
        if (level == m_CurrentTrackLevel && Required(level) < progress) return 0;
        int sum = 0;
        for (int i = m_CurrentTrackLevel; i <= level && i < m_Tracks.Length; i++) sum += Required(i);
        return sum - progress;
    }

    public override void Complete(UIRect? clickTransform)
    {
        if (IsFinished || !IsCompleted) return;
        // Kept before the claim, since m_CurrentTrackLevel points at the next tier afterwards.
        int claimed = Required(m_CurrentTrackLevel);
        ClaimCurrentTier(clickTransform);
        // Rewinds the counter before AfterClaim, which reads progress for the bounce and the
        // redraw; in the other order the dropped surplus could make the next tier look claimable.
        Managers.AchievementManager?.UpdateResettingAchievementTrackLevel(m_Identifier, m_CurrentTrackLevel, claimed);
        AfterClaim();
        EventManager.NotifyEvent(AchievementEvents.ON_ACHIEVEMENT_STATUS_CHANGED);
    }

    public override void AchievementProgressUpdate(int previous, int current)
    {
        if (IsFinished) return;
        // The event carries raw counter values, so both are shifted by the previous requirement.
        // With 10 before and an objective of 15, a rise from 24 to 25 becomes 14 to 15 and fires.
        int from = PreviousRequiredAmount, objective = CurrentObjective;
        if (previous - from < objective && objective <= current - from)
            EventManager.NotifyEvent(AchievementEvents.ON_ACHIEVEMENT_UNLOCKED, (AchievementBase)this);
    }
}

/// <summary>A track fixed to one counter, with a plain English description and no language listener.</summary>
public abstract class FixedCounterTrack : AchievementTrack
{
    /// <summary>
    /// The three members a subclass must supply; the rest of the tier handling is inherited.
    /// </summary>
    protected abstract AchievementTrackIdentifier FixedIdentifier { get; }
    protected abstract string FixedEvent { get; }
    protected abstract string Words(int amount);

    /// <summary>
    /// The wording does not depend on the language, so a language change has nothing to renew.
    /// </summary>
    protected override bool RegistersForLanguage => false;

    public override void Init(Component owner)
    {
        // Replaces the identifier and event read from the data file. Both must be set before
        // base.Init, which uses them to find the counter, the stored tier and the event.
        m_Identifier = FixedIdentifier;
        listenEventName = FixedEvent;
        base.Init(owner);
    }

    /// <summary>
    /// Only the wording is replaced; Description still handles -1 and tiers out of range.
    /// </summary>
    protected override string DescriptionFor(int amount) => Words(amount);
}

/// <summary>
/// Follows the kill counter; a tier of 10 reads "Perform 10 kills".
/// </summary>
public sealed class AchievementKillTrack : FixedCounterTrack
{
    protected override AchievementTrackIdentifier FixedIdentifier => AchievementTrackIdentifier.KILL;
    protected override string FixedEvent => AchievementEvents.ON_MAX_KILL_COUNT_INCREASE;
    protected override string Words(int amount) => "Perform " + amount.ToString(CultureInfo.InvariantCulture) + " kills";
}

/// <summary>
/// Follows the highest level reached, a number that starts at 1, so a tier of 5 reads "Reach Level
/// 5".
/// </summary>
public sealed class AchievementLevelTrack : FixedCounterTrack
{
    protected override AchievementTrackIdentifier FixedIdentifier => AchievementTrackIdentifier.LEVEL;
    protected override string FixedEvent => AchievementEvents.ON_MAX_REACHED_LEVEL_INCREASE;
    protected override string Words(int amount) => "Reach Level " + amount.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// Follows the sabotage counter, which rises by one for each console sabotaged.
/// </summary>
public sealed class AchievementSabotageTrack : FixedCounterTrack
{
    protected override AchievementTrackIdentifier FixedIdentifier => AchievementTrackIdentifier.SABOTAGE;
    protected override string FixedEvent => AchievementEvents.ON_MAX_SABOTAGE_COUNT_INCREASE;
    protected override string Words(int amount) => "Perform " + amount.ToString(CultureInfo.InvariantCulture) + " sabotages";
}
