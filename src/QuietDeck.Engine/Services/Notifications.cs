using System.Text.Json;
using System.Text.Json.Serialization;
using QuietDeck.Engine.Storage;

namespace QuietDeck.Engine.Services;

/// <summary>A notification channel as the device knows it.</summary>
public sealed record NotificationChannel(
    string Id,
    string Title,
    string Description,
    int Importance,
    bool CanBypassDnd,
    bool CanShowBadge,
    bool EnableLights,
    bool EnableVibration,
    int LockScreenVisibility,
    long[]? VibrationPattern);

/// <summary>A notification to deliver at <see cref="FireTime"/> (local time), then every
/// <see cref="RepeatInterval"/> when it has one.</summary>
public sealed record GameNotification
{
    public string Title { get; init; } = string.Empty;
    public string Text { get; init; } = string.Empty;
    public string SmallIcon { get; init; } = string.Empty;
    public string LargeIcon { get; init; } = string.Empty;
    public DateTime FireTime { get; init; }
    public TimeSpan? RepeatInterval { get; init; }
    /// <summary>0 none, 2 big text.</summary>
    public int Style { get; init; }
}

/// <summary>One entry of the device's schedule.</summary>
public sealed record ScheduledNotification(int Id, string ChannelId, GameNotification Notification);

public interface INotificationService
{
    void RegisterChannel(NotificationChannel channel);
    void CancelAllNotifications();
    /// <summary>Schedules; the id of the entry, or −1 when it was refused.</summary>
    int SendNotification(GameNotification notification, string channelId);
    IReadOnlyList<ScheduledNotification> Scheduled { get; }
    /// <summary>Delivers every entry whose time has come. A device does this by itself; the desktop stand-in
    /// is driven from the game loop.</summary>
    void DeliverDue(DateTime now);
}

/// <summary>Shows a notification on the desktop.</summary>
public interface INotificationPresenter
{
    bool IsAvailable { get; }
    Task PresentAsync(string title, string body, string icon);
}

/// <summary>
/// The device's schedule on the desktop: kept in the key-value store (so it survives restarts) and delivered
/// while the game runs, through the desktop's notification service when there is one, else to the log.
/// Main thread only.
/// </summary>
public sealed class LocalNotificationService : INotificationService
{
    public const string ScheduleKey = "LOCAL_NOTIFICATION_SCHEDULE";

    readonly Func<IKeyValueStore> m_Store;
    readonly Dictionary<string, NotificationChannel> m_Channels = new(StringComparer.Ordinal);
    // The schedule as last read or written (the store's own string) and its earliest reminder.
    string? m_KnownSchedule;
    DateTime m_NextDue;

    public LocalNotificationService(INotificationPresenter? presenter = null, Func<IKeyValueStore>? store = null)
    {
        Presenter = presenter;
        m_Store = store ?? (() => KeyValueStore.Current);
    }

    public INotificationPresenter? Presenter { get; set; }

    public IReadOnlyCollection<NotificationChannel> Channels => m_Channels.Values;

    public IReadOnlyList<ScheduledNotification> Scheduled => Load();

    public void RegisterChannel(NotificationChannel channel) => m_Channels[channel.Id] = channel;

    public void CancelAllNotifications() => Save([]);

    public int SendNotification(GameNotification notification, string channelId)
    {
        if (!m_Channels.ContainsKey(channelId))
        {
            Log.Error($"Notification channel \"{channelId}\" is not registered");
            return -1;
        }
        var list = Load().ToList();
        int id = list.Count == 0 ? 1 : list.Max(n => n.Id) + 1;
        list.Add(new ScheduledNotification(id, channelId, notification));
        Save(list);
        return id;
    }

    public void DeliverDue(DateTime now)
    {
        // Asked every few seconds: the schedule is read again only once it changed or a reminder is due.
        string json = m_Store().GetString(ScheduleKey, string.Empty);
        if (ReferenceEquals(json, m_KnownSchedule) && now < m_NextDue) return;
        var list = Parse(json);
        bool changed = false;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var entry = list[i];
            var n = entry.Notification;
            if (n.FireTime > now) continue;
            Present(n);
            changed = true;
            if (n.RepeatInterval is { } every && every > TimeSpan.Zero)
            {
                // One delivery for a missed stretch (the game was closed), then the next time to come.
                long missed = (now - n.FireTime).Ticks / every.Ticks + 1;
                list[i] = entry with { Notification = n with { FireTime = n.FireTime + TimeSpan.FromTicks(every.Ticks * missed) } };
            }
            else list.RemoveAt(i);
        }
        if (changed) Save(list);
        else Remember(json, list);
    }

    void Present(GameNotification n)
    {
        var presenter = Presenter;
        if (presenter is not { IsAvailable: true })
        {
            Log.Info($"Notification: {n.Title}: {n.Text}");
            return;
        }
        presenter.PresentAsync(n.Title, n.Text, n.LargeIcon).ContinueWith(
            t => Log.Error($"Notification could not be shown: {t.Exception?.GetBaseException().Message}"),
            TaskContinuationOptions.OnlyOnFaulted);
    }

    List<ScheduledNotification> Load() => Parse(m_Store().GetString(ScheduleKey, string.Empty));

    static List<ScheduledNotification> Parse(string json)
    {
        if (string.IsNullOrEmpty(json)) return [];
        try
        {
            return JsonSerializer.Deserialize(json, NotificationJson.Default.ListScheduledNotification) ?? [];
        }
        catch (JsonException e)
        {
            // A damaged schedule is dropped; the game schedules afresh at every start.
            Log.Error($"Notification schedule could not be read: {e.Message}");
            return [];
        }
    }

    void Save(List<ScheduledNotification> list)
    {
        var store = m_Store();
        store.SetString(ScheduleKey, JsonSerializer.Serialize(list, NotificationJson.Default.ListScheduledNotification));
        store.Flush();
        Remember(store.GetString(ScheduleKey, string.Empty), list);
    }

    void Remember(string json, List<ScheduledNotification> list)
    {
        m_KnownSchedule = json;
        m_NextDue = DateTime.MaxValue;
        foreach (var entry in list)
            if (entry.Notification.FireTime < m_NextDue) m_NextDue = entry.Notification.FireTime;
    }
}

/// <summary>
/// The schedule's reader and writer, generated at build time: made by reflection they cost the start
/// tens of milliseconds. The schedule is only ever written by the writer, so every field is present.
/// </summary>
[JsonSerializable(typeof(List<ScheduledNotification>))]
internal sealed partial class NotificationJson : JsonSerializerContext;
