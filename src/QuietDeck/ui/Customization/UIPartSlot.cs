/*
 * Builds and runs one tile of the wardrobe, leaving the choice of what it shows to the item placed
 * in it. Create makes the parts once and leaves the tile empty; Init then stores an item and lets
 * it paint the tile by calling back through SetShown, ButtonEnabled, BackgroundColour and the
 * other IPartSlot members. A press goes through the CanSelect guard and on to the item, with the
 * tile passed along so the item can repaint it. Whether a part is showing is read from the part
 * itself, not from a separate record, so the visible state has one source.
 */
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Customization;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Skeleton;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;

namespace QuietDeck.UI;

/// <summary>
/// One tile of the wardrobe grid. The item it holds decides what it shows (owned, worn, locked,
/// priced); the slot only carries that out and passes presses on while the window allows them.
/// </summary>
public sealed class UIPartSlot : Component, IPartSlot
{
    /// <summary>
    /// Create does not size the tile's own rectangle, so the code that lays out the grid has to.
    /// </summary>
    public const float Width = 226f, Height = 250f;

    UISlotItemGraphic? m_ItemGraphic;
    UIButton? m_SlotButton;
    UIImage? m_BackgroundColourImage;
    UIIconGraphic? m_NoneImage;
    UIChipGraphic? m_CoinImage;
    UIImage? m_SlotImage;
    UIImage? m_TickImage;
    SceneObject? m_LockImage;
    UIText? m_CoinAmountText;
    UIText? m_LockText;
    UIRect? m_ItemGraphicTransform;
    /// <summary>
    /// Null while the tile is empty. SetShown reads it for the lock caption, so it has to be
    /// current before an item starts painting.
    /// </summary>
    CustomizablePartInfo? m_CurrentInfo;
    Color m_Background = CustomizablePartInfo.rarityColours[0];

    /// <summary>The window's guard between selections; a press while it is false is ignored.</summary>
    public Func<bool> CanSelect { get; set; } = static () => true;

    public UIButton? SlotButton => m_SlotButton;
    public UIImage? SlotImage => m_SlotImage;
    public UIImage? BackgroundColourImage => m_BackgroundColourImage;
    public UIIconGraphic? NoneImage => m_NoneImage;
    public SceneObject? LockImage => m_LockImage;
    public UIChipGraphic? CoinImage => m_CoinImage;
    public UIImage? TickImage => m_TickImage;
    public UIText? AmountText => m_CoinAmountText;
    public UISlotItemGraphic? ItemPicture => m_ItemGraphic;
    public CustomizablePartInfo? Info => m_CurrentInfo;
    /// <summary>The background the item asked for; its alpha says whether the item is worn.</summary>
    public Color Background => m_Background;

    /// <summary>
    /// An empty tile answers -1, so -1 must not be used as the number of a real item.
    /// </summary>
    public int SelectionID => m_CurrentInfo?.selectionID ?? -1;

    public bool HasInfo(CustomizablePartInfo info) => m_CurrentInfo == info;

    public static UIPartSlot Create(Transform parent, int index)
    {
        // The index goes into the object's name and nothing else; it does not position the tile.
        var frame = UIFactory.Image("Slot" + index, parent, UIFactory.Floor, UIShape.RoundedRect, 30f);
        frame.OutlineWidth = 6f;
        frame.OutlineColor = UIFactory.PanelEdge;
        var t = frame.Transform;
        var slot = frame.AddComponent<UIPartSlot>();
        slot.m_SlotImage = frame;

        var glow = UIFactory.Image("Worn", t, UIFactory.Teal.WithAlpha(0f), UIShape.RoundedRect, 26f);
        // The button sits on the frame, so the pictures laid over it are kept out of pointer hits
        // and the press reaches the frame.
        glow.RaycastTarget = false;
        // The inset of 6 matches the frame's outline width, which keeps the glow inside the edge:
        // 214 by 238 on a tile of 226 by 250.
        glow.LayoutRect().Stretch(6, 6, 6, 6);
        slot.m_BackgroundColourImage = glow;

        var picture = UIFactory.Element("Item", t);
        picture.Place(MenuArt.Center, new Vector2(0, 22), new Vector2(196, 176), MenuArt.Center);
        slot.m_ItemGraphicTransform = picture;
        slot.m_ItemGraphic = picture.AddComponent<UISlotItemGraphic>();

        var none = UIFactory.Element("None", t);
        none.Place(MenuArt.Center, new Vector2(0, 14), new Vector2(110, 110), MenuArt.Center);
        slot.m_NoneImage = none.AddComponent<UIIconGraphic>();
        slot.m_NoneImage.Kind = UIIconGraphic.Glyph.None;
        slot.m_NoneImage.Color = UIFactory.MutedText;

        // the price along the bottom: a chip and its amount
        var coin = UIFactory.Element("Coin", t);
        coin.Place(new Vector2(0.5f, 0f), new Vector2(-52, 34), new Vector2(46, 46), MenuArt.Center);
        slot.m_CoinImage = coin.AddComponent<UIChipGraphic>();
        var amount = UIFactory.Label("Price", t, "", 36, UIFactory.Amber, TextAnchor.MiddleLeft, bold: true);
        amount.Wrap = false;
        // The chip is 46 wide around -52, so it ends at -29. The amount starts at -24 with its
        // left edge pinned there, which keeps a gap of 5 however long the price is.
        amount.LayoutRect().Place(new Vector2(0.5f, 0f), new Vector2(-24, 34), new Vector2(140, 50), new Vector2(0, 0.5f));
        slot.m_CoinAmountText = amount;

        // Holds the shade, padlock and caption, so switching this one object shows or hides all
        // three.
        var lockRoot = UIFactory.Element("LockGroup", t);
        lockRoot.Stretch();
        var shade = UIFactory.Image("Shade", lockRoot.Transform, UIFactory.Void.WithAlpha(0.55f), UIShape.RoundedRect, 26f);
        shade.RaycastTarget = false;
        shade.LayoutRect().Stretch(6, 6, 6, 6);
        var padlock = MenuArt.Lock(lockRoot.Transform, 72, UIFactory.Amber);
        padlock.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(0, 6);
        var lockText = UIFactory.Label("LockText", lockRoot.Transform, "", 30, UIFactory.Amber, bold: true);
        lockText.Wrap = false;
        // Sits 34 above the bottom, the same line as the price, so a tile showing both would print
        // one over the other.
        lockText.LayoutRect().Place(new Vector2(0.5f, 0f), new Vector2(0, 34), new Vector2(210, 44), MenuArt.Center);
        slot.m_LockText = lockText;
        slot.m_LockImage = lockRoot.SceneObject;

        var tick = UIFactory.Image("Tick", t, UIFactory.Teal, UIShape.Circle);
        tick.OutlineWidth = 5f;
        tick.OutlineColor = UIFactory.Ink;
        tick.RaycastTarget = false;
        tick.LayoutRect().Place(MenuArt.TopRight, new Vector2(-8, -8), new Vector2(58, 58), MenuArt.TopRight);
        var mark = UIFactory.Element("Mark", tick.Transform).Stretch(12, 12, 12, 12).AddComponent<UIIconGraphic>();
        mark.Kind = UIIconGraphic.Glyph.Tick;
        mark.Color = UIFactory.InkText;
        slot.m_TickImage = tick;

        slot.m_SlotButton = frame.AddComponent<UIButton>();
        slot.m_SlotButton.Clicked += slot.OnButtonClick;
        // Starts the tile in the same state as an emptied one, with its button off until an item
        // turns it on.
        slot.ShutAllDown();
        return slot;
    }

    /// <summary>Shows an item (or, given none, an empty tile) as the item paints it.</summary>
    public void Init(CustomizablePartInfo? info)
    {
        if (info == null)
        {
            // An emptied tile forgets its item, so a lookup by item number can never land on a tile not on screen.
            m_CurrentInfo = null;
            ShutAllDown();
            return;
        }
        if (m_ItemGraphic != null)
        {
            // Offset and scale belong to the item, since pieces differ in where and how large they
            // are drawn. They are set again on each Init, so nothing carries over from the item
            // before.
            m_ItemGraphic.Offset = new Vector2(info.offset.X, info.offset.Y);
            m_ItemGraphic.ItemScale = info.scale;
        }
        // Has to come before OnPutIntoSlot: if the item shows the lock while painting,
        // PaintLockCaption reads the level from this field and would otherwise print the previous
        // item's.
        m_CurrentInfo = info;
        if (m_SlotImage != null) m_SlotImage.Enabled = true;
        // The tile is not cleared first when it goes from one item to another, so whatever the
        // item leaves unset stays as the last one painted it.
        info.OnPutIntoSlot(this);
    }

    /// <summary>Hides everything an item could have shown; the tile stays as a dim placeholder.</summary>
    public void ShutAllDown()
    {
        SetShown(PartSlotElement.TickImage, false);
        // Also sets the picture's colour back to white, through DimPicture, so a later unlocked
        // item does not start out dimmed.
        SetShown(PartSlotElement.LockImage, false);
        SetShown(PartSlotElement.CoinAmountText, false);
        SetShown(PartSlotElement.CoinImage, false);
        ButtonEnabled = false;
        SetShown(PartSlotElement.Background, false);
        SetShown(PartSlotElement.NoneImage, false);
        SetShown(PartSlotElement.ItemGraphic, false);
        // The dim look is undone by the item's painting: ButtonEnabled = true restores the fill
        // and BackgroundColour restores the edge.
        if (m_SlotImage != null) m_SlotImage.Color = UIFactory.Floor.WithAlpha(0.45f);
        if (m_SlotImage != null) m_SlotImage.OutlineColor = UIFactory.PanelEdge.WithAlpha(0.4f);
    }

    public void DeselectSlot()
    {
        if (m_CurrentInfo != null) m_CurrentInfo.OnDeselect(this);
    }

    public void OnButtonClick()
    {
        // Checked before the sound, so a press refused by the window is silent as well as without
        // effect.
        if (!CanSelect()) return;
        UIDependencies.PlaySound(AudioClips.CLICK);
        // The item decides what a press means and gets the tile so that it can repaint it.
        m_CurrentInfo?.OnClicked(this);
    }

    // ---- what the items paint ----

    public bool ButtonEnabled
    {
        set
        {
            if (m_SlotButton != null) m_SlotButton.Interactable = value;
            // Enabling also brings back the full fill after ShutAllDown dimmed it. Disabling
            // leaves the fill alone, so a disabled tile keeps whichever it had.
            if (value && m_SlotImage != null) m_SlotImage.Color = UIFactory.Floor;
        }
    }

    /// <summary>
    /// Parts that are missing count as not shown. The lock is a whole object and is asked for its
    /// active flag, while the others are asked whether their graphic is enabled.
    /// </summary>
    public bool IsShown(PartSlotElement element) => element switch
    {
        PartSlotElement.Background => m_BackgroundColourImage is { Enabled: true },
        PartSlotElement.NoneImage => m_NoneImage is { Enabled: true },
        PartSlotElement.CoinImage => m_CoinImage is { Enabled: true },
        PartSlotElement.TickImage => m_TickImage is { Enabled: true },
        PartSlotElement.LockImage => m_LockImage is { ActiveSelf: true },
        PartSlotElement.CoinAmountText => m_CoinAmountText is { Enabled: true },
        PartSlotElement.ItemGraphic => m_ItemGraphic is { Enabled: true },
        _ => false,
    };

    public void SetShown(PartSlotElement element, bool shown)
    {
        switch (element)
        {
            case PartSlotElement.Background:
                if (m_BackgroundColourImage != null) m_BackgroundColourImage.Enabled = shown;
                break;
            case PartSlotElement.NoneImage:
                if (m_NoneImage != null) m_NoneImage.Enabled = shown;
                break;
            case PartSlotElement.CoinImage:
                if (m_CoinImage != null) m_CoinImage.Enabled = shown;
                break;
            case PartSlotElement.TickImage:
                // The check mark is a child of the circle, and switching the object takes both
                // away together. Enabled is set as well because IsShown reads that flag.
                if (m_TickImage != null) m_TickImage.SceneObject.SetActive(shown);
                if (m_TickImage != null) m_TickImage.Enabled = shown;
                break;
            case PartSlotElement.LockImage:
                // Must come before DimPicture, which asks IsShown whether the lock is up and would
                // otherwise colour the picture for the previous state.
                if (m_LockImage != null) m_LockImage.SetActive(shown);
                if (shown) PaintLockCaption();
                DimPicture();
                break;
            case PartSlotElement.CoinAmountText:
                if (m_CoinAmountText != null) m_CoinAmountText.Enabled = shown;
                break;
            case PartSlotElement.ItemGraphic:
                if (m_ItemGraphic != null) m_ItemGraphic.Enabled = shown;
                break;
        }
    }

    /// <summary>
    /// The item's background: transparent for a piece not worn, white for the worn one. Drawn as a
    /// teal glow over the tile, with a teal edge, so the worn piece stands out on the dark grid.
    /// </summary>
    public Color BackgroundColour
    {
        set
        {
            m_Background = value;
            // The item's alpha alone reaches the glow, scaled to stay faint: 1 gives 0.26, 0.5
            // gives 0.13 and anything above 1 is held at 0.26. Its red, green and blue are kept in
            // Background but not drawn.
            if (m_BackgroundColourImage != null)
                m_BackgroundColourImage.Color = new Color(UIFactory.Teal.R, UIFactory.Teal.G, UIFactory.Teal.B, 0.26f * Math.Clamp(value.A, 0f, 1f));
            // The edge does not fade with the alpha: any value above zero turns it fully teal, and
            // zero puts back the normal edge.
            if (m_SlotImage != null) m_SlotImage.OutlineColor = value.A > 0f ? UIFactory.Teal : UIFactory.PanelEdge;
        }
    }

    public string CoinAmountText
    {
        set { if (m_CoinAmountText != null) m_CoinAmountText.Text = value; }
    }

    public void UseCoinSprite() { if (m_CoinImage != null) m_CoinImage.Color = Color.White; }

    public void UseLockSprite() { }

    public Skeleton? ItemGraphic => m_ItemGraphic?.Skeleton;

    // A locked piece still shows, dimmed behind its padlock, with the level it waits for.
    void DimPicture()
    {
        // Picks the colour from the lock's present state in both directions, so hiding the lock
        // brings the picture back to full colour.
        if (m_ItemGraphic != null) m_ItemGraphic.Color = IsShown(PartSlotElement.LockImage) ? new Color(0.55f, 0.6f, 0.7f, 0.7f) : Color.White;
    }

    void PaintLockCaption()
    {
        if (m_LockText == null) return;
        var info = m_CurrentInfo;
        // A level-locked item gets the level phrase with its number, say 12. Other locks get an
        // empty caption, which also wipes the text left by an earlier item.
        m_LockText.Text = info != null && info.IsLevelLocked ? EndScreenKit.WithValue(LocalizationKey.UI_LEVEL_NUMBER, info.levelToUnlock) : "";
    }
}
