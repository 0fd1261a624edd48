using System.Numerics;
using QuietDeck.Engine.Navigation;

namespace QuietDeck.Characters;

/// <summary>Walks a character along navigation-mesh paths toward a target point.</summary>
public sealed class PathBasedMovement : MovementComponent
{
    public NavMeshAgent? m_Agent;
    /// <summary>Horizontal travel per frame needed to change facing.</summary>
    public float m_DirectionChangeThreshold = 0.02f;
    /// <summary>Clear the path as soon as the agent stands still.</summary>
    public bool m_StopIfNotReachable;
    public Vector3 m_LastPosition;

    /// <summary>true = face left, false = face right.</summary>
    public event Action<bool>? OnModelFlipX;

    /// <summary>Set for crew that open shut doors on their way: destinations go through it.</summary>
    public CustomNavMeshAgent2D? m_DoorWalker;

    bool WalksDoors => m_DoorWalker is { Enabled: true };

    public bool HasPath => m_Agent != null && (m_Agent.Agent.HasPath || (WalksDoors && m_DoorWalker!.IsUnderway));
    public bool IsOnNavmesh => m_Agent != null && m_Agent.Agent.IsOnNavMesh;
    public float StoppingDistance => m_Agent != null ? m_Agent.Agent.StoppingDistance : -1f;
    /// <summary>While a door walker still has a door or corners ahead, the leg the agent walks is not the last one.</summary>
    public float RemainingDistance => m_Agent == null ? -1f : WalksDoors && m_DoorWalker!.IsUnderway ? float.PositiveInfinity : m_Agent.Agent.RemainingDistance;

    /// <summary>The agent's velocity in world units per second (zero without an agent).</summary>
    public Vector3 Velocity => m_Agent != null ? m_Agent.Agent.Velocity.ToVector3() : Vector3.Zero;

    protected override void Awake() => m_Agent ??= GetComponent<NavMeshAgent>();

    protected override void Start()
    {
        base.Start();
        m_Agent ??= GetComponent<NavMeshAgent>();
        // Rotation is never applied to figures: facing is the model's mirror.
        m_LastPosition = Transform.Position.ToVector3();
        if (m_Agent != null)
        {
            m_Agent.Agent.Speed = m_MaxSpeed;
            FollowBody();
        }
    }

    public override void MoveToTarget(Vector3 targetPosition)
    {
        if (m_Agent == null) return;
        // The body may have been moved by other means (physics, placement) since the agent last walked.
        if (!m_Agent.Agent.HasPath && m_Agent.Agent.Position != Transform.Position) m_Agent.Agent.Warp(Transform.Position);
        m_Agent.Agent.UpdatePosition = true;
        if (WalksDoors) m_DoorWalker!.MoveTo(targetPosition);
        else m_Agent.SetDestination(targetPosition.ToVector2());
    }

    public override void Stop()
    {
        if (m_Agent == null) return;
        m_DoorWalker?.Cancel();
        // Destination = own position, path cleared, velocity zero: ResetPath does all three.
        m_Agent.Agent.ResetPath();
        FollowBody();
    }

    public void Teleport(Vector3 target)
    {
        if (m_Agent == null) { Transform.Position = target.ToVector2(); return; }
        m_Agent.Warp(target.ToVector2());
        m_LastPosition = Transform.Position.ToVector3();
    }

    public void SetSpeed(float newSpeed) { if (m_Agent != null) m_Agent.Agent.Speed = newSpeed; }
    public void SetStoppingDistance(float newDistance) { if (m_Agent != null) m_Agent.Agent.StoppingDistance = newDistance; }
    public void SetRadius(float radius) { if (m_Agent != null) m_Agent.Agent.Radius = radius; }

    public void Deactivate()
    {
        if (m_Agent == null) return;
        m_DoorWalker?.Cancel();
        if (m_Agent.Enabled) m_Agent.Agent.ResetPath();
        m_Agent.Enabled = false;
    }

    public void Activate()
    {
        m_LastPosition = Transform.Position.ToVector3();
        m_LastMagnitude = 0f;
        if (m_Agent == null) return;
        m_Agent.Enabled = true;
        if (m_Agent.Agent.IsOnNavMesh) m_Agent.Agent.ResetPath();
        FollowBody();
    }

    protected override void Update()
    {
        if (m_Agent == null) return;
        var agent = m_Agent.Agent;
        // Without a path the agent must not drag the body back to where it last stood.
        if (!agent.HasPath) FollowBody();

        var velocity = agent.Velocity;
        if (m_LastMagnitude == 0f && velocity.LengthSquared() == 0f) return;

        var position = Transform.Position.ToVector3();
        float dx = position.X - m_LastPosition.X;
        if (dx > m_DirectionChangeThreshold) OnModelFlipX?.Invoke(false);
        else if (dx < -m_DirectionChangeThreshold) OnModelFlipX?.Invoke(true);
        m_LastPosition = position;

        MoveSignal(velocity.ToVector3());
        m_LastMagnitude = velocity.Length();

        // A door walker stands still between corners and at a door's handle: that is not a dead end.
        if (m_StopIfNotReachable && m_Agent.Enabled && m_LastMagnitude == 0f && !(WalksDoors && m_DoorWalker!.IsUnderway)) Stop();
    }

    void FollowBody()
    {
        if (m_Agent != null) m_Agent.Agent.UpdatePosition = false;
    }
}
