using QuietDeck.Core;
using QuietDeck.Engine.UI;
using QuietDeck.Level;
using QuietDeck.Engine.Scenes;
using QuietDeck.Services;

namespace QuietDeck.UI;

/// <summary>
/// The managers the screens call, read from the registry when they are used. The screens only run in
/// the booted game, so a missing manager is a broken start-up: the call fails naming it rather than
/// quietly doing nothing.
/// </summary>
public static class UIDependencies
{
    public static MissionManager Mission => Managers.MissionManager ?? throw Missing(nameof(Managers.MissionManager));
    public static SceneController Scenes => Managers.SceneController ?? throw Missing(nameof(Managers.SceneController));
    public static AudioManager Audio => Managers.AudioManager ?? throw Missing(nameof(Managers.AudioManager));
    public static AdManager Ads => Managers.AdManager ?? throw Missing(nameof(Managers.AdManager));

    /// <summary>A UI sound on the effect player; the audio manager stays silent while sound is off.</summary>
    public static void PlaySound(AudioClips clip) => Audio.Play2D(clip);

    /// <summary>Runs <paramref name="action"/> on a click, after the click sound, for buttons whose action makes no sound of its own.</summary>
    public static void OnClickWithSound(this UIButton button, Action action, AudioClips clip = AudioClips.CLICK) =>
        button.Clicked += () =>
        {
            PlaySound(clip);
            action();
        };

    /// <summary>The level's standard game mode, when a level is loaded (the banner and the joystick side tell it of layout changes).</summary>
    public static DefaultGameMode? CurrentGameMode => World.FindFirst<DefaultGameMode>();

    static InvalidOperationException Missing(string manager) =>
        new("The " + manager + " is missing from the Managers hierarchy; the UI cannot run without it");
}
