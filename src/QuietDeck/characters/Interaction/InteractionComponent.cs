using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;
using QuietDeck.WorldObjects;

namespace QuietDeck.Characters;

/// <summary>The hands of a character: the privileges it holds and the generic use hand-shake.</summary>
public abstract class InteractionComponent : Component, IInstigator
{
    /// <summary>Whether the game is paused; uses are refused while it is. Until the mission manager answers, a stopped clock counts as paused.</summary>
    public static Func<bool>? IsGamePaused { get; set; }

    static InteractionComponent() => World.OnReset(static () => IsGamePaused = null);

    public IInteractable? m_TargetInteraction;
    public bool m_Interacting;
    public Vector3 m_TargetInteractionPosition;
    public List<InteractionPrivilege> m_InteractionPrivileges = new();
    public int m_ComposedInteractionPrivilege;

    /// <summary>Raised for every accepted use, before the object acts: (object kind, where it stands).</summary>
    public event Action<InteractableActorType, Vector3>? OnInteraction;

    public virtual int CombinedPrivilege => m_ComposedInteractionPrivilege;
    public virtual bool CanMove => true;
    public virtual Vector3 HighPriorityInteractionPosition => Transform.Position.ToVector3();

    public bool IsInteracting => m_Interacting;
    public IInteractable? TargetInteraction => m_TargetInteraction;

    protected static bool GamePaused => IsGamePaused?.Invoke() ?? Time.TimeScale == 0f;

    protected override void Start()
    {
        m_ComposedInteractionPrivilege = InteractableInfo.Combine(m_InteractionPrivileges);
    }

    /// <summary>Forgets any target and use (a crew member being placed).</summary>
    public void Init()
    {
        m_TargetInteraction = null;
        m_Interacting = false;
    }

    public virtual void Interact(IInteractable? interactable)
    {
        if (interactable == null || GamePaused || !interactable.CanInteract(this)) return;
        AbortInteraction();
        m_Interacting = true;
        if (OnInteraction != null)
        {
            var position = ReferenceEquals(interactable, m_TargetInteraction)
                ? m_TargetInteractionPosition
                : HighPriorityInteractionPosition;
            OnInteraction(interactable.ActorType, position);
        }
        interactable.OnInteract(this);
    }

    void IInstigator.Interact(IInteractable interactable) => Interact(interactable);

    public virtual void OnInteractionCompleted(IInteractable interactable) => m_Interacting = false;

    public virtual void AbortInteraction() { }

    /// <summary>ORs extra privilege bits into what this character holds.</summary>
    public void AddPrivilege(int privilegeMask) => m_ComposedInteractionPrivilege |= privilegeMask;
}
