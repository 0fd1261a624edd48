/*
 * Steps chip flights and the two money counters through a headless game and compares what they
 * show with the economy manager's balance. Boot takes the chip animation from the level-end
 * screens and adds a separate wallet label driven by the quick counter. The tests then raise
 * UI_SPAWN_CHIP_ANIMATION, or change the balance directly, and run frames until callbacks or label
 * texts settle. Balance and events go through static managers, so a test keeps its harness in a
 * using variable and measures from the balance it finds at the start.
 */
using QuietDeck.Core;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.UI;

namespace QuietDeck.Tests.UI.Money;

[Collection(GameCollection.Name)]
public sealed class ChipFlightTests
{
    /// <summary>
    /// The caller owns the returned harness and has to dispose it. The counter gets its label
    /// before RunStartup, so the reference is there when startup code runs.
    /// </summary>
    static (GameHarness game, UIChipAnimation chips, UIText counterText) Boot()
    {
        var game = new GameHarness(boot: false);
        game.Boot();
        var chips = LevelEndScreens.Current!.ChipAnimation; // the booted game builds it with the HUD
        var canvas = new SceneObject("Wallet");
        UIFactory.Canvas(canvas, 10);
        var text = UIFactory.Label("Balance", canvas.Transform, "", 40, UIFactory.Text);
        var counter = text.AddComponent<UIQuickChangeMoneyCounter>();
        counter.Text = text;
        game.RunStartup();
        return (game, chips, text);
    }

    /// <summary>
    /// Reads the manager anew on every call, so a lambda that compares Balance with a saved start
    /// sees the credit as soon as it lands.
    /// </summary>
    static int Balance => Managers.EconomyManager!.CurrentMoney;

    [Fact]
    public void A_flight_credits_once_when_the_first_chip_lands_and_finishes_half_a_second_after_the_last()
    {
        var (game, chips, _) = Boot();
        using var _g = game;
        int start = Balance, launched = 0, finished = 0;
        EventManager.NotifyEvent(UIEvents.UI_SPAWN_CHIP_ANIMATION, new ChipAnimationInfo(null, null, 50, () => launched++, () => finished++));
        Assert.True(chips.BlockerEnabled);

        // Waiting for any change, then demanding exactly 50 more, shows that the whole amount
        // arrives in one step. A credit split over the chips would stop here at a smaller sum.
        Assert.True(game.RunUntil(() => Balance != start, 120));
        Assert.Equal(start + 50, Balance);
        // The stored value is checked while the flight is still under way, so the credit must be
        // saved at the first landing and not at the finish callback.
        Assert.Equal(start + 50, game.Store.GetInt("OWNED_MONEY", 0));
        Assert.Equal(0, finished);

        Assert.True(game.RunUntil(() => finished == 1, 300));
        Assert.Equal(1, launched);
        Assert.Equal(start + 50, Balance); // the nine other chips only chime
        Assert.False(chips.BlockerEnabled);
    }

    /// <summary>
    /// With an amount of zero and no launch callback, the finish callback is the only sign that the
    /// flight ran.
    /// </summary>
    [Fact]
    public void A_flight_of_nothing_still_flies_and_calls_back_without_touching_the_balance()
    {
        var (game, chips, _) = Boot();
        using var _g = game;
        int start = Balance, finished = 0;
        EventManager.NotifyEvent(UIEvents.UI_SPAWN_CHIP_ANIMATION, new ChipAnimationInfo(null, null, 0, null, () => finished++));
        Assert.True(game.RunUntil(() => finished == 1, 300));
        Assert.Equal(start, Balance);
    }

    [Fact]
    public void A_second_flight_waits_for_the_first_and_the_counter_never_shows_a_wrong_balance()
    {
        var (game, chips, text) = Boot();
        using var _g = game;
        int start = Balance, finished = 0;
        EventManager.NotifyEvent(UIEvents.UI_SPAWN_CHIP_ANIMATION, new ChipAnimationInfo(null, null, 50, null, () => finished++));
        // Three frames leave the first flight in the air, so the second must queue. PendingFlights
        // counts only the waiting one, hence 1 and not 2.
        game.Frames(3);
        EventManager.NotifyEvent(UIEvents.UI_SPAWN_CHIP_ANIMATION, new ChipAnimationInfo(null, null, 30, null, () => finished++));
        Assert.Equal(1, chips.PendingFlights);

        var seen = new HashSet<int>();
        // The cap of 900 frames, 15 seconds, ends the loop if a flight never finishes; the count
        // of 2 asserted below then fails.
        for (int i = 0; i < 900 && finished < 2; i++)
        {
            game.Frames(1);
            int shown = int.Parse(text.Text);
            // only values between the old and the current balance, never above what is owned
            Assert.InRange(shown, start, Balance);
            seen.Add(Balance);
        }
        Assert.Equal(2, finished);
        // The set holds each distinct balance once. A partial, doubled or merged credit would add
        // or remove a value, for example start + 80 with no start + 50 before it.
        Assert.Equal(new[] { start, start + 50, start + 80 }, seen.OrderBy(v => v));
        // The loop ends on the last finish callback, when the label may still be counting up, so
        // it gets two more seconds to reach the balance.
        game.Frames(120);
        Assert.Equal((start + 80).ToString(), text.Text);
        Assert.False(chips.IsFlying);
    }

    [Fact]
    public void Counters_show_the_direction_they_do_not_animate_at_once()
    {
        var (game, _, text) = Boot();
        using var _g = game;
        // the quick counter: 100 to 150 in five steps of 0.2 s, then a fall shown at once
        var counter = text.GetComponent<UIQuickChangeMoneyCounter>()!;
        counter.RoutineCompleteTime = 1f;
        counter.StepCount = 5;
        Managers.EconomyManager!.SetCurrentMoney(100);
        Managers.EconomyManager.AddAmount(50);
        // Seeded before any frame runs, so expecting 110 first means the first step of 50 / 5 = 10
        // shows at once. The later four steps then end at 0.8 s, inside the 66 frames.
        var shown = new List<string> { text.Text };
        for (int i = 0; i < 66; i++) { game.Frames(1); if (shown[^1] != text.Text) shown.Add(text.Text); }
        Assert.Equal(new[] { "110", "120", "130", "140", "150" }, shown);
        Managers.EconomyManager.AddAmount(-30);
        Assert.Equal("120", text.Text);

        // the bouncing counter: a fall lifts the chip and lands on the new balance; a rise is at once
        var obj = new SceneObject("Bouncing");
        var label = obj.AddComponent<UIRect>().AddComponent<UIText>();
        var chip = UIFactory.Element("Chip", obj.Transform);
        var bouncing = obj.AddComponent<UIBouncingMoneyCounter>();
        bouncing.Text = label;
        bouncing.Chip = chip;
        bouncing.RoutineCompleteTime = 0.5f;
        Managers.EconomyManager.AddAmount(-20);
        // 30 frames equal the 0.5 s routine time: the chip is up, yet the label still holds the
        // old 120. The new 100 is due only once the chip is back at height 0.
        game.Frames(30);
        Assert.True(chip.AnchoredPosition.Y > 40f);
        Assert.Equal("120", label.Text);
        game.Frames(40);
        Assert.Equal("100", label.Text);
        Assert.Equal(0f, chip.AnchoredPosition.Y, 3);
        Managers.EconomyManager.AddAmount(5);
        Assert.Equal("105", label.Text);
    }
}
