using QuietDeck.Engine.Services;

namespace QuietDeck.Services;

/// <summary>The level reports to the engine's own analytics, named "Level_" + the displayed level number.
/// They are apart from the numbered events.</summary>
public static class LevelAnalyticsReport
{
    public static string LevelName(int levelNumber) => "Level_" + levelNumber;

    public static void Start(int levelNumber) => PlatformServices.LevelAnalytics.LevelStart(LevelName(levelNumber));
    public static void Complete(int levelNumber) => PlatformServices.LevelAnalytics.LevelComplete(LevelName(levelNumber));
    public static void Fail(int levelNumber) => PlatformServices.LevelAnalytics.LevelFail(LevelName(levelNumber));
}
