using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Engine;
using QuietDeck.Engine.Skeleton;
using S = QuietDeck.Characters.CrewSkeletonFactory.Slots;

namespace QuietDeck.Customization.Art;

/// <summary>
/// The art of every item of the catalogue: flat fills with the ink outline, drawn into the crew
/// figure's item slots. Each themed outfit shares one palette so its pieces read as one costume.
/// Skins the figure already carries are left as they are.
/// </summary>
public static partial class ItemSkins
{
    const float Line = 0.035f;
    static Color Ink => CrewPalette.Outline;

    static SkeletonData s_Data = null!;

    /// <summary>Adds every item skin the data does not have yet, then one full-set skin per outfit.</summary>
    public static void AddTo(SkeletonData data)
    {
        s_Data = data;
        AddHats();
        AddJackets();
        AddArms();
        AddBoots();
        AddBacks();
        AddSets();
    }

    // ---- helpers ----

    static ShapeAttachment Shape(string slot, int segments = 24) => new(slot, Ink, Line) { Segments = segments };

    /// <summary>A new skin, or null when the figure already has one of that name.</summary>
    static Skin? New(string name) => s_Data.FindSkin(name) == null ? s_Data.AddSkin(name) : null;

    static void Item(string name, string slot, ShapeAttachment art)
    {
        var skin = New(name);
        if (skin == null) return;
        skin.SetAttachment(s_Data.FindSlotIndex(slot), slot, art);
    }

    /// <summary>Boots fill both feet; the far one a shade darker.</summary>
    static void Pair(string name, Func<string, bool, ShapeAttachment> draw)
    {
        var skin = New(name);
        if (skin == null) return;
        skin.SetAttachment(s_Data.FindSlotIndex(S.BootFront), S.BootFront, draw(S.BootFront, false));
        skin.SetAttachment(s_Data.FindSlotIndex(S.BootBack), S.BootBack, draw(S.BootBack, true));
    }

    static Color Hex(string hex) => Color.FromHex(hex);
    static Color Dark(Color c, float f = 0.72f) => CrewPalette.Shade(c, f);
    static Color Light(Color c, float f = 0.35f) => CrewPalette.Tint(c, f);
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A six-pointed star from two triangles (each part must be convex).</summary>
    static ShapeAttachment Star(this ShapeAttachment a, Vector2 c, float r, Color color)
    {
        Vector2 P(float deg) => c + new Vector2(MathF.Cos(deg * MathF.PI / 180f), MathF.Sin(deg * MathF.PI / 180f)) * r;
        return a.Polygon(color, P(90), P(210), P(330)).Polygon(color, P(270), P(30), P(150));
    }

    /// <summary>A five-petal flower.</summary>
    static ShapeAttachment Flower(this ShapeAttachment a, Vector2 c, float r, Color petal, Color heart)
    {
        for (int i = 0; i < 5; i++)
        {
            float t = i * MathF.Tau / 5f + 0.3f;
            a.Circle(c + new Vector2(MathF.Cos(t), MathF.Sin(t)) * r, r * 0.75f, petal);
        }
        return a.Circle(c, r * 0.6f, heart);
    }

    /// <summary>A sleeve over the suit arm, with a cuff at the wrist.</summary>
    static ShapeAttachment Sleeve(string slot, Color c, Color cuff, float length = 0.17f)
        => Shape(slot, 16)
            .Capsule(V(0f, 0f), V(0f, -length), 0.1f, c)
            .RoundedRect(V(0f, -length - 0.02f), V(0.21f, 0.055f), 0.02f, cuff);

    /// <summary>The common boot: an ankle, a foot reaching forward (+x) and a sole.</summary>
    static ShapeAttachment Boot(string slot, Color c, Color sole, float shaft = 0.16f)
        => Shape(slot, 16)
            .RoundedRect(V(0f, 0.03f + (shaft - 0.16f) * 0.5f), V(0.21f, shaft), 0.05f, c)
            .RoundedRect(V(0.05f, -0.03f), V(0.28f, 0.09f), 0.04f, c)
            .RoundedRect(V(0.05f, -0.075f), V(0.29f, 0.035f), 0.012f, sole);

    static Color Far(Color c, bool far) => far ? Dark(c, 0.78f) : c;
}
