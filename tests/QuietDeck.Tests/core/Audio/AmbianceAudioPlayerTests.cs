/*
 * Covers looping ambient sound from three sides: the volume formula, the component that plays it,
 * and the clip names in the level data. The formula is called with plain numbers. The component is
 * tested in a started game, where Room places an emitter with a trigger circle and a player
 * outside it; the tests move the player or raise events and read the audio source. The data tests
 * load the shipped levels and also a damaged copy of them in a temporary folder.
 */
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Tests.Core.Audio;

public sealed class AmbianceVolumeRuleTests
{
    // Settings are squared distances: full inside 4 (2 units), faint beyond 64 (8 units).
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3.99f, 1f)]
    [InlineData(4f, 1f)]       // the fade starts at full volume
    [InlineData(34f, 0.5f)]    // halfway through the squared range
    [InlineData(58f, 0.1f)]
    [InlineData(63.5f, 0.02f)] // the fade never dips under the far volume
    [InlineData(64f, 0.02f)]   // exactly on the far boundary
    [InlineData(64.01f, 0.02f)]
    [InlineData(1e6f, 0.02f)]
    public void Volume_follows_the_squared_distance(float sqrDistance, float expected)
    {
        // The volume falls linearly over the squared range and is held at 0.02 or more. For 34 it
        // is 1 - (34 - 4) / (64 - 4) = 0.5; for 63.5 the formula gives 0.008, which the floor
        // lifts to 0.02.
        Assert.Equal(expected, LoopingAmbiancePlayer.VolumeAt(sqrDistance, 4f, 64f), 4);
    }

    /// <summary>
    /// Equal near and far settings leave a fade range of zero, which must not end up as a division
    /// by zero. The boundary value 9 itself counts as near.
    /// </summary>
    [Fact]
    public void Settings_without_a_fade_switch_between_full_and_faint()
    {
        Assert.Equal(1f, LoopingAmbiancePlayer.VolumeAt(9f, 9f, 9f));
        Assert.Equal(0.02f, LoopingAmbiancePlayer.VolumeAt(9.5f, 9f, 9f));
    }
}

[Collection(GameCollection.Name)]
public sealed class LoopingAmbiancePlayerTests
{
    static (LoopingAmbiancePlayer Ambience, SceneObject Player) Room(GameHarness game)
    {
        // Start-up has to run before the emitter is added, so that it comes to life in a running
        // game.
        game.RunStartup();
        var room = new SceneObject("Reactor hum", Vector2.Zero);
        var ambience = room.AddComponent<LoopingAmbiancePlayer>();
        ambience.AudioClip = SoundDesign.Reactor;
        // Squared like the formula's settings: full volume within 2 units, faint from 8.
        ambience.MaxVolumeAtDistance = 4f;
        ambience.MinVolumeAtDistance = 64f;
        var trigger = room.AddComponent<CircleCollider2D>();
        // The trigger reaches 9 units, beyond the 8 where the fade ends, so a player who walks in
        // first hears the faint volume and no sudden jump.
        trigger.Radius = 9f;
        trigger.IsTrigger = true;

        // Starts at 20 units, far outside the trigger, so each test causes the entry itself. The
        // collider added next is what the trigger detects.
        var player = new SceneObject("Player", new Vector2(20f, 0f)) { Tag = CharacterTags.PLAYER_TAG, Layer = LayerIDs.PLAYER_LAYER };
        player.AddComponent<CircleCollider2D>().Radius = 0.3f;
        game.Frames(2);
        return (ambience, player);
    }

    [Fact]
    public void Walking_in_plays_louder_as_the_player_nears_and_walking_out_stops_it()
    {
        using var game = new GameHarness();
        var (ambience, player) = Room(game);
        Assert.False(ambience.AudioSource.IsPlaying);

        player.Transform.Position = new Vector2(0f, 8f); // d² = 64
        // Crossing the trigger's edge is given two frames; a volume change while already inside
        // needs just one.
        game.Frames(2);
        Assert.True(ambience.PlayerInRange);
        Assert.True(ambience.AudioSource.IsPlaying);
        Assert.Same(SoundDesign.Reactor, ambience.AudioSource.Clip);
        Assert.Equal(0.02f, ambience.AudioSource.Volume, 4);

        player.Transform.Position = new Vector2(3f, 5f); // d² = 34
        game.Frames(1);
        Assert.Equal(0.5f, ambience.AudioSource.Volume, 4);

        player.Transform.Position = new Vector2(1f, 1f);
        game.Frames(1);
        Assert.Equal(1f, ambience.AudioSource.Volume, 4);

        player.Transform.Position = new Vector2(30f, 0f);
        game.Frames(2);
        Assert.False(ambience.PlayerInRange);
        Assert.False(ambience.AudioSource.IsPlaying);
        // Leaving also drops the clip, so a stopped source has nothing that an unpause could
        // resume.
        Assert.Null(ambience.AudioSource.Clip);
    }

    [Fact]
    public void Only_the_player_tag_starts_it()
    {
        using var game = new GameHarness();
        var (ambience, player) = Room(game);
        // The layer and the collider stay those of the player, so the tag alone makes the
        // difference.
        player.Tag = CharacterTags.NEUTRAL_NPC_TAG;
        player.Transform.Position = Vector2.Zero;
        game.Frames(2);
        Assert.False(ambience.PlayerInRange);
        Assert.False(ambience.AudioSource.IsPlaying);
    }

    [Fact]
    public void With_sound_off_it_stays_quiet_and_sound_on_arms_it_for_the_next_unpause()
    {
        using var game = new GameHarness();
        var (ambience, player) = Room(game);
        EventManager.NotifyEvent(UIToggleEvents.ON_SOUND_STATE_CHANGED, false);

        player.Transform.Position = new Vector2(1f, 0f);
        game.Frames(2);
        // Presence is tracked even while sound is off. Without that, switching sound on could not
        // prepare the clip for a player who is already inside.
        Assert.True(ambience.PlayerInRange);
        Assert.False(ambience.AudioSource.IsPlaying);

        EventManager.NotifyEvent(UIToggleEvents.ON_SOUND_STATE_CHANGED, true);
        Assert.Same(SoundDesign.Reactor, ambience.AudioSource.Clip);
        Assert.False(ambience.AudioSource.IsPlaying);
        EventManager.NotifyEvent(MissionEvents.ON_GAME_UNPAUSED);
        Assert.True(ambience.AudioSource.IsPlaying);

        // Switching off while it plays stops it at once.
        EventManager.NotifyEvent(UIToggleEvents.ON_SOUND_STATE_CHANGED, false);
        Assert.False(ambience.AudioSource.IsPlaying);
        Assert.Null(ambience.AudioSource.Clip);
    }

    [Fact]
    public void Pause_holds_it_and_the_level_end_silences_it()
    {
        using var game = new GameHarness();
        var (ambience, player) = Room(game);
        player.Transform.Position = new Vector2(1f, 0f);
        game.Frames(2);

        EventManager.NotifyEvent(MissionEvents.ON_GAME_PAUSED);
        Assert.True(ambience.AudioSource.IsPaused);
        EventManager.NotifyEvent(MissionEvents.ON_GAME_UNPAUSED);
        Assert.True(ambience.AudioSource.IsPlaying);

        // The player is still in range when the level ends, so it is the cleared clip that keeps
        // the later unpause silent.
        EventManager.NotifyEvent(MissionEvents.ON_GAME_LOST);
        Assert.False(ambience.AudioSource.IsPlaying);
        Assert.Null(ambience.AudioSource.Clip);
        // Nothing left to resume.
        EventManager.NotifyEvent(MissionEvents.ON_GAME_UNPAUSED);
        Assert.False(ambience.AudioSource.IsPlaying);
    }
}

public sealed class AmbienceClipNameTests
{
    [Fact]
    public void Every_shipped_emitter_names_a_looping_clip_of_the_table()
    {
        var ship = QuietDeck.Level.LevelDatabase.LoadDefault().Ship;
        // Assert.All passes on an empty collection, so this check comes first.
        Assert.NotEmpty(ship.AmbienceEmitters);
        Assert.All(ship.AmbienceEmitters, e =>
        {
            Assert.True(AudioClipNames.TryParse(e.m_Clip, out var clip), e.m_Clip);
            Assert.True(SoundDesign.Get(clip).Loop, e.m_Clip);
        });
    }

    /// <summary>
    /// Enum.TryParse accepts a number such as 18 in place of a name, so a plain call to it would
    /// fail the third row.
    /// </summary>
    [Theory]
    [InlineData("ENGINE_HUM", true)]
    [InlineData("engine_hum", false)] // data names clips exactly
    [InlineData("18", false)]         // and by name, not by number
    [InlineData("COUNT", false)]
    [InlineData("", false)]
    public void Clip_names_are_read_strictly(string name, bool known) => Assert.Equal(known, AudioClipNames.TryParse(name, out _));

    [Theory]
    [InlineData("ENGINE_HUMM")] // unknown
    [InlineData("KILL")]        // known, but a one-shot cannot be an ambience
    public void A_bad_emitter_clip_stops_the_load_naming_file_and_field(string clip)
    {
        string data = Path.Combine(AppContext.BaseDirectory, "data");
        // A unique folder name keeps the two rows, and any parallel runs, from writing into each
        // other's copy.
        string folder = Path.Combine(Path.GetTempPath(), "quietdeck-ambience-" + Guid.NewGuid().ToString("N"));
        try
        {
            // File.Copy does not create folders, so the tree is made first.
            foreach (var dir in Directory.GetDirectories(data, "*", SearchOption.AllDirectories))
                Directory.CreateDirectory(Path.Combine(folder, Path.GetRelativePath(data, dir)));
            foreach (var file in Directory.GetFiles(data, "*", SearchOption.AllDirectories))
                File.Copy(file, Path.Combine(folder, Path.GetRelativePath(data, file)));
            var ship = Path.Combine(folder, "ship", "firstmap.json");
            var text = File.ReadAllText(ship);
            // Only the first match is replaced, because the expected message names emitter 0. If
            // the text is not found the index is -1 and the slicing below throws, so a changed
            // data file cannot pass unnoticed.
            int at = text.IndexOf("\"m_Clip\": \"ENGINE_HUM\"", StringComparison.Ordinal);
            File.WriteAllText(ship, text[..at] + $"\"m_Clip\": \"{clip}\"" + text[(at + "\"m_Clip\": \"ENGINE_HUM\"".Length)..]);
            var e = Assert.Throws<QuietDeck.Level.LevelDataException>(() => QuietDeck.Level.LevelDatabase.Load(folder));
            // The message must lead a data author to the file, the field with its index, and the
            // bad value.
            Assert.Contains("firstmap.json: m_AmbienceEmitters[0].m_Clip", e.Message);
            Assert.Contains(clip, e.Message);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
