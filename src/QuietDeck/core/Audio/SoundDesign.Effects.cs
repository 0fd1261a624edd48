/*
 * Synthesizes the game's effects and one console loop as arrays of samples. Each builder makes
 * layers from oscillators and noise, shapes them with filters and envelopes, mixes them with a
 * gain and a start time in seconds, and hands the result to OneShot or LoopClip under its table
 * entry. Filters, envelopes and gains work on the array in place, so many calls drop the return
 * value and their order is part of the sound. The builders share no state, and noise and random
 * choices come from fixed or passed seeds, so a builder repeats the same sound.
 */
using QuietDeck.Engine.Audio;

namespace QuietDeck.Core;

public static partial class SoundDesign
{
    // Short bright blip for confirm buttons: a quick upward chirp with a soft octave on top.
    static AudioClip Button()
    {
        var body = Envelopes.ExpDecay(Oscillators.Sweep(Waveform.Triangle, 620, 940, 0.11), 0.11f, 0.002f);
        // Both ends of this sweep are twice the body's (620 to 1240, 940 to 1880), but it runs in
        // 0.08 s instead of 0.11 s, so it is an exact octave only at its ends.
        var top = Envelopes.ExpDecay(Oscillators.Sweep(Waveform.Sine, 1240, 1880, 0.08), 0.07f, 0.002f);
        var mix = Dsp.Mix((body, 1f, 0.0), (top, 0.35f, 0.012));
        Dsp.Apply(mix, new LowPass(7000));
        return OneShot(AudioClips.BUTTON1, mix);
    }

    // Short and dry: a tick of high noise on a small wooden knock that is gone almost at once.
    static AudioClip Click()
    {
        var noise = Dsp.Apply(Noise.White(0.02, seed: 11), new HighPass(2500));
        Envelopes.ExpDecay(noise, 0.01f, 0.0003f);
        var tick = Envelopes.ExpDecay(Oscillators.Tone(Waveform.Sine, 2900, 0.03), 0.015f, 0.0003f);
        var knock = Envelopes.ExpDecay(Oscillators.Sweep(Waveform.Triangle, 2500, 2100, 0.15), 0.14f, 0.0005f);
        // The knock starts 1 ms after the two ticks and outlasts them: 0.15 s against 0.03 s.
        var mix = Dsp.Mix((noise, 0.6f, 0.0), (tick, 0.8f, 0.0), (knock, 0.9f, 0.001));
        return OneShot(AudioClips.CLICK, mix);
    }

    // Two soft falling notes with a short echo: the game holds its breath.
    static AudioClip Pause()
    {
        float[] Note1(double f) => Envelopes.ExpDecay(Oscillators.Tone(Waveform.Triangle, f, 0.3), 0.28f, 0.004f);
        var mix = Dsp.Mix((Note1(Note.Frequency("E5")), 1f, 0.0), (Note1(Note.Frequency("B4")), 0.9f, 0.11));
        // The echo is applied in place and can't lengthen the array, so its tail needs room
        // beforehand. The notes end at 0.11 + 0.3 = 0.41 s; the extra 0.2 s holds two more repeats
        // at 0.09 s spacing.
        mix = Dsp.Concat(mix, Dsp.Silence(0.2));
        Dsp.Apply(mix, new LowPass(3500));
        Dsp.Apply(mix, new Echo(0.09, 0.25f, 0.25f));
        return OneShot(AudioClips.PAUSE, mix);
    }

    // Rising minor arpeggio with an opening filter and echo: the hunt begins.
    static AudioClip LevelStart()
    {
        string[] notes = ["D5", "F5", "A5", "D6"];
        var layers = new List<(float[], float, double)>();
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            double len = last ? 0.45 : 0.2;
            var tone = Oscillators.Tone(Waveform.Pulse, Note.Frequency(notes[i]), len, pulseWidth: 0.3f);
            Envelopes.ExpDecay(tone, last ? 0.45f : 0.18f, 0.003f);
            // Notes start 75 ms apart but last 200 ms, so they overlap. The last one starts at
            // 0.225 s and rings for 0.45 s, to 0.675 s.
            layers.Add((tone, last ? 1f : 0.8f, i * 0.075));
        }
        var mix = Dsp.Concat(Dsp.Mix(layers.ToArray()), Dsp.Silence(0.3));
        var filter = Biquad.ResonantLowPass(900, 2.0);
        for (int i = 0; i < mix.Length; i++)
        {
            // The cutoff is recomputed only every 32 samples, which saves work while the steps
            // stay small. The sweep reaches 6000 Hz after 0.4 s and passes about 2320 Hz halfway,
            // as it is exponential. Without the cast to double the division would be whole-number
            // and hold the filter at 900 Hz until then.
            if ((i & 31) == 0) filter.Set(Oscillators.SweepFrequency(900, 6000, i / (double)N(0.4), SweepCurve.Exponential));
            mix[i] = filter.Process(mix[i]);
        }
        Dsp.Apply(mix, new Echo(0.12, 0.3f, 0.3f));
        return OneShot(AudioClips.LEVEL_START, mix);
    }

    // Sliding bulkhead: latch, servo whir and an air hiss whose band moves with the door, ending in a thunk.
    static AudioClip Door(bool opening)
    {
        const double length = 0.6;
        var latch = Envelopes.ExpDecay(Dsp.Apply(Noise.White(0.02, seed: 21), Biquad.BandPass(3200, 2)), 0.015f, 0.0005f);
        Dsp.Gain(latch, 3f);

        // The servo speeds up as the door opens and slows down as it closes, over the same octave.
        var whir = Oscillators.Sweep(Waveform.Saw, opening ? 85 : 170, opening ? 170 : 85, 0.48);
        Dsp.Apply(whir, new LowPass(700));
        Envelopes.Shape(whir, (0f, 0f), (0.06f, 1f), (0.36f, 0.8f), (0.48f, 0f));

        var hiss = Noise.Pink(0.5, seed: opening ? 22 : 23);
        var band = Biquad.BandPass(1500, 0.9);
        for (int i = 0; i < hiss.Length; i++)
        {
            // The first pass sets the band before any sample goes through, so the 1500 Hz it was
            // created with is never heard. The band rises on opening and falls on closing.
            if ((i & 31) == 0) band.Set(Oscillators.SweepFrequency(opening ? 1300 : 4200, opening ? 4200 : 1300, i / (double)hiss.Length, SweepCurve.Exponential));
            hiss[i] = band.Process(hiss[i]) * 2.5f;
        }
        Envelopes.Shape(hiss, (0f, 0f), (0.04f, 1f), (0.25f, 0.6f), (0.5f, 0f));

        double thunkAt = opening ? 0.46 : 0.4;
        var thunk = Envelopes.ExpDecay(Oscillators.Sweep(Waveform.Sine, opening ? 120 : 95, opening ? 60 : 42, 0.2), opening ? 0.1f : 0.2f, 0.001f);
        var thud = Envelopes.ExpDecay(Dsp.Apply(Noise.Brown(0.15, seed: 24), new LowPass(400)), 0.08f, 0.001f);

        // Opening begins with the latch letting go; closing puts it at 0.38 s, just before the
        // thunk at 0.4 s. The closing thunk is also louder and lower, since the door lands with
        // its weight.
        var mix = Dsp.Mix(
            (latch, opening ? 0.6f : 0.3f, opening ? 0.0 : 0.38),
            (whir, 0.35f, 0.01),
            (hiss, 0.55f, 0.0),
            (thunk, opening ? 0.6f : 1f, thunkAt),
            (thud, opening ? 0.4f : 0.8f, thunkAt));
        // Gives both directions the same 0.65 s. The opening mix runs to 0.46 + 0.2 = 0.66 s and
        // loses its last 10 ms; the closing one ends at 0.6 s and is padded with silence.
        Array.Resize(ref mix, N(length + 0.05));
        return OneShot(opening ? AudioClips.DOOR_OPEN : AudioClips.DOOR_CLOSE, mix);
    }

    // Mains buzz through a resonance, stuttering, with sparks crackling on top.
    static AudioClip Electricity()
    {
        const double length = 0.9;
        var buzz = Dsp.Mix((Oscillators.Tone(Waveform.Saw, 100, length), 1f), (Oscillators.Tone(Waveform.Square, 50, length), 0.5f));
        Dsp.Apply(buzz, Biquad.BandPass(1100, 1.4));
        Dsp.Gain(buzz, 2.5f);
        Dsp.Tremolo(buzz, 13, 0.7f);
        var sparks = Dsp.Apply(Noise.Crackle(length, 45, seed: 31), new HighPass(1800));
        var mix = Dsp.Mix((buzz, 0.7f), (sparks, 0.9f));
        Dsp.Saturate(mix, 1.8f);
        // Shaped after the saturation, so the drive can't flatten the fades, and both ends sit at
        // zero to avoid a click.
        Envelopes.Shape(mix, (0f, 0f), (0.02f, 1f), (0.7f, 0.8f), ((float)length, 0f));
        return OneShot(AudioClips.ELECTRICITY, mix);
    }

    // A console thinking to itself: seeded bleeps over a fan; loops without a seam.
    static AudioClip ComputerLoop()
    {
        const double loopSeconds = 2.4;
        int n = N(loopSeconds);
        // Filtering around the loop keeps the end and the start continuous. A plain Apply would
        // start the filter from rest and leave a seam.
        var loop = Dsp.ApplyCircular(Noise.Loop(NoiseColor.Pink, loopSeconds, seed: 41), new LowPass(1400));
        Dsp.ApplyCircular(loop, new HighPass(150));
        Dsp.Gain(loop, 0.5f);
        var rng = new NoiseSource(42);
        int[] scale = [84, 87, 89, 91, 94, 96]; // C minor pentatonic, high
        for (int step = 0; step < 16; step++)
        {
            // Sixteen steps of 0.15 s, about a third of them rests. A rest uses up one random
            // number and a bleep three, so changing this threshold also changes the pitches and
            // lengths that follow.
            if (rng.NextDouble() < 0.35) continue;
            double f = Note.Frequency(scale[(int)(rng.NextDouble() * scale.Length)]);
            double len = rng.NextDouble() < 0.3 ? 0.1 : 0.045;
            // The tone is 10 ms longer than its nominal length, so the release below has room to
            // reach zero.
            var bleep = Oscillators.Tone(Waveform.Pulse, f, len + 0.01, 0.35f, pulseWidth: 0.25f);
            Envelopes.Shape(bleep, (0f, 0f), (0.003f, 1f), ((float)len, 0.8f), ((float)len + 0.01f, 0f));
            Dsp.MixIntoWrapped(loop, bleep, step * n / 16);
        }
        return LoopClip(AudioClips.COMPUTER_LOOP, loop);
    }

    // Wrecking a console: a zap diving down, sparks and a dying buzz.
    static AudioClip Sabotage()
    {
        var zap = Oscillators.Sweep(Waveform.Square, 1800, 110, 0.35);
        Dsp.Apply(zap, new LowPass(5000));
        Envelopes.ExpDecay(zap, 0.45f, 0.001f);
        var sparks = Envelopes.ExpDecay(Dsp.Apply(Noise.Crackle(0.5, 120, seed: 51), new HighPass(1500)), 0.5f);
        // The callback gives the pitch for each sample index: it wavers between 45 and 95 Hz nine
        // times a second.
        var dying = Oscillators.Render(Waveform.Saw, i => 70 + 25 * Math.Sin(2 * Math.PI * 9 * i / Rate), N(0.45));
        Dsp.Apply(dying, new LowPass(900));
        Envelopes.Shape(dying, (0f, 0f), (0.05f, 1f), (0.45f, 0f));
        var mix = Dsp.Mix((zap, 0.7f, 0.0), (sparks, 0.8f, 0.0), (dying, 0.6f, 0.15));
        Dsp.Saturate(mix, 2f);
        return OneShot(AudioClips.SABOTAGE, mix);
    }

    // Soft step: a muffled puff with a little body, a short scuff of the sole and the toe, nothing sharp.
    static AudioClip Footstep()
    {
        var puff = Dsp.Apply(Noise.Pink(0.12, seed: 61), new LowPass(700));
        // A second low-pass in series makes the roll-off steeper than one filter would, which
        // keeps the step muffled.
        Dsp.Apply(puff, new LowPass(1200));
        Envelopes.ExpDecay(puff, 0.07f, 0.004f);
        var body = Envelopes.ExpDecay(Oscillators.Sweep(Waveform.Sine, 90, 55, 0.12), 0.07f, 0.004f);
        var scuff = Dsp.Apply(Noise.Pink(0.16, seed: 62), Biquad.BandPass(1100, 0.9));
        Envelopes.Shape(scuff, (0f, 0f), (0.02f, 1f), (0.06f, 0.5f), (0.16f, 0f));
        // Heel, then toe: the second, softer puff gives the step its length without a second peak.
        var toe = Dsp.Apply(Noise.Pink(0.1, seed: 63), new LowPass(900));
        Envelopes.ExpDecay(toe, 0.06f, 0.004f);
        var mix = Dsp.Mix((puff, 1f, 0.0), (body, 0.6f, 0.0), (scuff, 0.25f, 0.01), (toe, 0.7f, 0.07));
        return OneShot(AudioClips.FOOTSTEP, mix);
    }

    // A quick sharp hit: a slash of bright noise on a deep punch, slightly driven.
    static AudioClip Kill()
    {
        var slash = Dsp.Apply(Noise.White(0.08, seed: 71), new HighPass(1200));
        Envelopes.ExpDecay(slash, 0.05f, 0.0005f);
        var punch = Envelopes.ExpDecay(Oscillators.Sweep(Waveform.Sine, 190, 45, 0.35), 0.3f, 0.0008f);
        var growl = Oscillators.Sweep(Waveform.Saw, 95, 38, 0.25);
        Dsp.Apply(growl, new LowPass(600));
        Envelopes.ExpDecay(growl, 0.18f, 0.001f);
        var mix = Dsp.Mix((slash, 0.8f, 0.0), (punch, 1f, 0.0), (growl, 0.5f, 0.005));
        // Driving the finished mix rather than each layer lets the slash, punch and growl distort
        // together as one hit.
        Dsp.Saturate(mix, 2.5f);
        return OneShot(AudioClips.KILL, mix);
    }

    // Bright pickup: two quick rising notes, the second left to ring.
    static AudioClip Coin()
    {
        var first = Oscillators.Tone(Waveform.Square, Note.Frequency("B5"), 0.07, 0.8f);
        Envelopes.Shape(first, (0f, 0f), (0.002f, 1f), (0.065f, 0.9f), (0.07f, 0f));
        var second = Envelopes.ExpDecay(Oscillators.Tone(Waveform.Square, Note.Frequency("E6"), 0.3), 0.3f, 0.002f);
        // The second note enters 2 ms before the first has faded out, so there is no gap between
        // them.
        var mix = Dsp.Mix((first, 1f, 0.0), (second, 1f, 0.068));
        Dsp.Apply(mix, new LowPass(8000));
        return OneShot(AudioClips.COIN, mix);
    }

    // Sheet-metal grate: inharmonic ringing partials struck twice (the grate bounces), with a puff of air.
    static AudioClip Vent(bool opening)
    {
        double baseHz = opening ? 520 : 410;
        double[] ratios = [1.0, 1.59, 2.14, 2.30, 2.65, 3.16, 3.91, 4.87, 5.93];
        var rng = new NoiseSource(opening ? 81 : 82);
        // Both strikes draw from the same generator, so the bounce gets its own detuning and
        // partial levels. The calls in the mix run left to right; swapping them would change both
        // sounds.
        float[] Strike(float level, float decayScale)
        {
            var ring = new float[N(0.8)];
            for (int k = 0; k < ratios.Length; k++)
            {
                double f = baseHz * ratios[k] * rng.Range(0.995, 1.005);
                var partial = Oscillators.Tone(Waveform.Sine, f, 0.8, (float)rng.Range(0.5, 1.0) / (1 + 0.15f * k));
                // Higher partials are quieter and die sooner: before the strike's own scale, the
                // first gets a decay of 0.8 s and the ninth 0.8 / 2.6, about 0.31 s.
                Envelopes.ExpDecay(partial, decayScale * (float)(0.8 / (1 + 0.2 * k)), 0.0005f);
                Dsp.MixInto(ring, partial);
            }
            var hit = Envelopes.ExpDecay(Dsp.Apply(Noise.White(0.03, seed: 83), Biquad.BandPass(3000, 1.5)), 0.02f, 0.0003f);
            Dsp.MixInto(ring, hit, 0, 1.5f);
            return Dsp.Gain(ring, level);
        }
        var air = Dsp.Apply(Noise.Pink(0.3, seed: 84), Biquad.BandPass(opening ? 700 : 450, 1.2));
        Envelopes.Shape(air, (0f, 0f), (0.05f, 1f), (0.3f, 0f));
        // Opening strikes at once and bounces after 75 ms. Closing lets the air go first, strikes
        // at 0.12 s and bounces 50 ms later.
        var mix = opening
            ? Dsp.Mix((Strike(1f, 1f), 1f, 0.0), (Strike(0.5f, 0.6f), 1f, 0.075), (air, 0.8f, 0.03))
            : Dsp.Mix((air, 0.8f, 0.0), (Strike(1f, 0.8f), 1f, 0.12), (Strike(0.45f, 0.5f), 1f, 0.17));
        return OneShot(opening ? AudioClips.VENT_OPEN : AudioClips.VENT_CLOSE, mix);
    }

    // A warbling voice from nowhere: a buzzy carrier ring-modulated, through a vowel band that slides.
    static AudioClip AlienSpeak()
    {
        const double length = 0.9;
        int n = N(length);
        // A slow 25% swing and a fast 3% vibrato multiply, which keeps the pitch between about 153
        // and 270 Hz.
        var carrier = Oscillators.Render(Waveform.Saw,
            i => 210 * (1 + 0.25 * Math.Sin(2 * Math.PI * 1.3 * i / Rate)) * (1 + 0.03 * Math.Sin(2 * Math.PI * 7 * i / Rate)), n);
        var ring = Oscillators.Tone(Waveform.Sine, 37, length);
        // The factor stays between 0.2 and 1, so the carrier remains audible under the 37 Hz
        // roughness instead of vanishing at each zero of the ring tone.
        for (int i = 0; i < n; i++) carrier[i] *= 0.6f + 0.4f * ring[i];
        var f1 = Biquad.BandPass(700, 5);
        var f2 = Biquad.BandPass(2100, 6);
        var voice = new float[n];
        for (int i = 0; i < n; i++)
        {
            if ((i & 31) == 0)
            {
                double t = i / (double)Rate;
                // The lower band moves between 200 and 1100 Hz and the upper one between 1400 and
                // 2400 Hz. Their different rates keep the vowel from repeating, and the ranges
                // never cross.
                f1.Set(650 + 450 * Math.Sin(2 * Math.PI * 2.2 * t));
                f2.Set(1900 + 500 * Math.Sin(2 * Math.PI * 3.1 * t + 1));
            }
            voice[i] = 4f * (f1.Process(carrier[i]) + 0.6f * f2.Process(carrier[i]));
        }
        Dsp.Tremolo(voice, 6.5, 0.8f, -Math.PI / 2);
        Envelopes.Shape(voice, (0f, 0f), (0.03f, 1f), (0.75f, 1f), ((float)length, 0f));
        return OneShot(AudioClips.ALIEN_SPEAK, voice);
    }

    // Gibberish speech: syllables of a buzzy voice through two vowel formants, each with its own pitch.
    static AudioClip Mumble(AudioClips id, int seed, int syllables, double pitch)
    {
        (double F1, double F2)[] vowels = [(800, 1200), (500, 1900), (320, 2300), (520, 900), (370, 800)];
        // The seed fixes the whole phrase, as lengths, pitches, vowels and pauses are drawn from
        // it in turn. Adding or moving a draw changes everything after it.
        var rng = new NoiseSource(seed);
        var parts = new List<float[]>();
        for (int s = 0; s < syllables; s++)
        {
            double len = rng.Range(0.09, 0.19);
            double p0 = pitch * rng.Range(0.92, 1.3), p1 = p0 * rng.Range(0.85, 1.12);
            // Replaces an end pitch that was already drawn, so the random sequence is the same for
            // the last syllable as for the others.
            if (s == syllables - 1) p1 = p0 * 0.8; // phrases fall at the end
            int n = N(len);
            var carrier = Oscillators.Render(Waveform.Pulse, i => p0 + (p1 - p0) * i / n, n, pulseWidth: 0.3f);
            var (v1, v2) = vowels[(int)(rng.NextDouble() * vowels.Length)];
            // New filters for each syllable, so no ringing from the previous vowel leaks in.
            var a = Biquad.BandPass(v1, 4);
            var b = Biquad.BandPass(v2, 5);
            var syllable = new float[n];
            for (int i = 0; i < n; i++) syllable[i] = 3f * (a.Process(carrier[i]) + 0.5f * b.Process(carrier[i]));
            // The points must stay in rising time order. The shortest syllable is 0.09 s, which
            // puts the third point at 0.055 s, after the 0.015 s attack; lengths under 0.05 s
            // would break the order.
            Envelopes.Shape(syllable, (0f, 0f), (0.015f, 1f), ((float)len - 0.035f, 0.85f), ((float)len, 0f));
            parts.Add(syllable);
            // About three in ten gaps are word breaks of 60 to 120 ms; the rest are at most 25 ms,
            // so the syllables run together.
            parts.Add(Dsp.Silence(rng.NextDouble() < 0.3 ? rng.Range(0.06, 0.12) : rng.Range(0.0, 0.025)));
        }
        var mix = Dsp.Concat(parts.ToArray());
        Dsp.Apply(mix, new LowPass(4500));
        return OneShot(id, mix);
    }
}
