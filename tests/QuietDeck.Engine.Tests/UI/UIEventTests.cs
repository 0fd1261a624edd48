/*
 * Drives the UI as a player would: a test moves, presses or scrolls the pointer on the fixture's
 * backend, runs frames, then reads click counts, button events and scroll offsets. PointerProbe
 * stands for game code and records from its Update whether the press was still visible or already
 * consumed by the UI. Input is read when a frame runs, so each pointer step needs a frame after it
 * before the next step or check. Elements are placed around (500, 500), and the pointer stays
 * where the last step left it, which affects the hover results.
 */
using System.Numerics;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;

namespace QuietDeck.Engine.Tests.UI;

[Collection("World")]
public class UIEventTests
{
    [Fact]
    public void Top_most_element_takes_the_tap_and_the_game_never_sees_it()
    {
        var kit = new UITestKit();
        var lower = UITestKit.Button(kit.Canvas.Transform, "Lower", 500, 500, 400, 400);
        var upper = UITestKit.Button(kit.Canvas.Transform, "Upper", 500, 500, 100, 100); // later sibling draws above
        bool gameSawPress = false, consumed = false;
        var probe = new SceneObject("Probe").AddComponent<PointerProbe>();
        // A tap takes more than one frame and Update runs in each, so the flags gather with |= and
        // a later frame cannot wipe out what an earlier one saw.
        probe.Seen = () => { gameSawPress |= Input.Input.PointerPressed; consumed |= Input.Input.PointerConsumed; };

        kit.Tap(500, 500);

        Assert.Equal(1, upper.ClickCount);
        Assert.Equal(0, lower.ClickCount);
        Assert.True(consumed);
        Assert.False(gameSawPress);

        // The lower button spans 300 to 700 across and the upper one 450 to 550, so 340 meets only
        // the lower.
        kit.Tap(340, 500); // only the lower button is there
        Assert.Equal(1, lower.ClickCount);

        gameSawPress = consumed = false;
        kit.Tap(50, 50); // empty space reaches the game
        Assert.True(gameSawPress);
        Assert.False(consumed);
    }

    [Fact]
    public void Higher_canvas_order_wins_over_creation_and_hierarchy()
    {
        var kit = new UITestKit(order: 5);
        var onTop = UITestKit.Button(kit.Canvas.Transform, "Top", 500, 500, 200, 200);
        // Created later but with the lower order, so a rule that let the newest canvas win would
        // send the tap here.
        var other = UITestKit.MakeCanvas("Below", order: 1);
        var below = UITestKit.Button(other.Transform, "Below", 500, 500, 200, 200);

        kit.Tap(500, 500);
        Assert.Equal((1, 0), (onTop.ClickCount, below.ClickCount));

        kit.Canvas.Enabled = false; // a switched-off canvas neither draws nor catches
        kit.Tap(500, 500);
        Assert.Equal((1, 1), (onTop.ClickCount, below.ClickCount));
    }

    /// <summary>
    /// Consumption follows the blocks flag alone, while a click needs both flags. A group that is
    /// not interactable therefore still shields the game behind it.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, true)]   // not interactable: blocks, no click
    [InlineData(true, false, false, false)]  // no raycasts: the tap passes through to what is below
    [InlineData(true, true, true, true)]     // plain group: click
    public void Group_settings_gate_clicks_and_hits(bool interactable, bool blocks, bool clicks, bool consumed)
    {
        var kit = new UITestKit();
        var groupObj = new SceneObject("Group", kit.Canvas.Transform);
        groupObj.AddComponent<UIRect>().Stretch();
        var g = groupObj.AddComponent<CanvasGroup>();
        g.Interactable = interactable; g.BlocksRaycasts = blocks;
        var button = UITestKit.Button(groupObj.Transform, "B", 500, 500, 200, 200);
        bool wasConsumed = false;
        new SceneObject("Probe").AddComponent<PointerProbe>().Seen = () => wasConsumed |= Input.Input.PointerConsumed;

        kit.Tap(500, 500);

        Assert.Equal(clicks ? 1 : 0, button.ClickCount);
        Assert.Equal(consumed, wasConsumed);
        // The pointer rests on the button after the tap, so a reachable button shows as hovered.
        Assert.Equal(!interactable ? SelectionState.Disabled : consumed ? SelectionState.Highlighted : SelectionState.Normal, button.State);
    }

    [Fact]
    public void Release_off_the_button_is_not_a_click_and_events_come_in_order()
    {
        var kit = new UITestKit();
        var b = UITestKit.Button(kit.Canvas.Transform, "B", 500, 500, 200, 200);
        var log = new List<string>();
        b.Entered += () => log.Add("enter"); b.Exited += () => log.Add("exit");
        b.Down += () => log.Add("down"); b.Up += () => log.Add("up"); b.Clicked += () => log.Add("click");

        // The tap gives enter, down, up and click, and leaves the pointer on the button, so the
        // exit comes only with the move that follows.
        kit.Tap(500, 500);
        kit.F.Backend.PointerMove(900, 900); kit.F.Frames(1);
        // The press lands on the button from outside, so this one frame yields both enter and
        // down.
        kit.F.Backend.PointerDown(500, 500); kit.F.Frames(1);
        kit.F.Backend.PointerMove(900, 900); kit.F.Frames(1);
        // The button that took the press still gets its up after the pointer has left, but no
        // click, which is why the log ends with exit, up.
        kit.F.Backend.PointerUp(); kit.F.Frames(1);

        Assert.Equal(["enter", "down", "up", "click", "exit", "enter", "down", "exit", "up"], log);
    }

    [Fact]
    public void Scroll_view_wheel_and_drag_move_the_content_and_a_drag_is_no_click()
    {
        var kit = new UITestKit();
        var viewObj = new SceneObject("View", kit.Canvas.Transform);
        viewObj.AddComponent<UIRect>().Place(Vector2.Zero, new Vector2(500, 500), new Vector2(400, 400), new Vector2(0.5f, 0.5f));
        viewObj.AddComponent<UIImage>();
        var view = viewObj.AddComponent<UIScrollView>();
        var content = new SceneObject("Content", viewObj.Transform).AddComponent<UIRect>();
        // Both anchors lie on the top edge and span the full width, so SizeDelta adds nothing to
        // the width and sets the height to 1000.
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1);
        content.SizeDelta = new Vector2(0, 1000);
        view.Content = content;
        var row = new SceneObject("Row", content.Transform);
        row.AddComponent<UIRect>().Stretch();
        row.AddComponent<UIImage>();
        var rowButton = row.AddComponent<UIButton>();
        // The sizes come from layout, so a frame must run before MaxOffset means anything: 1000 of
        // content less the 400 of the view leaves 600.
        kit.F.Frames(1);
        Assert.Equal(600f, view.MaxOffset);

        kit.F.Backend.PointerMove(500, 500);
        kit.F.Backend.Next.ScrollDelta = -2; // two notches down
        kit.F.Frames(1);
        // Each notch scrolls 120 units, and a negative delta increases the offset.
        Assert.Equal(240f, view.Offset);

        kit.F.Backend.PointerDown(500, 600); kit.F.Frames(1);
        kit.F.Backend.PointerMove(500, 450); kit.F.Frames(1); // finger moves up 150 px: content follows
        kit.F.Backend.PointerUp(); kit.F.Frames(1);
        // The drag of 150 adds to the 240 left by the wheel. The press began on the row's button,
        // yet the scroll view takes the gesture over, so no click follows.
        Assert.Equal(390f, view.Offset);
        Assert.Equal(0, rowButton.ClickCount);

        // The setter clamps to MaxOffset. At that end the normalized position is 0, so it runs
        // opposite to the offset.
        view.Offset = 5000;
        Assert.Equal(600f, view.Offset);
        Assert.Equal(0f, view.NormalizedPosition);

        // Rows scrolled out of the viewport cannot be hit through the clip.
        Assert.Null(kit.Events.Raycast(new Vector2(500, 200), 1000, 1000, out _));
    }

    sealed class PointerProbe : Component
    {
        public Action? Seen;
        protected internal override void Update() => Seen?.Invoke();
    }
}
