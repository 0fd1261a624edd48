using System.Numerics;

namespace QuietDeck.Characters;

/// <summary>Between the plane the bodies live on and the 3D points gameplay code passes around (z ignored).</summary>
public static class VectorExtensions
{
    public static Vector3 ToVector3(this Vector2 v) => new(v.X, v.Y, 0f);
    public static Vector2 ToVector2(this Vector3 v) => new(v.X, v.Y);
}
