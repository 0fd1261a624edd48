using QuietDeck.WorldObjects;

namespace QuietDeck.Characters;

/// <summary>What a crew member's hands report back to it when a use (a repair) completes.</summary>
public interface IAIInteractionOwner
{
    /// <summary>The use of <paramref name="interactable"/> finished: walk again and go back to the previous behaviour.</summary>
    void OnInteractionComplete(IInteractable interactable);
}

/// <summary>A crew member's hands: remembers the object being used and hands control back when it completes.</summary>
public sealed class AIInteraction : InteractionComponent
{
    public IAIInteractionOwner? m_Owner;

    protected override void Start()
    {
        base.Start();
        m_Owner ??= SceneObject.GetComponentInParent<IAIInteractionOwner>();
    }

    public override void Interact(IInteractable? interactable)
    {
        base.Interact(interactable);
        m_TargetInteraction = interactable;
    }

    public override void AbortInteraction()
    {
        if (m_TargetInteraction != null && m_Interacting)
        {
            m_TargetInteraction.AbortInteraction(this);
            m_Interacting = false;
        }
    }

    public override void OnInteractionCompleted(IInteractable interactable)
    {
        m_Interacting = false;
        m_TargetInteraction = null;
        m_Owner?.OnInteractionComplete(interactable);
    }
}
