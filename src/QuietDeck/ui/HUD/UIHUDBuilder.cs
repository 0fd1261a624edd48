/*
 * Assembles the in-level HUD as a tree of scene objects: the play window with its arrows, stick,
 * use button, top bar and target portraits, then the layers above it and the pause window. Build
 * drives everything; its private helpers each make one control and return the parts that need
 * wiring. Build passes those parts to the window, the canvas and the joystick side changer, which
 * own the behaviour from then on. Buttons mostly call methods of the canvas, so little logic lives
 * here beyond the side switch. The finished set is returned and also kept in Current until the
 * world is reset.
 */
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Hosting;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;

namespace QuietDeck.UI;

/// <summary>Phrase keys only the HUD uses.</summary>
public static class HUDPhraseKeys
{
    public const string UI_MAP = "UI_MAP";
    public const string UI_JOYSTICK_SIDE = "UI_JOYSTICK_SIDE";
    /// <summary>
    /// SideKey picks between this and UI_RIGHT to name the side in use on the pause window's
    /// switch.
    /// </summary>
    public const string UI_LEFT = "UI_LEFT";
    public const string UI_RIGHT = "UI_RIGHT";
}

/// <summary>What the builder made, for the level-end screens and tests to reach into.</summary>
public sealed class UIHUD
{
    public required UIHUDCanvas Canvas { get; init; }
    public required UIHUDWindow Window { get; init; }
    public required UIPauseWindow PauseWindow { get; init; }
    public required UIJoystick Joystick { get; init; }
    public required UIJoystickHandChanger HandChanger { get; init; }
    public required UIInteractionInputButton InteractionButton { get; init; }
    /// <summary>
    /// Rect of the object that carries InteractionButton; the side changer is given this same rect.
    /// </summary>
    public required UIRect InteractionButtonRect { get; init; }
    /// <summary>
    /// The invisible touch area around the stick, not the visible ring, which is a child of it.
    /// </summary>
    public required UIRect JoystickArea { get; init; }
    public required UIButton PauseButton { get; init; }
    public required UIButton SkipButton { get; init; }
    /// <summary>
    /// Spans the whole canvas and starts disabled; the canvas toggles its Enabled flag on BLOCK_HUD
    /// and UNBLOCK_HUD.
    /// </summary>
    public required UIImage Blocker { get; init; }
    public required UIText LevelText { get; init; }
    public required UIMap Map { get; init; }
    public required UIInformationTextContainer Notices { get; init; }
}

/// <summary>
/// Builds the HUD canvas in code. Build it before the UI manager starts: the manager registers
/// every canvas it finds then, and the menu's play button switches to this one by its signature.
/// </summary>
public static class UIHUDBuilder
{
    public const int CanvasOrder = 20;
    /// <summary>
    /// Sizes the status array, and with it the number of arrows and portraits, as well as the width
    /// of the portrait row, so all three change together.
    /// </summary>
    public const int SlotCount = 6;
    const float k_Margin = UIHUDLayout.Margin;
    const float k_TopBarHeight = UIHUDLayout.TopBarHeight;

    /// <summary>The most recent HUD built; one lives for the whole run.</summary>
    public static UIHUD? Current { get; private set; }

    /// <summary>
    /// Later siblings draw above earlier ones, so the order of the blocks below is the layering:
    /// play window, tutorial layer, map, notices, blocker, pause window. Moving a block changes
    /// what covers what. Parts must also exist before the Setup and Set calls that receive them.
    /// </summary>
    public static UIHUD Build()
    {
        // The pointer must reach the HUD's buttons before the game sees it.
        if (EngineLoop.UiInput == null) UIEventSystem.Install();

        var root = new SceneObject("HUDCanvas");
        UIHUDLayout.ApplyScaling(UIFactory.Canvas(root, CanvasOrder));
        var canvas = root.AddComponent<UIHUDCanvas>();

        var windowObj = new SceneObject("HUDWindow", root.Transform);
        windowObj.AddComponent<UIRect>().Stretch();
        // UIWindowBase shows and hides through this group's opacity. It looks for an existing
        // group first and adds one only when there is none, so the window picks up this one.
        windowObj.AddComponent<CanvasGroup>();
        var window = windowObj.AddComponent<UIHUDWindow>();
        var w = windowObj.Transform;

        // Arrows first: everything else draws above them.
        var arrows = UIFactory.Element("Arrows", w).Stretch();
        // Elements are filled in place through the index and never created one by one, which works
        // only while TargetAgentStatus is a value type; elements of a class array would start as
        // null.
        var slots = new TargetAgentStatus[SlotCount];
        for (int i = 0; i < SlotCount; i++)
        {
            var (rect, image) = Arrow("TargetArrow" + i, arrows.Transform, UIFactory.Text);
            slots[i].followArrow = rect;
            slots[i].followArrowImage = image;
        }
        // Kept outside the slots and handed over by its own call; the ink fill with an alarm
        // outline tells it apart from the light target arrows.
        var (blackArrow, blackArrowImage) = Arrow("BlackAgentArrow", arrows.Transform, UIFactory.Ink);
        blackArrowImage.OutlineColor = UIFactory.Alarm;
        window.SetBlackAgentArrow(blackArrow, blackArrowImage);

        var (joystick, area, outline, handle, ring, knob) = BuildJoystick(w);
        var (interaction, interactionRect) = BuildInteractionButton(w);

        // top bar: pause on the left, the level in the middle, skip on the right
        var pause = UIFactory.PanelImage("PauseButton", w, 36f);
        pause.LayoutRect().Place(new Vector2(0, 1), new Vector2(k_Margin, -k_Margin), new Vector2(k_TopBarHeight, k_TopBarHeight));
        var pauseButton = pause.AddComponent<UIButton>();
        Icon("Icon", pause.Transform, HUDIconKind.Pause, UIFactory.Text, 64f);
        // The canvas gets its SettingsWindow only near the end of Build. That is fine here,
        // because the handler reads the property's field when the button is clicked, not when it
        // is attached.
        pauseButton.Clicked += canvas.OpenSettingsMenu;
        // The cap is 64 high and centred 44 below the button's bottom edge, so it covers 12 to 76
        // below it and leaves a gap of 12.
        UIControlHint.Attach(pause.Transform, new Vector2(0.5f, 0f), new Vector2(0, -44), null, GameAction.Back);
        UIVentHint.Build(w);

        // the balance beside the pause; a tap offers chips for a video
        var wallet = Wallet(w, canvas.OpenMoneyGainPopup);
        canvas.WalletTransform = wallet.Chip;
        canvas.Wallet = wallet;

        var levelPanel = UIFactory.PanelImage("LevelCaption", w, k_TopBarHeight * 0.5f);
        // A caption only, so it must not take touches meant for what lies under it.
        levelPanel.RaycastTarget = false;
        levelPanel.LayoutRect().Place(new Vector2(0.5f, 1), new Vector2(0, -k_Margin), new Vector2(264, k_TopBarHeight));
        var levelText = UIFactory.Label("Text", levelPanel.Transform, "", 46f, UIFactory.Text, bold: true);
        levelText.Wrap = false;
        levelText.LayoutRect().Stretch();
        window.LevelText = levelText;

        var skip = UIFactory.PanelImage("SkipButton", w, k_TopBarHeight * 0.5f);
        skip.OutlineColor = UIFactory.AmberDark;
        skip.LayoutRect().Place(new Vector2(1, 1), new Vector2(-k_Margin, -k_Margin), new Vector2(230, k_TopBarHeight));
        var skipButton = skip.AddComponent<UIButton>();
        var skipAd = Icon("AdIcon", skip.Transform, HUDIconKind.Video, UIFactory.Amber, 58f);
        skipAd.AccentColor = UIFactory.Panel;
        skipAd.LayoutRect().Place(new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(58, 58));
        var skipText = UIFactory.Label("Text", skip.Transform, "", 42f, UIFactory.Amber, TextAnchor.MiddleCenter, bold: true);
        skipText.Wrap = false;
        skipText.LayoutRect().Stretch(left: 84, right: 16);
        Localize(skip.SceneObject, LocalizationKey.UI_SKIP, skipText, LocalizedStringFormat.UPPER_CASE);
        skipButton.Clicked += window.SkipButtonClickAction;

        // Second pass over the array: the loop above set the arrows, this sets the portrait parts.
        // Only then does the window receive it, so it gets complete entries whether it keeps the
        // array or copies from it.
        BuildTargetSlots(w, slots);
        window.SetTargetSlots(slots);
        window.SetInputElements(interaction.SceneObject, ring, knob, skip, skipAd, skipText);
        // Ring and knob go in as images here, while the side changer below gets the rects of the
        // same two objects.
        window.ResetStatus();
        UIIngameAchievementTrackManager.Create(w);

        var changer = windowObj.AddComponent<UIJoystickHandChanger>();
        // Needs both the stick and the use button, so it has to follow their builders. The first
        // two arguments are both UIRect, and so are the next two; the compiler won't notice if
        // they are swapped.
        changer.Setup(area, interactionRect, outline, handle, joystick);

        // Over the play controls: the tutorials' layer with the guide's head (the hands and texts come with a level).
        var tutorial = UIFactory.Element(QuietDeck.Tutorial.TutorialNames.TutorialCanvas, root.Transform).Stretch();
        QuietDeck.Tutorial.UITutorialAlien.Build(tutorial.Transform);
        canvas.TutorialCanvas = tutorial;

        // Over the play window: the wall map's screen, then the floating notices.
        var map = UIMap.Build(root.Transform);
        var notices = UIFactory.Element("Notices", root.Transform).Stretch().AddComponent<UIInformationTextContainer>();
        notices.AddComponent<UINoticeFeed>();

        // Above the play window, under the pause window: while on, play controls take no touches.
        var blocker = UIFactory.Image("HUDBlocker", root.Transform, Color.Clear);
        blocker.LayoutRect().Stretch();
        blocker.Enabled = false;

        var pauseWindow = BuildPauseWindow(root.Transform, canvas, changer);

        // The canvas reads these through null checks, so a forgotten assignment raises no error.
        // Without SettingsWindow, for example, the pause button would still pause the game but
        // show no panel to resume from.
        canvas.MainWindow = window;
        canvas.SettingsWindow = pauseWindow;
        canvas.HUDBlocker = blocker;
        // Skipped when no manager exists yet, which is possible because the HUD is meant to be
        // built before the manager starts.
        if (Managers.UIManager is { } ui) ui.HUDCanvas = canvas;

        // Set last, so Current never exposes a half-wired HUD; if a step above throws, it keeps
        // its earlier value. A second Build replaces the reference but does not destroy the
        // earlier objects.
        return Current = new UIHUD
        {
            Canvas = canvas, Window = window, PauseWindow = pauseWindow, Joystick = joystick, HandChanger = changer,
            InteractionButton = interaction, InteractionButtonRect = interactionRect, JoystickArea = area,
            PauseButton = pauseButton, SkipButton = skipButton, Blocker = blocker, LevelText = levelText,
            Map = map, Notices = notices,
        };
    }

    /// <summary>The HUD's wallet in the top bar, right of the pause; the won screen puts its own on the same spot.</summary>
    public static UIWallet Wallet(Transform parent, Action? onAdd) =>
        UIWallet.Build(parent, new Vector2(0, 1), new Vector2(k_Margin + k_TopBarHeight + 16f, -k_Margin - (k_TopBarHeight - UIWallet.Height) * 0.5f), 240f, onAdd);

    static (UIRect, UIHUDArrow) Arrow(string name, Transform parent, Color color)
    {
        var rect = UIFactory.Element(name, parent);
        // Pivot at the tip: turned about it, the arrow always hangs inside the screen.
        rect.Place(new Vector2(0.5f, 0.98f), Vector2.Zero, new Vector2(84, 100), new Vector2(0.5f, 1f));
        var image = rect.AddComponent<UIHUDArrow>();
        image.Color = color;
        // Starts switched off, so an arrow stays unseen until something enables its image; the
        // object itself remains active.
        image.Enabled = false;
        return (rect, image);
    }

    /// <summary>
    /// Returns the stick, its area, then two views of the same two objects: outline and handle are
    /// the rects of the images ring and knob. Three UIRect values in a row make the order easy to
    /// mix up when unpacking.
    /// </summary>
    static (UIJoystick, UIRect, UIRect, UIRect, UIImage, UIImage) BuildJoystick(Transform w)
    {
        // Fully clear, yet it is the part meant to be touched: the ring, glow, knob and shine all
        // turn RaycastTarget off so that a press on them reaches this area.
        var areaImage = UIFactory.Image("JoystickArea", w, Color.Clear);
        var area = areaImage.LayoutRect();
        var joystick = areaImage.AddComponent<UIJoystick>();

        var ring = UIFactory.Image("Outline", area.Transform, UIFactory.Track.WithAlpha(0.55f), UIShape.Circle);
        ring.OutlineWidth = 6f;
        ring.OutlineColor = UIFactory.PanelEdge;
        ring.RaycastTarget = false;
        var outline = ring.LayoutRect();
        // Anchored to the area's bottom left corner with a centre pivot, so StickRest is the
        // resting position of the ring's middle, measured from that corner.
        outline.Place(Vector2.Zero, UIHUDLayout.StickRest, new Vector2(UIHUDLayout.StickRingSize), new Vector2(0.5f, 0.5f));
        // drawn before the knob, so it rings the stick without covering it
        var glow = UIFactory.Image("PressGlow", outline.Transform, UIFactory.Teal.WithAlpha(0.3f), UIShape.Circle);
        glow.RaycastTarget = false;
        glow.LayoutRect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(290, 290));

        var knob = UIFactory.Image("Handle", outline.Transform, UIFactory.Teal, UIShape.Circle);
        knob.OutlineWidth = 6f;
        knob.OutlineColor = UIFactory.Ink;
        knob.RaycastTarget = false;
        var handle = knob.LayoutRect();
        handle.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 150));
        var shine = UIFactory.Image("Shine", handle.Transform, UIFactory.Text.WithAlpha(0.35f), UIShape.Circle);
        shine.RaycastTarget = false;
        shine.LayoutRect().Place(new Vector2(0.5f, 0.5f), new Vector2(-26, 26), new Vector2(40, 40));

        joystick.Setup(outline, handle, glow.SceneObject);
        // Left-side layout until the stored side is applied.
        area.AnchorMin = Vector2.Zero;
        // Anchors are fractions of the play window, so the area covers roughly three quarters of
        // it in both directions at any screen size; the offsets below then adjust its edges.
        area.AnchorMax = new Vector2(0.7542911f, 0.7555019f);
        area.Pivot = Vector2.Zero;
        area.OffsetMin = new Vector2(UIHUDLayout.StickAreaInset, UIHUDLayout.StickAreaBottom);
        area.OffsetMax = new Vector2(-5.362183f, -0.6586304f);
        return (joystick, area, outline, handle, ring, knob);
    }

    /// <summary>
    /// Sits in the bottom right corner, opposite the stick's initial side. The clickable button,
    /// the icon and the caption are separate components that the input component is given at the
    /// end.
    /// </summary>
    static (UIInteractionInputButton, UIRect) BuildInteractionButton(Transform w)
    {
        var bg = UIFactory.Image("InteractionButton", w, UIFactory.Teal, UIShape.RoundedRect, 84f);
        bg.OutlineWidth = 6f;
        bg.OutlineColor = UIFactory.Ink;
        var rect = bg.LayoutRect();
        rect.Place(new Vector2(1, 0), new Vector2(-UIHUDLayout.UseButtonInset, UIHUDLayout.UseButtonBottom), new Vector2(UIHUDLayout.UseButtonSize));
        var button = bg.AddComponent<UIButton>();
        button.DisabledTint = new Color(0.55f, 0.62f, 0.7f, 0.6f);

        var icon = Icon("Icon", rect.Transform, HUDIconKind.Hand, UIFactory.Ink, 132f);
        // Repeats the button's fill so that the cut parts of the icon look like holes; change the
        // two colours together.
        icon.CutColor = UIFactory.Teal;
        icon.AccentColor = UIFactory.Amber;
        icon.LayoutRect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 36), UIHUDIcon.NaturalSize(HUDIconKind.Hand));

        var caption = UIFactory.Label("Caption", rect.Transform, "", 42f, UIFactory.InkText, TextAnchor.MiddleCenter, bold: true);
        caption.Wrap = false;
        caption.LayoutRect().Place(new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(260, 64), new Vector2(0.5f, 0f));

        // With no offset the 64-high cap is centred on the button's top edge, 32 above it and 32
        // inside.
        UIControlHint.Attach(rect.Transform, new Vector2(0.5f, 1f), Vector2.Zero, null, GameAction.Use);
        var input = bg.AddComponent<UIInteractionInputButton>();
        input.InteractionButton = button;
        input.InteractionImage = icon;
        input.ButtonText = caption;
        return (input, rect);
    }

    static void BuildTargetSlots(Transform w, TargetAgentStatus[] slots)
    {
        const float size = UIHUDLayout.TargetSlotSize, gap = 18f;
        var row = UIFactory.Element(QuietDeck.Tutorial.TutorialNames.TargetsPosition, w);
        // Gaps lie only between slots: 6 slots give 6 * size + 5 * 18, that is 6 * size + 90. The
        // last slot starts at 5 * (size + 18) and so ends exactly at the row's right edge.
        float width = SlotCount * size + (SlotCount - 1) * gap;
        // Hangs from the top middle, below the margin, the top bar and a gap. The extra 12 in
        // height makes room for the outline, which reaches 6 beyond each slot above and below.
        row.Place(new Vector2(0.5f, 1), new Vector2(0, -(k_Margin + k_TopBarHeight + UIHUDLayout.TargetSlotGap)), new Vector2(width, size + 12), new Vector2(0.5f, 1));
        // Runs over the array while the width above uses SlotCount, so the array must have that
        // length or the row will be off centre.
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = UIFactory.Element("Slot" + i, row.Transform);
            slot.Place(new Vector2(0, 0.5f), new Vector2(i * (size + gap), 0), new Vector2(size, size));
            // Made before the frame and 6 larger on each side, so only a rim shows around it. The
            // portrait and then the cross follow, each drawn over the one before.
            var outline = UIFactory.Image("Outline", slot.Transform, UIFactory.PanelEdge, UIShape.RoundedRect, 32f);
            outline.RaycastTarget = false;
            outline.LayoutRect().Stretch(-6, -6, -6, -6);
            var frame = UIFactory.Image("Frame", slot.Transform, UIFactory.Panel, UIShape.RoundedRect, 28f);
            frame.RaycastTarget = false;
            frame.LayoutRect().Stretch();
            var image = UIFactory.Image("Portrait", slot.Transform, Color.White);
            image.RaycastTarget = false;
            image.LayoutRect().Stretch(14, 10, 14, 12);
            var dead = Icon("Dead", slot.Transform, HUDIconKind.Cross, UIFactory.Alarm, 86f);
            slots[i].outline = outline;
            slots[i].frame = frame;
            slots[i].image = image;
            slots[i].dead = dead;
        }
    }

    /// <summary>
    /// Takes the canvas for the button handlers and the changer for the side switch, so both must
    /// exist first. Positions inside the panel are fixed units, mostly measured down from its top
    /// edge.
    /// </summary>
    static UIPauseWindow BuildPauseWindow(Transform root, UIHUDCanvas canvas, UIJoystickHandChanger changer)
    {
        var obj = new SceneObject("PauseWindow", root);
        obj.AddComponent<UIRect>().Stretch();
        obj.AddComponent<CanvasGroup>();
        var window = obj.AddComponent<UIPauseWindow>();

        var dim = UIFactory.Image("Dim", obj.Transform, UIFactory.Ink.WithAlpha(0.74f));
        dim.LayoutRect().Stretch();

        var panel = UIFactory.PanelImage("Panel", obj.Transform, 56f);
        var p = panel.LayoutRect();
        p.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 1040));
        // UIPauseWindow animates this rect's scale and reads its size to fit the screen. In a
        // window 800 high the factor is (800 - 60) / 1040, about 0.71, if the width allows it;
        // everything inside the panel shrinks along.
        window.Panel = p;

        var title = UIFactory.Label("Title", p.Transform, "", 84f, UIFactory.Text, bold: true);
        title.Wrap = false;
        title.LayoutRect().Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(740, 110), new Vector2(0.5f, 1));
        Localize(title.SceneObject, LocalizationKey.UI_PAUSED, title, LocalizedStringFormat.UPPER_CASE);

        var resume = Pill("Resume", p.Transform, LocalizationKey.UI_RESUME, new Vector2(0, -250), UIFactory.Teal, UIFactory.InkText, HUDIconKind.Play);
        // CloseSettingsMenu plays no click of its own, hence the variant with sound. OnBackToHome
        // below plays one itself, so it uses the plain event.
        resume.OnClickWithSound(canvas.CloseSettingsMenu);
        var home = Pill("MainMenu", p.Transform, LocalizationKey.UI_MAIN_MENU, new Vector2(0, -410), UIFactory.Track, UIFactory.Text, HUDIconKind.Home);
        home.Clicked += canvas.OnBackToHome;

        // joystick side: a caption and a switch that names the side in use
        var sideLabel = UIFactory.Label("JoystickLabel", p.Transform, "", 40f, UIFactory.MutedText, TextAnchor.MiddleLeft, bold: true);
        sideLabel.Wrap = false;
        sideLabel.LayoutRect().Place(new Vector2(0.5f, 1), new Vector2(-300, -600), new Vector2(330, 100), new Vector2(0f, 0.5f));
        Localize(sideLabel.SceneObject, HUDPhraseKeys.UI_JOYSTICK_SIDE, sideLabel, LocalizedStringFormat.UPPER_CASE);
        var side = UIFactory.Image("JoystickSide", p.Transform, UIFactory.Track, UIShape.RoundedRect, 50f);
        side.OutlineWidth = 6f;
        side.OutlineColor = UIFactory.PanelEdge;
        // The right pivot at 300 and the caption's left pivot at -300 line this row up with the
        // pills, which are 600 wide and centred.
        side.LayoutRect().Place(new Vector2(0.5f, 1), new Vector2(300, -600), new Vector2(300, 100), new Vector2(1f, 0.5f));
        var sideButton = side.AddComponent<UIButton>();
        var swap = Icon("Swap", side.Transform, HUDIconKind.Swap, UIFactory.Teal, 60f);
        swap.LayoutRect().Place(new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(60, 60));
        var sideText = UIFactory.Label("Text", side.Transform, "", 40f, UIFactory.Text, TextAnchor.MiddleCenter, bold: true);
        sideText.Wrap = false;
        sideText.LayoutRect().Stretch(left: 96, right: 20);
        var sideLoc = side.AddComponent<Localizator>();
        // The entry is kept because its key changes with the side; the Localize helper returns
        // nothing and suits only fixed phrases. The current side is read here since the handler
        // below covers only later changes.
        var sideInfo = sideLoc.Add(SideKey(UIJoystickHandChanger.CurrentJoystickPosition), sideText, LocalizationType.Text, LocalizedStringFormat.UPPER_CASE);
        sideButton.Clicked += () =>
        {
            UIDependencies.PlaySound(AudioClips.CLICK);
            changer.Toggle();
        };
        // The label follows this event rather than the click, so it also stays right when the side
        // is changed by something other than this switch. The key is replaced first, so that the
        // update looks up the new phrase.
        changer.Changed += position =>
        {
            sideInfo.key = SideKey(position);
            sideLoc.UpdateLocalization();
        };

        // shortcuts to the menu's windows
        var divider = UIFactory.Image("Divider", p.Transform, UIFactory.PanelEdge.WithAlpha(0.6f), UIShape.RoundedRect, 3f);
        divider.RaycastTarget = false;
        divider.LayoutRect().Place(new Vector2(0.5f, 1), new Vector2(0, -700), new Vector2(680, 6));
        var customize = Shortcut("Customize", p.Transform, HUDIconKind.Shirt, LocalizationKey.UI_CUSTOMIZATION, -240f);
        customize.Clicked += canvas.OpenCustomizationWindow;
        var achievements = Shortcut("Achievements", p.Transform, HUDIconKind.Trophy, LocalizationKey.UI_ACHIEVEMENTS, 0f);
        achievements.Clicked += canvas.OpenAchievementsWindow;
        var settings = Shortcut("Settings", p.Transform, HUDIconKind.Gear, LocalizationKey.UI_SETTINGS, 240f);
        settings.Clicked += canvas.OpenSettingsWindow;
        // Only the first two shortcuts depend on a menu window existing; settings is not added as
        // a link and so is never hidden by it. UIPauseWindow.Open applies the links each time.
        var links = window.SceneObject.AddComponent<UIWindowLinks>();
        links.Add(customize.SceneObject, CanvasSignatures.MENU_CANVAS, WindowSignatures.CUSTOMIZATION_WINDOW);
        links.Add(achievements.SceneObject, CanvasSignatures.MENU_CANVAS, WindowSignatures.ACHIEVEMENT_WINDOW);
        // Listed left to right, with settings included so that it moves too. If achievements is
        // hidden, two remain and land at (0 - 0.5) * 240 = -120 and (1 - 0.5) * 240 = 120;
        // settings alone would land at 0.
        links.Row = [customize.LayoutRect(), achievements.LayoutRect(), settings.LayoutRect()];
        links.RowSpacing = 240f;
        window.Links = links;

        return window;
    }

    /// <summary>
    /// Any value other than RIGHT is named as left.
    /// </summary>
    static string SideKey(JoystickPosition side) => side == JoystickPosition.RIGHT ? HUDPhraseKeys.UI_RIGHT : HUDPhraseKeys.UI_LEFT;

    /// <summary>
    /// The position is that of the pill's top edge, from the top middle of the parent. Resume at
    /// -250 with height 130 ends at -380, which leaves 30 before the menu pill at -410.
    /// </summary>
    static UIButton Pill(string name, Transform parent, string key, Vector2 position, Color fill, Color ink, HUDIconKind iconKind)
    {
        var image = UIFactory.Image(name, parent, fill, UIShape.RoundedRect, 65f);
        image.OutlineWidth = 6f;
        image.OutlineColor = UIFactory.Ink;
        image.LayoutRect().Place(new Vector2(0.5f, 1), position, new Vector2(600, 130), new Vector2(0.5f, 1));
        var button = image.AddComponent<UIButton>();
        var icon = Icon("Icon", image.Transform, iconKind, ink, 60f);
        icon.CutColor = fill;
        icon.LayoutRect().Place(new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(60, 60));
        var label = UIFactory.Label("Text", image.Transform, "", 52f, ink, TextAnchor.MiddleCenter, bold: true);
        label.Wrap = false;
        label.LayoutRect().Stretch(left: 110, right: 60);
        Localize(image.SceneObject, key, label, LocalizedStringFormat.UPPER_CASE);
        return button;
    }

    static UIButton Shortcut(string name, Transform parent, HUDIconKind kind, string key, float x)
    {
        var image = UIFactory.PanelImage(name, parent, 40f);
        image.Color = UIFactory.Track;
        image.LayoutRect().Place(new Vector2(0.5f, 1), new Vector2(x, -770), new Vector2(170, 170), new Vector2(0.5f, 1));
        var button = image.AddComponent<UIButton>();
        var icon = Icon("Icon", image.Transform, kind, UIFactory.Text, 100f);
        icon.CutColor = UIFactory.Track;
        var label = UIFactory.Label("Caption", image.Transform, "", 30f, UIFactory.MutedText, TextAnchor.UpperCenter, bold: true);
        label.Wrap = false;
        // Hangs below the tile: the tile spans -770 to -940, so the caption runs from -958 to
        // -1008 and stays inside the 1040-high panel. Its width of 236 just fits the 240 between
        // neighbouring shortcuts.
        label.LayoutRect().Place(new Vector2(0.5f, 0), new Vector2(0, -18), new Vector2(236, 50), new Vector2(0.5f, 1));
        Localize(image.SceneObject, key, label, LocalizedStringFormat.NONE);
        return button;
    }

    static UIHUDIcon Icon(string name, Transform parent, HUDIconKind kind, Color color, float size)
    {
        var rect = UIFactory.Element(name, parent);
        // Centred in the parent by default; callers that want another spot or size call Place
        // again on the result.
        rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        var icon = rect.AddComponent<UIHUDIcon>();
        icon.Kind = kind;
        icon.Color = color;
        return icon;
    }

    static void Localize(SceneObject owner, string key, UIText text, LocalizedStringFormat format)
    {
        // Reuses the owner's localizer if it has one, so several texts can share it. The owner may
        // be the button rather than the label itself.
        var loc = owner.GetComponent<Localizator>() ?? owner.AddComponent<Localizator>();
        loc.Add(key, text, LocalizationType.Text, format);
    }

    /// <summary>
    /// The runtime runs this once, before the first use of Current or Build, so the reset is
    /// registered before there is anything to clear.
    /// </summary>
    static UIHUDBuilder() => World.OnReset(ResetStatics);

    /// <summary>
    /// Only drops the reference, so that a HUD from before the reset isn't handed out afterwards;
    /// it destroys no scene objects.
    /// </summary>
    internal static void ResetStatics() => Current = null;
}
