using System.Collections;
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;
using QuietDeck.UI;
using QuietDeck.WorldObjects;

namespace QuietDeck.Tutorial;

/// <summary>
/// A tutorial of authored tasks (kill this one, walk there, use that): the guide says each task, the drag
/// hand points from the player to its target, the click hand shows at the use button while the target is in
/// reach, and the next task follows when one is done. Winning and losing are the standard rules'.
/// </summary>
public class TutorialGameMode : TutorialModeBase
{
    protected readonly List<TutorialTask> m_Tasks = new();
    protected int m_MaxTaskIndex = -1;
    protected int m_CurrentTaskIndex;

    public IReadOnlyList<TutorialTask> Tasks => m_Tasks;
    public int CurrentTaskIndex => m_CurrentTaskIndex;
    public TutorialTask? CurrentTask => m_CurrentTaskIndex >= 0 && m_CurrentTaskIndex < m_Tasks.Count ? m_Tasks[m_CurrentTaskIndex] : null;

    protected override void Subscribe()
    {
        this.Listen<InteractableActorType, bool>(InteractionEvents.ON_INTERACTION_ENTERS_RANGE, ActorEntersRange);
        this.Listen<IInteractable?>(InteractionEvents.ON_INTERACTABLE_TARGET_CHANGE, ActorChanges);
        this.Listen(InputEvents.INTERACTION_COMMAND, OnInteract);
    }

    protected override void SetUpScript()
    {
        BuildTasks();
        UIManager.ShouldRevealTargetArrows = !m_Setup.disableTargetArrows;
        PreInit();
    }

    void BuildTasks()
    {
        m_Tasks.Clear();
        m_CurrentTaskIndex = 0;
        var targets = World.FindAll<TargetNPC>();
        var interactables = World.FindAll<InteractableActor>();
        var list = m_Setup.tasks ?? [];
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            SceneObject? obj = null;
            if (p.taskType == TaskType.KILL)
            {
                var npc = targets.Find(t => t.NPCID == p.ID && t.SceneObject.ActiveInHierarchy);
                Log.Info("target id " + (npc?.NPCID ?? -1) + " task id " + p.ID);
                obj = npc?.SceneObject;
            }
            else if (p.taskType == TaskType.INTERACT) obj = interactables.Find(a => a.ID == p.ID)?.SceneObject;
            var position = p.useTargetPosition && obj != null ? new Vector3(obj.Transform.Position, 0f) : p.position;
            var task = TutorialTask.ConstructTask(p.taskType, obj, position, m_PlayerTransform, p.taskTextKey, p.inRangeTaskTestKey, p.shouldDisableHand);
            if (task != null) m_Tasks.Add(task);
        }
        m_MaxTaskIndex = m_Tasks.Count - 1;
    }

    /// <summary>Starts the tasks; a camera tour replaces it and starts them when the tour ends.</summary>
    protected virtual void PreInit()
    {
        m_IsInit = true;
        m_Overlay.SetBlocker(false);
        ShowCurrentTask();
    }

    /// <summary>The current task's text said by the guide and the drag hand as the task wants it; nothing past the last.</summary>
    protected void ShowCurrentTask()
    {
        var task = CurrentTask;
        if (task == null)
        {
            m_Overlay.ClearText();
            m_Overlay.SetDrag(false);
            m_Overlay.SetClick(false);
            return;
        }
        m_Overlay.SetDrag(!task.shouldDisableHand);
        Say(task.taskText);
    }

    protected override void Update()
    {
        if (!m_IsInit || m_CurrentTaskIndex > m_MaxTaskIndex) return;
        if (m_Tasks[m_CurrentTaskIndex].IsCompleted())
        {
            MoveToNextTask();
            if (m_CurrentTaskIndex > m_MaxTaskIndex) return;
        }
        PointFromPlayer(m_Tasks[m_CurrentTaskIndex].TargetPosition);
        AfterTaskStep();
    }

    /// <summary>True once a tour that follows a crew member has handed the controls back (or was skipped).</summary>
    public bool TourEnded { get; private set; }

    /// <summary>The end of a tour that followed a crew member: the tasks start, the controls and the target arrows come back.</summary>
    protected void StartAfterFollowedTour()
    {
        m_IsInit = true;
        TourEnded = true;
        bool toured = IsTouring;
        GiveInputBack(unpause: toured);
        if (toured) MarkTourSeen();
        RevealTargetArrows();
        ShowCurrentTask();
    }

    /// <summary>A level's own rule after the task step of each frame.</summary>
    protected virtual void AfterTaskStep() { }

    public void MoveToNextTask()
    {
        m_Overlay.SetClick(false);
        m_CurrentTaskIndex++;
        if (m_CurrentTaskIndex > m_MaxTaskIndex)
        {
            m_Overlay.SetDrag(false);
            m_Overlay.ClearText();
            return;
        }
        var task = m_Tasks[m_CurrentTaskIndex];
        if (task.shouldDisableHand && m_Overlay.DragShown) m_Overlay.SetDrag(false);
        else if (!task.shouldDisableHand && !m_Overlay.DragShown) m_Overlay.SetDrag(true);
        Say(task.taskText);
    }

    public void MoveToPreviousTask()
    {
        m_CurrentTaskIndex--;
        if (m_CurrentTaskIndex < 0) return;
        GuideSpeaks();
        m_Overlay.ShowKey(m_Tasks[m_CurrentTaskIndex].taskText);
    }

    /// <summary>The use command: an interaction task is done when it comes while its target is in reach.</summary>
    public void OnInteract()
    {
        if (!m_IsInit || !m_Overlay.ClickShown) return;
        if (CurrentTask is { } task) task.completed = true;
    }

    public void ActorEntersRange(InteractableActorType actorType, bool canInteract)
    {
        if (!m_IsInit || CurrentTask is not { TargetObject: { } target } task) return;
        if (!ReferenceEquals(m_PlayerInteraction?.CurrentInteractionInRange, target)) return;
        m_Overlay.SetClick(true);
        m_Overlay.ShowKey(task.inRangeText);
    }

    public void ActorChanges(IInteractable? oldActor)
    {
        if (!m_IsInit || CurrentTask is not { TargetObject: { } target } task) return;
        if (!ReferenceEquals(oldActor, target)) return;
        m_Overlay.SetClick(false);
        m_Overlay.ShowKey(task.taskText);
    }
}

/// <summary>
/// A task tutorial that first shows the level: the camera leaves the player and visits the authored points of
/// interest while the guide explains each and the controls are held; then the tasks start.
/// </summary>
public class TutorialCameraGameMode : TutorialGameMode
{
    public const float TourSpeed = 1.5f;
    protected Vector3 targetPosition;
    protected int currentIndex;

    protected IReadOnlyList<CameraTargetInfo> m_CameraTargetInfos => m_Setup.cameraTargets ?? (IReadOnlyList<CameraTargetInfo>)Array.Empty<CameraTargetInfo>();
    public int TourIndex => currentIndex;

    protected override void PreInit()
    {
        if (TourSeen) { FinishTour(); return; }
        TakeInputAway(hideInputElements: true);
        var targets = m_CameraTargetInfos;
        for (int i = 0; i < targets.Count; i++)
        {
            var info = targets[i];
            if (info.targetType == CameraTargetType.AGENT) info.cameraTargetTransform = FindNpc(info.targetID)?.Transform;
            else if (info.targetType == CameraTargetType.INTERACTABLE)
                info.cameraTargetTransform = World.FindAll<InteractableActor>().Find(a => a.ID == info.targetID)?.Transform;
        }
        StartRoutine(CameraTour());
    }

    /// <summary>How fast the camera closes on each point: this share of the way per second of real time.</summary>
    protected virtual float TourRate => TourSpeed;
    /// <summary>Real seconds before the camera sets off.</summary>
    protected virtual float OpeningWait => 1f;
    /// <summary>The first point's text is said before the opening wait rather than after it.</summary>
    protected virtual bool SpeaksBeforeWait => false;
    /// <summary>Where the drag hand points while the camera is on its way to a point.</summary>
    protected virtual Vector3 HandTarget(int index) => targetPosition;

    protected IEnumerator CameraTour()
    {
        var targets = m_CameraTargetInfos;
        currentIndex = 0;
        if (targets.Count > 0) targetPosition = targets[0].GetTargetPosition();
        if (SpeaksBeforeWait && targets.Count > 0) Say(targets[0].textWhileOnTarget);
        yield return new WaitForSecondsRealtime(OpeningWait);
        if (!SpeaksBeforeWait && targets.Count > 0) Say(targets[0].textWhileOnTarget);
        m_Overlay.SetDrag(true);
        SetFollowCamera(false);

        float timer = 0f;
        bool timing = false;
        while (currentIndex < targets.Count)
        {
            float dt = Time.UnscaledDeltaTime;
            if (timing)
            {
                timer += dt;
                if (timer >= targets[currentIndex].waitTime)
                {
                    currentIndex++;
                    timing = false;
                    if (currentIndex < targets.Count)
                    {
                        targetPosition = targets[currentIndex].GetTargetPosition();
                        Say(targets[currentIndex].textWhileOnTarget);
                    }
                    continue;
                }
            }
            else targetPosition = targets[currentIndex].GetTargetPosition();
            MoveCameraToward(targetPosition, TourRate * dt);
            PointFromCamera(HandTarget(currentIndex));
            if (!timing && CameraDistanceTo(targetPosition) < 1f)
            {
                timing = true;
                timer = 0f;
            }
            yield return null;
        }
        FinishTour();
    }

    protected void FinishTour()
    {
        m_IsInit = true;
        bool toured = IsTouring;
        GiveInputBack(unpause: toured);
        if (toured) MarkTourSeen();
        if (CurrentTask is { } task)
        {
            m_Overlay.SetDrag(!task.shouldDisableHand);
            Say(task.taskText);
        }
        else
        {
            m_Overlay.ClearText();
            m_Overlay.SetDrag(false);
            m_Overlay.SetClick(false);
        }
    }

    public override void LanguageChanged()
    {
        if (m_Overlay.BlockerShown)
        {
            var targets = m_CameraTargetInfos;
            if (currentIndex < targets.Count) m_Overlay.ShowKey(targets[currentIndex].textWhileOnTarget);
        }
        else if (m_Overlay.DragShown && CurrentTask is { } task) m_Overlay.ShowKey(task.taskText);
        else m_Overlay.Retranslate();
    }
}
