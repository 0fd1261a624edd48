namespace QuietDeck.Core;

/// <summary>
/// The level data as the progress store needs it: how many normal levels there are and which
/// collectible IDs each one starts with. The level database provides it.
/// </summary>
public interface ILevelCollectibleSource
{
    /// <summary>Highest normal wave number − 19.</summary>
    int NormalLevelCount { get; }

    IReadOnlyList<int> GetMeteoriteIDs(int levelIndex);

    IReadOnlyList<int> GetDiskIDs(int levelIndex);

    IReadOnlyList<int> GetPinkIDs(int levelIndex);
}
