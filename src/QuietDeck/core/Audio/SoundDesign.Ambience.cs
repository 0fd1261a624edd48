using QuietDeck.Engine.Audio;

namespace QuietDeck.Core;

public static partial class SoundDesign
{
    // Tones in these loops are fitted to whole cycles per loop and noise is filtered around the loop,
    // so each one runs into itself without a seam.

    // Deep engine drone: a low fundamental beating slowly against a near twin, over rumble.
    static AudioClip CreateEngineHum()
    {
        const double seconds = 6.0;
        double Fit(double f) => Oscillators.FitToLoop(f, seconds);
        var hum = Dsp.Mix(
            (Oscillators.Tone(Waveform.Sine, Fit(46), seconds), 1f),
            (Oscillators.Tone(Waveform.Sine, Fit(46) + 1 / seconds, seconds), 0.6f),
            (Oscillators.Tone(Waveform.Triangle, Fit(92), seconds), 0.35f),
            (Oscillators.Tone(Waveform.Sine, Fit(138), seconds), 0.15f));
        var rumble = Dsp.ApplyCircular(Noise.Loop(NoiseColor.Brown, seconds, seed: 201), new LowPass(220));
        Dsp.ApplyCircular(rumble, new HighPass(25));
        Dsp.MixInto(hum, rumble, 0, 0.9f);
        Dsp.Tremolo(hum, 3 / seconds, 0.2f);
        return LoopClip("EngineHum", hum, -4f);
    }

    // Reactor core: a throbbing low pulse, a thin whine that wavers, and a faint crackle of discharge.
    static AudioClip CreateReactor()
    {
        const double seconds = 4.0;
        double Fit(double f) => Oscillators.FitToLoop(f, seconds);
        int n = N(seconds);
        var throb = Dsp.Mix((Oscillators.Tone(Waveform.Sine, Fit(60), seconds), 1f), (Oscillators.Tone(Waveform.Sine, Fit(120), seconds), 0.45f));
        Dsp.Tremolo(throb, 6 / seconds, 0.6f);
        double whineHz = Fit(880), wobbleHz = 2 / seconds;
        var whine = Oscillators.Render(Waveform.Triangle, i => whineHz + 6 * Math.Sin(2 * Math.PI * wobbleHz * i / Rate), n, 0.12f);
        var crackle = Dsp.ApplyCircular(Noise.Crackle(seconds, 18, seed: 211), Biquad.BandPass(3000, 0.8));
        var hiss = Dsp.ApplyCircular(Noise.Loop(NoiseColor.Pink, seconds, seed: 212), Biquad.BandPass(5000, 0.6));
        var mix = Dsp.Mix((throb, 1f), (whine, 1f), (crackle, 0.5f), (hiss, 0.12f));
        return LoopClip("Reactor", mix, -4f);
    }

    // A room of computers: fan wash, drive chatter and scattered status bleeps.
    static AudioClip CreateComputers()
    {
        const double seconds = 4.8;
        int n = N(seconds);
        var fan = Dsp.ApplyCircular(Noise.Loop(NoiseColor.Pink, seconds, seed: 221), new LowPass(3000));
        Dsp.ApplyCircular(fan, new HighPass(250));
        Dsp.MixInto(fan, Oscillators.Tone(Waveform.Sine, Oscillators.FitToLoop(240, seconds), seconds), 0, 0.04f);
        Dsp.Gain(fan, 0.6f);
        var rng = new NoiseSource(222);
        for (int k = 0; k < 28; k++)
        {
            var tick = Dsp.Apply(Noise.White(0.006, seed: 230 + k), new HighPass(3000));
            Envelopes.ExpDecay(tick, 0.005f, 0.0002f);
            Dsp.MixIntoWrapped(fan, tick, (int)(rng.NextDouble() * n), 0.5f);
        }
        int[] tones = [81, 84, 88, 93, 96];
        for (int k = 0; k < 7; k++)
        {
            double f = Note.Frequency(tones[(int)(rng.NextDouble() * tones.Length)]);
            var bleep = Oscillators.Tone(Waveform.Sine, f, 0.09, 0.25f);
            Envelopes.Shape(bleep, (0f, 0f), (0.004f, 1f), (0.07f, 0.7f), (0.09f, 0f));
            Dsp.MixIntoWrapped(fan, bleep, (int)(rng.NextDouble() * n));
        }
        return LoopClip("Computers", fan, -6f);
    }
}
