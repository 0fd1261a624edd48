// Almost every game test touches class-wide state (the bus, the registry, the store), so the
// assembly runs its tests one at a time; the collection below documents the rule for new tests.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace QuietDeck.Tests;

/// <summary>Game tests share the engine world, the registry, the bus and the store; they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game";
}
