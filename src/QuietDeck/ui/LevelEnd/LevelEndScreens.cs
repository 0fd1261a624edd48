using QuietDeck.Core;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.UI;

/// <summary>
/// Puts the level-end screens and the chip layers in place. The two level-end windows go under the
/// HUD canvas so the canvas registers them by signature when the UI starts.
/// </summary>
public static class LevelEndScreens
{
    public sealed record Built(
        UIChipAnimation ChipAnimation,
        UIMoneyGainPopup MainMoneyGainPopup,
        UIMoneyGainPopup HUDMoneyGainPopup,
        UISkipPopup SkipPopup,
        UILevelWonWindow LevelWonWindow,
        UILevelLostWindow LevelLostWindow,
        UILevelEndController Controller,
        UIEndGameWindow EndGameWindow,
        UIRatePromptWindow RatePrompt);

    /// <summary>The screens the start-up built; one set lives for the whole run.</summary>
    public static Built? Current { get; private set; }

    static LevelEndScreens() => World.OnReset(ResetStatics);

    internal static void ResetStatics() => Current = null;

    /// <summary>Builds everything; call before the UI manager starts (the HUD canvas must already exist).</summary>
    public static Built Build(SceneObject hudCanvas, Transform? layersParent = null)
    {
        var chips = UIChipAnimation.Create(layersParent);
        var mainPopup = UIMoneyGainPopup.Create("MainMoneyGainPopup", layersParent);
        var hudPopup = UIMoneyGainPopup.Create("HUDMoneyGainPopup", layersParent);
        var skip = UISkipPopup.Create(layersParent);
        skip.MoneyGainPopup = hudPopup;

        var won = UILevelWonWindow.Create(hudCanvas.Transform);
        // Mini quests are not built yet, so no attempt has gains a quit would lose.
        var lost = UILevelLostWindow.Create(hudCanvas.Transform, skip, (IAttemptGains?)Managers.MiniQuestManager ?? IAttemptGains.None);
        var controller = hudCanvas.AddComponent<UILevelEndController>();
        controller.Bind(won, lost);
        if (hudCanvas.GetComponent<UIHUDCanvas>() is { } hud) hud.LevelEnd = controller;

        var endGame = UIEndGameWindow.Create(layersParent);
        var rate = UIRatePromptWindow.Create(layersParent);

        if (Managers.UIManager is { } ui)
        {
            ui.MainMoneyGainPopup = mainPopup;
            ui.HUDMoneyGainPopup = hudPopup;
            ui.SkipPopup = skip;
            ui.RatePopupController = rate;
        }
        return Current = new Built(chips, mainPopup, hudPopup, skip, won, lost, controller, endGame, rate);
    }
}
