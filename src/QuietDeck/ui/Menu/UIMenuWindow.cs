/*
 * Builds the main menu in code and keeps its texts, badges and pulses in step with the player's
 * progress. Build creates the controls and Init subscribes to language changes; Open then brings
 * everything up to date before the window shows. RefreshTexts remembers the level, item count and
 * language it last wrote, and rewrites a numbered line only when one of them differs. The buttons
 * send window or canvas transition events, while starting a level runs a routine whose state
 * blocks a second start. UIMenuBounce, added to several buttons, scales them by sine waves and
 * takes its on/off state from the badge refreshes.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using QuietDeck.Core;
using QuietDeck.Customization;
using QuietDeck.Engine;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;

namespace QuietDeck.UI;

/// <summary>
/// The main menu: the ship's name, the next level's number and the play button, with the level
/// list, customization, achievements, settings, the ads-removal offer and the language switch.
/// </summary>
public sealed class UIMenuWindow : UIWindowBase, ILanguageChangeListener
{
    /// <summary>Chips at which the customization button keeps calling for attention.</summary>
    public const int BounceChipThreshold = 1000;

    UIWindowBase? m_SettingsWindow;
    UIText? m_NumberOfAvailableCustomizationItems;
    UIText? m_RedeemableAchievementCount;
    UIText? m_LevelText;
    UIImage? m_AchievementsButton;
    UIWindowLinks? m_Links;
    UIMenuBounce? m_BouncingAchievement;
    UIMenuBounce? m_BoucingCustomization;
    SceneObject? m_CustomizationButtonAvailableInformationObject;
    UIText? m_CustomizationBadgeCount;
    SceneObject? m_AchievementButtonAvailableInformationObject;
    /// <summary>
    /// This key and the next name texts in which Fill puts a number in place of {VALUE}. The plural
    /// items key has a singular counterpart, chosen in RefreshTexts.
    /// </summary>
    string levelLocalizatorInfo = LocalizationKey.UI_LEVEL_NUMBER;
    string afforableItemsLocalizatorInfo = LocalizationKey.UI_AFFORDABLE_ITEMS;
    UIText? languageText;
    /// <summary>
    /// Scratch buffer for Fill, which empties it before and after use, so no text carries over from
    /// one call to the next.
    /// </summary>
    readonly StringBuilder sb = new(100);

    readonly MenuTexts m_Texts = new();
    UITransitionButton? m_PlayButton;
    SceneObject? m_AdsRemovalButton;
    Routine? m_StartRoutine;
    /// <summary>
    /// What RefreshTexts last wrote. Setting a field to -1, which is meant to match no real value,
    /// forces the next refresh to write the line again.
    /// </summary>
    int m_ShownLevel = -1, m_ShownAffordable = -1, m_ShownLanguage = -1;

    /// <summary>
    /// The None objects hold these places until Build passes in the real sources.
    /// </summary>
    IAchievementProgress m_Achievements = IAchievementProgress.None;
    IAdsRemovalStore m_AdsRemoval = IAdsRemovalStore.None;

    public UIText? LevelText => m_LevelText;
    public UIText? LanguageText => languageText;
    public UIText? AffordableItemsText => m_NumberOfAvailableCustomizationItems;
    public SceneObject? CustomizationBadge => m_CustomizationButtonAvailableInformationObject;
    public SceneObject? AchievementBadge => m_AchievementButtonAvailableInformationObject;
    public UIMenuBounce? CustomizationBounce => m_BoucingCustomization;
    public UITransitionButton? PlayButton => m_PlayButton;
    public UIWindowBase? SettingsWindow { get => m_SettingsWindow; set => m_SettingsWindow = value; }
    public UIWallet? Wallet { get; private set; }
    public UIQuestPanel? Quests { get; private set; }
    /// <summary>
    /// A null routine fails the pattern, so this is false before the first start, and false again
    /// once the routine is done or stopped.
    /// </summary>
    public bool IsStartingGame => m_StartRoutine is { IsDone: false, IsStopped: false };

    public void Build(IAchievementProgress achievementProgress, IAdsRemovalStore adsRemoval)
    {
        m_Achievements = achievementProgress;
        m_AdsRemoval = adsRemoval;
        var column = MenuArt.Column("Column", Transform);
        var c = column.Transform;

        // top bar: language on the left, the ads offer and settings on the right
        var (language, languageLabel) = MenuArt.Button("Language", c, UIFactory.WallBody, UIFactory.Text,
            MenuArt.TopLeft, new Vector2(130, -110), new Vector2(170, 110), 50);
        language.AddComponent<UIButton>().Clicked += ChangeLanguage;
        // Registering a label under its key lets m_Texts.Refresh rewrite it when the language
        // changes. Add hands the label back, so it can be kept in a field too.
        languageText = m_Texts.Add(languageLabel, LocalizationKey.UI_LANGUAGE_ABBV);

        var settings = MenuArt.RoundButton("Settings", c, MenuArt.TopRight, new Vector2(-110, -110), 124);
        MenuArt.Gear(settings.Transform, 84, UIFactory.Text, UIFactory.WallBody);
        settings.AddComponent<UIButton>().Clicked += OpenSettingsWindow;

        var (ads, adsLabel) = MenuArt.Button("AdsRemoval", c, UIFactory.Panel, UIFactory.Amber,
            MenuArt.TopRight, new Vector2(-340, -110), new Vector2(270, 110), 40);
        ads.OutlineColor = UIFactory.AmberDark;
        var adsButton = ads.AddComponent<UITransitionButton>();
        adsButton.Configure(ButtonTransitionType.WINDOW, UIEvents.UI_WINDOW_TRANSITION, UIAdsRemovalWindow.Signature);
        m_Texts.Add(adsLabel, LocalizationKey.UI_NO_ADS, upper: true);
        // Kept so that Open can hide the whole button once ads have been removed.
        m_AdsRemovalButton = ads.SceneObject;

        // the ship's name over a slice of deck
        var shadow = UIFactory.Label("TitleShadow", c, "QUIET DECK", 150, UIFactory.Ink.WithAlpha(0.6f), bold: true);
        shadow.Wrap = false;
        // Same text, size and box as the title, shifted by (6, -6) to make a drop shadow. A change
        // to the title's text or place has to be made here as well.
        shadow.LayoutRect().Place(MenuArt.Top, new Vector2(6, -366), new Vector2(1040, 190), MenuArt.Center);
        var title = UIFactory.Label("Title", c, "QUIET DECK", 150, Color.FromHex("#C9D3EA"), bold: true);
        title.Wrap = false;
        title.LayoutRect().Place(MenuArt.Top, new Vector2(0, -360), new Vector2(1040, 190), MenuArt.Center);
        var rule = UIFactory.Image("Rule", c, UIFactory.Teal, UIShape.RoundedRect, 5f);
        rule.LayoutRect().Place(MenuArt.Top, new Vector2(0, -470), new Vector2(420, 10), MenuArt.Center);
        var subtitle = UIFactory.Label("Subtitle", c, "", 46, UIFactory.MutedText);
        subtitle.Wrap = false;
        subtitle.LayoutRect().Place(MenuArt.Top, new Vector2(0, -535), new Vector2(1000, 70), MenuArt.Center);
        m_Texts.Add(subtitle, LocalizationKey.UI_TITLE_SUBTITLE);

        // the three mini quests and the bonus level, where the deck picture stood
        Quests = UIQuestPanel.Build(c, new Vector2(0, -588), Managers.MiniQuestManager);

        // the next level and the play button
        m_LevelText = UIFactory.Label("Level", c, "", 80, UIFactory.Amber, bold: true);
        // This label is not registered with m_Texts because its text holds a number; RefreshTexts
        // fills it through Fill.
        m_LevelText.Wrap = false;
        m_LevelText.LayoutRect().Place(MenuArt.Bottom, new Vector2(0, 720), new Vector2(900, 110), MenuArt.Center);

        var (play, playLabel) = MenuArt.Button("Play", c, UIFactory.Teal, UIFactory.InkText,
            MenuArt.Bottom, new Vector2(0, 555), new Vector2(660, 190), 92);
        m_PlayButton = play.AddComponent<UITransitionButton>();
        m_PlayButton.ClickSound = AudioClips.LEVEL_START;
        m_PlayButton.Configure(ButtonTransitionType.CANVAS, UIEvents.UI_CANVAS_TRANSITION, CanvasSignatures.HUD_CANVAS);
        // StartGame has its own guard against repeats, which matters because Update also presses
        // this button from the keyboard.
        m_PlayButton.AdditionalAction.Add(StartGame);
        m_Texts.Add(playLabel, LocalizationKey.UI_PLAY, upper: true);
        // Breathe ignores Bouncing, so the play button pulses without any refresh method switching
        // it on.
        play.AddComponent<UIMenuBounce>().Style = UIMenuBounce.Breathe;

        // the lower row: level list, customization, achievements
        var (levels, levelsLabel) = RowButton("Levels", c, -340);
        levels.AddComponent<UITransitionButton>().Configure(ButtonTransitionType.WINDOW, UIEvents.UI_WINDOW_TRANSITION, WindowSignatures.LEVEL_LIST_WINDOW);
        m_Texts.Add(levelsLabel, LocalizationKey.UI_LEVELS);

        var (custom, customLabel) = RowButton("Customization", c, 0);
        // The transition is set to NONE, and OpenCustomization sends the window event as the
        // additional action. The achievements button works the same way.
        custom.AddComponent<UITransitionButton>().Configure(ButtonTransitionType.NONE, "", "").AdditionalAction.Add(OpenCustomization);
        m_Texts.Add(customLabel, LocalizationKey.UI_CUSTOMIZATION);
        // Keeps the default Hop style, so it moves only while RefreshCustomizationBadge leaves
        // Bouncing set.
        m_BoucingCustomization = custom.AddComponent<UIMenuBounce>();
        var (customBadge, customCount) = MenuArt.Badge(custom.Transform, MenuArt.TopRight, 66);
        m_CustomizationButtonAvailableInformationObject = customBadge;
        m_CustomizationBadgeCount = customCount;
        // Between the play button and the row, clear of the banner along the bottom.
        m_NumberOfAvailableCustomizationItems = UIFactory.Label("Affordable", c, "", 36, UIFactory.Amber, bold: true);
        m_NumberOfAvailableCustomizationItems.Wrap = false;
        m_NumberOfAvailableCustomizationItems.LayoutRect().Place(MenuArt.Bottom, new Vector2(0, 408), new Vector2(1000, 50), MenuArt.Center);

        var (achievements, achievementsLabel) = RowButton("Achievements", c, 340);
        achievements.AddComponent<UITransitionButton>().Configure(ButtonTransitionType.NONE, "", "").AdditionalAction.Add(OpenAchievements);
        m_Texts.Add(achievementsLabel, LocalizationKey.UI_ACHIEVEMENTS);
        m_BouncingAchievement = achievements.AddComponent<UIMenuBounce>();
        var (achievementBadge, achievementCount) = MenuArt.Badge(achievements.Transform, MenuArt.TopRight, 66);
        m_AchievementButtonAvailableInformationObject = achievementBadge;
        m_RedeemableAchievementCount = achievementCount;
        m_AchievementsButton = achievements;

        m_Links = SceneObject.AddComponent<UIWindowLinks>();
        m_Links.Add(custom.SceneObject, CanvasSignatures.MENU_CANVAS, WindowSignatures.CUSTOMIZATION_WINDOW);
        m_Links.Add(achievements.SceneObject, CanvasSignatures.MENU_CANVAS, WindowSignatures.ACHIEVEMENT_WINDOW);
        m_Links.Row = [levels.LayoutRect(), custom.LayoutRect(), achievements.LayoutRect()];
        // Must equal the step between the x offsets given to RowButton (-340, 0 and 340), and Row
        // must list the buttons in that same left-to-right order.
        m_Links.RowSpacing = 340f;
        // the row's buttons are the lowest: 150 high round 290 from the bottom
        GetComponent<UIColumnFit>()!.BannerFloor = 290f - 75f;
    }

    /// <summary>The balance in the top bar, between the language and the ads offer; a tap opens the money offer.</summary>
    public UIWallet AddWallet(Action openMoneyOffer)
    {
        // Without a fitted column the wallet hangs on the window's own transform, so the call
        // still works.
        var column = GetComponent<UIColumnFit>()?.Column?.Transform ?? Transform;
        // The y offset lies half the wallet's height above the -110 line that the language,
        // settings and ads buttons share.
        Wallet = UIWallet.Build(column, MenuArt.TopLeft, new Vector2(250, -110 + UIWallet.Height * 0.5f), 300, openMoneyOffer);
        return Wallet;
    }

    /// <summary>
    /// The three lower buttons differ only in name and x. At 310 wide and 340 apart they leave a
    /// gap of 30, and wrapping lets a long translated label run on to a second line.
    /// </summary>
    static (UIImage, UIText) RowButton(string name, Transform parent, float x)
    {
        var (image, label) = MenuArt.Button(name, parent, UIFactory.WallBody, UIFactory.Text,
            MenuArt.Bottom, new Vector2(x, 290), new Vector2(310, 150), 44, 40f);
        label.Wrap = true;
        label.LineSpacing = 1.0f;
        return (image, label);
    }

    public override IEnumerator Init()
    {
        // The base set-up finishes before the window starts to listen for language changes;
        // OnDestroy undoes the subscription.
        yield return base.Init();
        LocalizationManager.LocalizationInfoAsset.AddLanguageChangeListener(this);
    }

    protected override void OnDestroy() => LocalizationManager.LocalizationInfoAsset.RemoveLanguageChangeListener(this);

    /// <summary>
    /// The order matters: RefreshCustomizationBadge sets m_ShownAffordable to -1, so RefreshTexts
    /// rewrites the affordable line on every opening. That line also depends on whether the
    /// customization button is active, which is not among the remembered values, so an unchanged
    /// count alone would leave old text standing.
    /// </summary>
    public override void Open()
    {
        m_Links?.Apply();
        RefreshAchievementBadge();
        RefreshCustomizationBadge();
        // Checked at each opening, so the offer disappears the next time the menu opens after ads
        // were removed.
        if (m_AdsRemovalButton != null) m_AdsRemovalButton.SetActive(!m_AdsRemoval.AdsRemoved);
        RefreshTexts();
        Show();
    }

    public override void Close() => Hide();

    public void OnLanguageChanged()
    {
        if (IsDestroyed) return;
        // Makes the language differ from the remembered one, so both numbered lines are written
        // again even if level and count are the same.
        m_ShownLanguage = -1;
        // No level label means Build has not run, and there is nothing to refresh.
        if (m_LevelText != null) RefreshTexts();
    }

    void RefreshAchievementBadge()
    {
        if (m_AchievementsButton == null) return;
        int n = m_Achievements.ReadyToRedeemCount;
        // At zero the old number stays in the label, unseen, because the badge itself is switched
        // off on the next line.
        if (n > 0 && m_RedeemableAchievementCount != null) m_RedeemableAchievementCount.Text = n.ToString(CultureInfo.InvariantCulture);
        m_AchievementButtonAvailableInformationObject?.SetActive(n > 0);
        bool visited = PlayerPrefsManager.GetIsWindowOpenedBefore((int)WindowTypes.ACHIEVEMENT);
        // The button rests only when the window has been visited and nothing waits. Never visited
        // with 0 rewards pulses, visited with 2 pulses, visited with 0 is still.
        if (m_BouncingAchievement != null) m_BouncingAchievement.Bouncing = !(visited && n == 0);
    }

    void RefreshCustomizationBadge()
    {
        if (m_BoucingCustomization == null) return;
        int chips = CurrentChips;
        int k = AffordableItems(chips);
        m_CustomizationButtonAvailableInformationObject?.SetActive(k > 0);
        if (k > 0 && m_CustomizationBadgeCount != null) m_CustomizationBadgeCount.Text = k.ToString(CultureInfo.InvariantCulture);
        bool visited = PlayerPrefsManager.GetIsWindowOpenedBefore((int)WindowTypes.CUSTOMIZATION);
        // The pulse depends on the chips held, not on the badge count k. After a visit, 999 chips
        // leave the button still and 1000 set it moving; before the first visit it moves at any
        // balance.
        m_BoucingCustomization.Bouncing = !(visited && chips < BounceChipThreshold);
        m_ShownAffordable = -1;
    }

    /// <summary>
    /// Takes the economy manager's balance when there is one, otherwise the amount kept by
    /// PlayerPrefsManager.
    /// </summary>
    static int CurrentChips => Managers.EconomyManager?.CurrentMoney ?? PlayerPrefsManager.OwnedMoney;

    /// <summary>
    /// With no customization manager the count is 0, which hides the badge and empties the
    /// affordable line.
    /// </summary>
    static int AffordableItems(int chips) => Managers.CharacterCustomizationManager?.GetNumberOfPurchasableCustomizationItems(chips) ?? 0;

    /// <summary>The level number (upper case, in the menu language) and the affordable-items line.</summary>
    void RefreshTexts()
    {
        m_Texts.Refresh();
        // Read once, so that both checks below compare against the same language.
        int language = LocalizationManager.MenuLanguage;
        if (m_LevelText != null)
        {
            int level = MenuProgress.NextLevelNumber;
            if (level != m_ShownLevel || language != m_ShownLanguage)
            {
                // Upper-casing follows the menu language's culture because the rules differ:
                // Turkish turns i into İ, not I.
                m_LevelText.Text = TextCase.ToUpper(Fill(levelLocalizatorInfo, level), LocalizationManager.LocalizationInfoAsset.GetCurrentCultureInfo());
                m_ShownLevel = level;
            }
        }
        if (m_BoucingCustomization != null && m_NumberOfAvailableCustomizationItems != null)
        {
            int k = AffordableItems(CurrentChips);
            if (k != m_ShownAffordable || language != m_ShownLanguage)
            {
                // Said only while there is a button to reach the items; one item is not "items".
                bool reachable = m_BoucingCustomization.SceneObject.ActiveInHierarchy;
                string key = k == 1 ? LocalizationKey.UI_AFFORDABLE_ITEM : afforableItemsLocalizatorInfo;
                // With k = 1 the singular text is filled, with k = 5 the plural one; with k = 0,
                // or with the button inactive, the line is emptied.
                m_NumberOfAvailableCustomizationItems.Text = k > 0 && reachable ? Fill(key, k) : "";
                m_ShownAffordable = k;
            }
        }
        // Stored only after both checks. Set any earlier, it would hide a language change from the
        // affordable line.
        m_ShownLanguage = language;
    }

    string Fill(string key, int value)
    {
        // A translation without {VALUE} comes through unchanged, so the number would simply not
        // appear.
        sb.Clear().Append(MenuTexts.Translate(key)).Replace("{VALUE}", value.ToString(CultureInfo.InvariantCulture));
        string text = sb.ToString();
        sb.Clear();
        return text;
    }

    // ---- bound to controls ----

    /// <summary>Starts the current level; the play control has already switched to the HUD.</summary>
    public void StartGame()
    {
        // a second press while the level loads would start it twice
        if (IsStartingGame) return;
        // When MenuProgress returns null nothing is started and m_StartRoutine keeps its finished
        // or empty state, so a later press can try again.
        if (MenuProgress.StartGame() is { } routine) m_StartRoutine = StartRoutine(routine);
    }

    /// <summary>
    /// Shares m_StartRoutine with StartGame, so each of the two is refused while the other is still
    /// loading.
    /// </summary>
    public void StartFreeLevel()
    {
        if (IsStartingGame) return;
        if (MenuProgress.StartFreeLevel() is { } routine) m_StartRoutine = StartRoutine(routine);
    }

    /// <summary>Settings open as a window of the menu, so the back action returns here.</summary>
    public void OpenSettingsWindow()
    {
        UIDependencies.PlaySound(AudioClips.CLICK);
        // An assigned settings window is opened by its own signature; without one the standard
        // signature is used.
        EventManager.NotifyEvent(UIEvents.UI_WINDOW_TRANSITION, m_SettingsWindow?.WindowSignature ?? WindowSignatures.SETTINGS_WINDOW);
    }

    /// <summary>
    /// Closing goes through the back event, the counterpart of opening by a transition event, and
    /// does not call the window directly.
    /// </summary>
    public void CloseSettingsWindow() => EventManager.NotifyEvent(UIEvents.ON_BACK_BUTTON_CLICKED);

    /// <summary>English switches to Turkish; any other language to English.</summary>
    public void ChangeLanguage()
    {
        UIDependencies.PlaySound(AudioClips.CLICK);
        LocalizationManager.MenuLanguage = LocalizationManager.MenuLanguage == LanguageCodes.English ? LanguageCodes.Turkish : LanguageCodes.English;
    }

    static void OpenCustomization() =>
        EventManager.NotifyEvent(UIEvents.UI_WINDOW_TRANSITION, WindowSignatures.CUSTOMIZATION_WINDOW);

    static void OpenAchievements() =>
        EventManager.NotifyEvent(UIEvents.UI_WINDOW_TRANSITION, WindowSignatures.ACHIEVEMENT_WINDOW);

    protected override void Update()
    {
        // Enter or Space presses play on the desktop, only while the menu is the screen in front
        if (!IsOpen || m_PlayButton == null || UISceneLoader.IsCovering || QuietDeck.Tutorial.UIInitialStory.IsCovering) return;
        // Goes through the button and not straight to StartGame, so the switch to the HUD canvas
        // comes with the start.
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) m_PlayButton.Press();
    }
}

/// <summary>The attention pulse of a menu button, on real time so it keeps moving while paused.</summary>
public sealed class UIMenuBounce : Component
{
    /// <summary>
    /// Hop moves only while Bouncing is set; Breathe moves all the time.
    /// </summary>
    public const int Hop = 0, Breathe = 1;

    public bool Bouncing { get; set; }
    public int Style { get; set; } = Hop;

    protected override void Update()
    {
        var rect = GetComponent<UIRect>();
        if (rect == null) return;
        float t = Time.UnscaledElapsed;
        // The scale is 1 unless a pulse applies, so a button whose Bouncing is cleared returns to
        // its normal size at the next update.
        float s = 1f;
        // Breathe swings between 0.975 and 1.025 about every 2.6 seconds. Hop uses only the
        // positive half of a 1.26-second wave, growing by up to 7%, and a slower 5-second wave
        // lets it through half the time: two hops in about 2.5 seconds, then a rest of the same
        // length.
        if (Style == Breathe) s = 1f + 0.025f * MathF.Sin(t * 2.4f);
        else if (Bouncing) s = 1f + 0.07f * MathF.Max(0f, MathF.Sin(t * 5f)) * (MathF.Sin(t * 1.25f) > 0f ? 1f : 0f);
        rect.Scale = new Vector2(s, s);
    }
}
