using System.Runtime.InteropServices;
using QuietDeck.Engine;
using QuietDeck.Engine.Audio;
using Raylib_cs;

namespace QuietDeck.Desktop.Audio;

/// <summary>
/// Plays clips through Raylib. One-shot clips become a Sound shared by all their voices (each voice is a
/// Sound alias, so several can overlap); looping clips become a music stream over an in-memory WAV, which
/// Raylib refills across the loop point without a gap. When no audio device opens, everything is handed to a
/// <see cref="NullAudioOutput"/> so the game still sees voices start and end.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    abstract class Voice(RaylibAudioOutput owner, AudioClip clip) : IAudioHandle
    {
        public readonly RaylibAudioOutput Owner = owner;
        public AudioClip Clip { get; } = clip;
        public bool Loaded = true;
        public bool Loop;
        public bool Active;   // started and not stopped; cleared when a one-shot runs out
        public bool Paused;
        public float Volume = 1f;
    }

    sealed class SoundVoice(RaylibAudioOutput owner, AudioClip clip, SoundBank bank, Sound alias) : Voice(owner, clip)
    {
        public readonly SoundBank Bank = bank;
        public readonly Sound Alias = alias;
    }

    sealed class MusicVoice(RaylibAudioOutput owner, AudioClip clip, Music music, byte* wav) : Voice(owner, clip)
    {
        public Music Music = music;
        public byte* Wav = wav;   // the stream decodes from this memory, so it lives as long as the music
    }

    // The sample data of a one-shot clip, loaded once; voices play aliases of it.
    sealed class SoundBank(Sound sound)
    {
        public readonly Sound Sound = sound;
        public int Users;
    }

    sealed class SilentVoice(RaylibAudioOutput owner, AudioClip clip) : Voice(owner, clip);

    readonly NullAudioOutput? m_Fallback;
    readonly bool m_OwnsDevice;
    readonly Dictionary<AudioClip, SoundBank> m_Banks = new(ReferenceEqualityComparer.Instance);
    readonly List<Voice> m_Voices = new();
    float m_MasterVolume = 1f;
    bool m_Disposed;

    /// <param name="fallbackClock">Clock for the silent stand-in when no device opens; real time by default.</param>
    public RaylibAudioOutput(Func<double>? fallbackClock = null)
    {
        if (!Raylib.IsAudioDeviceReady())
        {
            Raylib.InitAudioDevice();
            m_OwnsDevice = true;
        }
        IsDeviceReady = Raylib.IsAudioDeviceReady();
        if (!IsDeviceReady)
        {
            Log.Info("Audio device not available, sound is off");
            if (fallbackClock == null)
            {
                var watch = System.Diagnostics.Stopwatch.StartNew();
                fallbackClock = () => watch.Elapsed.TotalSeconds;
            }
            m_Fallback = new NullAudioOutput(fallbackClock);
        }
    }

    /// <summary>False when the machine has no usable audio device; the output then plays silently.</summary>
    public bool IsDeviceReady { get; }

    public float MasterVolume
    {
        get => m_Fallback?.MasterVolume ?? m_MasterVolume;
        set
        {
            if (m_Fallback != null) { m_Fallback.MasterVolume = value; return; }
            m_MasterVolume = Math.Clamp(value, 0f, 1f);
            Raylib.SetMasterVolume(m_MasterVolume);
        }
    }

    public IAudioHandle Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (m_Fallback != null) return m_Fallback.Load(clip);
        Voice voice;
        if (clip.SampleCount == 0) voice = new SilentVoice(this, clip);
        else if (clip.Loop) voice = LoadMusic(clip);
        else voice = LoadSound(clip);
        m_Voices.Add(voice);
        return voice;
    }

    public void Play(IAudioHandle h, float volume, bool loop)
    {
        if (m_Fallback != null) { m_Fallback.Play(h, volume, loop); return; }
        if (!Mine(h, out var v)) return;
        v.Volume = Math.Clamp(volume, 0f, 1f);
        v.Loop = loop;
        v.Active = true;
        v.Paused = false;
        switch (v)
        {
            case SoundVoice s:
                Raylib.SetSoundVolume(s.Alias, v.Volume);
                Raylib.StopSound(s.Alias);
                Raylib.PlaySound(s.Alias);
                break;
            case MusicVoice m:
                // Stop rewinds the decoder, so Play always starts from the top.
                Raylib.StopMusicStream(m.Music);
                m.Music.Looping = loop;
                Raylib.SetMusicVolume(m.Music, v.Volume);
                Raylib.PlayMusicStream(m.Music);
                Raylib.UpdateMusicStream(m.Music);
                break;
            case SilentVoice:
                v.Active = false;
                break;
        }
    }

    public void Stop(IAudioHandle h)
    {
        if (m_Fallback != null) { m_Fallback.Stop(h); return; }
        if (!Mine(h, out var v)) return;
        v.Active = v.Paused = false;
        if (v is SoundVoice s) Raylib.StopSound(s.Alias);
        else if (v is MusicVoice m) Raylib.StopMusicStream(m.Music);
    }

    public bool IsPlaying(IAudioHandle h)
    {
        if (m_Fallback != null) return m_Fallback.IsPlaying(h);
        return Mine(h, out var v) && Refresh(v) && !v.Paused;
    }

    public bool IsPaused(IAudioHandle h)
    {
        if (m_Fallback != null) return m_Fallback.IsPaused(h);
        return Mine(h, out var v) && Refresh(v) && v.Paused;
    }

    public void SetVolume(IAudioHandle h, float volume)
    {
        if (m_Fallback != null) { m_Fallback.SetVolume(h, volume); return; }
        if (!Mine(h, out var v)) return;
        v.Volume = Math.Clamp(volume, 0f, 1f);
        if (v is SoundVoice s) Raylib.SetSoundVolume(s.Alias, v.Volume);
        else if (v is MusicVoice m) Raylib.SetMusicVolume(m.Music, v.Volume);
    }

    public void Pause(IAudioHandle h)
    {
        if (m_Fallback != null) { m_Fallback.Pause(h); return; }
        if (!Mine(h, out var v) || !Refresh(v) || v.Paused) return;
        v.Paused = true;
        if (v is SoundVoice s) Raylib.PauseSound(s.Alias);
        else if (v is MusicVoice m) Raylib.PauseMusicStream(m.Music);
    }

    public void Resume(IAudioHandle h)
    {
        if (m_Fallback != null) { m_Fallback.Resume(h); return; }
        if (!Mine(h, out var v) || !v.Active || !v.Paused) return;
        v.Paused = false;
        if (v is SoundVoice s) Raylib.ResumeSound(s.Alias);
        else if (v is MusicVoice m) Raylib.ResumeMusicStream(m.Music);
    }

    public void Unload(IAudioHandle h)
    {
        if (m_Fallback != null) { m_Fallback.Unload(h); return; }
        if (!Mine(h, out var v)) return;
        Stop(v);
        Free(v);
        m_Voices.Remove(v);
    }

    public void Update()
    {
        if (m_Fallback != null) { m_Fallback.Update(); return; }
        foreach (var v in m_Voices)
        {
            if (!v.Active || v.Paused) continue;
            if (v is MusicVoice m)
            {
                Raylib.UpdateMusicStream(m.Music);
            }
            else if (v is SoundVoice s && v.Loop && !Raylib.IsSoundPlaying(s.Alias))
            {
                // A one-shot clip asked to loop: start it again (short clips only; real loops stream).
                Raylib.PlaySound(s.Alias);
            }
        }
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        if (m_Fallback != null) return;
        foreach (var v in m_Voices.ToArray()) { Stop(v); Free(v); }
        m_Voices.Clear();
        foreach (var bank in m_Banks.Values) Raylib.UnloadSound(bank.Sound);
        m_Banks.Clear();
        if (m_OwnsDevice) Raylib.CloseAudioDevice();
    }

    // Only loaded voices made by this output count.
    bool Mine(IAudioHandle h, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Voice? v)
    {
        v = h as Voice;
        return v is { Loaded: true } && ReferenceEquals(v.Owner, this);
    }

    // A non-looping voice ends when Raylib has played it through.
    bool Refresh(Voice v)
    {
        if (!v.Active) return false;
        if (v.Paused) return true;
        bool sounding = v switch
        {
            SoundVoice s => Raylib.IsSoundPlaying(s.Alias) || v.Loop,
            MusicVoice m => Raylib.IsMusicStreamPlaying(m.Music),
            _ => false,
        };
        if (!sounding) v.Active = false;
        return v.Active;
    }

    SoundVoice LoadSound(AudioClip clip)
    {
        if (!m_Banks.TryGetValue(clip, out var bank))
        {
            var pcm = WavFile.ToPcm16(clip.Samples);
            Sound sound;
            fixed (short* data = pcm)
            {
                // The sound copies the samples into its own buffer, so the managed array can go.
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = AudioClip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
                sound = Raylib.LoadSoundFromWave(wave);
            }
            bank = new SoundBank(sound);
            m_Banks[clip] = bank;
        }
        bank.Users++;
        return new SoundVoice(this, clip, bank, Raylib.LoadSoundAlias(bank.Sound));
    }

    MusicVoice LoadMusic(AudioClip clip)
    {
        var bytes = WavFile.Encode(clip);
        var wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(wav, bytes.Length));
        var type = ".wav\0"u8;
        Music music;
        fixed (byte* t = type) music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, wav, bytes.Length);
        music.Looping = true;
        return new MusicVoice(this, clip, music, wav);
    }

    void Free(Voice v)
    {
        v.Loaded = v.Active = v.Paused = false;
        switch (v)
        {
            case SoundVoice s:
                Raylib.UnloadSoundAlias(s.Alias);
                if (--s.Bank.Users == 0)
                {
                    Raylib.UnloadSound(s.Bank.Sound);
                    m_Banks.Remove(s.Clip);
                }
                break;
            case MusicVoice m:
                Raylib.UnloadMusicStream(m.Music);
                NativeMemory.Free(m.Wav);
                m.Wav = null;
                break;
        }
    }
}
