/*
 * Walks the crew member to its rotate position, then turns its look direction a step further on
 * each tick.
 */
using System.Numerics;
using QuietDeck.Core;

namespace QuietDeck.Characters;

/// <summary>Stand on the placement spot and keep turning.</summary>
public sealed class RotateState : SingletonClass<RotateState>, IState<TargetNPCAgent>
{
    public float UpdateRate => 0.02f;

    public void OnStateEnter(TargetNPCAgent agent) => agent.Owner.PathBasedMovement?.MoveToTarget(agent.rotatePosition);

    public void OnStateStay(TargetNPCAgent agent)
    {
        var mover = agent.Owner.PathBasedMovement;
        if (mover != null && mover.HasPath) return;
        if (!agent.rotateCCW) return;
        // The step counts per tick, not per second, so a new UpdateRate also changes the turning
        // speed.
        agent.lookDirection = Vector3.Transform(agent.lookDirection, agent.rotateAmount);
        var d = agent.lookDirection;
        // Normalizing a zero vector would give NaN.
        if (d.LengthSquared() > 0f) d = Vector3.Normalize(d);
        StateHelpers.Face(agent.Owner, d, true);
    }

    public void OnStateExit(TargetNPCAgent agent) { }
}
