using System.Diagnostics;

namespace QuietDeck.Testing;

/// <summary>
/// A framework-dependent dll built next to the tests, run as a child process whose output lines arrive as
/// they come; kill tests end it hard at random moments.
/// </summary>
public sealed class ChildProcess
{
    readonly Process m_Process;
    readonly System.Text.StringBuilder m_Stderr = new();

    ChildProcess(Process p) => m_Process = p;

    public bool HasExited => m_Process.HasExited;
    public int ExitCode => m_Process.HasExited ? m_Process.ExitCode : -1;
    public string Stderr { get { lock (m_Stderr) return m_Stderr.ToString(); } }

    /// <param name="launcher">A program that runs the dotnet host itself (such as a virtual display's wrapper), with its own arguments first.</param>
    /// <param name="environment">Variables set for the child alone.</param>
    /// <param name="folder">Where the dll is; the tests' own folder by default.</param>
    public static ChildProcess Start(string dllName, IEnumerable<string> arguments, Action<string> onLine, string[]? launcher = null,
        IReadOnlyDictionary<string, string>? environment = null, string? folder = null)
    {
        string dll = Path.Combine(folder ?? AppContext.BaseDirectory, dllName);
        Assert.True(File.Exists(dll), "not built next to the tests: " + dll);
        var psi = new ProcessStartInfo(launcher is { Length: > 0 } ? launcher[0] : DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The game's made sounds go to a cache of the tests' own, never the user's.
        psi.Environment["QUIETDECK_CACHE_DIR"] = Path.Combine(Path.GetTempPath(), "quietdeck-test-cache");
        if (environment != null)
            foreach (var (name, value) in environment) psi.Environment[name] = value;
        if (launcher is { Length: > 0 })
        {
            foreach (var a in launcher.Skip(1)) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add(DotnetHost());
        }
        psi.ArgumentList.Add(dll);
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        var p = new Process { StartInfo = psi };
        var child = new ChildProcess(p);
        p.OutputDataReceived += (_, e) => { if (e.Data != null) onLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (child.m_Stderr) child.m_Stderr.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return child;
    }

    public void Kill()
    {
        try { m_Process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { /* already gone */ }
        m_Process.WaitForExit(); // also drains the redirected output
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!m_Process.WaitForExit(timeout)) { Kill(); return false; }
        m_Process.WaitForExit();
        return true;
    }

    /// <summary>Polls until the signal is set or the process has ended.</summary>
    public bool WaitFor(ManualResetEventSlim signal, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (signal.Wait(50)) return true;
            if (m_Process.HasExited) return signal.IsSet;
        }
        return false;
    }

    /// <summary>The dotnet host running these tests.</summary>
    static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
