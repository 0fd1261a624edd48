using System.Runtime.InteropServices;

namespace QuietDeck.Desktop.Window;

/// <summary>
/// Settings for the software OpenGL rasteriser Mesa falls back to where there is no graphics
/// driver (a virtual display, a headless machine). It starts a thread per processor; for a
/// window this small, waking more than a handful each frame costs more than they save.
/// Drivers of real graphics cards read none of this.
/// </summary>
public static class SoftwareRasteriser
{
    /// <summary>The most threads the software rasteriser is given unless the user set a number.</summary>
    public const int MaxThreads = 8;
    const string ThreadsVariable = "LP_NUM_THREADS";

    /// <summary>Caps its threads before the first window opens, leaving a value the user set alone.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ThreadsVariable))) return;
        string threads = Math.Min(MaxThreads, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The graphics library reads the process's own environment, which .NET does not write.
        if (SetNative(ThreadsVariable, threads)) Environment.SetEnvironmentVariable(ThreadsVariable, threads);
    }

    static bool SetNative(string name, string value)
    {
        // The C library by its run-time name first: the bare name may find only a link script.
        try { return setenv6(name, value, 1) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        try { return setenv(name, value, 1) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [DllImport("libc.so.6", EntryPoint = "setenv", CharSet = CharSet.Ansi)]
    static extern int setenv6(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    static extern int setenv(string name, string value, int overwrite);
}
