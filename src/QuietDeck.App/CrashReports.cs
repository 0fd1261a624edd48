using System.Globalization;
using System.Runtime.InteropServices;
using QuietDeck.Engine;

namespace QuietDeck.App;

/// <summary>
/// What a player can send: the last log lines kept in memory, and on an unhandled exception a report
/// next to the log (what happened, those lines, the version). The next start says where it is.
/// </summary>
public sealed class CrashReports : ILogSink
{
    const int k_KeptLines = 60;
    /// <summary>Holds the path of a report the player has not been told about yet.</summary>
    public const string PendingFileName = "last-crash.txt";

    readonly string m_Directory;
    readonly Queue<string> m_Lines = new();
    int m_Written;

    public CrashReports(string directory) => m_Directory = directory;

    public void Write(LogLevel level, string message)
    {
        lock (m_Lines)
        {
            m_Lines.Enqueue((level == LogLevel.Error ? "[error] " : "") + message);
            while (m_Lines.Count > k_KeptLines) m_Lines.Dequeue();
        }
    }

    /// <summary>Writes the report and notes it for the next start; returns its path (null when it could not be written).</summary>
    public string? Report(Exception e)
    {
        // The handler of the process and the one round the game loop may both see the same fault.
        if (Interlocked.Exchange(ref m_Written, 1) == 1) return null;
        try
        {
            Directory.CreateDirectory(m_Directory);
            string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string path = Path.Combine(m_Directory, $"crash-{stamp}.txt");
            string[] lines;
            lock (m_Lines) lines = m_Lines.ToArray();
            var text = new System.Text.StringBuilder()
                .AppendLine($"Quiet Deck {GameMain.Version} crashed at {DateTime.Now.ToString("u", CultureInfo.InvariantCulture)}")
                .AppendLine($"System: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}")
                .AppendLine()
                .AppendLine("What happened:")
                .AppendLine(e.ToString())
                .AppendLine()
                .AppendLine($"The last {lines.Length} log lines:");
            foreach (var line in lines) text.AppendLine(line);
            File.WriteAllText(path, text.ToString());
            File.WriteAllText(Path.Combine(m_Directory, PendingFileName), path);
            Console.Error.WriteLine($"Quiet Deck stopped on an error. A report is in {path}");
            return path;
        }
        catch (Exception write)
        {
            Console.Error.WriteLine($"Quiet Deck stopped on an error and could not write a report ({write.Message}): {e}");
            return null;
        }
    }

    /// <summary>The report of a previous run not yet mentioned, once; null when there is none.</summary>
    public string? TakePending()
    {
        string pending = Path.Combine(m_Directory, PendingFileName);
        try
        {
            if (!File.Exists(pending)) return null;
            string path = File.ReadAllText(pending).Trim();
            File.Delete(pending);
            return path.Length > 0 ? path : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
