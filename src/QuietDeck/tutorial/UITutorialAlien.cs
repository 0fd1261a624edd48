using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Skeleton;
using QuietDeck.Engine.UI;
using QuietDeck.UI;

namespace QuietDeck.Tutorial;

public enum AlienAnim
{
    IDLE = 0,
    SPEAK = 1,
    COUNT = 2,
}

/// <summary>
/// The guide: Pim, the ship's stowaway helper, a round lilac head with two antennae and a headset, drawn
/// like the crew (flat fills, ink outline) on the skeletal runtime. Its head, 1 unit across, sits on the origin.
/// </summary>
public static class GuideSkeletonFactory
{
    public const string SkeletonName = "guide";
    public const string Idle = "guide-idle", Speak = "guide-speak";

    static readonly Color Ink = Color.FromHex("#0A1220");
    static readonly Color Skin = Color.FromHex("#A98BE8");
    static readonly Color SkinDark = Color.FromHex("#7C62C4");
    static readonly Color SkinLight = Color.FromHex("#CDB8FF");
    static readonly Color Eye = Color.FromHex("#F4F8FF");
    static readonly Color Pupil = Color.FromHex("#16233A");
    static readonly Color Amber = Color.FromHex("#FFB547");
    static readonly Color Teal = Color.FromHex("#2EC4B6");
    static readonly Color Mouth = Color.FromHex("#3A1E4F");
    const float Line = 0.035f;

    static SkeletonData? s_Shared;
    public static SkeletonData Shared => s_Shared ??= CreateData();

    static ShapeAttachment Shape(string name) => new(name, Ink, Line) { Segments = 32 };

    public static SkeletonData CreateData()
    {
        var d = new SkeletonData(SkeletonName);
        d.AddBone("root", null);
        d.AddBone("head", "root", 0f, 0f);
        d.AddBone("ant-l", "head", -0.2f, 0.4f, 14f);
        d.AddBone("ant-r", "head", 0.2f, 0.4f, -14f);
        d.AddBone("eyes", "head", 0f, 0.06f);
        d.AddBone("mouth", "head", 0f, -0.2f);

        d.AddSlot("ant-l", "ant-l", "ant-l");
        d.AddSlot("ant-r", "ant-r", "ant-r");
        d.AddSlot("head", "head", "head");
        d.AddSlot("eyes", "eyes", "eyes");
        d.AddSlot("mouth", "mouth", "mouth");
        d.AddSlot("headset", "head", "headset");

        d.SetDefaultAttachment("ant-l", "ant-l", Antenna("ant-l"));
        d.SetDefaultAttachment("ant-r", "ant-r", Antenna("ant-r"));
        d.SetDefaultAttachment("head", "head", Shape("head")
            .Ellipse(new Vector2(0f, 0f), 0.5f, 0.44f, 0f, Skin)
            .Ellipse(new Vector2(0f, -0.16f), 0.42f, 0.24f, 0f, SkinDark)
            .Ellipse(new Vector2(0f, -0.06f), 0.46f, 0.3f, 0f, Skin)
            .Ellipse(new Vector2(-0.2f, 0.24f), 0.12f, 0.06f, 28f, SkinLight)
            .Ellipse(new Vector2(-0.3f, -0.12f), 0.07f, 0.045f, 0f, Color.FromHex("#E59AC8"))
            .Ellipse(new Vector2(0.3f, -0.12f), 0.07f, 0.045f, 0f, Color.FromHex("#E59AC8")));
        d.SetDefaultAttachment("eyes", "eyes", Shape("eyes")
            .Ellipse(new Vector2(-0.17f, 0f), 0.12f, 0.14f, 0f, Eye)
            .Ellipse(new Vector2(0.17f, 0f), 0.12f, 0.14f, 0f, Eye)
            .Circle(new Vector2(-0.15f, -0.02f), 0.065f, Pupil)
            .Circle(new Vector2(0.19f, -0.02f), 0.065f, Pupil)
            .Circle(new Vector2(-0.13f, 0.02f), 0.022f, Eye)
            .Circle(new Vector2(0.21f, 0.02f), 0.022f, Eye));
        d.SetDefaultAttachment("mouth", "mouth", Shape("mouth")
            .Ellipse(new Vector2(0f, 0f), 0.1f, 0.06f, 0f, Mouth)
            .Ellipse(new Vector2(0f, -0.025f), 0.055f, 0.025f, 0f, Color.FromHex("#E56B8F")));
        // the headset: an ear cup on the right and its mic toward the mouth
        d.SetDefaultAttachment("headset", "headset", Shape("headset")
            .RoundedRect(new Vector2(0.47f, -0.02f), new Vector2(0.12f, 0.22f), 0.05f, Teal)
            .Polygon(Teal, new Vector2(0.46f, -0.1f), new Vector2(0.5f, -0.1f), new Vector2(0.26f, -0.3f), new Vector2(0.22f, -0.27f))
            .Circle(new Vector2(0.22f, -0.3f), 0.045f, Amber));

        var idle = d.AddAnimation(Idle);
        idle.Duration = 2.4f;
        idle.Translate("head").Key(0f, 0f, 0f, Curve.EaseInOut).Key(1.2f, 0f, 0.03f, Curve.EaseInOut).Key(2.4f, 0f, 0f);
        idle.Rotate("ant-l").Key(0f, 0f, Curve.EaseInOut).Key(1.2f, 8f, Curve.EaseInOut).Key(2.4f, 0f);
        idle.Rotate("ant-r").Key(0f, 0f, Curve.EaseInOut).Key(1.2f, -8f, Curve.EaseInOut).Key(2.4f, 0f);
        // a blink near the end of the loop
        idle.Scale("eyes").Key(0f, 1f, 1f).Key(1.9f, 1f, 1f, Curve.EaseIn).Key(1.98f, 1f, 0.1f, Curve.EaseOut).Key(2.08f, 1f, 1f).Key(2.4f, 1f, 1f);

        var speak = d.AddAnimation(Speak);
        speak.Duration = 1f;
        var mouth = speak.Scale("mouth").Key(0f, 1f, 1f);
        for (int i = 0; i < 5; i++)
        {
            float t = 0.1f + i * 0.18f;
            mouth.Key(t, 1.25f, 2.6f - i * 0.15f, Curve.EaseOut).Key(t + 0.09f, 1f, 0.9f, Curve.EaseIn);
        }
        mouth.Key(1f, 1f, 1f);
        speak.Rotate("head").Key(0f, 0f, Curve.EaseOut).Key(0.2f, 5f, Curve.EaseInOut).Key(0.55f, -4f, Curve.EaseInOut).Key(1f, 0f);
        speak.Translate("head").Key(0f, 0f, 0f, Curve.EaseOut).Key(0.12f, 0f, 0.07f, Curve.EaseIn).Key(0.3f, 0f, 0f).Key(1f, 0f, 0f);
        speak.Rotate("ant-l").Key(0f, 0f, Curve.EaseOut).Key(0.15f, 22f, Curve.EaseInOut).Key(0.45f, -6f, Curve.EaseInOut).Key(1f, 0f);
        speak.Rotate("ant-r").Key(0f, 0f, Curve.EaseOut).Key(0.15f, -22f, Curve.EaseInOut).Key(0.45f, 6f, Curve.EaseInOut).Key(1f, 0f);
        speak.Scale("eyes").Key(0f, 1f, 1f, Curve.EaseOut).Key(0.15f, 1.08f, 1.12f, Curve.EaseInOut).Key(1f, 1f, 1f);
        return d;
    }

    static ShapeAttachment Antenna(string name) => Shape(name)
        .RoundedRect(new Vector2(0f, 0.13f), new Vector2(0.05f, 0.28f), 0.025f, SkinDark)
        .Circle(new Vector2(0f, 0.3f), 0.075f, Amber)
        .Circle(new Vector2(-0.02f, 0.32f), 0.025f, Color.FromHex("#FFE3A8"));
}

/// <summary>The guide's head drawn in the UI from its skeleton; it moves on real time, as all UI animation does.</summary>
public sealed class UIGuideGraphic : UIGraphic
{
    public readonly Skeleton Skeleton = new(GuideSkeletonFactory.Shared);
    public readonly AnimationState State = new(GuideSkeletonFactory.Shared);

    public UIGuideGraphic() { RaycastTarget = false; }

    protected override void Update()
    {
        State.Update(Time.UnscaledDeltaTime);
        Skeleton.SetBonesToSetupPose();
        Skeleton.SetSlotsToSetupPose();
        State.Apply(Skeleton);
    }

    public override void DrawUI(UIDrawContext ctx, UIRect rect)
    {
        float alpha = FinalColor(rect).A;
        if (alpha <= 0f) return;
        var size = ctx.ScreenSize(rect.Rect);
        // the antennae reach 0.75 above the head's centre, the chin 0.45 below
        float ppu = MathF.Min(size.X / 1.2f, size.Y / 1.25f);
        var centre = ctx.ScreenCenter(rect.Rect) + new Vector2(0f, ppu * 0.14f);
        var list = ctx.List;
        list.AddCircle(centre + new Vector2(0, ppu * 0.05f), ppu * 0.56f, UIFactory.Ink.WithAlpha(0.35f * alpha));
        Skeleton.Color = new Color(1f, 1f, 1f, alpha);
        Skeleton.UpdateWorldTransform(centre, 0f, new Vector2(ppu, -ppu));
        SkeletonRenderer.Draw(Skeleton, list);
    }
}

/// <summary>
/// The tutorial guide on the HUD: shown in tutorial levels, hidden in the others. Each thing it says plays
/// its speaking animation and one of three mumbles, drawn from a shuffled bag so that none comes twice in a row.
/// </summary>
public sealed class UITutorialAlien : Component
{
    public const float HeadSize = 210f;

    UIGuideGraphic? m_AlienSkeleton;
    string[] m_AlienAnimationNames = [GuideSkeletonFactory.Idle, GuideSkeletonFactory.Speak];
    CanvasGroup? m_CanvasGroup;
    int[] m_TrackIndices = [0, 1, 2];
    int m_CurrentTrackIndex;

    public bool IsShown => m_CanvasGroup != null && m_CanvasGroup.Alpha > 0f;
    public UIGuideGraphic? Head => m_AlienSkeleton;
    /// <summary>The animation on track 0, or none.</summary>
    public string CurrentAnimation => m_AlienSkeleton?.State.GetCurrent(0)?.Animation.Name ?? "";

    /// <summary>Builds the head under the HUD's tutorial layer, beside where the speech bubble shows.</summary>
    public static UITutorialAlien Build(Transform layer)
    {
        var rect = UIFactory.Element("TutorialGuide", layer);
        rect.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(HeadSize), new Vector2(0.5f, 1f));
        var group = rect.AddComponent<CanvasGroup>();
        var head = rect.AddComponent<UIGuideGraphic>();
        var alien = rect.AddComponent<UITutorialAlien>();
        alien.m_AlienSkeleton = head;
        alien.m_CanvasGroup = group;
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        if (Managers.UIManager is { } ui) ui.TutorialAlienController = alien;
        return alien;
    }

    /// <summary>The guide of the running game, when the HUD has one.</summary>
    public static UITutorialAlien? Current =>
        Managers.UIManager?.TutorialAlienController as UITutorialAlien ?? World.FindFirst<UITutorialAlien>(includeInactive: true);

    protected override void Awake()
    {
        m_AlienSkeleton ??= GetComponent<UIGuideGraphic>();
        m_CanvasGroup ??= GetComponent<CanvasGroup>();
        // every level starts without the guide; a tutorial's rules bring it back
        this.Listen(LoadingEvents.ON_LOADING_STARTED, DeactivateAlienHead);
    }

    protected override void Start()
    {
        m_AlienSkeleton?.State.SetEmptyAnimation(0, 0f);
        m_TrackIndices = [0, 1, 2];
        m_TrackIndices.Shuffle();
        m_CurrentTrackIndex = 0;
    }

    /// <summary>The next mumble: each bag holds every mumble once; a new bag never starts with the last one played.</summary>
    public AudioClips RandomSpeakSound
    {
        get
        {
            if (m_CurrentTrackIndex >= m_TrackIndices.Length)
            {
                int last = m_TrackIndices[^1];
                m_TrackIndices = [0, 1, 2];
                m_TrackIndices.Shuffle();
                if (m_TrackIndices[0] == last)
                {
                    int swap = GameRandom.Shared.Next(1, m_TrackIndices.Length);
                    (m_TrackIndices[0], m_TrackIndices[swap]) = (m_TrackIndices[swap], m_TrackIndices[0]);
                }
                m_CurrentTrackIndex = 0;
            }
            return (AudioClips)(m_TrackIndices[m_CurrentTrackIndex++] + (int)AudioClips.MUMBLE_1);
        }
    }

    public void Speak() => PlayAlienAnimation(AlienAnim.SPEAK);

    public void PlayAlienAnimation(AlienAnim anim)
    {
        ActivateAlienHead();
        Managers.AudioManager?.Play2D(RandomSpeakSound);
        if (m_AlienSkeleton == null || anim < 0 || anim >= AlienAnim.COUNT) return;
        var state = m_AlienSkeleton.State;
        state.SetAnimation(0, m_AlienAnimationNames[(int)anim], false);
        // back to the idle loop when the line is said
        if (anim != AlienAnim.IDLE) state.AddAnimation(0, m_AlienAnimationNames[(int)AlienAnim.IDLE], true, 0f);
    }

    protected override void LateUpdate() => PlaceWithBubble();

    /// <summary>
    /// The head and the speech bubble side by side under the HUD's top bar: centred in a portrait window, at
    /// the top left of a landscape one, where they leave the player in the middle of the screen free.
    /// </summary>
    void PlaceWithBubble()
    {
        var head = GetComponent<UIRect>();
        var layer = Transform.Parent;
        var area = layer?.SceneObject.GetComponent<UIRect>();
        if (head == null || layer == null || area == null) return;
        bool landscape = area.Rect.Width > area.Rect.Height;
        UIRect? bubble = null;
        for (int i = 0; i < layer.ChildCount; i++)
        {
            var child = layer.GetChild(i).SceneObject;
            if (child.Name == TutorialOverlay.BubbleName && !child.IsDestroyed) { bubble = child.GetComponent<UIRect>(); break; }
        }
        float width = landscape ? TutorialOverlay.LandscapeBubbleWidth : TutorialOverlay.BubbleWidth;
        float top = landscape ? TutorialOverlay.LandscapeTop : TutorialOverlay.BubbleTop;
        var anchor = landscape ? new Vector2(0f, 1f) : new Vector2(0.5f, 1f);
        // portrait: the pair is centred, the bubble a little right of the middle
        float bubbleLeft = landscape ? UIHUDLayout.Margin + HeadSize * 0.8f : 70f - TutorialOverlay.BubbleWidth * 0.5f;
        head.AnchorMin = head.AnchorMax = anchor;
        head.AnchoredPosition = new Vector2(bubbleLeft - HeadSize * 0.42f, -top + 22f);
        if (bubble == null) return;
        bubble.AnchorMin = bubble.AnchorMax = anchor;
        bubble.Pivot = new Vector2(0f, 1f);
        bubble.AnchoredPosition = new Vector2(bubbleLeft, -top);
        bubble.SizeDelta = new Vector2(width, bubble.SizeDelta.Y);
    }

    public void ActivateAlienHead()
    {
        if (m_CanvasGroup != null) m_CanvasGroup.Alpha = 1f;
        // at rest the head breathes and blinks
        if (m_AlienSkeleton != null && m_AlienSkeleton.State.GetCurrent(0) is not { Animation.Duration: > 0f })
            m_AlienSkeleton.State.SetAnimation(0, m_AlienAnimationNames[(int)AlienAnim.IDLE], true);
    }

    public void DeactivateAlienHead()
    {
        if (m_CanvasGroup != null) m_CanvasGroup.Alpha = 0f;
        m_AlienSkeleton?.State.SetEmptyAnimation(0, 0f);
    }
}
