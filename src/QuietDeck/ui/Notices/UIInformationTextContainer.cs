using System.Collections;
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.UI;

/// <summary>
/// Shows short floating notices ("UI_SPAWN_NOTIFICATION_TEXT"): at most one new one every
/// <see cref="Interval"/> seconds of game time, the rest are dropped.
/// </summary>
public sealed class UIInformationTextContainer : Component
{
    public const float Interval = 0.26f;
    const int k_PoolSize = 2;

    /// <summary>
    /// Where every notice starts and ends its rise, as anchors of the container (0..1 of the HUD):
    /// just above the player, who stands in the middle of the free area, up toward its upper middle,
    /// under the target slots.
    /// </summary>
    public static readonly Vector3 TextStartLocation = new(0.5f, 0.56f, 0f);
    public static readonly Vector3 TextEndLocation = new(0.5f, 0.7f, 0f);

    public string m_InfoTextTemplate = UIInformationText.TemplateName;
    public SceneObjectPool<UIInformationText>? m_InfoTexts;
    public float m_LastIssuedTime = float.NegativeInfinity;
    public readonly float m_Interval = Interval;

    public IReadOnlyList<UIInformationText> Notices => m_InfoTexts?.Items ?? (IReadOnlyList<UIInformationText>)Array.Empty<UIInformationText>();

    /// <summary>The notices on screen now.</summary>
    public IEnumerable<UIInformationText> Shown => Notices.Where(n => n.SceneObject.ActiveSelf);

    protected override void Start() => StartRoutine(StartUp());

    IEnumerator StartUp()
    {
        if (!Templates.Has(m_InfoTextTemplate)) Templates.Register(m_InfoTextTemplate, UIInformationText.Create);
        m_InfoTexts = new SceneObjectPool<UIInformationText>(k_PoolSize, SceneObject, m_InfoTextTemplate);
        this.Listen<string, bool>(UIEvents.UI_SPAWN_NOTIFICATION_TEXT, Request);
        yield return new WaitForEndOfFrame();
    }

    /// <summary>Shows a notice unless one was accepted less than <see cref="Interval"/> seconds ago.</summary>
    public void Request(string text, bool positive)
    {
        if (m_InfoTexts == null || string.IsNullOrEmpty(text)) return;
        float now = Time.Elapsed;
        if (!(now > m_LastIssuedTime + m_Interval)) return;
        m_LastIssuedTime = now;
        var notice = m_InfoTexts.GetItem();
        notice.SetInfo(text, positive);
        notice.SceneObject.SetActive(true);
    }
}
