using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level.Art;

namespace QuietDeck.WorldObjects;

/// <summary>Two door leaves that slide into the frame when the door opens; red while it stands open.</summary>
public sealed class DoorLeafArt : Component
{
    public static readonly Color LeafShut = DeckPalette.WallTop;
    public static readonly Color LeafOpen = DeckPalette.Alarm;

    const float k_SlideSpeed = 5f;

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
        // Shut: each leaf covers its half; open: it has slid most of the way into the wall.
        float offset = half + m_Openness * half * 1.6f;
        a.Offset = -m_Axis * offset;
        m_Second.Offset = m_Axis * offset;
    }
}
