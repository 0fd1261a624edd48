/*
 * Checks where the game keeps its data, state, config and cache. The rule tests call
 * AppPaths.Resolve with a made-up home and a lookup over a small map, so they never touch the real
 * environment. The environment tests go through the real properties, and through the log sink and
 * store that use them, with variables swapped by WithEnvironment. The order of precedence is the
 * game's own variable, then the XDG one, then a folder under home.
 */
using QuietDeck.Engine.Storage;
using Folder = QuietDeck.Engine.Storage.AppPaths.Folder;

namespace QuietDeck.Engine.Tests.Storage;

public sealed class AppPathsRuleTests
{
    const string Home = "/home/player";

    /// <summary>
    /// A name missing from the map yields null, just as an unset variable would. Naming the same
    /// variable twice throws in ToDictionary.
    /// </summary>
    static string Resolve(Folder folder, params (string Name, string Value)[] env)
    {
        var map = env.ToDictionary(e => e.Name, e => e.Value);
        return AppPaths.Resolve(name => map.GetValueOrDefault(name), Home, folder);
    }

    [Fact]
    public void Without_variables_the_folders_are_under_home()
    {
        Assert.Equal("/home/player/.local/share/quietdeck", Resolve(Folder.Data));
        Assert.Equal("/home/player/.local/state/quietdeck", Resolve(Folder.State));
        Assert.Equal("/home/player/.config/quietdeck", Resolve(Folder.Config));
        Assert.Equal("/home/player/.cache/quietdeck", Resolve(Folder.Cache));
    }

    [Fact]
    public void Absolute_xdg_variables_are_used()
    {
        // The XDG folder is shared between programs, so "quietdeck" is appended to it.
        Assert.Equal("/xdg/data/quietdeck", Resolve(Folder.Data, ("XDG_DATA_HOME", "/xdg/data")));
        Assert.Equal("/xdg/state/quietdeck", Resolve(Folder.State, ("XDG_STATE_HOME", "/xdg/state")));
        Assert.Equal("/xdg/config/quietdeck", Resolve(Folder.Config, ("XDG_CONFIG_HOME", "/xdg/config")));
        Assert.Equal("/xdg/cache/quietdeck", Resolve(Folder.Cache, ("XDG_CACHE_HOME", "/xdg/cache")));
    }

    /// <summary>
    /// "~/data" counts as relative too, since expanding the tilde is the shell's work and none is
    /// involved here.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("relative/data")]
    [InlineData("./data")]
    [InlineData("~/data")]
    public void Empty_or_relative_xdg_variables_are_ignored(string value)
    {
        Assert.Equal("/home/player/.local/share/quietdeck", Resolve(Folder.Data, ("XDG_DATA_HOME", value)));
        Assert.Equal("/home/player/.local/state/quietdeck", Resolve(Folder.State, ("XDG_STATE_HOME", value)));
        Assert.Equal("/home/player/.config/quietdeck", Resolve(Folder.Config, ("XDG_CONFIG_HOME", value)));
    }

    [Fact]
    public void Own_variables_win_over_xdg()
    {
        var env = new[] { ("QUIETDECK_DATA_DIR", "/own/d"), ("QUIETDECK_STATE_DIR", "/own/s"), ("QUIETDECK_CONFIG_DIR", "/own/c"),
                          ("XDG_DATA_HOME", "/x/d"), ("XDG_STATE_HOME", "/x/s"), ("XDG_CONFIG_HOME", "/x/c") };
        // The game's own variables name the final folder, so nothing is appended, unlike with the
        // XDG ones.
        Assert.Equal("/own/d", Resolve(Folder.Data, env));
        Assert.Equal("/own/s", Resolve(Folder.State, env));
        Assert.Equal("/own/c", Resolve(Folder.Config, env));
    }

    [Fact]
    public void An_empty_own_variable_is_ignored_and_a_relative_one_is_made_absolute()
    {
        Assert.Equal("/x/d/quietdeck", Resolve(Folder.Data, ("QUIETDECK_DATA_DIR", ""), ("XDG_DATA_HOME", "/x/d")));
        // A relative path is resolved against the current directory here, whereas a relative XDG
        // value is ignored.
        Assert.Equal(Path.GetFullPath("rel/d"), Resolve(Folder.Data, ("QUIETDECK_DATA_DIR", "rel/d")));
    }
}

/// <summary>The real properties read the real environment; these tests change it, so they run alone.</summary>
[Collection("Storage statics")]
public sealed class AppPathsEnvironmentTests
{
    /// <summary>
    /// WithEnvironment sets, clears and restores exactly these names. A variable that a test passes
    /// in but that is not listed here would have no effect.
    /// </summary>
    static readonly string[] s_Vars =
        ["QUIETDECK_DATA_DIR", "QUIETDECK_STATE_DIR", "QUIETDECK_CONFIG_DIR", "XDG_DATA_HOME", "XDG_STATE_HOME", "XDG_CONFIG_HOME"];

    /// <summary>
    /// Runs body with only the given variables set. The body must finish its work before it
    /// returns, because the old values come back right after it.
    /// </summary>
    static void WithEnvironment(Dictionary<string, string?> values, Action body)
    {
        var saved = s_Vars.ToDictionary(v => v, Environment.GetEnvironmentVariable);
        try
        {
            // A listed variable without a value gets null, which removes it, so settings on the
            // developer's machine cannot leak into a test.
            foreach (var v in s_Vars) Environment.SetEnvironmentVariable(v, values.GetValueOrDefault(v));
            body();
        }
        finally
        {
            // Runs even when an assertion in body throws; otherwise the changes would reach later
            // tests in the same process. A saved null removes the variable again.
            foreach (var (k, v) in saved) Environment.SetEnvironmentVariable(k, v);
        }
    }

    [Fact]
    public void Quietdeck_variables_override_the_folders_and_the_store_file()
    {
        using var dir = new TempDir();
        WithEnvironment(new()
        {
            ["QUIETDECK_DATA_DIR"] = dir.File("data"),
            ["QUIETDECK_STATE_DIR"] = dir.File("state"),
            ["QUIETDECK_CONFIG_DIR"] = dir.File("config"),
            ["XDG_DATA_HOME"] = "/ignored",
        }, () =>
        {
            Assert.Equal(dir.File("data"), AppPaths.DataDir);
            Assert.Equal(dir.File("state"), AppPaths.StateDir);
            Assert.Equal(dir.File("config"), AppPaths.ConfigDir);
            // The store file follows the data folder and the log file the state folder, so each
            // moves with its own variable.
            Assert.Equal(Path.Combine(dir.File("data"), "progress.db"), AppPaths.StoreFile);
            Assert.Equal(Path.Combine(dir.File("state"), "quietdeck.log"), AppPaths.LogFile);
        });
    }

    [Fact]
    public void The_default_log_file_and_store_follow_the_overrides()
    {
        using var dir = new TempDir();
        WithEnvironment(new() { ["QUIETDECK_STATE_DIR"] = dir.File("state"), ["QUIETDECK_DATA_DIR"] = dir.File("data") }, () =>
        {
            // The sink is disposed before the file is read, so the line has been written out and
            // the file released.
            using (var sink = new FileLogSink())
            {
                Assert.Equal(dir.File("state/quietdeck.log"), sink.FilePath);
                sink.Write(LogLevel.Info, "hello");
            }
            // Only the end of the line is compared, which leaves the text before the level free to
            // vary.
            Assert.EndsWith(" INFO hello", File.ReadAllText(dir.File("state/quietdeck.log")).TrimEnd('\n'));
            // IsPersistent together with the file check below shows that the store really opened
            // on disk at the overridden path.
            using (var store = SqliteKeyValueStore.Open(AppPaths.StoreFile)) Assert.True(store.IsPersistent);
            Assert.True(File.Exists(dir.File("data/progress.db")));
        });
    }

    [Fact]
    public void Xdg_variables_are_read_from_the_environment()
    {
        // Covers three cases at once: an absolute value is used, while a relative and an empty one
        // fall back to the folders under the real home.
        WithEnvironment(new() { ["XDG_DATA_HOME"] = "/srv/player-data", ["XDG_STATE_HOME"] = "relative", ["XDG_CONFIG_HOME"] = "" }, () =>
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal("/srv/player-data/quietdeck", AppPaths.DataDir);
            Assert.Equal(Path.Combine(home, ".local", "state", "quietdeck"), AppPaths.StateDir);
            Assert.Equal(Path.Combine(home, ".config", "quietdeck"), AppPaths.ConfigDir);
        });
    }
}
