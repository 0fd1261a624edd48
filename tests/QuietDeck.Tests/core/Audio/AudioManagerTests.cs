/*
 * Exercises the audio manager through its public calls and the events it listens to: music,
 * one-shot sounds, the sabotage alarm, level-end stingers and volumes. Started brings a game to
 * the point where the menu theme plays, and the tests then raise events and advance frames. What
 * happened is read from the manager's sources and from a null output that records what was played
 * and stopped. Music and sound have separate switches, and volumes are a third control that does
 * not replace either of them.
 */
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Audio;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Tests.Core.Audio;

[Collection(GameCollection.Name)]
public sealed class AudioManagerTests
{
    /// <summary>
    /// The cast throws if the harness has installed any other kind of output, so a test cannot run
    /// against a real device by mistake.
    /// </summary>
    static NullAudioOutput Output => (NullAudioOutput)QuietDeck.Engine.Audio.Audio.Output;

    static AudioManager Started(GameHarness game)
    {
        game.RunStartup();
        // The menu theme is built in the background; wait for it and give the manager a frame to start it.
        _ = SoundDesign.MenuMusic;
        // The order matters: start-up, then the finished clip, then one frame in which the manager
        // can start it. Without the frame, a test could find the music still silent.
        game.Frames(1);
        return Managers.AudioManager ?? throw new InvalidOperationException("no audio manager in the registry");
    }

    /// <summary>
    /// Rounds to the nearest frame, so 2.6 s is 156 frames and 0.1 s is 6. The alarm tests depend
    /// on such narrow windows.
    /// </summary>
    static void RunFor(GameHarness game, float seconds) => game.Frames((int)MathF.Round(seconds * 60f));

    [Fact]
    public void Start_up_plays_the_menu_music_and_the_music_switch_stops_and_restarts_it()
    {
        using var game = new GameHarness();
        var audio = Started(game);
        Assert.Same(GameBootstrap.Root!.GetComponent<AudioManager>(), audio);

        Assert.True(audio.MusicSource.IsPlaying);
        Assert.Same(SoundDesign.MenuMusic, audio.MusicSource.Clip);
        Assert.True(audio.MusicSource.Loop);

        EventManager.NotifyEvent(UIToggleEvents.ON_MUSIC_STATE_CHANGED, false);
        Assert.False(audio.MusicEnabled);
        Assert.False(audio.MusicSource.IsPlaying);
        Assert.Null(audio.MusicSource.Clip);
        // Off means off: a later request does nothing.
        audio.PlayMenuMusic();
        Assert.False(audio.MusicSource.IsPlaying);

        EventManager.NotifyEvent(UIToggleEvents.ON_MUSIC_STATE_CHANGED, true);
        Assert.True(audio.MusicSource.IsPlaying);
        Assert.Same(SoundDesign.MenuMusic, audio.MusicSource.Clip);

        // Asking again while it plays does not restart it.
        int plays = Output.Played.Count(p => p.Clip == SoundDesign.MenuMusic);
        // The count is taken beforehand because switching the music off and on has already started
        // the theme more than once.
        audio.PlayMenuMusic();
        Assert.Equal(plays, Output.Played.Count(p => p.Clip == SoundDesign.MenuMusic));
    }

    [Fact]
    public void Saved_music_off_keeps_the_start_up_silent_even_when_loading_finishes()
    {
        using var game = new GameHarness(boot: false);
        // The setting has to be stored before Boot, which is why the harness is created without
        // booting. Stored later, it could miss the moment the manager reads it.
        game.Store.SetInt(PlayerPrefsManager.MUSIC_ENABLED_KEY, 0);
        game.Boot();
        var audio = Started(game);

        Assert.False(audio.MusicEnabled);
        Assert.False(audio.MusicSource.IsPlaying);
        Assert.DoesNotContain(Output.Played, p => p.Clip == SoundDesign.MenuMusic);
    }

    /// <summary>
    /// Has no behaviour of its own: being in the scene as a start-up music owner is all the manager
    /// needs to find.
    /// </summary>
    sealed class Story : Component, IStartupMusicOwner { }

    [Fact]
    public void Loading_finished_leaves_the_music_to_a_first_run_story_when_one_is_present()
    {
        using var game = new GameHarness(boot: false);
        // Added before Boot so that it is already present during start-up and when loading
        // finishes.
        new SceneObject("Story").AddComponent<Story>();
        game.Boot();
        var audio = Started(game);
        // The story stops the music while it runs; loading finishing must not start it again.
        audio.StopMenuMusic();
        EventManager.NotifyEvent(LoadingEvents.ON_LOADING_FINISHED);
        Assert.False(audio.MusicSource.IsPlaying);
    }

    [Fact]
    public void Sound_off_silences_one_shots_and_plays_the_alarm_at_volume_zero()
    {
        using var game = new GameHarness();
        var audio = Started(game);

        audio.Play2D(AudioClips.CLICK);
        Assert.Contains(Output.Played, p => p.Clip == SoundDesign.Get(AudioClips.CLICK));

        EventManager.NotifyEvent(UIToggleEvents.ON_SOUND_STATE_CHANGED, false);
        // Clears the click recorded above, so the next assertions see only what plays after the
        // switch.
        Output.ClearRecords();
        audio.Play2D(AudioClips.BUTTON1);
        audio.Play2D(AudioClips.KILL);
        Assert.Empty(Output.Played);

        // One-shots are dropped while sound is off, but the alarm runs silently. Switching sound
        // back on in the middle of it can then make it audible at once, as the last check shows.
        audio.PlaySabotageSound();
        var alarm = Assert.Single(Output.Played);
        Assert.Same(SoundDesign.SabotageAlarm, alarm.Clip);
        Assert.Equal(0f, alarm.Volume);

        EventManager.NotifyEvent(UIToggleEvents.ON_SOUND_STATE_CHANGED, true);
        Assert.Equal(1f, audio.SabotageSoundSource.Volume);
    }

    [Fact]
    public void Alarm_starts_to_fade_after_its_time_in_scaled_seconds_and_a_new_sabotage_restarts_the_time()
    {
        using var game = new GameHarness();
        var audio = Started(game);

        audio.PlaySabotageSound();
        // The two runs bracket the end of the alarm: still playing at 2.6 s, stopped by 2.7 s.
        RunFor(game, 2.6f);
        Assert.True(audio.SabotageSoundSource.IsPlaying);
        RunFor(game, 0.1f);
        Assert.False(audio.SabotageSoundSource.IsPlaying);
        // Stopped with its fade, which the clip outlasts, so it is never cut while it sounds.
        var stop = Assert.Single(Output.Stopped, s => s.Clip == SoundDesign.SabotageAlarm);
        Assert.Equal(AudioManager.SabotageFadeSeconds, stop.FadeSeconds);
        // Time plus fade must fit in the clip. Raise either constant, or shorten the clip, and the
        // sound could run out before the fade is done.
        Assert.True(AudioManager.SabotageSoundDuration + AudioManager.SabotageFadeSeconds <= SoundDesign.SabotageAlarm.Length);

        audio.PlaySabotageSound();
        RunFor(game, 2.0f);
        audio.PlaySabotageSound();
        RunFor(game, 1.0f); // 3 s after the first, 1 s after the second
        Assert.True(audio.SabotageSoundSource.IsPlaying);
        // Now 2.7 s after the second sabotage, the same margin as in the first half of the test.
        RunFor(game, 1.7f);
        Assert.False(audio.SabotageSoundSource.IsPlaying);
    }

    [Fact]
    public void Alarm_waits_out_a_pause_at_time_scale_zero_and_resumes_inside_a_level()
    {
        using var game = new GameHarness();
        var audio = Started(game);
        // Needed for the alarm to survive: an unpause outside a level cuts it off instead of
        // resuming it.
        Managers.MissionManager!.InGame = true;

        audio.PlaySabotageSound();
        RunFor(game, 1.0f);
        Time.TimeScale = 0f;
        EventManager.NotifyEvent(MissionEvents.ON_GAME_PAUSED);
        // Four seconds would be more than enough to end the alarm if its timer ran on real time.
        RunFor(game, 4.0f);
        Assert.True(audio.SabotageSoundSource.IsPaused);

        Time.TimeScale = 1f;
        EventManager.NotifyEvent(MissionEvents.ON_GAME_UNPAUSED);
        Assert.True(audio.SabotageSoundSource.IsPlaying);
        // With the second before the pause this makes 2.55 s of scaled time, and the next step
        // makes 2.7 s. The paused seconds must not count.
        RunFor(game, 1.55f);
        Assert.True(audio.SabotageSoundSource.IsPlaying);
        RunFor(game, 0.15f);
        Assert.False(audio.SabotageSoundSource.IsPlaying);
    }

    [Theory]
    [InlineData(MissionEvents.ON_GAME_UNPAUSED)] // unpaused while no level is on screen
    [InlineData(LoadingEvents.ON_LOADING_FINISHED)]
    public void Alarm_is_cut_short(string eventName)
    {
        using var game = new GameHarness();
        var audio = Started(game);

        audio.PlaySabotageSound();
        // The alarm is paused first, so both flags are checked afterwards: it has to be stopped,
        // not merely held for a later resume.
        EventManager.NotifyEvent(MissionEvents.ON_GAME_PAUSED);
        EventManager.NotifyEvent(eventName);
        Assert.False(audio.SabotageSoundSource.IsPlaying);
        Assert.False(audio.SabotageSoundSource.IsPaused);
    }

    [Fact]
    public void Volumes_drive_the_buses_of_what_plays_and_the_switches_still_mute()
    {
        using var game = new GameHarness();
        var audio = Started(game);
        // The handle identifies this one playback, so its current volume can be followed as the
        // buses change.
        var music = Output.Played.Last(p => p.Clip == SoundDesign.MenuMusic).Handle;
        Assert.Equal(1f, Output.GetVolume(music), 3);

        // Music comes first, effects second. The frame lets the new volume reach the theme that is
        // already playing, while a sound started afterwards takes its volume at the start.
        audio.SetVolumes(0.5f, 0.25f);
        game.Frames(1);
        Assert.Equal(0.5f, Output.GetVolume(music), 3);
        audio.Play2D(AudioClips.CLICK);
        audio.Play2D(AudioClips.KILL);
        Assert.Equal(0.25f, Output.Played[^2].Volume, 3);
        Assert.Equal(0.25f, Output.Played[^1].Volume, 3);
        // Players the game's objects own land on the effects bus too.
        var footsteps = new AudioPlayer();
        footsteps.PlayOneShot(SoundDesign.Get(AudioClips.FOOTSTEP));
        Assert.Equal(0.25f, Output.Played[^1].Volume, 3);

        // Out-of-range input is made usable: NaN becomes 0, and 7 is limited to 1.
        audio.SetVolumes(float.NaN, 7f);
        Assert.Equal((0f, 1f), (audio.MusicVolume, audio.EffectsVolume));
        // A volume is not a switch: with sound off nothing plays whatever the volume.
        EventManager.NotifyEvent(UIToggleEvents.ON_SOUND_STATE_CHANGED, false);
        Output.ClearRecords();
        audio.Play2D(AudioClips.KILL);
        Assert.Empty(Output.Played);
    }

    [Fact]
    public void The_theme_ducks_under_the_alarm_and_deeper_under_a_level_end_stinger_and_comes_back()
    {
        using var game = new GameHarness();
        var audio = Started(game);
        var music = Output.Played.Last(p => p.Clip == SoundDesign.MenuMusic).Handle;

        audio.PlaySabotageSound();
        RunFor(game, 0.5f);
        Assert.Equal(AudioManager.AlarmDuck, Output.GetVolume(music), 3);

        // The alarm is still sounding here. The theme must drop to exactly the stinger's level, so
        // the deeper duck wins and the two are not multiplied.
        audio.PlayLevelEndMusic(won: true);
        Assert.Same(SoundDesign.Get(AudioClips.LEVEL_WON), audio.StingerSource.Clip);
        RunFor(game, 0.5f);
        Assert.Equal(AudioManager.StingerDuck, Output.GetVolume(music), 3);

        // Ends two seconds after the stinger does, counting the half second already run, which
        // leaves the theme time to climb back to full volume.
        RunFor(game, SoundDesign.Get(AudioClips.LEVEL_WON).Length + 1.5f);
        Assert.Equal(1f, Output.GetVolume(music), 3);
    }

    [Fact]
    public void Level_end_music_follows_the_music_switch()
    {
        using var game = new GameHarness();
        var audio = Started(game);
        // The stinger belongs to the music switch, not the sound switch. A request made while it
        // is off is dropped and not kept for later, so the test has to ask again after switching
        // on.
        EventManager.NotifyEvent(UIToggleEvents.ON_MUSIC_STATE_CHANGED, false);
        audio.PlayLevelEndMusic(won: false);
        Assert.False(audio.StingerSource.IsPlaying);

        EventManager.NotifyEvent(UIToggleEvents.ON_MUSIC_STATE_CHANGED, true);
        audio.PlayLevelEndMusic(won: false);
        Assert.True(audio.StingerSource.IsPlaying);
        Assert.Same(SoundDesign.Get(AudioClips.LEVEL_LOST), audio.StingerSource.Clip);
        // Switching off must also silence a stinger that is already playing.
        EventManager.NotifyEvent(UIToggleEvents.ON_MUSIC_STATE_CHANGED, false);
        Assert.False(audio.StingerSource.IsPlaying);
    }
}
