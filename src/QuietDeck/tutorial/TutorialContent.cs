/*
 * Makes each tutorial game mode creatable by its class name: Register gives Templates one factory
 * per mode, and running it builds a scene object carrying that mode as a component.
 */
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;

namespace QuietDeck.Tutorial;

/// <summary>The tutorial game modes, registered as templates under the names the level files give.</summary>
public static class TutorialContent
{
    /// <summary>
    /// Nothing ties this list to Register, so a mode added to one must be added to the other by
    /// hand.
    /// </summary>
    public static readonly IReadOnlyList<string> ModeNames =
    [
        nameof(FirstLevelTutorialGameMode), nameof(SecondLevelTutorialGameMode), nameof(ThirdLevelTutorialGameMode),
        nameof(TwoTargetTutorialGameMode), nameof(VentTutorial), nameof(FourthLevelTutorialGameMode),
        nameof(FifthLevelTutorialGameMode), nameof(FollowTutorial), nameof(BlackAgentTutorialGameMode),
        nameof(TutorialGameMode), nameof(TutorialCameraGameMode),
    ];

    public static void Register()
    {
        Add<FirstLevelTutorialGameMode>();
        Add<SecondLevelTutorialGameMode>();
        Add<ThirdLevelTutorialGameMode>();
        Add<TwoTargetTutorialGameMode>();
        Add<VentTutorial>();
        Add<FourthLevelTutorialGameMode>();
        Add<FifthLevelTutorialGameMode>();
        Add<FollowTutorial>();
        Add<BlackAgentTutorialGameMode>();
        Add<TutorialGameMode>();
        Add<TutorialCameraGameMode>();
    }

    static void Add<T>() where T : GameMode, new()
    {
        // Matches the nameof entry above; renaming a class therefore changes the name looked up.
        string name = typeof(T).Name;
        // A name already present keeps its factory, so Register can run again.
        if (Templates.Has(name)) return;
        Templates.Register(name, parent =>
        {
            var obj = new SceneObject(name, parent);
            obj.AddComponent<T>();
            return obj;
        });
    }
}
