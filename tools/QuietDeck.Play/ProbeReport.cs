using System.Globalization;
using System.Text;
using QuietDeck.Core;
using QuietDeck.Engine.Storage;
using QuietDeck.Level;

namespace QuietDeck.Play;

/// <summary>
/// The progress values the probe reports after each completed flush, and what a store left by a killed probe
/// must hold. Shared with the game kill test, so the writer and the checker cannot drift apart.
/// </summary>
public static class ProbeReport
{
    /// <summary>Keys the probe only ever moves up (it never spends chips, never starts over, never replays backwards).</summary>
    public static readonly string[] Rising =
    [
        PlayerPrefsManager.PROGRESS_KEY, PlayerPrefsManager.MAX_PROGRESS_KEY, PlayerPrefsManager.OWNED_MONEY_KEY,
        PlayerPrefsManager.RATE_US_KEY, PlayerPrefsManager.RATE_US_NUMBER_OF_TIMES_SHOWN_KEY,
    ];

    /// <summary>Switches saved as 1 or 0.</summary>
    public static readonly string[] Switches =
    [
        PlayerPrefsManager.MUSIC_ENABLED_KEY, PlayerPrefsManager.SOUND_ENABLED_KEY, PlayerPrefsManager.NOTIFICATIONS_ENABLED_KEY,
    ];

    public const string DiskPrefix = "LEVEL_DISK_";

    /// <summary>The disks still to be found per level: bits only ever go (a won level keeps what was picked).</summary>
    public static IEnumerable<string> DiskKeys(IKeyValueStore store)
    {
        for (int i = 0; i < LevelInfo.WaveToLevelIDMapper.Count; i++)
        {
            string key = DiskPrefix + i.ToString(CultureInfo.InvariantCulture);
            if (store.HasKey(key)) yield return key;
        }
    }

    /// <summary>"K=V K=V ..." of every reported key the store holds.</summary>
    public static string Format(IKeyValueStore store)
    {
        var sb = new StringBuilder();
        foreach (var key in Rising.Concat(Switches).Concat(DiskKeys(store)))
        {
            if (!store.HasKey(key)) continue;
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(key).Append('=').Append(store.GetInt(key, 0).ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    public static Dictionary<string, int> Parse(string text)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var pair in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            if (eq > 0 && int.TryParse(pair.AsSpan(eq + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
                values[pair[..eq]] = v;
        }
        return values;
    }

    /// <summary>The values read back from a store, as <see cref="Format"/> would report them.</summary>
    public static Dictionary<string, int> Read(IKeyValueStore store) => Parse(Format(store));

    /// <summary>
    /// Checks a store against the last values reported as flushed (none: only the ranges). Returns the first
    /// problem or null. <paramref name="lastWave"/> is the last level's wave.
    /// </summary>
    public static string? Check(IKeyValueStore store, IReadOnlyDictionary<string, int>? flushed, int lastWave)
    {
        int first = PlayerPrefsManager.FIRST_WAVE;
        foreach (var key in Rising.Concat(Switches))
            if (store.HasKey(key) && store.GetInt(key, int.MinValue) == int.MinValue)
                return $"{key} is not a whole number";

        int progress = store.GetInt(PlayerPrefsManager.PROGRESS_KEY, first);
        int max = store.GetInt(PlayerPrefsManager.MAX_PROGRESS_KEY, first);
        if (progress < first || progress > lastWave) return $"PROGRESS {progress} outside {first}..{lastWave}";
        if (max < first || max > lastWave + 1) return $"MAX_PROGRESS {max} outside {first}..{lastWave + 1}";
        if (progress > max) return $"PROGRESS {progress} beyond MAX_PROGRESS {max}";
        if (store.GetInt(PlayerPrefsManager.OWNED_MONEY_KEY, 0) < 0) return "OWNED_MONEY below zero";
        foreach (var key in Switches.Append(PlayerPrefsManager.RATE_US_KEY))
            if (store.HasKey(key) && store.GetInt(key, -1) is not (0 or 1)) return $"{key} = {store.GetInt(key, -1)}, not 0 or 1";
        foreach (var key in DiskKeys(store))
        {
            int wave = int.Parse(key.AsSpan(DiskPrefix.Length), CultureInfo.InvariantCulture);
            int all = LevelInfo.GetDiskIDs(wave).GetCombinedBitValue();
            int left = store.GetInt(key, -1);
            if ((left & ~all) != 0) return $"{key} = {left}, outside the level's disks {all}";
        }

        if (flushed == null) return null;
        foreach (var (key, value) in flushed)
        {
            if (!store.HasKey(key)) return $"{key} was flushed as {value} but is missing";
            int now = store.GetInt(key, int.MinValue);
            if (Rising.Contains(key) && now < value) return $"{key} went back from the flushed {value} to {now}";
            if (key.StartsWith(DiskPrefix, StringComparison.Ordinal) && (now & ~value) != 0)
                return $"{key} = {now}: a disk picked before the flushed {value} is back";
        }
        return null;
    }
}
