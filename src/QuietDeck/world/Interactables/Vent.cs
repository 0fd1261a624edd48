using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Level;

namespace QuietDeck.WorldObjects;

/// <summary>
/// A floor hatch the player dives into and climbs out of. This is the part of the vent the
/// characters talk to; the arrows between vents and the hatch art grow on it with the vent network.
/// </summary>
public class Vent : TimedInteractableActor
{
    public override bool IsForbidden => true;
    public override InteractableActorType ActorType => InteractableActorType.VENT;

    public Vector3 Position => Transform.Position.ToVector3();

    protected override void Start()
    {
        base.Start();
        m_FailText = "You were caught while you were trying to use a vent";
    }

    public override void Use(IInstigator? instigator)
    {
        m_Active = true;
        m_Animator?.SetTrigger(AnimationParameters.OPEN_KEY);
        instigator?.OnInteractionCompleted(this);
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
        m_Animator?.SetTrigger(AnimationParameters.CLOSE_KEY);
        EventManager.NotifyVentEnterFinishedEvent(this);
    }

    /// <summary>The player's exit sequence finished.</summary>
    public virtual void ExitVent()
    {
        m_Animator?.SetTrigger(AnimationParameters.CLOSE_KEY);
        HidePathArrows();
        EventManager.NotifyVentExitFinishedEvent(this);
    }

    public virtual void HidePathArrows() { }
}
