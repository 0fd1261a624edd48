using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine.Rendering;
using QuietDeck.UI;

namespace QuietDeck.Level;

/// <summary>
/// Frames the level for the window it is played in: the player stays in the part of the screen the
/// HUD and the banner leave free, and a wide or large window shows more of the ship instead of the
/// same slice scaled up. A portrait window keeps the lens's half-height.
/// </summary>
public sealed class HUDCameraFraming : ICameraFraming
{
    /// <summary>The portrait window whose pixels per unit a larger landscape window keeps: 960 pixels tall.</summary>
    public const float ReferenceHeight = 960f;
    /// <summary>A large window shows at most this much more than the lens.</summary>
    public const float MaxGrowth = 1.5f;

    /// <summary>The figure round its feet: half a body to the sides, the helmet above.</summary>
    public static readonly Vector2 PlayerExtentMin = new(-0.5f, -0.3f);
    public static readonly Vector2 PlayerExtentMax = new(0.5f, 1.45f);

    public float OrthoSize(float lens, int screenWidth, int screenHeight) => SizeFor(lens, screenWidth, screenHeight);

    /// <summary>
    /// Portrait: the lens. Landscape: a window taller than the reference keeps its pixels per unit and
    /// shows more (up to <see cref="MaxGrowth"/>), blended in from square to 3:2 so resizing never jumps.
    /// </summary>
    public static float SizeFor(float lens, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return lens;
        float aspect = screenWidth / (float)screenHeight;
        float landscape = Math.Clamp((aspect - 1f) / 0.5f, 0f, 1f);
        float growth = Math.Clamp(screenHeight / ReferenceHeight, 1f, MaxGrowth);
        float size = lens * (1f + (growth - 1f) * landscape);
        return MathF.Min(size, MathF.Max(lens, SceneController.MaxCameraSize));
    }

    public void SafeArea(int screenWidth, int screenHeight, out Vector2 min, out Vector2 max)
    {
        bool left = UIJoystickHandChanger.CurrentJoystickPosition == JoystickPosition.LEFT;
        float banner = Managers.AdManager?.BannerViewHeightInPixels ?? 0;
        UIHUDLayout.SafeArea(screenWidth, screenHeight, left, banner, out min, out max);
    }

    /// <summary>Gives a rig this framing and the player's extent.</summary>
    public static void Apply(CameraRig rig)
    {
        if (rig.Framing is not HUDCameraFraming) rig.Framing = new HUDCameraFraming();
        rig.TargetExtentMin = PlayerExtentMin;
        rig.TargetExtentMax = PlayerExtentMax;
    }
}
