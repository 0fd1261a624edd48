using QuietDeck.Testing;
using Xunit.Abstractions;

namespace QuietDeck.Desktop.Tests.Rendering;

/// <summary>
/// The fast ways of drawing a frame (depth sorted, static groups cached, cut to the screen) must
/// give the picture drawing the list in order does. The game runs in a window as its own
/// process, under a virtual display when there is no real one.
/// </summary>
public class DrawPathTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("--frames", "90")]                                      // the menu
    [InlineData("--level", "30", "--frames", "20")]                     // the whole ship, small
    [InlineData("--level", "30", "--zoom", "6", "--frames", "20")]      // play scale round the start
    [InlineData("--level", "12", "--zoom", "4", "--frames", "20")]
    public void Fast_drawing_matches_drawing_in_order(params string[] args)
    {
        string[]? launcher = null;
        if (!DesktopPlatform.HasDisplay(out var reason))
        {
            if (!OnPath("xvfb-run"))
            {
                output.WriteLine($"Not checked: no display ({reason}) and no xvfb-run to make one.");
                return;
            }
            launcher = ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24"];
        }
        var lines = new List<string>();
        // Its own folders: a game the user (or another test) is running holds the store's lock.
        string home = Path.Combine(Path.GetTempPath(), "quietdeck-drawcheck-" + Guid.NewGuid().ToString("N"));
        var env = new Dictionary<string, string>
        {
            ["QUIETDECK_DATA_DIR"] = Path.Combine(home, "data"),
            ["QUIETDECK_STATE_DIR"] = Path.Combine(home, "state"),
            ["QUIETDECK_CONFIG_DIR"] = Path.Combine(home, "config"),
        };
        var child = ChildProcess.Start("QuietDeck.App.dll", ["--check-draw", .. args], l => { lock (lines) lines.Add(l); }, launcher, env);
        Assert.True(child.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not finish");
        string report;
        lock (lines) report = lines.LastOrDefault(l => l.StartsWith("draw check:")) ?? "";
        output.WriteLine(report);
        Assert.True(child.ExitCode == 0, $"exit {child.ExitCode}: {report}\n{child.Stderr}");
        Assert.StartsWith("draw check: depth sorted 0,", report);
        try { Directory.Delete(home, recursive: true); } catch (IOException) { /* the child may still hold a file */ }
    }

    static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));
}
