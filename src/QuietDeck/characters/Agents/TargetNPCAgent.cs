using System.Numerics;
using QuietDeck.Level;
using QuietDeck.WorldObjects;

namespace QuietDeck.Characters;

/// <summary>
/// The behaviour memory of one crew member. The shared states read and write these fields;
/// the agent is created on the crew member's first placement and reused by the next ones.
/// </summary>
public sealed class TargetNPCAgent : AgentBase<TargetNPCAgent>
{
    const float k_DefaultRotateDegrees = 5f;

    readonly TargetNPC m_Owner;

    // Rotate
    public Vector3 lookDirection;
    public bool rotateCCW;
    public Quaternion rotateAmount;
    public Vector3 rotatePosition;

    // FollowTargetCharacter
    public bool speedReset, statusReset, firstReset;
    public float stopDistanceUpdateTimer;

    // Patrol
    public int changePatrol = 1;
    public int patrolIndex;
    public float lastPatrolPassTime;
    public bool finishedPatrol;
    public float WaitBetweenPatrolChange;
    public Vector3[] PatrolPoints = [];

    // Wander
    public float WanderRadius;
    /// <summary>
    /// This crew member's own draws for wandering, seeded from its placement: a level plays the same way each time
    /// it is started with the same inputs, whatever else drew random numbers meanwhile.
    /// </summary>
    public Random WanderRandom = new(0);

    // FixConsole
    public InteractableActor? targetToFix;
    public Vector3 lastSeenPosition;
    public bool fixingTarget;

    // Idle
    public Vector3 InitialPosition;
    public Vector3 InitialLookDirection;

    public TargetNPC Owner => m_Owner;
    public int MaxPatrolIndex => PatrolPoints.Length - 1;

    public TargetNPCAgent(TargetNPC owner)
    {
        m_Owner = owner;
        rotateCCW = true;
        rotateAmount = TurnAboutViewAxis(k_DefaultRotateDegrees);
        m_StateMachine = new StateMachine<TargetNPCAgent>(this);
        // Set directly: the crew member only stands until its first real state is entered.
        m_StateMachine.CurrentState = IdleState.Instance;
        WanderRadius = 40f;
        WaitBetweenPatrolChange = 2f;
        PatrolPoints = owner.PatrolPoints;
        rotatePosition = owner.Position;
    }

    /// <summary>A seed that depends only on the level data (string and vector hashes differ between runs).</summary>
    static int PlacementSeed(AgentData data)
    {
        unchecked
        {
            int seed = data.ID * 73856093;
            seed ^= (int)MathF.Round(data.startPosition.X * 100f) * 19349663;
            seed ^= (int)MathF.Round(data.startPosition.Y * 100f) * 83492791;
            return seed;
        }
    }

    public void Init(AgentData data)
    {
        m_StateMachine.CurrentState = IdleState.Instance;
        rotateAmount = TurnAboutViewAxis(data.info.m_RotateSpeed);
        InitialPosition = data.startPosition;
        InitialLookDirection = lookDirection = data.lookDirection;
        PatrolPoints = Copy(data.PatrolPoints);
        WanderRadius = data.info.m_WanderRadius;
        WanderRandom = new Random(PlacementSeed(data));
        WaitBetweenPatrolChange = data.info.m_WaitBetweenPatrolChange;
        rotatePosition = m_Owner.Position;
    }

    public override void Tick(float deltaTime)
    {
        if (m_Owner.IsAlive) Update();
    }

    // A change keeps the last tick time: the new state first ticks one of its own periods after it.
    public void ChangeState(IState<TargetNPCAgent>? state) => m_StateMachine.ChangeState(state);

    public void RevertToPreviousState() => m_StateMachine.RevertToPreviousState();

    /// <summary>The first real state for a level's initial behaviour; null leaves the crew member in Idle.</summary>
    public static IState<TargetNPCAgent>? StateFor(AgentState initial) => initial switch
    {
        AgentState.PATROL => PatrolState.Instance,
        AgentState.ROTATE => RotateState.Instance,
        AgentState.WANDER => WanderState.Instance,
        AgentState.IDLE or AgentState.FOLLOW => IdleState.Instance,
        _ => null,
    };

    /// <summary>Positive angles turn from +x toward +y.</summary>
    public static Quaternion TurnAboutViewAxis(float degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));

    static Vector3[] Copy(IReadOnlyList<Vector3>? points)
    {
        if (points == null || points.Count == 0) return [];
        var a = new Vector3[points.Count];
        for (int i = 0; i < a.Length; i++) a[i] = points[i];
        return a;
    }
}
