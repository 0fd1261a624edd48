using System.Numerics;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Characters;

/// <summary>Moves a character and reports each frame's motion to it.</summary>
public abstract class MovementComponent : Component
{
    /// <summary>Top speed, units per second.</summary>
    public float m_MaxSpeed = 3f;
    /// <summary>Size of the last reported motion; 0 means standing.</summary>
    public float m_LastMagnitude;
    public ICharacter? m_Owner;

    /// <summary>Per-frame motion report: (move vector, update animation, abort interaction).</summary>
    public event Action<Vector3, bool, bool>? OnMoveProcessed;

    Character? m_Wired;

    protected override void Start()
    {
        m_Owner = GetComponent<ICharacter>();
        m_Wired = GetComponent<Character>();
        if (m_Wired != null) OnMoveProcessed += m_Wired.OnActorMoved;
    }

    protected override void OnDestroy()
    {
        if (m_Wired != null) OnMoveProcessed -= m_Wired.OnActorMoved;
        m_Wired = null;
    }

    public virtual void MoveToTarget(Vector3 targetPosition) { }

    public virtual void Stop() { }

    protected void MoveSignal(Vector3 moveDirection) => OnMoveProcessed?.Invoke(moveDirection, true, true);

    protected bool CanMove => m_Owner != null && m_Owner.CanMove;
}
