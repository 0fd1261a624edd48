/*
 * Paints the animated title screen from a small stored state: a star table filled in Awake and two
 * text lines. While the component is enabled it is registered with the render system, for drawing,
 * and with the localization asset, for text changes; disabling it undoes both. DrawScreen paints
 * back to front, so the order of its calls decides what covers what, and it uses DrawCrew for both
 * figures. Motion is computed from elapsed time on each call, so no animation state carries over
 * between frames.
 */
using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.Hosting;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Localization;

namespace QuietDeck.UI;

/// <summary>
/// The first thing on screen: the ship's name over a slow starfield, with a lone crew member
/// and its cone. Drawn in screen space so it needs no camera. Its texts follow the menu language.
/// </summary>
public sealed class UITitleScreen : Component, IScreenDrawable, ILanguageChangeListener
{
    public const string SubtitleKey = LocalizationKey.UI_TITLE_SUBTITLE;
    public const string PromptKey = LocalizationKey.UI_TITLE_PROMPT;

    const int StarCount = 90;
    /// <summary>
    /// X and Y are fractions of the screen, so the sky fits any size; Z is nearness from 0.3 to 1,
    /// which sets speed, radius and brightness together.
    /// </summary>
    readonly Vector3[] m_Stars = new Vector3[StarCount];

    public int Order => 0;
    public bool Visible => IsActiveAndEnabled;
    /// <summary>
    /// These two defaults stay on screen until the phrase table yields a non-empty text.
    /// </summary>
    public string Subtitle { get; set; } = "a stealth game aboard a quiet ship";
    public string Prompt { get; set; } = "Press Space or tap to begin";

    static readonly Color Deep = Color.FromHex("#0B1020");
    static readonly Color Navy = Color.FromHex("#141C33");
    static readonly Color Hull = Color.FromHex("#1E2A47");
    static readonly Color Teal = Color.FromHex("#3DDCC4");
    static readonly Color Amber = Color.FromHex("#FFB547");
    static readonly Color Mist = Color.FromHex("#C9D3EA");
    static readonly Color Crew = Color.FromHex("#E8555A");

    protected override void Awake()
    {
        // The fixed seed gives the same sky each time the component wakes.
        var rng = new Random(7);
        for (int i = 0; i < StarCount; i++)
            m_Stars[i] = new Vector3((float)rng.NextDouble(), (float)rng.NextDouble(), 0.3f + (float)rng.NextDouble() * 0.7f);
    }

    protected override void OnEnable()
    {
        RenderSystem.AddScreenDrawable(this);
        LocalizationManager.LocalizationInfoAsset.AddLanguageChangeListener(this);
        // Pulls the texts at once, because a language change made while this was disabled was not
        // delivered here.
        OnLanguageChanged();
    }

    protected override void OnDisable()
    {
        RenderSystem.RemoveScreenDrawable(this);
        LocalizationManager.LocalizationInfoAsset.RemoveLanguageChangeListener(this);
    }

    /// <summary>Takes both texts from the phrase table; a missing phrase keeps the text shown so far.</summary>
    public void OnLanguageChanged()
    {
        if (IsDestroyed) return;
        // Each phrase is tested on its own, so one line can change language while the other keeps
        // its old text.
        if (LocalizationManager.GetTranslation(SubtitleKey) is { Length: > 0 } subtitle) Subtitle = subtitle;
        if (LocalizationManager.GetTranslation(PromptKey) is { Length: > 0 } prompt) Prompt = prompt;
    }

    public void DrawScreen(DrawList list)
    {
        float w = list.ScreenWidth, h = list.ScreenHeight;
        // One layout unit: the screen is measured against 540 by 960 and the tighter side wins.
        // 1080 by 1920 gives 2; 1920 by 1080 gives 1.125, limited by height. Positions are mostly
        // fractions of the screen, while shapes and text scale by u.
        float u = MathF.Min(w / 540f, h / 960f);
        float t = Time.UnscaledElapsed;
        list.Background = Deep;
        list.AddRect(new Vector2(w / 2, h / 2), new Vector2(w, h), Deep);

        // stars drift down slowly, the nearer ones faster
        for (int i = 0; i < StarCount; i++)
        {
            var s = m_Stars[i];
            // The remainder wraps a star from the bottom edge back to the top. At Z = 1 a full
            // crossing takes 100 seconds, at Z = 0.3 about 333.
            float y = (s.Y + t * 0.01f * s.Z) % 1f;
            // Stays between 0.1 and 1; adding the index i shifts each star's phase so they don't
            // blink in step.
            float twinkle = 0.55f + 0.45f * MathF.Sin(t * (0.7f + s.Z) + i);
            list.AddCircle(new Vector2(s.X * w, y * h), (0.8f + 1.6f * s.Z) * u, Mist.WithAlpha(0.25f + 0.5f * s.Z * twinkle));
        }

        // a slice of hull: a deck plate with a porthole rim
        var deckCenter = new Vector2(w / 2, h * 0.60f);
        list.AddRoundedRect(deckCenter, new Vector2(w * 0.84f, h * 0.30f), 36 * u, Navy);
        list.AddRectOutline(deckCenter, new Vector2(w * 0.84f, h * 0.30f), 3 * u, Hull);
        for (int i = 0; i < 5; i++)
        {
            float x = w * 0.16f + i * w * 0.17f;
            list.AddLine(new Vector2(x, h * 0.46f), new Vector2(x, h * 0.74f), 2 * u, Hull);
        }

        // the watcher: a cone sweeping slowly, the crew member at its apex
        var apex = new Vector2(w * 0.68f, h * 0.64f);
        // Degrees, swinging between 175 and 195, so the cone looks left towards the crate.
        float sweep = 185f + 10f * MathF.Sin(t * 0.6f);
        const int steps = 14;
        float radius = 150 * u;
        // A fan of 14 triangles needs 42 vertices, and the loop below writes every one of them.
        // Changing steps keeps the two in line.
        list.AddTriangles(steps * 3, out var verts, out var cols);
        for (int i = 0; i < steps; i++)
        {
            // Each slice covers 60/14, about 4.3 degrees, and its end angle equals the next one's
            // start, so the fan has no gaps.
            float a0 = (sweep - 30 + 60f * i / steps) * MathUtil.Deg2Rad;
            float a1 = (sweep - 30 + 60f * (i + 1) / steps) * MathUtil.Deg2Rad;
            verts[i * 3] = apex;
            // Sine is negated because screen Y grows downwards while the angles turn
            // counter-clockwise.
            verts[i * 3 + 1] = apex + new Vector2(MathF.Cos(a0), -MathF.Sin(a0)) * radius;
            verts[i * 3 + 2] = apex + new Vector2(MathF.Cos(a1), -MathF.Sin(a1)) * radius;
            cols[i * 3] = Amber.WithAlpha(0.45f);
            cols[i * 3 + 1] = cols[i * 3 + 2] = Amber.WithAlpha(0.06f);
        }
        // Drawn after the cone so that the figure covers its bright tip.
        DrawCrew(list, apex, 26 * u, Crew);

        // the imposter, out of sight behind a crate
        var crate = new Vector2(w * 0.30f, h * 0.62f);
        list.AddRoundedRect(crate, new Vector2(70 * u, 70 * u), 8 * u, Hull);
        list.AddRectOutline(crate, new Vector2(70 * u, 70 * u), 3 * u, Mist.WithAlpha(0.35f));
        // The crate reaches 35 units left of its centre and this figure's head only to about 38,
        // so the two stand side by side without overlapping.
        DrawCrew(list, crate + new Vector2(-52 * u, 6 * u), 24 * u, Teal);

        // title
        const string title = "QUIET DECK";
        float titleSize = 64 * u;
        // Size and last argument must match the AddText calls below, or the centring drifts.
        float tw = TextMetrics.MeasureWidth(title, titleSize, 1);
        list.AddText(title, new Vector2((w - tw) / 2 + 3 * u, h * 0.17f + 3 * u), titleSize, Color.Black.WithAlpha(0.5f), 1);
        list.AddText(title, new Vector2((w - tw) / 2, h * 0.17f), titleSize, Mist, 1);
        list.AddRect(new Vector2(w / 2, h * 0.17f + titleSize + 10 * u), new Vector2(tw * 0.5f, 4 * u), Teal);
        float subSize = 22 * u;
        float sw = TextMetrics.MeasureWidth(Subtitle, subSize, 0);
        list.AddText(Subtitle, new Vector2((w - sw) / 2, h * 0.17f + titleSize + 26 * u), subSize, Mist.WithAlpha(0.8f), 0);

        // prompt pulses on real time so it keeps moving while paused
        float pulse = 0.55f + 0.45f * MathF.Sin(t * 3f);
        float ps = 24 * u;
        float pw = TextMetrics.MeasureWidth(Prompt, ps, 0);
        var pc = new Vector2(w / 2, h * 0.86f);
        // The pill is sized from the measured prompt, so longer translations widen it. Its corner
        // radius is half its height, which makes the ends round.
        list.AddRoundedRect(pc, new Vector2(pw + 56 * u, ps + 30 * u), (ps + 30 * u) / 2, Color.Lerp(Deep, Teal, 0.18f + 0.1f * pulse));
        list.AddText(Prompt, new Vector2((w - pw) / 2, pc.Y - ps / 2), ps, Teal.WithAlpha(0.6f + 0.4f * pulse), 0);
    }

    /// <summary>The crew figure in miniature: body, visor, back pack.</summary>
    static void DrawCrew(DrawList list, Vector2 c, float s, Color body)
    {
        // our deckhand: a round head on a stubby suit, two eyes, a short antenna with a light
        var ink = Color.FromHex("#0A1220");
        var shade = Color.Lerp(body, Color.Black, 0.3f);
        var head = c + new Vector2(0, -s * 0.55f);
        list.AddRoundedRect(c + new Vector2(0, s * 0.35f), new Vector2(s * 1.04f, s * 1.0f), s * 0.32f, ink);
        list.AddRoundedRect(c + new Vector2(0, s * 0.35f), new Vector2(s * 0.9f, s * 0.86f), s * 0.26f, shade);
        list.AddRect(c + new Vector2(0, s * 0.2f), new Vector2(s * 0.9f, s * 0.12f), body);
        list.AddRoundedRect(c + new Vector2(-s * 0.24f, s * 0.92f), new Vector2(s * 0.3f, s * 0.3f), s * 0.1f, ink);
        list.AddRoundedRect(c + new Vector2(s * 0.24f, s * 0.92f), new Vector2(s * 0.3f, s * 0.3f), s * 0.1f, ink);
        // Drawn before the head, whose ink disc hides the antenna's foot.
        list.AddLine(head + new Vector2(s * 0.2f, -s * 0.5f), head + new Vector2(s * 0.36f, -s * 0.86f), s * 0.08f, ink);
        list.AddCircle(head + new Vector2(s * 0.36f, -s * 0.86f), s * 0.12f, Color.FromHex("#FFB547"));
        list.AddCircle(head, s * 0.58f, ink);
        list.AddCircle(head, s * 0.5f, body);
        list.AddCircle(head + new Vector2(-s * 0.17f, -s * 0.02f), s * 0.13f, Color.White);
        list.AddCircle(head + new Vector2(s * 0.17f, -s * 0.02f), s * 0.13f, Color.White);
        // Both pupils sit 0.03 s right of their eye's centre, which turns the gaze to the right.
        list.AddCircle(head + new Vector2(-s * 0.14f, 0), s * 0.06f, ink);
        list.AddCircle(head + new Vector2(s * 0.2f, 0), s * 0.06f, ink);
    }
}
