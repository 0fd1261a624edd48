/*
 * Builds the settings window from a title bar, a panel with three switches and the desktop
 * settings, and keeps its texts in the current language. Build has to run before Open or Close,
 * because these refresh and commit the DesktopSettings that Build creates. Each switch is tied to
 * an event name when its row is made. MenuChrome adds the back button and the title, which it
 * registers in the caller's MenuTexts.
 */
using System.Collections;
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;

namespace QuietDeck.UI;

/// <summary>The menu's settings: music, sound and notification switches on one panel, the desktop settings below.</summary>
public sealed class UISettingsWindow : UIWindowBase, ILanguageChangeListener
{
    readonly MenuTexts m_Texts = new();

    public UIToggle MusicToggle { get; private set; } = null!;
    public UIToggle SoundToggle { get; private set; } = null!;
    public UIToggle NotificationsToggle { get; private set; } = null!;
    public UIDesktopSettings DesktopSettings { get; private set; } = null!;

    /// <summary>Builds the window's controls; the switches follow their events from now on.</summary>
    public void Build()
    {
        var column = MenuArt.Column("Column", Transform);
        MenuChrome.TitleBar(column.Transform, m_Texts, LocalizationKey.UI_SETTINGS);

        var panel = UIFactory.PanelImage("Panel", column.Transform, 48f);
        panel.LayoutRect().Place(MenuArt.Top, new Vector2(0, -620), new Vector2(900, 620), MenuArt.Center);
        // Rows 0, 1 and 2 sit at y -110, -310 and -510, which leaves 110 above the first and below
        // the last in a panel 620 high. A fourth row would need a taller panel.
        MusicToggle = Row(panel.Transform, 0, LocalizationKey.UI_MUSIC, UIToggleEvents.ON_MUSIC_STATE_CHANGED);
        SoundToggle = Row(panel.Transform, 1, LocalizationKey.UI_SOUND, UIToggleEvents.ON_SOUND_STATE_CHANGED);
        NotificationsToggle = Row(panel.Transform, 2, LocalizationKey.UI_NOTIFICATION, UIToggleEvents.ON_NOTIFICATIONS_STATE_CHANGED);
        DesktopSettings = AddComponent<UIDesktopSettings>();
        // Takes the panel and the finished switches, so it has to come after the rows.
        DesktopSettings.Build(column.Transform, panel.SceneObject, [MusicToggle, SoundToggle, NotificationsToggle]);
    }

    public UILanguageText[] LanguageButtons => DesktopSettings.LanguageButtons;

    UIToggle Row(Transform panel, int index, string labelKey, string eventName)
    {
        float y = -110 - index * 200;
        // The seam lies halfway to the row above: row 1 at -310 puts it at -210, between -110 and
        // -310. The first row has nothing above it and gets none.
        if (index > 0)
        {
            var seam = UIFactory.Image("Seam", panel, UIFactory.Track, UIShape.RoundedRect, 3f);
            seam.LayoutRect().Place(MenuArt.Top, new Vector2(0, y + 100), new Vector2(780, 6), MenuArt.Center);
        }
        // The key serves as the object's name here; the visible words come from m_Texts.
        var label = UIFactory.Label(labelKey, panel, "", 56, UIFactory.Text, TextAnchor.MiddleLeft, bold: true);
        label.Wrap = false;
        // The pivot at the left edge makes the label begin 70 from the panel's side, matching the
        // switch's offset of -70.
        label.LayoutRect().Place(MenuArt.TopLeft, new Vector2(70, y), new Vector2(520, 120), new Vector2(0, 0.5f));
        m_Texts.Add(label, labelKey);

        return UIDesktopSettings.Switch(panel, new Vector2(-70, y), 92f, eventName);
    }

    public override IEnumerator Init()
    {
        yield return base.Init();
        LocalizationManager.LocalizationInfoAsset.AddLanguageChangeListener(this);
    }

    /// <summary>
    /// Ends the subscription made in Init, so the localization asset no longer calls a destroyed
    /// window.
    /// </summary>
    protected override void OnDestroy() => LocalizationManager.LocalizationInfoAsset.RemoveLanguageChangeListener(this);

    public override void Open()
    {
        // Texts and desktop controls are brought up to date before Show, so old values are not
        // seen.
        m_Texts.Refresh();
        DesktopSettings.Refresh();
        Show();
    }

    public override void Close()
    {
        // The desktop settings are committed here, so a way of leaving the window that only hid it
        // would skip that step.
        DesktopSettings.Commit();
        Hide();
    }

    public void OnLanguageChanged()
    {
        // Rewrites only the labels registered in m_Texts; the desktop settings are not refreshed
        // from here.
        if (!IsDestroyed) m_Texts.Refresh();
    }
}

/// <summary>Parts every menu window shares.</summary>
static class MenuChrome
{
    /// <summary>A back button at the top left and the window's title across the top.</summary>
    public static UIText TitleBar(Transform column, MenuTexts texts, string titleKey)
    {
        var back = MenuArt.RoundButton("Back", column, MenuArt.TopLeft, new Vector2(110, -130), 132);
        MenuArt.Chevron(back.Transform, 110, -1, UIFactory.Text);
        back.AddComponent<UIButton>();
        back.AddComponent<UIBackButton>();

        var title = UIFactory.Label("Title", column, "", 84, UIFactory.Text, bold: true);
        title.Wrap = false;
        title.LayoutRect().Place(MenuArt.Top, new Vector2(0, -130), new Vector2(700, 120), MenuArt.Center);
        // The label starts empty and depends on the caller's MenuTexts for its words, so the
        // window has to refresh that object when it opens.
        texts.Add(title, titleKey, upper: true);
        var rule = UIFactory.Image("Rule", column, UIFactory.Teal, UIShape.RoundedRect, 4f);
        rule.LayoutRect().Place(MenuArt.Top, new Vector2(0, -210), new Vector2(160, 8), MenuArt.Center);
        return title;
    }
}
