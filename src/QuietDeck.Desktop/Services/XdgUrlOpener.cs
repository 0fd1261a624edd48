using System.ComponentModel;
using System.Diagnostics;
using QuietDeck.Engine;
using QuietDeck.Engine.Services;

namespace QuietDeck.Desktop.Services;

/// <summary>Opens web pages with the desktop's opener (xdg-open): the address is its one argument, no shell.</summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    public const string Command = "xdg-open";

    public bool Open(string url)
    {
        var info = WebUrl.StartInfoFor(Command, url);
        if (info == null)
        {
            Log.Error($"Refused to open \"{url}\": not a web address");
            return false;
        }
        try
        {
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Error($"Could not open {url}: {e.Message}");
            return false;
        }
    }
}

/// <summary>Puts the desktop's own services in place of the headless stand-ins; the host calls it once at start.</summary>
public static class DesktopServices
{
    public static void Install(string productName)
    {
        PlatformServices.UrlOpener = new XdgUrlOpener();
        PlatformServices.Notifications = new LocalNotificationService(new DbusNotificationPresenter(productName));
    }
}
