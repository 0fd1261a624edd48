using System.Collections;
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.UI;
using QuietDeck.WorldObjects;

namespace QuietDeck.Tutorial;

/// <summary>
/// The sabotage lesson: a tour of the console, its repairman and the target, then sabotage and kill. When the
/// repairman has fixed the console and stands at its post again before the kill, the sabotage step comes back.
/// </summary>
public sealed class FourthLevelTutorialGameMode : TutorialCameraGameMode
{
    SabotageableActor? m_TargetSabotageable;
    TargetNPC? m_NPC;
    int m_NPCID = 1;
    Vector2 m_AgentInitialPositin;

    public int StepBacks { get; private set; }

    protected override Vector3 HandTarget(int index)
    {
        var hands = m_Setup.handLocations;
        return hands != null && index < hands.Count ? hands[index] : targetPosition;
    }

    protected override void PreInit()
    {
        m_NPCID = m_Setup.npcID ?? 1;
        m_NPC = FindNpc(m_NPCID);
        var post = m_Setup.agentInitialPosition;
        m_AgentInitialPositin = post is { } p ? new Vector2(p.X, p.Y) : m_NPC?.Transform.Position ?? Vector2.Zero;
        int id = m_Setup.sabotageableID ?? -1;
        m_TargetSabotageable = World.FindAll<SabotageableActor>().Find(a => a.ID == id);
        base.PreInit();
    }

    protected override void AfterTaskStep()
    {
        if (!m_Overlay.DragShown || m_TargetSabotageable == null || m_CurrentTaskIndex != 1) return;
        if (m_TargetSabotageable.IsSabotaged || m_NPC == null || !m_NPC.IsAlive) return;
        if (Vector2.Distance(m_NPC.Transform.Position, m_AgentInitialPositin) >= 1f) return;
        // repaired and back at its post: the lure has to be thrown again
        StepBacks++;
        m_Tasks[0].completed = false;
        MoveToPreviousTask();
        m_Overlay.SetClick(false);
    }
}

/// <summary>
/// The patrol lesson: a tour of the target and the walker; then, the first time the walker turns its back at
/// one of the two authored spots, the game freezes once to say so. Later chances pass without a word.
/// </summary>
public sealed class FifthLevelTutorialGameMode : TutorialCameraGameMode
{
    public const float ExplainedChance = 2.4f, PlainChance = 0.3f, FreezeSeconds = 2f, PauseSpacing = 500f;
    public const float SpotRadius = 0.5f;
    TargetNPC? m_NPC;
    Vector2 m_FirstVulnerabilityPoint = new(15.97f, 7.49f), m_SecondVulnerabilityPoint = new(3.346458f, -4.32f);
    Vector2 m_FirstLook = new(0f, -1f), m_SecondLook = new(1f, 0f);
    Vector2 m_CurrentVulnerabilityPoint;
    bool m_TrackingFirstVulnerabilityPoint = true;
    bool m_KillChance;
    bool getBackInOneSecond;
    float m_NextPause;
    float m_KillChanceUnsetTime;

    public int Freezes { get; private set; }
    public bool KillChance => m_KillChance;
    public float KillChanceEnds => m_KillChanceUnsetTime;
    public bool TrackingFirstPoint => m_TrackingFirstVulnerabilityPoint;

    protected override float TourRate => 5f;
    protected override float OpeningWait => 1.5f;
    protected override bool SpeaksBeforeWait => true;

    protected override void PreInit()
    {
        m_NPC = FindNpc(m_Setup.npcID ?? 1);
        var points = m_Setup.vulnerabilityPoints;
        if (points is { Count: 2 })
        {
            m_FirstVulnerabilityPoint = new Vector2(points[0].X, points[0].Y);
            m_SecondVulnerabilityPoint = new Vector2(points[1].X, points[1].Y);
        }
        var looks = m_Setup.vulnerabilityLooks;
        if (looks is { Count: 2 })
        {
            m_FirstLook = new Vector2(looks[0].X, looks[0].Y);
            m_SecondLook = new Vector2(looks[1].X, looks[1].Y);
        }
        m_CurrentVulnerabilityPoint = m_FirstVulnerabilityPoint;
        m_TrackingFirstVulnerabilityPoint = true;
        m_NextPause = 0f;
        base.PreInit();
    }

    protected override void Update()
    {
        base.Update();
        BackTurnedStep();
    }

    void BackTurnedStep()
    {
        if (m_KillChance && Time.Elapsed > m_KillChanceUnsetTime)
        {
            m_KillChance = false;
            m_CurrentVulnerabilityPoint = m_TrackingFirstVulnerabilityPoint ? m_SecondVulnerabilityPoint : m_FirstVulnerabilityPoint;
            m_TrackingFirstVulnerabilityPoint = !m_TrackingFirstVulnerabilityPoint;
            if (!getBackInOneSecond && CurrentTask is { } task) m_Overlay.ShowKey(task.taskText);
        }
        if (m_NPC == null || !m_NPC.IsAlive) return;
        Observe(m_NPC.Transform.Position, new Vector2(m_NPC.LookDirection.X, m_NPC.LookDirection.Y));
    }

    /// <summary>The patroller seen at a place with a look: a kill chance opens when it stands at the tracked spot with its back turned.</summary>
    public void Observe(Vector2 position, Vector2 look)
    {
        if (!m_IsInit || !m_Overlay.DragShown || m_KillChance) return;
        var wanted = m_TrackingFirstVulnerabilityPoint ? m_FirstLook : m_SecondLook;
        if (Vector2.Distance(position, m_CurrentVulnerabilityPoint) < SpotRadius && Vector2.Dot(look, wanted) > 0f)
            OpenKillChance();
    }

    public Vector2 CurrentSpot => m_CurrentVulnerabilityPoint;

    void OpenKillChance()
    {
        m_KillChance = true;
        float now = Time.Elapsed;
        if (now > m_NextPause)
        {
            m_KillChanceUnsetTime = now + ExplainedChance;
            StartRoutine(Pause());
        }
        else m_KillChanceUnsetTime = now + PlainChance;
    }

    IEnumerator Pause()
    {
        Freezes++;
        getBackInOneSecond = true;
        m_Overlay.SetBlocker(true);
        Managers.MissionManager?.PauseGame();
        if (Managers.MissionManager == null) Time.TimeScale = 0f;
        GuideSpeaks();
        m_Overlay.ShowKey(Key(0));
        yield return new WaitForSecondsRealtime(FreezeSeconds);
        if (Managers.MissionManager is { } mission) mission.UnpauseGame(); else Time.TimeScale = 1f;
        m_Overlay.SetBlocker(false);
        getBackInOneSecond = false;
        m_NextPause = Time.Elapsed + PauseSpacing;
    }

    public override void LanguageChanged()
    {
        var targets = m_CameraTargetInfos;
        if (getBackInOneSecond) m_Overlay.ShowKey(Key(0));
        else if (currentIndex < targets.Count) m_Overlay.ShowKey(targets[currentIndex].textWhileOnTarget);
        else base.LanguageChanged();
    }
}

/// <summary>
/// The follower lesson: the camera follows a crew member along its route until it passes the authored spot
/// facing the authored way; a frozen explanation with the hand at the spot hands control back.
/// </summary>
public sealed class FollowTutorial : TutorialGameMode
{
    public const float FollowRate = 4f, StopRadius = 0.5f, ExplainSeconds = 3f;
    TargetNPC? m_NPC;
    bool getBackInOneSecond;
    bool m_Touring;

    public TargetNPC? Followed => m_NPC;

    protected override void PreInit()
    {
        m_NPC = FindNpc(m_Setup.npcID ?? 1);
        if (TourSeen) { StartAfterFollowedTour(); return; }
        TakeInputAway(hideInputElements: true);
        StartRoutine(Tour());
    }

    Vector2 Stop => m_Setup.tourStop is { } p ? new Vector2(p.X, p.Y) : new Vector2(16.02f, 6.3f);
    Vector2 StopLook => m_Setup.tourStopLook is { } l ? new Vector2(l.X, l.Y) : new Vector2(0f, -1f);

    bool AtStop(TargetNPC npc) => AtStop(npc.Transform.Position, new Vector2(npc.LookDirection.X, npc.LookDirection.Y));

    /// <summary>The tour ends only at the spot, and only facing the way the level names.</summary>
    public bool AtStop(Vector2 position, Vector2 look) =>
        Vector2.Distance(position, Stop) < StopRadius && Vector2.Dot(look, StopLook) > 0f;

    IEnumerator Tour()
    {
        yield return new WaitForSecondsRealtime(2f);
        m_Overlay.SetBlocker(true);
        GuideSpeaks();
        m_Overlay.ShowKey(Key(0));
        SetFollowCamera(false);
        m_Touring = true;
        while (m_NPC != null && m_NPC.IsAlive && !AtStop(m_NPC))
        {
            yield return null;
            MoveCameraToward(new Vector3(m_NPC.Transform.Position, 0f), Time.UnscaledDeltaTime * FollowRate);
        }
        m_Touring = false;
        Managers.MissionManager?.UnpauseGame();

        // the hand-back: a frozen look at the spot
        getBackInOneSecond = true;
        // the hand shows the target where the tour left it (the authored point when the level has no kill task)
        var point = CurrentTask is KillAgentTask { target: { } target } ? new Vector3(target.Transform.Position, 0f) + new Vector3(0f, 0.6f, 0f)
            : m_Setup.handPoint ?? new Vector3(16.97f, 7f, 0f);
        if (m_Overlay.Drag is { } drag && m_Camera != null)
        {
            var viewport = m_Camera.WorldToViewportPoint(new Vector2(point.X, point.Y));
            drag.AnchorMin = drag.AnchorMax = Vector2.Clamp(viewport, new Vector2(0.06f, 0.08f), new Vector2(0.94f, 0.9f));
            drag.AnchoredPosition = Vector2.Zero;
            drag.Rotation = 60f;
            drag.Scale = new Vector2(TutorialHands.MaxScale);
        }
        m_Overlay.SetDrag(true);
        Managers.MissionManager?.PauseGame();
        GuideSpeaks();
        m_Overlay.ShowKey(Key(1));
        yield return new WaitForSecondsRealtime(ExplainSeconds);
        Managers.MissionManager?.UnpauseGame();
        m_Overlay.SetDrag(false);
        m_Overlay.ClearText();
        yield return new WaitForSecondsRealtime(1f);
        getBackInOneSecond = false;
        StartAfterFollowedTour();
    }

    public bool IsFollowing => m_Touring;

    public override void LanguageChanged()
    {
        if (getBackInOneSecond || m_Touring) m_Overlay.ShowKey(Key(1));
        else base.LanguageChanged();
    }
}

/// <summary>The black agent lesson: the camera follows the agent for a few seconds of game time before control returns.</summary>
public sealed class BlackAgentTutorialGameMode : TutorialGameMode
{
    public const float FollowRate = 4f, DefaultTourSeconds = 6f;
    TargetNPC? m_NPC;
    float m_Timer;

    public float TourTimer => m_Timer;
    public float TourSeconds => m_Setup.tourSeconds ?? DefaultTourSeconds;

    protected override void PreInit()
    {
        m_NPC = FindNpc(m_Setup.npcID ?? 2);
        if (TourSeen) { StartAfterFollowedTour(); return; }
        TakeInputAway(hideInputElements: true);
        StartRoutine(Tour());
    }

    IEnumerator Tour()
    {
        yield return new WaitForSecondsRealtime(2f);
        m_Overlay.SetBlocker(true);
        Guide?.PlayAlienAnimation(AlienAnim.SPEAK);
        m_Overlay.ShowKey(Key(0));
        SetFollowCamera(false);
        m_Overlay.SetDrag(false);
        m_Timer = 0f;
        while (m_Timer <= TourSeconds)
        {
            yield return null;
            if (m_NPC != null) MoveCameraToward(new Vector3(m_NPC.Transform.Position, 0f), Time.UnscaledDeltaTime * FollowRate);
            m_Timer += Time.DeltaTime;
        }
        Managers.MissionManager?.UnpauseGame();
        m_Overlay.SetDrag(false);
        m_Overlay.ClearText();
        yield return new WaitForSecondsRealtime(1f);
        StartAfterFollowedTour();
    }

    public override void LanguageChanged()
    {
        if (!TourEnded) m_Overlay.ShowKey(Key(0));
        else base.LanguageChanged();
    }
}
