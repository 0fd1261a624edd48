namespace QuietDeck.Engine.Audio;

/// <summary>
/// The master's safety net: a look-ahead peak limiter that holds the mix under a ceiling whatever plays at
/// once. It delays the signal by the look-ahead, so the gain is already down when a peak arrives, and lets it
/// back up slowly. A signal that stays under the ceiling passes untouched (only delayed). Allocation-free once
/// built; not thread-safe.
/// </summary>
public sealed class Limiter
{
    readonly float m_Ceiling;
    readonly int m_Lookahead;
    readonly float[] m_Delay;
    // Sliding minimum of the wanted gains over the look-ahead window (a monotonic queue in fixed arrays).
    readonly float[] m_QueueGain;
    readonly int[] m_QueueAt;
    int m_Head, m_Count;
    int m_Written;
    float m_Gain = 1f;
    readonly float m_Attack, m_Release;

    public Limiter(float ceilingDb = -1f, float lookaheadSeconds = 0.0015f, float releaseSeconds = 0.08f, int sampleRate = AudioClip.SampleRate)
    {
        m_Ceiling = Dsp.DbToGain(ceilingDb);
        m_Lookahead = Math.Max(1, (int)Math.Round(lookaheadSeconds * sampleRate));
        m_Delay = new float[m_Lookahead];
        m_QueueGain = new float[m_Lookahead + 1];
        m_QueueAt = new int[m_Lookahead + 1];
        // Fast enough to reach the wanted gain within the look-ahead (to under 2 % of the gap).
        m_Attack = Math.Min(1f, 4f / m_Lookahead);
        m_Release = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
    }

    public float Ceiling => m_Ceiling;

    /// <summary>The gain the limiter applies right now (1 when idle).</summary>
    public float CurrentGain => m_Gain;

    /// <summary>The delay the limiter adds, in samples.</summary>
    public int Latency => m_Lookahead;

    public void Process(Span<float> buffer)
    {
        int size = m_QueueGain.Length;
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i];
            float a = Math.Abs(x);
            float want = a > m_Ceiling ? m_Ceiling / a : 1f;
            int at = m_Written;
            // Drop queued gains that are no lower than the new one, then the one that left the window.
            while (m_Count > 0 && m_QueueGain[(m_Head + m_Count - 1) % size] >= want) m_Count--;
            m_QueueGain[(m_Head + m_Count) % size] = want;
            m_QueueAt[(m_Head + m_Count) % size] = at;
            m_Count++;
            while (at - m_QueueAt[m_Head] > m_Lookahead) { m_Head = (m_Head + 1) % size; m_Count--; }
            float target = m_QueueGain[m_Head];

            m_Gain += (target - m_Gain) * (target < m_Gain ? m_Attack : m_Release);

            int slot = at % m_Lookahead;
            float delayed = m_Delay[slot];
            m_Delay[slot] = x;
            m_Written++;
            float y = delayed * m_Gain;
            // What the smoothing left over is cut at the ceiling; it is a few hundredths of a dB at most.
            if (y > m_Ceiling) y = m_Ceiling;
            else if (y < -m_Ceiling) y = -m_Ceiling;
            buffer[i] = y;
            if (m_Written == int.MaxValue) Rebase();
        }
    }

    // Keeps the sample counter from overflowing on a very long run.
    void Rebase()
    {
        int shift = m_Written - m_Written % m_Lookahead - m_Lookahead;
        m_Written -= shift;
        for (int k = 0; k < m_Count; k++) m_QueueAt[(m_Head + k) % m_QueueAt.Length] -= shift;
    }

    public void Reset()
    {
        Array.Clear(m_Delay);
        m_Head = m_Count = m_Written = 0;
        m_Gain = 1f;
    }
}
