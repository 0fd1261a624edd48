/*
 * Checks the sound code by measuring the samples it returns: pitch from zero crossings, level from
 * peak and RMS, filter response from the gain of a test tone. Expected values are worked out from
 * the sample rate or by hand, so a failure can be traced with simple arithmetic. The helpers
 * MeasuredPeriod, Roughness and Gain turn a buffer into one number that the tests compare with a
 * range. Tolerances are part of the tests, since sampled waves rarely hit an ideal value exactly.
 */
using QuietDeck.Engine.Audio;

namespace QuietDeck.Engine.Tests.Audio;

public class OscillatorTests
{
    const int Rate = AudioClip.SampleRate;

    // Average period between upward zero crossings, in samples.
    static double MeasuredPeriod(float[] s)
    {
        // A crossing is placed between its two samples by linear interpolation: -0.25 followed by
        // 0.75 gives i - 1 + 0.25. Whole sample positions would be too coarse for high tones,
        // where a cycle is only a few samples long.
        var ups = new List<double>();
        for (int i = 1; i < s.Length; i++)
            if (s[i - 1] < 0 && s[i] >= 0) ups.Add(i - 1 + s[i - 1] / (s[i - 1] - s[i]));
        // A run of n crossings spans n - 1 cycles. The buffer must hold at least two crossings:
        // with one this is 0 / 0, and with none the index throws.
        return (ups[^1] - ups[0]) / (ups.Count - 1);
    }

    [Theory]
    [InlineData(55.0)]
    [InlineData(440.0)]
    [InlineData(1234.5)]
    [InlineData(9000.0)]
    public void Sine_has_length_peak_and_period_of_its_frequency(double hz)
    {
        var s = Oscillators.Tone(Waveform.Sine, hz, 0.5, amplitude: 0.8f);
        Assert.Equal(Rate / 2, s.Length);
        // The peak may fall slightly below 0.8 because no sample need land on the crest; at 9000
        // Hz a cycle has only 4.9 samples.
        Assert.InRange(Dsp.Peak(s), 0.79f, 0.8f);
        Assert.Equal(Rate / hz, MeasuredPeriod(s), precision: 2);
    }

    [Theory]
    [InlineData(Waveform.Square, 0.5f)]
    [InlineData(Waveform.Saw, 0.5f)]
    [InlineData(Waveform.Triangle, 0.5f)]
    [InlineData(Waveform.Pulse, 0.1f)]
    [InlineData(Waveform.Pulse, 0.75f)]
    public void Shapes_stay_near_unit_level_without_offset_and_keep_pitch(Waveform shape, float width)
    {
        // 441 Hz: exactly 100 samples a cycle, so the mean over whole cycles is meaningful.
        var s = Oscillators.Tone(shape, 441, 1.0, pulseWidth: width);
        Assert.InRange(Dsp.Peak(s), 0.9f, 1.1f);
        // A pulse that is high for 10% of the cycle and swings between 1 and -1 would average
        // -0.8. Passing needs that offset taken out while the peak still stays near 1.
        Assert.InRange(s.Average(), -0.01, 0.01);
        Assert.Equal(100.0, MeasuredPeriod(s), precision: 1);
    }

    [Fact]
    public void Sweep_starts_and_ends_at_its_frequencies()
    {
        var s = Oscillators.Sweep(Waveform.Sine, 200, 800, 2.0);
        int w = Rate / 10;
        // The pitch already moves inside the 0.1 s window. On an exponential sweep it goes from
        // 200 to about 214 Hz, roughly 3.5% high on average, which the 5% tolerance allows; a
        // linear sweep would average about 215 Hz and miss.
        Assert.Equal(Rate / 200.0, MeasuredPeriod(s[..w]), 0.05 * Rate / 200.0);
        Assert.Equal(Rate / 800.0, MeasuredPeriod(s[^w..]), 0.05 * Rate / 800.0);
        // Exponential: the middle is the geometric mean, 400 Hz.
        Assert.Equal(400, Oscillators.SweepFrequency(200, 800, 0.5, SweepCurve.Exponential), 6);
        // The linear middle is the arithmetic mean, (200 + 800) / 2.
        Assert.Equal(500, Oscillators.SweepFrequency(200, 800, 0.5, SweepCurve.Linear), 6);
    }

    [Theory]
    [InlineData(46.0, 6.0)]
    [InlineData(880.3, 4.0)]
    [InlineData(61.7, 2.4)]
    public void Frequency_fitted_to_a_loop_joins_itself(double hz, double seconds)
    {
        // A loop joins without a click when it holds a whole number of cycles. 880.3 Hz over 4 s
        // is 3521.2 cycles, and 3521 cycles would need 880.25 Hz. The range below allows a shift
        // of up to one cycle per loop, 1 / seconds in Hz.
        double f = Oscillators.FitToLoop(hz, seconds);
        Assert.InRange(f, hz - 1 / seconds, hz + 1 / seconds);
        // Render one sample past the loop: that sample must equal the first.
        int n = Oscillators.SamplesFor(seconds);
        var s = Oscillators.Render(Waveform.Sine, _ => f, n + 1);
        Assert.Equal(s[0], s[n], 3);
    }

    [Fact]
    public void Detuned_voices_keep_level_bounded()
    {
        var s = Oscillators.Detuned(Waveform.Saw, 110, 1.0, voices: 3, spreadCents: 12);
        // Three full-level saws simply added could peak near 3, so these bounds hold only if the
        // mix is scaled down. The lower RMS bound catches voices that cancel or vanish.
        Assert.InRange(Dsp.Rms(s), 0.3f, 0.9f);
        Assert.True(Dsp.Peak(s) < 1.9f);
    }
}

public class NoiseTests
{
    [Theory]
    [InlineData(NoiseColor.White)]
    [InlineData(NoiseColor.Pink)]
    [InlineData(NoiseColor.Brown)]
    public void Noise_is_seeded_bounded_and_not_silent(NoiseColor color)
    {
        var a = Noise.Make(color, 44100, seed: 7);
        // The arrays are compared element by element, so one seed must give the same samples on
        // each call, and the next line requires another seed to change them.
        Assert.Equal(a, Noise.Make(color, 44100, seed: 7));
        Assert.NotEqual(a, Noise.Make(color, 44100, seed: 8));
        Assert.True(Dsp.Peak(a) <= 1f);
        Assert.True(Dsp.Rms(a) > 0.05f);
    }

    [Fact]
    public void Pink_and_brown_are_darker_than_white()
    {
        // Roughness: energy of sample-to-sample change relative to level.
        static float Roughness(float[] s)
        {
            var d = new float[s.Length - 1];
            for (int i = 1; i < s.Length; i++) d[i - 1] = s[i] - s[i - 1];
            // Dividing by the level takes loudness out, so the colours can be compared even if
            // their levels differ. Independent white samples give about 1.41, the square root of
            // 2, and slower-moving noise gives less.
            return Dsp.Rms(d) / Dsp.Rms(s);
        }
        float white = Roughness(Noise.White(1.0, 1)), pink = Roughness(Noise.Pink(1.0, 1)), brown = Roughness(Noise.Brown(1.0, 1));
        Assert.True(pink < white * 0.7f, $"pink {pink} white {white}");
        Assert.True(brown < pink * 0.5f, $"brown {brown} pink {pink}");
    }
}

public class EnvelopeTests
{
    /// <summary>
    /// The expected levels follow from these times: the top is at 0.1 s, the sustain level of 0.5
    /// is reached at 0.3 s, and the release takes 0.4 s from the end of the hold.
    /// </summary>
    static readonly Adsr Env = new(Attack: 0.1f, Decay: 0.2f, Sustain: 0.5f, Release: 0.4f);

    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.05, 0.5)]   // half way up the attack
    [InlineData(0.1, 1.0)]    // top
    [InlineData(0.2, 0.75)]   // half way down the decay
    [InlineData(0.5, 0.5)]    // sustaining
    [InlineData(1.2, 0.25)]   // half way through the release (held 1 s)
    [InlineData(1.4, 0.0)]    // released
    [InlineData(-0.1, 0.0)]
    public void Adsr_levels_along_a_held_note(double t, float expected)
    {
        Assert.Equal(expected, Env.Level(t, holdSeconds: 1.0), 3);
    }

    [Fact]
    public void Note_released_during_attack_falls_from_where_it_was()
    {
        // Held 0.05 s: reached 0.5 in the attack, so the release starts at 0.5 instead of jumping to sustain.
        Assert.Equal(0.5f, Env.Level(0.05, 0.05), 3);
        // This is 0.2 s into a 0.4 s release, so half of the starting 0.5 is left.
        Assert.Equal(0.25f, Env.Level(0.25, 0.05), 3);
    }

    [Fact]
    public void Rendered_adsr_has_hold_plus_release_length_and_unit_peak()
    {
        var e = Env.Render(0.6f);
        // A hold of 0.6 s plus the release of 0.4 s makes 1 s. The hold must outlast the 0.1 s
        // attack for the peak to reach 1.
        Assert.Equal(Oscillators.SamplesFor(1.0), e.Length);
        Assert.Equal(1f, Dsp.Peak(e), 3);
        Assert.True(e[^1] < 0.01f);
    }

    [Fact]
    public void Exp_decay_falls_by_sixty_db_over_its_time()
    {
        var s = Envelopes.ExpDecay(Enumerable.Repeat(1f, 44100).ToArray(), decaySeconds: 0.5f, attackSeconds: 0);
        Assert.Equal(1f, s[0], 3);
        // Sixty dB is a factor of 1000, and sample 22050 lies at 0.5 s, so an input of 1 is down
        // to 0.001 there.
        Assert.Equal(0.001f, s[22050], 4);
    }

    [Fact]
    public void Shape_interpolates_between_points_and_holds_outside()
    {
        var s = Envelopes.Shape(Enumerable.Repeat(1f, 44100).ToArray(), (0.1f, 0f), (0.3f, 1f), (0.5f, 0.2f));
        Assert.Equal(0f, s[0], 3);
        // 0.2 s is halfway from 0 to 1, giving 0.5; 0.4 s is halfway from 1 down to 0.2, giving
        // 0.6.
        Assert.Equal(0.5f, s[Oscillators.SamplesFor(0.2)], 2);
        Assert.Equal(0.6f, s[Oscillators.SamplesFor(0.4)], 2);
        Assert.Equal(0.2f, s[^1], 3);
    }
}

public class FilterTests
{
    static float Gain(IProcessor p, double hz)
    {
        var s = Oscillators.Tone(Waveform.Sine, hz, 0.5);
        // Apply changes the buffer it is given, so the filter runs on a clone and the input
        // survives for the ratio. Only the second half is measured, after the filter's start-up
        // transient has faded.
        var y = Dsp.Apply((float[])s.Clone(), p);
        return Dsp.Rms(y.AsSpan(y.Length / 2)) / Dsp.Rms(s.AsSpan(s.Length / 2));
    }

    public static TheoryData<string, double, float, float> Responses => new()
    {
        // filter, test frequency, min gain, max gain
        { "low 500", 50, 0.95f, 1.01f },
        { "low 500", 500, 0.65f, 0.76f },   // -3 dB at the cutoff
        { "low 500", 8000, 0.0f, 0.1f },
        { "high 500", 50, 0.0f, 0.15f },
        { "high 500", 8000, 0.95f, 1.01f },
        { "band 1000", 1000, 0.95f, 1.05f }, // 0 dB at the centre
        { "band 1000", 200, 0.0f, 0.1f },
        { "band 1000", 5000, 0.0f, 0.1f },
        { "lowq 1000", 1000, 2.5f, 3.5f },   // resonant peak ~Q
        { "lowq 1000", 8000, 0.0f, 0.05f },
    };

    [Theory]
    [MemberData(nameof(Responses))]
    public void Filters_pass_and_stop_the_right_frequencies(string filter, double hz, float min, float max)
    {
        // The label in a table row picks the filter. "lowq 1000" has no arm of its own, so a new
        // label needs one or it gets the resonant low-pass.
        IProcessor p = filter switch
        {
            "low 500" => new LowPass(500),
            "high 500" => new HighPass(500),
            "band 1000" => Biquad.BandPass(1000, 4),
            _ => Biquad.ResonantLowPass(1000, 3),
        };
        Assert.InRange(Gain(p, hz), min, max);
    }

    [Fact]
    public void Echo_repeats_an_impulse_at_the_delay_with_falling_level()
    {
        var s = new float[Oscillators.SamplesFor(1.0)];
        s[0] = 1f;
        Dsp.Apply(s, new Echo(0.25, feedback: 0.5f, wet: 1f, damping: 0f));
        int d = Oscillators.SamplesFor(0.25);
        Assert.Equal(1f, s[0]);
        // The first repeat comes at full wet level and each later one is halved by the feedback:
        // 1, 0.5, 0.25. With no damping a repeat stays one sample wide, so its neighbour is zero.
        Assert.Equal(1f, s[d], 3);
        Assert.Equal(0.5f, s[2 * d], 3);
        Assert.Equal(0.25f, s[3 * d], 3);
        Assert.Equal(0f, s[d + 1], 3);
    }
}

public class DspTests
{
    [Fact]
    public void Soft_clip_keeps_small_samples_and_never_reaches_full_scale()
    {
        float[] s = [0.1f, -0.5f, 0.8f, 0.95f, 3f, -40f];
        Dsp.SoftClip(s, threshold: 0.8f);
        Assert.Equal([0.1f, -0.5f, 0.8f], s[..3]);
        Assert.All(s[3..], x => Assert.InRange(Math.Abs(x), 0.8f, 1f));
        // The input 3 must still come out above the input 0.95, although both are squeezed between
        // the threshold and 1.
        Assert.True(s[4] > s[3]); // still monotonic
    }

    [Fact]
    public void Normalize_sets_peak_and_leaves_silence_alone()
    {
        var s = Dsp.Normalize(Oscillators.Tone(Waveform.Sine, 100, 0.1, 0.1f), -6f);
        Assert.Equal(-6f, Dsp.GainToDb(Dsp.Peak(s)), 2);
        // Silence has a peak of 0, so no gain can bring it to the target; the samples must stay 0
        // and not become NaN.
        var quiet = Dsp.Normalize(new float[10], -1f);
        Assert.All(quiet, x => Assert.Equal(0f, x));
    }

    [Fact]
    public void Wrapped_mixing_and_tail_folding_put_overhang_at_the_start()
    {
        var loop = new float[10];
        Dsp.MixIntoWrapped(loop, [1f, 2f, 3f, 4f], offset: 8, gain: 2f);
        // From offset 8, the first two samples land on 8 and 9 and the other two wrap to 0 and 1,
        // each doubled by the gain.
        Assert.Equal([6f, 8f, 0, 0, 0, 0, 0, 0, 2f, 4f], loop);
        Assert.Equal([1f + 5f, 2f, 3f, 4f], Dsp.WrapTail([1f, 2f, 3f, 4f, 5f], 4));
        // Plain mixing drops what falls off either end.
        Assert.Equal([2f, 3f, 0f], Dsp.MixInto(new float[3], [1f, 2f, 3f], offset: -1));
    }

    [Fact]
    public void Mix_places_layers_at_their_start_times()
    {
        var a = new float[] { 1, 1 };
        var mix = Dsp.Mix((a, 1f, 0.0), (a, 0.5f, 1.0 / AudioClip.SampleRate * 3));
        // The second layer starts 3 samples in, leaving one silent sample, and the mix is as long
        // as its latest layer end, 3 + 2.
        Assert.Equal([1f, 1f, 0f, 0.5f, 0.5f], mix);
    }

    [Fact]
    public void Crossfaded_loop_ends_where_its_start_continues()
    {
        // A ramp with no period: the crossfade must make the last sample run into the first.
        var ramp = Enumerable.Range(0, 1200).Select(i => i / 1200f).ToArray();
        var loop = Dsp.LoopCrossfade(ramp, 1000, 200, equalPower: false);
        Assert.Equal(1000, loop.Length);
        float step = 1 / 1200f;
        // Cutting the ramp at 1000 samples would jump from about 0.83 back to 0. The 200 extra
        // samples feed the crossfade that closes this gap, and the middle of the loop must stay
        // untouched.
        Assert.True(Math.Abs(loop[0] - loop[^1]) < 3 * step, $"{loop[0]} vs {loop[^1]}");
        Assert.Equal(ramp[500], loop[500]);
    }

    [Fact]
    public void Circular_filtering_makes_noise_periodic()
    {
        var noise = Noise.White(0.5, seed: 3);
        var once = Dsp.ApplyCircular((float[])noise.Clone(), new LowPass(300));
        // Filtering two copies back to back: the second copy must equal the circular result, i.e. the loop
        // sounds as if it had always been playing.
        var twice = Dsp.Apply(Dsp.Concat(noise, noise, noise), new LowPass(300));
        // The index starts at 2 * noise.Length, so the third copy is compared, once two copies
        // have settled the filter. A step of 997 spreads a few checks over the loop.
        for (int i = 0; i < once.Length; i += 997)
            Assert.Equal(twice[2 * noise.Length + i], once[i], 4);
    }
}
