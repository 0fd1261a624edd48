using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine.Physics;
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
/// Measures how near the level came to being lost, in units: the distance to what would have caught the player,
/// as the game decides a catch. A black agent catches on sight, so every frame counts its seen cone (walls cut it)
/// against the points of the player it looks for; every crew member that watches catches a forbidden action (a kill,
/// a sabotage, a vent), so on the frames one happens its seen cone counts against the points the player's hands
/// broadcast; a beam that is on counts against where the player stands. Nobody sees into the vents. Zero means
/// one of those points was seen.
/// </summary>
public sealed class CloseCallMeter : IDisposable
{
    /// <summary>The seen cone is traced with a ray at least this often, in degrees.</summary>
    const float RayStepDegrees = 1f;
    const int MaxRays = 361;
    /// <summary>Two neighbouring rays whose reach differs by more than this have a wall's end between them.</summary>
    const float EdgeJump = 0.05f;
    const int EdgeHalvings = 10;

    readonly List<LaserDevice> m_Lasers = new();
    readonly Vector2[] m_Rim = new Vector2[MaxRays * 3];
    readonly Action<Vector3, IInteractable> m_OnForbidden;
    CloseCall m_Closest = CloseCall.None;
    readonly List<TargetNPC> m_Watching = new();
    int m_Frame;
    bool m_Listening;

    public CloseCallMeter() => m_OnForbidden = OnForbidden;

    public CloseCall Closest => m_Closest;

    /// <summary>The level has just started: its beams are found once, and forbidden actions are heard from now on.</summary>
    public void Begin()
    {
        m_Lasers.Clear();
        m_Lasers.AddRange(World.FindAll<LaserDevice>());
        m_Closest = CloseCall.None;
        m_Frame = 0;
        NoteWatching();
        if (!m_Listening) EventManager.AddListener(InteractionEvents.ON_FORBIDDEN_INTERACTION, m_OnForbidden);
        m_Listening = true;
    }

    public void Dispose()
    {
        if (m_Listening) EventManager.RemoveListener(InteractionEvents.ON_FORBIDDEN_INTERACTION, m_OnForbidden);
        m_Listening = false;
    }

    /// <summary>After a frame: black agents and beams against where the player now stands. Forbidden actions heard
    /// from now on belong to the next frame.</summary>
    public void Sample(int frame)
    {
        m_Frame = frame + 1;
        NoteWatching();
        var player = Managers.SpawnManager?.m_CurrentPlayer;
        if (player == null || !player.IsAlive || Player.IsInVent || GamePause.IsPaused) return;
        var at = player.Transform.Position;
        var agents = Managers.ObjectManager?.Agents;
        // A black agent looks away while the player cannot be caught (just out of a vent, shielded).
        if (agents != null && !Player.IsInvulnerable && !Player.IsExitingVent)
            for (int i = 0; i < agents.Count; i++)
            {
                var crew = agents[i];
                if (crew.Role is not BlackNPC || !Watches(crew)) continue;
                for (int k = 0; k < BlackNPC.CatchPointCount; k++)
                {
                    var p = BlackNPC.CatchPoint(new Vector3(at, 0f), k);
                    float margin = ToSeen(crew.Vision!, new Vector2(p.X, p.Y), m_Closest.Margin);
                    if (margin < m_Closest.Margin) m_Closest = new CloseCall(margin, frame, $"the black agent at {Where(crew)}");
                }
            }
        foreach (var laser in m_Lasers)
        {
            if (!laser.IsDeadly || !laser.SceneObject.ActiveInHierarchy) continue;
            var box = laser.m_LaserCollider!.Bounds;
            float margin = Vector2.Distance(at, Vector2.Clamp(at, box.Min, box.Max));
            if (margin < m_Closest.Margin) m_Closest = new CloseCall(margin, frame, $"the beam of laser {laser.m_ID}");
        }
    }

    /// <summary>One point of a forbidden action, heard as the crew hears it: every watching eye but the victim's.</summary>
    void OnForbidden(Vector3 point, IInteractable interacted)
    {
        var at = new Vector2(point.X, point.Y);
        foreach (var crew in m_Watching)
        {
            if (ReferenceEquals(crew, interacted)) continue;
            float margin = ToSeen(crew.Vision!, at, m_Closest.Margin);
            if (margin < m_Closest.Margin) m_Closest = new CloseCall(margin, m_Frame, $"{Kind(crew)} at {Where(crew)} {When(interacted)}");
        }
    }

    /// <summary>
    /// The crew that watches as the next frame starts. The first eye that sees a forbidden point catches the player
    /// and the crew stops watching at once, so the others are judged as they stood before.
    /// </summary>
    void NoteWatching()
    {
        m_Watching.Clear();
        var agents = Managers.ObjectManager?.Agents;
        if (agents == null || GamePause.IsPaused) return;
        for (int i = 0; i < agents.Count; i++)
            if (Watches(agents[i])) m_Watching.Add(agents[i]);
    }

    static bool Watches(TargetNPC crew) =>
        crew.SceneObject.ActiveInHierarchy && crew.IsInit && crew.IsAlive && crew.DetectsPlayer && crew.Vision != null;

    static string Where(TargetNPC crew) => $"({crew.Transform.Position.X:0.0}, {crew.Transform.Position.Y:0.0})";

    static string Kind(TargetNPC crew) =>
        crew.Role is BlackNPC ? "the black agent" : crew.IsTarget ? "the watching target" : "the watcher";

    static string When(IInteractable interacted) => interacted switch
    {
        TargetNPC => "when the kill happened",
        SabotageableActor => "when the sabotage happened",
        Vent => Player.IsInVent ? "when the player left the vent" : "when the player entered the vent",
        CollectibleInteractableActor item => $"when the player took the {item.m_CollectibleType.ToString().ToLowerInvariant()}",
        _ => $"when the player used a {interacted.ActorType.ToString().ToLowerInvariant().Replace('_', ' ')}",
    };

    /// <summary>
    /// Distance from a point to the part of the cone the eye sees: zero when the game's own vision test sees it, else
    /// to the outline of the cone traced with rays that stop at the first wall, as the drawn cone is cut. Far points
    /// are answered with the full sector's distance once that is no nearer than <paramref name="nearerThan"/>.
    /// </summary>
    public float ToSeen(VisionComponent cone, Vector2 point, float nearerThan = float.PositiveInfinity)
    {
        var eye3 = cone.VisionTransform.Position;
        var eye = new Vector2(eye3.X, eye3.Y);
        var look = new Vector2(cone.LookDirection.X, cone.LookDirection.Y);
        float fov = MathF.Min(cone.Fov, 360f), radius = cone.Size;
        // The seen part lies inside the full sector, so it is never nearer than that.
        float bound = ToSector(point, eye, look, fov, radius);
        if (bound >= nearerThan || look == Vector2.Zero || radius <= 0f) return bound;
        if (cone.IsInRange(new Vector3(point, 0f))) return 0f;

        look = Vector2.Normalize(look);
        int rays = Math.Clamp((int)MathF.Ceiling(fov / RayStepDegrees) + 1, 2, MaxRays);
        float first = MathF.Atan2(look.Y, look.X) - fov * 0.5f * MathF.PI / 180f, step = fov * MathF.PI / 180f / (rays - 1);
        int n = 0;
        float lastAngle = first, lastReach = 0f;
        for (int i = 0; i < rays; i++)
        {
            float angle = first + i * step, reach = Reach(eye, angle, radius);
            // Where a wall's end cuts the cone between two rays, the shadow's edge is found by halving, so a point
            // beside it is not measured to a chord across the shadow.
            if (i > 0 && MathF.Abs(reach - lastReach) > EdgeJump)
            {
                float lo = lastAngle, hi = angle, loReach = lastReach, hiReach = reach;
                for (int k = 0; k < EdgeHalvings; k++)
                {
                    float mid = (lo + hi) * 0.5f, midReach = Reach(eye, mid, radius);
                    if (MathF.Abs(midReach - loReach) < MathF.Abs(midReach - hiReach)) { lo = mid; loReach = midReach; }
                    else { hi = mid; hiReach = midReach; }
                }
                m_Rim[n++] = eye + Direction(lo) * loReach;
                m_Rim[n++] = eye + Direction(hi) * hiReach;
            }
            m_Rim[n++] = eye + Direction(angle) * reach;
            lastAngle = angle;
            lastReach = reach;
        }
        // The outline: both straight sides and the rim through the rays' ends.
        float best = MathF.Min(ToSegment(point, eye, m_Rim[0]), ToSegment(point, eye, m_Rim[n - 1]));
        for (int i = 1; i < n; i++) best = MathF.Min(best, ToSegment(point, m_Rim[i - 1], m_Rim[i]));
        return best;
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

    static Vector2 Direction(float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        return new Vector2(c, s);
    }

    /// <summary>How far the eye sees along a ray: to the first wall, as the drawn cone is cut.</summary>
    static float Reach(Vector2 eye, float angle, float radius) =>
        Physics2D.Raycast(eye, Direction(angle), radius, Layers.COLLISION_LAYER, out var hit) ? hit.Distance : radius;

    static float ToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        if (len <= 0f) return Vector2.Distance(p, a);
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
