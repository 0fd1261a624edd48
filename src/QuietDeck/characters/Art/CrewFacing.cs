using System.Numerics;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Skeleton;

namespace QuietDeck.Characters;

/// <summary>
/// Shows where a standing figure looks with its own art: the mirror picks left or right, and a look
/// toward the viewer brings the visor round to the front of the helmet and dips the head, a look away
/// turns the visor out of sight and tips the head back. The figure itself never turns; only the cone
/// does. Sits on the model after its skeleton, so it adjusts each frame's pose; a dead figure is left
/// to its animation.
/// </summary>
public sealed class CrewFacing : Component
{
    const float k_FrontShiftX = -0.11f, k_FrontShiftY = -0.03f, k_FrontWiden = 0.18f;
    const float k_BackShiftX = -0.14f, k_BackShiftY = 0.1f;
    const float k_TiltUp = 9f, k_TiltDown = -7f;

    AnimatedSkeleton? m_Skeleton;
    Character? m_Owner;
    Skeleton? m_Found;
    Bone? m_Face, m_Head;
    Slot? m_Visor;

    /// <summary>A look to use instead of the owner's (previews and tests).</summary>
    public Vector3? Look { get; set; }

    protected override void Awake()
    {
        m_Skeleton = GetComponent<AnimatedSkeleton>();
        m_Owner = Owner();
    }

    Character? Owner() => Transform.Parent?.SceneObject.GetComponent<Character>();

    protected override void LateUpdate() => Apply();

    /// <summary>Adjusts the posed skeleton for the current look direction.</summary>
    public void Apply()
    {
        // the pose is rebuilt by the skeleton each frame; without that the changes would pile up
        var skeleton = m_Skeleton is { IsActiveAndEnabled: true } s ? s.Skeleton : null;
        if (skeleton == null) return;
        m_Owner ??= Owner();
        if (Look == null && (m_Owner == null || !m_Owner.IsAlive)) return;
        var look = Look ?? m_Owner!.LookDirection;
        Pose(skeleton, look);
    }

    /// <summary>Turns the face of a posed crew skeleton toward a look direction (x right, y up the screen).</summary>
    public void Pose(Skeleton skeleton, Vector3 look)
    {
        if (!ReferenceEquals(m_Found, skeleton))
        {
            m_Found = skeleton;
            m_Face = skeleton.FindBone(CrewSkeletonFactory.Bones.Face);
            m_Head = skeleton.FindBone(CrewSkeletonFactory.Bones.Head);
            m_Visor = skeleton.FindSlot(CrewSkeletonFactory.Slots.Visor);
        }
        float length = MathF.Sqrt(look.X * look.X + look.Y * look.Y);
        if (length < 1e-4f || m_Face == null || m_Head == null) return;
        float up = MathF.Max(0f, look.Y / length), down = MathF.Max(0f, -look.Y / length);
        // smoothstep: a look mostly sideways keeps the side face
        up = up * up * (3f - 2f * up);
        down = down * down * (3f - 2f * down);

        m_Face.X += k_FrontShiftX * down + k_BackShiftX * up;
        m_Face.Y += k_FrontShiftY * down + k_BackShiftY * up;
        m_Face.ScaleX *= 1f + k_FrontWiden * down - 0.6f * up;
        m_Face.ScaleY *= 1f - 0.4f * up;
        m_Head.Rotation += k_TiltUp * up + k_TiltDown * down;
        if (m_Visor != null) m_Visor.Color = m_Visor.Color.WithAlpha(m_Visor.Color.A * (1f - up));
    }

    /// <summary>How much of the visor shows for a look (1 side or front, 0 straight away from the viewer).</summary>
    public static float VisorShown(Vector3 look)
    {
        float length = MathF.Sqrt(look.X * look.X + look.Y * look.Y);
        if (length < 1e-4f) return 1f;
        float up = MathF.Max(0f, look.Y / length);
        return 1f - up * up * (3f - 2f * up);
    }
}
