using System.Diagnostics;
using QuietDeck.Engine.Storage;
using QuietDeck.StoreProbe;
using Xunit.Abstractions;

namespace QuietDeck.Engine.Tests.Storage;

/// <summary>
/// A writer process (tests/QuietDeck.StoreProbe) is killed with SIGKILL at random moments, between and during
/// its flushes, over and over on the same file. After every kill the file must open without repair, hold every
/// step whose flush had completed, and hold exactly one step's complete state (no half-flushed transaction).
/// </summary>
public sealed class StoreKillTests(ITestOutputHelper output)
{
    /// <summary>Rounds in a normal run; QUIETDECK_KILL_ROUNDS raises it for a soak.</summary>
    static int Rounds => int.TryParse(Environment.GetEnvironmentVariable("QUIETDECK_KILL_ROUNDS"), out var n) && n > 0 ? n : 30;

    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_a_sound_store_with_every_flushed_value()
    {
        using var dir = new TempDir();
        using var log = new LogCapture(dir.Path);
        string store = dir.File("data/progress.db");
        string check = dir.File("check/progress.db");
        int seed = Environment.TickCount;
        var rnd = new Random(seed);
        string ctx = $"(seed {seed})";

        int stored = 0, duringFlush = 0, committedUnreported = 0, beforeOpen = 0;
        var sw = Stopwatch.StartNew();
        for (int round = 0; round < Rounds; round++)
        {
            var run = ProbeRun.Start(store);
            bool early = rnd.Next(5) == 0;
            if (early)
                Thread.Sleep(rnd.Next(0, 250));   // may land during start-up, open or WAL recovery
            else
            {
                Assert.True(run.WaitForOpen(TimeSpan.FromSeconds(30)), $"probe did not open the store {ctx}: {run.Stderr}");
                Thread.Sleep(rnd.Next(0, 40));
                run.SpinFlushes(rnd.Next(0, 30)); // a random number of further flushes, then kill at once
            }
            run.Kill();
            Assert.True(run.ExitCode != 2, $"probe found the store unsound after round {round - 1} {ctx}: {run.Stderr}");
            if (!run.Opened) beforeOpen++;

            // Check a copy of the dead writer's files, so the original keeps its WAL for the next writer to recover.
            Directory.CreateDirectory(Path.GetDirectoryName(check)!);
            foreach (var f in Directory.GetFiles(Path.GetDirectoryName(check)!)) File.Delete(f);
            File.Copy(store, check);
            if (File.Exists(store + "-wal")) File.Copy(store + "-wal", check + "-wal");

            int n;
            using (var s = SqliteKeyValueStore.Open(check))
            {
                Assert.True(s.IsPersistent && s.MovedAsidePath == null, $"round {round}: store was not sound {ctx}: {string.Join(" | ", log.Errors)}");
                var problem = ProbeWorkload.Check(s, out n);
                Assert.True(problem == null, $"round {round}: {problem} {ctx}");
            }
            Assert.True(n >= run.LastFlushed, $"round {round}: counter {n} but step {run.LastFlushed} had been flushed {ctx}");
            Assert.True(n >= stored, $"round {round}: counter went back from {stored} to {n} {ctx}");
            int started = Math.Max(run.LastFlushing, run.OpenedAt);
            if (run.Opened) Assert.True(n <= started, $"round {round}: counter {n} beyond the last step started, {started} {ctx}");
            if (run.LastFlushing > run.LastFlushed) duringFlush++;
            if (n > run.LastFlushed && run.Opened && run.LastFlushing > 0) committedUnreported++;
            stored = n;
        }

        // The original files, WAL and shared-memory index as the last kill left them, open for a normal writer too.
        var final = ProbeRun.Start(store, steps: 3);
        Assert.True(final.WaitForExit(TimeSpan.FromSeconds(30)), "final probe did not finish");
        Assert.True(final.ExitCode == 0, $"final probe exit {final.ExitCode} {ctx}: {final.Stderr}");
        Assert.Equal(stored + 3, final.LastFlushed);
        Assert.Empty(log.Errors);

        output.WriteLine($"{Rounds} kills in {sw.Elapsed.TotalSeconds:F1} s, seed {seed}: reached step {stored}; " +
                         $"{duringFlush} inside a flush ({committedUnreported} after its commit, before it was reported), {beforeOpen} before the store opened");
        Assert.True(stored > 0, "no flush ever completed");
    }

    /// <summary>One run of the probe, reading its progress lines as they come.</summary>
    sealed class ProbeRun
    {
        readonly Process m_Process;
        readonly ManualResetEventSlim m_OpenSeen = new();
        readonly System.Text.StringBuilder m_Stderr = new();
        volatile int m_LastFlushed, m_LastFlushing, m_OpenedAt = -1;

        public int LastFlushed => m_LastFlushed;
        public int LastFlushing => m_LastFlushing;
        public int OpenedAt => m_OpenedAt;
        public bool Opened => m_OpenedAt >= 0;
        public int ExitCode => m_Process.HasExited ? m_Process.ExitCode : -1;
        public string Stderr { get { lock (m_Stderr) return m_Stderr.ToString(); } }

        ProbeRun(Process p) => m_Process = p;

        public static ProbeRun Start(string storeFile, int? steps = null)
        {
            string probe = Path.Combine(AppContext.BaseDirectory, "QuietDeck.StoreProbe.dll");
            Assert.True(File.Exists(probe), "probe not built next to the tests: " + probe);
            var psi = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = false,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(probe);
            psi.ArgumentList.Add(storeFile);
            if (steps is { } s) psi.ArgumentList.Add(s.ToString());
            var p = new Process { StartInfo = psi };
            var run = new ProbeRun(p);
            p.OutputDataReceived += (_, e) => run.OnLine(e.Data);
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (run.m_Stderr) run.m_Stderr.AppendLine(e.Data); };
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return run;
        }

        void OnLine(string? line)
        {
            if (line == null) return;
            int space = line.IndexOf(' ');
            if (space < 0 || !int.TryParse(line.AsSpan(space + 1), out int n)) return;
            switch (line[..space])
            {
                case "open": m_OpenedAt = n; m_OpenSeen.Set(); break;
                case "flushing": m_LastFlushing = n; break;
                case "flushed": m_LastFlushed = n; break;
            }
        }

        public bool WaitForOpen(TimeSpan timeout)
        {
            var deadline = DateTime.UtcNow + timeout;
            while (DateTime.UtcNow < deadline)
            {
                if (m_OpenSeen.Wait(50)) return true;
                if (m_Process.HasExited) return m_OpenSeen.IsSet;
            }
            return false;
        }

        /// <summary>Waits (busily, without sleeping) until <paramref name="count"/> more flushes have been reported.</summary>
        public void SpinFlushes(int count)
        {
            int target = m_LastFlushed + count;
            var limit = Stopwatch.StartNew();
            while (m_LastFlushed < target && !m_Process.HasExited && limit.ElapsedMilliseconds < 2000) Thread.SpinWait(20);
        }

        public void Kill()
        {
            try { m_Process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { /* already gone */ }
            m_Process.WaitForExit();   // also drains the redirected output
        }

        public bool WaitForExit(TimeSpan timeout)
        {
            if (!m_Process.WaitForExit(timeout)) { Kill(); return false; }
            m_Process.WaitForExit();
            return true;
        }
    }

    /// <summary>The dotnet host running these tests (the probe is a framework-dependent dll).</summary>
    static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
