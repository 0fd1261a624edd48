using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Hosting;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Storage;
using QuietDeck.Engine.UI;

namespace QuietDeck.UI;

/// <summary>
/// Tells the player what went wrong with their saves or the game's data, in the window rather than only in the
/// log: a banner at the top of every screen (above the loading cover) with the pending notices and an OK button,
/// or, when the game cannot start at all, a screen of its own with the reason and a Close button.
/// The banner also watches the progress store: how its file fared at start and whether saving fails.
/// </summary>
public sealed class UISystemNotice : Component
{
    public const int CanvasOrder = 950;
    const int k_LinesShown = 3;

    public const string RestoredText = "Your saved progress was damaged. It has been restored from the copy made when the game last started; the damaged file is kept beside it.";
    public const string StartedFreshText = "Your saved progress was damaged and no usable copy of it was found, so the game starts anew. The damaged file is kept beside it.";
    public const string NotSavingText = "Progress cannot be saved right now (the disk may be full or the save folder not writable). What was saved before is left as it is; see the log for details.";

    UIText m_Text = null!;
    CanvasGroup m_Group = null!;
    int m_ShownVersion = -1;
    bool m_Fatal;
    bool m_OutcomeTold;
    bool m_SavingFailed;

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

    /// <summary>The game cannot go on: a screen with the reason, whose Close button ends the game.</summary>
    public static UISystemNotice ShowFatal(string title, string message)
    {
        var notice = NewCanvas("FatalNotice");
        notice.m_Fatal = true;
        notice.BuildFatal(title, message);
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

        var title = UIFactory.Label("Title", panel.Transform, "Notice", 48, UIFactory.Amber, TextAnchor.MiddleLeft, bold: true);
        title.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -55), new Vector2(900, 60));
        m_Text = UIFactory.Label("Text", panel.Transform, "", 36, UIFactory.Text, TextAnchor.UpperLeft);
        m_Text.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(900, 200), new Vector2(0.5f, 1f));
        var ok = UIFactory.PillButton("OK", panel.Transform, "OK", new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(260, 90));
        // A notice can come up before the audio manager exists, so its click is optional.
        ok.Clicked += () => { Managers.AudioManager?.Play2D(AudioClips.CLICK); SystemNotices.DismissAll(); };
        SetShown(false);
    }

    void BuildFatal(string title, string message)
    {
        var cover = UIFactory.Image("Cover", Transform, UIFactory.Void);
        cover.GetComponent<UIRect>()!.Stretch();
        var panel = UIFactory.PanelImage("Panel", cover.Transform, 56f);
        panel.OutlineColor = UIFactory.Alarm;
        panel.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960, 760));
        m_Group = panel.AddComponent<CanvasGroup>();

        var heading = UIFactory.Label("Title", panel.Transform, title, 60, UIFactory.Alarm, bold: true);
        heading.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(860, 100));
        m_Text = UIFactory.Label("Text", panel.Transform, message, 38, UIFactory.Text, TextAnchor.UpperLeft);
        m_Text.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -180), new Vector2(860, 400), new Vector2(0.5f, 1f));
        var close = UIFactory.PillButton("Close", panel.Transform, "Close", new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(320, 110));
        close.Clicked += Application.Quit;
        SetShown(true);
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
        m_Text.Text = string.Join("\n", pending.Skip(Math.Max(0, pending.Length - k_LinesShown)));
        SetShown(pending.Length > 0);
    }

    void WatchStore()
    {
        if (KeyValueStore.Current is not IStoreCondition store) return;
        if (!m_OutcomeTold)
        {
            m_OutcomeTold = true;
            if (store.OpenOutcome == StoreOpenOutcome.RestoredFromBackup) SystemNotices.Post(RestoredText);
            else if (store.OpenOutcome == StoreOpenOutcome.StartedFresh) SystemNotices.Post(StartedFreshText);
        }
        bool failing = store.SaveProblem != null;
        if (failing == m_SavingFailed) return;
        m_SavingFailed = failing;
        if (failing) SystemNotices.Post(NotSavingText);
        else SystemNotices.Dismiss(NotSavingText);
    }
}
