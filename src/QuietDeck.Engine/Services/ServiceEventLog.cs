using System.Text;
using System.Text.Json;

namespace QuietDeck.Engine.Services;

/// <summary>
/// Where the local stand-ins of the analytics services put what they receive: one JSON object a line
/// (time, service, name, id), appended to a file a tester can read while the game runs.
/// Safe to call from any thread; a write failure is logged once and never thrown.
/// </summary>
public sealed class ServiceEventLog
{
    public const string FileName = "analytics.jsonl";

    readonly object m_Lock = new();
    readonly Func<DateTimeOffset> m_Now;
    bool m_FailureLogged;

    public string FilePath { get; }

    public ServiceEventLog(string filePath, Func<DateTimeOffset>? now = null)
    {
        FilePath = filePath;
        m_Now = now ?? (() => DateTimeOffset.UtcNow);
    }

    /// <summary>Appends one record; <paramref name="id"/> is the game's event number when it has one,
    /// <paramref name="detail"/> an optional extra field (a level report's kind).</summary>
    public void Record(string service, string name, int? id, string? detail = null)
    {
        string line = Format(m_Now(), service, name, id, detail);
        lock (m_Lock)
        {
            try
            {
                var dir = Path.GetDirectoryName(FilePath);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                File.AppendAllText(FilePath, line + "\n", Encoding.UTF8);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (m_FailureLogged) return;
                m_FailureLogged = true;
                Log.Error($"Analytics record could not be written to {FilePath}: {e.Message}");
            }
        }
    }

    internal static string Format(DateTimeOffset time, string service, string name, int? id, string? detail)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("time", time.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("service", service);
            w.WriteString("name", name);
            if (id is int value) w.WriteNumber("id", value); else w.WriteNull("id");
            if (detail != null) w.WriteString("detail", detail);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}

/// <summary>
/// Readiness shared by the local stand-ins: a service comes up on a worker thread after a short delay,
/// as the real ones do, and drops what it is handed before that.
/// </summary>
public abstract class LocalServiceBase
{
    volatile bool m_IsReady;

    /// <summary>How long a stand-in takes to come up; tests set it to zero.</summary>
    public static TimeSpan DefaultStartDelay { get; set; } = TimeSpan.FromMilliseconds(50);

    public bool IsReady => m_IsReady;

    /// <summary>Comes up on a worker thread; <paramref name="succeeds"/> decides whether it does.</summary>
    protected Task<bool> BeginStart(Func<bool> succeeds, TimeSpan? delay = null)
    {
        var wait = delay ?? DefaultStartDelay;
        return Task.Run(async () =>
        {
            if (wait > TimeSpan.Zero) await Task.Delay(wait).ConfigureAwait(false);
            bool ok = succeeds();
            m_IsReady = ok;
            return ok;
        });
    }
}
