using System.Collections;
using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;

namespace QuietDeck.UI;

/// <summary>
/// One floating notice: it rises from the container's start location to its end location while it
/// grows and fades in, holds, then shrinks and fades out and goes back to the pool. Game time, so a
/// pause freezes it.
/// </summary>
public sealed class UIInformationText : Component
{
    public const string TemplateName = "UIInformationText";
    public const float FontSize = 50f;

    public float m_AliveTimeBeforeFade = 0.5f;
    public float m_FadeInterval = 0.5f;
    public Color m_PositiveColor = UIFactory.Teal;
    public Color m_NegativeColor = UIFactory.Amber;
    public UIText? m_Text;
    /// <summary>Not read: the container's shared locations are used.</summary>
    public Vector3 m_StartAnchor, m_EndAnchor;
    public float m_StartSize = 0.6f;
    public float m_EndSize = 1f;
    public UIRect? m_Transform;
    public Routine? m_FadeRoutine;
    WaitForSeconds? m_Waiter;
    CanvasGroup? m_Group;
    UIImage? m_Backdrop;

    /// <summary>Where the notice stands and how big and opaque it is now (for the rise's tests).</summary>
    public float Opacity => m_Group?.Alpha ?? 0f;
    public float CurrentScale => m_Transform?.Scale.X ?? 0f;
    public string Text => m_Text?.Text ?? "";
    public bool IsPositive { get; private set; }

    public static SceneObject Create(Transform? parent)
    {
        var rect = UIFactory.Element("InformationText", parent!);
        rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 104));
        var group = rect.AddComponent<CanvasGroup>();
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var backdrop = UIFactory.Image("Backdrop", rect.Transform, UIFactory.Panel, UIShape.RoundedRect, 52f);
        backdrop.OutlineWidth = 6f;
        backdrop.RaycastTarget = false;
        backdrop.LayoutRect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 104));
        var text = UIFactory.Label("Text", rect.Transform, "", FontSize, UIFactory.Text, TextAnchor.MiddleCenter, bold: true);
        text.Wrap = false;
        text.LayoutRect().Stretch();
        var notice = rect.AddComponent<UIInformationText>();
        notice.m_Text = text;
        notice.m_Transform = rect;
        notice.m_Group = group;
        notice.m_Backdrop = backdrop;
        return rect.SceneObject;
    }

    protected override void Awake()
    {
        m_Transform ??= GetComponent<UIRect>();
        m_Group ??= GetComponent<CanvasGroup>();
    }

    protected override void OnEnable()
    {
        m_Waiter ??= new WaitForSeconds(m_AliveTimeBeforeFade);
        if (m_FadeRoutine != null) StopRoutine(m_FadeRoutine);
        m_FadeRoutine = StartRoutine(Life());
    }

    protected override void OnDisable() => m_FadeRoutine = null;

    public void SetInfo(string text, bool isPositive)
    {
        IsPositive = isPositive;
        var color = isPositive ? m_PositiveColor : m_NegativeColor;
        if (m_Text != null)
        {
            m_Text.Text = text;
            m_Text.Color = color;
        }
        if (m_Backdrop != null)
        {
            m_Backdrop.OutlineColor = color;
            // Roughly the caption's width; bold Inter runs a little over half its size per letter.
            float width = Math.Clamp(text.Length * FontSize * 0.56f + 96f, 220f, 1000f);
            m_Backdrop.LayoutRect().SizeDelta = new Vector2(width, 104f);
        }
        Place(0f, m_StartSize, 0f);
    }

    public void Deactivate() => SceneObject.SetActive(false);

    IEnumerator Life()
    {
        float t = 0f;
        while (t < m_FadeInterval)
        {
            float k = Math.Clamp(2f * t, 0f, 1f);
            Place(k, Lerp(m_StartSize, m_EndSize, k), k);
            t += Time.DeltaTime;
            yield return null;
        }
        Place(1f, m_EndSize, 1f);
        yield return m_Waiter;
        while (t >= 0f)
        {
            float k = Math.Clamp(2f * t, 0f, 1f);
            Place(1f, Lerp(1f, m_EndSize, k), k);
            t -= Time.DeltaTime;
            yield return null;
        }
        m_FadeRoutine = null;
        Deactivate();
    }

    /// <summary>Puts the notice <paramref name="along"/> its rise (0 start, 1 end), at a scale and opacity.</summary>
    void Place(float along, float scale, float opacity)
    {
        if (m_Transform != null)
        {
            var from = UIInformationTextContainer.TextStartLocation;
            var to = UIInformationTextContainer.TextEndLocation;
            var p = Vector3.Lerp(from, to, along);
            var anchor = new Vector2(p.X, p.Y);
            m_Transform.AnchorMin = m_Transform.AnchorMax = anchor;
            m_Transform.AnchoredPosition = Vector2.Zero;
            m_Transform.Scale = new Vector2(scale);
        }
        if (m_Group != null) m_Group.Alpha = opacity;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
