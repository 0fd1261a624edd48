using QuietDeck.Core;
using QuietDeck.Engine.Audio;

namespace QuietDeck.WorldObjects;

/// <summary>
/// The one way world objects and characters play their effect clips: through the audio manager, on its
/// effects bus, so the sound switch and the sound volume hold for every one of them.
/// </summary>
public static class InteractionSound
{
    /// <summary>
    /// Whether sound effects are on. A world built without the audio manager (a level scene on its
    /// own) has no switch to obey, so its sounds play.
    /// </summary>
    public static bool SoundEnabled => Managers.AudioManager?.SoundEnabled ?? true;

    /// <summary>Plays a clip once on a source (when sound is on).</summary>
    public static void PlayOnce(AudioPlayer? source, AudioClips clip)
    {
        if (source == null || clip == AudioClips.COUNT || !SoundEnabled) return;
        if (Managers.AudioManager is { } audio) audio.PlayOn(source, clip);
        else source.PlayOneShot(SoundDesign.Get(clip));
    }

    /// <summary>Plays a clip once without a source of its own (a 2D sound, when sound is on).</summary>
    public static void Play2D(AudioClips clip)
    {
        if (clip == AudioClips.COUNT || !SoundEnabled) return;
        if (Managers.AudioManager is { } audio) { audio.Play2D(clip); return; }
        s_TwoD ??= new AudioPlayer();
        s_TwoD.PlayOneShot(SoundDesign.Get(clip));
    }

    static AudioPlayer? s_TwoD;

    static InteractionSound() => QuietDeck.Engine.Scenes.World.OnReset(ResetStatics);

    internal static void ResetStatics()
    {
        s_TwoD = null;
    }
}
