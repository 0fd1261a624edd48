using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuietDeck.Engine;
using QuietDeck.Engine.Hosting;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Bench;

/// <summary>
/// A ship-sized deck: a grid of rooms walled by 400 unit boxes, 40 triggers, and the player's
/// dynamic body walking a loop that rubs along walls and through triggers.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    const int Collision = 3, Laser = 7, Player = 0;

    Rigidbody2D m_Player = null!;
    PhysicsWorld2D m_World = null!;
    int m_Step;
    Vector2 m_Eye, m_Target;

    sealed class Hands : Component, ITriggerListener2D
    {
        public int Contacts;
        public void OnTriggerStay2D(Collider2D other) => Contacts++;
    }

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        // 5 x 5 rooms of 10 units; each room's walls are unit boxes with a door gap
        for (int rx = 0; rx < 5; rx++)
        for (int ry = 0; ry < 5; ry++)
        {
            var o = new Vector2(rx * 10, ry * 10);
            for (int i = 0; i < 10; i++)
            {
                if (i == 4 || i == 5) continue; // door gaps
                Wall(o + new Vector2(i + 0.5f, 0.1f), new Vector2(1, 0.2f));
                Wall(o + new Vector2(0.1f, i + 0.5f), new Vector2(0.2f, 1));
            }
        }
        for (int i = 0; i < 40; i++)
        {
            var t = new SceneObject($"trigger{i}", new Vector2(2 + (i % 8) * 6, 2 + (i / 8) * 9)) { Layer = Laser }.AddComponent<BoxCollider2D>();
            t.Size = new Vector2(1.5f, 1.5f);
            t.IsTrigger = true;
        }
        var p = new SceneObject("player", new Vector2(5, 5)) { Layer = Player };
        p.AddComponent<CircleCollider2D>().Radius = 0.3f;
        var reach = p.AddComponent<BoxCollider2D>();
        reach.Size = new Vector2(1.2f, 1.2f);
        reach.IsTrigger = true;
        p.AddComponent<Hands>();
        m_Player = p.AddComponent<Rigidbody2D>();
        m_World = PhysicsWorld2D.Current;
        m_Eye = new Vector2(2, 3);
        m_Target = new Vector2(27, 18); // across two rooms, past several walls
        for (int i = 0; i < 500; i++) Step();
    }

    static void Wall(Vector2 at, Vector2 size)
    {
        var b = new SceneObject("wall", at) { Layer = Collision }.AddComponent<BoxCollider2D>();
        b.Size = size;
    }

    [Benchmark]
    public void Step()
    {
        // a square walk at full speed: into walls, along them and through triggers
        int phase = (m_Step++ / 120) & 3;
        m_Player.Velocity = phase switch { 0 => new(5, 1), 1 => new(-1, 5), 2 => new(-5, -1), _ => new(1, -5) };
        m_World.FixedStep(Time.FixedDeltaTime);
    }

    [Benchmark]
    public bool VisionRay()
    {
        var d = m_Target - m_Eye;
        return Physics2D.Raycast(m_Eye, d / d.Length(), d.Length(), 1 << Collision, out _);
    }

    [Benchmark]
    public bool VisionRayClear()
    {
        // inside one room: nothing in the way, the common case for a crew member's cone
        var to = m_Eye + new Vector2(5, 4);
        var d = to - m_Eye;
        return Physics2D.Raycast(m_Eye, d / d.Length(), d.Length(), 1 << Collision, out _);
    }
}
