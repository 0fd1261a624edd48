using QuietDeck.Core;
using QuietDeck.Engine.Storage;
using QuietDeck.Play;
using QuietDeck.Testing;

namespace QuietDeck.Tests.Robustness;

/// <summary>
/// The game on a SQLite store in a child process makes one change a player cares about (chips, a won level),
/// says so, and is killed with SIGKILL at once: the next start must find the new value on disk.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class KillAfterSaveTests
{
    [Theory]
    [InlineData(KillChild.Money)]
    [InlineData(KillChild.Win)]
    public void A_kill_right_after_the_change_keeps_the_new_value(string change)
    {
        string dir = Path.Combine(Path.GetTempPath(), "quietdeck-killaftersave-" + Guid.NewGuid().ToString("N"));
        string store = Path.Combine(dir, "progress.db");
        try
        {
            Dictionary<string, int>? told = null;
            var said = new ManualResetEventSlim();
            var child = KillChild.Start(change, store, line =>
            {
                if (!line.StartsWith(KillChild.Done, StringComparison.Ordinal)) return;
                told = ProbeReport.Parse(line[KillChild.Done.Length..]);
                said.Set();
            });
            bool done = child.WaitFor(said, TimeSpan.FromSeconds(90));
            child.Kill();
            Assert.True(done, $"the game never made the change: {child.Stderr}");

            using var s = SqliteKeyValueStore.Open(store);
            Assert.True(s.IsPersistent && s.MovedAsidePath == null, "the store was not sound after the kill");
            Assert.NotEmpty(told!);
            foreach (var (key, value) in told!) Assert.True(value == s.GetInt(key, -1), $"{key}: the game said {value}, the store kept {s.GetInt(key, -1)}");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { /* the dead child may still hold a file */ }
        }
    }
}

/// <summary>
/// The child of <see cref="KillAfterSaveTests"/>: this test assembly run by the dotnet host with itself as its
/// start-up hook, so the writer runs before the (empty) entry point of the test project.
/// </summary>
internal static class KillChild
{
    public const string Money = "money";
    public const string Win = "win";
    /// <summary>The line the child prints once the change is made, with the values it now holds.</summary>
    public const string Done = "changed ";
    const string ModeVariable = "QUIETDECK_KILL_CHILD";
    const string StoreVariable = "QUIETDECK_KILL_STORE";
    const int LevelToWin = 77;  // a single target and no watcher
    const int Gift = 37;

    public static ChildProcess Start(string mode, string storeFile, Action<string> onLine)
    {
        string self = typeof(KillChild).Assembly.Location;
        string[] launcher = ["env", "DOTNET_STARTUP_HOOKS=" + self, ModeVariable + "=" + mode, StoreVariable + "=" + storeFile];
        return ChildProcess.Start(Path.GetFileName(self), [], onLine, launcher);
    }

    /// <summary>Runs in the child only: makes the change, reports it and waits to be killed.</summary>
    internal static void RunIfAsked()
    {
        string? mode = Environment.GetEnvironmentVariable(ModeVariable);
        string? file = Environment.GetEnvironmentVariable(StoreVariable);
        if (string.IsNullOrEmpty(mode) || string.IsNullOrEmpty(file)) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var store = SqliteKeyValueStore.Open(file);
            int wave = LevelInfoWave(LevelToWin);
            store.SetInt(PlayerPrefsManager.PROGRESS_KEY, wave);
            store.SetInt(PlayerPrefsManager.MAX_PROGRESS_KEY, wave);
            store.Flush();
            var game = new PlaySession(store);
            string report;
            if (mode == Money)
            {
                Managers.EconomyManager!.AddAmount(Gift);
                report = $"{PlayerPrefsManager.OWNED_MONEY_KEY}={game.Money}";
            }
            else
            {
                game.StartWithPlay();
                if (game.Win() != Outcome.Won) throw new InvalidOperationException("the level was not won");
                report = $"{PlayerPrefsManager.PROGRESS_KEY}={game.Mission.CurrentWave} {PlayerPrefsManager.MAX_PROGRESS_KEY}={game.Mission.MaxLevelSoFar}";
                if (game.Mission.CurrentWave != wave + 1) throw new InvalidOperationException("the win did not move the wave on");
            }
            Console.Out.WriteLine(Done + report);
            Console.Out.Flush();
            Thread.Sleep(Timeout.Infinite);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(e);
            Environment.Exit(3);
        }
    }

    static int LevelInfoWave(int levelId) => QuietDeck.Level.LevelInfo.WaveOfLevelID(levelId) + PlayerPrefsManager.FIRST_WAVE;
}
