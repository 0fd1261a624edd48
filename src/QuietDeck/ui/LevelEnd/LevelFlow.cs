using QuietDeck.Core;
using QuietDeck.Level;

namespace QuietDeck.UI;

/// <summary>The level flow as the end screens see it: the mission manager, the scene controller and the numbers of the level played.</summary>
public static class LevelFlow
{
    public const int FirstWave = 20;
    public const int FirstSpecialTargetWave = 20000;

    public static MissionManager? Mission => Managers.MissionManager;
    public static SceneController? Scenes => Managers.SceneController;

    /// <summary>Start wave of the level scene loaded (the current wave when none is).</summary>
    public static int StartWave
    {
        get
        {
            var scenes = Scenes;
            if (scenes != null && scenes.CurrentSceneData.startWave >= FirstWave) return scenes.CurrentSceneData.startWave;
            return Mission?.CurrentWave ?? FirstWave;
        }
    }

    public static bool IsSpecialTargetLevel => StartWave >= FirstSpecialTargetWave;
    public static int SpecialTargetIndex => StartWave - FirstSpecialTargetWave;
    /// <summary>Displayed number of a normal level: wave 20 is level 1.</summary>
    public static int LevelNumber => StartWave - 19;
    public static int MaxLevelID => Scenes?.MaxLevelID ?? int.MaxValue;
    public static int MaxLevelSoFar => Mission?.MaxLevelSoFar ?? FirstWave;
    public static bool IsPaused => Mission?.IsPaused ?? false;
    public static bool ShouldShowInterstitial => Mission?.ShouldShowIntersititial ?? false;

    public static void Pause() => UIDependencies.Mission.PauseGame();
    public static void Unpause() => UIDependencies.Mission.UnpauseGame();

    public static void Play(AudioClips clip) => UIDependencies.PlaySound(clip);

    /// <summary>Shows an interstitial when one is due and ads allow it, then runs the step (at once otherwise).</summary>
    public static void AfterInterstitial(Action step)
    {
        var mission = UIDependencies.Mission;
        if (mission.ShouldShowIntersititial) mission.ShowIntersitialAd(step);
        else step();
    }
}
