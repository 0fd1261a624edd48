/*
 * Draws the sleeves, boots and back pieces a character can wear, and joins single pieces into
 * whole outfits. AddArms, AddBoots and AddBacks tie a name from the part tables to a shape built
 * up from simple figures, while AddSets finds finished pieces again by those names, so it has to
 * run after the pieces, hats and chests included, are in s_Data. A position in a name table is
 * therefore the contract between a drawing and the sets that use it. Each drawing call changes the
 * attachment it is called on and also returns it, which is why both chained and separate calls
 * work. Later figures lie over earlier ones, so bases come first and details last.
 */
using QuietDeck.Engine;
using QuietDeck.Engine.Skeleton;
using N = QuietDeck.Customization.CustomizablePartNames;
using S = QuietDeck.Characters.CrewSkeletonFactory.Slots;

namespace QuietDeck.Customization.Art;

public static partial class ItemSkins
{
    /// <summary>
    /// The two arm tables are numbered separately, so one outfit rarely has the same index in both:
    /// the royal sleeve is front 2 but back 1, the robe is front 5 but back 6. Check both tables
    /// before adding or moving an entry, since AddSets picks each arm by its own index.
    /// </summary>
    static void AddArms()
    {
        // front sleeves (the near arm, over the body)
        Item(N.FArm[1], S.FrontArm, Shape(S.FrontArm, 16)
            .Capsule(V(0f, 0f), V(0f, -0.09f), 0.105f, Hawaii)
            .Circle(V(0.02f, -0.04f), 0.035f, Hibiscus));
        Item(N.FArm[2], S.FrontArm, Sleeve(S.FrontArm, Royal, Ermine));
        Item(N.FArm[3], S.FrontArm, Sleeve(S.FrontArm, PirateRed, Gold));
        Item(N.FArm[4], S.FrontArm, StripedSleeve(S.FrontArm, false));
        Item(N.FArm[5], S.FrontArm, WideSleeve(S.FrontArm, Robe, RobeTrim));
        Item(N.FArm[6], S.FrontArm, Sleeve(S.FrontArm, CaptainGreen, Gold));
        Item(N.FArm[7], S.FrontArm, Sleeve(S.FrontArm, PinataYellow, PinataPink));
        Item(N.FArm[8], S.FrontArm, Sleeve(S.FrontArm, NoteYellow, NotePink)
            .RoundedRect(V(0.02f, -0.08f), V(0.11f, 0.11f), 0.01f, NoteBlue, 12f));
        // The flag must agree with the slot: false for the front arm here, true for the back arm
        // below. It only chooses the colour tone, and nothing checks the pair.
        Item(N.FArm[9], S.FrontArm, ZombieArm(S.FrontArm, false));

        // back sleeves (the far arm, behind the body)
        Item(N.BArm[1], S.BackArm, Sleeve(S.BackArm, Dark(Royal), Dark(Ermine, 0.85f)));
        Item(N.BArm[2], S.BackArm, Sleeve(S.BackArm, Dark(PirateRed), Dark(Gold)));
        Item(N.BArm[3], S.BackArm, StripedSleeve(S.BackArm, true));
        // The two wands have no front sleeve to match, so the sets that use back arms 4 and 5 give
        // -1 for the front arm.
        Item(N.BArm[4], S.BackArm, Wand(UniBlue, UniBlueMane));
        Item(N.BArm[5], S.BackArm, Wand(UniPink, UniPinkMane));
        Item(N.BArm[6], S.BackArm, WideSleeve(S.BackArm, Dark(Robe), Dark(RobeTrim)));
        Item(N.BArm[7], S.BackArm, Sleeve(S.BackArm, Dark(CaptainGreen), Dark(Gold)));
        // The far arm takes blue and purple where the near one has yellow and pink, so the sleeves
        // differ in hue as well as in shade. The note sleeves below do likewise.
        Item(N.BArm[8], S.BackArm, Sleeve(S.BackArm, Dark(PinataBlue), Dark(PinataPurple)));
        Item(N.BArm[9], S.BackArm, Sleeve(S.BackArm, Dark(NoteGreen), Dark(NoteYellow)));
        Item(N.BArm[10], S.BackArm, ZombieArm(S.BackArm, true));
    }

    /// <summary>
    /// Only the light base goes through Far; the stripes keep one colour on both arms. They are 0.2
    /// wide, the full width of a capsule of radius 0.1, so they reach both edges of the sleeve.
    /// </summary>
    static ShapeAttachment StripedSleeve(string slot, bool far)
        => Shape(slot, 16)
            .Capsule(V(0f, 0f), V(0f, -0.17f), 0.1f, Far(StripeLight, far))
            .RoundedRect(V(0f, -0.05f), V(0.2f, 0.045f), 0.015f, Stripe)
            .RoundedRect(V(0f, -0.15f), V(0.2f, 0.045f), 0.015f, Stripe);

    /// <summary>
    /// The flare starts at y -0.1, above the capsule's end at -0.12, so no gap shows between them.
    /// Its lower edge runs from x -0.15 to 0.17, and the trim, 0.34 wide around x 0.01, covers that
    /// edge with 0.01 to spare on each side. The caller passes colours already darkened for the far
    /// arm.
    /// </summary>
    static ShapeAttachment WideSleeve(string slot, Color c, Color trim)
        => Shape(slot, 16)
            .Capsule(V(0f, 0f), V(0f, -0.12f), 0.1f, c)
            .Polygon(c, V(-0.1f, -0.1f), V(0.1f, -0.1f), V(0.17f, -0.28f), V(-0.15f, -0.28f))
            .RoundedRect(V(0.01f, -0.28f), V(0.34f, 0.05f), 0.02f, trim);

    /// <summary>
    /// The cloth ends in a torn point at y -0.2 and the skin-coloured circle covers the hand around
    /// y -0.27, the same height at which Wand starts its stick. Moving the hand means changing
    /// both.
    /// </summary>
    static ShapeAttachment ZombieArm(string slot, bool far)
        => Shape(slot, 16)
            .Capsule(V(0f, 0f), V(0f, -0.1f), 0.1f, Far(ZombieCloth, far))
            .Polygon(Far(ZombieCloth, far), V(-0.1f, -0.08f), V(0.1f, -0.08f), V(0.02f, -0.2f))
            .Circle(V(0f, -0.27f), 0.08f, Far(ZombieSkin, far));

    /// <summary>A sleeve and, in the hand, a star wand held up behind the figure.</summary>
    static ShapeAttachment Wand(Color coat, Color mane)
        => Shape(S.BackArm, 16)
            .Capsule(V(0f, 0f), V(0f, -0.15f), 0.1f, Dark(coat, 0.85f))
            .Line(V(0f, -0.27f), V(-0.3f, 0.12f), 0.035f, Ermine)
            .Star(V(-0.31f, 0.14f), 0.1f, Gold)
            .Circle(V(-0.31f, 0.14f), 0.035f, mane);

    /// <summary>
    /// Each recipe takes the slot and a far flag, so one drawing serves both legs. It must build a
    /// new attachment on every call, as the slot and tones differ. Colours passed through Far
    /// follow the flag; those given directly, such as the gold buckles, look the same on both legs.
    /// </summary>
    static void AddBoots()
    {
        // Starts from an empty Shape instead of Boot, so only the sole, strap and flower are drawn
        // and no boot covers the foot.
        Pair(N.Leg[1], (s, far) => Shape(s, 16) // sandals with a flower
            .RoundedRect(V(0.05f, -0.075f), V(0.3f, 0.04f), 0.015f, Far(Straw, far))
            .RoundedRect(V(0.06f, -0.03f), V(0.08f, 0.08f), 0.02f, Far(Hawaii, far))
            .Circle(V(0.1f, -0.02f), 0.03f, Far(Hibiscus, far)));
        Pair(N.Leg[2], (s, far) => Boot(s, Far(Royal, far), GoldDark, 0.2f)
            .RoundedRect(V(0f, 0.13f), V(0.23f, 0.05f), 0.02f, Far(Ermine, far))
            .RoundedRect(V(0.08f, -0.02f), V(0.06f, 0.05f), 0.01f, Gold));
        Pair(N.Leg[3], (s, far) => Boot(s, Far(PirateBlack, far), Hex("#100E14"), 0.22f)
            .RoundedRect(V(0f, 0.14f), V(0.25f, 0.07f), 0.02f, Far(Hex("#4A4452"), far))
            .RoundedRect(V(0f, 0.02f), V(0.07f, 0.05f), 0.01f, Gold));
        Pair(N.Leg[4], (s, far) => Boot(s, Far(Stripe, far), StripeLight, 0.12f)
            .Line(V(0.0f, 0.02f), V(0.1f, -0.02f), 0.02f, StripeLight));
        Pair(N.Leg[5], (s, far) => FluffyBoot(s, Far(UniBlue, far), Far(Ermine, far)));
        Pair(N.Leg[6], (s, far) => FluffyBoot(s, Far(UniPink, far), Far(Ermine, far)));
        // The toe points towards +x: the polygon stretches the slipper out to x 0.28, and the
        // bobble sits on that tip.
        Pair(N.Leg[7], (s, far) => Shape(s, 16) // curled slippers
            .RoundedRect(V(0f, 0.01f), V(0.2f, 0.12f), 0.05f, Far(Robe, far))
            .Polygon(Far(Robe, far), V(0.02f, 0.04f), V(0.02f, -0.08f), V(0.26f, -0.07f), V(0.28f, 0.03f))
            .Circle(V(0.28f, 0.04f), 0.03f, RobeTrim));
        Pair(N.Leg[8], (s, far) => Boot(s, Far(Hex("#6B4226"), far), Hex("#2B1A10"), 0.2f)
            .RoundedRect(V(0f, 0.05f), V(0.22f, 0.04f), 0.01f, Far(Stripe, far))
            .RoundedRect(V(0.04f, 0.05f), V(0.06f, 0.06f), 0.01f, Gold));
        Pair(N.Leg[9], (s, far) =>
        {
            // Two triangles hang from the boot's upper edge and meet at x 0, together spanning
            // -0.1 to 0.1. The results of the Polygon calls can be dropped because they draw into
            // a itself.
            var a = Boot(s, Far(PinataPurple, far), Far(PinataYellow, far));
            a.Polygon(Far(PinataPink, far), V(-0.1f, 0.08f), V(0.0f, 0.08f), V(-0.05f, 0.0f));
            a.Polygon(Far(PinataBlue, far), V(0.0f, 0.08f), V(0.1f, 0.08f), V(0.05f, 0.0f));
            return a;
        });
        Pair(N.Leg[10], (s, far) => Boot(s, Far(Hex("#E7E3D8"), far), Hex("#9AA0AE"))
            .RoundedRect(V(0.08f, -0.01f), V(0.1f, 0.1f), 0.01f, Far(NoteYellow, far), 10f)
            .RoundedRect(V(-0.02f, 0.06f), V(0.09f, 0.09f), 0.01f, Far(NotePink, far), -8f));
        Pair(N.Leg[11], (s, far) => Boot(s, Far(Hex("#5A5F55"), far), Hex("#2D302A"))
            .Circle(V(0.16f, -0.03f), 0.035f, Far(ZombieSkin, far))
            .Line(V(-0.06f, 0.09f), V(0.05f, 0.05f), 0.015f, Ink));
    }

    /// <summary>
    /// Three tufts overlap into one unbroken fur band from x -0.12 to 0.14. There is no far flag,
    /// so the caller tones both colours first, while GoldDark stays the same on either leg.
    /// </summary>
    static ShapeAttachment FluffyBoot(string slot, Color c, Color fur)
        => Boot(slot, c, GoldDark)
            .Circle(V(-0.06f, 0.11f), 0.06f, fur)
            .Circle(V(0.02f, 0.12f), 0.065f, fur)
            .Circle(V(0.09f, 0.1f), 0.05f, fur);

    /// <summary>
    /// Positions are relative to the back slot, with y upwards and the figure facing +x, so most of
    /// these shapes lean to negative x to show behind the body.
    /// </summary>
    static void AddBacks()
    {
        Item(N.Back[1], S.Back, Shape(S.Back, 16) // wagging tail curling up from the hips
            .Capsule(V(0.1f, -0.24f), V(-0.14f, -0.16f), 0.07f, Dog)
            .Capsule(V(-0.14f, -0.16f), V(-0.24f, 0.04f), 0.065f, Dog)
            .Circle(V(-0.25f, 0.07f), 0.07f, Ermine));

        // The hem is 0.64 wide around x -0.02, so it runs from -0.34 to 0.3, exactly the cape's
        // two lower corners. Move the corners and the hem, with its spots, has to follow.
        Item(N.Back[2], S.Back, Shape(S.Back, 20) // cape to the floor with an ermine hem
            .Polygon(Royal, V(0.18f, 0.26f), V(-0.12f, 0.3f), V(-0.34f, -0.52f), V(0.3f, -0.56f))
            .RoundedRect(V(-0.02f, -0.55f), V(0.64f, 0.09f), 0.04f, Ermine)
            .Circle(V(-0.2f, -0.55f), 0.015f, PirateBlack)
            .Circle(V(0f, -0.55f), 0.015f, PirateBlack)
            .Circle(V(0.2f, -0.55f), 0.015f, PirateBlack)
            .RoundedRect(V(0.05f, 0.26f), V(0.34f, 0.08f), 0.04f, Ermine));

        // Order matters here: tail, body, wing, head, beak, eye. The eye lies wholly inside the
        // head circle and would vanish if it were added before it.
        Item(N.Back[3], S.Back, Shape(S.Back, 20) // a parrot perched behind the shoulder
            .Capsule(V(-0.2f, 0.3f), V(-0.3f, 0.1f), 0.035f, Sapphire)
            .Ellipse(V(-0.16f, 0.42f), 0.09f, 0.13f, -10f, Ruby)
            .Ellipse(V(-0.2f, 0.4f), 0.05f, 0.09f, -20f, Sapphire)
            .Circle(V(-0.14f, 0.56f), 0.07f, Ruby)
            .Polygon(Gold, V(-0.19f, 0.59f), V(-0.28f, 0.54f), V(-0.19f, 0.52f))
            .Circle(V(-0.16f, 0.58f), 0.015f, PirateBlack));

        Item(N.Back[4], S.Back, Shape(S.Back, 16) // cotton tail
            .Circle(V(-0.04f, -0.22f), 0.09f, Bunny)
            .Circle(V(-0.1f, -0.16f), 0.07f, Bunny)
            .Circle(V(-0.1f, -0.27f), 0.06f, Bunny));

        Item(N.Back[5], S.Back, Shape(S.Back, 20) // loot sack with a coin badge
            .Ellipse(V(-0.1f, 0.0f), 0.2f, 0.26f, 0f, Hex("#8C7355"))
            .RoundedRect(V(-0.1f, 0.28f), V(0.12f, 0.08f), 0.03f, Hex("#6F5B43"))
            .Circle(V(-0.12f, 0.0f), 0.08f, Gold)
            .RoundedRect(V(-0.12f, 0.0f), V(0.025f, 0.1f), 0.01f, GoldDark));

        UnicornTail(N.Back[6], UniBlueMane, UniBlue);
        UnicornTail(N.Back[7], UniPinkMane, UniPink);

        Item(N.Back[8], S.Back, Shape(S.Back, 20) // night-sky cape with stars
            .Polygon(Hex("#2A2370"), V(0.16f, 0.3f), V(-0.14f, 0.32f), V(-0.32f, -0.5f), V(0.28f, -0.52f))
            .Star(V(-0.12f, 0.0f), 0.06f, RobeTrim)
            .Star(V(-0.2f, -0.32f), 0.05f, RobeTrim)
            .Star(V(0.05f, -0.25f), 0.04f, Ermine));

        Item(N.Back[9], S.Back, Shape(S.Back, 16) // cutlass across the back
            .Line(V(0.14f, 0.32f), V(-0.22f, -0.3f), 0.08f, PirateBlack)
            .Line(V(0.06f, 0.22f), V(0.22f, 0.14f), 0.05f, Gold)
            .Capsule(V(0.16f, 0.34f), V(0.2f, 0.42f), 0.03f, Hex("#6B4226"))
            .Circle(V(0.21f, 0.45f), 0.03f, Gold));

        var streamers = Shape(S.Back, 16); // paper streamers of the pinata
        Color[] cs = [PinataPink, PinataYellow, PinataBlue, PinataPurple, PinataYellow];
        // Each strip starts 0.02 lower and ends 0.05 further right than the one before, and odd
        // strips hang 0.12 lower for an uneven edge. Strip 0 runs from (0, 0.2) to (-0.3, -0.35),
        // strip 1 from (0, 0.18) to (-0.25, -0.47).
        for (int i = 0; i < cs.Length; i++)
            streamers.Capsule(V(0.0f, 0.2f - i * 0.02f), V(-0.3f + i * 0.05f, -0.35f - (i % 2) * 0.12f), 0.035f, cs[i]);
        // Added after the loop so that the knot covers the place where the strips begin.
        streamers.Circle(V(0f, 0.2f), 0.07f, PinataPink);
        Item(N.Back[10], S.Back, streamers);

        Item(N.Back[11], S.Back, Shape(S.Back, 16) // a pad of notes stuck to the back
            .RoundedRect(V(-0.12f, 0.12f), V(0.24f, 0.24f), 0.015f, NotePink, -12f)
            .RoundedRect(V(-0.08f, 0.1f), V(0.24f, 0.24f), 0.015f, NoteYellow, 6f)
            .RoundedRect(V(-0.14f, -0.18f), V(0.2f, 0.2f), 0.015f, NoteGreen, 14f));

        // The two rags continue the cape from its lower corners and leave a gap between x -0.1 and
        // -0.02, which makes the torn edge. The darker circle reads as a hole.
        Item(N.Back[12], S.Back, Shape(S.Back, 16) // tattered cape with a bone sticking out
            .Polygon(ZombieCloth, V(0.16f, 0.28f), V(-0.14f, 0.3f), V(-0.26f, -0.2f), V(0.2f, -0.24f))
            .Polygon(ZombieCloth, V(-0.26f, -0.2f), V(-0.1f, -0.21f), V(-0.2f, -0.4f))
            .Polygon(ZombieCloth, V(-0.02f, -0.22f), V(0.2f, -0.24f), V(0.1f, -0.44f))
            .Circle(V(-0.04f, 0.02f), 0.05f, Dark(ZombieCloth, 0.6f))
            .Line(V(-0.2f, 0.34f), V(-0.06f, 0.18f), 0.04f, Ermine)
            .Circle(V(-0.22f, 0.37f), 0.03f, Ermine)
            .Circle(V(-0.18f, 0.39f), 0.03f, Ermine));
    }

    /// <summary>
    /// Tail and wings share one attachment because the piece has a single slot to fill. The three
    /// strands start close together and spread out, and the lightened one and the coat-coloured one
    /// set them apart.
    /// </summary>
    static void UnicornTail(string name, Color mane, Color coat)
        => Item(name, S.Back, Shape(S.Back, 16)
            .Capsule(V(0.04f, -0.18f), V(-0.26f, -0.42f), 0.07f, mane)
            .Capsule(V(0.02f, -0.16f), V(-0.3f, -0.26f), 0.06f, Light(mane, 0.35f))
            .Capsule(V(0.0f, -0.2f), V(-0.2f, -0.52f), 0.05f, coat)
            // little wings on the shoulders
            .Ellipse(V(-0.14f, 0.22f), 0.16f, 0.08f, 25f, Ermine)
            .Ellipse(V(-0.12f, 0.2f), 0.1f, 0.045f, 25f, Light(coat, 0.5f)));

    /// <summary>
    /// A row holds table indices, not names. Row 2 gives hat 7, chest 3, no front sleeve, the blue
    /// wand as back arm 4, boots 5 and tail 6. Only -1 means no piece; 0 is a real entry, and row 0
    /// uses it for every part. Reordering a name table changes these outfits without any compile
    /// error.
    /// </summary>
    static void AddSets()
    {
        // sets in the table's order: (set, hat, chest, front arm, back arm, legs, back)
        int[][] sets =
        [
            [0, 0, 0, 0, 0, 0, 0],
            [1, 3, 2, 2, 1, 2, 2],
            [2, 7, 3, -1, 4, 5, 6],
            [3, 4, 6, 3, 2, 3, 3],
            [4, 6, 7, 4, 3, 4, 5],
            [5, 9, 5, 5, 6, 7, 8],
            [6, 8, 4, -1, 5, 6, 7],
            [7, 10, 8, 6, 7, 8, 9],
        ];
        foreach (var s in sets)
        {
            var skin = New(N.Set[s[0]]);
            // A row for which New returns null is left out whole, and the remaining rows are still
            // built.
            if (skin == null) continue;
            // The columns must stay in step with the rows above: all are plain ints, so a swapped
            // pair would pick a piece from the wrong table unnoticed.
            AddNamed(skin, N.Hat, s[1]);
            AddNamed(skin, N.Chest, s[2]);
            AddNamed(skin, N.FArm, s[3]);
            AddNamed(skin, N.BArm, s[4]);
            AddNamed(skin, N.Leg, s[5]);
            AddNamed(skin, N.Back, s[6]);
        }
    }

    /// <summary>
    /// Adds one piece to a set, found by its name in s_Data. A negative id adds nothing, and an id
    /// past the end of the table throws.
    /// </summary>
    static void AddNamed(Skin skin, string[] table, int id)
    {
        if (id >= 0) skin.AddSkin(s_Data.FindSkin(table[id]));
    }
}
