using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.Rendering;
using QuietDeck.UI;

namespace QuietDeck.App;

/// <summary>
/// The crew figure in plain shapes for the desktop icon, which is rasterised on the CPU without the
/// skeleton runtime: a round helmet on a stubby suit, a dark glass plate with two eyes, an antenna.
/// </summary>
static class IconFigure
{
    static readonly Color Glass = Color.FromHex("#14213A");

    /// <param name="c">Centre of the figure (between helmet and suit), in screen units.</param>
    /// <param name="s">Size unit: the figure is about 2.6 s tall.</param>
    /// <param name="look">Where the eyes look, −1 (left) to 1 (right).</param>
    /// <param name="jacket">A jacket over the suit, if worn.</param>
    /// <param name="hat">A hat on the helmet, if worn.</param>
    public static void Draw(DrawList list, Vector2 c, float s, Color body, float alpha, float look = 0.3f, Color? jacket = null, Color? hat = null)
    {
        var ink = UIFactory.Ink.WithAlpha(alpha);
        var shade = Color.Lerp(body, Color.Black, 0.3f).WithAlpha(alpha);
        var fill = body.WithAlpha(alpha);
        var white = Color.White.WithAlpha(alpha);
        var head = c + new Vector2(0, -s * 0.55f);

        // suit and boots
        list.AddRoundedRect(c + new Vector2(0, s * 0.35f), new Vector2(s * 1.04f, s * 1.0f), s * 0.32f, ink);
        list.AddRoundedRect(c + new Vector2(0, s * 0.35f), new Vector2(s * 0.9f, s * 0.86f), s * 0.26f, shade);
        list.AddRect(c + new Vector2(0, s * 0.2f), new Vector2(s * 0.9f, s * 0.12f), fill);
        list.AddRoundedRect(c + new Vector2(-s * 0.24f, s * 0.92f), new Vector2(s * 0.3f, s * 0.3f), s * 0.1f, ink);
        list.AddRoundedRect(c + new Vector2(s * 0.24f, s * 0.92f), new Vector2(s * 0.3f, s * 0.3f), s * 0.1f, ink);
        if (jacket is { } j)
        {
            list.AddRoundedRect(c + new Vector2(0, s * 0.14f), new Vector2(s * 1.04f, s * 0.4f), s * 0.14f, ink);
            list.AddRoundedRect(c + new Vector2(0, s * 0.14f), new Vector2(s * 0.9f, s * 0.28f), s * 0.1f, j.WithAlpha(alpha));
        }

        // antenna, helmet, glass plate, eyes
        list.AddLine(head + new Vector2(s * 0.2f, -s * 0.5f), head + new Vector2(s * 0.36f, -s * 0.86f), s * 0.08f, ink);
        list.AddCircle(head + new Vector2(s * 0.36f, -s * 0.86f), s * 0.12f, UIFactory.Amber.WithAlpha(alpha));
        list.AddCircle(head, s * 0.58f, ink);
        list.AddCircle(head, s * 0.5f, fill);
        var plate = head + new Vector2(look * s * 0.06f, s * 0.02f);
        list.AddRoundedRect(plate, new Vector2(s * 0.72f, s * 0.46f), s * 0.2f, Glass.WithAlpha(alpha));
        float ex = look * s * 0.05f;
        list.AddCircle(plate + new Vector2(-s * 0.15f + ex, 0), s * 0.1f, white);
        list.AddCircle(plate + new Vector2(s * 0.15f + ex, 0), s * 0.1f, white);
        list.AddCircle(plate + new Vector2(-s * 0.15f + ex * 1.6f, 0), s * 0.045f, ink);
        list.AddCircle(plate + new Vector2(s * 0.15f + ex * 1.6f, 0), s * 0.045f, ink);

        if (hat is { } h)
        {
            var felt = h.WithAlpha(alpha);
            list.AddRoundedRect(head + new Vector2(0, -s * 0.5f), new Vector2(s * 1.1f, s * 0.2f), s * 0.08f, ink);
            list.AddRoundedRect(head + new Vector2(0, -s * 0.5f), new Vector2(s * 1.0f, s * 0.12f), s * 0.05f, felt);
            list.AddRoundedRect(head + new Vector2(0, -s * 0.72f), new Vector2(s * 0.66f, s * 0.38f), s * 0.12f, ink);
            list.AddRoundedRect(head + new Vector2(0, -s * 0.72f), new Vector2(s * 0.56f, s * 0.3f), s * 0.09f, felt);
        }
    }
}
