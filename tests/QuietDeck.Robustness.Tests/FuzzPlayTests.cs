using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Input;
using QuietDeck.Level;
using QuietDeck.Tests.Level;
using Xunit.Abstractions;

namespace QuietDeck.Tests.Robustness;

/// <summary>
/// Every level played with seeded random input: held and released movement keys, the use keys, pointer taps
/// and drags anywhere on the screen (joystick, context button, pause, level-end and menu buttons), back, and
/// window resizes. Any exception, any error log line, a scene load that never finishes, routines piling up or
/// a game that cannot be brought back to a running level fails the test with the seed and frame.
/// QUIETDECK_FUZZ_FRAMES sets the frames per level (default 2,000), QUIETDECK_FUZZ_SEED the seed: a number,
/// or "random" for a new one each run. The normal run keeps one seed, so a failure there is repeatable.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class FuzzPlayTests(ITestOutputHelper output)
{
    static int FramesPerLevel => int.TryParse(Environment.GetEnvironmentVariable("QUIETDECK_FUZZ_FRAMES"), out var n) && n > 0 ? n : 2000;
    const int Levels = 30;
    const int LoadFrameLimit = 600;
    // a tutorial's camera tour holds the controls for a while after its level has loaded
    const int StartFrameLimit = LoadFrameLimit + 60 * 15;
    const int RoutineLimit = 400;

    /// <summary>
    /// Error lines of features not built yet (the tutorial game modes), tolerated until they exist; every other
    /// error fails. Delete an entry as soon as its feature lands.
    /// </summary>
    static readonly string[] s_PendingErrorPrefixes =
    [
        "No game mode named ",                                                        // tutorial game modes
    ];

    static string[] Errors(GameHarness h) =>
        h.Log.Errors.Where(e => !s_PendingErrorPrefixes.Any(p => e.StartsWith(p, StringComparison.Ordinal))).ToArray();

    static readonly Key[] s_MoveKeys = [Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right];
    static readonly (int W, int H)[] s_Sizes = [(540, 960), (960, 540), (360, 640), (1280, 1024), (200, 200), (1920, 1080), (97, 613)];

    [Fact]
    public void Every_level_survives_random_input_without_errors_or_stuck_flows()
    {
        const int DefaultSeed = 541004;
        var seedSetting = Environment.GetEnvironmentVariable("QUIETDECK_FUZZ_SEED");
        int seed = int.TryParse(seedSetting, out var s) ? s : seedSetting == "random" ? Environment.TickCount : DefaultSeed;
        var rnd = new Random(seed);
        using var g = new LevelGame();
        var h = g.Harness;
        var where = new FirstErrorStack();
        QuietDeck.Engine.Log.AddSink(where);
        Assert.Empty(Errors(h));

        int frame = 0, loadStartedAt = -1, starts = 0, ends = 0, quits = 0, maxRoutines = 0;
        string Where(int wave) => $"seed {seed}, wave {wave}, frame {frame}";
        EventManager.AddListener(LoadingEvents.ON_SCENE_LOADING_STARTED, () => loadStartedAt = frame);
        EventManager.AddListener(LoadingEvents.ON_SCENE_LOADING_FINISHED, () => loadStartedAt = -1);
        EventManager.AddListener(MissionEvents.ON_GAME_WON, () => ends++);
        EventManager.AddListener(MissionEvents.ON_GAME_LOST, () => ends++);

        void Step(int wave)
        {
            Scramble(h, rnd);
            if (rnd.Next(500) == 0) JumpToATarget(g, rnd);
            try { h.Loop.Frame(); }
            catch (Exception e) { Assert.Fail($"{Where(wave)}: {e}"); }
            frame++;
            var errors = Errors(h);
            Assert.True(errors.Length == 0, $"{Where(wave)}: error logged: {string.Join(" | ", errors)}\nfirst logged from:\n{where.Stack}");
            Assert.True(loadStartedAt < 0 || frame - loadStartedAt < LoadFrameLimit, $"{Where(wave)}: a scene load started at frame {loadStartedAt} never finished");
            maxRoutines = Math.Max(maxRoutines, Routines.ActiveCount);
            Assert.True(Routines.ActiveCount < RoutineLimit, $"{Where(wave)}: {Routines.ActiveCount} routines running");
        }

        for (int level = 0; level < Levels; level++)
        {
            int wave = MissionManager.StartWaveIndex + level;
            StartCleanly(g, wave, Where);
            starts++;
            for (int i = 0; i < FramesPerLevel; i++)
            {
                Step(wave);
                // back on the main menu quits (the host would exit); the loop itself goes on, so play on
                if (Application.IsQuitting && quits == 0) quits = 1;
                if (!g.Mission.InGame && rnd.Next(200) == 0)
                {
                    // left to the menu by the input: come back to this level now and then
                    ReleaseAll(h);
                    StartCleanly(g, wave, Where);
                    starts++;
                }
            }
        }
        output.WriteLine($"tolerated (pending features): {string.Join(" | ", h.Log.Errors.Distinct())}");
        output.WriteLine($"seed {seed}: {frame} frames, {starts} level starts, {ends} wins or losses, quit seen: {quits == 1}, at most {maxRoutines} routines");
        Assert.True(ends > 0, "no level ever ended: the input never reached the game");
    }

    /// <summary>From whatever state the input left, back to the menu and into the wave; it must start.</summary>
    static void StartCleanly(LevelGame g, int wave, Func<int, string> where)
    {
        var h = g.Harness;
        ReleaseAll(h);
        int started = g.Count(MissionEvents.ON_LEVEL_STARTED);
        if (g.Mission.InGame) g.Mission.ReturnToMainMenu();
        h.Frames(2);
        g.Mission.StartFrom(wave - MissionManager.StartWaveIndex);
        Assert.True(h.RunUntil(() => g.Count(MissionEvents.ON_LEVEL_STARTED) > started && !g.Mission.IsPaused, StartFrameLimit),
            $"{where(wave)}: the level did not start again; log: {string.Join(" | ", h.Log.Lines.TakeLast(10).Select(l => l.Message))}");
        Assert.Equal(wave, g.Mission.CurrentWave);
        Assert.Empty(Errors(h));
    }

    /// <summary>
    /// Now and then the player stands beside a random target and presses use, so that kills, catches,
    /// wins and the level-end screens come up often enough under the random input.
    /// </summary>
    static void JumpToATarget(LevelGame g, Random rnd)
    {
        if (!g.Mission.InGame || g.Mission.IsPaused || Managers.SpawnManager?.m_CurrentPlayer is not { IsDestroyed: false } player) return;
        if (QuietDeck.Characters.Player.IsInVent) return;
        var enemies = g.Mode.Enemies;
        if (enemies.Count == 0) return;
        var target = enemies[rnd.Next(enemies.Count)];
        if (target.IsDestroyed || !target.SceneObject.ActiveInHierarchy) return;
        var at = target.Transform.Position + new System.Numerics.Vector2(rnd.Next(2) == 0 ? -0.5f : 0.5f, 0f);
        if (player.GetComponent<QuietDeck.Engine.Physics.Rigidbody2D>() is { } body) body.Position = at;
        else player.Transform.Position = at;
        g.Harness.Backend.TapKey(Key.Space);
    }

    static void ReleaseAll(GameHarness h)
    {
        foreach (var k in s_MoveKeys) if (h.Backend.Next.IsDown(k)) h.Backend.ReleaseKey(k);
        if (h.Backend.Next.PointerDown) h.Backend.PointerUp();
    }

    /// <summary>One frame's worth of random input; rare events stay rare so a level is actually played.</summary>
    static void Scramble(GameHarness h, Random rnd)
    {
        var b = h.Backend;
        int r = rnd.Next(1000);
        if (r < 60)
        {
            var k = s_MoveKeys[rnd.Next(s_MoveKeys.Length)];
            if (b.Next.IsDown(k)) b.ReleaseKey(k); else b.PressKey(k);
        }
        else if (r < 90) b.TapKey(rnd.Next(2) == 0 ? Key.Space : Key.E);
        else if (r < 110)
        {
            // a tap or the start of a drag anywhere: buttons, joystick, windows
            if (b.Next.PointerDown) b.PointerUp();
            else b.PointerDown(rnd.Next(b.ScreenWidth), rnd.Next(b.ScreenHeight));
        }
        else if (r < 140 && b.Next.PointerDown)
            b.PointerMove(b.Next.PointerPosition.X + rnd.Next(-40, 41), b.Next.PointerPosition.Y + rnd.Next(-40, 41));
        else if (r < 144) b.TapKey(Key.Escape);
        else if (r < 146)
        {
            var (w, hgt) = s_Sizes[rnd.Next(s_Sizes.Length)];
            b.ScreenWidth = w;
            b.ScreenHeight = hgt;
        }
    }

    /// <summary>Where the first unexpected error line was written from, so a failure points at its cause.</summary>
    sealed class FirstErrorStack : QuietDeck.Engine.ILogSink
    {
        public string? Stack { get; private set; }
        public void Write(QuietDeck.Engine.LogLevel level, string message)
        {
            if (level != QuietDeck.Engine.LogLevel.Error || Stack != null) return;
            if (s_PendingErrorPrefixes.Any(p => message.StartsWith(p, StringComparison.Ordinal))) return;
            Stack = Environment.StackTrace;
        }
    }
}
