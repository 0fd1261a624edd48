/*
 * Builds one fixed grid of tiles and reuses it for whichever page of levels is showing. Build
 * creates the tiles and page buttons, Open goes back to the first page, and FillPage hands each
 * tile its level number, from which the tile works out its own look. A click travels from the
 * tile's button through the slot to the window, which adds the page offset to the grid index
 * before starting a level. Tiles and FillPage read MenuProgress afresh on each fill, so progress
 * made since then shows only after another fill. Level numbers on tiles count from 1, while pages,
 * grid places and the index passed to StartFrom count from 0.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Level;
using QuietDeck.Localization;

namespace QuietDeck.UI;

/// <summary>
/// Every level in pages of 24 slots: reached levels can be replayed, the rest are locked. Always
/// reopens on the first page.
/// </summary>
public sealed class UILevelListWindow : UIWindowBase, ILanguageChangeListener
{
    public const int LevelNodePerPage = 24;
    const int Columns = 4;

    /// <summary>
    /// Zero-based. The page methods keep it in range by checking the buttons' Interactable state,
    /// which FillPage works out again after each change.
    /// </summary>
    int m_CurrentPageIndex;
    UIButton? m_PreviousPageButton, m_NextPageButton;
    Transform? m_GridTransform;
    /// <summary>
    /// Entries are null until Build has run, which is why FillPage and OnLanguageChanged reach them
    /// through a null check.
    /// </summary>
    readonly UILevelSlot[] m_LevelSlots = new UILevelSlot[LevelNodePerPage];
    UIText? m_PageText;
    readonly MenuTexts m_Texts = new();

    public int CurrentPageIndex => m_CurrentPageIndex;

    /// <summary>What moves up when a banner shows at the bottom.</summary>
    public UIRect[] BannerSensitive { get; private set; } = [];
    public IReadOnlyList<UILevelSlot> LevelSlots => m_LevelSlots;
    public bool CanGoPrevious => m_PreviousPageButton?.Interactable ?? false;
    /// <summary>
    /// The button itself holds the page limit, so clicks and arrow keys obey the same rule; before
    /// Build there is no button and the answer is false.
    /// </summary>
    public bool CanGoNext => m_NextPageButton?.Interactable ?? false;

    public void Build()
    {
        var column = MenuArt.Column("Column", Transform);
        MenuChrome.TitleBar(column.Transform, m_Texts, LocalizationKey.UI_LEVELS);

        var grid = UIFactory.Element("Grid", column.Transform);
        grid.Place(MenuArt.Top, new Vector2(0, -270), new Vector2(920, 1200));
        m_GridTransform = grid.Transform;

        // the slots are built once from one template and keep their grid place
        for (int i = 0; i < LevelNodePerPage; i++)
        {
            var slot = UILevelSlot.Create(m_GridTransform, i);
            // Places fill row by row. Slot 5 gets column 1 and row 1, so it lands at (255, -210);
            // slot 23 ends the grid at column 3, row 5.
            int col = i % Columns, row = i / Columns;
            slot.LayoutRect().Place(MenuArt.TopLeft, new Vector2(25 + col * 230, -10 - row * 200), new Vector2(180, 180));
            slot.Init(OnButtonClicked, i);
            m_LevelSlots[i] = slot;
        }

        var prev = MenuArt.RoundButton("PreviousPage", column.Transform, MenuArt.Bottom, new Vector2(-300, 190), 130);
        MenuArt.Chevron(prev.Transform, 104, -1, UIFactory.Text);
        m_PreviousPageButton = prev.AddComponent<UIButton>();
        m_PreviousPageButton.Clicked += LoadPreviousWindow;

        var next = MenuArt.RoundButton("NextPage", column.Transform, MenuArt.Bottom, new Vector2(300, 190), 130);
        MenuArt.Chevron(next.Transform, 104, 1, UIFactory.Text);
        m_NextPageButton = next.AddComponent<UIButton>();
        m_NextPageButton.Clicked += LoadNextWindow;

        m_PageText = UIFactory.Label("Page", column.Transform, "", 56, UIFactory.MutedText, bold: true);
        m_PageText.Wrap = false;
        m_PageText.LayoutRect().Place(MenuArt.Bottom, new Vector2(0, 190), new Vector2(360, 100), MenuArt.Center);
        // the page bar rises above a bottom banner; the grid leaves it the room
        BannerSensitive = [prev.LayoutRect(), next.LayoutRect(), m_PageText.LayoutRect()];

    }

    /// <summary>
    /// Being an iterator, this registers nothing until it is run, and then only after the base step
    /// has been yielded.
    /// </summary>
    public override IEnumerator Init()
    {
        yield return base.Init();
        LocalizationManager.LocalizationInfoAsset.AddLanguageChangeListener(this);
    }

    /// <summary>
    /// Pairs with the registration in Init; otherwise the localization asset would go on holding
    /// and notifying a destroyed window.
    /// </summary>
    protected override void OnDestroy() => LocalizationManager.LocalizationInfoAsset.RemoveLanguageChangeListener(this);

    public override void Open()
    {
        // Must come before FillPage, which derives the level numbers and button states from it.
        m_CurrentPageIndex = 0;
        m_Texts.Refresh();
        FillPage();
        Show();
    }

    public override void Close() => Hide();

    public void OnLanguageChanged()
    {
        if (IsDestroyed) return;
        m_Texts.Refresh();
        // Only the skipped mark needs new words, because tile numbers and the page label use
        // culture-invariant digits.
        for (int i = 0; i < LevelNodePerPage; i++) m_LevelSlots[i]?.RefreshTexts();
    }

    public void LoadNextWindow()
    {
        // Arrow keys call this directly without passing through the button, so the limit has to be
        // checked here too.
        if (!CanGoNext) return;
        UIDependencies.PlaySound(AudioClips.CLICK);
        m_CurrentPageIndex++;
        FillPage();
    }

    public void LoadPreviousWindow()
    {
        if (!CanGoPrevious) return;
        UIDependencies.PlaySound(AudioClips.CLICK);
        m_CurrentPageIndex--;
        FillPage();
    }

    /// <summary>Starts the level of a slot; a locked or missing level is refused.</summary>
    public void OnButtonClicked(int index)
    {
        // Grid index 5 on the second page gives 5 + 1 * 24 = 29, which is level 30: the checks
        // below take 30 and StartFrom takes 29.
        int levelIndex = index + m_CurrentPageIndex * LevelNodePerPage;
        if (!MenuProgress.IsReached(levelIndex + 1) || !MenuProgress.Exists(levelIndex + 1)) return;
        UIDependencies.PlaySound(AudioClips.LEVEL_START);
        MenuProgress.StartFrom(levelIndex);
    }

    void FillPage()
    {
        int levelCount = MenuProgress.LevelCount;
        if (m_PreviousPageButton != null) m_PreviousPageButton.Interactable = m_CurrentPageIndex != 0;
        // True while a level exists beyond this page. With 48 levels the first page gives 24 < 48,
        // and the second gives 48 < 48, so no empty third page can be opened.
        if (m_NextPageButton != null) m_NextPageButton.Interactable = m_CurrentPageIndex * LevelNodePerPage + LevelNodePerPage < levelCount;
        // On a partly filled last page this runs past the final level; UpdateLevel hides those
        // tiles.
        for (int i = 0; i < LevelNodePerPage; i++)
            m_LevelSlots[i]?.UpdateLevel(m_CurrentPageIndex * LevelNodePerPage + i + 1);
        if (m_PageText != null)
        {
            // Division rounded up: 48 levels give 71 / 24 = 2 pages and 49 give 72 / 24 = 3. Zero
            // levels would give 0, so the label is held at 1.
            int pages = Math.Max(1, (levelCount + LevelNodePerPage - 1) / LevelNodePerPage);
            m_PageText.Text = PageLabel(m_CurrentPageIndex + 1, pages);
        }
    }

    static string PageLabel(int page, int pages) =>
        page.ToString(CultureInfo.InvariantCulture) + " / " + pages.ToString(CultureInfo.InvariantCulture);

    protected override void Update()
    {
        // arrow keys turn the pages on the desktop
        if (!IsOpen) return;
        // If both keys go down in the same frame, only the right one counts.
        if (Input.GetKeyDown(Key.Right)) LoadNextWindow();
        else if (Input.GetKeyDown(Key.Left)) LoadPreviousWindow();
    }
}

/// <summary>One level of the list: its number on a tile, a ring on the most recent one, a mark when skipped.</summary>
public sealed class UILevelSlot : Component
{
    public static readonly Color DefaultColor = UIFactory.Teal;
    public static readonly Color LevelSkippedColor = UIFactory.Amber;
    public static readonly Color ButtonDisabledColor = UIFactory.WallBody;

    /// <summary>
    /// Create fills these component references, so a slot added without it would fail on first use.
    /// </summary>
    UIImage m_Image = null!;
    UIImage m_LastLevelIndicator = null!;
    UIText m_LevelSkippedIndicator = null!;
    UIButton m_Button = null!;
    UIText m_Text = null!;
    int m_IndexInGrid;
    /// <summary>
    /// Null until Init is called; clicks before that do nothing.
    /// </summary>
    Action<int>? buttonClickAction;
    /// <summary>
    /// Holds the number shown on the tile, counted from 1 across all pages, not a zero-based index.
    /// </summary>
    int m_CurrentLevelIndex;
    Color m_DefaultColor = DefaultColor, m_LevelSkippedColor = LevelSkippedColor, m_ButtonDisabledColor = ButtonDisabledColor;
    SceneObject m_Lock = null!;

    /// <summary>
    /// Ready-made strings for 0 to 255, so turning pages formats no text for those levels;
    /// UpdateLevel formats larger numbers as needed.
    /// </summary>
    static readonly string[] s_Numbers = BuildNumbers(256);

    public int IndexInGrid => m_IndexInGrid;
    public int CurrentLevelIndex => m_CurrentLevelIndex;
    public bool IsPressable => m_Button.Interactable && m_Image.Enabled;
    public bool IsVisible => m_Image.Enabled;
    public bool ShowsLastLevel => m_LastLevelIndicator.Enabled;
    public bool ShowsSkipped => m_LevelSkippedIndicator.Enabled;
    public Color TileColor => m_Image.Color;
    public string NumberText => m_Text.Text;
    public bool ShowsLock => m_Lock.ActiveSelf;

    /// <summary>The slot template: a rounded tile with its number, ring, skipped mark and padlock.</summary>
    public static UILevelSlot Create(Transform parent, int index)
    {
        var root = UIFactory.Element("Slot " + index.ToString(CultureInfo.InvariantCulture), parent);
        var slot = root.AddComponent<UILevelSlot>();

        // A filled shape rather than an outline: the negative insets make it 14 units larger than
        // the tile on each side, so it shows as a rim. UpdateLevel replaces the white.
        var ring = UIFactory.Image("LastLevel", root.Transform, Color.White, UIShape.RoundedRect, 52f);
        // Keeps the rim from taking pointer hits; the button sits on the tile.
        ring.RaycastTarget = false;
        ring.LayoutRect().Stretch(-14, -14, -14, -14);
        slot.m_LastLevelIndicator = ring;

        var tile = UIFactory.Image("Tile", root.Transform, DefaultColor, UIShape.RoundedRect, 40f);
        tile.OutlineWidth = 6f;
        tile.OutlineColor = UIFactory.Ink;
        tile.LayoutRect().Stretch();
        slot.m_Image = tile;
        slot.m_Button = tile.AddComponent<UIButton>();
        slot.m_Button.Clicked += slot.OnClick;

        var number = UIFactory.Label("Number", tile.Transform, "", 76, UIFactory.InkText, bold: true);
        number.Wrap = false;
        // The number stands high enough that the padlock or skipped mark fits under it.
        number.LayoutRect().Stretch(0, 48, 0, 0);
        slot.m_Text = number;

        var skipped = UIFactory.Label("Skipped", tile.Transform, "", 26, UIFactory.InkText, bold: true);
        skipped.Wrap = false;
        skipped.LayoutRect().Place(MenuArt.Bottom, new Vector2(0, 10), new Vector2(180, 40), MenuArt.Bottom);
        slot.m_LevelSkippedIndicator = skipped;

        slot.m_Lock = MenuArt.Lock(tile.Transform, 44, UIFactory.MutedText);
        slot.m_Lock.LayoutRect().Place(MenuArt.Bottom, new Vector2(0, 10), new Vector2(44, 44), MenuArt.Bottom);
        // Has to follow the creation of the skipped label, since it writes into it.
        slot.RefreshTexts();
        return slot;
    }

    public void Init(Action<int> clickAction, int index)
    {
        buttonClickAction = clickAction;
        m_IndexInGrid = index;
    }

    public void OnClick() => buttonClickAction?.Invoke(m_IndexInGrid);

    /// <summary>
    /// Upper-casing follows the current language's culture because the rules differ: Turkish turns
    /// i into a dotted capital.
    /// </summary>
    public void RefreshTexts() =>
        m_LevelSkippedIndicator.Text = TextCase.ToUpper(MenuTexts.Translate(LocalizationKey.UI_LEVEL_SLOT_SKIPPED),
            LocalizationManager.LocalizationInfoAsset.GetCurrentCultureInfo());

    /// <summary>
    /// Sets the whole look each time, as the same tile may have shown a locked, skipped or absent
    /// level on the previous page.
    /// </summary>
    public void UpdateLevel(int levelIndex)
    {
        int level = levelIndex;
        m_CurrentLevelIndex = level;
        m_Text.Text = level >= 0 && level < s_Numbers.Length ? s_Numbers[level] : level.ToString(CultureInfo.InvariantCulture);

        int maxLevelID = MenuProgress.MaxLevelID, maxSoFar = MenuProgress.MaxLevelSoFar;
        // Stored IDs run ahead of shown numbers by LevelInfoOffset. If that offset were 1, a
        // MaxLevelSoFar of 7 would make levels 1 to 6 reached and put the ring on 6.
        bool valid = maxLevelID - LevelInfoOffset >= level;
        bool reached = maxSoFar - LevelInfoOffset >= level;
        bool skipped = valid && MenuProgress.IsSkipped(level);

        // Each piece is switched separately, because disabling the tile's image does not disable
        // the number, ring, mark or padlock.
        m_Image.Enabled = valid;
        m_Text.Enabled = valid;
        m_LastLevelIndicator.Enabled = false;
        m_LevelSkippedIndicator.Enabled = false;
        // Being reached is not enough: progress may stand beyond the last level, and a hidden tile
        // must not be pressable.
        m_Button.Interactable = reached && valid;
        m_Lock.SetActive(valid && !reached);

        if (valid)
        {
            m_LastLevelIndicator.Enabled = maxSoFar - LevelInfoOffset == level;
            m_LevelSkippedIndicator.Enabled = skipped;
            // Skipped is tested first, so a reached level that was skipped takes the skipped
            // colour.
            var color = skipped ? m_LevelSkippedColor : reached ? m_DefaultColor : m_ButtonDisabledColor;
            m_Image.Color = color;
            m_LastLevelIndicator.Color = color.WithAlpha(0.45f);
            m_Text.Color = reached ? UIFactory.InkText : UIFactory.MutedText;
            // the final level, once reached, keeps its ring even when it is not the most recent one
            if (reached && maxLevelID == level + LevelInfoOffset) m_LastLevelIndicator.Enabled = true;
        }
        // locked tiles keep their own colour instead of the button's greyed tint
        m_Button.DisabledTint = Color.White;
    }

    const int LevelInfoOffset = LevelInfo.ReservedLevelOffsett;

    /// <summary>
    /// Each position holds its own number, zero included, so a level looks itself up without any
    /// shift.
    /// </summary>
    static string[] BuildNumbers(int count)
    {
        var n = new string[count];
        for (int i = 0; i < count; i++) n[i] = i.ToString(CultureInfo.InvariantCulture);
        return n;
    }
}
