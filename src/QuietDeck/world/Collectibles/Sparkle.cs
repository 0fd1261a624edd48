using System.Collections;
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using Transform = QuietDeck.Engine.Scenes.Transform;

namespace QuietDeck.WorldObjects;

/// <summary>
/// A small twinkle: it grows and turns, shrinks back, then returns to its pool. It runs on real
/// time, so it keeps twinkling on a paused screen.
/// </summary>
public sealed class Sparkle : Component
{
    public const string TemplateName = "Sparkle";
    const float k_MaxScale = 1.5f;
    const float k_DeactivateDelay = 0.1f;

    public float m_ScaleOffset;
    /// <summary>Length of each half of the twinkle.</summary>
    public float m_ActiveDuration = 0.6f;
    public float m_RotationSpeed = 180f;
    public Routine? m_SparkRoutine;
    public Transform? m_CachedTransform;

    float m_Timer;
    float m_Rotation;
    WaitForSeconds? m_Delay;

    public void Init(Vector3 position) => Transform.Position = new Vector2(position.X, position.Y);

    protected override void OnEnable()
    {
        m_CachedTransform = Transform;
        if (m_SparkRoutine != null) StopRoutine(m_SparkRoutine);
        m_SparkRoutine = StartRoutine(SparkRoutine());
    }

    public void Deactivate() => SceneObject.SetActive(false);

    IEnumerator SparkRoutine()
    {
        m_Timer = 0f;
        m_Rotation = 0f;
        while (m_Timer < m_ActiveDuration)
        {
            m_Timer += Time.UnscaledDeltaTime;
            Apply();
            yield return null;
        }
        while (m_Timer > 0f)
        {
            m_Timer -= Time.UnscaledDeltaTime;
            Apply();
            yield return null;
        }
        yield return m_Delay ??= new WaitForSeconds(k_DeactivateDelay);
        m_SparkRoutine = null;
        Deactivate();
    }

    void Apply()
    {
        float k = m_ActiveDuration > 0f ? Math.Clamp(m_Timer / m_ActiveDuration, 0f, 1f) : 0f;
        float s = k_MaxScale * k;
        m_Rotation += Time.UnscaledDeltaTime * m_RotationSpeed;
        var t = m_CachedTransform ?? Transform;
        t.LocalScale = new Vector2(s, s);
        t.LocalRotation = m_Rotation;
    }

    /// <summary>A four-pointed star in amber and white, inactive until its pool hands it out.</summary>
    public static SceneObject Create(Transform? parent)
    {
        var obj = new SceneObject("Sparkle", parent);
        var star = obj.AddComponent<ShapeRenderer>();
        // Drawn as a fan from the centre, closed by repeating the first tip.
        star.Kind = ShapeKind.Polygon;
        star.Points = [Vector2.Zero, new(0f, 0.3f), new(0.07f, 0.07f), new(0.3f, 0f), new(0.07f, -0.07f), new(0f, -0.3f), new(-0.07f, -0.07f), new(-0.3f, 0f), new(-0.07f, 0.07f), new(0f, 0.3f)];
        star.FillColor = Color.FromHex("#FFF4D6");
        star.Material = new Material("sparkle") { Blend = BlendMode.Additive };
        star.SortingLayer = SortingLayers.WorldUI;
        obj.AddComponent<Sparkle>();
        obj.SetActive(false);
        return obj;
    }
}
