using System.Diagnostics;
using System.Numerics;
using System.Text;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;
using QuietDeck.Tests.Level;
using QuietDeck.Tests.Rules;
using QuietDeck.WorldObjects;
using Xunit.Abstractions;

namespace QuietDeck.Tests.Characters;

/// <summary>
/// Every shipped level, walked with the stick along each solid the player can meet: along its faces,
/// grazing them at a few angles, and clipping its corners by a few hundredths. A walk that stops dead
/// although it should slide (and a turn of the stick to one side would move) is a catch.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class CornerSweepTests(ITestOutputHelper output)
{
    [Fact]
    public void No_wall_or_corner_of_a_shipped_level_catches_the_player()
    {
        var watch = Stopwatch.StartNew();
        var seen = new HashSet<string>();
        var catches = new List<string>();
        int probes = 0, frames = 0;
        // one booted game plays every level in turn, as the level list would start them
        using var game = new LevelGame();
        foreach (int id in ShippedLevelIDs())
        {
            game.Play(RulesPlay.WaveOf(id));
            var sweep = new CornerSweep(game, id, seen);
            sweep.Run(catches);
            probes += sweep.Probes;
            frames += sweep.Frames;
        }
        output.WriteLine($"{probes} probes, {frames} frames in {watch.Elapsed.TotalSeconds:F1} s, {catches.Count} catches");
        Assert.True(probes > 1000, $"the sweep walked almost nowhere ({probes} walks)");
        Assert.True(catches.Count == 0, $"{catches.Count} catches:\n" + string.Join("\n", catches.Take(40)));
    }

    /// <summary>Levels the level list plays, in play order.</summary>
    static IEnumerable<int> ShippedLevelIDs() =>
        LevelInfo.WaveToLevelIDMapper.Select(n => n - 1).Distinct().Where(id => LevelInfo.cache.Levels.ContainsKey(id));
}

/// <summary>The walks of one started level; solids whose surroundings an earlier level already showed are skipped.</summary>
internal sealed class CornerSweep
{
    const float Dt = 1f / 60f;
    /// <summary>Frames of one walk: past the corner it starts before.</summary>
    const int WalkFrames = 16;
    /// <summary>How far before a corner a walk starts.</summary>
    const float Approach = 0.35f;
    /// <summary>A stop is this many frames in a row below the stuck pace.</summary>
    const int StuckFrames = 5;
    /// <summary>Share of the top speed under which a frame counts as standing.</summary>
    const float StuckShare = 0.1f;
    const float Gap = 0.02f;
    /// <summary>A solid this close to the body's edge counts as touching it.</summary>
    const float Touch = 0.01f;

    readonly LevelGame m_Game;
    readonly int m_Level;
    readonly HashSet<string> m_Seen;
    readonly Rigidbody2D m_Body;
    readonly float m_Radius;
    readonly float m_Speed;
    readonly int m_Mask;
    readonly ShipMap m_Ship;
    readonly List<Collider2D> m_Solids = new();
    readonly List<Collider2D> m_Scratch = new();

    public int Probes { get; private set; }
    public int Frames { get; private set; }

    public CornerSweep(LevelGame game, int level, HashSet<string> seen)
    {
        m_Game = game;
        m_Level = level;
        m_Seen = seen;
        var player = game.Player;
        m_Body = player.GetComponent<Rigidbody2D>()!;
        m_Radius = player.GetComponent<CircleCollider2D>()!.Radius;
        m_Speed = player.GetComponent<JoystickBasedMovement>()!.m_MaxSpeed;
        m_Mask = Physics2D.GetLayerCollisionMask(LayerIDs.PLAYER_LAYER);
        m_Ship = World.FindFirst<ShipScene>()!.Ship;
    }

    public void Run(List<string> catches)
    {
        // Nobody watches or walks in the way; lasers and crew cannot end the walk.
        foreach (var npc in RulesPlay.Crew.ToList()) npc.SceneObject.SetActive(false);
        m_Game.Harness.Frames(1);
        SweepSolids(catches);
        // and again with every door open, as the player walks through them
        var doors = World.FindAll<Door>();
        foreach (var door in doors) door.Use(null);
        m_Game.Harness.Frames(1);
        SweepSolids(catches);
        foreach (var door in doors) door.Unuse(null);
        m_Game.Harness.Backend.Next.LeftStick = Vector2.Zero;
    }

    void SweepSolids(List<string> catches)
    {
        m_Solids.Clear();
        foreach (var c in World.FindAll<Collider2D>())
            if (c.Enabled && c.IsSimulated && !c.IsTrigger && c.AttachedRigidbody == null && (m_Mask & (1 << c.Layer)) != 0)
                m_Solids.Add(c);
        foreach (var solid in m_Solids)
            if (m_Seen.Add(Neighbourhood(solid))) SweepBox(solid, catches);
    }

    /// <summary>A solid and every solid near it, rounded: the same key means the same walks.</summary>
    string Neighbourhood(Collider2D solid)
    {
        var b = solid.Bounds;
        float m = 2f * m_Radius + 1.5f;
        var keys = new List<string>();
        foreach (var o in m_Solids)
        {
            var ob = o.Bounds;
            if (ob.Max.X < b.Min.X - m || ob.Min.X > b.Max.X + m || ob.Max.Y < b.Min.Y - m || ob.Min.Y > b.Max.Y + m) continue;
            keys.Add($"{ob.Min.X:F2},{ob.Min.Y:F2},{ob.Max.X:F2},{ob.Max.Y:F2}");
        }
        keys.Sort(StringComparer.Ordinal);
        return string.Join(";", keys);
    }

    /// <summary>
    /// A flat face cannot catch; its ends can (a corner, a seam with the next box, a step). So each face is walked
    /// toward and past both its ends, along it and grazing it, and each end's corner is clipped head on.
    /// </summary>
    void SweepBox(Collider2D solid, List<string> catches)
    {
        var b = solid.Bounds;
        // the four faces, each from one corner to the next, with the outward normal
        Span<(Vector2 From, Vector2 To, Vector2 Normal)> faces =
        [
            (new(b.Min.X, b.Min.Y), new(b.Max.X, b.Min.Y), -Vector2.UnitY),
            (new(b.Max.X, b.Min.Y), new(b.Max.X, b.Max.Y), Vector2.UnitX),
            (new(b.Max.X, b.Max.Y), new(b.Min.X, b.Max.Y), Vector2.UnitY),
            (new(b.Min.X, b.Max.Y), new(b.Min.X, b.Min.Y), -Vector2.UnitX),
        ];
        foreach (var (from, to, n) in faces)
        {
            float len = Vector2.Distance(from, to);
            var t = (to - from) / len;
            float back = MathF.Min(Approach, len * 0.5f);
            foreach (var (end, toward) in (ReadOnlySpan<(Vector2, Vector2)>)[(to, t), (from, -t)])
            {
                var at = end - toward * back + n * (m_Radius + Gap);
                foreach (var into in (ReadOnlySpan<float>)[0f, 20f])
                    Probe(solid, at, Turn(toward, n, into), $"along the {Face(n)} face, {into}° into it,", catches);
                foreach (var clip in (ReadOnlySpan<float>)[0.02f, 0.05f])
                    Probe(solid, end + toward * (m_Radius - clip) + n * (m_Radius + Gap + Approach), -n,
                        $"at the {Face(n)} face, clipping its corner by {clip},", catches);
            }
        }
    }

    static string Face(Vector2 n) => n.X > 0.5f ? "east" : n.X < -0.5f ? "west" : n.Y > 0.5f ? "north" : "south";

    /// <summary>Direction <paramref name="along"/> turned <paramref name="degrees"/> toward the face whose outward normal is <paramref name="n"/>.</summary>
    static Vector2 Turn(Vector2 along, Vector2 n, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return Vector2.Normalize(along * MathF.Cos(a) - n * MathF.Sin(a));
    }

    static Vector2 Rotate(Vector2 v, float degrees)
    {
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    bool Free(Vector2 p) => m_Ship.IsOnFloor(p) && Physics2D.OverlapCircle(p, m_Radius, m_Mask, includeTriggers: false) == null;

    void Probe(Collider2D solid, Vector2 start, Vector2 dir, string what, List<string> catches)
    {
        if (!Free(start)) return;
        Probes++;
        if (!Walk(start, dir, WalkFrames, out var stuckAt)) return;
        // standing is right where the stick pushes straight into what the body touches
        float expected = ExpectedSlide(stuckAt, dir);
        if (expected < 0.25f) return;
        // and a catch only where a small turn of the stick would have moved
        bool turnMoves = false;
        foreach (var side in (ReadOnlySpan<float>)[15f, -15f])
            if (!Walk(stuckAt, Rotate(dir, side), StuckFrames + 2, out _)) { turnMoves = true; break; }
        if (!turnMoves) return;
        catches.Add($"level {m_Level}: stuck at ({stuckAt.X:F3}, {stuckAt.Y:F3}) walking ({dir.X:F2}, {dir.Y:F2}) {what} of {Describe(solid)} (should keep {expected:P0} of its speed); touching {Touching(stuckAt)}");
    }

    /// <summary>Walks with the stick from <paramref name="start"/>; true with the place where it stood still for several frames.</summary>
    bool Walk(Vector2 start, Vector2 dir, int frames, out Vector2 stuckAt)
    {
        var h = m_Game.Harness;
        Frames += 2;
        Player.IsInvulnerable = true;
        h.Backend.Next.LeftStick = Vector2.Zero;
        m_Body.Position = start;
        h.Frames(1);
        h.Backend.Next.LeftStick = dir;
        h.Frames(1); // the first frame sets the velocity
        var last = m_Body.Position;
        int still = 0;
        for (int f = 0; f < frames; f++)
        {
            h.Frames(1);
            Frames++;
            var p = m_Body.Position;
            if (Vector2.Distance(p, last) < StuckShare * m_Speed * Dt) still++;
            else still = 0;
            last = p;
            if (still >= StuckFrames) { stuckAt = p; return true; }
        }
        stuckAt = default;
        return false;
    }

    /// <summary>
    /// Share of the stick the body should keep when it slides along everything it touches at <paramref name="p"/>
    /// (0 when the push is straight into a face, or into a corner that closes round it).
    /// </summary>
    float ExpectedSlide(Vector2 p, Vector2 dir)
    {
        Span<Vector2> normals = stackalloc Vector2[8];
        int count = 0;
        Physics2D.OverlapCircle(p, m_Radius + Touch, m_Mask, m_Scratch, includeTriggers: false);
        foreach (var c in m_Scratch)
        {
            if (c.AttachedRigidbody == m_Body || count == normals.Length) continue;
            var b = c.Bounds;
            var closest = Vector2.Clamp(p, b.Min, b.Max);
            var d = p - closest;
            if (d.LengthSquared() < 1e-10f || d.Length() > m_Radius + Touch) continue;
            normals[count++] = Vector2.Normalize(d);
        }
        // the longest motion that leaves every contact: the stick itself, or its slide along one of them
        float best = Feasible(dir, normals[..count]) ? 1f : 0f;
        for (int i = 0; i < count && best < 1f; i++)
        {
            var slide = dir - normals[i] * MathF.Min(0f, Vector2.Dot(dir, normals[i]));
            if (Feasible(slide, normals[..count])) best = MathF.Max(best, slide.Length());
        }
        return best;
    }

    static bool Feasible(Vector2 m, ReadOnlySpan<Vector2> normals)
    {
        foreach (var n in normals) if (Vector2.Dot(m, n) < -1e-3f) return false;
        return true;
    }

    string Touching(Vector2 p)
    {
        Physics2D.OverlapCircle(p, m_Radius + Touch, m_Mask, m_Scratch, includeTriggers: false);
        var sb = new StringBuilder();
        foreach (var c in m_Scratch)
        {
            if (c.AttachedRigidbody == m_Body) continue;
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(Describe(c));
        }
        return sb.Length == 0 ? "nothing" : sb.ToString();
    }

    static string Describe(Collider2D c)
    {
        var b = c.Bounds;
        var path = c.SceneObject.Name;
        var parent = c.Transform.Parent;
        if (parent != null) path = parent.SceneObject.Name + "/" + path;
        return $"{c.GetType().Name} '{path}' [{b.Min.X:F2},{b.Min.Y:F2} .. {b.Max.X:F2},{b.Max.Y:F2}]";
    }
}
