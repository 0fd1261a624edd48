using System.Numerics;
using QuietDeck.Core;

namespace QuietDeck.Characters;

/// <summary>Go to the sabotaged console and repair it; the console's own timer decides when it is done.</summary>
public sealed class FixConsoleState : SingletonClass<FixConsoleState>, IState<TargetNPCAgent>
{
    public float UpdateRate => 0.2f;

    /// <summary>How far from a console the end of a walk still reaches it.</summary>
    const float k_WallConsoleReach = 2f;

    public void OnStateEnter(TargetNPCAgent agent)
    {
        agent.fixingTarget = false;
        var console = agent.targetToFix;
        if (console == null) return;
        var at = console.Transform.Position.ToVector3();
        agent.Owner.PathBasedMovement?.MoveToTarget(at);
        agent.lastSeenPosition = at;
    }

    public void OnStateStay(TargetNPCAgent agent)
    {
        var owner = agent.Owner;
        var console = agent.targetToFix;
        if (console == null) return;
        var consolePosition = console.Transform.Position.ToVector3();

        if (agent.fixingTarget && console is WorldObjects.SabotageableActor { IsSabotaged: false })
        {
            // Another repairman was at it first and has finished: this one never got its hands on it.
            agent.fixingTarget = false;
            owner.PathBasedMovement?.Activate();
            agent.RevertToPreviousState();
            return;
        }
        if (agent.fixingTarget)
        {
            var d = consolePosition - owner.Position;
            d.Z = 0f;
            // Standing on the console leaves nothing to face.
            if (d.LengthSquared() > 0f) StateHelpers.Face(owner, Vector3.Normalize(d), false);
            return;
        }

        var mover = owner.PathBasedMovement;
        if (mover != null)
        {
            float distance = StateHelpers.Distance2D(owner.Position, agent.lastSeenPosition);
            // A console set into a wall is as near as the floor comes to it: a walk that ended close by is there,
            // or the repairman would stand before it for good.
            bool there = distance <= mover.StoppingDistance || (!mover.HasPath && distance <= k_WallConsoleReach);
            if (!there)
            {
                if (!mover.HasPath) mover.MoveToTarget(consolePosition);
                return;
            }
        }

        if (console is WorldObjects.SabotageableActor { IsSabotaged: false })
        {
            // Mended by another repairman on the way: a use now would break it again and call everyone back.
            mover?.Activate();
            agent.RevertToPreviousState();
            return;
        }
        mover?.Deactivate();
        owner.Interact(console);
        agent.fixingTarget = true;
    }

    public void OnStateExit(TargetNPCAgent agent) { }
}
