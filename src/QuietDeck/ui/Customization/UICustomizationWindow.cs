/*
 * Builds the tabs, eight reusable tiles and the figure once, in Create; Init then hooks up the
 * customization events and the language listener. Changing tab or page goes through FillWindow,
 * which rebinds the same tiles to the cached parts of the current type. Nothing is equipped here:
 * the events reach OnOrnamentSelectionMade and OnSetChange, which record the worn IDs and redraw
 * the figure through UpdateSkin. These paths share the current type, page and selected tile, and
 * FillWindow indexes the tile array directly, so Build has to run before any of them.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Customization;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;
using QuietDeck.Services;

namespace QuietDeck.UI;

/// <summary>
/// The wardrobe: a dressed figure above six tabs (hats, jackets, boots, backs, colours, sets) and a
/// grid of eight tiles per page. Pressing an owned piece puts it on; an unowned one opens the
/// purchase popup. The figure shows exactly the look the customization would build.
/// </summary>
public sealed class UICustomizationWindow : UIWindowBase, ICustomizationPreview, ILanguageChangeListener
{
    public const int PartsPerWindow = 8;
    public const int TabCount = 6;
    /// <summary>Tab 4, the colours: where the window always opens.</summary>
    public const int ColoursTab = 4;
    /// <summary>
    /// The spacing leaves a gap of 8 between tabs, so the row spans 5 × 168 + 160 = 1000, the width
    /// of the stage above it.
    /// </summary>
    const float k_TabWidth = 160f, k_TabSpacing = 168f;

    /// <summary>
    /// The order must match TypeOfTab: entry i captions the tab that opens TypeOfTab(i), so moving
    /// a key alone would put a caption over another type's pieces.
    /// </summary>
    static readonly string[] s_TabKeys =
    [
        LocalizationKey.UI_TAB_HATS, LocalizationKey.UI_TAB_JACKETS, LocalizationKey.UI_TAB_BOOTS,
        LocalizationKey.UI_TAB_BACKS, LocalizationKey.UI_TAB_COLOURS, LocalizationKey.UI_TAB_SETS,
    ];

    /// <summary>Indexed by body type, hat 0 … colour 6: what the figure wears; −1 for nothing.</summary>
    readonly int[] m_SelectedPartIDs = [-1, -1, -1, -1, -1, -1, -1];
    UIPartSlot[] m_PartSlots = [];
    UIImage[] m_ButtonImages = [];
    UIImage[] m_ButtonLines = [];
    UIText[] m_TabLabels = [];
    UIButton? m_PreviousPageButton, m_NextPageButton;
    readonly Color m_SelectedTabColour = UIFactory.Teal, m_DefaultTabColour = UIFactory.WallBody;
    UIPreviewFigureGraphic? m_PreviewCharacter;
    /// <summary>
    /// Negative infinity lets the very first press through, since adding the wait to it still gives
    /// a time before any clock reading.
    /// </summary>
    float m_LastSelectionTime = float.NegativeInfinity;
    readonly float m_WaitBetweenSelections = 0.25f;
    /// <summary>
    /// Also tells PerformChange which tab to unpaint, so it must keep the old type until that is
    /// done.
    /// </summary>
    CustomizableBodyType m_CurrentSelectionType = CustomizableBodyType.BODY;
    int m_CurrentWindowIndex;
    /// <summary>
    /// Null when the worn piece is not on the page shown. It points at a reused tile, not at an
    /// item, so it is only valid until the next FillWindow.
    /// </summary>
    UIPartSlot? m_SelectedPartSlot;
    UIBouncingButton? m_BouncingNextButton;
    UIText? m_PageText;
    readonly MenuTexts m_Texts = new();
    bool m_Subscribed;
    readonly Func<bool> m_CanSelect;

    /// <summary>
    /// The delegate is made once and shared by the tiles; passing the method itself in Init would
    /// create a new one for each tile. An instance method cannot be used in a field initializer,
    /// hence the constructor.
    /// </summary>
    public UICustomizationWindow() => m_CanSelect = CanMakeSelection;

    public IReadOnlyList<UIPartSlot> Slots => m_PartSlots;
    public IReadOnlyList<int> SelectedPartIDs => m_SelectedPartIDs;
    public UIButton? NextPageButton => m_NextPageButton;
    public UIButton? PreviousPageButton => m_PreviousPageButton;
    public UIBouncingButton? NextPageBounce => m_BouncingNextButton;
    public UIPreviewFigureGraphic? PreviewCharacter => m_PreviewCharacter;
    public UIPartSlot? SelectedSlot => m_SelectedPartSlot;
    public CustomizableBodyType CurrentSelectionType => m_CurrentSelectionType;
    public int CurrentPage => m_CurrentWindowIndex;
    public UIItemPurchasePopup Popup { get; private set; } = null!;
    public UIWallet Wallet { get; private set; } = null!;
    public UIText? PageText => m_PageText;
    public bool IsTabHighlighted(int tab) => m_ButtonLines[tab].Enabled;

    /// <summary>Builds the window under a canvas and hands it to the customization, whose start-up dresses its figure.</summary>
    public static UICustomizationWindow Create(Transform canvas)
    {
        // The rect, the canvas group and the window go on one object, and Build runs before the
        // window is handed to the customization, which needs the figure and tiles to exist.
        var obj = new SceneObject("CustomizationWindow", canvas);
        obj.AddComponent<UIRect>().Stretch();
        obj.AddComponent<CanvasGroup>();
        var window = obj.AddComponent<UICustomizationWindow>();
        window.WindowSignature = WindowSignatures.CUSTOMIZATION_WINDOW;
        window.Build();
        window.Popup = UIItemPurchasePopup.Create();
        // a purchase can change more than its own tile (a set marks its parts owned): repaint the page
        window.Popup.Purchased += () => window.FillWindow(window.m_CurrentSelectionType, window.m_CurrentWindowIndex);
        // With no customization manager the window is still built and returned, but its figure is
        // not dressed from here.
        if (Managers.CharacterCustomizationManager is { } customization) customization.CustomizationWindow = window;
        return window;
    }

    void Build()
    {
        var column = MenuArt.Column("Column", Transform);
        var c = column.Transform;
        MenuChrome.TitleBar(c, m_Texts, LocalizationKey.UI_CUSTOMIZATION);
        // the balance; a tap on it leads to the shop
        Wallet = UIWallet.Build(c, MenuArt.TopRight, new Vector2(-36, -82), 250, OpenStore);

        // the figure on its stage
        var stage = UIFactory.PanelImage("Stage", c, 56f);
        stage.RaycastTarget = false;
        stage.LayoutRect().Place(MenuArt.Top, new Vector2(0, -262), new Vector2(1000, 560), MenuArt.Top);
        var glow = UIFactory.Image("Glow", stage.Transform, UIFactory.Teal.WithAlpha(0.07f), UIShape.Circle);
        glow.RaycastTarget = false;
        glow.LayoutRect().Place(MenuArt.Center, new Vector2(0, 10), new Vector2(500, 500), MenuArt.Center);
        var figure = UIFactory.Element("Preview", stage.Transform);
        figure.Place(MenuArt.Center, new Vector2(0, 0), new Vector2(520, 500), MenuArt.Center);
        m_PreviewCharacter = figure.AddComponent<UIPreviewFigureGraphic>();

        // the tabs
        m_ButtonImages = new UIImage[TabCount];
        m_ButtonLines = new UIImage[TabCount];
        m_TabLabels = new UIText[TabCount];
        for (int i = 0; i < TabCount; i++)
        {
            // Centres the row on x = 0: tab 0 sits at (0 − 2.5) × 168 = −420 and tab 5 at +420.
            float x = (i - (TabCount - 1) * 0.5f) * k_TabSpacing;
            var (tab, label) = MenuArt.Button("Tab" + i, c, m_DefaultTabColour, UIFactory.Text, MenuArt.Top, new Vector2(x, -900), new Vector2(k_TabWidth, 104), 31, 30f);
            label.LayoutRect().Stretch(6, 0, 6, 0);
            m_Texts.Add(label, s_TabKeys[i]);
            // The copy gives each handler its own number. A for loop has one shared variable, so
            // capturing i would make every tab pass 6, which PerformChange rejects.
            int index = i;
            tab.AddComponent<UIButton>().Clicked += () => OnCustomizedTypeChange(index);
            var line = UIFactory.Image("Line", c, UIFactory.Amber, UIShape.RoundedRect, 5f);
            line.RaycastTarget = false;
            line.LayoutRect().Place(MenuArt.Top, new Vector2(x, -968), new Vector2(96, 10), MenuArt.Center);
            // Lines start hidden; PaintTab shows one when its tab is chosen.
            line.Enabled = false;
            m_ButtonImages[i] = tab;
            m_ButtonLines[i] = line;
            m_TabLabels[i] = label;
        }

        // the grid: two rows of four
        var grid = UIFactory.Element("Grid", c);
        grid.Place(MenuArt.Top, new Vector2(0, -1010), new Vector2(4 * 244f, 2 * 266f), MenuArt.Top);
        m_PartSlots = new UIPartSlot[PartsPerWindow];
        for (int j = 0; j < PartsPerWindow; j++)
        {
            var slot = UIPartSlot.Create(grid.Transform, j);
            // Tiles fill left to right, then down: tile 5 is row 1, column 1, at x = (1 − 1.5) ×
            // 244 = −122 and y = −266.
            int row = j / 4, col = j % 4;
            slot.LayoutRect().Place(MenuArt.Top, new Vector2((col - 1.5f) * 244f, -row * 266f), new Vector2(UIPartSlot.Width, UIPartSlot.Height), MenuArt.Top);
            m_PartSlots[j] = slot;
        }

        // paging under the grid
        m_PreviousPageButton = PageButton("Previous", c, -1);
        m_PreviousPageButton.Clicked += PreviousPage;
        m_NextPageButton = PageButton("Next", c, 1);
        m_NextPageButton.Clicked += NextPage;
        m_BouncingNextButton = m_NextPageButton.AddComponent<UIBouncingButton>();
        m_BouncingNextButton.ScaleOffset = 0.14f;
        m_BouncingNextButton.BounceTime = 0.22f;
        m_BouncingNextButton.MinWait = 0.5f;
        m_BouncingNextButton.MaxWait = 1.4f;
        m_PageText = UIFactory.Label("Page", c, "", 42, UIFactory.MutedText, bold: true);
        m_PageText.Wrap = false;
        m_PageText.LayoutRect().Place(MenuArt.Top, new Vector2(0, -1640), new Vector2(300, 80), MenuArt.Center);
    }

    static UIButton PageButton(string name, Transform parent, int direction)
    {
        // The direction, −1 or 1, both places the disc left or right of the page number and turns
        // its chevron.
        var disc = MenuArt.RoundButton(name, parent, MenuArt.Top, new Vector2(direction * 300, -1640), 128);
        disc.Color = UIFactory.Teal;
        MenuArt.Chevron(disc.Transform, 96, direction, UIFactory.InkText);
        var button = disc.AddComponent<UIButton>();
        button.DisabledTint = new Color(0.45f, 0.5f, 0.58f, 0.45f);
        return button;
    }

    public override IEnumerator Init()
    {
        yield return base.Init();
        foreach (var slot in m_PartSlots) slot.CanSelect = m_CanSelect;
        // Running Init again hands the guard to the tiles once more but stops here, so one equip
        // is not handled twice.
        if (m_Subscribed) yield break;
        m_Subscribed = true;
        this.Listen<CustomizableBodyType, int>(CustomizationEvents.ON_CUSTOMIZED_PART_CHANGED, OnOrnamentSelectionMade);
        this.Listen<CustomizableSetInfo>(CustomizationEvents.ON_FULL_SET_CHANGE, OnSetChange);
        LocalizationManager.LocalizationInfoAsset.AddLanguageChangeListener(this);
    }

    protected override void OnDestroy() => LocalizationManager.LocalizationInfoAsset.RemoveLanguageChangeListener(this);

    public void OnLanguageChanged()
    {
        // A destroyed window must not touch its labels or tiles. A closed one refreshes only its
        // captions, because Open refills the tiles anyway.
        if (IsDestroyed) return;
        m_Texts.Refresh();
        // prices and lock captions follow the language too
        if (IsOpen) FillWindow(m_CurrentSelectionType, m_CurrentWindowIndex);
    }

    // ---- window protocol ----

    public override void Open()
    {
        m_Texts.Refresh();
        m_CurrentWindowIndex = 0;
        // Tiles are filled and the tab painted before Show, so the window appears with its current
        // contents.
        PerformChange(ColoursTab);
        m_PreviewCharacter?.Idle();
        AnalyticsManager.LogEvent(AnalyticsEvent.c_customization_menu);
        PlayerPrefsManager.SetIsWindowOpenedBefore((int)WindowTypes.CUSTOMIZATION);
        if (!PlayerPrefsManager.GetIsWindowOpenedBefore((int)WindowTypes.NEXT_PAGE_IN_CUSTOMIZATION)) m_BouncingNextButton?.StartBounce();
        Show();
    }

    public override void Close()
    {
        Hide();
        m_BouncingNextButton?.StopBounce();
        // The tiles are shut down but not unbound; the next Open binds them again through
        // FillWindow.
        foreach (var slot in m_PartSlots) slot.ShutAllDown();
        m_PreviewCharacter?.Stop();
        Popup?.Hide();
    }

    // ---- tabs and pages ----

    /// <summary>A tab button: a click, then the tab opens on its first page.</summary>
    public void OnCustomizedTypeChange(int index)
    {
        UIDependencies.PlaySound(AudioClips.CLICK);
        PerformChange(index);
    }

    /// <summary>Body type of a tab: hats 0, then jackets 3, boots 4, backs 5, colours 6, sets 7.</summary>
    public static CustomizableBodyType TypeOfTab(int tab) => tab == 0 ? CustomizableBodyType.HAT : (CustomizableBodyType)(tab + 2);

    /// <summary>
    /// Undoes TypeOfTab for each type it returns: jackets 3 give tab 1, sets 7 give tab 5, and hats
    /// stay 0.
    /// </summary>
    public static int TabOfType(CustomizableBodyType type) => (int)type > 2 ? (int)type - 2 : (int)type;

    void PerformChange(int index)
    {
        // The unsigned cast turns a negative index into a huge one, so a single test rejects both
        // ends.
        if ((uint)index >= TabCount) return;
        m_CurrentWindowIndex = 0;
        // The old tab is unpainted before the new one is painted. In the other order, choosing the
        // tab already open would leave it without its highlight.
        OnTabChangeButtonUnclicked(TabOfType(m_CurrentSelectionType));
        OnTabChangeButtonClicked(index);
        m_CurrentSelectionType = TypeOfTab(index);
        FillWindow(m_CurrentSelectionType, 0);
    }

    public void OnTabChangeButtonClicked(int index) => PaintTab(index, true);

    public void OnTabChangeButtonUnclicked(int index) => PaintTab(index, false);

    void PaintTab(int index, bool selected)
    {
        if ((uint)index >= (uint)m_ButtonImages.Length) return;
        m_ButtonImages[index].Color = selected ? m_SelectedTabColour : m_DefaultTabColour;
        m_TabLabels[index].Color = selected ? UIFactory.InkText : UIFactory.Text;
        m_ButtonLines[index].Enabled = selected;
    }

    public void NextPage()
    {
        // Recorded before FillWindow runs, which reads it: otherwise a further page would set the
        // button bouncing again.
        PlayerPrefsManager.SetIsWindowOpenedBefore((int)WindowTypes.NEXT_PAGE_IN_CUSTOMIZATION);
        m_BouncingNextButton?.StopBounce();
        UIDependencies.PlaySound(AudioClips.CLICK);
        // The page is not checked against the item count here; FillWindow disables the button on
        // the last page.
        FillWindow(m_CurrentSelectionType, m_CurrentWindowIndex + 1);
    }

    public void PreviousPage()
    {
        UIDependencies.PlaySound(AudioClips.CLICK);
        FillWindow(m_CurrentSelectionType, Math.Max(0, m_CurrentWindowIndex - 1));
    }

    /// <summary>
    /// Only the view goes back to the first page of colours; the worn IDs and the figure stay as
    /// they are.
    /// </summary>
    public void ResetSelection()
    {
        m_CurrentWindowIndex = 0;
        PerformChange(ColoursTab);
    }

    void FillWindow(CustomizableBodyType type, int page)
    {
        m_CurrentWindowIndex = page;
        var items = CustomizablePartInfo.GetCachedParts(type);
        // Sets have no single worn ID, so they are marked by IsInUse in the loop below and this
        // value goes unused for them.
        int selected = type == CustomizableBodyType.SET ? -1 : SelectedFor(type);
        // The tiles are about to show other items; a kept reference would make the next equip
        // deselect an unrelated tile.
        m_SelectedPartSlot = null;

        // True only if an item lies past this page: on page 0, 8 items give 8 < 8, false, and 9
        // give true.
        bool further = page * PartsPerWindow + PartsPerWindow < items.Count;
        if (m_NextPageButton != null) m_NextPageButton.Interactable = further;
        if (further && !PlayerPrefsManager.GetIsWindowOpenedBefore((int)WindowTypes.NEXT_PAGE_IN_CUSTOMIZATION))
        {
            // Skipped while already bouncing, so a refill does not start it again.
            if (m_BouncingNextButton is { IsBouncing: false }) m_BouncingNextButton.StartBounce();
        }
        else m_BouncingNextButton?.StopBounce();
        if (m_PreviousPageButton != null) m_PreviousPageButton.Interactable = page * PartsPerWindow != 0;

        for (int j = 0; j < PartsPerWindow; j++)
        {
            int k = page * PartsPerWindow + j;
            var slot = m_PartSlots[j];
            if (k >= items.Count)
            {
                // Tiles past the last item are cleared, or they would keep showing pieces from the
                // previous page or tab.
                slot.Init(null);
                continue;
            }
            var item = items[k];
            slot.Init(item);
            if ((type != CustomizableBodyType.SET && item.selectionID == selected) || (type == CustomizableBodyType.SET && item.IsInUse))
                m_SelectedPartSlot = slot;
        }

        // Rounds up: 17 items give (17 + 7) / 8 = 3 pages. An empty type still counts as one, so
        // the text reads "1 / 1".
        int pages = Math.Max(1, (items.Count + PartsPerWindow - 1) / PartsPerWindow);
        if (m_PageText != null)
            m_PageText.Text = (page + 1).ToString(CultureInfo.InvariantCulture) + " / " + pages.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>What is worn of a type; no colour chosen is drawn as the first colour, so that one counts as worn.</summary>
    static int SelectedFor(CustomizableBodyType type)
    {
        int id = Managers.CharacterCustomizationManager?.GetSelectedIDForBodyPart(type) ?? -1;
        return type == CustomizableBodyType.BODY && id == -1 ? 0 : id;
    }

    // ---- equipping ----

    /// <summary>
    /// The slots' guard: presses within 0.25 s of the last equip are ignored. Both sides read the
    /// unscaled clock, since the game clock lags it by every pause and would hold the guard shut or open.
    /// </summary>
    public bool CanMakeSelection() => m_LastSelectionTime + m_WaitBetweenSelections < Time.UnscaledElapsed;

    public void OnOrnamentSelectionMade(CustomizableBodyType bodyType, int index)
    {
        if (bodyType is CustomizableBodyType.FRONT_ARM or CustomizableBodyType.BACK_ARM)
        {
            // the sleeves come with their jacket, which redraws the figure when it arrives
            m_SelectedPartIDs[(int)bodyType] = index;
            return;
        }
        // Rejects sets, which arrive through OnSetChange, and anything else that would index past
        // the seven worn IDs.
        if ((uint)bodyType > (uint)CustomizableBodyType.BODY) return;
        m_PreviewCharacter?.RunThenIdle();
        m_LastSelectionTime = Time.UnscaledElapsed;
        var found = FindSlot(index);
        // The piece is already the marked one: the figure runs, but its skin and the recorded IDs
        // are left alone.
        if (found != null && found == m_SelectedPartSlot) return;
        m_SelectedPartSlot?.DeselectSlot();
        m_SelectedPartSlot = found;
        // Recorded before UpdateSkin, which builds the look from this array. A piece not on the
        // current page has no tile but is still worn by the figure.
        m_SelectedPartIDs[(int)bodyType] = index;
        UpdateSkin();
    }

    public void OnSetChange(CustomizableSetInfo set)
    {
        if (set == null) return;
        m_LastSelectionTime = Time.UnscaledElapsed;
        var found = FindSlot(set.selectionID);
        m_PreviewCharacter?.RunThenIdle();
        if (found != null && found == m_SelectedPartSlot) return;
        m_SelectedPartSlot?.DeselectSlot();
        m_SelectedPartSlot = found;
        // Six entries are overwritten, sleeves included, but not the colour, so the figure keeps
        // its own under a new set.
        var s = set.Selection;
        m_SelectedPartIDs[(int)CustomizableBodyType.HAT] = s.HatID;
        m_SelectedPartIDs[(int)CustomizableBodyType.CHEST] = s.ChestID;
        m_SelectedPartIDs[(int)CustomizableBodyType.FRONT_ARM] = s.FrontArmID;
        m_SelectedPartIDs[(int)CustomizableBodyType.BACK_ARM] = s.BackArmID;
        m_SelectedPartIDs[(int)CustomizableBodyType.LEG] = s.LegID;
        m_SelectedPartIDs[(int)CustomizableBodyType.BACK] = s.BackID;
        UpdateSkin();
    }

    UIPartSlot? FindSlot(int selectionID)
    {
        // Looks only at the page shown. Empty tiles are skipped first, as they have no item to
        // compare.
        foreach (var slot in m_PartSlots)
            if (slot.Info != null && slot.SelectionID == selectionID) return slot;
        return null;
    }

    public void InitializeCustomizationWindowCharacter(int[] ids)
    {
        // Copies the values rather than keeping the caller's array. A shorter array leaves the
        // remaining entries unchanged, and extra entries are ignored.
        Array.Copy(ids, m_SelectedPartIDs, Math.Min(ids.Length, m_SelectedPartIDs.Length));
        UpdateSkin();
        foreach (var slot in m_PartSlots) slot.ShutAllDown();
        // Resets the state without painting a tab or filling tiles; the next Open does both.
        m_CurrentSelectionType = CustomizableBodyType.HAT;
        m_SelectedPartSlot = null;
    }

    /// <summary>The figure's look, "customized-skin": the colour, then each chosen part in layer order.</summary>
    void UpdateSkin()
    {
        if (m_PreviewCharacter == null) return;
        m_PreviewCharacter.Wear(CharacterCustomization.BuildPreviewSkin(m_PreviewCharacter.Skeleton.Data, m_SelectedPartIDs[(int)CustomizableBodyType.BODY], m_SelectedPartIDs));
    }

    void OpenStore()
    {
        UIDependencies.PlaySound(AudioClips.CLICK);
        EventManager.NotifyEvent(UIEvents.UI_WINDOW_TRANSITION, WindowSignatures.STORE_WINDOW);
    }
}
