using System.Numerics;
using QuietDeck.Engine.UI;

namespace QuietDeck.UI;

/// <summary>
/// Where the HUD's controls sit, in canvas units of the 1080x1920 reference, and the part of the screen
/// they leave free for the play: the camera keeps the player inside it.
/// </summary>
public static class UIHUDLayout
{
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);
    public const float CanvasMatch = 0.5f;
    /// <summary>
    /// A window wider than tall scales by its height as if it were 1440 units tall: the controls keep about
    /// the share of the short side they have on a phone held upright instead of growing to fill the view.
    /// </summary>
    public static readonly Vector2 LandscapeReferenceResolution = new(2560, 1440);
    public const float LandscapeMatch = 1f;

    /// <summary>Gives the HUD's canvas its scaling for tall and wide windows.</summary>
    public static void ApplyScaling(Canvas canvas)
    {
        canvas.ReferenceResolution = ReferenceResolution;
        canvas.MatchWidthOrHeight = CanvasMatch;
        canvas.LandscapeReferenceResolution = LandscapeReferenceResolution;
        canvas.LandscapeMatch = LandscapeMatch;
    }

    /// <summary>Pixels per canvas unit on the HUD for a window of this size.</summary>
    public static float Scale(float width, float height) =>
        Canvas.ComputeScale(new Vector2(width, height), ReferenceResolution, CanvasMatch, LandscapeReferenceResolution, LandscapeMatch);

    public const float Margin = 36f;
    public const float TopBarHeight = 110f;
    public const float TargetSlotSize = 104f;
    public const float TargetSlotGap = 26f;
    /// <summary>Top bar, then the row of target slots under it.</summary>
    public const float TopBand = Margin + TopBarHeight + TargetSlotGap + TargetSlotSize + 12f;

    /// <summary>The stick's ring at rest: centre from its bottom corner, and its size.</summary>
    public const float StickAreaInset = 115f, StickAreaBottom = 184f;
    public static readonly Vector2 StickRest = new(300f, 300f);
    public const float StickRingSize = 330f;

    public const float UseButtonInset = 24f, UseButtonBottom = 230f, UseButtonSize = 290f;

    /// <summary>What the camera keeps clear of the HUD beyond the controls' own outlines.</summary>
    const float k_Clearance = 20f;

    /// <summary>
    /// The largest free rectangle, in viewport units: either the band across the screen above both
    /// controls (tall windows) or the column between them, down to the banner (wide windows) —
    /// whichever leaves the roomier shorter side.
    /// </summary>
    public static void SafeArea(int screenWidth, int screenHeight, bool stickOnLeft, float bannerPixels, out Vector2 min, out Vector2 max)
    {
        float w = Math.Max(1, screenWidth), h = Math.Max(1, screenHeight);
        float scale = Scale(w, h);
        float cw = w / scale, ch = h / scale;
        float banner = bannerPixels / scale;

        float top = ch - TopBand - k_Clearance;
        float stickTop = StickAreaBottom + StickRest.Y + StickRingSize * 0.5f + k_Clearance;
        float stickWidth = StickAreaInset + StickRest.X + StickRingSize * 0.5f + k_Clearance;
        float buttonTop = UseButtonBottom + UseButtonSize + k_Clearance;
        float buttonWidth = UseButtonInset + UseButtonSize + k_Clearance;

        float bandBottom = Math.Max(Math.Max(stickTop, buttonTop), banner + k_Clearance);
        float bandShort = Math.Min(cw, top - bandBottom);

        float left = stickOnLeft ? stickWidth : buttonWidth;
        float right = cw - (stickOnLeft ? buttonWidth : stickWidth);
        float columnBottom = banner + k_Clearance;
        float columnShort = Math.Min(right - left, top - columnBottom);

        Vector2 lo, hi;
        if (bandShort >= columnShort) { lo = new Vector2(0f, bandBottom); hi = new Vector2(cw, top); }
        else { lo = new Vector2(left, columnBottom); hi = new Vector2(right, top); }
        if (hi.X <= lo.X || hi.Y <= lo.Y)
        {
            // a window too small for any free part: the middle of the screen
            min = new Vector2(0.25f); max = new Vector2(0.75f);
            return;
        }
        min = new Vector2(lo.X / cw, lo.Y / ch);
        max = new Vector2(hi.X / cw, hi.Y / ch);
    }
}
