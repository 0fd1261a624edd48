/*
 * Owns the one Raylib window and joins it to the engine: PollInput copies device state into a
 * snapshot, Present draws a render list with its overlays, and WaitForNextFrame paces the loop.
 * The constructor must finish first, because it opens the window and with it the OpenGL context
 * that the renderer and the driver query depend on. The last windowed placement is shared by
 * PollInput, Place and the fullscreen switch, so that leaving fullscreen can restore it.
 * CompareDrawPaths draws the same list under different renderer settings and counts the pixels
 * that differ.
 */
using System.Numerics;
using QuietDeck.Desktop.Rendering;
using QuietDeck.Engine;
using QuietDeck.Engine.Hosting;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Rendering;
using Raylib_cs;
using EngineKey = QuietDeck.Engine.Input.Key;
using RlColor = Raylib_cs.Color;

namespace QuietDeck.Desktop.Window;

/// <summary>The desktop window: Raylib polls the devices and draws the render list.</summary>
public sealed class RaylibBackend : IDesktopWindow
{
    /// <summary>
    /// Built once and walked on each poll; a key missing from this table never reaches the
    /// snapshot.
    /// </summary>
    static readonly (EngineKey Key, KeyboardKey Raylib)[] s_KeyMap = BuildKeyMap();

    readonly RaylibRenderer m_Renderer = new();
    /// <summary>
    /// The pending screenshot request, or null; set by RequestScreenshot and cleared by the next
    /// Present.
    /// </summary>
    string? m_ScreenshotPath;
    bool m_Disposed;
    string m_Title;
    // The windowed placement, remembered while fullscreen covers the monitor.
    WindowPlacement m_Windowed;

    /// <summary>Extra screen-space drawing after the render list (debug views).</summary>
    public Action<DrawList>? Overlay { get; set; }
    public bool CloseRequested => Raylib.WindowShouldClose();
    public RaylibRenderer Renderer => m_Renderer;

    public RaylibBackend(string title = "Quiet Deck", int width = 540, int height = 960, bool hidden = false)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Must come before InitWindow, since the graphics library reads the thread setting from
        // the environment when it starts.
        SoftwareRasteriser.Configure();
        var flags = ConfigFlags.ResizableWindow;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        // Raylib applies these flags while creating the window, so they are set before InitWindow.
        Raylib.SetConfigFlags(flags);
        m_Title = title;
        Raylib.InitWindow(width, height, title);
        // Escape is the device back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(270, 400);
        // The loop paces itself (WaitForNextFrame): Raylib's own wait counts from the end of the
        // last frame, so every late wake-up on a busy machine lengthened a frame.
        Raylib.SetTargetFPS(0);
        m_Renderer.Initialize();
        Application.Platform = RuntimePlatform.Desktop;
        // Needs the current OpenGL context, which exists only once InitWindow has run.
        GraphicsDriver = GlDriver.Describe();
        m_Windowed = ReadPlacement();
    }

    public string GraphicsDriver { get; }

    public string? DebugText { get; set; }

    public string Title
    {
        get => m_Title;
        set { m_Title = value; Raylib.SetWindowTitle(value); }
    }

    /// <summary>
    /// In fullscreen the live size is the monitor's, so the remembered windowed placement is
    /// returned with the flag set.
    /// </summary>
    public WindowPlacement Placement => Raylib.IsWindowFullscreen() ? m_Windowed with { Fullscreen = true } : ReadPlacement();

    static WindowPlacement ReadPlacement()
    {
        var p = Raylib.GetWindowPosition();
        return new WindowPlacement((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    /// <summary>
    /// Leaves fullscreen first, which restores the old placement, and then applies the new one over
    /// it. A width or height of zero or less keeps the current size; smaller positive sizes are
    /// raised to 270 x 400, the minimum given to Raylib.
    /// </summary>
    public void Place(int? x, int? y, int width, int height)
    {
        if (Raylib.IsWindowFullscreen()) Fullscreen = false;
        if (width > 0 && height > 0) Raylib.SetWindowSize(Math.Max(width, 270), Math.Max(height, 400));
        // The position is used only when both coordinates are given and land on a monitor;
        // otherwise the window stays where it is.
        if (x is int px && y is int py && OnSomeMonitor(px, py)) Raylib.SetWindowPosition(px, py);
        m_Windowed = ReadPlacement();
    }

    // A monitor unplugged since the last run must not leave the window out of sight.
    static bool OnSomeMonitor(int x, int y)
    {
        int count = Raylib.GetMonitorCount();
        // With no monitors reported there is nothing to check against, so the position is
        // accepted.
        if (count == 0) return true;
        for (int i = 0; i < count; i++)
        {
            // For a 1920 x 1080 monitor at 0,0 this accepts x from -40 to 1839 and y from -40 to
            // 999. Monitor positions are desktop coordinates, so a second screen on the right
            // starts at x = 1920.
            var m = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            // The title bar's corner must be on the monitor, with room to grab it.
            if (x >= m.X - 40 && x < m.X + w - 80 && y >= m.Y - 40 && y < m.Y + h - 80) return true;
        }
        return false;
    }

    public bool Fullscreen
    {
        get => Raylib.IsWindowFullscreen();
        set
        {
            // ToggleFullscreen flips whatever the state is, so assigning the current value must
            // not reach it.
            if (value == Raylib.IsWindowFullscreen()) return;
            if (value)
            {
                // Read before the resize below, which would otherwise replace the windowed size
                // with the monitor's.
                m_Windowed = ReadPlacement();
                int monitor = Raylib.GetCurrentMonitor();
                // Raylib goes fullscreen at the window's current size, so the window first takes
                // the monitor's size.
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                Raylib.ToggleFullscreen();
            }
            else
            {
                // Fullscreen is left first, so that the size and position below apply to an
                // ordinary window.
                Raylib.ToggleFullscreen();
                Raylib.SetWindowSize(m_Windowed.Width, m_Windowed.Height);
                Raylib.SetWindowPosition(m_Windowed.X, m_Windowed.Y);
            }
        }
    }

    public void PollInput(InputSnapshot s)
    {
        // Remember where the player puts the window; fullscreen keeps the last windowed placement.
        if (!Raylib.IsWindowFullscreen() && !Raylib.IsWindowMinimized()) m_Windowed = ReadPlacement();
        foreach (var (key, rl) in s_KeyMap)
            s.SetKey(key, Raylib.IsKeyDown(rl), Raylib.IsKeyPressed(rl), Raylib.IsKeyReleased(rl));
        s.PointerPosition = Raylib.GetMousePosition();
        s.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        s.PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        s.PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        s.ScrollDelta = Raylib.GetMouseWheelMove();
        s.ScreenWidth = Raylib.GetScreenWidth();
        s.ScreenHeight = Raylib.GetScreenHeight();
        s.Focused = Raylib.IsWindowFocused();
        s.Minimized = Raylib.IsWindowMinimized();
        PollGamepad(s);
    }

    /// <summary>
    /// Reads the first gamepad only. Without one, the stick is centred and the engine's buttons are
    /// released, so a button held while the pad is unplugged does not stay down.
    /// </summary>
    static void PollGamepad(InputSnapshot s)
    {
        const int pad = 0;
        s.GamepadConnected = Raylib.IsGamepadAvailable(pad);
        if (!s.GamepadConnected)
        {
            s.LeftStick = Vector2.Zero;
            for (int i = 0; i < (int)QuietDeck.Engine.Input.GamepadButton.Count; i++) s.SetButton((QuietDeck.Engine.Input.GamepadButton)i, false, false);
            return;
        }
        // Raylib reports a stick pushed up as negative Y; the sign is turned so that up is
        // positive.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        // The dead zone is round and does not rescale: (0.1, 0.1) has length 0.14 and becomes
        // zero, while (0.12, 0.12) has length 0.17 and passes unchanged.
        s.LeftStick = stick.Length() < 0.15f ? Vector2.Zero : stick;
        Map(s, pad, QuietDeck.Engine.Input.GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown);
        Map(s, pad, QuietDeck.Engine.Input.GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight);
        Map(s, pad, QuietDeck.Engine.Input.GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft);
        Map(s, pad, QuietDeck.Engine.Input.GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp);
        Map(s, pad, QuietDeck.Engine.Input.GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1);
        Map(s, pad, QuietDeck.Engine.Input.GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1);
        Map(s, pad, QuietDeck.Engine.Input.GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft);
        Map(s, pad, QuietDeck.Engine.Input.GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight);
        Map(s, pad, QuietDeck.Engine.Input.GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp);
        Map(s, pad, QuietDeck.Engine.Input.GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown);
        Map(s, pad, QuietDeck.Engine.Input.GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft);
        Map(s, pad, QuietDeck.Engine.Input.GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight);
    }

    static void Map(InputSnapshot s, int pad, QuietDeck.Engine.Input.GamepadButton b, Raylib_cs.GamepadButton rl)
        => s.SetButton(b, Raylib.IsGamepadButtonDown(pad, rl), Raylib.IsGamepadButtonPressed(pad, rl));

    /// <summary>
    /// Draws in layers: the render list, then the overlay, then the debug text, so a screenshot
    /// contains all three.
    /// </summary>
    public void Present(DrawList list)
    {
        Raylib.BeginDrawing();
        m_Renderer.Draw(list);
        Overlay?.Invoke(list);
        if (DebugText != null) DrawDebugText(DebugText);
        if (m_ScreenshotPath != null)
        {
            // Raylib batches its drawing; the batch is flushed here so that the image read back
            // includes everything drawn so far.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, m_ScreenshotPath);
            Raylib.UnloadImage(image);
            if (ok) Log.Info($"Screenshot saved to {m_ScreenshotPath}");
            else Log.Error($"Screenshot could not be written to {m_ScreenshotPath}");
            // Cleared even when the export failed, so one request makes one attempt and not one
            // per frame.
            m_ScreenshotPath = null;
        }
        Raylib.EndDrawing();
    }

    /// <summary>See <see cref="DesktopPlatform.CompareDrawPaths"/>.</summary>
    public (int DepthDiffering, int CacheDiffering, int Total) CompareDrawPaths(DrawList list)
    {
        // The renderer's settings are saved here and put back in the outer finally, since each
        // capture below overwrites them.
        bool depth = m_Renderer.DepthSorted, cache = m_Renderer.CacheStaticGroups, spread = m_Renderer.SpreadPictureWork;
        m_Renderer.SpreadPictureWork = false;
        try
        {
            // Twice with the caches on: the first may still be filling them. Cached with depth
            // sorting, as the game draws: the pictures' opaque parts go into the opaque pass.
            Raylib.UnloadImage(Capture(list, true, true));
            var cached = Capture(list, true, true);
            var sorted = Capture(list, true, false);
            // The reference image, with neither depth sorting nor caching; the other captures are
            // each compared with it.
            var plain = Capture(list, false, false);
            // Then as the game makes pictures, over frames: drawn in parts, flipped and cut on a worker.
            m_Renderer.SpreadPictureWork = true;
            m_Renderer.DepthSorted = m_Renderer.CacheStaticGroups = true;
            m_Renderer.ForgetPictures();
            // Draws at least one frame, because the check is skipped at i = 0, then stops once all
            // pictures are shown or after 120 frames, so a picture that never completes cannot
            // hang the comparison.
            for (int i = 0; i < 120 && !(i > 0 && m_Renderer.AllPicturesShown(list)); i++)
            {
                Raylib.BeginDrawing();
                m_Renderer.Draw(list);
                Raylib.EndDrawing();
            }
            var spreadPicture = Capture(list, true, true);
            try
            {
                int n = plain.Width * plain.Height;
                // The cache figure is the worse of the two cached captures, not their sum, so it
                // cannot exceed the total.
                return (Differing(sorted, plain), Math.Max(Differing(cached, plain), Differing(spreadPicture, plain)), n);
            }
            finally
            {
                Raylib.UnloadImage(spreadPicture);
                Raylib.UnloadImage(cached);
                Raylib.UnloadImage(sorted);
                Raylib.UnloadImage(plain);
            }
        }
        finally
        {
            m_Renderer.DepthSorted = depth;
            m_Renderer.CacheStaticGroups = cache;
            m_Renderer.SpreadPictureWork = spread;
        }
    }

    /// <summary>
    /// Compares whole 32-bit pixels, so a difference in any channel, alpha included, counts once.
    /// Both images must hold four bytes per pixel, which Capture ensures; images of different size
    /// count as wholly different.
    /// </summary>
    static unsafe int Differing(Image a, Image b)
    {
        int n = a.Width * a.Height;
        if (a.Width != b.Width || a.Height != b.Height) return n;
        uint* pa = (uint*)a.Data, pb = (uint*)b.Data;
        int differing = 0;
        for (int i = 0; i < n; i++)
            if (pa[i] != pb[i]) differing++;
        return differing;
    }

    /// <summary>
    /// Leaves the two renderer settings changed for the caller to restore, and the caller must
    /// unload the returned image.
    /// </summary>
    Image Capture(DrawList list, bool depthSorted, bool cached)
    {
        m_Renderer.DepthSorted = depthSorted;
        m_Renderer.CacheStaticGroups = cached;
        Raylib.BeginDrawing();
        m_Renderer.Draw(list);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        // Differing reads each pixel as one 32-bit value, so other formats are converted first.
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }

    /// <summary>Saves the next presented frame as a PNG.</summary>
    public void RequestScreenshot(string path) => m_ScreenshotPath = Path.GetFullPath(path);

    public float MeasureText(string text, float size, int fontId) => m_Renderer.Text.MeasureText(text, size, fontId);

    /// <summary>
    /// With pacing off, the pacer is given 0 in place of the target rate.
    /// </summary>
    public void WaitForNextFrame(int targetFrameRate) => m_Pacer.Wait(m_FramePacing ? targetFrameRate : 0);

    public void SetWindowSize(int width, int height) => Raylib.SetWindowSize(width, height);

    readonly FramePacer m_Pacer = new();
    bool m_FramePacing = true;

    public bool FramePacing
    {
        get => m_FramePacing;
        set => m_FramePacing = value;
    }

    /// <summary>
    /// The box fits the widest line and 18 pixels per line plus padding: three lines give a height
    /// of 3 * 18 + 12 = 66.
    /// </summary>
    static void DrawDebugText(string text)
    {
        const int size = 16, pad = 6;
        var lines = text.Split('\n');
        int width = 0;
        foreach (var line in lines) width = Math.Max(width, Raylib.MeasureText(line, size));
        Raylib.DrawRectangle(4, 4, width + pad * 2, lines.Length * (size + 2) + pad * 2, new RlColor(10, 18, 32, 200));
        for (int i = 0; i < lines.Length; i++)
            Raylib.DrawText(lines[i], 4 + pad, 4 + pad + i * (size + 2), size, new RlColor(234, 242, 255, 255));
    }

    /// <summary>
    /// The three loops rely on letters, digits and function keys being consecutive in both enums: A
    /// + 2 must be C on either side. Reordering the engine's Key values would silently mismatch
    /// keys.
    /// </summary>
    static (EngineKey, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(EngineKey, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((EngineKey.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((EngineKey.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((EngineKey.F1 + i, KeyboardKey.F1 + i));
        list.Add((EngineKey.Space, KeyboardKey.Space));
        list.Add((EngineKey.Enter, KeyboardKey.Enter));
        list.Add((EngineKey.Escape, KeyboardKey.Escape));
        list.Add((EngineKey.Tab, KeyboardKey.Tab));
        list.Add((EngineKey.Backspace, KeyboardKey.Backspace));
        list.Add((EngineKey.LeftShift, KeyboardKey.LeftShift));
        list.Add((EngineKey.RightShift, KeyboardKey.RightShift));
        list.Add((EngineKey.LeftControl, KeyboardKey.LeftControl));
        list.Add((EngineKey.RightControl, KeyboardKey.RightControl));
        list.Add((EngineKey.Up, KeyboardKey.Up));
        list.Add((EngineKey.Down, KeyboardKey.Down));
        list.Add((EngineKey.Left, KeyboardKey.Left));
        list.Add((EngineKey.Right, KeyboardKey.Right));
        return list.ToArray();
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        // The renderer goes first, while the OpenGL context that CloseWindow destroys still
        // exists.
        m_Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
