using System.Runtime.InteropServices;
using Raylib_cs;

namespace QuietDeck.Desktop.Rendering;

/// <summary>
/// Gives a texture storage in the window's own pixel order (blue, green, red, alpha). Raylib
/// always asks for red-first storage; the software rasteriser then converts every texel it copies
/// to the window, while a picture stored in the window's order is copied as it is, by rows.
/// </summary>
static partial class GlTextureStorage
{
    const int GL_TEXTURE_2D = 0x0DE1, GL_RGBA8 = 0x8058, GL_BGRA = 0x80E1, GL_UNSIGNED_BYTE = 0x1401;

    [LibraryImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    private static unsafe partial void TexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, void* pixels);

    /// <summary>Gives the texture new storage in that order (its texels undefined until the next upload); false where the call is missing.</summary>
    public static unsafe bool UseWindowOrder(Texture2D texture)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            Rlgl.EnableTexture(texture.Id);
            TexImage2D(GL_TEXTURE_2D, 0, GL_RGBA8, texture.Width, texture.Height, 0, GL_BGRA, GL_UNSIGNED_BYTE, null);
            Rlgl.DisableTexture();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
