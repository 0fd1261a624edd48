using System.Collections;
using QuietDeck.Core;
using QuietDeck.Customization;
using QuietDeck.Engine;
using QuietDeck.Engine.Input;

namespace QuietDeck.Progression;

/// <summary>
/// Owns the chip balance: affordability, every change (announced with "MONEY_CHANGED") and the
/// level reward formulas. It never decides when chips are earned or spent; screens and prizes do.
/// </summary>
public sealed class EconomyManager : ManagerBase<EconomyManager>, IGameManager
{
    public const float SkipLevelCostMultiplier = 3.0f;
    public const int RewardedClaimMultiplier = 10;

    /// <summary>Development hook: adds its amount to the balance. Not heard in a release build.</summary>
    public const string TESTMONEYINCREASE = "TESTMONEYINCREASE";
    public const int TestMoneyIncreaseAmount = 500;

    const int k_FirstWave = 20;
    const int k_FirstSpecialTargetWave = 20000;

    int m_CurrentMoney = PlayerPrefsManager.STARTING_MONEY;

    // ---- formulas ----

    public static int LevelRewardFunction(int level) => level < k_FirstSpecialTargetWave ? 5 : 10;

    public static int SpecialTargetLevelRewardFunction(int level) => 10;

    public static int LevelClaimRewardFunction(int level) => LevelRewardFunction(level) * RewardedClaimMultiplier;

    // The start wave of the loaded level scene; before any scene the gains of a regular level.
    static int CurrentSceneStartWave => Managers.SceneController?.CurrentSceneData.startWave ?? k_FirstWave;

    public static int CurrentLevelGain => LevelGainAt(CurrentSceneStartWave);

    public static int CurrentLevelClaimGain => LevelClaimGainAt(CurrentSceneStartWave);

    /// <summary>What skipping the current level costs (150 on a regular level).</summary>
    public static int SkipLevelCost => SkipLevelCostAt(CurrentSceneStartWave);

    /// <summary>The gain of winning the level of a start wave.</summary>
    public static int LevelGainAt(int wave) =>
        wave < k_FirstSpecialTargetWave ? LevelRewardFunction(wave - k_FirstWave) : LevelRewardFunction(wave);

    public static int LevelClaimGainAt(int wave) => LevelGainAt(wave) * RewardedClaimMultiplier;

    public static int SkipLevelCostAt(int wave) => (int)(LevelClaimGainAt(wave) * SkipLevelCostMultiplier);

    // ---- balance ----

    public int CurrentMoney => m_CurrentMoney;

    public bool HaveEnoughMoney(int amount) => m_CurrentMoney >= amount;

    /// <summary>
    /// Changes the balance, which saturates: it never wraps past the largest amount and never drops below zero.
    /// The change announced is the one made.
    /// </summary>
    public void AddAmount(int amount)
    {
        int before = m_CurrentMoney;
        m_CurrentMoney = Saturate((long)before + amount);
        int change = m_CurrentMoney - before;
        if (change == 0) return;
        EventManager.NotifyMoneyChangeEvent(m_CurrentMoney, change);
    }

    /// <summary>A balance in 0..int.MaxValue.</summary>
    public static int Saturate(long amount) => (int)Math.Clamp(amount, 0L, int.MaxValue);

    /// <summary>Sets the balance silently; the store uses it while loading.</summary>
    public void SetCurrentMoney(int amount) => m_CurrentMoney = Saturate(amount);

    public void IncreaseMoneyTest()
    {
        if (!DevMode.Enabled) return;
        EventManager.NotifyEvent(TESTMONEYINCREASE, TestMoneyIncreaseAmount);
    }

    /// <summary>Charges a bought item; a gift (a prize) costs nothing. Affordability was checked by the popup.</summary>
    public void ChargeItem(int price, bool isGift)
    {
        // A price below zero would pay the player: it charges nothing.
        if (isGift || price <= 0) return;
        AddAmount(-price);
    }

    void OnItemPurchased(CustomizablePartInfo item, bool isGift)
    {
        if (item == null) return;
        ChargeItem(isGift ? 0 : item.Price, isGift);
    }

    // ---- lifecycle ----

    protected override void Awake()
    {
        base.Awake();
        // The stored balance, or the starting 50 on a fresh install.
        m_CurrentMoney = PlayerPrefsManager.OwnedMoney;
        this.Listen<CustomizablePartInfo, bool>(CustomizationEvents.ON_ITEM_PURCHASED, OnItemPurchased);
        if (DevMode.Enabled) this.Listen<int>(TESTMONEYINCREASE, AddAmount);
    }

    protected override void Update()
    {
        if (DevMode.KeyDown(Key.K))
            EventManager.NotifyEvent(TESTMONEYINCREASE, TestMoneyIncreaseAmount);
    }

    public IEnumerator Init()
    {
        m_Status = ManagerStatus.LOADING;
        Log.Info("Economy Manager Started");
        yield return null;
        m_Status = ManagerStatus.STARTED;
    }

    public object? GetData() => m_CurrentMoney;

    public IEnumerator UpdateData(object? data)
    {
        // Not announced, so the store does not save it.
        if (data != null) m_CurrentMoney = Saturate((int)data);
        yield break;
    }
}
