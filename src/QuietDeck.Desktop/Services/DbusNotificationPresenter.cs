using QuietDeck.Engine;
using QuietDeck.Engine.Services;
using Tmds.DBus;

namespace QuietDeck.Desktop.Services;

/// <summary>The freedesktop notification service on the session bus.</summary>
[DBusInterface("org.freedesktop.Notifications")]
public interface IFreedesktopNotifications : IDBusObject
{
    Task<uint> NotifyAsync(string appName, uint replacesId, string appIcon, string summary, string body,
        string[] actions, IDictionary<string, object> hints, int expireTimeout);
}

/// <summary>
/// Shows reminders through org.freedesktop.Notifications. It looks for the service in the background
/// when created; until it has been found (or when there is no session bus) it reports itself unavailable
/// and the reminders go to the log instead.
/// </summary>
public sealed class DbusNotificationPresenter : INotificationPresenter, IDisposable
{
    const string ServiceName = "org.freedesktop.Notifications";
    const string ObjectPath = "/org/freedesktop/Notifications";

    readonly string m_AppName;
    Connection? m_Connection;
    IFreedesktopNotifications? m_Proxy;
    volatile bool m_Available;

    public DbusNotificationPresenter(string appName)
    {
        m_AppName = appName;
        Found = Task.Run(ConnectAsync);
    }

    /// <summary>Completes with whether the service was found.</summary>
    public Task<bool> Found { get; }

    public bool IsAvailable => m_Available;

    async Task<bool> ConnectAsync()
    {
        var address = Address.Session;
        if (string.IsNullOrEmpty(address))
        {
            Log.Info("No session bus: notifications go to the log");
            return false;
        }
        try
        {
            var connection = new Connection(address);
            await connection.ConnectAsync().ConfigureAwait(false);
            bool active = await connection.IsServiceActiveAsync(ServiceName).ConfigureAwait(false);
            if (!active)
            {
                var activatable = await connection.ListActivatableServicesAsync().ConfigureAwait(false);
                active = activatable.Contains(ServiceName);
            }
            if (!active)
            {
                connection.Dispose();
                Log.Info("No desktop notification service: notifications go to the log");
                return false;
            }
            m_Connection = connection;
            m_Proxy = connection.CreateProxy<IFreedesktopNotifications>(ServiceName, ObjectPath);
            m_Available = true;
            return true;
        }
        catch (Exception e)
        {
            Log.Info($"Desktop notifications unavailable ({e.Message}): notifications go to the log");
            return false;
        }
    }

    public async Task PresentAsync(string title, string body, string icon)
    {
        var proxy = m_Proxy ?? throw new InvalidOperationException("no notification service");
        // The icon names are the game's own resources; the desktop would not find them in its theme.
        await proxy.NotifyAsync(m_AppName, 0, string.Empty, title, body, [], new Dictionary<string, object>(), -1)
            .ConfigureAwait(false);
    }

    public void Dispose()
    {
        m_Available = false;
        m_Connection?.Dispose();
    }
}
