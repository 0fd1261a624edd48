/*
 * Builds the crew figure in code, as bones, slots, skins and animations, together with the state
 * machine that plays it. CreateData runs the steps in order: slots name the bones they hang from,
 * skins look up slot indices, and animations refer to bones and slots by name. Shared builds that
 * data on first use and keeps it, and CreateController reads animation lengths from it, so asking
 * for a controller also builds the skeleton. Names hold the parts together: a slot's name doubles
 * as the name of the attachment inside it, and an animation's name doubles as its state's name.
 */
using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.Animation;
using QuietDeck.Engine.Skeleton;

namespace QuietDeck.Characters;

/// <summary>
/// The crew figure: a squat suited body under a round helmet, facing +x, feet at the origin, about 1.3 units tall.
/// Colour skins paint the suit; item skins fill the attach slots (hat, jacket with its two sleeves, boots, back item).
/// To add an item, add a skin that puts an attachment named like the slot into that slot (see <see cref="Slots"/>).
/// </summary>
public static class CrewSkeletonFactory
{
    public const string SkeletonName = "crew";

    /// <summary>Slot names, back to front. Item slots are empty in the setup pose until a skin fills them.</summary>
    public static class Slots
    {
        /// <summary>
        /// The declaration order here has no effect on drawing; the order of the AddSlot calls in
        /// AddSlots sets what lies in front of what.
        /// </summary>
        public const string Shadow = "shadow";
        /// <summary>Item: capes, bedrolls and the like, behind everything.</summary>
        public const string Back = "back";
        public const string Pack = "pack";
        public const string ArmBack = "arm-back";
        /// <summary>Item: the back sleeve of a jacket.</summary>
        public const string BackArm = "barm";
        public const string LegBack = "leg-back";
        public const string BootBack = "boot-back";
        public const string LegFront = "leg-front";
        public const string BootFront = "boot-front";
        public const string Body = "body";
        /// <summary>Item: the jacket over the body.</summary>
        public const string Chest = "chest";
        public const string Head = "head";
        public const string Visor = "visor";
        /// <summary>Item: anything worn on the helmet.</summary>
        public const string Hat = "hat";
        public const string ArmFront = "arm-front";
        /// <summary>Item: the front sleeve of a jacket.</summary>
        public const string FrontArm = "farm";
        /// <summary>Shown only while the kill animation keys it on, and only with a skin that has a weapon.</summary>
        public const string Weapon = "weapon";
    }

    /// <summary>Bones item art hangs from.</summary>
    public static class Bones
    {
        /// <summary>
        /// Bone names are used by AddBones, by AddSlots and by every animation builder, so code
        /// that needs a bone should go through these constants rather than repeat the text.
        /// </summary>
        public const string Root = "root", Hip = "hip", Body = "body", Head = "head", Hat = "hat", Pack = "pack";
        /// <summary>Carries the visor, so the face can turn toward or away from the viewer on the helmet.</summary>
        public const string Face = "face";
        public const string ArmBack = "arm-back", ArmFront = "arm-front", HandFront = "hand-front";
        public const string LegBack = "leg-back", LegFront = "leg-front", FootBack = "foot-back", FootFront = "foot-front";
    }

    public static class Animations
    {
        public const string Idle = "idle", Walk = "walk", Kill = "kill", Die = "die";
        public const string EnterVent = "enter-vent", ExitVent = "exit-vent", Fry = "fry", Revive = "revive";
        /// <summary>
        /// CreateController makes one state for each name in this list and reads the matching
        /// animation's duration. A name added here therefore also needs a builder called from
        /// AddAnimations, or the lookup finds nothing to read a duration from.
        /// </summary>
        public static readonly string[] All = [Idle, Walk, Kill, Die, EnterVent, ExitVent, Fry, Revive];
    }

    public static class Events
    {
        /// <summary>
        /// The kill events fall at 0, 0.28 and 0.75 seconds of the kill animation; the footstep is
        /// raised twice in each walk cycle.
        /// </summary>
        public const string KillStart = "kill-start", KillEnd = "kill-end", KillSound = "kill-sound", Footstep = "footstep";
    }

    public static class Skins
    {
        public const string Knife = "weapon/weapon-knife";
        public const string RancherHat = "Hats/hats-cowboy_hat";
        public const string RancherJacket = "Jackets/jacket-cowboy_jacket";
        public const string RancherFrontArm = "Front Arm/1arm-cowboy_farm";
        public const string RancherBackArm = "Back Arm/2arm-cowboy_barm";
        public const string RancherBoots = "Boots/boots-cowboy_boots";
        public const string RancherBack = "back/back-cowboy_back";
        /// <summary>
        /// The set holds no shapes of its own; AddItemSkins composes it from the six rancher skins
        /// above.
        /// </summary>
        public const string RancherSet = "full-skins/0-cowboy";
        public const string WizardHat = "Hats/hats-wizard-hat";
    }

    // Animator parameter names the characters drive.
    public const string SpeedParameter = "Speed";
    /// <summary>
    /// Each entry is registered as a trigger by CreateController, whose transitions spell the same
    /// names out as literals. Rename one here and the matching WhenTrigger call has to change with
    /// it.
    /// </summary>
    public static readonly string[] Triggers = ["Die", "Kill", "EnterVent", "ExitVent", "Fry", "Revive"];

    /// <summary>
    /// Outline width in skeleton units, shared by the suit and the items so that they look like one
    /// drawing. The shadow is built without it and without ink.
    /// </summary>
    const float Line = 0.035f;
    static Color Ink => CrewPalette.Outline;

    /// <summary>
    /// Filled by Shared on first use, not by an initializer. Static initializers run in textual
    /// order, so building the data here would reach AddFry before s_SuitSlots further down had been
    /// assigned.
    /// </summary>
    static SkeletonData? s_Shared;

    /// <summary>One shared instance; the data is read-only once built.</summary>
    public static SkeletonData Shared => s_Shared ??= CreateData();

    /// <summary>
    /// Returns a new, separate skeleton on each call, while Shared hands out a single one. Use this
    /// when the caller means to change the data.
    /// </summary>
    public static SkeletonData CreateData()
    {
        var d = new SkeletonData(SkeletonName);
        AddBones(d);
        AddSlots(d);
        AddDefaultSkin(d);
        // One skin is made per palette entry, so a new suit colour needs only a new entry in
        // CrewPalette.Suits.
        foreach (var suit in CrewPalette.Suits) AddColourSkin(d, suit);
        AddItemSkins(d);
        // Further item skins come from another class and go into the same slots, so this call has
        // to stay after AddSlots.
        QuietDeck.Customization.Art.ItemSkins.AddTo(d);
        AddAnimations(d);
        return d;
    }

    /// <summary>
    /// Offsets are relative to the parent, and parents are added before their children. Adding up
    /// the chain gives the height above the floor: hip 0.30, body 0.34, head 0.90, hat 1.30. A leg
    /// starts at 0.32 and its foot bone sits at 0.09. Moving the hip therefore lifts or drops
    /// everything except the root and the shadow.
    /// </summary>
    static void AddBones(SkeletonData d)
    {
        d.AddBone(Bones.Root, null);
        d.AddBone(Bones.Hip, Bones.Root, 0f, 0.30f);
        d.AddBone(Bones.Body, Bones.Hip, 0f, 0.04f);
        d.AddBone(Bones.Head, Bones.Body, 0.02f, 0.56f);
        d.AddBone(Bones.Hat, Bones.Head, 0f, 0.40f);
        d.AddBone(Bones.Face, Bones.Head, 0f, 0f);
        d.AddBone(Bones.Pack, Bones.Body, -0.31f, 0.26f);
        // The last argument is a resting angle. The arms lean by 8 in opposite directions, which
        // keeps them a little apart from the body.
        d.AddBone(Bones.ArmBack, Bones.Body, -0.17f, 0.38f, -8f);
        d.AddBone(Bones.ArmFront, Bones.Body, 0.19f, 0.36f, 8f);
        // Sits where PaintSuit draws the front hand, 0.27 down the arm, so the weapon stays in the
        // hand as the arm swings.
        d.AddBone(Bones.HandFront, Bones.ArmFront, 0f, -0.27f);
        d.AddBone(Bones.LegBack, Bones.Hip, -0.11f, 0.02f);
        d.AddBone(Bones.LegFront, Bones.Hip, 0.11f, 0.02f);
        d.AddBone(Bones.FootBack, Bones.LegBack, 0f, -0.23f);
        d.AddBone(Bones.FootFront, Bones.LegFront, 0f, -0.23f);
    }

    /// <summary>
    /// Slots are added back to front, so each item slot follows the body part it covers: the back
    /// sleeve after the back arm, the chest after the body. The third argument names the attachment
    /// to show in the setup pose. Item slots name one too, but stay empty because the default skin
    /// puts nothing there.
    /// </summary>
    static void AddSlots(SkeletonData d)
    {
        d.AddSlot(Slots.Shadow, Bones.Root, Slots.Shadow);
        d.AddSlot(Slots.Back, Bones.Pack, Slots.Back);
        d.AddSlot(Slots.Pack, Bones.Pack, Slots.Pack);
        d.AddSlot(Slots.ArmBack, Bones.ArmBack, Slots.ArmBack);
        d.AddSlot(Slots.BackArm, Bones.ArmBack, Slots.BackArm);
        d.AddSlot(Slots.LegBack, Bones.LegBack, Slots.LegBack);
        d.AddSlot(Slots.BootBack, Bones.FootBack, Slots.BootBack);
        d.AddSlot(Slots.LegFront, Bones.LegFront, Slots.LegFront);
        d.AddSlot(Slots.BootFront, Bones.FootFront, Slots.BootFront);
        d.AddSlot(Slots.Body, Bones.Body, Slots.Body);
        d.AddSlot(Slots.Chest, Bones.Body, Slots.Chest);
        d.AddSlot(Slots.Head, Bones.Head, Slots.Head);
        d.AddSlot(Slots.Visor, Bones.Face, Slots.Visor);
        d.AddSlot(Slots.Hat, Bones.Hat, Slots.Hat);
        d.AddSlot(Slots.ArmFront, Bones.ArmFront, Slots.ArmFront);
        d.AddSlot(Slots.FrontArm, Bones.ArmFront, Slots.FrontArm);
        // empty until the kill animation shows it
        d.AddSlot(Slots.Weapon, Bones.HandFront, null);
    }

    static ShapeAttachment Shape(string name) => new(name, Ink, Line);

    /// <summary>
    /// Stores the attachment under the slot's own name, which is the name AddSlots and the kill
    /// animation ask for. The slot must already have been added, because the skin is keyed by slot
    /// index.
    /// </summary>
    static void Put(SkeletonData d, Skin skin, string slot, Attachment a) => skin.SetAttachment(d.FindSlotIndex(slot), slot, a);

    /// <summary>A white suit, the shadow and the visor: what shows with no skin at all.</summary>
    static void AddDefaultSkin(SkeletonData d)
    {
        // The default skin supplies whatever the worn skins leave out, so the shadow and the usual
        // visor are drawn here once and not repeated in every suit.
        var skin = d.DefaultSkin;
        Put(d, skin, Slots.Shadow, new ShapeAttachment(Slots.Shadow).Ellipse(new Vector2(0, 0.02f), 0.42f, 0.13f, 0f, new Color(0.02f, 0.03f, 0.08f, 0.38f)));
        // The visor layers are drawn in call order, rim first. The rim spans x from -0.08 to 0.32
        // and the glass from -0.025 to 0.285, so the rim shows wider on the back side, about 0.055
        // against 0.035, which turns the face forward.
        Put(d, skin, Slots.Visor, Visor(CrewPalette.Visor));
        // The first palette entry doubles as the plain suit, so reordering CrewPalette.Suits
        // changes the figure seen without a skin, and an empty list would fail here.
        PaintSuit(d, skin, CrewPalette.Suits[0].Color);
    }

    // A round face plate rather than a band: it reads as a porthole on the helmet and shows where the figure looks.
    static ShapeAttachment Visor(Color glass)
        => new ShapeAttachment(Slots.Visor, Ink, Line) { Segments = 28 }
            .Ellipse(new Vector2(0.12f, 0.12f), 0.2f, 0.18f, 0f, CrewPalette.Mist)
            .Ellipse(new Vector2(0.13f, 0.12f), 0.155f, 0.14f, 0f, glass)
            .Ellipse(new Vector2(0.12f, 0.07f), 0.12f, 0.07f, 0f, CrewPalette.Shade(glass, 0.8f))
            // two round eyes behind the glass give each deckhand a face of its own
            .Ellipse(new Vector2(0.07f, 0.12f), 0.035f, 0.045f, 0f, CrewPalette.Eye)
            .Ellipse(new Vector2(0.18f, 0.12f), 0.035f, 0.045f, 0f, CrewPalette.Eye)
            .Ellipse(new Vector2(0.2f, 0.2f), 0.04f, 0.022f, 35f, CrewPalette.VisorGlint);

    /// <summary>The suit pieces in one colour, with a darker underside and a lighter sheen.</summary>
    static void PaintSuit(SkeletonData d, Skin skin, Color c)
    {
        // Both shades derive from the suit colour, so one palette value recolours the entire suit.
        // The far arm, far leg and pack take the dark one, which sets them behind the body.
        var dark = CrewPalette.Shade(c, 0.72f);
        var light = CrewPalette.Tint(c, 0.35f);

        Put(d, skin, Slots.Pack, Shape(Slots.Pack)
            .RoundedRect(new Vector2(0f, 0f), new Vector2(0.2f, 0.38f), 0.08f, dark)
            .RoundedRect(new Vector2(-0.02f, 0.06f), new Vector2(0.08f, 0.14f), 0.035f, c));

        Put(d, skin, Slots.ArmBack, Limb(Slots.ArmBack, 0.25f, 0.085f, dark));
        // The circle at -0.27 is the glove. It matches the offset of the front hand bone, so
        // change the two together.
        Put(d, skin, Slots.ArmFront, Limb(Slots.ArmFront, 0.25f, 0.085f, c)
            .Circle(new Vector2(0f, -0.27f), 0.075f, dark));
        Put(d, skin, Slots.LegBack, Limb(Slots.LegBack, 0.21f, 0.1f, dark));
        // The rounded rectangle is the shoe, shifted 0.02 toward +x so that the toe points
        // forward. Its lower edge is at -0.29, which is 0.03 above the floor with the leg at rest.
        Put(d, skin, Slots.LegFront, Limb(Slots.LegFront, 0.21f, 0.1f, c)
            .RoundedRect(new Vector2(0.02f, -0.24f), new Vector2(0.2f, 0.1f), 0.05f, dark));

        // Shapes are layered in call order: the suit, its dark underside, the chest panel with its
        // light, then the collar over the top edge. More segments than on the limbs keep the large
        // curves smooth.
        Put(d, skin, Slots.Body, new ShapeAttachment(Slots.Body, Ink, Line) { Segments = 28 }
            .RoundedRect(new Vector2(0f, 0.25f), new Vector2(0.64f, 0.56f), 0.26f, c)
            .RoundedRect(new Vector2(0f, 0.08f), new Vector2(0.5f, 0.14f), 0.07f, dark)
            .RoundedRect(new Vector2(0.1f, 0.3f), new Vector2(0.2f, 0.14f), 0.05f, light)
            .Circle(new Vector2(0.12f, 0.3f), 0.035f, CrewPalette.Teal)
            .RoundedRect(new Vector2(0.01f, 0.51f), new Vector2(0.44f, 0.09f), 0.04f, CrewPalette.Mist));

        // The helmet circle reaches 0.12 + 0.31 = 0.43 above the head bone. The hat bone sits at
        // 0.40, just inside that top edge, so hats overlap the helmet and leave no gap.
        Put(d, skin, Slots.Head, new ShapeAttachment(Slots.Head, Ink, Line) { Segments = 32 }
            .Circle(new Vector2(0f, 0.12f), 0.31f, c)
            .Ellipse(new Vector2(-0.02f, 0.0f), 0.25f, 0.12f, 0f, dark)
            .Ellipse(new Vector2(-0.12f, 0.28f), 0.09f, 0.05f, 25f, light)
            // the radio ear-piece on the far side
            .Circle(new Vector2(-0.2f, 0.1f), 0.075f, CrewPalette.Mist)
            .Circle(new Vector2(-0.2f, 0.1f), 0.035f, CrewPalette.Amber));
    }

    /// <summary>
    /// Draws a limb as a capsule hanging straight down from its bone, so that rotating the bone
    /// swings it from the shoulder or hip. The rounded end adds the radius to the length: a leg of
    /// 0.21 with radius 0.1 reaches 0.31 down, which is 0.01 above the floor.
    /// </summary>
    static ShapeAttachment Limb(string name, float length, float radius, Color c)
        => new ShapeAttachment(name, Ink, Line) { Segments = 16 }.Capsule(Vector2.Zero, new Vector2(0f, -length), radius, c);

    static void AddColourSkin(SkeletonData d, CrewPalette.SuitColour suit)
    {
        var skin = d.AddSkin(suit.SkinName);
        PaintSuit(d, skin, suit.Color);
        // agents read as agents before the player has time to think
        if (suit.Type == Level.ColorType.BLACK) Put(d, skin, Slots.Visor, Visor(CrewPalette.AgentVisor));
        else if (suit.Type == Level.ColorType.PINK_AGENT) Put(d, skin, Slots.Visor, Visor(CrewPalette.PinkAgentVisor));
    }

    static void AddItemSkins(SkeletonData d)
    {
        var knife = d.AddSkin(Skins.Knife);
        // Drawn from the hand bone toward +x. The grip ends at x 0.07, exactly where the blade
        // polygon starts, and the tip is at 0.34.
        Put(d, knife, Slots.Weapon, Shape(Slots.Weapon)
            .RoundedRect(new Vector2(0.02f, 0f), new Vector2(0.1f, 0.07f), 0.025f, CrewPalette.Hull)
            .Polygon(CrewPalette.Mist, new Vector2(0.07f, 0.035f), new Vector2(0.3f, 0.02f), new Vector2(0.34f, 0f), new Vector2(0.07f, -0.035f)));

        var leather = Color.FromHex("#8A5632");
        var hide = Color.FromHex("#B9824C");
        var band = Color.FromHex("#3E2A1C");

        var hat = d.AddSkin(Skins.RancherHat);
        // The brim goes first so that the crown and band cover its middle. It sits at -0.08, which
        // is 0.32 above the head bone and so below the top of the helmet, making the hat look worn
        // rather than balanced.
        Put(d, hat, Slots.Hat, new ShapeAttachment(Slots.Hat, Ink, Line) { Segments = 28 }
            .Ellipse(new Vector2(0f, -0.08f), 0.44f, 0.09f, 0f, leather)
            .RoundedRect(new Vector2(0f, 0.03f), new Vector2(0.4f, 0.24f), 0.1f, hide)
            .RoundedRect(new Vector2(0f, -0.04f), new Vector2(0.4f, 0.06f), 0.02f, band));

        var jacket = d.AddSkin(Skins.RancherJacket);
        // Two separate panels leave the front open: the inner edges reach x 0.02 and 0.06 at their
        // closest, so the suit shows between them. The outer edges stop at 0.3, inside the body's
        // half width of 0.32, which leaves a sliver of suit visible.
        Put(d, jacket, Slots.Chest, Shape(Slots.Chest)
            .Polygon(leather, new Vector2(-0.3f, 0.42f), new Vector2(-0.1f, 0.5f), new Vector2(0.02f, 0.16f), new Vector2(-0.05f, 0.02f), new Vector2(-0.28f, 0.06f))
            .Polygon(leather, new Vector2(0.1f, 0.5f), new Vector2(0.3f, 0.42f), new Vector2(0.28f, 0.06f), new Vector2(0.12f, 0.02f), new Vector2(0.06f, 0.16f))
            .Circle(new Vector2(0.14f, 0.14f), 0.025f, CrewPalette.Amber)
            .Circle(new Vector2(0.14f, 0.26f), 0.025f, CrewPalette.Amber));

        var shirt = Color.FromHex("#C4553E");
        var farm = d.AddSkin(Skins.RancherFrontArm);
        Put(d, farm, Slots.FrontArm, Sleeve(Slots.FrontArm, shirt));
        var barm = d.AddSkin(Skins.RancherBackArm);
        // The far sleeve is darkened like the far arm in PaintSuit, so it keeps the same depth;
        // the far boot below gets the same treatment.
        Put(d, barm, Slots.BackArm, Sleeve(Slots.BackArm, CrewPalette.Shade(shirt, 0.75f)));

        var boots = d.AddSkin(Skins.RancherBoots);
        Put(d, boots, Slots.BootFront, Boot(Slots.BootFront, leather));
        Put(d, boots, Slots.BootBack, Boot(Slots.BootBack, CrewPalette.Shade(leather, 0.75f)));

        var back = d.AddSkin(Skins.RancherBack);
        // A bedroll 0.24 wide, held by two straps of 0.26 that stick out 0.01 on each side. It
        // hangs from the pack bone but in a slot behind the pack, so the pack covers part of it.
        Put(d, back, Slots.Back, new ShapeAttachment(Slots.Back, Ink, Line) { Segments = 16 }
            .Capsule(new Vector2(-0.05f, 0.28f), new Vector2(-0.05f, -0.16f), 0.12f, Color.FromHex("#4F7A5A"))
            .RoundedRect(new Vector2(-0.05f, 0.14f), new Vector2(0.26f, 0.05f), 0.02f, band)
            .RoundedRect(new Vector2(-0.05f, -0.04f), new Vector2(0.26f, 0.05f), 0.02f, band));

        var set = d.AddSkin(Skins.RancherSet);
        // The set comes last among the rancher skins because it needs all six. A new rancher piece
        // has to be added here as well to be part of the full outfit.
        set.AddSkin(hat); set.AddSkin(jacket); set.AddSkin(farm); set.AddSkin(barm); set.AddSkin(boots); set.AddSkin(back);

        var wizard = d.AddSkin(Skins.WizardHat);
        var robe = Color.FromHex("#4B3A9E");
        // Fills the same slot as the rancher hat, so a figure shows one hat at a time. The cone's
        // tip is at (0.02, 0.5), and the last circle is centred there to cap it.
        Put(d, wizard, Slots.Hat, new ShapeAttachment(Slots.Hat, Ink, Line) { Segments = 28 }
            .Ellipse(new Vector2(0f, -0.07f), 0.38f, 0.08f, 0f, CrewPalette.Shade(robe, 0.8f))
            .Polygon(robe, new Vector2(-0.22f, -0.06f), new Vector2(0.22f, -0.06f), new Vector2(0.02f, 0.5f))
            .Circle(new Vector2(0.03f, 0.12f), 0.045f, CrewPalette.Amber)
            .Circle(new Vector2(0.02f, 0.5f), 0.04f, CrewPalette.Amber));
    }

    /// <summary>
    /// Slightly wider than the arm, 0.1 against 0.085, so the arm's outline does not show through.
    /// It ends well short of the hand, and the darker strip is the cuff.
    /// </summary>
    static ShapeAttachment Sleeve(string name, Color c)
        => new ShapeAttachment(name, Ink, Line) { Segments = 16 }
            .Capsule(Vector2.Zero, new Vector2(0f, -0.15f), 0.1f, c)
            .RoundedRect(new Vector2(0f, -0.17f), new Vector2(0.2f, 0.05f), 0.02f, CrewPalette.Shade(c, 0.7f));

    /// <summary>
    /// Measured from the foot bone, 0.09 above the floor: a shaft, a toe that runs to x 0.185 ahead
    /// and 0.085 behind, and a dark sole. The sole's lower edge is at -0.085, so the boot stands
    /// 0.005 above the floor.
    /// </summary>
    static ShapeAttachment Boot(string name, Color c)
        => new ShapeAttachment(name, Ink, Line) { Segments = 16 }
            .RoundedRect(new Vector2(0.0f, 0.03f), new Vector2(0.2f, 0.16f), 0.05f, c)
            .RoundedRect(new Vector2(0.05f, -0.03f), new Vector2(0.27f, 0.09f), 0.04f, c)
            .RoundedRect(new Vector2(0.05f, -0.07f), new Vector2(0.27f, 0.03f), 0.012f, CrewPalette.Shade(c, 0.55f));

    static void AddAnimations(SkeletonData d)
    {
        AddIdle(d);
        AddWalk(d);
        AddKill(d);
        AddDie(d);
        AddVent(d);
        AddFry(d);
        AddRevive(d);
    }

    static void AddIdle(SkeletonData d)
    {
        // Each track ends on the value it started with, so the loop has no jump at 1.6 seconds.
        // The body grows a little wider as it gets lower, which reads as breathing.
        var a = d.AddAnimation(Animations.Idle);
        a.Duration = 1.6f;
        a.Scale(Bones.Body).Key(0f, 1f, 1f, Curve.EaseInOut).Key(0.8f, 1.02f, 0.97f, Curve.EaseInOut).Key(1.6f, 1f, 1f);
        a.Translate(Bones.Head).Key(0f, 0f, 0f, Curve.EaseInOut).Key(0.8f, 0f, -0.02f, Curve.EaseInOut).Key(1.6f, 0f, 0f);
        a.Rotate(Bones.ArmFront).Key(0f, 0f, Curve.EaseInOut).Key(0.8f, 4f, Curve.EaseInOut).Key(1.6f, 0f);
        a.Rotate(Bones.ArmBack).Key(0f, 0f, Curve.EaseInOut).Key(0.8f, -4f, Curve.EaseInOut).Key(1.6f, 0f);
    }

    static void AddWalk(SkeletonData d)
    {
        // T is the full cycle, H the half where the legs have swapped places, and Q the moment
        // they pass each other: 0.5, 0.25 and 0.125 seconds. First and last keys match so that the
        // cycle loops cleanly.
        const float T = 0.5f, H = T / 2, Q = T / 4;
        var a = d.AddAnimation(Animations.Walk);
        a.Duration = T;
        a.Rotate(Bones.LegFront).Key(0, 28f, Curve.EaseInOut).Key(H, -28f, Curve.EaseInOut).Key(T, 28f);
        a.Rotate(Bones.LegBack).Key(0, -28f, Curve.EaseInOut).Key(H, 28f, Curve.EaseInOut).Key(T, -28f);
        // Each arm swings against the leg on its own side: the front arm is at -24 while the front
        // leg is at 28.
        a.Rotate(Bones.ArmFront).Key(0, -24f, Curve.EaseInOut).Key(H, 22f, Curve.EaseInOut).Key(T, -24f);
        a.Rotate(Bones.ArmBack).Key(0, 22f, Curve.EaseInOut).Key(H, -24f, Curve.EaseInOut).Key(T, 22f);
        // The hip rises twice per cycle, at 0.125 and 0.375 seconds as the legs pass, and is
        // lowest at 0, 0.25 and 0.5, when they are furthest apart.
        a.Translate(Bones.Hip).Key(0, 0, 0f, Curve.EaseOut).Key(Q, 0, 0.045f, Curve.EaseIn).Key(H, 0, 0f, Curve.EaseOut).Key(H + Q, 0, 0.045f, Curve.EaseIn).Key(T, 0, 0f);
        a.Rotate(Bones.Body).Key(0, -5f, Curve.EaseInOut).Key(H, -3f, Curve.EaseInOut).Key(T, -5f);
        a.Rotate(Bones.Head).Key(0, 2f, Curve.EaseInOut).Key(Q, -1f, Curve.EaseInOut).Key(H, 2f, Curve.EaseInOut).Key(H + Q, -1f, Curve.EaseInOut).Key(T, 2f);
        // a foot lands at each extreme of the stride
        a.AddEvent(0.02f, Events.Footstep);
        // The two steps fall at 0.02 and 0.27 seconds, just after the legs reach full stretch.
        // Keeping them off zero also keeps them clear of the point where the loop wraps.
        a.AddEvent(H + 0.02f, Events.Footstep);
    }

    static void AddKill(SkeletonData d)
    {
        var a = d.AddAnimation(Animations.Kill);
        a.Duration = 0.75f;
        // Shows the weapon from the first frame and clears it at 0.7, shortly before the animation
        // ends, so it is gone when the blend back to idle begins. Without a weapon skin the name
        // finds no attachment and the slash plays empty-handed.
        a.SlotAttachment(Slots.Weapon).Key(0f, Slots.Weapon).Key(0.7f, null);
        // wind up, lunge and slash, recover
        a.Rotate(Bones.ArmFront).Key(0f, 0f, Curve.EaseOut).Key(0.15f, 150f, Curve.EaseIn).Key(0.3f, 40f, Curve.EaseOut).Key(0.45f, 60f, Curve.EaseInOut).Key(0.75f, 0f);
        a.Rotate(Bones.Body).Key(0f, 0f, Curve.EaseOut).Key(0.15f, 8f, Curve.EaseIn).Key(0.3f, -14f, Curve.EaseInOut).Key(0.75f, 0f);
        // The hip leans back 0.06 during the wind-up and lunges 0.16 forward at 0.3, together with
        // the arm and body keys. The feet go along, since the legs hang from the hip, while the
        // root and shadow stay in place.
        a.Translate(Bones.Hip).Key(0f, 0f, 0f, Curve.EaseOut).Key(0.15f, -0.06f, 0.02f, Curve.EaseIn).Key(0.3f, 0.16f, 0f, Curve.EaseInOut).Key(0.75f, 0f, 0f);
        a.Rotate(Bones.ArmBack).Key(0f, 0f, Curve.EaseOut).Key(0.3f, -35f, Curve.EaseInOut).Key(0.75f, 0f);
        a.Rotate(Bones.LegFront).Key(0f, 0f).Key(0.3f, 30f, Curve.EaseInOut).Key(0.75f, 0f);
        a.Rotate(Bones.LegBack).Key(0f, 0f).Key(0.3f, -25f, Curve.EaseInOut).Key(0.75f, 0f);
        a.AddEvent(0f, Events.KillStart);
        // Falls just before the arm completes its slash at 0.3. Retiming the slash means moving
        // this event too.
        a.AddEvent(0.28f, Events.KillSound);
        a.AddEvent(0.75f, Events.KillEnd);
    }

    static void AddDie(SkeletonData d)
    {
        var a = d.AddAnimation(Animations.Die);
        a.Duration = 0.6f;
        // topples back and stays down, limbs splayed
        a.Rotate(Bones.Root).Key(0f, 0f, Curve.EaseIn).Key(0.45f, 88f, Curve.EaseOut).Key(0.6f, 84f);
        // The shift back and up goes with the topple: a figure turned about its feet would
        // otherwise lie with half its width below the floor.
        a.Translate(Bones.Root).Key(0f, 0f, 0f, Curve.EaseIn).Key(0.45f, -0.25f, 0.12f, Curve.EaseOut).Key(0.6f, -0.25f, 0.1f);
        a.Rotate(Bones.ArmFront).Key(0f, 0f).Key(0.45f, 70f, Curve.EaseOut).Key(0.6f, 60f);
        a.Rotate(Bones.ArmBack).Key(0f, 0f).Key(0.45f, -60f, Curve.EaseOut).Key(0.6f, -55f);
        a.Rotate(Bones.LegFront).Key(0f, 0f).Key(0.6f, 25f);
        a.Rotate(Bones.LegBack).Key(0f, 0f).Key(0.6f, -15f);
        a.SlotColor(Slots.Visor).Key(0f, Color.White).Key(0.45f, new Color(0.45f, 0.5f, 0.55f));
        // the shadow does not topple with the body
        a.SlotColor(Slots.Shadow).Key(0f, Color.White).Key(0.2f, new Color(1, 1, 1, 0));
    }

    static void AddVent(SkeletonData d)
    {
        var enter = d.AddAnimation(Animations.EnterVent);
        enter.Duration = 0.6f;
        // hop up, then drop in feet first
        enter.Translate(Bones.Root).Key(0f, 0f, 0f, Curve.EaseOut).Key(0.2f, 0f, 0.25f, Curve.EaseIn).Key(0.55f, 0f, -0.5f).Key(0.6f, 0f, -0.5f);
        enter.Scale(Bones.Root).Key(0f, 1f, 1f, Curve.EaseOut).Key(0.1f, 1.15f, 0.85f, Curve.EaseOut).Key(0.25f, 0.9f, 1.1f, Curve.EaseIn).Key(0.55f, 0.2f, 0.2f).Key(0.6f, 0f, 0f);
        enter.Rotate(Bones.ArmFront).Key(0f, 0f).Key(0.25f, 160f, Curve.EaseIn).Key(0.6f, 170f);
        enter.Rotate(Bones.ArmBack).Key(0f, 0f).Key(0.25f, -160f, Curve.EaseIn).Key(0.6f, -170f);

        var exit = d.AddAnimation(Animations.ExitVent);
        exit.Duration = 0.6f;
        // Starts at the depth where entering ended, -0.5, overshoots to 0.3 above the floor and
        // lands at 0.5 seconds. The squash to 1.15 by 0.85 falls on that landing.
        exit.Translate(Bones.Root).Key(0f, 0f, -0.5f, Curve.EaseOut).Key(0.3f, 0f, 0.3f, Curve.EaseIn).Key(0.5f, 0f, 0f, Curve.EaseOut).Key(0.6f, 0f, 0f);
        exit.Scale(Bones.Root).Key(0f, 0.2f, 0.2f, Curve.EaseOut).Key(0.3f, 0.95f, 1.1f, Curve.EaseIn).Key(0.5f, 1.15f, 0.85f, Curve.EaseOut).Key(0.6f, 1f, 1f);
        exit.Rotate(Bones.ArmFront).Key(0f, 170f, Curve.EaseOut).Key(0.45f, 0f);
        exit.Rotate(Bones.ArmBack).Key(0f, -170f, Curve.EaseOut).Key(0.45f, 0f);
    }

    /// <summary>
    /// Every slot that chars in AddFry, item slots included, so that clothing burns along with the
    /// suit. Shadow and weapon are left out, and the visor gets its own track there. A new body or
    /// item slot belongs in this list, or it keeps its colours.
    /// </summary>
    static readonly string[] s_SuitSlots = [Slots.Pack, Slots.ArmBack, Slots.LegBack, Slots.LegFront, Slots.Body, Slots.Head, Slots.ArmFront,
                                            Slots.Back, Slots.BackArm, Slots.BootBack, Slots.BootFront, Slots.Chest, Slots.Hat, Slots.FrontArm];

    static void AddFry(SkeletonData d)
    {
        var a = d.AddAnimation(Animations.Fry);
        a.Duration = 1.1f;
        var scorched = new Color(0.22f, 0.22f, 0.26f);
        var flash = new Color(1.6f, 1.6f, 1.3f);
        // a jolt, a flash, then charred and slumped
        foreach (var s in s_SuitSlots)
            a.SlotColor(s).Key(0f, Color.White).Key(0.08f, flash).Key(0.16f, Color.White).Key(0.24f, flash).Key(0.5f, scorched);
        a.SlotColor(Slots.Visor).Key(0f, Color.White).Key(0.08f, flash).Key(0.5f, new Color(0.3f, 0.3f, 0.3f));
        var jolt = a.Rotate(Bones.Body);
        // Six keys, 0.06 apart, flip the body between -7 and 7 from 0 to 0.3 seconds. The keys
        // after the loop carry on from 0.5, so more or wider steps must still end before then to
        // keep the times rising.
        for (int i = 0; i < 6; i++) jolt.Key(i * 0.06f, i % 2 == 0 ? -7f : 7f);
        jolt.Key(0.5f, 0f, Curve.EaseIn).Key(0.9f, -20f, Curve.EaseOut).Key(1.1f, -18f);
        a.Rotate(Bones.ArmFront).Key(0f, 0f).Key(0.08f, 120f).Key(0.4f, 110f, Curve.EaseIn).Key(0.9f, 10f);
        a.Rotate(Bones.ArmBack).Key(0f, 0f).Key(0.08f, -120f).Key(0.4f, -110f, Curve.EaseIn).Key(0.9f, -10f);
        a.Translate(Bones.Hip).Key(0f, 0f, 0f).Key(0.5f, 0f, 0.03f, Curve.EaseIn).Key(0.9f, 0f, -0.16f, Curve.EaseOut).Key(1.1f, 0f, -0.15f);
        a.Scale(Bones.Body).Key(0.5f, 1f, 1f, Curve.EaseIn).Key(0.9f, 1.08f, 0.85f);
        a.Rotate(Bones.Head).Key(0.5f, 0f, Curve.EaseIn).Key(0.9f, -25f);
    }

    static void AddRevive(SkeletonData d)
    {
        var a = d.AddAnimation(Animations.Revive);
        a.Duration = 0.7f;
        // from lying down (the end of "die") back onto the feet with a little bounce
        a.Rotate(Bones.Root).Key(0f, 84f, Curve.EaseInOut).Key(0.45f, -6f, Curve.EaseOut).Key(0.7f, 0f);
        a.Translate(Bones.Root).Key(0f, -0.25f, 0.1f, Curve.EaseInOut).Key(0.45f, 0f, 0.08f, Curve.EaseIn).Key(0.7f, 0f, 0f);
        a.Scale(Bones.Root).Key(0.45f, 1f, 1f, Curve.EaseOut).Key(0.55f, 1.1f, 0.9f, Curve.EaseInOut).Key(0.7f, 1f, 1f);
        a.Rotate(Bones.ArmFront).Key(0f, 60f, Curve.EaseOut).Key(0.45f, 150f, Curve.EaseInOut).Key(0.7f, 0f);
        a.Rotate(Bones.ArmBack).Key(0f, -55f, Curve.EaseOut).Key(0.45f, -150f, Curve.EaseInOut).Key(0.7f, 0f);
        // The shadow stays hidden until 0.3 seconds and is back by 0.5, when the figure is upright
        // again and the shadow lies flat beneath it.
        a.SlotColor(Slots.Shadow).Key(0.3f, new Color(1, 1, 1, 0)).Key(0.5f, Color.White);
    }

    /// <summary>
    /// The state machine a crew figure plays: idle and walk by "Speed", the one-shot actions by trigger.
    /// States are named like the skeleton animations they play.
    /// </summary>
    public static AnimatorController CreateController(Func<string, int>? hasher = null)
    {
        var data = Shared;
        var c = new AnimatorController("crew", hasher);
        c.AddFloat(SpeedParameter);
        foreach (var t in Triggers) c.AddTrigger(t);
        foreach (var name in Animations.All)
        {
            // The state's length comes from the skeleton animation, so retiming an animation also
            // moves its exit-time transition. Idle and walk loop; the others play once.
            var anim = data.FindAnimation(name)!;
            bool loop = name is Animations.Idle or Animations.Walk;
            c.AddState(name, anim.Duration, loop);
        }
        c.DefaultState = c.FindState(Animations.Idle);

        // The thresholds share the value 0.1: a speed of 2 starts the walk and a speed of 0 ends
        // it. The durations blend the poses, so the legs do not snap.
        c.AddTransition(Animations.Idle, Animations.Walk).WhenGreater(SpeedParameter, 0.1f).WithDuration(0.1f);
        c.AddTransition(Animations.Walk, Animations.Idle).WhenLess(SpeedParameter, 0.1f).WithDuration(0.15f);

        // Any-state transitions let these actions interrupt whatever is playing, walking included.
        // Only the kill is given a blend time here, a short one, so the wind-up starts from the
        // current pose.
        c.AddAnyStateTransition(Animations.Die).WhenTrigger("Die");
        c.AddAnyStateTransition(Animations.Fry).WhenTrigger("Fry");
        c.AddAnyStateTransition(Animations.Kill).WhenTrigger("Kill").WithDuration(0.05f);
        c.AddAnyStateTransition(Animations.EnterVent).WhenTrigger("EnterVent");
        c.AddAnyStateTransition(Animations.ExitVent).WhenTrigger("ExitVent");
        // Revive is wired to the two down states only, because it starts from a lying pose.
        // Neither state has an exit-time transition, so a downed figure does not get up by itself.
        c.AddTransition(Animations.Die, Animations.Revive).WhenTrigger("Revive");
        c.AddTransition(Animations.Fry, Animations.Revive).WhenTrigger("Revive");

        // Kill, ExitVent and Revive return to idle when they finish. EnterVent has no such
        // transition, so the figure stays in the vent until a trigger such as ExitVent moves it
        // on.
        c.AddTransition(Animations.Kill, Animations.Idle).AtExitTime().WithDuration(0.1f);
        c.AddTransition(Animations.ExitVent, Animations.Idle).AtExitTime();
        c.AddTransition(Animations.Revive, Animations.Idle).AtExitTime().WithDuration(0.1f);
        return c;
    }
}
