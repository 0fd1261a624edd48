using System.Numerics;

namespace QuietDeck.Engine.Skeleton;

/// <summary>A bone of one skeleton: its current local pose and, after <see cref="Skeleton.UpdateWorldTransform"/>, its world transform.</summary>
public sealed class Bone
{
    public BoneData Data { get; }
    public Bone? Parent { get; }
    public float X, Y, Rotation, ScaleX, ScaleY;
    /// <summary>World transform: a 2×2 matrix (A B / C D) and a translation.</summary>
    public float A, B, C, D, WorldX, WorldY;

    internal Bone(BoneData data, Bone? parent) { Data = data; Parent = parent; SetToSetupPose(); }

    public void SetToSetupPose()
    {
        X = Data.X; Y = Data.Y; Rotation = Data.Rotation; ScaleX = Data.ScaleX; ScaleY = Data.ScaleY;
    }

    public Vector2 WorldPosition => new(WorldX, WorldY);

    /// <summary>A point in this bone's space to world space.</summary>
    public Vector2 LocalToWorld(Vector2 p) => new(A * p.X + B * p.Y + WorldX, C * p.X + D * p.Y + WorldY);

    internal void UpdateWorld(float pa, float pb, float pc, float pd, float px, float py)
    {
        var (s, c) = MathF.SinCos(Rotation * MathUtil.Deg2Rad);
        // local = R(rotation) * S(scale)
        float la = c * ScaleX, lb = -s * ScaleY, lc = s * ScaleX, ld = c * ScaleY;
        WorldX = pa * X + pb * Y + px;
        WorldY = pc * X + pd * Y + py;
        A = pa * la + pb * lc; B = pa * lb + pb * ld;
        C = pc * la + pd * lc; D = pc * lb + pd * ld;
    }
}

/// <summary>A slot of one skeleton: its colour and the attachment it shows now.</summary>
public sealed class Slot
{
    readonly Skeleton m_Skeleton;
    public SlotData Data { get; }
    public Bone Bone { get; }
    public Color Color;
    public string? AttachmentName { get; private set; }
    /// <summary>The attachment found for <see cref="AttachmentName"/> in the skin (or the default skin); null draws nothing.</summary>
    public Attachment? Attachment { get; private set; }

    internal Slot(Skeleton skeleton, SlotData data, Bone bone) { m_Skeleton = skeleton; Data = data; Bone = bone; Color = data.Color; }

    /// <summary>Shows the attachment of this name from the current skin; null hides the slot.</summary>
    public void SetAttachment(string? name)
    {
        // the same name every frame is the usual case; skip the look-up
        if (ReferenceEquals(name, AttachmentName) || name == AttachmentName) return;
        AttachmentName = name;
        Attachment = name == null ? null : m_Skeleton.GetAttachment(Data.Index, name);
    }

    internal void Resolve() => Attachment = AttachmentName == null ? null : m_Skeleton.GetAttachment(Data.Index, AttachmentName);

    public void SetToSetupPose()
    {
        Color = Data.Color;
        SetAttachment(Data.AttachmentName);
    }
}

/// <summary>
/// One posed figure made from <see cref="SkeletonData"/>: bones, slots, the current skin, facing and tint.
/// </summary>
public sealed class Skeleton
{
    public SkeletonData Data { get; }
    public Bone[] Bones { get; }
    /// <summary>Slots in draw order, back to front.</summary>
    public Slot[] Slots { get; }
    public Skin? Skin { get; private set; }
    /// <summary>Mirrors the figure horizontally about its root.</summary>
    public bool FlipX { get; set; }
    public Color Color = Color.White;

    public Skeleton(SkeletonData data)
    {
        Data = data;
        Bones = new Bone[data.Bones.Count];
        for (int i = 0; i < Bones.Length; i++)
        {
            var bd = data.Bones[i];
            Bones[i] = new Bone(bd, bd.Parent == null ? null : Bones[bd.Parent.Index]);
        }
        Slots = new Slot[data.Slots.Count];
        for (int i = 0; i < Slots.Length; i++)
        {
            var sd = data.Slots[i];
            Slots[i] = new Slot(this, sd, Bones[sd.Bone.Index]);
        }
        SetSlotsToSetupPose();
        UpdateWorldTransform(Vector2.Zero, 0f, Vector2.One);
    }

    public Bone RootBone => Bones[0];

    public Bone? FindBone(string name) { foreach (var b in Bones) if (b.Data.Name == name) return b; return null; }
    public Slot? FindSlot(string name) { foreach (var s in Slots) if (s.Data.Name == name) return s; return null; }

    /// <summary>The attachment of a slot and name in the current skin, else in the default skin.</summary>
    public Attachment? GetAttachment(int slotIndex, string name)
        => Skin?.GetAttachment(slotIndex, name) ?? Data.DefaultSkin.GetAttachment(slotIndex, name);

    public bool SetAttachment(string slotName, string? attachmentName)
    {
        var s = FindSlot(slotName);
        if (s == null) return false;
        s.SetAttachment(attachmentName);
        return true;
    }

    /// <summary>Uses this skin (null: only the default skin). Slots keep their attachment names and look them up again.</summary>
    public void SetSkin(Skin? skin)
    {
        Skin = skin;
        foreach (var s in Slots) s.Resolve();
    }

    /// <summary>Uses the data's skin of that name; false, and no change, when there is none.</summary>
    public bool SetSkin(string skinName)
    {
        var s = Data.FindSkin(skinName);
        if (s == null) return false;
        SetSkin(s);
        return true;
    }

    public void SetToSetupPose() { SetBonesToSetupPose(); SetSlotsToSetupPose(); }
    public void SetBonesToSetupPose() { foreach (var b in Bones) b.SetToSetupPose(); }
    public void SetSlotsToSetupPose() { foreach (var s in Slots) s.SetToSetupPose(); }

    /// <summary>World transforms of every bone, with the root placed at a world position, rotation (degrees) and scale.</summary>
    public void UpdateWorldTransform(Vector2 position, float rotation, Vector2 scale)
    {
        if (FlipX) scale.X = -scale.X;
        var (s, c) = MathF.SinCos(rotation * MathUtil.Deg2Rad);
        float pa = c * scale.X, pb = -s * scale.Y, pc = s * scale.X, pd = c * scale.Y;
        var bones = Bones;
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            var p = b.Parent;
            if (p == null) b.UpdateWorld(pa, pb, pc, pd, position.X, position.Y);
            else b.UpdateWorld(p.A, p.B, p.C, p.D, p.WorldX, p.WorldY);
        }
    }
}
