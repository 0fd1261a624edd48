using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level.Art;

namespace QuietDeck.WorldObjects;

/// <summary>
/// What changes on a console: its screen colour, a glow round it and a highlight outline.
/// Sabotaged, the screen and outline turn alarm red and the glow throbs; melted down, the screen
/// goes dull red with no glow. Without deck art under it, the console draws its own housing and screen.
/// </summary>
public sealed class ConsoleGlowArt : Component
{
    public static readonly Color ScreenNormal = DeckPalette.Amber;
    public static readonly Color ScreenSabotaged = DeckPalette.Alarm;
    /// <summary>A sabotaged reactor's core: a dull, overheated red, so the alarm light reads above it.</summary>
    public static readonly Color ReactorCoreSabotaged = DeckPalette.Scale(DeckPalette.Alarm, 0.6f);
    public static readonly Color ScreenMelted = DeckPalette.Scale(DeckPalette.Alarm, 0.45f);
    public static readonly Color OutlineNormal = DeckPalette.Text.WithAlpha(0.55f);
    public static readonly Color OutlineSabotaged = DeckPalette.Alarm;

    const float k_PulseSpeed = 6f;

    public SabotageableActor? m_Console;
    public ShapeRenderer? m_Housing;
    public ShapeRenderer? m_Glow;
    Material? m_GlowMaterial;

    /// <summary>Builds the console's pictures under it and hands the screen and outline to the console.</summary>
    public static ConsoleGlowArt Build(SabotageableActor console, Vector2 size, bool reactor, Renderer? deckArt = null)
    {
        var obj = console.SceneObject;
        var art = obj.AddComponent<ConsoleGlowArt>();
        art.m_Console = console;
        var housingSize = reactor ? size * 0.9f : new Vector2(MathF.Min(size.X, 1.2f), MathF.Min(size.Y, 0.8f));

        art.m_Glow = Child(obj, "Glow", SortingLayers.FloorObjects, 1);
        art.m_GlowMaterial = new Material("console-glow") { Blend = BlendMode.Additive, Alpha = 0.3f };
        art.m_Glow.Kind = ShapeKind.RoundedRect;
        art.m_Glow.Size = housingSize + new Vector2(0.5f);
        art.m_Glow.CornerRadius = 0.35f;
        art.m_Glow.Material = art.m_GlowMaterial;

        console.m_Sprite = deckArt;
        if (deckArt == null) BuildOwnScreen(art, console, obj, housingSize, reactor);

        var outlineObj = new SceneObject("Outline", obj.Transform);
        outlineObj.Transform.LocalPosition = Vector2.Zero;
        var outline = outlineObj.AddComponent<OutlineShape>();
        outline.SortingLayer = SortingLayers.FloorObjects;
        outline.SortingOrder = 14;
        outline.Kind = reactor ? ShapeKind.Circle : ShapeKind.RoundedRect;
        outline.Size = (reactor ? size * 1.15f : housingSize) + new Vector2(0.3f);
        outline.CornerRadius = 0.2f;
        outline.OutlineWidth = 0.05f;
        outline.OutlineColor = OutlineNormal;
        console.m_Outline = outline;
        if (reactor) ReactorAlarmArt.Build(console, MathF.Max(size.X, size.Y) * 0.55f);
        return art;
    }

    static void BuildOwnScreen(ConsoleGlowArt art, SabotageableActor console, SceneObject obj, Vector2 housingSize, bool reactor)
    {
        art.m_Housing = Child(obj, "Housing", SortingLayers.FloorObjects, 2);
        art.m_Housing.Kind = reactor ? ShapeKind.Circle : ShapeKind.RoundedRect;
        art.m_Housing.Size = housingSize;
        art.m_Housing.CornerRadius = 0.12f;
        art.m_Housing.FillColor = DeckPalette.WallBody;
        art.m_Housing.OutlineWidth = 0.08f;
        art.m_Housing.OutlineColor = DeckPalette.Ink;

        var screen = Child(obj, "Screen", SortingLayers.FloorObjects, 3);
        screen.Kind = reactor ? ShapeKind.Circle : ShapeKind.RoundedRect;
        screen.Size = reactor ? housingSize * 0.55f : housingSize * new Vector2(0.72f, 0.55f);
        screen.CornerRadius = 0.08f;
        screen.FillColor = ScreenNormal;
        screen.OutlineWidth = 0.05f;
        screen.OutlineColor = DeckPalette.Ink;

        console.m_Sprite = screen;
    }

    static ShapeRenderer Child(SceneObject parent, string name, int layer, int order)
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.Transform.LocalPosition = Vector2.Zero;
        var r = obj.AddComponent<ShapeRenderer>();
        r.SortingLayer = layer;
        r.SortingOrder = order;
        return r;
    }

    protected override void Update()
    {
        var console = m_Console;
        if (console == null || m_Glow == null) return;
        if (console.m_Meltdowned)
        {
            WorldTint.Set(console.m_Sprite, ScreenMelted);
            m_Glow.Enabled = false;
            return;
        }
        m_Glow.Enabled = true;
        if (console.m_Sabotaged && m_Housing == null && console is Reactor)
        {
            // The reactor's alarm light does the throbbing; its own halo stays a dim ring.
            m_Glow.FillColor = ScreenSabotaged.WithAlpha(0.25f);
        }
        else if (console.m_Sabotaged)
        {
            // A throb that reads as an alarm without flashing hard.
            float pulse = 0.5f + 0.5f * MathF.Sin(Time.Elapsed * k_PulseSpeed);
            m_Glow.FillColor = ScreenSabotaged.WithAlpha(0.55f + 0.45f * pulse);
        }
        else
        {
            float breathe = 0.85f + 0.15f * MathF.Sin(Time.Elapsed * 1.5f);
            m_Glow.FillColor = ScreenNormal.WithAlpha(breathe);
        }
    }
}

/// <summary>
/// A sabotaged reactor: an alarm beacon sweeping over the housing, a blinking warning light in
/// the middle and sparks jumping off the rim. Drawn only while the reactor is sabotaged and not
/// melted down (then it just sits dark).
/// </summary>
public sealed class ReactorAlarmArt : Renderer
{
    const float k_SweepSpeed = 220f;
    const int k_Sparks = 5;
    static readonly Color LaserCore = Color.FromHex("#FFD6D7");

    public SabotageableActor? m_Console;
    public float m_Radius = 1f;

    public static ReactorAlarmArt Build(SabotageableActor reactor, float radius)
    {
        var obj = new SceneObject("Alarm", reactor.Transform);
        obj.Transform.LocalPosition = Vector2.Zero;
        var art = obj.AddComponent<ReactorAlarmArt>();
        art.m_Console = reactor;
        art.m_Radius = radius;
        art.SortingLayer = SortingLayers.FloorObjects;
        art.SortingOrder = 20;
        art.CullRadius = radius * 1.6f;
        return art;
    }

    /// <summary>Whether the alarm shows now.</summary>
    public bool IsSounding => m_Console is { m_Sabotaged: true, m_Meltdowned: false };

    public override void Draw(DrawList list)
    {
        if (!IsSounding) return;
        var p = Transform.Position;
        float r = m_Radius;
        float t = Time.Elapsed;
        float sweep = t * k_SweepSpeed * MathUtil.Deg2Rad;

        // two opposite beams of the rotating beacon
        list.SetBlend(BlendMode.Additive);
        Span<Vector2> beam = stackalloc Vector2[4];
        for (int side = 0; side < 2; side++)
        {
            float a = sweep + side * MathF.PI;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var normal = new Vector2(-dir.Y, dir.X);
            beam[0] = p + normal * (r * 0.12f);
            beam[1] = p + dir * (r * 1.5f) + normal * (r * 0.55f);
            beam[2] = p + dir * (r * 1.5f) - normal * (r * 0.55f);
            beam[3] = p - normal * (r * 0.12f);
            list.AddConvexPolygon(beam, DeckPalette.Alarm.WithAlpha(0.22f));
        }
        list.SetBlend(BlendMode.Alpha);

        // the beacon itself, blinking
        bool lit = (t * 3f) % 1f < 0.6f;
        list.AddCircle(p, r * 0.3f, DeckPalette.Ink);
        list.AddCircle(p, r * 0.24f, lit ? DeckPalette.Alarm : DeckPalette.Scale(DeckPalette.Alarm, 0.45f));
        if (lit) list.AddCircle(p + new Vector2(-r * 0.07f, r * 0.07f), r * 0.08f, LaserCore);

        // sparks: short bright zig-zags that jump round the rim a few times a second
        int tick = (int)(t * 9f);
        for (int i = 0; i < k_Sparks; i++)
        {
            uint h = Hash((uint)(tick * 31 + i * 7919 + ID));
            if ((h & 3) == 0) continue;
            float a = (h % 3600) * 0.1f * MathUtil.Deg2Rad;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            var from = p + dir * (r * 0.95f);
            var mid = from + dir * (r * 0.18f) + side * (r * 0.08f);
            var to = mid + dir * (r * 0.16f) - side * (r * 0.1f);
            var color = (h & 4) != 0 ? DeckPalette.Amber : LaserCore;
            list.AddLine(from, mid, 0.05f, color);
            list.AddLine(mid, to, 0.05f, color);
        }
    }

    int ID => m_Console?.m_ID ?? 0;

    static uint Hash(uint x)
    {
        x ^= x >> 16; x *= 0x7feb352d; x ^= x >> 15; x *= 0x846ca68b; x ^= x >> 16;
        return x;
    }
}
