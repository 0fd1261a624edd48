using QuietDeck.Engine;
using QuietDeck.Engine.Audio;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Core;

/// <summary>
/// A first-run screen that takes charge of the menu music at the end of start-up. While one is in the
/// scene, the audio manager leaves the music to it when loading finishes.
/// </summary>
public interface IStartupMusicOwner { }

/// <summary>
/// Menu music, non-positional effects from the clip table and the sabotage alarm, following the saved
/// music and sound switches. Lives on the start-up object for the whole run.
/// </summary>
public sealed class AudioManager : Component
{
    /// <summary>How long the alarm sounds after a sabotage, in scaled seconds.</summary>
    public const float SabotageSoundDuration = 2.65f;

    AudioClip[] m_AudioClips = [];
    readonly AudioPlayer m_MusicSource = new() { Loop = true };
    AudioClip? m_MusicClip;
    readonly AudioPlayer m_2DAudioSource = new();
    readonly AudioPlayer m_SabotageSoundSource = new();
    AudioClip? m_SabotageClip;
    // Both switches default to on, as the store does for a first start.
    bool m_SoundEnabled = true;
    bool m_MusicEnabled = true;
    float m_EffectsVolume = 1f;

    Routine? m_SabotageStop;
    readonly Action m_StopSabotage;

    public AudioManager() => m_StopSabotage = StopSabotageSound;

    public bool SoundEnabled => m_SoundEnabled;
    public bool MusicEnabled => m_MusicEnabled;

    /// <summary>
    /// Whether a level is on screen; an unpause outside a level stops the alarm. The mission manager
    /// plugs in here once it exists; until then no level is ever on screen.
    /// </summary>
    public Func<bool> IsInGame { get; set; } = static () => false;

    // Exposed for checks and tests; the game talks to the operations below.
    public AudioPlayer MusicSource => m_MusicSource;
    public AudioPlayer EffectSource => m_2DAudioSource;
    public AudioPlayer SabotageSoundSource => m_SabotageSoundSource;

    protected override void Awake()
    {
        m_AudioClips = new AudioClip[(int)AudioClips.COUNT];
        for (int i = 0; i < m_AudioClips.Length; i++) m_AudioClips[i] = SoundDesign.Get((AudioClips)i);
        m_SabotageClip = SoundDesign.SabotageAlarm;
        m_SabotageSoundSource.Clip = m_SabotageClip;

        // Subscribed while being created so the switches published before the first frame arrive here.
        EventManager.AddListener<bool>(UIToggleEvents.ON_SOUND_STATE_CHANGED, OnSoundStateChanged);
        EventManager.AddListener<bool>(UIToggleEvents.ON_MUSIC_STATE_CHANGED, OnMusicStateChanged);
        EventManager.AddListener(MissionEvents.ON_GAME_PAUSED, OnGamePaused);
        EventManager.AddListener(MissionEvents.ON_GAME_UNPAUSED, OnGameUnpaused);
        EventManager.AddListener(LoadingEvents.ON_LOADING_FINISHED, OnLoadingFinished);
    }

    protected override void OnDestroy()
    {
        EventManager.RemoveListener<bool>(UIToggleEvents.ON_SOUND_STATE_CHANGED, OnSoundStateChanged);
        EventManager.RemoveListener<bool>(UIToggleEvents.ON_MUSIC_STATE_CHANGED, OnMusicStateChanged);
        EventManager.RemoveListener(MissionEvents.ON_GAME_PAUSED, OnGamePaused);
        EventManager.RemoveListener(MissionEvents.ON_GAME_UNPAUSED, OnGameUnpaused);
        EventManager.RemoveListener(LoadingEvents.ON_LOADING_FINISHED, OnLoadingFinished);
        m_MusicSource.Release();
        m_2DAudioSource.Release();
        m_SabotageSoundSource.Release();
    }

    /// <summary>The clip of a table entry, for UI parts that play it on their own players.</summary>
    public AudioClip GetAudioClip(AudioClips clipIndex) => GetAudioClip((int)clipIndex);

    public AudioClip GetAudioClip(int clipIndex) =>
        (uint)clipIndex < (uint)m_AudioClips.Length ? m_AudioClips[clipIndex] : SoundDesign.Get((AudioClips)clipIndex);

    /// <summary>Plays a table clip once on the effect player; nothing while sound is off.</summary>
    public void Play2D(AudioClips clipIndex)
    {
        if (!m_SoundEnabled) return;
        m_2DAudioSource.PlayOneShot(GetAudioClip(clipIndex));
    }

    public void Play2D(int clipIndex) => Play2D((AudioClips)clipIndex);

    /// <summary>
    /// The alarm of a sabotaged console. It plays even with sound off (its player is silent then) and
    /// stops after <see cref="SabotageSoundDuration"/> of scaled time.
    /// </summary>
    public void PlaySabotageSound()
    {
        m_SabotageSoundSource.Clip = m_SabotageClip;
        m_SabotageSoundSource.Volume = m_SoundEnabled ? m_EffectsVolume : 0f;
        m_SabotageSoundSource.Play();
        // A second sabotage restarts the alarm, so it gets its full time instead of the first one's rest.
        StopRoutine(m_SabotageStop);
        m_SabotageStop = Invoke(m_StopSabotage, SabotageSoundDuration);
    }

    public void StopSabotageSound()
    {
        if (m_SabotageSoundSource.IsPlaying || m_SabotageSoundSource.IsPaused) m_SabotageSoundSource.Stop();
    }

    /// <summary>Starts the menu loop when music is on and nothing plays yet.</summary>
    public void PlayMenuMusic()
    {
        if (!m_MusicEnabled || m_MusicSource.IsPlaying) return;
        // Fetched when first played: the loop is the longest sound to build, and the start-up need not wait for it.
        m_MusicSource.Clip = m_MusicClip ??= SoundDesign.MenuMusic;
        m_MusicSource.Play();
    }

    public void StopMenuMusic()
    {
        if (!m_MusicSource.IsPlaying) return;
        m_MusicSource.Stop();
        m_MusicSource.Clip = null;
    }

    /// <summary>The player's music and effect volumes, 0..1; the switches still mute.</summary>
    public void SetVolumes(float music, float effects)
    {
        m_EffectsVolume = Math.Clamp(effects, 0f, 1f);
        m_MusicSource.Volume = Math.Clamp(music, 0f, 1f);
        m_2DAudioSource.Volume = m_EffectsVolume;
        m_SabotageSoundSource.Volume = m_SoundEnabled ? m_EffectsVolume : 0f;
    }

    void OnSoundStateChanged(bool enabled)
    {
        m_SoundEnabled = enabled;
        m_SabotageSoundSource.Volume = enabled ? m_EffectsVolume : 0f;
    }

    void OnMusicStateChanged(bool enabled)
    {
        m_MusicEnabled = enabled;
        if (enabled) PlayMenuMusic(); else StopMenuMusic();
    }

    void OnGamePaused() => m_SabotageSoundSource.Pause();

    void OnGameUnpaused()
    {
        if (IsInGame()) m_SabotageSoundSource.UnPause();
        else StopSabotageSound();
    }

    void OnLoadingFinished()
    {
        StopSabotageSound();
        // Normally the first-run story hands the music over when start-up ends; without one the menu
        // must not stay silent.
        if (QuietDeck.Engine.Scenes.World.FindFirst<IStartupMusicOwner>(includeInactive: true) == null) PlayMenuMusic();
    }
}
