using QuietDeck.Core;
using QuietDeck.Engine.Audio;

namespace QuietDeck.WorldObjects;

/// <summary>
/// The one way world objects and characters play their effect clips. Plays straight through the
/// engine's output until the game has an audio manager; it then only has to change here.
/// </summary>
public static class InteractionSound
{
    /// <summary>Whether sound effects are on. Set by whoever owns the sound switch; on until then.</summary>
    public static Func<bool>? IsSoundEnabled { get; set; }

    public static bool SoundEnabled => IsSoundEnabled?.Invoke() ?? true;

    /// <summary>Plays a clip once on a source (when sound is on).</summary>
    public static void PlayOnce(AudioPlayer? source, AudioClips clip)
    {
        if (source == null || clip == AudioClips.COUNT || !SoundEnabled) return;
        source.PlayOneShot(SoundDesign.Get(clip));
    }

    /// <summary>Plays a clip once without a source of its own (a 2D sound, when sound is on).</summary>
    public static void Play2D(AudioClips clip)
    {
        if (clip == AudioClips.COUNT || !SoundEnabled) return;
        s_TwoD ??= new AudioPlayer();
        s_TwoD.PlayOneShot(SoundDesign.Get(clip));
    }

    static AudioPlayer? s_TwoD;

    static InteractionSound() => QuietDeck.Engine.Scenes.World.OnReset(ResetStatics);

    internal static void ResetStatics()
    {
        IsSoundEnabled = null;
        s_TwoD = null;
    }
}
