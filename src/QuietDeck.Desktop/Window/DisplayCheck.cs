/*
 * Probes for a reachable display before a window is opened, using the DISPLAY and WAYLAND_DISPLAY
 * variables. X is tried first, through libX11 or, when that library cannot be used, by connecting
 * to the local socket; Wayland is tried when X is unset or fails. The reason is empty on success
 * and otherwise describes the last check that failed.
 */
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace QuietDeck.Desktop.Window;

/// <summary>
/// Raylib kills the process when it cannot reach a display, so the host asks first.
/// </summary>
public static class DisplayCheck
{
    public static bool HasDisplay(out string reason)
    {
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland))
        {
            reason = "DISPLAY and WAYLAND_DISPLAY are not set";
            return false;
        }
        if (!string.IsNullOrEmpty(x))
        {
            if (XDisplayAnswers(x)) { reason = ""; return true; }
            reason = $"the X display '{x}' does not answer";
            if (string.IsNullOrEmpty(wayland)) return false;
        }
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(wayland))
        {
            // WAYLAND_DISPLAY may be a full path or a name under the runtime directory:
            // "wayland-0" with /run/user/1000 gives /run/user/1000/wayland-0.
            var socket = Path.IsPathRooted(wayland) ? wayland : Path.Combine(runtime ?? "", wayland);
            if (File.Exists(socket) || Directory.Exists(socket) || IsSocket(socket)) { reason = ""; return true; }
            reason = $"the Wayland display '{wayland}' does not answer";
        }
        else reason = "no display answers";
        return false;
    }

    static bool IsSocket(string path)
    {
        try { return new FileInfo(path).Exists || (File.GetAttributes(path) & FileAttributes.Device) != 0; }
        catch { return false; }
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

    static bool XDisplayAnswers(string display)
    {
        try
        {
            // Opening a real connection proves the server answers; a null pointer means it did
            // not, and a good one is closed at once.
            var d = XOpenDisplay(display);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (DllNotFoundException)
        {
            return LocalXSocketAnswers(display);
        }
        catch (EntryPointNotFoundException)
        {
            return LocalXSocketAnswers(display);
        }
    }

    /// <summary>Without libX11 we can still try the local socket of ":N".</summary>
    static bool LocalXSocketAnswers(string display)
    {
        if (!display.StartsWith(':')) return false;
        // Drops the colon and the screen number: ":1.0" gives "1", so the socket is
        // /tmp/.X11-unix/X1.
        var num = display[1..].Split('.')[0];
        var path = $"/tmp/.X11-unix/X{num}";
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            // Connect throws when nothing listens, so a socket file left by a dead server counts
            // as no display.
            s.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch { return false; }
    }
}
