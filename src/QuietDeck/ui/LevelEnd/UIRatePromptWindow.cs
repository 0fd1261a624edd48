/*
 * Builds the star-rating window on a canvas of its own and keeps the star colours in step with the
 * rating controller. The controller holds the selection and the visibility; this class stores
 * neither and asks it whenever it paints. A tap on a star arrives through a static event and leads
 * to a repaint, while Show and SelectStar pass the call on first and repaint afterwards. Create
 * must finish before use, because it fills the icon array and binds the controller to the buttons
 * and the canvas.
 */
using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;
using QuietDeck.Services;

namespace QuietDeck.UI;

/// <summary>
/// The star-rating window. The rating rules are the rate controller's; this builds the stars, the
/// submit and the later buttons for it and lights the stars it has selected.
/// </summary>
public sealed class UIRatePromptWindow : Component, IUIPopup
{
    /// <summary>
    /// Higher than the skip popup's 650, so with the default orders this window lies over it.
    /// </summary>
    public const int CanvasOrder = 820;
    /// <summary>
    /// The layout in Create centres the row with i - 2, which fits five stars; another count needs
    /// that offset changed too.
    /// </summary>
    public const int StarCount = 5;

    RatePopupController? m_Controller;
    readonly UIIconGraphic[] m_StarIcons = new UIIconGraphic[StarCount];
    /// <summary>
    /// Kept in a field because the event is static: OnDestroy must remove the very delegate that
    /// Start added, or the event would keep the destroyed window reachable and go on calling it.
    /// </summary>
    readonly Action<RateStarButtonController> m_OnStarTapped;

    /// <summary>
    /// Which star was tapped is ignored, since PaintStars reads the state of the whole row from the
    /// controller.
    /// </summary>
    public UIRatePromptWindow() => m_OnStarTapped = _ => PaintStars();

    public RatePopupController? Controller => m_Controller;
    public bool IsOpen => m_Controller is { IsVisible: true };

    public static UIRatePromptWindow Create(Transform? parent = null, int order = CanvasOrder)
    {
        var obj = new SceneObject("RatePrompt", parent);
        var canvas = UIFactory.Canvas(obj, order);
        var loc = obj.AddComponent<Localizator>();
        EndScreenKit.Blocker(obj.Transform, EndScreenKit.Dim);
        var panel = UIFactory.PanelImage("Panel", obj.Transform, 56f);
        panel.LayoutRect().Place(new Vector2(0, 40), new Vector2(880, 700));
        var t = panel.Transform;

        var title = EndScreenKit.Phrase(loc, "Title", t, LocalizationKey.UI_HAVING_FUN, 70, UIFactory.Text, bold: true);
        title.LayoutRect().Place(new Vector2(0, 240), new Vector2(760, 110));
        var sub = EndScreenKit.Phrase(loc, "Subtitle", t, LocalizationKey.UI_RATE_US, 44, UIFactory.MutedText);
        sub.LayoutRect().Place(new Vector2(0, 150), new Vector2(760, 70));

        // Added before the loop, which stores each icon in the window's array as it goes.
        var window = obj.AddComponent<UIRatePromptWindow>();
        // the stars are the only children of their row: the controller reads a star's place from it
        var row = UIFactory.Element("Stars", t).Place(new Vector2(0, 10), new Vector2(760, 140));
        for (int i = 0; i < StarCount; i++)
        {
            var slot = UIFactory.Element("Star" + i, row.Transform);
            // Star centres run from (0 - 2) * 150 = -300 to (4 - 2) * 150 = 300. With a width of
            // 132 that leaves gaps of 18, and the outer edges at 366 stay inside the row's half
            // width of 380.
            slot.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 150, 0), new Vector2(132, 132));
            var hit = slot.AddComponent<UIImage>();
            hit.Shape = UIShape.Circle;
            var icon = UIFactory.Element("Icon", slot.Transform).Stretch(8, 8, 8, 8).AddComponent<UIIconGraphic>();
            icon.Kind = UIIconGraphic.Glyph.Star;
            window.m_StarIcons[i] = icon;
            slot.AddComponent<UIButton>();
            var star = slot.AddComponent<RateStarButtonController>();
            // Both colours are the same, so the disc looks alike whether or not its star is
            // selected. The selection shows in the icon's colour, set by PaintStars.
            star.m_SlotColor = UIFactory.Track;
            star.m_SelectedColor = UIFactory.Track;
        }

        var submit = EndScreenKit.Pill(loc, "Submit", t, LocalizationKey.UI_SUBMIT, new Vector2(0, -160), new Vector2(440, 130), UIFactory.Teal, out _);
        var later = UIFactory.Element("Later", t).Place(new Vector2(0, -290), new Vector2(400, 90));
        var laterText = EndScreenKit.Phrase(loc, "Text", later.Transform, LocalizationKey.UI_NOT_NOW, 46, UIFactory.MutedText);
        laterText.LayoutRect().Stretch();
        later.AddComponent<UIImage>().Color = new Color(0, 0, 0, 0);
        var cancel = later.AddComponent<UIButton>();

        // Comes after the stars and both buttons, since Bind needs the finished submit and cancel
        // controls and the canvas.
        window.m_Controller = obj.AddComponent<RatePopupController>();
        window.m_Controller.Bind(submit, cancel, canvas);
        window.PaintStars();
        return window;
    }

    protected override void Start() => RateStarButtonController.ButtonTapped += m_OnStarTapped;

    protected override void OnDestroy() => RateStarButtonController.ButtonTapped -= m_OnStarTapped;

    public void Show()
    {
        m_Controller?.Show();
        // Painted after the controller's Show, so any change that call makes to the selection is
        // already visible.
        PaintStars();
    }

    /// <summary>
    /// Takes the controller's back-button path instead of hiding the canvas directly, so its own
    /// rules for leaving the prompt still apply.
    /// </summary>
    public void Close() => m_Controller?.OnBackButtonSignalReceived();

    /// <summary>
    /// Selects from code and repaints itself, without relying on the tap event.
    /// </summary>
    public void SelectStar(int index)
    {
        m_Controller?.OnStarSelected(index);
        PaintStars();
    }

    void PaintStars()
    {
        for (int i = 0; i < m_StarIcons.Length; i++)
        {
            // Comparing with true turns the null of a missing controller into false, so the stars
            // are painted unlit.
            bool on = m_Controller?.IsStarSelected(i) == true;
            if (m_StarIcons[i] != null) m_StarIcons[i].Color = on ? UIFactory.Amber : UIFactory.PanelEdge;
        }
    }
}
