namespace QuietDeck.Engine.Skeleton;

/// <summary>A bone's setup pose, local to its parent. Angles in degrees.</summary>
public sealed class BoneData
{
    public int Index { get; }
    public string Name { get; }
    public BoneData? Parent { get; }
    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;

    internal BoneData(int index, string name, BoneData? parent) { Index = index; Name = name; Parent = parent; }
}

/// <summary>A place where one attachment is drawn, following a bone. Slots draw in the order they were added.</summary>
public sealed class SlotData
{
    public int Index { get; }
    public string Name { get; }
    public BoneData Bone { get; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Attachment name shown in the setup pose; each skin may fill it differently, or not at all.</summary>
    public string? AttachmentName { get; set; }

    internal SlotData(int index, string name, BoneData bone, string? attachmentName)
    {
        Index = index; Name = name; Bone = bone; AttachmentName = attachmentName;
    }
}

/// <summary>
/// Everything shared by the skeletons of one figure: bones, slots, skins and animations.
/// Built once; skeletons made from it only hold their pose.
/// </summary>
public sealed class SkeletonData
{
    readonly List<BoneData> m_Bones = new();
    readonly List<SlotData> m_Slots = new();
    readonly Dictionary<string, Skin> m_Skins = new(StringComparer.Ordinal);
    readonly List<Skin> m_SkinList = new();
    readonly Dictionary<string, SkeletonAnimation> m_Animations = new(StringComparer.Ordinal);
    readonly List<SkeletonAnimation> m_AnimationList = new();
    readonly Dictionary<string, SkeletonEventData> m_Events = new(StringComparer.Ordinal);

    public string Name { get; }
    public IReadOnlyList<BoneData> Bones => m_Bones;
    public IReadOnlyList<SlotData> Slots => m_Slots;
    public IReadOnlyList<Skin> Skins => m_SkinList;
    public IReadOnlyList<SkeletonAnimation> Animations => m_AnimationList;
    public IEnumerable<SkeletonEventData> Events => m_Events.Values;
    /// <summary>Attachments every skin falls back to; named "default".</summary>
    public Skin DefaultSkin { get; }

    public SkeletonData(string name)
    {
        Name = name;
        DefaultSkin = AddSkin("default");
    }

    public BoneData AddBone(string name, string? parent, float x = 0, float y = 0, float rotation = 0, float scaleX = 1, float scaleY = 1)
    {
        if (FindBone(name) != null) throw new ArgumentException($"skeleton '{Name}' already has bone '{name}'", nameof(name));
        BoneData? p = null;
        if (parent != null) p = FindBone(parent) ?? throw new ArgumentException($"skeleton '{Name}' has no bone '{parent}'", nameof(parent));
        else if (m_Bones.Count > 0) throw new ArgumentException($"skeleton '{Name}' already has a root bone", nameof(parent));
        var b = new BoneData(m_Bones.Count, name, p) { X = x, Y = y, Rotation = rotation, ScaleX = scaleX, ScaleY = scaleY };
        m_Bones.Add(b);
        return b;
    }

    public SlotData AddSlot(string name, string bone, string? attachmentName = null)
    {
        if (FindSlot(name) != null) throw new ArgumentException($"skeleton '{Name}' already has slot '{name}'", nameof(name));
        var b = FindBone(bone) ?? throw new ArgumentException($"skeleton '{Name}' has no bone '{bone}'", nameof(bone));
        var s = new SlotData(m_Slots.Count, name, b, attachmentName);
        m_Slots.Add(s);
        return s;
    }

    public Skin AddSkin(string name)
    {
        if (m_Skins.ContainsKey(name)) throw new ArgumentException($"skeleton '{Name}' already has skin '{name}'", nameof(name));
        var s = new Skin(name);
        m_Skins[name] = s;
        m_SkinList.Add(s);
        return s;
    }

    public SkeletonAnimation AddAnimation(string name)
    {
        if (m_Animations.ContainsKey(name)) throw new ArgumentException($"skeleton '{Name}' already has animation '{name}'", nameof(name));
        var a = new SkeletonAnimation(name, this);
        m_Animations[name] = a;
        m_AnimationList.Add(a);
        return a;
    }

    public SkeletonEventData AddEvent(string name)
    {
        if (!m_Events.TryGetValue(name, out var e)) m_Events[name] = e = new SkeletonEventData(name);
        return e;
    }

    public BoneData? FindBone(string name) { foreach (var b in m_Bones) if (b.Name == name) return b; return null; }
    public int FindBoneIndex(string name) => FindBone(name)?.Index ?? -1;
    public SlotData? FindSlot(string name) { foreach (var s in m_Slots) if (s.Name == name) return s; return null; }
    public int FindSlotIndex(string name) => FindSlot(name)?.Index ?? -1;
    /// <summary>The skin of that name, or null when there is none.</summary>
    public Skin? FindSkin(string name) => m_Skins.GetValueOrDefault(name);
    public SkeletonAnimation? FindAnimation(string name) => m_Animations.GetValueOrDefault(name);
    public SkeletonEventData? FindEvent(string name) => m_Events.GetValueOrDefault(name);

    /// <summary>Adds an attachment to the default skin, so it shows with any skin.</summary>
    public void SetDefaultAttachment(string slot, string name, Attachment attachment)
    {
        int i = FindSlotIndex(slot);
        if (i < 0) throw new ArgumentException($"skeleton '{Name}' has no slot '{slot}'", nameof(slot));
        DefaultSkin.SetAttachment(i, name, attachment);
    }
}

/// <summary>The kind of a custom event placed in animations.</summary>
public sealed class SkeletonEventData
{
    public string Name { get; }
    public int Int { get; set; }
    public float Float { get; set; }
    public string? String { get; set; }
    internal SkeletonEventData(string name) { Name = name; }
}

/// <summary>One placed event: its kind, time and values. Built with the animation, shared by every player.</summary>
public sealed class SkeletonEvent
{
    public SkeletonEventData Data { get; }
    public float Time { get; }
    public int Int { get; }
    public float Float { get; }
    public string? String { get; }
    public string Name => Data.Name;

    public SkeletonEvent(SkeletonEventData data, float time)
    {
        Data = data; Time = time; Int = data.Int; Float = data.Float; String = data.String;
    }
}
