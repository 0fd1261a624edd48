/*
 * Holds the measured loudness of the clips against the levels and limits in SoundLevels. The first
 * test that needs the figures has them all measured, and the others read the same list. The last
 * two tests don't use that list: they play clips through a MixingAudioOutput, render it in blocks
 * and look at the resulting samples, once for the limiter's ceiling and once for the alarm's fade.
 */
using System.Globalization;
using System.Text;
using QuietDeck.Core;
using QuietDeck.Engine.Audio;

namespace QuietDeck.Tests.Core.Audio;

/// <summary>
/// Renders every clip through the sound design and measures it as a meter would. With QUIETDECK_SOUND_DIR set,
/// it also writes every clip as a WAV file and the table of figures (levels.md) into that folder.
/// </summary>
public sealed class SoundLoudnessTests
{
    public sealed record Figures(string Name, SoundCategory Category, float Seconds, double Target, double Integrated,
        double TruePeak, double Range, double Above200Hz);

    /// <summary>
    /// Lazy runs the measuring once, even when several threads ask for it. If it throws, the same
    /// exception comes back on each later read, so the tests that use the figures fail together.
    /// </summary>
    static readonly Lazy<IReadOnlyList<Figures>> s_Figures = new(MeasureAll);

    static IReadOnlyList<Figures> MeasureAll()
    {
        // Clips are measured in parallel, yet AsOrdered keeps the rows in the order of the sheet,
        // which the written table relies on. Each clip gets its own filters in ShareAbove, so no
        // state is shared between threads.
        var rows = SoundDesign.Sheet().AsParallel().AsOrdered().Select(s =>
        {
            var x = s.Clip.Samples;
            return new Figures(s.Clip.Name, s.Category, s.Clip.Length, s.TargetLufs, Loudness.Integrated(x), Loudness.TruePeakDb(x),
                Loudness.Range(x), ShareAbove(x, 200));
        }).ToList();
        // An unset variable and an empty one both skip the writing.
        if (Environment.GetEnvironmentVariable("QUIETDECK_SOUND_DIR") is { Length: > 0 } folder)
        {
            SoundDesign.ExportAll(folder);
            // Written after the export, which creates the folder when it does not exist yet.
            File.WriteAllText(Path.Combine(folder, "levels.md"), Table(rows));
        }
        return rows;
    }

    static IEnumerable<Figures> Of(SoundCategory category) => s_Figures.Value.Where(f => f.Category == category);

    [Fact]
    public void Every_clip_sits_at_its_category_level_with_its_peaks_under_the_limit()
    {
        Assert.All(s_Figures.Value, f =>
        {
            Assert.True(f.TruePeak <= SoundLevels.PeakLimit, $"{f.Name}: true peak {f.TruePeak:0.0} dBTP");
            // Leaves only this clip's check: the alarm is held to the peak limit here and compared
            // with the effects in the next test instead.
            if (f.Category == SoundCategory.Alarm) return;
            double level = SoundLevels.Of(f.Category), tolerance = SoundLevels.ToleranceOf(f.Category);
            Assert.True(Math.Abs(f.Integrated - level) <= tolerance,
                $"{f.Name}: {f.Integrated:0.0} LUFS, its {f.Category} level is {level} ± {tolerance}");
        });
    }

    [Fact]
    public void Music_sits_under_the_effects_and_the_alarm_no_louder_than_the_loudest_effect()
    {
        // A plain mean of the LUFS figures. With effects averaging -18, each piece of music has to
        // lie between -24 and -22.
        double effects = Of(SoundCategory.Gameplay).Average(f => f.Integrated);
        Assert.All(Of(SoundCategory.Music), f => Assert.InRange(effects - f.Integrated, 4, 6));
        // Also fails when the sheet holds no alarm or more than one.
        var alarm = Assert.Single(Of(SoundCategory.Alarm));
        // The 0.1 allows for rounding in the measurement, so an alarm exactly as loud as the
        // loudest effect passes.
        Assert.True(alarm.Integrated <= Of(SoundCategory.Gameplay).Max(f => f.Integrated) + 0.1, $"alarm at {alarm.Integrated:0.0} LUFS");
        // Ambience leaves room for the effects.
        Assert.All(Of(SoundCategory.Ambience), f => Assert.True(effects - f.Integrated >= 8, $"{f.Name} at {f.Integrated:0.0} LUFS"));
    }

    [Fact]
    public void Ambience_carries_above_200_hz_and_the_menu_theme_moves_between_its_sections()
    {
        // A laptop or phone speaker plays little under 200 Hz; at most 8 dB of the loop may be lost there.
        Assert.All(Of(SoundCategory.Ambience), f => Assert.True(f.Above200Hz >= -8, $"{f.Name}: {f.Above200Hz:0.0} dB above 200 Hz"));
        var theme = s_Figures.Value.Single(f => f.Name == nameof(AudioClips.MENU_THEME));
        Assert.True(theme.Seconds >= 60);
        Assert.True(theme.Range >= 3, $"loudness range {theme.Range:0.0} LU");
    }

    [Fact]
    public void The_loudest_pile_up_stays_under_the_master_ceiling()
    {
        // Seven clips start together at full volume, a worse case than a single effect over music,
        // so that the sum leans on the limiter.
        var mixer = new MixingAudioOutput();
        foreach (var clip in new[]
        {
            SoundDesign.MenuMusic, SoundDesign.SabotageAlarm, SoundDesign.Get(AudioClips.KILL), SoundDesign.Get(AudioClips.COIN),
            SoundDesign.Get(AudioClips.SABOTAGE), SoundDesign.Get(AudioClips.REACTOR_HUM), SoundDesign.Get(AudioClips.LEVEL_WON),
        })
            mixer.Play(mixer.Load(clip), 1f, clip.Loop);
        var mix = new float[Oscillators.SamplesFor(2)];
        // Rendered in blocks of 512 samples; the last block is cut to what is left, so the buffer
        // is filled exactly.
        for (int at = 0; at < mix.Length; at += 512) mixer.Render(mix.AsSpan(at, Math.Min(512, mix.Length - at)));
        Assert.True(Dsp.Peak(mix) <= mixer.Limiter.Ceiling + 1e-6f);
    }

    [Fact]
    public void The_alarm_ends_in_a_fade_from_where_it_is_stopped()
    {
        var mixer = new MixingAudioOutput();
        var alarm = mixer.Load(SoundDesign.SabotageAlarm);
        mixer.Play(alarm, 1f, loop: false);
        // Sounds for the alarm's full playing time first, so the fade begins in the middle of the
        // sound and not at a quiet start.
        var before = Render(mixer, AudioManager.SabotageSoundDuration);
        mixer.FadeOut(alarm, AudioManager.SabotageFadeSeconds);
        var after = Render(mixer, 0.6);
        // The fade is no steeper than the alarm itself, and it is silent once over.
        Assert.True(LargestStep(after) <= LargestStep(before), $"step {LargestStep(after):0.000} at the end, {LargestStep(before):0.000} while it sounds");
        // Exact silence is expected from 0.01 seconds after the fade. The 0.6 seconds rendered
        // above have to stay longer than the fade plus that margin, or there is nothing left to
        // check.
        Assert.Equal(0f, Dsp.Peak(after.AsSpan(Oscillators.SamplesFor(AudioManager.SabotageFadeSeconds + 0.01))));
    }

    static float[] Render(MixingAudioOutput mixer, double seconds)
    {
        // Goes on from where the mixer stands, so two calls in a row give neighbouring stretches
        // of the same sound.
        var out_ = new float[Oscillators.SamplesFor(seconds)];
        for (int at = 0; at < out_.Length; at += 512) mixer.Render(out_.AsSpan(at, Math.Min(512, out_.Length - at)));
        return out_;
    }

    static float LargestStep(ReadOnlySpan<float> s)
    {
        // Stays 0 for a span of fewer than two samples.
        float max = 0;
        for (int i = 1; i < s.Length; i++) max = Math.Max(max, Math.Abs(s[i] - s[i - 1]));
        return max;
    }

    // Energy left after a steep high-pass (two 2nd-order sections at the corner), relative to all of it, in dB.
    static double ShareAbove(float[] x, double hz)
    {
        var a = new Biquad(BiquadKind.HighPass, hz);
        var b = new Biquad(BiquadKind.HighPass, hz);
        double high = 0, all = 0;
        foreach (float s in x)
        {
            double y = b.Process(a.Process(s));
            high += y * y;
            all += s * s;
        }
        // A silent clip gives minus infinity, which fails a lower bound cleanly where 0 / 0 would
        // give NaN. Half the energy left is about -3 dB, and -8 dB is about 16 percent.
        return all <= 0 ? double.NegativeInfinity : 10 * Math.Log10(high / all);
    }

    static string Table(IEnumerable<Figures> rows)
    {
        // The invariant culture keeps the decimal point the same on each machine, so tables can be
        // compared.
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("| Clip | Category | Length (s) | Target (LUFS) | Integrated (LUFS) | True peak (dBTP) | Range (LU) | Above 200 Hz (dB) |");
        sb.AppendLine("|---|---|---:|---:|---:|---:|---:|---:|");
        foreach (var f in rows)
            sb.AppendLine(string.Format(c, "| {0} | {1} | {2:0.00} | {3:0.0} | {4:0.0} | {5:0.0} | {6:0.0} | {7:0.0} |",
                f.Name, f.Category, f.Seconds, f.Target, f.Integrated, f.TruePeak, f.Range, f.Above200Hz));
        return sb.ToString();
    }
}
