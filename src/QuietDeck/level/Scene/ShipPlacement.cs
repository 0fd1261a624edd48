using System.Numerics;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Level;

/// <summary>Kinds of scene object the ship scene places; an object is named kind + "_" + ID ("Vent_20").</summary>
public enum ShipPieceKind
{
    Section,
    Wall,
    Door,
    RoomExit,
    Vent,
    Console,
    Reactor,
    Map,
    Meteorite,
    Disk,
    ObstacleSlot,
    AmbienceEmitter,
    Obstacle,
}

/// <summary>
/// What a placed object stands for: its kind, ID, footprint and the ship record it was built from
/// (a <see cref="ShipSection"/>, a wall <see cref="Rect"/>, a <see cref="ShipInteractable"/>,
/// an <see cref="ObstacleSlot"/> or an <see cref="AmbienceEmitter"/>).
/// </summary>
public sealed class ShipPlacement : Component
{
    public ShipPieceKind Kind { get; internal set; }
    /// <summary>The interactable or section ID; walls, obstacle slots and emitters use their index in the ship data.</summary>
    public int ID { get; internal set; }
    /// <summary>Footprint in world units, centred on the object.</summary>
    public Vector2 Size { get; internal set; }
    public object Data { get; internal set; } = null!;

    public ShipInteractable? Interactable => Data as ShipInteractable;

    public static string ObjectName(ShipPieceKind kind, int id) => kind + "_" + id;

    public static ShipPieceKind KindOf(ShipObjectKind kind) => kind switch
    {
        ShipObjectKind.Door => ShipPieceKind.Door,
        ShipObjectKind.RoomExit => ShipPieceKind.RoomExit,
        ShipObjectKind.Vent => ShipPieceKind.Vent,
        ShipObjectKind.Console => ShipPieceKind.Console,
        ShipObjectKind.Reactor => ShipPieceKind.Reactor,
        ShipObjectKind.Map => ShipPieceKind.Map,
        ShipObjectKind.Meteorite => ShipPieceKind.Meteorite,
        ShipObjectKind.Disk => ShipPieceKind.Disk,
        ShipObjectKind.Obstacle => ShipPieceKind.Obstacle,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };
}
