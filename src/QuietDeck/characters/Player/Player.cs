/*
 * Reacts to interaction, vent, mission and customization events by changing the player's
 * animation, position, visibility and ability to move. Start subscribes the handlers and makes
 * this player Main. A vent ride runs from OnEnteredVent through VentActionRoutine to
 * OnEnteringVentFinished, then from OnExitedVent through the same routine to
 * OnExitingVentFinished, which gives control back. Movement is blocked through CanMove, which the
 * movers consult, and since a blocked mover no longer writes velocity, the handlers also call
 * Stop. The static flags are shared state, cleared by ResetStatics when the world resets.
 */
using System.Collections;
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Skeleton;
using QuietDeck.Level;
using QuietDeck.Localization;
using QuietDeck.WorldObjects;

namespace QuietDeck.Characters;

/// <summary>
/// The imposter: the kill reaction, the vent sequence as its body lives it, death by laser,
/// invulnerability around a continue, and the skin chosen in customization.
/// </summary>
public sealed class Player : Character
{
    /// <summary>
    /// Seconds for climbing in and again for climbing out. The pin windows in VentActionRoutine are
    /// fixed times, so a value of 0.4 or less would drop the last of them.
    /// </summary>
    public const float VentActionDuration = 0.6f;
    public const float VentExitStep = 0.7f;
    public const float FailDelay = 1.2f;
    public const float ContinueGrace = 2f;
    public const string LaserFailTextKey = "UI_FAIL_TEXT_LASER";

    /// <summary>While true, lasers and black agents ignore the player.</summary>
    public static bool IsInvulnerable { get; set; }
    /// <summary>Entering, inside or leaving a vent.</summary>
    public static bool IsInVent { get; set; }
    /// <summary>Leaving a vent.</summary>
    public static bool IsExitingVent { get; set; }

    public PathBasedMovement? m_PathBasedMovement;
    public MovementComponent? m_JoystickMovement;
    public SkeletonRenderer? m_SkeletonRenderer;
    /// <summary>The ring round the feet; hidden with the figure while inside a vent.</summary>
    public QuietDeck.Engine.Rendering.Renderer? m_Marker;
    /// <summary>
    /// Set from OnEnteredVent until OnExitingVentFinished; while it is not null, CanMove is false.
    /// It also tells PinToVent where to hold the body.
    /// </summary>
    public Vent? m_CurrentEnteredVent;
    public Routine? m_VentActionRoutine;

    public event Action<int>? OnAnimatorTriggerSet;
    public event Action<bool>? OnModelVisibilityChange;
    public event Action? OnKillingStarted;

    Rigidbody2D? m_Body;

    public PlayerInteraction? Hands => m_Interaction as PlayerInteraction;

    /// <summary>
    /// The movement components ask this through their owner each frame. A missing interaction
    /// component does not block movement, but death or a current vent does.
    /// </summary>
    public override bool CanMove =>
        m_IsAlive && (m_Interaction == null || m_Interaction.CanMove) && m_CurrentEnteredVent == null;

    protected override void Awake()
    {
        base.Awake();
        m_PathBasedMovement ??= GetComponent<PathBasedMovement>();
        m_JoystickMovement ??= GetComponent<JoystickBasedMovement>();
        m_SkeletonRenderer ??= GetComponentInChildren<SkeletonRenderer>();
        m_Body = GetComponent<Rigidbody2D>();
    }

    protected override void Start()
    {
        base.Start();
        IsInvulnerable = false;
        IsInVent = false;
        // The player that started last is Main, which is why OnDestroy compares before clearing
        // it.
        Main = this;
        Managers.InputManager?.EnableJoystick();
        EventManager.NotifyInteractionExitsRangeEvent(InteractableActorType.WORLD_OBJECT, false);
        m_PathBasedMovement?.SetRadius(0.5f);
        if (m_Interaction != null) m_Interaction.OnInteraction += OnInteraction;

        this.Listen<Vent>(VentEvents.ON_ENTERED_VENT, OnEnteredVent);
        this.Listen<Vent>(VentEvents.ON_CHANGED_VENT, OnChangedVent);
        this.Listen<Vent>(VentEvents.ON_EXITED_VENT, OnExitedVent);
        this.Listen(MissionEvents.ON_AD_WATCHED_TO_CONTINUE, DeactivateInvulnerability);
        this.Listen(MissionEvents.ON_GAME_LOST, ActivateInvulnerability);
        this.Listen(CustomizationEvents.ON_CACHED_SKIN_UPDATED, UpdateSkin);

        UpdateSkin();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_Interaction != null) m_Interaction.OnInteraction -= OnInteraction;
        // If another player has become Main in the meantime, destroying this one must not clear
        // that reference.
        if (ReferenceEquals(Main, this)) Main = null;
    }

    // ---- skin ----

    public void UpdateSkin()
    {
        // Without a skeleton there is nothing to dress, so the call does nothing. It runs from
        // Start and again whenever the cached skin is reported as updated.
        var skeleton = m_SkeletonAnimation?.Skeleton;
        if (skeleton == null) return;
        skeleton.SetSkin(WornSkin(skeleton.Data));
        skeleton.SetToSetupPose();
    }

    // The skin customization has cached. A player placed without the customization manager (a level
    // built on its own, as the character tests do) wears the crew figure's default suit with the knife.
    static Skin WornSkin(SkeletonData data)
    {
        if (Managers.CharacterCustomizationManager is { } customization)
        {
            // The rebuild comes before the read so that CachedSkin is current. If it is still null
            // afterwards, the default skin below is used.
            customization.RebuildIfNeeded(0);
            if (customization.CachedSkin is { } cached) return cached;
        }
        return DefaultSkin(data);
    }

    static Skin DefaultSkin(SkeletonData data)
    {
        // Both skins are combined in a new Skin, so the default skin held by the skeleton data is
        // not the one being added to.
        var skin = new Skin("player");
        skin.AddSkin(data.DefaultSkin);
        skin.AddSkin(data, CrewSkeletonFactory.Skins.Knife);
        return skin;
    }

    // ---- invulnerability around a continue ----

    public void ActivateInvulnerability() => IsInvulnerable = true;

    /// <summary>
    /// Begins the grace period rather than ending invulnerability at once: the flag stays as it is
    /// until EndInvulnerabilityLater clears it after ContinueGrace, 2 seconds. A dead player is
    /// first made alive again, which CanMove requires; a living one skips the revive animation.
    /// </summary>
    public void DeactivateInvulnerability()
    {
        if (!m_IsAlive)
        {
            m_IsAlive = true;
            m_Animator?.SetTrigger(CrewTriggers.REVIVE_KEY);
        }
        StartRoutine(EndInvulnerabilityLater());
    }

    IEnumerator EndInvulnerabilityLater()
    {
        yield return new WaitForSeconds(ContinueGrace);
        IsInvulnerable = false;
    }

    // ---- kill reaction ----

    /// <summary>Every accepted use turns the player toward the object; a target also starts the kill.</summary>
    public void OnInteraction(InteractableActorType actorType, Vector3 targetPosition)
    {
        var offset = targetPosition - Position;
        // Only the direction in the plane counts. An offset of (3, 4, 9) becomes (3, 4, 0) with
        // length 5, giving the direction (0.6, 0.8, 0).
        offset.Z = 0f;
        float length = offset.Length();
        // An object right under the player gives no direction to turn to.
        if (length > 0f)
        {
            var direction = offset / length;
            // A target straight above or below has X equal to 0 and passes false, the same as a
            // target on the right.
            OnSpriteFlip(direction.X < 0f);
            m_FieldOfView?.DirectionUpdated(direction);
        }

        // Uses of other types end here, having only turned the player.
        if (actorType != InteractableActorType.ENEMY) return;
        m_Animator?.SetTrigger(AnimationParameters.KILL_KEY);
        OnAnimatorTriggerSet?.Invoke(AnimationParameters.KILL_KEY);
        OnKillingStarted?.Invoke();
        m_JoystickMovement?.Stop();
    }

    // ---- vent sequence ----

    public void OnEnteredVent(Vent vent)
    {
        InteractionSound.Play2D(AudioClips.VENT_OPEN);
        IsInVent = true;
        // From here CanMove is false, so the joystick mover skips its updates and would leave the
        // last velocity on the body. The Stop that follows clears it before the body is placed on
        // the vent.
        m_CurrentEnteredVent = vent;
        m_JoystickMovement?.Stop();
        PlaceAt(vent.Position);
        m_Animator?.SetTrigger(AnimationParameters.ENTER_VENT_KEY);
        OnAnimatorTriggerSet?.Invoke(AnimationParameters.ENTER_VENT_KEY);
        // At most one vent routine is tracked at a time; a leftover one would pin the body and run
        // its callback in the middle of this sequence.
        StopVentRoutine();
        m_VentActionRoutine = StartRoutine(VentActionRoutine(m_OnEnteringVentFinished ??= OnEnteringVentFinished, VentActionDuration));
    }

    public void OnEnteringVentFinished()
    {
        IsInVent = true;
        m_JoystickMovement?.Stop();
        var vent = m_CurrentEnteredVent;
        // The last pin window closes at 0.55 seconds, before the routine ends, so the body is put
        // on the vent once more before the figure is hidden.
        if (vent != null) PlaceAt(vent.Position);
        if (m_SkeletonRenderer != null) m_SkeletonRenderer.Enabled = false;
        if (m_Marker != null) m_Marker.Enabled = false;
        OnModelVisibilityChange?.Invoke(false);
        if (m_PathBasedMovement != null)
        {
            m_PathBasedMovement.Stop();
            m_PathBasedMovement.Deactivate();
        }
        // Told last, when the figure is hidden and the path mover is switched off.
        vent?.PlayerEntered();
    }

    /// <summary>
    /// Only the body moves. m_CurrentEnteredVent keeps its earlier vent until OnExitedVent replaces
    /// it.
    /// </summary>
    public void OnChangedVent(Vent vent) => PlaceAt(vent.Position);

    public void OnExitedVent(Vent vent)
    {
        InteractionSound.Play2D(AudioClips.VENT_CLOSE);
        IsExitingVent = true;
        // The exit may be a different vent from the entrance, and the routine started below pins
        // the body to whichever is stored here.
        m_CurrentEnteredVent = vent;
        m_Animator?.SetTrigger(AnimationParameters.EXIT_VENT_KEY);
        OnAnimatorTriggerSet?.Invoke(AnimationParameters.EXIT_VENT_KEY);
        OnModelVisibilityChange?.Invoke(true);
        StopVentRoutine();
        if (m_SkeletonRenderer != null) m_SkeletonRenderer.Enabled = true;
        if (m_Marker != null) m_Marker.Enabled = true;
        m_VentActionRoutine = StartRoutine(VentActionRoutine(m_OnExitingVentFinished ??= OnExitingVentFinished, VentActionDuration));
    }

    public void OnExitingVentFinished()
    {
        // Steps the body off the vent, for example from (2, 3) to (2, 3.7). This comes before
        // Activate, which takes the transform's position as the new reference for facing.
        PlaceAt(Position + new Vector3(0f, VentExitStep, 0f));
        m_PathBasedMovement?.Activate();
        var vent = m_CurrentEnteredVent;
        // The vent is notified while m_CurrentEnteredVent and both flags are still set, so CanMove
        // stays false during the call. Clearing them afterwards is what releases the player.
        vent?.ExitVent();
        m_CurrentEnteredVent = null;
        IsExitingVent = false;
        IsInVent = false;
        Managers.InputManager?.EnableJoystick();
    }

    /// <summary>
    /// Both delegates are created on first use and reused for later vent rides.
    /// </summary>
    Action? m_OnEnteringVentFinished;
    Action? m_OnExitingVentFinished;

    void StopVentRoutine()
    {
        if (m_VentActionRoutine != null) StopRoutine(m_VentActionRoutine);
        m_VentActionRoutine = null;
    }

    /// <summary>Counts scaled frame time to <paramref name="duration"/>, pinning the body to the vent in four early windows.</summary>
    public IEnumerator VentActionRoutine(Action callback, float duration)
    {
        float elapsed = 0f;
        bool mark0 = false, mark1 = false, mark2 = false, mark3 = false;
        while (elapsed < duration)
        {
            // Each window pins at most once, and a long frame can jump over one. With frames of
            // 0.3 seconds the body is pinned at 0 and 0.3, and the callback runs at 0.6. The
            // bounds are strict, so an elapsed time exactly on a shared bound such as 0.25 pins
            // nothing in that pass.
            if (!mark0 && elapsed < 0.1f) { mark0 = true; PinToVent(); }
            else if (!mark1 && elapsed > 0.1f && elapsed < 0.25f) { mark1 = true; PinToVent(); }
            else if (!mark2 && elapsed > 0.25f && elapsed < 0.4f) { mark2 = true; PinToVent(); }
            else if (!mark3 && elapsed > 0.4f && elapsed < 0.55f) { mark3 = true; PinToVent(); }
            elapsed += Time.DeltaTime;
            yield return null;
        }
        // Cleared before the callback, so a routine started from within it keeps its handle.
        m_VentActionRoutine = null;
        callback();
    }

    /// <summary>Raised each time the vent routine pins the body (tests and effects follow it).</summary>
    public event Action? OnPinnedToVent;

    void PinToVent()
    {
        m_JoystickMovement?.Stop();
        if (m_CurrentEnteredVent != null) PlaceAt(m_CurrentEnteredVent.Position);
        OnPinnedToVent?.Invoke();
    }

    /// <summary>Puts the body somewhere at once (teleports the physics body with it).</summary>
    void PlaceAt(Vector3 position)
    {
        var p = position.ToVector2();
        if (m_Body != null) m_Body.Position = p;
        else Transform.Position = p;
    }

    // ---- death by laser ----

    public void Fry()
    {
        // Being dead makes CanMove false, so the joystick mover writes no more velocity and the
        // Stop below has to clear what is left. Invulnerability keeps lasers from hitting the body
        // again during the delay.
        m_IsAlive = false;
        IsInvulnerable = true;
        m_JoystickMovement?.Stop();
        m_Animator?.SetTrigger(AnimationParameters.FRY_KEY);
        EventManager.NotifyEvent(MissionEvents.ON_PLAYER_CAUGHT);
        EventManager.NotifyEvent(MissionEvents.ON_LEVEL_FAIL_REASON_TEXT_CHANGE, LocalizationManager.GetTranslation(LaserFailTextKey) ?? string.Empty);
        EventManager.NotifyEvent(CameraEvents.SHAKE_CAMERA, 1f, 3f);
        // The end condition is raised FailDelay, 1.2 seconds, after the hit, leaving the fry
        // animation that time to play.
        Invoke(m_Fail ??= Fail, FailDelay);
    }

    Action? m_Fail;

    public void Fail() => EventManager.NotifyEvent(MissionEvents.ON_GAME_END_CONDITION);

    /// <summary>
    /// Runs once, before the first player is created or a static member is used, and registers the
    /// reset of the shared flags.
    /// </summary>
    static Player() => World.OnReset(ResetStatics);

    internal static void ResetStatics()
    {
        IsInvulnerable = false;
        IsInVent = false;
        IsExitingVent = false;
        Main = null;
    }
}

/// <summary>Animation trigger ids the shared table lacks.</summary>
public static class CrewTriggers
{
    public static readonly int REVIVE_KEY = AnimationParameters.ToID("Revive");
}
