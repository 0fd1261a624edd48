using QuietDeck.Engine;
using QuietDeck.Level;

// Loads every level file and checks it against the ship. One line per problem; exit code 1 if any.
// Usage: dotnet run --project tools/LevelCheck [data folder]
string folder = args.Length > 0 ? args[0] : Path.Combine(AppContext.BaseDirectory, "data");

// the problems below repeat every logged load error, so keep the log quiet
Log.SetSinks();
return LevelChecker.RunCheck(folder, Console.Out);
