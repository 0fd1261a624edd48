using System.Globalization;
using QuietDeck.Play;
using QuietDeck.Play.Solutions;

// Usage:
//   QuietDeck.Play soak [ATTEMPTS] [--seed N] [--sqlite FILE]   attempts in a row, memory and scene objects sampled
//   QuietDeck.Play probe STORE_FILE [--seed N]                  the game kill test's writer: plays until killed
//   QuietDeck.Play replay LEVEL [FILE] [--json]                 a level's solution played headless: won or not, time, closest call
//                                                               (--json: then the figures as a line of JSON)
//   QuietDeck.Play replay-each LEVEL... [--json]                the stored solutions of several levels in turn, in one process,
//                                                               each level's lines ended by "end of level N: exit C"
//   QuietDeck.Play watch LEVEL [FILE]                           plays a level's solution in the window, at the real pace
//   QuietDeck.Play record LEVEL FILE                            plays the level in the window and writes the inputs as its solution
//   QuietDeck.Play plan LEVEL FILE PLAN                         plays a plan ("walk X Y; wait N; use; ...") headless and writes the inputs
//   QuietDeck.Play remake ID [ID...] | all [--jobs N]           makes solutions again from the plans in their notes (after a level changed)
//   QuietDeck.Play table FILE [--jobs N]                        replays every solution and writes the difficulty table
//   QuietDeck.Play solve ID [ID...] [--budget S] [--out DIR] [--jobs N]
//                                                               looks for a winning solution by itself (S seconds a level) and
//                                                               writes each one found to DIR (default: a new temp folder)
//   QuietDeck.Play solve-try ID FILE TACTIC                     one of its attempts ("t1 s13 t0 m0.5"), written to FILE if it wins
// LEVEL is a level ID, of the play order or of a bonus level.
const string usage = "usage: QuietDeck.Play soak [ATTEMPTS] [--seed N] [--sqlite FILE] | probe STORE_FILE [--seed N] | replay LEVEL [FILE] [--json] | replay-each LEVEL... [--json] | watch LEVEL [FILE] | record LEVEL FILE | plan LEVEL FILE PLAN | remake ID... | remake all [--jobs N] | table FILE [--jobs N] | solve ID... [--budget SECONDS] [--out DIR] [--jobs N] | solve-try ID FILE TACTIC";

int seed = Environment.TickCount;
string? sqlite = null;
bool json = false;
float budget = SolutionSearch.DefaultBudgetSeconds;
string? outFolder = null;
int jobs = ChildRuns.DefaultJobs;
var rest = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var s)) { seed = s; i++; }
    else if (args[i] == "--sqlite" && i + 1 < args.Length) sqlite = args[++i];
    else if (args[i] == "--json") json = true;
    else if (args[i] == "--jobs" && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var j) && j > 0) { jobs = j; i++; }
    else if (args[i] == "--budget" && i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var b) && b > 0) { budget = b; i++; }
    else if (args[i] == "--out" && i + 1 < args.Length) outFolder = args[++i];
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
        return SolutionCommands.Replay(level, rest.Count == 3 ? rest[2] : null, json);
    case "replay-each" when rest.Count >= 2 && rest.Skip(1).All(r => int.TryParse(r, NumberStyles.None, CultureInfo.InvariantCulture, out _)):
        return SolutionCommands.ReplayEach(rest.Skip(1).Select(r => int.Parse(r, CultureInfo.InvariantCulture)).ToList(), json);
    case "watch" when rest.Count is 2 or 3 && int.TryParse(rest[1], CultureInfo.InvariantCulture, out var level):
        return SolutionCommands.Guard(() => SolutionWatch.Run(level, rest.Count == 3 ? rest[2] : null));
    case "record" when rest.Count == 3 && int.TryParse(rest[1], CultureInfo.InvariantCulture, out var level):
        return SolutionCommands.Guard(() => SolutionRecorder.Run(level, rest[2]));
    case "plan" when rest.Count == 4 && int.TryParse(rest[1], CultureInfo.InvariantCulture, out var level):
        return SolutionCommands.Plan(level, rest[2], rest[3]);
    case "remake" when rest.Count >= 2:
        return SolutionCommands.Guard(() => SolutionRemake.Run(rest.Skip(1).ToList(), jobs));
    case "table" when rest.Count == 2:
        return SolutionCommands.Guard(() => DifficultyTable.Run(rest[1], jobs));
    case "solve" when rest.Count >= 2 && rest.Skip(1).All(r => int.TryParse(r, NumberStyles.None, CultureInfo.InvariantCulture, out _)):
        return SolutionCommands.Guard(() => SolutionSearch.Run(rest.Skip(1).Select(r => int.Parse(r, CultureInfo.InvariantCulture)).ToList(), budget, outFolder, jobs));
    case "solve-try" when rest.Count == 4 && int.TryParse(rest[1], CultureInfo.InvariantCulture, out var level):
        return SolutionCommands.Guard(() => SolutionSearch.Try(level, rest[2], rest[3]));
    default:
        Console.Error.WriteLine(usage);
        return 64;
}
