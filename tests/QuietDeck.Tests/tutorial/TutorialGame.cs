using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Storage;
using QuietDeck.Level;
using QuietDeck.Tests.Level;
using QuietDeck.Tutorial;

namespace QuietDeck.Tests.Tutorial;

/// <summary>The game booted with the opening story already seen, started at one tutorial level.</summary>
internal static class TutorialGame
{
    /// <summary>Play index (wave − 20) of each tutorial mode in the shipped order.</summary>
    public static readonly (string Mode, int Index)[] Levels =
    [
        (nameof(FirstLevelTutorialGameMode), 0), (nameof(SecondLevelTutorialGameMode), 1), (nameof(ThirdLevelTutorialGameMode), 2),
        (nameof(TwoTargetTutorialGameMode), 3), (nameof(VentTutorial), 4), (nameof(FourthLevelTutorialGameMode), 5),
        (nameof(FifthLevelTutorialGameMode), 7), (nameof(FollowTutorial), 8), (nameof(BlackAgentTutorialGameMode), 9),
    ];

    public static int IndexOf(string mode) => Levels.First(l => l.Mode == mode).Index;

    public static LevelGame Boot() => new(_ =>
    {
        KeyValueStore.Current.SetInt(PlayerPrefsManager.INITIAL_STORY_MODE_INDEX_KEY, 3);
        KeyValueStore.Current.SetInt(PlayerPrefsManager.MAX_PROGRESS_KEY, 40);
    });

    /// <summary>Starts the level at a play index and runs until its population has set the rules up.</summary>
    public static T Start<T>(LevelGame g, int index) where T : TutorialModeBase
    {
        int started = g.Count(MissionEvents.ON_LEVEL_STARTED);
        g.Mission.StartFrom(index);
        g.RunUntil(() => g.Count(MissionEvents.ON_LEVEL_STARTED) > started, "the level never started");
        g.Harness.Frames(2);
        return Assert.IsType<T>(g.Mode);
    }

    public static T Start<T>(LevelGame g) where T : TutorialModeBase => Start<T>(g, IndexOf(typeof(T).Name));

    /// <summary>Puts the player at a point at once (body and transform), without running a frame.</summary>
    public static void Teleport(Player player, Vector2 point)
    {
        if (player.GetComponent<Rigidbody2D>() is { } body) body.Position = point;
        player.Transform.Position = point;
    }

    public static void Teleport(TargetNPC npc, Vector2 point) => npc.Transform.Position = point;

    public static Vector2 V(Vector3 v) => new(v.X, v.Y);
}
