/*
 * Checks the generated clips themselves, without booting a game: the order of their ids, their
 * lengths, their ends and loop points, the cache and the WAV export. The theories draw their ids
 * from one table without COUNT, which marks the end of the enum and has no clip. Samples are
 * judged by small measures kept in this class, for seams, peak time, tail level and brightness.
 * The seam measure is itself tested on plain sine tones, so a pass on the real loops means
 * something.
 */
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Audio;

namespace QuietDeck.Tests.Core.Audio;

public class SoundDesignTests
{
    static readonly AudioClips[] s_Table = Enum.GetValues<AudioClips>().Where(c => c != AudioClips.COUNT).ToArray();

    public static TheoryData<AudioClips> TableEntries() => new(s_Table);

    /// <summary>
    /// Only the looping clips, passed as names that the theory parses back into ids.
    /// </summary>
    public static TheoryData<string> LoopNames() => new(s_Table.Where(SoundDesign.IsLoop).Select(c => c.ToString()));

    [Fact]
    public void Enum_values_index_the_table()
    {
        string[] names =
        [
            "BUTTON1", "CLICK", "PAUSE", "LEVEL_START", "DOOR_CLOSE", "DOOR_OPEN", "ELECTRICITY", "COMPUTER_LOOP", "SABOTAGE",
            "FOOTSTEP", "KILL", "COIN", "VENT_OPEN", "VENT_CLOSE", "ALIEN_SPEAK", "MUMBLE_1", "MUMBLE_2", "MUMBLE_3",
            "ENGINE_HUM", "REACTOR_HUM", "COMPUTER_ROOM", "ELECTRIC_HUM", "MENU_THEME", "STORY_THEME", "LEVEL_WON", "LEVEL_LOST", "COUNT",
        ];
        // The order is pinned because the numeric value is the table index: an entry put in the
        // middle would shift all those after it.
        Assert.Equal(names, Enum.GetValues<AudioClips>().Select(c => c.ToString()));
        // Values run from 0 without gaps, so COUNT, standing last, equals the number of clips: 26
        // for the 27 names above.
        Assert.Equal(Enumerable.Range(0, names.Length), Enum.GetValues<AudioClips>().Select(c => (int)c));
    }

    [Theory]
    [MemberData(nameof(TableEntries))]
    public void Every_table_clip_is_finite_of_its_length_and_clean(AudioClips id)
    {
        var clip = SoundDesign.Get(id);
        var s = clip.Samples;
        Assert.Equal(id.ToString(), clip.Name);
        Assert.Equal(SoundDesign.IsLoop(id), clip.Loop);
        // Bounds are in seconds. Music other than the two themes has to be a short piece of 2 to 6
        // seconds, and whatever is neither music nor ambience stays within 3.
        var (min, max) = SoundDesign.CategoryOf(id) switch
        {
            SoundCategory.Ambience => (2f, 10f),
            SoundCategory.Music => id switch { AudioClips.MENU_THEME => (60f, 90f), AudioClips.STORY_THEME => (20f, 60f), _ => (2f, 6f) },
            _ => (0.05f, 3f),
        };
        Assert.InRange(clip.Length, min, max);
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        if (!clip.Loop)
        {
            // A one-shot starts and ends at rest, or it clicks.
            Assert.True(Math.Abs(s[0]) < 0.01f && Math.Abs(s[^1]) < 0.01f);
        }
    }

    [Fact]
    public void Every_table_clip_sounds_different()
    {
        var clips = s_Table.Select(SoundDesign.Get).ToList();
        // Compares each pair once, sample by sample, which catches two ids that were given the
        // same sound by mistake.
        for (int i = 0; i < clips.Count; i++)
            for (int j = i + 1; j < clips.Count; j++)
                Assert.False(clips[i].Samples.AsSpan().SequenceEqual(clips[j].Samples), $"{clips[i].Name} = {clips[j].Name}");
    }

    [Fact]
    public void Clips_fit_their_use()
    {
        var click = SoundDesign.Get(AudioClips.CLICK);
        Assert.True(click.Length <= 0.16f, "a click is short");
        Assert.True(TailEnergy(click, after: 0.08f) < 0.01f, "and dry");

        var kill = SoundDesign.Get(AudioClips.KILL);
        Assert.True(kill.Length <= 0.5f);
        Assert.True(PeakTime(kill) < 0.02f, "a kill hits at once");

        var step = SoundDesign.Get(AudioClips.FOOTSTEP);
        Assert.True(step.Length <= 0.25f);
        Assert.True(Brightness(step) < Brightness(click) / 3, "a step is soft next to a click");

        Assert.True(Brightness(SoundDesign.Get(AudioClips.COIN)) > Brightness(step) * 3, "a pickup is bright");
        Assert.False(SoundDesign.SabotageAlarm.Loop);
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loops_run_into_themselves_without_a_seam(string name)
    {
        // Both figures are ratios to the largest change inside the clip, so 1 means the seam is as
        // rough as the roughest moment elsewhere, and that still passes.
        var (jump, bend) = Seam(SoundDesign.Get(Enum.Parse<AudioClips>(name)).Samples);
        Assert.True(jump <= 1, $"the step across the seam is {jump:0.00} of the largest step inside the clip");
        Assert.True(bend <= 1, $"the slope change across the seam is {bend:0.00} of the largest inside the clip");
    }

    [Theory]
    [InlineData(100.25, true, true)]   // ends a quarter cycle early: a jump
    [InlineData(100.5, false, true)]   // ends at zero but heading the wrong way: a kink
    [InlineData(100.0, false, false)]  // whole cycles: clean
    public void A_cut_loop_is_caught_by_the_seam_measure(double hz, bool jumps, bool bends)
    {
        // The tone lasts one second, so the frequency is also the number of cycles. 100.25 breaks
        // off near a crest and has to jump back to the start, while 100.5 ends near zero and shows
        // only in the slope.
        var (jump, bend) = Seam(Oscillators.Tone(Waveform.Sine, hz, 1.0));
        Assert.Equal(jumps, jump > 1);
        Assert.Equal(bends, bend > 1);
    }

    // The step and the change of slope across the loop point, relative to the largest found inside the clip:
    // the seam must look like any other moment of the sound.
    static (double Jump, double Bend) Seam(float[] s)
    {
        // Needs at least two samples, as it reads two at either end. For 0, 1, 0, -1 the largest
        // step inside is 1 and the largest bend 2; the seam steps by 1 and bends by 2, so the
        // result is (1, 1).
        int n = s.Length;
        // The tiny starting values keep the divisions below defined for a clip that never changes,
        // which then scores 0 for both.
        double maxStep = 1e-6, maxCurve = 1e-6;
        for (int i = 2; i < n; i++)
        {
            double d = s[i] - s[i - 1];
            maxStep = Math.Max(maxStep, Math.Abs(d));
            maxCurve = Math.Max(maxCurve, Math.Abs(d - (s[i - 1] - s[i - 2])));
        }
        double seam = s[0] - s[n - 1];
        // Either side of the seam the slope must carry on.
        double bend = Math.Max(Math.Abs(seam - (s[n - 1] - s[n - 2])), Math.Abs(s[1] - s[0] - seam));
        return (Math.Abs(seam) / maxStep, bend / maxCurve);
    }

    [Fact]
    public void Clips_are_cached_and_generation_is_deterministic()
    {
        Assert.Same(SoundDesign.Get(AudioClips.KILL), SoundDesign.Get(AudioClips.KILL));
        Assert.Same(SoundDesign.MenuMusic, SoundDesign.MenuMusic);
        // Create bypasses the cache, so equal samples below show that generating the clip again
        // gives the same sound.
        var fresh = SoundDesign.Create(AudioClips.VENT_OPEN);
        Assert.NotSame(SoundDesign.Get(AudioClips.VENT_OPEN), fresh);
        Assert.Equal(SoundDesign.Get(AudioClips.VENT_OPEN).Samples, fresh.Samples);
    }

    [Fact]
    public void Count_is_no_clip()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            // Asking for the end marker must give an empty clip and a logged error, not an
            // exception.
            var clip = SoundDesign.Get(AudioClips.COUNT);
            Assert.Equal(0, clip.SampleCount);
            // The log is shared by the whole process, which is why the sink is taken off again
            // even when an assertion fails.
            Assert.Contains("No sound for COUNT", log.Errors);
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void Export_writes_a_playable_wav_per_clip()
    {
        // A new folder name for each run, so files left by another run can't upset the exact
        // comparison of names.
        string folder = Path.Combine(Path.GetTempPath(), "qd-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            SoundDesign.ExportAll(folder);
            var all = SoundDesign.All();
            // Both sides are sorted because the directory listing has no promised order. Equality
            // also rules out stray files.
            Assert.Equal(all.Select(c => c.Name + ".wav").Order(), Directory.GetFiles(folder).Select(Path.GetFileName).Order());
            var bytes = File.ReadAllBytes(Path.Combine(folder, "KILL.wav"));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(AudioClip.SampleRate, BitConverter.ToInt32(bytes, 24));
            // In the plain 44-byte WAV header the sample rate is at byte 24 and the size of the
            // data at byte 40. Two bytes a sample means 16-bit mono.
            Assert.Equal(SoundDesign.Get(AudioClips.KILL).SampleCount * 2, BitConverter.ToInt32(bytes, 40));
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
    }

    static float PeakTime(AudioClip clip)
    {
        int at = 0;
        // The strict comparison keeps the earliest of equal peaks, so a clip that holds its
        // maximum is timed from where it first gets there.
        for (int i = 1; i < clip.SampleCount; i++) if (Math.Abs(clip.Samples[i]) > Math.Abs(clip.Samples[at])) at = i;
        return at / (float)AudioClip.SampleRate;
    }

    static float TailEnergy(AudioClip clip, float after)
    {
        // Clamped to the clip's end, so a clip shorter than the given time yields an empty tail
        // instead of an exception.
        int from = Math.Min(clip.SampleCount, Oscillators.SamplesFor(after));
        return Dsp.Rms(clip.Samples.AsSpan(from));
    }

    // Sample-to-sample change relative to level: high for hiss and bright tones, low for thumps.
    static float Brightness(AudioClip clip)
    {
        var s = clip.Samples;
        double d = 0;
        for (int i = 1; i < s.Length; i++) d += (s[i] - s[i - 1]) * (s[i] - s[i - 1]);
        // Dividing by the RMS cancels the volume: doubling each sample leaves the result
        // unchanged. For a low sine it is about 2π times the frequency over the sample rate, so it
        // grows with pitch.
        return (float)Math.Sqrt(d / (s.Length - 1)) / Dsp.Rms(s);
    }
}
