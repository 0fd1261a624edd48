/*
 * Checks when the daily reminders fall due and how they are scheduled and delivered, and when the
 * rating prompt opens and what a rating does. The reminder times are a plain function of the
 * current time and are tested without any set-up. The other two classes work on static services,
 * so they share a collection and reset the World around each test. Time comes from a fixed clock
 * that a test moves by hand, and opened pages are only recorded. The prompt reads its progress
 * from saved preferences, so a test saves a wave before it calls Show.
 */
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Services;
using QuietDeck.Engine.Storage;
using QuietDeck.Services;

namespace QuietDeck.Tests.Services;

/// <summary>
/// The time is passed in as an argument, so this class needs neither the shared collection nor a
/// reset.
/// </summary>
public sealed class ReminderTimeTests
{
    /// <summary>
    /// Both reminders fall on one day, at 14:00 and 18:55. That day is tomorrow, or the day after
    /// when now is a Thursday, so the first reminders never fall on a Friday. Thursday 23:59 skips
    /// to Saturday, and one minute later Friday 00:00 reaches the same Saturday by the ordinary
    /// one-day step.
    /// </summary>
    [Theory]
    [InlineData("2025-03-05 20:00", "2025-03-06 14:00", "2025-03-06 18:55")] // Wednesday evening: Thursday
    [InlineData("2025-03-06 09:00", "2025-03-08 14:00", "2025-03-08 18:55")] // Thursday: Saturday
    [InlineData("2025-03-06 23:59", "2025-03-08 14:00", "2025-03-08 18:55")]
    [InlineData("2025-03-07 00:00", "2025-03-08 14:00", "2025-03-08 18:55")] // Friday midnight
    [InlineData("2025-03-09 13:00", "2025-03-10 14:00", "2025-03-10 18:55")] // Sunday, before 14:00: still tomorrow
    [InlineData("2025-12-31 12:00", "2026-01-01 14:00", "2026-01-01 18:55")] // a Wednesday at the year's end
    public void Reminders_start_tomorrow_or_after_a_thursday_the_day_after(string now, string first, string second)
    {
        var (a, b) = LocalNotificationManager.GetDailyNotificationsTime(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(DateTime.Parse(first, System.Globalization.CultureInfo.InvariantCulture), a);
        Assert.Equal(DateTime.Parse(second, System.Globalization.CultureInfo.InvariantCulture), b);
    }
}

[Collection(GameCollection.Name)]
public sealed class LocalNotificationManagerTests : IDisposable
{
    readonly MemoryLogSink m_Log = new();
    readonly FixedClock m_Clock = new(new DateTime(2025, 3, 6, 9, 0, 0)); // a Thursday

    public LocalNotificationManagerTests()
    {
        World.Reset();
        Log.AddSink(m_Log);
        PlatformServices.Clock = m_Clock;
        ServiceSettings.Current = new ServiceSettings { ProductName = "Quiet Deck" };
    }

    public void Dispose()
    {
        Log.RemoveSink(m_Log);
        World.Reset();
    }

    [Fact]
    public void Init_schedules_two_daily_reminders_and_the_switch_cancels_or_recreates_them()
    {
        LocalNotificationManager.Init();
        LocalNotificationManager.Init(); // every start replaces, never adds

        // The clock stands on a Thursday, so both reminders are expected on the Saturday. Two
        // entries after two calls of Init show that the second call replaced the first pair.
        var scheduled = PlatformServices.Notifications.Scheduled;
        Assert.Equal([new DateTime(2025, 3, 8, 14, 0, 0), new DateTime(2025, 3, 8, 18, 55, 0)],
            scheduled.Select(s => s.Notification.FireTime));
        Assert.All(scheduled, s =>
        {
            Assert.Equal("nextday", s.ChannelId);
            Assert.Equal("Quiet Deck", s.Notification.Title);
            // Which text is picked is left open, so the check is only that it comes from the list.
            Assert.Contains(s.Notification.Text, LocalNotificationManager.notifications);
            Assert.Equal(("icon_small", "icon_large"), (s.Notification.SmallIcon, s.Notification.LargeIcon));
            Assert.Equal(TimeSpan.FromDays(1), s.Notification.RepeatInterval);
            Assert.Equal(2, s.Notification.Style);
        });

        // With the component in the scene the toggle event takes effect without a frame: off
        // empties the schedule, on builds a new pair.
        new SceneObject("Notifications").AddComponent<LocalNotificationManager>();
        EventManager.NotifyEvent(UIToggleEvents.ON_NOTIFICATIONS_STATE_CHANGED, false);
        Assert.Empty(PlatformServices.Notifications.Scheduled);
        EventManager.NotifyEvent(UIToggleEvents.ON_NOTIFICATIONS_STATE_CHANGED, true);
        Assert.Equal(2, PlatformServices.Notifications.Scheduled.Count);
    }

    [Fact]
    public void A_due_reminder_is_delivered_by_the_running_game_unless_switched_off()
    {
        using var game = new GameHarness(boot: false);
        // Set again after the harness is built, so that the fixed clock is the one in force while
        // the game runs.
        PlatformServices.Clock = m_Clock;
        new SceneObject("Notifications").AddComponent<LocalNotificationManager>();
        game.Frames(1); // its start schedules

        // One second past the first reminder and hours before the second, so exactly one is due.
        m_Clock.Now = new DateTime(2025, 3, 8, 14, 0, 1);
        // 305 frames are a little over five seconds at sixty frames a second, so at least one due
        // check falls within them.
        game.Frames(60 * 5 + 5); // the due check runs every five real seconds
        Assert.Single(game.Log.Lines, l => l.Message.StartsWith("Notification: Quiet Deck: "));
        // The delivered reminder moves on by its repeat of one day, from Saturday 14:00 to Sunday
        // 14:00. The untouched 18:55 of Saturday therefore sorts first.
        Assert.Equal([new DateTime(2025, 3, 8, 18, 55, 0), new DateTime(2025, 3, 9, 14, 0, 0)],
            PlatformServices.Notifications.Scheduled.Select(s => s.Notification.FireTime).Order());

        // switched off in a saved setting: nothing shows even if something was scheduled before it was read
        KeyValueStore.Current.SetInt(PlayerPrefsManager.NOTIFICATIONS_ENABLED_KEY, 0);
        // The 18:55 reminder is now due, yet the count of logged notifications below must stay at
        // the one from before.
        m_Clock.Now = new DateTime(2025, 3, 8, 19, 0, 0);
        game.Frames(60 * 5 + 5);
        Assert.Single(game.Log.Lines, l => l.Message.StartsWith("Notification: Quiet Deck: "));
    }
}

[Collection(GameCollection.Name)]
public sealed class RatePopupControllerTests : IDisposable
{
    const int LastWave = 145;
    readonly FakeUrlOpener m_Opener = new();
    readonly MemoryLogSink m_Log = new();
    // The prompt alone reads the saved wave.
    int m_Wave
    {
        get => PlayerPrefsManager.GetLoadedWave();
        set => PlayerPrefsManager.UpdateCurrentWave(value);
    }

    public RatePopupControllerTests()
    {
        World.Reset();
        // The shown count and the rating are saved values; left over from an earlier test they
        // would move the thresholds or block the prompt.
        KeyValueStore.Reset();
        Log.AddSink(m_Log);
        PlatformServices.UrlOpener = m_Opener;
        m_Wave = 20;
        // the thresholds are the remote configuration's defaults
        PlatformServices.Firebase = new FakeFirebase(new LocalRemoteConfig(Path.Combine(Path.GetTempPath(), "qd-none", "x.json")));
        // Adding the controller sets the defaults. No FirebaseManager is started, so no fetch
        // replaces the thresholds 3, 10 and 25.
        new SceneObject("RemoteConfig").AddComponent<FirebaseRemoteConfigController>();
    }

    public void Dispose()
    {
        Log.RemoveSink(m_Log);
        World.Reset();
    }

    /// <summary>
    /// Turns a level number into the saved wave: level 1 is wave 20, level 126 is wave 145, the
    /// last one.
    /// </summary>
    static int Level(int n) => n + 19;

    /// <summary>
    /// The shown count picks the threshold: 0 needs level 3, 1 needs level 10, 2 needs level 25, 3
    /// needs none, and 4 ends the showings. Reaching the threshold is enough, so 10 shows and 9
    /// does not. A rating blocks the prompt, but at the last level neither the rating nor the count
    /// matters.
    /// </summary>
    [Theory]
    // shown count, level number, has rated, at last level → shown
    [InlineData(0, 2, false, false, false)]
    [InlineData(0, 3, false, false, true)]
    [InlineData(1, 9, false, false, false)]
    [InlineData(1, 10, false, false, true)]
    [InlineData(2, 24, false, false, false)]
    [InlineData(2, 25, false, false, true)]
    [InlineData(3, 26, false, false, true)]   // the fourth showing: no threshold after the third
    [InlineData(4, 27, false, false, false)]
    [InlineData(0, 50, true, false, false)]
    [InlineData(4, 126, true, true, true)]    // the end-of-game button opens it even after a rating
    [InlineData(0, 126, true, true, true)]
    public void ShouldShow_across_shown_counts(int shown, int level, bool rated, bool atLast, bool expected)
    {
        // In the rows for the last level the level number is not used; LastWave goes in directly.
        int wave = atLast ? LastWave : Level(level);
        Assert.Equal(expected, RatePopupController.ShouldShowAt(wave, LastWave, shown, rated));
    }

    RatePopupController NewPrompt()
    {
        var prompt = new SceneObject("RatePopup").AddComponent<RatePopupController>();
        // Nothing is bound to the prompt, so the tests read its state through its properties.
        prompt.Bind(null, null, null);
        return prompt;
    }

    [Fact]
    public void Default_thresholds_give_four_showings_over_a_run()
    {
        var prompt = NewPrompt();
        var shownAt = new List<int>();
        // Each showing is cancelled before the next level, so the next one has to meet its own
        // threshold. Level 3 raises the count to 1, levels 10 and 25 raise it to 3, and level 26
        // follows at once because the fourth showing has no threshold. From 27 to 40 the count of
        // 4 keeps it closed.
        for (int level = 1; level <= 40; level++)
        {
            m_Wave = Level(level);
            prompt.Show();
            if (!prompt.IsVisible) continue;
            shownAt.Add(level);
            prompt.OnCancelButtonTapped();
        }
        Assert.Equal([3, 10, 25, 26], shownAt);
        Assert.Equal(4, PlayerPrefsManager.RateUsShownCount);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Four_or_five_stars_store_the_rating_and_open_the_store_page_once(int stars, bool redirected)
    {
        ServiceSettings.Current = new ServiceSettings { AppUrl = "https://store.example.com/apps/quietdeck" };
        var prompt = NewPrompt();
        m_Wave = Level(3);
        prompt.Show();
        Assert.False(prompt.IsSubmitInteractable);

        // Stars are selected by an index from zero, so four stars are index 3.
        prompt.OnStarSelected(stars - 1);
        prompt.OnSubmitButtonTapped();
        prompt.OnSubmitButtonTapped(); // hidden now: the button cannot be pressed again

        Assert.False(prompt.IsVisible);
        Assert.Equal(redirected, PlayerPrefsManager.HasRated);
        Assert.Equal(redirected ? ["https://store.example.com/apps/quietdeck"] : [], m_Opener.Opened);
        Assert.Equal(1, PlayerPrefsManager.RateUsShownCount);

        // Level 10 is the threshold for the second showing. One to three stars stored no rating,
        // so the prompt opens again; four or five did, so it stays closed.
        m_Wave = Level(10);
        prompt.Show();
        Assert.Equal(!redirected, prompt.IsVisible);
    }

    [Fact]
    public void Choosing_a_lower_star_repaints_and_submitting_needs_a_star()
    {
        var prompt = NewPrompt();
        m_Wave = Level(3);
        prompt.Show();
        // Without a star the submit does nothing, and the prompt stays open.
        prompt.OnSubmitButtonTapped();
        Assert.True(prompt.IsVisible);

        prompt.OnStarSelected(3);
        prompt.OnStarSelected(1);
        // Index 3 lit four stars and index 1 brings that down to two, so the third and fourth must
        // go dark again.
        Assert.Equal(2, prompt.starCount);
        Assert.Equal([true, true, false, false, false], Enumerable.Range(0, prompt.StarsOffered).Select(prompt.IsStarSelected));

        prompt.Hide();
        // The first showing raised the count to 1, so the prompt would not open again before level
        // 10.
        m_Wave = Level(10);
        prompt.Show(); // a new showing starts with no star
        Assert.Equal(0, prompt.starCount);
        Assert.False(prompt.IsStarSelected(0));
    }

    [Fact]
    public void A_store_address_that_is_not_a_web_page_is_refused_at_load()
    {
        // The address is refused while the settings are parsed and becomes an empty string, with
        // the key and value named in the log.
        var settings = ServiceSettings.Parse("""{ "APP_URL": "file:///etc/passwd" }""", "services.json");
        Assert.Equal(string.Empty, settings.AppUrl);
        Assert.Contains("services.json: APP_URL = \"file:///etc/passwd\" must be an http or https address", m_Log.Errors);

        ServiceSettings.Current = settings;
        var prompt = NewPrompt();
        m_Wave = Level(3);
        prompt.Show();
        prompt.OnStarSelected(4);
        prompt.OnSubmitButtonTapped();
        // Five stars with no address to open still store the rating; only the page is left out.
        Assert.Empty(m_Opener.Opened);
        Assert.True(PlayerPrefsManager.HasRated);
    }

    [Fact]
    public void The_shipped_settings_read_cleanly()
    {
        // Loads the game's own settings instead of test data, so a bad entry there fails this test
        // through the error log.
        var s = ServiceSettings.LoadDefault();
        Assert.Empty(m_Log.Errors);
        Assert.True(WebUrl.IsWebUrl(s.AppUrl));
        Assert.False(string.IsNullOrWhiteSpace(s.Adjust.appToken));
    }
}
