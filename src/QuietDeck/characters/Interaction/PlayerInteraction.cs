using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine.Physics;
using QuietDeck.Level;
using QuietDeck.WorldObjects;

namespace QuietDeck.Characters;

/// <summary>
/// The player's hands: what is in reach (from trigger contacts), which target is in kill reach,
/// the use command, the forbidden-action broadcast, the killing and vent states that freeze
/// movement, and death by laser contact.
/// </summary>
public sealed class PlayerInteraction : InteractionComponent, ITriggerListener2D
{
    /// <summary>Side of the box searched for the next target after a kill.</summary>
    public static readonly Vector2 NextTargetSearchSize = new(4f, 4f);
    /// <summary>The box in front searched after a kill or a vent exit.</summary>
    public static readonly Vector2 FrontSearchOffset = new(0f, 0.5f);
    public static readonly Vector2 FrontSearchSize = new(1f, 1f);
    /// <summary>Half the width of the broadcast: points stand this far left and right of the player.</summary>
    public const float ForbiddenSpread = 0.4f;

    public Vent? m_CurrentVent;
    public TargetNPC? m_TargetEnemyInteraction;
    public bool m_IsKilling;

    /// <summary>Laser contact.</summary>
    public event Action? OnCollidedDangerous;

    Player? m_Player;

    readonly Action m_SearchAfterContinue;
    readonly Action m_StartKilling;
    Action? m_Fry;

    public PlayerInteraction()
    {
        m_SearchAfterContinue = SearchAfterContinue;
        m_StartKilling = StartKilling;
    }

    public override bool CanMove => base.CanMove && m_CurrentVent == null && !m_IsKilling;

    public override Vector3 HighPriorityInteractionPosition =>
        m_TargetEnemyInteraction != null ? m_TargetEnemyInteraction.Transform.Position.ToVector3() : Transform.Position.ToVector3();

    /// <summary>The crew member in kill reach if any, else the object in reach.</summary>
    public IInteractable? CurrentInteractionInRange => m_TargetEnemyInteraction != null ? m_TargetEnemyInteraction : m_TargetInteraction;

    public bool IsKilling => m_IsKilling;

    protected override void Start()
    {
        base.Start();
        m_IsKilling = false;
        m_Player = SceneObject.GetComponentInParent<Player>();
        if (m_Player != null)
        {
            m_Player.OnKillingStarted += m_StartKilling;
            OnCollidedDangerous += m_Fry = m_Player.Fry;
        }
        this.Listen(InputEvents.INTERACTION_COMMAND, OnInteract);
        this.Listen<TargetNPC>(MissionEvents.ON_TARGET_KILLED, OnTargetKilled);
        this.Listen<Vent>(VentEvents.ON_VENT_INTERACTION, OnVentInteraction);
        this.Listen<Vent>(VentEvents.ON_CHANGED_VENT, OnChangedVent);
        this.Listen<SabotageableActor>(InteractionEvents.ON_CONSOLE_FIXED, OnConsoleFixed);
        this.Listen(MissionEvents.ON_AD_WATCHED_TO_CONTINUE, OnContinue);
    }

    protected override void OnDestroy()
    {
        if (m_Player != null)
        {
            m_Player.OnKillingStarted -= m_StartKilling;
            if (m_Fry != null) OnCollidedDangerous -= m_Fry;
        }
    }

    public void StartKilling() => m_IsKilling = true;
    public void EndKilling() => m_IsKilling = false;

    Vector3 PlayerPosition => (m_Player != null ? m_Player.Transform.Position : Transform.Position).ToVector3();

    // ---- use ----

    public override void Interact(IInteractable? interactable)
    {
        if (interactable != null && interactable.CanInteract(this) && interactable.IsForbidden)
            BroadcastForbidden(interactable);
        base.Interact(interactable);
    }

    /// <summary>Five points watching crew members test against their cones.</summary>
    void BroadcastForbidden(IInteractable interactable)
    {
        var p = PlayerPosition;
        var r = new Vector3(ForbiddenSpread, 0f, 0f);
        var below = p - Vector3.UnitY;
        EventManager.NotifyForbiddenActionEvent(p + r, interactable);
        EventManager.NotifyForbiddenActionEvent(p - r, interactable);
        EventManager.NotifyForbiddenActionEvent(below + r, interactable);
        EventManager.NotifyForbiddenActionEvent(below - r, interactable);
        if (m_TargetEnemyInteraction != null)
            EventManager.NotifyForbiddenActionEvent(m_TargetEnemyInteraction.Transform.Position.ToVector3(), interactable);
        else if (m_TargetInteraction != null)
            EventManager.NotifyForbiddenActionEvent(m_TargetInteractionPosition, interactable);
    }

    /// <summary>The use button.</summary>
    public void OnInteract()
    {
        var enemy = m_TargetEnemyInteraction;
        if (enemy == null)
        {
            Interact(m_TargetInteraction);
            return;
        }
        // A refused kill (not a target, or the game paused) leaves the crew member in reach.
        if (!enemy.CanInteract(this) || GamePaused) return;
        Interact(enemy);

        m_TargetEnemyInteraction = null;
        var found = Physics2D.OverlapBox(PlayerPosition.ToVector2(), NextTargetSearchSize, 0f, Layers.ENEMY_TARGET_LAYER);
        var next = found != null ? found.SceneObject.GetComponentInParent<TargetNPC>() : null;
        // The one just killed may still stand in the box for this frame.
        if (next != null && !ReferenceEquals(next, enemy)) m_TargetEnemyInteraction = next;
        else if (m_TargetInteraction != null)
            EventManager.NotifyInteractionEntersRangeEvent(m_TargetInteraction.ActorType, m_TargetInteraction.CanInteract(this));
        else
            EventManager.NotifyInteractionExitsRangeEvent(InteractableActorType.WORLD_OBJECT, false);
    }

    public override void AbortInteraction()
    {
        if (m_TargetInteraction != null && m_Interacting)
        {
            m_TargetInteraction.AbortInteraction(this);
            m_Interacting = false;
        }
    }

    // ---- events ----

    void OnTargetKilled(TargetNPC killed)
    {
        if (m_CurrentVent != null)
        {
            m_TargetInteraction = m_CurrentVent;
            return;
        }
        SearchFront();
    }

    /// <summary>A crew member close in front becomes the one in kill reach.</summary>
    void SearchFront()
    {
        var center = PlayerPosition.ToVector2() + FrontSearchOffset;
        var found = Physics2D.OverlapBox(center, FrontSearchSize, 0f, Layers.ENEMY_TARGET_LAYER);
        var npc = found != null ? found.SceneObject.GetComponentInParent<TargetNPC>() : null;
        if (npc == null) return;
        m_TargetEnemyInteraction = npc;
        EventManager.NotifyInteractionEntersRangeEvent(InteractableActorType.ENEMY, npc.CanInteract(this));
    }

    void OnVentInteraction(Vent vent)
    {
        m_IsKilling = false;
        if (m_CurrentVent == null)
        {
            m_TargetInteraction = vent;
            m_CurrentVent = vent;
            m_TargetEnemyInteraction = null;
            EventManager.NotifyInteractionEntersRangeEvent(InteractableActorType.VENT, vent.CanInteract(this));
            EventManager.NotifyVentEnterEvent(vent);
            return;
        }
        var current = m_CurrentVent;
        Player.IsExitingVent = true;
        current.HidePathArrows();
        EventManager.NotifyVentExitEvent(current);
        m_TargetInteraction = current;
        m_CurrentVent = null;
        SearchFront();
    }

    void OnChangedVent(Vent vent)
    {
        m_TargetInteraction = vent;
        m_CurrentVent = vent;
        // The object in reach is reported where the vent stands, the player now with it.
        m_TargetInteractionPosition = vent.Position;
    }

    // A kill that got the player caught let go of its target, which still stands in reach. After the
    // continue it is in reach again, once the crew is awake (next frame), so the button shows it usable.
    void OnContinue() => Invoke(m_SearchAfterContinue, 0f);

    void SearchAfterContinue()
    {
        if (m_TargetEnemyInteraction != null || m_CurrentVent != null) return;
        if (GetComponent<CircleCollider2D>() is not { } reach) return;
        var found = Physics2D.OverlapCircle(reach.Bounds.Center, reach.Bounds.Extents.X, Layers.ENEMY_TARGET_LAYER);
        var npc = found != null ? found.SceneObject.GetComponentInParent<TargetNPC>() : null;
        if (npc == null || !npc.IsAlive) return;
        m_TargetEnemyInteraction = npc;
        EventManager.NotifyInteractionEntersRangeEvent(InteractableActorType.ENEMY, npc.CanInteract(this));
    }

    void OnConsoleFixed(SabotageableActor console)
    {
        if (ReferenceEquals(console, m_TargetInteraction) && m_TargetEnemyInteraction == null)
            EventManager.NotifyEvent(InteractionEvents.ENABLE_INTERACT_BUTTON);
    }

    // ---- reach tracking ----

    static bool IsExcludedLayer(int layer) =>
        layer == LayerIDs.WALKABLE_LAYER || layer == LayerIDs.NPC_LAYER || layer == LayerIDs.WORLD_OBJECT_LAYER;

    bool LaserCanHurt => !Player.IsInvulnerable && !Player.IsInVent && !Player.IsExitingVent;

    CircleCollider2D? m_Body;

    /// <summary>
    /// The hands reach about a unit round the player; a beam burns only where it touches the body itself, or a
    /// player a step away from a beam would die by it.
    /// </summary>
    bool BeamTouchesBody(Collider2D beam)
    {
        m_Body ??= m_Player?.GetComponent<CircleCollider2D>();
        if (m_Body == null) return true;
        var box = beam.Bounds;
        var at = m_Body.Bounds.Center;
        float r = m_Body.Bounds.Extents.X;
        return Vector2.DistanceSquared(at, Vector2.Clamp(at, box.Min, box.Max)) <= r * r;
    }

    /// <summary>The kind of object a tag stands for; false for tags that are not usable objects.</summary>
    /// <summary>The usable object a contact belongs to, with its kind read from the contact's tag.</summary>
    static bool TryUsable(Collider2D other, string tag, out InteractableActorType type, [NotNullWhen(true)] out IInteractable? interactable)
    {
        interactable = TryMapTag(tag, out type) ? other.SceneObject.GetComponentInParent<IInteractable>() : null;
        return interactable != null;
    }

    static bool TryMapTag(string tag, out InteractableActorType type)
    {
        switch (tag)
        {
            case ObjectTags.INTERACTABLE_OBJECT_TAG: type = InteractableActorType.WORLD_OBJECT; return true;
            case ObjectTags.SABOTAGABLE_OBJECT_TAG: type = InteractableActorType.SABOTAGEABLE; return true;
            case ObjectTags.VENT_TAG: type = InteractableActorType.VENT; return true;
            case ObjectTags.GENERAL_USABLE_OBJECT: type = InteractableActorType.GENERAL_USABLE; return true;
            case ObjectTags.PICKUPABLE_OBJECT: type = InteractableActorType.PICKUPABLE; return true;
            default: type = InteractableActorType.WORLD_OBJECT; return false;
        }
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (m_CurrentVent != null || IsExcludedLayer(other.Layer)) return;
        string tag = other.Tag;

        if (tag == ObjectTags.LASER_DEVICE)
        {
            if (LaserCanHurt && BeamTouchesBody(other)) OnCollidedDangerous?.Invoke();
            return;
        }

        if (tag == CharacterTags.TARGET_NPC_TAG)
        {
            var npc = other.SceneObject.GetComponentInParent<TargetNPC>();
            if (npc == null) return;
            m_TargetEnemyInteraction = npc;
            EventManager.NotifyInteractionEntersRangeEvent(InteractableActorType.ENEMY, npc.CanInteract(this));
            return;
        }

        if (!TryUsable(other, tag, out var type, out var interactable)) return;
        if (type == InteractableActorType.SABOTAGEABLE && interactable is SabotageableActor console)
            EventManager.NotifySabotageableEnterRangeEvent(console);

        m_TargetInteraction = interactable;
        m_TargetInteractionPosition = other.Transform.Position.ToVector3();
        if (m_TargetEnemyInteraction == null)
            EventManager.NotifyInteractionEntersRangeEvent(type, interactable.CanInteract(this));
    }

    public void OnTriggerStay2D(Collider2D other)
    {
        // A laser switching on over a standing player burns it.
        if (other.Layer == LayerIDs.LASER_LAYER && LaserCanHurt && BeamTouchesBody(other)) OnCollidedDangerous?.Invoke();
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (m_CurrentVent != null || IsExcludedLayer(other.Layer)) return;
        string tag = other.Tag;

        if (tag == CharacterTags.TARGET_NPC_TAG)
        {
            var npc = other.SceneObject.GetComponentInParent<TargetNPC>();
            if (npc == null || !ReferenceEquals(npc, m_TargetEnemyInteraction)) return;
            EventManager.NotifyNewInteractableIsTargetEvent(npc);
            m_TargetEnemyInteraction = null;
            if (m_TargetInteraction != null)
                EventManager.NotifyInteractionEntersRangeEvent(m_TargetInteraction.ActorType, m_TargetInteraction.CanInteract(this));
            else
                EventManager.NotifyInteractionExitsRangeEvent(InteractableActorType.ENEMY, false);
            return;
        }

        if (!TryUsable(other, tag, out var type, out var interactable)) return;
        if (type == InteractableActorType.SABOTAGEABLE && interactable is SabotageableActor console)
            EventManager.NotifySabotageableExitsRangeEvent(console);

        if (!ReferenceEquals(interactable, m_TargetInteraction)) return;
        EventManager.NotifyNewInteractableIsTargetEvent(interactable);
        if (m_TargetEnemyInteraction == null)
            EventManager.NotifyInteractionExitsRangeEvent(type, interactable.CanInteract(this));
        m_TargetInteraction = null;
    }
}
