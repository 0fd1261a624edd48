using System.Runtime.InteropServices;
using QuietDeck.Engine;
using QuietDeck.Engine.Audio;

namespace QuietDeck.Core;

/// <summary>
/// Synthesized clips kept on disk once made, so a later start reads them instead of building them again
/// (building them is most of a cold start's work). A file belongs to one build of the game: its name
/// carries the build's identity, so changed synthesis code never reads an old sound. A file that is
/// missing, short or unreadable is built again and rewritten.
/// </summary>
public static partial class SoundDesign
{
    const uint CacheMagic = 0x43534451; // "QDSC"
    const int CacheHeader = 12;          // magic, sample count, loop flag

    /// <summary>Where clips are kept (the App sets the user's cache folder); none, the default, builds every clip.</summary>
    public static string? CacheFolder { get; set; }

    // The game's and the engine's builds: a deterministic build changes them only when their code changes.
    static readonly string s_BuildKey =
        (typeof(SoundDesign).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12] + "-" +
         typeof(AudioClip).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12]);

    static AudioClip CreateCached(string name, Func<AudioClip> create)
    {
        var folder = CacheFolder;
        if (folder == null) return create();
        string file = Path.Combine(folder, name + "-" + s_BuildKey + ".pcm");
        if (TryReadCached(file, name) is { } cached) return cached;
        var clip = create();
        if (clip.Name == name) TryWriteCached(folder, file, clip);
        return clip;
    }

    static AudioClip? TryReadCached(string file, string name)
    {
        try
        {
            using var handle = File.OpenHandle(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            long length = RandomAccess.GetLength(handle);
            Span<byte> header = stackalloc byte[CacheHeader];
            if (length < CacheHeader || RandomAccess.Read(handle, header, 0) != CacheHeader) return null;
            var words = MemoryMarshal.Cast<byte, int>(header);
            int count = words[1];
            if ((uint)words[0] != CacheMagic || count < 0 || length != CacheHeader + 4L * count) return null;
            var samples = new float[count];
            var bytes = MemoryMarshal.AsBytes(samples.AsSpan());
            for (int done = 0; done < bytes.Length;)
            {
                int read = RandomAccess.Read(handle, bytes[done..], CacheHeader + done);
                if (read <= 0) return null;
                done += read;
            }
            return new AudioClip(name, samples, loop: words[2] != 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static void TryWriteCached(string folder, string file, AudioClip clip)
    {
        string temp = file + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Span<int> header = [unchecked((int)CacheMagic), clip.SampleCount, clip.Loop ? 1 : 0];
                stream.Write(MemoryMarshal.AsBytes(header));
                stream.Write(MemoryMarshal.AsBytes(clip.Samples.AsSpan()));
            }
            // Whole or not at all: a reader never sees half a file.
            File.Move(temp, file, overwrite: true);
            // Older builds' copies of this clip are of no more use.
            foreach (var old in Directory.EnumerateFiles(folder, clip.Name + "-*.pcm"))
                if (old != file && Path.GetFileName(old).Length == Path.GetFileName(file).Length) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Sound cache not written ({clip.Name}): {e.Message}");
            try { File.Delete(temp); } catch (Exception) { }
        }
    }
}
