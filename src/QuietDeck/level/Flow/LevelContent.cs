/*
 * Fills the scene-builder and template registries by name, checking each level entry first so that
 * a repeated call keeps what is already registered.
 */
using QuietDeck.Characters;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Level;

/// <summary>The level scene and the templates a level is built from, registered once at boot.</summary>
public static class LevelContent
{
    public const string DefaultGameModeTemplate = "DefaultGameMode";

    public static void Register()
    {
        if (!SceneManager.HasBuilder(ShipSceneBuilder.SceneName)) ShipSceneBuilder.Register();
        if (!Templates.Has(PlayerTemplate.TemplateName)) PlayerTemplate.Register();
        if (!Templates.Has(CrewTemplate.TemplateName)) CrewTemplate.Register();
        // LevelFlowLinks.Connect registers the same "DefaultGameMode" name, so whichever runs
        // first supplies the factory.
        if (!Templates.Has(DefaultGameModeTemplate))
            Templates.Register(DefaultGameModeTemplate, static parent =>
            {
                var obj = new SceneObject(DefaultGameModeTemplate, parent);
                obj.AddComponent<DefaultGameMode>();
                return obj;
            });
        // No name check here: every call to Register reaches the tutorial's own registration.
        QuietDeck.Tutorial.TutorialContent.Register();
    }
}
