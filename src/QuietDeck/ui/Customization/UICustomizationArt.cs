using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Engine;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Skeleton;
using QuietDeck.Engine.UI;

namespace QuietDeck.UI;

/// <summary>
/// The wardrobe's dressed figure: the crew skeleton standing on a round plate, wearing whatever
/// skin it is given. It runs a few steps when told an item went on, then settles into its idle.
/// Animated on real time, like every UI animation.
/// </summary>
public sealed class UIPreviewFigureGraphic : UIGraphic
{
    readonly Skeleton m_Skeleton = new(CrewSkeletonFactory.Shared);
    readonly AnimationState m_State = new(CrewSkeletonFactory.Shared);

    public UIPreviewFigureGraphic() { RaycastTarget = false; }

    public Skeleton Skeleton => m_Skeleton;
    public Skin? Skin => m_Skeleton.Skin;
    /// <summary>The animation now playing on track 0, or null.</summary>
    public string? CurrentAnimation => m_State.GetCurrent(0)?.Animation is { } a && a != SkeletonAnimation.Empty ? a.Name : null;
    /// <summary>Whether the plate under the feet is drawn (the slot pictures leave it out).</summary>
    public bool Plate { get; set; } = true;

    /// <summary>Puts on a composed skin and starts from the setup pose.</summary>
    public void Wear(Skin skin)
    {
        m_Skeleton.SetSkin(skin);
        m_Skeleton.SetToSetupPose();
        Pose(0f);
    }

    /// <summary>The run cycle of the crew skeleton (its "walk") once, then the idle looping.</summary>
    public void RunThenIdle()
    {
        m_State.SetAnimation(0, CrewSkeletonFactory.Animations.Walk, false);
        m_State.AddAnimation(0, CrewSkeletonFactory.Animations.Idle, true, 0f);
    }

    public void Idle() => m_State.SetAnimation(0, CrewSkeletonFactory.Animations.Idle, true);

    /// <summary>Stops animating: track 0 empty, the figure back in its setup pose.</summary>
    public void Stop()
    {
        m_State.SetEmptyAnimation(0, 0f);
        m_Skeleton.SetToSetupPose();
    }

    protected override void Update() => Pose(Time.UnscaledDeltaTime);

    void Pose(float dt)
    {
        m_State.Update(dt);
        m_Skeleton.SetBonesToSetupPose();
        m_Skeleton.SetSlotsToSetupPose();
        m_State.Apply(m_Skeleton);
    }

    public override void DrawUI(UIDrawContext ctx, UIRect rect)
    {
        var tint = FinalColor(rect);
        if (tint.A <= 0f) return;
        var size = ctx.ScreenSize(rect.Rect);
        var c = ctx.ScreenCenter(rect.Rect);
        float ppu = MathF.Min(size.X, size.Y) * 0.78f / CrewFigure.Height;
        var feet = c + new Vector2(0, ppu * CrewFigure.Height * 0.5f);
        if (Plate)
        {
            var plate = feet + new Vector2(0, ppu * 0.02f);
            Ellipse(ctx.List, plate, new Vector2(ppu * 0.62f, ppu * 0.17f), UIFactory.Ink.WithAlpha(0.7f * tint.A));
            Ellipse(ctx.List, plate - new Vector2(0, ppu * 0.025f), new Vector2(ppu * 0.56f, ppu * 0.13f), UIFactory.WallBody.WithAlpha(tint.A));
            Ellipse(ctx.List, plate - new Vector2(0, ppu * 0.04f), new Vector2(ppu * 0.4f, ppu * 0.08f), UIFactory.WallTop.WithAlpha(0.5f * tint.A));
        }
        m_Skeleton.Color = tint;
        m_Skeleton.UpdateWorldTransform(feet, 0f, new Vector2(ppu, -ppu));
        SkeletonRenderer.Draw(m_Skeleton, ctx.List);
    }

    static void Ellipse(DrawList list, Vector2 c, Vector2 radii, Color color)
    {
        Span<Vector2> points = stackalloc Vector2[28];
        for (int i = 0; i < points.Length; i++)
        {
            float a = i * MathF.Tau / points.Length;
            points[i] = c + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y);
        }
        list.AddConvexPolygon(points, color);
    }
}

/// <summary>
/// The piece shown in a wardrobe slot: the crew skeleton dressed by the item itself, placed and
/// scaled by the item's own preview offset and scale and kept inside the slot.
/// </summary>
public sealed class UISlotItemGraphic : UIGraphic
{
    readonly Skeleton m_Skeleton = new(CrewSkeletonFactory.Shared);

    public UISlotItemGraphic() { RaycastTarget = false; }

    public Skeleton Skeleton => m_Skeleton;
    public Vector2 Offset { get; set; }
    public float ItemScale { get; set; } = 1f;

    public override void DrawUI(UIDrawContext ctx, UIRect rect) => DrawPiece(ctx, rect, m_Skeleton, FinalColor(rect), Offset, ItemScale);

    /// <summary>
    /// Draws a figure dressed in one piece so the piece fills the element: the figure (about one unit
    /// tall) fitted to the element, moved and scaled by the piece's own placement, clipped to the element.
    /// </summary>
    public static void DrawPiece(UIDrawContext ctx, UIRect rect, Skeleton skeleton, Color tint, Vector2 offset, float scale)
    {
        if (tint.A <= 0f) return;
        var size = ctx.ScreenSize(rect.Rect);
        float ppu = MathF.Min(size.X, size.Y) * 0.8f * scale;
        var c = ctx.ScreenCenter(rect.Rect) + new Vector2(offset.X, -offset.Y) * ppu;
        skeleton.Color = tint;
        skeleton.UpdateWorldTransform(c, 0f, new Vector2(ppu, -ppu));
        ctx.List.PushClip(ctx.ScreenCenter(rect.Rect), size);
        SkeletonRenderer.Draw(skeleton, ctx.List);
        ctx.List.PopClip();
    }
}
