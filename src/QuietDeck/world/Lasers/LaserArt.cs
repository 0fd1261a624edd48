using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;
using QuietDeck.Level.Art;
using Transform = QuietDeck.Engine.Scenes.Transform;

namespace QuietDeck.WorldObjects;

/// <summary>
/// The beam's look and its three animations: "open" swells it from nothing, "still" shimmers,
/// "close" fades it out. Local x runs along the beam; the device scales it to the beam's length.
/// </summary>
public sealed class LaserBeam : Component
{
    public const string Open = "open";
    public const string Still = "still";
    public const string Close = "close";

    const float k_OpenLength = LaserDevice.OpenDelay;
    const float k_CloseLength = LaserDevice.CloseDelay;
    // Glow 0.28 wide and core 0.06 wide once the device scales local y by 0.1.
    const float k_GlowHeight = 2.8f;
    const float k_CoreHeight = 0.6f;

    public ShapeRenderer? m_Glow;
    public ShapeRenderer? m_Core;

    string m_Current = Close;
    bool m_Loop;
    string? m_Queued;
    bool m_QueuedLoop;
    float m_Time;

    public string CurrentAnimation => m_Current;

    /// <summary>Plays an animation at once, dropping any queued one.</summary>
    public void SetAnimation(string name, bool loop)
    {
        m_Current = name;
        m_Loop = loop;
        m_Queued = null;
        m_Time = 0f;
        Apply();
    }

    /// <summary>Plays an animation after the current one ends.</summary>
    public void AddAnimation(string name, bool loop)
    {
        m_Queued = name;
        m_QueuedLoop = loop;
    }

    protected override void OnEnable() => Apply();

    protected override void Update()
    {
        m_Time += Time.DeltaTime;
        float length = Length(m_Current);
        if (!m_Loop && m_Time >= length && m_Queued != null)
        {
            m_Current = m_Queued;
            m_Loop = m_QueuedLoop;
            m_Queued = null;
            m_Time = 0f;
        }
        Apply();
    }

    static float Length(string name) => name switch
    {
        Open => k_OpenLength,
        Close => k_CloseLength,
        _ => 1f,
    };

    void Apply()
    {
        if (m_Glow == null || m_Core == null) return;
        float strength;
        if (m_Current == Open) strength = MathF.Min(1f, m_Time / k_OpenLength);
        else if (m_Current == Close) strength = MathF.Max(0f, 1f - m_Time / k_CloseLength);
        else strength = 0.9f + 0.1f * MathF.Sin(m_Time * 40f);
        m_Glow.Size = new Vector2(1f, k_GlowHeight * (0.4f + 0.6f * strength));
        m_Glow.FillColor = DeckPalette.Alarm.WithAlpha(0.35f * strength);
        m_Core.Size = new Vector2(1f, k_CoreHeight * strength);
        m_Core.FillColor = LaserArt.Core.WithAlpha(strength);
    }
}

/// <summary>An emitter or receiver: a housing with a charge gauge that fills toward the next beam.</summary>
public sealed class LaserBody : Component
{
    public ShapeRenderer? m_Housing;
    public ShapeRenderer? m_Gauge;
    Vector2 m_GaugeSize;
    float m_Fill = -1f;

    /// <summary>The gauge picture shown, as a fraction 0..1.</summary>
    public float Fill
    {
        get => m_Fill;
        set
        {
            if (m_Fill == value) return;
            m_Fill = value;
            if (m_Gauge == null) return;
            m_Gauge.Enabled = value > 0f;
            m_Gauge.Size = new Vector2(m_GaugeSize.X, m_GaugeSize.Y * value);
            m_Gauge.Offset = new Vector2(0f, -m_GaugeSize.Y * (1f - value) * 0.5f);
            // Amber while charging, alarm red once full.
            m_Gauge.FillColor = value >= 1f ? DeckPalette.Alarm : DeckPalette.Amber;
        }
    }

    public static LaserBody Create(string name, Transform parent)
    {
        var obj = new SceneObject(name, parent);
        var body = obj.AddComponent<LaserBody>();
        body.m_Housing = obj.AddComponent<ShapeRenderer>();
        body.m_Housing.Kind = ShapeKind.RoundedRect;
        body.m_Housing.Size = new Vector2(0.5f, 0.5f);
        body.m_Housing.CornerRadius = 0.12f;
        body.m_Housing.FillColor = DeckPalette.WallBody;
        body.m_Housing.OutlineWidth = 0.06f;
        body.m_Housing.OutlineColor = DeckPalette.Ink;
        body.m_Housing.SortingLayer = SortingLayers.Characters;
        body.m_Housing.SortingOrder = 10;
        var gauge = new SceneObject("Gauge", obj.Transform);
        body.m_Gauge = gauge.AddComponent<ShapeRenderer>();
        body.m_Gauge.Kind = ShapeKind.Rect;
        body.m_GaugeSize = new Vector2(0.14f, 0.34f);
        body.m_Gauge.SortingLayer = SortingLayers.Characters;
        body.m_Gauge.SortingOrder = 11;
        body.Fill = 0f;
        return body;
    }
}

/// <summary>Builds the two laser templates: side lasers shoot across (x), front lasers up and down (y).</summary>
public static class LaserArt
{
    public static readonly Color Core = Color.FromHex("#FFD6D7");

    public const string SideTemplateName = "SideLaserDevice";
    public const string FrontTemplateName = "FrontLaserDevice";

    public static string TemplateFor(LaserDeviceOrientation orientation) =>
        orientation == LaserDeviceOrientation.VERTICAL ? FrontTemplateName : SideTemplateName;

    /// <summary>A laser device, inactive until its pool hands it out.</summary>
    public static SceneObject Create(LaserDeviceOrientation orientation, Transform? parent)
    {
        bool side = orientation == LaserDeviceOrientation.HORIZONTAL;
        var obj = new SceneObject(side ? "SideLaser" : "FrontLaser", parent);
        var device = obj.AddComponent<LaserDevice>();
        device.m_DeviceBody = LaserBody.Create("Emitter", obj.Transform);
        device.m_TargetBody = LaserBody.Create("Receiver", obj.Transform);

        // The beam's collider is tall in its own frame; a side beam turns it across.
        var beamArea = new SceneObject("LaserCollider", obj.Transform)
        {
            Tag = ObjectTags.LASER_DEVICE,
            Layer = LayerIDs.LASER_LAYER,
        };
        beamArea.Transform.LocalRotation = side ? 90f : 0f;
        var box = beamArea.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Enabled = false;
        device.m_LaserCollider = box;

        // The beam's art runs along its own x; a front beam turns it upright.
        var beamArt = new SceneObject("LaserBeam", obj.Transform);
        beamArt.Transform.LocalRotation = side ? 0f : 90f;
        var glow = beamArt.AddComponent<ShapeRenderer>();
        glow.Kind = ShapeKind.RoundedRect;
        glow.CornerRadius = 0.5f;
        glow.Material = new Material("laser-glow") { Blend = BlendMode.Additive };
        glow.SortingLayer = SortingLayers.Overhead;
        glow.SortingOrder = 1;
        var coreObj = new SceneObject("Core", beamArt.Transform);
        var core = coreObj.AddComponent<ShapeRenderer>();
        core.Kind = ShapeKind.Rect;
        core.SortingLayer = SortingLayers.Overhead;
        core.SortingOrder = 2;
        var beam = beamArt.AddComponent<LaserBeam>();
        beam.m_Glow = glow;
        beam.m_Core = core;
        beam.Enabled = false;
        device.m_LaserSkeleton = beam;
        device.m_LaserMesh = glow;
        glow.Enabled = false;

        var warnObj = new SceneObject("Warning", obj.Transform);
        var warning = warnObj.AddComponent<ShapeRenderer>();
        warning.Kind = ShapeKind.Polygon;
        warning.Points = [new(0f, 0.32f), new(0.3f, -0.2f), new(-0.3f, -0.2f)];
        warning.FillColor = DeckPalette.Amber;
        warning.OutlineWidth = 0.06f;
        warning.OutlineColor = DeckPalette.Ink;
        warning.SortingLayer = SortingLayers.WorldUI;
        warning.Enabled = false;
        warnObj.AddComponent<WarningBlink>().m_Sign = warning;
        device.m_WarningSign = warning;

        obj.SetActive(false);
        return obj;
    }
}

/// <summary>The warning sign blinks between amber and red so the coming beam reads at a glance.</summary>
public sealed class WarningBlink : Component
{
    public ShapeRenderer? m_Sign;

    protected override void Update()
    {
        if (m_Sign == null || !m_Sign.Enabled) return;
        bool on = MathF.Sin(Time.Elapsed * 12f) > 0f;
        m_Sign.FillColor = on ? DeckPalette.Amber : DeckPalette.Alarm;
    }
}
