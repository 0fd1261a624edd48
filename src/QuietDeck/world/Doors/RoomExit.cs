using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine.Navigation;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Rendering;
using QuietDeck.Level;

namespace QuietDeck.WorldObjects;

/// <summary>A passage between rooms that the level opens or closes; walking and sight are switched together.</summary>
public class RoomExit : PersistentStateInteractableActor
{
    public NavMeshObstacle? m_Obstacle;
    /// <summary>Stops sight while the exit is closed.</summary>
    public BoxCollider2D? m_VisionBlocker;
    /// <summary>The closed exit's shutter picture, switched with the blockers.</summary>
    public Renderer? m_Shutter;

    public override void Init(InteractableData data)
    {
        base.Init(data);
        m_UseOnce = data.useOnce;
        if (data.isClosed && m_Active) Unuse(null);
        else if (!data.isClosed && !m_Active) Use(null);
        else if (m_Active) DeactivateBlockers();
        else ActivateBlockers();
        m_UsedBefore = false;
    }

    public override void Use(IInstigator? instigator)
    {
        m_Active = true;
        WorldObjectCompletion.Report(this, instigator);
        m_Animator?.SetTrigger(AnimationParameters.OPEN_KEY);
        // No opening animation carries the blocker switch, so it happens with the state.
        DeactivateBlockers();
    }

    public override void Unuse(IInstigator? instigator)
    {
        m_Active = false;
        WorldObjectCompletion.Report(this, instigator);
        m_Animator?.SetTrigger(AnimationParameters.CLOSE_KEY);
        ActivateBlockers();
    }

    public void DeactivateBlockers()
    {
        if (m_VisionBlocker != null) m_VisionBlocker.Enabled = false;
        if (m_Obstacle != null) m_Obstacle.Enabled = false;
        if (m_Shutter != null) m_Shutter.Enabled = false;
    }

    public void ActivateBlockers()
    {
        if (m_VisionBlocker != null) m_VisionBlocker.Enabled = true;
        if (m_Obstacle != null) m_Obstacle.Enabled = true;
        if (m_Shutter != null) m_Shutter.Enabled = true;
    }
}
