using System.Numerics;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine.Rendering;

/// <summary>
/// Drives a camera in late update: follows a target with damping, sets the lens size and keeps the
/// whole view inside a confiner rectangle (centred on it when the view is larger). A shake runs on
/// unscaled time, so it keeps going while the game is paused.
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
        cam.OrthographicSize = LensOrthoSize;
        m_Base = Confine(Follow != null ? Follow.Position + FollowOffset : CurrentBase(cam), cam);
        m_HasBase = true;
        Apply();
    }

    Vector2 CurrentBase(Camera cam) => m_HasBase ? m_Base : cam.Transform.Position;

    protected internal override void LateUpdate()
    {
        var cam = TargetCamera;
        if (cam == null) return;
        cam.OrthographicSize = LensOrthoSize;
        var current = CurrentBase(cam);
        var goal = current;
        if (Follow != null && !Follow.SceneObject.IsDestroyed)
        {
            goal = Follow.Position + FollowOffset;
            if (Damping > 0f && m_HasBase)
            {
                float t = 1f - MathF.Exp(-Time.DeltaTime / Damping);
                goal = current + (goal - current) * t;
            }
        }
        m_Base = Confine(goal, cam);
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
        var half = new Vector2(LensOrthoSize * cam.Aspect, LensOrthoSize);
        return new Vector2(ConfineAxis(center.X, half.X, ConfinerMin.X, ConfinerMax.X), ConfineAxis(center.Y, half.Y, ConfinerMin.Y, ConfinerMax.Y));
    }

    static float ConfineAxis(float c, float half, float min, float max)
    {
        if (max - min <= 2f * half) return (min + max) * 0.5f;
        return Math.Clamp(c, min + half, max - half);
    }
}
