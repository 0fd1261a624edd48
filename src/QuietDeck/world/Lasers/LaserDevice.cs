using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;

namespace QuietDeck.WorldObjects;

/// <summary>
/// A laser barrier between an emitter and a receiver. It cycles by itself: charging (harmless,
/// gauge filling, a warning sign for the last 1.5 s), then the beam (deadly once it has opened,
/// gauge draining), and kills the player whose hands touch the beam.
/// </summary>
public sealed class LaserDevice : Component
{
    public const float WarningLead = 1.5f;
    public const float OpenDelay = 0.2f;
    public const float CloseDelay = 0.9f;

    public int m_ID;
    /// <summary>The deadly area; tag and layer "Laser".</summary>
    public BoxCollider2D? m_LaserCollider;
    public float m_WaitAsDeactivated = 3f;
    public float m_WaitAsActivated = 2f;
    /// <summary>Gauge pictures of the emitter as fill fractions, 0 = empty.</summary>
    public float[] m_MainFillSprites = [0f, 0.25f, 0.5f, 0.75f, 1f];
    /// <summary>The same for the receiver; same length.</summary>
    public float[] m_TargetFillSprites = [0f, 0.25f, 0.5f, 0.75f, 1f];
    public LaserBody? m_DeviceBody;
    public LaserBody? m_TargetBody;
    public ShapeRenderer? m_WarningSign;
    public LaserBeam? m_LaserSkeleton;
    /// <summary>Draws the beam.</summary>
    public Renderer? m_LaserMesh;
    public float m_SingleProgressAmountDeactivated;
    public float m_SingleProgressAmountActivated;
    public bool m_InUse;
    public float m_LastChangeTime;
    public float m_NextSwitchTime;
    public bool m_IsActive;
    public int m_StateCount;

    // Delayed Opened and Closed calls, kept as times so the cycle never allocates.
    float m_OpenedAt = float.NaN;
    float m_ClosedAt = float.NaN;

    public int ID => m_ID;

    /// <summary>The gauge picture the bodies show.</summary>
    public int GaugePicture { get; private set; }

    /// <summary>Whether the beam can kill right now.</summary>
    public bool IsDeadly => m_LaserCollider != null && m_LaserCollider.Enabled;

    public bool IsWarningShown => m_WarningSign != null && m_WarningSign.Enabled;

    /// <summary>Places the device from a level's laser record and starts its cycle (the beam comes on next frame).</summary>
    public void Init(Vector3 position, Vector3 localTargetPosition, Vector3 localLaserPosition, Vector3 localColliderPosition, float laserScale, float colliderScale)
    {
        Transform.Position = new Vector2(position.X, position.Y);
        if (m_TargetBody != null) m_TargetBody.Transform.LocalPosition = new Vector2(localTargetPosition.X, localTargetPosition.Y);
        if (m_LaserCollider != null)
        {
            m_LaserCollider.Transform.LocalPosition = new Vector2(localColliderPosition.X, localColliderPosition.Y);
            m_LaserCollider.Size = new Vector2(0.15f, colliderScale);
        }
        if (m_LaserSkeleton != null)
        {
            m_LaserSkeleton.Transform.LocalPosition = new Vector2(localLaserPosition.X, localLaserPosition.Y);
            m_LaserSkeleton.Transform.LocalScale = new Vector2(laserScale, 0.1f);
        }
        if (m_WarningSign != null) m_WarningSign.Transform.LocalPosition = new Vector2(localLaserPosition.X, localLaserPosition.Y);

        m_InUse = true;
        m_IsActive = false;

        m_StateCount = m_MainFillSprites.Length - 1;
        // One picture gives no steps; the division is then infinite and the gauge stays empty.
        m_SingleProgressAmountDeactivated = m_WaitAsDeactivated / m_StateCount;
        m_SingleProgressAmountActivated = m_WaitAsActivated / m_StateCount;

        Closed();
        m_OpenedAt = m_ClosedAt = float.NaN;
        ShowGauge(0);
        m_LastChangeTime = m_NextSwitchTime = Time.Elapsed;
    }

    /// <summary>Places the device from its level record.</summary>
    public void Init(LaserDeviceData data) =>
        Init(data.position, data.localTargetDeviceLocation, data.localLaserPosition, data.localColliderPosition, data.laserScale, data.colliderSize);

    protected override void OnDisable()
    {
        // Back in the pool: nothing may switch the beam on behind the level's back.
        m_InUse = false;
        m_OpenedAt = m_ClosedAt = float.NaN;
        Closed();
    }

    protected override void Update()
    {
        if (!m_InUse) return;
        float t = Time.Elapsed;
        if (!float.IsNaN(m_OpenedAt) && t >= m_OpenedAt)
        {
            m_OpenedAt = float.NaN;
            Opened();
        }
        if (!float.IsNaN(m_ClosedAt) && t >= m_ClosedAt)
        {
            m_ClosedAt = float.NaN;
            Closed();
        }
        Cycle(t);
    }

    void Cycle(float t)
    {
        int k;
        if (m_IsActive) k = m_StateCount - Step(t - m_LastChangeTime, m_SingleProgressAmountActivated);
        else k = Step(t - m_LastChangeTime, m_SingleProgressAmountDeactivated);
        ShowGauge(k);

        if (t > m_NextSwitchTime)
        {
            SetWarning(false);
            m_LastChangeTime = t;
            if (m_IsActive) Deactivate();
            else Activate();
            return;
        }
        if (t > m_NextSwitchTime - WarningLead && !m_IsActive) SetWarning(true);
    }

    int Step(float elapsed, float perStep)
    {
        float steps = elapsed / perStep;
        if (float.IsNaN(steps)) return 0;
        return (int)Math.Clamp(MathF.Truncate(MathF.Min(steps, m_StateCount)), 0, m_StateCount);
    }

    public void Activate()
    {
        m_IsActive = true;
        m_NextSwitchTime += m_WaitAsActivated;
        if (m_LaserSkeleton != null)
        {
            m_LaserSkeleton.Enabled = true;
            m_LaserSkeleton.SetAnimation(LaserBeam.Open, false);
            m_LaserSkeleton.AddAnimation(LaserBeam.Still, true);
        }
        if (m_LaserMesh != null) m_LaserMesh.Enabled = true;
        SetWarning(false);
        m_ClosedAt = float.NaN;
        m_OpenedAt = Time.Elapsed + OpenDelay;
    }

    public void Opened()
    {
        if (!m_InUse) return;
        m_IsActive = true;
        if (m_LaserCollider != null) m_LaserCollider.Enabled = true;
    }

    public void Deactivate()
    {
        m_IsActive = false;
        m_NextSwitchTime += m_WaitAsDeactivated;
        m_LaserSkeleton?.SetAnimation(LaserBeam.Close, false);
        SetWarning(false);
        // A beam phase shorter than the opening must not turn deadly after it ended.
        m_OpenedAt = float.NaN;
        m_ClosedAt = Time.Elapsed + CloseDelay;
    }

    public void Closed()
    {
        m_IsActive = false;
        if (m_LaserCollider != null) m_LaserCollider.Enabled = false;
        if (m_LaserSkeleton != null) m_LaserSkeleton.Enabled = false;
        if (m_LaserMesh != null) m_LaserMesh.Enabled = false;
        ShowGauge(0);
        SetWarning(false);
    }

    void ShowGauge(int k)
    {
        GaugePicture = k;
        if (m_DeviceBody != null) m_DeviceBody.Fill = Picture(m_MainFillSprites, k);
        if (m_TargetBody != null) m_TargetBody.Fill = Picture(m_TargetFillSprites, k);
    }

    static float Picture(float[] pictures, int k) => pictures.Length == 0 ? 0f : pictures[Math.Clamp(k, 0, pictures.Length - 1)];

    void SetWarning(bool shown)
    {
        if (m_WarningSign != null) m_WarningSign.Enabled = shown;
    }
}
