namespace QuietDeck.Engine;

/// <summary>
/// The engine clock. Every game system reads time from here so a test can step frames exactly.
/// Scaled values stop at time scale 0; unscaled ones keep running (UI animations, real-time waits).
/// </summary>
public static class Time
{
    /// <summary>Length of one physics step.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>The longest frame the loop accepts; a stall beyond this is not caught up.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    static float s_TimeScale = 1f;

    static Time() => Scenes.World.OnReset(Reset, Scenes.ResetStage.Clock);

    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    public static double ElapsedPrecise { get; private set; }
    public static double UnscaledElapsedPrecise { get; private set; }
    public static float Elapsed => (float)ElapsedPrecise;
    public static float UnscaledElapsed => (float)UnscaledElapsedPrecise;
    public static int FrameCount { get; private set; }
    public static bool InFixedStep { get; internal set; }

    /// <summary>Fixed steps taken since start; the physics clock.</summary>
    public static double FixedElapsed { get; internal set; }

    public static float TimeScale
    {
        get => s_TimeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
            s_TimeScale = value;
        }
    }

    internal static void BeginFrame(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        if (unscaledDelta > MaximumDeltaTime) unscaledDelta = MaximumDeltaTime;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * s_TimeScale;
        UnscaledElapsedPrecise += unscaledDelta;
        ElapsedPrecise += DeltaTime;
    }

    /// <summary>Back to the state of a fresh process (tests).</summary>
    public static void Reset()
    {
        s_TimeScale = 1f;
        DeltaTime = UnscaledDeltaTime = 0f;
        ElapsedPrecise = UnscaledElapsedPrecise = 0;
        FixedElapsed = 0;
        FrameCount = 0;
        InFixedStep = false;
    }
}

/// <summary>Source of frame lengths: the real clock on the desktop, a fixed step in tests.</summary>
public interface IFrameClock
{
    /// <summary>Unscaled seconds since the previous call.</summary>
    float NextDelta();
}

public sealed class FixedFrameClock(float delta = 1f / 60f) : IFrameClock
{
    public float Delta { get; set; } = delta;
    public float NextDelta() => Delta;
}

public sealed class RealFrameClock : IFrameClock
{
    readonly System.Diagnostics.Stopwatch m_Watch = System.Diagnostics.Stopwatch.StartNew();
    double m_Last;
    public float NextDelta()
    {
        double now = m_Watch.Elapsed.TotalSeconds;
        float d = (float)(now - m_Last);
        m_Last = now;
        return d;
    }
}
