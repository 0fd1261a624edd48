using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;

namespace QuietDeck.WorldObjects;

/// <summary>The wall map: each use opens or closes the map screen.</summary>
public class Map : PersistentStateInteractableActor
{
    /// <summary>The highlight outline; hidden on locked maps.</summary>
    public ShapeRenderer? m_IndicatorOutline;

    public override InteractableActorType ActorType => InteractableActorType.GENERAL_USABLE;

    public override void Init(InteractableData data)
    {
        base.Init(data);
        bool locked = data.info != null
            ? data.info.IsLocked
            : m_InteractionPrivileges.Length == 1 && m_InteractionPrivileges[0] == InteractionPrivilege.LOCKED;
        if (m_IndicatorOutline != null) m_IndicatorOutline.Enabled = !locked;
        // A level starts with the map screen shut: set-up may close the map but never opens the
        // screen over a level that is still loading.
        if (m_Active) Unuse(null);
    }

    public override void Use(IInstigator? instigator)
    {
        EventManager.NotifyEvent(InteractionEvents.OPEN_MAP);
        m_Active = true;
        WorldObjectCompletion.Report(this, instigator);
    }

    public override void Unuse(IInstigator? instigator)
    {
        EventManager.NotifyEvent(InteractionEvents.CLOSE_MAP);
        m_Active = false;
        WorldObjectCompletion.Report(this, instigator);
    }
}

/// <summary>The area in front of the wall map: walking out of it closes an open map screen.</summary>
public sealed class MapInteraction : Component, ITriggerListener2D
{
    public Map? m_Map;

    protected override void Start()
    {
        m_Map ??= SceneObject.GetComponentInParent<Map>();
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        var map = m_Map;
        if (map == null || !map.IsActive || other.Tag != CharacterTags.PLAYER_TAG) return;
        // Nobody is the user: the usual toggle closes the screen.
        map.OnInteract(null!);
    }

    /// <summary>A trigger area of <paramref name="size"/> around the map.</summary>
    public static MapInteraction Create(Map map, Vector2 size)
    {
        var obj = new SceneObject("MapArea", map.Transform);
        obj.Transform.LocalPosition = Vector2.Zero;
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
        var area = obj.AddComponent<MapInteraction>();
        area.m_Map = map;
        return area;
    }
}
