using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;
using QuietDeck.UI;

namespace QuietDeck.Tutorial;

/// <summary>Names of the HUD elements the tutorials look up.</summary>
public static class TutorialNames
{
    /// <summary>The HUD layer the tutorial hands, text and blocker are made under.</summary>
    public const string TutorialCanvas = "TutorialCanvas";
    /// <summary>The use button the click hand points at.</summary>
    public const string InteractionButton = "InteractionButton";
    /// <summary>The row of target portraits the two-target lesson points at.</summary>
    public const string TargetsPosition = "TargetsPosition";
}

/// <summary>
/// A pointing hand drawn in the HUD's style: a white glove with the ink outline, the index finger up,
/// its tip at the element's pivot, turned by the element's rotation about it. A tapping hand pokes along
/// its finger; a key label (the desktop control the hand stands for) hangs under the wrist.
/// </summary>
public sealed class UITutorialHand : UIGraphic
{
    public const float Size = 190f;
    static readonly Color s_Glove = UIFactory.Text;
    static readonly Color s_Cuff = UIFactory.Teal;

    /// <summary>Pokes toward its tip, as a finger tapping a button.</summary>
    public bool Tapping { get; set; }
    /// <summary>The key or button named under the hand; empty for none.</summary>
    public string KeyLabel { get; set; } = "";

    public UITutorialHand() { RaycastTarget = false; }

    public override void DrawUI(UIDrawContext ctx, UIRect rect)
    {
        var color = FinalColor(rect);
        if (color.A <= 0f) return;
        var tip = rect.PivotPosition;
        float h = rect.Rect.Height;
        float a = rect.Rotation * MathF.PI / 180f;
        var pen = new HandPen(ctx, tip, h, MathF.Cos(a), MathF.Sin(a));
        float t = Time.UnscaledElapsed;
        float poke = Tapping ? 0.1f * (0.5f + 0.5f * MathF.Sin(t * MathF.PI * 2.6f)) : 0.05f * MathF.Sin(t * MathF.PI * 1.2f);
        pen.Shift = new Vector2(0f, -poke);

        var ink = UIFactory.Ink.WithAlpha(color.A);
        var glove = s_Glove.WithAlpha(color.A);
        var shade = new Color(0.78f, 0.84f, 0.93f, color.A);
        var cuff = s_Cuff.WithAlpha(color.A);
        const float o = 0.06f;
        // outline pass, then the fills: the pieces read as one silhouette
        Glove(pen, ink, ink, ink, o);
        Glove(pen, glove, shade, cuff, 0f);
        if (Tapping)
        {
            float ring = (t * 1.3f) % 1f;
            pen.Ring(Vector2.Zero - pen.Shift, 0.1f + ring * 0.22f, 0.03f, UIFactory.Teal.WithAlpha(color.A * (1f - ring) * 0.8f));
        }
        if (KeyLabel.Length > 0) DrawKey(ctx, pen.ToCanvas(new Vector2(0.04f, -1.4f)), h, color.A);
    }

    static void Glove(in HandPen p, Color fill, Color shade, Color cuff, float grow)
    {
        p.Capsule(new(0f, -0.08f), new(0f, -0.5f), 0.18f + grow * 2f, fill);        // index finger
        p.Capsule(new(0.05f, -0.62f), new(0.08f, -0.8f), 0.46f + grow * 2f, fill);   // palm
        p.Capsule(new(0.2f, -0.5f), new(0.27f, -0.55f), 0.15f + grow * 2f, shade);   // curled fingers
        p.Capsule(new(0.24f, -0.64f), new(0.3f, -0.68f), 0.15f + grow * 2f, shade);
        p.Capsule(new(0.22f, -0.77f), new(0.27f, -0.8f), 0.14f + grow * 2f, shade);
        p.Capsule(new(-0.17f, -0.7f), new(-0.28f, -0.5f), 0.14f + grow * 2f, fill);  // thumb
        p.Capsule(new(-0.1f, -1.02f), new(0.24f, -1.02f), 0.16f + grow * 2f, cuff);  // cuff
    }

    void DrawKey(UIDrawContext ctx, Vector2 centre, float handHeight, float alpha)
    {
        float size = MathF.Max(30f, handHeight * 0.2f) * ctx.Scale;
        float width = ctx.Text.MeasureText(KeyLabel, size, RichText.BoldFont) + size * 1.1f;
        var c = ctx.ToScreen(centre);
        var box = new Vector2(MathF.Max(width, size * 1.8f), size * 1.6f);
        float outline = 6f * ctx.Scale;
        ctx.List.AddRoundedRect(c, box + new Vector2(outline * 2f), size * 0.5f + outline, UIFactory.Ink.WithAlpha(alpha));
        ctx.List.AddRoundedRect(c + new Vector2(0, outline * 0.6f), box, size * 0.5f, UIFactory.TealDark.WithAlpha(alpha));
        ctx.List.AddRoundedRect(c - new Vector2(0, outline * 0.4f), box - new Vector2(0, outline), size * 0.5f, UIFactory.Track.WithAlpha(alpha));
        float textWidth = ctx.Text.MeasureText(KeyLabel, size, RichText.BoldFont);
        ctx.List.AddText(KeyLabel, c - new Vector2(textWidth * 0.5f, size * 0.5f + outline * 0.4f), size, UIFactory.Text.WithAlpha(alpha), RichText.BoldFont);
    }

    /// <summary>Hand-local points (tip at the origin, the hand one unit long downwards) to the screen.</summary>
    struct HandPen(UIDrawContext ctx, Vector2 tip, float unit, float cos, float sin)
    {
        public Vector2 Shift;

        public readonly Vector2 ToCanvas(Vector2 local)
        {
            var l = (local + Shift) * unit;
            return tip + new Vector2(l.X * cos - l.Y * sin, l.X * sin + l.Y * cos);
        }

        readonly Vector2 S(Vector2 local) => ctx.ToScreen(ToCanvas(local));

        public readonly void Capsule(Vector2 a, Vector2 b, float width, Color c)
        {
            var sa = S(a);
            var sb = S(b);
            float w = width * unit * ctx.Scale;
            ctx.List.AddLine(sa, sb, w, c);
            ctx.List.AddCircle(sa, w * 0.5f, c);
            ctx.List.AddCircle(sb, w * 0.5f, c);
        }

        public readonly void Ring(Vector2 at, float radius, float width, Color c)
        {
            float r = radius * unit * ctx.Scale, w = width * unit * ctx.Scale;
            ctx.List.AddRing(S(at), r - w * 0.5f, r + w * 0.5f, c);
        }
    }
}

/// <summary>
/// What a tutorial puts on the HUD for one level attempt: the speech bubble beside the guide, the drag
/// hand, the click hand and the full-screen blocker, all made under "TutorialCanvas" and destroyed together.
/// </summary>
public sealed class TutorialOverlay
{
    /// <summary>Height of the speech bubble and how far below the HUD's top edge it sits.</summary>
    public const float BubbleWidth = 780f, BubbleHeight = 170f, BubbleTop = 300f, HintHeight = 44f;
    /// <summary>In a landscape window the bubble sits at the top left, narrower, so the player in the middle stays in view.</summary>
    public const float LandscapeBubbleWidth = 640f, LandscapeTop = 200f;
    public const string BubbleName = "TutorialText";

    public UIRect? Text;
    public UIText? TextLabel;
    public UIText? HintLabel;
    public UIRect? Drag;
    public UIRect? Click;
    public UIImage? Blocker;
    UITutorialHand? m_DragHand, m_ClickHand;
    string m_Key = "";
    string m_HintKey = "";
    GameAction? m_HintAction;

    public bool IsBuilt => Text != null && !Text.SceneObject.IsDestroyed;
    public bool DragShown => Drag != null && !Drag.SceneObject.IsDestroyed && Drag.SceneObject.ActiveSelf;
    public bool ClickShown => Click != null && !Click.SceneObject.IsDestroyed && Click.SceneObject.ActiveSelf;
    public bool TextShown => Text != null && !Text.SceneObject.IsDestroyed && Text.SceneObject.ActiveSelf;
    public bool BlockerShown => Blocker != null && !Blocker.SceneObject.IsDestroyed && Blocker.Enabled;
    /// <summary>The phrase key shown, empty when the text is cleared.</summary>
    public string ShownKey => TextShown ? m_Key : "";
    public string ShownText => TextLabel?.Text ?? "";

    /// <summary>The HUD's tutorial layer, or none outside the game (a bare scene).</summary>
    public static Transform? Layer =>
        ((Managers.UIManager?.HUDCanvas as UIHUDCanvas)?.TutorialCanvas ?? SceneObject.Find(TutorialNames.TutorialCanvas)?.GetComponent<UIRect>())?.Transform;

    /// <summary>Makes the pieces under the tutorial layer: hidden hands, an empty text, the blocker off.</summary>
    public void Build()
    {
        Destroy();
        var layer = Layer;
        if (layer == null) return;
        // a lost level hides the layer under its screen; a level left from there must not keep it hidden
        layer.SceneObject.SetActive(true);

        var blocker = UIFactory.Image("TutorialBlocker", layer, Color.Clear);
        blocker.LayoutRect().Stretch();
        blocker.Enabled = false;
        Blocker = blocker;

        // the hands under the text: a hand pointing at something behind the bubble never hides the words
        (Drag, m_DragHand) = Hand("DragHand", layer);
        (Click, m_ClickHand) = Hand("ClickHand", layer);
        m_ClickHand.Tapping = true;
        Drag.SceneObject.SetActive(false);
        Click.SceneObject.SetActive(false);

        var bubble = UIFactory.PanelImage(BubbleName, layer, 44f);
        bubble.OutlineColor = UIFactory.Teal;
        bubble.RaycastTarget = false;
        var rect = bubble.LayoutRect();
        rect.Place(new Vector2(0.5f, 1f), new Vector2(70f, -BubbleTop), new Vector2(BubbleWidth, BubbleHeight), new Vector2(0.5f, 1f));
        var label = UIFactory.Label("Text", rect.Transform, "", 46f, UIFactory.Text, TextAnchor.MiddleCenter, bold: true);
        label.LayoutRect().Stretch(40, 14, 40, 14);
        var hint = UIFactory.Label("Keys", rect.Transform, "", 34f, UIFactory.Amber, TextAnchor.LowerCenter, bold: true);
        hint.Wrap = false;
        hint.LayoutRect().Stretch(40, 14, 40, 14);
        Text = rect;
        TextLabel = label;
        HintLabel = hint;
        rect.SceneObject.SetActive(false);

    }

    static (UIRect, UITutorialHand) Hand(string name, Transform layer)
    {
        var rect = UIFactory.Element(name, layer);
        rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(UITutorialHand.Size), new Vector2(0.5f, 1f));
        var hand = rect.AddComponent<UITutorialHand>();
        return (rect, hand);
    }

    public void Destroy()
    {
        DestroyObject(Text);
        DestroyObject(Drag);
        DestroyObject(Click);
        DestroyObject(Blocker);
        Text = null; Drag = null; Click = null; Blocker = null; TextLabel = null; HintLabel = null;
        m_Key = "";
    }

    static void DestroyObject(Component? c)
    {
        if (c != null && !c.SceneObject.IsDestroyed) SceneObject.Destroy(c.SceneObject);
    }

    // ---- text -------------------------------------------------------------------------------

    /// <summary>Shows the translation of a phrase key; an empty key clears and hides the text.</summary>
    public void ShowKey(string key)
    {
        m_Key = key ?? "";
        if (Text == null || Text.SceneObject.IsDestroyed) return;
        if (m_Key.Length == 0) { ClearText(); return; }
        TextLabel!.Text = LocalizationManager.GetTranslation(m_Key) ?? m_Key;
        Text.SceneObject.SetActive(true);
        RefreshHint();
    }

    /// <summary>The same key in the language now chosen.</summary>
    public void Retranslate() { if (TextShown) ShowKey(m_Key); }

    public void ClearText()
    {
        m_Key = "";
        if (TextLabel != null) TextLabel.Text = "";
        if (Text != null && !Text.SceneObject.IsDestroyed) Text.SceneObject.SetActive(false);
    }

    /// <summary>True when the text would change by showing this key.</summary>
    public bool Differs(string key) => (LocalizationManager.GetTranslation(key) ?? key) != ShownText || !TextShown;

    /// <summary>
    /// The desktop line under the text: the keys of the touch control the hands show. The move lesson names
    /// the movement keys; a shown click hand names the use key.
    /// </summary>
    public void SetMoveHint(bool on)
    {
        m_HintAction = on ? GameAction.MoveUp : null;
        RefreshHint();
    }

    public void RefreshHint()
    {
        string keys = "";
        m_HintKey = "";
        if (m_HintAction == GameAction.MoveUp) { keys = MoveKeys(); m_HintKey = LocalizationKey.UI_TUTORIAL_KEYS_MOVE; }
        else if (ClickShown) { keys = UseKey(); m_HintKey = LocalizationKey.UI_TUTORIAL_KEYS_USE; }
        if (m_ClickHand != null) m_ClickHand.KeyLabel = ClickShown ? UseKey() : "";
        if (m_DragHand != null) m_DragHand.KeyLabel = m_HintAction == GameAction.MoveUp ? MoveKeys() : "";
        if (HintLabel == null || Text == null || TextLabel == null) return;
        HintLabel.Text = keys.Length == 0 ? "" : (LocalizationManager.GetTranslation(m_HintKey) ?? "").Replace("{KEY}", keys);
        // the key line gets its own room under the text
        bool hint = HintLabel.Text.Length > 0;
        Text.SizeDelta = new Vector2(Text.SizeDelta.X, hint ? BubbleHeight + HintHeight : BubbleHeight);
        TextLabel.LayoutRect().OffsetMin = new Vector2(40f, hint ? HintHeight + 8f : 14f);
    }

    /// <summary>The keyboard's name of a control unless a gamepad was used last: a desktop player always sees a key.</summary>
    public static string Prompt(GameAction action)
    {
        var input = Managers.InputManager;
        if (input == null) return "";
        var device = input.LastDevice == InputDevice.Gamepad ? InputDevice.Gamepad : InputDevice.Keyboard;
        return ControlPrompts.For(action, device, input.Bindings);
    }

    public static string UseKey() => Prompt(GameAction.Use);

    public static string MoveKeys()
    {
        if (Managers.InputManager is { LastDevice: InputDevice.Gamepad }) return Prompt(GameAction.MoveUp);
        return Prompt(GameAction.MoveUp) + " " + Prompt(GameAction.MoveLeft) + " " + Prompt(GameAction.MoveDown) + " " + Prompt(GameAction.MoveRight);
    }

    // ---- hands ------------------------------------------------------------------------------

    public void SetDrag(bool shown) { if (Drag != null && !Drag.SceneObject.IsDestroyed) Drag.SceneObject.SetActive(shown); }

    public void SetClick(bool shown)
    {
        if (Click != null && !Click.SceneObject.IsDestroyed) Click.SceneObject.SetActive(shown);
        RefreshHint();
    }

    public void SetBlocker(bool on) { if (Blocker != null && !Blocker.SceneObject.IsDestroyed) Blocker.Enabled = on; }

    /// <summary>
    /// Puts the click hand beside the use button, its finger on the button's inner edge; it follows the button
    /// when the stick changes sides.
    /// </summary>
    public void PlaceClickHand()
    {
        if (Click == null) return;
        var button = SceneObject.Find(TutorialNames.InteractionButton)?.GetComponent<UIRect>();
        if (button == null) return;
        Click.AnchorMin = button.AnchorMin;
        Click.AnchorMax = button.AnchorMax;
        Click.Pivot = new Vector2(0.5f, 1f);
        var size = button.SizeDelta;
        var centre = button.AnchoredPosition + (new Vector2(0.5f, 0.5f) - button.Pivot) * size;
        // beside the button on the screen's inner side: below it the banner would cover the hand
        bool right = button.AnchorMin.X > 0.5f;
        Click.AnchoredPosition = centre + new Vector2((right ? -1f : 1f) * (size.X * 0.5f - 34f), -size.Y * 0.12f);
        Click.Rotation = right ? -62f : 62f;
        Click.Scale = Vector2.One;
    }

    /// <summary>
    /// Points the drag hand from a world point (seen at a screen point) toward a target: on the target while it
    /// is on screen, else at the screen's edge in its direction; the hand turns to the direction.
    /// </summary>
    public void PointDrag(Vector2 fromWorld, Vector2 fromScreen, Vector3 target, Camera? camera)
    {
        if (Drag == null || camera == null) return;
        var (point, angle) = UIMathUtils.GetScreenPositionForDirectionToTarget(new Vector3(fromWorld, 0f), new Vector3(fromScreen, 0f), target, camera);
        var viewport = camera.ScreenToViewportPoint(new Vector2(point.X, point.Y));
        // keep the whole hand on screen: its tip stays a little inside the edges
        viewport = Vector2.Clamp(viewport, new Vector2(0.06f, 0.08f), new Vector2(0.94f, 0.9f));
        Drag.AnchorMin = Drag.AnchorMax = viewport;
        Drag.AnchoredPosition = Vector2.Zero;
        Drag.Rotation = angle * 57.29578f - 90f;
    }

    /// <summary>Points from the player: the task step and the scripted lessons.</summary>
    public void PointDragFromPlayer(Transform player, Vector3 target, Camera? camera, bool scaleByDistance = true)
    {
        if (Drag == null || camera == null) return;
        if (scaleByDistance) TutorialHands.ScaleByDistance(Drag, player.Position, new Vector2(target.X, target.Y));
        PointDrag(player.Position, camera.WorldToScreenPoint(player.Position), target, camera);
    }

    public void SetDragScale(float scale) { if (Drag != null) Drag.Scale = new Vector2(scale); }
}

/// <summary>The standard rules' hand sizes applied to the drawn hands.</summary>
public static class TutorialHands
{
    /// <summary>The rules' largest hand scale is the drawn hand at its own size.</summary>
    public static float Scale(float ruleScale) => ruleScale / 0.7f;

    public static float MaxScale => Scale(QuietDeck.Level.DefaultGameMode.MaxHandScale);

    public static void ScaleByDistance(UIRect hand, Vector2 player, Vector2 target)
    {
        float max = QuietDeck.Level.DefaultGameMode.MaxHandScale, min = QuietDeck.Level.DefaultGameMode.MinHandScale;
        float t = Math.Clamp(0.25f * Vector2.Distance(player, target), 0f, 1f);
        hand.Scale = new Vector2(Scale(min + (max - min) * t));
    }
}
