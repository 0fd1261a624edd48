using QuietDeck.Characters;
using QuietDeck.Engine.Navigation;
using QuietDeck.Engine.Rendering;

namespace QuietDeck.WorldObjects;

/// <summary>
/// A blockage that a use clears (and a second use, unless use-once, puts back). It keeps
/// <see cref="InteractableActor.m_Active"/> as authored, so every use clears it while that is false.
/// </summary>
public class Obstacle : PersistentStateInteractableActor
{
    /// <summary>The frame pictures; red while cleared.</summary>
    public ShapeRenderer[] m_Sprite = [];
    public NavMeshObstacle? m_Obstacle;
    /// <summary>The blockage itself.</summary>
    public ShapeRenderer? m_ObsetacleSprite;

    public override void Use(IInstigator? instigator)
    {
        if (m_Obstacle != null) m_Obstacle.Enabled = false;
        if (m_ObsetacleSprite != null) m_ObsetacleSprite.Enabled = false;
        foreach (var s in m_Sprite) s.FillColor = ObstacleArt.FrameCleared;
        WorldObjectCompletion.Report(this, instigator);
    }

    public override void Unuse(IInstigator? instigator)
    {
        foreach (var s in m_Sprite) s.FillColor = ObstacleArt.FrameBlocked;
        if (m_Obstacle != null) m_Obstacle.Enabled = true;
        if (m_ObsetacleSprite != null) m_ObsetacleSprite.Enabled = true;
        WorldObjectCompletion.Report(this, instigator);
    }
}
