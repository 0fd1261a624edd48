using QuietDeck.Engine.Audio;

namespace QuietDeck.Core;

public static partial class SoundDesign
{
    // Tones in these loops are fitted to whole cycles per loop, their slow movements too, and noise is
    // filtered around the loop, so each one runs into itself without a seam. The low end gives the weight on
    // good speakers; the harmonics from 200 Hz up are what a laptop or a phone actually plays, so they carry
    // the character and the movement.

    // Engine drone: a low fundamental beating against a near twin, a row of harmonics whose balance drifts,
    // a turbine whir in the mids and a faint whine on top.
    static AudioClip CreateEngineHum()
    {
        const double seconds = 6.0;
        double f0 = Oscillators.FitToLoop(46, seconds);
        var hum = Dsp.Mix(
            (Oscillators.Tone(Waveform.Sine, f0, seconds), 0.8f),
            (Oscillators.Tone(Waveform.Sine, f0 + 1 / seconds, seconds), 0.45f),
            (Oscillators.Tone(Waveform.Triangle, 2 * f0, seconds), 0.3f));
        Dsp.MixInto(hum, DriftingPartials(f0, seconds, first: 4, last: 24, tilt: 0.6, seed: 202), 0, 0.5f);
        var whir = Dsp.ApplyCircular(Noise.Loop(NoiseColor.Pink, seconds, seed: 203), Biquad.BandPass(620, 2.5));
        Dsp.Tremolo(whir, 2 / seconds, 0.5f);
        Dsp.MixInto(hum, whir, 0, 0.8f);
        int n = N(seconds);
        double whineHz = Oscillators.FitToLoop(1380, seconds), vibrato = 1 / seconds;
        var whine = Oscillators.Render(Waveform.Sine, i => whineHz + 4 * Math.Sin(2 * Math.PI * vibrato * i / Rate), n, 0.02f);
        Dsp.Tremolo(whine, 3 / seconds, 0.7f);
        Dsp.MixInto(hum, whine);
        var rumble = Dsp.ApplyCircular(Noise.Loop(NoiseColor.Brown, seconds, seed: 201), new LowPass(220));
        Dsp.ApplyCircular(rumble, new HighPass(25));
        Dsp.MixInto(hum, rumble, 0, 0.5f);
        Dsp.Tremolo(hum, 3 / seconds, 0.15f);
        return LoopClip(AudioClips.ENGINE_HUM, hum);
    }

    // Reactor core: a throbbing pulse whose harmonics throb with it, a wavering whine, discharge crackle and hiss.
    static AudioClip CreateReactor()
    {
        const double seconds = 4.0;
        double f0 = Oscillators.FitToLoop(60, seconds);
        int n = N(seconds);
        var throb = Dsp.Mix((Oscillators.Tone(Waveform.Sine, f0, seconds), 0.8f), (Oscillators.Tone(Waveform.Sine, 2 * f0, seconds), 0.4f));
        Dsp.MixInto(throb, DriftingPartials(f0, seconds, first: 3, last: 18, tilt: 0.8, seed: 213), 0, 0.55f);
        Dsp.Tremolo(throb, 6 / seconds, 0.6f);
        double whineHz = Oscillators.FitToLoop(880, seconds), wobbleHz = 2 / seconds;
        var whine = Oscillators.Render(Waveform.Triangle, i => whineHz + 6 * Math.Sin(2 * Math.PI * wobbleHz * i / Rate), n, 0.12f);
        Dsp.Tremolo(whine, 1 / seconds, 0.5f);
        var crackle = Dsp.ApplyCircular(Noise.Crackle(seconds, 18, seed: 211), Biquad.BandPass(3000, 0.8));
        var hiss = Dsp.ApplyCircular(Noise.Loop(NoiseColor.Pink, seconds, seed: 212), Biquad.BandPass(5000, 0.6));
        var mix = Dsp.Mix((throb, 1f), (whine, 1f), (crackle, 0.5f), (hiss, 0.12f));
        return LoopClip(AudioClips.REACTOR_HUM, mix);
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
        return LoopClip(AudioClips.COMPUTER_ROOM, fan);
    }

    // Mains hum from a junction box: a buzzy 100 Hz through a resonance that breathes, with the odd spark.
    static AudioClip CreateElectricHum()
    {
        const double seconds = 2.0;
        var buzz = Dsp.Mix((Oscillators.Tone(Waveform.Saw, 100, seconds), 1f), (Oscillators.Tone(Waveform.Square, 50, seconds), 0.3f));
        Dsp.ApplyCircular(buzz, Biquad.BandPass(900, 1.2));
        Dsp.ApplyCircular(buzz, new HighPass(150));
        Dsp.Tremolo(buzz, 1 / seconds, 0.3f);
        var sparks = Dsp.ApplyCircular(Noise.Crackle(seconds, 6, seed: 241), new HighPass(2000));
        var mix = Dsp.Mix((buzz, 1f), (sparks, 0.4f));
        return LoopClip(AudioClips.ELECTRIC_HUM, mix);
    }

    // Harmonics first..last of f0, falling off by 1/k^tilt, each swelling and fading at its own slow rate
    // (whole cycles per loop), so the timbre keeps moving without the pitch moving. Tone and swell are turned
    // by rotation rather than a sine per sample: these loops are built at start-up.
    static float[] DriftingPartials(double f0, double seconds, int first, int last, double tilt, int seed)
    {
        int n = N(seconds);
        var result = new float[n];
        var rng = new NoiseSource(seed);
        for (int k = first; k <= last; k++)
        {
            double amp = Math.Pow(first / (double)k, tilt);
            double depth = rng.Range(0.4, 0.9);
            int cycles = 1 + (int)(rng.NextDouble() * 3);
            double w = 2 * Math.PI * k * f0 / Rate, lw = 2 * Math.PI * cycles / seconds / Rate;
            double c = Math.Cos(w), sn = Math.Sin(w), lc = Math.Cos(lw), ls = Math.Sin(lw);
            double phase = rng.NextDouble() * 2 * Math.PI, lfoPhase = rng.NextDouble() * 2 * Math.PI;
            double x = Math.Cos(phase), y = Math.Sin(phase), lx = Math.Cos(lfoPhase), ly = Math.Sin(lfoPhase);
            for (int i = 0; i < n; i++)
            {
                double swell = 1 - depth * 0.5 * (1 - ly);
                result[i] += (float)(amp * swell * y);
                double nx = x * c - y * sn; y = x * sn + y * c; x = nx;
                double nlx = lx * lc - ly * ls; ly = lx * ls + ly * lc; lx = nlx;
            }
        }
        return result;
    }
}
