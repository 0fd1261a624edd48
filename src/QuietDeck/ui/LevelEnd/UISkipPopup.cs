using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;
using QuietDeck.Progression;
using QuietDeck.Services;

namespace QuietDeck.UI;

/// <summary>
/// Sells the skip of the level for chips. It remembers whether it paused the game itself and
/// resumes only then; with too few chips it opens the money offer over itself.
/// </summary>
public sealed class UISkipPopup : Component, IUIPopup
{
    public const int CanvasOrder = 650;

    UIText? m_ChipAmountText;
    CanvasGroup? m_PopupCanvasGroup;
    UIImage? m_Blocker;
    UIMoneyGainPopup? m_MoneyGainPopup;
    bool m_IsPausedByPopup;
    UIButton? m_PayButton, m_CloseButton;

    readonly Action m_OnLevelEnded;

    public UISkipPopup() => m_OnLevelEnded = Hide;

    public UIMoneyGainPopup? MoneyGainPopup
    {
        get => m_MoneyGainPopup;
        set { m_MoneyGainPopup = value; if (value != null) value.SkipPopup = this; }
    }

    public UIButton? PayButton => m_PayButton;
    public UIButton? CloseButton => m_CloseButton;
    public UIText? ChipAmountText => m_ChipAmountText;
    public bool IsPausedByPopup => m_IsPausedByPopup;

    /// <summary>The claim reward three times over, truncated.</summary>
    public static int Price => (int)(EconomyManager.CurrentLevelClaimGain * EconomyManager.SkipLevelCostMultiplier);

    public bool IsOpen => m_PopupCanvasGroup is { Interactable: true };

    public static UISkipPopup Create(Transform? parent = null, int order = CanvasOrder)
    {
        var obj = new SceneObject("SkipPopup", parent);
        UIFactory.Canvas(obj, order);
        var loc = obj.AddComponent<Localizator>();
        var blocker = EndScreenKit.Blocker(obj.Transform, EndScreenKit.Dim);

        var panel = UIFactory.PanelImage("Panel", obj.Transform, 56f);
        panel.LayoutRect().Place(new Vector2(0, 40), new Vector2(820, 760));
        var group = panel.AddComponent<CanvasGroup>();
        var t = panel.Transform;

        var title = EndScreenKit.Phrase(loc, "Title", t, LocalizationKey.UI_SKIP_LEVEL, 64, UIFactory.Text, bold: true);
        title.LayoutRect().Place(new Vector2(0, 270), new Vector2(640, 110));

        // the price: a chip and its count
        var chip = EndScreenKit.Chip("Chip", t, new Vector2(-90, 60), 150);
        var amount = UIFactory.Label("Price", t, "x0", 84, UIFactory.Amber, TextAnchor.MiddleLeft, bold: true);
        amount.LayoutRect().Place(new Vector2(150, 60), new Vector2(260, 120));
        _ = chip;

        var pay = EndScreenKit.Pill(loc, "Pay", t, LocalizationKey.UI_WORD_SKIP, new Vector2(0, -230), new Vector2(460, 140), UIFactory.Amber, out _);

        var closeButton = EndScreenKit.CloseButton(t, new Vector2(350, 320));

        var popup = obj.AddComponent<UISkipPopup>();
        popup.m_ChipAmountText = amount;
        popup.m_PopupCanvasGroup = group;
        popup.m_Blocker = blocker;
        popup.m_PayButton = pay;
        popup.m_CloseButton = closeButton;
        pay.Clicked += popup.ButtonAction;
        closeButton.Clicked += popup.Close;
        popup.Hide();
        return popup;
    }

    protected override void Start()
    {
        EventManager.AddListener(MissionEvents.ON_GAME_WON, m_OnLevelEnded);
        EventManager.AddListener(MissionEvents.ON_GAME_LOST, m_OnLevelEnded);
    }

    protected override void OnDestroy()
    {
        EventManager.RemoveListener(MissionEvents.ON_GAME_WON, m_OnLevelEnded);
        EventManager.RemoveListener(MissionEvents.ON_GAME_LOST, m_OnLevelEnded);
    }

    void IUIPopup.Show() => Open();

    public void Open()
    {
        m_IsPausedByPopup = !LevelFlow.IsPaused;
        LevelFlow.Pause();
        if (m_ChipAmountText != null) m_ChipAmountText.Text = "x" + Price;
        SetVisible(true);
    }

    /// <summary>The pay control.</summary>
    public void ButtonAction()
    {
        LevelFlow.Play(AudioClips.BUTTON1);
        int price = Price;
        var economy = Managers.EconomyManager;
        if (economy == null || !economy.HaveEnoughMoney(price))
        {
            m_MoneyGainPopup?.Open();
            return;
        }
        economy.AddAmount(-price);
        var skipEvent = AnalyticsManager.SkipLevelEvent(LevelFlow.Mission?.CurrentWave ?? LevelFlow.StartWave);
        AnalyticsManager.LogEvent(skipEvent);
        Log.Info("Skipped " + skipEvent);
        EventManager.NotifyEvent(MissionEvents.ON_LEVEL_SKIPPED);
        AnalyticsManager.LogEvent(AnalyticsEvent.c_level_skipped_with_chip);
        // the game stays paused: the won screen follows
        Hide();
    }

    public void Close()
    {
        LevelFlow.Play(AudioClips.CLICK);
        if (m_IsPausedByPopup) LevelFlow.Unpause();
        m_IsPausedByPopup = false;
        Hide();
    }

    public void Hide() => SetVisible(false);

    void SetVisible(bool visible)
    {
        if (m_Blocker != null) m_Blocker.Enabled = visible;
        if (m_PopupCanvasGroup == null) return;
        m_PopupCanvasGroup.Alpha = visible ? 1f : 0f;
        m_PopupCanvasGroup.BlocksRaycasts = visible;
        m_PopupCanvasGroup.Interactable = visible;
    }
}
