using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;

namespace QuietDeck.UI;

/// <summary>
/// A chip offer laid over the screen on its own canvas: a dimmed blocker, a panel that takes taps only
/// while shown, a chip count and a close control. A level end hides it without touching the pause.
/// </summary>
public abstract class UIChipOfferPopup : Component, IUIPopup
{
    CanvasGroup? m_PopupCanvasGroup;
    UIImage? m_Blocker;
    UIText? m_ChipAmountText;
    UIButton? m_CloseButton;

    public UIButton? CloseButton => m_CloseButton;
    public UIText? ChipAmountText => m_ChipAmountText;

    public abstract bool IsOpen { get; }
    protected bool BlockerShown => m_Blocker is { Enabled: true };
    protected bool PanelInteractable => m_PopupCanvasGroup is { Interactable: true };

    public abstract void Open();
    public abstract void Close();

    void IUIPopup.Show() => Open();

    /// <summary>The popup's canvas, blocker and panel; the offer's own parts go on <c>Panel</c>.</summary>
    protected readonly record struct Frame(SceneObject Root, Localizator Localizer, UIImage Blocker, Transform Panel, CanvasGroup Group);

    protected static Frame BuildFrame(string name, Transform? parent, int order, float panelHeight)
    {
        var obj = new SceneObject(name, parent);
        UIFactory.Canvas(obj, order);
        var loc = obj.AddComponent<Localizator>();
        var blocker = EndScreenKit.Blocker(obj.Transform, EndScreenKit.Dim);
        var panel = UIFactory.PanelImage("Panel", obj.Transform, 56f);
        panel.LayoutRect().Place(new Vector2(0, 40), new Vector2(820, panelHeight));
        var group = panel.AddComponent<CanvasGroup>();
        return new Frame(obj, loc, blocker, panel.Transform, group);
    }

    /// <summary>Puts the popup on its frame, wires the close control and starts hidden.</summary>
    protected static T Finish<T>(in Frame frame, UIText chipAmount, UIButton closeButton) where T : UIChipOfferPopup, new()
    {
        var popup = frame.Root.AddComponent<T>();
        popup.m_PopupCanvasGroup = frame.Group;
        popup.m_Blocker = frame.Blocker;
        popup.m_ChipAmountText = chipAmount;
        popup.m_CloseButton = closeButton;
        closeButton.Clicked += popup.Close;
        popup.Hide();
        return popup;
    }

    protected override void Start()
    {
        this.Listen(MissionEvents.ON_GAME_WON, Hide);
        this.Listen(MissionEvents.ON_GAME_LOST, Hide);
    }

    /// <summary>Hides without touching the pause (a level end took over the screen).</summary>
    public void Hide() => SetVisible(false);

    protected void ShowChipAmount(int chips)
    {
        if (m_ChipAmountText != null) m_ChipAmountText.Text = "x" + chips;
    }

    protected void SetVisible(bool visible)
    {
        if (m_Blocker != null) m_Blocker.Enabled = visible;
        if (m_PopupCanvasGroup == null) return;
        m_PopupCanvasGroup.Alpha = visible ? 1f : 0f;
        m_PopupCanvasGroup.BlocksRaycasts = visible;
        m_PopupCanvasGroup.Interactable = visible;
    }
}
