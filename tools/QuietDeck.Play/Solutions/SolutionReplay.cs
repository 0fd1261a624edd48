using System.Text.Json;
using QuietDeck.Core;
using QuietDeck.Engine.Storage;
using QuietDeck.Level;
using QuietDeck.WorldObjects;

namespace QuietDeck.Play.Solutions;

/// <summary>What one replay of a solution came to.</summary>
public sealed record ReplayResult(int Level, bool Won, bool Lost, int WinFrame, int FramesPlayed, CloseCall Closest, IReadOnlyList<string> Errors)
{
    /// <summary>Where the player stood once the inputs ran out (or the level ended).</summary>
    public System.Numerics.Vector2 PlayerAt { get; init; }
    /// <summary>The vents the player was in, in the order first reached.</summary>
    public IReadOnlyList<int> Vents { get; init; } = [];
    /// <summary>Steps of the solution played.</summary>
    public int Steps { get; init; }

    /// <summary>The figures of <see cref="Summary"/> as one line of JSON, for the difficulty table.</summary>
    public string Json => new ReplayFigures(Level, Won, Won ? MathF.Round(WinSeconds, 2) : null, FramesPlayed, Steps,
        float.IsPositiveInfinity(Closest.Margin) ? null : MathF.Round(Closest.Margin, 2), Closest.ToString(), Vents).ToJson();

    public float WinSeconds => WinFrame / (float)Solution.FrameRate;

    public string Summary =>
        Won ? $"level {Level}: won in {WinSeconds:0.00} s; closest call {Closest}"
        : Lost ? $"level {Level}: LOST at {FramesPlayed / (float)Solution.FrameRate:0.00} s; closest call {Closest}"
        : $"level {Level}: NOT WON: the inputs ran out after {FramesPlayed / (float)Solution.FrameRate:0.00} s with the level still on, the player at {PlayerAt}; closest call {Closest}";
}

/// <summary>A replay's figures as the table reads them back.</summary>
public sealed record ReplayFigures(int Level, bool Won, float? Seconds, int Frames, int Steps, float? Closest, string ClosestCall, IReadOnlyList<int> Vents)
{
    static readonly JsonSerializerOptions s_Options = new(JsonSerializerDefaults.Web);

    public string ToJson() => JsonSerializer.Serialize(this, s_Options);

    public static ReplayFigures? Parse(string line)
    {
        try { return JsonSerializer.Deserialize<ReplayFigures>(line, s_Options); }
        catch (JsonException) { return null; }
    }
}

/// <summary>
/// Plays a solution into the real game, booted headless on a fresh store: the level started from the level
/// list, then the solution's inputs frame by frame through the backend's input, nothing else touched.
/// </summary>
public static class SolutionReplay
{
    /// <summary>Frames after the last input the win may take to be announced (the win waits 0.8 s after the last kill).</summary>
    public const int GraceFrames = 3 * Solution.FrameRate;

    /// <summary>The wave a level ID is played at: its place in the play order, or a bonus level's place in the bonus list.</summary>
    public static int WaveOf(int level)
    {
        int index = LevelInfo.WaveOfLevelID(level);
        if (index >= 0) return MissionManager.StartWaveIndex + index;
        var bonus = LevelInfo.cache.SpecialTargetLevelInfos;
        for (int i = 0; i < bonus.Count; i++)
            if (bonus[i]?.LevelID == level) return MissionManager.SpecialTargetLevelsStart + i;
        throw new SolutionException($"{Solution.Folder}/{Solution.FileName(level)}: level: {level} is neither in the play order nor a bonus level");
    }

    /// <param name="window">Shows the replay in the window, at the real pace (the game still sees only the solution's input).</param>
    /// <param name="framesAfterEnd">Frames played on once the level has ended or the inputs ran out, to see the end screen.</param>
    public static ReplayResult Run(Solution solution, Action<int, PlaySession>? eachFrame = null, ReplayWindow? window = null,
        IKeyValueStore? store = null, int framesAfterEnd = 0)
    {
        int wave = WaveOf(solution.Level);
        using var game = new PlaySession(store, window);
        if (window != null) window.Source = game.Backend;
        game.Backend.ScreenWidth = solution.ScreenWidth;
        game.Backend.ScreenHeight = solution.ScreenHeight;
        game.StartWave(wave);
        var vents = new List<int>();
        void Vent(Vent v)
        {
            if (!vents.Contains(v.m_ID)) vents.Add(v.m_ID);
        }
        EventManager.AddListener<Vent>(VentEvents.ON_ENTERED_VENT, Vent);
        EventManager.AddListener<Vent>(VentEvents.ON_CHANGED_VENT, Vent);

        using var meter = new CloseCallMeter();
        meter.Begin();
        var input = new SolutionInput();
        int wins = game.Wins, losses = game.Losses, frame = 0;
        bool Over() => game.Wins > wins || game.Losses > losses || window is { CloseRequested: true };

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

        for (int k = 0; k < framesAfterEnd && window is not { CloseRequested: true }; k++)
        {
            input.Write(game.Backend.Next, default, false, null);
            game.Step();
        }

        bool won = game.Wins > wins;
        return new ReplayResult(solution.Level, won, game.Losses > losses, won ? frame : -1, frame, meter.Closest, game.Errors.ToArray()) { PlayerAt = playerAt, Vents = vents, Steps = solution.Steps.Count };

        void Frame()
        {
            game.Step();
            if (!Over()) meter.Sample(frame);
            eachFrame?.Invoke(frame, game);
            frame++;
        }
    }
}
