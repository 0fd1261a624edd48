using System.Globalization;
using QuietDeck.Play;
using QuietDeck.Play.Solutions;

// Usage:
//   QuietDeck.Play soak [ATTEMPTS] [--seed N] [--sqlite FILE]   attempts in a row, memory and scene objects sampled
//   QuietDeck.Play probe STORE_FILE [--seed N]                  the game kill test's writer: plays until killed
//   QuietDeck.Play replay LEVEL [FILE]                          a level's solution played headless: won or not, time, closest call
//   QuietDeck.Play record LEVEL FILE                            plays the level in the window and writes the inputs as its solution
//   QuietDeck.Play plan LEVEL FILE PLAN                         plays a plan ("walk X Y; wait N; use; ...") headless and writes the inputs
const string usage = "usage: QuietDeck.Play soak [ATTEMPTS] [--seed N] [--sqlite FILE] | probe STORE_FILE [--seed N] | replay LEVEL [FILE] | record LEVEL FILE | plan LEVEL FILE PLAN";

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
    case "replay" when rest.Count is 2 or 3 && int.TryParse(rest[1], CultureInfo.InvariantCulture, out var level):
        return SolutionCommands.Replay(level, rest.Count == 3 ? rest[2] : null);
    case "record" when rest.Count == 3 && int.TryParse(rest[1], CultureInfo.InvariantCulture, out var level):
        return SolutionCommands.Guard(() => SolutionRecorder.Run(level, rest[2]));
    case "plan" when rest.Count == 4 && int.TryParse(rest[1], CultureInfo.InvariantCulture, out var level):
        return SolutionCommands.Plan(level, rest[2], rest[3]);
    default:
        Console.Error.WriteLine(usage);
        return 64;
}
