/*
 * Checks the silent audio output, the AudioPlayer built on it and the static slot that holds the
 * current output. Time is a field or local that the output reads through a delegate, so a test
 * moves the clock by assigning a number and no sound or waiting is involved. The output records
 * its plays in Played and counts loaded voices in LoadedCount, and the player tests use both to
 * see what the player asked for. xUnit builds a new class instance for each test, so clocks and
 * outputs start afresh.
 */
using QuietDeck.Engine.Audio;

namespace QuietDeck.Engine.Tests.Audio;

public class NullAudioOutputTests
{
    double m_Now;
    readonly NullAudioOutput m_Output;
    readonly AudioClip m_Half = new("half", new float[AudioClip.SampleRate / 2]);          // 0.5 s
    readonly AudioClip m_Loop = new("loop", new float[AudioClip.SampleRate], loop: true);  // 1 s

    /// <summary>
    /// The lambda captures the field, not its value, so later changes to m_Now reach the output.
    /// </summary>
    public NullAudioOutputTests() => m_Output = new NullAudioOutput(() => m_Now);

    [Fact]
    public void One_shot_plays_for_its_clip_length_on_the_clock()
    {
        var h = m_Output.Load(m_Half);
        Assert.False(m_Output.IsPlaying(h));
        m_Now = 10;
        m_Output.Play(h, 0.7f, loop: false);
        m_Now = 10.49;
        Assert.True(m_Output.IsPlaying(h));
        // The end is exclusive: started at 10 with 0.5 s to play, the voice is already over at
        // 10.5.
        m_Now = 10.5;
        Assert.False(m_Output.IsPlaying(h));
        m_Now = 10.4; // a clock going back does not revive a finished voice
        Assert.False(m_Output.IsPlaying(h));
        Assert.Equal([new NullAudioOutput.PlayRecord(h, m_Half, 0.7f, false, 10)], m_Output.Played);
    }

    [Fact]
    public void Looping_voice_plays_until_stopped_and_play_restarts()
    {
        var h = m_Output.Load(m_Loop);
        m_Output.Play(h, 1f, loop: true);
        m_Now = 100;
        Assert.True(m_Output.IsPlaying(h));
        m_Output.Stop(h);
        Assert.False(m_Output.IsPlaying(h));

        // Looping is the play call's choice, not the clip's: played once, a loop clip ends.
        m_Output.Play(h, 1f, loop: false);
        m_Now = 100.9;
        // Restarted at 100.9, the 1 s clip now ends at 101.9. Had the first play gone on, it would
        // have ended at 101.0 and the check at 101.5 would fail.
        m_Output.Play(h, 1f, loop: false);
        m_Now = 101.5;
        Assert.True(m_Output.IsPlaying(h));
        m_Now = 101.9;
        Assert.False(m_Output.IsPlaying(h));
    }

    [Fact]
    public void Pause_holds_the_position_and_resume_carries_on()
    {
        var h = m_Output.Load(m_Half);
        m_Output.Play(h, 1f, false);
        m_Now = 0.3;
        m_Output.Pause(h);
        Assert.False(m_Output.IsPlaying(h));
        Assert.True(m_Output.IsPaused(h));
        m_Now = 5;
        Assert.True(m_Output.IsPaused(h));
        // 0.3 s were played before the pause, so 0.2 s remain and the voice ends at 5.2, however
        // long it was held.
        m_Output.Resume(h);
        m_Now = 5.19;
        Assert.True(m_Output.IsPlaying(h));
        m_Now = 5.2;
        Assert.False(m_Output.IsPlaying(h));
        Assert.False(m_Output.IsPaused(h));
    }

    [Fact]
    public void Stopping_a_paused_voice_ends_it_and_resume_does_not_bring_it_back()
    {
        var h = m_Output.Load(m_Loop);
        m_Output.Play(h, 1f, true);
        m_Output.Pause(h);
        m_Output.Stop(h);
        m_Output.Resume(h);
        Assert.False(m_Output.IsPlaying(h));
        Assert.False(m_Output.IsPaused(h));
    }

    [Fact]
    public void Unloaded_and_foreign_handles_are_ignored()
    {
        var h = m_Output.Load(m_Loop);
        m_Output.Play(h, 1f, true);
        m_Output.Unload(h);
        Assert.False(m_Output.IsPlaying(h));
        m_Output.Play(h, 1f, true);
        Assert.False(m_Output.IsPlaying(h));
        Assert.Equal(0, m_Output.LoadedCount);

        var other = new NullAudioOutput(() => m_Now);
        var foreign = other.Load(m_Loop);
        m_Output.Play(foreign, 1f, true);
        // The one record is the play before Unload. Neither the play on the unloaded handle nor
        // the one on the foreign handle was recorded.
        Assert.Single(m_Output.Played);
        Assert.False(other.IsPlaying(foreign));
    }

    [Fact]
    public void Volumes_are_clamped()
    {
        var h = m_Output.Load(m_Half);
        m_Output.SetVolume(h, 3f);
        Assert.Equal(1f, m_Output.GetVolume(h));
        m_Output.MasterVolume = -1f;
        Assert.Equal(0f, m_Output.MasterVolume);
    }

    [Fact]
    public void Empty_clip_is_never_playing()
    {
        var h = m_Output.Load(new AudioClip("empty", []));
        // With no samples the end falls on the start, so the voice is over at the very moment it
        // begins.
        m_Output.Play(h, 1f, false);
        Assert.False(m_Output.IsPlaying(h));
    }

    [Fact]
    public void Without_a_clock_time_moves_only_by_advance()
    {
        var output = new NullAudioOutput();
        var h = output.Load(m_Half);
        output.Play(h, 1f, false);
        Assert.True(output.IsPlaying(h));
        output.Advance(0.5);
        Assert.False(output.IsPlaying(h));
    }
}

/// <summary>
/// The player is given its output directly, so these tests do not touch the shared slot and need no
/// collection.
/// </summary>
public class AudioPlayerTests
{
    double m_Now;
    readonly NullAudioOutput m_Output;
    readonly AudioPlayer m_Player;
    readonly AudioClip m_Clip = new("clip", new float[AudioClip.SampleRate]); // 1 s
    readonly AudioClip m_Blip = new("blip", new float[AudioClip.SampleRate / 10]); // 0.1 s

    public AudioPlayerTests()
    {
        m_Output = new NullAudioOutput(() => m_Now);
        m_Player = new AudioPlayer(m_Output);
    }

    [Fact]
    public void Play_without_a_clip_does_nothing()
    {
        m_Player.Play();
        Assert.False(m_Player.IsPlaying);
        Assert.Empty(m_Output.Played);
    }

    [Fact]
    public void Play_uses_clip_volume_and_loop_and_replaying_reuses_the_voice()
    {
        m_Player.Clip = m_Clip;
        m_Player.Volume = 0.4f;
        m_Player.Loop = true;
        m_Player.Play();
        m_Now = 5;
        Assert.True(m_Player.IsPlaying);
        m_Player.Play();
        // A second voice would count 2 here. Played still gets a record for each of the two calls.
        Assert.Equal(1, m_Output.LoadedCount);
        Assert.All(m_Output.Played, p => Assert.Equal((m_Clip, 0.4f, true), (p.Clip, p.Volume, p.Loop)));
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one()
    {
        m_Player.Clip = m_Clip;
        m_Player.Play();
        m_Player.Clip = m_Blip;
        Assert.False(m_Player.IsPlaying);
        // Zero shows two things: the old voice was unloaded, and assigning a clip does not load
        // the new one before Play.
        Assert.Equal(0, m_Output.LoadedCount);
    }

    [Fact]
    public void One_shots_overlap_reuse_finished_voices_and_are_capped()
    {
        m_Player.Volume = 0.5f;
        m_Player.PlayOneShot(m_Blip, 0.5f);
        m_Player.PlayOneShot(m_Blip);
        Assert.Equal(2, m_Output.LoadedCount);
        // Each one-shot's scale is multiplied by the player's volume: 0.5 × 0.5 = 0.25, and 0.5 ×
        // 1 when no scale is given.
        Assert.Equal([0.25f, 0.5f], m_Output.Played.Select(p => p.Volume));

        m_Now = 1; // both finished: the next one reuses a voice
        m_Player.PlayOneShot(m_Blip);
        Assert.Equal(2, m_Output.LoadedCount);

        // The clock stands still, so no voice finishes and none can be reused as finished. With
        // one blip already sounding, these requests go past the cap by four.
        for (int i = 0; i < AudioPlayer.MaxOneShotVoices + 3; i++) m_Player.PlayOneShot(m_Blip);
        Assert.Equal(AudioPlayer.MaxOneShotVoices, m_Output.LoadedCount);
        Assert.True(m_Player.IsPlaying);
    }

    [Fact]
    public void Stop_and_pause_cover_the_clip_and_the_one_shots()
    {
        m_Player.Clip = m_Clip;
        m_Player.Play();
        m_Player.PlayOneShot(m_Blip);
        m_Player.Pause();
        Assert.False(m_Player.IsPlaying);
        Assert.True(m_Player.IsPaused);
        // The clip lasts 1 s and the blip 0.1 s, so both would be long over if paused time
        // counted.
        m_Now = 10;
        m_Player.UnPause();
        Assert.True(m_Player.IsPlaying);
        m_Player.Stop();
        Assert.False(m_Player.IsPlaying);
        Assert.False(m_Player.IsPaused);
    }

    [Fact]
    public void Volume_change_reaches_playing_voices()
    {
        m_Player.Clip = m_Clip;
        m_Player.Play();
        m_Player.Volume = 0.2f;
        m_Player.PlayOneShot(m_Blip, 0.5f);
        // The clip goes to 0.8 and the one-shot from 0.1 to 0.8 × 0.5 = 0.4. Played lists them in
        // the order they started.
        m_Player.Volume = 0.8f;
        // The one-shot keeps its own scale on top of the player's volume.
        Assert.Equal([0.8f, 0.4f], m_Output.Played.Select(p => m_Output.GetVolume(p.Handle)));
    }
}

/// <summary>
/// The audio slot is static, so a test that swaps it must not run beside others that may read it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AudioOutputCollection
{
    public const string Name = "Audio output slot";
}

[Collection(AudioOutputCollection.Name)]
public class AudioSlotTests : IDisposable
{
    /// <summary>
    /// xUnit calls this after each test, passed or failed, so a replaced output does not leak into
    /// the next. The full name is needed because plain Audio means the namespace here.
    /// </summary>
    public void Dispose() => QuietDeck.Engine.Audio.Audio.Reset();

    [Fact]
    public void Player_follows_the_slot_and_starts_over_on_a_new_output()
    {
        Assert.IsType<NullAudioOutput>(QuietDeck.Engine.Audio.Audio.Output);
        double now = 0;
        var first = new NullAudioOutput(() => now);
        var second = new NullAudioOutput(() => now);
        QuietDeck.Engine.Audio.Audio.Output = first;
        // Built without an output, the player uses whatever the slot holds at the time.
        var player = new AudioPlayer { Clip = new AudioClip("x", new float[100]), Loop = true };
        player.Play();
        Assert.True(player.IsPlaying);

        QuietDeck.Engine.Audio.Audio.Output = second;
        Assert.False(player.IsPlaying);       // the new output never heard of it
        Assert.Equal(0, first.LoadedCount);   // and the old voice was freed
        player.Play();
        Assert.Single(second.Played);

        // Null is accepted and puts a silent output back, so readers of the slot do not get null.
        QuietDeck.Engine.Audio.Audio.Output = null!;
        Assert.IsType<NullAudioOutput>(QuietDeck.Engine.Audio.Audio.Output);
    }
}
