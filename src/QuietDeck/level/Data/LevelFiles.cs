/*
 * Carries level, crew and ship data in the layout used on disk, as plain settable objects with no
 * checks or logic of their own. LevelFile and ShipFile are the containers: both nest AgentFile
 * lists, and LevelFile adds interactables, obstacles and lasers. LevelFile's fields parallel those
 * of LevelInfo, which are mostly non-nullable, so nulls have to be dealt with before values move
 * across. Property names are part of the disk layout, odd spellings included.
 */
using System.Numerics;

namespace QuietDeck.Level;

// File shapes as written on disk. Every field is nullable so that a missing one is reported
// by name instead of silently taking a default.

internal sealed class CrewFile
{
    public ColorType? m_TargetColor { get; set; }
    /// <summary>
    /// Three states, not two: false is a value the file gave, null means it gave none. Test for
    /// null before using it as a condition.
    /// </summary>
    public bool? m_Killable { get; set; }
    public bool? m_DoesDetect { get; set; }
    public string? m_VisionMaterial { get; set; }
    public float? m_WanderRadius { get; set; }
    public float? m_RotateSpeed { get; set; }
    public float? m_WaitBetweenPatrolChange { get; set; }
    /// <summary>
    /// Comparisons with a null number are false and arithmetic on it yields null, so an unchecked
    /// gap would spread quietly instead of throwing.
    /// </summary>
    public float? m_WalkSpeed { get; set; }
    public float? m_VisionFov { get; set; }
    public float? m_VisionSize { get; set; }
    public bool? m_MustKill { get; set; }
    public bool? m_OpensDoors { get; set; }
    public string? m_Description { get; set; }
}

internal sealed class InteractableInfoFile
{
    public List<InteractionPrivilege>? m_Priviliges { get; set; }
    public List<InteractionPrivilege>? m_FixPriviliges { get; set; }
    public string? m_Description { get; set; }
}

/// <summary>
/// Shared by LevelFile.m_Agents and ShipFile.m_PinkAgentSetups, so a field added or renamed here
/// changes both layouts.
/// </summary>
internal sealed class AgentFile
{
    public int? ID { get; set; }
    public int? followID { get; set; }
    public string? info { get; set; }
    public Vector3? startPosition { get; set; }
    /// <summary>
    /// Null means the list is absent, while an empty list was given with no points. The points
    /// themselves are not nullable, so a gap inside the list can't show up as null.
    /// </summary>
    public List<Vector3>? PatrolPoints { get; set; }
    public AgentState? InitialState { get; set; }
    public Vector3? lookDirection { get; set; }
    public int? FixTargetID { get; set; }
    public string? m_Note { get; set; }
}

internal sealed class InteractableDataFile
{
    public string? info { get; set; }
    public int? ID { get; set; }
    public bool? isClosed { get; set; }
    public bool? useOnce { get; set; }
}

internal sealed class ObstacleFile
{
    public Vector3? center { get; set; }
    public Vector3? size { get; set; }
}

internal sealed class LaserFile
{
    public Vector3? position { get; set; }
    public Vector3? localTargetDeviceLocation { get; set; }
    public LaserDeviceOrientation? orientation { get; set; }
    public float? laserScale { get; set; }
    public float? colliderSize { get; set; }
    public Vector3? localColliderPosition { get; set; }
    public Vector3? localLaserPosition { get; set; }
}

internal sealed class LevelFile
{
    /// <summary>
    /// Zero is a real level ID: the first mapper entry is 1, and LevelIDOfWave(0) returns 1 - 1 =
    /// 0. Only null can stand for a missing ID.
    /// </summary>
    public int? m_ID { get; set; }
    public bool? m_IsTutorial { get; set; }
    public List<AgentFile>? m_Agents { get; set; }
    public List<InteractableDataFile>? m_Interactables { get; set; }
    public string? m_GameMode { get; set; }
    public Vector3? m_StartPoint { get; set; }
    public string? m_PlayerTemplate { get; set; }
    public int? m_LevelCompleteReward { get; set; }
    public List<ObstacleFile>? m_Obstacles { get; set; }
    public List<LaserFile>? m_LaserDevices { get; set; }
    public List<int>? m_DiskIDs { get; set; }
    public List<int>? m_PinkIDs { get; set; }
    public List<int>? m_MeteoriteIDs { get; set; }
    /// <summary>What a tutorial level's rules point at and say; read by its tutorial game mode.</summary>
    public QuietDeck.Tutorial.TutorialSetup? m_Tutorial { get; set; }
    /// <summary>Designer's note on what the level teaches; not read by the game.</summary>
    public string? m_Note { get; set; }
}

internal sealed class ShipFile
{
    public string? m_Name { get; set; }
    public List<Rect>? m_Walls { get; set; }
    public List<ShipSection>? m_Sections { get; set; }
    public List<ShipSectionConnection>? m_SectionConnections { get; set; }
    public List<ShipInteractable>? m_Interactables { get; set; }
    public List<ObstacleSlot>? m_ObstacleSlots { get; set; }
    public List<AmbienceEmitter>? m_AmbienceEmitters { get; set; }
    public List<AgentFile>? m_PinkAgentSetups { get; set; }
}
