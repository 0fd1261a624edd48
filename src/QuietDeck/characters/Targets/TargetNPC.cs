/*
 * Runs one crew member from placement to death and reuse. Init turns an AgentData into role, skin,
 * vision cone, mover and agent state, and sets m_IsInit last. From then on Update drives the
 * agent's state machine and the role, while event handlers react to sabotage, forbidden actions
 * and mission changes. Two flags gate this work: m_IsInit says the member is placed and not
 * frozen, and m_IsAlive says it can still act. A sighting goes through OnForbiddenInteraction to
 * FailRoutine, which pauses the game and ends it after a short wait; a kill goes through
 * OnInteract to OnActorDie and InformKill.
 */
using System.Collections;
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;
using QuietDeck.WorldObjects;

namespace QuietDeck.Characters;

/// <summary>
/// A crew member: walks its behaviour, watches for forbidden actions with its cone, repairs its
/// console when sabotaged, and can be killed by the player when it is a target.
/// </summary>
public class TargetNPC : AICharacter, IInteractable, IAIInteractionOwner
{
    public const int PinkAgentIDStart = 1000;
    public const string DefaultFailText = "UI_FAIL_TEXT_KILL";
    const float k_InformKillDelay = 0.1f;
    const float k_CaughtDelay = 1f;
    const float k_ShakeDuration = 1f;
    const float k_ShakeIntensity = 3f;
    const float k_FollowStoppingDistance = 2.5f;
    const float k_StoppingDistance = 1f;

    internal TargetNPCAgent? m_Agent;
    internal NPCRole? m_Role;
    public Vector3[] m_PatrolPoints = [];
    /// <summary>
    /// Id of the console this member repairs, compared with m_ID in the sabotage handlers.
    /// OnDisable puts it back to -1 and Init overwrites it from the placement data.
    /// </summary>
    internal int m_TargetFixID = -1;
    public Renderer? m_Model;
    public BoxCollider2D? m_Collider;
    public AlertMark? m_AlertSprite;
    public CrewIcon m_UISprite;
    /// <summary>
    /// Doubles as the freeze switch: Freeze clears it when the level is cleared or the player is
    /// caught, and OnContinue sets it again without a new Init.
    /// </summary>
    internal bool m_IsInit;
    internal int m_Color;
    internal bool m_DetectsPlayer;
    internal string m_FailText = DefaultFailText;

    VisionComponent? m_Vision;
    AIInteraction? m_AIInteraction;
    Routine? m_FailRoutine;
    /// <summary>
    /// Counts real time, so the pause that FailRoutine sets beforehand does not hold it up.
    /// </summary>
    readonly WaitForSecondsRealtime m_CaughtWait = new(k_CaughtDelay);

    /// <summary>
    /// Made once in the constructor, so OnActorDie hands Invoke the same delegate instead of
    /// creating one per kill.
    /// </summary>
    readonly Action m_InformKill;

    public TargetNPC() => m_InformKill = InformKill;

    public int NPCID { get; set; }
    public int ColorID { get; set; }
    public TargetNPC? FollowedAgent { get; set; }
    public bool ShouldBeKilledToPassLevel { get; set; }

    public TargetNPCAgent? Agent => m_Agent;
    public NPCRole? Role => m_Role;
    public Vector3[] PatrolPoints => m_PatrolPoints;
    public Renderer? CurrentModel => m_Model;
    public CrewIcon UISprite => m_UISprite;
    public VisionComponent? Vision => m_Vision;
    public AIInteraction? AIInteraction => m_AIInteraction;
    public bool IsInit => m_IsInit;
    public bool DetectsPlayer => m_DetectsPlayer;
    public int TargetFixID => m_TargetFixID;
    public ColorType Color => (ColorType)m_Color;
    public bool IsAlertShown => m_AlertSprite != null && m_AlertSprite.IsVisible;

    /// <summary>
    /// Read from the layer that Init assigns, not from a flag of its own. CanInteract depends on
    /// it, so changing the layer elsewhere also changes whether the member can be killed.
    /// </summary>
    public bool IsTarget => SceneObject.Layer == LayerIDs.ENEMY_TARGET_LAYER;
    public bool IsForbidden => true;
    public InteractableActorType ActorType => InteractableActorType.ENEMY;
    public string FailText => m_FailText;
    public string FailTextKey => m_FailText;
    public bool IsMakingTurn => m_Agent != null && PatrolState.IsMakingTurn(m_Agent);

    protected override void Awake()
    {
        base.Awake();
        m_Vision ??= GetComponentInChildren<VisionComponent>(true);
        // Must follow the lookup above, because it falls back to the cone found there. References
        // that are already assigned are kept throughout.
        m_FieldOfView ??= m_Vision;
        m_AIInteraction ??= GetComponentInChildren<AIInteraction>(true);
        if (m_AIInteraction != null) m_AIInteraction.m_Owner ??= this;
        m_Collider ??= GetComponent<BoxCollider2D>();
        m_AlertSprite ??= GetComponentInChildren<AlertMark>(true);
    }

    protected override void Start()
    {
        base.Start();
        // Placement usually comes before the first frame, and the mover's own first frame stops
        // it following its agent: hand it the walk it was given again.
        var mover = m_PathBasedMovement;
        var agent = mover?.m_Agent?.Agent;
        // The pattern also lets a missing or disabled walker through, so those members get their
        // destination again. Only an enabled walker that is underway is left alone, since it is
        // already directing the walk.
        if (mover != null && agent != null && agent.HasPath && mover.m_DoorWalker is not { Enabled: true, IsUnderway: true })
            mover.MoveToTarget(agent.Destination.ToVector3());
    }

    /// <summary>
    /// Crew of a door-opening kind walk through the ship's rooms with a door walker; a pooled crew member placed
    /// as another kind puts its walker away.
    /// </summary>
    void SetUpDoorWalking(PathBasedMovement mover, bool opensDoors)
    {
        var walker = mover.m_DoorWalker;
        // Null for a kind that opens no doors, but also when there is no current ship scene or it
        // has no sections. All three cases end in plain walking without a door walker.
        var sections = opensDoors ? ShipScene.Current?.Sections : null;
        if (sections == null)
        {
            if (walker != null)
            {
                walker.Cancel();
                walker.Enabled = false;
            }
            return;
        }
        // Added at most once and stored on the mover, so later placements reuse it. The wiring
        // below is renewed each time, and the walker is cancelled before it is enabled so that it
        // does not carry on an earlier walk.
        walker ??= mover.m_DoorWalker = AddComponent<CustomNavMeshAgent2D>();
        walker.navAgent = mover.m_Agent;
        walker.parent = m_AIInteraction;
        walker.sections = sections;
        walker.Cancel();
        walker.Enabled = true;
    }

    // ---- placement ------------------------------------------------------------------------

    public void Init(AgentData data)
    {
        var info = data.info;
        // The first placement builds the agent and subscribes for the crew member's lifetime; a pooled one keeps both.
        if (m_Agent == null)
        {
            Subscribe();
            m_Agent = new TargetNPCAgent(this);
        }

        ShouldBeKilledToPassLevel = info.MustKill;

        // The role is initialised before the id, colour, position and agent state below are
        // assigned, so a role must not rely on this placement's values for them inside its Init. A
        // null role is allowed and gets the default fail text.
        m_Role = SpecificNPCCreator.CreateSpecificNPC(info);
        if (m_Role != null) m_Role.Init(this);
        else m_FailText = DefaultFailText;

        NPCID = data.ID;
        m_AIInteraction?.Init();

        // The same condition as m_DetectsPlayer below, so a cone is shown for exactly the members
        // that can catch the player. A member that cannot be killed watches even when DoesDetect
        // is false.
        if (!info.Killable || info.DoesDetect) m_Vision?.Show(); else m_Vision?.Hide();
        if (m_Collider != null) m_Collider.Enabled = true;
        m_AlertSprite?.Hide();
        m_IsAlive = true;
        m_Color = (int)info.TargetColor;

        m_DetectsPlayer = info.DoesDetect || !info.Killable;

        ApplySkin(info.TargetColor);

        // Rebuilds the mesh only when a dimension differs. Both values go in before ReDrawMesh,
        // which reads them together.
        if (m_Vision != null && (m_Vision.Fov != info.VisionFov || m_Vision.Size != info.VisionSize))
        {
            m_Vision.UpdateFov(info.VisionFov);
            m_Vision.UpdateSize(info.VisionSize);
            m_Vision.ReDrawMesh();
        }

        var look = data.lookDirection;
        // A zero look is passed on as zero because normalising it would give NaN. For example, (0,
        // -2, 0) becomes (0, -1, 0).
        OnActorMoved(look.LengthSquared() > 0f ? Vector3.Normalize(look) : Vector3.Zero, false, true);

        // A pooled crew member may have watched last level: a harmless one gets the harmless look back.
        var material = info.DoesDetect ? VisionMaterials.Get(info.VisionMaterial) : null;
        m_Vision?.SetVisionMaterial(material ?? VisionMaterials.Get(VisionMaterials.DEFAULT));

        // Flips for every look that does not point right, so straight up, straight down and a zero
        // look count as left.
        OnSpriteFlip(!(look.X > 0f));

        var mover = m_PathBasedMovement;
        if (mover != null)
        {
            mover.Activate();
            mover.Teleport(data.startPosition);
            // The mover's own first frame sets its top speed again; keep it at this kind's pace.
            mover.m_MaxSpeed = info.WalkSpeed;
            mover.SetSpeed(info.WalkSpeed);
            SetUpDoorWalking(mover, info.OpensDoors);
        }
        else
        {
            Transform.Position = data.startPosition.ToVector2();
        }

        // Layer and tag change together, on this object and on its interaction child, so both
        // present the same kind of character.
        bool killable = info.Killable;
        int layer = killable ? LayerIDs.ENEMY_TARGET_LAYER : LayerIDs.NPC_LAYER;
        string tag = killable ? CharacterTags.TARGET_NPC_TAG : CharacterTags.NEUTRAL_NPC_TAG;
        SceneObject.Layer = layer;
        SceneObject.Tag = tag;
        if (m_AIInteraction != null)
        {
            m_AIInteraction.SceneObject.Layer = layer;
            m_AIInteraction.SceneObject.Tag = tag;
        }

        m_TargetFixID = data.FixTargetID;
        // Also undoes the wider distance that SetFollowTarget may have left on a pooled member's
        // mover.
        mover?.SetStoppingDistance(k_StoppingDistance);

        // The agent receives the new data before it enters its first state, so that state starts
        // from this placement.
        m_Agent.Init(data);
        m_Agent.ChangeState(TargetNPCAgent.StateFor(data.InitialState));

        UpdateIcon();
        m_IsInit = true;
    }

    void ApplySkin(ColorType color)
    {
        int index = color != ColorType.NONE && color != ColorType.WHITE ? (int)color : 0;
        // The unsigned cast turns a negative index into a huge one, so a single comparison catches
        // both ends. With 12 suits, -1 and 12 both fall back to suit 0.
        if ((uint)index >= (uint)CrewPalette.Suits.Length) index = 0;
        // Set before the skeleton check, so UpdateIcon has a valid index even without a skeleton.
        // m_Color keeps the requested colour.
        ColorID = index;
        var skeleton = m_SkeletonAnimation?.Skeleton;
        if (skeleton == null) return;
        skeleton.SetSkin(CrewPalette.Suits[index].SkinName);
        skeleton.SetSlotsToSetupPose();
    }

    void UpdateIcon() => m_UISprite = CrewIcon.For((ColorType)m_Color, ColorID);

    // ---- orders ---------------------------------------------------------------------------

    public void SetFollowTarget(Character? targetToFollow)
    {
        m_PathBasedMovement?.SetStoppingDistance(k_FollowStoppingDistance);
        // Both references are set before the state change so the follow state can use them on
        // entry. FollowedAgent is null when the target is null or not a crew member.
        FollowTarget = targetToFollow;
        FollowedAgent = targetToFollow as TargetNPC;
        m_Agent?.ChangeState(FollowTargetCharacterState.Instance);
    }

    public void FixTarget(InteractableActor sabotagedConsole)
    {
        if (m_Agent == null) return;
        m_Agent.targetToFix = sabotagedConsole;
        m_Agent.ChangeState(FixConsoleState.Instance);
    }

    public void OnInteractionComplete(IInteractable interactable)
    {
        // A door opened on the way is part of the walk, not a task to come back from.
        if (interactable is Door or RoomExit) return;
        m_PathBasedMovement?.Activate();
        m_Agent?.RevertToPreviousState();
    }

    // ---- being used: the kill -------------------------------------------------------------

    public bool CanInteract(IInstigator eventInstigator) => IsTarget;

    public void OnInteract(IInstigator eventInstigator)
    {
        // The cone goes first, then the instigator is told its use is complete, and only then does
        // the member die. The kill itself is announced later, through the delayed call in
        // OnActorDie.
        m_Vision?.Hide();
        eventInstigator.OnInteractionCompleted(this);
        OnActorDie(eventInstigator);
    }

    /// <summary>A kill completes inside <see cref="OnInteract"/>; there is nothing to abort.</summary>
    public void AbortInteraction(IInstigator eventInstigator) =>
        throw new NotImplementedException("A crew member's use cannot be aborted");

    public override void OnActorDie(IInstigator? instigator)
    {
        base.OnActorDie(instigator);
        if (m_Collider != null) m_Collider.Enabled = false;
        m_PathBasedMovement?.Deactivate();
        Invoke(m_InformKill, k_InformKillDelay);
    }

    public override void InformKill() => EventManager.NotifyTargetKilled(this);

    public void SetFailText(string newText) => m_FailText = newText;

    // ---- frames ---------------------------------------------------------------------------

    protected override void Update()
    {
        if (!m_IsInit) return;
        if (m_IsAlive) m_Agent?.Update();
        // Not tied to m_IsAlive, so a role keeps ticking after death until the member is frozen or
        // disabled.
        m_Role?.Tick(Time.DeltaTime);
    }

    protected override void OnDisable()
    {
        m_IsInit = false;
        m_IsAlive = false;
        m_TargetFixID = -1;
        m_Agent?.ChangeState(IdleState.Instance);
    }

    // ---- events ---------------------------------------------------------------------------

    void Subscribe()
    {
        // Init calls this only while m_Agent is null, so a reused member is not registered again.
        // The handlers therefore check for themselves whether the member can act.
        this.Listen<SabotageableActor>(InteractionEvents.ON_CONSOLE_SABOTAGED, OnConsoleSabotaged);
        this.Listen<SabotageableActor>(InteractionEvents.ON_SABOTAGEABLE_DEVICE_ENTERS_RANGE, OnSabotageableEntersRange);
        this.Listen<SabotageableActor>(InteractionEvents.ON_SABOTAGEABLE_DEVICE_EXITS_RANGE, OnSabotageableExitsRange);
        this.Listen<Vector3, IInteractable>(InteractionEvents.ON_FORBIDDEN_INTERACTION, OnForbiddenInteraction);
        this.Listen(MissionEvents.ON_AD_WATCHED_TO_CONTINUE, OnContinue);
        this.Listen(MissionEvents.ON_LEVEL_CLEARED, Freeze);
        this.Listen(MissionEvents.ON_PLAYER_CAUGHT, Freeze);
    }

    void OnConsoleSabotaged(SabotageableActor console)
    {
        if (SceneObject.ActiveInHierarchy && m_IsAlive && m_TargetFixID == console.m_ID) FixTarget(console);
    }

    void OnSabotageableEntersRange(SabotageableActor console)
    {
        if (m_TargetFixID == console.m_ID)
            EventManager.NotifyRenderSabotageLineEvent(Transform, console.Transform.Position.ToVector3());
    }

    void OnSabotageableExitsRange(SabotageableActor console)
    {
        if (m_TargetFixID == console.m_ID) EventManager.NotifyEvent(RenderEvents.DISABLED_SABOTAGE_LINE);
    }

    void OnForbiddenInteraction(Vector3 point, IInteractable interacted)
    {
        if (!m_IsInit || !m_DetectsPlayer) return;
        // The victim of a kill never reports its own killer.
        if (ReferenceEquals(interacted, this)) return;
        // With a ConeVision of size 4 and angle 60, a point 3 away and 20 degrees off the look
        // direction is seen unless a wall is between; one at exactly 30 degrees is not.
        if (!m_IsAlive || m_Vision == null || !m_Vision.IsInRange(point)) return;
        if (GamePause.IsPaused) return;
        FailRoutine();
    }

    void OnContinue()
    {
        m_AlertSprite?.Hide();
        m_IsInit = true;
    }

    /// <summary>
    /// Leaves the agent's state untouched, so after a continue the member picks up where it
    /// stopped.
    /// </summary>
    void Freeze() => m_IsInit = false;

    // ---- catching the player --------------------------------------------------------------

    /// <summary>Catches the player unless the game is already paused (the first catcher wins); true when it did.</summary>
    public bool FailRoutine()
    {
        if (GamePause.IsPaused) return false;
        m_AlertSprite?.Show();
        GamePause.PauseGame();
        m_FailRoutine = StartRoutine(Caught());
        return true;
    }

    IEnumerator Caught()
    {
        EventManager.NotifyEvent(UIEvents.BLOCK_HUD);
        EventManager.NotifyEvent(CameraEvents.SHAKE_CAMERA, k_ShakeDuration, k_ShakeIntensity);
        // This member listens to the event too, so it freezes along with the others.
        EventManager.NotifyEvent(MissionEvents.ON_PLAYER_CAUGHT);
        yield return m_CaughtWait;
        EventManager.NotifyEvent(MissionEvents.ON_GAME_END_CONDITION);
    }
}
