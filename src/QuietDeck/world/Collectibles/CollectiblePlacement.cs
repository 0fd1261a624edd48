using QuietDeck.Core;
using QuietDeck.Level;

namespace QuietDeck.WorldObjects;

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
