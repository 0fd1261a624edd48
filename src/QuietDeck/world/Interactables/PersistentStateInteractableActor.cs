using QuietDeck.Characters;
using QuietDeck.Core;

namespace QuietDeck.WorldObjects;

/// <summary>An object that toggles and keeps its state, optionally usable only once (exits, obstacles, the map).</summary>
public abstract class PersistentStateInteractableActor : InteractableActor
{
    public bool m_UseOnce;
    public bool m_UsedBefore;

    public override bool CanInteract(int privilege) => base.CanInteract(privilege) && (!m_UsedBefore || !m_UseOnce);

    public override void InteractImpl(IInstigator? instigator)
    {
        if (m_UsedBefore && m_UseOnce) return;
        if (!m_UsedBefore)
        {
            m_UsedBefore = true;
            if (m_UseOnce) EventManager.NotifyEvent(InteractionEvents.DISABLE_INTERACT_BUTTON);
        }
        if (m_Active) Unuse(instigator);
        else Use(instigator);
        OnInteractionEnd();
    }
}
