namespace QuietDeck.Tests;

/// <summary>
/// The fuzz run plays the game in this process and has its class-wide state to itself; the kill test
/// and the solution replays play it in child processes only, so the collections run side by side (a collection that
/// disabled parallelization would wait for the other). Any further test that plays the game in this
/// process belongs to this collection.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameCollection
{
    public const string Name = "Game";
}

[CollectionDefinition(Name)]
public sealed class ChildGamesCollection
{
    public const string Name = "Child games";
}

/// <summary>The solution replays run in child processes only, beside the other two.</summary>
[CollectionDefinition(Name)]
public sealed class SolutionReplaysCollection
{
    public const string Name = "Solution replays";
}
