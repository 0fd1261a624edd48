using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Level;
using QuietDeck.Localization;
using QuietDeck.UI;

namespace QuietDeck.Tutorial;

public enum InitialStories
{
    SCENE_1 = 0,
    SCENE_2 = 1,
    SCENE_3 = 2,
}

/// <summary>
/// The opening story a new player sees once after start-up: three full-screen scenes, a line each, a
/// bouncing "continue" button (or the use key). The position is saved after each step, so a player who quits
/// sees the same scene next time; after the last step the story never shows again.
/// </summary>
public sealed class UIInitialStory : Component, IStartupMusicOwner
{
    public const int CanvasOrder = 800;
    const float k_FadeSeconds = 0.45f;

    SceneObject[] m_Scenes = [];
    UIImage? m_Background;
    UIBouncingButton? m_TapToContinue;
    UIText? m_SpeechText;
    UIRect? m_SpeechPanel;
    string[] m_SceneSpeechLocalizatorInfos = [LocalizationKey.UI_INITIAL_STORY_FIRST_LINE, LocalizationKey.UI_INITIAL_STORY_SECOND_LINE, LocalizationKey.UI_INITIAL_STORY_THIRD_LINE];
    int m_CurrentSceneIndex;
    float m_SceneShownAt;
    bool m_Finished;
    bool m_PlayedStoryMusic;

    static UIInitialStory? s_Shown;

    static UIInitialStory() => QuietDeck.Engine.Scenes.World.OnReset(static () => s_Shown = null);

    /// <summary>True while the story is on screen: the menu under it takes no keys.</summary>
    public static bool IsCovering => s_Shown is { IsShowing: true };

    public int CurrentSceneIndex => m_CurrentSceneIndex;
    public int SceneCount => m_Scenes.Length;
    public bool IsShowing => !m_Finished && m_Background != null && m_Background.SceneObject.ActiveSelf;
    public string SpeechText => m_SpeechText?.Text ?? "";
    public UIButton? ContinueButton => m_TapToContinue?.GetComponent<UIButton>();

    /// <summary>Builds the story's canvas, hidden until <see cref="Init"/>.</summary>
    public static UIInitialStory Create()
    {
        var obj = new SceneObject("InitialStory");
        UIFactory.Canvas(obj, CanvasOrder);
        var story = obj.AddComponent<UIInitialStory>();
        story.Build(obj.Transform);
        return story;
    }

    void Build(Transform root)
    {
        var bg = UIFactory.Image("Background", root, UIFactory.Void);
        bg.LayoutRect().Stretch();
        m_Background = bg;

        m_Scenes = new SceneObject[3];
        for (int i = 0; i < m_Scenes.Length; i++)
        {
            var art = UIFactory.Element("Scene" + (i + 1), root).Stretch(0, 600, 0, 0);
            var graphic = art.AddComponent<UIStoryArt>();
            graphic.Scene = (InitialStories)i;
            if (i == (int)InitialStories.SCENE_3)
            {
                var guide = UIFactory.Element("Guide", art.Transform);
                guide.Place(new Vector2(0.5f, 0.55f), new Vector2(210f, 120f), new Vector2(420f), new Vector2(0.5f, 0.5f));
                guide.AddComponent<UIGuideGraphic>().State.SetAnimation(0, GuideSkeletonFactory.Idle, true);
                graphic.Guide = guide.GetComponent<UIGuideGraphic>();
            }
            m_Scenes[i] = art.SceneObject;
            art.SceneObject.SetActive(false);
        }

        var panel = UIFactory.PanelImage("Speech", root, 48f);
        panel.OutlineColor = UIFactory.Teal;
        var pr = panel.LayoutRect();
        pr.Place(new Vector2(0.5f, 0f), new Vector2(0f, 390f), new Vector2(940f, 230f), new Vector2(0.5f, 0f));
        m_SpeechPanel = pr;
        var speech = UIFactory.Label("Line", pr.Transform, "", 54f, UIFactory.Text, TextAnchor.MiddleCenter, bold: true);
        speech.LayoutRect().Stretch(44, 20, 44, 20);
        m_SpeechText = speech;

        var tap = UIFactory.PillButton("TapToContinue", root, "", new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(560f, 116f));
        var tapText = tap.GetComponentInChildren<UIText>();
        if (tapText != null)
        {
            var loc = tap.SceneObject.AddComponent<Localizator>();
            loc.Add(LocalizationKey.UI_TAP_TO_CONTINUE, tapText, LocalizationType.Text, LocalizedStringFormat.UPPER_CASE);
        }
        tap.Clicked += OpenNextScene;
        var bounce = tap.SceneObject.AddComponent<UIBouncingButton>();
        bounce.ScaleOffset = 0.08f;
        bounce.BounceTime = 0.3f;
        bounce.MinWait = 0.6f;
        bounce.MaxWait = 1.2f;
        m_TapToContinue = bounce;

        SetShown(false);
    }

    void SetShown(bool shown)
    {
        m_Background?.SceneObject.SetActive(shown);
        m_SpeechPanel?.SceneObject.SetActive(shown);
        m_TapToContinue?.SceneObject.SetActive(shown);
    }

    /// <summary>Called once at the end of start-up: shows the story from the saved scene, or finishes at once when it was seen.</summary>
    public void Init()
    {
        if (m_SpeechText != null) m_SpeechText.Text = "";
        m_CurrentSceneIndex = PlayerPrefsManager.InitialStoryModeIndex;
        if (m_CurrentSceneIndex >= m_Scenes.Length || m_CurrentSceneIndex < 0)
        {
            FinalizeInitialStory();
            return;
        }
        SetShown(true);
        s_Shown = this;
        m_TapToContinue?.StartBounce();
        Managers.AudioManager?.StopMenuMusic();
        m_PlayedStoryMusic = true;
        StartRoutine(StartTheme(story: true));
        OpenScene(m_CurrentSceneIndex);
    }

    public void OpenScene(int sceneIndex)
    {
        for (int i = 0; i < m_Scenes.Length; i++)
        {
            bool shown = i == sceneIndex;
            if (m_Scenes[i].ActiveSelf != shown) m_Scenes[i].SetActive(shown);
        }
        Managers.AudioManager?.Play2D((AudioClips)((int)AudioClips.MUMBLE_1 + sceneIndex));
        m_CurrentSceneIndex = sceneIndex;
        m_SceneShownAt = Time.UnscaledElapsed;
        if (m_SpeechText != null) m_SpeechText.Text = LocalizationManager.GetTranslation(m_SceneSpeechLocalizatorInfos[sceneIndex]) ?? "";
    }

    public void OpenNextScene()
    {
        if (m_Finished) return;
        int next = m_CurrentSceneIndex + 1;
        if (next < m_Scenes.Length)
        {
            OpenScene(next);
            Managers.AudioManager?.Play2D(AudioClips.CLICK);
            Save(next);
            return;
        }
        Save(m_Scenes.Length);
        FinalizeInitialStory();
    }

    // Saved at once: a player who quits now comes back to this scene.
    static void Save(int index)
    {
        PlayerPrefsManager.SetInitialStoryModeIndex(index);
        PlayerPrefsManager.SaveAll();
    }

    public void FinalizeInitialStory()
    {
        if (m_Finished) return;
        m_Finished = true;
        if (s_Shown == this) s_Shown = null;
        m_TapToContinue?.StopBounce();
        SetShown(false);
        for (int i = 0; i < m_Scenes.Length; i++) m_Scenes[i].SetActive(false);
        if (!m_PlayedStoryMusic)
        {
            // seen before: the menu's own music simply goes on
            Managers.AudioManager?.PlayMenuMusic();
            SceneObject.Destroy(SceneObject);
            return;
        }
        Managers.AudioManager?.StopMenuMusic();
        StartRoutine(StartTheme(story: false));
    }

    // A stopped theme fades out over a few milliseconds and a theme starts only on silence, so the next
    // one is asked for until it has started; the story goes once the menu's music is back.
    System.Collections.IEnumerator StartTheme(bool story)
    {
        var audio = Managers.AudioManager;
        if (story) audio?.PlayStoryMusic(); else audio?.PlayMenuMusic();
        float until = Time.UnscaledElapsed + 0.3f;
        while (Time.UnscaledElapsed < until)
        {
            yield return null;
            if (story) audio?.PlayStoryMusic(); else audio?.PlayMenuMusic();
        }
        if (!story) SceneObject.Destroy(SceneObject);
    }

    protected override void Update()
    {
        if (m_Finished || m_Background == null || !m_Background.SceneObject.ActiveSelf) return;
        // the story's own fade-in, on real time
        float t = Math.Clamp((Time.UnscaledElapsed - m_SceneShownAt) / k_FadeSeconds, 0f, 1f);
        var scene = (uint)m_CurrentSceneIndex < (uint)m_Scenes.Length ? m_Scenes[m_CurrentSceneIndex] : null;
        if (scene?.GetComponent<UIStoryArt>() is { } art) art.Fade = t;
        // desktop: the use key and Enter continue too, once the scene has settled
        if (t >= 1f && (Input.GetKeyDown(Key.Enter) || (Managers.InputManager?.Bindings.WasPressed(GameAction.Use) ?? false))) OpenNextScene();
    }
}

/// <summary>One scene of the opening story, drawn in code in the deck's palette. Nothing is made per frame.</summary>
public sealed class UIStoryArt : UIGraphic
{
    const int Stars = 90;
    readonly CrewFigure m_Player = new();
    readonly CrewFigure m_Crew = new();
    readonly CrewFigure m_Crew2 = new();

    public InitialStories Scene { get; set; }
    public float Fade { get; set; } = 1f;
    public UIGuideGraphic? Guide { get; set; }

    public UIStoryArt()
    {
        RaycastTarget = false;
        m_Player.Wear(CrewFigure.Suit(ColorType.WHITE));
        m_Crew.Wear(CrewFigure.Suit(ColorType.RED));
        m_Crew2.Wear(CrewFigure.Suit(ColorType.YELLOW));
    }

    protected override void OnEnable()
    {
        m_Player.Wear(CrewFigure.PlayerLook());
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        m_Player.Advance(dt);
        m_Crew.Advance(dt);
        m_Crew2.Advance(dt);
        if (Guide != null && Guide.SceneObject.GetComponent<UIRect>() is { } g) g.Scale = new Vector2(0.85f + 0.15f * Fade);
    }

    public override void DrawUI(UIDrawContext ctx, UIRect rect)
    {
        float alpha = FinalColor(rect).A * Fade;
        if (alpha <= 0f) return;
        var r = rect.Rect;
        float t = Time.UnscaledElapsed;
        DrawStars(ctx, r, t, alpha);
        switch (Scene)
        {
            case InitialStories.SCENE_1: DrawShip(ctx, r, t, alpha); break;
            case InitialStories.SCENE_2: DrawAboard(ctx, r, t, alpha); break;
            default: DrawShadows(ctx, r, t, alpha); break;
        }
    }

    /// <summary>Scene units (1000 across the shorter side) round a centre, to the screen.</summary>
    readonly struct Pen(UIDrawContext ctx, Vector2 centre, float scale)
    {
        public static Pen Centred(UIDrawContext ctx, RectF r, float heightShare) =>
            new(ctx, new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * heightShare), MathF.Min(r.Width, r.Height) / 1000f);

        public Vector2 P(float x, float y) => ctx.ToScreen(centre + new Vector2(x, y) * scale);
        public float U(float v) => v * scale * ctx.Scale;
    }

    static float Hash(float n) { float x = MathF.Sin(n) * 43758.5453f; return x - MathF.Floor(x); }

    static void DrawStars(UIDrawContext ctx, RectF r, float t, float alpha)
    {
        for (int i = 0; i < Stars; i++)
        {
            float fx = Hash(i * 12.9898f), fy = Hash(i * 78.233f), size = 2f + 4f * Hash(i * 3.7f);
            // a slow drift to the left: the ship moves on
            fx = (fx - t * (0.004f + 0.01f * Hash(i * 1.3f)) % 1f + 1f) % 1f;
            float twinkle = 0.45f + 0.55f * (0.5f + 0.5f * MathF.Sin(t * (1f + 2f * Hash(i * 9.1f)) + i));
            var p = ctx.ToScreen(new Vector2(r.X + fx * r.Width, r.Y + fy * r.Height));
            ctx.List.AddCircle(p, size * ctx.Scale * 0.5f, UIFactory.Text.WithAlpha(alpha * twinkle * 0.8f));
        }
    }

    // The ship: a long rounded hull with lit portholes, an engine glow, drifting and bobbing.
    static void DrawShip(UIDrawContext ctx, RectF r, float t, float alpha)
    {
        var pen = new Pen(ctx, new Vector2(r.X + r.Width * 0.54f + MathF.Sin(t * 0.3f) * 24f, r.Y + r.Height * 0.52f + MathF.Sin(t * 0.8f) * 12f), MathF.Min(r.Width, r.Height) / 1250f);
        var L = ctx.List;
        Vector2 P(float x, float y) => pen.P(x, y);
        float U(float v) => pen.U(v);
        var ink = UIFactory.Ink.WithAlpha(alpha);
        // engine glow behind the stern
        float glow = 0.6f + 0.4f * MathF.Sin(t * 6f);
        L.AddCircle(P(-470f, 0f), U(110f + 20f * glow), UIFactory.Teal.WithAlpha(alpha * 0.18f));
        L.AddCircle(P(-450f, 0f), U(60f), UIFactory.Teal.WithAlpha(alpha * 0.5f * glow));
        // hull
        L.AddRoundedRect(P(0f, 0f), new Vector2(U(860f + 24f), U(300f + 24f)), U(150f + 12f), ink);
        L.AddRoundedRect(P(0f, 0f), new Vector2(U(860f), U(300f)), U(150f), UIFactory.WallBody.WithAlpha(alpha));
        L.AddRoundedRect(P(0f, 60f), new Vector2(U(760f), U(90f)), U(45f), UIFactory.WallTop.WithAlpha(alpha));
        // bridge dome at the bow
        L.AddCircle(P(330f, 40f), U(118f), ink);
        L.AddCircle(P(330f, 40f), U(106f), UIFactory.WallTop.WithAlpha(alpha));
        L.AddCircle(P(345f, 50f), U(70f), new Color(0.62f, 0.85f, 1f, alpha * 0.9f));
        // fins
        L.AddTriangle(P(-300f, 140f), P(-420f, 250f), P(-160f, 140f), ink);
        L.AddTriangle(P(-300f, -140f), P(-420f, -250f), P(-160f, -140f), ink);
        L.AddTriangle(P(-292f, 136f), P(-400f, 232f), P(-176f, 136f), UIFactory.WallBody.WithAlpha(alpha));
        L.AddTriangle(P(-292f, -136f), P(-400f, -232f), P(-176f, -136f), UIFactory.WallBody.WithAlpha(alpha));
        // portholes, a few of them flickering: someone is awake
        for (int i = 0; i < 6; i++)
        {
            float x = -250f + i * 95f;
            float lit = i % 3 == 1 ? 0.55f + 0.45f * MathF.Sin(t * 2.3f + i) : 1f;
            L.AddCircle(P(x, -20f), U(30f), ink);
            L.AddCircle(P(x, -20f), U(22f), UIFactory.Amber.WithAlpha(alpha * lit));
        }
        L.AddRoundedRect(P(0f, -100f), new Vector2(U(620f), U(18f)), U(9f), UIFactory.Floor.WithAlpha(alpha));
    }

    // Aboard: the player slips out of a vent at night while a crew member stands with its back turned.
    void DrawAboard(UIDrawContext ctx, RectF r, float t, float alpha)
    {
        var L = ctx.List;
        var pen = Pen.Centred(ctx, r, 0.45f);
        Vector2 P(float x, float y) => pen.P(x, y);
        float U(float v) => pen.U(v);
        // deck plates
        for (int gx = -4; gx <= 4; gx++)
            for (int gy = -2; gy <= 2; gy++)
                L.AddRoundedRect(P(gx * 120f, gy * 120f), new Vector2(U(112f), U(112f)), U(14f), UIFactory.Floor.WithAlpha(alpha));
        // a wall along the top
        L.AddRoundedRect(P(0f, 330f), new Vector2(U(1100f), U(110f)), U(20f), UIFactory.Ink.WithAlpha(alpha));
        L.AddRoundedRect(P(0f, 330f), new Vector2(U(1084f), U(94f)), U(16f), UIFactory.WallBody.WithAlpha(alpha));
        L.AddRoundedRect(P(0f, 350f), new Vector2(U(1040f), U(30f)), U(12f), UIFactory.WallTop.WithAlpha(alpha));
        // the vent the player came through
        L.AddRoundedRect(P(-390f, -60f), new Vector2(U(190f), U(150f)), U(26f), UIFactory.Ink.WithAlpha(alpha));
        L.AddRoundedRect(P(-390f, -60f), new Vector2(U(176f), U(136f)), U(22f), Color.FromHex("#5C6F8F").WithAlpha(alpha));
        for (int i = 0; i < 3; i++) L.AddRoundedRect(P(-390f, -100f + i * 40f), new Vector2(U(130f), U(14f)), U(7f), Color.FromHex("#22304A").WithAlpha(alpha));
        // the crew member's calm sight cone, turned away from the player
        float sway = MathF.Sin(t * 0.9f) * 0.18f;
        var apex = P(150f, 40f);
        var a = P(150f + 360f * MathF.Cos(sway + 0.45f), 40f + 360f * MathF.Sin(sway + 0.45f));
        var b = P(150f + 360f * MathF.Cos(sway - 0.45f), 40f + 360f * MathF.Sin(sway - 0.45f));
        L.AddTriangle(apex, a, b, new Color(0.62f, 0.85f, 1f, alpha * 0.22f));
        // figures: feet points, crew units of 1.3 tall at this scale
        float ppu = U(230f);
        float hop = MathF.Max(0f, MathF.Sin(t * 2.2f)) * U(16f);
        m_Player.FacingLeft = false;
        m_Player.Draw(L, P(-250f, -90f) - new Vector2(0f, hop), ppu, alpha);
        m_Crew.FacingLeft = false;
        m_Crew.Draw(L, P(120f, -20f), ppu, alpha);
    }

    // The shadows: the player in a dark corner, two crew sight cones sweeping the deck, the guide leaning in.
    void DrawShadows(UIDrawContext ctx, RectF r, float t, float alpha)
    {
        var L = ctx.List;
        var pen = Pen.Centred(ctx, r, 0.42f);
        Vector2 P(float x, float y) => pen.P(x, y);
        float U(float v) => pen.U(v);
        L.AddCircle(P(0f, -40f), U(470f), UIFactory.Floor.WithAlpha(alpha * 0.8f));
        for (int k = 0; k < 2; k++)
        {
            float baseAngle = k == 0 ? 2.4f : 0.7f;
            float sweep = baseAngle + MathF.Sin(t * 0.8f + k * 2f) * 0.35f;
            var apex = P(k == 0 ? 260f : -300f, k == 0 ? -180f : -200f);
            var ap = k == 0 ? new Vector2(260f, -180f) : new Vector2(-300f, -200f);
            var a = P(ap.X + 380f * MathF.Cos(sweep + 0.4f), ap.Y + 380f * MathF.Sin(sweep + 0.4f));
            var b = P(ap.X + 380f * MathF.Cos(sweep - 0.4f), ap.Y + 380f * MathF.Sin(sweep - 0.4f));
            L.AddTriangle(apex, a, b, UIFactory.Alarm.WithAlpha(alpha * 0.2f));
        }
        float ppu = U(200f);
        m_Crew.FacingLeft = true;
        m_Crew.Draw(L, P(260f, -200f), ppu, alpha);
        m_Crew2.FacingLeft = false;
        m_Crew2.Draw(L, P(-300f, -220f), ppu, alpha);
        // the player, small and low, in the dark between them
        m_Player.FacingLeft = false;
        m_Player.Draw(L, P(-20f, -330f), ppu * 0.9f, alpha * 0.85f);
    }
}
