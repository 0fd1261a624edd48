using Raylib_cs;
using EngineTexture = QuietDeck.Engine.Rendering.Texture;

namespace QuietDeck.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's textures: uploaded when first drawn, updated when a texture's
/// pixels or sampling change, freed when the game lets a texture go.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    struct Entry
    {
        public Texture2D Gpu;
        public int Version;
        public bool Repeat, Smooth;
        // Every texel fully opaque: it can go into the depth-sorted opaque pass.
        public bool Opaque;
    }

    readonly Dictionary<int, Entry> m_Entries = new();

    /// <summary>The GPU copy of <paramref name="tex"/>, brought up to date.</summary>
    public Texture2D Upload(EngineTexture tex) => Upload(tex, out _);

    /// <summary>Whether the registered texture <paramref name="id"/> exists and has no translucent texel.</summary>
    public bool IsOpaque(int id)
    {
        var tex = EngineTexture.Get(id);
        if (tex == null) return false;
        Upload(tex, out bool opaque);
        return opaque;
    }

    Texture2D Upload(EngineTexture tex, out bool opaque)
    {
        if (m_Entries.TryGetValue(tex.Id, out var cached))
        {
            if (cached.Version != tex.Version)
            {
                fixed (byte* px = tex.Pixels) Raylib.UpdateTexture(cached.Gpu, px);
                cached.Version = tex.Version;
                cached.Opaque = AllOpaque(tex.Pixels);
            }
            if (cached.Repeat != tex.Repeat || cached.Smooth != tex.Smooth) ApplySampling(ref cached, tex);
            m_Entries[tex.Id] = cached;
            opaque = cached.Opaque;
            return cached.Gpu;
        }
        Texture2D gpu;
        fixed (byte* px = tex.Pixels)
        {
            var image = new Image { Data = px, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        cached = new Entry { Gpu = gpu, Version = tex.Version, Opaque = AllOpaque(tex.Pixels) };
        ApplySampling(ref cached, tex);
        m_Entries[tex.Id] = cached;
        opaque = cached.Opaque;
        return gpu;
    }

    static bool AllOpaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    static void ApplySampling(ref Entry cached, EngineTexture tex)
    {
        Raylib.SetTextureWrap(cached.Gpu, tex.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        Raylib.SetTextureFilter(cached.Gpu, tex.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        cached.Repeat = tex.Repeat;
        cached.Smooth = tex.Smooth;
    }

    /// <summary>Frees the GPU copy of a texture the game no longer uses.</summary>
    public void Release(EngineTexture tex)
    {
        if (m_Entries.Remove(tex.Id, out var cached)) Raylib.UnloadTexture(cached.Gpu);
    }

    public void Dispose()
    {
        foreach (var t in m_Entries.Values) Raylib.UnloadTexture(t.Gpu);
        m_Entries.Clear();
    }
}
