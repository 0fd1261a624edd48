using QuietDeck.Engine.Audio;

namespace QuietDeck.Core;

public static partial class SoundDesign
{
    // Slow D minor loop: a dark pad, a pulsing bass, a sparse echoing arpeggio, a heartbeat kick and quiet ticks.
    // Eight bars at 70 BPM, about 27.4 s; everything that rings past the end is folded back onto the start.
    static AudioClip CreateMenuMusic()
    {
        const int bars = 8, stepsPerBar = 16;
        var seq = new Sequencer(bpm: 70, stepsPerBeat: 4);
        int[][] chords =
        [
            [50, 53, 57], [50, 53, 58], [50, 55, 58], [49, 52, 57],
            [50, 53, 57], [48, 53, 57], [48, 52, 55], [49, 52, 57],
        ];
        int[] roots = [38, 34, 31, 33, 38, 41, 36, 33];

        var pad = new Pattern(bars * stepsPerBar);
        var bass = new Pattern(bars * stepsPerBar);
        var arp = new Pattern(bars * stepsPerBar);
        int[] arpOrder = [0, 1, 2, 4, -1, 2, 1, 3, 0, -1, 2, 4, 5, 4, -1, -1];
        for (int bar = 0; bar < bars; bar++)
        {
            int at = bar * stepsPerBar;
            foreach (int m in chords[bar]) pad.Add(at, stepsPerBar, m, 0.7f);
            // Bass: a held root with a soft push on the last eighth.
            bass.Add(at, 12, roots[bar], 0.9f);
            bass.Add(at + 14, 2, roots[bar] + 12, 0.5f);
            for (int s = 0; s < stepsPerBar; s++)
            {
                int k = arpOrder[s];
                if (k < 0) continue;
                // The first half of the loop plays thinner, so the arpeggio breathes.
                if (bar < 4 && (s & 1) == 1) continue;
                int midi = chords[bar][k % 3] + 12 * (k / 3) + 12;
                arp.Add(at + s, 1, midi, s % 4 == 0 ? 0.8f : 0.55f);
            }
        }
        var kick = Pattern.Parse(string.Join(' ', Enumerable.Repeat("C2! . . C2? . . . . . . . . . . . .", bars)));
        var ticks = Pattern.Parse(string.Join(' ', Enumerable.Repeat(". . C6? . . . C6 . . . C6? . . . C6 .", bars)));
        var bells = Pattern.Parse(
            ". . . . . . . . . . . . . . . . " + ". . . . . . . . . . . . . . . . " +
            ". . . . . . . . . . . . . . . . " + ". . . . . . . . . . . . . . . . " +
            "A5 - - - - - - - F5 - - - - - - - " + "E5 - - - - - - - - - - - C5 - - - " +
            "D5 - - - - - - - - - - - - - - - " + "C#5 - - - - - - - E5 - - - - - - - ");

        seq.Add(pad, PadVoice, 0.32f)
           .Add(bass, BassVoice, 0.55f)
           .Add(arp, PluckVoice, 0.22f)
           .Add(kick, KickVoice, 0.6f)
           .Add(ticks, TickVoice, 0.12f)
           .Add(bells, BellVoice, 0.16f);

        var music = seq.Render(bars * stepsPerBar, loop: true);
        // A slow breath in the pad's brightness and a dotted-eighth echo, both run around the loop.
        Dsp.ApplyCircular(music, new Echo(seq.StepSeconds * 3, 0.35f, 0.3f, damping: 0.5f));
        Dsp.ApplyCircular(music, new HighPass(30));
        return LoopClip("MenuMusic", music, -3f);
    }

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
        Dsp.Tremolo(tone, 70.0 / 60.0 * 2, 0.35f);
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

    // Urgent two-stage siren: rising whoops under a fast pulse, for just over three seconds.
    static AudioClip CreateSabotageAlarm()
    {
        const double length = 3.1, period = 0.5;
        int n = N(length);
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
        Dsp.Normalize(mix, -2f);
        Envelopes.Fade(mix, 0.002f, 0.06f);
        return new AudioClip("SabotageAlarm", mix);
    }
}
