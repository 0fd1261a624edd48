using System.Collections;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine;

/// <summary>Waits a number of seconds of scaled time. Reusable: each routine measures from its own yield.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Waits a number of seconds of real (unscaled) time; keeps running while paused.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Resumes after the render list of this frame is built.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes on the first frame the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// A routine that runs across frames. Yield <c>null</c> for one frame, a <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>,
/// another <see cref="Routine"/> (waits for its completion) or a nested enumerator (run as a child).
/// </summary>
public sealed class Routine
{
    internal IEnumerator? m_Body;
    internal object? m_Wait;
    internal double m_ResumeAt;
    internal int m_LastStepFrame = -1;
    internal bool m_EndOfFrame;
    internal Component? m_Owner;
    internal readonly Stack<IEnumerator> m_Stack = new();

    public bool IsDone { get; private set; }
    public bool IsStopped { get; private set; }
    public Component? Owner => m_Owner;

    internal Routine(IEnumerator body, Component? owner)
    {
        m_Body = body;
        m_Owner = owner;
    }

    internal void Finish(bool stopped)
    {
        IsDone = true;
        IsStopped = stopped;
        m_Body = null;
        m_Wait = null;
        m_Stack.Clear();
    }

    /// <summary>Starts a routine that belongs to no component (it runs until it ends or is stopped).</summary>
    public static Routine Start(IEnumerator body) => Routines.Start(body, null);
    public static void Stop(Routine? routine) => Routines.Stop(routine);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled (or real) time.</summary>
    public static Routine Delay(float seconds, Action action, bool realtime = false, Component? owner = null)
        => Routines.Start(DelayBody(seconds, action, realtime), owner);

    static IEnumerator DelayBody(float seconds, Action action, bool realtime)
    {
        if (realtime) yield return new WaitForSecondsRealtime(seconds);
        else yield return new WaitForSeconds(seconds);
        action();
    }
}

/// <summary>The routine scheduler. The frame loop resumes routines after the updates and at the end of the frame.</summary>
public static class Routines
{
    static readonly List<Routine> s_Active = new(256);
    static readonly List<Routine> s_Added = new(64);
    static bool s_Resuming;

    static Routines() => World.OnReset(Reset, ResetStage.Engine);

    public static int ActiveCount => s_Active.Count + s_Added.Count;

    public static Routine Start(IEnumerator body, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(body, owner);
        // The first step runs at once, inside the caller.
        Step(r);
        if (!r.IsDone)
        {
            if (s_Resuming) s_Added.Add(r); else s_Active.Add(r);
        }
        return r;
    }

    public static void Stop(Routine? routine)
    {
        if (routine == null || routine.IsDone) return;
        routine.Finish(stopped: true);
    }

    internal static void StopAllOf(Component owner)
    {
        foreach (var r in s_Active) if (r.m_Owner == owner && !r.IsDone) r.Finish(true);
        foreach (var r in s_Added) if (r.m_Owner == owner && !r.IsDone) r.Finish(true);
    }

    /// <summary>Resumes routines waiting for a frame, for time, for a condition or for another routine.</summary>
    internal static void ResumeFrame() => Resume(endOfFrame: false);

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    internal static void ResumeEndOfFrame() => Resume(endOfFrame: true);

    static void Resume(bool endOfFrame)
    {
        s_Resuming = true;
        try
        {
            int frame = Time.FrameCount;
            for (int i = 0; i < s_Active.Count; i++)
            {
                var r = s_Active[i];
                if (r.IsDone) continue;
                if (r.m_EndOfFrame != endOfFrame) continue;
                if (r.m_LastStepFrame == frame && !endOfFrame) continue;
                if (!IsReady(r)) continue;
                Step(r);
            }
            // Routines started during this pass wait for their own next resume.
            s_Active.AddRange(s_Added);
            s_Added.Clear();
            s_Active.RemoveAll(static r => r.IsDone);
        }
        finally { s_Resuming = false; }
    }

    static bool IsReady(Routine r)
    {
        switch (r.m_Wait)
        {
            case null: return true;
            case WaitForSeconds: return Time.ElapsedPrecise + 1e-7 >= r.m_ResumeAt;
            case WaitForSecondsRealtime: return Time.UnscaledElapsedPrecise + 1e-7 >= r.m_ResumeAt;
            case WaitForEndOfFrame: return true;
            case WaitUntil w: return w.Condition();
            case Routine other: return other.IsDone;
            default: return true;
        }
    }

    static void Step(Routine r)
    {
        r.m_LastStepFrame = Time.FrameCount;
        r.m_EndOfFrame = false;
        while (true)
        {
            var body = r.m_Stack.Count > 0 ? r.m_Stack.Peek() : r.m_Body;
            if (body == null) { r.Finish(false); return; }
            bool more;
            try { more = body.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine failed ({r.m_Owner?.GetType().Name ?? "no owner"}): {e}");
                r.Finish(stopped: true);
                return;
            }
            if (r.IsDone) return; // stopped itself
            if (!more)
            {
                if (r.m_Stack.Count > 0) { r.m_Stack.Pop(); continue; }
                r.Finish(false);
                return;
            }
            var wait = body.Current;
            switch (wait)
            {
                case WaitForSeconds s: r.m_ResumeAt = Time.ElapsedPrecise + s.Seconds; break;
                case WaitForSecondsRealtime rs: r.m_ResumeAt = Time.UnscaledElapsedPrecise + rs.Seconds; break;
                case WaitForEndOfFrame: r.m_EndOfFrame = true; break;
                case Routine other when other.IsDone: continue;
                case IEnumerator nested: r.m_Stack.Push(nested); continue;
            }
            r.m_Wait = wait;
            return;
        }
    }

    public static void Reset()
    {
        foreach (var r in s_Active) r.Finish(true);
        foreach (var r in s_Added) r.Finish(true);
        s_Active.Clear();
        s_Added.Clear();
        s_Resuming = false;
    }
}
