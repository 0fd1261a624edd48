using QuietDeck.Core;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;

namespace QuietDeck.WorldObjects;

/// <summary>
/// Keeps the per-level disk record: disks only count once the level is won, so a lost attempt puts
/// them back. Meteorites are recorded by the achievement manager, the moment they are taken.
/// </summary>
public sealed class CollectibleRecords : Component
{
    /// <summary>The level whose records are kept; −1 before a level has begun.</summary>
    public int m_LevelIndex = -1;
    int m_DiskMap;
    bool m_DiskChanged;

    protected override void Awake()
    {
        this.Listen<CollectibleType, int>(InteractionEvents.ON_COLLECTIBLE_ITEM_PICKED_UP, OnPicked);
        this.Listen(MissionEvents.ON_LEVEL_CLEARED, OnLevelCleared);
    }

    /// <summary>A level (index = wave − 20) starts; its disk record is read fresh.</summary>
    public void BeginLevel(int levelIndex)
    {
        m_LevelIndex = levelIndex;
        m_DiskMap = PlayerPrefsManager.GetDiskLocationIDs(levelIndex);
        m_DiskChanged = false;
    }

    void OnPicked(CollectibleType type, int id)
    {
        if (m_LevelIndex < 0) return;
        int bit = CollectibleInteractableActor.BitIndexOf(type, id);
        if (bit < 0) return;
        if (type == CollectibleType.DISK)
        {
            m_DiskMap &= ~(1 << bit);
            m_DiskChanged = true;
        }
    }

    void OnLevelCleared()
    {
        if (m_LevelIndex < 0 || !m_DiskChanged) return;
        PlayerPrefsManager.SetDiskLocationIDs(m_LevelIndex, m_DiskMap);
        m_DiskChanged = false;
    }
}

/// <summary>Shows a level's collectibles from its data and the stored records.</summary>
public static class CollectiblePlacement
{
    /// <summary>
    /// Meteorite places the level lists are shown, as collected unless their bit is still set in
    /// the stored record; disks are shown only while their bit is set. Every other place is hidden.
    /// </summary>
    public static void ShowForLevel(int levelIndex, IReadOnlyList<int> meteoriteIDs, IEnumerable<InteractableActor> actors, InteractableData defaultData)
    {
        int meteorites = PlayerPrefsManager.GetMeteoriteLocationIDs(levelIndex);
        int disks = PlayerPrefsManager.GetDiskLocationIDs(levelIndex);
        foreach (var actor in actors)
        {
            int id = actor.ID;
            if (id >= CollectibleInteractableActor.MeteoriteIDStart && id < CollectibleInteractableActor.MeteoriteIDStart + 32)
            {
                int n = id - CollectibleInteractableActor.MeteoriteIDStart;
                bool listed = Contains(meteoriteIDs, n);
                actor.SceneObject.SetActive(listed);
                if (!listed) continue;
                if (actor is Meteorite m) m.SetCollected();
                if ((meteorites & (1 << n)) != 0) actor.Init(defaultData);
            }
            else if (id >= CollectibleInteractableActor.CollectibleDiskIDStart && id < CollectibleInteractableActor.CollectibleDiskIDStart + 32)
            {
                int n = id - CollectibleInteractableActor.CollectibleDiskIDStart;
                bool present = (disks & (1 << n)) != 0;
                actor.SceneObject.SetActive(present);
                if (present) actor.Init(defaultData);
            }
        }
    }

    static bool Contains(IReadOnlyList<int> list, int value)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == value) return true;
        return false;
    }
}
