using QuietDeck.Characters;
using QuietDeck.Engine.Navigation;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Rendering;
using QuietDeck.Level;

namespace QuietDeck.WorldObjects;

/// <summary>
/// A blockage that a use clears (and a second use, unless use-once, puts back). It keeps
/// <see cref="InteractableActor.m_Active"/> as authored, so every use clears it while that is false.
/// The ship holds its place; only a level that lists its ID shows it, blocked when the record says closed.
/// </summary>
public class Obstacle : PersistentStateInteractableActor
{
    /// <summary>The frame pictures; red while cleared.</summary>
    public ShapeRenderer[] m_Sprite = [];
    public NavMeshObstacle? m_Obstacle;
    /// <summary>The blockage itself.</summary>
    public ShapeRenderer? m_ObsetacleSprite;
    /// <summary>What stops bodies while blocked, and the area the hands reach it from.</summary>
    public BoxCollider2D? m_Collider, m_UseTrigger;

    /// <summary>Whether the current level places this obstacle.</summary>
    public bool IsPlaced { get; private set; }

    public override void Init(InteractableData data)
    {
        base.Init(data);
        m_UsedBefore = false;
        m_UseOnce = data.useOnce;
        IsPlaced = data.info != null && data.ID == m_ID;
        foreach (var s in m_Sprite) s.Enabled = IsPlaced;
        if (m_UseTrigger != null) m_UseTrigger.Enabled = IsPlaced;
        if (!IsPlaced)
        {
            SetBlocked(false);
            return;
        }
        if (data.isClosed) Unuse(null);
        else Use(null);
    }

    public override void Use(IInstigator? instigator)
    {
        SetBlocked(false);
        foreach (var s in m_Sprite) s.FillColor = ObstacleArt.FrameCleared;
        WorldObjectCompletion.Report(this, instigator);
    }

    public override void Unuse(IInstigator? instigator)
    {
        foreach (var s in m_Sprite) s.FillColor = ObstacleArt.FrameBlocked;
        SetBlocked(true);
        WorldObjectCompletion.Report(this, instigator);
    }

    void SetBlocked(bool blocked)
    {
        if (m_Obstacle != null) m_Obstacle.Enabled = blocked;
        if (m_Collider != null) m_Collider.Enabled = blocked;
        // the blockage's picture carries its hazard band as a child: both go together
        if (m_ObsetacleSprite != null) m_ObsetacleSprite.SceneObject.SetActive(blocked);
    }
}
