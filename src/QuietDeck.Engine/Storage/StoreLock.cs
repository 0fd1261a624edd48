using System.Globalization;

namespace QuietDeck.Engine.Storage;

/// <summary>
/// Keeps a second game off the same progress store: an exclusive lock on "&lt;store&gt;.lock" beside it, held while
/// the game runs. The lock is the operating system's (an open file that shares nothing, a flock on Linux), so it
/// ends with the process however it ends: a crash or a kill leaves the file, never a stale lock.
/// </summary>
public sealed class StoreLock : IDisposable
{
    FileStream? m_Stream;

    public string FilePath { get; }

    StoreLock(string path, FileStream stream)
    {
        FilePath = path;
        m_Stream = stream;
    }

    public enum Result
    {
        Acquired,
        /// <summary>Another process holds the lock: a second game on the same store.</summary>
        HeldElsewhere,
        /// <summary>No lock file can be made (an unwritable folder, say): nothing to guard, the store fails on its own.</summary>
        Unavailable,
    }

    /// <summary>Takes the lock of <paramref name="storeFile"/>; <paramref name="held"/> is set only when acquired.</summary>
    public static Result TryAcquire(string storeFile, out StoreLock? held)
    {
        held = null;
        string path = Path.GetFullPath(storeFile) + ".lock";
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Result.Unavailable;
        }

        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException)
        {
            return Result.Unavailable;
        }
        catch (IOException) when (File.Exists(path))
        {
            // The file is there and cannot be shared: someone holds it.
            return Result.HeldElsewhere;
        }
        catch (IOException)
        {
            return Result.Unavailable;
        }

        try
        {
            // Who holds it, for a person looking at the folder; the lock itself is what counts.
            stream.SetLength(0);
            var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.Write(text);
            stream.Flush();
        }
        catch (IOException) { }
        held = new StoreLock(path, stream);
        return Result.Acquired;
    }

    /// <summary>Releases the lock; the file stays (deleting it could race another game taking it).</summary>
    public void Dispose()
    {
        try { m_Stream?.Dispose(); } catch (IOException) { }
        m_Stream = null;
    }
}
