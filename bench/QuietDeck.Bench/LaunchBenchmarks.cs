using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace QuietDeck.Bench;

/// <summary>
/// The game as a player starts it: a new process of the built App, headless, that exits once the
/// start-up is done and the menu takes input. Every run gets its own data, state and config
/// folders, so nothing of the player's is read or written.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10)]
public class LaunchBenchmarks
{
    string m_App = null!;
    string m_Root = null!;
    string m_Returning = null!;
    int m_Run;

    [GlobalSetup]
    public void Setup()
    {
        m_App = AppBuild.Locate();
        m_Root = Directory.CreateTempSubdirectory("quietdeck-launch-").FullName;
        // A returning player: the store and the log already exist from an earlier start.
        m_Returning = Path.Combine(m_Root, "returning");
        Launch(m_Returning);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(m_Root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>The first start: no store yet, so it is created.</summary>
    [Benchmark]
    public void Launch_to_menu_first_start() => Launch(Path.Combine(m_Root, "first" + m_Run++));

    [Benchmark]
    public void Launch_to_menu_returning() => Launch(m_Returning);

    void Launch(string home)
    {
        var start = AppBuild.StartInfo(m_App, "--headless", "--until-menu", "--frames", "600");
        start.Environment["QUIETDECK_DATA_DIR"] = Path.Combine(home, "data");
        start.Environment["QUIETDECK_STATE_DIR"] = Path.Combine(home, "state");
        start.Environment["QUIETDECK_CONFIG_DIR"] = Path.Combine(home, "config");
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var p = Process.Start(start)!;
        // Read both pipes while it runs, or a chatty start fills one and stalls.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            throw new InvalidOperationException("the App did not reach the menu within 30 s");
        }
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"the App exited with {p.ExitCode}:\n{errors.Result}\n{output.Result}");
    }
}

/// <summary>Builds the App (a no-op when it is up to date) and finds its output.</summary>
internal static class AppBuild
{
    const string Configuration = "Release";

    public static string Locate()
    {
        var repo = RepoRoot();
        var project = Path.Combine(repo, "src", "QuietDeck.App");
        var output = Path.Combine(project, "bin", Configuration, "net10.0");
        var dll = Path.Combine(output, "QuietDeck.App.dll");
        // Built every time, so a stale App is never what gets timed.
        using (var build = Process.Start(new ProcessStartInfo("dotnet", ["build", "-c", Configuration, "-v", "q", "-nologo", project])
               { UseShellExecute = false, RedirectStandardOutput = true })!)
        {
            string log = build.StandardOutput.ReadToEnd();
            build.WaitForExit();
            if (build.ExitCode != 0 || !File.Exists(dll)) throw new InvalidOperationException("the App could not be built:\n" + log);
        }
        // The native launcher is what a player starts; the dll through dotnet where there is none.
        var host = Path.Combine(output, OperatingSystem.IsWindows() ? "QuietDeck.App.exe" : "QuietDeck.App");
        return File.Exists(host) ? host : dll;
    }

    public static ProcessStartInfo StartInfo(string app, params string[] args)
    {
        var info = app.EndsWith(".dll", StringComparison.Ordinal) ? new ProcessStartInfo("dotnet", [app, .. args]) : new ProcessStartInfo(app, args);
        info.UseShellExecute = false;
        info.WorkingDirectory = Path.GetDirectoryName(app)!;
        return info;
    }

    /// <summary>The folder holding QuietDeck.slnx, found upwards from the benchmark's own folder.</summary>
    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "QuietDeck.slnx"))) return dir.FullName;
        throw new InvalidOperationException("QuietDeck.slnx not found above " + AppContext.BaseDirectory);
    }
}
