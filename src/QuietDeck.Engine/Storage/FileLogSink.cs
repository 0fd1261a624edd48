using System.Globalization;
using System.Text;

namespace QuietDeck.Engine.Storage;

/// <summary>
/// Appends every log line to "quietdeck.log" in a folder (by default <see cref="AppPaths.StateDir"/>) as
/// "2026-12-22T19:00:00.000Z INFO message" or "... ERROR message", UTC wall-clock time.
/// </summary>
/// <remarks>
/// Opening moves the previous run's log to "quietdeck.log.1" (replacing the one before), so two runs are kept.
/// Each line is written through to the operating system at once, so a crash keeps everything logged before it.
/// Thread-safe. When the file cannot be created or written, the sink silently does nothing (the console sink
/// still gets the lines); it never throws.
/// </remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly Lock m_Lock = new();
    StreamWriter? m_Writer;

    /// <summary>The log file's full path.</summary>
    public string FilePath { get; }

    /// <summary>False when the file could not be opened (or a write failed) and lines are dropped.</summary>
    public bool IsOpen { get { lock (m_Lock) return m_Writer != null; } }

    /// <summary>Logs to StateDir/quietdeck.log (<see cref="AppPaths.LogFile"/>).</summary>
    public FileLogSink() : this(AppPaths.StateDir) { }

    /// <summary>Logs to <paramref name="directory"/>/quietdeck.log, creating the folder.</summary>
    public FileLogSink(string directory)
    {
        FilePath = Path.GetFullPath(Path.Combine(directory, AppPaths.LogFileName));
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (File.Exists(FilePath)) File.Move(FilePath, FilePath + ".1", overwrite: true);
            var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            m_Writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = false, NewLine = "\n" };
        }
        catch
        {
            m_Writer = null;
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (m_Lock)
        {
            if (m_Writer == null) return;
            try
            {
                // Stamped inside the lock, so the file's times never go backwards between threads.
                m_Writer.WriteLine(FormatLine(DateTime.UtcNow, level, message));
                m_Writer.Flush();
            }
            catch
            {
                // Disk full or the file gone: stop writing rather than fail every line.
                try { m_Writer.Dispose(); } catch { }
                m_Writer = null;
            }
        }
    }

    /// <summary>"2026-12-22T19:00:00.000Z INFO message".</summary>
    public static string FormatLine(DateTime utc, LogLevel level, string message) =>
        utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)
        + (level == LogLevel.Error ? " ERROR " : " INFO ") + message;

    public void Dispose()
    {
        lock (m_Lock)
        {
            try { m_Writer?.Dispose(); } catch { }
            m_Writer = null;
        }
    }
}
