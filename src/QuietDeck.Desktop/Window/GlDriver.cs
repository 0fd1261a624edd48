using System.Runtime.InteropServices;

namespace QuietDeck.Desktop.Window;

/// <summary>The graphics driver's own description, for the log a player sends with a report.</summary>
static partial class GlDriver
{
    const uint GL_VENDOR = 0x1F00, GL_RENDERER = 0x1F01, GL_VERSION = 0x1F02;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    /// <summary>"vendor, renderer, OpenGL version"; asks the current context, so call it after the window opened.</summary>
    public static string Describe()
    {
        try
        {
            string Read(uint name) => Marshal.PtrToStringUTF8(GetString(name)) ?? "?";
            return $"{Read(GL_VENDOR)}, {Read(GL_RENDERER)}, OpenGL {Read(GL_VERSION)}";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"unknown ({e.GetType().Name})";
        }
    }
}
