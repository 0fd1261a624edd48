using System.Collections;
using QuietDeck.Core;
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

    /// <summary>
    /// Start wave of the loaded level scene; the scene controller provides it. Without one the
    /// gains are those of a regular level.
    /// </summary>
    public static Func<int>? CurrentSceneStartWave { get; set; }

    int m_CurrentMoney = PlayerPrefsManager.STARTING_MONEY;
    readonly Action<int> m_OnTestMoneyIncrease;

    public EconomyManager() => m_OnTestMoneyIncrease = AddAmount;

    // ---- formulas ----

    public static int LevelRewardFunction(int level) => level < k_FirstSpecialTargetWave ? 5 : 10;

    public static int SpecialTargetLevelRewardFunction(int level) => 10;

    public static int LevelClaimRewardFunction(int level) => LevelRewardFunction(level) * RewardedClaimMultiplier;

    public static int CurrentLevelGain
    {
        get
        {
            int wave = CurrentSceneStartWave?.Invoke() ?? k_FirstWave;
            return wave < k_FirstSpecialTargetWave ? LevelRewardFunction(wave - k_FirstWave) : LevelRewardFunction(wave);
        }
    }

    public static int CurrentLevelClaimGain => CurrentLevelGain * RewardedClaimMultiplier;

    /// <summary>What skipping the current level costs (150 on a regular level).</summary>
    public static int SkipLevelCost => (int)(CurrentLevelClaimGain * SkipLevelCostMultiplier);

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
        if (Application.IsReleaseBuild) return;
        EventManager.NotifyEvent(TESTMONEYINCREASE, TestMoneyIncreaseAmount);
    }

    /// <summary>Charges a bought item; a gift (a prize) costs nothing. Affordability was checked by the popup.</summary>
    public void ChargeItem(int price, bool isGift)
    {
        // A price below zero would pay the player: it charges nothing.
        if (isGift || price <= 0) return;
        AddAmount(-price);
    }

    /// <summary>
    /// Subscribes the purchase listener for the catalogue's item type, which must be the exact
    /// payload type of "ON_ITEM_PURCHASED" so the bus combines it with the other listeners.
    /// </summary>
    public Action<TItem, bool> ListenToPurchases<TItem>(Func<TItem, int> priceOf) where TItem : class
    {
        Action<TItem, bool> listener = (item, isGift) =>
        {
            if (item == null) return;
            ChargeItem(isGift ? 0 : priceOf(item), isGift);
        };
        EventManager.AddListener(CustomizationEvents.ON_ITEM_PURCHASED, listener);
        return listener;
    }

    // ---- lifecycle ----

    protected override void Awake()
    {
        base.Awake();
        // The stored balance, or the starting 50 on a fresh install.
        m_CurrentMoney = PlayerPrefsManager.OwnedMoney;
        if (!Application.IsReleaseBuild) EventManager.AddListener(TESTMONEYINCREASE, m_OnTestMoneyIncrease);
    }

    protected override void Update()
    {
        if (!Application.IsReleaseBuild && Input.GetKeyDown(Key.K))
            EventManager.NotifyEvent(TESTMONEYINCREASE, TestMoneyIncreaseAmount);
    }

    protected override void OnDestroy()
    {
        EventManager.RemoveListener(TESTMONEYINCREASE, m_OnTestMoneyIncrease);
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

    internal static void ResetStatics() => CurrentSceneStartWave = null;
}
