using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Engine.Scenes;
using QuietDeck.WorldObjects;

namespace QuietDeck.Tutorial;

public enum TaskType
{
    KILL = 0,
    MOVE = 1,
    INTERACT = 2,
    COUNT = 3,
}

/// <summary>One authored task of a task tutorial, as the level file gives it.</summary>
public sealed class TaskConstructParams
{
    public TaskType taskType { get; set; }
    /// <summary>The crew member's ID for a kill, the interactable's for a use.</summary>
    public int ID { get; set; } = -1;
    public Vector3 position { get; set; }
    /// <summary>The author's reading of the texts; the game shows the keys' translations.</summary>
    public string taskText { get; set; } = "";
    public string inRangeText { get; set; } = "";
    public bool shouldDisableHand { get; set; }
    public string taskTextKey { get; set; } = "";
    /// <summary>Shown while the task's target is in reach.</summary>
    public string inRangeTaskTestKey { get; set; } = "";
    /// <summary>Aim at the target object instead of <see cref="position"/>.</summary>
    public bool useTargetPosition { get; set; }
}

/// <summary>A step of a task tutorial: where the hand points and when the step is done.</summary>
public abstract class TutorialTask
{
    public bool shouldDisableHand;
    public Vector3 targetPosition;
    public bool completed;
    public string taskText = "";
    public string inRangeText = "";
    public Transform? player;

    /// <summary>The interactable to reach, or none.</summary>
    public virtual IInteractable? TargetObject => null;
    public virtual Vector3 TargetPosition => targetPosition;
    public abstract bool IsCompleted();

    public static TutorialTask? ConstructTask(TaskType taskType, SceneObject? obj, Vector3 position, Transform? playerTransform,
        string taskText, string inRangeText, bool shouldDisableHand)
    {
        TutorialTask? task = taskType switch
        {
            TaskType.KILL => new KillAgentTask { target = obj?.GetComponent<TargetNPC>() },
            TaskType.MOVE => new MoveToPositionTask(),
            TaskType.INTERACT => new InteractWithObjectTask { targetInteractable = obj?.GetComponent<InteractableActor>() },
            _ => null,
        };
        if (task == null) return null;
        task.targetPosition = position;
        task.player = playerTransform;
        task.taskText = taskText;
        task.inRangeText = inRangeText;
        task.shouldDisableHand = shouldDisableHand;
        return task;
    }
}

public sealed class KillAgentTask : TutorialTask
{
    public TargetNPC? target;
    public override IInteractable? TargetObject => target;
    public override Vector3 TargetPosition => targetPosition + new Vector3(0f, 0.5f, 0f);
    public override bool IsCompleted() => target == null || !target.IsAlive;
}

public sealed class MoveToPositionTask : TutorialTask
{
    public const float ReachDistance = 2f;
    public override bool IsCompleted() =>
        player != null && Vector2.Distance(player.Position, new Vector2(targetPosition.X, targetPosition.Y)) < ReachDistance;
}

public sealed class InteractWithObjectTask : TutorialTask
{
    public InteractableActor? targetInteractable;
    public override IInteractable? TargetObject => targetInteractable;
    public override bool IsCompleted() => completed;
}
