/*
 * Runs the skip offer's button through a level by listening to game events. The end of a loading
 * or a restart hides the graphics and, inside a level, starts a timed wait; when that ends the
 * button appears and pulses. A win stops the wait and the pulse, a loss by default shows the
 * button at once, and continuing after a video starts the wait again. A click stops the pulse and
 * opens the popup assigned through SkipPopup. At most one wait routine is meant to run, and its
 * handle is kept in m_WaitRoutine.
 */
using System.Collections;
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;

namespace QuietDeck.UI;

/// <summary>
/// The skip offer's button: hidden when a level starts, it shows up and pulses after fifteen seconds
/// of play (a pause holds the wait) and opens the skip popup.
/// </summary>
public sealed class UISkipButton : Component
{
    public const float WaitSeconds = 15f;

    UIBouncingButton? m_BouncingComponent;
    UISkipPopup? m_SkipPopUp;
    UIImage? m_BackgroundImage, m_BorderFrame;
    UIText? m_SkipText;
    UIButton? m_SkipButton;
    Routine? m_WaitRoutine;
    readonly WaitForSeconds m_waiter = new(WaitSeconds);
    /// <summary>
    /// When false, a loss shows the button; when true, a loss ends the wait and the pulse and
    /// leaves the graphics as they are.
    /// </summary>
    bool m_ShouldStopBounceWhenLevelFinished;

    readonly Action m_OnClick;

    public UISkipButton()
    {
        m_OnClick = ButtonClickAction;
    }

    public UISkipPopup? SkipPopup { get => m_SkipPopUp; set => m_SkipPopUp = value; }
    public bool ShouldStopBounceWhenLevelFinished { get => m_ShouldStopBounceWhenLevelFinished; set => m_ShouldStopBounceWhenLevelFinished = value; }
    public UIBouncingButton? Bouncing => m_BouncingComponent;
    public UIButton? Button => m_SkipButton;
    public bool GraphicsShown => m_SkipButton is { Enabled: true };
    /// <summary>
    /// False before the first wait and after a finished or cancelled one; a finished routine may
    /// still be held in the field.
    /// </summary>
    public bool IsWaiting => m_WaitRoutine is { IsDone: false };

    /// <summary>An amber pill with the skip caption, at a position of its parent.</summary>
    public static UISkipButton Create(Transform parent, Localizator loc, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // Half the height as corner radius gives round ends. At a height of 130 the border has
        // radius 65, and the background, inset by 6, is 118 high with radius 59, again exactly
        // half.
        var border = UIFactory.Image("SkipButton", parent, UIFactory.Ink, UIShape.RoundedRect, size.Y * 0.5f);
        border.LayoutRect().Place(anchor, position, size, new Vector2(0.5f, 0.5f));
        var background = UIFactory.Image("Background", border.Transform, UIFactory.Amber, UIShape.RoundedRect, size.Y * 0.5f - 6f);
        background.LayoutRect().Stretch(6, 6, 6, 6);
        var text = EndScreenKit.Phrase(loc, "Text", border.Transform, LocalizationKey.UI_SKIP_LEVEL, size.Y * 0.4f, UIFactory.InkText, bold: true);
        text.LayoutRect().Stretch();
        var button = border.AddComponent<UIButton>();
        var skip = border.AddComponent<UISkipButton>();
        skip.m_BorderFrame = border;
        skip.m_BackgroundImage = background;
        skip.m_SkipText = text;
        skip.m_SkipButton = button;
        skip.m_BouncingComponent = border.AddComponent<UIBouncingButton>();
        button.Clicked += skip.m_OnClick;
        return skip;
    }

    protected override void Start()
    {
        this.Listen(LoadingEvents.ON_LOADING_FINISHED, HideAndRestart);
        this.Listen(MissionEvents.ON_GAME_WON, StopWaitAndBounce);
        this.Listen(MissionEvents.ON_GAME_LOST, OnGameLost);
        this.Listen(MissionEvents.ON_AD_WATCHED_TO_CONTINUE, RestartWait);
        this.Listen(MissionEvents.ON_GAME_RESTART, HideAndRestart);
    }

    // Loadings also end at the start-up and on the way back to the menu, where no play is counted.
    void HideAndRestart()
    {
        // Hidden in either case; only the wait depends on being in a level.
        SetGraphics(false);
        if (InLevel) RestartWait();
        else StopWaitAndBounce();
    }

    /// <summary>
    /// A missing mission manager counts as not being in a level.
    /// </summary>
    static bool InLevel => Managers.MissionManager?.InGame ?? false;

    public void RestartWait()
    {
        // The old routine is stopped first, or its earlier end would show the button before the
        // new wait is over. The graphics are left alone here: a caller that wants them hidden does
        // so beforehand, as HideAndRestart does.
        StopRoutine(m_WaitRoutine);
        m_BouncingComponent?.StopBounce();
        m_WaitRoutine = StartRoutine(Wait());
    }

    IEnumerator Wait()
    {
        yield return m_waiter;
        // Left for the menu meanwhile (the unloading ends before the level is left).
        if (!InLevel) yield break;
        SetGraphics(true);
        // Stopped before it is started because the pulse may already be running, for example when
        // the lost window has opened.
        m_BouncingComponent?.StopBounce();
        m_BouncingComponent?.StartBounce();
    }

    void StopWaitAndBounce()
    {
        StopRoutine(m_WaitRoutine);
        m_WaitRoutine = null;
        m_BouncingComponent?.StopBounce();
    }

    void OnGameLost()
    {
        // Shows the button without waiting out the time, and leaves a running wait alive. After a
        // loss 4 seconds in, the wait still ends 11 counted seconds later and, if the level is
        // still in play, restarts the pulse.
        if (!m_ShouldStopBounceWhenLevelFinished) SetGraphics(true);
        else StopWaitAndBounce();
    }

    public void ButtonClickAction()
    {
        LevelFlow.Play(AudioClips.BUTTON1);
        m_BouncingComponent?.StopBounce();
        // Without a popup assigned, a click just plays the sound and stops the pulse.
        m_SkipPopUp?.Open();
    }

    /// <summary>
    /// Switches the parts, not the object, so this component keeps its listeners and its wait
    /// routine while the button is invisible.
    /// </summary>
    public void SetGraphics(bool shown)
    {
        if (m_BackgroundImage != null) m_BackgroundImage.Enabled = shown;
        if (m_BorderFrame != null) m_BorderFrame.Enabled = shown;
        if (m_SkipText != null) m_SkipText.Enabled = shown;
        if (m_SkipButton != null) m_SkipButton.Enabled = shown;
    }
}
