/*
 * Checks which addresses may be handed to the desktop opener and how the service event log writes
 * its lines. The URL tests inspect the ProcessStartInfo and start no process. The log tests parse
 * the written JSON back, with a fixed clock so that the time can be compared exactly.
 */
using System.Text.Json;
using QuietDeck.Engine.Services;

namespace QuietDeck.Engine.Tests.Services;

public sealed class UrlAndEventLogTests
{
    [Theory]
    [InlineData("https://store.example.com/apps/quietdeck", true)]
    [InlineData("http://example.com/a?b=c&d=e", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.com", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_addresses_are_opened(string? url, bool opened)
    {
        Assert.Equal(opened, WebUrl.IsWebUrl(url));
        // StartInfoFor must agree with IsWebUrl by returning null for what it refuses. A null
        // address stops at the first operand.
        Assert.Equal(opened, url != null && WebUrl.StartInfoFor("xdg-open", url) != null);
    }

    [Fact]
    public void The_address_is_one_argument_without_a_shell()
    {
        const string url = "https://example.com/x;rm -rf ~ $(id) `id` a b";
        var info = WebUrl.StartInfoFor("xdg-open", url)!;
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        // Spaces and shell characters stay inside a single list entry. Arguments must stay empty,
        // as Process.Start rejects a start info that fills both.
        Assert.Equal([url], info.ArgumentList);
        Assert.Equal(string.Empty, info.Arguments);
    }

    [Fact]
    public async Task Level_reports_before_the_service_is_up_are_dropped()
    {
        // The "sub" folder does not exist yet, so the log has to create it on its first write.
        string file = Path.Combine(Directory.CreateTempSubdirectory("qd-ev-").FullName, "sub", ServiceEventLog.FileName);
        var log = new ServiceEventLog(file, () => new DateTimeOffset(2025, 3, 3, 12, 0, 0, TimeSpan.Zero));
        var levels = new LocalLevelAnalytics(log, TimeSpan.FromMilliseconds(200));

        levels.LevelStart("Level_1");
        Assert.False(File.Exists(file));

        Assert.True(await levels.Ready);
        levels.LevelFail("Level_1");

        // Exactly one line shows that the early LevelStart was discarded, not held back until
        // Ready.
        var line = Assert.Single(File.ReadAllLines(file));
        using var doc = JsonDocument.Parse(line);
        var e = doc.RootElement;
        Assert.Equal("2025-03-03T12:00:00.000Z", e.GetProperty("time").GetString());
        Assert.Equal("level", e.GetProperty("service").GetString());
        Assert.Equal("Level_1", e.GetProperty("name").GetString());
        // The id must be present as a JSON null; GetProperty would throw if it were left out.
        Assert.Equal(JsonValueKind.Null, e.GetProperty("id").ValueKind);
        Assert.Equal("fail", e.GetProperty("detail").GetString());
    }

    [Fact]
    public void Names_are_written_as_is()
    {
        var line = ServiceEventLog.Format(DateTimeOffset.UnixEpoch, "adjust", "c_sk\u0131p_level101", 2100, null);
        using var doc = JsonDocument.Parse(line);
        Assert.Equal("c_sk\u0131p_level101", doc.RootElement.GetProperty("name").GetString());
        Assert.Equal(2100, doc.RootElement.GetProperty("id").GetInt32());
        // Parsing would also undo an escaped character, so only this look at the raw line proves
        // the letter was written unescaped.
        Assert.Contains("c_sk\u0131p_level101", line);
    }
}
