using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using QuietDeck.Engine;
using QuietDeck.Engine.Audio;
using Raylib_cs;

namespace QuietDeck.Desktop.Audio;

/// <summary>
/// Plays the game's sound through Raylib as one mono stream: the engine's <see cref="MixingAudioOutput"/> mixes
/// every voice (with its fades and the master limiter) and the device's thread pulls the mix through a stream
/// callback, so levels move sample by sample instead of once a frame. When no audio device opens, everything
/// is handed to a <see cref="NullAudioOutput"/> so the game still sees voices start and end.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    // Raylib's stream callback carries no state, so it reaches the live mixer through here. There is one
    // audio device per process and so at most one live output; it clears this when disposed.
    static MixingAudioOutput? s_Live;

    readonly NullAudioOutput? m_Fallback;
    readonly MixingAudioOutput? m_Mixer;
    readonly IAudioOutput m_Target;
    readonly bool m_OwnsDevice;
    AudioStream m_Stream;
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
            m_Target = m_Fallback = new NullAudioOutput(fallbackClock);
            return;
        }
        m_Target = m_Mixer = new MixingAudioOutput();
        s_Live = m_Mixer;
        // Small device periods keep a click of a button close to the click of the mouse.
        Raylib.SetAudioStreamBufferSizeDefault(1024);
        m_Stream = Raylib.LoadAudioStream(AudioClip.SampleRate, 32, 1);
        Raylib.SetAudioStreamCallback(m_Stream, &Pull);
        Raylib.PlayAudioStream(m_Stream);
    }

    /// <summary>False when the machine has no usable audio device; the output then plays silently.</summary>
    public bool IsDeviceReady { get; }

    /// <summary>The mixer behind the stream (none without a device).</summary>
    public MixingAudioOutput? Mixer => m_Mixer;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Pull(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames);
        var mixer = s_Live;
        if (mixer == null) span.Clear();
        else mixer.Render(span);
    }

    public float MasterVolume
    {
        get => m_Target.MasterVolume;
        set => m_Target.MasterVolume = value;
    }

    public IAudioHandle Load(AudioClip clip) => m_Target.Load(clip);
    public void Play(IAudioHandle h, float volume, bool loop) => m_Target.Play(h, volume, loop);
    public void Stop(IAudioHandle h) => m_Target.Stop(h);
    public void FadeOut(IAudioHandle h, float seconds) => m_Target.FadeOut(h, seconds);
    public bool IsPlaying(IAudioHandle h) => m_Target.IsPlaying(h);
    public bool IsPaused(IAudioHandle h) => m_Target.IsPaused(h);
    public void SetVolume(IAudioHandle h, float volume) => m_Target.SetVolume(h, volume);
    public void Pause(IAudioHandle h) => m_Target.Pause(h);
    public void Resume(IAudioHandle h) => m_Target.Resume(h);
    public void Unload(IAudioHandle h) => m_Target.Unload(h);
    public void Update() => m_Target.Update();

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        if (m_Mixer != null)
        {
            Raylib.StopAudioStream(m_Stream);
            Raylib.UnloadAudioStream(m_Stream);
            if (ReferenceEquals(s_Live, m_Mixer)) s_Live = null;
            m_Mixer.Dispose();
        }
        if (m_OwnsDevice) Raylib.CloseAudioDevice();
    }
}
