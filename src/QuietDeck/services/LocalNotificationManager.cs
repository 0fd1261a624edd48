using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Services;
using QuietDeck.Engine.Storage;
using QuietDeck.Localization;

namespace QuietDeck.Services;

/// <summary>
/// Two reminders a day on the device, re-created at every start and whenever the player turns
/// notifications on; turning them off cancels them. The desktop has no device scheduler, so this
/// manager also asks the service every few seconds of real time to deliver what has come due.
/// </summary>
public sealed class LocalNotificationManager : Component
{
    public const string ICON_SMALL = "icon_small";
    public const string ICON_LARGE = "icon_large";

    /// <summary>Phrase keys of the reminders; the English text stands in while a key has no phrase.</summary>
    public static readonly string[] NotificationPhraseKeys =
        ["NOTIFICATION_REMINDER_1", "NOTIFICATION_REMINDER_2", "NOTIFICATION_REMINDER_3"];

    public static readonly string[] notifications =
    [
        "Eliminate all the targets on the spaceship. Now!",
        "Who will be the best imposter ever! Come and Play!",
        "There is an imposter on board. Don't get caught!",
    ];

    public static readonly NotificationChannel nextDayNotificationChannel = new(
        Id: "nextday",
        Title: "nextday",
        Description: "nextday",
        Importance: 3,
        CanBypassDnd: false,
        CanShowBadge: false,
        EnableLights: false,
        EnableVibration: false,
        LockScreenVisibility: 0,
        VibrationPattern: null);

    /// <summary>Real seconds between due checks.</summary>
    public const float DueCheckInterval = 5f;

    // Kept for the record of the switch; nothing reads it.
    static bool m_NotificationsEnabled;

    float m_SinceDueCheck;

    protected override void Awake() =>
        this.Listen<bool>(UIToggleEvents.ON_NOTIFICATIONS_STATE_CHANGED, OnNotificationsStateChanged);

    protected override void Start()
    {
        Init();
        DeliverDue();
    }

    protected override void Update()
    {
        m_SinceDueCheck += Time.UnscaledDeltaTime;
        if (m_SinceDueCheck < DueCheckInterval) return;
        m_SinceDueCheck = 0f;
        DeliverDue();
    }

    static void OnNotificationsStateChanged(bool enabled) => SetNotificationsState(enabled);

    /// <summary>Registers the channel and schedules the reminders afresh.</summary>
    public static void Init()
    {
        PlatformServices.Notifications.RegisterChannel(nextDayNotificationChannel);
        SetNotificationsState(true);
    }

    /// <summary>Cancels every reminder; schedules the two of today when <paramref name="enabled"/>.</summary>
    public static void SetNotificationsState(bool enabled)
    {
        m_NotificationsEnabled = enabled;
        PlatformServices.Notifications.CancelAllNotifications();
        if (enabled) SetDailyNotification();
    }

    /// <summary>14:00 and 18:55, from tomorrow; from the day after tomorrow when today is a Thursday.</summary>
    public static (DateTime First, DateTime Second) GetDailyNotificationsTime(DateTime now)
    {
        int days = now.DayOfWeek == DayOfWeek.Thursday ? 2 : 1;
        var start = now.Date.AddDays(days);
        return (start.AddHours(14), start.AddHours(18).AddMinutes(55));
    }

    static void SetDailyNotification()
    {
        var (first, second) = GetDailyNotificationsTime(PlatformServices.Clock.Now);
        var service = PlatformServices.Notifications;
        service.SendNotification(Reminder(first), nextDayNotificationChannel.Id);
        service.SendNotification(Reminder(second), nextDayNotificationChannel.Id);
    }

    static GameNotification Reminder(DateTime fireTime) => new()
    {
        Title = ServiceSettings.Current.ProductName,
        Text = ReminderText(GameRandom.Shared.Next(notifications.Length)),
        SmallIcon = ICON_SMALL,
        LargeIcon = ICON_LARGE,
        FireTime = fireTime,
        RepeatInterval = TimeSpan.FromDays(1),
        Style = 2,
    };

    /// <summary>The reminder in the menu language when the phrase table has it, else the English text.</summary>
    public static string ReminderText(int index)
    {
        string key = NotificationPhraseKeys[index];
        try
        {
            if (LocalizationManager.LocalizationInfoAsset.PhraseInfoDict.ContainsKey(key)
                && LocalizationManager.GetTranslation(key) is { Length: > 0 } text)
                return text;
        }
        catch (LocalizationDataException)
        {
            // no phrase table: the English text will do
        }
        return notifications[index];
    }

    /// <summary>Delivers the reminders whose time has passed, while notifications are switched on.</summary>
    public static void DeliverDue()
    {
        // The saved switch wins even when the start-up scheduled before it was published.
        if (KeyValueStore.Current.GetInt(PlayerPrefsManager.NOTIFICATIONS_ENABLED_KEY, 1) != 1) return;
        PlatformServices.Notifications.DeliverDue(PlatformServices.Clock.Now);
    }

    static LocalNotificationManager() => ServiceResets.Register(ResetStatics);

    internal static void ResetStatics() => m_NotificationsEnabled = false;
}
