using QuietDeck.Level;

namespace QuietDeck.Play.Solutions;

/// <summary>What one replay of a solution came to.</summary>
public sealed record ReplayResult(int Level, bool Won, bool Lost, int WinFrame, int FramesPlayed, CloseCall Closest, IReadOnlyList<string> Errors)
{
    /// <summary>Where the player stood once the inputs ran out (or the level ended).</summary>
    public System.Numerics.Vector2 PlayerAt { get; init; }

    public float WinSeconds => WinFrame / (float)Solution.FrameRate;

    public string Summary =>
        Won ? $"level {Level}: won in {WinSeconds:0.00} s; closest call {Closest}"
        : Lost ? $"level {Level}: LOST at {FramesPlayed / (float)Solution.FrameRate:0.00} s; closest call {Closest}"
        : $"level {Level}: NOT WON: the inputs ran out after {FramesPlayed / (float)Solution.FrameRate:0.00} s with the level still on, the player at {PlayerAt}; closest call {Closest}";
}

/// <summary>
/// Plays a solution into the real game, booted headless on a fresh store: the level started from the level
/// list, then the solution's inputs frame by frame through the backend's input, nothing else touched.
/// </summary>
public static class SolutionReplay
{
    /// <summary>Frames after the last input the win may take to be announced (the win waits 0.8 s after the last kill).</summary>
    public const int GraceFrames = 3 * Solution.FrameRate;

    public static int WaveOf(int level)
    {
        int index = LevelInfo.WaveOfLevelID(level);
        if (index < 0) throw new SolutionException($"{Solution.Folder}/{Solution.FileName(level)}: level: {level} is not in the play order");
        return MissionManager.StartWaveIndex + index;
    }

    public static ReplayResult Run(Solution solution, Action<int, PlaySession>? eachFrame = null)
    {
        int wave = WaveOf(solution.Level);
        using var game = new PlaySession(null);
        game.Backend.ScreenWidth = solution.ScreenWidth;
        game.Backend.ScreenHeight = solution.ScreenHeight;
        game.StartFromList(wave);

        var meter = new CloseCallMeter();
        meter.Begin();
        var input = new SolutionInput();
        int wins = game.Wins, losses = game.Losses, frame = 0;
        bool Over() => game.Wins > wins || game.Losses > losses;

        foreach (var step in solution.Steps)
        {
            for (int k = 0; k < step.Frames && !Over(); k++)
            {
                input.Write(game.Backend.Next, step.Stick, step.Use && k == 0, k == 0 ? step.Tap : null);
                Frame();
            }
            if (Over()) break;
        }
        var playerAt = game.Player?.Transform.Position ?? default;
        for (int k = 0; k < GraceFrames && !Over(); k++)
        {
            input.Write(game.Backend.Next, default, false, null);
            Frame();
        }

        bool won = game.Wins > wins;
        return new ReplayResult(solution.Level, won, game.Losses > losses, won ? frame : -1, frame, meter.Closest, game.Errors.ToArray()) { PlayerAt = playerAt };

        void Frame()
        {
            game.Step();
            if (!Over()) meter.Sample(frame);
            eachFrame?.Invoke(frame, game);
            frame++;
        }
    }
}
