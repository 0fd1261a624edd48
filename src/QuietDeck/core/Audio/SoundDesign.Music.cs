using QuietDeck.Engine.Audio;

namespace QuietDeck.Core;

public static partial class SoundDesign
{
    const int StepsPerBar = 16;
    const double ThemeBpm = 76;

    // D minor, and the chords of the theme: i, VI, iv, V for the verses, the relative major for the bridge.
    static readonly int[][] s_VerseChords = [[50, 53, 57], [50, 53, 58], [50, 55, 58], [49, 52, 57]];
    static readonly int[] s_VerseRoots = [38, 34, 31, 33];
    static readonly int[][] s_BridgeChords = [[48, 53, 57], [48, 52, 55], [50, 53, 58], [49, 52, 57]];
    static readonly int[] s_BridgeRoots = [41, 36, 34, 33];

    /// <summary>
    /// The menu theme, twenty bars (a little over a minute) in five sections: the ship idling (pad and bass),
    /// the pulse coming in (arpeggio and heartbeat), the tune, a bridge in the relative major without the
    /// heartbeat, and the tune again higher, thinning out into the start. Everything that rings past the end is
    /// folded back onto the start.
    /// </summary>
    static AudioClip CreateMenuTheme()
    {
        const int bars = 20;
        var seq = new Sequencer(ThemeBpm, stepsPerBeat: 4);
        int total = bars * StepsPerBar;
        var pad = new Pattern(total);
        var bass = new Pattern(total);
        var arp = new Pattern(total);
        var kick = new Pattern(total);
        var ticks = new Pattern(total);
        int[] arpOrder = [0, 1, 2, 4, -1, 2, 1, 3, 0, -1, 2, 4, 5, 4, -1, -1];
        for (int bar = 0; bar < bars; bar++)
        {
            int section = bar / 4, at = bar * StepsPerBar;
            bool bridge = section == 3;
            var chord = bridge ? s_BridgeChords[bar % 4] : s_VerseChords[bar % 4];
            int root = bridge ? s_BridgeRoots[bar % 4] : s_VerseRoots[bar % 4];
            // The bridge opens the pad up an octave for its top note: lighter, but the same instrument.
            // Sections rise and fall: the idle start is the quietest, the tune the fullest.
            float padLevel = section switch { 0 => 0.45f, 1 => 0.55f, 3 => 0.6f, _ => 0.7f };
            foreach (int m in chord) pad.Add(at, StepsPerBar, bridge && m == chord[^1] ? m + 12 : m, padLevel);
            bass.Add(at, 12, root, section == 0 ? 0.6f : 0.9f);
            if (section >= 1) bass.Add(at + 14, 2, root + 12, 0.5f);
            if (section >= 1)
            {
                // Thin in the second section, full in the tune, every other note again at the end.
                bool thin = section == 1 || (section == 4 && bar >= 18);
                for (int s = 0; s < StepsPerBar; s++)
                {
                    int k = arpOrder[s];
                    if (k < 0 || (thin && (s & 1) == 1)) continue;
                    int midi = chord[k % 3] + 12 * (k / 3) + 12;
                    arp.Add(at + s, 1, midi, s % 4 == 0 ? 0.8f : 0.55f);
                }
            }
            if (section is 1 or 2 or 4)
            {
                kick.Add(at, 1, 36, 1f).Add(at + 3, 1, 36, 0.5f);
                if (section != 1) kick.Add(at + 8, 1, 36, 0.8f).Add(at + 11, 1, 36, 0.5f);
            }
            if (section >= 1)
                foreach (int s in (int[])[2, 6, 10, 14]) ticks.Add(at + s, 1, 84, s % 8 == 2 ? 0.5f : 0.8f);
        }
        var tune = Pattern.Chain(
            Pattern.Parse(Rest(8 * StepsPerBar)),
            Pattern.Parse(
                "A5 - - - - - F5 - E5 - - - D5 - - - " +
                "F5 - - - - - D5 - - - - - Bb4 - - - " +
                "G5 - - - A5 - - - Bb5 - - - A5 - G5 - " +
                "E5 - - - - - - - C#5 - - - E5 - - - "),
            Pattern.Parse(
                "C6 - - - - - - - A5 - - - - - - - " +
                "G5 - - - - - - - E5 - - - - - - - " +
                "F5 - - - - - - - D5 - - - - - - - " +
                "E5 - - - - - - - - - - - - - - - "),
            Pattern.Parse(
                "D6 - - - - - A5 - - - F5 - A5 - - - " +
                "Bb5 - - - - - A5 - F5 - - - D5 - - - " +
                "D5 - - - G5 - - - Bb5 - - - D6 - - - " +
                "C#6 - - - - - - - A5 - - - - - - - "));

        seq.Add(pad, PadVoice, 0.32f)
           .Add(bass, BassVoice, 0.55f)
           .Add(arp, PluckVoice, 0.22f)
           .Add(kick, KickVoice, 0.6f)
           .Add(ticks, TickVoice, 0.12f)
           .Add(tune, BellVoice, 0.3f);

        return ThemeLoop(AudioClips.MENU_THEME, seq, total, echoFeedback: 0.35f, echoWet: 0.3f);
    }

    // Renders a theme as a loop with a dotted-eighth echo and a clean low end, both run around the loop. The
    // echo has died away within a few seconds, so only the loop's last seconds warm it up.
    static AudioClip ThemeLoop(AudioClips id, Sequencer seq, int steps, float echoFeedback, float echoWet)
    {
        var music = seq.Render(steps, loop: true);
        Dsp.ApplyCircular(music, new Echo(seq.StepSeconds * 3, echoFeedback, echoWet, damping: 0.5f), warmUpSeconds: 5);
        Dsp.ApplyCircular(music, new HighPass(30), warmUpSeconds: 1);
        return LoopClip(id, music);
    }

    /// <summary>The first-run story's theme: the verse chords slower and softer, a bell tune, no heartbeat.</summary>
    static AudioClip CreateStoryTheme()
    {
        const int bars = 8;
        var seq = new Sequencer(64, stepsPerBeat: 4);
        int total = bars * StepsPerBar;
        var pad = new Pattern(total);
        var bass = new Pattern(total);
        var arp = new Pattern(total);
        for (int bar = 0; bar < bars; bar++)
        {
            int at = bar * StepsPerBar;
            var chord = bar < 4 ? s_VerseChords[bar % 4] : s_BridgeChords[bar % 4];
            foreach (int m in chord) pad.Add(at, StepsPerBar, m, 0.6f);
            bass.Add(at, 14, bar < 4 ? s_VerseRoots[bar % 4] : s_BridgeRoots[bar % 4], 0.7f);
            foreach (int s in (int[])[0, 6, 12]) arp.Add(at + s, 1, chord[(s / 6) % 3] + 24, 0.5f);
        }
        var tune = Pattern.Parse(
            "D5 - - - - - - - F5 - - - A5 - - - " + "Bb5 - - - - - - - - - - - A5 - - - " +
            "G5 - - - - - - - Bb5 - - - D6 - - - " + "C#6 - - - - - - - - - - - - - - - " +
            "C6 - - - - - - - A5 - - - F5 - - - " + "G5 - - - - - - - E5 - - - - - - - " +
            "F5 - - - - - - - D5 - - - Bb4 - - - " + "E5 - - - - - - - - - - - - - - - ");
        seq.Add(pad, PadVoice, 0.34f)
           .Add(bass, BassVoice, 0.45f)
           .Add(arp, PluckVoice, 0.18f)
           .Add(tune, BellVoice, 0.2f);
        return ThemeLoop(AudioClips.STORY_THEME, seq, total, echoFeedback: 0.4f, echoWet: 0.35f);
    }

    /// <summary>
    /// The level-end stingers, a few seconds each: won climbs the D major arpeggio to a held chord; lost falls
    /// through D minor to a low, dark chord.
    /// </summary>
    static AudioClip CreateLevelEnd(bool won)
    {
        var seq = new Sequencer(ThemeBpm, stepsPerBeat: 4);
        int[] chord = won ? [50, 54, 57, 62] : [46, 50, 53, 57];
        var run = Pattern.Parse(won ? "D5 F#5 A5 D6! . . . ." : "A5 - F5 - D5 - A4 - . . . .");
        int landing = won ? 3 : 6;
        var pad = new Pattern(landing + 12);
        foreach (int m in chord) pad.Add(landing, 10, m, 0.75f);
        var bass = new Pattern(landing + 12).Add(landing, 10, won ? 38 : 34, 0.9f);
        var bell = new Pattern(landing + 12).Add(landing, 6, won ? 81 : 69, won ? 0.9f : 0.6f);
        if (won) bell.Add(landing + 4, 6, 86, 0.6f);
        seq.Add(run, PluckVoice, 0.35f)
           .Add(pad, PadVoice, 0.34f)
           .Add(bass, BassVoice, 0.55f)
           .Add(bell, BellVoice, 0.22f);
        var music = seq.Render(landing + 12, loop: false);
        Dsp.Apply(music, new Echo(seq.StepSeconds * 3, 0.3f, 0.3f, damping: 0.5f));
        Dsp.Apply(music, new HighPass(30));
        if (!won) Dsp.Apply(music, new LowPass(2500));
        return OneShot(won ? AudioClips.LEVEL_WON : AudioClips.LEVEL_LOST, music);
    }

    static string Rest(int steps) => string.Join(' ', Enumerable.Repeat(".", steps));

    static float[] PadVoice(double frequency, double hold, float velocity)
    {
        var env = new Adsr(0.6f, 0.8f, 0.7f, 1.2f);
        var tone = Oscillators.Detuned(Waveform.Saw, frequency, env.TotalLength((float)hold), voices: 2, spreadCents: 9);
        var lp = Biquad.ResonantLowPass(900, 0.9);
        for (int i = 0; i < tone.Length; i++)
        {
            if ((i & 63) == 0) lp.Set(700 + 500 * env.Level(i / (double)Rate, hold));
            tone[i] = lp.Process(tone[i]);
        }
        return Dsp.Gain(env.Apply(tone, (float)hold), velocity);
    }

    static float[] BassVoice(double frequency, double hold, float velocity)
    {
        var env = new Adsr(0.01f, 0.4f, 0.6f, 0.25f);
        double len = env.TotalLength((float)hold);
        var tone = Dsp.Mix((Oscillators.Tone(Waveform.Sine, frequency, len), 1f), (Oscillators.Tone(Waveform.Triangle, frequency * 2, len), 0.3f));
        // A slow throb inside the held note: the ship breathing.
        Dsp.Tremolo(tone, ThemeBpm / 60.0 * 2, 0.35f);
        return Dsp.Gain(env.Apply(tone, (float)hold), velocity);
    }

    static float[] PluckVoice(double frequency, double hold, float velocity)
    {
        var tone = Oscillators.Tone(Waveform.Triangle, frequency, 0.45);
        Dsp.MixInto(tone, Oscillators.Tone(Waveform.Square, frequency, 0.45), 0, 0.15f);
        Dsp.Apply(tone, new LowPass(2500));
        return Dsp.Gain(Envelopes.ExpDecay(tone, 0.4f, 0.003f), velocity);
    }

    static float[] KickVoice(double frequency, double hold, float velocity)
    {
        var tone = Oscillators.Sweep(Waveform.Sine, 110, 42, 0.3);
        return Dsp.Gain(Envelopes.ExpDecay(tone, 0.28f, 0.002f), velocity);
    }

    static float[] TickVoice(double frequency, double hold, float velocity)
    {
        var noise = Dsp.Apply(Noise.White(0.04, seed: (int)(frequency * 10) + (int)(velocity * 100)), new HighPass(6000));
        return Dsp.Gain(Envelopes.ExpDecay(noise, 0.03f, 0.0005f), velocity);
    }

    static float[] BellVoice(double frequency, double hold, float velocity)
    {
        double len = hold + 2.0;
        var tone = Oscillators.Tone(Waveform.Sine, frequency, len);
        Dsp.MixInto(tone, Oscillators.Tone(Waveform.Sine, frequency * 2.76, len), 0, 0.25f);
        Dsp.MixInto(tone, Oscillators.Tone(Waveform.Sine, frequency * 5.4, len), 0, 0.08f);
        return Dsp.Gain(Envelopes.ExpDecay(tone, (float)len, 0.004f), velocity);
    }

    /// <summary>When the alarm's own sound ends; it is stopped with a fade before that.</summary>
    public const double SabotageAlarmLength = 3.3;

    // Urgent two-stage siren: rising whoops under a fast pulse. It runs past the 2.65 s it is allowed plus the
    // fade it is stopped with, and ends in a fade of its own.
    static AudioClip CreateSabotageAlarm()
    {
        const double period = 0.5;
        int n = N(SabotageAlarmLength);
        int periodSamples = N(period);
        var siren = Oscillators.Render(Waveform.Saw, i =>
        {
            double u = (i % periodSamples) / (double)periodSamples;
            return Oscillators.SweepFrequency(520, 1050, Math.Min(1, u / 0.8), SweepCurve.Exponential);
        }, n);
        var square = Oscillators.Render(Waveform.Square, i =>
        {
            double u = (i % periodSamples) / (double)periodSamples;
            return 0.5 * Oscillators.SweepFrequency(520, 1050, Math.Min(1, u / 0.8), SweepCurve.Exponential);
        }, n);
        var mix = Dsp.Mix((siren, 0.7f), (square, 0.5f));
        Dsp.Apply(mix, Biquad.ResonantLowPass(3200, 1.2));
        // Each whoop swells in and drops at the top, with an 8 Hz pulse for urgency.
        for (int i = 0; i < n; i++)
        {
            double u = (i % periodSamples) / (double)periodSamples;
            float gate = (float)(u < 0.05 ? u / 0.05 : u < 0.85 ? 1.0 : Math.Max(0, 1 - (u - 0.85) / 0.15));
            float pulse = 0.75f + 0.25f * (float)Math.Sin(2 * Math.PI * 8 * i / Rate);
            mix[i] *= gate * pulse;
        }
        Dsp.Saturate(mix, 1.6f);
        Envelopes.Fade(mix, 0.002f, 0.25f);
        Dsp.NormalizeLoudness(mix, SoundLevels.Alarm, SoundLevels.PeakCeiling);
        return new AudioClip(SabotageAlarmName, mix);
    }
}
