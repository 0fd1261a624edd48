using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Customization;
using QuietDeck.Engine;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;
using QuietDeck.Services;
using QuietDeck.UI;
using QuietDeck.WorldObjects;

namespace QuietDeck.Progression;

/// <summary>
/// Keeps the three mini quests: turns gameplay events into quest events, draws a new quest when
/// one is claimed, stores the slots and their progress, and counts the claims towards the next
/// bonus level. It also keeps the current attempt's pink-agent and disk records, which count and
/// are stored only when the level is won.
/// </summary>
public sealed class MiniQuestManager : ManagerBase<MiniQuestManager>, IAttemptGains
{
    public const int MaxSlots = 3;

    public readonly List<MiniQuest> currentMiniQuests = new();
    public int simultenousQuestCount = MaxSlots;

    /// <summary>Where the menu wants the quest slots; none in a game without a menu.</summary>
    public Transform? slotGroupTransform;
    public Func<Transform, int, UIMiniQuest>? slotTemplate;
    public UISpecialTargetQuestSlot? specialTargetSlot;

    int pinkAgentIdBitmapCurrentLevel, collectedDiskIdBitmapCurrentLevel;
    int killedPinkAgentCountInCurrentLevel, collectedDiskCountInCurrentLevel;
    int m_RecordLevelIndex = -1;
    readonly List<UIMiniQuest?> uiSlots = new();
    readonly List<int> shouldNotBePickedIds = new(7);
    readonly List<QuestType> forbiddenQuestTypes = new(7);
    bool diedInALevel;
    int completedQuestCount;
    int currentSpecialTargetQuestLevel;
    int m_WornHat = int.MinValue;
    bool m_Subscribed;
    Random? m_Random;

    public int CompletedQuestCount => completedQuestCount;
    public int CurrentSpecialTargetQuestLevel => currentSpecialTargetQuestLevel;
    public int KilledPinkAgentCountInCurrentLevel => killedPinkAgentCountInCurrentLevel;
    public int CollectedDiskCountInCurrentLevel => collectedDiskCountInCurrentLevel;
    public int PinkAgentBitmapCurrentLevel => pinkAgentIdBitmapCurrentLevel;
    public int DiskBitmapCurrentLevel => collectedDiskIdBitmapCurrentLevel;
    public bool DiedInALevel => diedInALevel;
    public bool IsInitialised => m_Subscribed;
    public IReadOnlyList<UIMiniQuest?> Slots => uiSlots;
    public IReadOnlyList<AgentData> AvailablePinkAgentSetups => LevelInfo.cache.Ship.PinkAgentSetups;

    /// <summary>The source of the quest draw; the game's shared one unless a test sets its own.</summary>
    public Random Random { get => m_Random ?? GameRandom.Shared; set => m_Random = value; }

    /// <summary>A lost attempt would take a pink kill or a disk with it (the level-lost notice).</summary>
    public bool HasTemporaryGains => killedPinkAgentCountInCurrentLevel > 0 || collectedDiskCountInCurrentLevel > 0;

    /// <summary>Highest level reached, counted from 1.</summary>
    public static int ReachedLevel =>
        (Managers.MissionManager?.MaxLevelSoFar ?? Math.Max(LevelInfo.StartWaveIndex, PlayerPrefsManager.GetMaxProgress())) - LevelInfo.ReservedLevelOffsett;

    // ---- bonus levels ----

    public const int maxLevel = 5;

    /// <summary>Claimed quests needed to play bonus level <paramref name="level"/> (0-based).</summary>
    public static int RequiredAmountToComplete(int level) => level switch
    {
        0 => 5,
        1 => 10,
        2 => 25,
        3 => 50,
        4 => 100,
        _ => 200,
    };

    // ---- start-up ----

    /// <summary>Runs once the start-up managers are ready: counters, slots, listeners, the stored quests, the bonus slot.</summary>
    public void Init()
    {
        completedQuestCount = Math.Max(0, PlayerPrefsManager.CompletedQuestCount);
        currentSpecialTargetQuestLevel = Math.Clamp(PlayerPrefsManager.SpecialTargetQuestLevel, 0, maxLevel);
        simultenousQuestCount = Math.Clamp(simultenousQuestCount, 1, MaxSlots);
        var all = MiniQuest.LoadAll();

        for (int i = 0; i < currentMiniQuests.Count; i++) currentMiniQuests[i].OnRemovedFromQuestList();
        currentMiniQuests.Clear();
        uiSlots.Clear();
        for (int i = 0; i < simultenousQuestCount; i++)
        {
            UIMiniQuest? slot = slotGroupTransform != null && slotTemplate != null ? slotTemplate(slotGroupTransform, i) : null;
            slot?.SetSlotID(i);
            uiSlots.Add(slot);
        }

        if (!m_Subscribed) Subscribe();
        m_WornHat = KeyValueStoreHat();

        // the stored slots first, closing up any gap; then fresh quests for the rest
        int missing = 0;
        for (int i = 0; i < simultenousQuestCount; i++)
        {
            var (id, progress) = PlayerPrefsManager.GetMiniQuest(i);
            if (id == -1 || progress == -1) { missing++; continue; }
            if ((uint)id >= (uint)all.Count || all[id].IsAssigned)
            {
                Log.Error($"Stored mini quest {id} in slot {i + 1} is not a quest of the catalogue; a new one takes its place");
                missing++;
                continue;
            }
            var quest = all[id];
            int at = i - missing;
            currentMiniQuests.Add(quest);
            quest.OnAssignedToQuestList(0);
            quest.OnPutIntoSlot(uiSlots[at]);
            quest.currentProgressAmount = progress;
            quest.Refresh();
            if (missing > 0) PlayerPrefsManager.SaveMiniQuest(at, id, progress, flush: false);
        }
        bool drawn = missing > 0;
        for (int i = currentMiniQuests.Count; i < simultenousQuestCount; i++)
        {
            var quest = GetRandomMiniQuest();
            if (quest == null) break;
            currentMiniQuests.Add(quest);
            quest.OnAssignedToQuestList(0);
            quest.OnPutIntoSlot(uiSlots[i]);
            PlayerPrefsManager.SaveMiniQuest(i, quest.questID, 0, flush: false);
            drawn = true;
        }
        // the fresh quests are stored at once, in one write
        if (drawn) PlayerPrefsManager.SaveAll();
        specialTargetSlot?.Init(this);
        Log.Info("Mini Quest Manager Started");
    }

    static int KeyValueStoreHat() =>
        QuietDeck.Engine.Storage.KeyValueStore.Current.GetInt(PlayerPrefsManager.SelectionKeys[(int)CustomizableBodyType.HAT], int.MinValue);

    void Subscribe()
    {
        this.Listen<TargetNPC>(MissionEvents.ON_TARGET_KILLED, OnTargetKilled);
        this.Listen<SabotageableActor>(InteractionEvents.ON_CONSOLE_SABOTAGED, _ => EventManager.NotifyEvent(MiniQuestTrackEvents.SABOTAGE_MADE));
        this.Listen<CustomizableBodyType, int>(CustomizationEvents.ON_CUSTOMIZED_PART_CHANGED, OnPartChanged);
        this.Listen<Vent>(VentEvents.ON_ENTERING_VENT_FINISHED, _ => EventManager.NotifyEvent(MiniQuestTrackEvents.VENT_USED));
        this.Listen(ADEvents.ON_AD_WATCHED_TO_COMPLETE_MINI_QUEST, () => EventManager.NotifyEvent(MiniQuestTrackEvents.REWARDED_AD_WATCHED));
        this.Listen<CollectibleType, int>(InteractionEvents.ON_COLLECTIBLE_ITEM_PICKED_UP, OnCollectiblePicked);
        this.Listen(MissionEvents.ON_LEVEL_CLEARED, OnLevelCleared);
        this.Listen(MissionEvents.ON_LEVEL_STARTED, BeginAttempt);
        this.Listen(MissionEvents.ON_GAME_RESTART, BeginAttempt);
        this.Listen(MissionEvents.ON_AD_WATCHED_TO_CONTINUE, () => diedInALevel = true);
        // each active quest counts the one event it names
        for (int e = 0; e < MiniQuestData.EventList.Count; e++)
        {
            string name = MiniQuestData.EventList[e];
            this.Listen(name, () => Count(name));
        }
        m_Subscribed = true;
    }

    void Count(string eventName)
    {
        bool inLevel = Managers.MissionManager?.InGame ?? false;
        for (int i = 0; i < currentMiniQuests.Count; i++)
            if (currentMiniQuests[i].eventName == eventName) currentMiniQuests[i].IncrementProgress(i, flush: !inLevel);
    }

    // ---- gameplay ----

    void OnTargetKilled(TargetNPC target)
    {
        EventManager.NotifyEvent(MiniQuestTrackEvents.KILL_MADE);
        if (target == null || target.Color != ColorType.PINK_AGENT) return;
        int bit = target.NPCID - LevelDatabase.PinkAgentIDStart;
        if ((uint)bit >= 32u) return;
        EnsureRecord();
        killedPinkAgentCountInCurrentLevel++;
        pinkAgentIdBitmapCurrentLevel &= ~(1 << bit);
    }

    void OnCollectiblePicked(CollectibleType type, int id)
    {
        if (type != CollectibleType.DISK) return;
        int bit = id - CollectibleInteractableActor.CollectibleDiskIDStart;
        if ((uint)bit >= 32u) return;
        EnsureRecord();
        collectedDiskCountInCurrentLevel++;
        collectedDiskIdBitmapCurrentLevel &= ~(1 << bit);
    }

    void OnPartChanged(CustomizableBodyType type, int selection)
    {
        if (type != CustomizableBodyType.HAT) return;
        // putting on the hat already worn is no change
        if (selection == m_WornHat) return;
        m_WornHat = selection;
        EventManager.NotifyEvent(MiniQuestTrackEvents.CHANGED_HAT);
    }

    /// <summary>The win: pinks and disks count now, their records are stored, then the level itself.</summary>
    void OnLevelCleared()
    {
        EnsureRecord();
        for (int i = 0; i < killedPinkAgentCountInCurrentLevel; i++) EventManager.NotifyEvent(MiniQuestTrackEvents.PINK_TARGET_KILLED);
        for (int i = 0; i < collectedDiskCountInCurrentLevel; i++) EventManager.NotifyEvent(MiniQuestTrackEvents.DISK_COLLECTED);
        // only a record that lost a bit is written; it reaches storage with the win's own saves, so a
        // game that dies before those keeps neither the win nor what it took
        if (m_RecordLevelIndex >= 0 && killedPinkAgentCountInCurrentLevel > 0) PlayerPrefsManager.SetPinkIDs(m_RecordLevelIndex, pinkAgentIdBitmapCurrentLevel, flush: false);
        if (m_RecordLevelIndex >= 0 && collectedDiskCountInCurrentLevel > 0) PlayerPrefsManager.SetDiskLocationIDs(m_RecordLevelIndex, collectedDiskIdBitmapCurrentLevel, flush: false);
        // counted once: a second clear of the same attempt must not pay them again
        killedPinkAgentCountInCurrentLevel = 0;
        collectedDiskCountInCurrentLevel = 0;
        EventManager.NotifyEvent(MiniQuestTrackEvents.LEVEL_COMPLETED);
        if (!diedInALevel) EventManager.NotifyEvent(MiniQuestTrackEvents.FINISHED_LEVEL_WITHOUT_DYING);
    }

    /// <summary>A level starts or starts again: nothing gained yet, and the records read fresh.</summary>
    void BeginAttempt()
    {
        killedPinkAgentCountInCurrentLevel = 0;
        collectedDiskCountInCurrentLevel = 0;
        diedInALevel = false;
        ReadRecords();
    }

    // a pick-up before any level start was heard (a test, a tutorial) still has a level to record against
    void EnsureRecord()
    {
        if (m_RecordLevelIndex < 0) ReadRecords();
    }

    void ReadRecords()
    {
        m_RecordLevelIndex = RecordLevelIndex();
        pinkAgentIdBitmapCurrentLevel = m_RecordLevelIndex >= 0 ? PlayerPrefsManager.GetPinkIDs(m_RecordLevelIndex) : 0;
        collectedDiskIdBitmapCurrentLevel = m_RecordLevelIndex >= 0 ? PlayerPrefsManager.GetDiskLocationIDs(m_RecordLevelIndex) : 0;
    }

    /// <summary>The level whose records the population shows: the one played, or for a bonus level or a replay the current one.</summary>
    static int RecordLevelIndex()
    {
        int wave = Managers.SceneController?.CurrentSceneData.startWave ?? 0;
        return Math.Max(-1, SpawnManager.CollectibleLevelIndex(wave));
    }

    // ---- quests ----

    /// <summary>A fair draw over the quests whose type is neither active nor locked; null when none is left.</summary>
    public MiniQuest? GetRandomMiniQuest()
    {
        var quest = QuestDraw.Pick(MiniQuest.LoadAll(), currentMiniQuests, ReachedLevel, Random, forbiddenQuestTypes, shouldNotBePickedIds);
        if (quest == null) Log.Error("No mini quest can be offered: every type is active or locked");
        return quest;
    }

    /// <summary>A claimed quest gives its place to a new one and counts towards the next bonus level.</summary>
    public void OnMiniQuestCompleted(MiniQuest miniQuest)
    {
        int index = currentMiniQuests.IndexOf(miniQuest);
        if (index < 0) return;
        AnalyticsManager.LogEvent(miniQuest.AnalyticsEventToFireUponCompletion);
        Log.Info("Completed quest " + miniQuest.AnalyticsEventToFireUponCompletion);
        var slot = miniQuest.uiSlot ?? uiSlots[index];
        var next = GetRandomMiniQuest();
        if (next != null)
        {
            currentMiniQuests[index] = next;
            next.OnAssignedToQuestList(0);
            next.OnPutIntoSlot(slot);
            PlayerPrefsManager.SaveMiniQuest(index, next.questID, 0);
            miniQuest.OnRemovedFromQuestList();
        }
        else
        {
            // nothing to offer in its place: the same quest starts over rather than paying twice
            miniQuest.currentProgressAmount = 0;
            miniQuest.Refresh();
            PlayerPrefsManager.SaveMiniQuest(index, miniQuest.questID, 0);
        }
        completedQuestCount++;
        specialTargetSlot?.Refresh();
        PlayerPrefsManager.SetCompletedQuestCount(completedQuestCount);
    }

    /// <summary>The won screen of a bonus level opened: the next one is up, its claims paid from the count.</summary>
    public void OnSpecialTargetQuestLevelFinished()
    {
        if (currentSpecialTargetQuestLevel >= maxLevel) return;
        int required = RequiredAmountToComplete(currentSpecialTargetQuestLevel);
        currentSpecialTargetQuestLevel++;
        completedQuestCount = Math.Max(0, completedQuestCount - required);
        specialTargetSlot?.Refresh();
        PlayerPrefsManager.SetCompletedQuestCount(completedQuestCount);
        PlayerPrefsManager.SetSpecialTargetQuestLevel(currentSpecialTargetQuestLevel);
    }

    /// <summary>Development aid: one more claimed quest, not stored.</summary>
    public void TestMiniQuestIncrease()
    {
        completedQuestCount++;
        specialTargetSlot?.Refresh();
    }

    protected override void Update()
    {
        // development aid (--dev), on the menu only
        if (DevMode.KeyDown(Key.N) && !(Managers.MissionManager?.InGame ?? false)) TestMiniQuestIncrease();
    }
}
