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
    /// <summary>How far the posts stand into the walls at each end of the blockage.</summary>
    const float k_PostDepth = 0.3f;

    /// <summary>
    /// The clearable blockage across its passage: a barrier in crate colours with a hazard band, and a post
    /// at each end that turns red once it is cleared. Solid and a navigation obstacle while blocked.
    /// </summary>
    public static void BuildClearable(Obstacle obstacle, Vector2 size)
    {
        var obj = obstacle.SceneObject;
        bool across = size.X >= size.Y;
        var barrier = new SceneObject("Blockage", obj.Transform) { Layer = LayerIDs.COLLISION_LAYER };
        obstacle.m_Collider = barrier.AddComponent<BoxCollider2D>();
        obstacle.m_Collider.Size = size;
        obstacle.m_Obstacle = barrier.AddComponent<NavMeshObstacle>();
        obstacle.m_Obstacle.Size = size;
        obstacle.m_ObsetacleSprite = Piece(barrier, size, Crate, 6);

        var band = new SceneObject("Band", barrier.Transform).AddComponent<ShapeRenderer>();
        band.Kind = ShapeKind.Rect;
        band.Size = across ? new Vector2(size.X * 0.92f, MathF.Min(0.14f, size.Y * 0.4f)) : new Vector2(MathF.Min(0.14f, size.X * 0.4f), size.Y * 0.92f);
        band.FillColor = FrameBlocked;
        band.SortingLayer = SortingLayers.FloorObjects;
        band.SortingOrder = 7;

        var posts = new ShapeRenderer[2];
        float half = (across ? size.X : size.Y) * 0.5f;
        float thick = MathF.Max(0.18f, (across ? size.Y : size.X) * 1.1f);
        for (int i = 0; i < 2; i++)
        {
            var post = new SceneObject("Post" + i, obj.Transform);
            float at = (i == 0 ? -1f : 1f) * (half - k_PostDepth * 0.5f);
            post.Transform.LocalPosition = across ? new Vector2(at, 0f) : new Vector2(0f, at);
            posts[i] = Piece(post, across ? new Vector2(k_PostDepth, thick) : new Vector2(thick, k_PostDepth), FrameBlocked, 8);
        }
        obstacle.m_Sprite = posts;
    }

    /// <summary>A rounded, ink-edged piece of the blockage on the floor objects' layer.</summary>
    static ShapeRenderer Piece(SceneObject obj, Vector2 size, Color fill, int order)
    {
        var r = obj.AddComponent<ShapeRenderer>();
        r.Kind = ShapeKind.RoundedRect;
        r.Size = size;
        r.CornerRadius = 0.07f;
        r.FillColor = fill;
        r.OutlineWidth = 0.05f;
        r.OutlineColor = DeckPalette.Ink;
        r.SortingLayer = SortingLayers.FloorObjects;
        r.SortingOrder = order;
        return r;
    }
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
