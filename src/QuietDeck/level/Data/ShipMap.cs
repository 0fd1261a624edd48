using System.Numerics;

namespace QuietDeck.Level;

/// <summary>Kinds of object placed in the ship scene.</summary>
public enum ShipObjectKind
{
    Door,
    RoomExit,
    Vent,
    Console,
    Reactor,
    Map,
    Meteorite,
    Disk,
    /// <summary>A blockage across a passage that the player clears by using it; absent from levels that do not list it.</summary>
    Obstacle,
}

/// <summary>One rectangle of a section, relative to the section's position.</summary>
public sealed record ShipSubSection
{
    public float width { get; set; }
    public float height { get; set; }
    public float offsetX { get; set; }
    public float offsetY { get; set; }

    public Rect RectAt(Vector3 sectionPosition)
    {
        float cx = sectionPosition.X + offsetX, cy = sectionPosition.Y + offsetY;
        return new Rect(cx - width / 2, cy - height / 2, cx + width / 2, cy + height / 2);
    }
}

/// <summary>A room or a corridor: a set of floor rectangles.</summary>
public sealed record ShipSection
{
    public int m_ID { get; set; }
    public string m_Name { get; set; } = "";
    /// <summary>"room" or "corridor".</summary>
    public string m_Kind { get; set; } = "room";
    public Vector3 m_Position { get; set; }
    public ShipSubSection[] m_SubSections { get; set; } = [];

    public bool IsRoom => m_Kind == "room";
    public IEnumerable<Rect> Rects => m_SubSections.Select(s => s.RectAt(m_Position));
    /// <summary>Strictly inside one of its rectangles (a point on an edge is outside).</summary>
    public bool IsInside(Vector2 p) => Rects.Any(r => r.ContainsStrict(p));
}

/// <summary>A door between two sections.</summary>
public sealed record ShipSectionConnection
{
    public int m_ID { get; set; }
    public int[] m_Sections { get; set; } = [];
    public Vector3[] m_EntryPoints { get; set; } = [];
    public Vector3[] m_DoorHandlePositions { get; set; } = [];
    /// <summary>Interactable ID of the door.</summary>
    public int m_Door { get; set; }
}

/// <summary>An interactable placed in the ship; kind-specific fields are left at their defaults by other kinds.</summary>
public sealed record ShipInteractable
{
    public int m_ID { get; set; }
    public ShipObjectKind m_Type { get; set; }
    public string m_Name { get; set; } = "";
    public Vector3 m_Position { get; set; }
    /// <summary>Footprint of the object (its use trigger); doors and exits span their corridor.</summary>
    public Vector3 m_Size { get; set; } = new(1, 1, 0);
    public float m_UseInterval { get; set; }
    public float m_RequiredTimeToUse { get; set; }
    public float m_RequiredTimeToUnuse { get; set; }
    /// <summary>Doors and vents: how long they stay active after a use.</summary>
    public float m_ActiveDuration { get; set; }
    /// <summary>Consoles and the reactor.</summary>
    public float m_MeltdownTime { get; set; } = 30f;
    /// <summary>Consoles shown on the map screen: "WATER_ROOM", "OBSERVATORY_ROOM", "GREEN_ROOM", "ELECTRIC_ROOM".</summary>
    public string? m_MapRoom { get; set; }
    /// <summary>Vents: IDs of the vents its arrows lead to, in arrow order.</summary>
    public int[] m_Connections { get; set; } = [];
    /// <summary>Room exits: the passage blocked while closed.</summary>
    public Rect? m_Passage { get; set; }
    /// <summary>Room exits: the sight blocker switched with the passage.</summary>
    public Rect? m_VisionBlocker { get; set; }
    /// <summary>Collectibles: picking it up is a forbidden action.</summary>
    public bool m_IsForbidden { get; set; }

    public Vector2 Position2 => new(m_Position.X, m_Position.Y);

    public InteractableActorType ActorType => m_Type switch
    {
        ShipObjectKind.Vent => InteractableActorType.VENT,
        ShipObjectKind.Console or ShipObjectKind.Reactor => InteractableActorType.SABOTAGEABLE,
        ShipObjectKind.Map => InteractableActorType.GENERAL_USABLE,
        ShipObjectKind.Meteorite or ShipObjectKind.Disk => InteractableActorType.PICKUPABLE,
        _ => InteractableActorType.WORLD_OBJECT,
    };
}

/// <summary>A place where levels put a box obstacle.</summary>
public sealed record ObstacleSlot
{
    public string m_Name { get; set; } = "";
    public Vector3 center { get; set; }
    public Vector3 size { get; set; }
}

/// <summary>A looping ambience sound heard within its radius.</summary>
public sealed record AmbienceEmitter
{
    public string m_Name { get; set; } = "";
    public string m_Clip { get; set; } = "";
    public Vector3 m_Position { get; set; }
    public float m_Radius { get; set; }
    public float m_Volume { get; set; } = 1f;
}

/// <summary>The level scene "FirstMap": the deck's geometry and every object placed in it.</summary>
public sealed class ShipMap
{
    /// <summary>Collectible identity ranges: location n has ID start + n.</summary>
    public const int MeteoriteIDStart = 1000;
    public const int CollectibleDiskIDStart = 2000;
    public const int CollectibleSlots = 32;
    /// <summary>The scene holds at most this many interactables.</summary>
    public const int MaxInteractables = 50;
    /// <summary>Console IDs the map screen colours, by room.</summary>
    public static readonly IReadOnlyDictionary<string, int> MapRoomConsoleIDs = new Dictionary<string, int>
    {
        ["WATER_ROOM"] = 14,
        ["OBSERVATORY_ROOM"] = 15,
        ["GREEN_ROOM"] = 16,
        ["ELECTRIC_ROOM"] = 17,
    };

    public required string Name { get; set; }
    public required IReadOnlyList<Rect> Walls { get; set; }
    public required IReadOnlyList<ShipSection> Sections { get; set; }
    public required IReadOnlyList<ShipSectionConnection> SectionConnections { get; set; }
    public required IReadOnlyList<ShipInteractable> Interactables { get; set; }
    public required IReadOnlyList<ObstacleSlot> ObstacleSlots { get; set; }
    public required IReadOnlyList<AmbienceEmitter> AmbienceEmitters { get; set; }
    /// <summary>Pink agent set-ups; a level's pink ID n spawns entry n.</summary>
    public required IReadOnlyList<AgentData> PinkAgentSetups { get; set; }

    /// <summary>Floors: every rectangle of every section. Walkable area = floors minus walls.</summary>
    public IEnumerable<Rect> Floors => Sections.SelectMany(s => s.Rects);

    public ShipInteractable? FindInteractable(int id)
    {
        foreach (var i in Interactables) if (i.m_ID == id) return i;
        return null;
    }

    public ShipSection? SectionAt(Vector2 p) => Sections.FirstOrDefault(s => s.IsInside(p));

    public bool IsOnFloor(Vector2 p) => Floors.Any(r => r.Contains(p));
}
