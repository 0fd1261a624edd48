using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level.Art;
using Transform = QuietDeck.Engine.Scenes.Transform;

namespace QuietDeck.WorldObjects;

/// <summary>
/// A two-point line with crawling dashes, from a moving start (the repairman's head) to a fixed end
/// (the console), stopping short of both.
/// </summary>
public sealed class AnimatedLineRenderer : Component
{
    public LineRenderer? m_Renderer;
    /// <summary>Texture lengths per second; negative crawls from the repairman toward the console.</summary>
    public float m_ScrollSpeed = -1.5f;
    public float m_OffsetFromEdges = 0.3f;
    public float m_FromOffset = 0.5f;
    public bool m_UpdateEveryFrame = true;
    public Transform? m_From;
    public Vector3 m_To;

    public Vector3 EndPoint => m_To;
    public Vector3 StartPoint => m_From != null ? new Vector3(m_From.Position, 0f) : Vector3.Zero;

    protected override void Awake()
    {
        m_Renderer ??= GetComponent<LineRenderer>();
    }

    protected override void Start()
    {
        if (m_Renderer != null) m_Renderer.TextureMode = LineTextureMode.Tile;
    }

    public void SetEndTargets(Transform? from, Vector3 to)
    {
        m_From = from;
        m_To = to;
        RecomputeEnds();
    }

    public void Activate()
    {
        if (m_Renderer != null) m_Renderer.Enabled = true;
    }

    public void Deactivate()
    {
        if (m_Renderer != null) m_Renderer.Enabled = false;
    }

    protected override void Update()
    {
        if (m_UpdateEveryFrame && m_From != null) RecomputeEnds();
        var material = m_Renderer?.Material;
        if (material != null) material.TextureOffset = new Vector2(Fraction(Time.Elapsed * m_ScrollSpeed), 0f);
    }

    /// <summary>The part after the whole number, in [0, 1) for negative values too.</summary>
    public static float Fraction(float x)
    {
        float f = x - MathF.Floor(x);
        return f >= 1f ? 0f : f;
    }

    void RecomputeEnds()
    {
        if (m_Renderer == null) return;
        var a = StartPoint + new Vector3(0f, m_FromOffset, 0f);
        var d = a - m_To;
        d.Z = 0f;
        float length = d.Length();
        // Start and end on one spot leave no direction; the line then has no length either.
        d = length > 0f ? d / length : Vector3.Zero;
        var p0 = a - m_OffsetFromEdges * d;
        var p1 = m_To + m_OffsetFromEdges * d;
        m_Renderer.SetPosition(0, new Vector2(p0.X, p0.Y));
        m_Renderer.SetPosition(1, new Vector2(p1.X, p1.Y));
    }

    /// <summary>An amber dashed line on the overhead layer, hidden until asked for.</summary>
    public static AnimatedLineRenderer Create(SceneObject obj)
    {
        var line = obj.AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.Width = 0.16f;
        line.SortingLayer = SortingLayers.Overhead;
        line.Color = DeckPalette.Amber;
        line.Material = new Material("repair-path")
        {
            MainTexture = s_Dashes ??= PatternTextures.Dashes("repair-dashes"),
        };
        line.Enabled = false;
        var animated = obj.AddComponent<AnimatedLineRenderer>();
        animated.m_Renderer = line;
        return animated;
    }

    static Texture? s_Dashes;

    static AnimatedLineRenderer() => World.OnReset(ResetStatics);

    internal static void ResetStatics() => s_Dashes = null;
}

/// <summary>Shows the one line between a console in reach and the crew member who would repair it.</summary>
public sealed class LineRenderManager : Component
{
    public AnimatedLineRenderer? m_DeviceToAgent;

    protected override void Start()
    {
        m_DeviceToAgent ??= GetComponentInChildren<AnimatedLineRenderer>(includeInactive: true);
        this.Listen<Transform, Vector3>(RenderEvents.RENDER_SABOTAGE_LINE, OnRenderLine);
        this.Listen(RenderEvents.DISABLED_SABOTAGE_LINE, HideLine);
        this.Listen(LoadingEvents.ON_LOADING_FINISHED, HideLine);
    }

    void OnRenderLine(Transform from, Vector3 to)
    {
        var line = m_DeviceToAgent;
        if (line == null) return;
        line.SetEndTargets(from, to);
        line.Activate();
        line.Enabled = true;
    }

    void HideLine()
    {
        var line = m_DeviceToAgent;
        if (line == null) return;
        line.Deactivate();
        line.Enabled = false;
    }

    /// <summary>A manager with its line, under <paramref name="parent"/>.</summary>
    public static LineRenderManager Create(Transform? parent)
    {
        var obj = new SceneObject("SabotageLine", parent);
        var manager = obj.AddComponent<LineRenderManager>();
        manager.m_DeviceToAgent = AnimatedLineRenderer.Create(obj);
        return manager;
    }
}
