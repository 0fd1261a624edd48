using System.Numerics;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine.Rendering;

/// <summary>
/// How a rig frames its target for a window: the lens size the window gets and the part of the screen
/// the target must stay in (what overlays leave free).
/// </summary>
public interface ICameraFraming
{
    /// <summary>Half the visible height for a window of this size, from the rig's lens.</summary>
    float OrthoSize(float lens, int screenWidth, int screenHeight);
    /// <summary>The free part of the screen in viewport units ((0,0) bottom-left, (1,1) top-right).</summary>
    void SafeArea(int screenWidth, int screenHeight, out Vector2 min, out Vector2 max);
}

/// <summary>
/// Drives a camera in late update: follows a target with damping, sets the lens size and keeps the
/// whole view inside a confiner rectangle (centred on it when the view is larger). With a framing,
/// the target is aimed at the centre of the safe area and kept inside it, even where that takes the
/// view past the confiner. A shake runs on unscaled time, so it keeps going while the game is paused.
/// </summary>
public sealed class CameraRig : Component
{
    Vector2 m_Base;
    bool m_HasBase;
    float m_ShakeLeft;
    float m_ShakeAmplitude;
    Vector2 m_ShakeOffset;
    readonly Random m_Random = new(7);

    /// <summary>The camera to drive; when unset, the camera on this object, else <see cref="Camera.Main"/>.</summary>
    public Camera? Camera { get; set; }
    public Transform? Follow { get; set; }
    public Vector2 FollowOffset { get; set; }
    /// <summary>Half the visible height in world units.</summary>
    public float LensOrthoSize { get; set; } = 7.5f;
    /// <summary>Seconds to close most (63%) of the gap to the target; 0 follows rigidly.</summary>
    public float Damping { get; set; }

    /// <summary>Window-dependent lens and safe area; none frames the whole screen at <see cref="LensOrthoSize"/>.</summary>
    public ICameraFraming? Framing { get; set; }
    /// <summary>The target's extent round its follow point (world units) that must stay in the safe area.</summary>
    public Vector2 TargetExtentMin { get; set; }
    public Vector2 TargetExtentMax { get; set; }

    public bool HasConfiner { get; private set; }
    public Vector2 ConfinerMin { get; private set; }
    public Vector2 ConfinerMax { get; private set; }

    /// <summary>Where the rig holds the camera before any shake.</summary>
    public Vector2 BasePosition => m_Base;
    public bool IsShaking => m_ShakeLeft > 0f;

    /// <summary>Keeps the view inside the rectangle from <paramref name="min"/> to <paramref name="max"/> (world units).</summary>
    public void SetConfiner(Vector2 min, Vector2 max)
    {
        HasConfiner = true;
        ConfinerMin = Vector2.Min(min, max);
        ConfinerMax = Vector2.Max(min, max);
    }

    public void ClearConfiner() => HasConfiner = false;

    public Camera? TargetCamera => Camera ?? GetComponent<Camera>() ?? Camera.Main;

    /// <summary>Shakes by up to <paramref name="amplitude"/> world units on each axis for <paramref name="duration"/> real seconds; restarts a running shake.</summary>
    public void Shake(float amplitude, float duration)
    {
        m_ShakeAmplitude = MathF.Abs(amplitude);
        m_ShakeLeft = MathF.Max(0f, duration);
    }

    public void StopShake()
    {
        m_ShakeLeft = 0f;
        m_ShakeOffset = Vector2.Zero;
        Apply();
    }

    /// <summary>Jumps to the target at once (after a spawn or a level load) instead of gliding there.</summary>
    public void SnapToTarget()
    {
        var cam = TargetCamera;
        if (cam == null) return;
        cam.OrthographicSize = EffectiveSize(cam);
        m_Base = Frame(Follow != null ? Aim(cam) : CurrentBase(cam), cam);
        m_HasBase = true;
        Apply();
    }

    /// <summary>The half-height the camera gets in the current window.</summary>
    public float EffectiveSize(Camera cam)
        => Framing != null ? Framing.OrthoSize(LensOrthoSize, cam.PixelWidth, cam.PixelHeight) : LensOrthoSize;

    // The centre that puts the target in the middle of the safe area.
    Vector2 Aim(Camera cam)
    {
        var goal = Follow!.Position + FollowOffset;
        if (Framing == null) return goal;
        Framing.SafeArea(cam.PixelWidth, cam.PixelHeight, out var min, out var max);
        var half = new Vector2(cam.OrthographicSize * cam.Aspect, cam.OrthographicSize);
        return goal - (min + max - Vector2.One) * half;
    }

    Vector2 Frame(Vector2 center, Camera cam)
    {
        center = Confine(center, cam);
        if (Framing == null || Follow == null || Follow.SceneObject.IsDestroyed) return center;
        return KeepInSafeArea(center, Follow.Position + FollowOffset, cam);
    }

    /// <summary>
    /// The centre nearest <paramref name="center"/> that shows the target's extent inside the safe area;
    /// centred on it on an axis where the area is too small for the extent.
    /// </summary>
    public Vector2 KeepInSafeArea(Vector2 center, Vector2 target, Camera cam)
    {
        if (Framing == null) return center;
        Framing.SafeArea(cam.PixelWidth, cam.PixelHeight, out var min, out var max);
        var half = new Vector2(cam.OrthographicSize * cam.Aspect, cam.OrthographicSize);
        // the safe area round the centre in world units: centre + (2v - 1) * half
        var lo = (min * 2f - Vector2.One) * half;
        var hi = (max * 2f - Vector2.One) * half;
        // target + extentMin >= centre + lo  and  target + extentMax <= centre + hi
        var cMin = target + TargetExtentMax - hi;
        var cMax = target + TargetExtentMin - lo;
        return new Vector2(Between(center.X, cMin.X, cMax.X), Between(center.Y, cMin.Y, cMax.Y));
    }

    static float Between(float v, float min, float max) => min <= max ? Math.Clamp(v, min, max) : (min + max) * 0.5f;

    Vector2 CurrentBase(Camera cam) => m_HasBase ? m_Base : cam.Transform.Position;

    protected internal override void LateUpdate()
    {
        var cam = TargetCamera;
        if (cam == null) return;
        cam.OrthographicSize = EffectiveSize(cam);
        var current = CurrentBase(cam);
        var goal = current;
        if (Follow != null && !Follow.SceneObject.IsDestroyed)
        {
            goal = Aim(cam);
            if (Damping > 0f && m_HasBase)
            {
                float t = 1f - MathF.Exp(-Time.DeltaTime / Damping);
                goal = current + (goal - current) * t;
            }
        }
        m_Base = Frame(goal, cam);
        m_HasBase = true;

        if (m_ShakeLeft > 0f)
        {
            m_ShakeOffset = new Vector2(NextSigned(), NextSigned()) * m_ShakeAmplitude;
            m_ShakeLeft -= Time.UnscaledDeltaTime;
        }
        else
        {
            m_ShakeOffset = Vector2.Zero;
        }
        Apply();
    }

    float NextSigned() => (float)(m_Random.NextDouble() * 2.0 - 1.0);

    void Apply()
    {
        var cam = TargetCamera;
        if (cam != null && m_HasBase) cam.Transform.Position = m_Base + m_ShakeOffset;
    }

    /// <summary>The closest centre whose view stays inside the confiner; centred on an axis where the view is larger.</summary>
    public Vector2 Confine(Vector2 center, Camera cam)
    {
        if (!HasConfiner) return center;
        var half = new Vector2(cam.OrthographicSize * cam.Aspect, cam.OrthographicSize);
        return new Vector2(ConfineAxis(center.X, half.X, ConfinerMin.X, ConfinerMax.X), ConfineAxis(center.Y, half.Y, ConfinerMin.Y, ConfinerMax.Y));
    }

    static float ConfineAxis(float c, float half, float min, float max)
    {
        if (max - min <= 2f * half) return (min + max) * 0.5f;
        return Math.Clamp(c, min + half, max - half);
    }
}
