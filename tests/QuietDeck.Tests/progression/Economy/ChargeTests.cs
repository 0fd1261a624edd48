/*
 * Checks through a started game that ChargeItem takes the price from the wallet, or nothing for a
 * gift, and that the stored balance follows.
 */
using QuietDeck.Core;

namespace QuietDeck.Tests.Progression.Economy;

[Collection(GameCollection.Name)]
public sealed class ChargeTests
{
    [Theory]
    [InlineData(30, false, -30)]
    [InlineData(30, true, 0)]   // a prize costs nothing, whatever price it carries
    [InlineData(0, false, 0)]
    public void A_charge_takes_the_price_unless_the_item_is_a_gift(int price, bool gift, int change)
    {
        using var g = new GameHarness();
        g.RunStartup();
        var economy = Managers.EconomyManager!;
        int start = economy.CurrentMoney;
        economy.ChargeItem(price, gift);
        Assert.Equal(start + change, economy.CurrentMoney);
        // The starting money is the default because a free charge may leave the key unwritten.
        Assert.Equal(economy.CurrentMoney, g.Store.GetInt(PlayerPrefsManager.OWNED_MONEY_KEY, PlayerPrefsManager.STARTING_MONEY));
    }
}
