using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level.Art;

namespace QuietDeck.WorldObjects;

/// <summary>
/// Two door leaves that retract into the jambs when the door opens: each folds toward its own end
/// of the doorway, so nothing pokes out past the walls. The stubs left at the jambs are red while
/// the door stands open.
/// </summary>
public sealed class DoorLeafArt : Component
{
    public static readonly Color LeafShut = DeckPalette.WallTop;
    public static readonly Color LeafOpen = DeckPalette.Alarm;

    const float k_SlideSpeed = 5f;
    /// <summary>What is left of a leaf at its jamb when fully open.</summary>
    const float k_OpenStub = 0.14f;

    public Door? m_Door;
    ShapeRenderer? m_Second;
    Vector2 m_Axis;
    Vector2 m_LeafSize;
    float m_Openness;

    public static DoorLeafArt Build(Door door, Vector2 size)
    {
        var obj = door.SceneObject;
        var art = obj.AddComponent<DoorLeafArt>();
        art.m_Door = door;
        bool across = size.X >= size.Y;
        // The leaves meet in the middle of the long side and slide apart along it.
        art.m_Axis = across ? Vector2.UnitX : Vector2.UnitY;
        art.m_LeafSize = across ? new Vector2(size.X * 0.5f, MathF.Min(size.Y, 0.35f)) : new Vector2(MathF.Min(size.X, 0.35f), size.Y * 0.5f);
        door.m_Sprite = Leaf(obj, "LeafA", art.m_LeafSize);
        art.m_Second = Leaf(obj, "LeafB", art.m_LeafSize);
        art.Place();
        return art;
    }

    static ShapeRenderer Leaf(SceneObject parent, string name, Vector2 size)
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.Transform.LocalPosition = Vector2.Zero;
        var r = obj.AddComponent<ShapeRenderer>();
        r.Kind = ShapeKind.RoundedRect;
        r.Size = size;
        r.CornerRadius = 0.08f;
        r.FillColor = LeafShut;
        r.OutlineWidth = 0.08f;
        r.OutlineColor = DeckPalette.Ink;
        r.SortingLayer = SortingLayers.FloorObjects;
        r.SortingOrder = 5;
        return r;
    }

    protected override void Update()
    {
        var door = m_Door;
        if (door == null) return;
        float target = door.IsActive ? 1f : 0f;
        if (m_Openness != target)
        {
            float step = k_SlideSpeed * Time.DeltaTime;
            m_Openness = m_Openness < target ? MathF.Min(target, m_Openness + step) : MathF.Max(target, m_Openness - step);
            Place();
        }
        if (m_Second != null && door.m_Sprite != null) m_Second.FillColor = door.m_Sprite.FillColor;
    }

    void Place()
    {
        var a = m_Door?.m_Sprite;
        if (a == null || m_Second == null) return;
        float half = Vector2.Dot(m_LeafSize, m_Axis) * 0.5f;
        var across = m_LeafSize - m_Axis * Vector2.Dot(m_LeafSize, m_Axis);
        // Each leaf keeps its outer end at the jamb and shortens toward it.
        float length = half * 2f + (k_OpenStub - half * 2f) * m_Openness;
        var size = across + m_Axis * length;
        float centre = half * 2f - length * 0.5f;
        a.Size = size;
        m_Second.Size = size;
        a.Offset = -m_Axis * centre;
        m_Second.Offset = m_Axis * centre;
    }

    /// <summary>How far the leaves have retracted: 0 shut, 1 open.</summary>
    public float Openness => m_Openness;
}
