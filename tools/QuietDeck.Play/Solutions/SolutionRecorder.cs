using System.Numerics;
using QuietDeck.Engine.Hosting;
using QuietDeck.Engine.Input;

namespace QuietDeck.Play.Solutions;

/// <summary>
/// Records a solution by playing a level in the window. The game sees only what the file will hold: before
/// the level runs, no input at all; while it runs, the movement keys and the gamepad stick as one stick, the
/// use keys as the use key and a click as a one-frame tap. The frames step 1/60 s each, as in the replay.
/// </summary>
public static class SolutionRecorder
{
    public static int Run(int level, string file)
    {
        int wave = SolutionReplay.WaveOf(level);
        using var window = PlayWindow.TryOpen($"Quiet Deck — recording level {level}");
        if (window == null) return 1;
        var recording = new RecordingWindow(window);
        using var game = new PlaySession(null, recording);
        game.StartWave(wave);
        int wins = game.Wins, losses = game.Losses;
        recording.Start();
        Console.WriteLine($"recording level {level}: move with WASD, the arrows or a gamepad, use with Space or E; Escape or closing the window stops");
        while (game.Wins == wins && game.Losses == losses && !window.CloseRequested && !recording.StopAsked) game.Step();
        bool won = game.Wins > wins, lost = game.Losses > losses;
        var solution = new Solution
        {
            Level = level,
            Note = won ? "recorded" : lost ? "recorded; caught" : "recorded; stopped before the end",
            ScreenWidth = recording.ScreenWidth,
            ScreenHeight = recording.ScreenHeight,
            Steps = recording.Writer.Steps.ToList(),
        };
        if (solution.Steps.Count == 0) { Console.Error.WriteLine("the level never ran: nothing written"); return 1; }
        solution.Save(file);
        string outcome = won ? "won" : lost ? "caught" : "stopped";
        var at = game.Player?.Transform.Position;
        Console.WriteLine($"{outcome} after {solution.TotalFrames} frames, player at {at}: {solution.Steps.Count} steps written to {file}");
        return won ? 0 : 1;
    }

    /// <summary>The window, with its input rewritten into a solution's input and written down frame by frame.</summary>
    sealed class RecordingWindow(IWindowBackend window) : PlayWindow(window)
    {
        readonly SolutionInput m_Input = new();
        bool m_Recording;

        public SolutionWriter Writer { get; } = new();
        /// <summary>Escape was pressed: the game never sees it while recording.</summary>
        public bool StopAsked { get; private set; }
        public int ScreenWidth { get; private set; } = 540;
        public int ScreenHeight { get; private set; } = 960;

        public void Start()
        {
            m_Recording = true;
            ScreenWidth = Raw.ScreenWidth;
            ScreenHeight = Raw.ScreenHeight;
        }

        protected override void Rewrite(InputSnapshot raw, InputSnapshot snapshot)
        {
            if (!m_Recording) return;
            if (raw.WasPressed(Key.Escape)) StopAsked = true;
            var stick = SolutionWriter.Quantize(Stick(raw));
            bool use = raw.WasPressed(Key.Space) || raw.WasPressed(Key.E) || raw.WasPressed(GamepadButton.South);
            Vector2? tap = raw.PointerPressed ? raw.PointerPosition : null;
            m_Input.Write(snapshot, stick, use, tap);
            Writer.Add(stick, use, tap);
        }

        static Vector2 Stick(InputSnapshot raw)
        {
            float x = 0f, y = 0f;
            if (raw.IsDown(Key.A) || raw.IsDown(Key.Left)) x -= 1f;
            if (raw.IsDown(Key.D) || raw.IsDown(Key.Right)) x += 1f;
            if (raw.IsDown(Key.S) || raw.IsDown(Key.Down)) y -= 1f;
            if (raw.IsDown(Key.W) || raw.IsDown(Key.Up)) y += 1f;
            var v = new Vector2(x, y) + raw.LeftStick;
            return v.Length() > 1f ? Vector2.Normalize(v) : v;
        }
    }
}
