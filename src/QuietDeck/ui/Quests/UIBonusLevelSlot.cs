/*
 * Draws the row from two counters that MiniQuestManager keeps, the current bonus level and the
 * number of claimed quests, and starts that level on a click. Create builds the parts, Init hands
 * over the manager and draws the first real state, and Refresh has to be called again when the
 * counters change, because the slot does not watch them. The row is locked, playable or all done,
 * and Refresh chooses between these. Play checks the counters again for itself, whatever the
 * button shows.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;
using QuietDeck.Progression;

namespace QuietDeck.UI;

/// <summary>
/// The bonus-level row under the quests: claimed quests towards the next bonus level, in a bar that
/// turns from orange to green, and the play button that starts the level once enough are claimed.
/// </summary>
public sealed class UISpecialTargetQuestSlot : Component, ILanguageChangeListener
{
    public const int maxLevel = MiniQuestManager.maxLevel;
    public const float Width = 960f, Height = 150f;

    public static readonly Color FinishedProgressBarColor = AchievementTrack.FinishedProgressBarColor;
    public static readonly Color HalfFinishedProgressColor = AchievementTrack.HalfFinishedProgressColor;
    public static readonly Color UnFinishedProgressBarColor = AchievementTrack.UnFinishedProgressBarColor;

    UIImage? slotFrame;
    UIProgressBar? progressBar;
    UIText? descriptionText, progressText, completedText, playText, titleText;
    UIImage? playButton;
    UIButton? m_PlayControl;
    SceneObject? m_Lock;
    UIImage? m_BadgeRing, m_Badge;
    UIText? m_LevelNumber;
    /// <summary>One colour per bonus level.</summary>
    public Color[] BonusLevelColors =
    [
        Color.FromHex("#2EC4B6"), Color.FromHex("#4F9DFF"), Color.FromHex("#B07CFF"), Color.FromHex("#FF7BB5"), Color.FromHex("#FFB547"),
    ];
    UIBouncingButton? m_BouncingComponent;
    /// <summary>
    /// Shared by both texts in RefreshDescription, so each use clears it before appending.
    /// </summary>
    readonly StringBuilder sb = new(300);
    public string descriptionKey = LocalizationKey.UI_MINI_QUEST_COMPLETE_MINI_QUEST;
    /// <summary>
    /// Holds the labels whose wording is fixed by a key; texts with a number in them are written by
    /// RefreshDescription instead.
    /// </summary>
    readonly MenuTexts m_Texts = new();
    MiniQuestManager? m_Manager;
    Routine? m_PlayRoutine;
    /// <summary>
    /// True once this slot is registered for language changes, so that a repeated Init does not
    /// register it twice and OnDestroy removes only what was added.
    /// </summary>
    bool m_Listening;

    public UIImage? SlotFrame => slotFrame;
    public UIProgressBar? ProgressBar => progressBar;
    public UIText? DescriptionText => descriptionText;
    public UIText? ProgressText => progressText;
    public UIText? CompletedText => completedText;
    public UIText? PlayText => playText;
    public UIText? TitleText => titleText;
    public UIImage? PlayButton => playButton;
    public UIImage? BonusBadge => m_Badge;
    /// <summary>
    /// False as well while there is no play control, since the pattern does not match null.
    /// </summary>
    public bool CanPlay => m_PlayControl is { Interactable: true };
    public bool IsBouncing => m_BouncingComponent?.IsBouncing ?? false;

    public static int RequiredAmountToComplete(int level) => MiniQuestManager.RequiredAmountToComplete(level);

    /// <summary>
    /// Number, title, description and count stay blank here, as they depend on the manager's
    /// counters; the Refresh inside Init fills them.
    /// </summary>
    public static UISpecialTargetQuestSlot Create(Transform parent, Vector2 position)
    {
        var frame = UIFactory.PanelImage("BonusSlot", parent, 40f);
        frame.RaycastTarget = false;
        frame.OutlineWidth = 6f;
        frame.LayoutRect().Place(MenuArt.Top, position, new Vector2(Width, Height), MenuArt.Top);
        var t = frame.Transform;
        var slot = frame.AddComponent<UISpecialTargetQuestSlot>();
        slot.slotFrame = frame;

        // the bonus target's badge, in the colour of the level it leads to
        var ring = UIFactory.Image("TargetFrame", t, UIFactory.Ink, UIShape.Circle);
        ring.LayoutRect().Place(new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(112, 112), new Vector2(0, 0.5f));
        slot.m_BadgeRing = ring;
        var badge = UIFactory.Image("Target", ring.Transform, UIFactory.Teal, UIShape.Circle);
        badge.LayoutRect().Stretch(7, 7, 7, 7);
        slot.m_Badge = badge;
        var number = UIFactory.Label("Number", badge.Transform, "", 44, UIFactory.InkText, TextAnchor.MiddleCenter, bold: true);
        number.Wrap = false;
        number.LayoutRect().Stretch();
        slot.m_LevelNumber = number;

        var title = UIFactory.Label("Title", t, "", 38, UIFactory.Text, TextAnchor.MiddleLeft, bold: true);
        title.Wrap = false;
        title.LayoutRect().Place(new Vector2(0, 1), new Vector2(164, -10), new Vector2(520, 46), new Vector2(0, 1));
        slot.titleText = title;
        var description = UIFactory.Label("Description", t, "", 28, UIFactory.MutedText, TextAnchor.MiddleLeft);
        description.Wrap = false;
        description.LayoutRect().Place(new Vector2(0, 1), new Vector2(164, -56), new Vector2(520, 34), new Vector2(0, 1));
        slot.descriptionText = description;

        (slot.progressBar, slot.progressText) = UIClaimButton.LabelledBar(t, 164, 28, new Vector2(520, 34), 26);

        var play = UIFactory.Image("Play", t, UIFactory.Teal, UIShape.RoundedRect, 50f);
        play.OutlineWidth = 6f;
        play.OutlineColor = UIFactory.Ink;
        play.LayoutRect().Place(new Vector2(1, 0.5f), new Vector2(-22, 0), new Vector2(220, 100), new Vector2(1, 0.5f));
        slot.playButton = play;
        slot.m_PlayControl = play.AddComponent<UIButton>();
        slot.m_PlayControl.Clicked += slot.Play;
        slot.m_BouncingComponent = play.AddComponent<UIBouncingButton>();
        slot.m_BouncingComponent.ScaleOffset = 0.08f;
        slot.m_BouncingComponent.BounceTime = 0.25f;
        slot.m_BouncingComponent.MinWait = 0.5f;
        slot.m_BouncingComponent.MaxWait = 1.4f;
        var playLabel = UIFactory.Label("PlayText", play.Transform, "", 44, UIFactory.InkText, TextAnchor.MiddleCenter, bold: true);
        playLabel.Wrap = false;
        playLabel.LayoutRect().Stretch();
        slot.playText = slot.m_Texts.Add(playLabel, LocalizationKey.UI_PLAY, upper: true);
        slot.m_Lock = MenuArt.Lock(play.Transform, 54, UIFactory.MutedText);

        var completed = UIFactory.Label("Completed", t, "", 34, FinishedProgressBarColor, TextAnchor.MiddleCenter, bold: true);
        completed.Wrap = true;
        completed.LayoutRect().Place(new Vector2(1, 0.5f), new Vector2(-22, 0), new Vector2(240, 110), new Vector2(1, 0.5f));
        slot.completedText = slot.m_Texts.Add(completed, LocalizationKey.UI_BONUS_ALL_DONE, upper: true);
        // This label sits at the same right-hand anchor and offset as the play button, so only one
        // of the two may show; Refresh swaps them.
        completed.Enabled = false;
        return slot;
    }

    /// <summary>
    /// Zero-based and clamped to 0..maxLevel. The top value is not a playable level but means that
    /// all are done, so it must not be used as an index. Before Init it is 0.
    /// </summary>
    int Level => Math.Clamp(m_Manager?.CurrentSpecialTargetQuestLevel ?? 0, 0, maxLevel);
    int Claimed => m_Manager?.CompletedQuestCount ?? 0;

    /// <summary>Called by the quest manager at start-up with the counters it keeps.</summary>
    public void Init(MiniQuestManager manager)
    {
        m_Manager = manager;
        // Init may run again with another manager: the reference is replaced and the row redrawn,
        // but the listener is added only the first time.
        if (!m_Listening)
        {
            LocalizationManager.LocalizationInfoAsset.AddLanguageChangeListener(this);
            m_Listening = true;
        }
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (m_Listening) LocalizationManager.LocalizationInfoAsset.RemoveLanguageChangeListener(this);
    }

    /// <summary>
    /// Tells the language asset whether this listener is still alive.
    /// </summary>
    bool ILanguageChangeListener.Exists => !IsDestroyed;

    public void OnLanguageChanged()
    {
        if (IsDestroyed) return;
        // Only wording depends on the language, so the bar, colours and button state are left as
        // they are.
        m_Texts.Refresh();
        RefreshDescription();
    }

    public void Refresh()
    {
        // Both counters are read once, so the level, bar and button drawn below agree with each
        // other.
        int l = Level, c = Claimed;
        bool allDone = l >= maxLevel;
        if (m_Badge != null) m_Badge.Enabled = true;
        if (m_BadgeRing != null) m_BadgeRing.Enabled = true;
        if (descriptionText != null) descriptionText.Enabled = true;
        // A first setting only: the locked case further down turns the play word off again.
        if (playText != null) playText.Enabled = !allDone;
        if (progressText != null) progressText.Enabled = !allDone;
        if (completedText != null) completedText.Enabled = allDone;
        playButton?.SceneObject.SetActive(!allDone);
        m_Texts.Refresh();
        RefreshDescription();
        // Shown one-based: level 0 reads 1. When all are done, Math.Min holds the number at
        // maxLevel instead of one past it.
        if (m_LevelNumber != null) m_LevelNumber.Text = (Math.Min(l, maxLevel - 1) + 1).ToString(CultureInfo.InvariantCulture);

        if (allDone)
        {
            // The last colour is used because the level itself is now one past the final index.
            // BonusLevelColors needs at least maxLevel entries for this and for the lookup by
            // level below.
            if (m_Badge != null) m_Badge.Color = BonusLevelColors[maxLevel - 1];
            progressBar?.UpdateBar(1f);
            progressBar?.ChangeProgressColor(FinishedProgressBarColor);
        }
        else
        {
            if (m_Badge != null) m_Badge.Color = BonusLevelColors[l];
            int required = RequiredAmountToComplete(l);
            // The cast keeps the fraction: 3 claimed of 4 gives 0.75, where integer division would
            // give 0.
            float p = (float)c / required;
            progressBar?.UpdateBar(p);
            // More quests can be claimed than required: 6 of 4 gives 1.5, which is clamped to 1
            // for the colour, while the count still reads 6/4.
            progressBar?.ChangeProgressColor(AchievementTrack.ProgressColor(Math.Clamp(p, 0f, 1f)));
            if (progressText != null)
                progressText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", c, required);
            if (c >= required)
            {
                SetPlayable(true);
                if (slotFrame != null) slotFrame.OutlineColor = FinishedProgressBarColor;
                // A bounce already under way is left alone, so repeated refreshes do not restart
                // it.
                if (m_BouncingComponent != null && !m_BouncingComponent.IsBouncing) m_BouncingComponent.StartBounce();
                // Leaves before the shared ending below, which would lock the button and stop the
                // bounce again.
                return;
            }
            // While quests are still missing, the lock stands on the button in place of the play
            // word.
            if (playText != null) playText.Enabled = false;
        }
        // Reached both when quests are missing and when all levels are done; either way nothing
        // can be started.
        SetPlayable(false);
        if (slotFrame != null) slotFrame.OutlineColor = UIFactory.PanelEdge;
        m_BouncingComponent?.StopBounce();
    }

    /// <summary>
    /// Keeps the button's response, colours and lock in step. The play word and the bounce are not
    /// covered here, so Refresh sets those itself.
    /// </summary>
    void SetPlayable(bool playable)
    {
        if (m_PlayControl != null) m_PlayControl.Interactable = playable;
        if (playButton != null)
        {
            playButton.Color = playable ? UIFactory.Teal : UIFactory.Track;
            playButton.OutlineColor = playable ? UIFactory.Ink : UIFactory.PanelEdge;
        }
        m_Lock?.SetActive(!playable);
    }

    void RefreshDescription()
    {
        int l = Level;
        // The requirement is asked only for levels 0 to maxLevel - 1; once all are done, the text
        // keeps the last level's number.
        int shown = l >= maxLevel ? RequiredAmountToComplete(maxLevel - 1) : RequiredAmountToComplete(l);
        if (descriptionText != null)
        {
            sb.Clear().Append(MenuTexts.Translate(descriptionKey)).Replace("{VALUE}", shown.ToString(CultureInfo.InvariantCulture));
            descriptionText.Text = sb.ToString();
            sb.Clear();
        }
        if (titleText != null)
        {
            // Uses the same one-based, capped number as the badge, so title and badge agree.
            sb.Clear().Append(MenuTexts.Translate(LocalizationKey.UI_BONUS_LEVEL))
                .Replace("{VALUE}", (Math.Min(l, maxLevel - 1) + 1).ToString(CultureInfo.InvariantCulture));
            titleText.Text = sb.ToString();
            sb.Clear();
        }
    }

    /// <summary>Starts the bonus level that is up; the slot owns the routine.</summary>
    public void Play()
    {
        int l = Level;
        // Play is public and the button may have been drawn from older counters, so the
        // requirement is tested again here.
        if (l >= maxLevel || Claimed < RequiredAmountToComplete(l)) return;
        // A second click while the start routine is still running is ignored, before any sound. A
        // finished or stopped routine does not block a new attempt.
        if (m_PlayRoutine is { IsDone: false, IsStopped: false }) return;
        UIDependencies.PlaySound(AudioClips.LEVEL_START);
        m_PlayRoutine = StartRoutine(UIDependencies.Mission.StartSpecialTargetLevel(l));
    }
}
