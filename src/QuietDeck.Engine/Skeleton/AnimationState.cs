namespace QuietDeck.Engine.Skeleton;

/// <summary>
/// An animation playing, or queued, on a track. Entries are reused once they have ended and mixed out,
/// so do not keep one past its <see cref="End"/>.
/// </summary>
public sealed class TrackEntry
{
    public SkeletonAnimation Animation { get; internal set; } = SkeletonAnimation.Empty;
    public int TrackIndex { get; internal set; }
    public bool Loop { get; set; }
    /// <summary>Queued: seconds of the previous entry's track time after which this one starts. Set directly: seconds before it starts.</summary>
    public float Delay { get; set; }
    /// <summary>Seconds played since the entry started.</summary>
    public float TrackTime { get => (float)m_TrackTime; internal set => m_TrackTime = value; }
    // summed in double, like the animator's state time, so both cross a clip's end on the same frame
    internal double m_TrackTime;
    public float TimeScale { get; set; } = 1f;
    public float Alpha { get; set; } = 1f;
    /// <summary>Seconds over which this entry fades in over the one it replaces.</summary>
    public float MixDuration { get; set; }
    public float MixTime { get; internal set; }
    public TrackEntry? MixingFrom { get; internal set; }
    public TrackEntry? Next { get; internal set; }

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry, SkeletonEvent>? Event;

    internal bool m_Started;
    internal bool m_Ended;
    internal bool m_FromStart;
    internal bool m_WaitingToStart;

    /// <summary>The time in the animation that is shown: wrapped on loops, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            float d = Animation.Duration;
            if (d <= 0) return 0;
            return Loop ? (float)(m_TrackTime % d) : (float)Math.Min(m_TrackTime, d);
        }
    }

    /// <summary>Whether one pass has been played.</summary>
    public bool IsComplete => m_TrackTime >= Animation.Duration;

    internal void RaiseStart() => Start?.Invoke(this);
    internal void RaiseEnd() => End?.Invoke(this);
    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void RaiseEvent(SkeletonEvent e) => Event?.Invoke(this, e);

    internal void Reset()
    {
        Animation = SkeletonAnimation.Empty;
        TrackIndex = 0; Loop = false; Delay = 0; TrackTime = 0; TimeScale = 1; Alpha = 1;
        MixDuration = 0; MixTime = 0; MixingFrom = null; Next = null;
        Start = null; End = null; Complete = null; Event = null;
        m_Started = m_Ended = m_FromStart = m_WaitingToStart = false;
    }

    public override string ToString() => Animation.Name;
}

/// <summary>
/// Plays skeletal animations on numbered tracks (higher tracks pose over lower ones).
/// An animation may be set at once, or queued to follow the current one; listeners hear
/// start, end, complete (each pass) and the events placed in the animation. A long frame
/// still raises every event it passes, once per pass.
/// </summary>
public sealed class AnimationState
{
    // A frame longer than this many passes of a looping animation raises only the last ones.
    const int MaxPassesPerUpdate = 64;

    enum Kind : byte { Start, End, Complete, Event }
    readonly record struct Pending(Kind Kind, TrackEntry Entry, SkeletonEvent? Event);

    readonly List<TrackEntry?> m_Tracks = new(2);
    readonly List<Pending> m_Queue = new(16);
    readonly List<TrackEntry> m_ToFree = new(8);
    readonly Stack<TrackEntry> m_Pool = new();
    bool m_Draining;

    public SkeletonData Data { get; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Mix length given to entries when they are made.</summary>
    public float DefaultMix { get; set; }

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry, SkeletonEvent>? Event;

    public AnimationState(SkeletonData data) { Data = data; }

    public int TrackCount => m_Tracks.Count;
    public TrackEntry? GetCurrent(int track) => track >= 0 && track < m_Tracks.Count ? m_Tracks[track] : null;

    /// <summary>Plays the named animation now; null (and nothing changes) when the data has no animation of that name.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        var a = Data.FindAnimation(name);
        return a == null ? null : SetAnimation(track, a, loop);
    }

    public TrackEntry SetAnimation(int track, SkeletonAnimation animation, bool loop)
    {
        var current = GetCurrent(track);
        if (current != null) FreeQueue(current);
        var entry = NewEntry(track, animation, loop);
        SetCurrent(track, entry, current);
        Drain();
        return entry;
    }

    /// <summary>
    /// Queues the named animation after the last one on the track. A delay of 0 or less starts it when the
    /// previous one completes its pass, earlier by -delay; a positive delay counts from the previous one's start.
    /// </summary>
    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay)
    {
        var a = Data.FindAnimation(name);
        return a == null ? null : AddAnimation(track, a, loop, delay);
    }

    public TrackEntry AddAnimation(int track, SkeletonAnimation animation, bool loop, float delay)
    {
        var last = GetCurrent(track);
        var entry = NewEntry(track, animation, loop);
        if (last == null)
        {
            entry.Delay = Math.Max(0f, delay);
            entry.m_WaitingToStart = entry.Delay > 0;
            SetCurrent(track, entry, null);
            Drain();
            return entry;
        }
        bool lastIsCurrent = true;
        while (last.Next != null) { last = last.Next; lastIsCurrent = false; }
        if (delay <= 0)
        {
            float d = last.Animation.Duration;
            float end = d;
            if (lastIsCurrent && last.Loop && d > 0)
            {
                // a loop already under way hands over at the end of its running pass
                float passes = MathF.Floor(last.TrackTime / d) + 1;
                end = passes * d;
            }
            else if (lastIsCurrent && !last.Loop)
            {
                end = Math.Max(d, last.TrackTime);
            }
            delay = Math.Max(0f, end + delay);
        }
        entry.Delay = delay;
        last.Next = entry;
        return entry;
    }

    /// <summary>Fades the track out to the setup pose over <paramref name="mixDuration"/>, then clears it.</summary>
    public TrackEntry SetEmptyAnimation(int track, float mixDuration)
    {
        var e = SetAnimation(track, SkeletonAnimation.Empty, false);
        e.MixDuration = mixDuration;
        return e;
    }

    public TrackEntry AddEmptyAnimation(int track, float mixDuration, float delay)
    {
        var e = AddAnimation(track, SkeletonAnimation.Empty, false, delay);
        e.MixDuration = mixDuration;
        return e;
    }

    public void SetEmptyAnimations(float mixDuration)
    {
        for (int i = 0; i < m_Tracks.Count; i++) if (m_Tracks[i] != null) SetEmptyAnimation(i, mixDuration);
    }

    public void ClearTrack(int track)
    {
        var current = GetCurrent(track);
        if (current == null) return;
        FreeQueue(current);
        m_Tracks[track] = null;
        for (var from = current.MixingFrom; from != null; from = from.MixingFrom) Free(from);
        current.MixingFrom = null;
        QueueEnd(current);
        Free(current);
        Drain();
    }

    public void ClearTracks()
    {
        for (int i = 0; i < m_Tracks.Count; i++) ClearTrack(i);
    }

    /// <summary>Advances every track, follows queued entries and raises the events passed.</summary>
    public void Update(float deltaTime)
    {
        deltaTime *= TimeScale;
        for (int track = 0; track < m_Tracks.Count; track++)
        {
            var e = m_Tracks[track];
            if (e == null) continue;
            float d = deltaTime * e.TimeScale;

            if (e.m_WaitingToStart)
            {
                e.Delay -= d;
                if (e.Delay > 0) continue;
                d = -e.Delay;
                e.Delay = 0;
                e.m_WaitingToStart = false;
                QueueStart(e);
            }

            AdvanceMix(e, d);

            // follow queued entries as long as this frame reaches them
            for (int guard = 0; guard < 32; guard++)
            {
                var next = e.Next;
                double start = e.m_TrackTime, end = start + d;
                if (next != null && end >= next.Delay)
                {
                    double at = Math.Max(next.Delay, start);
                    QueuePassEvents(e, start, at);
                    e.m_TrackTime = at;
                    // the rest of the frame, in the next entry's own time scale
                    float carry = (float)(end - at) / Math.Max(1e-6f, e.TimeScale) * next.TimeScale;
                    e.Next = null;
                    SetCurrent(track, next, e);
                    e = next;
                    d = carry;
                    continue;
                }
                QueuePassEvents(e, start, end);
                e.m_TrackTime = end;
                break;
            }

            // an empty animation that has finished mixing leaves the track clear
            if (e.Animation == SkeletonAnimation.Empty && e.MixingFrom == null && e.Next == null && m_Tracks[track] == e)
            {
                m_Tracks[track] = null;
                QueueEnd(e);
                Free(e);
            }
        }
        Drain();
    }

    void AdvanceMix(TrackEntry e, float d)
    {
        var from = e.MixingFrom;
        if (from == null) return;
        e.MixTime += d;
        from.m_TrackTime += d * from.TimeScale;
        if (e.MixTime >= e.MixDuration)
        {
            e.MixingFrom = null;
            for (var f = from; f != null; f = f.MixingFrom) Free(f);
        }
    }

    /// <summary>Poses the skeleton from every track. Call after setting the skeleton to its setup pose.</summary>
    public void Apply(Skeleton skeleton)
    {
        for (int track = 0; track < m_Tracks.Count; track++)
        {
            var e = m_Tracks[track];
            if (e == null || e.m_WaitingToStart) continue;
            var from = e.MixingFrom;
            if (from == null)
            {
                e.Animation.Apply(skeleton, e.AnimationTime, e.Alpha);
                continue;
            }
            float t = e.MixDuration > 0 ? Math.Clamp(e.MixTime / e.MixDuration, 0f, 1f) : 1f;
            if (e.Animation == SkeletonAnimation.Empty)
            {
                from.Animation.Apply(skeleton, from.AnimationTime, (1f - t) * e.Alpha, slots: t < 0.5f);
            }
            else
            {
                from.Animation.Apply(skeleton, from.AnimationTime, from.Alpha * e.Alpha, slots: false);
                e.Animation.Apply(skeleton, e.AnimationTime, t * e.Alpha);
            }
        }
    }

    TrackEntry NewEntry(int track, SkeletonAnimation animation, bool loop)
    {
        var e = m_Pool.Count > 0 ? m_Pool.Pop() : new TrackEntry();
        e.Animation = animation;
        e.TrackIndex = track;
        e.Loop = loop;
        e.MixDuration = DefaultMix;
        e.m_FromStart = true;
        return e;
    }

    void SetCurrent(int track, TrackEntry entry, TrackEntry? previous)
    {
        while (m_Tracks.Count <= track) m_Tracks.Add(null);
        m_Tracks[track] = entry;
        if (previous != null)
        {
            QueueEnd(previous);
            // only the latest entry mixes out; anything older is dropped
            for (var f = previous.MixingFrom; f != null; f = f.MixingFrom) Free(f);
            previous.MixingFrom = null;
            // kept even with no mix yet: the caller may set MixDuration on the returned entry; the next update drops it
            if (previous.m_Started) entry.MixingFrom = previous;
            else Free(previous);
        }
        entry.MixTime = 0;
        if (!entry.m_WaitingToStart) QueueStart(entry);
    }

    void FreeQueue(TrackEntry e)
    {
        var n = e.Next;
        e.Next = null;
        while (n != null) { var next = n.Next; Free(n); n = next; }
    }

    void Free(TrackEntry e)
    {
        if (!m_ToFree.Contains(e)) m_ToFree.Add(e);
    }

    void QueueStart(TrackEntry e)
    {
        e.m_Started = true;
        m_Queue.Add(new Pending(Kind.Start, e, null));
    }

    void QueueEnd(TrackEntry e)
    {
        if (e.m_Ended || !e.m_Started) return;
        e.m_Ended = true;
        m_Queue.Add(new Pending(Kind.End, e, null));
    }

    /// <summary>Queues the events and completions between two track times of an entry.</summary>
    void QueuePassEvents(TrackEntry e, double from, double to)
    {
        bool fromStart = e.m_FromStart;
        e.m_FromStart = false;
        var anim = e.Animation;
        double dur = anim.Duration;
        var events = anim.Events;
        if (to < from) return;

        if (!e.Loop || dur <= 0)
        {
            if (from >= dur && !(fromStart && dur <= 0)) return;
            double hi = Math.Min(to, dur);
            for (int i = 0; i < events.Count; i++)
            {
                double et = events[i].Time;
                if ((et > from || (fromStart && et >= from)) && et <= hi) m_Queue.Add(new Pending(Kind.Event, e, events[i]));
            }
            if (to >= dur) m_Queue.Add(new Pending(Kind.Complete, e, null));
            return;
        }

        long p0 = (long)Math.Floor(from / dur), p1 = (long)Math.Floor(to / dur);
        if (p1 - p0 > MaxPassesPerUpdate) { p0 = p1 - MaxPassesPerUpdate; from = p0 * dur; fromStart = true; }
        for (long p = p0; p <= p1; p++)
        {
            double lo = p == p0 ? from - p * dur : 0;
            bool inclusive = p != p0 || fromStart;
            double hi = p == p1 ? to - p * dur : dur;
            for (int i = 0; i < events.Count; i++)
            {
                double et = events[i].Time;
                if (et >= dur) continue;
                if ((et > lo || (inclusive && et >= lo)) && et <= hi) m_Queue.Add(new Pending(Kind.Event, e, events[i]));
            }
            if (p < p1) m_Queue.Add(new Pending(Kind.Complete, e, null));
        }
    }

    void Drain()
    {
        if (m_Draining) return;
        m_Draining = true;
        try
        {
            // listeners may set animations, which queue more; they are raised in this same pass
            for (int i = 0; i < m_Queue.Count; i++)
            {
                var p = m_Queue[i];
                switch (p.Kind)
                {
                    case Kind.Start: p.Entry.RaiseStart(); Start?.Invoke(p.Entry); break;
                    case Kind.End: p.Entry.RaiseEnd(); End?.Invoke(p.Entry); break;
                    case Kind.Complete: p.Entry.RaiseComplete(); Complete?.Invoke(p.Entry); break;
                    case Kind.Event: p.Entry.RaiseEvent(p.Event!); Event?.Invoke(p.Entry, p.Event!); break;
                }
            }
            m_Queue.Clear();
            for (int i = 0; i < m_ToFree.Count; i++)
            {
                var e = m_ToFree[i];
                if (IsInUse(e)) continue;
                e.Reset();
                m_Pool.Push(e);
            }
            m_ToFree.Clear();
        }
        finally { m_Draining = false; }
    }

    bool IsInUse(TrackEntry e)
    {
        foreach (var t in m_Tracks)
            for (var x = t; x != null; x = x.MixingFrom)
            {
                if (x == e) return true;
                for (var n = x.Next; n != null; n = n.Next) if (n == e) return true;
            }
        return false;
    }
}
