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
