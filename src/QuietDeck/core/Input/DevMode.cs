using QuietDeck.Engine.Input;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Core;

/// <summary>
/// Development aids: keys that change the player's life, money or the flow. Off unless the host turns
/// them on (the --dev option or QUIETDECK_DEV=1); the build configuration plays no part.
/// </summary>
public static class DevMode
{
    public const string EnvironmentVariable = "QUIETDECK_DEV";
    public const string Option = "--dev";

    /// <summary>The development keys and what each does, for the help text and the README.</summary>
    public static readonly IReadOnlyList<(Key Key, string Does)> Keys =
    [
        (Key.F, "trips the player as a live laser would (to reach the level-lost screens)"),
        (Key.V, "takes down every target left (to reach the level-won screens)"),
        (Key.K, "adds chips"),
        (Key.B, "uses what is in reach, as the use button does"),
        (Key.Q, "goes back, as Escape does"),
        (Key.N, "counts one more claimed mini quest towards the bonus level (on the menu)"),
    ];

    static DevMode() => World.OnReset(ResetStatics);

    public static bool Enabled { get; set; }

    /// <summary>Whether the development aids are asked for by the environment ("1", "true" or "yes").</summary>
    public static bool RequestedBy(Func<string, string?> getEnv) =>
        getEnv(EnvironmentVariable)?.Trim().ToLowerInvariant() is "1" or "true" or "yes" or "on";

    /// <summary>True when the key is a development key and the aids are on.</summary>
    public static bool KeyDown(Key key) => Enabled && Input.GetKeyDown(key);

    /// <summary>Whether a key belongs to the development aids (taken while they are on).</summary>
    public static bool IsDevKey(Key key)
    {
        for (int i = 0; i < Keys.Count; i++)
            if (Keys[i].Key == key) return true;
        return false;
    }

    static void ResetStatics() => Enabled = false;
}
