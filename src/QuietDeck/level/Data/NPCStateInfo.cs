namespace QuietDeck.Level;

/// <summary>Behaviour and vision settings of one kind of crew member (a file under data/crew/).</summary>
public sealed class NPCStateInfo
{
    /// <summary>The kind's name: its file name without extension; level data refers to it.</summary>
    public string Name { get; }

    internal ColorType m_TargetColor;
    internal bool m_Killable;
    internal bool m_DoesDetect;
    internal string m_VisionMaterial;
    internal float m_WanderRadius;
    internal float m_RotateSpeed;
    internal float m_WaitBetweenPatrolChange;
    internal float m_WalkSpeed;
    internal float m_VisionFov;
    internal float m_VisionSize;
    internal bool m_MustKill;
    /// <summary>Walks its rounds through shut doors, opening them with its hands (crew-only doors too).</summary>
    internal bool m_OpensDoors;

    public NPCStateInfo(string name, ColorType targetColor, bool killable, bool doesDetect, string visionMaterial,
        float wanderRadius, float rotateSpeed, float waitBetweenPatrolChange, float walkSpeed,
        float visionFov, float visionSize, bool mustKill)
    {
        Name = name;
        m_TargetColor = targetColor;
        m_Killable = killable;
        m_DoesDetect = doesDetect;
        m_VisionMaterial = visionMaterial;
        m_WanderRadius = wanderRadius;
        m_RotateSpeed = rotateSpeed;
        m_WaitBetweenPatrolChange = waitBetweenPatrolChange;
        m_WalkSpeed = walkSpeed;
        m_VisionFov = visionFov;
        m_VisionSize = visionSize;
        m_MustKill = mustKill;
    }

    public ColorType TargetColor => m_TargetColor;
    public bool Killable => m_Killable;
    public bool DoesDetect => m_DoesDetect;
    public string VisionMaterial => m_VisionMaterial;
    public float WanderRadius => m_WanderRadius;
    public float RotateSpeed => m_RotateSpeed;
    public float WaitBetweenPatrolChange => m_WaitBetweenPatrolChange;
    public float WalkSpeed => m_WalkSpeed;
    public float VisionFov => m_VisionFov;
    public float VisionSize => m_VisionSize;
    public bool MustKill => m_MustKill;
    public bool OpensDoors { get => m_OpensDoors; init => m_OpensDoors = value; }

    /// <summary>Neutral crew always watch; targets watch only when told to.</summary>
    public bool WatchesForForbiddenActions => m_DoesDetect || !m_Killable;

    /// <summary>A black agent catches the player by sight alone.</summary>
    public bool IsBlackAgent => m_TargetColor == ColorType.BLACK;

    public override string ToString() => Name;
}
