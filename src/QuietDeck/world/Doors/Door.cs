using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Navigation;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Rendering;

namespace QuietDeck.WorldObjects;

/// <summary>A door: opens when used and shuts by itself after <see cref="TimedInteractableActor.m_ActiveDuration"/>.</summary>
public class Door : TimedInteractableActor
{
    /// <summary>The door leaves; red while open.</summary>
    public ShapeRenderer? m_Sprite;
    public NavMeshObstacle? m_Obstacle;
    /// <summary>Not driven by the door.</summary>
    public ShapeRenderer? m_ObsetacleSprite;
    /// <summary>Blocks bodies while shut.</summary>
    public BoxCollider2D? m_Collider;

    public override void Use(IInstigator? instigator)
    {
        m_Animator?.SetTrigger(AnimationParameters.OPEN_KEY);
        if (m_Collider != null) m_Collider.Enabled = false;
        if (m_Obstacle != null) m_Obstacle.Enabled = false;
        if (m_Sprite != null) m_Sprite.FillColor = DoorLeafArt.LeafOpen;
        WorldObjectCompletion.Report(this, instigator);
    }

    public override void Unuse(IInstigator? instigator)
    {
        m_Animator?.SetTrigger(AnimationParameters.CLOSE_KEY);
        if (m_Sprite != null) m_Sprite.FillColor = DoorLeafArt.LeafShut;
        if (m_Obstacle != null) m_Obstacle.Enabled = true;
        if (m_Collider != null) m_Collider.Enabled = true;
        if (m_Active) InteractionSound.PlayOnce(m_AudioSource, AudioClips.DOOR_CLOSE);
        m_Active = false;
    }

    public override void Init(Level.InteractableData data)
    {
        base.Init(data);
        // A level that ended with the door open stopped its closing timer; start the next one shut.
        if (m_Active) Unuse(null);
    }
}
