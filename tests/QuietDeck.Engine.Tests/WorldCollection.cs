namespace QuietDeck.Engine.Tests;

/// <summary>Tests that touch the engine's class-wide world run one at a time.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection { }
