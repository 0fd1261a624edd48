using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Core;

/// <summary>
/// What the player must be told about their saves and the game's data (a store restored or moved aside, saving
/// that fails, values put back in range, settings that were ignored). Posted from anywhere; the notice banner
/// shows them in the window. The same text twice is one notice.
/// </summary>
public static class SystemNotices
{
    static readonly List<string> s_Pending = new();
    static readonly Lock s_Lock = new();
    static int s_Version;

    static SystemNotices() => World.OnReset(ResetStatics);

    /// <summary>Changes whenever a notice is posted or dismissed, so a reader can tell without copying.</summary>
    public static int Version { get { lock (s_Lock) return s_Version; } }

    public static int Count { get { lock (s_Lock) return s_Pending.Count; } }

    public static void Post(string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        lock (s_Lock)
        {
            if (s_Pending.Contains(text)) return;
            s_Pending.Add(text);
            s_Version++;
        }
        Log.Info("Notice for the player: " + text);
    }

    /// <summary>The notices not yet dismissed, oldest first.</summary>
    public static string[] Snapshot()
    {
        lock (s_Lock) return s_Pending.ToArray();
    }

    public static bool Contains(Func<string, bool> match)
    {
        lock (s_Lock) return s_Pending.Any(match);
    }

    public static void Dismiss(string text)
    {
        lock (s_Lock)
            if (s_Pending.Remove(text)) s_Version++;
    }

    public static void DismissAll()
    {
        lock (s_Lock)
        {
            if (s_Pending.Count == 0) return;
            s_Pending.Clear();
            s_Version++;
        }
    }

    static void ResetStatics() => DismissAll();
}
