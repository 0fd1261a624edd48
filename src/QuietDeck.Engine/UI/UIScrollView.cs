using System.Numerics;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine.UI;

/// <summary>
/// A vertical list viewport. Its own rect clips <see cref="Content"/>, a child anchored to the top whose
/// height is the list's length; dragging or the wheel moves it, and the scroll bar follows.
/// </summary>
public sealed class UIScrollView : UIInteractive, IUILayoutHook
{
    float m_Offset;

    public UIRect? Content { get; set { if (field == value) return; field = value; UIChanges.Mark(this); } }
    public UIScrollBar? ScrollBar { get; set { if (field == value) return; field = value; UIChanges.Mark(this); } }
    /// <summary>Canvas units one wheel notch moves.</summary>
    public float WheelStep { get; set; } = 120f;
    public override bool HandlesDrag => true;
    public override bool HandlesScroll => true;

    /// <summary>How far the content is scrolled down from the top, in canvas units.</summary>
    public float Offset { get => m_Offset; set => SetOffset(Math.Clamp(value, 0f, MaxOffset)); }
    public float MaxOffset
    {
        get
        {
            var view = GetComponent<UIRect>();
            if (Content == null || view == null) return 0f;
            return MathF.Max(0f, Content.LocalRect.Height - view.LocalRect.Height);
        }
    }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float NormalizedPosition
    {
        get { float max = MaxOffset; return max <= 0 ? 1f : 1f - m_Offset / max; }
        set => Offset = (1f - Math.Clamp(value, 0f, 1f)) * MaxOffset;
    }

    protected internal override void Awake()
    {
        var r = GetComponent<UIRect>();
        if (r != null) r.ClipChildren = true;
    }

    protected internal override void Drag(in UIPointerEvent e)
    {
        float scale = GetComponent<UIRect>()?.LossyScale.Y ?? 1f;
        Offset += e.CanvasDelta.Y / MathF.Max(scale, 1e-4f);
    }

    protected internal override void Scroll(in UIPointerEvent e) => Offset -= e.Scroll * WheelStep;

    public void OnLayout(UIRect rect)
    {
        if (Content == null) return;
        // Content height is known only after its own layout; clamp with the last one.
        SetOffset(Math.Clamp(m_Offset, 0f, MaxOffset));
        Content.AnchorMin = new Vector2(Content.AnchorMin.X, 1f);
        Content.AnchorMax = new Vector2(Content.AnchorMax.X, 1f);
        Content.Pivot = new Vector2(Content.Pivot.X, 1f);
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, m_Offset);
        if (ScrollBar != null)
        {
            float view = rect.LocalRect.Height, total = MathF.Max(Content.SizeDelta.Y, view);
            ScrollBar.HandleSize = total > 0 ? view / total : 1f;
            ScrollBar.SetValueWithoutNotify(NormalizedPosition);
        }
    }

    internal void SetFromBar(float normalized) => NormalizedPosition = normalized;

    // The content is placed at the offset during layout.
    void SetOffset(float offset)
    {
        if (m_Offset == offset) return;
        m_Offset = offset;
        UIChanges.Mark(this);
    }
}

/// <summary>A vertical bar whose handle (a child rect) shows and sets a scroll position (1 top, 0 bottom).</summary>
public sealed class UIScrollBar : UIInteractive, IUILayoutHook
{
    float m_Value = 1f;
    float m_GrabOffset;

    public UIRect? Handle { get; set { if (field == value) return; field = value; UIChanges.Mark(this); } }
    public UIScrollView? Target { get; set; }
    /// <summary>Handle length as a fraction of the bar.</summary>
    public float HandleSize { get; set { if (field == value) return; field = value; UIChanges.Mark(this); } } = 0.3f;
    public float Value { get => m_Value; set { SetValueWithoutNotify(value); Target?.SetFromBar(m_Value); ValueChanged?.Invoke(m_Value); } }
    public event Action<float>? ValueChanged;
    public override bool HandlesDrag => true;

    public void SetValueWithoutNotify(float v)
    {
        // The handle is placed from the value during layout.
        v = Math.Clamp(v, 0f, 1f);
        if (m_Value == v) return;
        m_Value = v;
        UIChanges.Mark(this);
    }

    protected internal override void PointerDown(in UIPointerEvent e)
    {
        var bar = GetComponent<UIRect>();
        if (bar == null || Handle == null) return;
        // Grabbing the handle keeps it under the finger; a press on the track jumps there.
        var h = Handle.Rect;
        m_GrabOffset = h.Contains(e.CanvasPosition) ? e.CanvasPosition.Y - h.Center.Y : 0f;
        SetFrom(e.CanvasPosition, bar);
    }

    protected internal override void Drag(in UIPointerEvent e)
    {
        var bar = GetComponent<UIRect>();
        if (bar != null) SetFrom(e.CanvasPosition, bar);
    }

    void SetFrom(Vector2 p, UIRect bar)
    {
        var r = bar.Rect;
        float handle = r.Height * Math.Clamp(HandleSize, 0.05f, 1f);
        float travel = r.Height - handle;
        if (travel <= 0) return;
        float center = p.Y - m_GrabOffset;
        Value = (center - r.Y - handle * 0.5f) / travel;
    }

    public void OnLayout(UIRect rect)
    {
        if (Handle == null) return;
        float size = Math.Clamp(HandleSize, 0.05f, 1f);
        float bottom = (1f - size) * m_Value;
        Handle.AnchorMin = new Vector2(0f, bottom);
        Handle.AnchorMax = new Vector2(1f, bottom + size);
        Handle.OffsetMin = Vector2.Zero;
        Handle.OffsetMax = Vector2.Zero;
    }
}

/// <summary>Stacks its children top to bottom at full width and sets its own height to fit them.</summary>
public sealed class UIVerticalLayout : Component, IUILayoutHook
{
    public float Spacing { get; set { if (field == value) return; field = value; UIChanges.Mark(this); } } = 16f;
    public float Padding { get; set { if (field == value) return; field = value; UIChanges.Mark(this); } } = 16f;

    public void OnLayout(UIRect rect)
    {
        var t = Transform;
        float y = Padding;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveInHierarchy) continue;
            var cr = child.GetComponent<UIRect>();
            if (cr == null) continue;
            float h = cr.SizeDelta.Y;
            cr.AnchorMin = new Vector2(0, 1); cr.AnchorMax = new Vector2(1, 1); cr.Pivot = new Vector2(0.5f, 1);
            cr.SizeDelta = new Vector2(-2 * Padding, h);
            cr.AnchoredPosition = new Vector2(0, -y);
            y += h + Spacing;
        }
        float height = y - (t.ChildCount > 0 ? Spacing : 0) + Padding;
        if (MathF.Abs(rect.SizeDelta.Y - height) > 0.01f && rect.AnchorMin.Y == rect.AnchorMax.Y)
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
    }
}
