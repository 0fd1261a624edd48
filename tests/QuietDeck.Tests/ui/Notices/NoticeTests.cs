/*
 * Raises notices through EventManager and checks how the container limits, pools and animates
 * them. Container builds a bare canvas without booting the game, and the tests then count frames
 * at 60 to the second to place a notice inside or outside the quarter-second gap. Shown lists the
 * notices on screen, while Notices also holds the idle ones.
 */
using QuietDeck.Core;
using QuietDeck.Engine.Scenes;
using QuietDeck.UI;

namespace QuietDeck.Tests.UI;

[Collection(GameCollection.Name)]
public sealed class NoticeTests
{
    static UIInformationTextContainer Container(GameHarness game)
    {
        var root = new SceneObject("Canvas");
        UIFactory.Canvas(root, 1);
        var container = UIFactory.Element("Notices", root.Transform).Stretch().AddComponent<UIInformationTextContainer>();
        // The container needs these frames to start up before the first notice is raised; its pool
        // then holds two.
        game.Frames(2);
        return container;
    }

    static void Say(string text) => EventManager.NotifySpawnNotificationEvent(text, false);

    [Fact]
    public void One_notice_per_quarter_second_the_rest_dropped_and_the_pool_grows_for_more()
    {
        using var game = new GameHarness(boot: false);
        var container = Container(game);
        Assert.Equal(2, container.Notices.Count);

        Say("first");
        game.Frames(6); // 0.1 s
        Say("second");
        game.Frames(6);
        // The second and third come 0.1 s and 0.2 s after the first, both inside the 0.25 s gap.
        // They are dropped, not queued, so neither turns up in the later lists.
        Say("third");
        Assert.Equal(["first"], container.Shown.Select(n => n.Text));

        game.Frames(6); // 0.3 s after the first
        Say("fourth");
        game.Frames(1);
        Assert.Equal(["first", "fourth"], container.Shown.Select(n => n.Text));

        // With the frame run just before, this makes 18 frames or 0.3 s since the fourth, enough
        // for the next notice to be let through.
        game.Frames(17);
        Say("fifth");
        game.Frames(1);
        // Both pooled notices are still up, so a third is made.
        Assert.Equal(3, container.Notices.Count);
        Assert.Equal(["first", "fourth", "fifth"], container.Shown.Select(n => n.Text));
    }

    [Fact]
    public void A_notice_rises_grows_and_fades_in_holds_then_fades_back_to_the_pool()
    {
        using var game = new GameHarness(boot: false);
        var container = Container(game);
        EventManager.NotifySpawnNotificationEvent("locked", false);
        game.Frames(1);
        var notice = container.Shown.Single();
        Assert.False(notice.IsPositive);
        Assert.InRange(notice.Opacity, 0f, 0.1f);
        Assert.True(notice.CurrentScale < notice.m_EndSize);

        game.Frames(40); // past the rise, within the hold
        Assert.Equal(1f, notice.Opacity, 3);
        Assert.Equal(notice.m_EndSize, notice.CurrentScale, 3);
        var rect = notice.m_Transform!;
        Assert.Equal(UIInformationTextContainer.TextEndLocation.Y, rect.AnchorMin.Y, 3);

        // Game time: a stopped clock holds the notice where it is.
        QuietDeck.Engine.Time.TimeScale = 0f;
        // Two seconds would outlast the notice if its clock ran, since one second is enough to
        // finish it below. The scale is static and must go back to 1 for that ending to play.
        game.Frames(120);
        Assert.True(notice.SceneObject.ActiveSelf);
        QuietDeck.Engine.Time.TimeScale = 1f;

        game.Frames(60);
        Assert.Empty(container.Shown);
    }
}
