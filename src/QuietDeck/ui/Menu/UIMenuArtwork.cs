using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;

namespace QuietDeck.UI;

/// <summary>The menu's sky: deep void with a slow starfield drifting down, behind every menu window.</summary>
public sealed class UIMenuBackdrop : Component, IUIDrawable
{
    const int StarCount = 110;
    readonly Vector3[] m_Stars = new Vector3[StarCount];

    static readonly Color Deep = Color.FromHex("#0B1020");
    static readonly Color Mist = Color.FromHex("#C9D3EA");

    protected override void Awake()
    {
        var rng = new Random(7);
        for (int i = 0; i < StarCount; i++)
            m_Stars[i] = new Vector3((float)rng.NextDouble(), (float)rng.NextDouble(), 0.3f + (float)rng.NextDouble() * 0.7f);
    }

    public void DrawUI(UIDrawContext ctx, UIRect rect)
    {
        var list = ctx.List;
        var r = rect.Rect;
        var c = ctx.ScreenCenter(r);
        var size = ctx.ScreenSize(r);
        float u = ctx.Scale * 2f;
        // stars drift on real time so the sky keeps moving while a level is paused behind it
        float t = Time.UnscaledElapsed;
        list.Background = Deep;
        list.AddRect(c, size, Deep);
        var origin = c - size * 0.5f;
        for (int i = 0; i < StarCount; i++)
        {
            var s = m_Stars[i];
            float y = (s.Y + t * 0.01f * s.Z) % 1f;
            float twinkle = 0.55f + 0.45f * MathF.Sin(t * (0.7f + s.Z) + i);
            list.AddCircle(origin + new Vector2(s.X * size.X, y * size.Y), (0.8f + 1.6f * s.Z) * u, Mist.WithAlpha((0.25f + 0.5f * s.Z * twinkle) * rect.EffectiveAlpha));
        }
    }
}

/// <summary>
/// The slice of deck under the title: a plate with seams, a crew member sweeping its cone and the
/// imposter hiding behind a crate, drawn into its element.
/// </summary>
public sealed class UITitleArt : Component, IUIDrawable
{
    static readonly Color Navy = Color.FromHex("#141C33");
    static readonly Color Hull = Color.FromHex("#1E2A47");
    static readonly Color Teal = Color.FromHex("#3DDCC4");
    static readonly Color Mist = Color.FromHex("#C9D3EA");
    static readonly Color Crew = Color.FromHex("#E8555A");
    static readonly Color Sight = Color.FromHex("#9FD8FF");

    // the deck's own figures: a red crew member on watch, and the player in the look they wear
    readonly CrewFigure m_Watcher = new() { FacingLeft = true };
    readonly CrewFigure m_Player = new();

    protected override void Awake() => m_Watcher.Wear(CrewFigure.Suit(QuietDeck.Level.ColorType.RED));

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        m_Player.WearPlayerLook();
        m_Watcher.Advance(dt);
        m_Player.Advance(dt);
    }

    public void DrawUI(UIDrawContext ctx, UIRect rect)
    {
        var list = ctx.List;
        var r = rect.Rect;
        var c = ctx.ScreenCenter(r);
        var size = ctx.ScreenSize(r);
        float a = rect.EffectiveAlpha;
        float w = size.X, h = size.Y;
        float u = MathF.Min(w / 900f, h / 520f) * 1.6f;
        float t = Time.UnscaledElapsed;
        var o = c - size * 0.5f;

        list.AddRoundedRect(c, size, 36 * u, Navy.WithAlpha(a));
        list.AddRectOutline(c, size, 3 * u, Hull.WithAlpha(a));
        for (int i = 0; i < 5; i++)
        {
            float x = o.X + w * (0.1f + i * 0.2f);
            list.AddLine(new Vector2(x, o.Y + h * 0.06f), new Vector2(x, o.Y + h * 0.94f), 2 * u, Hull.WithAlpha(a));
        }

        // the watcher: a cone sweeping slowly, the crew member at its apex
        var apex = o + new Vector2(w * 0.72f, h * 0.55f);
        float sweep = 185f + 12f * MathF.Sin(t * 0.6f);
        const int steps = 32;
        float radius = MathF.Min(w * 0.5f, h * 0.9f);
        var crate = o + new Vector2(w * 0.26f, h * 0.52f);
        var crateHalf = new Vector2(40 * u, 40 * u);
        // the cone stays on the plate and stops at the crate, as a crew member's sight does
        list.PushClip(c, size - new Vector2(6 * u, 6 * u));
        list.AddTriangles(steps * 3, out var verts, out var cols);
        for (int i = 0; i < steps; i++)
        {
            float a0 = (sweep - 28 + 56f * i / steps) * MathUtil.Deg2Rad;
            float a1 = (sweep - 28 + 56f * (i + 1) / steps) * MathUtil.Deg2Rad;
            var d0 = new Vector2(MathF.Cos(a0), -MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), -MathF.Sin(a1));
            verts[i * 3] = apex;
            verts[i * 3 + 1] = apex + d0 * RayToBox(apex, d0, crate, crateHalf, radius);
            verts[i * 3 + 2] = apex + d1 * RayToBox(apex, d1, crate, crateHalf, radius);
            cols[i * 3] = Sight.WithAlpha(0.4f * a);
            cols[i * 3 + 1] = cols[i * 3 + 2] = Sight.WithAlpha(0.08f * a);
        }
        list.PopClip();
        m_Watcher.Draw(list, apex + new Vector2(0, 34 * u), 62 * u, a);

        // the imposter, out of sight behind a crate
        list.AddRoundedRect(crate, new Vector2(80 * u, 80 * u), 8 * u, Hull.WithAlpha(a));
        list.AddRectOutline(crate, new Vector2(80 * u, 80 * u), 3 * u, Mist.WithAlpha(0.35f * a));
        m_Player.Draw(list, crate + new Vector2(-64 * u, 40 * u), 58 * u, a);
    }

    /// <summary>How far a ray goes before it enters the box (centre, half size), at most <paramref name="max"/>.</summary>
    internal static float RayToBox(Vector2 origin, Vector2 dir, Vector2 centre, Vector2 half, float max)
    {
        float enter = 0f, exit = max;
        for (int axis = 0; axis < 2; axis++)
        {
            float o = axis == 0 ? origin.X : origin.Y, d = axis == 0 ? dir.X : dir.Y;
            float lo = (axis == 0 ? centre.X - half.X : centre.Y - half.Y) - o;
            float hi = (axis == 0 ? centre.X + half.X : centre.Y + half.Y) - o;
            if (MathF.Abs(d) < 1e-6f)
            {
                if (lo > 0f || hi < 0f) return max;
                continue;
            }
            float t0 = lo / d, t1 = hi / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit) return max;
        }
        return enter;
    }
}

/// <summary>
/// Sparkles popping up at random places of the menu: a small pool of four-pointed amber stars
/// that grow, turn and fade on real time.
/// </summary>
public sealed class UIMenuSparkles : Component, IUIDrawable
{
    public const int PoolSize = 6;
    const float Life = 1.1f;

    readonly Vector2[] m_Position = new Vector2[PoolSize];
    readonly float[] m_Born = new float[PoolSize];
    readonly bool[] m_Alive = new bool[PoolSize];

    public int ActiveCount
    {
        get
        {
            int n = 0;
            float now = Time.UnscaledElapsed;
            for (int i = 0; i < PoolSize; i++) if (m_Alive[i] && now - m_Born[i] < Life) n++;
            return n;
        }
    }

    /// <summary>Pops a sparkle at a canvas point; the oldest one is reused when all are busy.</summary>
    public void Spawn(Vector2 canvasPoint)
    {
        float now = Time.UnscaledElapsed;
        int slot = 0;
        for (int i = 0; i < PoolSize; i++)
        {
            if (!m_Alive[i] || now - m_Born[i] >= Life) { slot = i; break; }
            if (m_Born[i] < m_Born[slot]) slot = i;
        }
        m_Position[slot] = canvasPoint;
        m_Born[slot] = now;
        m_Alive[slot] = true;
    }

    public void Clear() => Array.Clear(m_Alive);

    public void DrawUI(UIDrawContext ctx, UIRect rect)
    {
        float now = Time.UnscaledElapsed;
        var list = ctx.List;
        for (int i = 0; i < PoolSize; i++)
        {
            if (!m_Alive[i]) continue;
            float k = (now - m_Born[i]) / Life;
            if (k >= 1f) { m_Alive[i] = false; continue; }
            float grow = MathF.Sin(k * MathF.PI);
            float s = (10f + 26f * grow) * ctx.Scale;
            var p = ctx.ToScreen(m_Position[i]);
            float spin = k * 90f * MathUtil.Deg2Rad;
            var color = UIFactory.Amber.WithAlpha(grow * rect.EffectiveAlpha);
            list.AddCircle(p, s * 0.55f, UIFactory.Amber.WithAlpha(0.18f * grow * rect.EffectiveAlpha));
            for (int arm = 0; arm < 2; arm++)
            {
                float ang = spin + arm * MathF.PI * 0.5f;
                var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                var n = new Vector2(-d.Y, d.X) * s * 0.16f;
                list.AddTriangle(p + d * s, p + n, p - n, color);
                list.AddTriangle(p - d * s, p + n, p - n, color);
            }
            list.AddCircle(p, s * 0.14f, Color.White.WithAlpha(grow * rect.EffectiveAlpha));
        }
    }
}
