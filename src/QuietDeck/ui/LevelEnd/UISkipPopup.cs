/*
 * Runs the purchase that skips a level. Open pauses the game, writes the current price and shows
 * the panel. The pay button leads to ButtonAction, which either opens the money offer and leaves
 * this popup up, or takes the chips, announces the skip and hides the panel. Close is the way out
 * without buying, and the one path here that may resume the game.
 */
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
public sealed class UISkipPopup : UIChipOfferPopup
{
    public const int CanvasOrder = 650;

    UIMoneyGainPopup? m_MoneyGainPopup;
    bool m_IsPausedByPopup;
    UIButton? m_PayButton;

    public UIMoneyGainPopup? MoneyGainPopup
    {
        get => m_MoneyGainPopup;
        // Links both ways, so the offer knows which popup it was opened from. Assigning null
        // clears this side alone.
        set { m_MoneyGainPopup = value; if (value != null) value.SkipPopup = this; }
    }

    public UIButton? PayButton => m_PayButton;
    public bool IsPausedByPopup => m_IsPausedByPopup;

    /// <summary>The claim reward three times over, truncated.</summary>
    public static int Price => (int)(EconomyManager.CurrentLevelClaimGain * EconomyManager.SkipLevelCostMultiplier);

    public override bool IsOpen => PanelInteractable;

    public static UISkipPopup Create(Transform? parent = null, int order = CanvasOrder)
    {
        var frame = BuildFrame("SkipPopup", parent, order, 760);
        var t = frame.Panel;

        var title = EndScreenKit.Phrase(frame.Localizer, "Title", t, LocalizationKey.UI_SKIP_LEVEL, 64, UIFactory.Text, bold: true);
        title.LayoutRect().Place(new Vector2(0, 270), new Vector2(640, 110));

        // the price: a chip and its count
        EndScreenKit.Chip("Chip", t, new Vector2(-90, 60), 150);
        // The "x0" is a placeholder until Open writes the price.
        var amount = UIFactory.Label("Price", t, "x0", 84, UIFactory.Amber, TextAnchor.MiddleLeft, bold: true);
        amount.LayoutRect().Place(new Vector2(150, 60), new Vector2(260, 120));

        var pay = EndScreenKit.Pill(frame.Localizer, "Pay", t, LocalizationKey.UI_WORD_SKIP, new Vector2(0, -230), new Vector2(460, 140), UIFactory.Amber, out _);
        var closeButton = EndScreenKit.CloseButton(t, new Vector2(350, 320));

        var popup = Finish<UISkipPopup>(frame, amount, closeButton);
        popup.m_PayButton = pay;
        // Pay is wired here because it is specific to this popup; the amount label and the close
        // button are handed to Finish.
        pay.Clicked += popup.ButtonAction;
        return popup;
    }

    public override void Open()
    {
        // Must be read before Pause, after which the game would look paused in any case. If it was
        // paused already, the flag is false and Close leaves it paused.
        m_IsPausedByPopup = !LevelFlow.IsPaused;
        LevelFlow.Pause();
        // Computed anew on each opening, since the price follows the current level's claim gain.
        ShowChipAmount(Price);
        SetVisible(true);
    }

    /// <summary>The pay control.</summary>
    public void ButtonAction()
    {
        LevelFlow.Play(AudioClips.BUTTON1);
        // Read once, so the amount checked and the amount charged are the same.
        int price = Price;
        var economy = Managers.EconomyManager;
        // A missing economy manager is treated like too few chips: nothing is charged and no skip
        // is announced.
        if (economy == null || !economy.HaveEnoughMoney(price))
        {
            m_MoneyGainPopup?.Open();
            return;
        }
        // Charged before the skip is announced, so listeners to ON_LEVEL_SKIPPED find the balance
        // already reduced.
        economy.AddAmount(-price);
        // Built before the notification, so the wave is recorded before any listener can move the
        // mission on.
        var skipEvent = AnalyticsManager.SkipLevelEvent(UIDependencies.Mission.CurrentWave);
        AnalyticsManager.LogEvent(skipEvent);
        Log.Info("Skipped " + skipEvent);
        EventManager.NotifyEvent(MissionEvents.ON_LEVEL_SKIPPED);
        AnalyticsManager.LogEvent(AnalyticsEvent.c_level_skipped_with_chip);
        // the game stays paused: the won screen follows
        Hide();
    }

    public override void Close()
    {
        LevelFlow.Play(AudioClips.CLICK);
        if (m_IsPausedByPopup) LevelFlow.Unpause();
        // Cleared so that a second Close cannot lift a pause that something else has set since.
        m_IsPausedByPopup = false;
        Hide();
    }
}
