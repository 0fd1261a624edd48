using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine.Navigation;

namespace QuietDeck.Characters;

/// <summary>Roam: every tick a new random destination around the world origin.</summary>
public sealed class WanderState : SingletonClass<WanderState>, IState<TargetNPCAgent>
{
    public float UpdateRate => 0.5f;

    public void OnStateEnter(TargetNPCAgent agent) { }

    public void OnStateStay(TargetNPCAgent agent)
    {
        var point = RandomPointInCircle(agent.WanderRadius, agent.WanderRandom);
        var nav = NavWorld.Current;
        // No walkable point near the draw: keep the current walk and draw again next tick.
        if (nav == null || !nav.SamplePosition(point, agent.WanderRadius, out var hit, 1)) return;
        agent.Owner.PathBasedMovement?.MoveToTarget(new Vector3(hit.X, hit.Y, 0f));
    }

    public void OnStateExit(TargetNPCAgent agent) { }

    /// <summary>Uniform inside the circle of <paramref name="radius"/> around (0, 0).</summary>
    public static Vector2 RandomPointInCircle(float radius, Random random)
    {
        float r = radius * MathF.Sqrt(random.NextSingle());
        float angle = random.NextSingle() * MathF.Tau;
        var (s, c) = MathF.SinCos(angle);
        return new Vector2(c * r, s * r);
    }
}
