namespace QuietDeck.Engine.Audio;

/// <summary>
/// Seeded noise: the same seed always gives the same samples, so generated clips are identical on every run.
/// </summary>
public sealed class NoiseSource
{
    ulong m_State;
    // Pink filter state (Paul Kellet's economy filter).
    float m_B0, m_B1, m_B2;
    float m_Brown;

    public NoiseSource(int seed)
    {
        // SplitMix the seed so neighbouring seeds still give unrelated streams; never let the state be zero.
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        m_State = (z ^ (z >> 31)) | 1UL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble()
    {
        // xorshift64*
        m_State ^= m_State >> 12;
        m_State ^= m_State << 25;
        m_State ^= m_State >> 27;
        return ((m_State * 0x2545F4914F6CDD1DUL) >> 11) * (1.0 / (1UL << 53));
    }

    /// <summary>Uniform in [min, max).</summary>
    public double Range(double min, double max) => min + (max - min) * NextDouble();

    /// <summary>White noise sample in [-1, 1).</summary>
    public float White() => (float)(NextDouble() * 2.0 - 1.0);

    /// <summary>Pink-ish noise (about -3 dB per octave), roughly within [-1, 1].</summary>
    public float Pink()
    {
        float w = White();
        m_B0 = 0.99765f * m_B0 + w * 0.0990460f;
        m_B1 = 0.96300f * m_B1 + w * 0.2965164f;
        m_B2 = 0.57000f * m_B2 + w * 1.0526913f;
        return Math.Clamp((m_B0 + m_B1 + m_B2 + w * 0.1848f) * 0.25f, -1f, 1f);
    }

    /// <summary>Brown (red) noise: a leaky random walk, deep and rumbly, roughly within [-1, 1].</summary>
    public float Brown()
    {
        m_Brown = (m_Brown + 0.02f * White()) * 0.998f;
        return Math.Clamp(m_Brown * 3.5f, -1f, 1f);
    }
}

public enum NoiseColor { White, Pink, Brown }

public static class Noise
{
    public static float[] White(double seconds, int seed, float amplitude = 1f) => Make(NoiseColor.White, seconds, seed, amplitude);
    public static float[] Pink(double seconds, int seed, float amplitude = 1f) => Make(NoiseColor.Pink, seconds, seed, amplitude);
    public static float[] Brown(double seconds, int seed, float amplitude = 1f) => Make(NoiseColor.Brown, seconds, seed, amplitude);

    public static float[] Make(NoiseColor color, double seconds, int seed, float amplitude = 1f)
        => Make(color, Oscillators.SamplesFor(seconds), seed, amplitude);

    public static float[] Make(NoiseColor color, int sampleCount, int seed, float amplitude = 1f)
    {
        var source = new NoiseSource(seed);
        var buffer = new float[Math.Max(0, sampleCount)];
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = amplitude * color switch
            {
                NoiseColor.Pink => source.Pink(),
                NoiseColor.Brown => source.Brown(),
                _ => source.White(),
            };
        }
        return buffer;
    }

    /// <summary>
    /// Noise meant to loop: white noise coloured by a filter run around the loop, so even pink and brown
    /// noise (which wander) join at the wrap.
    /// </summary>
    public static float[] Loop(NoiseColor color, double seconds, int seed, float amplitude = 1f)
    {
        var buffer = White(seconds, seed, amplitude);
        return color == NoiseColor.White ? buffer : Dsp.ApplyCircular(buffer, new NoiseColorFilter(color));
    }

    /// <summary>
    /// Sparse crackle: random single-sample-ish spikes at about <paramref name="ratePerSecond"/>, each a short decaying burst.
    /// </summary>
    public static float[] Crackle(double seconds, double ratePerSecond, int seed, float amplitude = 1f)
    {
        var source = new NoiseSource(seed);
        int n = Oscillators.SamplesFor(seconds);
        var buffer = new float[n];
        double chance = ratePerSecond / AudioClip.SampleRate;
        float level = 0f;
        float decay = MathF.Exp(-1f / (0.002f * AudioClip.SampleRate));
        for (int i = 0; i < n; i++)
        {
            if (source.NextDouble() < chance) level = (float)source.Range(0.4, 1.0);
            buffer[i] = amplitude * level * source.White();
            level *= decay;
        }
        return buffer;
    }
}

/// <summary>Turns white noise pink or brown, as a processor (so it can run around a loop).</summary>
public sealed class NoiseColorFilter(NoiseColor color) : IProcessor
{
    float m_B0, m_B1, m_B2, m_Brown;

    public float Process(float w)
    {
        switch (color)
        {
            case NoiseColor.Pink:
                m_B0 = 0.99765f * m_B0 + w * 0.0990460f;
                m_B1 = 0.96300f * m_B1 + w * 0.2965164f;
                m_B2 = 0.57000f * m_B2 + w * 1.0526913f;
                return Math.Clamp((m_B0 + m_B1 + m_B2 + w * 0.1848f) * 0.25f, -1f, 1f);
            case NoiseColor.Brown:
                m_Brown = (m_Brown + 0.02f * w) * 0.998f;
                return Math.Clamp(m_Brown * 3.5f, -1f, 1f);
            default:
                return w;
        }
    }

    public void Reset() => m_B0 = m_B1 = m_B2 = m_Brown = 0f;
}
