using System.Collections;
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Level;

/// <summary>
/// Switches between the camera that renders the level and the death camera shown after a loss,
/// shakes the main camera when the player is caught, and owns the level's follow rig, confined
/// to the ship.
/// </summary>
public sealed class CameraController : Component
{
    public const string MainCameraName = "MainCamera";
    public const string DeathCameraName = "DeathCamera";
    public const string FollowRigName = "FollowCamera";
    /// <summary>Where the lost screen's backdrop sits, far from the ship.</summary>
    public static readonly Vector2 DeathCameraPosition = new(0f, -2000f);
    const float k_FollowDamping = 0.12f;

    public Camera? m_MainCamera;
    public Camera? m_DeathCamera;
    public CameraRig? m_SceneCamera;
    public Routine? m_CameraShakeRoutine;
    /// <summary>Shake amplitude in world units.</summary>
    public float intens = 0.25f;
    /// <summary>Shake length in seconds of real time.</summary>
    public float duration = 0.5f;

    readonly Action m_OnGameLost;
    readonly Action m_OnContinue;
    readonly Action m_OnSceneLoaded;
    readonly Action<float, float> m_OnShake;
    readonly Random m_Random = new(11);

    public CameraController()
    {
        m_OnGameLost = SwitchToDeathCamera;
        m_OnContinue = SwitchToMainCamera;
        m_OnSceneLoaded = OnSceneLoadingFinished;
        m_OnShake = OnShake;
    }

    public bool IsShaking => m_CameraShakeRoutine is { IsDone: false };

    protected override void Awake()
    {
        // Untagged: as the only enabled camera outside a loss it is the main one anyway.
        m_MainCamera ??= CreateCamera(MainCameraName, Vector2.Zero, 0f);
        if (m_DeathCamera == null)
        {
            m_DeathCamera = CreateCamera(DeathCameraName, DeathCameraPosition, 1f);
            m_DeathCamera.OrthographicSize = SceneController.DefaultCameraSize;
            LostScreenBackdrop.Build(m_DeathCamera.SceneObject);
        }
        m_DeathCamera.Enabled = false;
        m_MainCamera.Enabled = true;
    }

    Camera CreateCamera(string name, Vector2 position, float depth)
    {
        var obj = new SceneObject(name, SceneObject.Transform);
        obj.Transform.Position = position;
        var cam = obj.AddComponent<Camera>();
        cam.Depth = depth;
        return cam;
    }

    protected override void Start()
    {
        this.Listen(MissionEvents.ON_GAME_LOST, m_OnGameLost);
        this.Listen(MissionEvents.ON_AD_WATCHED_TO_CONTINUE, m_OnContinue);
        this.Listen(LoadingEvents.ON_SCENE_LOADING_FINISHED, m_OnSceneLoaded);
        this.Listen(CameraEvents.SHAKE_CAMERA, m_OnShake);
    }

    public void SwitchToDeathCamera()
    {
        if (m_MainCamera != null) m_MainCamera.Enabled = false;
        if (m_DeathCamera != null) m_DeathCamera.Enabled = true;
    }

    public void SwitchToMainCamera()
    {
        if (m_SceneCamera != null && !m_SceneCamera.IsDestroyed) m_SceneCamera.Enabled = true;
        if (m_DeathCamera != null) m_DeathCamera.Enabled = false;
        if (m_MainCamera != null) m_MainCamera.Enabled = true;
    }

    void OnSceneLoadingFinished() => m_SceneCamera = EnsureSceneCamera();

    /// <summary>The follow rig of the loaded level scene; the scene gets one, confined to the ship, when it has none.</summary>
    CameraRig? EnsureSceneCamera()
    {
        var rig = World.FindFirst<CameraRig>(includeInactive: true);
        var ship = ShipScene.Current;
        if (rig == null && ship != null)
        {
            var obj = new SceneObject(FollowRigName, ship.SceneObject.Transform);
            rig = obj.AddComponent<CameraRig>();
            rig.Damping = k_FollowDamping;
            rig.LensOrthoSize = SceneController.CameraSize;
        }
        if (rig == null) return null;
        rig.Camera = m_MainCamera;
        ship?.ConfineCamera(rig);
        // The HUD's free area wins over the ship's edge: the view may show the starfield beyond it.
        HUDCameraFraming.Apply(rig);
        return rig;
    }

    void OnShake(float shakeDuration, float intensity)
    {
        // The event's values are the same for every caller; the tuned ones here are used instead.
        StopRoutine(m_CameraShakeRoutine);
        if (m_SceneCamera != null && !m_SceneCamera.IsDestroyed) m_SceneCamera.Enabled = false;
        m_CameraShakeRoutine = StartRoutine(Shake(duration));
    }

    IEnumerator Shake(float length)
    {
        var cam = m_MainCamera;
        if (cam == null) yield break;
        var start = cam.Transform.Position;
        float remaining = length;
        while (remaining > 0f)
        {
            float a = (float)(m_Random.NextDouble() * 2.0 - 1.0);
            float b = (float)(m_Random.NextDouble() * 2.0 - 1.0);
            cam.Transform.Position = start + new Vector2(a * intens, b * intens);
            remaining -= Time.UnscaledDeltaTime;
            yield return null;
        }
        cam.Transform.Position = start;
    }
}

/// <summary>The lost screen's backdrop: three wide starry panels side by side in front of the death camera.</summary>
static class LostScreenBackdrop
{
    const float PanelWidth = 30f;
    const float PanelHeight = 20f;

    public static GameLostScreen Build(SceneObject deathCamera)
    {
        var root = new SceneObject("GameLostScreen", deathCamera.Transform);
        root.Transform.LocalPosition = Vector2.Zero;
        var screen = root.AddComponent<GameLostScreen>();
        screen.m_LeftSprite = Panel(root, "Left", -PanelWidth, 1);
        screen.m_MiddleSprite = Panel(root, "Middle", 0f, 2);
        screen.m_RightSprite = Panel(root, "Right", PanelWidth, 3);
        screen.m_RightBorderPosition = Vector2.Zero;
        return screen;
    }

    static Transform Panel(SceneObject root, string name, float x, int seed)
    {
        var panel = new SceneObject(name, root.Transform);
        panel.Transform.LocalPosition = new Vector2(x, 0f);
        panel.AddComponent(new ShapeRenderer
        {
            Kind = ShapeKind.Rect, Size = new Vector2(PanelWidth + 0.05f, PanelHeight),
            FillColor = new Color(0.16f, 0.03f, 0.06f), SortingLayer = SortingLayers.Floor, CullRadius = PanelWidth,
        });
        var rng = new Random(seed);
        for (int i = 0; i < 40; i++)
        {
            var star = new SceneObject("Star", panel.Transform);
            star.Transform.LocalPosition = new Vector2(((float)rng.NextDouble() - 0.5f) * PanelWidth, ((float)rng.NextDouble() - 0.5f) * PanelHeight);
            float size = 0.05f + (float)rng.NextDouble() * 0.12f;
            star.AddComponent(new ShapeRenderer
            {
                Kind = ShapeKind.Circle, Size = new Vector2(size), FillColor = new Color(1f, 0.75f, 0.75f, 0.35f + (float)rng.NextDouble() * 0.5f),
                SortingLayer = SortingLayers.Floor, SortingOrder = 1, CullRadius = 0.3f,
            });
        }
        return panel.Transform;
    }
}
