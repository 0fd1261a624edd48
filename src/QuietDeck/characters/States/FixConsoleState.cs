using System.Numerics;
using QuietDeck.Core;

namespace QuietDeck.Characters;

/// <summary>Go to the sabotaged console and repair it; the console's own timer decides when it is done.</summary>
public sealed class FixConsoleState : SingletonClass<FixConsoleState>, IState<TargetNPCAgent>
{
    public float UpdateRate => 0.2f;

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

        if (agent.fixingTarget)
        {
            var d = consolePosition - owner.Position;
            d.Z = 0f;
            // Standing on the console leaves nothing to face.
            if (d.LengthSquared() > 0f) StateHelpers.Face(owner, Vector3.Normalize(d), false);
            return;
        }

        var mover = owner.PathBasedMovement;
        if (mover != null && StateHelpers.Distance2D(owner.Position, agent.lastSeenPosition) > mover.StoppingDistance)
        {
            if (!mover.HasPath) mover.MoveToTarget(consolePosition);
            return;
        }

        mover?.Deactivate();
        owner.Interact(console);
        agent.fixingTarget = true;
    }

    public void OnStateExit(TargetNPCAgent agent) { }
}
