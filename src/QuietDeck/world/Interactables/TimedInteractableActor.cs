using System.Collections;
using QuietDeck.Characters;
using QuietDeck.Engine;

namespace QuietDeck.WorldObjects;

/// <summary>An object that switches itself back off a while after each use (vents, doors).</summary>
public abstract class TimedInteractableActor : InteractableActor
{
    public float m_ActiveDuration;

    public override bool CanInteract(int privilege) => base.CanInteract(privilege) && !m_Active;

    public override void InteractImpl(IInstigator? instigator)
    {
        m_Active = true;
        Use(instigator);
        OnInteractionEnd();
        StartRoutine(DeactivationRoutine());
    }

    /// <summary>An object the end of the level caught switched on switches off again after a continue.</summary>
    protected override void OnLevelContinued()
    {
        bool halted = IsHalted;
        base.OnLevelContinued();
        if (halted && m_Active) StartRoutine(DeactivationRoutine());
    }

    IEnumerator DeactivationRoutine()
    {
        float t = m_ActiveDuration;
        while (t >= 0f)
        {
            t -= Time.DeltaTime;
            yield return null;
        }
        // Normally nobody is using the object by now, so Unuse hears no instigator.
        Unuse(m_Interactor);
    }
}
