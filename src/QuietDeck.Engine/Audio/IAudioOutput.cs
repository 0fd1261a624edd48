namespace QuietDeck.Engine.Audio;

/// <summary>One playable voice of a clip on an output. Load a clip twice to play it twice at once.</summary>
public interface IAudioHandle
{
    AudioClip Clip { get; }
}

/// <summary>
/// Where sound goes: the desktop backend, or the headless one tests use. Every call is made on the main
/// thread; handles from one output mean nothing to another. Unknown or unloaded handles are ignored.
/// </summary>
public interface IAudioOutput : IDisposable
{
    IAudioHandle Load(AudioClip clip);

    /// <summary>Starts the voice from the beginning (restarting it if it was playing).</summary>
    void Play(IAudioHandle h, float volume, bool loop);

    /// <summary>Stops the voice; an output that mixes itself lets it fade over a few milliseconds so it does not click.</summary>
    void Stop(IAudioHandle h);

    /// <summary>Stops the voice for the game at once (it no longer counts as playing) while its sound fades out over <paramref name="seconds"/>.</summary>
    void FadeOut(IAudioHandle h, float seconds) => Stop(h);

    /// <summary>True while the voice sounds; a paused voice is not playing.</summary>
    bool IsPlaying(IAudioHandle h);

    void SetVolume(IAudioHandle h, float v);

    /// <summary>Holds the voice where it is; <see cref="Resume"/> carries on from there.</summary>
    void Pause(IAudioHandle h);

    void Resume(IAudioHandle h);

    bool IsPaused(IAudioHandle h);

    /// <summary>Frees the voice; the handle is dead afterwards.</summary>
    void Unload(IAudioHandle h);

    /// <summary>The listener's volume, 0..1, applied on top of every voice.</summary>
    float MasterVolume { get; set; }

    /// <summary>Called once per frame: feeds streams, ends finished voices.</summary>
    void Update();
}

/// <summary>The output the game plays through. The host sets it at start-up; until then sound goes nowhere.</summary>
public static class Audio
{
    static IAudioOutput s_Output = Headless();
    static AudioBus? s_DefaultBus;

    static Audio() => Scenes.World.OnReset(Reset, Scenes.ResetStage.Engine);

    // Headless voices end by the engine's real-time clock, so tests that step frames see clips finish.
    static NullAudioOutput Headless() => new(() => Time.UnscaledElapsedPrecise);

    public static IAudioOutput Output
    {
        get => s_Output;
        set => s_Output = value ?? Headless();
    }

    /// <summary>The bus a player without one of its own plays on; none means straight to the master.</summary>
    public static AudioBus? DefaultBus
    {
        get => s_DefaultBus;
        set => s_DefaultBus = value;
    }

    /// <summary>Back to a fresh headless output and no default bus (between tests).</summary>
    public static void Reset()
    {
        s_Output = Headless();
        s_DefaultBus = null;
    }
}
