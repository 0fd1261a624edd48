/*
 * Shared ground for the localization tests. The base class resets the static manager before and
 * after each test, swaps in a memory store and captures log lines, while its nested doubles count
 * table loads and listener calls.
 */
using QuietDeck.Engine;
using QuietDeck.Localization;

namespace QuietDeck.Tests.Localization;

/// <summary>The manager and the log are class-wide: these tests share the game's one-at-a-time collection.</summary>
public static class LocalizationCollection
{
    public const string Name = QuietDeck.Tests.GameCollection.Name;
}

/// <summary>Gives each test a fresh manager with a small table and captures the log.</summary>
public abstract class LocalizationTestBase : IDisposable
{
    protected readonly MemoryLogSink LogLines = new();
    protected readonly MemoryLanguageStore Store = new();

    protected LocalizationTestBase()
    {
        LocalizationManager.Reset();
        // Assigned after the reset, so the reset cannot undo it.
        LocalizationManager.LanguageStore = Store;
        Log.AddSink(LogLines);
    }

    public void Dispose()
    {
        // The log is static too; a sink left behind would go on collecting lines from later tests.
        Log.RemoveSink(LogLines);
        LocalizationManager.Reset();
        GC.SuppressFinalize(this);
    }

    protected static LocalizationInfoAsset Table(params PhraseInfo[] phrases) => new(phrases);

    protected sealed class CountingSource(Func<LocalizationInfoAsset> load) : IPhraseTableSource
    {
        public int Loads;
        public LocalizationInfoAsset Load()
        {
            Loads++;
            return load();
        }
    }

    /// <summary>
    /// Installs the table and returns it, so that a test can add listeners to the very asset the
    /// manager uses.
    /// </summary>
    protected LocalizationInfoAsset UseTable(params PhraseInfo[] phrases)
    {
        var asset = Table(phrases);
        LocalizationManager.Use(asset);
        return asset;
    }

    protected sealed class CountingListener : ILanguageChangeListener
    {
        public int Calls;
        public Action? OnCall;
        /// <summary>
        /// A test sets this to false to play a listener whose object has been destroyed.
        /// </summary>
        public bool Exists { get; set; } = true;
        public void OnLanguageChanged()
        {
            Calls++;
            OnCall?.Invoke();
        }
    }
}
