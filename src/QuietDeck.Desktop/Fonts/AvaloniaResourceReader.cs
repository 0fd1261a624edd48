using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text;

namespace QuietDeck.Desktop.Fonts;

/// <summary>
/// Reads the files packed into an assembly's "!AvaloniaResources" manifest resource, straight from the
/// assembly image: nothing is loaded or run.
/// </summary>
public static class AvaloniaResourceReader
{
    public const string ResourceName = "!AvaloniaResources";

    /// <summary>The packed files by path ("/Assets/Inter-Regular.ttf" and so on).</summary>
    public static IReadOnlyDictionary<string, byte[]> ReadFiles(byte[] assemblyImage)
    {
        var blob = ReadManifestResource(assemblyImage, ResourceName)
            ?? throw new InvalidDataException($"The assembly has no \"{ResourceName}\" resource.");
        return ParsePack(blob);
    }

    /// <summary>An embedded manifest resource of a managed assembly image, or null when it has none by that name.</summary>
    public static byte[]? ReadManifestResource(byte[] assemblyImage, string name)
    {
        using var pe = new PEReader(new MemoryStream(assemblyImage, writable: false));
        var metadata = pe.GetMetadataReader();
        var corHeader = pe.PEHeaders.CorHeader ?? throw new InvalidDataException("Not a managed assembly.");

        foreach (var handle in metadata.ManifestResources)
        {
            var resource = metadata.GetManifestResource(handle);
            if (!resource.Implementation.IsNil || !metadata.StringComparer.Equals(resource.Name, name)) continue;

            // Embedded resources sit in the CLI resources directory: a 32-bit length, then the bytes.
            var block = pe.GetSectionData(corHeader.ResourcesDirectory.RelativeVirtualAddress);
            var reader = block.GetReader((int)resource.Offset, block.Length - (int)resource.Offset);
            int length = reader.ReadInt32();
            return reader.ReadBytes(length);
        }
        return null;
    }

    /// <summary>
    /// The pack: a 32-bit index length, then the index (version, count, and per file its path,
    /// offset and size), then the file bytes; offsets count from the end of the index.
    /// </summary>
    public static IReadOnlyDictionary<string, byte[]> ParsePack(byte[] pack)
    {
        using var reader = new BinaryReader(new MemoryStream(pack, writable: false), Encoding.UTF8);
        int indexLength = reader.ReadInt32();
        long dataStart = 4L + indexLength;
        if (indexLength < 8 || dataStart > pack.Length)
            throw new InvalidDataException($"Resource index length {indexLength} does not fit a pack of {pack.Length} bytes.");

        int version = reader.ReadInt32();
        // Versions 1 and 2 share the entry layout.
        if (version is not (1 or 2))
            throw new InvalidDataException($"Resource pack version {version} is not understood.");
        int count = reader.ReadInt32();

        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            string path = reader.ReadString();
            int offset = reader.ReadInt32();
            int size = reader.ReadInt32();
            if (offset < 0 || size < 0 || dataStart + offset + size > pack.Length)
                throw new InvalidDataException($"Resource \"{path}\" (offset {offset}, size {size}) lies outside the pack.");
            files[path] = pack.AsSpan((int)(dataStart + offset), size).ToArray();
        }
        return files;
    }
}
