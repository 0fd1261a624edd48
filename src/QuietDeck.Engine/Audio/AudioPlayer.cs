namespace QuietDeck.Engine.Audio;

/// <summary>
/// A player in the manner of an audio source: one current clip that plays (looping or not) and any number of
/// overlapping one-shots. It works through <see cref="Audio.Output"/> unless given an output, and reloads its
/// voices if the host swaps the output.
/// </summary>
public sealed class AudioPlayer
{
    // A player rarely needs more overlapping one-shots than this; past it the oldest is cut.
    public const int MaxOneShotVoices = 8;

    readonly IAudioOutput? m_FixedOutput;
    IAudioOutput? m_Output;
    AudioClip? m_Clip;
    IAudioHandle? m_Main;
    float m_Volume = 1f;
    readonly List<(IAudioHandle Handle, float Scale)> m_OneShots = new();
    int m_NextSteal;
    AudioBus? m_Bus;
    AudioBus? m_AttachedTo;

    public AudioPlayer(IAudioOutput? output = null) => m_FixedOutput = output;

    /// <summary>The bus this player mixes into; none means <see cref="Audio.DefaultBus"/>.</summary>
    public AudioBus? Bus
    {
        get => m_Bus;
        set
        {
            if (ReferenceEquals(value, m_Bus)) return;
            m_AttachedTo?.Detach(this);
            m_AttachedTo = null;
            m_Bus = value;
            if (IsPlaying || IsPaused) { Attach(); ApplyVolume(); }
        }
    }

    float BusLevel => (m_Bus ?? Audio.DefaultBus)?.Level ?? 1f;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the current clip.</summary>
    public AudioClip? Clip
    {
        get => m_Clip;
        set
        {
            if (ReferenceEquals(value, m_Clip)) return;
            ReleaseMain();
            m_Clip = value;
        }
    }

    /// <summary>0..1; applies at once to what is playing (one-shots keep their own scale on top).</summary>
    public float Volume
    {
        get => m_Volume;
        set
        {
            m_Volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Passes the volume times the bus level on to every voice (the bus calls this when its level moves).</summary>
    internal void ApplyVolume()
    {
        var output = Output();
        float level = m_Volume * BusLevel;
        if (m_Main != null) output.SetVolume(m_Main, level);
        foreach (var (h, scale) in m_OneShots) output.SetVolume(h, level * scale);
    }

    internal void OnLeftBus(AudioBus bus)
    {
        if (ReferenceEquals(m_AttachedTo, bus)) m_AttachedTo = null;
    }

    void Attach()
    {
        var bus = m_Bus ?? Audio.DefaultBus;
        if (bus == null || ReferenceEquals(bus, m_AttachedTo)) return;
        m_AttachedTo?.Detach(this);
        m_AttachedTo = bus;
        bus.Attach(this);
    }

    public bool Loop { get; set; }

    /// <summary>True while the clip or any one-shot sounds.</summary>
    public bool IsPlaying
    {
        get
        {
            var output = Output();
            if (m_Main != null && output.IsPlaying(m_Main)) return true;
            foreach (var (h, _) in m_OneShots) if (output.IsPlaying(h)) return true;
            return false;
        }
    }

    /// <summary>True when the clip was paused and not stopped since.</summary>
    public bool IsPaused => m_Main != null && Output().IsPaused(m_Main);

    /// <summary>Plays <see cref="Clip"/> from the start; nothing happens without a clip.</summary>
    public void Play()
    {
        if (m_Clip == null) return;
        var output = Output();
        m_Main ??= output.Load(m_Clip);
        output.Play(m_Main, m_Volume * BusLevel, Loop);
        Attach();
    }

    /// <summary>Plays a clip once over whatever is playing, at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        var output = Output();
        volumeScale = Math.Clamp(volumeScale, 0f, 1f);
        int free = m_OneShots.FindIndex(v => ReferenceEquals(v.Handle.Clip, clip) && !output.IsPlaying(v.Handle) && !output.IsPaused(v.Handle));
        IAudioHandle handle;
        if (free >= 0)
        {
            handle = m_OneShots[free].Handle;
            m_OneShots[free] = (handle, volumeScale);
        }
        else if (m_OneShots.Count < MaxOneShotVoices)
        {
            handle = output.Load(clip);
            m_OneShots.Add((handle, volumeScale));
        }
        else
        {
            // Reuse a voice that is done, else cut the oldest one.
            int slot = m_OneShots.FindIndex(v => !output.IsPlaying(v.Handle) && !output.IsPaused(v.Handle));
            if (slot < 0) { slot = m_NextSteal; m_NextSteal = (m_NextSteal + 1) % MaxOneShotVoices; }
            output.Unload(m_OneShots[slot].Handle);
            handle = output.Load(clip);
            m_OneShots[slot] = (handle, volumeScale);
        }
        output.Play(handle, m_Volume * BusLevel * volumeScale, false);
        Attach();
    }

    /// <summary>Stops the clip and every one-shot (the output fades them over a few milliseconds).</summary>
    public void Stop()
    {
        var output = Output();
        if (m_Main != null) output.Stop(m_Main);
        foreach (var (h, _) in m_OneShots) output.Stop(h);
    }

    /// <summary>Stops like <see cref="Stop"/>, but lets what is sounding fade out over <paramref name="seconds"/>.</summary>
    public void FadeOut(float seconds)
    {
        var output = Output();
        if (m_Main != null) output.FadeOut(m_Main, seconds);
        foreach (var (h, _) in m_OneShots) output.FadeOut(h, seconds);
    }

    public void Pause()
    {
        var output = Output();
        if (m_Main != null && output.IsPlaying(m_Main)) output.Pause(m_Main);
        foreach (var (h, _) in m_OneShots) if (output.IsPlaying(h)) output.Pause(h);
    }

    public void UnPause()
    {
        var output = Output();
        if (m_Main != null) output.Resume(m_Main);
        foreach (var (h, _) in m_OneShots) output.Resume(h);
    }

    /// <summary>Stops and frees every voice this player holds.</summary>
    public void Release()
    {
        m_AttachedTo?.Detach(this);
        m_AttachedTo = null;
        ReleaseMain();
        if (m_Output != null) foreach (var (h, _) in m_OneShots) m_Output.Unload(h);
        m_OneShots.Clear();
    }

    void ReleaseMain()
    {
        if (m_Main == null) return;
        m_Output?.Unload(m_Main);
        m_Main = null;
    }

    IAudioOutput Output()
    {
        var current = m_FixedOutput ?? Audio.Output;
        if (!ReferenceEquals(current, m_Output))
        {
            // Handles belong to the output that made them; start over on the new one.
            if (m_Output != null)
            {
                if (m_Main != null) m_Output.Unload(m_Main);
                foreach (var (h, _) in m_OneShots) m_Output.Unload(h);
            }
            m_Main = null;
            m_OneShots.Clear();
            m_Output = current;
        }
        return current;
    }
}
