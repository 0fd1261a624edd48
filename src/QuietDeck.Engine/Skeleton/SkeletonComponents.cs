using System.Numerics;
using QuietDeck.Engine.Animation;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine.Skeleton;

/// <summary>
/// A skeleton and its animation state on a scene object. Advances and poses in LateUpdate;
/// the <see cref="SkeletonRenderer"/> on the same object draws it. Can follow an <see cref="Animator"/>:
/// each state it enters plays the skeleton animation named by the state's clip.
/// </summary>
public sealed class AnimatedSkeleton : Component
{
    Animator? m_Animator;
    int m_AnimatorTrack;
    int m_AdvancedFrame = -1;

    public Skeleton? Skeleton { get; private set; }
    public AnimationState? State { get; private set; }
    public SkeletonData? Data => Skeleton?.Data;
    public float TimeScale { get; set; } = 1f;
    /// <summary>Slots return to their setup attachment and colour before each pose, so keys of a finished animation do not linger.</summary>
    public bool ResetSlotsEachFrame { get; set; } = true;

    /// <summary>Makes a fresh skeleton and animation state for this data.</summary>
    public void Initialize(SkeletonData data)
    {
        UnbindAnimator();
        Skeleton = new Skeleton(data);
        State = new AnimationState(data);
    }

    /// <summary>Plays the skeleton animation of each state the animator enters, on one track, mixing by the transition's length.</summary>
    public void BindAnimator(Animator animator, int track = 0)
    {
        UnbindAnimator();
        m_Animator = animator;
        m_AnimatorTrack = track;
        animator.StateEntered += OnStateEntered;
        animator.Advancing += OnAnimatorAdvancing;
        if (animator.CurrentState != null) OnStateEntered(animator, animator.CurrentState, 0f);
    }

    public void UnbindAnimator()
    {
        if (m_Animator != null)
        {
            m_Animator.StateEntered -= OnStateEntered;
            m_Animator.Advancing -= OnAnimatorAdvancing;
        }
        m_Animator = null;
    }

    void OnStateEntered(Animator animator, AnimatorState state, float mix)
    {
        var entry = State?.SetAnimation(m_AnimatorTrack, state.Clip, state.Loop);
        if (entry != null) entry.MixDuration = mix;
    }

    // The clip must reach its end (and raise its end events) before the animator leaves the state
    // at its exit time, whichever of the two updates first in the frame; so it advances once per
    // frame, at the first of the animator's tick or this LateUpdate.
    void OnAnimatorAdvancing(Animator animator, float stateDelta)
    {
        if (State == null || m_AdvancedFrame == Time.FrameCount) return;
        m_AdvancedFrame = Time.FrameCount;
        State.Update(stateDelta * TimeScale);
    }

    protected internal override void LateUpdate()
    {
        if (m_AdvancedFrame == Time.FrameCount) { Pose(); return; }
        m_AdvancedFrame = Time.FrameCount;
        Advance(Time.DeltaTime);
    }

    /// <summary>Advances the animations by a time and poses the skeleton (bone-local; the renderer places it in the world).</summary>
    public void Advance(float deltaTime)
    {
        if (Skeleton == null || State == null) return;
        State.Update(deltaTime * TimeScale);
        Pose();
    }

    /// <summary>Poses the skeleton from the animation state as it stands.</summary>
    public void Pose()
    {
        if (Skeleton == null || State == null) return;
        Skeleton.SetBonesToSetupPose();
        if (ResetSlotsEachFrame) Skeleton.SetSlotsToSetupPose();
        State.Apply(Skeleton);
    }

    protected internal override void OnDestroy() => UnbindAnimator();
}

/// <summary>
/// Draws a posed skeleton with its skin at this object's transform, in world space.
/// Mirrors with the transform's scale and the skeleton's <see cref="Skeleton.FlipX"/>.
/// </summary>
public sealed class SkeletonRenderer : Renderer
{
    AnimatedSkeleton? m_Source;

    /// <summary>A skeleton to draw when there is no <see cref="AnimatedSkeleton"/> on the object.</summary>
    public Skeleton? Skeleton { get; set; }
    /// <summary>Lower on screen draws in front: the sorting order follows -y every frame.</summary>
    public bool SortByY { get; set; }
    /// <summary>Sorting orders per world unit of height when sorting by y.</summary>
    public float SortResolution { get; set; } = 100f;

    public SkeletonRenderer()
    {
        SortingLayer = SortingLayers.Characters;
        CullRadius = 2f;
    }

    public Skeleton? Current => (m_Source ??= GetComponent<AnimatedSkeleton>())?.Skeleton ?? Skeleton;

    protected internal override void LateUpdate()
    {
        if (SortByY) SortingOrder = -(int)MathF.Round(Transform.Position.Y * SortResolution);
    }

    public override void Draw(DrawList list)
    {
        var skeleton = Current;
        if (skeleton == null) return;
        var t = Transform;
        skeleton.UpdateWorldTransform(t.Position, t.Rotation, t.LossyScale);
        Draw(skeleton, list);
    }

    /// <summary>Emits the skeleton's attachments in draw order, using its current world transforms.</summary>
    public static void Draw(Skeleton skeleton, DrawList list)
    {
        var tint = skeleton.Color;
        if (tint.A <= 0f) return;
        var slots = skeleton.Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            var att = slot.Attachment;
            if (att == null) continue;
            var color = slot.Color * tint;
            if (color.A <= 0f) continue;
            if (att is ShapeAttachment shape) DrawShape(shape, slot.Bone, color, list);
            else if (att is TextureAttachment tex) DrawTexture(tex, slot.Bone, color, list);
        }
    }

    static void DrawShape(ShapeAttachment shape, Bone bone, Color color, DrawList list)
    {
        var parts = shape.Parts;
        if (parts.Count == 0) return;
        // Round parts as finely as their size on screen needs.
        float ppu = (list.CurrentSpace == DrawSpace.World ? list.WorldView.PixelsPerUnit : 1f) * MathF.Sqrt(MathF.Abs(bone.A * bone.D - bone.B * bone.C));
        int count = 0;
        for (int p = 0; p < parts.Count; p++) count += parts[p].AtScale(ppu).VertexCount;
        if (count == 0) return;
        list.AddTriangles(count, out var v, out var c);
        int k = 0;
        var outlineTint = new Color(1f, 1f, 1f, color.A);
        // outlines first so the fills of one piece sit on one silhouette
        for (int p = 0; p < parts.Count; p++)
        {
            var part = parts[p].AtScale(ppu);
            if (part.Outline != null) k = Fan(part.Outline, bone, part.OutlineColor * outlineTint, v, c, k);
        }
        for (int p = 0; p < parts.Count; p++)
        {
            var part = parts[p].AtScale(ppu);
            k = Fan(part.Fill, bone, part.FillColor * color, v, c, k);
        }
    }

    static int Fan(Vector2[] pts, Bone bone, Color color, Span<Vector2> v, Span<Color> c, int k)
    {
        var hub = bone.LocalToWorld(pts[0]);
        var prev = bone.LocalToWorld(pts[1]);
        for (int i = 2; i < pts.Length; i++)
        {
            var cur = bone.LocalToWorld(pts[i]);
            v[k] = hub; v[k + 1] = prev; v[k + 2] = cur;
            c[k] = c[k + 1] = c[k + 2] = color;
            k += 3;
            prev = cur;
        }
        return k;
    }

    static void DrawTexture(TextureAttachment att, Bone bone, Color color, DrawList list)
    {
        list.AddTexturedTriangles(att.Texture, 6, out var v, out var uv, out var c);
        var bl = bone.LocalToWorld(att.Corners[0]);
        var br = bone.LocalToWorld(att.Corners[1]);
        var tr = bone.LocalToWorld(att.Corners[2]);
        var tl = bone.LocalToWorld(att.Corners[3]);
        v[0] = bl; v[1] = br; v[2] = tr; v[3] = bl; v[4] = tr; v[5] = tl;
        // texture rows run top to bottom
        uv[0] = new(0, 1); uv[1] = new(1, 1); uv[2] = new(1, 0); uv[3] = new(0, 1); uv[4] = new(1, 0); uv[5] = new(0, 0);
        c.Fill(att.Tint * color);
    }
}
