namespace QuietDeck.Core;

/// <summary>
/// The game's random source for selections and shuffles. Seed it to make a run repeatable
/// (tests, replays). Main thread only, like everything that draws from it.
/// </summary>
public static class GameRandom
{
    static Random s_Random = new();

    public static Random Shared => s_Random;

    public static void Seed(int seed) => s_Random = new Random(seed);

    /// <summary>Back to an unpredictable sequence.</summary>
    public static void Unseed() => s_Random = new Random();
}
