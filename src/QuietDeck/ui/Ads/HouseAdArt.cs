/*
 * Composes the still pictures for house ads out of rounded rectangles, circles, labels and one
 * crew figure, all placed under the given transform. Draw lays a grid of deck plates and then
 * calls one of three picture methods by number. These build most pieces through Shape, which
 * centres a piece on its parent. Later pieces are meant to cover earlier ones, so the order of the
 * calls is part of the picture.
 */
using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;

namespace QuietDeck.UI;

/// <summary>The pictures of the house ads, built from the game's flat shapes with the ink outline.</summary>
static class HouseAdArt
{
    static readonly Color SkinTone = Color.FromHex("#F2C14E");

    public static void Draw(int creative, Transform art)
    {
        // deck plates behind every picture
        for (int x = 0; x < 6; x++)
            for (int y = 0; y < 4; y++)
            {
                // Plates step by 130 and 148 units and measure 120 by 138, which leaves gaps of
                // 10. The last one starts at (670, 464) and ends at (790, 602), counted from the
                // lower left corner.
                var plate = UIFactory.Image("Plate", art, UIFactory.Floor, UIShape.RoundedRect, 14f);
                plate.LayoutRect().Place(Vector2.Zero, new Vector2(20 + x * 130, 20 + y * 148), new Vector2(120, 138), Vector2.Zero);
                plate.RaycastTarget = false;
            }
        // A number other than 0 or 1, negative ones included, gives the trophy, so no value leaves
        // the plates bare.
        switch (creative)
        {
            case 0: Outfit(art); break;
            case 1: LevelList(art); break;
            default: Trophy(art); break;
        }
    }

    /// <summary>
    /// Positions are offsets from the parent's centre. Pieces are no raycast targets, so the
    /// picture does not catch clicks, and an outline of 0 leaves the edge out.
    /// </summary>
    static UIImage Shape(string name, Transform parent, Color color, UIShape shape, Vector2 pos, Vector2 size, float radius = 0f, float outline = 6f)
    {
        var img = UIFactory.Image(name, parent, color, shape, radius);
        img.OutlineWidth = outline;
        img.OutlineColor = UIFactory.Ink;
        img.RaycastTarget = false;
        img.LayoutRect().Place(new Vector2(0.5f, 0.5f), pos, size);
        return img;
    }

    /// <summary>The crew figure in a fresh outfit, with a price tag in chips.</summary>
    static void Outfit(Transform art)
    {
        var spot = Shape("Spot", art, UIFactory.Teal.WithAlpha(0.18f), UIShape.Circle, new Vector2(0, -10), new Vector2(460, 460), outline: 0f);
        _ = spot;
        var figure = UIFactory.Element("Deckhand", art).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(540, 540));
        var crew = figure.AddComponent<UICrewFigureGraphic>();
        crew.Dancing = false;
        // the wardrobe's pitch: our deckhand in a full outfit
        crew.Look = CrewFigure.Dressed(QuietDeck.Level.ColorType.WHITE, QuietDeck.Characters.CrewSkeletonFactory.Skins.RancherSet);
        var tag = Shape("Price", art, UIFactory.Panel, UIShape.RoundedRect, new Vector2(240, 190), new Vector2(190, 80), 40f);
        tag.OutlineColor = UIFactory.Amber;
        var chip = Shape("Chip", tag.Transform, UIFactory.Amber, UIShape.Circle, Vector2.Zero, new Vector2(48, 48), outline: 4f);
        // Placed again because Shape anchors to the centre and the chip belongs at the tag's left
        // end. Centred 44 in and 48 wide, it covers 20 to 68, so the label's inset of 70 clears
        // it.
        chip.LayoutRect().Place(new Vector2(0, 0.5f), new Vector2(44, 0), new Vector2(48, 48), new Vector2(0.5f, 0.5f));
        var price = UIFactory.Label("Amount", tag.Transform, "x 120", 36, UIFactory.Text, TextAnchor.MiddleRight, bold: true);
        price.LayoutRect().Stretch(70, 0, 20, 0);
    }

    /// <summary>A page of the level list: finished levels, the next one glowing, locked ones after.</summary>
    static void LevelList(Transform art)
    {
        for (int i = 0; i < 12; i++)
        {
            // Four cells to a row: i = 6 gives column 2, row 1 and so the position (85, 0).
            int col = i % 4, row = i / 4;
            var pos = new Vector2(-255 + col * 170, 170 - row * 170);
            // Levels 1 to 6 are finished, 7 is next and 8 to 12 are locked.
            bool done = i < 6, next = i == 6;
            var color = done ? UIFactory.WallBody : next ? UIFactory.Teal : UIFactory.Track;
            var cell = Shape("Level", art, color, UIShape.RoundedRect, pos, new Vector2(140, 140), 28f);
            if (next) cell.OutlineColor = UIFactory.Text;
            string label = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!done && !next)
            {
                Shape("LockBody", cell.Transform, UIFactory.MutedText, UIShape.RoundedRect, new Vector2(0, -12), new Vector2(56, 44), 10f, 4f);
                // Filled with the locked cell's own colour and outlined in the lock's, the loop
                // reads as a ring.
                Shape("LockLoop", cell.Transform, UIFactory.Track, UIShape.RoundedRect, new Vector2(0, 18), new Vector2(36, 40), 18f, 6f).OutlineColor = UIFactory.MutedText;
                continue;
            }
            var text = UIFactory.Label("Number", cell.Transform, label, 56, next ? UIFactory.InkText : UIFactory.Text, bold: true);
            text.LayoutRect().Stretch();
            if (done)
            {
                var star = Shape("Star", cell.Transform, UIFactory.Amber, UIShape.Circle, new Vector2(44, 44), new Vector2(30, 30), outline: 4f);
                _ = star;
            }
        }
    }

    /// <summary>A trophy on a plinth with chips around it.</summary>
    static void Trophy(Transform art)
    {
        Shape("Glow", art, UIFactory.Amber.WithAlpha(0.16f), UIShape.Circle, new Vector2(0, 20), new Vector2(480, 480), outline: 0f);
        Shape("Plinth", art, UIFactory.WallBody, UIShape.RoundedRect, new Vector2(0, -200), new Vector2(300, 70), 18f);
        // The stem reaches from -175 to -85, overlapping the plinth by 10 and the cup by 5, so no
        // gap shows.
        Shape("Stem", art, UIFactory.AmberDark, UIShape.RoundedRect, new Vector2(0, -130), new Vector2(60, 90), 12f);
        Shape("HandleL", art, UIFactory.Amber, UIShape.Circle, new Vector2(-120, 60), new Vector2(110, 110));
        Shape("HandleR", art, UIFactory.Amber, UIShape.Circle, new Vector2(120, 60), new Vector2(110, 110));
        // The holes go over the handles in the plate colour to make rings of them; the cup comes
        // after and covers their inner sides.
        Shape("HoleL", art, UIFactory.Floor, UIShape.Circle, new Vector2(-120, 60), new Vector2(50, 50), outline: 0f);
        Shape("HoleR", art, UIFactory.Floor, UIShape.Circle, new Vector2(120, 60), new Vector2(50, 50), outline: 0f);
        Shape("Cup", art, UIFactory.Amber, UIShape.RoundedRect, new Vector2(0, 30), new Vector2(220, 240), 80f);
        Shape("Shine", art, Color.FromHex("#FFE3A8"), UIShape.RoundedRect, new Vector2(-50, 60), new Vector2(30, 120), 15f, 0f);
        for (int i = 0; i < 5; i++)
        {
            float a = (200f + i * 35f) * MathF.PI / 180f;
            var p = new Vector2(MathF.Cos(a) * 300f, MathF.Sin(a) * 200f + 40f);
            // Odd chips are mirrored to the other side, and each step takes another 40 off the
            // height: chip 0 lands near (-282, 129), chip 1 near (172, 117) and chip 4 near (282,
            // -31).
            var chip = Shape("Chip", art, UIFactory.Amber, UIShape.Circle, new Vector2(p.X * (i % 2 == 0 ? 1 : -1), -p.Y * 0.3f + 120 - i * 40), new Vector2(54, 54), outline: 4f);
            Shape("ChipMark", chip.Transform, UIFactory.AmberDark, UIShape.Circle, Vector2.Zero, new Vector2(22, 22), outline: 0f);
        }
    }
}
