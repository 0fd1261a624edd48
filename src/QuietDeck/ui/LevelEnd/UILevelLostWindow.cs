/*
 * Builds the level-lost screen in code and prepares it for each showing. Create lays out the
 * parts, adds the window component to the same root and hands it the references it keeps. Open
 * then refreshes what depends on the moment (the figure's look, the skip pulse, the loss notice)
 * before it shows the window, and Close undoes the figure and hides it. The continue and restart
 * buttons get no click handler here: they are exposed as properties for the caller to wire, as is
 * the empty reason label.
 */
using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;

namespace QuietDeck.UI;

/// <summary>
/// The level-lost screen over the HUD: the drifting imposter, why the level was lost, the continue
/// offer paid by a video, the skip offer and, after a moment, the restart.
/// </summary>
public sealed class UILevelLostWindow : UIWindowBase
{
    UICrewFigureGraphic? m_FloatingCharacter;
    UISkipButton? m_SkipButton;
    UIText? m_NotifyLoseText;

    /// <summary>
    /// Starts as None so that Open can query it without a null check even before Create has
    /// assigned the real source.
    /// </summary>
    IAttemptGains m_Gains = IAttemptGains.None;

    public UIText? LevelFailReasonText { get; private set; }
    public UIText? NotifyLoseText => m_NotifyLoseText;
    public UIButton? ContinueButton { get; private set; }
    public UIBouncingButton? ContinueBounce { get; private set; }
    public UIButton? RestartButton { get; private set; }
    public UISkipButton? SkipButton => m_SkipButton;
    /// <summary>
    /// False both while the figure is disabled and before Create has assigned it.
    /// </summary>
    public bool CharacterShown => m_FloatingCharacter is { Enabled: true };
    public UICrewFigureGraphic? Figure => m_FloatingCharacter;

    /// <param name="gains">What the attempt would lose on a quit: the quest manager's pink kills and disks of this attempt.</param>
    public static UILevelLostWindow Create(Transform parent, UISkipPopup? skipPopup, IAttemptGains gains)
    {
        var root = UIFactory.Element("LevelLostWindow", parent).Stretch();
        var t = root.Transform;
        var loc = root.AddComponent<Localizator>();
        EndScreenKit.Blocker(t, EndScreenKit.Dim);

        var title = EndScreenKit.Phrase(loc, "Title", t, LocalizationKey.UI_LEVEL_FAILED, 96, UIFactory.Alarm, bold: true);
        title.LayoutRect().Place(new Vector2(0, 720), new Vector2(980, 130));
        var underline = UIFactory.Image("Underline", t, UIFactory.Alarm, UIShape.RoundedRect, 5f);
        underline.LayoutRect().Place(new Vector2(0, 630), new Vector2(260, 10));

        var figure = UIFactory.Element("Character", t).Place(new Vector2(0, 400), new Vector2(340, 340)).AddComponent<UICrewFigureGraphic>();
        figure.Dancing = false;

        var reason = UIFactory.Label("Reason", t, "", 58, UIFactory.Text, bold: true);
        reason.Wrap = true;
        reason.LayoutRect().Place(new Vector2(0, 170), new Vector2(900, 150));
        var notice = UIFactory.Label("Notice", t, "", 40, UIFactory.Amber);
        notice.Wrap = true;
        notice.LayoutRect().Place(new Vector2(0, 40), new Vector2(860, 120));

        var cont = EndScreenKit.Pill(loc, "Continue", t, LocalizationKey.UI_CONTINUE, new Vector2(0, -170), new Vector2(640, 170), UIFactory.Teal, out var caption);
        // The left inset of 110 moves the centre of the caption's area 55 units right, to balance
        // the play badge. The badge covers 48 to 152 units from the left edge of the 640-wide
        // pill.
        caption.LayoutRect().Stretch(left: 110);
        var playBadge = UIFactory.Image("PlayBadge", cont.Transform, UIFactory.Ink, UIShape.Circle);
        playBadge.LayoutRect().Place(new Vector2(-220, 0), new Vector2(104, 104));
        // The insets leave 50 by 52 units of the 104-unit badge. The left one is 10 larger than
        // the right, so the triangle sits 5 units right of the centre.
        var playIcon = UIFactory.Element("Play", playBadge.Transform).Stretch(32, 26, 22, 26).AddComponent<UIIconGraphic>();
        playIcon.Kind = UIIconGraphic.Glyph.Play;
        playIcon.Color = UIFactory.Teal;
        // Configured but not started here: Open starts the skip button's pulse, while this one is
        // left to whoever holds ContinueBounce.
        var bounce = cont.AddComponent<UIBouncingButton>();
        bounce.ScaleOffset = 0.08f;
        bounce.BounceTime = 0.3f;
        bounce.MinWait = 0.4f;
        bounce.MaxWait = 1.2f;

        var skip = UISkipButton.Create(t, loc, new Vector2(0.5f, 0.5f), new Vector2(0, -390), new Vector2(480, 130));
        skip.SkipPopup = skipPopup;

        var restart = EndScreenKit.Pill(loc, "Restart", t, LocalizationKey.UI_RESTART, new Vector2(0, -580), new Vector2(440, 120), UIFactory.Track, out var restartCaption);
        restartCaption.Color = UIFactory.Text;

        var window = root.AddComponent<UILevelLostWindow>();
        window.WindowSignature = WindowSignatures.LEVEL_LOST_WINDOW;
        window.m_FloatingCharacter = figure;
        window.m_SkipButton = skip;
        window.m_NotifyLoseText = notice;
        window.LevelFailReasonText = reason;
        window.ContinueButton = cont;
        window.ContinueBounce = bounce;
        window.RestartButton = restart;
        // Kept as a reference and queried in Open, so the notice reflects the gains at the moment
        // of the loss, not at the time of building.
        window.m_Gains = gains;
        return window;
    }

    public override void Open()
    {
        if (m_FloatingCharacter != null)
        {
            m_FloatingCharacter.Enabled = true;
            m_FloatingCharacter.WearPlayerLook();
        }
        // Starts the pulse alone. Whether the button's graphics are visible is decided by
        // UISkipButton's own event handlers.
        m_SkipButton?.Bouncing?.StartBounce();
        // Written on every opening, so a notice from an earlier loss is cleared when this attempt
        // has nothing to lose. A missing translation also ends as an empty text.
        if (m_NotifyLoseText != null)
            m_NotifyLoseText.Text = m_Gains.HasTemporaryGains ? LocalizationManager.GetTranslation(LocalizationKey.UI_QUIT_LOSE_TEMPORARY) ?? "" : "";
        Show();
    }

    /// <summary>
    /// The reason keeps its text after closing and Open does not touch it, so the caller has to set
    /// it for each loss.
    /// </summary>
    public override void Close()
    {
        if (m_FloatingCharacter != null) m_FloatingCharacter.Enabled = false;
        Hide();
    }
}
