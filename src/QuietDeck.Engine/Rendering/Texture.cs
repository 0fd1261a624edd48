namespace QuietDeck.Engine.Rendering;

/// <summary>
/// A texture made by code (RGBA8 pixels). The backend uploads it on first use and again
/// whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    static int s_NextId = 1;
    static readonly Dictionary<int, Texture> s_All = new();

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    /// <summary>Tiles when sampled beyond its edges (scrolling lines).</summary>
    public bool Repeat { get; set; }
    public bool Smooth { get; set; } = true;

    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' must have a positive size");
        Name = name; Width = width; Height = height;
        Pixels = new byte[width * height * 4];
        lock (s_All) { Id = s_NextId++; s_All[Id] = this; }
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R); Pixels[i + 1] = ToByte(c.G); Pixels[i + 2] = ToByte(c.B); Pixels[i + 3] = ToByte(c.A);
    }

    static byte ToByte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    /// <summary>Marks the pixels changed so the backend uploads them again.</summary>
    public void Apply() => Version++;

    public static Texture? Get(int id) { lock (s_All) return s_All.GetValueOrDefault(id); }
}
