using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Skeleton;
using QuietDeck.Engine.UI;
using QuietDeck.Level;

namespace QuietDeck.UI;

/// <summary>
/// The crew figure of the deck drawn on a screen: the same skeleton, skins and idle animation the
/// characters in a level use, so a screen's deckhand is the figure the player plays. Posed on real
/// time; nothing is made per frame once built.
/// </summary>
public sealed class CrewFigure
{
    /// <summary>Height of the figure from its feet to the top of its helmet, in skeleton units.</summary>
    public const float Height = 1.3f;

    readonly Skeleton m_Skeleton;
    readonly AnimationState m_State;
    Skin? m_Worn;

    public CrewFigure()
    {
        var data = CrewSkeletonFactory.Shared;
        m_Skeleton = new Skeleton(data);
        m_State = new AnimationState(data);
        m_State.SetAnimation(0, CrewSkeletonFactory.Animations.Idle, true);
    }

    public Skin? Worn => m_Worn;
    public bool FacingLeft { get => m_Skeleton.FlipX; set => m_Skeleton.FlipX = value; }

    public void Wear(Skin skin)
    {
        if (ReferenceEquals(skin, m_Worn)) return;
        m_Worn = skin;
        m_Skeleton.SetSkin(skin);
        m_Skeleton.SetToSetupPose();
    }

    /// <summary>Puts on the player's current look (what the customization has cached) when it changed.</summary>
    public void WearPlayerLook() => Wear(PlayerLook());

    public void Advance(float seconds)
    {
        m_State.Update(seconds);
        m_Skeleton.SetBonesToSetupPose();
        m_Skeleton.SetSlotsToSetupPose();
        m_State.Apply(m_Skeleton);
    }

    /// <summary>Draws with the feet at a screen point (y down), <paramref name="pixelsPerUnit"/> screen pixels per skeleton unit.</summary>
    public void Draw(DrawList list, Vector2 feet, float pixelsPerUnit, float alpha, float tiltDegrees = 0f)
    {
        if (alpha <= 0f) return;
        m_Skeleton.Color = new Color(1f, 1f, 1f, alpha);
        m_Skeleton.UpdateWorldTransform(feet, tiltDegrees, new Vector2(pixelsPerUnit, -pixelsPerUnit));
        SkeletonRenderer.Draw(m_Skeleton, list);
    }

    static Skin? s_DefaultLook;
    static readonly Dictionary<ColorType, Skin> s_Suits = new();

    static CrewFigure() => QuietDeck.Engine.Scenes.World.OnReset(() => { s_DefaultLook = null; s_Suits.Clear(); });

    /// <summary>The player's look; without a customization manager, the default suit the player starts in.</summary>
    public static Skin PlayerLook()
    {
        if (Managers.CharacterCustomizationManager is { } customization)
        {
            customization.RebuildIfNeeded(0);
            if (customization.CachedSkin is { } cached) return cached;
        }
        if (s_DefaultLook == null)
        {
            var data = CrewSkeletonFactory.Shared;
            s_DefaultLook = new Skin("screen-player");
            s_DefaultLook.AddSkin(data.DefaultSkin);
            s_DefaultLook.AddSkin(data, CrewSkeletonFactory.Skins.Knife);
        }
        return s_DefaultLook;
    }

    /// <summary>A suit of one colour with extra item skins over it (by skin name).</summary>
    public static Skin Dressed(ColorType colour, params string[] items)
    {
        var data = CrewSkeletonFactory.Shared;
        var skin = new Skin("screen-dressed");
        skin.AddSkin(Suit(colour));
        foreach (var item in items) QuietDeck.Customization.SkinComposer.Add(skin, data, item);
        return skin;
    }

    /// <summary>A crew member's plain suit of one colour.</summary>
    public static Skin Suit(ColorType colour)
    {
        if (s_Suits.TryGetValue(colour, out var skin)) return skin;
        var data = CrewSkeletonFactory.Shared;
        skin = new Skin("screen-suit");
        skin.AddSkin(data.DefaultSkin);
        skin.AddSkin(data, CrewPalette.Suits[(int)colour].SkinName);
        s_Suits[colour] = skin;
        return skin;
    }
}

/// <summary>
/// The player's figure on the end screens and in the house ads, dancing on a win and drifting
/// weightless on a loss. It wears the player's current look; moves on real time, as every UI
/// animation does.
/// </summary>
public sealed class UICrewFigureGraphic : UIGraphic
{
    readonly CrewFigure m_Figure = new();
    float m_Time;

    public bool Dancing { get; set; } = true;
    /// <summary>A set look instead of the player's (an ad showing off an outfit).</summary>
    public Skin? Look
    {
        get => m_Look;
        set { m_Look = value; WearPlayerLook(); }
    }
    Skin? m_Look;
    public CrewFigure Figure => m_Figure;

    public UICrewFigureGraphic() { RaycastTarget = false; }

    /// <summary>Puts on the player's current look and starts from the rest pose.</summary>
    public void WearPlayerLook()
    {
        m_Figure.Wear(m_Look ?? CrewFigure.PlayerLook());
        m_Time = 0f;
        m_Figure.Advance(0f);
    }

    protected override void OnEnable() => WearPlayerLook();

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        m_Time += dt;
        m_Figure.Advance(dt);
        // a dance: turning to and fro on the beat
        if (Dancing) m_Figure.FacingLeft = (int)(m_Time / 0.8f) % 2 == 1;
    }

    public override void DrawUI(UIDrawContext ctx, UIRect rect)
    {
        float alpha = FinalColor(rect).A;
        if (alpha <= 0f) return;
        var size = ctx.ScreenSize(rect.Rect);
        var c = ctx.ScreenCenter(rect.Rect);
        float ppu = MathF.Min(size.X, size.Y) * 0.8f / CrewFigure.Height;
        var feet = c + new Vector2(0, ppu * CrewFigure.Height * 0.5f);
        float t = m_Time, tilt = 0f;
        if (Dancing)
        {
            // hops on the beat and sways
            feet.Y -= MathF.Abs(MathF.Sin(t * MathF.PI / 0.4f)) * ppu * 0.12f;
            feet.X += MathF.Sin(t * 2.5f) * ppu * 0.06f;
        }
        else
        {
            feet.Y += MathF.Sin(t * 1.3f) * ppu * 0.08f;
            tilt = MathF.Sin(t * 0.7f) * 14f;
        }
        m_Figure.Draw(ctx.List, feet, ppu, alpha, tilt);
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
