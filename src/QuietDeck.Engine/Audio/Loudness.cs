namespace QuietDeck.Engine.Audio;

/// <summary>
/// Loudness as a broadcast meter reads it: K-weighted, gated integrated loudness in LUFS (400 ms blocks every
/// 100 ms, an absolute gate at −70 LUFS and a relative one 10 LU under the ungated level), the loudness range
/// of 3 s windows, and the true peak between samples from 4× oversampling. A mono clip is measured as one
/// channel. A sound shorter than one block is measured as one block with silence after it, which is how the
/// ear integrates a short hit.
/// </summary>
public static class Loudness
{
    public const double BlockSeconds = 0.4;
    public const double StepSeconds = 0.1;
    const double AbsoluteGate = -70;
    const double RelativeGate = -10;
    const double RangeRelativeGate = -20;
    const int StepsPerBlock = 4;
    const int StepsPerShortTerm = 30;

    /// <summary>Integrated loudness in LUFS; negative infinity for silence.</summary>
    public static double Integrated(ReadOnlySpan<float> samples, int sampleRate = AudioClip.SampleRate)
    {
        var blocks = WindowLoudness(StepEnergies(samples, sampleRate, StepsPerBlock), StepsPerBlock);
        return GatedMean(blocks, RelativeGate);
    }

    /// <summary>Loudness range in LU: the spread (10th to 95th percentile) of the gated 3 s loudness.</summary>
    public static double Range(ReadOnlySpan<float> samples, int sampleRate = AudioClip.SampleRate)
    {
        var windows = WindowLoudness(StepEnergies(samples, sampleRate, StepsPerShortTerm), StepsPerShortTerm);
        double gate = GatedMean(windows, RangeRelativeGate);
        if (double.IsNegativeInfinity(gate)) return 0;
        double threshold = gate + RangeRelativeGate;
        var kept = new List<double>();
        foreach (double l in windows) if (l > AbsoluteGate && l > threshold) kept.Add(l);
        if (kept.Count == 0) return 0;
        kept.Sort();
        return Percentile(kept, 0.95) - Percentile(kept, 0.10);
    }

    /// <summary>The highest loudness of any 400 ms block (momentary maximum), LUFS.</summary>
    public static double MomentaryMax(ReadOnlySpan<float> samples, int sampleRate = AudioClip.SampleRate)
    {
        double max = double.NegativeInfinity;
        foreach (double l in WindowLoudness(StepEnergies(samples, sampleRate, StepsPerBlock), StepsPerBlock)) max = Math.Max(max, l);
        return max;
    }

    /// <summary>The true peak (largest magnitude between samples, 4× oversampled), linear.</summary>
    public static float TruePeak(ReadOnlySpan<float> samples) => TruePeak(samples, 0f);

    /// <summary>
    /// The true peak, or (cheaply) some value no higher than <paramref name="enough"/> when the samples cannot
    /// reach it between them: an interpolated point is at most the sample peak times the largest tap sum.
    /// </summary>
    public static float TruePeak(ReadOnlySpan<float> samples, float enough)
    {
        float samplePeak = Dsp.Peak(samples);
        if (samplePeak * s_MaxOvershoot <= enough) return samplePeak;
        float peak = 0f;
        for (int i = 0; i < samples.Length; i++) peak = Math.Max(peak, PeakAround(samples, i));
        return peak;
    }

    public static double TruePeakDb(ReadOnlySpan<float> samples) => 20 * Math.Log10(Math.Max(TruePeak(samples), 1e-12f));

    /// <summary>
    /// The largest magnitude at sample <paramref name="i"/> and at the three points the oversampler puts between
    /// it and the next sample.
    /// </summary>
    public static float PeakAround(ReadOnlySpan<float> x, int i)
    {
        float peak = Math.Abs(x[i]);
        for (int p = 1; p < Oversample; p++)
        {
            var taps = s_Phases[p];
            double y = 0;
            int first = i - HalfTaps + 1;
            for (int k = 0; k < taps.Length; k++)
            {
                int j = first + k;
                if ((uint)j < (uint)x.Length) y += taps[k] * x[j];
            }
            peak = Math.Max(peak, (float)Math.Abs(y));
        }
        return peak;
    }

    const int Oversample = 4;
    const int HalfTaps = 6;

    // Windowed-sinc interpolators for the points p/4 of the way from a sample to the next; each phase has
    // 12 taps over the samples i-5 .. i+6, and its taps sum to one so a constant stays constant.
    static readonly double[][] s_Phases = BuildPhases();
    static readonly float s_MaxOvershoot = (float)s_Phases.Max(p => p.Sum(Math.Abs));

    static double[][] BuildPhases()
    {
        var phases = new double[Oversample][];
        for (int p = 0; p < Oversample; p++)
        {
            var taps = new double[2 * HalfTaps];
            double sum = 0;
            for (int k = 0; k < taps.Length; k++)
            {
                double t = (k - HalfTaps + 1) - p / (double)Oversample; // distance from the wanted point
                double sinc = t == 0 ? 1 : Math.Sin(Math.PI * t) / (Math.PI * t);
                double w = HalfTaps + 0.5, u = Math.PI * t / w;
                double window = 0.42 + 0.5 * Math.Cos(u) + 0.08 * Math.Cos(2 * u);
                taps[k] = sinc * window;
                sum += taps[k];
            }
            for (int k = 0; k < taps.Length; k++) taps[k] /= sum;
            phases[p] = taps;
        }
        return phases;
    }

    // Sum of squares of the K-weighted signal per 100 ms step, padded with silence to at least one window
    // and to whole steps (so a tail that rings past the last sample is counted).
    static double[] StepEnergies(ReadOnlySpan<float> samples, int sampleRate, int minSteps)
    {
        int step = (int)Math.Round(StepSeconds * sampleRate);
        int steps = Math.Max(minSteps, (samples.Length + step - 1) / step);
        var energies = new double[steps];
        var k = new KWeighting(sampleRate);
        for (int i = 0; i < steps * step; i++)
        {
            double y = k.Process(i < samples.Length ? samples[i] : 0.0);
            energies[i / step] += y * y;
        }
        double perSample = 1.0 / step;
        for (int s = 0; s < steps; s++) energies[s] *= perSample;
        return energies;
    }

    static double[] WindowLoudness(double[] stepEnergy, int stepsPerWindow)
    {
        int windows = stepEnergy.Length - stepsPerWindow + 1;
        var result = new double[Math.Max(0, windows)];
        for (int w = 0; w < result.Length; w++)
        {
            double sum = 0;
            for (int s = 0; s < stepsPerWindow; s++) sum += stepEnergy[w + s];
            result[w] = ToLufs(sum / stepsPerWindow);
        }
        return result;
    }

    // Mean of the windows above the absolute gate, then again of those also above (that mean + relative gate),
    // averaged as energies.
    static double GatedMean(double[] windows, double relativeGate)
    {
        double mean = MeanAbove(windows, AbsoluteGate);
        if (double.IsNegativeInfinity(mean)) return mean;
        return MeanAbove(windows, Math.Max(AbsoluteGate, mean + relativeGate));
    }

    static double MeanAbove(double[] windows, double threshold)
    {
        double energy = 0;
        int n = 0;
        foreach (double l in windows)
        {
            if (!(l > threshold)) continue;
            energy += Math.Pow(10, (l + 0.691) / 10);
            n++;
        }
        return n == 0 ? double.NegativeInfinity : ToLufs(energy / n);
    }

    static double ToLufs(double meanSquare) => meanSquare <= 0 ? double.NegativeInfinity : -0.691 + 10 * Math.Log10(meanSquare);

    static double Percentile(List<double> sorted, double q)
    {
        double at = q * (sorted.Count - 1);
        int lo = (int)Math.Floor(at), hi = Math.Min(lo + 1, sorted.Count - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (at - lo);
    }

    /// <summary>The K-weighting pre-filter: a +4 dB shelf above about 1.5 kHz, then a high-pass near 38 Hz.</summary>
    public sealed class KWeighting
    {
        readonly double m_B0, m_B1, m_B2, m_A1, m_A2; // shelf
        readonly double m_H1, m_H2;                    // high-pass denominator (numerator 1, -2, 1)
        double m_X1, m_X2, m_Y1, m_Y2, m_Z1, m_Z2;

        public KWeighting(int sampleRate)
        {
            double f0 = 1681.974450955533, gain = 3.999843853973347, q = 0.7071752369554196;
            double k = Math.Tan(Math.PI * f0 / sampleRate);
            double vh = Math.Pow(10, gain / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q + k * k;
            m_B0 = (vh + vb * k / q + k * k) / a0;
            m_B1 = 2 * (k * k - vh) / a0;
            m_B2 = (vh - vb * k / q + k * k) / a0;
            m_A1 = 2 * (k * k - 1) / a0;
            m_A2 = (1 - k / q + k * k) / a0;

            f0 = 38.13547087602444; q = 0.5003270373238773;
            k = Math.Tan(Math.PI * f0 / sampleRate);
            double d = 1 + k / q + k * k;
            m_H1 = 2 * (k * k - 1) / d;
            m_H2 = (1 - k / q + k * k) / d;
        }

        public double Process(double x)
        {
            double y = m_B0 * x + m_B1 * m_X1 + m_B2 * m_X2 - m_A1 * m_Y1 - m_A2 * m_Y2;
            m_X2 = m_X1; m_X1 = x; m_Y2 = m_Y1; m_Y1 = y;
            // The high-pass keeps the standard's numerator 1, -2, 1 (direct form II).
            double w = y - m_H1 * m_Z1 - m_H2 * m_Z2;
            double z = w - 2 * m_Z1 + m_Z2;
            m_Z2 = m_Z1; m_Z1 = w;
            return z;
        }
    }
}
