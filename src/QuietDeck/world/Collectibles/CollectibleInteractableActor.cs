using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Rendering;
using QuietDeck.Level;

namespace QuietDeck.WorldObjects;

/// <summary>
/// An item the player picks up by using it: a disk, a meteorite or a key. It can be picked once
/// per placement; its identity tells its kind and its bit in the per-level records.
/// </summary>
public class CollectibleInteractableActor : InteractableActor
{
    public const int MeteoriteIDStart = 1000;
    public const int CollectibleDiskIDStart = 2000;

    public CollectibleType m_CollectibleType;
    public bool m_IsForbidden;
    /// <summary>The pick-up trigger (tag "Pickupable").</summary>
    public BoxCollider2D? m_Handle;

    public override bool IsForbidden => m_IsForbidden;

    /// <summary>The configured key, else the kind's own "seen taking" text.</summary>
    public override string FailTextKey => !string.IsNullOrEmpty(m_FailTextLocalizator) ? m_FailTextLocalizator : m_CollectibleType switch
    {
        CollectibleType.DISK => "UI_FAIL_TEXT_DISK",
        CollectibleType.METEORITE => "UI_FAIL_TEXT_METEORITE",
        _ => "UI_FAIL_TEXT_KEY",
    };
    public override InteractableActorType ActorType => InteractableActorType.PICKUPABLE;

    /// <summary>Picked up since the last set-up.</summary>
    public bool IsPicked => m_Active;

    /// <summary>The item's bit in its kind's per-level record, or −1 outside the kind's range.</summary>
    public int BitIndex => BitIndexOf(m_CollectibleType, m_ID);

    public Vector3 Position => Transform.Position.ToVector3();

    /// <summary>Keys have no per-level record, so no bit.</summary>
    public static int BitIndexOf(CollectibleType type, int id)
    {
        int start = type switch
        {
            CollectibleType.METEORITE => MeteoriteIDStart,
            CollectibleType.DISK => CollectibleDiskIDStart,
            _ => -1,
        };
        if (start < 0) return -1;
        int bit = id - start;
        return bit is >= 0 and < 32 ? bit : -1;
    }

    public override void Init(InteractableData data)
    {
        base.Init(data);
        m_Active = false;
        if (m_Handle != null) m_Handle.Enabled = true;
    }

    /// <summary>A picked item is gone: nobody may use it again until the next set-up.</summary>
    public override bool CanInteract(int privilege) => !m_Active && base.CanInteract(privilege);

    public override void InteractImpl(IInstigator? instigator)
    {
        if (m_Active) return;
        m_Active = true;
        EventManager.NotifyEvent(InteractionEvents.DISABLE_INTERACT_BUTTON);
        Use(instigator);
        OnInteractionEnd();
    }

    public override void Use(IInstigator? instigator)
    {
        if (m_Handle != null) m_Handle.Enabled = false;
        EventManager.NotifyCollectibleItemPickedEvent(m_CollectibleType, m_ID);
        WorldObjectCompletion.Report(this, instigator);
    }

    /// <summary>A picked item refuses every later use, so nothing puts it back.</summary>
    public override void Unuse(IInstigator? instigator) => throw new NotImplementedException();
}

/// <summary>A disk of the special-target series: it spins while waiting and flashes full when collected.</summary>
public class PinkDisk : CollectibleInteractableActor
{
    public const string WaitingAnimation = "0";
    public const string CollectedAnimation = "full";

    public DiskArt? m_Disk;

    public PinkDisk() => m_CollectibleType = CollectibleType.DISK;

    public override void Init(InteractableData data)
    {
        base.Init(data);
        m_Disk?.SetAnimation(WaitingAnimation);
    }

    public override void Use(IInstigator? instigator)
    {
        base.Use(instigator);
        m_Disk?.SetAnimation(CollectedAnimation);
    }
}

/// <summary>A meteorite in a glass tube; collected, the tube stays behind empty.</summary>
public class Meteorite : CollectibleInteractableActor
{
    public ShapeRenderer? m_SpriteRenderer;
    /// <summary>Shown while the meteorite is there.</summary>
    public ShapeRenderer? m_FilledTube;
    /// <summary>Shown once it has been collected.</summary>
    public ShapeRenderer? m_EmptyTube;

    public Meteorite() => m_CollectibleType = CollectibleType.METEORITE;

    public bool ShowsCollected => m_EmptyTube != null && m_EmptyTube.Enabled;

    public override void Init(InteractableData data)
    {
        base.Init(data);
        SetUncollected();
    }

    public override void Use(IInstigator? instigator)
    {
        base.Use(instigator);
        ShowTube(filled: false);
    }

    public void SetUncollected()
    {
        ShowTube(filled: true);
        if (m_Handle != null) m_Handle.Enabled = true;
    }

    public void SetCollected()
    {
        ShowTube(filled: false);
        if (m_Handle != null) m_Handle.Enabled = false;
    }

    void ShowTube(bool filled)
    {
        if (m_FilledTube != null) m_FilledTube.Enabled = filled;
        if (m_EmptyTube != null) m_EmptyTube.Enabled = !filled;
    }
}
