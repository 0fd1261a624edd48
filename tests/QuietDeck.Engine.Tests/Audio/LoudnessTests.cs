using QuietDeck.Engine.Audio;

namespace QuietDeck.Engine.Tests.Audio;

public class LoudnessMeterTests
{
    const int Rate = AudioClip.SampleRate;

    static float[] Sine(double hz, double seconds, double dbfs, double phase = 0)
    {
        var s = new float[Oscillators.SamplesFor(seconds)];
        double a = Math.Pow(10, dbfs / 20);
        for (int i = 0; i < s.Length; i++) s[i] = (float)(a * Math.Sin(2 * Math.PI * hz * i / Rate + phase));
        return s;
    }

    [Theory]
    // A full-scale 997 Hz sine in one channel reads -3.01 LUFS; elsewhere the reading moves with the
    // K-weighting's response (from the standard's 48 kHz filter: -8.30 dB at 30 Hz, -1.13 at 100 Hz, +4.04 at 10 kHz).
    [InlineData(997, 0, -3.01, 0.02)]
    [InlineData(997, -20, -23.01, 0.02)]
    [InlineData(100, -20, -24.83, 0.05)]
    [InlineData(10000, -20, -19.66, 0.05)]
    [InlineData(30, -20, -32.0, 0.05)]
    public void Steady_tones_read_as_the_standard_says(double hz, double dbfs, double lufs, double tolerance)
    {
        Assert.Equal(lufs, Loudness.Integrated(Sine(hz, 5, dbfs)), tolerance);
    }

    [Fact]
    public void Gates_leave_out_silence_and_quiet_passages_far_below_the_rest()
    {
        // Loud middle, 13 LU quieter ends (under the relative gate) and silence (under the absolute gate).
        // One channel of a -20 dBFS 1 kHz sine reads -23.0 LUFS.
        var quiet = Sine(1000, 10, -33);
        var program = Dsp.Concat(quiet, Sine(1000, 60, -20), quiet, new float[Rate * 10]);
        Assert.Equal(-23.0, Loudness.Integrated(program), 0.05);
        Assert.Equal(double.NegativeInfinity, Loudness.Integrated(new float[Rate]));
        Assert.Equal(double.NegativeInfinity, Loudness.Integrated([]));
    }

    [Fact]
    public void A_hit_shorter_than_a_block_is_measured_over_one_block()
    {
        // 100 ms of tone in a 400 ms block is 6 dB under the steady tone.
        Assert.Equal(-23.01 - 6.02, Loudness.Integrated(Sine(997, 0.1, -20)), 0.1);
    }

    [Fact]
    public void Loudness_range_tells_a_piece_with_sections_from_a_steady_one()
    {
        Assert.InRange(Loudness.Range(Sine(1000, 20, -20)), 0, 0.2);
        var sections = Dsp.Concat(Sine(1000, 20, -30), Sine(1000, 20, -20));
        Assert.InRange(Loudness.Range(sections), 8, 10.5);
    }

    [Fact]
    public void True_peak_finds_the_peak_between_samples()
    {
        // A quarter of the sample rate at 45°: every sample is at 0.707 while the wave reaches 1.
        var s = Sine(Rate / 4.0, 1, 0, Math.PI / 4);
        Assert.Equal(-3.01, Dsp.GainToDb(Dsp.Peak(s)), 0.05);
        Assert.Equal(0, Loudness.TruePeakDb(s), 0.3);
        // A low tone peaks on its samples.
        Assert.Equal(-6, Loudness.TruePeakDb(Sine(100, 1, -6)), 0.02);
        // The shortcut only answers "under" when the full measure agrees.
        var quiet = Sine(Rate / 4.0, 1, -12, Math.PI / 4);
        Assert.True(Loudness.TruePeak(quiet, enough: 0.9f) <= 0.9f);
        Assert.Equal(Loudness.TruePeak(s), Loudness.TruePeak(s, enough: 0.9f));
    }

    [Fact]
    public void Normalising_by_loudness_reaches_the_level_and_keeps_peaks_under_the_ceiling()
    {
        // A spiky hit: a loud click on a quiet tail, so the level can only be reached by limiting the click.
        var hit = Sine(200, 0.5, -30);
        for (int i = 0; i < 200; i++) hit[i] += (float)(0.9 * Math.Exp(-i / 40.0) * Math.Sin(i * 0.7));
        double reached = Dsp.NormalizeLoudness(hit, -18, -1.5);
        Assert.Equal(-18, reached, 0.5);
        Assert.True(Loudness.TruePeakDb(hit) <= -1.5 + 1e-3);

        // A loop is never limited: it gives up loudness instead, keeping one gain.
        var loop = Sine(997, 2, -6);
        double loopLevel = Dsp.NormalizeLoudness(loop, 0, -1.5, limit: false);
        Assert.Equal(-1.5, Loudness.TruePeakDb(loop), 0.05);
        Assert.Equal(-4.5, loopLevel, 0.1);
    }
}

public class LimiterTests
{
    [Fact]
    public void Under_the_ceiling_the_signal_passes_untouched_only_delayed()
    {
        var limiter = new Limiter(-1f);
        var input = Noise.White(0.5, seed: 1, amplitude: 0.5f);
        var output = (float[])input.Clone();
        limiter.Process(output);
        int d = limiter.Latency;
        for (int i = d; i < input.Length; i++) Assert.Equal(input[i - d], output[i]);
        Assert.Equal(1f, limiter.CurrentGain);
    }

    [Fact]
    public void Any_pile_up_of_sounds_stays_under_the_ceiling_and_the_gain_comes_back()
    {
        var limiter = new Limiter(-1f);
        // Four full-scale sounds at once, then quiet.
        var loud = Dsp.Gain(Dsp.Mix((Oscillators.Tone(Waveform.Square, 220, 1), 1f), (Noise.White(1, seed: 2), 1f),
            (Oscillators.Tone(Waveform.Saw, 330, 1), 1f), (Oscillators.Tone(Waveform.Sine, 60, 1), 1f)), 1f);
        var buffer = Dsp.Concat(loud, Oscillators.Tone(Waveform.Sine, 440, 1, 0.3f));
        // In device-sized pieces, as the stream pulls it.
        for (int at = 0; at < buffer.Length; at += 441) limiter.Process(buffer.AsSpan(at, Math.Min(441, buffer.Length - at)));
        Assert.True(Dsp.Peak(buffer) <= limiter.Ceiling + 1e-6f);
        Assert.True(limiter.CurrentGain > 0.99f, "released after the loud part");
    }
}

public class MixingAudioOutputTests
{
    const int Block = 512;
    readonly MixingAudioOutput m_Mixer = new();
    static readonly AudioClip s_Tone = new("tone", Oscillators.Tone(Waveform.Sine, 440, 2, 0.5f));
    static readonly AudioClip s_Loop = new("loop", Oscillators.Tone(Waveform.Sine, 441, 1, 0.5f), loop: true);

    float[] Render(double seconds)
    {
        var out_ = new float[Oscillators.SamplesFor(seconds)];
        for (int at = 0; at < out_.Length; at += Block) m_Mixer.Render(out_.AsSpan(at, Math.Min(Block, out_.Length - at)));
        return out_;
    }

    // The biggest sample-to-sample step: a cut shows as a step as large as the wave itself.
    static float LargestStep(ReadOnlySpan<float> s)
    {
        float max = 0;
        for (int i = 1; i < s.Length; i++) max = Math.Max(max, Math.Abs(s[i] - s[i - 1]));
        return max;
    }

    // A 440 Hz sine of amplitude 0.5 never steps more than this.
    static readonly float s_WaveStep = (float)(0.5 * 2 * Math.PI * 440 / AudioClip.SampleRate) * 1.05f;

    [Fact]
    public void A_one_shot_plays_through_at_its_volume_and_then_ends()
    {
        var h = m_Mixer.Load(s_Tone);
        m_Mixer.Play(h, 0.5f, loop: false);
        var out_ = Render(2.1);
        int d = m_Mixer.Limiter.Latency;
        Assert.Equal(s_Tone.Samples[1000] * 0.5f, out_[1000 + d], 5);
        Assert.False(m_Mixer.IsPlaying(h));
        Assert.Equal(0, m_Mixer.ActiveCount);
    }

    [Theory]
    [InlineData(false)] // a stop fades over a few milliseconds
    [InlineData(true)]  // a long fade, as the alarm gets
    public void A_stop_never_clicks(bool longFade)
    {
        var h = m_Mixer.Load(s_Tone);
        m_Mixer.Play(h, 1f, loop: false);
        Render(0.3);
        if (longFade) m_Mixer.FadeOut(h, 0.35f); else m_Mixer.Stop(h);
        Assert.False(m_Mixer.IsPlaying(h)); // stopped for the game at once
        var after = Render(0.5);
        Assert.True(LargestStep(after) <= s_WaveStep, $"step {LargestStep(after)}");
        int fadeEnd = Oscillators.SamplesFor(longFade ? 0.36 : 0.01) + m_Mixer.Limiter.Latency;
        Assert.Equal(0f, Dsp.Peak(after.AsSpan(fadeEnd)));
        if (longFade) Assert.True(Dsp.Peak(after.AsSpan(Oscillators.SamplesFor(0.15), 200)) > 0.2f, "still heard half-way through the fade");
    }

    [Fact]
    public void Volume_changes_pauses_and_restarts_glide_instead_of_jumping()
    {
        var h = m_Mixer.Load(s_Loop);
        m_Mixer.Play(h, 1f, loop: true);
        var out_ = new List<float>(Render(0.2));
        m_Mixer.SetVolume(h, 0.1f);
        out_.AddRange(Render(0.2));
        m_Mixer.Pause(h);
        out_.AddRange(Render(0.1));
        Assert.True(m_Mixer.IsPaused(h));
        m_Mixer.Resume(h);
        out_.AddRange(Render(0.1));
        m_Mixer.Play(h, 1f, loop: true); // restarted from the top while sounding
        out_.AddRange(Render(0.2));
        var all = out_.ToArray();
        float loopStep = (float)(0.5 * 2 * Math.PI * 441 / AudioClip.SampleRate) * 1.05f;
        // The restart puts the start over the fading rest: two waves at most, never a jump.
        Assert.True(LargestStep(all) <= 2 * loopStep, $"step {LargestStep(all)}");
        Assert.True(m_Mixer.IsPlaying(h));
    }

    [Fact]
    public void The_master_holds_a_pile_up_under_its_ceiling()
    {
        for (int k = 0; k < 6; k++)
        {
            var h = m_Mixer.Load(new AudioClip("loud" + k, Oscillators.Tone(Waveform.Square, 100 + 37 * k, 1, 0.9f)));
            m_Mixer.Play(h, 1f, loop: false);
        }
        Assert.True(Dsp.Peak(Render(1)) <= m_Mixer.Limiter.Ceiling + 1e-6f);
    }

    [Fact]
    public void Rendering_does_not_allocate()
    {
        var h = m_Mixer.Load(s_Loop);
        m_Mixer.Play(h, 1f, loop: true);
        var one = m_Mixer.Load(s_Tone);
        m_Mixer.Play(one, 1f, loop: false);
        var buffer = new float[Block];
        m_Mixer.Render(buffer);
        m_Mixer.Stop(one);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) m_Mixer.Render(buffer);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}

public class AudioBusTests
{
    [Fact]
    public void A_player_hears_its_bus_and_parents_and_a_duck_glides()
    {
        var output = new NullAudioOutput();
        var master = new AudioBus("master");
        var music = new AudioBus("music", master, 0.5f);
        var player = new AudioPlayer(output) { Bus = music, Loop = true, Clip = new AudioClip("m", new float[100], loop: true) };
        player.Play();
        var h = output.Played[^1].Handle;
        Assert.Equal(0.5f, output.GetVolume(h), 4);

        master.Gain = 0.5f;
        music.DuckTo(0.2f, 1f);
        master.Update(0.5f);
        music.Update(0.5f);
        Assert.Equal(0.25f * 0.6f, output.GetVolume(h), 4); // half-way down the duck
        music.Update(0.6f);
        Assert.Equal(0.25f * 0.2f, output.GetVolume(h), 4);
        music.DuckTo(1f, 0f);
        music.Update(0f);
        Assert.Equal(0.25f, output.GetVolume(h), 4);

        // A stopped player leaves the bus, and comes back when it plays again.
        player.Stop();
        music.Update(0f);
        Assert.Equal(0, music.SoundingPlayers);
        player.Play();
        Assert.Equal(1, music.SoundingPlayers);
    }
}
