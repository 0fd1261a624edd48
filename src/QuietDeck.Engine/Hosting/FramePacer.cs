using System.Diagnostics;

namespace QuietDeck.Engine.Hosting;

/// <summary>
/// Keeps frames on a fixed cadence measured from a running schedule, not from the end of the last
/// frame: a wake-up that comes late is taken back from the next wait instead of adding to every
/// frame after it. A frame that overran its slot starts the schedule again from now, so the loop
/// never races to catch up. The wait sleeps while the deadline is far and spins its last stretch,
/// because a sleeping thread on a busy machine wakes several milliseconds late.
/// </summary>
public sealed class FramePacer
{
    /// <summary>How close to the deadline the wait stops sleeping and spins.</summary>
    public static readonly long SpinTicks = Stopwatch.Frequency * 2 / 1000;

    long m_Deadline;

    /// <summary>
    /// Advances the schedule by one frame of <paramref name="period"/> ticks and returns the tick to wait
    /// for, or <paramref name="now"/> when the frame is already late.
    /// </summary>
    public long NextDeadline(long now, long period)
    {
        if (period <= 0)
        {
            m_Deadline = 0;
            return now;
        }
        long next = m_Deadline == 0 ? now + period : m_Deadline + period;
        // Late: this frame goes at once and the schedule starts again from here.
        if (next <= now) next = now;
        m_Deadline = next;
        return next;
    }

    /// <summary>Forgets the schedule (pacing switched off, or a long pause such as a minimised window).</summary>
    public void Reset() => m_Deadline = 0;

    /// <summary>Waits until the next frame's slot at <paramref name="framesPerSecond"/>; returns at once for 0 or less.</summary>
    public void Wait(int framesPerSecond)
    {
        long period = framesPerSecond > 0 ? Stopwatch.Frequency / framesPerSecond : 0;
        long deadline = NextDeadline(Stopwatch.GetTimestamp(), period);
        while (true)
        {
            long left = deadline - Stopwatch.GetTimestamp();
            if (left <= 0) return;
            if (left > SpinTicks) Thread.Sleep((int)Math.Max(1, (left - SpinTicks) * 1000 / Stopwatch.Frequency));
            else Thread.SpinWait(64);
        }
    }
}
