using System.Numerics;

namespace QuietDeck.Engine.Physics;

/// <summary>
/// Queries against the physics world and its layer collision matrix. Layer masks are bit sets
/// (bit n = layer n). Rays skip triggers unless asked; overlaps include them unless asked.
/// No query allocates: results go into the caller's list.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = ~0;

    static readonly int[] s_CollisionMasks = NewMasks();

    static Physics2D() => Scenes.World.OnReset(ResetSettings, Scenes.ResetStage.Engine);

    static int[] NewMasks()
    {
        var m = new int[32];
        Array.Fill(m, AllLayers);
        return m;
    }

    /// <summary>
    /// A ray that starts inside a collider hits it at distance 0 (so an eye inside a wall sees nothing).
    /// </summary>
    public static bool QueriesStartInColliders { get; set; } = true;

    static void ResetSettings()
    {
        Array.Fill(s_CollisionMasks, AllLayers);
        QueriesStartInColliders = true;
    }

    static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(name, layer, "layers are 0 to 31");
    }

    /// <summary>Stops (or restarts) solid colliders and triggers of two layers from touching each other.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        if (ignore)
        {
            s_CollisionMasks[layerA] &= ~(1 << layerB);
            s_CollisionMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            s_CollisionMasks[layerA] |= 1 << layerB;
            s_CollisionMasks[layerB] |= 1 << layerA;
        }
        PhysicsWorld2D.Current.RefilterAll();
    }

    public static bool GetIgnoreLayerCollision(int layerA, int layerB)
        => (s_CollisionMasks[layerA & 31] & (1 << (layerB & 31))) == 0;

    /// <summary>The layers that <paramref name="layer"/> collides with, as a mask.</summary>
    public static int GetLayerCollisionMask(int layer) => s_CollisionMasks[layer & 31];

    /// <summary>Pushes transforms moved since the last step into the world, so queries see them now.</summary>
    public static void SyncTransforms() => PhysicsWorld2D.Current.SyncTransforms();

    // ---------------------------------------------------------------- rays

    /// <summary>
    /// The first collider on the ray from <paramref name="origin"/> along <paramref name="direction"/>
    /// within <paramref name="distance"/> (inclusive: a surface exactly at the end counts).
    /// </summary>
    public static bool Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, out RaycastHit2D hit, bool includeTriggers = false)
        => PhysicsWorld2D.Current.Raycast(origin, direction, distance, layerMask, includeTriggers, out hit);

    public static bool Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, bool includeTriggers = false)
        => PhysicsWorld2D.Current.Raycast(origin, direction, distance, layerMask, includeTriggers, out _);

    /// <summary>
    /// Rays from one point: <paramref name="reach"/>[i] is how far <paramref name="directions"/>[i] goes before the
    /// first collider, or <paramref name="lengths"/>[i] when it meets none, as one <see cref="Raycast(Vector2, Vector2, float, int, bool)"/> a ray
    /// would answer. Cheaper than the rays one by one: the colliders near the point are gathered once.
    /// </summary>
    public static void RaycastFan(Vector2 origin, ReadOnlySpan<Vector2> directions, ReadOnlySpan<float> lengths, int layerMask, Span<float> reach, bool includeTriggers = false)
        => PhysicsWorld2D.Current.RaycastFan(origin, directions, lengths, layerMask, includeTriggers, reach);

    /// <summary>Every collider on the ray, nearest first. Clears <paramref name="results"/>; returns the count.</summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit2D> results, bool includeTriggers = false)
        => PhysicsWorld2D.Current.RaycastAll(origin, direction, distance, layerMask, includeTriggers, results);

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector2 start, Vector2 end, int layerMask, out RaycastHit2D hit, bool includeTriggers = false)
    {
        var d = end - start;
        float len = d.Length();
        if (len <= 0f)
        {
            var inside = QueriesStartInColliders ? PhysicsWorld2D.Current.OverlapPointFirst(start, layerMask, includeTriggers) : null;
            hit = inside == null ? default : new RaycastHit2D { Collider = inside, Point = start };
            return inside != null;
        }
        return PhysicsWorld2D.Current.Raycast(start, d, len, layerMask, includeTriggers, out hit);
    }

    // ---------------------------------------------------------------- overlaps

    /// <summary>Colliders overlapping a box of <paramref name="size"/> turned by <paramref name="angle"/> degrees, oldest first.</summary>
    public static int OverlapBox(Vector2 center, Vector2 size, float angle, int layerMask, List<Collider2D> results, bool includeTriggers = true)
        => PhysicsWorld2D.Current.OverlapShape(BoxShape(center, size, angle), layerMask, includeTriggers, results);

    /// <summary>The oldest collider overlapping the box, or null.</summary>
    public static Collider2D? OverlapBox(Vector2 center, Vector2 size, float angle, int layerMask, bool includeTriggers = true)
        => PhysicsWorld2D.Current.OverlapShapeFirst(BoxShape(center, size, angle), layerMask, includeTriggers);

    public static int OverlapCircle(Vector2 center, float radius, int layerMask, List<Collider2D> results, bool includeTriggers = true)
        => PhysicsWorld2D.Current.OverlapShape(WorldShape.Circle(center, MathF.Max(radius, 0f)), layerMask, includeTriggers, results);

    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask, bool includeTriggers = true)
        => PhysicsWorld2D.Current.OverlapShapeFirst(WorldShape.Circle(center, MathF.Max(radius, 0f)), layerMask, includeTriggers);

    /// <summary>Colliders containing <paramref name="point"/> (edges included), oldest first.</summary>
    public static int OverlapPoint(Vector2 point, int layerMask, List<Collider2D> results, bool includeTriggers = true)
        => PhysicsWorld2D.Current.OverlapPoint(point, layerMask, includeTriggers, results);

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask, bool includeTriggers = true)
        => PhysicsWorld2D.Current.OverlapPointFirst(point, layerMask, includeTriggers);

    static WorldShape BoxShape(Vector2 center, Vector2 size, float angle)
        => WorldShape.Box(center, Vector2.Abs(size) * 0.5f, MathUtil.AngleToDirection(angle));
}
