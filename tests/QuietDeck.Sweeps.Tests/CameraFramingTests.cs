using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.UI;
using QuietDeck.Level;
using QuietDeck.UI;

namespace QuietDeck.Tests.Level;

[Collection(GameCollection.Name)]
public sealed class CameraFramingTests
{
    /// <summary>The HUD's controls as laid out on screen, in canvas units (y up).</summary>
    static List<(string Name, RectF Rect)> Controls(UIHUD hud)
    {
        var ring = hud.JoystickArea.Transform.Find("Outline")!.SceneObject.GetComponent<UIRect>()!;
        return [("stick", ring.Rect), ("use button", hud.InteractionButtonRect.Rect)];
    }

    static RectF Figure(Camera cam, Canvas canvas, Vector2 feet)
    {
        var a = canvas.ScreenToCanvas(cam.WorldToScreenPoint(feet + HUDCameraFraming.PlayerExtentMin));
        var b = canvas.ScreenToCanvas(cam.WorldToScreenPoint(feet + HUDCameraFraming.PlayerExtentMax));
        return RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    static bool Overlaps(RectF a, RectF b) => a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// Every level start, in a portrait phone-sized window, a landscape one and a large landscape one:
    /// the whole figure is on screen, below the top bar and the target slots, above the banner, and clear
    /// of the stick and the use button as the HUD lays them out.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_level_starts_with_the_player_in_the_part_of_the_screen_the_HUD_leaves_free(int width, int height)
    {
        using var g = new LevelGame(h => { h.Backend.ScreenWidth = width; h.Backend.ScreenHeight = height; });
        var hud = UIHUDBuilder.Current!;
        var canvas = hud.Canvas.SceneObject.GetComponent<Canvas>()!;
        int last = g.Scenes.MaxLevelID;
        var bad = new List<string>();
        for (int wave = MissionManager.StartWaveIndex; wave <= last; wave++)
        {
            g.Play(wave);
            g.Harness.Frames(2);
            var cam = g.Mission.m_CameraController!.m_MainCamera!;
            var feet = g.Player.Transform.Position;
            var fig = Figure(cam, canvas, feet);
            var size = canvas.Size;
            float banner = (Managers.AdManager?.BannerViewHeightInPixels ?? 0) / canvas.ScaleFactor;
            string level = "level " + (wave - MissionManager.StartWaveIndex + 1);
            if (fig.Max.Y > size.Y - UIHUDLayout.TopBand) bad.Add(level + ": under the top bar " + fig);
            if (fig.Min.Y < banner) bad.Add(level + ": under the banner " + fig);
            if (fig.Min.X < 0 || fig.Max.X > size.X) bad.Add(level + ": off screen " + fig);
            foreach (var (name, rect) in Controls(hud))
                if (Overlaps(fig, rect)) bad.Add(level + ": behind the " + name + " " + fig + " / " + rect);
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Theory]
    [InlineData(540, 960, 7.5f)]    // portrait keeps the lens
    [InlineData(1080, 1920, 7.5f)]  // a bigger portrait window too
    [InlineData(1280, 720, 7.5f)]   // not taller than the reference: already shows more across
    [InlineData(1920, 1080, 8.4375f)]
    [InlineData(2560, 1440, 11.25f)] // capped growth
    [InlineData(3840, 2160, 11.25f)]
    public void A_larger_landscape_window_shows_more_of_the_ship(int width, int height, float expected)
    {
        Assert.Equal(expected, HUDCameraFraming.SizeFor(7.5f, width, height), 3);
    }

    [Fact]
    public void The_size_changes_smoothly_as_a_window_is_dragged_through_square()
    {
        float previous = HUDCameraFraming.SizeFor(7.5f, 1200, 1400);
        for (int w = 1210; w <= 2400; w += 10)
        {
            float s = HUDCameraFraming.SizeFor(7.5f, w, 1400);
            Assert.InRange(s - previous, -1e-4f, 0.1f);
            previous = s;
        }
    }

    /// <summary>
    /// A wide window scales the HUD by its height, not as a tall phone layout blown up: the top band and the
    /// use button keep to a modest share of the height, about what they take on a phone held upright.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 700)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_HUD_takes_a_modest_share_of_the_height_in_every_window_shape(int width, int height)
    {
        float scale = UIHUDLayout.Scale(width, height);
        Assert.InRange(UIHUDLayout.TopBand * scale / height, 0.1f, 0.21f);
        Assert.InRange(UIHUDLayout.UseButtonSize * scale / height, 0.1f, 0.21f);
    }

    [Fact]
    public void The_free_area_is_the_band_above_the_controls_in_portrait_and_the_column_between_them_in_landscape()
    {
        UIHUDLayout.SafeArea(540, 960, stickOnLeft: true, bannerPixels: 75, out var pMin, out var pMax);
        Assert.Equal(0f, pMin.X);
        Assert.Equal(1f, pMax.X);
        Assert.True(pMin.Y > 0.3f && pMax.Y < 0.9f, $"{pMin} {pMax}");

        UIHUDLayout.SafeArea(1280, 720, stickOnLeft: true, bannerPixels: 100, out var lMin, out var lMax);
        Assert.True(lMin.X > 0.2f && lMax.X < 0.9f, $"{lMin} {lMax}");
        Assert.True(lMin.Y > 100f / 720f, "above the banner");
        // the stick on the right mirrors the column
        UIHUDLayout.SafeArea(1280, 720, stickOnLeft: false, bannerPixels: 100, out var rMin, out var rMax);
        Assert.Equal(1f - lMax.X, rMin.X, 3);
        Assert.Equal(1f - lMin.X, rMax.X, 3);
    }
}
