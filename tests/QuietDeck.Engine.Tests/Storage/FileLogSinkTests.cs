/*
 * Tests a log sink that writes timestamped lines to quietdeck.log in a state folder: the line
 * format, the kept log of the previous run, writes from several threads, and a path that cannot be
 * opened. xUnit builds a new instance of the class for each test and disposes it afterwards, so no
 * test sees another's TempDir. Tests write through the sink and then read the file back with
 * ReadShared, in some cases while the sink still holds it open. The last test goes through the
 * static Log instead of calling the sink directly.
 */
using System.Text.RegularExpressions;
using QuietDeck.Engine.Storage;

namespace QuietDeck.Engine.Tests.Storage;

public sealed class FileLogSinkTests : IDisposable
{
    readonly TempDir m_Dir = new();
    string StateDir => m_Dir.File("state");
    string LogPath => m_Dir.File("state/quietdeck.log");

    public void Dispose() => m_Dir.Dispose();

    /// <summary>
    /// Anchored at both ends, so a line that lost its start to another thread's write, or has a
    /// level other than INFO or ERROR, does not match.
    /// </summary>
    static readonly Regex s_Line = new(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (INFO|ERROR) .*$");

    static string[] ReadShared(string path)
    {
        // The share mode has to allow the writer's open handle; with FileShare.Read this open
        // would fail on Windows while a sink is still writing.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(fs);
        return r.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Formats_lines_with_utc_time_and_level()
    {
        // Five milliseconds checks the zero padding: the text must be .005, not .5.
        var t = new DateTime(2026, 12, 22, 19, 0, 0, 5, DateTimeKind.Utc);
        Assert.Equal("2026-12-22T19:00:00.005Z INFO Mission Manager Started", FileLogSink.FormatLine(t, LogLevel.Info, "Mission Manager Started"));
        Assert.Equal("2026-12-22T19:00:00.005Z ERROR bad", FileLogSink.FormatLine(t, LogLevel.Error, "bad"));
    }

    [Fact]
    public void Each_line_is_on_disk_as_soon_as_it_is_written()
    {
        using var sink = new FileLogSink(StateDir);
        Assert.True(sink.IsOpen);
        Assert.Equal(LogPath, sink.FilePath);
        sink.Write(LogLevel.Info, "first");
        sink.Write(LogLevel.Error, "second");
        // Read while the sink is still open: nothing waits in a buffer.
        var lines = ReadShared(LogPath);
        Assert.Equal(2, lines.Length);
        Assert.Matches(s_Line, lines[0]);
        Assert.EndsWith(" INFO first", lines[0]);
        Assert.EndsWith(" ERROR second", lines[1]);
    }

    [Fact]
    public void The_previous_runs_log_is_kept_as_log_1()
    {
        // Opening a sink renames the existing log: run 1 moves to .1 when the second sink opens,
        // and run 2 replaces it there when the third one does.
        using (var first = new FileLogSink(StateDir)) first.Write(LogLevel.Info, "run 1");
        using (var second = new FileLogSink(StateDir)) second.Write(LogLevel.Info, "run 2");
        using (var third = new FileLogSink(StateDir)) third.Write(LogLevel.Info, "run 3");
        Assert.EndsWith("run 3", Assert.Single(ReadShared(LogPath)));
        Assert.EndsWith("run 2", Assert.Single(ReadShared(LogPath + ".1")));
        Assert.False(File.Exists(LogPath + ".2"));
    }

    [Fact]
    public void Lines_from_many_threads_are_whole()
    {
        using (var sink = new FileLogSink(StateDir))
        {
            Parallel.For(0, 8, t =>
            {
                for (int i = 0; i < 200; i++) sink.Write(i % 2 == 0 ? LogLevel.Info : LogLevel.Error, $"thread {t} line {i} " + new string('x', 50));
            });
        }
        var lines = ReadShared(LogPath);
        // 8 loops of 200 writes make 1600 lines; a lost or merged line changes the count, and a
        // torn one fails the pattern or the suffix check.
        Assert.Equal(1600, lines.Length);
        Assert.All(lines, l => Assert.Matches(s_Line, l));
        Assert.All(lines, l => Assert.EndsWith(new string('x', 50), l));
    }

    [Fact]
    public void An_unopenable_file_makes_a_silent_sink()
    {
        var blocker = m_Dir.File("blocker");
        File.WriteAllText(blocker, "");
        // The parent is a file, so the state folder cannot be created; the constructor must report
        // this through IsOpen and not throw.
        using var sink = new FileLogSink(Path.Combine(blocker, "state"));
        Assert.False(sink.IsOpen);
        sink.Write(LogLevel.Error, "goes nowhere");   // no throw
    }

    [Fact]
    public void Works_as_a_sink_of_the_engine_log()
    {
        using var sink = new FileLogSink(StateDir);
        // Log is static, so tests running in parallel may also write to this sink; the unique
        // marker picks out this test's lines.
        string marker = "kv-log-" + Guid.NewGuid().ToString("N");
        Log.AddSink(sink);
        try
        {
            Log.Info(marker + " info");
            Log.Error(marker + " error");
        }
        finally
        {
            // Must come before the using disposes the sink, or the static log would go on holding
            // a closed one.
            Log.RemoveSink(sink);
        }
        var mine = ReadShared(LogPath).Where(l => l.Contains(marker)).ToArray();
        Assert.Equal(2, mine.Length);
        Assert.Contains(" INFO " + marker + " info", mine[0]);
        Assert.Contains(" ERROR " + marker + " error", mine[1]);
    }
}
