using System.Numerics;
using QuietDeck.Engine.Navigation;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Characters;

/// <summary>
/// Walks a character along a planned path and, where the path leaves one room for another through a shut
/// door, first goes to the door's handle and uses the door with the character's hands.
/// Given destinations through <see cref="MoveTo"/>; the plain crew mover does not use it.
/// </summary>
public sealed class CustomNavMeshAgent2D : Component
{
    /// <summary>How near the handle the hands reach the door.</summary>
    public const float HandleReach = 1f;
    /// <summary>How near the corner behind an open door counts as through it.</summary>
    public const float PassedReach = 3f;
    /// <summary>Left of the path's last stretch when it is dropped.</summary>
    public const float ArrivedReach = 2f;

    public InteractionComponent? parent;
    public NavMeshAgent? navAgent;
    public NavPath currentPath = new();
    public int index;
    public Section[] sections = [];
    public SectionConnection? connection;
    public int sectionIndex;
    public Vector3 doorPoint;
    public Vector3 currentTarget;
    public Section? nextSection;
    public bool newPath;
    public bool goodPath = true;

    /// <summary>The destination last given: planned again once a door shut across the way is open.</summary>
    Vector3 m_Destination;
    /// <summary>The planned path stopped at a shut door; walk to it first and plan the rest once it opens.</summary>
    bool m_PlanBehindDoor;
    /// <summary>The path ends short of the destination, at a door not yet known: look for it at the end.</summary>
    bool m_Partial;
    /// <summary>This follower opened the pending door: a path cut short may have been cut by it.</summary>
    bool m_OpenedDoor;

    protected override void Awake()
    {
        navAgent ??= GetComponent<NavMeshAgent>();
        parent ??= GetComponentInChildren<InteractionComponent>();
    }

    protected override void Start() => currentPath.Clear();

    /// <summary>Still on the way: a door to pass, or corners not yet handed to the agent.</summary>
    public bool IsUnderway => goodPath && currentPath.Status != NavPathStatus.Invalid
        && (connection != null || m_PlanBehindDoor || index < currentPath.CornerCount || (m_Partial && currentPath.CornerCount > 0));

    /// <summary>Drops the journey: no door pending, no corners left.</summary>
    public void Cancel()
    {
        currentPath.Clear();
        connection = null;
        nextSection = null;
        m_PlanBehindDoor = false;
        m_Partial = false;
        m_OpenedDoor = false;
        goodPath = false;
        index = 0;
        m_Idle = true;
    }

    /// <summary>No journey since the last cancel: the agent's own path, if any, is someone else's to keep.</summary>
    bool m_Idle;

    public Section? GetSectionForPoint(Vector3 point)
    {
        foreach (var section in sections)
            if (section != null && section.IsInside(point)) return section;
        return null;
    }

    /// <summary>
    /// The section of its own position. Standing exactly on the edge where two rooms meet is in neither (edges are
    /// outside); the walker then counts as in the room a hair's breadth away, or it would stand there for good.
    /// </summary>
    public Section? GetCurrentSection()
    {
        var at = Transform.Position.ToVector3();
        if (GetSectionForPoint(at) is { } here) return here;
        foreach (var nudge in s_EdgeNudges)
            if (GetSectionForPoint(at + nudge) is { } near) return near;
        return null;
    }

    static readonly Vector3[] s_EdgeNudges =
    [
        new(EdgeNudge, 0f, 0f), new(-EdgeNudge, 0f, 0f), new(0f, EdgeNudge, 0f), new(0f, -EdgeNudge, 0f),
    ];
    const float EdgeNudge = 0.05f;

    public void MoveTo(Vector3 position)
    {
        m_Idle = false;
        m_Destination = position;
        m_PlanBehindDoor = false;
        m_Partial = false;
        m_OpenedDoor = false;
        connection = null;
        nextSection = null;
        currentPath.Clear();
        var from = navAgent != null && navAgent.Agent.World != null ? navAgent.Agent.Position : Transform.Position;
        NavWorld.Current?.CalculatePath(from, position.ToVector2(), currentPath);

        var here = GetCurrentSection();
        var end = currentPath.CornerCount > 0 ? GetSectionForPoint(currentPath.End.ToVector3()) : null;
        var goal = GetSectionForPoint(position);
        if (currentPath.Status == NavPathStatus.Partial && here != null && goal != null && !ReferenceEquals(goal, here)
            && here.GetConnectionForTargetPoint(position) is ({ } door, var handle) && door.Door is { IsActive: false })
        {
            // A shut door blocks the way on the mesh: the path ends in front of it. Open it, then plan the rest.
            m_PlanBehindDoor = true;
            PendDoor(door, handle, goal);
            goodPath = true;
        }
        else if (end != null && ReferenceEquals(end, here))
        {
            navAgent?.SetDestination(position.ToVector2());
            goodPath = false;
        }
        else
        {
            goodPath = true;
            m_Partial = currentPath.Status == NavPathStatus.Partial;
        }
        newPath = true;
        index = 0;
    }

    /// <summary>The pending door was seen open: from then on the walker may be through it.</summary>
    bool m_SawOpen;

    /// <summary>On the far side of the pending door: nearer the handle on the side of the room behind it.</summary>
    bool PastDoor(Vector3 position) => nextSection != null && connection != null && IsBehind(connection, nextSection, position);

    static bool IsBehind(SectionConnection door, Section behind, Vector3 position)
    {
        var handles = door.DoorHandlePositions;
        if (handles.Length != 2) return false;
        var room = behind.Transform.Position.ToVector3();
        int far = Vector3.DistanceSquared(handles[0], room) < Vector3.DistanceSquared(handles[1], room) ? 0 : 1;
        return Vector3.DistanceSquared(position, handles[far]) < Vector3.DistanceSquared(position, handles[1 - far]);
    }

    void PendDoor(SectionConnection door, int handle, Section behind)
    {
        connection = door;
        m_SawOpen = false;
        // The handle on this side of the door: the first one may lie behind it, where a shut door keeps the hands
        // from ever coming within reach.
        var handles = door.DoorHandlePositions;
        var position = Transform.Position.ToVector3();
        for (int i = 0; i < handles.Length; i++)
            if (handle < 0 || handle >= handles.Length || Vector3.DistanceSquared(handles[i], position) < Vector3.DistanceSquared(handles[handle], position))
                handle = i;
        sectionIndex = handle;
        doorPoint = handle >= 0 && handle < handles.Length ? handles[handle] : door.Transform.Position.ToVector3();
        nextSection = behind;
    }

    protected override void Update()
    {
        if (navAgent == null || m_Idle) return;
        var agent = navAgent.Agent;
        if (goodPath && currentPath.Status != NavPathStatus.Invalid)
        {
            var position = Transform.Position.ToVector3();
            if (connection != null)
            {
                var door = connection.Door;
                // Through it already: a door that shut again before the next corner came near is passed all the
                // same (nearer the far handle than the one it was opened from), or the walker would turn back to it.
                if (door is { IsActive: false } && m_SawOpen && PastDoor(position))
                {
                    nextSection = null;
                    connection = null;
                    return;
                }
                if (door is { IsActive: false })
                {
                    if (AtHandle(position))
                    {
                        // One use at a time: pressing again would abort a door that takes a moment to open.
                        if (parent != null && !parent.IsInteracting)
                        {
                            parent.Interact(door);
                            m_OpenedDoor = true;
                        }
                    }
                    else Send(doorPoint);
                    return;
                }
                m_SawOpen = true;
                if (m_PlanBehindDoor || (m_Partial && m_OpenedDoor))
                {
                    MoveTo(m_Destination);
                    return;
                }
                var corner = Corner(index);
                // In the room behind, or through the doorway when the corner behind lies where the agent's stopping
                // distance keeps it from ever entering that room.
                if (Vector3.Distance(corner, position) <= PassedReach && (ReferenceEquals(GetCurrentSection(), nextSection) || PastDoor(position)))
                {
                    nextSection = null;
                    connection = null;
                    return;
                }
                // Also when already near: a follower that waited at the handle has no path to the corner yet.
                Send(corner);
                return;
            }

            if (!newPath && index >= currentPath.CornerCount && m_Partial && navAgent.Enabled && AtCorner(agent))
            {
                m_Partial = false;
                PendDoorAhead();
                return;
            }
            if (!newPath && !(navAgent.Enabled && AtCorner(agent) && index < currentPath.CornerCount)) return;
            if (index >= currentPath.CornerCount) return;
            newPath = false;

            var here = GetCurrentSection();
            var target = Corner(index);
            var there = GetSectionForPoint(target);
            if (here != null && !ReferenceEquals(here, there))
            {
                var (through, handle) = here.GetConnectionForTargetPoint(target);
                // A corner in no room, or in one no door of this room leads to, is walked to directly; so is one
                // through a doorway already passed (a stopping distance can hold the walker just short of the room).
                if (through != null && there != null && !IsBehind(through, there, Transform.Position.ToVector3()))
                {
                    PendDoor(through, handle, there);
                    return;
                }
            }
            currentTarget = target;
            Send(target);
            index++;
            return;
        }

        if (currentPath.Status == NavPathStatus.Invalid || (index >= currentPath.CornerCount && agent.RemainingDistance < ArrivedReach))
        {
            if (agent.HasPath) agent.ResetPath();
        }
    }

    /// <summary>
    /// At the end of a path cut short: the shut door of this room toward the destination, or else the nearest shut one
    /// within reach (a door that stands inside a passage joins the passage to one room only); it is opened and the
    /// rest planned behind it.
    /// </summary>
    void PendDoorAhead()
    {
        var here = GetCurrentSection();
        if (here == null) return;
        var (door, handle) = here.GetConnectionForTargetPoint(m_Destination);
        if (door == null)
        {
            var position = Transform.Position.ToVector3();
            float best = PassedReach;
            foreach (var c in here.m_Connections)
            {
                if (c?.Door is not { IsActive: false }) continue;
                foreach (var h in c.DoorHandlePositions)
                {
                    float d = Vector3.Distance(h, position);
                    if (d < best) { best = d; door = c; handle = 0; }
                }
            }
        }
        if (door?.Door is not { IsActive: false }) return;
        Section? behind = null;
        foreach (var s in door.Sections)
            if (s != null && !ReferenceEquals(s, here)) { behind = s; break; }
        m_PlanBehindDoor = true;
        PendDoor(door, handle, behind ?? here);
    }

    /// <summary>
    /// Within a unit of the handle, or stopped by the agent's own stopping distance right at that unit (a crew member
    /// stops a unit short of where it is sent, and would stand at the shut door for good).
    /// </summary>
    bool AtHandle(Vector3 position)
    {
        float d = Vector3.Distance(doorPoint, position);
        if (d < HandleReach) return true;
        var agent = navAgent!.Agent;
        return d < HandleReach + 0.05f && agent.StoppingDistance >= HandleReach - 0.01f && AtCorner(agent);
    }

    /// <summary>Near enough the corner sent: within a unit, or stopped by the agent's own stopping distance.</summary>
    static bool AtCorner(NavAgent agent) => agent.RemainingDistance < 1f || agent.RemainingDistance <= agent.StoppingDistance + 0.01f;

    Vector3 Corner(int i) => currentPath.Corners[Math.Min(i, currentPath.CornerCount - 1)].ToVector3();

    void Send(Vector3 point)
    {
        if (navAgent == null) return;
        // The body walks with the agent (a mover that had no path let the agent stand apart).
        navAgent.Agent.UpdatePosition = true;
        if (navAgent.Agent.HasPath && Vector2.DistanceSquared(navAgent.Agent.Destination, point.ToVector2()) < 1e-6f) return;
        navAgent.SetDestination(point.ToVector2());
    }
}
