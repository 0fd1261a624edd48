/*
 * Tests the game's options, from parsing to the files a run leaves behind. The quick checks call
 * GameMain, HostOptions and IconExport inside the test process; the others start QuietDeck.App.dll
 * as a child and look at its exit code, output and files. Runs that write state get a folder from
 * OwnFolders and delete it afterwards. FrameLog wraps such a run for the two frame log tests.
 */
using QuietDeck.App;
using QuietDeck.Testing;

namespace QuietDeck.Desktop.Tests.Window;

public class CommandLineTests
{
    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--frames", "zero")]
    [InlineData("--smoke")]
    [InlineData("--export-icon")]
    [InlineData("--size", "4")]
    [InlineData("--frame-log")]
    public void A_bad_command_line_exits_2_with_a_message(params string[] args)
    {
        var err = new StringWriter();
        var old = Console.Error;
        // Console.Error belongs to the whole process, so the finally below puts the old writer
        // back even when the assertion fails.
        Console.SetError(err);
        try { Assert.Equal(2, GameMain.Run(args)); }
        finally { Console.SetError(old); }
        Assert.StartsWith("Quiet Deck: ", err.ToString());
        Assert.Contains("--help", err.ToString());
    }

    [Fact]
    public void Help_lists_every_option_the_parser_takes()
    {
        var o = HostOptions.Parse(["--dev", "--version", "--export-icon", "x.png", "--size", "64", "--test-crash"], out var error);
        Assert.NotNull(o);
        // Passing error as the message shows the parser's reason when an option was not taken.
        Assert.True(o!.Dev && o.Version && o.TestCrash && o.IconFile == "x.png" && o.IconSize == 64, error);
        var lines = new List<string>();
        var child = ChildProcess.Start("QuietDeck.App.dll", ["--help"], l => { lock (lines) lines.Add(l); });
        Assert.True(child.WaitForExit(TimeSpan.FromMinutes(1)));
        Assert.Equal(0, child.ExitCode);
        string help = string.Join("\n", lines);
        // This list is kept by hand: a new option is checked against the help text only once it is
        // added here.
        foreach (var option in new[] { "--dev", "--headless", "--until-menu", "--frames", "--smoke", "--level", "--zoom", "--check-draw", "--export-icon", "--size", "--test-crash", "--frame-log", "--version", "--help" })
            Assert.Contains(option, help);
    }

    [Fact]
    public void The_icon_is_a_png_drawn_by_the_game()
    {
        string file = Path.Combine(Path.GetTempPath(), $"quietdeck-icon-{Guid.NewGuid():N}.png");
        try
        {
            IconExport.Write(file, 64);
            var bytes = File.ReadAllBytes(file);
            // The first four of the eight signature bytes that open a PNG file.
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
            var pixels = IconExport.Draw(64);
            // Four bytes make a pixel and the fourth is alpha, so index 3 belongs to the first
            // pixel. The middle one, column 32 of row 32, has its alpha at 2080 * 4 + 3 = 8323.
            Assert.Equal(0, pixels[3]);                    // the corner is transparent
            Assert.Equal(255, pixels[(32 * 64 + 32) * 4 + 3]); // the middle is not
        }
        finally { File.Delete(file); }
    }

    /// <summary>A run that fails writes a report next to the log; the next start says where it is.</summary>
    [Fact]
    public void A_crash_leaves_a_report_that_the_next_start_names()
    {
        // Both runs get the same folders; otherwise the second could not find the report of the
        // first.
        var (dir, env) = OwnFolders("crash");
        try
        {
            var crash = ChildProcess.Start("QuietDeck.App.dll", ["--headless", "--frames", "5", "--test-crash"], _ => { }, environment: env);
            Assert.True(crash.WaitForExit(TimeSpan.FromMinutes(1)));
            Assert.Equal(1, crash.ExitCode);
            // Single fails on no report as well as on several. The result is a full path, which
            // the next run must print and log as it stands.
            var report = Assert.Single(Directory.GetFiles(Path.Combine(dir, "state"), "crash-*.txt"));
            string text = File.ReadAllText(report);
            Assert.Contains($"Quiet Deck {GameMain.Version} crashed", text);
            Assert.Contains("--test-crash", text);
            Assert.Contains("Quiet Deck starting", text); // among the last log lines

            var next = ChildProcess.Start("QuietDeck.App.dll", ["--headless", "--frames", "2"], _ => { }, environment: env);
            Assert.True(next.WaitForExit(TimeSpan.FromMinutes(1)));
            // An old crash report is only mentioned; the new run still counts as a success.
            Assert.Equal(0, next.ExitCode);
            Assert.Contains(report, next.Stderr);
            string log = File.ReadAllText(Path.Combine(dir, "state", "quietdeck.log"));
            Assert.Contains($"Quiet Deck {GameMain.Version} on ", log);
            Assert.Contains("Graphics driver: none (headless)", log);
            Assert.Contains(report, log);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_frame_log_has_a_line_for_every_frame_after_the_first()
    {
        var lines = FrameLog("frames", 30);
        Assert.Equal("# frame ms", lines[0]);
        // The header is not a frame, and the first frame has no line, so 30 frames give 29.
        Assert.Equal(29, lines.Length - 1);
        // A frame number and milliseconds with exactly three decimals after a point, whatever the
        // machine's culture.
        Assert.All(lines[1..], l => Assert.Matches(@"^\d+ \d+\.\d{3}$", l));
    }

    [Fact]
    public void With_frame_steps_each_line_of_the_frame_log_also_splits_the_frame_by_step()
    {
        var lines = FrameLog("steps", 10, "--frame-steps");
        // Fixes the names and the order of the columns. Twelve steps follow ms, the same twelve
        // that the pattern below counts, so a new step changes both.
        Assert.Equal("# frame ms devices uiinput sceneloads starts fixedsteps updates routines lateupdates renderlist endofframe destroy present", lines[0]);
        Assert.Equal(9, lines.Length - 1);
        Assert.All(lines[1..], l => Assert.Matches(@"^\d+ \d+\.\d{3}( \d+\.\d{2}){12}$", l));
    }

    /// <summary>The lines of the frame log of a headless run of <paramref name="frames"/> frames.</summary>
    static string[] FrameLog(string name, int frames, params string[] more)
    {
        var (dir, env) = OwnFolders(name);
        try
        {
            string file = Path.Combine(dir, "frames.txt");
            var run = ChildProcess.Start("QuietDeck.App.dll",
                ["--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--frame-log", file, .. more], _ => { }, environment: env);
            Assert.True(run.WaitForExit(TimeSpan.FromMinutes(1)));
            Assert.Equal(0, run.ExitCode);
            // The lines are read into memory before the finally deletes the folder.
            return File.ReadAllLines(file);
        }
        finally
        {
            // A folder that was never made also ends up here, because DirectoryNotFoundException
            // is an IOException.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A temporary folder and the variables that put the game's data, state and config in it.</summary>
    static (string Dir, Dictionary<string, string> Env) OwnFolders(string name)
    {
        // Only makes up the path; nothing is created here. The new Guid keeps runs apart from each
        // other and from a game the user is playing.
        string dir = Path.Combine(Path.GetTempPath(), $"quietdeck-{name}-{Guid.NewGuid():N}");
        return (dir, new Dictionary<string, string>
        {
            ["QUIETDECK_STATE_DIR"] = Path.Combine(dir, "state"),
            ["QUIETDECK_DATA_DIR"] = Path.Combine(dir, "data"),
            ["QUIETDECK_CONFIG_DIR"] = Path.Combine(dir, "config"),
        });
    }
}
