namespace QuietDeck.Engine.Storage;

/// <summary>
/// The class-wide store the game reads and writes (the game's progress store sits on it).
/// It is a <see cref="MemoryKeyValueStore"/> until the host sets the real one, normally
/// <c>SqliteKeyValueStore.Open(AppPaths.StoreFile)</c>, before the game starts.
/// </summary>
public static class KeyValueStore
{
    static volatile IKeyValueStore s_Current = new MemoryKeyValueStore();

    static KeyValueStore() => Scenes.World.OnReset(static () => Reset(), Scenes.ResetStage.Engine);

    /// <summary>The store in use. The setter does not dispose the previous store; its owner does.</summary>
    public static IKeyValueStore Current
    {
        get => s_Current;
        set => s_Current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Puts a fresh, empty <see cref="MemoryKeyValueStore"/> in place (between tests) and returns it.</summary>
    public static MemoryKeyValueStore Reset()
    {
        var store = new MemoryKeyValueStore();
        s_Current = store;
        return store;
    }
}
