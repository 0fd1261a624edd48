using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Localization;

namespace QuietDeck.Core;

/// <summary>
/// What the player must be told about their saves and the game's data (a store restored or moved aside, saving
/// that fails, values put back in range, settings that were ignored). Posted from anywhere, the remote
/// configuration's worker thread included; the notice banner shows them in the window, in the language of the
/// moment (a notice is a phrase with its values, translated when drawn). The same notice twice is one notice.
/// </summary>
public static class SystemNotices
{
    static readonly List<PhraseText> s_Pending = new();
    static readonly Lock s_Lock = new();
    static int s_Version;

    static SystemNotices() => World.OnReset(ResetStatics);

    /// <summary>Changes whenever a notice is posted or dismissed, so a reader can tell without copying.</summary>
    public static int Version { get { lock (s_Lock) return s_Version; } }

    public static int Count { get { lock (s_Lock) return s_Pending.Count; } }

    public static void Post(PhraseText notice)
    {
        ArgumentNullException.ThrowIfNull(notice);
        lock (s_Lock)
        {
            if (s_Pending.Contains(notice)) return;
            s_Pending.Add(notice);
            s_Version++;
        }
        // Keys, not texts: this may run off the main thread, where the phrase table is not read.
        Log.Info("Notice for the player: " + notice.Describe());
    }

    /// <summary>The notices not yet dismissed, oldest first.</summary>
    public static PhraseText[] Snapshot()
    {
        lock (s_Lock) return s_Pending.ToArray();
    }

    /// <summary>Whether a pending notice has this phrase key.</summary>
    public static bool Contains(string key)
    {
        lock (s_Lock) return s_Pending.Exists(n => n.Key == key);
    }

    public static void Dismiss(PhraseText notice)
    {
        lock (s_Lock)
            if (s_Pending.Remove(notice)) s_Version++;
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
