namespace QuietDeck.Engine.Audio;

/// <summary>
/// A group of players with one level: its own gain, a ducking gain that moves smoothly, times its parent's
/// level. Players on the bus hear a change at the next <see cref="Update"/>. The bus keeps only the players
/// that are sounding, so a player that is never released is not held for ever. Main thread only; updating
/// does not allocate.
/// </summary>
public sealed class AudioBus
{
    readonly List<AudioPlayer> m_Players = new(16);
    float m_Gain;
    float m_Duck = 1f, m_DuckTarget = 1f, m_DuckRate;
    float m_Pushed = -1f;

    public AudioBus(string name, AudioBus? parent = null, float gain = 1f)
    {
        Name = name ?? "";
        Parent = parent;
        m_Gain = Math.Max(0f, gain);
    }

    public string Name { get; }
    public AudioBus? Parent { get; }

    /// <summary>The bus's own gain (linear, not above 1 for a volume setting, but a mix level may be).</summary>
    public float Gain
    {
        get => m_Gain;
        set => m_Gain = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>The ducking gain right now (1 when not ducked).</summary>
    public float Duck => m_Duck;

    /// <summary>What a player on this bus is multiplied by.</summary>
    public float Level => m_Gain * m_Duck * (Parent?.Level ?? 1f);

    /// <summary>Moves the ducking gain to <paramref name="gain"/> over <paramref name="seconds"/> (at once for 0).</summary>
    public void DuckTo(float gain, float seconds)
    {
        m_DuckTarget = Math.Clamp(gain, 0f, 1f);
        if (!(seconds > 0f)) { m_Duck = m_DuckTarget; return; }
        m_DuckRate = Math.Abs(m_DuckTarget - m_Duck) / seconds;
    }

    /// <summary>Steps the ducking and passes a changed level on to the players that are sounding.</summary>
    public void Update(float deltaSeconds)
    {
        if (m_Duck != m_DuckTarget)
        {
            float step = m_DuckRate * Math.Max(0f, deltaSeconds);
            m_Duck = Math.Abs(m_DuckTarget - m_Duck) <= step ? m_DuckTarget : m_Duck + MathF.CopySign(step, m_DuckTarget - m_Duck);
        }
        float level = Level;
        bool changed = level != m_Pushed;
        m_Pushed = level;
        for (int i = m_Players.Count - 1; i >= 0; i--)
        {
            var p = m_Players[i];
            if (!p.IsPlaying && !p.IsPaused)
            {
                p.OnLeftBus(this);
                m_Players[i] = m_Players[^1];
                m_Players.RemoveAt(m_Players.Count - 1);
            }
            else if (changed) p.ApplyVolume();
        }
    }

    /// <summary>Players of this bus that are sounding right now.</summary>
    public int SoundingPlayers => m_Players.Count;

    internal void Attach(AudioPlayer player) => m_Players.Add(player);

    internal void Detach(AudioPlayer player)
    {
        int i = m_Players.IndexOf(player);
        if (i < 0) return;
        m_Players[i] = m_Players[^1];
        m_Players.RemoveAt(m_Players.Count - 1);
    }
}
