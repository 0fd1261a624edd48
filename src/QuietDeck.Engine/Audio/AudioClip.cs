namespace QuietDeck.Engine.Audio;

/// <summary>
/// A mono sound held in memory as float samples in [-1, 1] at <see cref="SampleRate"/>.
/// Clips are made by code; nothing is loaded from files.
/// </summary>
public sealed class AudioClip
{
    public const int SampleRate = 44100;

    public AudioClip(string name, float[] samples, bool loop = false)
    {
        Name = name ?? "";
        Samples = samples ?? [];
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>The samples; treat as read-only once the clip is handed to an output.</summary>
    public float[] Samples { get; }

    /// <summary>Whether the clip is meant to repeat; a looping clip's last sample flows into its first.</summary>
    public bool Loop { get; }

    public int SampleCount => Samples.Length;

    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => $"{Name} ({Length:0.###} s{(Loop ? ", loop" : "")})";
}
