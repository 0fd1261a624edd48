namespace QuietDeck.Engine;

public enum LogLevel { Info, Error }

/// <summary>A destination for log lines (console, file, a test's capture).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The platform log: information and error lines, nothing else.
/// Sinks are added by the host; tests can capture lines through <see cref="Written"/>.
/// </summary>
public static class Log
{
    static readonly object s_Lock = new();
    static ILogSink[] s_Sinks = [new ConsoleLogSink()];

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? Written;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        ILogSink[] sinks;
        lock (s_Lock) sinks = s_Sinks;
        foreach (var sink in sinks)
        {
            try { sink.Write(level, message); }
            catch { /* a broken sink must not take the game down */ }
        }
        Written?.Invoke(level, message);
    }

    public static void AddSink(ILogSink sink)
    {
        lock (s_Lock) s_Sinks = [.. s_Sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_Lock) s_Sinks = s_Sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Replaces all sinks (tests use an empty set to keep output quiet).</summary>
    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (s_Lock) s_Sinks = sinks;
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Console.Error.WriteLine("[error] " + message);
        else Console.Out.WriteLine(message);
    }
}

/// <summary>Keeps lines in memory; used by tests to assert on log texts.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly List<(LogLevel Level, string Message)> m_Lines = new();
    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (m_Lines) return m_Lines.ToArray(); } }
    public void Write(LogLevel level, string message) { lock (m_Lines) m_Lines.Add((level, message)); }
    public bool Contains(string message) { lock (m_Lines) return m_Lines.Any(l => l.Message == message); }
    public int Count(string message) { lock (m_Lines) return m_Lines.Count(l => l.Message == message); }
    public IEnumerable<string> Errors { get { lock (m_Lines) return m_Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray(); } }
    public void Clear() { lock (m_Lines) m_Lines.Clear(); }
}
