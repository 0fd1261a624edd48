using System.Diagnostics;

namespace QuietDeck.Play.Solutions;

/// <summary>What a run of this tool in a child process printed, and how it ended.</summary>
public sealed record ChildRun(int ExitCode, IReadOnlyList<string> Lines, string Errors)
{
    public bool TimedOut => ExitCode == ChildRuns.TimedOutCode;

    /// <summary>The error stream's last line, else the output's: what a failed run had to say.</summary>
    public string Reason
    {
        get
        {
            if (TimedOut) return "did not end in time";
            var err = Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            return err.Length > 0 ? string.Join(" | ", err) : Lines.LastOrDefault() ?? $"exit code {ExitCode}";
        }
    }
}

/// <summary>
/// Runs this tool again in child processes, several at once: the game's state is class-wide, so each
/// level plays in a process of its own.
/// </summary>
public static class ChildRuns
{
    public const int TimedOutCode = -999;
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(5);

    public static int DefaultJobs => Math.Max(1, Environment.ProcessorCount / 2);

    public static ChildRun[] Run(IReadOnlyList<string[]> argumentLists, int jobs)
    {
        var results = new ChildRun[argumentLists.Count];
        Parallel.For(0, argumentLists.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) },
            i => results[i] = RunOne(argumentLists[i]));
        return results;
    }

    static ChildRun RunOne(string[] arguments)
    {
        var host = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Started through the dotnet host: the host runs the tool's dll again; started as its own program: the program.
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "QuietDeck.Play.dll"));
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        psi.Environment.Remove("QUIETDECK_TRACE");
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start " + host);
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { /* already gone */ }
            p.WaitForExit();
            return new ChildRun(TimedOutCode, [], "");
        }
        var lines = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return new ChildRun(p.ExitCode, lines, errors.Result.Trim());
    }
}
