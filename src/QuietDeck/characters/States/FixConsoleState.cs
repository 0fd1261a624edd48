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

        // Mended by another repairman: one that waited its turn never got its hands on it, and one that arrives
        // now would break it again with its use and call everyone back.
        bool mended = console is WorldObjects.SabotageableActor { IsSabotaged: false };
        if (agent.fixingTarget && mended)
        {
            GoBack(agent);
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

        if (mended)
        {
            GoBack(agent);
            return;
        }
        mover?.Deactivate();
        owner.Interact(console);
        agent.fixingTarget = true;
    }

    static void GoBack(TargetNPCAgent agent)
    {
        agent.fixingTarget = false;
        agent.Owner.PathBasedMovement?.Activate();
        agent.RevertToPreviousState();
    }

    public void OnStateExit(TargetNPCAgent agent) { }
}
