using QuietDeck.Core;
using QuietDeck.Desktop;
using QuietDeck.Desktop.Services;
using QuietDeck.Services;
using QuietDeck.Engine;
using QuietDeck.Engine.Hosting;
using QuietDeck.Engine.Storage;
using QuietDeck.Localization;

namespace QuietDeck.App;

/// <summary>Wires a host (window or headless) to the game and runs it.</summary>
public static partial class GameMain
{
    const string Usage = """
        Usage: QuietDeck [options]
          (no options)              play in a window
          --dev                     turn on the development aids (also QUIETDECK_DEV=1): F trips the
                                    player, V takes down the targets left, K adds chips, B uses what
                                    is in reach, Q goes back, N counts a claimed mini quest (menu)
          --headless [--frames N]   run without a window (N frames, default 600)
          --headless --until-menu   stop as soon as the start-up is done and the menu takes input
                                    (exit code 1 if that takes more than the frames)
          --smoke FILE.png [--frames N] [--level N [--zoom SIZE]]
                                    run N frames in the window (default 120), save a screenshot, exit;
                                    with --level, show that level's layout instead of the game
                                    (the whole ship, or SIZE half-height round the player start)
          --check-draw [--frames N] [--level N [--zoom SIZE]]
                                    as --smoke, then draw the last frame in list order, depth sorted
                                    and with cached static groups, and compare the pictures; exit
                                    code 1 if depth sorting changes a pixel or caching more than a few
          --export-icon FILE.png [--size N]
                                    draw the desktop icon (N pixels square, default 256) and exit
          --frame-log FILE          write every frame's time to FILE, one line a frame: "frame ms"
          --frame-steps             with --frame-log: each line also splits the frame by step of the loop
          --test-crash              fail on purpose after the first frame (to check the crash report)
          --version                 print the version
          --help, -h                this text
        Exit codes: 0 done, 1 failed (no display, a check failed), 2 a bad command line.
        """;

    /// <summary>The version the build stamps, without the source revision suffix.</summary>
    public static string Version { get; } =
        (typeof(GameMain).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion ?? "0")
        .Split('+')[0];

    public static int Run(string[] args)
    {
        args = TakePreviewZoom(args, out s_PreviewZoom);
        var options = HostOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Quiet Deck: {error}. See --help for the options.");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (options.Help) { Console.WriteLine(Usage); return 0; }
        if (options.Version) { Console.WriteLine($"Quiet Deck {Version}"); return 0; }
        if (options.UntilMenu && !options.Headless) { Console.Error.WriteLine("--until-menu needs --headless"); return 2; }
        if (options.IconFile != null)
        {
            IconExport.Write(options.IconFile, options.IconSize ?? IconExport.DefaultSize);
            Console.WriteLine($"icon written to {options.IconFile}");
            return 0;
        }

        if (!options.Headless && !DesktopPlatform.HasDisplay(out var reason))
        {
            Console.Error.WriteLine($"Quiet Deck needs a desktop display to open its window, and none is reachable ({reason}). " +
                                    "Run it inside a desktop session, under Xvfb (xvfb-run -a dotnet run --project src/QuietDeck.App), " +
                                    "or without a window: dotnet run --project src/QuietDeck.App -- --headless");
            return 1;
        }

        DevMode.Enabled = options.Dev || DevMode.RequestedBy(Environment.GetEnvironmentVariable);
        // Sounds made once are read back on later starts instead of being synthesized again.
        SoundDesign.CacheFolder = Path.Combine(AppPaths.CacheDir, "sounds");
        // The level files and the sounds take most of a start: both begin now, beside the log and the
        // store, and whoever needs one first waits for it (a failure shows again there). The sounds'
        // worker then makes the level files' reader beside the level data's own load of the ship.
        _ = Task.Run(static () => QuietDeck.Level.LevelInfo.cache);
        _ = Task.Run(static () =>
        {
            SoundDesign.WarmUp();
            QuietDeck.Level.StartupReaders.WarmUpLevels();
        });
        using var fileLog = new FileLogSink(AppPaths.StateDir);
        Log.AddSink(fileLog);
        var crashes = new CrashReports(AppPaths.StateDir);
        Log.AddSink(crashes);
        UnhandledExceptionEventHandler onCrash = (_, e) => { if (e.ExceptionObject is Exception ex) { Log.Error("Unhandled: " + ex); crashes.Report(ex); } };
        AppDomain.CurrentDomain.UnhandledException += onCrash;
        Log.Info($"Quiet Deck {Version} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription} " +
                 $"({System.Runtime.InteropServices.RuntimeInformation.OSArchitecture}), .NET {Environment.Version}" +
                 (DevMode.Enabled ? ", development aids on" : ""));
        if (crashes.TakePending() is { } lastCrash)
        {
            Log.Info($"The last run stopped on an error; its report is {lastCrash}");
            Console.Error.WriteLine($"The last run of Quiet Deck stopped on an error. Its report is {lastCrash} (please send it along with {fileLog.FilePath}).");
        }
        Application.DeviceLanguage = Application.LanguageFromEnvironment(Environment.GetEnvironmentVariable);

        // Two games on one store would overwrite each other's progress: the second one is turned away.
        if (StoreLock.TryAcquire(AppPaths.StoreFile, out var storeLock) == StoreLock.Result.HeldElsewhere)
            return Refuse(options, "Quiet Deck is already running",
                $"Another Quiet Deck is using the saved progress in {AppPaths.DataDir}. Close it first: two games on one save would overwrite each other's progress.",
                new PhraseText(LocalizationKey.UI_FATAL_ALREADY_RUNNING_TITLE),
                new PhraseText(LocalizationKey.UI_FATAL_ALREADY_RUNNING, ("FOLDER", AppPaths.DataDir)));
        using var heldLock = storeLock;
        using var store = SqliteKeyValueStore.Open(AppPaths.StoreFile);
        KeyValueStore.Current = store;

        try
        {
            // While the level data loads, this thread makes the readers of the catalogues the boot reads.
            QuietDeck.Level.StartupReaders.WarmUp();
            // Bad level data is refused here, with its file and field, rather than leaving the game on "Loading…".
            if (LevelDataProblem() is { } problem)
                return Refuse(options, "Quiet Deck cannot start", "The game's level data cannot be used:\n" + problem,
                    new PhraseText(LocalizationKey.UI_FATAL_CANNOT_START_TITLE), new PhraseText(LocalizationKey.UI_FATAL_LEVEL_DATA, ("PROBLEM", problem)));
            return options.Headless ? RunHeadless(options) : RunWindow(options);
        }
        catch (Exception e)
        {
            Log.Error("Unhandled: " + e);
            crashes.Report(e);
            return 1;
        }
        finally
        {
            store.Flush();
            AppDomain.CurrentDomain.UnhandledException -= onCrash;
            Log.RemoveSink(crashes);
        }
    }

    /// <summary>Loads the level data; the reason when it cannot be used. Broken single levels are only a notice.</summary>
    static string? LevelDataProblem()
    {
        try
        {
            var db = QuietDeck.Level.LevelInfo.cache;
            if (db.LoadErrors.Count > 0)
                SystemNotices.Post(new PhraseText(LocalizationKey.UI_NOTICE_LEVELS_UNREADABLE, ("COUNT", db.LoadErrors.Count), ("REASON", db.LoadErrors[0].Message)));
            return null;
        }
        catch (QuietDeck.Level.LevelDataException e)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// The game cannot go on: the reason goes to the log and the error stream and, with a window, on screen until
    /// the player closes it (with --smoke, for the frames asked and a screenshot). The exit code is 1. The log and
    /// the error stream get the English text; the window gets the phrases, in the player's language.
    /// </summary>
    static int Refuse(HostOptions options, string title, string message, PhraseText screenTitle, PhraseText screenMessage)
    {
        Log.Error(title + ": " + message.ReplaceLineEndings(" "));
        Console.Error.WriteLine(title + ": " + message);
        if (options.Headless) return 1;

        using var backend = DesktopPlatform.OpenWindow();
        var loop = new EngineLoop(backend, new RealFrameClock());
        QuietDeck.UI.UISystemNotice.ShowFatal(screenTitle, screenMessage, title, message);
        RunOrSmoke(backend, loop, options);
        return 1;
    }

    static int RunHeadless(HostOptions options)
    {
        var backend = new HeadlessBackend();
        var loop = new EngineLoop(backend, new FixedFrameClock(1f / 60f));
        Log.Info("Graphics driver: none (headless)");
        using var frameTimes = options.FrameLog != null ? new FrameTimeReadout(loop, options.FrameLog, options.FrameSteps) : null;
        GameBootstrap.Boot();
        int frames = options.Frames ?? 600;
        for (int i = 0; i < frames && loop.Running; i++)
        {
            // Timing a launch wants the process to end the moment the menu is usable.
            if (options.UntilMenu && Managers.IsInit) break;
            loop.Frame();
            if (options.TestCrash) throw new InvalidOperationException("a failure asked for with --test-crash");
        }
        Log.Info($"Headless run finished after {backend.FramesPresented} frames");
        return options.UntilMenu && !Managers.IsInit ? 1 : 0;
    }

    static int RunWindow(HostOptions options)
    {
        using var backend = DesktopPlatform.OpenWindow(WindowTitle());
        Log.Info($"Graphics driver: {backend.GraphicsDriver}");
        var loop = new EngineLoop(backend, new RealFrameClock());
        DesktopServices.Install(ServiceSettings.Current.ProductName);
        using var audio = DesktopPlatform.OpenAudio(() => Time.UnscaledElapsedPrecise);
        QuietDeck.Engine.Audio.Audio.Output = audio;
        if (options.Level is int level) return RunLevelPreview(backend, loop, options, level);
        // The draw check compares fixed pictures; only play and smoke runs use the player's window.
        bool remember = !options.CheckDraw;
        using var frameTimes = new FrameTimeReadout(loop, options.FrameLog, options.FrameSteps);
        using var window = new WindowKeeper(backend, remember, frameTimes);
        GameBootstrap.Boot();
        if (options.TestCrash) EngineLoop.AddFrameStartSystem(new CrashOnPurpose());
        return RunOrSmoke(backend, loop, options);
    }

    /// <summary>The window's title; it says so while the development aids are on.</summary>
    public static string WindowTitle() =>
        DevMode.Enabled ? "Quiet Deck — development aids on (F, K, B, Q, N)" : "Quiet Deck";

    /// <summary>Plays until the window closes, or with --smoke runs the frames and saves the last one.</summary>
    static int RunOrSmoke(IWindowBackend backend, EngineLoop loop, HostOptions options)
    {
        if (options.SmokeFile == null && !options.CheckDraw)
        {
            loop.Run();
            return 0;
        }
        int frames = options.Frames ?? 120;
        for (int i = 0; i < frames && loop.Running; i++)
        {
            if (i == frames - 1 && options.SmokeFile != null) backend.RequestScreenshot(options.SmokeFile);
            loop.Frame();
            backend.WaitForNextFrame(Application.TargetFrameRate);
        }
        if (options.CheckDraw)
        {
            var (depth, cache, total) = DesktopPlatform.CompareDrawPaths(backend, QuietDeck.Engine.Rendering.RenderSystem.DrawList);
            Console.WriteLine($"draw check: depth sorted {depth}, cached {cache} of {total} pixels differ from drawing in order");
            // A cached group's edge pixels may move by one; a thousandth of the picture is far more than that.
            if (depth != 0 || cache > total / 1000) return 1;
        }
        return options.SmokeFile == null || File.Exists(options.SmokeFile) ? 0 : 1;
    }
}

public static partial class GameMain
{
    static float? s_PreviewZoom;

    /// <summary>
    /// The level preview: the ship and one level's layout, no game around it. Framing the whole
    /// ship wants a landscape window; a zoomed shot keeps the phone's portrait window.
    /// </summary>
    static int RunLevelPreview(IWindowBackend backend, EngineLoop loop, HostOptions options, int level)
    {
        if (s_PreviewZoom == null) backend.SetWindowSize(1200, 820);
        if (!QuietDeck.Level.LevelPreview.Show(level, s_PreviewZoom)) return 1;
        return RunOrSmoke(backend, loop, options);
    }

    /// <summary>Removes "--zoom SIZE" (used only by the level preview) before the host options are read.</summary>
    static string[] TakePreviewZoom(string[] args, out float? zoom)
    {
        zoom = null;
        var rest = new List<string>(args.Length);
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--zoom" && i + 1 < args.Length &&
                float.TryParse(args[i + 1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var z) && z > 0f)
            {
                zoom = z;
                i++;
                continue;
            }
            rest.Add(args[i]);
        }
        return rest.ToArray();
    }
}

public sealed class HostOptions
{
    public bool Headless { get; private set; }
    public bool Help { get; private set; }
    public bool UntilMenu { get; private set; }
    public string? SmokeFile { get; private set; }
    public bool CheckDraw { get; private set; }
    public int? Frames { get; private set; }
    public int? Level { get; private set; }
    public bool Dev { get; private set; }
    public bool Version { get; private set; }
    public string? IconFile { get; private set; }
    public int? IconSize { get; private set; }
    public bool TestCrash { get; private set; }
    public string? FrameLog { get; private set; }
    public bool FrameSteps { get; private set; }

    public static HostOptions? Parse(string[] args, out string error)
    {
        var o = new HostOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--until-menu": o.UntilMenu = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--smoke":
                    o.SmokeFile = Next();
                    if (o.SmokeFile == null) { error = "--smoke needs a file name"; return null; }
                    break;
                case "--check-draw": o.CheckDraw = true; break;
                case "--dev": o.Dev = true; break;
                case "--version": o.Version = true; break;
                case "--test-crash": o.TestCrash = true; break;
                case "--frame-steps": o.FrameSteps = true; break;
                case "--frame-log":
                    o.FrameLog = Next();
                    if (o.FrameLog == null) { error = "--frame-log needs a file name"; return null; }
                    break;
                case "--export-icon":
                    o.IconFile = Next();
                    if (o.IconFile == null) { error = "--export-icon needs a file name"; return null; }
                    break;
                case "--size":
                    if (!int.TryParse(Next(), out var size) || size < 16 || size > 1024) { error = "--size needs a number of pixels from 16 to 1024"; return null; }
                    o.IconSize = size; break;
                case "--frames":
                    if (!int.TryParse(Next(), out var f) || f < 1) { error = "--frames needs a whole number of 1 or more"; return null; }
                    o.Frames = f; break;
                case "--level":
                    if (!int.TryParse(Next(), out var l) || l < 1) { error = "--level needs a level number of 1 or more"; return null; }
                    o.Level = l; break;
                default:
                    error = $"unknown option '{a}'"; return null;
            }
        }
        return o;
    }
}

/// <summary>Fails on the first frame, so the crash report can be tried (--test-crash).</summary>
sealed class CrashOnPurpose : IFrameStartSystem
{
    public void FrameStart() => throw new InvalidOperationException("a failure asked for with --test-crash");
}
