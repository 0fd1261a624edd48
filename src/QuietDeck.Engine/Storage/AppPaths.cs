namespace QuietDeck.Engine.Storage;

/// <summary>
/// The per-user folders the game writes to, after the XDG Base Directory rule:
/// <list type="bullet">
/// <item><see cref="DataDir"/>: QUIETDECK_DATA_DIR, else $XDG_DATA_HOME/quietdeck, else ~/.local/share/quietdeck (the progress store).</item>
/// <item><see cref="StateDir"/>: QUIETDECK_STATE_DIR, else $XDG_STATE_HOME/quietdeck, else ~/.local/state/quietdeck (the log).</item>
/// <item><see cref="ConfigDir"/>: QUIETDECK_CONFIG_DIR, else $XDG_CONFIG_HOME/quietdeck, else ~/.config/quietdeck.</item>
/// <item><see cref="CacheDir"/>: QUIETDECK_CACHE_DIR, else $XDG_CACHE_HOME/quietdeck, else ~/.cache/quietdeck (things the game can make again).</item>
/// </list>
/// An XDG variable that is empty or not an absolute path is ignored, as the XDG rule says. A QUIETDECK_* override
/// that is empty is ignored too; a relative one is taken relative to the current folder. The values are read from
/// the environment on every call (tests change it) and the folders are not created here.
/// </summary>
public static class AppPaths
{
    public const string AppFolderName = "quietdeck";
    public const string StoreFileName = "progress.db";
    public const string LogFileName = "quietdeck.log";

    public static string DataDir => Resolve(Environment.GetEnvironmentVariable, Home(), Folder.Data);
    public static string StateDir => Resolve(Environment.GetEnvironmentVariable, Home(), Folder.State);
    public static string ConfigDir => Resolve(Environment.GetEnvironmentVariable, Home(), Folder.Config);
    public static string CacheDir => Resolve(Environment.GetEnvironmentVariable, Home(), Folder.Cache);

    /// <summary>The progress store: DataDir/progress.db.</summary>
    public static string StoreFile => Path.Combine(DataDir, StoreFileName);

    /// <summary>The log file: StateDir/quietdeck.log.</summary>
    public static string LogFile => Path.Combine(StateDir, LogFileName);

    internal enum Folder { Data, State, Config, Cache }

    /// <summary>The rule itself, with the environment and the home folder passed in.</summary>
    internal static string Resolve(Func<string, string?> getEnv, string home, Folder folder)
    {
        var (own, xdg, fallback) = folder switch
        {
            Folder.Data => ("QUIETDECK_DATA_DIR", "XDG_DATA_HOME", Path.Combine(".local", "share")),
            Folder.State => ("QUIETDECK_STATE_DIR", "XDG_STATE_HOME", Path.Combine(".local", "state")),
            Folder.Cache => ("QUIETDECK_CACHE_DIR", "XDG_CACHE_HOME", ".cache"),
            _ => ("QUIETDECK_CONFIG_DIR", "XDG_CONFIG_HOME", ".config"),
        };

        var overridden = getEnv(own);
        if (!string.IsNullOrEmpty(overridden)) return Path.GetFullPath(overridden);

        var baseDir = getEnv(xdg);
        if (!string.IsNullOrEmpty(baseDir) && Path.IsPathFullyQualified(baseDir))
            return Path.Combine(baseDir, AppFolderName);

        return Path.Combine(home, fallback, AppFolderName);
    }

    /// <summary>The user's home folder ($HOME on Linux); the temp folder when there is none.</summary>
    static string Home()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }
}
