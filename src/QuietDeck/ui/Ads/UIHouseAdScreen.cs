using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;
using QuietDeck.Services;

namespace QuietDeck.UI;

/// <summary>
/// A full-screen house ad: a card advertising one of the game's features. An interstitial counts
/// down before it can be closed; a rewarded ad pays only after its whole countdown. Closing a rewarded
/// ad earlier forfeits the reward at that tap: the countdown stops, the card says no reward was earned,
/// and it closes a moment later. While the close button is held the countdown waits, so a press made
/// during the countdown can never turn into a reward by being released after its end. Counts real
/// time, so a paused game does not stop it.
/// </summary>
public sealed class UIHouseAdScreen : Component
{
    const int k_Order = 5000;
    const int k_MaxCountdown = 60;
    /// <summary>Real seconds the "no reward" notice stays before an early-closed ad goes.</summary>
    public const float ForfeitNoticeSeconds = 1.2f;
    static readonly string[] s_Numbers = BuildNumbers();

    LocalFullScreenAd? m_Ad;
    Action? m_OnGone;
    float m_Remaining, m_Total;
    int m_ShownNumber = -1;
    bool m_Closed;
    float m_ForfeitLeft = -1f;

    UIImage m_Ring = null!;
    SceneObject m_RingObject = null!;
    UIText m_RingNumber = null!;
    UIRect m_CloseButton = null!;
    UIButton m_CloseControl = null!;
    UIImage? m_Progress;
    UIText? m_Status;
    UIButton? m_Continue;

    public LocalFullScreenAd? Ad => m_Ad;
    public UIButton CloseControl => m_CloseControl;
    public bool CanClose => m_Ad != null && !IsForfeiting && (m_Ad.IsRewarded || m_Remaining <= 0f);
    public float Remaining => m_Remaining;
    /// <summary>Closed early: showing the notice before it goes.</summary>
    public bool IsForfeiting => m_ForfeitLeft >= 0f;
    public string? StatusText => m_Status?.Text;

    static string[] BuildNumbers()
    {
        var n = new string[k_MaxCountdown + 1];
        for (int i = 0; i <= k_MaxCountdown; i++) n[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return n;
    }

    static string T(string key) => LocalizationManager.GetTranslation(key) ?? key;

    public void Build(LocalFullScreenAd ad, Action onGone)
    {
        m_Ad = ad;
        m_OnGone = onGone;
        m_Total = m_Remaining = MathF.Max(0f, ad.CountdownSeconds);
        UIFactory.Canvas(SceneObject, k_Order);
        var root = Transform;

        // The backdrop catches every tap so nothing below reacts while the ad is up.
        var backdrop = UIFactory.Image("Backdrop", root, UIFactory.Void.WithAlpha(0.97f));
        backdrop.LayoutRect().Stretch();

        var card = UIFactory.PanelImage("Card", root, 60f);
        card.LayoutRect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(920, 1460));
        var c = card.Transform;

        var tag = UIFactory.Image("Tag", c, UIFactory.Amber, UIShape.RoundedRect, 28f);
        tag.LayoutRect().Place(new Vector2(0, 1), new Vector2(48, -48), new Vector2(150, 56));
        UIFactory.Label("TagText", tag.Transform, T(LocalizationKey.HOUSE_AD_TAG), 32, UIFactory.InkText, bold: true).LayoutRect().Stretch();
        var brand = UIFactory.Label("Brand", c, "QUIET DECK", 34, UIFactory.MutedText, TextAnchor.MiddleLeft, bold: true);
        brand.LayoutRect().Place(new Vector2(0, 1), new Vector2(224, -48), new Vector2(400, 56));

        // Countdown ring in the corner; the close button takes its place when allowed.
        var ringTrack = UIFactory.Image("RingTrack", c, UIFactory.Track, UIShape.Circle);
        ringTrack.LayoutRect().Place(new Vector2(1, 1), new Vector2(-40, -36), new Vector2(112, 112));
        m_RingObject = ringTrack.SceneObject;
        m_Ring = UIFactory.Image("Ring", ringTrack.Transform, UIFactory.Amber, UIShape.Circle);
        m_Ring.LayoutRect().Stretch();
        m_Ring.FillMethod = FillMethod.Radial360;
        m_Ring.FillOrigin = FillOrigin.RadialTop;
        var hole = UIFactory.Image("Hole", ringTrack.Transform, UIFactory.Panel, UIShape.Circle);
        hole.LayoutRect().Stretch(14, 14, 14, 14);
        m_RingNumber = UIFactory.Label("Number", ringTrack.Transform, "", 46, UIFactory.Text, bold: true);
        m_RingNumber.LayoutRect().Stretch();

        var close = UIFactory.Image("Close", c, UIFactory.WallBody, UIShape.Circle);
        close.OutlineWidth = 6f;
        close.OutlineColor = UIFactory.Ink;
        m_CloseButton = close.LayoutRect().Place(new Vector2(1, 1), new Vector2(-40, -36), new Vector2(112, 112));
        for (int i = 0; i < 2; i++)
        {
            var bar = UIFactory.Image("Cross", close.Transform, UIFactory.Text, UIShape.RoundedRect, 6f);
            var r = bar.LayoutRect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 12));
            r.Rotation = i == 0 ? 45f : -45f;
            bar.RaycastTarget = false;
        }
        m_CloseControl = close.AddComponent<UIButton>();
        m_CloseControl.Clicked += Close;

        // The feature art and its pitch.
        int creative = ad.Creative % 3;
        var art = UIFactory.Image("Art", c, UIFactory.Void, UIShape.RoundedRect, 40f);
        art.LayoutRect().Place(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(800, 620));
        art.RaycastTarget = false;
        HouseAdArt.Draw(creative, art.Transform);

        var (titleKey, bodyKey) = creative switch
        {
            0 => (LocalizationKey.HOUSE_AD_OUTFIT_TITLE, LocalizationKey.HOUSE_AD_OUTFIT_BODY),
            1 => (LocalizationKey.HOUSE_AD_LEVELS_TITLE, LocalizationKey.HOUSE_AD_LEVELS_BODY),
            _ => (LocalizationKey.HOUSE_AD_ACHIEVEMENTS_TITLE, LocalizationKey.HOUSE_AD_ACHIEVEMENTS_BODY),
        };
        var title = UIFactory.Label("Title", c, T(titleKey), 66, UIFactory.Text, TextAnchor.UpperCenter, bold: true);
        title.LayoutRect().Place(new Vector2(0.5f, 1), new Vector2(0, -810), new Vector2(800, 90));
        var body = UIFactory.Label("Body", c, T(bodyKey), 40, UIFactory.MutedText, TextAnchor.UpperCenter);
        body.LayoutRect().Place(new Vector2(0.5f, 1), new Vector2(0, -920), new Vector2(780, 200));

        if (ad.IsRewarded)
        {
            var track = UIFactory.Image("ProgressTrack", c, UIFactory.Track, UIShape.RoundedRect, 20f);
            track.LayoutRect().Place(new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(760, 40));
            m_Progress = UIFactory.Image("Progress", track.Transform, UIFactory.Amber, UIShape.RoundedRect, 20f);
            m_Progress.LayoutRect().Stretch();
            m_Progress.FillMethod = FillMethod.Horizontal;
            m_Progress.FillAmount = 0f;
            m_Status = UIFactory.Label("Status", c, T(LocalizationKey.HOUSE_AD_REWARD_PENDING), 38, UIFactory.Text);
            m_Status.LayoutRect().Place(new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(800, 60));
        }
        else
        {
            m_Continue = UIFactory.PillButton("Continue", c, T(LocalizationKey.HOUSE_AD_CONTINUE), new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(560, 130));
            m_Continue.Clicked += Close;
        }
        Refresh();
    }

    protected override void Update()
    {
        if (m_Ad == null || m_Closed) return;
        if (IsForfeiting)
        {
            m_ForfeitLeft -= Time.UnscaledDeltaTime;
            if (m_ForfeitLeft <= 0f) Finish();
            return;
        }
        // a rewarded ad's countdown waits while the close button is held down
        bool held = m_Ad.IsRewarded && m_CloseControl.IsPressed;
        if (m_Remaining > 0f && !held) m_Remaining = MathF.Max(0f, m_Remaining - Time.UnscaledDeltaTime);
        if (m_Remaining <= 0f && m_Ad.IsRewarded && !m_Ad.RewardEarned)
        {
            m_Ad.CompleteWatch();
            if (m_Status != null) m_Status.Text = T(LocalizationKey.HOUSE_AD_REWARD_EARNED);
        }
        Refresh();
    }

    void Refresh()
    {
        float done = m_Total > 0f ? 1f - m_Remaining / m_Total : 1f;
        if (m_Progress != null) m_Progress.FillAmount = done;
        m_Ring.FillAmount = 1f - done;
        int number = Math.Clamp((int)MathF.Ceiling(m_Remaining), 0, k_MaxCountdown);
        if (number != m_ShownNumber)
        {
            m_ShownNumber = number;
            m_RingNumber.Text = s_Numbers[number];
        }
        // A rewarded ad can always be left; the ring stays beside the close button while it counts.
        bool closable = CanClose;
        m_CloseButton.SceneObject.SetActive(closable);
        m_CloseButton.AnchoredPosition = m_Ad!.IsRewarded && m_Remaining > 0f ? new Vector2(-172, -36) : new Vector2(-40, -36);
        m_RingObject.SetActive(m_Remaining > 0f && !IsForfeiting);
        if (m_Continue != null) m_Continue.Interactable = closable;
    }

    /// <summary>
    /// The player leaves the ad. A rewarded ad closed before the end is forfeited now and says so
    /// before it goes; otherwise the ad goes at once.
    /// </summary>
    public void Close()
    {
        if (m_Closed || !CanClose) return;
        if (m_Ad is { IsRewarded: true, RewardEarned: false })
        {
            m_Ad.Forfeit();
            m_ForfeitLeft = ForfeitNoticeSeconds;
            if (m_Status != null)
            {
                m_Status.Text = T(LocalizationKey.HOUSE_AD_REWARD_FORFEIT);
                m_Status.Color = UIFactory.Alarm;
            }
            Refresh();
            return;
        }
        Finish();
    }

    void Finish()
    {
        if (m_Closed) return;
        m_Closed = true;
        m_ForfeitLeft = -1f;
        m_Ad?.Close();
        m_OnGone?.Invoke();
        SceneObject.Destroy(SceneObject);
    }
}
