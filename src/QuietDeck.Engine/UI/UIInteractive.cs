using System.Numerics;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine.UI;

/// <summary>What the event system tells a control about the pointer, in window pixels and canvas units.</summary>
public readonly record struct UIPointerEvent(Vector2 ScreenPosition, Vector2 CanvasPosition, Vector2 CanvasDelta, float Scroll);

public enum SelectionState : byte { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// Base of controls that receive pointer events. Events reach the nearest control at or above the element
/// the pointer hit; a control that is not interactable (itself or through a group) gets none of them.
/// </summary>
public abstract class UIInteractive : Component
{
    public bool Interactable { get; set; } = true;
    /// <summary>Wants drags (scroll views, sliders); a press that moves hands the drag to the nearest such control.</summary>
    public virtual bool HandlesDrag => false;
    public virtual bool HandlesScroll => false;

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    public UIRect? Rect => GetComponent<UIRect>();

    /// <summary>Interactable itself and under every enclosing group.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && (GetComponent<UIRect>()?.EffectiveInteractable ?? true);

    public SelectionState State => !IsInteractable ? SelectionState.Disabled
        : IsPressed && IsHovered ? SelectionState.Pressed
        : IsHovered ? SelectionState.Highlighted : SelectionState.Normal;

    protected internal virtual void PointerEnter(in UIPointerEvent e) { }
    protected internal virtual void PointerExit(in UIPointerEvent e) { }
    protected internal virtual void PointerDown(in UIPointerEvent e) { }
    protected internal virtual void PointerUp(in UIPointerEvent e) { }
    protected internal virtual void PointerClick(in UIPointerEvent e) { }
    protected internal virtual void BeginDrag(in UIPointerEvent e) { }
    protected internal virtual void Drag(in UIPointerEvent e) { }
    protected internal virtual void EndDrag(in UIPointerEvent e) { }
    protected internal virtual void Scroll(in UIPointerEvent e) { }
}

/// <summary>A pressable control with events for each pointer phase and tinted visual states.</summary>
public class UIButton : UIInteractive, IUIDrawable
{
    public event Action? Clicked;
    public event Action? Down;
    public event Action? Up;
    public event Action? Entered;
    public event Action? Exited;

    /// <summary>The graphic tinted by state; the first graphic on the object when unset.</summary>
    public UIGraphic? TargetGraphic { get; set; }
    public Color NormalTint { get; set; } = Color.White;
    public Color HighlightedTint { get; set; } = new(0.9f, 0.95f, 1f);
    public Color PressedTint { get; set; } = new(0.72f, 0.78f, 0.86f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.65f, 0.55f);

    public int ClickCount { get; private set; }

    protected internal override void PointerEnter(in UIPointerEvent e) => Entered?.Invoke();
    protected internal override void PointerExit(in UIPointerEvent e) => Exited?.Invoke();
    protected internal override void PointerDown(in UIPointerEvent e) => Down?.Invoke();
    protected internal override void PointerUp(in UIPointerEvent e) => Up?.Invoke();

    protected internal override void PointerClick(in UIPointerEvent e)
    {
        ClickCount++;
        OnClick();
        Clicked?.Invoke();
    }

    protected virtual void OnClick() { }

    /// <summary>Called while drawing: keeps the target's tint in step with the state without a per-frame update.</summary>
    public void DrawUI(UIDrawContext ctx, UIRect rect)
    {
        var g = TargetGraphic ?? GetComponent<UIGraphic>();
        if (g == null) return;
        g.StateTint = State switch
        {
            SelectionState.Highlighted => HighlightedTint,
            SelectionState.Pressed => PressedTint,
            SelectionState.Disabled => DisabledTint,
            _ => NormalTint,
        };
    }
}

/// <summary>An on/off switch; the checkmark graphic shows while on.</summary>
public sealed class UIToggle : UIButton
{
    public bool IsOn
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            ValueChanged?.Invoke(value);
        }
    }

    public event Action<bool>? ValueChanged;
    public UIGraphic? Checkmark { get; set; }

    protected override void OnClick() => IsOn = !IsOn;

    protected internal override void LateUpdate()
    {
        if (Checkmark != null) Checkmark.Enabled = IsOn;
    }
}

/// <summary>A value from 0 to 1 set by dragging along the control; a fill image shows it.</summary>
public sealed class UISlider : UIInteractive, IUILayoutHook
{
    public float Value
    {
        get;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (field == value) return;
            field = value;
            // The fill takes the value during layout.
            UIChanges.Mark(this);
            ValueChanged?.Invoke(value);
        }
    }

    public event Action<float>? ValueChanged;
    public UIImage? Fill { get; set { if (field == value) return; field = value; UIChanges.Mark(this); } }
    public bool Vertical { get; set { if (field == value) return; field = value; UIChanges.Mark(this); } }
    public override bool HandlesDrag => true;

    protected internal override void PointerDown(in UIPointerEvent e) => SetFrom(e.CanvasPosition);
    protected internal override void Drag(in UIPointerEvent e) => SetFrom(e.CanvasPosition);

    void SetFrom(Vector2 p)
    {
        var r = GetComponent<UIRect>()?.Rect;
        if (r is not RectF rect) return;
        Value = Vertical ? (rect.Height > 0 ? (p.Y - rect.Y) / rect.Height : 0) : (rect.Width > 0 ? (p.X - rect.X) / rect.Width : 0);
    }

    public void OnLayout(UIRect rect)
    {
        if (Fill == null) return;
        Fill.FillMethod = Vertical ? FillMethod.Vertical : FillMethod.Horizontal;
        Fill.FillAmount = Value;
    }
}
