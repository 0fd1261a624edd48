/*
 * Checks that the store's watch-ad button pays 50 chips, first by calling its reward handler
 * directly at several levels of progress, then through a video that is opened, played and closed.
 * The second path uses AdFixture, which has to finish loading before a press and is pumped until
 * the presenter has something to show.
 */
using QuietDeck.Core;
using QuietDeck.Tests.Services.Ads;
using QuietDeck.Tests.UI.Menu;
using QuietDeck.UI;

namespace QuietDeck.Tests.UI.Store;

[Collection(GameCollection.Name)]
public sealed class StoreWindowTests
{
    static int Balance => Managers.EconomyManager!.CurrentMoney;

    [Theory]
    [InlineData(20)]
    [InlineData(35)]
    [InlineData(49)]
    public void The_watch_ad_button_grants_fifty_chips_whatever_the_level(int maxWave)
    {
        using var f = new MenuFixture(game => MenuFixture.StoreProgress(game, maxWave));
        f.OpenWindow(WindowSignatures.CUSTOMIZATION_WINDOW);
        f.OpenWindow(WindowSignatures.STORE_WINDOW);
        var store = f.Menu.StoreWindow;
        Assert.True(store.IsOpen);
        int start = Balance;
        store.WatchAdButton.OnRewardEarned();
        Assert.True(f.Game.RunUntil(() => Balance != start, 300));
        // The wait above stops at the first change in balance, so these two seconds give a second
        // payment time to show up.
        f.Game.Frames(120);
        Assert.Equal(start + UIWatchAdGainMoneyStoreButton.ChipsGranted, Balance);
        // The line above would pass with any constant, so this one pins the amount itself.
        Assert.Equal(50, UIWatchAdGainMoneyStoreButton.ChipsGranted);
    }

    [Fact]
    public void A_video_watched_to_the_end_pays_the_chips_once_and_one_closed_early_pays_nothing()
    {
        using var f = new AdFixture();
        f.WaitForLoads();
        EventManager.NotifyEvent(UIEvents.UI_WINDOW_TRANSITION, WindowSignatures.STORE_WINDOW);
        f.Settle(3);
        var menu = (UIDefaultCanvas)Managers.UIManager!.GetCanvas(CanvasSignatures.MENU_CANVAS)!;
        var button = menu.StoreWindow.WatchAdButton;
        int start = Balance;

        // closed at once: no reward
        button.Press();
        Assert.True(f.Pump(() => f.Presenter.Current != null, 3000));
        f.Presenter.Current!.Close();
        // Time for a late reward to arrive before the balance is declared unchanged.
        f.Settle(30);
        Assert.Equal(start, Balance);

        // The first video is used up, so another must be loaded before the second press.
        f.WaitForLoads();
        button.Press();
        Assert.True(f.Pump(() => f.Presenter.Current != null, 3000));
        // At 60 frames a second this is about 5.3 s of game time. The video is still closed by
        // hand afterwards, and only then does the test wait for the chips.
        f.Game.Frames(320); // past the length of the video
        f.Settle(5);
        f.Presenter.Current!.Close();
        Assert.True(f.Pump(() => Balance != start, 5000));
        f.Settle(120);
        Assert.Equal(start + 50, Balance);
    }
}
