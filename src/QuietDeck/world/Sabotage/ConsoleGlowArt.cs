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

        var outline = Child(obj, "Outline", SortingLayers.FloorObjects, 14);
        outline.Kind = reactor ? ShapeKind.Circle : ShapeKind.RoundedRect;
        outline.Size = (reactor ? size * 1.15f : housingSize) + new Vector2(0.3f);
        outline.CornerRadius = 0.2f;
        outline.Filled = false;
        outline.OutlineWidth = 0.05f;
        outline.OutlineColor = OutlineNormal;
        console.m_Outline = outline;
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
        if (console.m_Sabotaged)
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
