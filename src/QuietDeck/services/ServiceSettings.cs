/*
 * Reads the ids and addresses of the outside services from JSON and hands them out as one settings
 * object. The first read of Current runs LoadDefault, then Load for the text and Parse for the
 * checks, and the result is kept under a lock until a reset or the setter replaces it. Text that
 * cannot be read or parsed gives an object of defaults, while a value out of range is replaced
 * alone.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using QuietDeck.Engine;
using QuietDeck.Engine.Services;

namespace QuietDeck.Services;

/// <summary>Settings of the attribution SDK, as authored.</summary>
public sealed record AdjustSettings(
    string appToken,
    int logLevel = 3,
    int environment = 0,
    bool eventBuffering = false,
    bool sendInBackground = false,
    bool launchDeferredDeeplink = true);

public sealed record FacebookSettings(string appId, string clientToken);

/// <summary>
/// Ids, tokens and addresses of the outside services, read from the game's data (services/services.json)
/// so that none of them sits in the code. A missing or bad file is logged with the file, field and value,
/// and the service concerned stays unconfigured; the game carries on.
/// </summary>
public sealed class ServiceSettings
{
    public const string DataFile = "services/services.json";

    public string ProductName { get; init; } = "Quiet Deck";
    /// <summary>The game's store page; empty when unset or refused.</summary>
    public string AppUrl { get; init; } = string.Empty;
    public FacebookSettings Facebook { get; init; } = new(string.Empty, string.Empty);
    public AdjustSettings Adjust { get; init; } = new(string.Empty);

    static ServiceSettings? s_Current;
    static readonly object s_Lock = new();

    /// <summary>The settings of the run, read on first use; tests may set their own.</summary>
    public static ServiceSettings Current
    {
        // Loading inside the lock lets threads that race for the first read share one load. The
        // defaults from a failed load are kept too, so the file is not tried again until s_Current
        // is null.
        get { lock (s_Lock) return s_Current ??= LoadDefault(); }
        set { lock (s_Lock) s_Current = value; }
    }

    /// <summary>
    /// Runs before the first use of the class, so the reset is registered before s_Current can be
    /// filled.
    /// </summary>
    static ServiceSettings() => ServiceResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        lock (s_Lock) s_Current = null;
    }

    public static ServiceSettings LoadDefault() =>
        Load(Path.Combine(AppContext.BaseDirectory, "data", DataFile), DataFile);

    public static ServiceSettings Load(string path, string displayName)
    {
        string json;
        // A missing file or folder is an IOException and ends in defaults; other exceptions reach
        // the caller.
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{displayName}: cannot be read ({e.Message})");
            return new ServiceSettings();
        }
        return Parse(json, displayName);
    }

    internal static ServiceSettings Parse(string json, string file)
    {
        SettingsFile? raw;
        try
        {
            raw = JsonSerializer.Deserialize<SettingsFile>(json, ServiceJson.Options);
        }
        catch (JsonException e)
        {
            Log.Error($"{file}: {ServiceJson.Field(e.Path)} cannot be read ({ServiceJson.Reason(e)})");
            return new ServiceSettings();
        }
        // The JSON text null is valid and deserializes to null without an exception.
        if (raw == null) return new ServiceSettings();

        string url = raw.APP_URL ?? string.Empty;
        if (!WebUrl.IsWebUrl(url))
        {
            Log.Error($"{file}: APP_URL = \"{url}\" must be an http or https address");
            // RatePopupController tests for an empty address before it opens the store page.
            url = string.Empty;
        }
        // Fields left out of the adjust object take the record's constructor defaults, so an
        // appToken alone gives logLevel 3 and environment 0.
        var adjust = raw.adjust ?? new AdjustSettings(string.Empty);
        if (adjust.logLevel is < 1 or > 7)
        {
            Log.Error($"{file}: adjust.logLevel = {adjust.logLevel} must be 1 to 7");
            // The copy changes one field: logLevel 9 becomes 3 and the token stays.
            adjust = adjust with { logLevel = 3 };
        }
        if (adjust.environment is not (0 or 1))
        {
            Log.Error($"{file}: adjust.environment = {adjust.environment} must be 0 (sandbox) or 1 (production)");
            adjust = adjust with { environment = 0 };
        }
        return new ServiceSettings
        {
            ProductName = string.IsNullOrWhiteSpace(raw.productName) ? "Quiet Deck" : raw.productName,
            AppUrl = url,
            Facebook = raw.facebook ?? new FacebookSettings(string.Empty, string.Empty),
            Adjust = adjust,
        };
    }

    /// <summary>
    /// Property names are the JSON keys, matched by case, so renaming one changes the file format.
    /// Null marks a key that was left out.
    /// </summary>
    internal sealed class SettingsFile
    {
        public string? productName { get; set; }
        public string? APP_URL { get; set; }
        public FacebookSettings? facebook { get; set; }
        public AdjustSettings? adjust { get; set; }
    }
}

/// <summary>The settings file's reader, generated at build time: made by reflection it costs the start tens of milliseconds.</summary>
[JsonSerializable(typeof(ServiceSettings.SettingsFile))]
internal sealed partial class ServiceJsonContext : JsonSerializerContext;

internal static class ServiceJson
{
    /// <summary>
    /// An unknown key throws, so one misspelt name makes Parse drop the whole file for defaults.
    /// The generated resolver is asked first, reflection only for types it lacks.
    /// </summary>
    internal static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter<AnalyticsEvent>(allowIntegerValues: false) },
        TypeInfoResolver = System.Text.Json.Serialization.Metadata.JsonTypeInfoResolver.Combine(
            ServiceJsonContext.Default, new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver()),
    };

    internal static string Field(string? path)
    {
        if (string.IsNullOrEmpty(path) || path == "$") return "(root)";
        // "$.adjust.logLevel" becomes "adjust.logLevel", and "$[0]" becomes "[0]".
        return (path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$')).TrimStart('.');
    }

    internal static string Reason(JsonException e)
    {
        string m = e.InnerException?.Message ?? e.Message;
        // The serializer appends " Path: ..." with the position to its message; Field already
        // reports the path, so the text is cut there.
        int cut = m.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut > 0 ? m[..cut] : m).TrimEnd('.', ' ');
    }
}
