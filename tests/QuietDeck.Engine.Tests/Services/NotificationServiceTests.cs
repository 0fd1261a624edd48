/*
 * Checks how the local notification service stores, repeats, refuses and delivers reminders. The
 * services built within one test share one in-memory store, so building a second one stands in for
 * restarting the game. DeliverDue is handed the moment to act on, which keeps the tests
 * independent of the clock. Results are read from the fake presenter, the captured log or a
 * freshly built service.
 */
using QuietDeck.Engine;
using QuietDeck.Engine.Services;
using QuietDeck.Engine.Storage;

namespace QuietDeck.Engine.Tests.Services;

public sealed class NotificationServiceTests : IDisposable
{
    static readonly NotificationChannel s_Channel = new("nextday", "nextday", "nextday", 3, false, false, false, false, 0, null);
    static readonly DateTime s_Monday = new(2025, 3, 3, 10, 0, 0);

    readonly MemoryKeyValueStore m_Store = new();
    readonly MemoryLogSink m_Log = new();
    readonly FakePresenter m_Presenter = new();

    public NotificationServiceTests() => Log.AddSink(m_Log);
    public void Dispose() => Log.RemoveSink(m_Log);

    /// <summary>
    /// Passes the same m_Store each time, so a later service sees what an earlier one saved. The
    /// channel is registered again because SendNotification refuses one it does not know.
    /// </summary>
    LocalNotificationService NewService(INotificationPresenter? presenter = null)
    {
        var s = new LocalNotificationService(presenter, () => m_Store);
        s.RegisterChannel(s_Channel);
        return s;
    }

    static GameNotification Daily(DateTime at, string text) =>
        new() { Title = "Quiet Deck", Text = text, FireTime = at, RepeatInterval = TimeSpan.FromDays(1), LargeIcon = "icon_large" };

    [Fact]
    public void The_schedule_survives_a_restart_and_repeats_daily()
    {
        NewService().SendNotification(Daily(s_Monday.AddHours(4), "a"), "nextday");

        var restarted = NewService(m_Presenter);
        Assert.Single(restarted.Scheduled);

        restarted.DeliverDue(s_Monday.AddHours(3));
        Assert.Empty(m_Presenter.Shown);

        // A reminder is due at its exact fire time: 13:00 showed nothing, 14:00 shows the text and
        // moves the fire time to Tuesday 14:00.
        restarted.DeliverDue(s_Monday.AddHours(4));
        Assert.Equal(["Quiet Deck: a"], m_Presenter.Shown);
        Assert.Equal(s_Monday.AddDays(1).AddHours(4), restarted.Scheduled[0].Notification.FireTime);

        // three days away from the game: one reminder, then the next one still to come
        restarted.DeliverDue(s_Monday.AddDays(4));
        // By Friday 10:00 three reminders were missed (Tuesday to Thursday), yet the count only
        // goes from 1 to 2. The next is Friday 14:00, read through a new service to prove it was
        // saved.
        Assert.Equal(2, m_Presenter.Shown.Count);
        Assert.Equal(s_Monday.AddDays(4).AddHours(4), NewService().Scheduled[0].Notification.FireTime);
    }

    [Fact]
    public void Cancel_empties_the_schedule_and_an_unknown_channel_is_refused()
    {
        var s = NewService();
        s.SendNotification(Daily(s_Monday, "a"), "nextday");
        Assert.Equal(-1, s.SendNotification(Daily(s_Monday, "b"), "other"));
        Assert.Contains(m_Log.Errors, e => e.Contains("\"other\""));
        Assert.Single(s.Scheduled);

        s.CancelAllNotifications();
        // A new service reads the store, so this shows the cancel reached storage and not just
        // memory.
        Assert.Empty(NewService().Scheduled);
    }

    [Fact]
    public void Without_a_desktop_service_a_due_reminder_goes_to_the_log()
    {
        var s = NewService(new FakePresenter { IsAvailable = false });
        s.SendNotification(Daily(s_Monday, "hello"), "nextday");
        s.DeliverDue(s_Monday);
        Assert.True(m_Log.Contains("Notification: Quiet Deck: hello"));
    }

    [Fact]
    public void A_damaged_schedule_is_dropped_not_thrown()
    {
        m_Store.SetString(LocalNotificationService.ScheduleKey, "{ broken");
        var s = NewService();
        Assert.Empty(s.Scheduled);
        // No assertion follows: the test fails if this call throws.
        s.DeliverDue(s_Monday);
    }

    sealed class FakePresenter : INotificationPresenter
    {
        public bool IsAvailable { get; set; } = true;
        public List<string> Shown { get; } = new();
        public Task PresentAsync(string title, string body, string icon)
        {
            Shown.Add(title + ": " + body);
            return Task.CompletedTask;
        }
    }
}
