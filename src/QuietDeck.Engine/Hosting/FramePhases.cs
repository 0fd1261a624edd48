using System.Diagnostics;

namespace QuietDeck.Engine.Hosting;

/// <summary>The steps of a frame, in the loop's order.</summary>
public enum FramePhase { Devices, UiInput, SceneLoads, Starts, FixedSteps, Updates, Routines, LateUpdates, RenderList, EndOfFrame, Destroy, Present }

/// <summary>How long each step of one frame took, in stopwatch ticks; a value, so keeping it allocates nothing.</summary>
public struct FramePhases
{
    public const int Count = (int)FramePhase.Present + 1;

    [System.Runtime.CompilerServices.InlineArray(Count)]
    struct Ticks { long m_First; }

    Ticks m_Ticks;

    /// <summary>Ends <paramref name="phase"/> now; <paramref name="since"/> is when it began and becomes now.</summary>
    internal void Mark(FramePhase phase, ref long since)
    {
        long now = Stopwatch.GetTimestamp();
        m_Ticks[(int)phase] = now - since;
        since = now;
    }

    public readonly double Milliseconds(FramePhase phase) => m_Ticks[(int)phase] * 1000.0 / Stopwatch.Frequency;
}
