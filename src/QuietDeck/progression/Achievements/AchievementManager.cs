/*
 * Holds the achievement counters and claimed-tier numbers in memory and mirrors them in
 * PlayerPrefsManager. Init must run first: it fills the reader table, subscribes the handlers once
 * and loads the stored values. After that a gameplay event reaches its handler, which raises a
 * counter, stores it and, for most counters, announces the old and new value for the tracks to
 * test. Tracks read counters through the delegates handed out here and report claims back through
 * the two tier update methods. The queries at the end look through AchievementBase.dict for
 * claimable or nearly finished achievements.
 */
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Customization;
using QuietDeck.Engine;
using QuietDeck.Level;
using QuietDeck.UI;
using QuietDeck.WorldObjects;

namespace QuietDeck.Progression;

/// <summary>
/// Keeps the sixteen lifetime counters the achievements watch, raises them from gameplay and
/// economy events, stores each change at once and announces every increase on the bus. It also
/// keeps the current level's meteorite record, so a collected meteorite stays gone.
/// </summary>
public sealed class AchievementManager : ManagerBase<AchievementManager>, IAchievementProgress
{
    /// <summary>
    /// COUNT closes the enum, so it serves as array size and as upper bound. Casting an id to uint
    /// before the comparison also rejects negative ids, which become huge numbers.
    /// </summary>
    const int k_Count = (int)AchievementTrackIdentifier.COUNT;
    /// <summary>
    /// The collectible id that maps to bit 0 of the level's bitmap.
    /// </summary>
    const int k_FirstMeteoriteID = CollectibleInteractableActor.MeteoriteIDStart;

    /// <summary>
    /// Claimed tiers per achievement, indexed by identifier; the store keeps the same numbers.
    /// </summary>
    int[] m_AchievementTrackLevels = new int[k_Count];
    /// <summary>
    /// Indexed by identifier as well, so the order of the list in Init has to follow the enum.
    /// </summary>
    Func<int>[] m_Getters = new Func<int>[k_Count];

    /// <summary>Authored places for meteorites; nothing in the game reads them.</summary>
    public Vector3[] m_AvailableMeteoriteLocations = [];

    /// <summary>
    /// One bit per meteorite of the current level; picking one up clears its bit, so a set bit is
    /// one still to be found.
    /// </summary>
    int m_CurrentLevelMeteoriteIDBitmap;
    /// <summary>
    /// Zero-based level whose record the bitmap belongs to, or -1 when none is loaded or the level
    /// keeps no record.
    /// </summary>
    int m_MeteoriteLevelIndex = -1;

    int m_TotalSpentChip, m_TotalEarnedChip, m_MaxChipEarnedInOneGo, m_MaxChipHeldAtOnce;
    int m_KillCount, m_SabotageCount;
    int m_HatBuyCount, m_LegBuyCount, m_ChestBuyCount, m_BackBuyCount, m_ColourBuyCount, m_SetBuyCount;
    /// <summary>
    /// The item total as it stood at Init; GetItemBuyCount adds up the live part counters instead.
    /// </summary>
    int m_ItemBuyCount;
    int m_MeteoritePickCount, m_AdWatchCount;
    /// <summary>
    /// Turns true at the first money event and stays so, even if that event was a gain.
    /// </summary>
    bool m_Init;
    /// <summary>
    /// Keeps a second Init from subscribing again and doubles as the sign that start-up has run.
    /// </summary>
    bool m_Subscribed;

    public bool IsInitialised => m_Subscribed;
    public int CurrentLevelMeteoriteBitmap => m_CurrentLevelMeteoriteIDBitmap;
    public int LoadedItemBuyCount => m_ItemBuyCount;
    public bool HasSeenMoneyChange => m_Init;

    public Vector3 GetMeteoriteLocationFor(int index) => m_AvailableMeteoriteLocations[index];

    // ---- start-up ----

    /// <summary>Runs once the store has written its defaults: readers, listeners, then the stored values.</summary>
    public void Init()
    {
        // Init may run again to reload from the store: arrays and counters are replaced, while the
        // subscriptions below are kept. Delegates handed out earlier stay valid because they read
        // this object's fields.
        m_AchievementTrackLevels = new int[k_Count];
        // Position equals identifier value. The stated size makes a wrong number of entries a
        // compile error, but a wrong order compiles and would feed tracks another achievement's
        // counter. The level reader starts at 1: a MaxLevelSoFar equal to StartWaveIndex gives 1.
        m_Getters = new Func<int>[k_Count]
        {
            GetMaxLevelAchieved, GetKillCount, GetSabotageCount, GetTotalEarnedChip, GetTotalSpentChip,
            GetMaxChipEarnedInOneGo, GetMaxChipHeldAtOnce, GetHatBuyCount, GetLegBuyCount, GetChestBuyCount,
            GetBackBuyCount, GetColourBuyCount, GetSetBuyCount, GetItemBuyCount, GetMeteoritePickCount, GetAdWatchCount,
        };

        // Subscribing twice would run the handlers twice and count one kill as two.
        if (!m_Subscribed)
        {
            // Both a start and a restart reload the record, so the bitmap matches the level about
            // to be played.
            this.Listen(MissionEvents.ON_LEVEL_STARTED, ReloadMeteorites);
            this.Listen(MissionEvents.ON_GAME_RESTART, ReloadMeteorites);
            this.Listen<CollectibleType, int>(InteractionEvents.ON_COLLECTIBLE_ITEM_PICKED_UP, OnCollectiblePicked);
            this.Listen<int>(MissionEvents.ON_REACHED_MAX_LEVEL_CHANGE, OnReachedMaxLevel);
            this.Listen<TargetNPC>(MissionEvents.ON_TARGET_KILLED, _ => OnTargetKilled());
            this.Listen<int, int>(EconomyEvents.MONEY_CHANGED, OnMoneyChanged);
            this.Listen<CustomizablePartInfo, bool>(CustomizationEvents.ON_ITEM_PURCHASED, OnItemPurchased);
            this.Listen<SabotageableActor>(InteractionEvents.ON_CONSOLE_SABOTAGED, _ => OnConsoleSabotaged());
            // The four rewarded-ad events share one handler, as it makes no difference to the
            // counter what the ad paid for.
            this.Listen(MissionEvents.ON_AD_WATCHED_TO_CONTINUE, IncreaseWatchedRewardedAdCount);
            this.Listen(MissionEvents.ON_AD_WATCHED_TO_MULTIPLY_REWARD, IncreaseWatchedRewardedAdCount);
            this.Listen(ADEvents.ON_AD_WATCHED_TO_COMPLETE_MINI_QUEST, IncreaseWatchedRewardedAdCount);
            this.Listen(ADEvents.ON_AD_WATCHED_TO_GET_MONEY, IncreaseWatchedRewardedAdCount);
            m_Subscribed = true;
        }

        // Tiers are loaded for the whole enum in one pass; the counters below need a line of their
        // own because they live in separate fields.
        for (int i = 0; i < k_Count; i++) m_AchievementTrackLevels[i] = PlayerPrefsManager.GetLevelOfAchiemevent(i);
        m_KillCount = Stored(AchievementTrackIdentifier.KILL);
        m_SabotageCount = Stored(AchievementTrackIdentifier.SABOTAGE);
        m_MaxChipEarnedInOneGo = Stored(AchievementTrackIdentifier.MAX_EARN);
        m_MaxChipHeldAtOnce = Stored(AchievementTrackIdentifier.CURRENT_CHIP);
        m_TotalEarnedChip = Stored(AchievementTrackIdentifier.GAINED_CHIP);
        m_TotalSpentChip = Stored(AchievementTrackIdentifier.SPENT_CHIP);
        m_HatBuyCount = Stored(AchievementTrackIdentifier.HAT_BUY);
        m_LegBuyCount = Stored(AchievementTrackIdentifier.LEG_BUY);
        m_ChestBuyCount = Stored(AchievementTrackIdentifier.CHEST_BUY);
        m_BackBuyCount = Stored(AchievementTrackIdentifier.BACK_BUY);
        m_ColourBuyCount = Stored(AchievementTrackIdentifier.COLOUR_BUY);
        m_SetBuyCount = Stored(AchievementTrackIdentifier.SET_BUY);
        m_MeteoritePickCount = Stored(AchievementTrackIdentifier.COLLECT_METEORITE);
        m_AdWatchCount = Stored(AchievementTrackIdentifier.WATCH_AD);
        // The item total is derived from the hat, leg, chest and back counters, which must be
        // loaded before this line. Colours and sets are not part of it.
        m_ItemBuyCount = m_HatBuyCount + m_LegBuyCount + m_ChestBuyCount + m_BackBuyCount;
        Log.Info("Achievement Manager Started");
    }

    /// <summary>
    /// Reads the store, not the field, so it also shows what was last saved.
    /// </summary>
    static int Stored(AchievementTrackIdentifier id) => PlayerPrefsManager.GetValueOfAchievement((int)id);

    static void Store(AchievementTrackIdentifier id, int value) => PlayerPrefsManager.RecordNewAchievementValue((int)id, value);

    // ---- tiers ----

    public int GetLevelForAchievementTrack(AchievementTrackIdentifier id) =>
        (uint)id < k_Count ? m_AchievementTrackLevels[(int)id] : 0;

    /// <summary>
    /// Changes memory and store together, so a claimed tier survives a restart. An id outside the
    /// enum is ignored.
    /// </summary>
    public void UpdateAchievementTrackLevel(AchievementTrackIdentifier id, int newLevel)
    {
        if ((uint)id >= k_Count) return;
        m_AchievementTrackLevels[(int)id] = newLevel;
        PlayerPrefsManager.RecordNewAchievementLevel((int)id, newLevel);
    }

    /// <summary>
    /// Advances a resetting track and rewinds its counter, in memory as well as in the store, so the
    /// surplus is gone now and not only after the next start.
    /// </summary>
    public void UpdateResettingAchievementTrackLevel(AchievementTrackIdentifier id, int newLevel, int resettingValue)
    {
        // Checked here as well as in the method called next, because the Store call below has no
        // check of its own.
        if ((uint)id >= k_Count) return;
        UpdateAchievementTrackLevel(id, newLevel);
        Store(id, resettingValue);
        // The readers return these fields, so without this step a track would go on showing the
        // old amount until the next Init. LEVEL has no case because its reader asks the
        // MissionManager.
        switch (id)
        {
            case AchievementTrackIdentifier.KILL: m_KillCount = resettingValue; break;
            case AchievementTrackIdentifier.SABOTAGE: m_SabotageCount = resettingValue; break;
            case AchievementTrackIdentifier.GAINED_CHIP: m_TotalEarnedChip = resettingValue; break;
            case AchievementTrackIdentifier.SPENT_CHIP: m_TotalSpentChip = resettingValue; break;
            case AchievementTrackIdentifier.MAX_EARN: m_MaxChipEarnedInOneGo = resettingValue; break;
            case AchievementTrackIdentifier.CURRENT_CHIP: m_MaxChipHeldAtOnce = resettingValue; break;
            case AchievementTrackIdentifier.HAT_BUY: m_HatBuyCount = resettingValue; break;
            case AchievementTrackIdentifier.LEG_BUY: m_LegBuyCount = resettingValue; break;
            case AchievementTrackIdentifier.CHEST_BUY: m_ChestBuyCount = resettingValue; break;
            case AchievementTrackIdentifier.BACK_BUY: m_BackBuyCount = resettingValue; break;
            case AchievementTrackIdentifier.COLOUR_BUY: m_ColourBuyCount = resettingValue; break;
            case AchievementTrackIdentifier.SET_BUY: m_SetBuyCount = resettingValue; break;
            case AchievementTrackIdentifier.COLLECT_METEORITE: m_MeteoritePickCount = resettingValue; break;
            case AchievementTrackIdentifier.WATCH_AD: m_AdWatchCount = resettingValue; break;
        }
    }

    /// <summary>
    /// Hands out the reader itself, not its present value, so a track sees later changes without
    /// asking again. Null for an id outside the enum, which leaves the asking track uninitialised.
    /// </summary>
    public Func<int>? GetCorrespondingProgressTrackerForAchievement(AchievementTrackIdentifier id) =>
        (uint)id < k_Count ? m_Getters[(int)id] : null;

    // ---- readers ----

    public int GetMaxLevelAchieved() => (Managers.MissionManager?.MaxLevelSoFar ?? MissionManager.StartWaveIndex) - (MissionManager.StartWaveIndex - 1);
    public int GetKillCount() => m_KillCount;
    public int GetSabotageCount() => m_SabotageCount;
    public int GetTotalEarnedChip() => m_TotalEarnedChip;
    public int GetTotalSpentChip() => m_TotalSpentChip;
    public int GetMaxChipEarnedInOneGo() => m_MaxChipEarnedInOneGo;
    public int GetMaxChipHeldAtOnce() => m_MaxChipHeldAtOnce;
    public int GetHatBuyCount() => m_HatBuyCount;
    public int GetLegBuyCount() => m_LegBuyCount;
    public int GetChestBuyCount() => m_ChestBuyCount;
    public int GetBackBuyCount() => m_BackBuyCount;
    public int GetColourBuyCount() => m_ColourBuyCount;
    public int GetSetBuyCount() => m_SetBuyCount;
    /// <summary>
    /// Added up on demand, so a raised part counter shows at once and there is no separate total to
    /// keep in step.
    /// </summary>
    public int GetItemBuyCount() => m_HatBuyCount + m_LegBuyCount + m_ChestBuyCount + m_BackBuyCount;
    public int GetMeteoritePickCount() => m_MeteoritePickCount;
    public int GetAdWatchCount() => m_AdWatchCount;

    // ---- counter updates ----

    void OnTargetKilled()
    {
        // The event goes out before the field is raised, so a listener that calls GetKillCount
        // from it still sees k. Listeners should go by the two event arguments, as
        // AchievementProgressUpdate does.
        int k = m_KillCount;
        EventManager.NotifyKillCountIncreaseEvent(k, k + 1);
        m_KillCount = k + 1;
        Store(AchievementTrackIdentifier.KILL, m_KillCount);
    }

    void OnConsoleSabotaged()
    {
        // The postfix increment leaves the value before the sabotage in old: from 4, the event
        // carries 4 and 5.
        int old = m_SabotageCount++;
        EventManager.NotifyMaxSabotageCountIncreaseEvent(old, m_SabotageCount);
        Store(AchievementTrackIdentifier.SABOTAGE, m_SabotageCount);
    }

    /// <summary>
    /// The mission event brings only the new level, so level - 1 stands in as the old one. For
    /// level 5 a tier at 5 passes the track's test, since 4 &lt; 5 and 5 &lt;= 5.
    /// </summary>
    void OnReachedMaxLevel(int level)
    {
        EventManager.NotifyMaxReachedLevelIncreaseEvent(level - 1, level);
        Store(AchievementTrackIdentifier.LEVEL, level);
    }

    /// <summary>
    /// Only a negative change adds to the spent total; subtracting it raises the sum, so 100 spent
    /// and a change of -30 give 130. The sum is made as a long, since an int sum could wrap before
    /// Math.Min caps it.
    /// </summary>
    void OnMoneyChanged(int result, int change)
    {
        if (change < 0)
        {
            int s = m_TotalSpentChip;
            // a long game must not wrap the total into the negative
            m_TotalSpentChip = (int)Math.Min(int.MaxValue, (long)s - change);
            EventManager.NotifyTotalSpentChipAmountIncreaseEvent(s, m_TotalSpentChip);
            Store(AchievementTrackIdentifier.SPENT_CHIP, m_TotalSpentChip);
        }
        // Sent for gains and losses alike, after the spent total has been updated.
        EventManager.NotifyEvent(AchievementEvents.ON_ACHIEVEMENT_STATUS_CHANGED);
        m_Init = true;
    }

    public void IncreaseWatchedRewardedAdCount()
    {
        int old = m_AdWatchCount++;
        EventManager.NotifyWatchedAdCountIncreaseEvent(old, m_AdWatchCount);
        Store(AchievementTrackIdentifier.WATCH_AD, m_AdWatchCount);
    }

    /// <summary>
    /// Raises the counter of the bought part's category. A colour ends there, a set also counts its
    /// unowned parts, and a single part goes on to the check for a completed set.
    /// </summary>
    void OnItemPurchased(CustomizablePartInfo item, bool isGift)
    {
        // Taken before a counter moves, because the event further down needs the old total.
        int before = GetItemBuyCount();
        switch (item.PartType)
        {
            case CustomizableBodyType.HAT: Raise(ref m_HatBuyCount, AchievementTrackIdentifier.HAT_BUY); break;
            case CustomizableBodyType.CHEST: Raise(ref m_ChestBuyCount, AchievementTrackIdentifier.CHEST_BUY); break;
            case CustomizableBodyType.LEG: Raise(ref m_LegBuyCount, AchievementTrackIdentifier.LEG_BUY); break;
            case CustomizableBodyType.BACK: Raise(ref m_BackBuyCount, AchievementTrackIdentifier.BACK_BUY); break;
            // Colours are not items and belong to no set check, so this case returns early.
            case CustomizableBodyType.BODY:
                Raise(ref m_ColourBuyCount, AchievementTrackIdentifier.COLOUR_BUY);
                return;
            case CustomizableBodyType.SET:
                // The set itself counts once, then its missing parts count as items. With 3 items
                // owned and two parts missing, a single event reports 3 to 5.
                RaiseSetCount();
                if (item is CustomizableSetInfo set)
                {
                    // the set's parts are marked owned only after this event, so the unowned ones still show
                    if (set.hatInfo is { IsPurchased: false }) Raise(ref m_HatBuyCount, AchievementTrackIdentifier.HAT_BUY);
                    // The pattern also fails for a null part, so a set without that piece raises
                    // nothing for it.
                    if (set.backInfo is { IsPurchased: false }) Raise(ref m_BackBuyCount, AchievementTrackIdentifier.BACK_BUY);
                    if (set.legInfo is { IsPurchased: false }) Raise(ref m_LegBuyCount, AchievementTrackIdentifier.LEG_BUY);
                    if (set.chestInfo is { IsPurchased: false }) Raise(ref m_ChestBuyCount, AchievementTrackIdentifier.CHEST_BUY);
                }
                EventManager.NotifyItemBuyCountIncreaseEvent(before, GetItemBuyCount());
                // Skips the completed-set check below, since this set has already been counted.
                return;
        }

        // The total is announced first. Then the owned sets are counted afresh and compared with
        // the set counter: 2 owned against a counter of 1 raises it to 2. One part purchase adds
        // at most one set here.
        EventManager.NotifyItemBuyCountIncreaseEvent(before, GetItemBuyCount());
        // the last missing part of a set completes it; a set owned from the start does not count
        if (PurchasedSetCount() > m_SetBuyCount) RaiseSetCount();
    }

    /// <summary>
    /// The counter comes in by reference, so one method serves the part and colour counters. The id
    /// must belong to the same counter, or the value is saved under another achievement.
    /// </summary>
    static void Raise(ref int counter, AchievementTrackIdentifier id)
    {
        counter++;
        Store(id, counter);
    }

    /// <summary>
    /// Shared by buying a set outright and by completing one from single parts.
    /// </summary>
    void RaiseSetCount()
    {
        int old = m_SetBuyCount++;
        EventManager.NotifySetBuyCountIncreaseEvent(old, m_SetBuyCount);
        Store(AchievementTrackIdentifier.SET_BUY, m_SetBuyCount);
    }

    /// <summary>Owned sets, leaving out any made only of the pieces every player starts with.</summary>
    static int PurchasedSetCount()
    {
        // Counted from the catalogue's ownership marks, so it needs no record of how the parts
        // were obtained.
        int n = 0;
        var sets = CustomizablePartInfo.GetCachedParts(CustomizableBodyType.SET);
        for (int i = 0; i < sets.Count; i++)
            if (sets[i].IsPurchased && !(sets[i] is CustomizableSetInfo set && IsStartingSet(set))) n++;
        return n;
    }

    /// <summary>
    /// True only if the four pieces are each the first in their category's cached list. A missing
    /// piece makes it false, and so does a category with an empty list.
    /// </summary>
    static bool IsStartingSet(CustomizableSetInfo set) =>
        IsStartingPiece(set.hatInfo) && IsStartingPiece(set.chestInfo) && IsStartingPiece(set.legInfo) && IsStartingPiece(set.backInfo);

    // the first item of a category is owned outright
    static bool IsStartingPiece(CustomizablePartInfo? part) =>
        part != null && CustomizablePartInfo.GetCachedParts(part.PartType) is { Count: > 0 } list && list[0] == part;

    // ---- meteorites ----

    /// <summary>
    /// The level whose meteorite record is kept: the one being played, or the current wave before any
    /// level has loaded. Special target levels keep no record.
    /// </summary>
    static int MeteoriteLevelIndex()
    {
        // A wave below StartWaveIndex means that no playable level is loaded, so the mission's
        // current wave is used instead. The result is zero-based: StartWaveIndex gives 0, the next
        // wave 1, a special target level -1.
        int wave = Managers.SceneController?.CurrentSceneData.startWave ?? 0;
        if (wave < MissionManager.StartWaveIndex) wave = Managers.MissionManager?.CurrentWave ?? MissionManager.StartWaveIndex;
        if (MissionManager.IsSpecialTargetLevel(wave)) return -1;
        return wave - MissionManager.StartWaveIndex;
    }

    /// <summary>
    /// The level index is worked out before the bitmap, which is looked up by it. Without a record
    /// the bitmap becomes 0.
    /// </summary>
    void ReloadMeteorites()
    {
        m_MeteoritePickCount = Stored(AchievementTrackIdentifier.COLLECT_METEORITE);
        m_MeteoriteLevelIndex = MeteoriteLevelIndex();
        m_CurrentLevelMeteoriteIDBitmap = m_MeteoriteLevelIndex < 0 ? 0 : PlayerPrefsManager.GetMeteoriteLocationIDs(m_MeteoriteLevelIndex);
    }

    void OnCollectiblePicked(CollectibleType type, int id)
    {
        if (type != CollectibleType.METEORITE) return;
        // Ids are consecutive from the first meteorite id, so first + 3 is bit 3.
        int bit = id - k_FirstMeteoriteID;
        // The unsigned comparison drops ids below the range as well as those beyond the 32 bits of
        // an int; shifting by such a number would wrap round and clear the wrong bit.
        if ((uint)bit >= 32u) return;
        // Covers a pick-up before a level start was heard. In a special target level the index
        // stays -1, so this reloads at each pick-up; the count is not lost, because it was stored
        // the last time.
        if (m_MeteoriteLevelIndex < 0) ReloadMeteorites();
        // Clears just this meteorite's bit: 1011 with bit 1 becomes 1001. Clearing a bit that is
        // already 0 changes nothing.
        m_CurrentLevelMeteoriteIDBitmap &= ~(1 << bit);
        int old = Stored(AchievementTrackIdentifier.COLLECT_METEORITE);
        m_MeteoritePickCount++;
        EventManager.NotifyMeteoriteCollectCountIncreaseEvent(old, m_MeteoritePickCount);
        // The bitmap is saved only where the level keeps a record; the lifetime count on the next
        // line is saved in both cases.
        if (m_MeteoriteLevelIndex >= 0) PlayerPrefsManager.SetMeteoriteLocationIDs(m_MeteoriteLevelIndex, m_CurrentLevelMeteoriteIDBitmap);
        Store(AchievementTrackIdentifier.COLLECT_METEORITE, m_MeteoritePickCount);
    }

    // ---- queries ----

    /// <summary>Achievements whose next tier can be claimed (the menu badge).</summary>
    public int GetNumberOfAchievementsReadyToRedeem()
    {
        // A finished track also reports IsCompleted, so IsFinished has to be ruled out separately.
        // Before the achievements are loaded the list is empty and the answer is 0.
        var list = AchievementBase.dict;
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsInitialised && list[i].IsCompleted && !list[i].IsFinished) n++;
        return n;
    }

    /// <summary>
    /// Same condition as the count above, but it stops at the first match; change both together or
    /// the two answers drift apart.
    /// </summary>
    public bool IsAnyAchievementReadyToReedem()
    {
        var list = AchievementBase.dict;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsInitialised && list[i].IsCompleted && !list[i].IsFinished) return true;
        return false;
    }

    int IAchievementProgress.ReadyToRedeemCount => GetNumberOfAchievementsReadyToRedeem();

    /// <summary>The unclaimed gameplay achievement nearest to its next tier, at or above the fraction; the earlier one on a tie.</summary>
    public AchievementBase? GetMostFinishedGameplayRelatedTrackHasPercentageGreaterThan(float percentage)
    {
        // IsCompleted leaves out both finished and claimable tracks. Requiring a strictly larger
        // fraction keeps the earlier track on a tie: with a limit of 0.5, the fractions 0.4, 0.8
        // and 0.8 yield the second.
        AchievementBase? best = null;
        float bestFraction = float.NegativeInfinity;
        var list = AchievementBase.dict;
        for (int i = 0; i < list.Count; i++)
        {
            var a = list[i];
            if (!a.IsInitialised || !a.IsRelatedToGamePlay || a.IsCompleted) continue;
            float f = a.ProgressPercentage;
            if (f < percentage || f <= bestFraction) continue;
            best = a;
            bestFraction = f;
        }
        return best;
    }

    // ---- resets (bound to development controls only) ----

    public static void ResetAchievementLevels()
    {
        // Writes to the store only; a running manager keeps its tiers in memory until Init loads
        // them again.
        for (int i = 0; i < k_Count; i++) PlayerPrefsManager.RecordNewAchievementLevel(i, 0);
    }

    public static void ResetAchievementValues()
    {
        // Identifier values used as store indexes. As above, the counters in memory are left
        // alone.
        ReadOnlySpan<int> zeroed = [1, 2, 5, 3, 4, 7, 8, 9, 10, 11, 12, 14, 15];
        foreach (int i in zeroed) PlayerPrefsManager.RecordNewAchievementValue(i, 0);
        // The record of chips held starts from the opening balance, not from 0.
        PlayerPrefsManager.RecordNewAchievementValue((int)AchievementTrackIdentifier.CURRENT_CHIP, PlayerPrefsManager.STARTING_MONEY);
    }
}
