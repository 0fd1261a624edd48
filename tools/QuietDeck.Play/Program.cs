using System.Globalization;
using QuietDeck.Play;

// Usage:
//   QuietDeck.Play soak [ATTEMPTS] [--seed N] [--sqlite FILE]   attempts in a row, memory and scene objects sampled
//   QuietDeck.Play probe STORE_FILE [--seed N]                  the game kill test's writer: plays until killed
const string usage = "usage: QuietDeck.Play soak [ATTEMPTS] [--seed N] [--sqlite FILE] | probe STORE_FILE [--seed N]";

int seed = Environment.TickCount;
string? sqlite = null;
var rest = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var s)) { seed = s; i++; }
    else if (args[i] == "--sqlite" && i + 1 < args.Length) sqlite = args[++i];
    else rest.Add(args[i]);
}

switch (rest.FirstOrDefault())
{
    case "soak":
        int attempts = 200;
        if (rest.Count > 1 && (!int.TryParse(rest[1], CultureInfo.InvariantCulture, out attempts) || attempts < 1))
        {
            Console.Error.WriteLine(usage);
            return 64;
        }
        return Soak.Run(attempts, seed, sqlite);
    case "probe" when rest.Count == 2:
        return Probe.Run(rest[1], seed);
    default:
        Console.Error.WriteLine(usage);
        return 64;
}
