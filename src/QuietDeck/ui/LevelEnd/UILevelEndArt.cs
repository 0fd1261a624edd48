using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.UI;

namespace QuietDeck.UI;

/// <summary>
/// The imposter on the end screens, dancing on a win and drifting weightless on a loss. Moves on real time, as every UI animation does.
/// </summary>
public sealed class UICrewFigureGraphic : UIGraphic
{
    public bool Dancing { get; set; } = true;
    public Color Body { get; set; } = UIFactory.Teal;
    public Color? Jacket { get; set; }
    public Color? Hat { get; set; }

    public UICrewFigureGraphic() { RaycastTarget = false; }

    public override void DrawUI(UIDrawContext ctx, UIRect rect)
    {
        float alpha = FinalColor(rect).A;
        if (alpha <= 0f) return;
        var size = ctx.ScreenSize(rect.Rect);
        float s = MathF.Min(size.X, size.Y) * 0.5f;
        var c = ctx.ScreenCenter(rect.Rect);
        float t = Time.UnscaledElapsed;
        float look;
        if (Dancing)
        {
            // hops on the beat, swaying and glancing from side to side
            c.Y -= MathF.Abs(MathF.Sin(t * 5f)) * s * 0.16f;
            c.X += MathF.Sin(t * 2.5f) * s * 0.08f;
            look = MathF.Sin(t * 2.5f);
        }
        else
        {
            c.Y += MathF.Sin(t * 1.3f) * s * 0.08f;
            look = MathF.Sin(t * 0.7f) * 0.5f;
        }
        DeckhandArt.Draw(ctx.List, c + new Vector2(0, s * 0.1f), s * 0.62f, Body, alpha, look, Jacket, Hat);
    }
}

/// <summary>Confetti falling over the won screen: a fixed set of pieces placed by formula, nothing made per frame.</summary>
public sealed class UIConfettiGraphic : UIGraphic
{
    const int Pieces = 48;
    static readonly Color[] s_Colors = [UIFactory.Amber, UIFactory.Teal, UIFactory.Alarm, UIFactory.Text, new Color(0.62f, 0.85f, 1f)];

    public UIConfettiGraphic() { RaycastTarget = false; }

    public override void DrawUI(UIDrawContext ctx, UIRect rect)
    {
        float alpha = FinalColor(rect).A;
        if (alpha <= 0f) return;
        var r = rect.Rect;
        var list = ctx.List;
        float t = Time.UnscaledElapsed;
        float unit = ctx.Scale;
        for (int i = 0; i < Pieces; i++)
        {
            float seed = i * 12.9898f;
            float fx = Frac(MathF.Sin(seed) * 43758.5f);
            float speed = 0.08f + 0.1f * Frac(MathF.Sin(seed * 1.7f) * 24634.6f);
            float fy = 1f - Frac(t * speed + Frac(MathF.Sin(seed * 3.1f) * 13758.3f));
            float sway = MathF.Sin(t * 2f + i) * 0.02f;
            var p = new Vector2(r.X + (fx + sway) * r.Width, r.Y + fy * r.Height);
            var screen = ctx.ToScreen(p);
            float spin = t * (2f + i % 3) + i;
            var size = new Vector2(18f, 9f + 7f * MathF.Abs(MathF.Sin(spin))) * unit;
            list.AddRect(screen, size, s_Colors[i % s_Colors.Length].WithAlpha(alpha * 0.9f), spin * 40f);
        }
    }

    static float Frac(float v) => v - MathF.Floor(v);
}
