using System.Numerics;

namespace QuietDeck.Level;

/// <summary>A target NPC to spawn.</summary>
public readonly record struct AgentData(
    int ID,
    int followID,
    NPCStateInfo info,
    Vector3 startPosition,
    IReadOnlyList<Vector3> PatrolPoints,
    AgentState InitialState,
    Vector3 lookDirection,
    int FixTargetID);

/// <summary>Set-up of an interactable already placed in the scene.</summary>
public readonly record struct InteractableData(InteractableInfo info, int ID, bool isClosed, bool useOnce);

/// <summary>A navigation obstacle box.</summary>
public readonly record struct ObstacleData(Vector3 center, Vector3 size);

/// <summary>A laser barrier; the local points are relative to <see cref="position"/>.</summary>
public readonly record struct LaserDeviceData(
    Vector3 position,
    Vector3 localTargetDeviceLocation,
    LaserDeviceOrientation orientation,
    float laserScale,
    float colliderSize,
    Vector3 localColliderPosition,
    Vector3 localLaserPosition);

/// <summary>The scene controller's record of a loaded level scene.</summary>
public readonly record struct SceneData(
    string sceneName,
    int startWave,
    int endWave,
    LevelInfo? info,
    IReadOnlyList<string> musicClips)
{
    /// <summary>Every level, normal or special, plays in this one scene.</summary>
    public const string LevelSceneName = "FirstMap";

    public static SceneData ForWave(int wave, LevelInfo? info) => new(LevelSceneName, wave, 0, info, Array.Empty<string>());
}
