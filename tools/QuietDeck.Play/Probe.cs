using QuietDeck.Engine;
using QuietDeck.Engine.Storage;

namespace QuietDeck.Play;

/// <summary>
/// The writer of the game kill test: the game on a SQLite store, playing for ever and mostly winning. Prints
/// "open K=V ..." with the progress the game started from, then "flushed K=V ..." after every completed flush
/// with the values that are now on disk. Exit code 2: the store was not sound when it opened.
/// </summary>
public static class Probe
{
    public static int Run(string storeFile, int seed)
    {
        var stdout = Console.Out;
        using var store = SqliteKeyValueStore.Open(storeFile);
        if (!store.IsPersistent || store.MovedAsidePath != null)
        {
            Console.Error.WriteLine($"unsound store: persistent {store.IsPersistent}, moved aside to {store.MovedAsidePath}");
            return 2;
        }
        var reporting = new ReportingStore(store, s =>
        {
            stdout.WriteLine("flushed " + ProbeReport.Format(s));
            stdout.Flush();
        });

        using var game = new PlaySession(reporting);
        var problem = ProbeReport.Check(store, null, game.LastWave);
        if (problem != null)
        {
            Console.Error.WriteLine("unsound store: " + problem);
            return 2;
        }
        stdout.WriteLine($"open PROGRESS={game.Mission.CurrentWave} MAX_PROGRESS={game.Mission.MaxLevelSoFar} OWNED_MONEY={game.Money}");
        stdout.Flush();

        var attempts = new Attempts(game, new Random(seed), progressOnly: true);
        while (true)
        {
            attempts.PlayOne();
            lock (game.Errors)
            {
                if (game.Errors.Count == 0) continue;
                Console.Error.WriteLine("error logged: " + string.Join(" | ", game.Errors));
                game.Errors.Clear();
            }
        }
    }
}
