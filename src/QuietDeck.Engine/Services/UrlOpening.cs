using System.Diagnostics;

namespace QuietDeck.Engine.Services;

/// <summary>Opens a web page with the desktop's browser.</summary>
public interface IUrlOpener
{
    /// <summary>False when the address was refused or nothing could open it.</summary>
    bool Open(string url);
}

public static class WebUrl
{
    /// <summary>Only absolute http and https addresses are opened; anything else (file:, a command line,
    /// a path) could make the opener run something.</summary>
    public static bool IsWebUrl(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    /// <summary>The process that opens <paramref name="url"/> with <paramref name="opener"/>: the address is the
    /// one argument, no shell in between. Null for an address that is not a web URL.</summary>
    public static ProcessStartInfo? StartInfoFor(string opener, string url)
    {
        if (!IsWebUrl(url)) return null;
        var info = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(url);
        return info;
    }
}

/// <summary>Headless: logs the page it would open.</summary>
public sealed class LogUrlOpener : IUrlOpener
{
    public string? LastOpened { get; private set; }

    public bool Open(string url)
    {
        if (!WebUrl.IsWebUrl(url))
        {
            Log.Error($"Refused to open \"{url}\": not a web address");
            return false;
        }
        LastOpened = url;
        Log.Info($"Open URL {url}");
        return true;
    }
}
