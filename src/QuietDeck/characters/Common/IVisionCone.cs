using System.Numerics;

namespace QuietDeck.Characters;

/// <summary>
/// The part of a character's vision cone the character itself drives: turning it and asking
/// whether a point is inside. The vision component implements it; the character finds it on
/// its own object or a child.
/// </summary>
public interface IVisionCone
{
    /// <summary>Turns the cone to look along <paramref name="direction"/> (normalised, z ignored).</summary>
    void DirectionUpdated(Vector3 direction);

    /// <summary>Whether <paramref name="point"/> lies inside the cone and is not hidden by walls.</summary>
    bool IsInRange(Vector3 point);

    /// <summary>The direction the cone currently looks along.</summary>
    Vector3 CurrentDirection { get; }
}
