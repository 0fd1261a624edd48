using QuietDeck.Core;
using QuietDeck.Engine;

namespace QuietDeck.Characters;

/// <summary>Walk the route back and forth, pausing at every point.</summary>
public sealed class PatrolState : SingletonClass<PatrolState>, IState<TargetNPCAgent>
{
    public float UpdateRate => 0.5f;

    public void OnStateEnter(TargetNPCAgent agent)
    {
        agent.finishedPatrol = false;
        agent.changePatrol = 1;
        agent.patrolIndex = 0;
        WalkToCurrentPoint(agent);
    }

    public void OnStateStay(TargetNPCAgent agent)
    {
        float now = Time.Elapsed;
        if (agent.finishedPatrol)
        {
            if (agent.lastPatrolPassTime + agent.WaitBetweenPatrolChange < now)
            {
                Advance(agent);
                WalkToCurrentPoint(agent);
            }
            return;
        }

        var mover = agent.Owner.PathBasedMovement;
        bool arrived = mover == null || !mover.HasPath || mover.RemainingDistance < mover.StoppingDistance;
        if (arrived)
        {
            agent.finishedPatrol = true;
            agent.lastPatrolPassTime = now;
        }
    }

    public void OnStateExit(TargetNPCAgent agent) { }

    /// <summary>Ping-pong: 0, 1, …, n−1, n−2, …, 0, 1, …</summary>
    public static void Advance(TargetNPCAgent agent)
    {
        // A one-point route has nowhere to step: the crew member keeps guarding that point.
        if (agent.MaxPatrolIndex < 1)
        {
            agent.patrolIndex = 0;
            agent.finishedPatrol = false;
            return;
        }
        if (agent.patrolIndex >= agent.MaxPatrolIndex && agent.changePatrol == 1) agent.changePatrol = -1;
        else if (agent.patrolIndex <= 0 && agent.changePatrol == -1) agent.changePatrol = 1;
        agent.patrolIndex += agent.changePatrol;
        agent.finishedPatrol = false;
    }

    /// <summary>Walking the first leg away from either end of the route (followers speed up on it).</summary>
    public static bool IsMakingTurn(TargetNPCAgent agent) =>
        agent.StateMachine.InState(Instance)
        && ((agent.patrolIndex == 1 && agent.changePatrol == 1)
            || (agent.patrolIndex == agent.PatrolPoints.Length - 2 && agent.changePatrol == -1));

    static void WalkToCurrentPoint(TargetNPCAgent agent)
    {
        var points = agent.PatrolPoints;
        // No route: the crew member stands where it is.
        if ((uint)agent.patrolIndex >= (uint)points.Length) return;
        agent.Owner.PathBasedMovement?.MoveToTarget(points[agent.patrolIndex]);
    }
}
