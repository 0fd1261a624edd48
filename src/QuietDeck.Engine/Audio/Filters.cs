namespace QuietDeck.Engine.Audio;

/// <summary>A sample-by-sample processor with state (filters, delays).</summary>
public interface IProcessor
{
    float Process(float x);
    void Reset();
}

/// <summary>One-pole low pass, 6 dB per octave. Cutoff can change while running (filter sweeps).</summary>
public sealed class LowPass : IProcessor
{
    float m_A, m_Y;

    public LowPass(double cutoffHz) => Cutoff = cutoffHz;

    public double Cutoff
    {
        set => m_A = (float)(1.0 - Math.Exp(-2.0 * Math.PI * Math.Clamp(value, 1.0, AudioClip.SampleRate * 0.49) / AudioClip.SampleRate));
    }

    public float Process(float x) => m_Y += m_A * (x - m_Y);
    public void Reset() => m_Y = 0f;
}

/// <summary>One-pole high pass (the input minus its one-pole low pass); also the usual DC blocker.</summary>
public sealed class HighPass : IProcessor
{
    readonly LowPass m_Low;
    public HighPass(double cutoffHz) => m_Low = new LowPass(cutoffHz);
    public double Cutoff { set => m_Low.Cutoff = value; }
    public float Process(float x) => x - m_Low.Process(x);
    public void Reset() => m_Low.Reset();
}

public enum BiquadKind { LowPass, HighPass, BandPass }

/// <summary>
/// Resonant two-pole filter (the common audio-cookbook biquad). The band pass has 0 dB gain at its centre,
/// so a narrow band pass is quiet on broadband input: raise the gain afterwards.
/// </summary>
public sealed class Biquad : IProcessor
{
    readonly BiquadKind m_Kind;
    double m_Q;
    float m_B0, m_B1, m_B2, m_A1, m_A2;
    float m_X1, m_X2, m_Y1, m_Y2;

    public Biquad(BiquadKind kind, double frequencyHz, double q = 0.7071)
    {
        m_Kind = kind;
        m_Q = Math.Max(0.05, q);
        Set(frequencyHz);
    }

    public static Biquad BandPass(double centreHz, double q) => new(BiquadKind.BandPass, centreHz, q);
    public static Biquad ResonantLowPass(double cutoffHz, double q) => new(BiquadKind.LowPass, cutoffHz, q);

    public double Q { get => m_Q; set => m_Q = Math.Max(0.05, value); }

    /// <summary>Moves the cutoff or centre; cheap enough to call every few samples for a sweep.</summary>
    public void Set(double frequencyHz)
    {
        double f = Math.Clamp(frequencyHz, 5.0, AudioClip.SampleRate * 0.45);
        double w = 2.0 * Math.PI * f / AudioClip.SampleRate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2.0 * m_Q);
        double a0 = 1.0 + alpha;
        double b0, b1, b2;
        switch (m_Kind)
        {
            case BiquadKind.HighPass:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2; break;
            case BiquadKind.BandPass:
                b0 = alpha; b1 = 0; b2 = -alpha; break;
            default:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2; break;
        }
        m_B0 = (float)(b0 / a0); m_B1 = (float)(b1 / a0); m_B2 = (float)(b2 / a0);
        m_A1 = (float)(-2 * cos / a0); m_A2 = (float)((1 - alpha) / a0);
    }

    public float Process(float x)
    {
        float y = m_B0 * x + m_B1 * m_X1 + m_B2 * m_X2 - m_A1 * m_Y1 - m_A2 * m_Y2;
        m_X2 = m_X1; m_X1 = x;
        m_Y2 = m_Y1; m_Y1 = y;
        return y;
    }

    public void Reset() => m_X1 = m_X2 = m_Y1 = m_Y2 = 0f;
}

/// <summary>
/// Feedback delay: output = dry·input + wet·(echoes). With <see cref="Damping"/> each repeat is a little darker.
/// </summary>
public sealed class Echo : IProcessor
{
    readonly float[] m_Line;
    int m_Index;
    float m_Low;

    public Echo(double delaySeconds, float feedback, float wet, float dry = 1f, float damping = 0.3f)
    {
        m_Line = new float[Math.Max(1, Oscillators.SamplesFor(delaySeconds))];
        Feedback = Math.Clamp(feedback, 0f, 0.95f);
        Wet = wet;
        Dry = dry;
        Damping = Math.Clamp(damping, 0f, 0.99f);
    }

    public float Feedback { get; }
    public float Wet { get; }
    public float Dry { get; }
    public float Damping { get; }

    public float Process(float x)
    {
        float delayed = m_Line[m_Index];
        m_Low += (1f - Damping) * (delayed - m_Low);
        m_Line[m_Index] = x + m_Low * Feedback;
        if (++m_Index == m_Line.Length) m_Index = 0;
        return Dry * x + Wet * delayed;
    }

    public void Reset()
    {
        Array.Clear(m_Line);
        m_Index = 0;
        m_Low = 0f;
    }
}
