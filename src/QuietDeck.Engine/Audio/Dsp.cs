namespace QuietDeck.Engine.Audio;

/// <summary>Buffer helpers: mixing, levels, processors over a buffer, and the tools that make loops seamless.</summary>
public static class Dsp
{
    public static float[] Silence(double seconds) => new float[Oscillators.SamplesFor(seconds)];

    /// <summary>Runs a processor over the buffer in place.</summary>
    public static float[] Apply(float[] buffer, IProcessor processor)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = processor.Process(buffer[i]);
        return buffer;
    }

    /// <summary>
    /// Runs a processor over a buffer that will be looped: a first pass over a copy warms the processor's
    /// state up as if the loop had already been playing, the second pass writes. Filtered noise and echoes
    /// then join across the loop point instead of starting from rest.
    /// </summary>
    public static float[] ApplyCircular(float[] buffer, IProcessor processor, int warmUpPasses = 1)
    {
        processor.Reset();
        for (int p = 0; p < Math.Max(1, warmUpPasses); p++)
            for (int i = 0; i < buffer.Length; i++) processor.Process(buffer[i]);
        return Apply(buffer, processor);
    }

    /// <summary>
    /// <see cref="ApplyCircular(float[], IProcessor, int)"/> for a long loop: the warm-up runs over only the last
    /// <paramref name="warmUpSeconds"/>, enough for a processor whose memory is shorter than that.
    /// </summary>
    public static float[] ApplyCircular(float[] buffer, IProcessor processor, double warmUpSeconds)
    {
        processor.Reset();
        int from = Math.Max(0, buffer.Length - Oscillators.SamplesFor(warmUpSeconds));
        for (int i = from; i < buffer.Length; i++) processor.Process(buffer[i]);
        return Apply(buffer, processor);
    }

    /// <summary>Scales in place.</summary>
    public static float[] Gain(float[] buffer, float gain)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
        return buffer;
    }

    public static float DbToGain(float db) => MathF.Pow(10f, db / 20f);

    public static float GainToDb(float gain) => gain <= 0 ? float.NegativeInfinity : 20f * MathF.Log10(gain);

    public static float Peak(ReadOnlySpan<float> buffer)
    {
        float peak = 0f;
        foreach (float s in buffer) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    public static float Rms(ReadOnlySpan<float> buffer)
    {
        if (buffer.Length == 0) return 0f;
        double sum = 0;
        foreach (float s in buffer) sum += s * s;
        return (float)Math.Sqrt(sum / buffer.Length);
    }

    /// <summary>Scales in place so the peak sits at <paramref name="peakDb"/> dBFS (silence stays silent).</summary>
    public static float[] Normalize(float[] buffer, float peakDb = -3f)
    {
        float peak = Peak(buffer);
        if (peak > 1e-9f) Gain(buffer, DbToGain(peakDb) / peak);
        return buffer;
    }

    /// <summary>
    /// Scales in place to an integrated loudness of <paramref name="targetLufs"/> and keeps the true peak at or
    /// under <paramref name="ceilingDbtp"/>: by limiting the peaks when <paramref name="limit"/> is set (one-shots),
    /// else by giving up loudness (loops, where a changing gain would show at the seam). Returns the loudness
    /// reached. Silence stays silent.
    /// </summary>
    public static double NormalizeLoudness(float[] buffer, double targetLufs, double ceilingDbtp = -1.5, bool limit = true)
    {
        double loudness = Loudness.Integrated(buffer);
        if (double.IsNegativeInfinity(loudness)) return loudness;
        for (int pass = 0; pass < 4; pass++)
        {
            Gain(buffer, DbToGain((float)(targetLufs - loudness)));
            double peak = GainToDb(Loudness.TruePeak(buffer, DbToGain((float)ceilingDbtp)));
            if (peak <= ceilingDbtp) return Loudness.Integrated(buffer);
            if (!limit || pass == 3) break;
            // A little under the ceiling: the gain is smooth, so a peak between samples can ride slightly over.
            LimitTruePeak(buffer, ceilingDbtp - 0.3);
            loudness = Loudness.Integrated(buffer);
        }
        double over = Loudness.TruePeakDb(buffer) - ceilingDbtp;
        if (over > 0) Gain(buffer, DbToGain((float)-over));
        return Loudness.Integrated(buffer);
    }

    /// <summary>
    /// Offline peak limiter in place: a gain that dips smoothly (1.5 ms down, 60 ms back up) wherever the true
    /// peak would pass <paramref name="ceilingDb"/>, and is exactly one elsewhere.
    /// </summary>
    public static float[] LimitTruePeak(float[] buffer, double ceilingDb)
    {
        int n = buffer.Length;
        if (n == 0) return buffer;
        float ceiling = DbToGain((float)ceilingDb);
        var gain = new float[n];
        for (int i = 0; i < n; i++)
        {
            float p = Loudness.PeakAround(buffer, i);
            // The points after sample i also depend on sample i+1, so that sample must be held down too.
            gain[i] = p > ceiling ? ceiling / p : 1f;
        }
        for (int i = n - 1; i > 0; i--) gain[i] = Math.Min(gain[i], gain[i - 1]);
        float attack = 1f - MathF.Exp(-1f / (0.0015f * AudioClip.SampleRate));
        float release = 1f - MathF.Exp(-1f / (0.060f * AudioClip.SampleRate));
        // Backwards: the gain starts to fall before a peak. Forwards: it recovers after it. Each pass only
        // lowers the gain, so every sample stays at or under what its peak needs.
        for (int i = n - 2; i >= 0; i--) gain[i] = Math.Min(gain[i], gain[i + 1] + (1f - gain[i + 1]) * attack);
        for (int i = 1; i < n; i++) gain[i] = Math.Min(gain[i], gain[i - 1] + (1f - gain[i - 1]) * release);
        for (int i = 0; i < n; i++) buffer[i] *= gain[i];
        return buffer;
    }

    /// <summary>
    /// Soft limiter in place: linear up to <paramref name="threshold"/>, then a tanh knee that never exceeds 1.
    /// </summary>
    public static float[] SoftClip(float[] buffer, float threshold = 0.8f)
    {
        threshold = Math.Clamp(threshold, 0.05f, 0.999f);
        float room = 1f - threshold;
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i], a = Math.Abs(x);
            if (a <= threshold) continue;
            float y = threshold + room * MathF.Tanh((a - threshold) / room);
            buffer[i] = x < 0 ? -y : y;
        }
        return buffer;
    }

    /// <summary>Drives the signal into tanh saturation (grit); the output stays within ±1.</summary>
    public static float[] Saturate(float[] buffer, float drive)
    {
        float norm = 1f / MathF.Tanh(Math.Max(drive, 1e-3f));
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * drive) * norm;
        return buffer;
    }

    /// <summary>Adds <paramref name="source"/>·gain into <paramref name="target"/> starting at sample <paramref name="offset"/>; what falls past the end is dropped.</summary>
    public static float[] MixInto(float[] target, ReadOnlySpan<float> source, int offset = 0, float gain = 1f)
    {
        int start = Math.Max(0, -offset);
        for (int i = start; i < source.Length; i++)
        {
            int j = offset + i;
            if (j >= target.Length) break;
            target[j] += source[i] * gain;
        }
        return target;
    }

    /// <summary>Adds into a loop buffer, wrapping around the end: what rings past the loop point sounds at its start.</summary>
    public static float[] MixIntoWrapped(float[] loop, ReadOnlySpan<float> source, int offset = 0, float gain = 1f)
    {
        int n = loop.Length;
        if (n == 0) return loop;
        int j = ((offset % n) + n) % n;
        for (int i = 0; i < source.Length; i++)
        {
            loop[j] += source[i] * gain;
            if (++j == n) j = 0;
        }
        return loop;
    }

    /// <summary>Mixes layers, each with a gain and a start time, into a new buffer long enough for all of them.</summary>
    public static float[] Mix(params (float[] Buffer, float Gain, double StartSeconds)[] layers)
    {
        int length = 0;
        foreach (var (buffer, _, start) in layers) length = Math.Max(length, Oscillators.SamplesFor(start) + buffer.Length);
        var result = new float[length];
        foreach (var (buffer, gain, start) in layers) MixInto(result, buffer, Oscillators.SamplesFor(start), gain);
        return result;
    }

    /// <summary>Mixes layers that all start at zero.</summary>
    public static float[] Mix(params (float[] Buffer, float Gain)[] layers)
        => Mix(layers.Select(l => (l.Buffer, l.Gain, 0.0)).ToArray());

    /// <summary>Multiplies two buffers sample by sample (amplitude or ring modulation); the result has the shorter length.</summary>
    public static float[] Multiply(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        var result = new float[Math.Min(a.Length, b.Length)];
        for (int i = 0; i < result.Length; i++) result[i] = a[i] * b[i];
        return result;
    }

    /// <summary>Modulates the level in place by 1 - depth·(1 - (sin+1)/2): a tremolo or slow swell.</summary>
    public static float[] Tremolo(float[] buffer, double rateHz, float depth, double phase = 0)
    {
        depth = Math.Clamp(depth, 0f, 1f);
        double step = 2 * Math.PI * rateHz / AudioClip.SampleRate;
        for (int i = 0; i < buffer.Length; i++)
        {
            float lfo = 0.5f * (1f + (float)Math.Sin(phase + step * i));
            buffer[i] *= 1f - depth * (1f - lfo);
        }
        return buffer;
    }

    public static float[] Concat(params float[][] parts)
    {
        var result = new float[parts.Sum(p => p.Length)];
        int at = 0;
        foreach (var p in parts) { p.CopyTo(result, at); at += p.Length; }
        return result;
    }

    public static float[] Reverse(float[] buffer)
    {
        Array.Reverse(buffer);
        return buffer;
    }

    /// <summary>
    /// Folds a render that runs past the loop length back onto the start (additive), giving a buffer of
    /// exactly <paramref name="loopLength"/> samples that continues seamlessly into itself.
    /// </summary>
    public static float[] WrapTail(ReadOnlySpan<float> rendered, int loopLength)
    {
        var loop = new float[Math.Max(0, loopLength)];
        if (loop.Length == 0) return loop;
        for (int i = 0; i < rendered.Length; i++) loop[i % loop.Length] += rendered[i];
        return loop;
    }

    /// <summary>
    /// Makes a loop of <paramref name="loopLength"/> samples from a render that carries at least
    /// <paramref name="crossfadeSamples"/> extra samples: the extra is crossfaded over the start, so the
    /// loop's last sample is followed by what really came next. Equal-power suits unrelated material (noise);
    /// linear suits material that is in phase with itself.
    /// </summary>
    public static float[] LoopCrossfade(ReadOnlySpan<float> rendered, int loopLength, int crossfadeSamples, bool equalPower = true)
    {
        loopLength = Math.Clamp(loopLength, 0, rendered.Length);
        crossfadeSamples = Math.Clamp(crossfadeSamples, 0, Math.Min(loopLength, rendered.Length - loopLength));
        var loop = rendered[..loopLength].ToArray();
        for (int i = 0; i < crossfadeSamples; i++)
        {
            float u = (i + 0.5f) / crossfadeSamples;
            float fadeIn, fadeOut;
            if (equalPower) { fadeIn = MathF.Sin(u * MathF.PI / 2); fadeOut = MathF.Cos(u * MathF.PI / 2); }
            else { fadeIn = u; fadeOut = 1f - u; }
            loop[i] = rendered[i] * fadeIn + rendered[loopLength + i] * fadeOut;
        }
        return loop;
    }

    /// <summary>Removes the mean in place (a one-shot that ends away from zero clicks).</summary>
    public static float[] RemoveDc(float[] buffer)
    {
        if (buffer.Length == 0) return buffer;
        double mean = 0;
        foreach (float s in buffer) mean += s;
        mean /= buffer.Length;
        for (int i = 0; i < buffer.Length; i++) buffer[i] -= (float)mean;
        return buffer;
    }
}
