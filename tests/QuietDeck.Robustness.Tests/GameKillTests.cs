using System.Diagnostics;
using QuietDeck.Core;
using QuietDeck.Engine.Storage;
using QuietDeck.Play;
using QuietDeck.Testing;
using Xunit.Abstractions;

namespace QuietDeck.Tests.Robustness;

/// <summary>
/// The whole game (tools/QuietDeck.Play in probe mode) plays on a SQLite store and is killed with SIGKILL at
/// random moments: some during start-up, most during play and its saves. After every kill the store must open
/// without repair, hold every value of the last flush the game reported at least as far on, hold nothing out
/// of range, and the next run must start from what it holds.
/// </summary>
[Collection(ChildGamesCollection.Name)]
public sealed class GameKillTests(ITestOutputHelper output)
{
    /// <summary>Kills in a normal run; QUIETDECK_GAME_KILLS raises it.</summary>
    static int Kills => int.TryParse(Environment.GetEnvironmentVariable("QUIETDECK_GAME_KILLS"), out var n) && n > 0 ? n : 30;

    [Fact]
    public void A_game_killed_at_random_moments_keeps_its_flushed_progress_and_starts_from_it()
    {
        // The last wave the game can reach, read from the level data as the game's scene list is (without
        // booting a game in this process, which the fuzz run beside this test has to itself).
        var levels = QuietDeck.Level.LevelDatabase.LoadDefault();
        int playable = 0;
        while (playable < QuietDeck.Level.LevelInfo.WaveToLevelIDMapper.Count &&
               levels.TryGetLevel(QuietDeck.Level.LevelInfo.LevelIDOfWave(playable), out _, out _)) playable++;
        int lastWave = QuietDeck.Level.LevelInfo.StartWaveIndex + playable - 1;

        string dir = Path.Combine(Path.GetTempPath(), "quietdeck-gamekill-" + Guid.NewGuid().ToString("N"));
        string store = Path.Combine(dir, "data", "progress.db");
        string check = Path.Combine(dir, "check", "progress.db");
        int seed = Environment.TickCount;
        var rnd = new Random(seed);
        string ctx = $"(seed {seed})";
        var sw = Stopwatch.StartNew();
        Dictionary<string, int>? saved = null;
        int beforeOpen = 0, flushesSeen = 0;
        try
        {
            for (int round = 0; round < Kills; round++)
            {
                var run = ProbeRun.Start(store, seed + round);
                bool lastWithoutReward = round == Kills - 1 && Get(saved, PlayerPrefsManager.OWNED_MONEY_KEY, 0) <= PlayerPrefsManager.STARTING_MONEY;
                if (rnd.Next(6) == 0 && !lastWithoutReward)
                    Thread.Sleep(rnd.Next(0, 1500)); // start-up: the runtime, the store's open and recovery, the boot
                else
                {
                    Assert.True(run.WaitForOpen(TimeSpan.FromSeconds(60)), $"round {round}: the game never started {ctx}: {run.Stderr}");
                    run.WaitForFlushes(rnd.Next(0, 4), TimeSpan.FromSeconds(2));
                    // A slow machine can kill every run before a level is won; the last one then plays on until a
                    // reward is flushed, so the run always checks that a reward survives a kill.
                    if (lastWithoutReward) run.WaitForReward(TimeSpan.FromSeconds(90));
                    Thread.Sleep(rnd.Next(0, 40));
                }
                run.Kill();
                Assert.True(run.ExitCode != 2, $"round {round}: the probe found the store unsound {ctx}: {run.Stderr}");
                if (!run.Opened) beforeOpen++;
                flushesSeen += run.Flushes;

                // the next run started from the saved progress
                if (run.Opened)
                {
                    var expected = (Get(saved, PlayerPrefsManager.PROGRESS_KEY, PlayerPrefsManager.FIRST_WAVE),
                        Get(saved, PlayerPrefsManager.MAX_PROGRESS_KEY, PlayerPrefsManager.FIRST_WAVE),
                        Get(saved, PlayerPrefsManager.OWNED_MONEY_KEY, PlayerPrefsManager.STARTING_MONEY));
                    Assert.True(expected == run.OpenedWith, $"round {round}: the game started from {run.OpenedWith}, the store held {expected} {ctx}");
                }

                // a copy of the dead game's files, so the original keeps its WAL for the next run to recover
                Directory.CreateDirectory(Path.GetDirectoryName(check)!);
                foreach (var f in Directory.GetFiles(Path.GetDirectoryName(check)!)) File.Delete(f);
                if (!File.Exists(store)) { Assert.False(run.Opened, $"round {round}: no store file after the game opened it {ctx}"); continue; }
                File.Copy(store, check);
                if (File.Exists(store + "-wal")) File.Copy(store + "-wal", check + "-wal");

                using var s = SqliteKeyValueStore.Open(check);
                Assert.True(s.IsPersistent && s.MovedAsidePath == null, $"round {round}: the store was not sound {ctx}");
                var problem = ProbeReport.Check(s, run.LastFlushed, lastWave);
                Assert.True(problem == null, $"round {round}, against the last reported flush: {problem} {ctx}");
                problem = ProbeReport.Check(s, saved, lastWave);
                Assert.True(problem == null, $"round {round}, against the store after the previous kill: {problem} {ctx}");
                saved = ProbeReport.Read(s);
            }

            output.WriteLine($"{Kills} kills in {sw.Elapsed.TotalSeconds:F1} s, seed {seed}: {beforeOpen} before the game had started, " +
                             $"{flushesSeen} flushes reported; saved at the end: {string.Join(" ", (saved ?? new()).Where(kv => ProbeReport.Rising.Contains(kv.Key)).Select(kv => $"{kv.Key}={kv.Value}"))}");
            Assert.True(Get(saved, PlayerPrefsManager.OWNED_MONEY_KEY, 0) > PlayerPrefsManager.STARTING_MONEY, $"no reward was ever saved {ctx}");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { /* a dying child may still hold a file */ }
        }
    }

    static int Get(Dictionary<string, int>? values, string key, int fallback) =>
        values != null && values.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>One run of the probe, reading its report lines as they come.</summary>
    sealed class ProbeRun
    {
        readonly ManualResetEventSlim m_OpenSeen = new();
        volatile Dictionary<string, int>? m_LastFlushed;
        volatile int m_Flushes;
        ChildProcess m_Child = null!;

        public Dictionary<string, int>? LastFlushed => m_LastFlushed;
        public int Flushes => m_Flushes;
        public bool Opened => m_OpenSeen.IsSet;
        public (int Progress, int Max, int Money) OpenedWith { get; private set; }
        public int ExitCode => m_Child.ExitCode;
        public string Stderr => m_Child.Stderr;

        public static ProbeRun Start(string storeFile, int seed)
        {
            var run = new ProbeRun();
            run.m_Child = ChildProcess.Start("QuietDeck.Play.dll", ["probe", storeFile, "--seed", seed.ToString()], run.OnLine);
            return run;
        }

        void OnLine(string line)
        {
            if (line.StartsWith("flushed", StringComparison.Ordinal))
            {
                m_LastFlushed = ProbeReport.Parse(line["flushed".Length..]);
                m_Flushes++;
            }
            else if (line.StartsWith("open ", StringComparison.Ordinal))
            {
                var v = ProbeReport.Parse(line[5..]);
                OpenedWith = (v[PlayerPrefsManager.PROGRESS_KEY], v[PlayerPrefsManager.MAX_PROGRESS_KEY], v[PlayerPrefsManager.OWNED_MONEY_KEY]);
                m_OpenSeen.Set();
            }
        }

        public bool WaitForOpen(TimeSpan timeout) => m_Child.WaitFor(m_OpenSeen, timeout);

        /// <summary>Waits (busily, so the kill lands close to a flush) until <paramref name="count"/> more flushes were reported.</summary>
        public void WaitForFlushes(int count, TimeSpan limit)
        {
            int target = m_Flushes + count;
            var clock = Stopwatch.StartNew();
            while (m_Flushes < target && !m_Child.HasExited && clock.Elapsed < limit) Thread.SpinWait(20);
        }

        public void WaitForReward(TimeSpan limit)
        {
            var clock = Stopwatch.StartNew();
            while (Get(m_LastFlushed, PlayerPrefsManager.OWNED_MONEY_KEY, 0) <= PlayerPrefsManager.STARTING_MONEY
                   && !m_Child.HasExited && clock.Elapsed < limit)
                Thread.Sleep(5);
        }

        public void Kill() => m_Child.Kill();
    }
}
