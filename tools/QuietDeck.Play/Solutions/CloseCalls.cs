using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine.Scenes;
using QuietDeck.WorldObjects;

namespace QuietDeck.Play.Solutions;

/// <summary>The nearest the player came to being caught, and where and when.</summary>
public readonly record struct CloseCall(float Margin, int Frame, string What)
{
    public static readonly CloseCall None = new(float.PositiveInfinity, -1, "nothing watching");

    public override string ToString() =>
        float.IsPositiveInfinity(Margin) ? What : $"{Margin:0.00} units from {What} at {Frame / (float)Solution.FrameRate:0.00} s";
}

/// <summary>
/// Measures, every frame, the player's distance to what can end the level: the sight cone of every crew member
/// that catches (watchers and black agents; the cone's full sector, walls not counted, so a wall between still
/// counts as close) and the box of every beam that is on; not while the player is inside the vents. Zero means
/// the player stood inside one.
/// </summary>
public sealed class CloseCallMeter
{
    readonly List<LaserDevice> m_Lasers = new();
    CloseCall m_Closest = CloseCall.None;

    public CloseCall Closest => m_Closest;

    /// <summary>The level has just started: its beams are found once.</summary>
    public void Begin()
    {
        m_Lasers.Clear();
        m_Lasers.AddRange(World.FindAll<LaserDevice>());
        m_Closest = CloseCall.None;
    }

    public void Sample(int frame)
    {
        var player = Managers.SpawnManager?.m_CurrentPlayer;
        // Nobody sees into the vents.
        if (player == null || !player.IsAlive || Player.IsInVent) return;
        var at = player.Transform.Position;
        var agents = Managers.ObjectManager?.Agents;
        if (agents != null)
            for (int i = 0; i < agents.Count; i++)
            {
                var crew = agents[i];
                if (!crew.SceneObject.ActiveInHierarchy || !crew.IsAlive || !crew.DetectsPlayer || crew.Vision is not { } cone) continue;
                var eye = cone.VisionTransform.Position;
                var look = new Vector2(cone.LookDirection.X, cone.LookDirection.Y);
                float margin = ToSector(at, eye, look, cone.Fov, cone.Size);
                if (margin < m_Closest.Margin) m_Closest = new CloseCall(margin, frame, $"the cone of the crew member at ({eye.X:0.0}, {eye.Y:0.0})");
            }
        foreach (var laser in m_Lasers)
        {
            if (!laser.IsDeadly || !laser.SceneObject.ActiveInHierarchy) continue;
            var box = laser.m_LaserCollider!.Bounds;
            float margin = Vector2.Distance(at, Vector2.Clamp(at, box.Min, box.Max));
            if (margin < m_Closest.Margin) m_Closest = new CloseCall(margin, frame, $"the beam of laser {laser.m_ID}");
        }
    }

    /// <summary>Distance from a point to a circle sector (eye, look direction, full angle in degrees, radius); zero inside.</summary>
    public static float ToSector(Vector2 point, Vector2 eye, Vector2 look, float fovDegrees, float radius)
    {
        var v = point - eye;
        float d = v.Length();
        if (look == Vector2.Zero || radius <= 0f) return d;
        look = Vector2.Normalize(look);
        float half = MathF.Min(fovDegrees, 360f) * 0.5f * MathF.PI / 180f;
        float angle = d > 0f ? MathF.Acos(Math.Clamp(Vector2.Dot(v / d, look), -1f, 1f)) : 0f;
        if (angle <= half) return MathF.Max(0f, d - radius);
        // Outside the angle: nearest is on one of the two straight sides.
        float c = MathF.Cos(half), s = MathF.Sin(half);
        var left = new Vector2(look.X * c - look.Y * s, look.X * s + look.Y * c);
        var right = new Vector2(look.X * c + look.Y * s, -look.X * s + look.Y * c);
        return MathF.Min(ToSegment(point, eye, eye + left * radius), ToSegment(point, eye, eye + right * radius));
    }

    static float ToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
