namespace QuietDeck.Engine.Audio;

/// <summary>
/// Plays nothing, but keeps the state a real device would: a voice stays playing for its clip's length as
/// measured by <see cref="Clock"/> (looping voices until stopped), pauses hold the position, and every
/// play is recorded for tests.
/// </summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public readonly record struct PlayRecord(IAudioHandle Handle, AudioClip Clip, float Volume, bool Loop, double Time);

    /// <summary>A stop of a voice that was sounding, with the fade it was given.</summary>
    public readonly record struct StopRecord(IAudioHandle Handle, AudioClip Clip, float FadeSeconds, double Time);

    sealed class Voice(NullAudioOutput owner, AudioClip clip) : IAudioHandle
    {
        public readonly NullAudioOutput Owner = owner;
        public AudioClip Clip { get; } = clip;
        public bool Loaded = true;
        public bool Active;      // started and not stopped or finished
        public bool Paused;
        public bool Loop;
        public float Volume;
        public double StartedAt; // clock time the voice would have started at, accounting for pauses
        public double PausedAt;
    }

    readonly List<PlayRecord> m_Played = new();
    readonly List<StopRecord> m_Stopped = new();
    float m_MasterVolume = 1f;
    int m_Loaded;

    /// <param name="clock">Seconds from any origin; the host passes the engine's unscaled clock. Without one the clock stands still until <see cref="Advance"/>.</param>
    public NullAudioOutput(Func<double>? clock = null)
    {
        Clock = clock ?? (() => ManualTime);
    }

    /// <summary>The clock that measures playback. Settable so a host can plug its clock into the default output.</summary>
    public Func<double> Clock { get; set; }

    /// <summary>The time used when no clock was given.</summary>
    public double ManualTime { get; private set; }

    /// <summary>Moves the built-in clock on (only matters when no clock was given).</summary>
    public void Advance(double seconds) => ManualTime += Math.Max(0, seconds);

    public IReadOnlyList<PlayRecord> Played => m_Played;

    public IReadOnlyList<StopRecord> Stopped => m_Stopped;

    public int LoadedCount => m_Loaded;

    public float MasterVolume
    {
        get => m_MasterVolume;
        set => m_MasterVolume = Math.Clamp(value, 0f, 1f);
    }

    public IAudioHandle Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        m_Loaded++;
        return new Voice(this, clip);
    }

    public void Play(IAudioHandle h, float volume, bool loop)
    {
        if (!Mine(h, out var v)) return;
        v.Active = true;
        v.Paused = false;
        v.Loop = loop;
        v.Volume = Math.Clamp(volume, 0f, 1f);
        v.StartedAt = Clock();
        m_Played.Add(new PlayRecord(v, v.Clip, v.Volume, loop, v.StartedAt));
    }

    public void Stop(IAudioHandle h) => FadeOut(h, MixingAudioOutput.GlideSeconds);

    public void FadeOut(IAudioHandle h, float seconds)
    {
        if (!Mine(h, out var v)) return;
        if (Refresh(v) && !v.Paused) m_Stopped.Add(new StopRecord(v, v.Clip, seconds, Clock()));
        v.Active = v.Paused = false;
    }

    public bool IsPlaying(IAudioHandle h) => Mine(h, out var v) && Refresh(v) && !v.Paused;

    public bool IsPaused(IAudioHandle h) => Mine(h, out var v) && Refresh(v) && v.Paused;

    public void SetVolume(IAudioHandle h, float volume)
    {
        if (Mine(h, out var v)) v.Volume = Math.Clamp(volume, 0f, 1f);
    }

    /// <summary>The voice's own volume (before the master volume).</summary>
    public float GetVolume(IAudioHandle h) => Mine(h, out var v) ? v.Volume : 0f;

    public void Pause(IAudioHandle h)
    {
        if (!Mine(h, out var v) || !Refresh(v) || v.Paused) return;
        v.Paused = true;
        v.PausedAt = Clock();
    }

    public void Resume(IAudioHandle h)
    {
        if (!Mine(h, out var v) || !Refresh(v) || !v.Paused) return;
        v.Paused = false;
        v.StartedAt += Clock() - v.PausedAt;
    }

    public void Unload(IAudioHandle h)
    {
        if (!Mine(h, out var v)) return;
        v.Loaded = v.Active = v.Paused = false;
        m_Loaded--;
    }

    public void Update() { }

    public void ClearRecords()
    {
        m_Played.Clear();
        m_Stopped.Clear();
    }

    // Only loaded voices of this output count; anything else is ignored.
    bool Mine(IAudioHandle h, out Voice v)
    {
        v = h as Voice ?? s_Dead;
        return v.Loaded && ReferenceEquals(v.Owner, this);
    }

    static readonly Voice s_Dead = new(null!, new AudioClip("", [])) { Loaded = false };

    // Ends a one-shot voice once its clip has had time to play; true while the voice is still active.
    bool Refresh(Voice v)
    {
        if (!v.Active) return false;
        if (v.Loop || v.Paused) return true;
        if (Clock() - v.StartedAt >= v.Clip.Length) v.Active = false;
        return v.Active;
    }

    /// <summary>Nothing to free: the headless output holds no device.</summary>
    public void Dispose() { }
}
