/*
 * Runs an endless pulse routine that swells an element, shrinks it back and then rests for a
 * random time. StartBounce cancels any running pulse before starting Bounce, and StopBounce puts
 * scale and colour back at rest. Bounce feeds a progress value from 0 to 1 into Step, which sets
 * the scale and, when colour change is on, tints the listed images and texts through Paint.
 */
using System.Collections;
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;

namespace QuietDeck.UI;

/// <summary>
/// Makes an element pulse, in scale and optionally in colour, with a random rest between pulses,
/// to draw the eye. Runs on real time so it keeps going while the game is paused.
/// </summary>
public sealed class UIBouncingButton : Component
{
    float m_ScaleOffset = 0.12f;
    float m_BounceTime = 0.35f;
    UIImage[] m_Images = [];
    UIText[] m_Texts = [];
    UIRect? m_CachedTransform;
    Routine? m_BounceRoutine;
    Color m_DefaultColor = Color.White;
    Color m_BounceColor = Color.White;
    bool m_ChangeColor;
    float m_MinWait = 1f;
    float m_MaxWait = 3f;
    bool m_RunIndefinitely;

    /// <summary>
    /// One wait object serves all rests; Bounce sets its length before each yield, which is sound
    /// because StartBounce keeps a single routine alive.
    /// </summary>
    readonly WaitForSecondsRealtime m_RestWait = new(1f);

    public float ScaleOffset { get => m_ScaleOffset; set => m_ScaleOffset = value; }
    public float BounceTime { get => m_BounceTime; set => m_BounceTime = value; }
    public UIImage[] Images { get => m_Images; set => m_Images = value ?? []; }
    public UIText[] Texts { get => m_Texts; set => m_Texts = value ?? []; }
    public Color DefaultColor { get => m_DefaultColor; set => m_DefaultColor = value; }
    public Color BounceColor { get => m_BounceColor; set => m_BounceColor = value; }
    public bool ChangeColor { get => m_ChangeColor; set => m_ChangeColor = value; }
    public float MinWait { get => m_MinWait; set => m_MinWait = value; }
    public float MaxWait { get => m_MaxWait; set => m_MaxWait = value; }
    public bool RunIndefinitely { get => m_RunIndefinitely; set => m_RunIndefinitely = value; }
    public bool IsBouncing => m_BounceRoutine is { IsDone: false };

    protected override void Start()
    {
        m_CachedTransform ??= GetComponent<UIRect>();
        if (m_RunIndefinitely) StartBounce();
    }

    public void StartBounce()
    {
        StopBounce();
        m_BounceRoutine = StartRoutine(Bounce());
    }

    public void StopBounce()
    {
        // StopBounce can be called before Start has cached the rectangle, so it is looked up here
        // as well.
        m_CachedTransform ??= GetComponent<UIRect>();
        if (m_ChangeColor) Paint(m_DefaultColor);
        if (m_CachedTransform != null) m_CachedTransform.Scale = Vector2.One;
        StopRoutine(m_BounceRoutine);
        m_BounceRoutine = null;
    }

    IEnumerator Bounce()
    {
        m_CachedTransform ??= GetComponent<UIRect>();
        // Scale offset and bounce time are read once per routine, so changing them takes effect at
        // the next StartBounce, whereas colours and waits are read again as the pulse runs.
        float maxScale = 1f + m_ScaleOffset;
        // A zero or negative bounce time is raised to a tiny positive one, which keeps the
        // divisions below valid.
        float time = MathF.Max(m_BounceTime, 1e-4f);
        while (true)
        {
            float timer = 0f;
            while (timer < time)
            {
                Step(timer / time, maxScale);
                timer += Time.UnscaledDeltaTime;
                yield return null;
            }
            // The fall starts from wherever the rise overshot. With a time of 0.35 and frames of
            // 0.1 the rise ends at 0.4, so the first falling step is capped at 1 and shows the
            // full scale of 1.12 for an offset of 0.12.
            while (timer > 0f)
            {
                Step(MathF.Min(1f, timer / time), maxScale);
                timer -= Time.UnscaledDeltaTime;
                yield return null;
            }
            // The loop ends with the timer at or below zero without drawing that value, so the
            // rest pose is set explicitly.
            Step(0f, maxScale);
            // Sorting the bounds lets them be given in either order. With 1 and 3, a roll of 0.25
            // rests for 1.5 seconds.
            float lo = MathF.Min(m_MinWait, m_MaxWait), hi = MathF.Max(m_MinWait, m_MaxWait);
            m_RestWait.Seconds = lo + (float)GameRandom.Shared.NextDouble() * (hi - lo);
            yield return m_RestWait;
            if (m_ChangeColor) Paint(m_DefaultColor);
        }
    }

    void Step(float t, float maxScale)
    {
        if (m_ChangeColor) Paint(Color.Lerp(m_DefaultColor, m_BounceColor, t));
        float s = 1f + (maxScale - 1f) * t;
        if (m_CachedTransform != null) m_CachedTransform.Scale = new Vector2(s, s);
    }

    void Paint(Color color)
    {
        for (int i = 0; i < m_Images.Length; i++) if (m_Images[i] != null) m_Images[i].Color = color;
        for (int i = 0; i < m_Texts.Length; i++) if (m_Texts[i] != null) m_Texts[i].Color = color;
    }
}
