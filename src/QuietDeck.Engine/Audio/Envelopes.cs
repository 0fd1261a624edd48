namespace QuietDeck.Engine.Audio;

/// <summary>
/// Attack, decay, sustain, release. Times in seconds; sustain is a level in [0, 1].
/// The note is held for a given time (attack and decay happen inside it), then released.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A percussive shape: instant-ish attack, then a decay to silence.</summary>
    public static Adsr Pluck(float decay) => new(0.002f, decay, 0f, 0.01f);

    /// <summary>Total length of a note held for <paramref name="holdSeconds"/>, release included.</summary>
    public float TotalLength(float holdSeconds) => Math.Max(0f, holdSeconds) + Math.Max(0f, Release);

    /// <summary>Envelope level at time <paramref name="t"/> after note-on, for a note held <paramref name="holdSeconds"/>.</summary>
    public float Level(double t, double holdSeconds)
    {
        if (t < 0) return 0f;
        holdSeconds = Math.Max(0, holdSeconds);
        if (t < holdSeconds) return HeldLevel(t);
        double release = Math.Max(0, Release);
        if (release <= 0) return 0f;
        // Release from wherever the note was when it let go, so a short note does not jump.
        float from = HeldLevel(holdSeconds);
        double u = (t - holdSeconds) / release;
        return u >= 1 ? 0f : (float)(from * (1.0 - u));
    }

    float HeldLevel(double t)
    {
        double attack = Math.Max(0, Attack), decay = Math.Max(0, Decay);
        float sustain = Math.Clamp(Sustain, 0f, 1f);
        if (t < attack) return (float)(t / attack);
        t -= attack;
        if (t < decay) return (float)(1.0 - (1.0 - sustain) * (t / decay));
        return sustain;
    }

    /// <summary>The envelope as a buffer of <see cref="TotalLength"/> seconds.</summary>
    public float[] Render(float holdSeconds)
    {
        var buffer = new float[Oscillators.SamplesFor(TotalLength(holdSeconds))];
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Level(i / (double)AudioClip.SampleRate, holdSeconds);
        return buffer;
    }

    /// <summary>Multiplies <paramref name="buffer"/> in place by the envelope (samples past the release become silent).</summary>
    public float[] Apply(float[] buffer, float holdSeconds, int offset = 0)
    {
        for (int i = Math.Max(0, offset); i < buffer.Length; i++)
            buffer[i] *= Level((i - offset) / (double)AudioClip.SampleRate, holdSeconds);
        return buffer;
    }
}

public static class Envelopes
{
    /// <summary>Exponential decay in place: the level falls by 60 dB over <paramref name="decaySeconds"/>.</summary>
    public static float[] ExpDecay(float[] buffer, float decaySeconds, float attackSeconds = 0.001f)
    {
        int attack = Oscillators.SamplesFor(attackSeconds);
        double k = Math.Log(1000.0) / Math.Max(1e-4, decaySeconds) / AudioClip.SampleRate;
        double g = 1.0, step = Math.Exp(-k);
        for (int i = 0; i < buffer.Length; i++)
        {
            float a = attack > 0 && i < attack ? i / (float)attack : 1f;
            buffer[i] *= (float)(g * a);
            g *= step;
        }
        return buffer;
    }

    /// <summary>
    /// Piecewise-linear envelope through (time, level) points, applied in place; before the first point
    /// the first level holds, after the last the last level holds.
    /// </summary>
    public static float[] Shape(float[] buffer, params (float Time, float Level)[] points)
    {
        if (points.Length == 0) return buffer;
        int p = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = i / (double)AudioClip.SampleRate;
            while (p < points.Length - 1 && t >= points[p + 1].Time) p++;
            float level;
            if (t <= points[0].Time) level = points[0].Level;
            else if (p >= points.Length - 1) level = points[^1].Level;
            else
            {
                var (t0, l0) = points[p];
                var (t1, l1) = points[p + 1];
                double u = t1 > t0 ? (t - t0) / (t1 - t0) : 1;
                level = (float)(l0 + (l1 - l0) * u);
            }
            buffer[i] *= level;
        }
        return buffer;
    }

    /// <summary>Short linear fades at both ends so a one-shot starts and stops without a click.</summary>
    public static float[] Fade(float[] buffer, float fadeInSeconds, float fadeOutSeconds)
    {
        int fin = Math.Min(buffer.Length, Oscillators.SamplesFor(fadeInSeconds));
        int fout = Math.Min(buffer.Length, Oscillators.SamplesFor(fadeOutSeconds));
        for (int i = 0; i < fin; i++) buffer[i] *= i / (float)fin;
        for (int i = 0; i < fout; i++) buffer[buffer.Length - 1 - i] *= i / (float)fout;
        return buffer;
    }
}
