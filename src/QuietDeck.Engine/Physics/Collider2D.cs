using System.Numerics;
using QuietDeck.Engine.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AXf = nkast.Aether.Physics2D.Common.Transform;

namespace QuietDeck.Engine.Physics;

/// <summary>
/// A 2D collision shape. With a <see cref="Rigidbody2D"/> on its object (or a parent) it moves with that body;
/// without one it follows its transform, checked before every physics step.
/// Layer and tag are the owner's <see cref="SceneObject.Layer"/> and <see cref="SceneObject.Tag"/>.
/// </summary>
public abstract class Collider2D : Component
{
    bool m_IsTrigger;
    Vector2 m_Offset;

    internal PhysicsWorld2D? m_World;
    internal Fixture? m_Fixture;
    /// <summary>The body made for a collider without a rigidbody.</summary>
    internal Body? m_OwnBody;
    internal Rigidbody2D? m_Attached;
    /// <summary>Registration order; trigger reports are sorted by it.</summary>
    internal int m_Id;
    internal int m_Layer;

    // Shape in its body's space, fixed when the fixture is built.
    internal Vector2 m_LocalCenter;
    internal Vector2 m_LocalAxis = Vector2.UnitX;
    internal Vector2 m_HalfExtents;
    internal float m_ScaledRadius;

    // The transform last pushed to the own body.
    internal Vector2 m_SyncedPosition;
    internal float m_SyncedRotation;
    internal Vector2 m_SyncedScale;

    // A collider switched off keeps its own body, disabled in Aether, with the shape it was built
    // for: switching it on again with the same shape builds nothing (beams and doors toggle often).
    internal Fixture? m_ParkedFixture;
    internal Vector2 m_ParkedCenter, m_ParkedAxis, m_ParkedHalfExtents;
    internal float m_ParkedRadius;

    internal abstract ShapeKind Kind { get; }

    /// <summary>A trigger reports contacts but does not block bodies.</summary>
    public bool IsTrigger
    {
        get => m_IsTrigger;
        set { if (m_IsTrigger == value) return; m_IsTrigger = value; m_World?.Rebuild(this); }
    }

    /// <summary>Centre of the shape relative to the object, in its local units.</summary>
    public Vector2 Offset
    {
        get => m_Offset;
        set { if (m_Offset == value) return; m_Offset = value; m_World?.Rebuild(this); }
    }

    public int Layer => SceneObject.Layer;
    public string Tag => SceneObject.Tag;
    public Rigidbody2D? AttachedRigidbody => m_Attached;

    /// <summary>Whether the collider takes part in the physics world right now.</summary>
    public bool IsSimulated => m_Fixture != null;

    /// <summary>World-space axis-aligned bounds of the shape.</summary>
    public Bounds2D Bounds
    {
        get
        {
            GetWorldShape(out var s);
            return s.Bounds;
        }
    }

    /// <summary>Whether a world point lies inside the shape (edges included).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        GetWorldShape(out var s);
        return ShapeMath.ContainsPoint(s, point);
    }

    protected internal override void OnEnable() => PhysicsWorld2D.Current.Register(this);
    protected internal override void OnDisable() => m_World?.Unregister(this);
    protected internal override void OnDestroy()
    {
        m_World?.Unregister(this);
        PhysicsWorld2D.DiscardParked(this);
    }

    /// <summary>Call after a change the collider cannot see (such as the object's scale) to rebuild its shape.</summary>
    public void Refresh() => m_World?.Rebuild(this);

    internal void MarkShapeChanged() => m_World?.Rebuild(this);

    /// <summary>Computes the local geometry relative to a body at (<paramref name="bodyPos"/>, <paramref name="bodyRot"/>).</summary>
    internal void ComputeLocalGeometry(Vector2 bodyPos, float bodyRotDegrees)
    {
        var t = Transform;
        var scale = t.LossyScale;
        var abs = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var worldCenter = t.TransformPoint(m_Offset);
        m_LocalCenter = MathUtil.Rotate(worldCenter - bodyPos, -bodyRotDegrees);
        m_LocalAxis = MathUtil.AngleToDirection(t.Rotation - bodyRotDegrees);
        ComputeSize(abs);
    }

    internal abstract void ComputeSize(Vector2 absScale);

    /// <summary>The shape in world space: from its body when simulated, else straight from the transform.</summary>
    internal void GetWorldShape(out WorldShape shape)
    {
        Vector2 center, axis;
        var body = m_Fixture?.Body;
        if (body != null)
        {
            body.GetTransform(out AXf xf);
            float c = xf.q.R, s = xf.q.i;
            center = new Vector2(xf.p.X + c * m_LocalCenter.X - s * m_LocalCenter.Y, xf.p.Y + s * m_LocalCenter.X + c * m_LocalCenter.Y);
            axis = new Vector2(c * m_LocalAxis.X - s * m_LocalAxis.Y, s * m_LocalAxis.X + c * m_LocalAxis.Y);
        }
        else
        {
            var t = Transform;
            var sc = t.LossyScale;
            ComputeSize(new Vector2(MathF.Abs(sc.X), MathF.Abs(sc.Y)));
            center = t.TransformPoint(m_Offset);
            axis = MathUtil.AngleToDirection(t.Rotation);
        }
        shape = Kind == ShapeKind.Circle
            ? WorldShape.Circle(center, m_ScaledRadius)
            : WorldShape.Box(center, m_HalfExtents, axis);
    }

    internal abstract nkast.Aether.Physics2D.Collision.Shapes.Shape CreateShape();

    internal static AVec ToA(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 ToN(AVec v) => new(v.X, v.Y);
}

/// <summary>A rectangle of <see cref="Size"/>, turned with its transform.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 m_Size = Vector2.One;

    internal override ShapeKind Kind => ShapeKind.Box;

    public Vector2 Size
    {
        get => m_Size;
        set { if (m_Size == value) return; m_Size = value; MarkShapeChanged(); }
    }

    internal override void ComputeSize(Vector2 absScale)
        => m_HalfExtents = Vector2.Max(m_Size * absScale * 0.5f, new Vector2(PhysicsWorld2D.MinExtent));

    internal override nkast.Aether.Physics2D.Collision.Shapes.Shape CreateShape()
    {
        var verts = nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(m_HalfExtents.X, m_HalfExtents.Y, ToA(m_LocalCenter),
            MathF.Atan2(m_LocalAxis.Y, m_LocalAxis.X));
        return new nkast.Aether.Physics2D.Collision.Shapes.PolygonShape(verts, 1f);
    }
}

/// <summary>A circle of <see cref="Radius"/>, scaled by the larger axis of its transform.</summary>
public sealed class CircleCollider2D : Collider2D
{
    float m_Radius = 0.5f;

    internal override ShapeKind Kind => ShapeKind.Circle;

    public float Radius
    {
        get => m_Radius;
        set { if (m_Radius == value) return; m_Radius = value; MarkShapeChanged(); }
    }

    internal override void ComputeSize(Vector2 absScale)
        => m_ScaledRadius = MathF.Max(m_Radius * MathF.Max(absScale.X, absScale.Y), PhysicsWorld2D.MinExtent);

    internal override nkast.Aether.Physics2D.Collision.Shapes.Shape CreateShape()
        => new nkast.Aether.Physics2D.Collision.Shapes.CircleShape(m_ScaledRadius, 1f) { Position = ToA(m_LocalCenter) };
}
