using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Hosting;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Storage;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;

namespace QuietDeck.UI;

/// <summary>
/// Tells the player what went wrong with their saves or the game's data, in the window rather than only in the
/// log: a banner at the top of every screen (above the loading cover) with the pending notices and an OK button,
/// or, when the game cannot start at all, a screen of its own with the reason and a Close button.
/// The banner also watches the progress store: how its file fared at start and whether saving fails.
/// Every text is a phrase, redrawn when the language changes.
/// </summary>
public sealed class UISystemNotice : Component, ILanguageChangeListener
{
    public const int CanvasOrder = 950;
    const int k_LinesShown = 3;

    public static readonly PhraseText Restored = new(LocalizationKey.UI_NOTICE_STORE_RESTORED);
    public static readonly PhraseText StartedFresh = new(LocalizationKey.UI_NOTICE_STORE_STARTED_FRESH);
    public static readonly PhraseText NotSaving = new(LocalizationKey.UI_NOTICE_NOT_SAVING);

    UIText m_Text = null!;
    UIText m_Title = null!;
    UIText m_ButtonText = null!;
    (PhraseText Title, PhraseText Message, string EnglishTitle, string EnglishMessage)? m_FatalTexts;
    CanvasGroup m_Group = null!;
    int m_ShownVersion = -1;
    bool m_Fatal;
    bool m_OutcomeTold;
    bool m_SavingFailed;
    bool m_Listening;

    /// <summary>The text on screen; empty while nothing is shown.</summary>
    public string ShownText => m_Group.Alpha > 0f ? m_Text.Text : "";
    public bool IsShowing => m_Group.Alpha > 0f;

    /// <summary>The banner over every screen. Called once while the main scene is built.</summary>
    public static UISystemNotice Create()
    {
        var notice = NewCanvas("SystemNotice");
        notice.BuildBanner();
        return notice;
    }

    /// <summary>
    /// The game cannot go on: a screen with the reason, whose Close button ends the game. It comes before the
    /// game boots, so the language is the stored one when the progress store is open, else the device's; the
    /// English texts are shown only when the phrase table itself cannot be read.
    /// </summary>
    public static UISystemNotice ShowFatal(PhraseText title, PhraseText message, string englishTitle, string englishMessage)
    {
        if (!KeyValueStore.Current.HasKey(PlayerPrefsManager.SELECTED_LANGUAGE_KEY))
            LocalizationManager.LanguageStore = new MemoryLanguageStore(
                DeviceLanguage.FirstStartLanguage(LanguageCodes.FromIsoCode(Application.DeviceLanguage)));
        else LocalizationManager.LanguageStore = PlayerPrefsLanguageStore.Shared;
        var notice = NewCanvas("FatalNotice");
        notice.m_Fatal = true;
        notice.m_FatalTexts = (title, message, englishTitle, englishMessage);
        notice.BuildFatal();
        return notice;
    }

    static UISystemNotice NewCanvas(string name)
    {
        if (EngineLoop.UiInput == null) UIEventSystem.Install();
        var obj = new SceneObject(name);
        UIFactory.Canvas(obj, CanvasOrder);
        return obj.AddComponent<UISystemNotice>();
    }

    void BuildBanner()
    {
        var panel = UIFactory.PanelImage("Banner", Transform, 40f);
        panel.OutlineColor = UIFactory.Amber;
        panel.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(1000, 420), new Vector2(0.5f, 1f));
        m_Group = panel.AddComponent<CanvasGroup>();

        m_Title = UIFactory.Label("Title", panel.Transform, "", 48, UIFactory.Amber, TextAnchor.MiddleLeft, bold: true);
        m_Title.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -55), new Vector2(900, 60));
        m_Text = UIFactory.Label("Text", panel.Transform, "", 36, UIFactory.Text, TextAnchor.UpperLeft);
        m_Text.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(900, 200), new Vector2(0.5f, 1f));
        var ok = UIFactory.PillButton("OK", panel.Transform, "", new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(260, 90));
        m_ButtonText = ok.GetComponentInChildren<UIText>()!;
        // A notice can come up before the audio manager exists, so its click is optional.
        ok.Clicked += () => { Managers.AudioManager?.Play2D(AudioClips.CLICK); SystemNotices.DismissAll(); };
        SetShown(false);
    }

    void BuildFatal()
    {
        var cover = UIFactory.Image("Cover", Transform, UIFactory.Void);
        cover.GetComponent<UIRect>()!.Stretch();
        var panel = UIFactory.PanelImage("Panel", cover.Transform, 56f);
        panel.OutlineColor = UIFactory.Alarm;
        panel.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960, 760));
        m_Group = panel.AddComponent<CanvasGroup>();

        m_Title = UIFactory.Label("Title", panel.Transform, "", 60, UIFactory.Alarm, bold: true);
        m_Title.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(860, 100));
        m_Text = UIFactory.Label("Text", panel.Transform, "", 38, UIFactory.Text, TextAnchor.UpperLeft);
        m_Text.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -180), new Vector2(860, 400), new Vector2(0.5f, 1f));
        var close = UIFactory.PillButton("Close", panel.Transform, "", new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(320, 110));
        m_ButtonText = close.GetComponentInChildren<UIText>()!;
        close.Clicked += Application.Quit;
        ShowFatalTexts();
        SetShown(true);
    }

    void ShowFatalTexts()
    {
        var (title, message, englishTitle, englishMessage) = m_FatalTexts!.Value;
        try
        {
            m_Title.Text = title.Text;
            m_Text.Text = message.Text;
            m_ButtonText.Text = new PhraseText(LocalizationKey.UI_CLOSE).Text;
        }
        catch (LocalizationDataException e)
        {
            // The phrase table is what cannot be read: the reason must still reach the player, so in English.
            Log.Error(e.Message);
            m_Title.Text = englishTitle;
            m_Text.Text = englishMessage;
            m_ButtonText.Text = "Close";
        }
    }

    protected override void Start()
    {
        try
        {
            LocalizationManager.LocalizationInfoAsset.AddLanguageChangeListener(this);
            m_Listening = true;
        }
        catch (LocalizationDataException) when (m_Fatal) { }   // already told, in English
    }

    protected override void OnDestroy()
    {
        if (m_Listening) LocalizationManager.LocalizationInfoAsset.RemoveLanguageChangeListener(this);
    }

    public bool Exists => !IsDestroyed;

    /// <summary>Redraws the open notices, the title and the button in the new language.</summary>
    public void OnLanguageChanged()
    {
        if (IsDestroyed) return;
        if (m_Fatal) ShowFatalTexts();
        else m_ShownVersion = -1;
    }

    void SetShown(bool shown)
    {
        m_Group.Alpha = shown ? 1f : 0f;
        m_Group.BlocksRaycasts = shown;
        m_Group.Interactable = shown;
    }

    protected override void Update()
    {
        if (m_Fatal) return;
        WatchStore();
        int version = SystemNotices.Version;
        if (version == m_ShownVersion) return;
        // only when the notices change: the text is built here, not every frame
        m_ShownVersion = version;
        var pending = SystemNotices.Snapshot();
        m_Title.Text = new PhraseText(LocalizationKey.UI_NOTICE_TITLE).Text;
        m_ButtonText.Text = new PhraseText(LocalizationKey.UI_OK).Text;
        m_Text.Text = string.Join("\n", pending.Skip(Math.Max(0, pending.Length - k_LinesShown)).Select(n => n.Text));
        SetShown(pending.Length > 0);
    }

    void WatchStore()
    {
        if (KeyValueStore.Current is not IStoreCondition store) return;
        if (!m_OutcomeTold)
        {
            m_OutcomeTold = true;
            if (store.OpenOutcome == StoreOpenOutcome.RestoredFromBackup) SystemNotices.Post(Restored);
            else if (store.OpenOutcome == StoreOpenOutcome.StartedFresh) SystemNotices.Post(StartedFresh);
        }
        bool failing = store.SaveProblem != null;
        if (failing == m_SavingFailed) return;
        m_SavingFailed = failing;
        if (failing) SystemNotices.Post(NotSaving);
        else SystemNotices.Dismiss(NotSaving);
    }
}
