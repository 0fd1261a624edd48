using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Rendering;
using QuietDeck.Level;
using QuietDeck.Level.Art;

namespace QuietDeck.WorldObjects;

/// <summary>
/// A floor hatch the player dives into, travels between and climbs out of. While the player is
/// inside, its arrows toward the connected vents are shown and can be tapped (or picked with a
/// direction key or the stick).
/// </summary>
public class Vent : TimedInteractableActor
{
    /// <summary>Floor and overhead sorting for the hatch.</summary>
    public const string BackSortingLayer = "GroundDecoration2";
    public const string FrontSortingLayer = "Front1";

    /// <summary>How far a direction may stray from an arrow and still pick it (cos 67.5°).</summary>
    const float k_PickCone = 0.38f;
    const float k_StickPush = 0.6f;
    const float k_StickRelease = 0.3f;

    /// <summary>The hatch; red while it is the player's current vent.</summary>
    public Renderer? m_Sprite;
    /// <summary>One arrow per connected vent; the index is the arrow's identity for <see cref="DisablePaths"/>.</summary>
    public VentPath[] m_Connections = [];

    bool m_IsCurrent;
    bool m_StickPushed;
    int m_CurrentSinceFrame = -1;
    readonly Action<VentPath> m_OnPathChanged;

    public Vent() => m_OnPathChanged = OnPathChanged;

    public override bool IsForbidden => true;
    public override InteractableActorType ActorType => InteractableActorType.VENT;

    public Vector3 Position => Transform.Position.ToVector3();

    /// <summary>The player is inside this vent (its arrows are up).</summary>
    public bool IsCurrent => m_IsCurrent;

    /// <summary>Raised when the hatch should open (true) or shut (false); the art follows it.</summary>
    public event Action<bool>? OnHatchChanged;

    protected override void Start()
    {
        base.Start();
        foreach (var path in m_Connections)
        {
            path.OnPathClicked += m_OnPathChanged;
            path.Deactivate();
        }
        m_FailText = "You were caught while you were trying to use a vent";
        // the level-lost screen translates this key; an empty one is refused with an error
        if (string.IsNullOrEmpty(m_FailTextLocalizator)) m_FailTextLocalizator = QuietDeck.Localization.LocalizationKey.UI_FAIL_TEXT_VENT;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var path in m_Connections) path.OnPathClicked -= m_OnPathChanged;
    }

    public override void Init(InteractableData data)
    {
        base.Init(data);
        // A level that ended mid-use stopped the vent's timers; it starts the next one idle.
        m_Active = false;
        OnHatchChanged?.Invoke(false);
        DrawOnBack();
        DeactivateAllPaths();
        SetCurrent(false);
    }

    public override void Use(IInstigator? instigator)
    {
        m_Active = true;
        m_Animator?.SetTrigger(AnimationParameters.OPEN_KEY);
        OnHatchChanged?.Invoke(true);
        WorldObjectCompletion.Report(this, instigator);
        // Without an opening animation to call it, the hatch lets the player through at once.
        if (m_Animator == null) EnterPermissable();
    }

    public override void Unuse(IInstigator? instigator) => m_Active = false;

    public void Closed() => m_Active = false;

    /// <summary>The hatch is open wide enough to pass.</summary>
    public virtual void EnterPermissable() => EventManager.NotifyVentEvent(this);

    /// <summary>The player's entering sequence finished.</summary>
    public virtual void PlayerEntered()
    {
        CloseHatch();
        ActivateAllPaths();
        EventManager.NotifyVentEnterFinishedEvent(this);
        SetCurrent(true);
    }

    /// <summary>The player arrived here through an arrow.</summary>
    public virtual void OnBecomesCurrentVent()
    {
        ActivateAllPaths();
        SetCurrent(true);
    }

    /// <summary>The player left this vent through one of its arrows.</summary>
    public virtual void OnPathChanged(VentPath clickedPath)
    {
        DeactivateAllPaths();
        SetCurrent(false);
        if (Player.IsExitingVent) CloseHatch();
    }

    /// <summary>The player starts climbing out.</summary>
    public virtual void HidePathArrows() => DeactivateAllPaths();

    /// <summary>The player's exit sequence finished.</summary>
    public virtual void ExitVent()
    {
        CloseHatch();
        DeactivateAllPaths();
        EventManager.NotifyVentExitFinishedEvent(this);
        SetCurrent(false);
    }

    /// <summary>Makes the arrows at these indices untappable; they stay visible. Entering again restores them.</summary>
    public void DisablePaths(IReadOnlyList<int> ids)
    {
        foreach (int id in ids)
            if ((uint)id < (uint)m_Connections.Length) m_Connections[id].SetClickable(false);
    }

    /// <summary>
    /// Makes the arrows at these indices tappable again, but only those on screen: a hidden arrow
    /// stays unclickable, and the next entry turns on every arrow anyway.
    /// </summary>
    public void EnablePaths(IReadOnlyList<int> ids)
    {
        foreach (int id in ids)
            if ((uint)id < (uint)m_Connections.Length && m_Connections[id].IsShown) m_Connections[id].SetClickable(true);
    }

    public void DrawOnBack() => SetHatchLayer(WorldSorting.FromName(BackSortingLayer));

    public void DrawOnFront() => SetHatchLayer(WorldSorting.FromName(FrontSortingLayer));

    void SetHatchLayer(int layer)
    {
        if (m_Sprite != null) m_Sprite.SortingLayer = layer;
        OnSortingLayerChanged?.Invoke(layer);
    }

    /// <summary>Raised with the hatch's new sorting layer; the grate follows it.</summary>
    public event Action<int>? OnSortingLayerChanged;

    void CloseHatch()
    {
        m_Animator?.SetTrigger(AnimationParameters.CLOSE_KEY);
        OnHatchChanged?.Invoke(false);
    }

    void ActivateAllPaths()
    {
        foreach (var path in m_Connections) path.Activate();
    }

    void DeactivateAllPaths()
    {
        foreach (var path in m_Connections) path.Deactivate();
    }

    void SetCurrent(bool current)
    {
        m_IsCurrent = current;
        if (current) m_CurrentSinceFrame = Time.FrameCount;
        WorldTint.Set(m_Sprite, current ? VentGrateArt.HatchCurrent : VentGrateArt.HatchIdle);
    }

    protected override void Update()
    {
        if (!m_IsCurrent || Player.IsExitingVent) return;
        // The key press that brought the player here must not also carry it on.
        if (Time.FrameCount == m_CurrentSinceFrame) return;
        var direction = PickedDirection();
        if (direction == Vector2.Zero) return;
        var path = PathToward(direction);
        path?.OnPointerClick();
    }

    /// <summary>A direction key pressed this frame, or the stick pushed out from rest; zero otherwise.</summary>
    Vector2 PickedDirection()
    {
        var d = Vector2.Zero;
        if (Managers.InputManager is { CapturingKeys: false } input)
        {
            var keys = input.Bindings;
            if (keys.WasPressed(GameAction.MoveUp)) d.Y += 1f;
            if (keys.WasPressed(GameAction.MoveDown)) d.Y -= 1f;
            if (keys.WasPressed(GameAction.MoveRight)) d.X += 1f;
            if (keys.WasPressed(GameAction.MoveLeft)) d.X -= 1f;
        }
        if (d != Vector2.Zero) return d;

        var stick = Input.LeftStick;
        float push = stick.Length();
        if (m_StickPushed)
        {
            if (push < k_StickRelease) m_StickPushed = false;
            return Vector2.Zero;
        }
        if (push < k_StickPush) return Vector2.Zero;
        m_StickPushed = true;
        return stick;
    }

    /// <summary>The tappable arrow closest in angle to <paramref name="direction"/>, if one is near enough.</summary>
    public VentPath? PathToward(Vector2 direction)
    {
        if (direction == Vector2.Zero) return null;
        direction = Vector2.Normalize(direction);
        VentPath? best = null;
        float bestDot = k_PickCone;
        var from = Transform.Position;
        foreach (var path in m_Connections)
        {
            if (!path.IsClickable) continue;
            var to = path.Transform.Position - from;
            if (to == Vector2.Zero) continue;
            float dot = Vector2.Dot(Vector2.Normalize(to), direction);
            if (dot > bestDot)
            {
                bestDot = dot;
                best = path;
            }
        }
        return best;
    }
}

/// <summary>The art's sorting layer names mapped onto the engine's layers.</summary>
public static class WorldSorting
{
    public static int FromName(string name) => name switch
    {
        "GroundDecoration2" => SortingLayers.FloorObjects,
        "Front1" => SortingLayers.Overhead,
        _ => SortingLayers.FromName(name),
    };
}
