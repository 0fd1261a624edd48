/*
 * Tests inline text styling in two stages: parsing tags into runs of text, colour, size and font,
 * then breaking those runs into positioned pieces on lines. RichTextTests calls the parser
 * directly and needs no scene. The other two classes build scene objects over static engine state,
 * so they share the "World" collection, which keeps xUnit from running them at the same time.
 * Their expected line breaks depend on the text measure in use: at size 10, a character takes 5
 * units headless and 10 with WideFonts.
 */
using System.Numerics;
using QuietDeck.Engine.Hosting;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Tests.Core;
using QuietDeck.Engine.UI;

namespace QuietDeck.Engine.Tests.UI;

public class RichTextTests
{
    static readonly Color Base = Color.White;
    static readonly Color Red = Color.FromBytes(255, 0, 0);
    static readonly Color Teal = Color.FromHex("#2EC4B6");

    /// <summary>
    /// Flattens runs to text:colour:size:font joined by bars, so a whole parse compares as one
    /// string. A bold x with the other styles at their defaults reads x:w:40:1.
    /// </summary>
    static string Show(IEnumerable<RichRun> runs) => string.Join("|", runs.Select(r =>
        $"{r.Text}:{(r.Color == Base ? "w" : r.Color == Red ? "r" : r.Color == Teal ? "t" : r.Color.ToString())}:{r.Size}:{r.FontId}"));

    /// <summary>
    /// Each row parses with white, size 40 and font 0 as the defaults. A percentage is taken of
    /// that 40, so 50% gives 20, and a closing tag returns to the enclosing style, which is why z
    /// is red again after the teal y.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain:w:40:0")]
    [InlineData("a <color=#FF0000>b</color> c", "a :w:40:0|b:r:40:0| c:w:40:0")]
    [InlineData("<color=#FF0000>x<color=#2EC4B6>y</color>z</color>", "x:r:40:0|y:t:40:0|z:r:40:0")]
    [InlineData("<b>B</b>n", "B:w:40:1|n:w:40:0")]
    [InlineData("<size=20>s</size><size=50%>h</size>", "s:w:20:0|h:w:20:0")]
    [InlineData("<b><size=60><color=red>all</color></size></b>", "all:r:60:1")]
    // Tags that are not understood, or close nothing, stay in the text.
    [InlineData("1 < 2 > 0", "1 < 2 > 0:w:40:0")]
    [InlineData("<i>x</i></b></color>", "<i>x</i></b></color>:w:40:0")]
    [InlineData("<color=#GG0000>x", "<color=#GG0000>x:w:40:0")]
    [InlineData("<size=-3>x", "<size=-3>x:w:40:0")]
    [InlineData("open <color=#FF0000>end", "open :w:40:0|end:r:40:0")]
    public void Parses_colour_size_and_bold_tags(string text, string expected)
        => Assert.Equal(expected, Show(RichText.Parse(text, Base, 40, 0)));

    /// <summary>
    /// The last two hex digits are the alpha: 80 hex is 128.
    /// </summary>
    [Fact]
    public void Eight_digit_colours_carry_alpha()
        => Assert.Equal(Color.FromBytes(255, 0, 0, 128), RichText.Parse("<color=#FF000080>half</color>", Base, 40, 0)[0].Color);

    [Fact]
    public void Strip_removes_only_understood_tags()
        => Assert.Equal("Deck 3 <i>quiet</i>", RichText.Strip("<b>Deck</b> <color=#FFB547>3</color> <i>quiet</i>"));

}

[Collection("World")]
public class UITextLayoutTests
{
    static readonly Color Red = Color.FromBytes(255, 0, 0);

    [Fact]
    public void Wrapping_breaks_at_spaces_and_keeps_styles_per_piece()
    {
        // Built only for the engine state its constructor sets up; the instance itself is not
        // needed.
        new EngineFixture();
        var t = new SceneObject("T").AddComponent<UIText>();
        // Headless measure: half the size per character, so size 10 gives 5 units per character.
        t.FontSize = 10; t.LineSpacing = 1f;
        t.Text = "aaaa <color=#FF0000>bbbb</color> cccc\ndd";
        t.Rebuild(width: 50);
        Assert.Equal(3, t.LineCount); // "aaaa bbbb " fits 50, "cccc" wraps, "dd" after the newline
        var pieces = t.Pieces.Select(p => (p.Text, p.Line, p.X)).ToArray();
        Assert.Equal([("aaaa ", 0, 0f), ("bbbb", 0, 25f), (" ", 0, 45f), ("cccc", 1, 0f), ("dd", 2, 0f)], pieces);
        Assert.Equal(Red, t.Pieces[1].Color);
        // Three lines of size 10 at spacing 1 make 30.
        Assert.Equal(30f, t.TextHeight, 3);

        var before = t.Pieces[0].Text;
        t.Rebuild(width: 50);
        Assert.Same(before, t.Pieces[0].Text); // unchanged input reuses the layout

        // A new width lays it out again as a fresh text would, taking back the strings that stay the same.
        t.Rebuild(width: 30);
        var fresh = new SceneObject("Fresh").AddComponent<UIText>();
        fresh.FontSize = 10; fresh.LineSpacing = 1f; fresh.Text = t.Text;
        fresh.Rebuild(width: 30);
        Assert.Equal(fresh.Pieces.Select(p => (p.Text, p.Line, p.X, p.Color)), t.Pieces.Select(p => (p.Text, p.Line, p.X, p.Color)));
        Assert.Same(before, t.Pieces[0].Text);
        // The second piece now sits where bbbb was, so reusing an old string by position without
        // comparing its text would fail here.
        t.Text = "aaaa eeee";
        t.Rebuild(width: 30);
        Assert.Equal(["aaaa ", "eeee"], t.Pieces.Select(p => p.Text));
    }
}

[Collection("World")]
public class UITextMeasureTests
{
    // A backend whose fonts are twice as wide as the headless estimate.
    sealed class WideFonts(HeadlessBackend inner) : IPlatformBackend
    {
        public void PollInput(InputSnapshot snapshot) => inner.PollInput(snapshot);
        public void Present(DrawList list) => inner.Present(list);
        public float MeasureText(string text, float size, int fontId) => text.Length * size;
        public bool CloseRequested => inner.CloseRequested;
        public void WaitForNextFrame(int targetFrameRate) { }
    }

    [Fact]
    public void Text_is_laid_out_with_the_measure_of_the_backend_that_draws_it()
    {
        var f = new EngineFixture();
        f.Backend.ScreenWidth = 1000; f.Backend.ScreenHeight = 1000;
        // A second loop runs the same scene through the other backend. Neither the text nor its
        // width changes between the two frames, so the new measure alone must cause the second
        // layout.
        var loop = new EngineLoop(new WideFonts(f.Backend), new FixedFrameClock(1f / 60f));
        var canvas = UITestKit.MakeCanvas("Canvas", 0);
        var o = new SceneObject("T", canvas.Transform);
        o.AddComponent<UIRect>().Place(Vector2.Zero, new Vector2(500, 500), new Vector2(50, 100), new Vector2(0.5f, 0.5f));
        var t = o.AddComponent<UIText>();
        t.FontSize = 10;
        t.Text = "aaaa bbbb cccc";

        // Headless, 5 units a character: "aaaa bbbb " fills the 50 units, "cccc" wraps.
        f.Frames(1);
        Assert.Equal(2, t.LineCount);
        // Twice as wide: one word a line.
        loop.Frame();
        Assert.Equal(3, t.LineCount);
        Assert.IsType<WideFonts>(RenderSystem.DrawList.TextMeasure);
    }
}
