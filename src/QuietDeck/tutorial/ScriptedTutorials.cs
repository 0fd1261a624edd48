/*
 * Drives five tutorial lessons step by step. SetUpScript puts up text 0 and the drag hand, then
 * calls Begin, where a lesson resets its own state and places the hand or looks up its targets.
 * After that a lesson moves on through the events it listens to in Subscribe and the per-frame
 * checks in Update, which do nothing until m_IsInit is set. Where a lesson counts steps, the step
 * number also picks the text key, so steps and keys have to change together. Pointing is done only
 * while the drag hand is shown, so hiding the hand also ends it.
 */
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Level;
using QuietDeck.UI;
using QuietDeck.WorldObjects;

namespace QuietDeck.Tutorial;

/// <summary>
/// What the five scripted lessons share: key 0 said when the scene is set, the click hand beside the use
/// button, the drag hand at its largest, the guide speaking; the first three hide the HUD's target arrows.
/// </summary>
public abstract class ScriptedTutorialGameMode : TutorialModeBase
{
    protected int m_ShownIndex;

    /// <summary>The first lessons find their target by the hand alone.</summary>
    protected virtual bool HidesTargetArrows => false;

    /// <summary>
    /// Begin runs after text 0, the init flag and the drag hand are set, so an override starts from
    /// that common state and may replace parts of it, such as the hand's place and scale.
    /// </summary>
    protected override void SetUpScript()
    {
        m_Overlay.ShowKey(Key(0));
        m_ShownIndex = 0;
        if (HidesTargetArrows) UIManager.ShouldRevealTargetArrows = false;
        m_IsInit = true;
        m_Overlay.SetDrag(true);
        Begin();
        GuideSpeaks();
    }

    /// <summary>The lesson's own start, after the common set-up.</summary>
    protected virtual void Begin() { }

    /// <summary>
    /// The index is a text key, which need not equal the lesson's step: level three passes its step
    /// minus one.
    /// </summary>
    protected void ShowIndex(int index)
    {
        m_ShownIndex = index;
        m_Overlay.ShowKey(Key(index));
    }

    /// <summary>
    /// Measured in the plane, with Z ignored. Without a player the result is the largest float, so
    /// a "closer than" test fails and no step is reached by accident.
    /// </summary>
    protected float PlayerDistanceTo(Vector3 point) =>
        m_PlayerTransform == null ? float.MaxValue : Vector2.Distance(m_PlayerTransform.Position, new Vector2(point.X, point.Y));

    /// <summary>
    /// Leaves the move hint alone; a lesson that may still show it has to turn it off itself, as
    /// the vent lesson does.
    /// </summary>
    protected void HideAll()
    {
        m_Overlay.SetDrag(false);
        m_Overlay.SetClick(false);
        m_Overlay.ClearText();
    }
}

/// <summary>Level one: a swipe over the stick until the player moves, then the walk to the crew member and the kill.</summary>
public sealed class FirstLevelTutorialGameMode : ScriptedTutorialGameMode
{
    /// <summary>
    /// Layer units per second of game time. On a layer 1920 high the swipe runs from 422.4 to
    /// 614.4, so one stroke of 192 units takes about 3.8 seconds.
    /// </summary>
    public const float SwipeSpeed = 50f;
    Transform? m_Target;
    float m_BaseY, m_TargetY;
    /// <summary>
    /// While this is true, Update only animates the swipe, and the range and use handlers return at
    /// once.
    /// </summary>
    bool m_FirstTask = true;
    Vector3 m_TargetPosition;
    /// <summary>
    /// 0 is the swipe, 1 the walk to the crew member, 2 standing in its range. Steps 1 and 2 go
    /// back and forth as the player enters and leaves range.
    /// </summary>
    int taskIndex;

    public bool InSwipeLesson => m_FirstTask;
    public int TaskIndex => taskIndex;

    protected override bool HidesTargetArrows => true;

    protected override void Subscribe()
    {
        this.Listen<InteractableActorType, bool>(InteractionEvents.ON_INTERACTION_ENTERS_RANGE, OnEntersRange);
        this.Listen<InteractableActorType, bool>(InteractionEvents.ON_INTERACTION_EXITS_RANGE, OnExitsRange);
        this.Listen<TargetNPC>(MissionEvents.ON_TARGET_KILLED, static _ => { });
        this.Listen(InputEvents.INTERACTION_COMMAND, OnUse);
    }

    protected override void Begin()
    {
        m_TargetPosition = m_Setup.targetPosition ?? new Vector3(3.42f, 11.39f, 0f);
        m_Target = World.FindFirst<TargetNPC>()?.Transform;
        m_FirstTask = true;
        taskIndex = 0;
        // a swipe over the stick's corner, until the first move
        if (m_Overlay.Drag is { } drag)
        {
            // With both anchors at zero the anchored position is a plain offset in layer units, so
            // the fractions of the layer size below place the hand directly.
            drag.AnchorMin = drag.AnchorMax = Vector2.Zero;
            drag.Rotation = 0f;
            drag.Scale = Vector2.One;
            var size = LayerSize();
            m_BaseY = size.Y * 0.22f;
            m_TargetY = m_BaseY + size.Y / 10f;
            drag.AnchoredPosition = new Vector2(0.36f * size.X, m_BaseY);
        }
        m_Overlay.SetMoveHint(true);
    }

    /// <summary>
    /// Falls back to 1080 by 1920 when there is no layer or either side is not positive. A zero
    /// height would make both ends of the swipe equal and leave the hand no stroke to travel.
    /// </summary>
    static Vector2 LayerSize()
    {
        var layer = TutorialOverlay.Layer?.SceneObject.GetComponent<UIRect>();
        var size = layer?.Rect.Size ?? Vector2.Zero;
        return size.X > 0f && size.Y > 0f ? size : new Vector2(1080f, 1920f);
    }

    protected override void Update()
    {
        if (!m_IsInit) return;
        if (m_FirstTask)
        {
            if (m_Overlay.Drag is { } drag)
            {
                var p = drag.AnchoredPosition;
                // The end is tested before the step is added, so the hand may pass the upper end
                // by one frame's movement before it jumps back to the base.
                if (p.Y >= m_TargetY) p.Y = m_BaseY;
                p.Y += SwipeSpeed * Time.DeltaTime;
                drag.AnchoredPosition = p;
            }
            // Any non-zero stick reading counts, with no threshold. The return below means
            // pointing at the target starts on the next frame.
            if (Managers.InputManager is { } input && input.MovementInput != Vector2.Zero) EndSwipeLesson();
            return;
        }
        if (m_Overlay.DragShown && m_PlayerTransform != null)
        {
            // The hand's size follows the distance to the live crew member, while its direction
            // goes to the configured position. That is why the pointing call is told not to scale
            // by distance itself.
            if (m_Target != null && m_Overlay.Drag != null) TutorialHands.ScaleByDistance(m_Overlay.Drag, m_PlayerTransform.Position, m_Target.Position);
            PointFromPlayer(m_TargetPosition, scaleByDistance: false);
        }
    }

    /// <summary>The first reading of a moving stick ends the swipe: the hand now leads to the crew member.</summary>
    public void EndSwipeLesson()
    {
        // A second call does nothing, so text 1 and the guide's speech come once.
        if (!m_FirstTask) return;
        m_FirstTask = false;
        m_Overlay.SetMoveHint(false);
        if (m_Overlay.Drag is { } drag)
        {
            drag.Scale = new Vector2(TutorialHands.MaxScale);
            drag.AnchoredPosition = Vector2.Zero;
        }
        taskIndex = 1;
        ShowIndex(1);
        GuideSpeaks();
    }

    void OnEntersRange(InteractableActorType type, bool canInteract)
    {
        if (!m_IsInit || m_FirstTask || type != InteractableActorType.ENEMY) return;
        m_Overlay.SetClick(true);
        taskIndex = 2;
        ShowIndex(2);
    }

    void OnExitsRange(InteractableActorType type, bool canInteract)
    {
        // Only an exit from step 2 counts; in step 1 the walking text is already up.
        if (!m_IsInit || m_FirstTask || type != InteractableActorType.ENEMY || taskIndex != 2) return;
        m_Overlay.SetClick(false);
        taskIndex = 1;
        ShowIndex(1);
    }

    /// <summary>
    /// Hiding the drag hand also stops the pointing in Update. The step is kept, so entering an
    /// enemy's range again brings back the click hand and text 2.
    /// </summary>
    void OnUse()
    {
        if (!m_IsInit || m_FirstTask) return;
        HideAll();
    }

    public override void LanguageChanged() => m_Overlay.Retranslate();
}

/// <summary>Level two: walk to two objects and use them (two doors), then the kill behind them.</summary>
public sealed class SecondLevelTutorialGameMode : ScriptedTutorialGameMode
{
    /// <summary>
    /// An entry counts only nearer than ReachDistance, an exit only nearer than the leave distance
    /// for the step. The leave limits are wider because the player has already moved off when the
    /// exit arrives, yet they still shut out objects of the same type further away.
    /// </summary>
    public const float ReachDistance = 1.6f, ObjectLeaveDistance = 2.5f, EnemyLeaveDistance = 2.9f;
    /// <summary>
    /// 0 and 1 are the objects to use, 2 is the kill and 3 means finished; the "&gt; 2" tests shut
    /// the handlers then. Keys 0 to 2 are the walking texts, and the matching texts at the target
    /// lie three higher.
    /// </summary>
    int m_CurrentTargetIndex;
    Vector3 m_TargetPosition;
    bool closeToTarget;

    public int CurrentTargetIndex => m_CurrentTargetIndex;
    public bool CloseToTarget => closeToTarget;

    protected override bool HidesTargetArrows => true;

    IReadOnlyList<Vector3> Points => m_Setup.targetPositions ?? (IReadOnlyList<Vector3>)Array.Empty<Vector3>();
    /// <summary>
    /// A list that is too short gives the world origin instead of an exception.
    /// </summary>
    Vector3 Point(int i) => i < Points.Count ? Points[i] : Vector3.Zero;

    protected override void Subscribe()
    {
        this.Listen<InteractableActorType, bool>(InteractionEvents.ON_INTERACTION_ENTERS_RANGE, OnEntersRange);
        this.Listen<InteractableActorType, bool>(InteractionEvents.ON_INTERACTION_EXITS_RANGE, OnExitsRange);
        this.Listen(InputEvents.INTERACTION_COMMAND, OnUse);
    }

    protected override void Begin()
    {
        m_CurrentTargetIndex = 0;
        m_TargetPosition = Point(0);
    }

    static InteractableActorType Expected(int index) => index < 2 ? InteractableActorType.WORLD_OBJECT : InteractableActorType.ENEMY;

    protected override void Update()
    {
        if (m_IsInit && m_Overlay.DragShown) PointFromPlayer(m_TargetPosition);
    }

    void OnEntersRange(InteractableActorType type, bool canInteract)
    {
        if (!m_IsInit || m_CurrentTargetIndex > 2 || type != Expected(m_CurrentTargetIndex)) return;
        // The type alone does not tell which object came into range, so the distance ties the
        // event to the one the hand points at.
        if (PlayerDistanceTo(m_TargetPosition) >= ReachDistance) return;
        closeToTarget = true;
        m_Overlay.SetClick(true);
        // At the second object the step is 1, so key 4 is shown here and OnExitsRange goes back to
        // key 1.
        ShowIndex(m_CurrentTargetIndex + 3);
    }

    void OnExitsRange(InteractableActorType type, bool canInteract)
    {
        if (!m_IsInit || m_CurrentTargetIndex > 2 || type != Expected(m_CurrentTargetIndex)) return;
        float limit = m_CurrentTargetIndex < 2 ? ObjectLeaveDistance : EnemyLeaveDistance;
        if (PlayerDistanceTo(m_TargetPosition) >= limit) return;
        closeToTarget = false;
        m_Overlay.SetClick(false);
        ShowIndex(m_CurrentTargetIndex);
    }

    void OnUse()
    {
        // The use command does not say what was used, so the click hand serves as the proof that
        // the player stands at the right target. It is hidden at the end of a step, so another
        // press is ignored until the next target is reached.
        if (!m_IsInit || !m_Overlay.ClickShown || m_CurrentTargetIndex > 2) return;
        if (m_CurrentTargetIndex == 2)
        {
            // Step 3 also keeps LanguageChanged from bringing the cleared text back.
            m_CurrentTargetIndex = 3;
            HideAll();
            return;
        }
        m_CurrentTargetIndex++;
        // Cleared along with the step change because LanguageChanged reads both: a stale true at
        // step 1 would show key 4 while the player is still walking.
        closeToTarget = false;
        m_TargetPosition = Point(m_CurrentTargetIndex);
        GuideSpeaks();
        ShowIndex(m_CurrentTargetIndex);
        m_Overlay.SetClick(false);
    }

    public override void LanguageChanged()
    {
        if (m_CurrentTargetIndex > 2) return;
        m_Overlay.ShowKey(Key(closeToTarget ? m_CurrentTargetIndex + 3 : m_CurrentTargetIndex));
    }
}

/// <summary>
/// Level three: reach a spot, then the marked crew member with a watcher near; the dim use button beside the
/// watcher is explained while the player stands at it.
/// </summary>
public sealed class ThirdLevelTutorialGameMode : ScriptedTutorialGameMode
{
    public const float ReachDistance = 1.6f;
    int m_TargetID;
    TargetNPC? m_RedTarget;
    /// <summary>
    /// Starts at 1 and becomes 2 once the spot is reached. The text key is the step minus one, so
    /// steps 1 and 2 show keys 0 and 1, and key 2 is left for the dim button.
    /// </summary>
    int m_CurrentTargetIndex;
    Vector3 m_TargetPosition;
    bool m_ExplainingDimButton;

    public int CurrentTargetIndex => m_CurrentTargetIndex;
    public TargetNPC? MarkedTarget => m_RedTarget;
    public Vector3 PointedAt => m_TargetPosition;

    protected override bool HidesTargetArrows => true;

    IReadOnlyList<Vector3> Points => m_Setup.targetPositions ?? (IReadOnlyList<Vector3>)Array.Empty<Vector3>();

    protected override void Subscribe()
    {
        this.Listen<InteractableActorType, bool>(InteractionEvents.ON_INTERACTION_ENTERS_RANGE, OnEntersRange);
        this.Listen<InteractableActorType, bool>(InteractionEvents.ON_INTERACTION_EXITS_RANGE, OnExitsRange);
        this.Listen(InputEvents.INTERACTION_COMMAND, static () => { });
    }

    protected override void Begin()
    {
        m_TargetID = m_Setup.npcID ?? 1;
        m_RedTarget = FindNpc(m_TargetID);
        m_CurrentTargetIndex = 1;
        m_TargetPosition = Points.Count > 1 ? Points[1] : Vector3.Zero;
    }

    protected override void Update()
    {
        if (!m_IsInit) return;
        // Hiding the drag hand makes the next check return, so nothing points at the dead target.
        if (m_RedTarget != null && !m_RedTarget.IsAlive) { m_Overlay.SetDrag(false); m_Overlay.SetClick(false); }
        if (!m_Overlay.DragShown) return;
        // The step test lets this happen once; without it the guide would speak again on each
        // frame spent near the target.
        if (PlayerDistanceTo(m_TargetPosition) < ReachDistance && m_CurrentTargetIndex < 2)
        {
            m_CurrentTargetIndex = 2;
            GuideSpeaks();
            ShowIndex(1);
            if (Points.Count > 2) m_TargetPosition = Points[2];
        }
        else m_Overlay.SetClick(false);
        // Read anew each frame because the crew member moves, and raised half a unit above its
        // position. It overrides the third configured point, which therefore matters only when no
        // marked crew member was found.
        if (m_CurrentTargetIndex == 2 && m_RedTarget != null) m_TargetPosition = new Vector3(m_RedTarget.Transform.Position, 0f) + new Vector3(0f, 0.5f, 0f);
        PointFromPlayer(m_TargetPosition);
    }

    // A crew member the player may not kill greys the use button: say what that means while it does.
    void OnEntersRange(InteractableActorType type, bool canInteract)
    {
        // A level without a text for key 2 gets no explanation, so the current text stays instead
        // of being replaced by an empty one.
        if (!m_IsInit || canInteract || !IsCrew(type) || Key(2).Length == 0) return;
        m_ExplainingDimButton = true;
        Say(Key(2));
    }

    void OnExitsRange(InteractableActorType type, bool canInteract)
    {
        // The flag keeps an ordinary exit, with no explanation showing, from rewriting the text.
        if (!m_ExplainingDimButton || !IsCrew(type)) return;
        m_ExplainingDimButton = false;
        // Once the marked target is dead its walking text no longer applies, so the text is
        // cleared instead of restored.
        if (m_RedTarget != null && !m_RedTarget.IsAlive) m_Overlay.ClearText();
        else m_Overlay.ShowKey(Key(m_CurrentTargetIndex - 1));
    }

    static bool IsCrew(InteractableActorType type) => type is InteractableActorType.ENEMY or InteractableActorType.NPC;

    public override void LanguageChanged()
    {
        if (m_ExplainingDimButton) m_Overlay.ShowKey(Key(2));
        else if (m_CurrentTargetIndex < 3 && m_Overlay.TextShown) m_Overlay.ShowKey(Key(m_CurrentTargetIndex - 1));
    }
}

/// <summary>Two targets: the hand shows the target display until the player sets off toward one of them.</summary>
public sealed class TwoTargetTutorialGameMode : ScriptedTutorialGameMode
{
    /// <summary>
    /// World X limits of the starting area, used when the level sets none. Exactly 7 still counts
    /// as inside; 7.1 hides the hand.
    /// </summary>
    public const float DefaultRightBound = 7f, DefaultLeftBound = -6.4f;
    bool m_FirstKill = true;

    public bool FirstKill => m_FirstKill;

    protected override void Subscribe() => this.Listen<TargetNPC>(MissionEvents.ON_TARGET_KILLED, OnKill);

    protected override void Begin()
    {
        m_FirstKill = true;
        var slots = SceneObject.Find(TutorialNames.TargetsPosition)?.GetComponent<UIRect>();
        if (m_Overlay.Drag is { } drag && slots != null)
        {
            // Taking over the row's anchors lets the offset below be measured from the row's own
            // anchored position.
            drag.AnchorMin = slots.AnchorMin;
            drag.AnchorMax = slots.AnchorMax;
            // left of the portraits in use (the row centres them), pointing at the first
            int shown = Math.Max(1, EnemyCount);
            // Width of n slots with n - 1 gaps, so three targets take three slots and two gaps.
            // Half of it leads from the row's centre to its left edge, and 14 more keeps the hand
            // clear of the first portrait.
            float used = shown * UIHUDLayout.TargetSlotSize + (shown - 1) * UIHUDWindow.SlotGap;
            drag.AnchoredPosition = slots.AnchoredPosition + new Vector2(-used * 0.5f - 14f, -slots.SizeDelta.Y * 0.5f);
            drag.Scale = new Vector2(TutorialHands.MaxScale * 0.8f);
            drag.Rotation = -90f;
        }
    }

    protected override void Update()
    {
        if (!m_IsInit || !m_Overlay.DragShown || m_PlayerTransform == null) return;
        float x = m_PlayerTransform.Position.X;
        // Once hidden the hand stays hidden, even if the player walks back, because the check
        // above returns while it is not shown.
        if (x > (m_Setup.rightBound ?? DefaultRightBound) || x < (m_Setup.leftBound ?? DefaultLeftBound))
        {
            m_Overlay.SetDrag(false);
            m_Overlay.ClearText();
        }
    }

    void OnKill(TargetNPC _)
    {
        // Later kills are ignored. The first one shows text 1 even if walking off had already
        // cleared text 0.
        if (!m_FirstKill) return;
        m_FirstKill = false;
        GuideSpeaks();
        ShowIndex(1);
    }

    public override void LanguageChanged()
    {
        if (m_Overlay.TextShown) m_Overlay.ShowKey(Key(m_FirstKill ? 0 : 1));
    }
}

/// <summary>
/// The vent lesson: enter the marked vent, travel the forced route (the other arrows stay off), climb out at
/// the last vent. The route is free again once the player is out.
/// </summary>
public sealed class VentTutorial : ScriptedTutorialGameMode
{
    /// <summary>
    /// Seconds between repeated switch-offs of the middle and exit vents' side arrows, so arrows
    /// lit again elsewhere do not stay on for long.
    /// </summary>
    public const float ArrowRefresh = 0.1f;
    Vector3 m_TargetPosition;
    /// <summary>
    /// m_FirstVent stays true until a change to a vent other than the exit, and chooses which of
    /// the two hand points is shown inside.
    /// </summary>
    bool m_EnteredVent, m_Completed, m_FirstVent = true;
    Vent? m_SuVanaVent, m_DiningVent, m_GalleryVent;
    Vector3 m_FirstHandPosition = new(-12.16f, 5.94f, 0f), m_SecondHandPosition = new(4.05f, -6.72f, 0f);
    float m_NextDisableTime;
    VentRoute m_Route = new();

    public bool Completed => m_Completed;
    public bool EnteredVent => m_EnteredVent;
    public Vent? EntryVent => m_SuVanaVent;
    public Vent? MiddleVent => m_DiningVent;
    public Vent? ExitVent => m_GalleryVent;
    public VentRoute Route => m_Route;

    protected override void Subscribe()
    {
        this.Listen<Vent>(VentEvents.ON_ENTERING_VENT_FINISHED, OnEnteringFinished);
        this.Listen<Vent>(VentEvents.ON_CHANGED_VENT, OnVentChanged);
        this.Listen<Vent>(VentEvents.ON_EXITING_VENT_FINISHED, OnExitingFinished);
        this.Listen<InteractableActorType, bool>(InteractionEvents.ON_INTERACTION_ENTERS_RANGE, OnEntersRange);
        this.Listen<InteractableActorType, bool>(InteractionEvents.ON_INTERACTION_EXITS_RANGE, OnExitsRange);
        this.Listen<Vent>(VentEvents.ON_ENTERED_VENT, OnVentEntered);
    }

    protected override void Begin()
    {
        m_Completed = false;
        m_FirstVent = true;
        m_EnteredVent = false;
        m_Route = m_Setup.ventRoute ?? new VentRoute();
        var vents = World.FindAll<Vent>();
        // An id with no matching vent leaves null, and the calls on that vent are then skipped.
        m_SuVanaVent = vents.Find(v => v.ID == m_Route.entry);
        m_DiningVent = vents.Find(v => v.ID == m_Route.middle);
        m_GalleryVent = vents.Find(v => v.ID == m_Route.exit);
        m_TargetPosition = m_Setup.targetPosition ?? m_SuVanaVent?.Position ?? Vector3.Zero;
        var hands = m_Setup.ventHandPoints;
        // The two points are replaced separately, so a list with one entry keeps the default for
        // the second.
        if (hands is { Count: > 0 }) m_FirstHandPosition = hands[0];
        if (hands is { Count: > 1 }) m_SecondHandPosition = hands[1];
        DisableRoute();
        m_SuVanaVent?.DisablePaths(m_Route.entryOff);
        m_NextDisableTime = Time.Elapsed + ArrowRefresh;
    }

    /// <summary>
    /// The entry vent is left out: its arrows are switched off in Begin and again when entering has
    /// finished, not by the timed refresh.
    /// </summary>
    void DisableRoute()
    {
        m_DiningVent?.DisablePaths(m_Route.middleOff);
        m_GalleryVent?.DisablePaths(m_Route.exitOff);
    }

    void OnEntersRange(InteractableActorType type, bool canInteract)
    {
        if (!m_IsInit || m_Completed || m_EnteredVent || type != InteractableActorType.VENT) return;
        m_Overlay.SetClick(true);
    }

    void OnExitsRange(InteractableActorType type, bool canInteract)
    {
        if (!m_IsInit || m_Completed || m_EnteredVent || type != InteractableActorType.VENT) return;
        m_Overlay.SetClick(false);
    }

    void OnVentEntered(Vent vent)
    {
        if (!m_IsInit || m_Completed) return;
        // From here on the range handlers ignore vents, and Update points along the route instead
        // of at the entry.
        m_EnteredVent = true;
        m_Overlay.SetClick(false);
        // inside, the way on is a vent arrow, chosen with the stick or the movement keys
        ShowIndex(1);
        m_Overlay.SetMoveHint(true);
        // The use button is turned off for the journey; OnVentChanged turns it on again at the
        // exit vent.
        EventManager.NotifyEvent(InteractionEvents.DISABLE_INTERACT_BUTTON);
    }

    void OnEnteringFinished(Vent vent)
    {
        if (!m_IsInit || m_Completed) return;
        // entering lights every arrow of the vent; leave only the way on
        m_SuVanaVent?.DisablePaths(m_Route.entryOff);
        DisableRoute();
    }

    void OnVentChanged(Vent vent)
    {
        if (!m_IsInit || m_Completed) return;
        // Reaching the exit swaps the lesson from travelling to climbing out: use button and click
        // hand on, move hint and drag hand off. Any other vent only loses its side arrows and
        // moves the hand to the second point.
        if (ReferenceEquals(vent, m_GalleryVent))
        {
            m_GalleryVent!.DisablePaths(m_Route.exitOff);
            EventManager.NotifyEvent(InteractionEvents.ENABLE_INTERACT_BUTTON);
            m_Overlay.SetMoveHint(false);
            m_Overlay.SetClick(true);
            m_Overlay.SetDrag(false);
            GuideSpeaks();
            ShowIndex(2);
        }
        else
        {
            m_DiningVent?.DisablePaths(m_Route.middleOff);
            m_FirstVent = false;
        }
    }

    void OnExitingFinished(Vent vent)
    {
        if (!m_IsInit || m_Completed) return;
        // This flag also stops the timed refresh in Update, which would otherwise switch the
        // arrows off again soon after they are enabled below.
        m_Completed = true;
        HideAll();
        m_Overlay.SetMoveHint(false);
        // The same lists that were switched off are switched on, so paths the lesson did not touch
        // are left as they are.
        m_SuVanaVent?.EnablePaths(m_Route.entryOff);
        m_DiningVent?.EnablePaths(m_Route.middleOff);
        m_GalleryVent?.EnablePaths(m_Route.exitOff);
    }

    protected override void Update()
    {
        if (!m_IsInit || m_Completed) return;
        if (Time.Elapsed >= m_NextDisableTime)
        {
            m_NextDisableTime = Time.Elapsed + ArrowRefresh;
            DisableRoute();
        }
        if (!m_Overlay.DragShown) return;
        if (m_EnteredVent)
        {
            // Inside the vents the hand keeps its largest size, so the call below must not scale
            // it by distance; on the walk to the entry it may.
            m_Overlay.SetDragScale(TutorialHands.MaxScale);
            PointFromPlayer(m_FirstVent ? m_FirstHandPosition : m_SecondHandPosition, scaleByDistance: false);
        }
        else PointFromPlayer(m_TargetPosition);
    }

    public override void LanguageChanged() => m_Overlay.Retranslate();
}
