using QuietDeck.Engine;
using QuietDeck.Engine.Storage;
using QuietDeck.StoreProbe;

// Usage: QuietDeck.StoreProbe STORE_FILE [STEPS]
// Opens the store, checks it, then from its counter on writes step after step (ProbeWorkload.Write) and flushes
// each. Prints "open N" once opened, then "flushing N" before and "flushed N" after every flush, so whoever kills
// it knows what must be on disk. Runs STEPS steps (default: until killed). Exit code 2: the store was not sound.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: QuietDeck.StoreProbe STORE_FILE [STEPS]");
    return 64;
}

var errors = new List<string>();
Log.SetSinks();
Log.Written += (level, message) => { if (level == LogLevel.Error) lock (errors) errors.Add(message); };

using var store = SqliteKeyValueStore.Open(args[0]);
var problem = ProbeWorkload.Check(store, out int n);
lock (errors)
{
    if (errors.Count > 0 || problem != null || !store.IsPersistent)
    {
        Console.Error.WriteLine("unsound store: " + (problem ?? string.Join(" | ", errors)));
        return 2;
    }
}
var stdout = Console.Out;
stdout.WriteLine("open " + n);
stdout.Flush();

long steps = args.Length > 1 ? long.Parse(args[1]) : long.MaxValue;
for (long i = 0; i < steps; i++)
{
    n++;
    ProbeWorkload.Write(store, n);
    stdout.WriteLine("flushing " + n);
    stdout.Flush();
    store.Flush();
    stdout.WriteLine("flushed " + n);
    stdout.Flush();
}
return 0;
