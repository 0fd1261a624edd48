using System.Numerics;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine.UI;

/// <summary>Something a UI element draws, in the order of its components.</summary>
public interface IUIDrawable
{
    void DrawUI(UIDrawContext ctx, UIRect rect);
}

/// <summary>Runs after an element is placed and before its children are, so it can arrange them.</summary>
public interface IUILayoutHook
{
    void OnLayout(UIRect rect);
}

/// <summary>Converts canvas units to window pixels while a canvas draws.</summary>
public sealed class UIDrawContext
{
    public DrawList List { get; internal set; } = null!;
    /// <summary>Pixels per canvas unit.</summary>
    public float Scale { get; internal set; } = 1f;
    public int ScreenHeight { get; internal set; }
    /// <summary>Measures text as the backend will draw it.</summary>
    public Hosting.ITextMeasure Text { get; internal set; } = Hosting.EstimatedTextMeasure.Instance;

    public Vector2 ToScreen(Vector2 canvasPoint) => new(canvasPoint.X * Scale, ScreenHeight - canvasPoint.Y * Scale);
    public Vector2 ScreenCenter(RectF r) => ToScreen(r.Center);
    public Vector2 ScreenSize(RectF r) => r.Size * Scale;
}

/// <summary>
/// A screen layer of UI. Elements are scene objects below the canvas's object, each placed by a
/// <see cref="UIRect"/>; children draw after (above) their parents, later siblings above earlier ones.
/// Layout is in canvas units: the reference resolution scaled to the window, matching width or height.
/// </summary>
public sealed class Canvas : Component, IScreenDrawable
{
    static readonly List<Canvas> s_All = new();
    static readonly Comparison<Canvas> s_TopFirst = (a, b) => b.Order.CompareTo(a.Order);

    // A world reset drops every canvas without disable calls.
    static Canvas() => World.OnReset(ResetAll, ResetStage.Engine);

    readonly UIDrawContext m_Context = new();
    int m_Stamp;
    int m_LastWidth = -1, m_LastHeight = -1;
    // Changes counted under this canvas, and both counts the last layout saw (-1: none yet).
    internal int m_Changes;
    int m_LayoutVersion = -1, m_LaidChanges = -1;
    // The last pointer test, reused while neither the layout nor the point moved.
    int m_HitVersion = -1;
    Vector2 m_HitPoint;
    UIRect? m_Hit;

    /// <summary>Canvases with a higher order draw above and receive the pointer first.</summary>
    public int Order { get; set; }
    public Vector2 ReferenceResolution { get; set { if (field == value) return; field = value; UIChanges.Mark(this); } } = new(1080, 1920);
    /// <summary>0 scales with the window's width, 1 with its height, in between blends them.</summary>
    public float MatchWidthOrHeight { get; set { if (field == value) return; field = value; UIChanges.Mark(this); } } = 0.5f;
    /// <summary>
    /// Set: a window wider than tall scales against this reference and <see cref="LandscapeMatch"/> instead,
    /// so a layout made for a tall screen does not grow to fill a wide one.
    /// </summary>
    public Vector2? LandscapeReferenceResolution { get; set { if (field == value) return; field = value; UIChanges.Mark(this); } }
    public float LandscapeMatch { get; set { if (field == value) return; field = value; UIChanges.Mark(this); } } = 1f;
    /// <summary>Off: one canvas unit is one pixel.</summary>
    public bool ScaleWithScreen { get; set { if (field == value) return; field = value; UIChanges.Mark(this); } } = true;
    /// <summary>Pixels per canvas unit, from the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;
    /// <summary>Canvas size in canvas units, from the last layout.</summary>
    public Vector2 Size { get; private set; }
    /// <summary>How many times the tree was walked to lay it out.</summary>
    public int LayoutCount { get; private set; }
    public bool Visible => IsActiveAndEnabled;

    public static IReadOnlyList<Canvas> All => s_All;

    protected internal override void OnEnable()
    {
        if (!s_All.Contains(this)) s_All.Add(this);
        RenderSystem.AddScreenDrawable(this);
    }

    protected internal override void OnDisable()
    {
        s_All.Remove(this);
        RenderSystem.RemoveScreenDrawable(this);
    }

    protected internal override void OnDestroy() => OnDisable();

    /// <summary>Sorts the live canvases top-most first, in place.</summary>
    internal static void SortTopFirst() => s_All.Sort(s_TopFirst);

    internal static void ResetAll() => s_All.Clear();

    public static float ComputeScale(Vector2 screen, Vector2 reference, float match)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float lw = MathF.Log2(screen.X / reference.X), lh = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(match, 0f, 1f));
    }

    /// <summary>The scale a layout would take for a window of this size.</summary>
    public float ScaleFor(Vector2 screen) =>
        ScaleWithScreen ? ComputeScale(screen, ReferenceResolution, MatchWidthOrHeight, LandscapeReferenceResolution, LandscapeMatch) : 1f;

    /// <summary>The scale against the tall reference, or against the wide one for a window wider than tall.</summary>
    public static float ComputeScale(Vector2 screen, Vector2 reference, float match, Vector2? landscapeReference, float landscapeMatch) =>
        landscapeReference is { } wide && screen.X > screen.Y
            ? ComputeScale(screen, wide, landscapeMatch)
            : ComputeScale(screen, reference, match);

    public Vector2 ScreenToCanvas(Vector2 px) => new(px.X / ScaleFactor, (m_LastHeight - px.Y) / ScaleFactor);
    public Vector2 CanvasToScreen(Vector2 c) => new(c.X * ScaleFactor, m_LastHeight - c.Y * ScaleFactor);

    /// <summary>
    /// Places every element for a window of the given size. Nothing is walked when neither the window size
    /// nor anything <see cref="UIChanges"/> tracks changed since the last layout.
    /// </summary>
    public void Layout(int screenWidth, int screenHeight)
    {
        int version = UIChanges.Version;
        if (version == m_LayoutVersion && m_Changes == m_LaidChanges && screenWidth == m_LastWidth && screenHeight == m_LastHeight) return;
        // Taken before the walk: a hook that changes what was already placed gets another layout.
        m_LayoutVersion = version; m_LaidChanges = m_Changes;
        LayoutCount++;
        m_LastWidth = screenWidth; m_LastHeight = screenHeight;
        ScaleFactor = ScaleFor(new Vector2(screenWidth, screenHeight));
        Size = new Vector2(screenWidth, screenHeight) / ScaleFactor;
        m_Stamp++;
        var root = new RectF(0, 0, Size.X, Size.Y);
        var t = Transform;
        float alpha = 1f; bool inter = true, blocks = true;
        ApplyGroup(SceneObject, ref alpha, ref inter, ref blocks);
        for (int i = 0; i < t.ChildCount; i++)
            LayoutNode(t.GetChild(i), root, Vector2.Zero, Vector2.One, alpha, inter, blocks, false, default);
    }

    static void ApplyGroup(SceneObject obj, ref float alpha, ref bool inter, ref bool blocks)
    {
        var g = obj.GetComponent<CanvasGroup>();
        if (g == null || !g.IsActiveAndEnabled) return;
        if (g.IgnoreParentGroups) { alpha = g.Alpha; inter = g.Interactable; blocks = g.BlocksRaycasts; }
        else { alpha *= g.Alpha; inter &= g.Interactable; blocks &= g.BlocksRaycasts; }
    }

    void LayoutNode(Transform t, RectF parent, Vector2 origin, Vector2 scale, float alpha, bool inter, bool blocks, bool clipped, RectF clip)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy || obj.GetComponent<Canvas>() != null) return;
        ApplyGroup(obj, ref alpha, ref inter, ref blocks);
        var rect = obj.GetComponent<UIRect>();
        if (rect != null && rect.Enabled)
        {
            rect.Layout(parent, origin, scale);
            rect.EffectiveAlpha = alpha;
            rect.EffectiveInteractable = inter;
            rect.EffectiveBlocksRaycasts = blocks;
            rect.m_Clipped = clipped;
            rect.m_Clip = clip;
            rect.LayoutStamp = m_Stamp;
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IUILayoutHook hook && comps[i].Enabled) hook.OnLayout(rect);
            if (rect.ClipChildren)
            {
                clip = clipped ? clip.Intersect(rect.Rect) : rect.Rect;
                clipped = true;
            }
            parent = rect.LocalRect; origin = rect.m_MapOrigin; scale = rect.m_MapScale;
        }
        for (int i = 0; i < t.ChildCount; i++)
            LayoutNode(t.GetChild(i), parent, origin, scale, alpha, inter, blocks, clipped, clip);
    }

    public void DrawScreen(DrawList list)
    {
        Layout(list.ScreenWidth, list.ScreenHeight);
        m_Context.List = list;
        m_Context.Scale = ScaleFactor;
        m_Context.ScreenHeight = list.ScreenHeight;
        m_Context.Text = list.TextMeasure;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) DrawNode(t.GetChild(i));
    }

    void DrawNode(Transform t)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy || obj.GetComponent<Canvas>() != null) return;
        var rect = obj.GetComponent<UIRect>();
        bool clip = false;
        if (rect != null && rect.Enabled)
        {
            if (rect.LayoutStamp != m_Stamp || rect.EffectiveAlpha <= 0f) return;
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IUIDrawable d && comps[i].IsActiveAndEnabled) d.DrawUI(m_Context, rect);
            if (rect.ClipChildren)
            {
                m_Context.List.PushClip(m_Context.ScreenCenter(rect.Rect), m_Context.ScreenSize(rect.Rect));
                clip = true;
            }
        }
        for (int i = 0; i < t.ChildCount; i++) DrawNode(t.GetChild(i));
        if (clip) m_Context.List.PopClip();
    }

    /// <summary>The top-most pointer-blocking element under a window point, laid out for that window size.</summary>
    public UIRect? Raycast(Vector2 screenPoint, int screenWidth, int screenHeight)
    {
        // Game code may have moved elements since the last frame was drawn.
        Layout(screenWidth, screenHeight);
        // The layout version covers the window size too: a new size lays out and moves it on.
        if (m_HitVersion == m_Stamp && screenPoint == m_HitPoint) return m_Hit;
        m_HitVersion = m_Stamp; m_HitPoint = screenPoint;
        var p = ScreenToCanvas(screenPoint);
        var t = Transform;
        m_Hit = null;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = RaycastNode(t.GetChild(i), p);
            if (hit != null) { m_Hit = hit; break; }
        }
        return m_Hit;
    }

    UIRect? RaycastNode(Transform t, Vector2 p)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy || obj.GetComponent<Canvas>() != null) return null;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = RaycastNode(t.GetChild(i), p);
            if (hit != null) return hit;
        }
        var rect = obj.GetComponent<UIRect>();
        if (rect == null || !rect.Enabled || rect.LayoutStamp != m_Stamp || !rect.EffectiveBlocksRaycasts) return null;
        if (rect.m_Clipped && !rect.m_Clip.Contains(p)) return null;
        if (!rect.Rect.Contains(p)) return null;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIGraphic g && g.IsActiveAndEnabled && g.RaycastTarget) return rect;
        return null;
    }
}
