using System.Numerics;
using QuietDeck.Engine.Scenes;
using nkast.Aether.Physics2D.Dynamics;

namespace QuietDeck.Engine.Physics;

/// <summary>
/// A body that owns the colliders on its object and its children. A dynamic body is stopped by
/// solid colliders and slides along them: no friction, no bounce, no turning, and no pushing of
/// others. Kinematic bodies move by velocity or <see cref="MovePosition"/> through everything. The body writes its position back to the transform
/// after every step; moving the transform between steps teleports the body.
/// </summary>
public sealed class Rigidbody2D : Component
{
    RigidbodyType2D m_BodyType = RigidbodyType2D.Dynamic;
    Vector2 m_Velocity;
    float m_LinearDamping;

    internal PhysicsWorld2D? m_World;
    internal Body? m_Body;
    internal Vector2 m_SyncedPosition;
    internal float m_SyncedRotation;
    internal bool m_HasMoveTarget;
    internal Vector2 m_MoveTarget;
    internal readonly List<Collider2D> m_Colliders = new(2);

    public RigidbodyType2D BodyType
    {
        get => m_BodyType;
        set => m_BodyType = value;
    }

    /// <summary>Units per second. After a step, the part that pushed into a wall is gone (the slide remains).</summary>
    public Vector2 Velocity
    {
        get => m_Velocity;
        set => m_Velocity = value;
    }

    /// <summary>Fraction of the velocity lost per second (0: none).</summary>
    public float LinearDamping
    {
        get => m_LinearDamping;
        set => m_LinearDamping = MathF.Max(0f, value);
    }

    /// <summary>World position of the body; setting it teleports.</summary>
    public Vector2 Position
    {
        get => m_Body != null ? Collider2D.ToN(m_Body.Position) : Transform.Position;
        set
        {
            Transform.Position = value;
            if (m_Body != null) m_World!.Teleport(this);
        }
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next step, through walls' resistance for a dynamic body.</summary>
    public void MovePosition(Vector2 position)
    {
        m_HasMoveTarget = true;
        m_MoveTarget = position;
    }

    public IReadOnlyList<Collider2D> AttachedColliders => m_Colliders;

    protected internal override void OnEnable() => PhysicsWorld2D.Current.Register(this);
    protected internal override void OnDisable() => m_World?.Unregister(this);
    protected internal override void OnDestroy() => m_World?.Unregister(this);

}
