using System.Reflection;
using QuietDeck.Core;
using QuietDeck.Engine.Audio;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;

namespace QuietDeck.Tests.UI;

[Collection(GameCollection.Name)]
public sealed class ButtonSoundTests
{
    // Taps that are refused in the state the walk leaves them in (a locked level, a reward already taken, a
    // popup already shut, nothing to buy, no achievement tier or quest ready to claim, too few quests claimed for the
    // bonus level), and the use button, whose sound is the action it sets off.
    static readonly string[] s_Quiet =
    [
        "/Grid/Slot ", "LevelWonWindow/NoThanks", "LevelWonWindow/ClaimBorder", "MoneyGainPopup/Panel/Close",
        "AdsRemovalWindow/Column/Panel/Buy", "HUDWindow/InteractionButton",
        "AchievementWindow/Column/Slots/Slot", "Quests/QuestSlots/Quest", "Quests/BonusSlot/Play",
    ];

    static string PathOf(SceneObject obj)
    {
        string path = obj.Name;
        for (var t = obj.Transform.Parent; t != null; t = t.Parent) path = t.SceneObject.Name + "/" + path;
        return path;
    }

    [Fact]
    public void Every_button_of_the_game_clicks_through_the_audio_manager()
    {
        using var game = new GameHarness();
        game.RunStartup();
        var output = (NullAudioOutput)QuietDeck.Engine.Audio.Audio.Output;
        var clicked = typeof(UIButton).GetField(nameof(UIButton.Clicked), BindingFlags.NonPublic | BindingFlags.Instance)!;
        var uiClips = Enum.GetValues<AudioClips>().Where(c => c != AudioClips.COUNT && SoundDesign.CategoryOf(c) == SoundCategory.UI)
            .Select(SoundDesign.Get).ToHashSet();
        var silent = new List<string>();
        int pressed = 0;
        foreach (var button in World.FindAll<UIButton>(includeInactive: true))
        {
            if (clicked.GetValue(button) is not Action press) continue;
            string path = PathOf(button.SceneObject);
            // a toggle of the walk may have switched sound off
            EventManager.NotifyEvent(UIToggleEvents.ON_SOUND_STATE_CHANGED, true);
            int before = output.Played.Count;
            press();
            pressed++;
            bool clickedOnUi = output.Played.Skip(before).Any(p => uiClips.Contains(p.Clip));
            if (!clickedOnUi && !s_Quiet.Any(path.Contains)) silent.Add(path);
            game.Frames(2);
        }
        Assert.True(pressed > 40, "the walk found only " + pressed + " buttons");
        Assert.True(silent.Count == 0, "buttons that make no sound: " + string.Join(", ", silent));
    }
}
