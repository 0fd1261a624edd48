using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Navigation;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level.Art;

namespace QuietDeck.WorldObjects;

/// <summary>Colours of blockages: crates in wall colours with an amber hazard band.</summary>
public static class ObstacleArt
{
    public static readonly Color FrameBlocked = DeckPalette.AmberDark;
    public static readonly Color FrameCleared = DeckPalette.Alarm;
    public static readonly Color Crate = DeckPalette.WallBody;
}

/// <summary>
/// A box a level puts in the way (pooled): it blocks walking, bodies and sight, and draws itself
/// as a crate sized to its box.
/// </summary>
public sealed class ObstacleBlock : Component
{
    public const string TemplateName = "ObstacleBlock";

    public NavMeshObstacle? m_Obstacle;
    public BoxCollider2D? m_Collider;
    public ShapeRenderer? m_Crate;
    public ShapeRenderer? m_Band;

    /// <summary>Puts the box at <paramref name="center"/> with <paramref name="size"/>.</summary>
    public void Place(Vector3 center, Vector3 size)
    {
        Transform.Position = new Vector2(center.X, center.Y);
        var s = new Vector2(size.X, size.Y);
        if (m_Obstacle != null) m_Obstacle.Size = s;
        if (m_Collider != null) m_Collider.Size = s;
        if (m_Crate != null) m_Crate.Size = s;
        if (m_Band != null) m_Band.Size = new Vector2(s.X * 0.9f, MathF.Min(0.16f, s.Y * 0.3f));
    }

    public static SceneObject Create(Transform? parent)
    {
        var obj = new SceneObject("Obstacle", parent) { Layer = LayerIDs.COLLISION_LAYER };
        var block = obj.AddComponent<ObstacleBlock>();
        block.m_Obstacle = obj.AddComponent<NavMeshObstacle>();
        block.m_Collider = obj.AddComponent<BoxCollider2D>();
        block.m_Crate = obj.AddComponent<ShapeRenderer>();
        block.m_Crate.Kind = ShapeKind.RoundedRect;
        block.m_Crate.CornerRadius = 0.1f;
        block.m_Crate.FillColor = ObstacleArt.Crate;
        block.m_Crate.OutlineWidth = 0.08f;
        block.m_Crate.OutlineColor = DeckPalette.Ink;
        block.m_Crate.SortingLayer = SortingLayers.FloorObjects;
        block.m_Crate.SortingOrder = 6;
        var band = new SceneObject("Band", obj.Transform);
        block.m_Band = band.AddComponent<ShapeRenderer>();
        block.m_Band.Kind = ShapeKind.Rect;
        block.m_Band.FillColor = ObstacleArt.FrameBlocked;
        block.m_Band.SortingLayer = SortingLayers.FloorObjects;
        block.m_Band.SortingOrder = 7;
        block.Place(Vector3.Zero, Vector3.One);
        return obj;
    }
}
