/*
 * Drives the booted headless game and checks what sounds and what stays silent. The first class
 * boots to the menu, follows one named path into a level or back home, then reads whether the
 * music and stinger sources are playing. The second class installs a real mixer as the output,
 * triggers one source at a time and judges by the peak of the rendered mix. Both reach the game
 * through static managers, so a test has to boot its game before it uses any of the accessors, and
 * the shared collection keeps the two classes from running side by side.
 */
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine.Audio;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;
using QuietDeck.Tests.Services.Ads;
using QuietDeck.UI;
using QuietDeck.WorldObjects;

namespace QuietDeck.Tests.Core.Audio;

/// <summary>The booted game's music, effects and ambience as a player meets them, from the menu into levels and back.</summary>
[Collection(GameCollection.Name)]
public sealed class SoundConnectionTests
{
    /// <summary>
    /// Looked up on each access, so it follows whichever game is booted now; before a boot there is
    /// nothing behind it.
    /// </summary>
    static AudioManager Audio => Managers.AudioManager!;
    static MissionManager Mission => Managers.MissionManager!;
    static UILevelEndController EndScreens => LevelEndScreens.Current!.Controller;
    static bool MenuMusic => Audio.MusicSource.IsPlaying;
    static bool LevelEndMusic => Audio.StingerSource.IsPlaying;

    /// <summary>
    /// A paused mission, a missing spawn manager and a missing or destroyed player each count as
    /// not being in a level, so waiting on this means waiting until the player can act.
    /// </summary>
    static bool InLevel => Mission.InGame && !Mission.IsPaused && Managers.SpawnManager?.m_CurrentPlayer is { IsDestroyed: false };

    static AdFixture BootToMenu()
    {
        var f = new AdFixture();
        // The clip is cached by SoundDesign, so reading it here has it ready before the two frames
        // within which the menu music must start.
        _ = SoundDesign.MenuMusic;
        f.Game.Frames(2);
        Assert.True(MenuMusic, "the menu has its music");
        return f;
    }

    static void WaitForLevel(AdFixture f, string why)
    {
        // Gives up at the limit of 900 and fails with the caller's reason, which tells the paths
        // apart in the test output.
        Assert.True(f.Game.RunUntil(() => InLevel, 900), why);
        // the loading's end and a second of play must not bring the menu music back
        f.Game.Frames(60);
    }

    static void StartLevel(AdFixture f)
    {
        Mission.StartFrom(0);
        WaitForLevel(f, "the first level never started");
    }

    static void WatchRewardedToTheEnd(AdFixture f)
    {
        Assert.True(f.Pump(() => f.Presenter.Current != null, 5000), "no rewarded video came up");
        // Held in a local before time runs on, so that Close reaches the screen that came up,
        // whatever Current holds by then.
        var screen = f.Presenter.Current!;
        // At 60 frames a second this is a little over five seconds of the video, run before the
        // close so that it counts as watched and play can go on.
        f.Game.Frames(320);
        f.Settle(5);
        screen.Close();
        f.Settle(10);
    }

    /// <summary>
    /// Each name has to match a case in the switch below, and the prefix "home" selects which
    /// ending is checked. A name without a case would leave the game in the menu and fail the level
    /// check.
    /// </summary>
    public static TheoryData<string> Paths => new()
    {
        "play", "next level", "restart", "free replay", "special-target level", "continue after a rewarded ad",
        "home from pause", "home from the won screen", "home from the lost screen",
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_level_has_no_music_and_the_menu_gets_its_music_back(string path)
    {
        using var f = BootToMenu();
        switch (path)
        {
            case "play":
                StartLevel(f);
                break;
            case "next level":
                StartLevel(f);
                EventManager.NotifyEvent(MissionEvents.ON_GAME_WON);
                // the won screen's chip flight starts the menu music just before it leaves
                Audio.PlayMenuMusic();
                EndScreens.ProceedToNextLevel();
                // The wait below could be met by the level being left, so the change gets two
                // frames to begin first.
                f.Game.Frames(2);
                WaitForLevel(f, "the next level never started");
                break;
            case "restart":
                StartLevel(f);
                EventManager.NotifyEvent(MissionEvents.ON_GAME_LOST);
                Assert.True(LevelEndMusic);
                EndScreens.RestartLevel();
                f.Game.Frames(2);
                WaitForLevel(f, "the restart never started");
                break;
            case "free replay":
                // Started straight from the menu as a mission routine, without StartLevel, so this
                // is the first level that the booted game enters.
                Mission.StartRoutine(Mission.StartFreeLevel());
                WaitForLevel(f, "the free replay never started");
                break;
            case "special-target level":
                Mission.StartRoutine(Mission.StartSpecialTargetLevel(0));
                WaitForLevel(f, "the special-target level never started");
                break;
            case "continue after a rewarded ad":
                // Ad loads finish before the level begins, so that a rewarded video is ready when
                // the lost screen asks for one.
                f.WaitForLoads();
                StartLevel(f);
                EventManager.NotifyEvent(MissionEvents.ON_GAME_LOST);
                EndScreens.WatchAdToContinue();
                WatchRewardedToTheEnd(f);
                // The continue resumes the same level instead of loading one, so the end of the
                // pause is the sign to wait for, not a fresh start.
                Assert.True(f.Game.RunUntil(() => !Mission.IsPaused, 300), "the continue never resumed play");
                f.Game.Frames(60);
                break;
            case "home from pause":
                StartLevel(f);
                var hud = (UIHUDCanvas)Managers.UIManager!.HUDCanvas!;
                hud.OpenSettingsMenu();
                // Only asks for the way home; the shared check after the switch waits for the menu
                // to arrive.
                hud.OnBackToHome();
                break;
            case "home from the won screen":
                StartLevel(f);
                EventManager.NotifyEvent(MissionEvents.ON_GAME_WON);
                Assert.True(LevelEndMusic);
                EndScreens.DefaultGainWithMainMenu();
                break;
            case "home from the lost screen":
                StartLevel(f);
                EventManager.NotifyEvent(MissionEvents.ON_GAME_LOST);
                ((UIHUDCanvas)Managers.UIManager!.HUDCanvas!).OnBackToHome();
                break;
        }

        // Paths into a level have done their waiting inside the switch and are checked at once,
        // while paths home still have to be waited for.
        bool toMenu = path.StartsWith("home", StringComparison.Ordinal);
        if (toMenu)
        {
            // Both conditions are waited for together, because the mission may end some frames
            // before the menu music starts.
            Assert.True(f.Game.RunUntil(() => !Mission.InGame && MenuMusic, 900), "the menu music did not come back: " + path);
            Assert.False(LevelEndMusic, "the level-end music outlived its screen");
        }
        else
        {
            Assert.True(InLevel);
            Assert.False(MenuMusic, "the menu music plays in a level: " + path);
            Assert.False(LevelEndMusic, "the level-end music plays in a level: " + path);
        }
    }

    /// <summary>
    /// The cast holds only while the game runs on the silent recording output, as it does in this
    /// class. The full name is needed because Audio here means the manager property above.
    /// </summary>
    static NullAudioOutput Output => (NullAudioOutput)QuietDeck.Engine.Audio.Audio.Output;
    /// <summary>
    /// Counts starts since the output was made, not what sounds now. The match by clip works
    /// because SoundDesign.Get returns the same cached instance on each call.
    /// </summary>
    static int Plays(AudioClips clip) => Output.Played.Count(p => p.Clip == SoundDesign.Get(clip));

    [Fact]
    public void The_level_end_music_plays_once_on_its_screen_stops_when_it_leaves_and_follows_the_music_switch()
    {
        using var f = BootToMenu();
        StartLevel(f);

        EventManager.NotifyEvent(MissionEvents.ON_GAME_LOST);
        Assert.Equal(1, Plays(AudioClips.LEVEL_LOST));
        Assert.Same(SoundDesign.Get(AudioClips.LEVEL_LOST), Audio.StingerSource.Clip);
        Assert.False(Audio.StingerSource.Loop);
        // a skip from the lost screen: the won music takes over
        EventManager.NotifyEvent(MissionEvents.ON_GAME_WON);
        Assert.Equal(1, Plays(AudioClips.LEVEL_WON));
        Assert.Same(SoundDesign.Get(AudioClips.LEVEL_WON), Audio.StingerSource.Clip);
        Assert.True(LevelEndMusic);
        // once, not again and not looping: it has ended after its length
        f.Game.Frames((int)(SoundDesign.Get(AudioClips.LEVEL_WON).Length * 60f) + 30);
        // The frames run are the clip's length at 60 a second plus half a second to spare, so a 4
        // second clip gets 270. A looping source would still be playing here.
        Assert.False(LevelEndMusic);
        Assert.Equal(1, Plays(AudioClips.LEVEL_WON));

        EndScreens.CloseAdditiveWindows();
        EventManager.NotifyEvent(UIToggleEvents.ON_MUSIC_STATE_CHANGED, false);
        EventManager.NotifyEvent(MissionEvents.ON_GAME_WON);
        EventManager.NotifyEvent(MissionEvents.ON_GAME_LOST);
        // The counts add up over the whole test, so still finding 1 after two more events shows
        // that neither started anything with music switched off.
        Assert.Equal(1, Plays(AudioClips.LEVEL_WON));
        Assert.Equal(1, Plays(AudioClips.LEVEL_LOST));

        // switched off while it plays, it stops
        EndScreens.CloseAdditiveWindows();
        EventManager.NotifyEvent(UIToggleEvents.ON_MUSIC_STATE_CHANGED, true);
        Audio.StopMenuMusic();
        EventManager.NotifyEvent(MissionEvents.ON_GAME_LOST);
        // The music has to be playing at this point, or the check after the switch would pass
        // without proving anything.
        Assert.True(LevelEndMusic);
        EventManager.NotifyEvent(UIToggleEvents.ON_MUSIC_STATE_CHANGED, false);
        Assert.False(LevelEndMusic);
    }
}

/// <summary>What the player hears, measured on the real mix: the headless game renders through the engine's mixer.</summary>
[Collection(GameCollection.Name)]
public sealed class HeardInLevelTests
{
    static AudioManager Audio => Managers.AudioManager!;
    /// <summary>
    /// Overwritten by each Peak call. Sharing it is possible because tests of one class run one
    /// after another.
    /// </summary>
    static readonly float[] s_Buffer = new float[AudioClip.SampleRate / 5];

    static (QuietDeck.Tests.Level.LevelGame Game, MixingAudioOutput Mixer) Level()
    {
        var mixer = new MixingAudioOutput();
        // The mixer is handed over through the constructor's callback, ahead of Play, so the
        // level's sounds go to it from the start. The caller owns the returned game and has to
        // dispose it.
        var game = new QuietDeck.Tests.Level.LevelGame(_ => QuietDeck.Engine.Audio.Audio.Output = mixer);
        game.Play(20);
        // nothing but what a test starts: no music, no footsteps of a walk
        EventManager.NotifyEvent(UIToggleEvents.ON_MUSIC_STATE_CHANGED, false);
        game.Harness.Frames(2);
        // the first level is a tutorial: its guide greets with a mumble, which has to fade first
        for (int i = 0; i < 8; i++) Peak(mixer);
        return (game, mixer);
    }

    /// <summary>The loudest sample of the next fifth of a second of the mix.</summary>
    static float Peak(MixingAudioOutput mixer)
    {
        // Each render returns the stretch of mix after the last one, so calling Peak and dropping
        // its result lets a fifth of a second of sound pass.
        mixer.Render(s_Buffer);
        float peak = 0f;
        foreach (var s in s_Buffer) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    static void PlaceAt(Player player, System.Numerics.Vector2 p)
    {
        // The physics body is moved when the player has one, the transform only when not. Callers
        // run a few frames afterwards so that range checks see the new place.
        var body = player.GetComponent<QuietDeck.Engine.Physics.Rigidbody2D>();
        if (body != null) body.Position = p; else player.Transform.Position = p;
    }

    static IInstigator Hands(QuietDeck.Tests.Level.LevelGame g) => g.Player.Hands!;

    /// <summary>
    /// Each name needs a case in Sound; one without would trigger nothing and fail as not heard.
    /// </summary>
    public static TheoryData<string> Sources => new()
    {
        "door", "console", "pick-up", "vent in", "vent out", "footstep", "kill", "sabotage alarm", "ambience",
    };

    /// <summary>
    /// Sets off one source through the game object that owns it, so the wiring from object to sound
    /// is tested too. It is called twice in a test, with sound on and then off, so each case must
    /// work a second time in the same level.
    /// </summary>
    static void Sound(QuietDeck.Tests.Level.LevelGame g, string source)
    {
        var player = g.Player;
        switch (source)
        {
            case "door": World.FindFirst<Door>(includeInactive: true)!.OnInteract(Hands(g)); break;
            // Activated on each call, so the interaction does not depend on the state that the
            // level or an earlier call left it in.
            case "console": World.FindFirst<SabotageableActor>(includeInactive: true)!.m_Active = true;
                World.FindFirst<SabotageableActor>(includeInactive: true)!.OnInteract(Hands(g)); break;
            case "pick-up": World.FindFirst<CollectibleInteractableActor>(includeInactive: true)!.OnInteract(Hands(g)); break;
            case "vent in": player.OnEnteredVent(World.FindFirst<Vent>(includeInactive: true)!); break;
            case "vent out": player.OnExitedVent(World.FindFirst<Vent>(includeInactive: true)!); break;
            case "footstep": player.GetComponentInChildren<SkeletonAudioEventHandle>()!.PlayFootstepSound(); break;
            case "kill": player.GetComponentInChildren<SkeletonAudioEventHandle>()!.PlayKillSound(); break;
            case "sabotage alarm": Audio.PlaySabotageSound(); break;
            case "ambience":
                // Nothing is triggered directly: the emitter starts by itself once the player
                // stands at its place and some frames have passed.
                var emitter = World.FindFirst<LoopingAmbiancePlayer>()!;
                PlaceAt(player, emitter.Transform.Position);
                g.Harness.Frames(4);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void With_sound_on_an_effect_is_heard_and_with_sound_off_nothing_is(string source)
    {
        var (game, mixer) = Level();
        using (game)
        {
            // somewhere no ambience reaches, so only the source under test can sound
            PlaceAt(game.Player, new System.Numerics.Vector2(-24f, 15f));
            game.Harness.Frames(4);
            // Silence is a peak under 1e-6, and a sound counts as heard only above 1e-3, a
            // thousand times more, so faint leftovers can't pass for the source.
            Assert.True(Peak(mixer) < 1e-6f, "the level is not quiet before the test");

            Sound(game, source);
            Assert.True(Peak(mixer) > 1e-3f, source + " is not heard with sound on");

            EventManager.NotifyEvent(UIToggleEvents.ON_SOUND_STATE_CHANGED, false);
            game.Harness.Frames(2);
            // The first fifth of a second after the switch is dropped, which leaves room for a
            // short fade; the next one has to be silent.
            Peak(mixer);
            Assert.True(Peak(mixer) < 1e-6f, source + " goes on sounding after sound was switched off");
            // The ambience case left the player beside the emitter. Moving away first makes its
            // second run enter the range anew, as the first did.
            PlaceAt(game.Player, new System.Numerics.Vector2(-24f, 15f));
            game.Harness.Frames(4);
            Sound(game, source);
            game.Harness.Frames(2);
            Assert.True(Peak(mixer) < 1e-6f, source + " is heard with sound off");
        }
    }

    [Fact]
    public void An_ambience_emitter_plays_at_its_place_fades_with_distance_and_stops_when_the_level_unloads()
    {
        var (game, mixer) = Level();
        using (game)
        {
            var emitters = World.FindAll<LoopingAmbiancePlayer>();
            Assert.Equal(LevelInfo.cache.Ship.AmbienceEmitters.Count, emitters.Count);
            // Index 3 ties the two sides together: the scene object is found by the name built
            // from it, and the expected volume and radius come from the same entry of the ship
            // data.
            var bridge = emitters.Single(e => e.SceneObject.Name == ShipPlacement.ObjectName(ShipPieceKind.AmbienceEmitter, 3));
            var data = LevelInfo.cache.Ship.AmbienceEmitters[3];

            PlaceAt(game.Player, bridge.Transform.Position);
            game.Harness.Frames(4);
            Assert.True(bridge.PlayerInRange);
            Assert.True(bridge.AudioSource.IsPlaying);
            Assert.Same(Audio.Mix.Ambience, bridge.AudioSource.Bus);
            Assert.Equal(data.m_Volume, bridge.AudioSource.Volume, 3);
            float near = Peak(mixer);
            Assert.True(near > 1e-3f);

            // Three quarters of the way out, the volume has to be clearly lower but not yet gone.
            // A straight-line fade would give 0.25 of full volume, well inside the bounds of 0 and
            // 0.6.
            PlaceAt(game.Player, bridge.Transform.Position + new System.Numerics.Vector2(0f, -data.m_Radius * 0.75f));
            game.Harness.Frames(4);
            Assert.True(bridge.AudioSource.Volume < data.m_Volume * 0.6f && bridge.AudioSource.Volume > 0f);

            PlaceAt(game.Player, new System.Numerics.Vector2(-24f, 15f));
            game.Harness.Frames(4);
            Assert.False(bridge.PlayerInRange);
            // Out of range the source has to stop, not merely play at zero volume.
            Assert.False(bridge.AudioSource.IsPlaying);

            // Brought back into range so that the unload below has a playing source to stop.
            PlaceAt(game.Player, bridge.Transform.Position);
            game.Harness.Frames(4);
            Assert.True(bridge.AudioSource.IsPlaying);
            game.Mission.ReturnToMainMenu();
            game.Harness.Frames(4);
            Assert.Empty(World.FindAll<LoopingAmbiancePlayer>());
            // Checked apart from the scene objects, since a player on the bus could go on sounding
            // after its object is gone.
            Assert.Equal(0, Audio.Mix.Ambience.SoundingPlayers);
            Peak(mixer);
            Assert.True(Peak(mixer) < 1e-6f, "an ambience outlived its level");
        }
    }
}
