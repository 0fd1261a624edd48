/*
 * Draws the current physics world into a draw list: an outline for each collider, then a line for
 * each body's velocity. The outlines come from the same GetWorldShape that the trigger and overlap
 * tests use, so they show what the physics sees rather than what the sprites show. The list's
 * space and sort key are borrowed for the drawing and put back at the end, so callers can go on
 * drawing as before.
 */
using System.Numerics;
using QuietDeck.Engine.Rendering;

namespace QuietDeck.Engine.Physics;

/// <summary>Outlines every simulated collider in world space, triggers in their own colour, over the world.</summary>
public static class PhysicsDebugDraw
{
    public static Color SolidColor { get; set; } = new(0.2f, 1f, 0.4f, 0.9f);
    public static Color TriggerColor { get; set; } = new(1f, 0.8f, 0.1f, 0.9f);
    public static Color BodyColor { get; set; } = new(0.3f, 0.7f, 1f, 0.9f);
    /// <summary>Line thickness in world units.</summary>
    public static float Thickness { get; set; } = 0.04f;
    /// <summary>Above every world sorting layer.</summary>
    public const int SortKey = 9_000_000;

    public static void Draw(DrawList list)
    {
        var world = PhysicsWorld2D.Current;
        var space = list.CurrentSpace;
        int key = list.CurrentSortKey;
        list.CurrentSpace = DrawSpace.World;
        list.CurrentSortKey = SortKey;
        float th = Thickness;
        var colliders = world.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.GetWorldShape(out var s);
            var color = c.IsTrigger ? TriggerColor : c.AttachedRigidbody != null ? BodyColor : SolidColor;
            if (s.Kind == ShapeKind.Circle)
            {
                // The ring grows inwards from the true edge; its inner radius stops at 0 for
                // circles smaller than the line is thick.
                list.AddRing(s.Center, MathF.Max(0f, s.Radius - th), s.Radius, color);
            }
            else if (s.AxisX.Y == 0f)
            {
                // A zero Y in the X axis means the sides are parallel to the world axes. Half
                // extents are doubled to give the full size.
                list.AddRectOutline(s.Center, s.HalfExtents * 2f, th, color);
            }
            else
            {
                var ex = s.AxisX * s.HalfExtents.X;
                var ey = s.AxisY * s.HalfExtents.Y;
                Vector2 a = s.Center - ex - ey, b = s.Center + ex - ey, cc = s.Center + ex + ey, d = s.Center - ex + ey;
                list.AddLine(a, b, th, color);
                list.AddLine(b, cc, th, color);
                list.AddLine(cc, d, th, color);
                list.AddLine(d, a, th, color);
            }
        }
        var bodies = world.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var p = rb.Position;
            list.AddLine(p, p + rb.Velocity * 0.25f, th, BodyColor);
        }
        list.CurrentSpace = space;
        list.CurrentSortKey = key;
    }
}
