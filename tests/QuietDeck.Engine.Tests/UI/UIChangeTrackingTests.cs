/*
 * Verifies when a canvas redoes its layout, using Canvas.LayoutCount as the witness: a test reads
 * the count, makes a change, runs Canvas.Layout or whole frames, and compares. Tree supplies a
 * small hierarchy that has already been laid out once, so a later increase comes from what the
 * test did. The table s_Changes holds the single changes for the theory, while the facts cover
 * several canvases, window size, pointer hits, layout hooks and sliders. The engine state behind
 * this is static, so the class runs in the "World" collection and each test builds its own Tree.
 */
using System.Numerics;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;

namespace QuietDeck.Engine.Tests.UI;

/// <summary>A canvas lays out again for every kind of change that can move or re-hit an element, and for nothing else.</summary>
[Collection("World")]
public class UIChangeTrackingTests
{
    /// <summary>A panel with a group and a button inside, a second panel, and an object outside any canvas.</summary>
    sealed class Tree
    {
        public readonly UITestKit Kit = new();
        public readonly UIRect Panel, Other;
        public readonly CanvasGroup Group;
        public readonly UIButton Button;
        public readonly UIRect ButtonRect;
        public readonly UIImage Image;
        public readonly SceneObject Crate = new("Crate");

        public Canvas Canvas => Kit.Canvas;

        /// <summary>
        /// The button lies inside the panel and its group, so changes to either parent reach it.
        /// Other is an empty sibling that serves as a target for re-parenting and for added
        /// components.
        /// </summary>
        public Tree()
        {
            var panel = new SceneObject("Panel", Kit.Canvas.Transform);
            Panel = panel.AddComponent<UIRect>().Stretch(10, 10, 10, 10);
            Group = panel.AddComponent<CanvasGroup>();
            Button = UITestKit.Button(panel.Transform, "Button", 500, 500, 200, 100);
            ButtonRect = Button.GetComponent<UIRect>()!;
            Image = Button.GetComponent<UIImage>()!;
            Other = new SceneObject("Other", Kit.Canvas.Transform).AddComponent<UIRect>().Stretch();
            // Uses up the layout that building the tree calls for. Without it the first Layout in
            // a test would count as a reaction to the change under test.
            Canvas.Layout(1000, 1000);
        }
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theory passes a key and looks the action up
    /// here. A new entry runs only once it also has an InlineData row, and a row whose key is
    /// missing here throws. Each action gets a fresh Tree, so entries cannot affect one another.
    /// The destroyed component is flushed inside its action so that the removal is complete before
    /// the next Layout.
    /// </summary>
    static readonly Dictionary<string, Action<Tree>> s_Changes = new()
    {
        ["anchor min"] = t => t.ButtonRect.AnchorMin = new Vector2(0.1f, 0),
        ["anchor max"] = t => t.ButtonRect.AnchorMax = new Vector2(1, 1),
        ["pivot"] = t => t.ButtonRect.Pivot = Vector2.Zero,
        ["anchored position"] = t => t.ButtonRect.AnchoredPosition += new Vector2(5, 0),
        ["size"] = t => t.ButtonRect.SizeDelta = new Vector2(50, 50),
        ["offset min"] = t => t.ButtonRect.OffsetMin += Vector2.One,
        ["offset max"] = t => t.ButtonRect.OffsetMax += Vector2.One,
        ["rect scale"] = t => t.Panel.Scale = new Vector2(0.5f, 0.5f),
        ["clipping"] = t => t.Panel.ClipChildren = true,
        ["re-parented"] = t => t.Button.Transform.SetParent(t.Other.Transform),
        ["new element"] = t => new SceneObject("New", t.Other.Transform).AddComponent<UIRect>(),
        ["object joins the canvas"] = t => t.Crate.Transform.SetParent(t.Panel.Transform),
        ["local position"] = t => t.Button.Transform.LocalPosition = Vector2.One,
        ["local scale"] = t => t.Button.Transform.LocalScale = new Vector2(2, 2),
        ["local rotation"] = t => t.Button.Transform.LocalRotation = 30f,
        ["object deactivated"] = t => t.Button.SceneObject.SetActive(false),
        ["parent deactivated"] = t => t.Panel.SceneObject.SetActive(false),
        ["rect disabled"] = t => t.ButtonRect.Enabled = false,
        ["image disabled"] = t => t.Image.Enabled = false,
        ["group disabled"] = t => t.Group.Enabled = false,
        ["group alpha"] = t => t.Group.Alpha = 0.5f,
        ["group interactable"] = t => t.Group.Interactable = false,
        ["group blocks raycasts"] = t => t.Group.BlocksRaycasts = false,
        ["group ignores parents"] = t => t.Group.IgnoreParentGroups = true,
        ["raycast target"] = t => t.Image.RaycastTarget = false,
        ["element destroyed"] = t => SceneObject.DestroyImmediate(t.Button.SceneObject),
        ["component destroyed"] = t => { Component.Destroy(t.Image); World.FlushDestroyed(); },
        ["canvas reference"] = t => t.Canvas.ReferenceResolution = new Vector2(500, 500),
        ["reported by hand"] = t => UIChanges.Mark(),
        // Not changes: nothing to lay out again.
        ["world object moved"] = t => t.Crate.Transform.Position = new Vector2(3, 4),
        ["same value again"] = t => { t.ButtonRect.SizeDelta = t.ButtonRect.SizeDelta; t.Group.Alpha = 1f; t.Image.Enabled = true; },
        ["rect rotation (drawn, not laid out)"] = t => t.ButtonRect.Rotation = 45f,
        ["colour"] = t => t.Image.Color = Color.Black,
    };

    /// <summary>
    /// The flag says whether the change must cost exactly one layout. The false rows matter as much
    /// as the true ones: they catch a setter that reports a change when the value is equal, or when
    /// only the drawing differs, as with colour and rect rotation.
    /// </summary>
    [Theory]
    [InlineData("anchor min", true)]
    [InlineData("anchor max", true)]
    [InlineData("pivot", true)]
    [InlineData("anchored position", true)]
    [InlineData("size", true)]
    [InlineData("offset min", true)]
    [InlineData("offset max", true)]
    [InlineData("rect scale", true)]
    [InlineData("clipping", true)]
    [InlineData("re-parented", true)]
    [InlineData("new element", true)]
    [InlineData("object joins the canvas", false)] // it has nothing to lay out
    [InlineData("local position", true)]
    [InlineData("local scale", true)]
    [InlineData("local rotation", true)]
    [InlineData("object deactivated", true)]
    [InlineData("parent deactivated", true)]
    [InlineData("rect disabled", true)]
    [InlineData("image disabled", true)]
    [InlineData("group disabled", true)]
    [InlineData("group alpha", true)]
    [InlineData("group interactable", true)]
    [InlineData("group blocks raycasts", true)]
    [InlineData("group ignores parents", true)]
    [InlineData("raycast target", true)]
    [InlineData("element destroyed", true)]
    [InlineData("component destroyed", true)]
    [InlineData("canvas reference", true)]
    [InlineData("reported by hand", true)]
    [InlineData("world object moved", false)]
    [InlineData("same value again", false)]
    [InlineData("rect rotation (drawn, not laid out)", false)]
    [InlineData("colour", false)]
    public void A_change_is_seen_and_nothing_else_lays_out(string change, bool laysOut)
    {
        // The repeated Layout at the same size proves that the tree is at rest before the change
        // is made. The size stays 1000 by 1000 throughout, because a new size would cause a layout
        // of its own.
        var t = new Tree();
        int before = t.Canvas.LayoutCount;
        t.Canvas.Layout(1000, 1000);
        Assert.Equal(before, t.Canvas.LayoutCount);

        s_Changes[change](t);
        t.Canvas.Layout(1000, 1000);
        Assert.Equal(laysOut ? before + 1 : before, t.Canvas.LayoutCount);
    }

    [Fact]
    public void A_change_lays_out_only_its_own_canvas_and_a_move_between_canvases_both()
    {
        var t = new Tree();
        var hidden = UITestKit.MakeCanvas("Hidden", 1);
        var pulsing = new SceneObject("Pulsing", hidden.Transform).AddComponent<UIRect>();
        // Lays the second canvas out once while it is still on, so that both counts start from a
        // settled state.
        hidden.Layout(1000, 1000);
        hidden.Enabled = false;
        int here = t.Canvas.LayoutCount, there = hidden.LayoutCount;

        // An animation on a switched-off canvas: the visible one keeps its layout.
        for (int i = 0; i < 5; i++)
        {
            // The scale runs from 1.0 to 1.4 in steps of 0.1, so from the second pass on there is
            // a real change on the hidden canvas in each frame.
            pulsing.Scale = new Vector2(1f + i * 0.1f, 1f);
            t.Kit.F.Frames(1);
        }
        // The hidden count stays put as well: frames do not lay out a canvas that is switched off,
        // and its changes wait.
        Assert.Equal((here, there), (t.Canvas.LayoutCount, hidden.LayoutCount));

        // The old canvas loses an element and the new one gains it, so both must be told. For the
        // hidden canvas a single pass takes in the waiting scale changes together with the new
        // button, hence one more and not several. Calling Layout directly works although that
        // canvas is disabled.
        t.Button.Transform.SetParent(pulsing.Transform);
        t.Canvas.Layout(1000, 1000);
        hidden.Layout(1000, 1000);
        Assert.Equal((here + 1, there + 1), (t.Canvas.LayoutCount, hidden.LayoutCount));
    }

    [Fact]
    public void A_new_window_size_lays_out_and_moves_anchored_elements()
    {
        var t = new Tree();
        int before = t.Canvas.LayoutCount;
        t.Canvas.Layout(800, 1000);
        Assert.Equal(before + 1, t.Canvas.LayoutCount);
        // The panel keeps its 10 unit margins: 800 - 20 = 780 wide and 1000 - 20 = 980 high.
        Assert.Equal(new RectF(10, 10, 780, 980), t.Panel.Rect);
    }

    [Fact]
    public void Unchanged_frames_neither_lay_out_nor_hit_test_again_and_a_move_under_a_still_pointer_is_seen()
    {
        var t = new Tree();
        var kit = t.Kit;
        // The point is the middle of the button, which spans 400 to 600 across. Two frames let the
        // layout and the hover state settle before the count is read.
        kit.F.Backend.PointerMove(500, 500);
        kit.F.Frames(2);
        int layouts = t.Canvas.LayoutCount;
        kit.F.Frames(10);
        Assert.Equal(layouts, t.Canvas.LayoutCount);
        Assert.Same(t.ButtonRect, kit.Events.LastHit);

        // The button slides away from the pointer, which stays where it was.
        t.ButtonRect.AnchoredPosition += new Vector2(300, 0);
        // The button now spans 700 to 900, so the pointer at 500 is over nothing that can be hit.
        // No pointer event is sent, so the moved layout alone has to bring about the new hit test.
        kit.F.Frames(1);
        Assert.Null(kit.Events.LastHit);
        t.ButtonRect.AnchoredPosition -= new Vector2(300, 0);
        // With the button back in place the tap must find it, and the count of 1 also shows that
        // the earlier hovering caused no click.
        kit.Tap(500, 500);
        Assert.Equal(1, t.Button.ClickCount);
    }

    [Fact]
    public void A_hook_that_arranges_children_settles_instead_of_laying_out_every_frame()
    {
        var t = new Tree();
        var listObj = new SceneObject("List", t.Other.Transform);
        // The list starts with height 0 and gets its real height from the vertical layout, which
        // is itself a change to a rect during layout.
        var list = listObj.AddComponent<UIRect>().Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(300, 0), new Vector2(0.5f, 1));
        listObj.AddComponent<UIVerticalLayout>();
        for (int i = 0; i < 3; i++) new SceneObject("Row", listObj.Transform).AddComponent<UIRect>().SizeDelta = new Vector2(0, 40);
        // Resizing the list from within a layout can call for another one, so a few frames are
        // allowed for it to settle. The next five must then add none; a hook that reported a
        // change on each pass would keep the count rising.
        t.Kit.F.Frames(3);
        int layouts = t.Canvas.LayoutCount;
        t.Kit.F.Frames(5);
        Assert.Equal(layouts, t.Canvas.LayoutCount);
        // Three rows of 40, two gaps of 16 and 16 at either end: 184.
        Assert.Equal(16 + 3 * 40 + 2 * 16 + 16, list.Rect.Height, 3);

        // A row more grows the list on the next frames, then it rests again.
        new SceneObject("Row", listObj.Transform).AddComponent<UIRect>().SizeDelta = new Vector2(0, 40);
        t.Kit.F.Frames(3);
        // The fourth row adds its 40 and one more gap of 16, giving 240.
        Assert.Equal(16 + 4 * 40 + 3 * 16 + 16, list.Rect.Height, 3);
        layouts = t.Canvas.LayoutCount;
        t.Kit.F.Frames(5);
        Assert.Equal(layouts, t.Canvas.LayoutCount);
    }

    [Fact]
    public void A_slider_value_set_by_code_reaches_its_fill_on_the_next_layout()
    {
        var t = new Tree();
        var slider = t.Other.SceneObject.AddComponent<UISlider>();
        slider.Fill = t.Image;
        // Settles the new component and its Fill first, so that setting Value is the only thing
        // left to trigger the next layout. The slider hands its value to the image during layout,
        // not in the setter.
        t.Canvas.Layout(1000, 1000);
        slider.Value = 0.25f;
        t.Canvas.Layout(1000, 1000);
        Assert.Equal(0.25f, t.Image.FillAmount);
    }
}
