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
/// The game's buses. The music and sound volumes are the two settings a player has; under them each kind of
/// sound has its own bus (the levels themselves are in the clips, so the buses stand at unity). The theme bus
/// is the one that ducks.
/// </summary>
public sealed class AudioMix
{
    public readonly AudioBus Master = new("Master");
    public readonly AudioBus Music;
    public readonly AudioBus Sound;
    /// <summary>Menu and story themes.</summary>
    public readonly AudioBus Theme;
    /// <summary>Level-end music.</summary>
    public readonly AudioBus Stingers;
    public readonly AudioBus Effects;
    public readonly AudioBus UI;
    public readonly AudioBus Ambience;
    readonly AudioBus[] m_All;

    public AudioMix()
    {
        Music = new AudioBus("Music", Master);
        Sound = new AudioBus("Sound", Master);
        Theme = new AudioBus("Theme", Music);
        Stingers = new AudioBus("Stingers", Music);
        Effects = new AudioBus("Effects", Sound);
        UI = new AudioBus("UI", Sound);
        Ambience = new AudioBus("Ambience", Sound);
        m_All = [Master, Music, Sound, Theme, Stingers, Effects, UI, Ambience];
    }

    public AudioBus BusFor(SoundCategory category) => category switch
    {
        SoundCategory.UI => UI,
        SoundCategory.Ambience => Ambience,
        SoundCategory.Music => Theme,
        _ => Effects,
    };

    public void Update(float deltaSeconds)
    {
        foreach (var bus in m_All) bus.Update(deltaSeconds);
    }
}

/// <summary>
/// Menu music, non-positional effects from the clip table and the sabotage alarm, following the saved
/// music and sound switches and the two volume settings. Lives on the start-up object for the whole run.
/// </summary>
public sealed class AudioManager : Component
{
    /// <summary>How long the alarm sounds after a sabotage, in scaled seconds, before it starts to fade.</summary>
    public const float SabotageSoundDuration = 2.65f;

    /// <summary>How long the alarm takes to fade out once it is stopped.</summary>
    public const float SabotageFadeSeconds = 0.35f;

    /// <summary>How far the themes duck under the alarm and under a level-end stinger (linear gains).</summary>
    public const float AlarmDuck = 0.35f, StingerDuck = 0.2f;

    const float DuckDownSeconds = 0.12f, DuckUpSeconds = 0.9f;

    AudioClip[] m_AudioClips = [];
    readonly AudioPlayer m_MusicSource = new() { Loop = true };
    AudioClip? m_MusicClip;
    readonly AudioPlayer m_2DAudioSource = new();
    readonly AudioPlayer m_UIAudioSource = new();
    readonly AudioPlayer m_SabotageSoundSource = new();
    readonly AudioPlayer m_StingerSource = new();
    AudioClip? m_SabotageClip;
    // Both switches default to on, as the store does for a first start.
    bool m_SoundEnabled = true;
    bool m_MusicEnabled = true;
    float m_MusicVolume = 1f, m_EffectsVolume = 1f;

    readonly AudioMix m_Mix = new();
    AudioClips m_WantedMusic = AudioClips.COUNT;
    float m_Duck = 1f;

    Routine? m_SabotageStop;
    readonly Action m_StopSabotage;

    public AudioManager() => m_StopSabotage = FadeOutSabotageSound;

    public bool SoundEnabled => m_SoundEnabled;
    public bool MusicEnabled => m_MusicEnabled;

    /// <summary>The music volume setting, 0..1.</summary>
    public float MusicVolume => m_MusicVolume;

    /// <summary>The sound volume setting (effects, interface sounds, ambience), 0..1.</summary>
    public float EffectsVolume => m_EffectsVolume;

    public AudioMix Mix => m_Mix;

    // Exposed for checks and tests; the game talks to the operations below.
    public AudioPlayer MusicSource => m_MusicSource;
    public AudioPlayer EffectSource => m_2DAudioSource;
    public AudioPlayer UISource => m_UIAudioSource;
    public AudioPlayer SabotageSoundSource => m_SabotageSoundSource;
    public AudioPlayer StingerSource => m_StingerSource;

    protected override void Awake()
    {
        m_AudioClips = new AudioClip[(int)AudioClips.COUNT];
        // Music is built in the background; everything else was warmed up at start-up.
        for (int i = 0; i < m_AudioClips.Length; i++)
            if (SoundDesign.CategoryOf((AudioClips)i) != SoundCategory.Music) m_AudioClips[i] = SoundDesign.Get((AudioClips)i);
        m_SabotageClip = SoundDesign.SabotageAlarm;
        m_SabotageSoundSource.Clip = m_SabotageClip;

        m_MusicSource.Bus = m_Mix.Theme;
        m_StingerSource.Bus = m_Mix.Stingers;
        m_2DAudioSource.Bus = m_Mix.Effects;
        m_SabotageSoundSource.Bus = m_Mix.Effects;
        m_UIAudioSource.Bus = m_Mix.UI;
        // Sources the game's objects own (interactables, footsteps, buttons) play as effects.
        QuietDeck.Engine.Audio.Audio.DefaultBus = m_Mix.Effects;

        // Subscribed while being created so the switches published before the first frame arrive here.
        this.Listen<bool>(UIToggleEvents.ON_SOUND_STATE_CHANGED, OnSoundStateChanged);
        this.Listen<bool>(UIToggleEvents.ON_MUSIC_STATE_CHANGED, OnMusicStateChanged);
        this.Listen(MissionEvents.ON_GAME_PAUSED, OnGamePaused);
        this.Listen(MissionEvents.ON_GAME_UNPAUSED, OnGameUnpaused);
        this.Listen(LoadingEvents.ON_LOADING_FINISHED, OnLoadingFinished);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(QuietDeck.Engine.Audio.Audio.DefaultBus, m_Mix.Effects)) QuietDeck.Engine.Audio.Audio.DefaultBus = null;
        m_MusicSource.Release();
        m_2DAudioSource.Release();
        m_UIAudioSource.Release();
        m_SabotageSoundSource.Release();
        m_StingerSource.Release();
    }

    /// <summary>
    /// The two volume settings, each 0..1 (clamped), applied to what is playing within a frame. They scale the
    /// music buses (themes and stingers) and the sound buses (effects, interface, ambience); the music and sound
    /// switches still decide whether anything plays at all.
    /// </summary>
    public void SetVolumes(float music, float effects)
    {
        m_MusicVolume = float.IsFinite(music) ? Math.Clamp(music, 0f, 1f) : 0f;
        m_EffectsVolume = float.IsFinite(effects) ? Math.Clamp(effects, 0f, 1f) : 0f;
        ApplySwitches();
    }

    // A switch that is off holds its bus at zero, so nothing on it is heard, whoever plays it and
    // whatever was already sounding when it was switched off.
    void ApplySwitches()
    {
        m_Mix.Music.Gain = m_MusicEnabled ? m_MusicVolume : 0f;
        m_Mix.Sound.Gain = m_SoundEnabled ? m_EffectsVolume : 0f;
    }

    /// <summary>The clip of a table entry, for UI parts that play it on their own players.</summary>
    public AudioClip GetAudioClip(AudioClips clipIndex) => GetAudioClip((int)clipIndex);

    public AudioClip GetAudioClip(int clipIndex) =>
        (uint)clipIndex < (uint)m_AudioClips.Length && m_AudioClips[clipIndex] is { } clip ? clip : SoundDesign.Get((AudioClips)clipIndex);

    /// <summary>Plays a table clip once, on the interface bus or the effects bus by its kind; nothing while sound is off.</summary>
    public void Play2D(AudioClips clipIndex)
    {
        if (!m_SoundEnabled) return;
        var source = SoundDesign.CategoryOf(clipIndex) == SoundCategory.UI ? m_UIAudioSource : m_2DAudioSource;
        source.PlayOneShot(GetAudioClip(clipIndex));
    }

    public void Play2D(int clipIndex) => Play2D((AudioClips)clipIndex);

    /// <summary>
    /// Plays a table clip once on a player a game object owns (a door, the footsteps), on the bus of the
    /// clip's kind; nothing while sound is off.
    /// </summary>
    public void PlayOn(AudioPlayer source, AudioClips clip)
    {
        if (!m_SoundEnabled || source == null || (uint)clip >= (uint)AudioClips.COUNT) return;
        source.Bus = m_Mix.BusFor(SoundDesign.CategoryOf(clip));
        source.PlayOneShot(GetAudioClip(clip));
    }

    /// <summary>
    /// The alarm of a sabotaged console. It plays even with sound off (its player is silent then) and
    /// starts to fade out after <see cref="SabotageSoundDuration"/> of scaled time.
    /// </summary>
    public void PlaySabotageSound()
    {
        m_SabotageSoundSource.Clip = m_SabotageClip;
        m_SabotageSoundSource.Volume = m_SoundEnabled ? 1f : 0f;
        m_SabotageSoundSource.Play();
        // A second sabotage restarts the alarm, so it gets its full time instead of the first one's rest.
        StopRoutine(m_SabotageStop);
        m_SabotageStop = Invoke(m_StopSabotage, SabotageSoundDuration);
    }

    /// <summary>Stops the alarm when it plays, with a fade (it is never cut).</summary>
    public void StopSabotageSound()
    {
        StopRoutine(m_SabotageStop);
        m_SabotageStop = null;
        FadeOutSabotageSound();
    }

    void FadeOutSabotageSound()
    {
        if (m_SabotageSoundSource.IsPlaying || m_SabotageSoundSource.IsPaused) m_SabotageSoundSource.FadeOut(SabotageFadeSeconds);
    }

    /// <summary>
    /// Starts the menu loop when music is on and nothing plays yet. When the theme is still being built it
    /// starts as soon as it is ready; the caller never waits.
    /// </summary>
    public void PlayMenuMusic() => PlayTheme(AudioClips.MENU_THEME);

    /// <summary>Stops whichever theme plays (menu or story) and clears its clip.</summary>
    public void StopMenuMusic()
    {
        m_WantedMusic = AudioClips.COUNT;
        if (!m_MusicSource.IsPlaying) return;
        m_MusicSource.Stop();
        m_MusicSource.Clip = null;
    }

    /// <summary>The first-run story's theme in place of the menu music (stop the menu music first).</summary>
    public void PlayStoryMusic() => PlayTheme(AudioClips.STORY_THEME);

    /// <summary>How long the level-end music takes to fade when its screen leaves before it ends.</summary>
    public const float LevelEndMusicFadeSeconds = 0.3f;

    /// <summary>
    /// The level-end music once, over whatever plays (the themes duck under it); nothing while music is off.
    /// A second call restarts it.
    /// </summary>
    public void PlayLevelEndMusic(bool won)
    {
        if (!m_MusicEnabled) return;
        var clip = SoundDesign.Get(won ? AudioClips.LEVEL_WON : AudioClips.LEVEL_LOST);
        m_StingerSource.Clip = clip;
        m_StingerSource.Play();
    }

    /// <summary>Fades the level-end music out when it still plays (its screen has left).</summary>
    public void StopLevelEndMusic()
    {
        if (m_StingerSource.IsPlaying || m_StingerSource.IsPaused) m_StingerSource.FadeOut(LevelEndMusicFadeSeconds);
    }

    void PlayTheme(AudioClips theme)
    {
        if (!m_MusicEnabled || m_MusicSource.IsPlaying) return;
        m_WantedMusic = theme;
        StartWantedMusic();
    }

    void StartWantedMusic()
    {
        if (m_WantedMusic == AudioClips.COUNT) return;
        var clip = m_WantedMusic == AudioClips.MENU_THEME && m_MusicClip != null ? m_MusicClip : SoundDesign.GetIfReady(m_WantedMusic);
        if (clip == null) return;
        if (m_WantedMusic == AudioClips.MENU_THEME) m_MusicClip = clip;
        m_WantedMusic = AudioClips.COUNT;
        m_MusicSource.Clip = clip;
        m_MusicSource.Play();
    }

    protected override void Update()
    {
        if (m_WantedMusic != AudioClips.COUNT) StartWantedMusic();
        float duck = m_StingerSource.IsPlaying ? StingerDuck : m_SabotageSoundSource.IsPlaying ? AlarmDuck : 1f;
        if (duck != m_Duck)
        {
            m_Mix.Theme.DuckTo(duck, duck < m_Duck ? DuckDownSeconds : DuckUpSeconds);
            m_Duck = duck;
        }
        // Unscaled: a pause menu must not freeze the mix.
        m_Mix.Update(Time.UnscaledDeltaTime);
    }

    void OnSoundStateChanged(bool enabled)
    {
        m_SoundEnabled = enabled;
        m_SabotageSoundSource.Volume = enabled ? 1f : 0f;
        ApplySwitches();
    }

    void OnMusicStateChanged(bool enabled)
    {
        m_MusicEnabled = enabled;
        ApplySwitches();
        if (enabled) PlayMenuMusic();
        else
        {
            StopMenuMusic();
            StopLevelEndMusic();
        }
    }

    void OnGamePaused() => m_SabotageSoundSource.Pause();

    void OnGameUnpaused()
    {
        if (Managers.MissionManager?.InGame ?? false) m_SabotageSoundSource.UnPause();
        else StopSabotageSound();
    }

    void OnLoadingFinished()
    {
        StopSabotageSound();
        // Every level load ends with this event too; only the end of start-up may start the menu music
        // (a level never has it). A level's end music is made meanwhile, so the end screen does not wait for it.
        if (Managers.IsInit)
        {
            if (m_MusicEnabled)
            {
                SoundDesign.Prepare(AudioClips.LEVEL_WON);
                SoundDesign.Prepare(AudioClips.LEVEL_LOST);
            }
            return;
        }
        // Normally the first-run story hands the music over when start-up ends; without one the menu
        // must not stay silent.
        if (World.FindFirst<IStartupMusicOwner>(includeInactive: true) == null) PlayMenuMusic();
    }
}
