using System.Numerics;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine.UI;

/// <summary>An axis-aligned rectangle in canvas units (origin bottom-left, y up).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public static RectF FromMinMax(Vector2 min, Vector2 max)
    {
        var lo = Vector2.Min(min, max); var hi = Vector2.Max(min, max);
        return new RectF(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    public RectF Intersect(RectF o) => FromMinMax(Vector2.Max(Min, o.Min), Vector2.Max(Vector2.Max(Min, o.Min), Vector2.Min(Max, o.Max)));

    /// <summary>Values are exact for layouts; tests compare with a tolerance.</summary>
    public bool ApproximatelyEquals(RectF o, float eps = 0.01f)
        => MathF.Abs(X - o.X) < eps && MathF.Abs(Y - o.Y) < eps && MathF.Abs(Width - o.Width) < eps && MathF.Abs(Height - o.Height) < eps;
}

/// <summary>
/// Anchored layout of one UI element, relative to its parent's rectangle. Units are canvas units;
/// y points up and anchors run from (0,0) bottom-left to (1,1) top-right of the parent.
/// The rectangle is <c>parent anchors + offsets</c>, so it follows the parent through any resize.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set { if (field == value) return; field = value; UIChanges.Mark(this); } } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set { if (field == value) return; field = value; UIChanges.Mark(this); } } = new(0.5f, 0.5f);
    /// <summary>Point that <see cref="AnchoredPosition"/> places and <see cref="Scale"/> and rotation turn about, 0..1 of the rect.</summary>
    public Vector2 Pivot { get; set { if (field == value) return; field = value; UIChanges.Mark(this); } } = new(0.5f, 0.5f);
    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get; set { if (field == value) return; field = value; UIChanges.Mark(this); } }
    /// <summary>Size beyond the distance between the anchors.</summary>
    public Vector2 SizeDelta { get; set { if (field == value) return; field = value; UIChanges.Mark(this); } } = new(100, 100);
    public Vector2 Scale { get; set { if (field == value) return; field = value; UIChanges.Mark(this); } } = Vector2.One;
    /// <summary>Degrees counter-clockwise; turns what the element draws (not its hit area), so it is read as drawn and not laid out.</summary>
    public float Rotation { get; set; }
    /// <summary>Children are clipped to this rectangle (scroll viewports).</summary>
    public bool ClipChildren { get; set { if (field == value) return; field = value; UIChanges.Mark(this); } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var d = value - OffsetMin;
            SizeDelta -= d;
            AnchoredPosition += d * (Vector2.One - Pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var d = value - OffsetMax;
            SizeDelta += d;
            AnchoredPosition += d * Pivot;
        }
    }

    // Results of the last layout.
    internal Vector2 m_MapOrigin, m_MapScale = Vector2.One;
    internal RectF m_Clip;
    internal bool m_Clipped;

    /// <summary>The rectangle in the parent's space, before scaling.</summary>
    public RectF LocalRect { get; private set; }
    /// <summary>The rectangle on the canvas after every parent's scale.</summary>
    public RectF Rect { get; private set; }
    /// <summary>Product of the scales of this element and its parents.</summary>
    public Vector2 LossyScale => m_MapScale;
    /// <summary>Opacity after every enclosing <see cref="CanvasGroup"/>.</summary>
    public float EffectiveAlpha { get; internal set; } = 1f;
    public bool EffectiveInteractable { get; internal set; } = true;
    public bool EffectiveBlocksRaycasts { get; internal set; } = true;
    /// <summary>Frame counter of the canvas layout that placed it; stale elements were not laid out.</summary>
    public int LayoutStamp { get; internal set; }

    /// <summary>Fills the parent with insets measured inwards from each edge.</summary>
    public UIRect Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One;
        Pivot = new(0.5f, 0.5f);
        SizeDelta = new(-(left + right), -(bottom + top));
        AnchoredPosition = new((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Anchors (and pivots) at one point of the parent with a fixed size.</summary>
    public UIRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    internal void Layout(RectF parent, Vector2 parentOrigin, Vector2 parentScale)
    {
        var amin = parent.Min + parent.Size * AnchorMin;
        var amax = parent.Min + parent.Size * AnchorMax;
        var local = RectF.FromMinMax(amin + OffsetMin, amax + OffsetMax);
        LocalRect = local;
        var pivot = local.Min + local.Size * Pivot;
        m_MapScale = parentScale * Scale;
        m_MapOrigin = parentOrigin + pivot * parentScale * (Vector2.One - Scale);
        Rect = RectF.FromMinMax(m_MapOrigin + local.Min * m_MapScale, m_MapOrigin + local.Max * m_MapScale);
    }

    /// <summary>Canvas position of the pivot.</summary>
    public Vector2 PivotPosition => Rect.Min + Rect.Size * Pivot;
}
