using System.Numerics;

namespace QuietDeck.Engine.Scenes;

/// <summary>Position, rotation about z (degrees) and scale of a scene object, local to its parent.</summary>
public sealed class Transform
{
    Vector2 m_LocalPosition;
    float m_LocalRotation;
    Vector2 m_LocalScale = Vector2.One;
    Transform? m_Parent;
    internal readonly List<Transform> m_Children = new();
    // Set once a UI component joins the object: its changes then count as UI changes.
    internal bool m_UINode;

    public SceneObject SceneObject { get; }

    internal Transform(SceneObject owner) { SceneObject = owner; }

    public Transform? Parent => m_Parent;
    public int ChildCount => m_Children.Count;
    public Transform GetChild(int index) => m_Children[index];
    public IReadOnlyList<Transform> Children => m_Children;

    public Vector2 LocalPosition { get => m_LocalPosition; set { m_LocalPosition = value; if (m_UINode) UI.UIChanges.Mark(this); } }
    public float LocalRotation { get => m_LocalRotation; set { m_LocalRotation = value; if (m_UINode) UI.UIChanges.Mark(this); } }
    public Vector2 LocalScale { get => m_LocalScale; set { m_LocalScale = value; if (m_UINode) UI.UIChanges.Mark(this); } }

    /// <summary>World position.</summary>
    public Vector2 Position
    {
        get => m_Parent == null ? m_LocalPosition : m_Parent.TransformPoint(m_LocalPosition);
        set => LocalPosition = m_Parent == null ? value : m_Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => m_Parent == null ? m_LocalRotation : m_Parent.Rotation + m_LocalRotation;
        set => LocalRotation = m_Parent == null ? value : value - m_Parent.Rotation;
    }

    public Vector2 LossyScale => m_Parent == null ? m_LocalScale : m_Parent.LossyScale * m_LocalScale;

    /// <summary>The object's local +x axis in world space.</summary>
    public Vector2 Right => MathUtil.AngleToDirection(Rotation);
    /// <summary>The object's local +y axis in world space.</summary>
    public Vector2 Up => MathUtil.AngleToDirection(Rotation + 90f);

    public Vector2 TransformPoint(Vector2 local)
    {
        var p = MathUtil.Rotate(local * m_LocalScale, m_LocalRotation) + m_LocalPosition;
        return m_Parent == null ? p : m_Parent.TransformPoint(p);
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var p = m_Parent == null ? world : m_Parent.InverseTransformPoint(world);
        p = MathUtil.Rotate(p - m_LocalPosition, -m_LocalRotation);
        return new Vector2(m_LocalScale.X == 0 ? 0 : p.X / m_LocalScale.X, m_LocalScale.Y == 0 ? 0 : p.Y / m_LocalScale.Y);
    }

    public Vector2 TransformDirection(Vector2 local) => MathUtil.Rotate(local, Rotation);

    /// <summary>Re-parents; with <paramref name="keepWorld"/> the world position and rotation stay.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == m_Parent) return;
        for (var p = parent; p != null; p = p.m_Parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot be parented under its own child");
        // The canvas it leaves and the one it joins both lay out again.
        bool ui = UI.UIChanges.InSubtree(this);
        if (ui) UI.UIChanges.Mark(this);
        var wp = Position; var wr = Rotation;
        m_Parent?.m_Children.Remove(this);
        m_Parent = parent;
        parent?.m_Children.Add(this);
        if (ui) UI.UIChanges.Mark(this);
        if (keepWorld) { Position = wp; Rotation = wr; }
        SceneObject.OnParentChanged();
    }

    public Transform? Find(string name)
    {
        foreach (var c in m_Children) if (c.SceneObject.Name == name) return c;
        return null;
    }

    public Transform Root { get { var t = this; while (t.m_Parent != null) t = t.m_Parent; return t; } }
}
