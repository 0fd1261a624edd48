/*
 * Turns each input snapshot into hover, press, drag, click and scroll calls on UIInteractive
 * controls. ProcessInput raycasts the canvases, climbs from the hit element to a handler, then
 * works in a fixed order: hover, press, Move, Release, scroll. A press stores the pressed control,
 * a drag candidate and the canvas, and these fields carry the gesture from frame to frame until
 * Release clears them.
 */
using System.Numerics;
using QuietDeck.Engine.Hosting;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine.UI;

/// <summary>
/// Routes the pointer to UI controls before the game sees it. The top-most pointer-blocking element of
/// the top-most canvas wins; when one is hit, or a UI press is in progress, the pointer is consumed.
/// </summary>
public sealed class UIEventSystem : IUiInputSystem
{
    /// <summary>Pixels a press may travel before it becomes a drag of the enclosing list.</summary>
    public float DragThreshold { get; set; } = 12f;

    /// <summary>
    /// The candidate is chosen at press time and becomes m_Dragging only once the pointer has
    /// travelled far enough. It may be the pressed control itself, as with a slider.
    /// </summary>
    UIInteractive? m_Hovered, m_Pressed, m_Dragging, m_DragCandidate;
    Vector2 m_PressPosition, m_LastPosition;
    /// <summary>
    /// Held from press to release so that drag coordinates keep one canvas even when the pointer
    /// crosses another or leaves the UI.
    /// </summary>
    Canvas? m_PressCanvas;

    /// <summary>The element hit this frame, if any.</summary>
    public UIRect? LastHit { get; private set; }
    public Canvas? LastHitCanvas { get; private set; }
    public UIInteractive? Hovered => m_Hovered;
    public UIInteractive? Pressed => m_Pressed;

    /// <summary>Creates the system and makes it the loop's UI input.</summary>
    public static UIEventSystem Install()
    {
        var s = new UIEventSystem();
        EngineLoop.UiInput = s;
        return s;
    }

    /// <summary>Top-most blocking element under a window point across all canvases.</summary>
    public UIRect? Raycast(Vector2 screen, int width, int height, out Canvas? canvas)
    {
        // The loop returns its first hit, so the list has to be in top-first order before it is
        // walked.
        Canvas.SortTopFirst();
        var all = Canvas.All;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.Visible) continue;
            var hit = c.Raycast(screen, width, height);
            if (hit != null) { canvas = c; return hit; }
        }
        canvas = null;
        return null;
    }

    public void ProcessInput(InputSnapshot s)
    {
        var pos = s.PointerPosition;
        var hit = Raycast(pos, s.ScreenWidth, s.ScreenHeight, out var canvas);
        LastHit = hit; LastHitCanvas = canvas;
        var handler = hit == null ? null : FindHandler(hit.SceneObject, h => true);
        // The nearest handler is found first and tested afterwards, so a disabled button yields no
        // handler instead of passing the pointer to a control above it. A hovered control that
        // becomes disabled gets its PointerExit this way.
        if (handler != null && !handler.IsInteractable) handler = null;
        var ev = Event(canvas ?? m_PressCanvas, pos, Vector2.Zero, 0f);

        if (handler != m_Hovered)
        {
            // The flag is cleared even on a destroyed or inactive control, but only a live one is
            // called.
            if (m_Hovered != null) { m_Hovered.IsHovered = false; if (Alive(m_Hovered)) m_Hovered.PointerExit(ev); }
            m_Hovered = handler;
            if (handler != null) { handler.IsHovered = true; handler.PointerEnter(ev); }
        }

        if (s.PointerPressed && hit != null)
        {
            m_PressCanvas = canvas;
            m_PressPosition = m_LastPosition = pos;
            m_Pressed = handler;
            // This search skips controls that are not interactable, so a list can still be dragged
            // by a disabled button inside it.
            m_DragCandidate = FindHandler(hit.SceneObject, h => h.HandlesDrag && h.IsInteractable);
            if (m_Pressed != null) { m_Pressed.IsPressed = true; m_Pressed.PointerDown(ev); }
        }

        // Taken before Release clears the fields, so the frame that ends a UI press still consumes
        // the pointer.
        bool uiPress = m_Pressed != null || m_Dragging != null || m_DragCandidate != null;
        if (s.PointerDown && uiPress) Move(pos);

        if (s.PointerReleased && uiPress) Release(pos, handler);

        if (s.ScrollDelta != 0 && hit != null)
        {
            var scroller = FindHandler(hit.SceneObject, h => h.HandlesScroll && h.IsInteractable);
            scroller?.Scroll(Event(canvas, pos, Vector2.Zero, s.ScrollDelta));
        }

        if (hit != null || uiPress) Input.Input.PointerConsumed = true;
    }

    void Move(Vector2 pos)
    {
        var delta = pos - m_LastPosition;
        m_LastPosition = pos;
        // At the threshold the drag receives the whole travel since the press, not just this
        // frame's step. With a threshold of 12, moving 8 and then 7 pixels in a line gives a first
        // Drag of 15, so the content catches up with the pointer.
        if (m_Dragging == null && m_DragCandidate != null && Vector2.Distance(pos, m_PressPosition) >= DragThreshold)
        {
            // A press that travels turns into a drag: the button under it lets go without a click.
            if (m_Pressed != null && m_Pressed != m_DragCandidate)
            {
                m_Pressed.IsPressed = false;
                m_Pressed.PointerUp(Event(m_PressCanvas, pos, Vector2.Zero, 0));
                m_Pressed = null;
            }
            m_Dragging = m_DragCandidate;
            m_Dragging.BeginDrag(Event(m_PressCanvas, pos, CanvasDelta(pos - m_PressPosition), 0));
            delta = pos - m_PressPosition;
        }
        if (m_Dragging != null && delta != Vector2.Zero && Alive(m_Dragging))
            m_Dragging.Drag(Event(m_PressCanvas, pos, CanvasDelta(delta), 0));
    }

    void Release(Vector2 pos, UIInteractive? under)
    {
        var ev = Event(m_PressCanvas, pos, Vector2.Zero, 0);
        if (m_Pressed != null)
        {
            var p = m_Pressed;
            p.IsPressed = false;
            if (Alive(p))
            {
                p.PointerUp(ev);
                // A click needs the release to land on the pressed control. Interactability is
                // read again because PointerUp may have changed it. A press handed over to another
                // control's drag has already cleared m_Pressed, so it cannot click.
                if (under == p && p.IsInteractable) p.PointerClick(ev);
            }
        }
        if (m_Dragging != null && Alive(m_Dragging)) m_Dragging.EndDrag(ev);
        m_Pressed = m_Dragging = m_DragCandidate = null;
        m_PressCanvas = null;
    }

    static bool Alive(UIInteractive c) => !c.IsDestroyed && c.IsActiveAndEnabled;

    Vector2 CanvasDelta(Vector2 screenDelta)
    {
        float scale = m_PressCanvas?.ScaleFactor ?? 1f;
        // Window y runs down and canvas y runs up, hence the sign change. At scale 1.5, 15 pixels
        // downwards become -10 canvas units. The lower bound prevents division by zero.
        return new Vector2(screenDelta.X, -screenDelta.Y) / MathF.Max(scale, 1e-4f);
    }

    static UIPointerEvent Event(Canvas? c, Vector2 screen, Vector2 canvasDelta, float scroll)
        => new(screen, c?.ScreenToCanvas(screen) ?? screen, canvasDelta, scroll);

    static UIInteractive? FindHandler(SceneObject obj, Func<UIInteractive, bool> accept)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UIInteractive h && h.IsActiveAndEnabled && accept(h)) return h;
            // Tested after the object's own components, so a handler on the canvas object still
            // counts but nothing above it does.
            if (t.SceneObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>Forgets presses and hovers (scene changes, tests).</summary>
    public void Reset()
    {
        m_Hovered = m_Pressed = m_Dragging = m_DragCandidate = null;
        m_PressCanvas = null;
        LastHit = null; LastHitCanvas = null;
    }
}
