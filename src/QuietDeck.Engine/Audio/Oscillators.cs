namespace QuietDeck.Engine.Audio;

public enum Waveform { Sine, Square, Saw, Triangle, Pulse }

/// <summary>How a pitch sweep moves between its two frequencies.</summary>
public enum SweepCurve { Linear, Exponential }

/// <summary>
/// Band-limited-enough oscillators: square, saw and pulse use a polyBLEP correction so
/// high notes do not fizz with aliasing; triangle and sine are clean as they are.
/// </summary>
public static class Oscillators
{
    const double TwoPi = Math.PI * 2.0;

    /// <summary>Samples for a duration, rounded to the nearest whole sample.</summary>
    public static int SamplesFor(double seconds) => Math.Max(0, (int)Math.Round(seconds * AudioClip.SampleRate));

    /// <summary>
    /// One sample of a waveform at phase in [0, 1). <paramref name="phaseStep"/> is the phase advance per sample
    /// (frequency / sample rate) and drives the anti-aliasing; pass 0 for a naive shape.
    /// </summary>
    public static float Sample(Waveform shape, double phase, double phaseStep = 0, float pulseWidth = 0.5f)
    {
        switch (shape)
        {
            case Waveform.Sine:
                return (float)Math.Sin(TwoPi * phase);
            case Waveform.Triangle:
                return (float)(phase < 0.5 ? 4.0 * phase - 1.0 : 3.0 - 4.0 * phase);
            case Waveform.Saw:
                return (float)(2.0 * phase - 1.0 - PolyBlep(phase, phaseStep));
            case Waveform.Square:
                pulseWidth = 0.5f;
                goto case Waveform.Pulse;
            case Waveform.Pulse:
            {
                double pw = Math.Clamp(pulseWidth, 0.01, 0.99);
                double v = phase < pw ? 1.0 : -1.0;
                v += PolyBlep(phase, phaseStep);
                v -= PolyBlep(Frac(phase + 1.0 - pw), phaseStep);
                // Keep the mean at zero whatever the width, and the peak within one.
                double mean = 2.0 * pw - 1.0;
                return (float)((v - mean) / (1.0 + Math.Abs(mean)));
            }
            default:
                return 0f;
        }
    }

    /// <summary>A steady tone.</summary>
    public static float[] Tone(Waveform shape, double frequency, double seconds, float amplitude = 1f, float pulseWidth = 0.5f, double startPhase = 0)
        => Render(shape, _ => frequency, SamplesFor(seconds), amplitude, pulseWidth, startPhase);

    /// <summary>A tone whose pitch moves from <paramref name="fromHz"/> to <paramref name="toHz"/> over the whole duration.</summary>
    public static float[] Sweep(Waveform shape, double fromHz, double toHz, double seconds, SweepCurve curve = SweepCurve.Exponential, float amplitude = 1f, float pulseWidth = 0.5f)
    {
        int n = SamplesFor(seconds);
        return Render(shape, t => SweepFrequency(fromHz, toHz, n <= 1 ? 1 : t / (double)(n - 1), curve), n, amplitude, pulseWidth);
    }

    /// <summary>The frequency at fraction <paramref name="u"/> (0..1) of a sweep.</summary>
    public static double SweepFrequency(double fromHz, double toHz, double u, SweepCurve curve)
    {
        u = Math.Clamp(u, 0, 1);
        if (curve == SweepCurve.Exponential && fromHz > 0 && toHz > 0)
            return fromHz * Math.Pow(toHz / fromHz, u);
        return fromHz + (toHz - fromHz) * u;
    }

    /// <summary>
    /// A tone whose frequency is given per sample index; the phase is accumulated, so pitch changes are click-free.
    /// </summary>
    public static float[] Render(Waveform shape, Func<int, double> frequencyAt, int sampleCount, float amplitude = 1f, float pulseWidth = 0.5f, double startPhase = 0)
    {
        var buffer = new float[Math.Max(0, sampleCount)];
        double phase = Frac(startPhase);
        for (int i = 0; i < buffer.Length; i++)
        {
            double step = frequencyAt(i) / AudioClip.SampleRate;
            buffer[i] = amplitude * Sample(shape, phase, Math.Abs(step), pulseWidth);
            phase = Frac(phase + step);
        }
        return buffer;
    }

    /// <summary>
    /// Several detuned copies of one waveform summed and scaled back to unit level; a cheap way to make a wide pad.
    /// </summary>
    public static float[] Detuned(Waveform shape, double frequency, double seconds, int voices, double spreadCents, float amplitude = 1f)
    {
        int n = SamplesFor(seconds);
        var buffer = new float[n];
        voices = Math.Max(1, voices);
        for (int v = 0; v < voices; v++)
        {
            double cents = voices == 1 ? 0 : spreadCents * (2.0 * v / (voices - 1) - 1.0);
            double f = frequency * Math.Pow(2, cents / 1200.0);
            double step = f / AudioClip.SampleRate;
            // Spread the start phases so the voices do not all start in step.
            double phase = Frac(v * 0.381966);
            for (int i = 0; i < n; i++)
            {
                buffer[i] += Sample(shape, phase, step);
                phase += step;
                if (phase >= 1.0) phase -= 1.0;
            }
        }
        float scale = amplitude / MathF.Sqrt(voices);
        for (int i = 0; i < n; i++) buffer[i] *= scale;
        return buffer;
    }

    /// <summary>
    /// The nearest frequency that completes a whole number of cycles in <paramref name="loopSeconds"/>,
    /// so a tone at it joins itself when the loop wraps.
    /// </summary>
    public static double FitToLoop(double frequency, double loopSeconds)
    {
        int n = SamplesFor(loopSeconds);
        if (n == 0) return frequency;
        double exactSeconds = n / (double)AudioClip.SampleRate;
        double cycles = Math.Max(1, Math.Round(frequency * exactSeconds));
        return cycles / exactSeconds;
    }

    static double Frac(double x) => x - Math.Floor(x);

    // Two-sample polynomial band-limited step, the usual polyBLEP.
    static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0;
    }
}
