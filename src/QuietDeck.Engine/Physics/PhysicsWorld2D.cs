/*
 * Keeps colliders and rigidbodies matched to an Aether world, moves the bodies, reports trigger
 * contacts and answers overlap and ray queries. A registered collider sits on the nearest live
 * rigidbody at or above it, or else on a static Aether body of its own. FixedStep has a set order:
 * transforms in, motion, broad phase, then contacts compared with those of the step before.
 * Queries get candidates from Aether through callbacks that read their settings from fields, so
 * each query fills those fields first and only one may run at a time. Ids given in joining order
 * break ties and sort results.
 */
using System.Numerics;
using QuietDeck.Engine.Hosting;
using QuietDeck.Engine.Scenes;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace QuietDeck.Engine.Physics;

/// <summary>
/// The top-down 2D physics world (no gravity). Each fixed step: pull moved transforms into bodies,
/// move bodies, write them back to their transforms, then report trigger contacts.
/// Aether holds every shape in its broad phase and answers rays; the motion itself is a
/// move-and-slide done here, because walking characters want exact stops at wall faces and no
/// solver slop, and Aether's continuous collision allocates on every step.
/// Trigger overlaps are tested here too, so any two colliders report, body or not.
/// </summary>
public sealed class PhysicsWorld2D : IFixedStepSystem
{
    internal const float MinExtent = 0.001f;
    /// <summary>Longest ray a query casts; longer or infinite distances are cut to this.</summary>
    public const float MaxRayDistance = 100_000f;

    static PhysicsWorld2D? s_Current;

    static PhysicsWorld2D() => Scenes.World.OnReset(ResetAll, Scenes.ResetStage.Engine);

    /// <summary>The world every collider and body joins; created on first use and stepped by the engine loop.</summary>
    public static PhysicsWorld2D Current => s_Current ??= new PhysicsWorld2D();

    /// <summary>
    /// Takes the old world out of the engine loop before letting go of it; the next read of Current
    /// builds an empty one. A collider may still keep a parked body from the old world, which
    /// Unpark turns down by comparing worlds.
    /// </summary>
    static void ResetAll()
    {
        if (s_Current != null) EngineLoop.RemoveFixedSystem(s_Current);
        s_Current = null;
    }

    struct Pair
    {
        /// <summary>
        /// The lower id fills the high 32 bits and the higher id the low ones: ids 3 and 7 give 3 *
        /// 2^32 + 7 = 12884901895. A pair thus has the same key in every step, whichever side found
        /// it.
        /// </summary>
        public long Key;
        public Collider2D A, B;
        // objects of the bodies the colliders belonged to when the contact was seen (may be null)
        public SceneObject? BodyA, BodyB;
    }

    enum ReportKind : byte { Enter, Stay, Exit }
    enum QueryMode : byte { Shape, Point }

    readonly AWorld m_World = new(AVec.Zero);
    readonly List<Collider2D> m_Colliders = new(512);
    /// <summary>
    /// Kept in ascending id order like m_Colliders: Register appends the newest id, and Rebuild
    /// inserts by id.
    /// </summary>
    readonly List<Collider2D> m_Triggers = new(64);
    readonly List<Rigidbody2D> m_Bodies = new(16);
    /// <summary>
    /// Ids only grow. A collider that leaves and joins again gets a new one, so its old contacts
    /// exit and its new ones enter.
    /// </summary>
    int m_NextId = 1;

    /// <summary>
    /// These two lists trade places after each step, which keeps the last contacts for comparison
    /// without copying or allocating.
    /// </summary>
    List<Pair> m_CurrentPairs = new(128);
    List<Pair> m_PreviousPairs = new(128);
    readonly List<Pair> m_Enters = new(32);
    readonly List<Pair> m_Stays = new(128);
    readonly List<Pair> m_Exits = new(32);
    readonly List<Collider2D> m_Scratch = new(16);
    readonly List<Collider2D> m_FirstScratch = new(16);

    // query state, reused so that no query allocates
    readonly QueryReportFixtureDelegate m_TriggerCallback;
    readonly QueryReportFixtureDelegate m_OverlapCallback;
    readonly RayCastReportFixtureDelegate m_ClosestRayCallback;
    readonly RayCastReportFixtureDelegate m_AllRayCallback;
    Collider2D? m_QueryOwner;
    WorldShape m_QueryShape;
    Vector2 m_QueryPoint;
    QueryMode m_QueryMode;
    /// <summary>
    /// Bit n admits layer n: a mask of 8 (1 &lt;&lt; 3) admits layer 3 alone.
    /// </summary>
    int m_QueryMask;
    bool m_QueryTriggers;
    List<Collider2D>? m_QueryResults;
    Collider2D? m_RayBest;
    /// <summary>
    /// Fractions run from 0 at the ray's origin to 1 at its end; multiplied by the ray's length
    /// they give a distance.
    /// </summary>
    float m_RayBestFraction;
    Vector2 m_RayBestPoint, m_RayBestNormal;
    List<RaycastHit2D>? m_RayResults;
    float m_RayDistance;
    readonly QueryReportFixtureDelegate m_FanCallback;
    readonly List<FanCandidate> m_FanCandidates = new(32);

    // A collider piece near a fan of rays, with its bounds to turn most rays away cheaply.
    readonly record struct FanCandidate(Fixture Fixture, int Child, Vector2 Min, Vector2 Max);

    static readonly Comparison<Pair> s_PairOrder = static (a, b) => a.Key.CompareTo(b.Key);

    PhysicsWorld2D()
    {
        m_TriggerCallback = TriggerCandidate;
        m_OverlapCallback = OverlapCandidate;
        m_ClosestRayCallback = ClosestRayCandidate;
        m_AllRayCallback = AllRayCandidate;
        m_PushCallback = PushCandidate;
        m_FanCallback = FanCandidateFound;
    }

    /// <summary>Physics steps taken by this world.</summary>
    public int StepCount { get; private set; }
    public int ColliderCount => m_Colliders.Count;
    public int BodyCount => m_Bodies.Count;
    /// <summary>Trigger contacts touching after the last step.</summary>
    public int TriggerContactCount => m_PreviousPairs.Count;
    internal IReadOnlyList<Collider2D> Colliders => m_Colliders;
    internal IReadOnlyList<Rigidbody2D> Bodies => m_Bodies;

    void EnsureStepped()
    {
        // A world already dropped by ResetAll must not get back into the engine loop, so only the
        // current one adds itself.
        if (s_Current == this) EngineLoop.AddFixedSystem(this);
    }

    // ---------------------------------------------------------------- colliders

    internal void Register(Collider2D c)
    {
        // A set m_World marks membership, so registering twice has no effect.
        if (c.m_World != null) return;
        EnsureStepped();
        c.m_World = this;
        c.m_Id = m_NextId++;
        m_Colliders.Add(c);
        if (c.IsTrigger) m_Triggers.Add(c);
        Attach(c);
    }

    internal void Unregister(Collider2D c)
    {
        if (c.m_World != this) return;
        // A collider with its own body is only parked, which makes switching it off and on again
        // cheap. One that rides on a rigidbody cannot be parked and loses its fixture instead.
        if (!Park(c)) Detach(c);
        m_Colliders.Remove(c);
        m_Triggers.Remove(c);
        c.m_World = null;
        // its contacts end on the next step, with exit reports
    }

    /// <summary>
    /// Makes the fixture anew after a change that is baked into it, such as scale, trigger flag or
    /// the body it belongs to. The id and the place in m_Colliders stay, so callers may loop over
    /// that list while rebuilding.
    /// </summary>
    internal void Rebuild(Collider2D c)
    {
        if (c.m_World != this) return;
        Detach(c);
        bool listed = m_Triggers.Contains(c);
        if (c.IsTrigger && !listed) InsertById(m_Triggers, c);
        else if (!c.IsTrigger && listed) m_Triggers.Remove(c);
        Attach(c);
    }

    static void InsertById(List<Collider2D> list, Collider2D c)
    {
        // Searches from the end. With ids 2, 5, 9 in the list, id 7 passes 9, stops at 5 and lands
        // between them.
        int i = list.Count;
        while (i > 0 && list[i - 1].m_Id > c.m_Id) i--;
        list.Insert(i, c);
    }

    static Rigidbody2D? FindBody(Collider2D c)
    {
        // Starts at the collider's own object, so a rigidbody beside it wins over one on a parent.
        // Rigidbodies without a live m_Body are passed over, which Unregister relies on when it
        // hands colliders to a body further up.
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody2D>();
            if (rb != null && rb.m_Body != null) return rb;
        }
        return null;
    }

    /// <summary>
    /// Expects a collider with no fixture, own body or rigidbody. The local geometry must be
    /// computed first, as both CreateShape and the comparison in Unpark depend on it.
    /// </summary>
    void Attach(Collider2D c)
    {
        Body body;
        var rb = FindBody(c);
        if (rb != null)
        {
            // A parked body was made for standing alone and is of no use on a rigidbody.
            DiscardParked(c);
            body = rb.m_Body!;
            c.m_Attached = rb;
            rb.m_Colliders.Add(c);
            // The shape is stored relative to the rigidbody, so moving that one Aether body
            // carries all its colliders along.
            c.ComputeLocalGeometry(Collider2D.ToN(body.Position), body.Rotation * MathUtil.Rad2Deg);
        }
        else
        {
            var t = c.Transform;
            var pos = t.Position;
            float rot = t.Rotation;
            c.ComputeLocalGeometry(pos, rot);
            // These are the values SyncTransforms compares with; recording them here keeps the
            // next sync from seeing a move that has already been applied.
            c.m_SyncedPosition = pos;
            c.m_SyncedRotation = rot;
            c.m_SyncedScale = t.LossyScale;
            // On success the old fixture is back in place, and creating another would double the
            // collider.
            if (Unpark(c, pos, rot)) return;
            body = m_World.CreateBody(Collider2D.ToA(pos), rot * MathUtil.Deg2Rad, BodyType.Static);
            body.Tag = c;
            c.m_OwnBody = body;
        }
        var f = body.CreateFixture(c.CreateShape());
        // The query callbacks find their way from an Aether fixture back to the collider through
        // this tag, and pass over fixtures without one.
        f.Tag = c;
        f.Friction = 0f;
        f.Restitution = 0f;
        f.IsSensor = c.IsTrigger;
        c.m_Fixture = f;
        ApplyFilter(c);
    }

    void Detach(Collider2D c)
    {
        // The fixture goes first, since on a rigidbody the Aether body stays and must lose just
        // this shape. Each part is checked for null, so a collider that has only some of them, or
        // none, is handled too.
        if (c.m_Fixture != null)
        {
            c.m_Fixture.Body?.Remove(c.m_Fixture);
            c.m_Fixture = null;
        }
        if (c.m_OwnBody != null)
        {
            m_World.Remove(c.m_OwnBody);
            c.m_OwnBody = null;
        }
        if (c.m_Attached != null)
        {
            c.m_Attached.m_Colliders.Remove(c);
            c.m_Attached = null;
        }
    }

    /// <summary>Switches a collider's own body off in Aether and keeps it; false when it rides on a rigidbody.</summary>
    bool Park(Collider2D c)
    {
        var body = c.m_OwnBody;
        if (body == null || c.m_Fixture == null || c.m_Attached != null) return false;
        DiscardParked(c);
        // A disabled body has no entries in the broad phase, so steps and queries no longer meet
        // it.
        body.Enabled = false;
        c.m_ParkedFixture = c.m_Fixture;
        // The geometry is copied as a key: Unpark reuses the fixture only if the newly computed
        // values match these exactly.
        c.m_ParkedCenter = c.m_LocalCenter;
        c.m_ParkedAxis = c.m_LocalAxis;
        c.m_ParkedHalfExtents = c.m_HalfExtents;
        c.m_ParkedRadius = c.m_ScaledRadius;
        // Clearing these fields makes the collider look detached to SyncTransforms and Attach
        // while the parked fixture keeps the body reachable.
        c.m_Fixture = null;
        c.m_OwnBody = null;
        return true;
    }

    /// <summary>Switches the kept body back on when it belongs to this world and has the shape just computed.</summary>
    bool Unpark(Collider2D c, Vector2 pos, float rot)
    {
        var f = c.m_ParkedFixture;
        if (f == null) return false;
        var body = f.Body;
        // The kept body is refused if it was removed, if it belongs to a world from before a
        // reset, or if any measure of the shape differs. Attach then builds a new one.
        if (body == null || body.World != m_World || c.m_ParkedCenter != c.m_LocalCenter || c.m_ParkedAxis != c.m_LocalAxis
            || c.m_ParkedHalfExtents != c.m_HalfExtents || c.m_ParkedRadius != c.m_ScaledRadius)
        {
            DiscardParked(c);
            return false;
        }
        c.m_ParkedFixture = null;
        var p = Collider2D.ToA(pos);
        // Placed while still disabled, so it enters the broad phase at its new position rather
        // than where it was parked.
        body.SetTransformIgnoreContacts(ref p, rot * MathUtil.Deg2Rad);
        body.Enabled = true;
        // The trigger flag and layer are not part of the compared shape and may have changed while
        // parked, so both are set again.
        f.IsSensor = c.IsTrigger;
        c.m_OwnBody = body;
        c.m_Fixture = f;
        ApplyFilter(c);
        return true;
    }

    /// <summary>Removes a kept body from its world (the collider is gone, or its shape changed).</summary>
    internal static void DiscardParked(Collider2D c)
    {
        // The body is read before the field is cleared. Nothing parked, or a body already out of
        // its world, makes this a no-op.
        var body = c.m_ParkedFixture?.Body;
        c.m_ParkedFixture = null;
        body?.World?.Remove(body);
    }

    /// <summary>Caches the layer the step works with (queries read the live one).</summary>
    static void ApplyFilter(Collider2D c) => c.m_Layer = c.SceneObject.Layer & 31;

    internal void RefilterAll()
    {
        for (int i = 0; i < m_Colliders.Count; i++) ApplyFilter(m_Colliders[i]);
    }

    // ---------------------------------------------------------------- bodies

    internal void Register(Rigidbody2D rb)
    {
        if (rb.m_World != null) return;
        EnsureStepped();
        rb.m_World = this;
        var t = rb.Transform;
        var pos = t.Position;
        float rot = t.Rotation;
        // every Aether body is static: Aether only indexes shapes, the motion is ours
        var body = m_World.CreateBody(Collider2D.ToA(pos), rot * MathUtil.Deg2Rad, BodyType.Static);
        body.Tag = rb;
        // Must be set before the loop below, because FindBody recognises only rigidbodies that
        // have an Aether body.
        rb.m_Body = body;
        rb.m_SyncedPosition = pos;
        rb.m_SyncedRotation = rot;
        m_Bodies.Add(rb);

        // colliders below it that joined the world first now ride on it
        m_Scratch.Clear();
        rb.SceneObject.GetComponentsInChildren(m_Scratch);
        for (int i = 0; i < m_Scratch.Count; i++)
        {
            var c = m_Scratch[i];
            // The FindBody test leaves alone any collider that has a nearer rigidbody between it
            // and this one.
            if (c.m_World == this && c.m_Attached != rb && FindBody(c) == rb) Rebuild(c);
        }
        m_Scratch.Clear();
    }

    internal void Unregister(Rigidbody2D rb)
    {
        if (rb.m_World != this) return;
        var body = rb.m_Body!;
        m_Scratch.Clear();
        // Works on a copy, since Detach removes each collider from rb.m_Colliders.
        m_Scratch.AddRange(rb.m_Colliders);
        for (int i = 0; i < m_Scratch.Count; i++) Detach(m_Scratch[i]);
        m_World.Remove(body);
        // Cleared before the colliders are attached again; otherwise FindBody would pick this same
        // body.
        rb.m_Body = null;
        rb.m_World = null;
        rb.m_HasMoveTarget = false;
        m_Bodies.Remove(rb);
        // its colliders stay in the world on their own (or on a body further up)
        for (int i = 0; i < m_Scratch.Count; i++) if (m_Scratch[i].m_World == this) Attach(m_Scratch[i]);
        m_Scratch.Clear();
    }

    /// <summary>
    /// Puts the Aether body where the transform is, with no sweep and no pushing out, so it can
    /// pass through or land in walls. Recording the synced pose keeps the next sync from doing it
    /// again.
    /// </summary>
    internal void Teleport(Rigidbody2D rb)
    {
        var body = rb.m_Body;
        if (body == null) return;
        var t = rb.Transform;
        var pos = t.Position;
        float rot = t.Rotation;
        var p = Collider2D.ToA(pos);
        body.SetTransformIgnoreContacts(ref p, rot * MathUtil.Deg2Rad);
        rb.m_SyncedPosition = pos;
        rb.m_SyncedRotation = rot;
    }

    // ---------------------------------------------------------------- step

    /// <summary>Pushes transforms that moved since the last step into the world (queries then see them at once).</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < m_Colliders.Count; i++)
        {
            var c = m_Colliders[i];
            if (c.SceneObject.Layer != c.m_Layer) ApplyFilter(c);
            var body = c.m_OwnBody;
            // A collider on a rigidbody has no body of its own and is skipped; it follows when its
            // rigidbody is placed.
            if (body == null) continue;
            var t = c.Transform;
            // Scale is baked into the shape, so it needs a rebuild. Attach reads the new position
            // and rotation as well, so nothing is left to do for this collider.
            if (t.LossyScale != c.m_SyncedScale) { Rebuild(c); continue; }
            var pos = t.Position;
            float rot = t.Rotation;
            // An exact comparison is enough, as the stored values were read from the same
            // transform.
            if (pos == c.m_SyncedPosition && rot == c.m_SyncedRotation) continue;
            var p = Collider2D.ToA(pos);
            body.SetTransformIgnoreContacts(ref p, rot * MathUtil.Deg2Rad);
            c.m_SyncedPosition = pos;
            c.m_SyncedRotation = rot;
        }
        for (int i = 0; i < m_Bodies.Count; i++)
        {
            var rb = m_Bodies[i];
            var t = rb.Transform;
            if (t.Position != rb.m_SyncedPosition || t.Rotation != rb.m_SyncedRotation) Teleport(rb);
        }
    }

    public void FixedStep(float dt)
    {
        if (s_Current != this) return;
        SyncTransforms();
        // Bodies move one after another, so a later body meets the earlier ones at their new
        // positions. Triggers are looked for after all have moved, so contacts reflect final
        // positions.
        for (int i = 0; i < m_Bodies.Count; i++) Move(m_Bodies[i], dt);
        // nothing in Aether moves by itself; the step only settles its broad phase
        m_World.Step(dt);
        StepCount++;
        FindTriggerPairs();
        ReportTriggers();
    }

    void PlaceBody(Rigidbody2D rb, Vector2 pos)
    {
        var p = Collider2D.ToA(pos);
        rb.m_Body!.SetTransformIgnoreContacts(ref p, rb.m_Body.Rotation);
    }

    void Move(Rigidbody2D rb, float dt)
    {
        var pos = Collider2D.ToN(rb.m_Body!.Position);
        bool target = rb.m_HasMoveTarget;
        // A move target lasts for one step; it is cleared here whichever body type handles it.
        rb.m_HasMoveTarget = false;
        if (rb.BodyType == RigidbodyType2D.Static)
        {
            // A static body stays put unless it was given a target, and then jumps straight there.
            if (!target) return;
            pos = rb.m_MoveTarget;
            PlaceBody(rb, pos);
        }
        else if (rb.BodyType == RigidbodyType2D.Kinematic)
        {
            // Kinematic bodies go the whole way without SlideOut, so walls do not stop them.
            pos = target ? rb.m_MoveTarget : pos + rb.Velocity * dt;
            PlaceBody(rb, pos);
        }
        else
        {
            var v = rb.Velocity;
            // Dividing by 1 + dt * damping never flips the velocity, however strong the damping.
            // With dt 0.02 and damping 5 the factor is 1 / 1.1, about 0.91. Moves to a target are
            // not damped.
            if (!target && rb.LinearDamping > 0f) v *= 1f / (1f + dt * rb.LinearDamping);
            var travel = target ? rb.m_MoveTarget - pos : v * dt;
            float smallest = SmallestSolidExtent(rb);
            // Without a solid collider there is nothing to collide with, so one slice covers the
            // whole travel.
            int slices = 1;
            if (smallest > 0f)
            {
                // never cross more than half the body's thinnest extent at once, so nothing is tunnelled
                float len = travel.Length();
                // For a circle of radius 0.5 a slice aims at 0.25 units at most: a travel of 1.1
                // gives ceil(4.4) = 5 slices of 0.22. The floor of 0.005 and the limit of 64 bound
                // the work for tiny shapes and long moves.
                slices = Math.Clamp((int)MathF.Ceiling(len / MathF.Max(smallest * 0.5f, 0.005f)), 1, 64);
            }
            var slice = travel / slices;
            for (int k = 0; k < slices; k++)
            {
                pos += slice;
                PlaceBody(rb, pos);
                // SlideOut changes slice as well, so the remaining slices run along the wall
                // instead of into it again.
                if (smallest > 0f) SlideOut(rb, ref pos, ref slice, ref v);
            }
            // A move to a target leaves the velocity as it was; otherwise the damped velocity,
            // less what walls took away, carries into the next step.
            if (!target) rb.Velocity = v;
        }
        var t = rb.Transform;
        t.Position = pos;
        // Read back rather than copied from pos, since a parent's transform can round the value,
        // and the difference would look like an outside move to SyncTransforms.
        rb.m_SyncedPosition = t.Position;
    }

    /// <summary>
    /// Returns the least radius or half side among the solid colliders, or 0 if there are none,
    /// which Move takes as "does not collide". A 1 by 0.4 box with a circle of radius 0.3 gives
    /// 0.2.
    /// </summary>
    static float SmallestSolidExtent(Rigidbody2D rb)
    {
        float smallest = 0f;
        var list = rb.m_Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsTrigger) continue;
            float e = c.Kind == ShapeKind.Circle ? c.m_ScaledRadius : MathF.Min(c.m_HalfExtents.X, c.m_HalfExtents.Y);
            if (smallest == 0f || e < smallest) smallest = e;
        }
        return smallest;
    }

    // state of the move-and-slide query
    Rigidbody2D? m_Mover;
    Collider2D? m_MoverCollider;
    WorldShape m_MoverShape;
    Vector2 m_PushNormal;
    float m_PushDepth;
    readonly QueryReportFixtureDelegate m_PushCallback;

    /// <summary>Pushes the body out of solid colliders, deepest first, and drops the motion into them.</summary>
    void SlideOut(Rigidbody2D rb, ref Vector2 pos, ref Vector2 slice, ref Vector2 velocity)
    {
        m_Mover = rb;
        // One push may leave the body in a second wall, as in a corner, so shapes are measured
        // again after each push, for four rounds at most.
        for (int iter = 0; iter < 4; iter++)
        {
            // PushCandidate accepts only deeper overlaps than this, so shapes that merely touch
            // are not pushed apart.
            m_PushDepth = 1e-6f;
            m_PushNormal = default;
            var list = rb.m_Colliders;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.IsTrigger) continue;
                c.GetWorldShape(out m_MoverShape);
                m_MoverCollider = c;
                var b = m_MoverShape.Bounds;
                var aabb = new AABB(Collider2D.ToA(b.Min), Collider2D.ToA(b.Max));
                // PushCandidate runs for each fixture whose box meets this one and keeps the
                // deepest overlap, across all of the body's colliders.
                m_World.QueryAABB(m_PushCallback, ref aabb);
            }
            if (m_PushNormal == default) break;
            var n = m_PushNormal;
            pos += n * m_PushDepth;
            PlaceBody(rb, pos);
            float into = Vector2.Dot(slice, n);
            // Removes only the part that points into the wall. A slice of (0.2, -0.1) against a
            // floor with normal (0, 1) has into = -0.1 and becomes (0.2, 0). Motion away from the
            // wall is kept.
            if (into < 0f) slice -= n * into;
            into = Vector2.Dot(velocity, n);
            if (into < 0f) velocity -= n * into;
        }
        m_Mover = null;
        m_MoverCollider = null;
    }

    bool PushCandidate(Fixture f)
    {
        // The body's own colliders and triggers do not block. Returning true tells Aether to go on
        // with the query, here and in the other box callbacks.
        if (f.Tag is not Collider2D other || other.IsTrigger || other.m_Attached == m_Mover) return true;
        if (Physics2D.GetIgnoreLayerCollision(m_MoverCollider!.m_Layer, other.m_Layer)) return true;
        other.GetWorldShape(out var s);
        if (Penetration.Compute(m_MoverShape, s, out var n, out float depth) && depth > m_PushDepth)
        {
            m_PushDepth = depth;
            // The normal points out of the other collider towards the mover, as SlideOut adds it
            // to the position. The other collider is not moved, even when it rides on a dynamic
            // body.
            m_PushNormal = n;
        }
        return true;
    }

    // ---------------------------------------------------------------- triggers

    void FindTriggerPairs()
    {
        m_CurrentPairs.Clear();
        // Only triggers start a search, so two solid colliders never form a pair.
        for (int i = 0; i < m_Triggers.Count; i++)
        {
            var t = m_Triggers[i];
            if (t.m_Fixture == null) continue;
            t.GetWorldShape(out m_QueryShape);
            m_QueryOwner = t;
            var b = m_QueryShape.Bounds;
            var aabb = new AABB(Collider2D.ToA(b.Min), Collider2D.ToA(b.Max));
            m_World.QueryAABB(m_TriggerCallback, ref aabb);
        }
        m_QueryOwner = null;
        // ReportTriggers merges this list with the previous one and needs both in key order;
        // Aether delivers candidates in tree order.
        if (m_CurrentPairs.Count > 1) System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_CurrentPairs).Sort(s_PairOrder);
    }

    bool TriggerCandidate(Fixture f)
    {
        var owner = m_QueryOwner!;
        if (f.Tag is not Collider2D other || other == owner) return true;
        // a pair of triggers is found from both sides; keep the pass of the older one
        if (other.IsTrigger && other.m_Id < owner.m_Id) return true;
        // Colliders of one rigidbody do not report each other. The null check matters, because two
        // colliders without a rigidbody would otherwise count as sharing one.
        if (owner.m_Attached != null && owner.m_Attached == other.m_Attached) return true;
        if (Physics2D.GetIgnoreLayerCollision(owner.m_Layer, other.m_Layer)) return true;
        other.GetWorldShape(out var s);
        // Aether compared only the boxes; this tests the real shapes.
        if (!ShapeMath.Overlap(m_QueryShape, s)) return true;
        var (a, b) = owner.m_Id < other.m_Id ? (owner, other) : (other, owner);
        m_CurrentPairs.Add(new Pair
        {
            Key = ((long)a.m_Id << 32) | (uint)b.m_Id,
            A = a, B = b,
            BodyA = a.m_Attached?.SceneObject, BodyB = b.m_Attached?.SceneObject,
        });
        return true;
    }

    void ReportTriggers()
    {
        m_Enters.Clear(); m_Stays.Clear(); m_Exits.Clear();
        var cur = m_CurrentPairs; var prev = m_PreviousPairs;
        int i = 0, j = 0;
        // Walks both sorted lists side by side. With previous keys 5, 8 and current keys 5, 9, key
        // 5 is a stay, 8 is found only in the old list and exits, and 9 is found only in the new
        // one and enters.
        while (i < cur.Count || j < prev.Count)
        {
            if (j >= prev.Count || (i < cur.Count && cur[i].Key < prev[j].Key)) m_Enters.Add(cur[i++]);
            else if (i >= cur.Count || prev[j].Key < cur[i].Key) m_Exits.Add(prev[j++]);
            else { m_Stays.Add(cur[i++]); j++; }
        }
        // Swapped before any listener runs, so TriggerContactCount already gives the new number
        // inside a callback.
        m_PreviousPairs = cur;
        m_CurrentPairs = prev;

        // All reports are sorted into their lists before the first call, so colliders that
        // listeners add or remove affect the next step's contacts, not this round. Enters go out
        // first, then stays, then exits.
        for (int k = 0; k < m_Enters.Count; k++) Report(m_Enters[k], ReportKind.Enter);
        for (int k = 0; k < m_Stays.Count; k++) Report(m_Stays[k], ReportKind.Stay);
        for (int k = 0; k < m_Exits.Count; k++) Report(m_Exits[k], ReportKind.Exit);
        m_Enters.Clear(); m_Stays.Clear(); m_Exits.Clear();
    }

    static void Report(in Pair p, ReportKind kind)
    {
        // Each side hears about the other, on the collider's object and on its rigidbody's object
        // if that is a different one. The body objects were stored with the contact, so an exit
        // still reaches a body the collider has since left.
        ReportTo(p.A.m_SceneObject, p.B, kind);
        if (p.BodyA != null && p.BodyA != p.A.m_SceneObject) ReportTo(p.BodyA, p.B, kind);
        ReportTo(p.B.m_SceneObject, p.A, kind);
        if (p.BodyB != null && p.BodyB != p.B.m_SceneObject) ReportTo(p.BodyB, p.A, kind);
    }

    static void ReportTo(SceneObject? obj, Collider2D other, ReportKind kind)
    {
        // Inactive objects get no reports, exits included.
        if (obj == null || !obj.ActiveInHierarchy) return;
        var comps = obj.m_Components;
        // The count is read anew on each pass, since a listener may add or remove components.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.m_Destroyed || c is not ITriggerListener2D l) continue;
            try
            {
                switch (kind)
                {
                    case ReportKind.Enter: l.OnTriggerEnter2D(other); break;
                    case ReportKind.Stay: l.OnTriggerStay2D(other); break;
                    default: l.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception e)
            {
                // A listener that throws is logged, and the other listeners still get their call.
                Log.Error($"{c.GetType().Name}.OnTrigger{kind}2D on '{obj.Name}' failed: {e}");
            }
        }
    }

    // ---------------------------------------------------------------- queries

    bool Accepts(Collider2D c)
        => (m_QueryTriggers || !c.IsTrigger) && (m_QueryMask & (1 << (c.SceneObject.Layer & 31))) != 0;

    bool OverlapCandidate(Fixture f)
    {
        // Accepts reads the layer live, so a change of layer counts in queries before the next
        // step.
        if (f.Tag is not Collider2D c || !Accepts(c)) return true;
        c.GetWorldShape(out var s);
        bool hit = m_QueryMode == QueryMode.Point ? ShapeMath.ContainsPoint(s, m_QueryPoint) : ShapeMath.Overlap(m_QueryShape, s);
        if (hit) m_QueryResults!.Add(c);
        return true;
    }

    int RunOverlap(Bounds2D bounds, int mask, bool includeTriggers, List<Collider2D> results)
    {
        // The caller's list is emptied first, so results never add up over calls. The caller must
        // already have set the query mode and its shape or point.
        results.Clear();
        m_QueryMask = mask;
        m_QueryTriggers = includeTriggers;
        m_QueryResults = results;
        var aabb = new AABB(Collider2D.ToA(bounds.Min), Collider2D.ToA(bounds.Max));
        m_World.QueryAABB(m_OverlapCallback, ref aabb);
        m_QueryResults = null;
        // oldest first, so that the answer does not depend on the tree's shape
        for (int i = 1; i < results.Count; i++)
        {
            // An insertion sort by id, done in place so that nothing is allocated; hit lists are
            // usually short.
            var x = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].m_Id > x.m_Id) { results[j + 1] = results[j]; j--; }
            results[j + 1] = x;
        }
        return results.Count;
    }

    internal int OverlapShape(in WorldShape shape, int mask, bool includeTriggers, List<Collider2D> results)
    {
        m_QueryMode = QueryMode.Shape;
        m_QueryShape = shape;
        return RunOverlap(shape.Bounds, mask, includeTriggers, results);
    }

    internal int OverlapPoint(Vector2 point, int mask, bool includeTriggers, List<Collider2D> results)
    {
        m_QueryMode = QueryMode.Point;
        m_QueryPoint = point;
        // A box of zero size is enough to find every candidate whose bounds contain the point.
        return RunOverlap(new Bounds2D(point, point), mask, includeTriggers, results);
    }

    internal Collider2D? OverlapShapeFirst(in WorldShape shape, int mask, bool includeTriggers)
        => OverlapShape(shape, mask, includeTriggers, m_FirstScratch) > 0 ? m_FirstScratch[0] : null;

    internal Collider2D? OverlapPointFirst(Vector2 point, int mask, bool includeTriggers)
        => OverlapPoint(point, mask, includeTriggers, m_FirstScratch) > 0 ? m_FirstScratch[0] : null;

    float ClosestRayCandidate(Fixture f, AVec point, AVec normal, float fraction)
    {
        // The return value steers Aether's ray: -1 passes over this fixture, a fraction cuts the
        // ray to that length, and 1 lets it run on in full.
        if (f.Tag is not Collider2D c || !Accepts(c)) return -1f;
        // At equal fractions the older collider wins, so the answer does not hang on the order in
        // which the tree is searched.
        if (fraction < m_RayBestFraction || (fraction == m_RayBestFraction && m_RayBest != null && c.m_Id < m_RayBest.m_Id))
        {
            m_RayBest = c;
            m_RayBestFraction = fraction;
            m_RayBestPoint = Collider2D.ToN(point);
            m_RayBestNormal = Collider2D.ToN(normal);
        }
        return fraction;
    }

    float AllRayCandidate(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (f.Tag is not Collider2D c || !Accepts(c)) return -1f;
        var list = m_RayResults!;
        // A collider is listed once. One that already holds the origin was added by RaycastAll at
        // distance 0 and keeps that entry.
        for (int i = 0; i < list.Count; i++) if (list[i].Collider == c) return 1f;
        list.Add(new RaycastHit2D
        {
            Collider = c, Fraction = fraction, Distance = fraction * m_RayDistance,
            Point = Collider2D.ToN(point), Normal = Collider2D.ToN(normal),
        });
        return 1f;
    }

    static bool PrepareRay(ref Vector2 direction, ref float distance)
    {
        float len = direction.Length();
        // Written as a negated comparison so that a NaN length fails too. A direction of (0, 4)
        // with infinite distance becomes (0, 1) and 100000; a negative distance becomes 0.
        if (!(len > 1e-12f) || float.IsNaN(distance)) return false;
        direction /= len;
        if (distance > MaxRayDistance) distance = MaxRayDistance;
        if (distance < 0f) distance = 0f;
        return true;
    }

    internal bool Raycast(Vector2 origin, Vector2 direction, float distance, int mask, bool includeTriggers, out RaycastHit2D hit)
    {
        hit = default;
        if (!PrepareRay(ref direction, ref distance)) return false;
        if (Physics2D.QueriesStartInColliders)
        {
            // A ray that starts in a collider hits it at once, at distance 0, with a normal facing
            // back along the ray. This also works for a ray of zero length.
            var inside = OverlapPointFirst(origin, mask, includeTriggers);
            if (inside != null)
            {
                hit = new RaycastHit2D { Collider = inside, Point = origin, Normal = -direction, Distance = 0f, Fraction = 0f };
                return true;
            }
        }
        if (distance <= 0f) return false;
        // Set here again because the overlap test above runs only when starting in colliders
        // counts.
        m_QueryMask = mask;
        m_QueryTriggers = includeTriggers;
        m_RayBest = null;
        m_RayBestFraction = float.MaxValue;
        m_World.RayCast(m_ClosestRayCallback, Collider2D.ToA(origin), Collider2D.ToA(origin + direction * distance));
        var best = m_RayBest;
        m_RayBest = null;
        if (best == null) return false;
        hit = new RaycastHit2D
        {
            Collider = best, Point = m_RayBestPoint, Normal = m_RayBestNormal,
            Fraction = m_RayBestFraction, Distance = m_RayBestFraction * distance,
        };
        return true;
    }

    /// <summary>
    /// Rays from one origin, each answered as <see cref="Raycast"/> would: the distance to the first collider,
    /// or the ray's own length when it meets none. The colliders the mask and triggers accept near the origin
    /// are gathered once for the whole fan, so each ray tests a handful of pieces instead of searching the tree.
    /// </summary>
    internal void RaycastFan(Vector2 origin, ReadOnlySpan<Vector2> directions, ReadOnlySpan<float> lengths, int mask, bool includeTriggers, Span<float> reach)
    {
        // The shortest span sets the number of rays; entries of reach beyond it are left
        // untouched.
        int n = Math.Min(directions.Length, Math.Min(lengths.Length, reach.Length));
        if (n == 0) return;
        if (Physics2D.QueriesStartInColliders && OverlapPointFirst(origin, mask, includeTriggers) != null)
        {
            // With the origin inside a collider, every ray is stopped at distance 0.
            reach[..n].Clear();
            return;
        }
        float extent = 0f;
        // The longest ray sets the size of the box: lengths 3 and 8 give a box reaching 8 units
        // each way, which holds every ray. A NaN length fails the comparison and is ignored.
        for (int i = 0; i < n; i++)
            if (lengths[i] > extent) extent = MathF.Min(lengths[i], MaxRayDistance);
        m_QueryMask = mask;
        m_QueryTriggers = includeTriggers;
        m_FanCandidates.Clear();
        var box = new AABB(Collider2D.ToA(origin - new Vector2(extent)), Collider2D.ToA(origin + new Vector2(extent)));
        m_World.QueryAABB(m_FanCallback, ref box);
        var candidates = m_FanCandidates;
        for (int i = 0; i < n; i++)
        {
            var direction = directions[i];
            float distance = lengths[i];
            // Set before PrepareRay changes the distance, so a ray that misses or cannot be cast
            // returns the length it was given, even an infinite one.
            reach[i] = distance;
            if (!PrepareRay(ref direction, ref distance) || distance <= 0f) continue;
            var end = origin + direction * distance;
            var input = new RayCastInput { Point1 = Collider2D.ToA(origin), Point2 = Collider2D.ToA(end), MaxFraction = 1f };
            var lo = Vector2.Min(origin, end);
            var hi = Vector2.Max(origin, end);
            float best = float.MaxValue;
            for (int k = 0; k < candidates.Count; k++)
            {
                var c = candidates[k];
                // Three tests of rising cost: the ray's bounds against the piece's, then the
                // segment against the box, then the exact shape.
                if (c.Max.X < lo.X || c.Min.X > hi.X || c.Max.Y < lo.Y || c.Min.Y > hi.Y) continue;
                if (!SegmentMeetsBox(origin, end, c.Min, c.Max)) continue;
                if (c.Fixture.RayCast(out var output, ref input, c.Child) && output.Fraction < best) best = output.Fraction;
            }
            // best stays at float.MaxValue when nothing was hit. A best of 0.25 on a ray of 8
            // units gives a reach of 2.
            if (best <= 1f) reach[i] = best * distance;
        }
        candidates.Clear();
    }

    bool FanCandidateFound(Fixture f)
    {
        if (f.Tag is not Collider2D c || !Accepts(c)) return true;
        var list = m_FanCandidates;
        // A piece is reported once for each of its children.
        for (int i = 0; i < list.Count; i++) if (list[i].Fixture == f) return true;
        for (int child = 0; child < f.Shape.ChildCount; child++)
        {
            f.GetAABB(out var aabb, child);
            list.Add(new FanCandidate(f, child, Collider2D.ToN(aabb.LowerBound), Collider2D.ToN(aabb.UpperBound)));
        }
        return true;
    }

    // Slab test: whether the segment passes through the box (its start may lie inside).
    static bool SegmentMeetsBox(Vector2 a, Vector2 b, Vector2 min, Vector2 max)
    {
        // t0 and t1 bound the part of the segment still inside, and each axis narrows it. From (0,
        // 0) to (10, 0) against a box from (4, -1) to (6, 1), X leaves 0.4 to 0.6 and Y removes
        // nothing, so they meet.
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        return Slab(a.X, d.X, min.X, max.X, ref t0, ref t1) && Slab(a.Y, d.Y, min.Y, max.Y, ref t0, ref t1);
    }

    static bool Slab(float a, float d, float min, float max, ref float t0, ref float t1)
    {
        // A segment parallel to this axis's faces would divide by zero; it passes only if it lies
        // between them.
        if (MathF.Abs(d) < 1e-12f) return a >= min && a <= max;
        float inv = 1f / d;
        float u = (min - a) * inv, v = (max - a) * inv;
        // When the segment runs in the negative direction, the max face is met first, so entry and
        // exit trade places.
        if (u > v) (u, v) = (v, u);
        if (u > t0) t0 = u;
        if (v < t1) t1 = v;
        return t0 <= t1;
    }

    internal int RaycastAll(Vector2 origin, Vector2 direction, float distance, int mask, bool includeTriggers, List<RaycastHit2D> results)
    {
        results.Clear();
        if (!PrepareRay(ref direction, ref distance)) return 0;
        if (Physics2D.QueriesStartInColliders)
        {
            // Colliders around the origin go in first with Distance and Fraction left at 0, so
            // they sort ahead of hits further along.
            OverlapPoint(origin, mask, includeTriggers, m_FirstScratch);
            for (int i = 0; i < m_FirstScratch.Count; i++)
                results.Add(new RaycastHit2D { Collider = m_FirstScratch[i], Point = origin, Normal = -direction });
        }
        if (distance > 0f)
        {
            m_QueryMask = mask;
            m_QueryTriggers = includeTriggers;
            m_RayResults = results;
            m_RayDistance = distance;
            m_World.RayCast(m_AllRayCallback, Collider2D.ToA(origin), Collider2D.ToA(origin + direction * distance));
            m_RayResults = null;
        }
        for (int i = 1; i < results.Count; i++)
        {
            var x = results[i];
            int j = i - 1;
            // Nearest first, and the older collider first at equal fractions, by an insertion sort
            // in the caller's own list.
            while (j >= 0 && (results[j].Fraction > x.Fraction || (results[j].Fraction == x.Fraction && results[j].Collider.m_Id > x.Collider.m_Id)))
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = x;
        }
        return results.Count;
    }
}
