using System.Numerics;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Rendering;

namespace QuietDeck.Core;

/// <summary>
/// Where to put an arrow (or a pointing hand) that shows the way from a point to a target: on the
/// target while it is on screen, else where the direction leaves the screen.
/// Screen points are window pixels, y down, as the camera gives them; the angle is the world
/// direction in radians, counter-clockwise from +x.
/// </summary>
public static class UIMathUtils
{
    /// <summary>The target's screen point while it is in view, otherwise the screen-edge point towards it.</summary>
    public static (Vector3 Point, float Angle) GetScreenPositionForDirectionToTarget(
        Vector3 fromWorldPoint, Vector3 fromScreenPoint, Vector3 toWorldPoint, Camera rayCamera)
    {
        var target = new Vector2(toWorldPoint.X, toWorldPoint.Y);
        var viewport = rayCamera.WorldToViewportPoint(target);
        if (!Direction(fromWorldPoint, toWorldPoint, out var d, out float angle)) return (fromScreenPoint, 0f);
        if (InViewport(viewport))
        {
            var screen = rayCamera.WorldToScreenPoint(target);
            return (new Vector3(screen.X, screen.Y, fromScreenPoint.Z), angle);
        }
        return (ToScreenEdge(fromScreenPoint, d), angle);
    }

    /// <summary>As <see cref="GetScreenPositionForDirectionToTarget"/> with the caller's viewport point; in view, that viewport point itself.</summary>
    public static (Vector3 Point, float Angle) GetScreenPositionForDirectionArrow(
        Vector3 fromWorldPoint, Vector3 fromScreenPoint, Vector3 toWorldPoint, Vector3 toViewportPoint)
    {
        if (!Direction(fromWorldPoint, toWorldPoint, out var d, out float angle)) return (fromScreenPoint, 0f);
        if (InViewport(new Vector2(toViewportPoint.X, toViewportPoint.Y))) return (toViewportPoint, angle);
        return (ToScreenEdge(fromScreenPoint, d), angle);
    }

    static bool InViewport(Vector2 v) => v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f;

    // Target on top of the start point: no direction to show.
    static bool Direction(Vector3 from, Vector3 to, out Vector2 d, out float angle)
    {
        var delta = new Vector2(to.X - from.X, to.Y - from.Y);
        if (delta.LengthSquared() < 1e-12f)
        {
            d = default;
            angle = 0f;
            return false;
        }
        d = Vector2.Normalize(delta);
        angle = MathF.Atan2(d.Y, d.X);
        return true;
    }

    static Vector3 ToScreenEdge(Vector3 from, Vector2 worldDirection)
    {
        float width = Input.ScreenWidth, height = Input.ScreenHeight;
        // Screen y grows downwards, so the world's up is the screen's minus y.
        float dx = worldDirection.X, dy = -worldDirection.Y;
        float tx = dx < 0f ? MathF.Abs(from.X / dx) : dx > 0f ? (width - from.X) / dx : float.PositiveInfinity;
        float ty = dy < 0f ? MathF.Abs(from.Y / dy) : dy > 0f ? (height - from.Y) / dy : float.PositiveInfinity;
        float t = MathF.Min(tx, ty);
        return new Vector3(from.X + t * dx, from.Y + t * dy, from.Z);
    }
}
