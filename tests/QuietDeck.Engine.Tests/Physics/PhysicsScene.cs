/*
 * Sets up small physics worlds for tests. Constructing the scene resets the static World and pairs
 * a headless loop with a clock that advances one fixed step per frame, so n frames are n physics
 * steps. The static builders reach that world without holding the scene, so construct it before
 * calling them. Trigger reports are gathered as strings by a listener component attached to the
 * objects under test.
 */
using System.Numerics;
using QuietDeck.Engine.Hosting;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine.Tests.Physics;

/// <summary>A fresh world whose frames each take exactly one physics step.</summary>
public sealed class PhysicsScene
{
    /// <summary>
    /// These are layer numbers, not masks: a query mask is built by shifting, so Collision (3)
    /// becomes 1 &lt;&lt; 3 = 8.
    /// </summary>
    public const int Player = 0, Enemy = 1, Npc = 2, Collision = 3, Laser = 7;

    public EngineLoop Loop { get; }

    public PhysicsScene()
    {
        World.Reset();
        Loop = new EngineLoop(new HeadlessBackend(), new FixedFrameClock(Time.FixedDeltaTime));
    }

    public void Steps(int n) { for (int i = 0; i < n; i++) Loop.Frame(); }

    /// <summary>
    /// Size is the full extent, so a box of width 1 at x = 5 spans 4.5 to 5.5; rotation is in
    /// degrees.
    /// </summary>
    public static BoxCollider2D Box(string name, Vector2 center, Vector2 size, int layer = Collision, bool trigger = false, float rotation = 0f)
    {
        var o = new SceneObject(name, center) { Layer = layer };
        o.Transform.Rotation = rotation;
        var b = o.AddComponent<BoxCollider2D>();
        b.Size = size;
        b.IsTrigger = trigger;
        return b;
    }

    public static CircleCollider2D Circle(string name, Vector2 center, float radius, int layer, bool trigger = false)
    {
        var o = new SceneObject(name, center) { Layer = layer };
        var c = o.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>The player's body: a dynamic circle of radius 0.3.</summary>
    public static Rigidbody2D PlayerBody(Vector2 at)
    {
        var o = new SceneObject("player", at) { Layer = Player };
        o.AddComponent<CircleCollider2D>().Radius = 0.3f;
        return o.AddComponent<Rigidbody2D>();
    }
}

/// <summary>Writes every trigger report as "object:kind:other".</summary>
public sealed class TriggerLog : Component, ITriggerListener2D
{
    public readonly List<string> Events;
    public TriggerLog() : this(new List<string>()) { }
    /// <summary>
    /// Logs given the same sink keep the order of reports across objects, which separate lists
    /// would lose.
    /// </summary>
    public TriggerLog(List<string> sink) { Events = sink; }
    public void OnTriggerEnter2D(Collider2D other) => Events.Add($"{Name}:enter:{other.Name}");
    public void OnTriggerStay2D(Collider2D other) => Events.Add($"{Name}:stay:{other.Name}");
    public void OnTriggerExit2D(Collider2D other) => Events.Add($"{Name}:exit:{other.Name}");
}
