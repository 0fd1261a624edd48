/*
 * Builds a demo scene wholly in code: Build creates a root object, hangs the camera, world shapes,
 * lines, characters and UI canvas beneath it, and returns it. The small helpers (Shape, AddWall,
 * Character, Cone for the world; Ui, Image, Text for the canvas) each create objects or components
 * and hand back what the caller needs for further styling. Draw order comes from a sorting layer
 * plus a SortingOrder within that layer, so overlapping parts on one layer rely on their order
 * numbers. After Build returns, the motion set up here comes from two nested components,
 * DashScroll and FillPulse, which recompute their value from Time.Elapsed on each Update.
 */
using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;

namespace QuietDeck.Desktop.Rendering;

/// <summary>
/// A still scene that exercises every drawable and UI widget in the house look, for eyeballing the renderer.
/// </summary>
public static class RenderDemo
{
    static Color Hex(string h) => Color.FromHex(h);

    static readonly Color Ink = Hex("#0A1220");
    static readonly Color Deck = Hex("#0F1A2B");
    static readonly Color Floor = Hex("#1B2A40");
    static readonly Color FloorSeam = Hex("#223450");
    static readonly Color Wall = Hex("#32476B");
    static readonly Color WallTop = Hex("#4A6490");
    static readonly Color Teal = Hex("#2EC4B6");
    static readonly Color Amber = Hex("#FFB547");
    static readonly Color Alarm = Hex("#FF5A5F");
    static readonly Color Sight = Hex("#9FD8FF");
    static readonly Color Panel = Hex("#16233A");
    static readonly Color PanelEdge = Hex("#3C5580");
    static readonly Color TextMain = Hex("#EAF2FF");
    static readonly Color TextMuted = Hex("#8EA3C2");

    /// <summary>Builds the demo into the active scene and returns its root. Installs the UI event system.</summary>
    public static SceneObject Build()
    {
        UIEventSystem.Install();
        var root = new SceneObject("RenderDemo");

        var camObj = new SceneObject("Camera", root.Transform);
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 7f;
        cam.BackgroundColor = Deck;
        camObj.Tag = "MainCamera";

        // Floor: plates with seams.
        for (int x = -3; x <= 3; x++)
            for (int y = -5; y <= 5; y++)
            {
                // Plates sit 2 units apart but are 1.92 wide, which leaves a 0.08 gap between
                // neighbours for the seam colour to show through. Changing the spacing or the size
                // changes the seam width.
                var plate = Shape(root, $"Plate{x},{y}", new Vector2(x * 2f, y * 2f), ShapeKind.RoundedRect, new Vector2(1.92f, 1.92f), Floor, 0f, SortingLayers.Floor);
                plate.CornerRadius = 0.12f;
            }
        // One rectangle behind the whole floor supplies all the seams. Its 14 by 22 size is 7
        // columns and 11 rows at 2 units each, so it has to grow with the loop ranges above.
        var seam = Shape(root, "Seam", new Vector2(0, 0), ShapeKind.Rect, new Vector2(14f, 22f), FloorSeam, 0f, SortingLayers.Floor);
        // The seam shares the Floor layer with the plates, so the negative order is what keeps it
        // beneath them.
        seam.SortingOrder = -1;

        // Walls: thick ink outline, lighter top edge.
        AddWall(root, new Vector2(0, 5.5f), new Vector2(9f, 0.7f));
        AddWall(root, new Vector2(-4.2f, 1.5f), new Vector2(0.7f, 8.7f));
        AddWall(root, new Vector2(3.2f, -2.6f), new Vector2(3.4f, 0.7f), 12f);

        // Console (amber screen) and a vent (grille lines).
        var console = Shape(root, "Console", new Vector2(2.6f, 4.4f), ShapeKind.RoundedRect, new Vector2(1.6f, 0.9f), Wall, 0.08f, SortingLayers.FloorObjects);
        // Parented to the console, so the zero offset means the console's centre and the screen
        // moves with it.
        var screen = Shape(console.SceneObject, "Screen", Vector2.Zero, ShapeKind.RoundedRect, new Vector2(1.1f, 0.45f), Amber, 0f, SortingLayers.FloorObjects);
        screen.SortingOrder = 1; screen.CornerRadius = 0.08f;
        var vent = Shape(root, "Vent", new Vector2(-2.5f, -3.5f), ShapeKind.RoundedRect, new Vector2(1.3f, 1.0f), Hex("#5C6F8F"), 0.08f, SortingLayers.FloorObjects);
        for (int i = 0; i < 4; i++)
        {
            // The slats land at -0.3, -0.1, 0.1 and 0.3, symmetric about the vent's centre. A
            // different slat count needs a new start offset to stay centred.
            var bar = Shape(vent.SceneObject, "Slat", new Vector2(0, -0.3f + i * 0.2f), ShapeKind.Rect, new Vector2(1.0f, 0.07f), Hex("#22304A"), 0f, SortingLayers.FloorObjects);
            bar.SortingOrder = 1;
        }

        // Laser across a doorway, additive glow over a thin core.
        var glow = new SceneObject("LaserGlow", root.Transform).AddComponent<LineRenderer>();
        // Glow and core take the same two end points, so move both together. The left end at x =
        // -3.8 starts just off the left wall, whose right edge is at -4.2 + 0.35 = -3.85.
        glow.SetPositions([new Vector2(-3.8f, -1.2f), new Vector2(-0.4f, -1.2f)]);
        glow.Width = 0.28f; glow.Color = Alarm.WithAlpha(0.35f);
        glow.Material = new Material("laser") { Blend = BlendMode.Additive };
        glow.SortingLayer = SortingLayers.Overhead;
        var core = new SceneObject("LaserCore", root.Transform).AddComponent<LineRenderer>();
        core.SetPositions([new Vector2(-3.8f, -1.2f), new Vector2(-0.4f, -1.2f)]);
        core.Width = 0.06f; core.Color = Hex("#FFD6D7");
        core.SortingLayer = SortingLayers.Overhead; core.SortingOrder = 1;

        // Crew member with a patrol cone, and a guard with a striped detection cone.
        var crew = Character(root, "Crew", new Vector2(-1.5f, 2.2f), Hex("#F2C14E"), -30f);
        // The cone becomes a child of the character, so it takes its position and heading from
        // there and no angle is passed.
        Cone(crew, Sight.WithAlpha(0.22f), FillPattern.None, 4.2f, 70f);
        var guard = Character(root, "Guard", new Vector2(1.8f, -0.5f), Hex("#B8C4D9"), 150f);
        Cone(guard, Alarm.WithAlpha(0.3f), FillPattern.Stripes, 3.6f, 60f);
        var player = Character(root, "Player", new Vector2(0.2f, 3.2f), Teal, 0f);

        // Repair path: amber dashes crawling from the crew member to the console.
        var path = new SceneObject("RepairPath", root.Transform).AddComponent<LineRenderer>();
        // The points are worked out once, here, so the path would not follow the crew member if it
        // moved. It runs from (-1.5, 2.7) to (2.6, 3.9), just under the console's lower edge at
        // 4.4 - 0.45 = 3.95.
        path.SetPositions([crew.Transform.Position + new Vector2(0, 0.5f), new Vector2(2.6f, 3.9f)]);
        path.Width = 0.16f; path.Color = Amber;
        path.Material = new Material("dashes") { MainTexture = PatternTextures.Dashes("demo-dashes") };
        path.SortingLayer = SortingLayers.Overhead;
        path.SceneObject.AddComponent<DashScroll>().Line = path;

        BuildUi(root);
        _ = player;
        return root;
    }

    /// <summary>
    /// Position and rotation are local to the parent. The renderer is returned so that callers can
    /// set what is not a parameter here, such as CornerRadius and SortingOrder; the outline colour
    /// is Ink unless they replace it.
    /// </summary>
    static ShapeRenderer Shape(SceneObject parent, string name, Vector2 local, ShapeKind kind, Vector2 size, Color fill, float outline, int layer, float rot = 0f)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = local;
        o.Transform.LocalRotation = rot;
        var s = o.AddComponent<ShapeRenderer>();
        s.Kind = kind; s.Size = size; s.FillColor = fill; s.OutlineWidth = outline; s.OutlineColor = Ink; s.SortingLayer = layer;
        return s;
    }

    static void AddWall(SceneObject root, Vector2 at, Vector2 size, float rot = 0f)
    {
        var w = Shape(root, "Wall", at, ShapeKind.RoundedRect, size, Wall, 0.08f, SortingLayers.FloorObjects, rot);
        w.CornerRadius = 0.12f;
        // The highlight is a child of the wall, so it tilts with a rotated one. Its width drops by
        // 0.16, twice the 0.08 outline. For a wall 0.7 high it is 0.245 high and centred 0.175 up,
        // spanning about 0.05 to 0.30 where the wall's edge is at 0.35.
        var top = Shape(w.SceneObject, "WallTop", new Vector2(0, size.Y * 0.25f), ShapeKind.RoundedRect, new Vector2(size.X - 0.16f, size.Y * 0.35f), WallTop, 0f, SortingLayers.FloorObjects);
        top.CornerRadius = 0.08f; top.SortingOrder = 1;
    }

    static SceneObject Character(SceneObject root, string name, Vector2 at, Color body, float facing)
    {
        var o = new SceneObject(name, root.Transform);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = facing;
        var b = o.AddComponent<ShapeRenderer>();
        b.Kind = ShapeKind.Circle; b.Size = new Vector2(0.8f); b.FillColor = body; b.OutlineWidth = 0.07f; b.OutlineColor = Ink;
        b.SortingLayer = SortingLayers.Characters;
        // A nose nub shows which way the character faces.
        var nub = Shape(o, "Facing", new Vector2(0.36f, 0), ShapeKind.Circle, new Vector2(0.26f), Color.Lerp(body, Color.White, 0.45f), 0.05f, SortingLayers.Characters);
        nub.SortingOrder = 1;
        return o;
    }

    /// <summary>
    /// Builds a fan-shaped mesh with its tip at the owner's centre, plus a brighter line along the
    /// arc. The fov is the full opening angle in degrees, split evenly to both sides of local +X.
    /// </summary>
    static void Cone(SceneObject owner, Color color, FillPattern pattern, float radius, float fov)
    {
        var o = new SceneObject("Cone", owner.Transform);
        var mr = o.AddComponent<MeshRenderer>();
        mr.SortingLayer = SortingLayers.Vision;
        mr.Material = new Material("cone") { Color = color, Pattern = pattern, PatternScale = 0.45f };
        const int steps = 24;
        var mesh = mr.Mesh;
        // 24 slices need 25 arc points plus the tip, so 26 vertices and 72 indices. The counts
        // must be set before the arrays are fetched and filled, as the loops write up to v[25] and
        // t[71].
        mesh.SetVertexCount(steps + 2);
        mesh.SetIndexCount(steps * 3);
        var v = mesh.Vertices; var c = mesh.Colors; var t = mesh.Triangles;
        v[0] = Vector2.Zero; c[0] = Color.White;
        for (int i = 0; i <= steps; i++)
        {
            // For a fov of 70 the angle runs from -35 degrees at i = 0 through 0 at i = 12 to 35
            // at i = 24. The loop includes the last step because the final slice needs its closing
            // point.
            float a = (-fov / 2 + fov * i / steps) * MathUtil.Deg2Rad;
            v[i + 1] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            // Fade towards the rim so the cone reads as light, not a solid wedge.
            c[i + 1] = new Color(1, 1, 1, 0.45f);
        }
        // Each slice joins two neighbouring arc points to the tip at index 0; the last one, k =
        // 23, uses vertices 25, 24 and 0. All slices list their corners in the same rotational
        // direction, which an edit should preserve.
        for (int k = 0; k < steps; k++) { t[k * 3] = k + 2; t[k * 3 + 1] = k + 1; t[k * 3 + 2] = 0; }
        // The arrays were written in place, so the mesh has to be told afterwards; the flag
        // reports that colours changed as well.
        mesh.MarkChanged(colorsWritten: true);
        var rim = o.AddComponent<LineRenderer>();
        // The rim reuses the mesh vertices, which are relative to the cone object, so the line
        // must be read in local space to stay on the cone.
        rim.UseWorldSpace = false;
        rim.PositionCount = steps + 1;
        // Starting at v[1] skips the tip, so only the arc is outlined and not the two straight
        // sides.
        for (int i = 0; i <= steps; i++) rim.SetPosition(i, v[i + 1]);
        // The rim is more solid than the fill: an alpha of 0.22 becomes about 0.53 and 0.3 becomes
        // 0.72. The cap takes effect for fills above roughly 0.42.
        rim.Width = 0.05f; rim.Color = color.WithAlpha(MathF.Min(1f, color.A * 2.4f));
        rim.SortingLayer = SortingLayers.Vision; rim.SortingOrder = 1;
    }

    static void BuildUi(SceneObject root)
    {
        var canvasObj = new SceneObject("Canvas", root.Transform);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.Order = 10;

        // Top bar: level chip with a timer ring.
        var bar = Ui(canvasObj, "TopBar").Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(1000, 150));
        var barImg = Image(bar, Panel.WithAlpha(0.94f), UIShape.RoundedRect, 40f);
        barImg.OutlineWidth = 6; barImg.OutlineColor = PanelEdge;
        var title = Text(Ui(bar.SceneObject, "Title").Stretch(180, 0, 260, 0), "<b>DECK 3</b>  <color=#8EA3C2>night shift</color>", 54, TextAnchor.MiddleLeft);
        _ = title;
        var ring = Ui(bar.SceneObject, "Timer").Place(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(110, 110), new Vector2(0, 0.5f));
        var ringBack = Image(ring, Hex("#24344F"), UIShape.Circle, 0);
        ringBack.RaycastTarget = false;
        var ringFill = Ui(ring.SceneObject, "Fill").Stretch(8, 8, 8, 8);
        var rf = Image(ringFill, Amber, UIShape.Circle, 0);
        rf.FillMethod = FillMethod.Radial360; rf.FillOrigin = FillOrigin.RadialTop; rf.FillAmount = 0.62f;
        // The pulse takes its centre from the fill amount it finds on its first Update, so 0.62
        // has to be set before then.
        rf.SceneObject.AddComponent<FillPulse>().Image = rf;
        var chips = Text(Ui(bar.SceneObject, "Chips").Stretch(700, 0, 40, 0), "<color=#FFB547>★</color> 1,240", 50, TextAnchor.MiddleRight);
        _ = chips;

        // Alert bar.
        var alert = Ui(canvasObj, "Alert").Place(new Vector2(0.5f, 1f), new Vector2(0, -220), new Vector2(700, 44));
        var alertBack = Image(alert, Hex("#24344F"), UIShape.RoundedRect, 22);
        alertBack.RaycastTarget = false;
        var alertFill = Image(Ui(alert.SceneObject, "Fill").Stretch(), Alarm, UIShape.RoundedRect, 22);
        alertFill.FillMethod = FillMethod.Horizontal; alertFill.FillAmount = 0.4f;
        alertFill.SceneObject.AddComponent<FillPulse>().Image = alertFill;

        // Mission panel with a scroll list and a button.
        var panel = Ui(canvasObj, "Panel").Place(new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(1000, 820), new Vector2(0.5f, 0f));
        var p = Image(panel, Panel.WithAlpha(0.96f), UIShape.RoundedRect, 48);
        p.OutlineWidth = 6; p.OutlineColor = PanelEdge;
        Text(Ui(panel.SceneObject, "Heading").Place(new Vector2(0, 1), new Vector2(50, -36), new Vector2(900, 70), new Vector2(0, 1)),
            "<b>Tonight's marks</b> <size=36><color=#8EA3C2>(3 of 5 left)</color></size>", 58, TextAnchor.MiddleLeft);

        var view = Ui(panel.SceneObject, "List").Stretch(40, 200, 80, 120);
        Image(view, Hex("#0F1A2B"), UIShape.RoundedRect, 28);
        var scroll = view.SceneObject.AddComponent<UIScrollView>();
        var content = Ui(view.SceneObject, "Content");
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1); content.Pivot = new Vector2(0.5f, 1);
        // The anchors span the view's width, so X adds nothing to it. Seven rows of 96 with six
        // gaps of 14 need 756, which fits in 800; an eighth row would need 866.
        content.SizeDelta = new Vector2(0, 800);
        content.SceneObject.AddComponent<UIVerticalLayout>().Spacing = 14;
        scroll.Content = content;
        string[] rows =
        [
            "<color=#2EC4B6>•</color> Quartermaster  <color=#8EA3C2>- galley, deck 2</color>",
            "<color=#FF5A5F>•</color> Chief engineer  <color=#8EA3C2>- reactor ring</color>",
            "<color=#FFB547>•</color> Navigator  <color=#8EA3C2>- bridge</color>",
            "<color=#8EA3C2>• Medic - done</color>",
            "<color=#8EA3C2>• Cook - done</color>",
            "<color=#2EC4B6>•</color> Signals officer",
            "<color=#2EC4B6>•</color> Cargo master",
        ];
        foreach (var row in rows)
        {
            var r = Ui(content.SceneObject, "Row");
            r.SizeDelta = new Vector2(0, 96);
            var ri = Image(r, Hex("#1E2D47"), UIShape.RoundedRect, 20);
            r.SceneObject.AddComponent<UIButton>().TargetGraphic = ri;
            Text(Ui(r.SceneObject, "Label").Stretch(28, 0, 20, 0), row, 42, TextAnchor.MiddleLeft);
        }
        var sb = Ui(panel.SceneObject, "ScrollBar");
        sb.AnchorMin = new Vector2(1, 0); sb.AnchorMax = new Vector2(1, 1); sb.Pivot = new Vector2(1, 0.5f);
        // Lines the bar up with the list: -320 is the list's 200 and 120 insets together, and the
        // 40 upward shift is half their difference. Change these numbers along with the list's
        // Stretch call.
        sb.SizeDelta = new Vector2(18, -320); sb.AnchoredPosition = new Vector2(-40, 40);
        Image(sb, Hex("#0F1A2B"), UIShape.RoundedRect, 9);
        var handle = Ui(sb.SceneObject, "Handle");
        var hi = Image(handle, PanelEdge, UIShape.RoundedRect, 9);
        // Leaves the track, which carries the UIScrollBar, to receive the pointer instead of the
        // handle.
        hi.RaycastTarget = false;
        var bar2 = sb.SceneObject.AddComponent<UIScrollBar>();
        bar2.Handle = handle; bar2.Target = scroll;
        // The link is set in both directions: the bar knows the view it scrolls, and the view
        // knows the bar that shows its position.
        scroll.ScrollBar = bar2;

        var button = Ui(panel.SceneObject, "Go").Place(new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(520, 120), new Vector2(0.5f, 0f));
        var bi = Image(button, Teal, UIShape.RoundedRect, 60);
        bi.OutlineWidth = 6; bi.OutlineColor = Ink;
        button.SceneObject.AddComponent<UIButton>().Clicked += () => Log.Info("demo: button clicked");
        Text(Ui(button.SceneObject, "Label").Stretch(), "<b><color=#08131F>SLIP IN</color></b>", 56, TextAnchor.MiddleCenter);
    }

    static UIRect Ui(SceneObject parent, string name) => new SceneObject(name, parent.Transform).AddComponent<UIRect>();

    static UIImage Image(UIRect r, Color c, UIShape shape, float radius)
    {
        var i = r.SceneObject.AddComponent<UIImage>();
        i.Color = c; i.Shape = shape; i.CornerRadius = radius;
        return i;
    }

    /// <summary>
    /// TextMain is only the base colour; color tags inside the string override it for their span.
    /// </summary>
    static UIText Text(UIRect r, string text, float size, TextAnchor align)
    {
        var t = r.SceneObject.AddComponent<UIText>();
        t.Text = text; t.FontSize = size; t.Alignment = align; t.Color = TextMain;
        return t;
    }

    /// <summary>Scrolls a line's dashes along it.</summary>
    sealed class DashScroll : Component
    {
        /// <summary>
        /// Assigned after AddComponent has returned, so it starts out null and Update has to
        /// tolerate that.
        /// </summary>
        public LineRenderer? Line;
        protected internal override void Update()
        {
            if (Line?.Material == null) return;
            // Derived from total elapsed time, so the speed does not depend on frame rate. The
            // remainder keeps the offset between -1 and 0: at 1 second it is -0.5, and it wraps
            // every two thirds of a second, a whole texture width at a time.
            Line.Material.TextureOffset = new Vector2(-(Time.Elapsed * 1.5f % 1f), 0);
        }
    }

    /// <summary>Breathes a fill amount so fills are visibly alive in the demo.</summary>
    sealed class FillPulse : Component
    {
        public UIImage? Image;
        /// <summary>
        /// A negative value means the base has not been captured yet; real fill amounts are not
        /// negative.
        /// </summary>
        float m_Base = -1;
        protected internal override void Update()
        {
            if (Image == null) return;
            // Read once only, because the next line overwrites FillAmount; reading it again each
            // frame would make the centre drift. Later changes to FillAmount from elsewhere are
            // therefore overwritten.
            if (m_Base < 0) m_Base = Image.FillAmount;
            // Swings 0.15 either side of the base about every 3.7 seconds: the timer's 0.62 moves
            // between 0.47 and 0.77, the alert's 0.4 between 0.25 and 0.55. The clamp matters for
            // bases below 0.15 or above 0.85.
            Image.FillAmount = Math.Clamp(m_Base + 0.15f * MathF.Sin(Time.Elapsed * 1.7f), 0f, 1f);
        }
    }
}
