/*
 * Draws the hats and torso pieces of the wardrobe as flat shapes, each stored as a skin under its
 * table name. AddTo sets the shared skeleton data first and then calls AddHats and AddJackets,
 * because Item looks up skins and slots through that data. Each piece starts from Shape, gains
 * parts through chained calls and ends in Item, which drops the drawing if the name already has a
 * skin. Parts are listed back to front, so details must follow the shape they sit on. Coordinates
 * are local to the slot, with y upwards and +x the way the figure faces.
 */
using QuietDeck.Engine;
using QuietDeck.Engine.Skeleton;
using N = QuietDeck.Customization.CustomizablePartNames;
using S = QuietDeck.Characters.CrewSkeletonFactory.Slots;

namespace QuietDeck.Customization.Art;

public static partial class ItemSkins
{
    // one palette per outfit
    static readonly Color Gold = Hex("#F2C14E"), GoldDark = Hex("#B8862B"), Ruby = Hex("#D7263D"), Sapphire = Hex("#2F6FDB");
    /// <summary>
    /// Ermine reaches well beyond the royal outfit: it also colours the dog's spot, the skull and
    /// bones, the bandana's dots, the coat's frills and the unicorn star, so a new value changes
    /// them all.
    /// </summary>
    static readonly Color Royal = Hex("#B3202E"), Ermine = Hex("#F4F1EA");
    static readonly Color PirateRed = Hex("#9E2A2B"), PirateBlack = Hex("#23202A"), Shirt = Hex("#EFE6D2");
    /// <summary>
    /// Bandana is both the red headscarf and the sash across the captain's coat, which keeps hat
    /// and coat matched.
    /// </summary>
    static readonly Color CaptainGreen = Hex("#2E5E4E"), Bandana = Hex("#C8322F");
    static readonly Color Stripe = Hex("#1D1F27"), StripeLight = Hex("#E9EDF2");
    /// <summary>
    /// RobeTrim doubles as a flower colour on the straw hat and flower shirt and as the middle
    /// stripe of the unicorn jackets.
    /// </summary>
    static readonly Color Robe = Hex("#4B3A9E"), RobeTrim = Hex("#FFD166");
    static readonly Color UniBlue = Hex("#8FD3FF"), UniBlueMane = Hex("#3C7DE0"), UniPink = Hex("#FFB3D9"), UniPinkMane = Hex("#E0509A");
    static readonly Color Hawaii = Hex("#1FB5A8"), Hibiscus = Hex("#FF5D8F"), Straw = Hex("#E9C46A");
    static readonly Color Dog = Hex("#A86B3C"), DogDark = Hex("#6E4324");
    static readonly Color Bunny = Hex("#F5F2F7"), BunnyPink = Hex("#F7A8C4");
    static readonly Color PinataPink = Hex("#FF5FA2"), PinataYellow = Hex("#FFD23F"), PinataBlue = Hex("#3BCEAC"), PinataPurple = Hex("#8F5CF7");
    static readonly Color NoteYellow = Hex("#FFE66D"), NotePink = Hex("#FF9FB2"), NoteGreen = Hex("#A7E88A"), NoteBlue = Hex("#8EC9FF");
    static readonly Color ZombieCloth = Hex("#6B7363"), ZombieSkin = Hex("#8DBF6A"), ZombieStain = Hex("#5B3A2E");

    /// <summary>
    /// Table positions are written out by hand, and positions 0 and 9 get no skin from this method.
    /// A piece's position must stay put, since a selection finds its skin name by body type and
    /// number.
    /// </summary>
    static void AddHats()
    {
        Item(N.Hat[1], S.Hat, Shape(S.Hat) // dog: a furry cap with floppy ears and a spot
            .Ellipse(V(-0.27f, -0.2f), 0.1f, 0.2f, -18f, DogDark)
            .Ellipse(V(0f, -0.06f), 0.31f, 0.16f, 0f, Dog)
            .Circle(V(-0.08f, -0.02f), 0.07f, Ermine)
            .Ellipse(V(0.2f, 0.02f), 0.07f, 0.12f, -35f, DogDark));

        Item(N.Hat[2], S.Hat, Shape(S.Hat, 28) // straw hat with a hibiscus
            .Ellipse(V(0f, -0.07f), 0.47f, 0.085f, 0f, Straw)
            .RoundedRect(V(0f, 0.04f), V(0.36f, 0.18f), 0.08f, Straw)
            .RoundedRect(V(0f, -0.02f), V(0.36f, 0.05f), 0.02f, Hawaii)
            .Flower(V(-0.13f, 0.0f), 0.045f, Hibiscus, RobeTrim));

        // The three points are separate triangles because each part must be convex, which a zigzag
        // outline is not. The band spans y -0.08 to 0.04 and comes after them to hide their bases.
        // The pearls are centred exactly on the tips, such as (0, 0.26), so a moved tip needs its
        // pearl moved too.
        Item(N.Hat[3], S.Hat, Shape(S.Hat) // crown
            .Polygon(Gold, V(-0.2f, -0.06f), V(-0.24f, 0.2f), V(-0.08f, 0.04f))
            .Polygon(Gold, V(-0.1f, 0.02f), V(0f, 0.26f), V(0.1f, 0.02f))
            .Polygon(Gold, V(0.08f, 0.04f), V(0.24f, 0.2f), V(0.2f, -0.06f))
            .RoundedRect(V(0f, -0.02f), V(0.44f, 0.12f), 0.03f, Gold)
            .Circle(V(0f, -0.02f), 0.035f, Ruby)
            .Circle(V(-0.13f, -0.02f), 0.028f, Sapphire)
            .Circle(V(0.13f, -0.02f), 0.028f, Sapphire)
            .Circle(V(0f, 0.26f), 0.03f, Ermine)
            .Circle(V(-0.24f, 0.2f), 0.025f, Ermine)
            .Circle(V(0.24f, 0.2f), 0.025f, Ermine));

        // The crossbones meet at (0, 0.045) and the skull, covering y 0.02 to 0.12, is drawn after
        // them to hide the crossing; the eyes must come last.
        Item(N.Hat[4], S.Hat, Shape(S.Hat) // tricorn with skull and crossbones
            .Polygon(PirateBlack, V(-0.42f, 0.06f), V(-0.2f, -0.1f), V(0.2f, -0.1f), V(0.42f, 0.06f), V(0f, 0.2f))
            .Polygon(PirateBlack, V(-0.2f, 0f), V(0.2f, 0f), V(0.14f, 0.22f), V(-0.14f, 0.22f))
            .Line(V(-0.4f, 0.05f), V(0f, 0.19f), 0.025f, Gold)
            .Line(V(0f, 0.19f), V(0.4f, 0.05f), 0.025f, Gold)
            .Line(V(-0.07f, -0.01f), V(0.07f, 0.1f), 0.025f, Ermine)
            .Line(V(-0.07f, 0.1f), V(0.07f, -0.01f), 0.025f, Ermine)
            .Circle(V(0f, 0.07f), 0.05f, Ermine)
            .Circle(V(-0.017f, 0.075f), 0.012f, PirateBlack)
            .Circle(V(0.017f, 0.075f), 0.012f, PirateBlack));

        // Each pink capsule has a radius of 0.035 inside a white one of 0.075, leaving a rim of
        // 0.04 along the ear. The band comes last so that it crosses over the ear roots.
        Item(N.Hat[5], S.Hat, Shape(S.Hat, 18) // bunny ears on a band
            .Capsule(V(-0.1f, -0.06f), V(-0.19f, 0.42f), 0.075f, Bunny)
            .Capsule(V(-0.1f, 0f), V(-0.17f, 0.38f), 0.035f, BunnyPink)
            .Capsule(V(0.05f, -0.06f), V(0.1f, 0.44f), 0.075f, Bunny)
            .Capsule(V(0.05f, 0f), V(0.09f, 0.4f), 0.035f, BunnyPink)
            .RoundedRect(V(-0.02f, -0.08f), V(0.46f, 0.06f), 0.03f, BunnyPink));

        // The mask lies at y -0.25, below the beanie but in the same attachment, so the two are
        // put on and taken off together.
        Item(N.Hat[6], S.Hat, Shape(S.Hat, 28) // beanie and an eye mask across the visor
            .Ellipse(V(-0.02f, -0.06f), 0.3f, 0.17f, 0f, Stripe)
            .RoundedRect(V(-0.02f, -0.1f), V(0.6f, 0.09f), 0.04f, Dark(Stripe, 1.4f))
            .RoundedRect(V(0.12f, -0.25f), V(0.44f, 0.09f), 0.045f, Stripe)
            .Circle(V(0.07f, -0.25f), 0.025f, StripeLight)
            .Circle(V(0.2f, -0.25f), 0.025f, StripeLight));

        UnicornHat(N.Hat[7], UniBlue, UniBlueMane);
        UnicornHat(N.Hat[8], UniPink, UniPinkMane);

        Item(N.Hat[10], S.Hat, Shape(S.Hat, 24) // red bandana with polka dots and a knot
            .Polygon(Bandana, V(-0.36f, -0.2f), V(-0.5f, -0.32f), V(-0.4f, -0.1f))
            .Polygon(Bandana, V(-0.34f, -0.16f), V(-0.46f, -0.08f), V(-0.3f, -0.06f))
            .Ellipse(V(0f, -0.1f), 0.33f, 0.14f, 0f, Bandana)
            .RoundedRect(V(0f, -0.18f), V(0.64f, 0.08f), 0.04f, Dark(Bandana, 0.8f))
            .Circle(V(-0.12f, -0.04f), 0.028f, Ermine)
            .Circle(V(0.06f, -0.02f), 0.028f, Ermine)
            .Circle(V(0.18f, -0.1f), 0.028f, Ermine)
            .Circle(V(-0.22f, -0.11f), 0.024f, Ermine));
    }

    /// <summary>
    /// Shared drawing for both unicorn hats; only coat and mane colours differ. The middle tuft is
    /// lightened so that overlapping mane circles stay distinct. The ridges shorten with the horn,
    /// about 0.11, 0.09 and 0.06 wide going up, so reshaping the horn means placing them again.
    /// </summary>
    static void UnicornHat(string name, Color coat, Color mane)
        => Item(name, S.Hat, Shape(S.Hat, 18)
            .Circle(V(-0.26f, -0.1f), 0.09f, mane)
            .Circle(V(-0.2f, 0.0f), 0.09f, Light(mane, 0.2f))
            .Circle(V(-0.1f, 0.05f), 0.08f, mane)
            .Polygon(coat, V(-0.1f, -0.04f), V(-0.02f, -0.06f), V(-0.08f, 0.12f))
            .Polygon(Gold, V(0.02f, -0.06f), V(0.16f, -0.08f), V(0.2f, 0.34f))
            .Line(V(0.05f, 0.02f), V(0.16f, 0.0f), 0.02f, GoldDark)
            .Line(V(0.08f, 0.12f), V(0.17f, 0.1f), 0.02f, GoldDark)
            .Line(V(0.12f, 0.21f), V(0.18f, 0.2f), 0.018f, GoldDark));

    /// <summary>
    /// Only the torso is drawn here. Front and back arms are separate parts with their own numbers,
    /// which a full set selects along with the chest.
    /// </summary>
    static void AddJackets()
    {
        Item(N.Chest[1], S.Chest, Shape(S.Chest) // flower shirt with an open collar
            .RoundedRect(V(0f, 0.24f), V(0.6f, 0.5f), 0.2f, Hawaii)
            .Polygon(Light(Hawaii, 0.5f), V(-0.06f, 0.5f), V(0.06f, 0.38f), V(0.16f, 0.5f))
            .Flower(V(-0.15f, 0.33f), 0.04f, Hibiscus, RobeTrim)
            .Flower(V(0.16f, 0.2f), 0.04f, RobeTrim, Hibiscus)
            .Flower(V(-0.05f, 0.1f), 0.035f, Ermine, Hibiscus));

        // The chain ends at (0.02, 0.3), under the pendant drawn after it, and the smaller ruby
        // leaves a gold ring 0.025 wide.
        Item(N.Chest[2], S.Chest, Shape(S.Chest) // royal tunic with an ermine front and a chain
            .RoundedRect(V(0f, 0.25f), V(0.62f, 0.54f), 0.22f, Royal)
            .RoundedRect(V(0.1f, 0.24f), V(0.14f, 0.5f), 0.05f, Ermine)
            .Circle(V(0.08f, 0.36f), 0.015f, PirateBlack)
            .Circle(V(0.12f, 0.2f), 0.015f, PirateBlack)
            .Circle(V(0.09f, 0.08f), 0.015f, PirateBlack)
            .Line(V(-0.22f, 0.46f), V(0.02f, 0.3f), 0.03f, Gold)
            .Circle(V(0.03f, 0.29f), 0.045f, Gold)
            .Circle(V(0.03f, 0.29f), 0.02f, Ruby));

        UnicornJacket(N.Chest[3], UniBlue, UniBlueMane);
        UnicornJacket(N.Chest[4], UniPink, UniPinkMane);

        // The body is centred at y 0.2 and 0.66 high, so it runs from -0.13 to 0.53; the jersey's,
        // by comparison, stops at -0.02.
        Item(N.Chest[5], S.Chest, Shape(S.Chest) // starry robe down to the knees, rope belt
            .RoundedRect(V(0f, 0.2f), V(0.64f, 0.66f), 0.22f, Robe)
            .Polygon(Light(Robe, 0.25f), V(0.02f, 0.52f), V(0.16f, 0.52f), V(0.09f, 0.3f))
            .RoundedRect(V(0f, 0.1f), V(0.62f, 0.05f), 0.02f, RobeTrim)
            .Star(V(-0.14f, 0.34f), 0.05f, RobeTrim)
            .Star(V(0.16f, -0.03f), 0.04f, RobeTrim)
            .Star(V(-0.1f, -0.02f), 0.035f, Ermine));

        Item(N.Chest[6], S.Chest, Shape(S.Chest) // long red coat over a frilly shirt
            .RoundedRect(V(0f, 0.22f), V(0.64f, 0.6f), 0.22f, PirateRed)
            .Polygon(Shirt, V(0.0f, 0.52f), V(0.2f, 0.52f), V(0.12f, 0.2f))
            .Circle(V(0.1f, 0.44f), 0.035f, Ermine)
            .Circle(V(0.12f, 0.36f), 0.03f, Ermine)
            .RoundedRect(V(0f, 0.1f), V(0.64f, 0.07f), 0.02f, PirateBlack)
            .RoundedRect(V(0.12f, 0.1f), V(0.09f, 0.08f), 0.015f, Gold)
            .Circle(V(-0.02f, 0.26f), 0.022f, Gold)
            .Circle(V(-0.02f, 0.18f), 0.022f, Gold));

        // Stripes sit 0.12 apart. The top and bottom ones are narrower because the body's corners
        // curve in: at y 0.42 it is only about 0.55 wide.
        Item(N.Chest[7], S.Chest, Shape(S.Chest) // striped jersey
            .RoundedRect(V(0f, 0.25f), V(0.62f, 0.54f), 0.22f, StripeLight)
            .RoundedRect(V(0f, 0.42f), V(0.56f, 0.06f), 0.02f, Stripe)
            .RoundedRect(V(0f, 0.3f), V(0.62f, 0.06f), 0.02f, Stripe)
            .RoundedRect(V(0f, 0.18f), V(0.62f, 0.06f), 0.02f, Stripe)
            .RoundedRect(V(0f, 0.06f), V(0.5f, 0.06f), 0.02f, Stripe));

        Item(N.Chest[8], S.Chest, Shape(S.Chest) // captain's coat with a sash and gold trim
            .RoundedRect(V(0f, 0.22f), V(0.64f, 0.6f), 0.22f, CaptainGreen)
            .Line(V(-0.24f, 0.44f), V(0.22f, 0.04f), 0.09f, Bandana)
            .RoundedRect(V(0.16f, 0.24f), V(0.04f, 0.5f), 0.02f, Gold)
            .Circle(V(0.06f, 0.42f), 0.022f, Gold)
            .Circle(V(0.06f, 0.3f), 0.022f, Gold)
            .Circle(V(0.06f, 0.18f), 0.022f, Gold));

        // Kept in a local because Fringe returns nothing and adds its parts to the attachment it
        // is given, so it cannot join the chain.
        var pinata = Shape(S.Chest) // layered paper fringe
            .RoundedRect(V(0f, 0.25f), V(0.64f, 0.56f), 0.24f, PinataPink);
        // A row covers y - 0.06 to y + 0.065 before its outline. With rows 0.16 apart, about 0.035
        // of pink shows between them; closer rows would lose that gap.
        Fringe(pinata, 0.4f, 0.5f, PinataYellow);
        Fringe(pinata, 0.24f, 0.62f, PinataBlue);
        Fringe(pinata, 0.08f, 0.54f, PinataPurple);
        Item(N.Chest[9], S.Chest, pinata);

        // There is no garment under the notes, so whatever lies beneath shows between them. The
        // last argument tilts a note in degrees, and the writing is sloped by hand to match: on
        // the yellow note, tilted 8, the line rises 0.02 over 0.12. Changing a tilt means changing
        // its lines.
        Item(N.Chest[10], S.Chest, Shape(S.Chest) // sticky notes all over
            .RoundedRect(V(-0.14f, 0.36f), V(0.2f, 0.2f), 0.015f, NoteYellow, 8f)
            .RoundedRect(V(0.12f, 0.38f), V(0.2f, 0.2f), 0.015f, NotePink, -10f)
            .RoundedRect(V(-0.08f, 0.12f), V(0.2f, 0.2f), 0.015f, NoteGreen, -6f)
            .RoundedRect(V(0.16f, 0.14f), V(0.2f, 0.2f), 0.015f, NoteBlue, 12f)
            .Line(V(-0.2f, 0.38f), V(-0.08f, 0.4f), 0.015f, Ink)
            .Line(V(-0.2f, 0.33f), V(-0.1f, 0.34f), 0.015f, Ink)
            .Line(V(0.07f, 0.38f), V(0.17f, 0.36f), 0.015f, Ink)
            .Line(V(-0.13f, 0.13f), V(-0.03f, 0.12f), 0.015f, Ink));

        // The ragged hem is three triangles, since one jagged shape would not be convex. Their
        // tops at y 0.12 reach above the cloth's lower edge at 0.07, so they join it. The holes
        // are skin-coloured ellipses painted over the cloth, not cut out of it.
        Item(N.Chest[11], S.Chest, Shape(S.Chest) // torn rags, green skin through the holes, stitches
            .RoundedRect(V(0f, 0.3f), V(0.62f, 0.46f), 0.22f, ZombieCloth)
            .Polygon(ZombieCloth, V(-0.3f, 0.12f), V(-0.16f, 0.12f), V(-0.22f, -0.02f))
            .Polygon(ZombieCloth, V(-0.1f, 0.12f), V(0.06f, 0.12f), V(-0.03f, -0.04f))
            .Polygon(ZombieCloth, V(0.1f, 0.12f), V(0.28f, 0.12f), V(0.2f, 0.0f))
            .Ellipse(V(0.12f, 0.34f), 0.08f, 0.06f, 20f, ZombieSkin)
            .Ellipse(V(-0.14f, 0.2f), 0.06f, 0.045f, -15f, ZombieSkin)
            .Ellipse(V(-0.08f, 0.42f), 0.05f, 0.035f, 0f, ZombieStain)
            .Line(V(0.02f, 0.24f), V(0.22f, 0.24f), 0.015f, Ink)
            .Line(V(0.06f, 0.2f), V(0.06f, 0.28f), 0.015f, Ink)
            .Line(V(0.12f, 0.2f), V(0.12f, 0.28f), 0.015f, Ink)
            .Line(V(0.18f, 0.2f), V(0.18f, 0.28f), 0.015f, Ink));
    }

    /// <summary>
    /// Adds one paper row to the attachment in place: a strip with triangular teeth hanging below
    /// y. The width is the full row, centred on x 0.
    /// </summary>
    static void Fringe(ShapeAttachment a, float y, float width, Color c)
    {
        // The strip's lower edge falls at y - 0.005, just overlapping the tops of the teeth so no
        // seam opens.
        a.RoundedRect(V(0f, y + 0.03f), V(width, 0.07f), 0.03f, c);
        // Rounds down to whole teeth 0.08 wide: a width of 0.5 gives 6.25, so 6. A width under
        // 0.08 gives no teeth, only the strip.
        int n = (int)(width / 0.08f);
        float x0 = -width * 0.5f + 0.04f;
        for (int i = 0; i < n; i++)
        {
            // Spreads the leftover width between the teeth so the outer ones end flush with the
            // row. For width 0.5, x runs from -0.21 to 0.21 in steps of 0.084. Rounding down keeps
            // the step at 0.08 or more, so teeth do not overlap. With a single tooth, Math.Max
            // avoids dividing zero by zero, which would make x NaN.
            float x = x0 + i * (width - 0.08f) / Math.Max(1, n - 1);
            a.Polygon(c, V(x - 0.04f, y), V(x + 0.04f, y), V(x, y - 0.06f));
        }
    }

    /// <summary>
    /// Shared drawing for both unicorn jackets: coat and mane vary, while the three stripes and the
    /// star stay the same. The stripes touch or overlap slightly so no coat shows between them, and
    /// the mane tufts sit at negative x, down the figure's back.
    /// </summary>
    static void UnicornJacket(string name, Color coat, Color mane)
        => Item(name, S.Chest, Shape(S.Chest)
            .RoundedRect(V(0f, 0.25f), V(0.62f, 0.54f), 0.24f, coat)
            .RoundedRect(V(0f, 0.08f), V(0.58f, 0.05f), 0.02f, Hex("#FF6B6B"))
            .RoundedRect(V(0f, 0.04f), V(0.58f, 0.04f), 0.02f, RobeTrim)
            .RoundedRect(V(0f, 0.0f), V(0.54f, 0.04f), 0.02f, Hex("#6BCB77"))
            .Star(V(0.1f, 0.3f), 0.08f, Ermine)
            .Circle(V(0.1f, 0.3f), 0.03f, mane)
            .Circle(V(-0.2f, 0.44f), 0.05f, mane)
            .Circle(V(-0.24f, 0.34f), 0.05f, Light(mane, 0.25f)));
}
