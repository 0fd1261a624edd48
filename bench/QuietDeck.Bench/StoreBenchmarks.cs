using BenchmarkDotNet.Attributes;
using QuietDeck.Engine.Storage;

namespace QuietDeck.Bench;

/// <summary>
/// The progress store: a read is a dictionary look-up; a write plus flush is one SQLite transaction
/// (WAL, synchronous=FULL, so one fsync). Run: dotnet run -c Release --project bench/QuietDeck.Bench -- --filter '*StoreBenchmarks*'
/// </summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    string m_Dir = "";
    SqliteKeyValueStore m_Store = null!;
    int m_Next;

    [GlobalSetup]
    public void Setup()
    {
        m_Dir = Path.Combine(Path.GetTempPath(), "quietdeck-bench-" + Guid.NewGuid().ToString("N"));
        m_Store = SqliteKeyValueStore.Open(Path.Combine(m_Dir, "progress.db"));
        // A store about the size the game keeps: a few hundred keys.
        for (int i = 0; i < 300; i++) m_Store.SetInt("LEVEL_DISK_" + i, i);
        m_Store.SetInt("OWNED_MONEY", 50);
        m_Store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Store.Dispose();
        try { Directory.Delete(m_Dir, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public int GetIntHotKey() => m_Store.GetInt("OWNED_MONEY");

    [Benchmark]
    public void SetIntAndFlush()
    {
        m_Store.SetInt("OWNED_MONEY", ++m_Next);   // a new value every time, so every flush writes
        m_Store.Flush();
    }
}
