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
public sealed class UIMoneyGainPopup : UIChipOfferPopup
{
    public const int CanvasOrder = 700;

    UIChipGraphic? m_ChipImage;
    UIRect? m_ChipStartTransform;
    UISkipPopup? m_SkipPopup;
    UIButton? m_WatchButton;

    readonly Action m_OnRewardEarned, m_OnChipsLaunched, m_OnFlightFinished;

    public UIMoneyGainPopup()
    {
        m_OnRewardEarned = OnRewardEarned;
        m_OnChipsLaunched = () => { if (m_ChipImage != null) m_ChipImage.Enabled = false; };
        m_OnFlightFinished = Close;
    }

    /// <summary>The skip offer this popup was opened over, if any; while it is open, closing keeps the pause.</summary>
    public UISkipPopup? SkipPopup { get => m_SkipPopup; set => m_SkipPopup = value; }
    public UIButton? WatchButton => m_WatchButton;
    public UIRect? ChipStartTransform => m_ChipStartTransform;

    /// <summary>Chips one video pays: the claim reward of the furthest level reached.</summary>
    public static int GainAmount => EconomyManager.LevelClaimRewardFunction(LevelFlow.MaxLevelSoFar - LevelFlow.FirstWave);

    public override bool IsOpen => BlockerShown;
    public bool IsInteractable => PanelInteractable;

    public static UIMoneyGainPopup Create(string name, Transform? parent = null, int order = CanvasOrder)
    {
        var frame = BuildFrame(name, parent, order, 820);
        var t = frame.Panel;

        var title = EndScreenKit.Phrase(frame.Localizer, "Title", t, LocalizationKey.UI_STORE_WATCH_TO_GAIN_CHIP, 58, UIFactory.Text, bold: true);
        title.LayoutRect().Place(new Vector2(0, 300), new Vector2(700, 140));

        var glow = UIFactory.Image("Glow", t, UIFactory.Amber.WithAlpha(0.12f), UIShape.Circle);
        glow.LayoutRect().Place(new Vector2(0, 60), new Vector2(330, 330));
        var chip = EndScreenKit.Chip("Chip", t, new Vector2(0, 60), 230);
        var amount = UIFactory.Label("Amount", t, "x0", 76, UIFactory.Amber, bold: true);
        amount.LayoutRect().Place(new Vector2(0, -130), new Vector2(500, 100));

        var watch = EndScreenKit.Pill(frame.Localizer, "Watch", t, LocalizationKey.UI_WATCH, new Vector2(30, -290), new Vector2(420, 130), UIFactory.Teal, out var caption);
        caption.LayoutRect().Stretch(left: 70);
        var play = UIFactory.Element("Play", watch.Transform).Place(new Vector2(-130, 0), new Vector2(54, 54));
        play.AddComponent<UIIconGraphic>().Color = UIFactory.InkText;

        var closeButton = EndScreenKit.CloseButton(t, new Vector2(350, 350));

        var popup = Finish<UIMoneyGainPopup>(frame, amount, closeButton);
        popup.m_ChipImage = chip.GetComponent<UIChipGraphic>();
        popup.m_ChipStartTransform = chip;
        popup.m_WatchButton = watch;
        watch.Clicked += popup.OnButtonClick;
        return popup;
    }

    public override void Open()
    {
        LevelFlow.Pause();
        if (m_ChipImage != null) m_ChipImage.Enabled = true;
        ShowChipAmount(GainAmount);
        SetVisible(true);
    }

    /// <summary>The watch control: asks for a video; the chips come only if it is watched to the end.</summary>
    public void OnButtonClick()
    {
        LevelFlow.Play(AudioClips.BUTTON1);
        UIDependencies.Ads.ShowRewarded(m_OnRewardEarned);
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
            new ChipAnimationInfo(m_ChipStartTransform, Managers.UIManager?.WalletTransform, GainAmount, m_OnChipsLaunched, m_OnFlightFinished));
    }

    public override void Close()
    {
        // the flight's end closes it too; a popup already shut by the player stays as it is
        if (!IsOpen) return;
        LevelFlow.Play(AudioClips.CLICK);
        SetVisible(false);
        if (m_SkipPopup is { IsOpen: true } || IsPauseWindowOpen()) LevelFlow.Pause();
        else LevelFlow.Unpause();
    }

    static bool IsPauseWindowOpen()
    {
        var ui = Managers.UIManager;
        var hud = ui?.HUDCanvas ?? ui?.GetCanvas(CanvasSignatures.HUD_CANVAS);
        return hud != null && (hud.IsWindowOpen(WindowSignatures.PAUSE_WINDOW) || hud.IsWindowOpen(WindowSignatures.SETTINGS_WINDOW));
    }
}
