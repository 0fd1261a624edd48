/*
 * Checks UI layout arithmetic: canvas scale, nested anchored rects, offsets and group alpha. Apart
 * from the scale theory, which calls a pure computation, each test constructs an EngineFixture,
 * builds its objects, runs Layout with an explicit size and then reads the results. The fixture
 * must come before the first SceneObject, and the "World" collection keeps these tests from
 * running in parallel because they share the engine's class-wide world.
 */
using System.Numerics;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Tests.Core;
using QuietDeck.Engine.UI;

namespace QuietDeck.Engine.Tests.UI;

[Collection("World")]
public class UILayoutTests
{
    /// <summary>
    /// With match 0 only the width ratio counts and with match 1 only the height ratio. The first
    /// two sizes keep the reference's 9:16 shape, so both ratios agree there and 0.5 changes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1920, 1080, 0f, 1920f / 1080f)] // match width in landscape
    [InlineData(1920, 1080, 1f, 1080f / 1920f)] // match height in landscape
    public void Canvas_scale_follows_the_reference_resolution(int w, int h, float match, float expected)
        => Assert.Equal(expected, Canvas.ComputeScale(new Vector2(w, h), new Vector2(1080, 1920), match), 4);

    [Fact]
    public void Anchored_rects_follow_a_resize_from_portrait_to_landscape()
    {
        new EngineFixture();
        var canvasObj = new SceneObject("Canvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.MatchWidthOrHeight = 1f; // height decides: the canvas is always 1920 units tall

        var panel = new SceneObject("Panel", canvasObj.Transform).AddComponent<UIRect>().Stretch(left: 40, bottom: 100, right: 40, top: 200);
        var corner = new SceneObject("Corner", panel.Transform).AddComponent<UIRect>()
            .Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(120, 80)); // pinned to the panel's top-right
        var scaled = new SceneObject("Scaled", panel.Transform).AddComponent<UIRect>()
            .Place(new Vector2(0, 0), Vector2.Zero, new Vector2(100, 100), new Vector2(0, 0));
        scaled.Scale = new Vector2(2, 2);
        var child = new SceneObject("Child", scaled.Transform).AddComponent<UIRect>().Stretch(10, 10, 10, 10);

        canvas.Layout(1080, 1920);
        Assert.Equal(new RectF(40, 100, 1000, 1620), panel.Rect);
        // The panel's top-right is (1040, 1720). The offset of -10 moves the corner's own
        // top-right to (1030, 1710), and taking off 120 x 80 leaves (910, 1630).
        Assert.Equal(new RectF(910, 1630, 120, 80), corner.Rect);
        Assert.Equal(new RectF(40, 100, 200, 200), scaled.Rect);
        // The parent's scale of 2 turns each inset of 10 into 20: 40 + 20 = 60, 100 + 20 = 120,
        // and 200 - 2 * 20 = 160.
        Assert.Equal(new RectF(60, 120, 160, 160), child.Rect); // insets scale with the parent

        canvas.Layout(1920, 1080); // landscape: 1920 tall means 3413.3 wide
        // The scale is 1080 / 1920 = 0.5625, so 1920 pixels across make 1920 / 0.5625 canvas
        // units.
        float width = 1920f * 1920f / 1080f;
        Assert.Equal(1f * 1080 / 1920, canvas.ScaleFactor, 4);
        Assert.True(panel.Rect.ApproximatelyEquals(new RectF(40, 100, width - 80, 1620)));
        Assert.True(corner.Rect.ApproximatelyEquals(new RectF(width - 40 - 10 - 120, 1630, 120, 80)));
        Assert.True(child.Rect.ApproximatelyEquals(new RectF(60, 120, 160, 160)));
    }

    [Fact]
    public void Offsets_and_anchored_position_describe_the_same_rect()
    {
        new EngineFixture();
        var r = new SceneObject("R").AddComponent<UIRect>();
        r.AnchorMin = new Vector2(0.2f, 0); r.AnchorMax = new Vector2(1, 0.75f); r.Pivot = new Vector2(1, 0);
        r.OffsetMin = new Vector2(115, 184);
        r.OffsetMax = new Vector2(-5.36f, -0.66f);
        // Read back only after both setters have run, so a change to one offset that disturbs the
        // other shows up here.
        Assert.Equal(115f, r.OffsetMin.X, 3); Assert.Equal(184f, r.OffsetMin.Y, 3);
        Assert.Equal(-5.36f, r.OffsetMax.X, 3); Assert.Equal(-0.66f, r.OffsetMax.Y, 3);
        r.Layout(new RectF(0, 0, 1000, 1000), Vector2.Zero, Vector2.One);
        // Anchors give (200, 0) to (1000, 750) in this parent; adding the offsets gives 315, 184,
        // 994.64 and 749.34.
        Assert.True(r.Rect.ApproximatelyEquals(RectF.FromMinMax(new Vector2(315, 184), new Vector2(994.64f, 749.34f))));
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_unless_ignored()
    {
        new EngineFixture();
        var canvasObj = new SceneObject("Canvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        var a = new SceneObject("A", canvasObj.Transform);
        a.AddComponent<UIRect>(); a.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var b = new SceneObject("B", a.Transform);
        var br = b.AddComponent<UIRect>(); b.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var c = new SceneObject("C", b.Transform);
        var cr = c.AddComponent<UIRect>();
        var cg = c.AddComponent<CanvasGroup>(); cg.Alpha = 0.8f; cg.IgnoreParentGroups = true;
        canvas.Layout(100, 100);
        Assert.Equal(0.25f, br.EffectiveAlpha, 4);
        // Without IgnoreParentGroups this would be 0.5 * 0.5 * 0.8 = 0.2.
        Assert.Equal(0.8f, cr.EffectiveAlpha, 4);
    }
}
