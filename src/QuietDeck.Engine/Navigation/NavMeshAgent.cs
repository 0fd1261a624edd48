using System.Numerics;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine.Navigation;

/// <summary>
/// Scene component around a <see cref="NavAgent"/>: joins <see cref="NavWorld.Current"/> while enabled,
/// steps the agent every frame with the scaled frame time and moves the object to the agent.
/// </summary>
public sealed class NavMeshAgent : Component
{
    public NavAgent Agent { get; } = new() { OwnerSteps = true };

    protected internal override void OnEnable()
    {
        Agent.Enabled = true;
        Join();
    }

    protected internal override void OnDisable()
    {
        Agent.ResetPath();
        Agent.World?.RemoveAgent(Agent);
        Agent.Enabled = false;
    }

    protected internal override void Update()
    {
        // The level may set its world after this object was enabled.
        if (Agent.World == null && !Join()) return;
        Agent.Step(Time.DeltaTime);
        if (Agent.UpdatePosition) Transform.Position = Agent.Position;
    }

    bool Join()
    {
        var world = NavWorld.Current;
        if (world == null) return false;
        world.AddAgent(Agent);
        Agent.Warp(Transform.Position);
        return true;
    }

    public bool SetDestination(Vector2 target) => Agent.SetDestination(target);

    /// <summary>Moves object and agent together at once.</summary>
    public bool Warp(Vector2 position)
    {
        bool on = Agent.Warp(position);
        Transform.Position = Agent.World != null ? Agent.Position : position;
        return on;
    }
}
