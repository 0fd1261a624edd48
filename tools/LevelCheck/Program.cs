using QuietDeck.Engine;
using QuietDeck.Level;

// Loads every level file and checks it against the ship. One line per problem; exit code 1 if any.
// Usage: dotnet run --project tools/LevelCheck [data folder]
string folder = args.Length > 0 ? args[0] : Path.Combine(AppContext.BaseDirectory, "data");

// the problems below repeat every logged load error, so keep the log quiet
Log.SetSinks();
LevelDatabase db;
try
{
    db = LevelDatabase.Load(folder);
}
catch (LevelDataException e)
{
    Console.WriteLine(e.Message);
    return 1;
}

var problems = LevelChecker.CheckAll(db);
foreach (var p in problems) Console.WriteLine(p);
int levels = db.Levels.Count;
Console.WriteLine(problems.Count == 0
    ? $"{levels} levels, {db.SpecialTargetLevelInfos.Count} of them special target levels: no problems"
    : $"{problems.Count} problem(s) in {levels} loaded levels");
return problems.Count == 0 ? 0 : 1;
