/*
 * Builds the screen for a finished game in code and runs its two buttons. Create assembles the
 * canvas, texts and buttons, hands them to the component and leaves the canvas disabled. Start
 * then listens for ON_GAME_FINISHED, which UILevelEndController raises after the last level, and
 * the handler enables the canvas. Restart resets the game and hides the screen again, while the
 * rating button opens the rating popup and leaves the screen up. Create has to fill the fields
 * before Start runs, because Start attaches the clicks.
 */
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;
using QuietDeck.Services;

namespace QuietDeck.UI;

/// <summary>After the last level: a restart from the first wave and the rating prompt. Hidden until the game is finished.</summary>
public sealed class UIEndGameWindow : Component
{
    public const int CanvasOrder = 600;

    UIButton? m_RestartButton, m_RateUsButton;
    Canvas? m_Canvas;
    /// <summary>
    /// Made once in the constructor; Start adds these same delegates to the buttons and OnDestroy
    /// takes them off.
    /// </summary>
    readonly Action m_OnRestart, m_OnRate;

    public UIEndGameWindow()
    {
        m_OnRestart = OnRestart;
        m_OnRate = OnRateUs;
    }

    public UIButton? RestartButton => m_RestartButton;
    public UIButton? RateUsButton => m_RateUsButton;
    public bool IsShown => m_Canvas is { Enabled: true };

    public static UIEndGameWindow Create(Transform? parent = null, int order = CanvasOrder)
    {
        var obj = new SceneObject("EndGameWindow", parent);
        var canvas = UIFactory.Canvas(obj, order);
        var loc = obj.AddComponent<Localizator>();
        var back = UIFactory.Image("Background", obj.Transform, UIFactory.Void.WithAlpha(0.97f));
        back.LayoutRect().Stretch();
        UIFactory.Element("Confetti", obj.Transform).Stretch().AddComponent<UIConfettiGraphic>();

        var title = EndScreenKit.Phrase(loc, "Title", obj.Transform, LocalizationKey.UI_GAME_COMPLETED, 92, UIFactory.Amber, bold: true);
        title.LayoutRect().Place(new Vector2(0, 640), new Vector2(980, 130));
        UIFactory.Element("Character", obj.Transform).Place(new Vector2(0, 330), new Vector2(360, 360)).AddComponent<UICrewFigureGraphic>();
        var text = EndScreenKit.Phrase(loc, "Text", obj.Transform, LocalizationKey.UI_END_TEXT, 54, UIFactory.Text);
        text.LayoutRect().Place(new Vector2(0, 20), new Vector2(880, 200));

        var rate = EndScreenKit.Pill(loc, "RateUs", obj.Transform, LocalizationKey.UI_RATE_US, new Vector2(0, -240), new Vector2(560, 150), UIFactory.Amber, out _);
        var restart = EndScreenKit.Pill(loc, "Restart", obj.Transform, LocalizationKey.UI_RESTART, new Vector2(0, -440), new Vector2(560, 150), UIFactory.Teal, out _);

        var window = obj.AddComponent<UIEndGameWindow>();
        window.m_Canvas = canvas;
        window.m_RestartButton = restart;
        window.m_RateUsButton = rate;
        // Hides by switching off the canvas, not the object, so the component stays on an active
        // object and can hear the finish event.
        canvas.Enabled = false;
        return window;
    }

    protected override void Start()
    {
        this.Listen(MissionEvents.ON_GAME_FINISHED, OnGameFinished);
        if (m_RestartButton != null) m_RestartButton.Clicked += m_OnRestart;
        if (m_RateUsButton != null) m_RateUsButton.Clicked += m_OnRate;
    }

    protected override void OnDestroy()
    {
        if (m_RestartButton != null) m_RestartButton.Clicked -= m_OnRestart;
        if (m_RateUsButton != null) m_RateUsButton.Clicked -= m_OnRate;
    }

    void OnGameFinished()
    {
        if (m_RestartButton != null) m_RestartButton.Interactable = true;
        // OnRateUs switches this button off, so it is switched on again here; without that, a
        // second finish after a restart would show it dead.
        if (m_RateUsButton != null) m_RateUsButton.Interactable = true;
        if (m_Canvas != null) m_Canvas.Enabled = true;
    }

    public void OnRestart()
    {
        UIDependencies.PlaySound(AudioClips.LEVEL_START);
        AnalyticsManager.LogEvent(AnalyticsEvent.c_endgame_restart);
        UIDependencies.Mission.ResetGame();
        if (m_Canvas != null) m_Canvas.Enabled = false;
    }

    /// <summary>
    /// One press per showing: the button stays off until OnGameFinished runs again. Without a UI
    /// manager the press is still logged, but no popup opens.
    /// </summary>
    public void OnRateUs()
    {
        UIDependencies.PlaySound(AudioClips.BUTTON1);
        AnalyticsManager.LogEvent(AnalyticsEvent.c_endgame_rateus);
        Managers.UIManager?.ShowPopupController();
        if (m_RateUsButton != null) m_RateUsButton.Interactable = false;
    }
}
