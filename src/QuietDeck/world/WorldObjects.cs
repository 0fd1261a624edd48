/*
 * Turns the bare scene objects of a placed ship into working vents, consoles, maps, doors, exits
 * and pick-ups. Register hands a decorator per piece kind to ShipScene.ObjectDecorators and named
 * factories to Templates. A decorator gets a scene object with its ShipInteractable record, adds
 * the actor component, copies the settings with Configure, sets up the trigger with UseTrigger and
 * then finds or builds the pictures. The delegates in s_Registered are the shared state: they mark
 * registration as done and let Unregister undo it. WorldObjectCompletion and WorldTint stand
 * apart, as helpers for reporting a finished use and for switching a picture's colour.
 */
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Engine;
using QuietDeck.Core;
using QuietDeck.Engine.Audio;
using QuietDeck.Engine.Navigation;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;
using QuietDeck.Level.Art;
using Transform = QuietDeck.Engine.Scenes.Transform;
using DeckArt = QuietDeck.Level.Art;

namespace QuietDeck.WorldObjects;

/// <summary>
/// Gives the placed ship objects their behaviour and dynamic art, and registers the templates of
/// the pooled world objects (lasers, obstacle boxes, sparkles). Called once at boot.
/// </summary>
public static class WorldObjects
{
    /// <summary>Extra depth of a door's use area on each side, so it can be reached from both rooms.</summary>
    const float k_DoorReach = 0.8f;
    /// <summary>How far round the wall map the map screen stays open.</summary>
    const float k_MapAreaGrowth = 2.5f;

    /// <summary>
    /// Add takes a typed handler but returns an Action on plain object, and Remove needs that
    /// returned delegate, so it is kept here. A list that is not empty also serves as the "already
    /// registered" flag.
    /// </summary>
    static readonly List<Action<SceneObject, object>> s_Registered = new();

    public static bool IsRegistered => s_Registered.Count > 0;

    public static void Register()
    {
        // Without this check a second call would run each Add again and put a second set of
        // delegates in the list.
        if (IsRegistered) return;
        var d = ShipScene.ObjectDecorators;
        s_Registered.Add(d.Add<ShipInteractable>(ShipPieceKind.Vent, DecorateVent));
        // Consoles and reactors share one decorator; the lambda fixes the flag that picks the
        // actor type and the glow.
        s_Registered.Add(d.Add<ShipInteractable>(ShipPieceKind.Console, (o, r) => DecorateConsole(o, r, reactor: false)));
        s_Registered.Add(d.Add<ShipInteractable>(ShipPieceKind.Reactor, (o, r) => DecorateConsole(o, r, reactor: true)));
        s_Registered.Add(d.Add<ShipInteractable>(ShipPieceKind.Map, DecorateMap));
        s_Registered.Add(d.Add<ShipInteractable>(ShipPieceKind.Door, DecorateDoor));
        s_Registered.Add(d.Add<ShipInteractable>(ShipPieceKind.RoomExit, DecorateRoomExit));
        s_Registered.Add(d.Add<ShipInteractable>(ShipPieceKind.Meteorite, DecorateMeteorite));
        s_Registered.Add(d.Add<ShipInteractable>(ShipPieceKind.Disk, DecorateDisk));
        s_Registered.Add(d.Add<ShipInteractable>(ShipPieceKind.Obstacle, DecorateObstacle));

        // Both laser templates come from the same factory and differ only in the name they are
        // asked for by and the orientation passed on.
        Templates.Register(LaserArt.SideTemplateName, p => LaserArt.Create(LaserDeviceOrientation.HORIZONTAL, p));
        Templates.Register(LaserArt.FrontTemplateName, p => LaserArt.Create(LaserDeviceOrientation.VERTICAL, p));
        Templates.Register(ObstacleBlock.TemplateName, p => ObstacleBlock.Create(p));
        Templates.Register(Sparkle.TemplateName, p => Sparkle.Create(p));
    }

    /// <summary>Removes the decorators again; the templates stay, and registering again replaces them.</summary>
    public static void Unregister()
    {
        var d = ShipScene.ObjectDecorators;
        // The list does not record which kind a delegate was added for, so each delegate is tried
        // against each kind. This relies on Remove accepting a pair that was never added.
        foreach (var decorator in s_Registered)
            foreach (ShipPieceKind kind in Enum.GetValues<ShipPieceKind>())
                d.Remove(kind, decorator);
        // Emptying the list turns IsRegistered false, so a later Register does its work again
        // instead of returning early.
        s_Registered.Clear();
    }

    /// <summary>
    /// A static constructor runs once, before the first static method of the class, so the reset
    /// hook is in place before Register can add anything.
    /// </summary>
    static WorldObjects() => World.OnReset(ResetStatics);

    internal static void ResetStatics() => Unregister();

    // ---- common ----

    static void Configure(InteractableActor actor, ShipInteractable record)
    {
        actor.m_ID = record.m_ID;
        actor.m_UseInterval = record.m_UseInterval;
        actor.m_RequiredTimeToUse = record.m_RequiredTimeToUse;
        actor.m_RequiredTimeToUnuse = record.m_RequiredTimeToUnuse;
        // Only timed actors have an active duration; for other actors the record's value is not
        // used here.
        if (actor is TimedInteractableActor timed) timed.m_ActiveDuration = record.m_ActiveDuration;
    }

    /// <summary>
    /// Makes the object itself the use area and returns the box for callers that keep it. A box
    /// collider already on the object is reused and becomes a trigger, so a solid collider has to
    /// sit on a child, as the door's leaf does.
    /// </summary>
    static BoxCollider2D UseTrigger(SceneObject obj, string tag, Vector2 size)
    {
        obj.Tag = tag;
        obj.Layer = LayerIDs.INTERACTABLE_OBJECT_LAYER;
        var box = obj.GetComponent<BoxCollider2D>() ?? obj.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    static Vector2 Size2(ShipInteractable r) => new(r.m_Size.X, r.m_Size.Y);

    /// <summary>
    /// Keeps a component that is already there, so references taken earlier stay good. DecorateVent
    /// depends on this when it adds a Vent to a target before that target has been decorated
    /// itself.
    /// </summary>
    static T GetOrAdd<T>(SceneObject obj) where T : Component, new() => obj.GetComponent<T>() ?? obj.AddComponent<T>();

    /// <summary>
    /// Searches the tree that holds the starting object first, so a ship finds its own piece before
    /// one of the same name elsewhere. Only then does it ask the global lookup; the result is null
    /// when both fail.
    /// </summary>
    static SceneObject? FindUnderRoot(SceneObject from, string name)
    {
        var found = FindIn(from.Transform.Root, name);
        return found ?? SceneObject.Find(name);
    }

    /// <summary>
    /// Walks depth first with the parent before its children and returns the first exact match of
    /// the name, at whatever level it lies.
    /// </summary>
    static SceneObject? FindIn(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t.SceneObject;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var hit = FindIn(t.GetChild(i), name);
            if (hit != null) return hit;
        }
        return null;
    }

    // ---- vents ----

    internal static void DecorateVent(SceneObject obj, ShipInteractable record)
    {
        var vent = GetOrAdd<Vent>(obj);
        Configure(vent, record);
        UseTrigger(obj, ObjectTags.VENT_TAG, Size2(record));
        // Stays null when the object has no Hatch child.
        vent.m_Sprite = obj.Transform.Find("Hatch")?.SceneObject.GetComponent<Renderer>();
        // The shorter side is passed on, so a vent of 1.5 by 1 gives 1.
        VentGrateArt.Build(vent, MathF.Min(record.m_Size.X, record.m_Size.Y));

        // The record's length is only an upper bound: a connection whose vent cannot be found is
        // skipped. The finished array can therefore be shorter than the record's, and the two must
        // not be matched by index.
        var paths = new List<VentPath>(record.m_Connections.Length);
        foreach (int id in record.m_Connections)
        {
            var targetObj = FindUnderRoot(obj, ShipPlacement.ObjectName(ShipPieceKind.Vent, id));
            if (targetObj == null) continue;
            // The target may be decorated after this vent; it then finds its vent already there.
            var target = GetOrAdd<Vent>(targetObj);
            // A path already drawn below this vent is attached; otherwise one is created. The name
            // carries a direction: vent 3 looks for VentPath_3_7, while vent 7 looks for
            // VentPath_7_3 for the way back.
            var drawn = obj.Transform.Find($"VentPath_{record.m_ID}_{id}");
            paths.Add(drawn != null ? VentPath.Attach(drawn.SceneObject, target) : VentPath.Create(vent, target));
        }
        vent.m_Connections = paths.ToArray();
    }

    // ---- sabotage ----

    internal static void DecorateConsole(SceneObject obj, ShipInteractable record, bool reactor)
    {
        // Holding the reactor as a SabotageableActor lets the settings below serve both kinds.
        SabotageableActor console = reactor ? GetOrAdd<Reactor>(obj) : GetOrAdd<SabotageableActor>(obj);
        Configure(console, record);
        console.m_MeltdownTime = record.m_MeltdownTime;
        console.m_UnuseClip = AudioClips.ELECTRICITY;
        console.m_AudioSource = new AudioPlayer();
        // Adds 0.6 to the width and to the height, so a console of 1 by 0.5 can be used from 1.6
        // by 1.1. The glow below still gets the unpadded size.
        UseTrigger(obj, ObjectTags.SABOTAGABLE_OBJECT_TAG, Size2(record) + new Vector2(0.6f));
        ConsoleGlowArt.Build(console, Size2(record), reactor, obj.Transform.Find("Art")?.SceneObject.GetComponent<Renderer>());

        // One repair line serves the whole ship.
        var root = obj.Transform.Root;
        // Inactive objects are searched too; otherwise a repair line that is merely switched off
        // would be missed and the next console would make another. A console that is its own root
        // passes null as the parent rather than itself.
        if (root.SceneObject.GetComponentInChildren<LineRenderManager>(includeInactive: true) == null)
            LineRenderManager.Create(root == obj.Transform ? null : root);
    }

    internal static void DecorateMap(SceneObject obj, ShipInteractable record)
    {
        var map = GetOrAdd<Map>(obj);
        Configure(map, record);
        var size = Size2(record);
        UseTrigger(obj, ObjectTags.GENERAL_USABLE_OBJECT, size + new Vector2(0.6f));
        // The open area is larger than the use trigger, so a user who opens the map at the
        // trigger's edge can shift a little without leaving it. A map of 2 by 1 has a trigger of
        // 2.6 by 1.6 and an open area of 4.5 by 3.5.
        MapInteraction.Create(map, size + new Vector2(k_MapAreaGrowth));

        // The face and the indicator are new children on each call, unlike the components fetched
        // with GetOrAdd, so a map object should be decorated once.
        var face = new SceneObject("MapFace", obj.Transform);
        var screen = face.AddComponent<ShapeRenderer>();
        screen.Kind = ShapeKind.RoundedRect;
        screen.Size = size * 0.8f;
        screen.FillColor = DeckPalette.Sight.WithAlpha(0.35f);
        screen.OutlineWidth = 0.06f;
        screen.OutlineColor = DeckPalette.Ink;
        screen.SortingLayer = SortingLayers.FloorObjects;
        screen.SortingOrder = 3;
        var outline = new SceneObject("Indicator", obj.Transform).AddComponent<OutlineShape>();
        outline.Kind = ShapeKind.RoundedRect;
        outline.Size = size + new Vector2(0.2f);
        outline.OutlineWidth = 0.05f;
        outline.OutlineColor = DeckPalette.Teal;
        outline.SortingLayer = SortingLayers.FloorObjects;
        // Same layer as the face but one order higher, which keeps the indicator from being
        // covered by it.
        outline.SortingOrder = 4;
        map.m_IndicatorOutline = outline;
    }

    // ---- doors and exits ----

    internal static void DecorateDoor(SceneObject obj, ShipInteractable record)
    {
        var door = GetOrAdd<Door>(obj);
        Configure(door, record);
        var size = Size2(record);
        // The longer side is taken as the wall's direction, and the reach is added on the other
        // axis, the one people walk along. A door of 3 by 0.4 gets a use area of 3 by 2; a square
        // one counts as lying across.
        bool across = size.X >= size.Y;
        var reach = across ? new Vector2(size.X, size.Y + 2f * k_DoorReach) : new Vector2(size.X + 2f * k_DoorReach, size.Y);
        UseTrigger(obj, ObjectTags.INTERACTABLE_OBJECT_TAG, reach);
        door.m_UseClip = AudioClips.DOOR_OPEN;
        door.m_AudioSource = new AudioPlayer();

        // The blocking parts need a child of their own, because the box on the door object is a
        // trigger. They take the door's real size, not the widened reach, so standing near the
        // door is not blocked.
        var leaf = new SceneObject("DoorLeaf", obj.Transform) { Layer = LayerIDs.COLLISION_LAYER };
        leaf.Transform.LocalPosition = Vector2.Zero;
        door.m_Collider = leaf.AddComponent<BoxCollider2D>();
        door.m_Collider.Size = size;
        door.m_Obstacle = leaf.AddComponent<NavMeshObstacle>();
        door.m_Obstacle.Size = size;
        // The door's own leaves slide; the deck's still picture of them steps aside.
        var deckLeaf = obj.Transform.Find("Leaf")?.SceneObject.GetComponent<Renderer>();
        if (deckLeaf != null) deckLeaf.Enabled = false;
        DoorLeafArt.Build(door, size);
    }

    internal static void DecorateObstacle(SceneObject obj, ShipInteractable record)
    {
        var obstacle = GetOrAdd<Obstacle>(obj);
        Configure(obstacle, record);
        var size = Size2(record);
        // The same rule as for doors: the reach goes on the shorter axis, so an obstacle can be
        // used from both sides.
        bool across = size.X >= size.Y;
        var reach = across ? new Vector2(size.X, size.Y + 2f * k_DoorReach) : new Vector2(size.X + 2f * k_DoorReach, size.Y);
        obstacle.m_UseTrigger = UseTrigger(obj, ObjectTags.INTERACTABLE_OBJECT_TAG, reach);
        ObstacleArt.BuildClearable(obstacle, size);
    }

    internal static void DecorateRoomExit(SceneObject obj, ShipInteractable record)
    {
        var exit = GetOrAdd<RoomExit>(obj);
        Configure(exit, record);
        var origin = record.Position2;
        // Grows both axes alike, without asking which side is longer.
        UseTrigger(obj, ObjectTags.INTERACTABLE_OBJECT_TAG, Size2(record) + new Vector2(1.2f));

        // Two fallbacks in a row: without a passage the record's own rectangle is used, and
        // without a vision blocker the passage is. A record with neither blocks walking and sight
        // over the same area.
        var passage = record.m_Passage ?? Rect.FromCenter(origin, Size2(record));
        // A Passage child that already exists keeps its position; only a missing one is placed at
        // the centre of the area. The size is written in both cases.
        var passageObj = obj.Transform.Find("Passage_" + record.m_ID)?.SceneObject ?? Placed(obj, "Passage_" + record.m_ID, passage);
        exit.m_Obstacle = GetOrAdd<NavMeshObstacle>(passageObj);
        exit.m_Obstacle.Size = new Vector2(passage.Width, passage.Height);

        var sight = record.m_VisionBlocker ?? passage;
        var sightObj = obj.Transform.Find("VisionBlocker_" + record.m_ID)?.SceneObject ?? Placed(obj, "VisionBlocker_" + record.m_ID, sight);
        sightObj.Layer = LayerIDs.COLLISION_LAYER;
        exit.m_VisionBlocker = GetOrAdd<BoxCollider2D>(sightObj);
        exit.m_VisionBlocker.Size = new Vector2(sight.Width, sight.Height);

        exit.m_Shutter = obj.Transform.Find("Shutter")?.SceneObject.GetComponent<Renderer>();
    }

    /// <summary>
    /// Sets Position and not LocalPosition after parenting, so the area is read in world
    /// coordinates, wherever the parent stands.
    /// </summary>
    static SceneObject Placed(SceneObject parent, string name, Rect area)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.Position = area.Center;
        return o;
    }

    // ---- collectibles ----

    internal static void DecorateMeteorite(SceneObject obj, ShipInteractable record) =>
        MeteoriteArt.Build(Collectible<Meteorite>(obj, record));

    internal static void DecorateDisk(SceneObject obj, ShipInteractable record) =>
        DiskArt.Build(Collectible<PinkDisk>(obj, record));

    /// <summary>A pick-up: the record's settings, the coin sound and its pick-up trigger.</summary>
    static T Collectible<T>(SceneObject obj, ShipInteractable record) where T : CollectibleInteractableActor, new()
    {
        var item = GetOrAdd<T>(obj);
        Configure(item, record);
        item.m_IsForbidden = record.m_IsForbidden;
        item.m_UseClip = AudioClips.COIN;
        item.m_AudioSource = new AudioPlayer();
        // The trigger is exactly the record's size, without the padding consoles and exits get,
        // and the item keeps it in m_Handle.
        item.m_Handle = UseTrigger(obj, ObjectTags.PICKUPABLE_OBJECT, Size2(record));
        return item;
    }
}

/// <summary>
/// Tells a user its use of a world object is done, once. A use that came through the use
/// hand-shake is reported by the hand-shake's own ending, so reporting it here too would tell a
/// crew member twice and make it step back through two behaviours.
/// </summary>
internal static class WorldObjectCompletion
{
    /// <summary>
    /// The comparison is by reference with m_Interactor, so call this while that field still holds
    /// the user of the hand-shake; once it is cleared, the same user would be told here as well. A
    /// null instigator means there is nobody to tell.
    /// </summary>
    public static void Report(InteractableActor actor, IInstigator? instigator)
    {
        if (instigator == null || ReferenceEquals(instigator, actor.m_Interactor)) return;
        instigator.OnInteractionCompleted(actor);
    }
}

/// <summary>Colours the picture a world object switches, whether the deck drew it or the object did.</summary>
public static class WorldTint
{
    /// <summary>
    /// Each kind of picture keeps its colour in a different property, and the type decides which
    /// one is written. Null or a renderer of another type matches no case and is left alone. A new
    /// kind needs a case here and in Get.
    /// </summary>
    public static void Set(Renderer? picture, Color color)
    {
        switch (picture)
        {
            case DeckArt.VentArt vent: vent.Tint = color; break;
            case DeckArt.ConsoleArt console: console.ScreenColor = color; break;
            case DeckArt.ReactorArt reactor: reactor.CoreColor = color; break;
            case DeckArt.DoorArt door: door.Tint = color; break;
            case ShapeRenderer shape: shape.FillColor = color; break;
        }
    }

    /// <summary>
    /// Reads the property that Set writes. Null means there is no picture or no known colour on it,
    /// so callers must handle it before setting a colour back.
    /// </summary>
    public static Color? Get(Renderer? picture) => picture switch
    {
        DeckArt.VentArt vent => vent.Tint,
        DeckArt.ConsoleArt console => console.ScreenColor,
        DeckArt.ReactorArt reactor => reactor.CoreColor,
        DeckArt.DoorArt door => door.Tint,
        ShapeRenderer shape => shape.FillColor,
        _ => null,
    };
}
