namespace QuietDeck.Tests;

/// <summary>Game tests share the engine world, the registry, the bus and the store; they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game";
}
