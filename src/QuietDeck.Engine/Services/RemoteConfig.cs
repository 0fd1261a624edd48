using System.Globalization;
using System.Text.Json;

namespace QuietDeck.Engine.Services;

public enum LastFetchStatus
{
    Success = 0,
    Failure = 1,
    Pending = 2,
}

public enum FetchFailureReason
{
    Invalid = 0,
    Throttled = 1,
    Error = 2,
}

public enum ConfigValueSource
{
    StaticValue = 0,
    RemoteValue = 1,
    DefaultValue = 2,
}

/// <summary>What the service knows about its last fetch.</summary>
public readonly record struct ConfigInfo(
    LastFetchStatus LastFetchStatus,
    FetchFailureReason LastFetchFailureReason,
    DateTime ThrottledEndTime,
    DateTime FetchTime);

/// <summary>
/// One configuration value, kept as text and converted on read with the invariant culture, so "7.5"
/// reads as seven and a half whatever the player's locale. Text that does not convert reads as 0 (false).
/// </summary>
public readonly struct ConfigValue
{
    public ConfigValue(string? text, ConfigValueSource source)
    {
        StringValue = text ?? string.Empty;
        Source = source;
    }

    public string StringValue { get; }
    public ConfigValueSource Source { get; }

    public double DoubleValue =>
        double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0d;

    public long LongValue
    {
        get
        {
            if (long.TryParse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) return l;
            // a tester writing 10.0 for a count means ten
            double d = DoubleValue;
            return double.IsFinite(d) && Math.Abs(d) < long.MaxValue ? (long)d : 0L;
        }
    }

    public bool BooleanValue => StringValue.Trim().ToLowerInvariant() is "true" or "1" or "yes" or "on";

    /// <summary>The text form in which a default is installed.</summary>
    public static string TextOf(object? value) => value switch
    {
        null => string.Empty,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };
}

/// <summary>Remote configuration: defaults, a fetch from the server, activation, typed reads.</summary>
public interface IRemoteConfigService
{
    Task SetDefaultsAsync(IDictionary<string, object> defaults);

    /// <summary>Asks the server; completes on a worker thread, faulted when the fetch failed.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Puts the last fetched values in force; false when there was nothing new.</summary>
    Task<bool> ActivateAsync();

    /// <summary>The active value, else the default, else an empty static value.</summary>
    ConfigValue GetValue(string key);

    ConfigInfo Info { get; }
}

/// <summary>
/// Remote configuration on the desktop. The "server" is a JSON object in a file of the config folder
/// (key → number, text or boolean) that a tester edits; each fetch reads it on a worker thread.
/// A missing file is a fetch that finds no server values; a malformed one is a failed fetch with an error naming the file.
/// </summary>
public sealed class LocalRemoteConfig : IRemoteConfigService
{
    public const string FileName = "remote-config.json";

    readonly object m_Lock = new();
    readonly Func<DateTime> m_Now;
    Dictionary<string, string> m_Defaults = new(StringComparer.Ordinal);
    Dictionary<string, string> m_Active = new(StringComparer.Ordinal);
    Dictionary<string, string>? m_Fetched;
    ConfigInfo m_Info;

    public string ServerFile { get; }

    public LocalRemoteConfig(string serverFile, Func<DateTime>? now = null)
    {
        ServerFile = serverFile;
        m_Now = now ?? (() => DateTime.Now);
        m_Info = new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);
    }

    public ConfigInfo Info
    {
        get { lock (m_Lock) return m_Info; }
    }

    public Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in defaults) map[key] = ConfigValue.TextOf(value);
        lock (m_Lock) m_Defaults = map;
        return Task.CompletedTask;
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (m_Lock) m_Info = m_Info with { LastFetchStatus = LastFetchStatus.Pending };
        return Task.Run(async () =>
        {
            if (LocalServiceBase.DefaultStartDelay > TimeSpan.Zero)
                await Task.Delay(LocalServiceBase.DefaultStartDelay).ConfigureAwait(false);
            Dictionary<string, string> values;
            try
            {
                values = ReadServerFile(ServerFile);
            }
            catch (Exception e)
            {
                lock (m_Lock) m_Info = m_Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                throw new RemoteConfigFetchException(e.Message, e);
            }
            lock (m_Lock)
            {
                m_Fetched = values;
                m_Info = m_Info with { LastFetchStatus = LastFetchStatus.Success, FetchTime = m_Now() };
            }
        });
    }

    public Task<bool> ActivateAsync()
    {
        lock (m_Lock)
        {
            if (m_Fetched == null) return Task.FromResult(false);
            m_Active = m_Fetched;
            m_Fetched = null;
            return Task.FromResult(true);
        }
    }

    public ConfigValue GetValue(string key)
    {
        lock (m_Lock)
        {
            if (m_Active.TryGetValue(key, out var remote)) return new ConfigValue(remote, ConfigValueSource.RemoteValue);
            if (m_Defaults.TryGetValue(key, out var fallback)) return new ConfigValue(fallback, ConfigValueSource.DefaultValue);
        }
        return new ConfigValue(string.Empty, ConfigValueSource.StaticValue);
    }

    /// <summary>Reads the server file into key → text; no file means no server values. Throws when it cannot be read or is not a flat object.</summary>
    internal static Dictionary<string, string> ReadServerFile(string path)
    {
        // nothing there at all; something there that cannot be read (a folder, no rights) fails below
        if (!File.Exists(path) && !Directory.Exists(path)) return new Dictionary<string, string>(StringComparer.Ordinal);
        string json = File.ReadAllText(path);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException("the root must be an object of key to value");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString() ?? string.Empty,
                    JsonValueKind.Number => p.Value.GetRawText(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => throw new FormatException($"{p.Name} = {p.Value.GetRawText()} must be a number, text or boolean"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Log.Error($"Remote configuration file {path} is malformed: {e.Message}");
            throw;
        }
        return values;
    }
}

public sealed class RemoteConfigFetchException(string message, Exception inner) : Exception(message, inner);
