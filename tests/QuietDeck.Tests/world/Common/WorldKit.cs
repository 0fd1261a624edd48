/*
 * Builds ship objects for the world tests from a record that holds id, kind, position and size.
 * Place turns the record into a named scene object, and the Vent and Console helpers also decorate
 * it and return the component that was added. Tests wanting other kinds call Place and then the
 * matching decorate method themselves.
 */
using System.Numerics;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;
using QuietDeck.WorldObjects;
using Setup = QuietDeck.WorldObjects.WorldObjects;

namespace QuietDeck.Tests.WorldObjects;

/// <summary>Ship objects placed and decorated the way the ship scene does it, without the rest of the ship.</summary>
internal static class WorldKit
{
    public static SceneObject Root() => new("Ship");

    /// <summary>
    /// Name and position both come from the record, so the same record should be passed on to the
    /// decorate call.
    /// </summary>
    public static SceneObject Place(SceneObject root, ShipPieceKind kind, ShipInteractable record) =>
        new(ShipPlacement.ObjectName(kind, record.m_ID), record.Position2, root.Transform);

    /// <summary>
    /// Size falls back to one by one when omitted, and z is 0. Durations are left for the caller to
    /// set with a with expression.
    /// </summary>
    public static ShipInteractable Record(int id, ShipObjectKind kind, Vector2 at, Vector2? size = null) => new()
    {
        m_ID = id,
        m_Type = kind,
        m_Position = new Vector3(at, 0f),
        m_Size = new Vector3(size ?? Vector2.One, 0f),
    };

    public static Vent Vent(SceneObject root, ShipInteractable record)
    {
        var obj = Place(root, ShipPieceKind.Vent, record);
        Setup.DecorateVent(obj, record);
        return obj.GetComponent<Vent>()!;
    }

    /// <summary>
    /// The type argument decides whether a reactor or a plain console is built. A type the
    /// decoration does not add would come back as null despite the signature.
    /// </summary>
    public static T Console<T>(SceneObject root, ShipInteractable record) where T : SabotageableActor
    {
        var obj = Place(root, ShipPieceKind.Console, record);
        Setup.DecorateConsole(obj, record, typeof(T) == typeof(Reactor));
        return obj.GetComponent<T>()!;
    }

    public static InteractableInfo Info(InteractionPrivilege[] use, InteractionPrivilege[] fix) => new("test", use, fix);

    /// <summary>
    /// Info may stay null for objects whose test does not depend on privileges; the console tests
    /// pass a real one.
    /// </summary>
    public static InteractableData Data(InteractableInfo? info = null, bool closed = false, bool once = false) =>
        new(info!, 0, closed, once);
}
