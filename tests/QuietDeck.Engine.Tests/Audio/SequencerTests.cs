/*
 * Checks the path from note text to samples: Note turns names into MIDI numbers and frequencies,
 * Pattern turns text into timed note events, and Sequencer renders patterns through an instrument
 * function. The render tests use Block as the instrument, a constant level for the length of the
 * hold, so single samples show where a note starts and stops.
 */
using QuietDeck.Engine.Audio;

namespace QuietDeck.Engine.Tests.Audio;

public class SequencerTests
{
    /// <summary>
    /// The number is 12 × (octave + 1) plus the semitone above C: A4 is 60 + 9 = 69. B#3 runs over
    /// into the next octave, 48 + 11 + 1 = 60.
    /// </summary>
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("c#4", 61)]
    [InlineData("Bb3", 58)]
    [InlineData("B#3", 60)]
    [InlineData("C-1", 0)]
    [InlineData("G9", 127)]
    public void Note_names_map_to_midi(string name, int midi) => Assert.Equal(midi, Note.Midi(name));

    /// <summary>
    /// G#9 is well formed but would be 128, one past the MIDI range.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("G#9")]
    [InlineData("A4x")]
    public void Bad_note_names_are_refused(string name)
    {
        Assert.False(Note.TryMidi(name, out _));
        Assert.Throws<FormatException>(() => Note.Midi(name));
    }

    [Fact]
    public void Frequencies_follow_equal_temperament()
    {
        Assert.Equal(440.0, Note.Frequency("A4"), 6);
        // 81 is twelve semitones above A4, so the frequency doubles.
        Assert.Equal(880.0, Note.Frequency(81), 6);
        Assert.Equal(261.626, Note.Frequency("C4"), 3);
    }

    [Fact]
    public void Pattern_text_gives_notes_holds_rests_chords_and_accents()
    {
        // Each token is one step. A dash lengthens the note or chord before it; the last one
        // follows a rest, so it adds a step but no event. Velocity is 0.8, or 1 with "!" and 0.5
        // with "?".
        var p = Pattern.Parse("C4 - - . E4+G4 - A4! 60? . -");
        Assert.Equal(10, p.LengthSteps);
        Assert.Equal(
            [
                new NoteEvent(0, 3, 60, 0.8f),
                new NoteEvent(4, 2, 64, 0.8f),
                new NoteEvent(4, 2, 67, 0.8f),
                new NoteEvent(6, 1, 69, 1f),
                new NoteEvent(7, 1, 60, 0.5f),
            ],
            p.Events);
    }

    [Fact]
    public void Chain_and_transpose_shift_steps_and_pitches()
    {
        var a = Pattern.Parse("C4 .");
        var chained = Pattern.Chain(a, a.Transpose(12));
        Assert.Equal(4, chained.LengthSteps);
        Assert.Equal([(0, 60), (2, 72)], chained.Events.Select(e => (e.Step, e.Midi)));
    }

    // Each note is a constant block as long as its hold, at the velocity: easy to find in the output.
    static float[] Block(double frequency, double hold, float velocity)
        => Enumerable.Repeat(velocity, Oscillators.SamplesFor(hold)).ToArray();

    [Fact]
    public void Notes_land_on_their_step_and_short_patterns_repeat()
    {
        var seq = new Sequencer(bpm: 120, stepsPerBeat: 4); // 0.125 s a step
        seq.Add(Pattern.Parse("C4! . . ."), Block);
        var s = seq.Render(totalSteps: 8, loop: false);
        int step = seq.StepToSample(1);
        Assert.Equal(Oscillators.SamplesFor(0.125), step);
        Assert.Equal(Oscillators.SamplesFor(1.0), s.Length);
        Assert.Equal(1f, s[0]);
        Assert.Equal(1f, s[step - 1]);
        Assert.Equal(0f, s[step]);
        Assert.Equal(0f, s[seq.StepToSample(4) - 1]);
        Assert.Equal(1f, s[seq.StepToSample(4)]); // the pattern came round again
    }

    [Fact]
    public void Loop_render_is_exact_length_and_wraps_ringing_notes_to_the_start()
    {
        var seq = new Sequencer(bpm: 120);
        // The last step's note lasts three steps: two of them must sound at the start of the loop.
        seq.Add(Pattern.Parse(". . . C4! - -"), Block, gain: 0.5f);
        var loop = seq.Render(totalSteps: 4, loop: true);
        Assert.Equal(seq.StepToSample(4), loop.Length);
        // The note's full length minus the one step that fits before the loop's end, about two
        // steps. It is worked out in samples so that rounding matches the render.
        int rung = Oscillators.SamplesFor(3 * seq.StepSeconds) - (loop.Length - seq.StepToSample(3));
        Assert.Equal(0.5f, loop[0]);
        Assert.Equal(0.5f, loop[rung - 1]);
        Assert.Equal(0f, loop[rung]);
        Assert.Equal(0f, loop[seq.StepToSample(3) - 1]);
        Assert.Equal(0.5f, loop[seq.StepToSample(3)]);
        Assert.Equal(0.5f, loop[^1]);
    }
}
