/*
 * Hides the screen during loads behind a cover with a loading text and three pulsing dots. Create
 * builds it opaque and blocking; after that the loading events drive it, each starting a fade that
 * replaces the one in progress and goes on from the present opacity. One CanvasGroup holds both
 * the opacity and the input flags. A static reference to the current loader lets other code ask
 * IsCovering without holding the object.
 */
using System.Collections;
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;

namespace QuietDeck.UI;

/// <summary>
/// A full-screen cover that fades in when a load starts and out when it has finished, and blocks
/// taps from the start of a load until its fade-out is done.
/// </summary>
public sealed class UISceneLoader : Component, ILanguageChangeListener
{
    public const int CanvasOrder = 900;

    /// <summary>
    /// Set in Build, which Create runs right after adding the component; the fades and Update rely
    /// on that order.
    /// </summary>
    CanvasGroup m_CanvasGroup = null!;
    float m_FadeDuration = 0.35f;
    UIImage? m_Image;
    Routine? m_FadeRoutine;
    UIText? m_LoadingText;
    UIImage[] m_Dots = [];

    static UISceneLoader? s_Current;

    public UISceneLoader()
    {
    }

    /// <summary>True while a cover is up and blocking; keys meant for the screen behind wait.</summary>
    public static bool IsCovering => s_Current is { IsDestroyed: false } l && l.m_CanvasGroup.BlocksRaycasts;

    public float Opacity => m_CanvasGroup.Alpha;
    public bool Blocking => m_CanvasGroup.BlocksRaycasts;
    /// <summary>
    /// The floor of 0.01 keeps the fade rate, 1 / duration, finite: a value of 0 gives 100 per
    /// second, not a division by zero.
    /// </summary>
    public float FadeDuration { get => m_FadeDuration; set => m_FadeDuration = MathF.Max(0.01f, value); }

    /// <summary>The cover on its own canvas above every screen, opaque until the start-up has loaded.</summary>
    public static UISceneLoader Create()
    {
        var obj = new SceneObject("SceneLoader");
        UIFactory.Canvas(obj, CanvasOrder);
        var loader = obj.AddComponent<UISceneLoader>();
        loader.Build();
        return loader;
    }

    void Build()
    {
        var cover = UIFactory.Image("Cover", Transform, UIFactory.Void);
        cover.LayoutRect().Stretch();
        m_Image = cover;
        m_CanvasGroup = cover.AddComponent<CanvasGroup>();
        SetCover(1f, true);

        var column = MenuArt.Column("Column", cover.Transform);
        m_LoadingText = UIFactory.Label("Loading", column.Transform, "", 56, UIFactory.MutedText, bold: true);
        m_LoadingText.Wrap = false;
        m_LoadingText.LayoutRect().Place(MenuArt.Center, new Vector2(0, -40), new Vector2(800, 90), MenuArt.Center);
        m_Dots = new UIImage[3];
        for (int i = 0; i < m_Dots.Length; i++)
        {
            m_Dots[i] = UIFactory.Image("Dot", column.Transform, UIFactory.Amber, UIShape.Circle);
            // Indices 0, 1 and 2 give x offsets of -60, 0 and 60, so the middle dot is centred.
            m_Dots[i].LayoutRect().Place(MenuArt.Center, new Vector2((i - 1) * 60, 60), new Vector2(30, 30), MenuArt.Center);
        }
        // The label was created empty and the listener reports only later changes, so the first
        // text is set here.
        OnLanguageChanged();
    }

    protected override void Awake()
    {
        s_Current = this;
        this.Listen(LoadingEvents.ON_LOADING_STARTED, FadeIn);
        this.Listen(LoadingEvents.ON_LOADING_FINISHED, FadeOut);
        LocalizationManager.LocalizationInfoAsset.AddLanguageChangeListener(this);
    }

    protected override void OnDestroy()
    {
        LocalizationManager.LocalizationInfoAsset.RemoveLanguageChangeListener(this);
        // Clears the reference only if it still points here, so destroying an older loader does
        // not drop a newer one.
        if (s_Current == this) s_Current = null;
    }

    public void OnLanguageChanged()
    {
        if (!IsDestroyed && m_LoadingText != null) m_LoadingText.Text = MenuTexts.Translate(LocalizationKey.UI_LOADING);
    }

    public void FadeIn() => StartFade(1);

    public void FadeOut() => StartFade(-1);

    void StartFade(int direction)
    {
        // Two fades running at once would both write the opacity and pull against each other.
        StopRoutine(m_FadeRoutine);
        m_FadeRoutine = StartRoutine(Fade(direction));
    }

    IEnumerator Fade(int direction)
    {
        // Blocks input at once, even when fading out; only the end of a fade-out lifts it.
        SetCover(m_CanvasGroup.Alpha, true);
        float opacity = m_CanvasGroup.Alpha;
        // At 0.35 seconds the rate is about 2.86 per second. A fade-out that begins at opacity 0.4
        // therefore takes about 0.14 seconds, not the full time.
        float rate = 1f / m_FadeDuration;
        while (true)
        {
            // Real time: a load that starts while the game is paused must still uncover the screen.
            opacity += rate * Time.UnscaledDeltaTime * direction;
            if (direction > 0 && opacity > 1f) { SetCover(1f, true); yield break; }
            if (direction < 0 && opacity < 0f) { SetCover(0f, false); yield break; }
            m_CanvasGroup.Alpha = opacity;
            yield return null;
        }
    }

    void SetCover(float opacity, bool blocking)
    {
        m_CanvasGroup.Alpha = opacity;
        m_CanvasGroup.Interactable = blocking;
        m_CanvasGroup.BlocksRaycasts = blocking;
    }

    protected override void Update()
    {
        if (m_CanvasGroup.Alpha <= 0f) return;
        float t = Time.UnscaledElapsed;
        for (int i = 0; i < m_Dots.Length; i++)
        {
            // Each dot trails the one before by 0.9 radians, about 0.15 seconds, so the pulse runs
            // from left to right. k stays within 0 to 1, which keeps the alpha between 0.25 and 1.
            float k = 0.5f + 0.5f * MathF.Sin(t * 6f - i * 0.9f);
            m_Dots[i].Color = UIFactory.Amber.WithAlpha(0.25f + 0.75f * k);
        }
    }

    /// <summary>
    /// Runs once, before the class is first used, so a world reset also drops the static reference.
    /// </summary>
    static UISceneLoader() => World.OnReset(ResetStatics);

    internal static void ResetStatics() => s_Current = null;
}
