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
/// Offers chips for a rewarded video, from the menu, the HUD or the skip offer. While open it keeps
/// the game paused; on close it resumes only when nothing else that pauses is still on screen.
/// </summary>
public sealed class UIMoneyGainPopup : Component, IUIPopup
{
    public const int CanvasOrder = 700;

    CanvasGroup? m_PopupCanvasGroup;
    UIImage? m_Blocker;
    UIText? m_ChipAmountText;
    UIChipGraphic? m_ChipImage;
    UIRect? m_ChipStartTransform;
    UISkipPopup? m_SkipPopup;
    UIButton? m_WatchButton, m_CloseButton;

    readonly Action m_OnRewardEarned, m_OnChipsLaunched, m_OnFlightFinished, m_OnLevelEnded;

    public UIMoneyGainPopup()
    {
        m_OnRewardEarned = OnRewardEarned;
        m_OnChipsLaunched = () => { if (m_ChipImage != null) m_ChipImage.Enabled = false; };
        m_OnFlightFinished = Close;
        m_OnLevelEnded = Hide;
    }

    /// <summary>The skip offer this popup was opened over, if any; while it is open, closing keeps the pause.</summary>
    public UISkipPopup? SkipPopup { get => m_SkipPopup; set => m_SkipPopup = value; }
    public UIButton? WatchButton => m_WatchButton;
    public UIButton? CloseButton => m_CloseButton;
    public UIText? ChipAmountText => m_ChipAmountText;
    public UIRect? ChipStartTransform => m_ChipStartTransform;

    /// <summary>Chips one video pays: the claim reward of the furthest level reached.</summary>
    public static int GainAmount => EconomyManager.LevelClaimRewardFunction(LevelFlow.MaxLevelSoFar - LevelFlow.FirstWave);

    public bool IsOpen => m_Blocker is { Enabled: true };
    public bool IsInteractable => m_PopupCanvasGroup is { Interactable: true };

    public static UIMoneyGainPopup Create(string name, Transform? parent = null, int order = CanvasOrder)
    {
        var obj = new SceneObject(name, parent);
        UIFactory.Canvas(obj, order);
        var loc = obj.AddComponent<Localizator>();
        var blocker = EndScreenKit.Blocker(obj.Transform, EndScreenKit.Dim);

        var panel = UIFactory.PanelImage("Panel", obj.Transform, 56f);
        panel.LayoutRect().Place(new Vector2(0, 40), new Vector2(820, 820));
        var group = panel.AddComponent<CanvasGroup>();
        var t = panel.Transform;

        var title = EndScreenKit.Phrase(loc, "Title", t, LocalizationKey.UI_STORE_WATCH_TO_GAIN_CHIP, 58, UIFactory.Text, bold: true);
        title.LayoutRect().Place(new Vector2(0, 300), new Vector2(700, 140));

        var glow = UIFactory.Image("Glow", t, UIFactory.Amber.WithAlpha(0.12f), UIShape.Circle);
        glow.LayoutRect().Place(new Vector2(0, 60), new Vector2(330, 330));
        var chip = EndScreenKit.Chip("Chip", t, new Vector2(0, 60), 230);
        var amount = UIFactory.Label("Amount", t, "x0", 76, UIFactory.Amber, bold: true);
        amount.LayoutRect().Place(new Vector2(0, -130), new Vector2(500, 100));

        var watch = EndScreenKit.Pill(loc, "Watch", t, LocalizationKey.UI_WATCH, new Vector2(30, -290), new Vector2(420, 130), UIFactory.Teal, out var caption);
        caption.LayoutRect().Stretch(left: 70);
        var play = UIFactory.Element("Play", watch.Transform).Place(new Vector2(-130, 0), new Vector2(54, 54));
        play.AddComponent<UIIconGraphic>().Color = UIFactory.InkText;

        var closeButton = EndScreenKit.CloseButton(t, new Vector2(350, 350));

        var popup = obj.AddComponent<UIMoneyGainPopup>();
        popup.m_PopupCanvasGroup = group;
        popup.m_Blocker = blocker;
        popup.m_ChipAmountText = amount;
        popup.m_ChipImage = chip.GetComponent<UIChipGraphic>();
        popup.m_ChipStartTransform = chip;
        popup.m_WatchButton = watch;
        popup.m_CloseButton = closeButton;
        watch.Clicked += popup.OnButtonClick;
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
        LevelFlow.Pause();
        if (m_ChipImage != null) m_ChipImage.Enabled = true;
        if (m_ChipAmountText != null) m_ChipAmountText.Text = "x" + GainAmount;
        SetVisible(true);
    }

    /// <summary>The watch control: asks for a video; the chips come only if it is watched to the end.</summary>
    public void OnButtonClick()
    {
        AdManager.Instance?.ShowRewarded(m_OnRewardEarned);
        if (IsInteractable) LevelFlow.Pause();
    }

    void OnRewardEarned()
    {
        LevelFlow.Pause();
        AnalyticsManager.LogEvent(m_SkipPopup is { IsOpen: true } ? AnalyticsEvent.c_rewarded_chip_gain_on_skip : AnalyticsEvent.c_rewarded_chip_gain);
        GainChips();
    }

    void GainChips()
    {
        EventManager.NotifyEvent(ADEvents.ON_AD_WATCHED_TO_GET_MONEY);
        EventManager.NotifyEvent(UIEvents.UI_SPAWN_CHIP_ANIMATION,
            new ChipAnimationInfo(m_ChipStartTransform, UIManager.Instance?.WalletTransform, GainAmount, m_OnChipsLaunched, m_OnFlightFinished));
    }

    public void Close()
    {
        // the flight's end closes it too; a popup already shut by the player stays as it is
        if (!IsOpen) return;
        LevelFlow.Play(AudioClips.CLICK);
        SetVisible(false);
        if (m_SkipPopup is { IsOpen: true } || IsPauseWindowOpen()) LevelFlow.Pause();
        else LevelFlow.Unpause();
    }

    /// <summary>Hides without touching the pause (a level end took over the screen).</summary>
    public void Hide() => SetVisible(false);

    static bool IsPauseWindowOpen()
    {
        var ui = UIManager.Instance;
        var hud = ui?.HUDCanvas ?? ui?.GetCanvas(CanvasSignatures.HUD_CANVAS);
        return hud != null && (hud.IsWindowOpen(WindowSignatures.PAUSE_WINDOW) || hud.IsWindowOpen(WindowSignatures.SETTINGS_WINDOW));
    }

    void SetVisible(bool visible)
    {
        if (m_Blocker != null) m_Blocker.Enabled = visible;
        if (m_PopupCanvasGroup == null) return;
        m_PopupCanvasGroup.Alpha = visible ? 1f : 0f;
        m_PopupCanvasGroup.BlocksRaycasts = visible;
        m_PopupCanvasGroup.Interactable = visible;
    }
}
