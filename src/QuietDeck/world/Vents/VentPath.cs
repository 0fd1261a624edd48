using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level.Art;

namespace QuietDeck.WorldObjects;

/// <summary>
/// An arrow out of a vent toward a connected vent. It is a button in the world: a tap on its box
/// (hit-tested through the main camera) moves the player there at once.
/// </summary>
public sealed class VentPath : Component
{
    /// <summary>How far out from the vent the arrow stands, toward its target.</summary>
    public const float ArrowDistance = 1.7f;

    public Vent? m_TargetVent;
    public Renderer? m_ArrowSprite;
    public BoxCollider2D? m_Collider;

    /// <summary>Raised after a tap has been acted on; the owning vent listens.</summary>
    public event Action<VentPath>? OnPathClicked;

    bool m_Placed;

    public bool IsShown => m_ArrowSprite == null || m_ArrowSprite.Enabled;
    public bool IsClickable => m_Collider != null && m_Collider.Enabled;

    protected override void Awake()
    {
        m_Collider ??= GetComponent<BoxCollider2D>();
        m_ArrowSprite ??= GetComponent<Renderer>();
    }

    /// <summary>Turns the arrow's up axis toward the target and steps it out along that axis (once).</summary>
    public void PlaceTowardTarget()
    {
        if (m_Placed || m_TargetVent == null) return;
        var from = Transform.Position;
        var to = m_TargetVent.Transform.Position - from;
        if (to == Vector2.Zero) return;
        m_Placed = true;
        var up = Vector2.Normalize(to);
        Transform.Rotation = MathF.Atan2(up.Y, up.X) * (180f / MathF.PI) - 90f;
        Transform.Position = from + up * ArrowDistance;
    }

    public void Activate()
    {
        if (m_ArrowSprite != null) m_ArrowSprite.Enabled = true;
        if (m_Collider != null) m_Collider.Enabled = true;
    }

    public void Deactivate()
    {
        if (m_ArrowSprite != null) m_ArrowSprite.Enabled = false;
        if (m_Collider != null) m_Collider.Enabled = false;
    }

    internal void SetClickable(bool clickable)
    {
        if (m_Collider != null) m_Collider.Enabled = clickable;
    }

    protected override void Update()
    {
        if (!IsClickable || !Input.PointerPressed) return;
        var camera = Camera.Main;
        if (camera == null || !HitTest(camera.ScreenToWorldPoint(Input.PointerPosition))) return;
        // One tap moves the player once, even where arrows overlap.
        Input.PointerConsumed = true;
        OnPointerClick();
    }

    /// <summary>Whether a world point falls on the arrow's tap box.</summary>
    public bool HitTest(Vector2 world) => m_Collider != null && m_Collider.Enabled && m_Collider.OverlapPoint(world);

    /// <summary>The arrow was tapped.</summary>
    public void OnPointerClick()
    {
        if (Player.IsExitingVent || m_TargetVent == null) return;
        EventManager.NotifyVentChangeEvent(m_TargetVent);
        m_TargetVent.OnBecomesCurrentVent();
        OnPathClicked?.Invoke(this);
    }

    /// <summary>An arrow under <paramref name="vent"/> leading to <paramref name="target"/>, hidden until the player is inside.</summary>
    public static VentPath Create(Vent vent, Vent target)
    {
        var obj = new SceneObject("VentPath_" + target.ID, vent.Transform);
        obj.Transform.LocalPosition = Vector2.Zero;
        var arrow = obj.AddComponent<ShapeRenderer>();
        arrow.Kind = ShapeKind.Polygon;
        // Points up the local y axis; the path turns it toward the target.
        arrow.Points = [new(0f, 0.45f), new(0.42f, -0.05f), new(0.16f, -0.05f), new(0.16f, -0.4f), new(-0.16f, -0.4f), new(-0.16f, -0.05f), new(-0.42f, -0.05f)];
        arrow.FillColor = DeckPalette.Teal;
        arrow.OutlineWidth = 0.06f;
        arrow.OutlineColor = DeckPalette.Ink;
        arrow.SortingLayer = SortingLayers.WorldUI;
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1.1f, 1.1f);
        box.IsTrigger = true;
        var path = new VentPath { m_TargetVent = target, m_ArrowSprite = arrow, m_Collider = box };
        obj.AddComponent(path);
        path.PlaceTowardTarget();
        return path;
    }

    /// <summary>Makes an arrow the deck already drew and placed into a working one.</summary>
    public static VentPath Attach(SceneObject arrow, Vent target)
    {
        var box = arrow.GetComponent<BoxCollider2D>() ?? arrow.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1.1f, 1.1f);
        box.IsTrigger = true;
        var path = new VentPath { m_TargetVent = target, m_ArrowSprite = arrow.GetComponent<Renderer>(), m_Collider = box, m_Placed = true };
        arrow.AddComponent(path);
        return path;
    }
}
