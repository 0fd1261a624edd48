/*
 * Joins a figure's movement, sight, interaction and animation. Awake gathers the parts, Start
 * marks the figure alive and subscribes to the model flip of whichever movement components are
 * present, and OnDestroy unsubscribes. OnActorMoved then receives movement reports and passes them
 * on as speed, view direction and aborted interactions. Most parts are optional and skipped when
 * null, so simpler figures can share the class.
 */
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine.Animation;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Skeleton;
using QuietDeck.WorldObjects;

namespace QuietDeck.Characters;

/// <summary>
/// Every figure that walks the ship. Keeps vision, animation and model facing in step with what
/// its movement components report, and stops interacting when it dies.
/// </summary>
public class Character : Component, ICharacter
{
    /// <summary>The player character; set when the player starts.</summary>
    public static Character? Main { get; set; }

    public IVisionCone? m_FieldOfView;
    public InteractionComponent? m_Interaction;
    public Animator? m_Animator;
    public AnimatedSkeleton? m_SkeletonAnimation;
    public Animator? m_SkeletonAnimator;
    public Transform? m_SkeletonTransform;
    public bool m_IsAlive;

    /// <summary>Raised whenever "Speed" is set: (parameter id, value).</summary>
    public event Action<int, float>? OnAnimatorFloatSet;

    public virtual bool IsAlive => m_IsAlive;
    public virtual bool CanMove => m_IsAlive;
    public Vector3 LookDirection => m_FieldOfView?.CurrentDirection ?? Vector3.Zero;

    public Vector3 Position => Transform.Position.ToVector3();

    protected override void Awake()
    {
        // A reference that is already assigned is kept; the search only fills the gaps. The
        // skeleton animator is not searched for, so it takes part only if other code sets it.
        m_Interaction ??= GetComponentInChildren<InteractionComponent>();
        m_FieldOfView ??= GetComponentInChildren<IVisionCone>();
        m_Animator ??= GetComponent<Animator>();
        m_SkeletonAnimation ??= GetComponentInChildren<AnimatedSkeleton>();
        if (m_SkeletonTransform == null && m_SkeletonAnimation != null) m_SkeletonTransform = m_SkeletonAnimation.Transform;
    }

    protected override void Start()
    {
        m_IsAlive = true;
        var joystick = GetComponent<JoystickBasedMovement>();
        if (joystick != null) joystick.OnModelFlipX += OnSpriteFlip;
        var path = GetComponent<PathBasedMovement>();
        if (path != null) path.OnModelFlipX += OnSpriteFlip;
    }

    protected override void OnDestroy()
    {
        var joystick = GetComponent<JoystickBasedMovement>();
        if (joystick != null) joystick.OnModelFlipX -= OnSpriteFlip;
        var path = GetComponent<PathBasedMovement>();
        if (path != null) path.OnModelFlipX -= OnSpriteFlip;
    }

    /// <summary>Mirrors the model: true faces left.</summary>
    public void OnSpriteFlip(bool value)
    {
        if (m_SkeletonTransform == null) return;
        // Replaces the model's entire scale, so any other size set on that transform is lost at
        // the next flip.
        m_SkeletonTransform.LocalScale = value ? new Vector2(-1f, 1f) : Vector2.One;
    }

    /// <summary>A movement component's per-frame report.</summary>
    public void OnActorMoved(Vector3 moveVector, bool updateAnimation, bool shouldAbort)
    {
        float length = moveVector.Length();
        // A zero report stops the walk even when updateAnimation is false. Returning here also
        // avoids dividing by zero below, and keeps the last view direction while the figure stands
        // still.
        if (length == 0f)
        {
            SetSpeed(0f);
            return;
        }
        if (updateAnimation) SetSpeed(length);
        // Vision gets a unit direction while the animators get the length: a move of (3, 4, 0)
        // sets speed 5 and direction (0.6, 0.8, 0).
        m_FieldOfView?.DirectionUpdated(moveVector / length);
        if (shouldAbort) m_Interaction?.AbortInteraction();
    }

    void SetSpeed(float value)
    {
        m_Animator?.SetFloat(AnimationParameters.SPEED_KEY, value);
        m_SkeletonAnimator?.SetFloat(AnimationParameters.SPEED_KEY, value);
        OnAnimatorFloatSet?.Invoke(AnimationParameters.SPEED_KEY, value);
    }

    public void Interact(IInteractable interactable) => m_Interaction?.Interact(interactable);

    public virtual bool CanSee(Vector3 point) => m_IsAlive && m_FieldOfView != null && m_FieldOfView.IsInRange(point);

    public virtual void OnActorDie(IInstigator? instigator)
    {
        m_Animator?.SetTrigger(AnimationParameters.DIE_KEY);
        // Clearing the flag also turns off the base CanMove and CanSee, which both read it. An
        // override has to call this base method or clear the flag itself.
        m_IsAlive = false;
        m_Interaction?.AbortInteraction();
    }

    /// <summary>Told when this character's kill has happened; crew members react.</summary>
    public virtual void InformKill() { }
}
