using QuietDeck.Engine;

namespace QuietDeck.Engine.Tests.Storage;

/// <summary>A fresh folder under the temp path, removed on dispose.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; }

    public TempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quietdeck-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// Captures the log lines that contain <c>filter</c> (a test's own temp path), so tests running in parallel
/// and the global sinks do not matter.
/// </summary>
public sealed class LogCapture : IDisposable
{
    readonly string m_Filter;
    readonly List<(LogLevel Level, string Message)> m_Lines = new();

    public LogCapture(string filter)
    {
        m_Filter = filter;
        Log.Written += OnWritten;
    }

    void OnWritten(LogLevel level, string message)
    {
        if (message.Contains(m_Filter, StringComparison.Ordinal))
            lock (m_Lines) m_Lines.Add((level, message));
    }

    public IReadOnlyList<string> Errors { get { lock (m_Lines) return m_Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray(); } }
    public IReadOnlyList<string> All { get { lock (m_Lines) return m_Lines.Select(l => l.Message).ToArray(); } }

    public void Dispose() => Log.Written -= OnWritten;
}

/// <summary>Tests that change process-wide state (environment variables, <c>KeyValueStore.Current</c>) run alone.</summary>
[CollectionDefinition("Storage statics", DisableParallelization = true)]
public sealed class StorageStaticsCollection { }
