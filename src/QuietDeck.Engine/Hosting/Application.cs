namespace QuietDeck.Engine;

public enum RuntimePlatform { Desktop, Headless }

/// <summary>Process-level state and notifications: quit, pause/resume, frame pacing, device language.</summary>
public static class Application
{
    static Application() => Scenes.World.OnReset(Reset, Scenes.ResetStage.Engine);

    public static RuntimePlatform Platform { get; set; } = RuntimePlatform.Headless;
    /// <summary>Device language as an IETF-like code from the environment ("en", "tr"...).</summary>
    public static string DeviceLanguage { get; set; } = "en";
    public static int TargetFrameRate { get; set; } = 60;
    /// <summary>0 = vertical sync off.</summary>
    public static int VSyncCount { get; set; }
    public static bool IsQuitting { get; private set; }
    public static bool IsPaused { get; private set; }
    public static bool IsReleaseBuild =>
#if DEBUG
        false;
#else
        true;
#endif

    /// <summary>Raised on the main thread with true when the app loses focus or is minimised, false when back.</summary>
    public static event Action<bool>? PauseChanged;
    public static event Action? Quitting;

    public static void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        try { Quitting?.Invoke(); }
        catch (Exception e) { Log.Error($"Quit handler failed: {e.Message}"); }
    }

    internal static void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        PauseChanged?.Invoke(paused);
    }

    public static void Reset()
    {
        IsQuitting = false;
        IsPaused = false;
        PauseChanged = null;
        Quitting = null;
        TargetFrameRate = 60;
        VSyncCount = 0;
    }

    /// <summary>Reads the device language from LC_ALL, LC_MESSAGES, then LANG ("tr_TR.UTF-8" gives "tr").</summary>
    public static string LanguageFromEnvironment(Func<string, string?> getEnv)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = getEnv(name);
            if (string.IsNullOrWhiteSpace(v) || v == "C" || v == "POSIX") continue;
            var code = v.Split('.', '@')[0].Split('_', '-')[0].ToLowerInvariant();
            if (code.Length > 0) return code;
        }
        return "en";
    }
}
