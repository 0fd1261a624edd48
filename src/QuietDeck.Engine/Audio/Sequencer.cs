namespace QuietDeck.Engine.Audio;

/// <summary>Note names and MIDI numbers: "A4" is 69 at 440 Hz, "C4" is 60, sharps with '#', flats with 'b'.</summary>
public static class Note
{
    static readonly int[] s_Semitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    public static double Frequency(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    public static double Frequency(string name) => Frequency(Midi(name));

    /// <summary>Parses "C4", "F#3", "Bb2", "c#-1"; throws on anything else (the patterns are written in code).</summary>
    public static int Midi(string name)
    {
        if (!TryMidi(name, out int midi)) throw new FormatException($"Not a note name: '{name}'");
        return midi;
    }

    public static bool TryMidi(string? name, out int midi)
    {
        midi = 0;
        if (string.IsNullOrWhiteSpace(name)) return false;
        var s = name.Trim();
        int letter = char.ToUpperInvariant(s[0]) - 'A';
        if (letter < 0 || letter > 6) return false;
        int i = 1, semitone = s_Semitones[letter];
        while (i < s.Length && (s[i] == '#' || s[i] == 'b'))
        {
            semitone += s[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(s.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave))
            return false;
        midi = (octave + 1) * 12 + semitone;
        return midi is >= 0 and <= 127;
    }
}

/// <summary>One note in a pattern, in steps from the pattern start.</summary>
public readonly record struct NoteEvent(int Step, int LengthSteps, int Midi, float Velocity = 1f);

/// <summary>
/// A pattern of steps. Text form: tokens separated by spaces, one per step. A note name or MIDI number starts
/// a note, "-" holds the previous note one more step, "." is a rest. Chords join notes with '+': "C4+Eb4+G4".
/// A trailing "!" plays the step accented, a trailing "?" softly.
/// </summary>
public sealed class Pattern
{
    readonly List<NoteEvent> m_Events = new();

    public Pattern(int lengthSteps) => LengthSteps = Math.Max(1, lengthSteps);

    public int LengthSteps { get; }

    public IReadOnlyList<NoteEvent> Events => m_Events;

    public Pattern Add(int step, int lengthSteps, int midi, float velocity = 1f)
    {
        m_Events.Add(new NoteEvent(step, Math.Max(1, lengthSteps), midi, velocity));
        return this;
    }

    public static Pattern Parse(string text)
    {
        var tokens = text.Split((char[])[' ', '\t', '\n', '\r', '|'], StringSplitOptions.RemoveEmptyEntries);
        var pattern = new Pattern(tokens.Length);
        var open = new List<int>(); // indices of events still sounding
        for (int step = 0; step < tokens.Length; step++)
        {
            string token = tokens[step];
            if (token == "-")
            {
                foreach (int e in open)
                {
                    var ev = pattern.m_Events[e];
                    pattern.m_Events[e] = ev with { LengthSteps = ev.LengthSteps + 1 };
                }
                continue;
            }
            open.Clear();
            if (token == ".") continue;
            float velocity = 0.8f;
            if (token.EndsWith('!')) { velocity = 1f; token = token[..^1]; }
            else if (token.EndsWith('?')) { velocity = 0.5f; token = token[..^1]; }
            foreach (var part in token.Split('+'))
            {
                int midi = int.TryParse(part, out int number) ? number : Note.Midi(part);
                open.Add(pattern.m_Events.Count);
                pattern.m_Events.Add(new NoteEvent(step, 1, midi, velocity));
            }
        }
        return pattern;
    }

    /// <summary>The same pattern shifted by <paramref name="semitones"/>.</summary>
    public Pattern Transpose(int semitones)
    {
        var p = new Pattern(LengthSteps);
        foreach (var e in m_Events) p.m_Events.Add(e with { Midi = e.Midi + semitones });
        return p;
    }

    /// <summary>Patterns played one after another.</summary>
    public static Pattern Chain(params Pattern[] parts)
    {
        var p = new Pattern(parts.Sum(x => x.LengthSteps));
        int at = 0;
        foreach (var part in parts)
        {
            foreach (var e in part.m_Events) p.m_Events.Add(e with { Step = e.Step + at });
            at += part.LengthSteps;
        }
        return p;
    }
}

/// <summary>
/// Renders one note: frequency, how long it is held (seconds), velocity 0..1. It may return more samples than
/// the hold (a release or ring); the sequencer mixes all of them.
/// </summary>
public delegate float[] Instrument(double frequency, double holdSeconds, float velocity);

/// <summary>A pattern played by an instrument at a gain.</summary>
public sealed record Track(Pattern Pattern, Instrument Instrument, float Gain = 1f);

/// <summary>
/// A tiny step sequencer: tracks of patterns at a tempo. Patterns shorter than the song repeat.
/// Rendering as a loop folds everything that rings past the end back onto the start.
/// </summary>
public sealed class Sequencer
{
    readonly List<Track> m_Tracks = new();

    public Sequencer(double bpm, int stepsPerBeat = 4)
    {
        Bpm = Math.Max(1, bpm);
        StepsPerBeat = Math.Max(1, stepsPerBeat);
    }

    public double Bpm { get; }
    public int StepsPerBeat { get; }
    public double StepSeconds => 60.0 / Bpm / StepsPerBeat;
    public IReadOnlyList<Track> Tracks => m_Tracks;

    public Sequencer Add(Pattern pattern, Instrument instrument, float gain = 1f)
    {
        m_Tracks.Add(new Track(pattern, instrument, gain));
        return this;
    }

    /// <summary>Sample index at which a step starts (whole samples, so repeats never drift).</summary>
    public int StepToSample(int step) => (int)Math.Round(step * StepSeconds * AudioClip.SampleRate);

    /// <summary>
    /// Renders <paramref name="totalSteps"/> steps. As a loop the result is exactly that long and wraps tails;
    /// otherwise it is as long as the last ringing note. A note that comes back (same instrument, pitch, length
    /// and velocity) is rendered once and mixed again, so repeats cost only the mixing; distinct notes are
    /// rendered on several cores (instruments must be pure functions of their arguments) and mixed in a fixed
    /// order, so the result is the same every time.
    /// </summary>
    public float[] Render(int totalSteps, bool loop)
    {
        int loopLength = StepToSample(totalSteps);
        var notes = new List<(int Offset, int Sound, Track Track)>();
        var sounds = new List<(Instrument Instrument, double Frequency, double Hold, float Velocity)>();
        var known = new Dictionary<(Instrument, int, int, float), int>();
        foreach (var track in m_Tracks)
        {
            int len = track.Pattern.LengthSteps;
            for (int start = 0; start < totalSteps; start += len)
            {
                foreach (var e in track.Pattern.Events)
                {
                    int step = start + e.Step;
                    if (step >= totalSteps) continue;
                    var key = (track.Instrument, e.Midi, e.LengthSteps, e.Velocity);
                    if (!known.TryGetValue(key, out int sound))
                    {
                        sound = sounds.Count;
                        known[key] = sound;
                        sounds.Add((track.Instrument, Note.Frequency(e.Midi), e.LengthSteps * StepSeconds, e.Velocity));
                    }
                    notes.Add((StepToSample(step), sound, track));
                }
            }
        }
        var rendered = new float[sounds.Count][];
        Parallel.For(0, sounds.Count, i => rendered[i] = sounds[i].Instrument(sounds[i].Frequency, sounds[i].Hold, sounds[i].Velocity));

        int end = loopLength;
        foreach (var n in notes) end = Math.Max(end, n.Offset + rendered[n.Sound].Length);
        var output = new float[loop ? loopLength : end];
        foreach (var n in notes)
        {
            if (loop) Dsp.MixIntoWrapped(output, rendered[n.Sound], n.Offset, n.Track.Gain);
            else Dsp.MixInto(output, rendered[n.Sound], n.Offset, n.Track.Gain);
        }
        return output;
    }
}
