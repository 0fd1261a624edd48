/*
 * Checks how the lock beside a store file is taken, refused and reported, with each test working
 * in its own temp folder. xUnit builds a new instance per test, so m_Dir is fresh each time and
 * Dispose removes it afterwards.
 */
using QuietDeck.Engine.Storage;

namespace QuietDeck.Engine.Tests.Storage;

public sealed class StoreLockTests : IDisposable
{
    readonly TempDir m_Dir = new();
    string StorePath => m_Dir.File("data/progress.db");

    public void Dispose() => m_Dir.Dispose();

    [Fact]
    public void A_second_holder_is_refused_until_the_first_lets_go()
    {
        Assert.Equal(StoreLock.Result.Acquired, StoreLock.TryAcquire(StorePath, out var first));
        // The first handle is still open here, so even the same process is refused, and no handle
        // comes back.
        Assert.Equal(StoreLock.Result.HeldElsewhere, StoreLock.TryAcquire(StorePath, out var second));
        Assert.Null(second);
        first!.Dispose();
        Assert.Equal(StoreLock.Result.Acquired, StoreLock.TryAcquire(StorePath, out var third));
        third!.Dispose();
    }

    [Fact]
    public void A_lock_file_left_by_a_crash_does_not_keep_the_game_out()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        File.WriteAllText(StorePath + ".lock", "12345\n");   // what a killed game leaves: the file, not the lock
        Assert.Equal(StoreLock.Result.Acquired, StoreLock.TryAcquire(StorePath, out var held));
        held!.Dispose();
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_lock_is_reported_not_taken_for_another_game()
    {
        // The parent of the store path is a plain file, so no lock file can be created under it.
        var blocker = m_Dir.File("blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        Assert.Equal(StoreLock.Result.Unavailable, StoreLock.TryAcquire(Path.Combine(blocker, "progress.db"), out _));
    }
}
