using System.Diagnostics;
using QuietDeck.Engine.Storage;
using QuietDeck.StoreProbe;
using QuietDeck.Testing;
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
            if (!File.Exists(store))
            {
                // killed before the very first open created the file: nothing to check yet
                Assert.True(!run.Opened && stored == 0, $"round {round}: no store file after the writer had opened it {ctx}");
                continue;
            }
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
        readonly ManualResetEventSlim m_OpenSeen = new();
        volatile int m_LastFlushed, m_LastFlushing, m_OpenedAt = -1;
        ChildProcess m_Child = null!;

        public int LastFlushed => m_LastFlushed;
        public int LastFlushing => m_LastFlushing;
        public int OpenedAt => m_OpenedAt;
        public bool Opened => m_OpenedAt >= 0;
        public int ExitCode => m_Child.ExitCode;
        public string Stderr => m_Child.Stderr;

        public static ProbeRun Start(string storeFile, int? steps = null)
        {
            var run = new ProbeRun();
            string[] args = steps is { } s ? [storeFile, s.ToString()] : [storeFile];
            run.m_Child = ChildProcess.Start("QuietDeck.StoreProbe.dll", args, run.OnLine);
            return run;
        }

        void OnLine(string line)
        {
            int space = line.IndexOf(' ');
            if (space < 0 || !int.TryParse(line.AsSpan(space + 1), out int n)) return;
            switch (line[..space])
            {
                case "open": m_OpenedAt = n; m_OpenSeen.Set(); break;
                case "flushing": m_LastFlushing = n; break;
                case "flushed": m_LastFlushed = n; break;
            }
        }

        public bool WaitForOpen(TimeSpan timeout) => m_Child.WaitFor(m_OpenSeen, timeout);

        /// <summary>Waits (busily, without sleeping) until <paramref name="count"/> more flushes have been reported.</summary>
        public void SpinFlushes(int count)
        {
            int target = m_LastFlushed + count;
            var limit = Stopwatch.StartNew();
            while (m_LastFlushed < target && !m_Child.HasExited && limit.ElapsedMilliseconds < 2000) Thread.SpinWait(20);
        }

        public void Kill() => m_Child.Kill();

        public bool WaitForExit(TimeSpan timeout) => m_Child.WaitForExit(timeout);
    }
}
