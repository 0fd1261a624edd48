/*
 * Builds the level-won screen and offers its parts to the code that runs the reward sequence.
 * Create lays out two ways to take the reward, a plain chip and a multiplied claim plate, plus a
 * decline button and a wallet of its own, and publishes them as properties. No click handler is
 * attached here and the reward texts start empty, so the caller must fill and wire them. Open
 * switches on the animated figure and confetti and refreshes the wallet before showing; Close
 * switches both off and hides the window.
 */
using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;
using QuietDeck.Progression;

namespace QuietDeck.UI;

/// <summary>
/// The level-won screen over the HUD: the dancing imposter and confetti, the reward, the multiplied
/// claim paid by a video and the decline. The level-end controller drives its parts.
/// </summary>
public sealed class UILevelWonWindow : UIWindowBase
{
    UICrewFigureGraphic? m_DancingCharacter;
    UIConfettiGraphic? m_Confetti;

    public UIImage? ClaimButtonBorder { get; private set; }
    public UIText? ClaimChipAmountText { get; private set; }
    public UIText? ChipGainedText { get; private set; }
    public UIText? KillCountText { get; private set; }
    public UIChipGraphic? DefaultWonChipImage { get; private set; }
    public UIButton? DefaultWonChipButton { get; private set; }
    public UIChipGraphic? ChipImage { get; private set; }
    public UIButton? TripleChipButton { get; private set; }
    public UIText? MultiplierText { get; private set; }
    public UIButton? NextLevelButton { get; private set; }
    public UIText? NextLevelText { get; private set; }
    public UIBouncingButton? X3Button { get; private set; }
    /// <summary>
    /// The rect of the claim plate's chip, on the same object as ChipImage, so moving that chip
    /// also moves the point where the flying chips start.
    /// </summary>
    public UIRect? ChipSpawnPoint { get; private set; }
    /// <summary>The screen's own wallet: chips fly here when the HUD has no counter to offer.</summary>
    public UIRect? Wallet { get; private set; }
    /// <summary>
    /// Belongs to the same wallet as the Wallet rect. Open sets it to the current balance, so later
    /// changes count on from there.
    /// </summary>
    public UIQuickChangeMoneyCounter? WalletCounter { get; private set; }
    public Localizator? Localizator { get; private set; }

    public bool CharacterShown => m_DancingCharacter is { Enabled: true };
    public UICrewFigureGraphic? Dancer => m_DancingCharacter;

    public static UILevelWonWindow Create(Transform parent)
    {
        var root = UIFactory.Element("LevelWonWindow", parent).Stretch();
        var t = root.Transform;
        // One localizer on the root serves the title and the decline caption. It is also
        // published, so the caller can use it for texts that are not fixed phrases, such as the
        // claim amount.
        var loc = root.AddComponent<Localizator>();
        EndScreenKit.Blocker(t, EndScreenKit.Dim);
        // Comes right after the dimmer in child order and before the other parts, which keeps the
        // confetti behind the texts and buttons.
        var confetti = UIFactory.Element("Confetti", t).Stretch().AddComponent<UIConfettiGraphic>();

        var title = EndScreenKit.Phrase(loc, "Title", t, LocalizationKey.UI_LEVEL_COMPLETED, 96, UIFactory.Text, bold: true);
        title.LayoutRect().Place(new Vector2(0, 720), new Vector2(980, 130));
        var underline = UIFactory.Image("Underline", t, UIFactory.Teal, UIShape.RoundedRect, 5f);
        underline.LayoutRect().Place(new Vector2(0, 630), new Vector2(260, 10));

        var dancer = UIFactory.Element("Character", t).Place(new Vector2(0, 380), new Vector2(380, 380)).AddComponent<UICrewFigureGraphic>();

        // kills of the level: a small target mark and the count
        var killIcon = UIFactory.Image("KillIcon", t, UIFactory.Alarm, UIShape.Circle);
        killIcon.OutlineWidth = 6f;
        killIcon.OutlineColor = UIFactory.Ink;
        killIcon.LayoutRect().Place(new Vector2(-50, 150), new Vector2(56, 56));
        // Left-aligned so that the count grows away from the mark. The label's area starts at 60 -
        // 80 = -20, and the mark ends at -50 + 28 = -22, which leaves 2 units between them however
        // many digits follow.
        var killCount = UIFactory.Label("KillCount", t, "x0", 60, UIFactory.Text, TextAnchor.MiddleLeft, bold: true);
        killCount.LayoutRect().Place(new Vector2(60, 150), new Vector2(160, 80));

        var gained = UIFactory.Label("ChipGained", t, "", 64, UIFactory.Text, bold: true);
        gained.LayoutRect().Place(new Vector2(0, 40), new Vector2(900, 90));
        var plainChip = EndScreenKit.Chip("DefaultWonChip", t, new Vector2(0, -90), 130);
        // The button goes on the chip's own object, so the chip graphic itself is what the player
        // taps.
        var plainButton = plainChip.AddComponent<UIButton>();

        // the multiplied claim: bordered amber plate, play mark, caption, chip and multiplier
        var border = UIFactory.Image("ClaimBorder", t, EndScreenKit.ClaimYellow, UIShape.RoundedRect, 46f);
        var borderRect = border.LayoutRect().Place(new Vector2(0, -330), new Vector2(700, 180));
        var plate = UIFactory.Image("ClaimPlate", border.Transform, UIFactory.Panel, UIShape.RoundedRect, 40f);
        // The inset of 8 on each side leaves a plate of 684 by 164 inside the 700 by 180 border,
        // and the uncovered rim is the yellow frame.
        plate.LayoutRect().Stretch(8, 8, 8, 8);
        var play = UIFactory.Image("PlayBadge", border.Transform, UIFactory.Teal, UIShape.Circle);
        play.OutlineWidth = 6f;
        play.OutlineColor = UIFactory.Ink;
        play.LayoutRect().Place(new Vector2(-262, 0), new Vector2(104, 104));
        var playIcon = UIFactory.Element("Play", play.Transform).Stretch(30, 26, 22, 26).AddComponent<UIIconGraphic>();
        playIcon.Kind = UIIconGraphic.Glyph.Play;
        playIcon.Color = UIFactory.InkText;
        var claimText = UIFactory.Label("ClaimText", border.Transform, "", 58, EndScreenKit.ClaimYellow, bold: true);
        // The row is packed tightly: the badge spans -314 to -210, this text -190 to 190 and the
        // chip 198 to 302, measured from the plate's centre. Widening the text by more than 16
        // units makes its area overlap the chip.
        claimText.LayoutRect().Place(new Vector2(0, 0), new Vector2(380, 120));
        var claimChip = EndScreenKit.Chip("ClaimChip", border.Transform, new Vector2(250, 8), 104);
        // Written once while building, and Open does not refresh it. A different multiplier has to
        // be set through MultiplierText.
        var multiplier = UIFactory.Label("Multiplier", border.Transform, "x" + EconomyManager.RewardedClaimMultiplier, 40, UIFactory.Text, bold: true);
        multiplier.LayoutRect().Place(new Vector2(292, -52), new Vector2(110, 56));
        // Button and pulse both sit on the border, the parent of the plate, badge, text and chip,
        // so one object carries the tap and the motion for the whole claim.
        var claimButton = border.AddComponent<UIButton>();
        var bounce = border.AddComponent<UIBouncingButton>();
        bounce.ScaleOffset = 0.08f;
        bounce.BounceTime = 0.3f;
        bounce.MinWait = 0.4f;
        bounce.MaxWait = 1.2f;
        _ = borderRect;

        var decline = UIFactory.Element("NoThanks", t).Place(new Vector2(0, -560), new Vector2(520, 110));
        var declineText = EndScreenKit.Phrase(loc, "Text", decline.Transform, LocalizationKey.UI_NO_THANKS, 52, UIFactory.MutedText);
        declineText.LayoutRect().Stretch();
        var declineHit = decline.AddComponent<UIImage>();
        // Fully transparent, it is there to be hit rather than seen: it makes the whole 520 by 110
        // area react to a tap, not just the letters.
        declineHit.Color = new Color(0, 0, 0, 0);
        var declineButton = decline.AddComponent<UIButton>();

        // on the HUD wallet's spot, above the dimmer: the balance the chips fly into
        var wallet = UIHUDBuilder.Wallet(t, null);

        // The component is added after its parts exist and is filled right away. Until then the
        // references are null, hence the checks in Open and Close.
        var window = root.AddComponent<UILevelWonWindow>();
        window.WindowSignature = WindowSignatures.LEVEL_WON_WINDOW;
        window.m_DancingCharacter = dancer;
        window.m_Confetti = confetti;
        window.ClaimButtonBorder = border;
        window.ClaimChipAmountText = claimText;
        window.ChipGainedText = gained;
        window.KillCountText = killCount;
        // Chip returns the layout rect, so the graphic that draws the coin has to be fetched from
        // the same object.
        window.DefaultWonChipImage = plainChip.GetComponent<UIChipGraphic>();
        window.DefaultWonChipButton = plainButton;
        window.ChipImage = claimChip.GetComponent<UIChipGraphic>();
        window.TripleChipButton = claimButton;
        window.MultiplierText = multiplier;
        window.NextLevelButton = declineButton;
        window.NextLevelText = declineText;
        window.X3Button = bounce;
        window.ChipSpawnPoint = claimChip;
        window.Wallet = wallet.Chip;
        window.WalletCounter = wallet.Counter;
        window.Localizator = loc;
        return window;
    }

    public override void Open()
    {
        if (m_Confetti != null) m_Confetti.Enabled = true;
        if (m_DancingCharacter != null)
        {
            m_DancingCharacter.Enabled = true;
            // Done on each opening rather than once in Create, so a look changed since the last
            // win is picked up.
            m_DancingCharacter.WearPlayerLook();
        }
        // Runs before Show, so the wallet does not appear with the balance left over from an
        // earlier win.
        WalletCounter?.ShowCurrentBalance();
        Show();
    }

    public override void Close()
    {
        // The effects are disabled along with the window, so neither stays enabled while it is
        // hidden.
        if (m_Confetti != null) m_Confetti.Enabled = false;
        if (m_DancingCharacter != null) m_DancingCharacter.Enabled = false;
        Hide();
    }
}
