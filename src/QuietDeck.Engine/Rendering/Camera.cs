using System.Numerics;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine.Rendering;

/// <summary>What a camera sees: centre in world units, orthographic size (half the visible height), rotation.</summary>
public struct CameraView
{
    public Vector2 Center;
    public float OrthographicSize;
    public float Rotation;
    public int ScreenWidth, ScreenHeight;

    public readonly float PixelsPerUnit => ScreenHeight / (2f * MathF.Max(OrthographicSize, 1e-4f));

    public readonly Vector2 WorldToScreen(Vector2 world)
    {
        var d = world - Center;
        if (Rotation != 0) d = MathUtil.Rotate(d, -Rotation);
        float ppu = PixelsPerUnit;
        return new Vector2(ScreenWidth * 0.5f + d.X * ppu, ScreenHeight * 0.5f - d.Y * ppu);
    }

    public readonly Vector2 ScreenToWorld(Vector2 screen)
    {
        float ppu = PixelsPerUnit;
        var d = new Vector2((screen.X - ScreenWidth * 0.5f) / ppu, -(screen.Y - ScreenHeight * 0.5f) / ppu);
        if (Rotation != 0) d = MathUtil.Rotate(d, Rotation);
        return Center + d;
    }

    /// <summary>Half extents of the visible area in world units.</summary>
    public readonly Vector2 HalfExtents => new(OrthographicSize * ScreenWidth / MathF.Max(1, ScreenHeight), OrthographicSize);
}

/// <summary>
/// An orthographic camera. The enabled camera with the highest <see cref="Depth"/> draws the world;
/// <see cref="Main"/> is the one tagged "MainCamera" (or else the first enabled one).
/// </summary>
public class Camera : Component
{
    static readonly List<Camera> s_All = new();

    static Camera() => World.OnReset(ResetAll, ResetStage.Engine);

    public float OrthographicSize { get; set; } = 7.5f;
    public float Depth { get; set; }
    public Color BackgroundColor { get; set; } = new(0.05f, 0.06f, 0.09f);

    public static IReadOnlyList<Camera> AllCameras => s_All;

    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in s_All)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.SceneObject.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The camera that draws the world this frame.</summary>
    public static Camera? Current
    {
        get
        {
            Camera? best = null;
            foreach (var c in s_All)
                if (c.IsActiveAndEnabled && (best == null || c.Depth > best.Depth)) best = c;
            return best;
        }
    }

    protected internal override void OnEnable() { if (!s_All.Contains(this)) s_All.Add(this); }
    protected internal override void OnDisable() => s_All.Remove(this);
    protected internal override void OnDestroy() => s_All.Remove(this);

    public CameraView View => new()
    {
        Center = Transform.Position,
        OrthographicSize = OrthographicSize,
        Rotation = Transform.Rotation,
        ScreenWidth = Input.Input.ScreenWidth,
        ScreenHeight = Input.Input.ScreenHeight,
    };

    public Vector2 WorldToScreenPoint(Vector2 world) => View.WorldToScreen(world);
    public Vector2 ScreenToWorldPoint(Vector2 screen) => View.ScreenToWorld(screen);

    /// <summary>Viewport coordinates: (0,0) bottom-left to (1,1) top-right.</summary>
    public Vector2 WorldToViewportPoint(Vector2 world)
    {
        var s = View.WorldToScreen(world);
        return new Vector2(s.X / Math.Max(1, Input.Input.ScreenWidth), 1f - s.Y / Math.Max(1, Input.Input.ScreenHeight));
    }

    public Vector2 ViewportToWorldPoint(Vector2 viewport)
        => View.ScreenToWorld(new Vector2(viewport.X * Input.Input.ScreenWidth, (1f - viewport.Y) * Input.Input.ScreenHeight));

    /// <summary>Screen pixels (origin top-left, y down) to viewport coordinates ((0,0) bottom-left, (1,1) top-right).</summary>
    public Vector2 ScreenToViewportPoint(Vector2 screen)
        => new(screen.X / Math.Max(1, PixelWidth), 1f - screen.Y / Math.Max(1, PixelHeight));

    public Vector2 ViewportToScreenPoint(Vector2 viewport)
        => new(viewport.X * PixelWidth, (1f - viewport.Y) * PixelHeight);

    /// <summary>Size of the area the camera draws into, in pixels (the whole screen).</summary>
    public int PixelWidth => Input.Input.ScreenWidth;
    public int PixelHeight => Input.Input.ScreenHeight;
    public float Aspect => PixelWidth / (float)Math.Max(1, PixelHeight);

    /// <summary>Half the visible width and height in world units.</summary>
    public Vector2 HalfExtents => new(OrthographicSize * Aspect, OrthographicSize);

    /// <summary>The world rectangle in view (ignores rotation), as minimum and maximum corners.</summary>
    public (Vector2 Min, Vector2 Max) WorldBounds
    {
        get
        {
            var c = Transform.Position;
            var h = HalfExtents;
            return (c - h, c + h);
        }
    }

    internal static void ResetAll() => s_All.Clear();
}
