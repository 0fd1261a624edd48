/*
 * Drives the tutorial guide's talking head and the opening story through a game run by
 * GameHarness. The guide tests start the game at once. The story tests build the harness with
 * boot: false, so the saved scene index is in the key-value store before Boot and RunStartup run.
 * That index ties the story cases together: forgotten starts at scene 0, 1 resumes at scene 1, 2
 * leaves one tap to go, and 3 leaves no story object. WantedMusic turns the playing clip into a
 * name that the RunUntil waits can poll.
 */
using QuietDeck.Core;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Storage;
using QuietDeck.Tutorial;

namespace QuietDeck.Tests.Tutorial;

[Collection(GameCollection.Name)]
public sealed class GuideAndStoryTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void Three_speaks_give_three_mumbles_and_none_repeats_across_bags(int seed)
    {
        using var h = new GameHarness();
        // Seeded before start-up, so that any draw start-up makes from GameRandom is fixed by the
        // seed too.
        GameRandom.Seed(seed);
        h.RunStartup();
        var guide = UITutorialAlien.Current!;
        var played = new List<AudioClips>();
        // Thirty draws make ten bags of three, which the loops below check as neighbours and as
        // whole bags.
        for (int i = 0; i < 30; i++) played.Add(guide.RandomSpeakSound);
        Assert.Equal(3, played.Take(3).Distinct().Count());
        // Pairs are compared over the whole run, so the seams count too: index 2 ends the first
        // bag and index 3 opens the second.
        for (int i = 1; i < played.Count; i++) Assert.NotEqual(played[i - 1], played[i]);
        for (int bag = 0; bag < 10; bag++) Assert.Equal(3, played.Skip(bag * 3).Take(3).Distinct().Count());
        Assert.All(played, c => Assert.InRange((int)c, (int)AudioClips.MUMBLE_1, (int)AudioClips.MUMBLE_3));
        GameRandom.Unseed();
    }

    [Fact]
    public void Speaking_shows_the_head_plays_the_speaking_animation_then_idles()
    {
        using var h = new GameHarness();
        h.RunStartup();
        var guide = UITutorialAlien.Current!;
        Assert.False(guide.IsShown);
        guide.Speak();
        Assert.True(guide.IsShown);
        Assert.Equal(GuideSkeletonFactory.Speak, guide.CurrentAnimation);
        // Ninety frames are 1.5 s at sixty a second, long enough for the speaking animation to
        // give way to idle.
        h.Frames(90);
        Assert.Equal(GuideSkeletonFactory.Idle, guide.CurrentAnimation);
        guide.DeactivateAlienHead();
        Assert.False(guide.IsShown);
    }

    /// <summary>The theme the music source plays, by name; empty for none.</summary>
    static string WantedMusic()
    {
        // the themes are built on a worker at start-up; wait for them as a player's ear would
        SoundDesign.Get(AudioClips.STORY_THEME);
        SoundDesign.Get(AudioClips.MENU_THEME);
        var source = Managers.AudioManager!.MusicSource;
        // A silent source gives an empty name, which matches no theme, so a caller's wait goes on
        // instead of failing.
        if (!source.IsPlaying || source.Clip == null) return "";
        // Clips are compared by reference: only the very object SoundDesign hands out counts as
        // the theme.
        if (ReferenceEquals(source.Clip, SoundDesign.Get(AudioClips.STORY_THEME))) return "STORY_THEME";
        return ReferenceEquals(source.Clip, SoundDesign.MenuMusic) ? "MENU_THEME" : "other";
    }

    [Fact]
    public void A_new_player_sees_the_story_from_the_first_scene_and_each_step_is_saved()
    {
        using var h = new GameHarness(boot: false);
        h.ForgetStory();
        h.Boot();
        h.RunStartup();
        var story = World.FindFirst<UIInitialStory>()!;
        Assert.True(UIInitialStory.IsCovering);
        Assert.Equal(0, story.CurrentSceneIndex);
        Assert.True(h.RunUntil(() => WantedMusic() == "STORY_THEME", 600), "the story music never started");
        story.OpenNextScene();
        Assert.Equal(1, story.CurrentSceneIndex);
        // The default of -1 tells a key that was not written from a stored scene 0.
        Assert.Equal(1, KeyValueStore.Current.GetInt(PlayerPrefsManager.INITIAL_STORY_MODE_INDEX_KEY, -1));
    }

    [Fact]
    public void A_player_who_quit_on_scene_two_sees_scene_two_again_with_its_music_and_line()
    {
        using var h = new GameHarness(boot: false);
        // Must come between building the harness and Boot, or the story would start without the
        // saved scene.
        KeyValueStore.Current.SetInt(PlayerPrefsManager.INITIAL_STORY_MODE_INDEX_KEY, 1);
        h.Boot();
        h.RunStartup();
        var story = World.FindFirst<UIInitialStory>()!;
        Assert.True(story.IsShowing);
        Assert.Equal(1, story.CurrentSceneIndex);
        Assert.True(h.RunUntil(() => WantedMusic() == "STORY_THEME", 600), "the story music never started");
        Assert.Equal(QuietDeck.Localization.LocalizationManager.GetTranslation(QuietDeck.Localization.LocalizationKey.UI_INITIAL_STORY_SECOND_LINE), story.SpeechText);
    }

    [Fact]
    public void After_the_last_tap_the_story_is_gone_and_never_shows_again()
    {
        using (var h = new GameHarness(boot: false))
        {
            // Index 2 is the last scene, so a single OpenNextScene ends the story and stores 3.
            KeyValueStore.Current.SetInt(PlayerPrefsManager.INITIAL_STORY_MODE_INDEX_KEY, 2);
            h.Boot();
            h.RunStartup();
            var story = World.FindFirst<UIInitialStory>()!;
            story.OpenNextScene();
            h.Frames(30);
            Assert.Equal(3, KeyValueStore.Current.GetInt(PlayerPrefsManager.INITIAL_STORY_MODE_INDEX_KEY, -1));
            // Inactive objects are searched as well, so a story that was only hidden would fail
            // here.
            Assert.Null(World.FindFirst<UIInitialStory>(includeInactive: true));
            Assert.False(UIInitialStory.IsCovering);
            Assert.True(h.RunUntil(() => WantedMusic() == "MENU_THEME", 600), "the menu music never came back");
        }
        using (var again = new GameHarness(boot: false))
        {
            // The finished index is written again by hand, so this half does not depend on what
            // the first harness left in its store.
            KeyValueStore.Current.SetInt(PlayerPrefsManager.INITIAL_STORY_MODE_INDEX_KEY, 3);
            again.Boot();
            again.RunStartup();
            again.Frames(2);
            Assert.Null(World.FindFirst<UIInitialStory>(includeInactive: true));
            Assert.False(UIInitialStory.IsCovering);
        }
    }
}
