namespace QuietDeck.Engine.Audio;

/// <summary>
/// An output that mixes its voices itself; a host only pulls the mono result with <see cref="Render"/> and
/// hands it to the device. Every change of level glides over a few milliseconds, every stop and pause fades,
/// and the master runs through a <see cref="Limiter"/>, so nothing clicks and no combination of sounds clips.
/// Calls come from the main thread and <see cref="Render"/> from the device's thread; a lock keeps them apart.
/// Rendering does not allocate.
/// </summary>
public sealed class MixingAudioOutput : IAudioOutput
{
    /// <summary>How long a stop, a pause or a change of volume takes to reach its level.</summary>
    public const float GlideSeconds = 0.006f;

    /// <summary>Stopped voices that still fade out, at most; past that the quietest fade is dropped.</summary>
    public const int MaxFadingVoices = 24;

    sealed class Voice(MixingAudioOutput owner, AudioClip clip) : IAudioHandle
    {
        public readonly MixingAudioOutput Owner = owner;
        public AudioClip Clip { get; } = clip;
        public bool Loaded = true;
        public bool Active;
        public bool Paused;
        public bool Loop;
        public float Volume;  // wanted level
        public float Gain;    // level right now
        public int Position;
    }

    // A voice that was stopped while sounding: the rest of it, fading to silence.
    struct Fade
    {
        public float[]? Samples;
        public int Position;
        public bool Loop;
        public float Gain;
        public float Step;
    }

    readonly object m_Gate = new();
    readonly List<Voice> m_Voices = new(64);
    readonly Fade[] m_Fades = new Fade[MaxFadingVoices];
    readonly Limiter m_Limiter;
    readonly float m_Slew;
    readonly int m_GlideSamples;
    float m_Master = 1f, m_MasterGain = 1f;

    public MixingAudioOutput(float ceilingDb = -1f)
    {
        m_Limiter = new Limiter(ceilingDb);
        m_GlideSamples = Oscillators.SamplesFor(GlideSeconds);
        m_Slew = 1f / m_GlideSamples;
    }

    public Limiter Limiter => m_Limiter;

    public float MasterVolume
    {
        get { lock (m_Gate) return m_Master; }
        set { lock (m_Gate) m_Master = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Voices started and not yet stopped or run out (for checks).</summary>
    public int ActiveCount
    {
        get
        {
            lock (m_Gate)
            {
                int n = 0;
                foreach (var v in m_Voices) if (v.Active) n++;
                return n;
            }
        }
    }

    public IAudioHandle Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = new Voice(this, clip);
        lock (m_Gate) m_Voices.Add(v);
        return v;
    }

    public void Play(IAudioHandle h, float volume, bool loop)
    {
        if (!Mine(h, out var v)) return;
        lock (m_Gate)
        {
            // A restart lets the old sound fade out under the new one instead of jumping.
            BeginFade(v, m_GlideSamples);
            v.Active = v.Clip.SampleCount > 0;
            v.Paused = false;
            v.Loop = loop;
            v.Position = 0;
            v.Volume = Math.Clamp(volume, 0f, 1f);
            // Sounds start at their level: their own attack is part of the clip.
            v.Gain = v.Volume;
        }
    }

    public void Stop(IAudioHandle h) => FadeOut(h, GlideSeconds);

    /// <summary>Stops the voice at once for the game; what still sounds fades to silence over <paramref name="seconds"/>.</summary>
    public void FadeOut(IAudioHandle h, float seconds)
    {
        if (!Mine(h, out var v)) return;
        lock (m_Gate)
        {
            BeginFade(v, Math.Max(1, Oscillators.SamplesFor(seconds)));
            v.Active = v.Paused = false;
        }
    }

    public bool IsPlaying(IAudioHandle h)
    {
        if (!Mine(h, out var v)) return false;
        lock (m_Gate) return v.Active && !v.Paused;
    }

    public bool IsPaused(IAudioHandle h)
    {
        if (!Mine(h, out var v)) return false;
        lock (m_Gate) return v.Active && v.Paused;
    }

    public void SetVolume(IAudioHandle h, float volume)
    {
        if (!Mine(h, out var v)) return;
        lock (m_Gate) v.Volume = Math.Clamp(volume, 0f, 1f);
    }

    public void Pause(IAudioHandle h)
    {
        if (!Mine(h, out var v)) return;
        lock (m_Gate) if (v.Active) v.Paused = true;
    }

    public void Resume(IAudioHandle h)
    {
        if (!Mine(h, out var v)) return;
        lock (m_Gate) v.Paused = false;
    }

    public void Unload(IAudioHandle h)
    {
        if (!Mine(h, out var v)) return;
        lock (m_Gate)
        {
            BeginFade(v, m_GlideSamples);
            v.Loaded = v.Active = v.Paused = false;
            m_Voices.Remove(v);
        }
    }

    public void Update() { }

    /// <summary>Mixes the next <paramref name="output"/>.Length samples of every voice into it (overwriting it).</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        lock (m_Gate)
        {
            for (int k = 0; k < m_Voices.Count; k++)
            {
                var v = m_Voices[k];
                if (v.Active) MixVoice(v, output);
            }
            for (int k = 0; k < m_Fades.Length; k++)
                if (m_Fades[k].Samples != null) MixFade(ref m_Fades[k], output);
            float master = m_MasterGain, target = m_Master;
            for (int i = 0; i < output.Length; i++)
            {
                master = Glide(master, target);
                output[i] *= master;
            }
            m_MasterGain = master;
            m_Limiter.Process(output);
        }
    }

    void MixVoice(Voice v, Span<float> output)
    {
        var samples = v.Clip.Samples;
        int n = samples.Length;
        float gain = v.Gain, target = v.Paused ? 0f : v.Volume;
        int pos = v.Position;
        for (int i = 0; i < output.Length; i++)
        {
            gain = Glide(gain, target);
            // A paused voice holds its place once it has faded down.
            if (v.Paused && gain == 0f) break;
            output[i] += samples[pos] * gain;
            if (++pos == n)
            {
                if (!v.Loop) { v.Active = false; break; }
                pos = 0;
            }
        }
        v.Gain = gain;
        v.Position = v.Active ? pos : 0;
    }

    static void MixFade(ref Fade f, Span<float> output)
    {
        var samples = f.Samples!;
        int n = samples.Length, pos = f.Position;
        float gain = f.Gain;
        for (int i = 0; i < output.Length; i++)
        {
            gain -= f.Step;
            if (gain <= 0f) { f.Samples = null; return; }
            output[i] += samples[pos] * gain;
            if (++pos == n)
            {
                if (!f.Loop) { f.Samples = null; return; }
                pos = 0;
            }
        }
        f.Position = pos;
        f.Gain = gain;
    }

    // Moves what the voice still plays into a fade of the given length; silent or paused-out voices leave none.
    void BeginFade(Voice v, int samples)
    {
        if (!v.Active || v.Gain <= 0f || v.Clip.SampleCount == 0) return;
        int slot = -1;
        float quietest = float.MaxValue;
        for (int k = 0; k < m_Fades.Length; k++)
        {
            if (m_Fades[k].Samples == null) { slot = k; break; }
            if (m_Fades[k].Gain < quietest) { quietest = m_Fades[k].Gain; slot = k; }
        }
        // A paused voice fades from where it is heard: its glide towards silence continues.
        float from = v.Gain;
        m_Fades[slot] = new Fade { Samples = v.Clip.Samples, Position = v.Position, Loop = v.Loop, Gain = from, Step = from / Math.Max(1, samples) };
        v.Gain = 0f;
    }

    float Glide(float gain, float target)
    {
        float d = target - gain;
        if (d > m_Slew) d = m_Slew;
        else if (d < -m_Slew) d = -m_Slew;
        return gain + d;
    }

    bool Mine(IAudioHandle h, out Voice v)
    {
        v = h as Voice ?? s_Dead;
        return v.Loaded && ReferenceEquals(v.Owner, this);
    }

    static readonly Voice s_Dead = new(null!, new AudioClip("", [])) { Loaded = false };

    public void Dispose()
    {
        lock (m_Gate)
        {
            m_Voices.Clear();
            Array.Clear(m_Fades);
        }
    }
}
