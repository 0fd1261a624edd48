using System.Numerics;
using QuietDeck.Engine.Navigation;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level.Art;

namespace QuietDeck.Level;

/// <summary>
/// The root of the loaded ship scene: finds its placed objects by kind and ID, knows the ship's
/// bounds for the camera, and owns the scene's navigation world while it is loaded.
/// </summary>
public sealed class ShipScene : Component
{
    /// <summary>Decorators the world-object code registers to give placed objects their behaviour.</summary>
    public static ShipObjectDecorators ObjectDecorators { get; } = new();

    /// <summary>The ship scene that is loaded, if any.</summary>
    public static ShipScene? Current { get; private set; }

    static ShipScene() => Engine.Scenes.World.OnReset(() => Current = null);

    readonly Dictionary<(ShipPieceKind, int), ShipPlacement> m_ByKey = new();
    readonly Dictionary<int, ShipPlacement> m_Interactables = new();
    readonly Dictionary<ShipPieceKind, List<ShipPlacement>> m_ByKind = new();
    readonly List<DebugMarkerArt> m_DebugMarkers = new();
    bool m_ShowDebugMarkers;

    public ShipMap Ship { get; internal set; } = null!;
    public NavWorld NavWorld { get; internal set; } = null!;
    /// <summary>Everything of the ship (floors and walls); the camera stays inside it.</summary>
    public Rect Bounds { get; internal set; }
    public Vector2 BoundsMin => new(Bounds.MinX, Bounds.MinY);
    public Vector2 BoundsMax => new(Bounds.MaxX, Bounds.MaxY);

    /// <summary>Shows the markers of collectible places, obstacle slots and sound emitters (debug and preview views).</summary>
    public bool ShowDebugMarkers
    {
        get => m_ShowDebugMarkers;
        set
        {
            m_ShowDebugMarkers = value;
            foreach (var m in m_DebugMarkers) m.Enabled = value;
        }
    }

    public SceneObject? Find(ShipPieceKind kind, int id) => m_ByKey.TryGetValue((kind, id), out var p) ? p.SceneObject : null;

    public bool TryFind(ShipPieceKind kind, int id, out SceneObject obj)
    {
        obj = Find(kind, id)!;
        return obj != null;
    }

    /// <summary>The placed interactable (door, exit, vent, console, reactor, map, collectible place) with this ID.</summary>
    public SceneObject? FindInteractable(int id) => m_Interactables.TryGetValue(id, out var p) ? p.SceneObject : null;

    public ShipPlacement? PlacementOf(int interactableId) => m_Interactables.GetValueOrDefault(interactableId);

    public IReadOnlyList<ShipPlacement> All(ShipPieceKind kind) =>
        m_ByKind.TryGetValue(kind, out var list) ? list : Array.Empty<ShipPlacement>();

    /// <summary>Keeps a camera rig inside the ship.</summary>
    public void ConfineCamera(CameraRig rig) => rig.SetConfiner(BoundsMin, BoundsMax);

    internal void Register(ShipPlacement p)
    {
        m_ByKey[(p.Kind, p.ID)] = p;
        if (p.Data is ShipInteractable) m_Interactables[p.ID] = p;
        if (!m_ByKind.TryGetValue(p.Kind, out var list)) m_ByKind[p.Kind] = list = new();
        list.Add(p);
    }

    internal void RegisterDebugMarker(DebugMarkerArt marker)
    {
        marker.Enabled = m_ShowDebugMarkers;
        m_DebugMarkers.Add(marker);
    }

    Characters.Section[]? m_Sections;

    /// <summary>
    /// The rooms and the doors between them, for crew that walk through shut doors; made the first time one asks,
    /// once the doors have their behaviour.
    /// </summary>
    public Characters.Section[] Sections
    {
        get
        {
            if (m_Sections != null) return m_Sections;
            var doors = new Dictionary<int, WorldObjects.InteractableActor>();
            foreach (var kind in s_DoorKinds)
                foreach (var p in All(kind))
                    if (p.SceneObject.GetComponent<WorldObjects.InteractableActor>() is { } door) doors.TryAdd(p.ID, door);
            return m_Sections = Characters.SectionLayout.Build(Ship, new SceneObject("Sections", Vector2.Zero, Transform).Transform, doors);
        }
    }

    static readonly ShipPieceKind[] s_DoorKinds = [ShipPieceKind.Door, ShipPieceKind.RoomExit];

    protected override void OnEnable()
    {
        Current = this;
        if (NavWorld != null) NavWorld.Current = NavWorld;
    }

    protected override void OnDestroy()
    {
        if (NavWorld != null && NavWorld.Current == NavWorld) NavWorld.Current = null;
        if (Current == this) Current = null;
    }
}
