/*
 * Checks the wallet: reward amounts by level, loading and saving the balance, charges, development
 * aids and the limits of the money range. The reward functions are static and need no game; the
 * other tests start a harness and reach the wallet through Managers. AddAmount announces and saves
 * a change, while SetCurrentMoney is silent, so tests use it to set a balance before they record
 * events. The shared collection keeps tests on this static state from running in parallel.
 */
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Scenes;
using QuietDeck.Progression;

namespace QuietDeck.Tests.Progression.Economy;

[Collection(GameCollection.Name)]
public sealed class EconomyManagerTests
{
    static List<(int Balance, int Change)> RecordMoneyEvents()
    {
        var events = new List<(int, int)>();
        EventManager.AddListener<int, int>(EconomyEvents.MONEY_CHANGED, (b, c) => events.Add((b, c)));
        return events;
    }

    [Theory]
    [InlineData(0, 5, 50)]
    [InlineData(19999, 5, 50)]
    [InlineData(20000, 10, 100)]
    [InlineData(20007, 10, 100)]
    public void Reward_functions_split_regular_and_special_levels(int level, int reward, int claim)
    {
        // The split lies at 20000: level 19999 still pays 5 and 50, and level 20000 pays 10 and
        // 100. The special target reward is 10 on both sides.
        Assert.Equal(reward, EconomyManager.LevelRewardFunction(level));
        Assert.Equal(claim, EconomyManager.LevelClaimRewardFunction(level));
        Assert.Equal(10, EconomyManager.SpecialTargetLevelRewardFunction(level));
    }

    [Theory]
    [InlineData(20, 5, 50, 150)]
    [InlineData(45, 5, 50, 150)]
    [InlineData(20002, 10, 100, 300)]
    public void Current_gains_follow_the_loaded_wave(int wave, int gain, int claimGain, int skipCost)
    {
        // The current gains are these at the start wave of the scene the scene controller has loaded.
        Assert.Equal(gain, EconomyManager.LevelGainAt(wave));
        Assert.Equal(claimGain, EconomyManager.LevelClaimGainAt(wave));
        // Skipping costs three times the claim gain: 3 × 50 = 150 and 3 × 100 = 300.
        Assert.Equal(skipCost, EconomyManager.SkipLevelCostAt(wave));
    }

    [Fact]
    public void Fresh_install_starts_with_50_and_a_restored_one_with_its_stored_balance()
    {
        // The inner block disposes the first game before the second is created, because both use
        // the same static managers.
        using (var fresh = new GameHarness())
        {
            fresh.RunStartup();
            Assert.Equal(50, Managers.EconomyManager!.CurrentMoney);
            Assert.True(Managers.EconomyManager.IsReady());
            Assert.True(fresh.Log.Contains("Economy Manager Started"));
        }
        using var restored = new GameHarness(boot: false);
        restored.Store.SetInt(PlayerPrefsManager.OWNED_MONEY_KEY, 321);
        restored.Boot();
        Assert.Equal(321, Managers.EconomyManager!.CurrentMoney);
    }

    [Fact]
    public void Every_change_is_one_event_with_the_balance_and_the_change_and_is_saved()
    {
        using var h = new GameHarness();
        h.RunStartup();
        var economy = Managers.EconomyManager!;
        var events = RecordMoneyEvents();

        // A change of zero raises no event, so listeners may take each event as a real change.
        economy.AddAmount(0);
        Assert.Empty(events);

        economy.AddAmount(50);
        economy.AddAmount(-30);
        economy.AddAmount(-5);
        Assert.Equal(new[] { (100, 50), (70, -30), (65, -5) }, events);
        Assert.Equal(65, economy.CurrentMoney);
        Assert.Equal(65, h.Store.GetInt(PlayerPrefsManager.OWNED_MONEY_KEY, 0));

        // silent changes are not announced, so the store keeps the last announced balance
        economy.SetCurrentMoney(7);
        // UpdateData hands back a routine, and the frame below gives it the chance to run. It sets
        // the balance without an event, so the count stays at 3.
        economy.StartRoutine(economy.UpdateData(9));
        h.Frames(1);
        Assert.Equal(9, economy.CurrentMoney);
        Assert.Equal(3, events.Count);
        Assert.Equal(9, economy.GetData());
        // The explicit MoveNext runs the routine's first step, where the wrong type shows up;
        // creating the routine alone may run none of its body.
        Assert.Throws<InvalidCastException>(() => { var r = economy.UpdateData("nine"); r.MoveNext(); });
    }

    [Fact]
    public void Skip_cost_is_affordable_from_150_and_not_at_149()
    {
        // Having exactly the cost is enough, so the two balances sit on either side of the limit.
        using var h = new GameHarness();
        var economy = Managers.EconomyManager!;
        economy.SetCurrentMoney(149);
        Assert.False(economy.HaveEnoughMoney(EconomyManager.SkipLevelCost));
        economy.SetCurrentMoney(150);
        Assert.True(economy.HaveEnoughMoney(EconomyManager.SkipLevelCost));
    }

    [Fact]
    public void Bought_items_are_charged_and_gifts_are_free()
    {
        using var h = new GameHarness();
        h.RunStartup();
        var economy = Managers.EconomyManager!;
        economy.SetCurrentMoney(1000);
        // the start-up connects the catalogue's purchases to the wallet
        var item = QuietDeck.Customization.CustomizablePartInfo.GetCachedParts(QuietDeck.Customization.CustomizableBodyType.HAT)[1];
        var events = RecordMoneyEvents();

        // The second argument marks a gift. It must leave both the balance and the event list
        // untouched.
        EventManager.NotifyItemPurchaseCompleteEvent(item, true);
        Assert.Equal(1000, economy.CurrentMoney);
        Assert.Empty(events);

        EventManager.NotifyItemPurchaseCompleteEvent(item, false);
        Assert.Equal(1000 - item.Price, economy.CurrentMoney);
        Assert.Equal(new[] { (1000 - item.Price, -item.Price) }, events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Development_aids_add_500_only_when_switched_on(bool dev)
    {
        using var h = new GameHarness(boot: false);
        // The switch is set before Boot, so that start-up already sees it.
        DevMode.Enabled = dev;
        h.Boot();
        h.RunStartup();
        var economy = Managers.EconomyManager!;

        EventManager.NotifyEvent(EconomyManager.TESTMONEYINCREASE, 500);
        // From the starting 50, the event adds 500 and the K key another 500: 550, then 1050. With
        // the aids off both are ignored.
        Assert.Equal(dev ? 550 : 50, economy.CurrentMoney);

        h.Backend.TapKey(Key.K);
        h.Frames(1);
        Assert.Equal(dev ? 1050 : 50, economy.CurrentMoney);
    }

    [Theory]
    [InlineData(int.MaxValue, 5, int.MaxValue, 0)]          // a win on a full wallet does not wrap to −2,147,483,644
    [InlineData(int.MaxValue - 2, 5, int.MaxValue, 2)]
    [InlineData(100, -120, 0, -100)]                        // an unchecked spend stops at zero, and only what was there is spent
    [InlineData(0, int.MinValue, 0, 0)]
    [InlineData(10, int.MaxValue, int.MaxValue, int.MaxValue - 10)]
    public void Money_saturates_instead_of_wrapping(int balance, int change, int expected, int announced)
    {
        using var h = new GameHarness();
        h.RunStartup();
        var economy = Managers.EconomyManager!;
        economy.SetCurrentMoney(balance);
        var events = RecordMoneyEvents();
        economy.AddAmount(change);
        Assert.Equal(expected, economy.CurrentMoney);
        // The event carries the change that took effect, not the one requested: adding 5 at two
        // below the maximum announces 2, and spending 120 from 100 announces -100. When nothing
        // changes, no event is sent.
        Assert.Equal(announced == 0 ? [] : new[] { (expected, announced) }, events);
    }

    [Fact]
    public void Silent_balances_and_prices_keep_money_in_range()
    {
        using var h = new GameHarness();
        var economy = Managers.EconomyManager!;
        economy.SetCurrentMoney(-40);
        Assert.Equal(0, economy.CurrentMoney);
        economy.SetCurrentMoney(300);
        // int.MinValue has no positive counterpart in an int, so simply negating the price would
        // wrap. The balance must stay at 300.
        economy.ChargeItem(int.MinValue, isGift: false);   // a negative price pays nothing out
        Assert.Equal(300, economy.CurrentMoney);
        // A price above the balance empties the wallet and stops at zero: ChargeItem does not
        // refuse it, so callers check HaveEnoughMoney first if they need the full price.
        economy.ChargeItem(int.MaxValue, isGift: false);
        Assert.Equal(0, economy.CurrentMoney);
    }
}
