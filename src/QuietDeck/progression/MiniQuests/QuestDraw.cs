namespace QuietDeck.Progression;

/// <summary>
/// Which quest comes next: a type already active is forbidden, and so is every type with a quest
/// the player's level does not yet allow (one locked quest locks its whole type). Among the quests
/// left each is equally likely.
/// </summary>
public static class QuestDraw
{
    /// <summary>
    /// Fills <paramref name="forbiddenTypes"/> and <paramref name="candidates"/> (cleared first) and
    /// draws one candidate; null when every quest is excluded.
    /// </summary>
    public static MiniQuest? Pick(IReadOnlyList<MiniQuest> all, IReadOnlyList<MiniQuest> active, int reachedLevel, Random random,
        List<QuestType> forbiddenTypes, List<int> candidates)
    {
        forbiddenTypes.Clear();
        candidates.Clear();
        for (int i = 0; i < active.Count; i++)
            if (!forbiddenTypes.Contains(active[i].questType)) forbiddenTypes.Add(active[i].questType);
        for (int i = 0; i < all.Count; i++)
            if (!all[i].CanBePickedAt(reachedLevel) && !forbiddenTypes.Contains(all[i].questType)) forbiddenTypes.Add(all[i].questType);
        for (int i = 0; i < all.Count; i++)
            if (!forbiddenTypes.Contains(all[i].questType)) candidates.Add(i);
        if (candidates.Count == 0) return null;
        return all[candidates[random.Next(candidates.Count)]];
    }
}
