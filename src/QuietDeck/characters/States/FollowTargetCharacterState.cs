/*
 * Keeps a crew member walking after its leader, with a short burst of speed at the leader's turns.
 * The timer and flags live on the agent, not in this shared state object. Each tick first ends a
 * burst that is due, then looks for a new turn, then renews the destination.
 */
using QuietDeck.Core;
using QuietDeck.Engine;

namespace QuietDeck.Characters;

/// <summary>
/// Walk behind another crew member. When the leader turns at an end of its route (except the first
/// turn seen), hurry for a moment so the pair stays together.
/// </summary>
public sealed class FollowTargetCharacterState : SingletonClass<FollowTargetCharacterState>, IState<TargetNPCAgent>
{
    public const float NormalSpeed = 3f;
    public const float CatchUpSpeed = 4.5f;
    public const float CatchUpHold = 1.3f;
    public const float SlowDownDelay = 0.5f;

    public float UpdateRate => 0.03f;

    public void OnStateEnter(TargetNPCAgent agent)
    {
        agent.firstReset = false;
        agent.stopDistanceUpdateTimer = Time.Elapsed;
        agent.speedReset = true;
        // True means the current turn is already dealt with, so a turn under way on entry is
        // skipped until the leader is seen walking straight.
        agent.statusReset = true;
    }

    public void OnStateStay(TargetNPCAgent agent)
    {
        float now = Time.Elapsed;
        var owner = agent.Owner;
        var mover = owner.PathBasedMovement;

        if (!agent.speedReset && now > agent.stopDistanceUpdateTimer + SlowDownDelay)
        {
            mover?.SetSpeed(NormalSpeed);
            agent.speedReset = true;
        }

        var target = owner.FollowTarget;
        if (target == null) return;

        var leader = owner.FollowedAgent;
        if (!agent.statusReset && leader != null && leader.IsMakingTurn)
        {
            if (agent.firstReset)
            {
                agent.speedReset = false;
                mover?.SetSpeed(CatchUpSpeed);
                // For a turn seen at 10, the destination is left alone until 11.3 and normal speed
                // returns after 11.8.
                agent.stopDistanceUpdateTimer = now + CatchUpHold;
            }
            agent.statusReset = true;
            agent.firstReset = true;
        }
        else if (leader != null && !leader.IsMakingTurn)
        {
            agent.statusReset = false;
        }

        if (now >= agent.stopDistanceUpdateTimer) mover?.MoveToTarget(target.Position);
    }

    public void OnStateExit(TargetNPCAgent agent) { }
}
