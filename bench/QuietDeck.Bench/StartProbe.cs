using System.Diagnostics;
using QuietDeck.Core;
using QuietDeck.Engine.Hosting;

namespace QuietDeck.Bench;

/// <summary>
/// `-- start-probe [LEVEL_ID] [--cycles N]`: every frame over a millisecond from the start-up through a
/// level's first start and its restart after a loss, split by step of the frame, to see which step a long
/// frame spends its time in; then N times back to the menu and into the level again, timing the way out.
/// </summary>
internal static class StartProbe
{
    public static void Run(string[] args)
    {
        int level = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
        var watch = Stopwatch.StartNew();
        var game = GameSession.Start();
        Console.WriteLine($"boot to menu: {watch.Elapsed.TotalMilliseconds:F1} ms");
        Show(game, 120, "menu");
        int cycles = Cycles(args);
        for (int round = 1; round <= 2 && cycles == 0; round++)
        {
            GameSession.Mission.StartFrom(GameSession.IndexOf(level));
            Show(game, 300, $"level {level} start, round {round}");
            GameSession.Player.Fry();
            Show(game, 300, $"lost, round {round}");
        }
        // Back to the menu and in again, timing the way out (the scene torn down) once it is warm.
        for (int cycle = 0; cycle < cycles; cycle++)
        {
            game.Play(level);
            game.Frames(30);
            long before = Stopwatch.GetTimestamp();
            Managers.SceneController!.UnloadCurrentScene();
            double ms = Stopwatch.GetElapsedTime(before).TotalMilliseconds;
            Console.WriteLine($"back to the menu {cycle + 1}: {ms:F1} ms");
            game.Frames(30);
        }
        game.Stop();
    }

    static int Cycles(string[] args) =>
        Array.IndexOf(args, "--cycles") is int i and >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture) : 0;

    static void Show(GameSession game, int frames, string label)
    {
        Console.WriteLine($"-- {label}");
        for (int i = 0; i < frames; i++)
        {
            long before = Stopwatch.GetTimestamp();
            game.Loop.Frame();
            double ms = Stopwatch.GetElapsedTime(before).TotalMilliseconds;
            if (ms < 1) continue;
            var p = game.Loop.LastPhases;
            var parts = new System.Text.StringBuilder();
            for (int k = 0; k < FramePhases.Count; k++)
            {
                double v = p.Milliseconds((FramePhase)k);
                if (v >= 0.5) parts.Append($" {(FramePhase)k} {v:F1}");
            }
            Console.WriteLine($"frame {i}: {ms:F1} ms:{parts}");
        }
    }
}
