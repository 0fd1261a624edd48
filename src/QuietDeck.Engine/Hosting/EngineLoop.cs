using QuietDeck.Engine.Input;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine.Hosting;

/// <summary>
/// One frame, in this order: input, UI input, scene loads, starts, fixed steps (with trigger callbacks),
/// updates, routines, late updates, render list, end-of-frame routines, destruction, present.
/// </summary>
public sealed class EngineLoop
{
    /// <summary>Fixed steps one frame may take, so a slow frame cannot spiral.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    static readonly List<IFixedStepSystem> s_FixedSystems = new();
    static readonly List<IFrameStartSystem> s_FrameStarts = new();

    static EngineLoop() => World.OnReset(ResetStatics, ResetStage.Engine);

    readonly IPlatformBackend m_Backend;
    readonly IFrameClock m_Clock;
    readonly InputSnapshot m_Snapshot = new();
    double m_FixedAccumulator;

    public static IUiInputSystem? UiInput { get; set; }
    public IPlatformBackend Backend => m_Backend;
    public InputSnapshot Snapshot => m_Snapshot;
    public bool Running { get; private set; } = true;

    /// <summary>Where the last frame's time went, so a long frame can be told apart by step.</summary>
    public FramePhases LastPhases => m_Phases;
    FramePhases m_Phases;

    public EngineLoop(IPlatformBackend backend, IFrameClock clock)
    {
        m_Backend = backend;
        m_Clock = clock;
    }

    public static void AddFixedSystem(IFixedStepSystem s) { if (!s_FixedSystems.Contains(s)) s_FixedSystems.Add(s); }
    public static void RemoveFixedSystem(IFixedStepSystem s) => s_FixedSystems.Remove(s);

    /// <summary>Work that runs at the start of each frame before the game (audio streaming, dispatcher drains).</summary>
    public static void AddFrameStartSystem(IFrameStartSystem s) { if (!s_FrameStarts.Contains(s)) s_FrameStarts.Add(s); }
    public static void RemoveFrameStartSystem(IFrameStartSystem s) => s_FrameStarts.Remove(s);

    /// <summary>Runs frames until the window closes or the application quits.</summary>
    public void Run()
    {
        while (Running)
        {
            Frame();
            m_Backend.WaitForNextFrame(Application.TargetFrameRate);
        }
    }

    public void Frame() => Frame(m_Clock.NextDelta());

    public void Frame(float unscaledDelta)
    {
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        // 1. devices
        m_Snapshot.ClearEdges();
        m_Backend.PollInput(m_Snapshot);
        Time.BeginFrame(unscaledDelta);
        Input.Input.SetFrame(m_Snapshot);
        Application.SetPaused(!m_Snapshot.Focused || m_Snapshot.Minimized);
        if (m_Snapshot.QuitRequested || m_Backend.CloseRequested) Application.Quit();

        for (int i = 0; i < s_FrameStarts.Count; i++) s_FrameStarts[i].FrameStart();
        QuietDeck.Engine.Audio.Audio.Output.Update();
        m_Phases.Mark(FramePhase.Devices, ref t);

        // 2. UI sees the pointer first
        UiInput?.ProcessInput(m_Snapshot);
        m_Phases.Mark(FramePhase.UiInput, ref t);

        // 3. scene loads, then starts of everything created since the last frame
        SceneManager.ProcessPending();
        m_Phases.Mark(FramePhase.SceneLoads, ref t);
        World.RunStarts();
        m_Phases.Mark(FramePhase.Starts, ref t);

        // 4. fixed steps
        m_FixedAccumulator += Time.DeltaTime;
        int steps = 0;
        while (m_FixedAccumulator >= Time.FixedDeltaTime - 1e-6 && steps < MaxFixedStepsPerFrame)
        {
            m_FixedAccumulator -= Time.FixedDeltaTime;
            steps++;
            Time.InFixedStep = true;
            World.RunFixedUpdates();
            for (int i = 0; i < s_FixedSystems.Count; i++) s_FixedSystems[i].FixedStep(Time.FixedDeltaTime);
            Time.FixedElapsed += Time.FixedDeltaTime;
            Time.InFixedStep = false;
        }
        if (steps == MaxFixedStepsPerFrame && m_FixedAccumulator > Time.FixedDeltaTime) m_FixedAccumulator = 0;
        m_Phases.Mark(FramePhase.FixedSteps, ref t);

        // 5-7. updates, routines, late updates
        World.RunUpdates();
        m_Phases.Mark(FramePhase.Updates, ref t);
        Routines.ResumeFrame();
        m_Phases.Mark(FramePhase.Routines, ref t);
        World.RunLateUpdates();
        m_Phases.Mark(FramePhase.LateUpdates, ref t);

        // 8. render list, end-of-frame routines
        RenderSystem.Build(m_Snapshot.ScreenWidth, m_Snapshot.ScreenHeight, m_Backend);
        m_Phases.Mark(FramePhase.RenderList, ref t);
        Routines.ResumeEndOfFrame();
        m_Phases.Mark(FramePhase.EndOfFrame, ref t);

        // 9. destruction, present
        World.FlushDestroyed();
        m_Phases.Mark(FramePhase.Destroy, ref t);
        m_Backend.Present(RenderSystem.DrawList);
        m_Phases.Mark(FramePhase.Present, ref t);

        if (Application.IsQuitting) Running = false;
    }

    /// <summary>Clears the loop's class-wide registrations (tests).</summary>
    public static void ResetStatics()
    {
        s_FixedSystems.Clear();
        s_FrameStarts.Clear();
        UiInput = null;
    }
}
