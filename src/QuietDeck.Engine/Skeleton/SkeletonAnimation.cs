namespace QuietDeck.Engine.Skeleton;

/// <summary>How a key eases into the next one.</summary>
public enum Curve : byte { Linear, Stepped, EaseIn, EaseOut, EaseInOut }

/// <summary>Keys of one property over time. Bone values are relative to the setup pose; slot values are absolute.</summary>
public abstract class Timeline
{
    protected readonly List<float> m_Times = new();
    protected readonly List<Curve> m_Curves = new();

    public int KeyCount => m_Times.Count;
    public float LastTime => m_Times.Count == 0 ? 0f : m_Times[^1];

    /// <summary>Poses the skeleton at <paramref name="time"/>, blended over what is there by <paramref name="alpha"/>.</summary>
    public abstract void Apply(Skeleton skeleton, float time, float alpha);

    protected int Insert(float time, Curve curve)
    {
        int i = m_Times.Count;
        while (i > 0 && m_Times[i - 1] > time) i--;
        m_Times.Insert(i, time);
        m_Curves.Insert(i, curve);
        return i;
    }

    /// <summary>Key before <paramref name="time"/> and the eased fraction towards the next; -1 before the first key.</summary>
    protected int Find(float time, out float t)
    {
        t = 0f;
        var times = m_Times;
        int n = times.Count;
        if (n == 0 || time < times[0]) return -1;
        if (time >= times[n - 1]) return n - 1;
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        float span = times[lo + 1] - times[lo];
        float u = span <= 0 ? 1f : (time - times[lo]) / span;
        t = Ease(m_Curves[lo], u);
        return lo;
    }

    public static float Ease(Curve curve, float u) => curve switch
    {
        Curve.Stepped => 0f,
        Curve.EaseIn => u * u,
        Curve.EaseOut => 1f - (1f - u) * (1f - u),
        Curve.EaseInOut => u * u * (3f - 2f * u),
        _ => u,
    };
}

public sealed class RotateTimeline : Timeline
{
    readonly List<float> m_Angles = new();
    public int BoneIndex { get; }
    public RotateTimeline(int boneIndex) { BoneIndex = boneIndex; }

    public RotateTimeline Key(float time, float degrees, Curve curve = Curve.Linear)
    {
        m_Angles.Insert(Insert(time, curve), degrees);
        return this;
    }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        int i = Find(time, out float t);
        if (i < 0) return;
        float v = i + 1 < m_Angles.Count ? m_Angles[i] + (m_Angles[i + 1] - m_Angles[i]) * t : m_Angles[i];
        var bone = skeleton.Bones[BoneIndex];
        float target = bone.Data.Rotation + v;
        // blend the short way round
        float delta = target - bone.Rotation;
        delta -= MathF.Round(delta / 360f) * 360f;
        bone.Rotation += delta * alpha;
    }
}

/// <summary>Keys of an (x, y) pair on one bone; the subclass says how a sampled pair poses the bone.</summary>
public abstract class BonePairTimeline : Timeline
{
    readonly List<float> m_X = new(), m_Y = new();
    public int BoneIndex { get; }
    private protected BonePairTimeline(int boneIndex) { BoneIndex = boneIndex; }

    private protected void AddKey(float time, float x, float y, Curve curve)
    {
        int i = Insert(time, curve);
        m_X.Insert(i, x); m_Y.Insert(i, y);
    }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        int i = Find(time, out float t);
        if (i < 0) return;
        float x = m_X[i], y = m_Y[i];
        if (i + 1 < m_X.Count) { x += (m_X[i + 1] - x) * t; y += (m_Y[i + 1] - y) * t; }
        Pose(skeleton.Bones[BoneIndex], x, y, alpha);
    }

    private protected abstract void Pose(Bone bone, float x, float y, float alpha);
}

public sealed class TranslateTimeline : BonePairTimeline
{
    public TranslateTimeline(int boneIndex) : base(boneIndex) { }

    public TranslateTimeline Key(float time, float x, float y, Curve curve = Curve.Linear)
    {
        AddKey(time, x, y, curve);
        return this;
    }

    private protected override void Pose(Bone bone, float x, float y, float alpha)
    {
        bone.X += (bone.Data.X + x - bone.X) * alpha;
        bone.Y += (bone.Data.Y + y - bone.Y) * alpha;
    }
}

/// <summary>Scale keys multiply the setup scale.</summary>
public sealed class ScaleTimeline : BonePairTimeline
{
    public ScaleTimeline(int boneIndex) : base(boneIndex) { }

    public ScaleTimeline Key(float time, float x, float y, Curve curve = Curve.Linear)
    {
        AddKey(time, x, y, curve);
        return this;
    }

    private protected override void Pose(Bone bone, float x, float y, float alpha)
    {
        bone.ScaleX += (bone.Data.ScaleX * x - bone.ScaleX) * alpha;
        bone.ScaleY += (bone.Data.ScaleY * y - bone.ScaleY) * alpha;
    }
}

public sealed class ColorTimeline : Timeline
{
    readonly List<Color> m_Colors = new();
    public int SlotIndex { get; }
    public ColorTimeline(int slotIndex) { SlotIndex = slotIndex; }

    public ColorTimeline Key(float time, Color color, Curve curve = Curve.Linear)
    {
        m_Colors.Insert(Insert(time, curve), color);
        return this;
    }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        int i = Find(time, out float t);
        if (i < 0) return;
        var c = i + 1 < m_Colors.Count ? Color.Lerp(m_Colors[i], m_Colors[i + 1], t) : m_Colors[i];
        ref var slotColor = ref skeleton.Slots[SlotIndex].Color;
        slotColor = alpha >= 1f ? c : Color.Lerp(slotColor, c, alpha);
    }
}

/// <summary>Switches the attachment a slot shows; a null name hides it. Always stepped.</summary>
public sealed class AttachmentTimeline : Timeline
{
    readonly List<string?> m_Names = new();
    public int SlotIndex { get; }
    public AttachmentTimeline(int slotIndex) { SlotIndex = slotIndex; }

    public AttachmentTimeline Key(float time, string? attachmentName)
    {
        m_Names.Insert(Insert(time, Curve.Stepped), attachmentName);
        return this;
    }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (alpha < 0.5f) return;
        int i = Find(time, out _);
        if (i < 0) return;
        skeleton.Slots[SlotIndex].SetAttachment(m_Names[i]);
    }
}

/// <summary>
/// A named skeletal animation: timelines that pose bones and slots, and events at given times.
/// </summary>
public sealed class SkeletonAnimation
{
    readonly SkeletonData? m_Data;
    readonly List<Timeline> m_Timelines = new();
    readonly List<SkeletonEvent> m_Events = new();
    float m_Duration = -1f;

    public string Name { get; }
    public IReadOnlyList<Timeline> Timelines => m_Timelines;
    /// <summary>Events sorted by time.</summary>
    public IReadOnlyList<SkeletonEvent> Events => m_Events;

    /// <summary>Length of one pass; the last key or event unless set.</summary>
    public float Duration
    {
        get
        {
            if (m_Duration >= 0) return m_Duration;
            float d = 0;
            foreach (var t in m_Timelines) d = MathF.Max(d, t.LastTime);
            foreach (var e in m_Events) d = MathF.Max(d, e.Time);
            return d;
        }
        set => m_Duration = value;
    }

    /// <summary>The animation that poses nothing, used to mix a track out to the setup pose.</summary>
    public static SkeletonAnimation Empty { get; } = new("<empty>", null) { Duration = 0f };

    internal SkeletonAnimation(string name, SkeletonData? data) { Name = name; m_Data = data; }

    SkeletonData Data => m_Data ?? throw new InvalidOperationException("the empty animation has no skeleton");

    int Bone(string name) => Data.FindBoneIndex(name) is var i and >= 0 ? i : throw new ArgumentException($"animation '{Name}': no bone '{name}'", nameof(name));
    int Slot(string name) => Data.FindSlotIndex(name) is var i and >= 0 ? i : throw new ArgumentException($"animation '{Name}': no slot '{name}'", nameof(name));

    public RotateTimeline Rotate(string bone) => Add(new RotateTimeline(Bone(bone)));
    public TranslateTimeline Translate(string bone) => Add(new TranslateTimeline(Bone(bone)));
    public ScaleTimeline Scale(string bone) => Add(new ScaleTimeline(Bone(bone)));
    public ColorTimeline SlotColor(string slot) => Add(new ColorTimeline(Slot(slot)));
    public AttachmentTimeline SlotAttachment(string slot) => Add(new AttachmentTimeline(Slot(slot)));

    public T Add<T>(T timeline) where T : Timeline { m_Timelines.Add(timeline); return timeline; }

    /// <summary>Places an event of the data's kind of that name (made if new) at a time.</summary>
    public SkeletonAnimation AddEvent(float time, string name)
    {
        var e = new SkeletonEvent(Data.AddEvent(name), time);
        int i = m_Events.Count;
        while (i > 0 && m_Events[i - 1].Time > time) i--;
        m_Events.Insert(i, e);
        return this;
    }

    /// <summary>Poses the skeleton at a time of this animation.</summary>
    public void Apply(Skeleton skeleton, float time, float alpha, bool slots = true)
    {
        var tl = m_Timelines;
        for (int i = 0; i < tl.Count; i++)
        {
            var t = tl[i];
            if (!slots && t is ColorTimeline or AttachmentTimeline) continue;
            t.Apply(skeleton, time, alpha);
        }
    }
}
