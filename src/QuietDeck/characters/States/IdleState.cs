/*
 * Sends the crew member to its initial position on entry, then turns it to its initial look
 * direction once the walk is over.
 */
using QuietDeck.Core;

namespace QuietDeck.Characters;

/// <summary>Stand at the placement point, facing the placement direction.</summary>
public sealed class IdleState : SingletonClass<IdleState>, IState<TargetNPCAgent>
{
    public float UpdateRate => 0.1f;

    public void OnStateEnter(TargetNPCAgent agent)
    {
        var mover = agent.Owner.PathBasedMovement;
        if (mover != null && mover.IsOnNavmesh) mover.MoveToTarget(agent.InitialPosition);
    }

    public void OnStateStay(TargetNPCAgent agent)
    {
        var mover = agent.Owner.PathBasedMovement;
        // Facing waits until the path is gone; without a mover it is set at once.
        if (mover != null && mover.HasPath) return;
        StateHelpers.Face(agent.Owner, agent.InitialLookDirection, true);
    }

    public void OnStateExit(TargetNPCAgent agent) { }
}
