using System.Numerics;
using System.Runtime.CompilerServices;

namespace QuietDeck.Engine;

public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        // Most nodes are not turned: the same sums without the trigonometry, to the bit (the sine of ±0 is that zero).
        if (degrees == 0f) return new Vector2(v.X - v.Y * degrees, v.X * degrees + v.Y);
        var (s, c) = MathF.SinCos(degrees * Deg2Rad);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>Signed angle in degrees from <paramref name="from"/> to <paramref name="to"/>, in (-180, 180].</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
        => MathF.Atan2(from.X * to.Y - from.Y * to.X, from.X * to.X + from.Y * to.Y) * Rad2Deg;

    /// <summary>Unsigned angle in degrees between two vectors, 0..180.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        float d = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (d < 1e-15f) return 0f;
        float dot = Math.Clamp(Vector2.Dot(from, to) / d, -1f, 1f);
        return MathF.Acos(dot) * Rad2Deg;
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
    public static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        if (len <= maxDistance || len < 1e-9f) return target;
        return current + d / len * maxDistance;
    }

    /// <summary>Angle of a direction in degrees, 0 along +x, counter-clockwise.</summary>
    public static float DirectionToAngle(Vector2 dir) => MathF.Atan2(dir.Y, dir.X) * Rad2Deg;
    public static Vector2 AngleToDirection(float degrees) { var (s, c) = MathF.SinCos(degrees * Deg2Rad); return new Vector2(c, s); }

    public static float Repeat(float t, float length) => Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length);
}
