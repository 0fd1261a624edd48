using QuietDeck.Engine;
using QuietDeck.Engine.Skeleton;

namespace QuietDeck.Customization;

/// <summary>The pieces of a customization slot an item paints.</summary>
public enum PartSlotElement
{
    Background,
    NoneImage,
    CoinImage,
    TickImage,
    LockImage,
    CoinAmountText,
    ItemGraphic,
}

/// <summary>
/// What an item needs from the slot it is shown in. The customization window's slot implements
/// it; the items decide what the slot shows, the slot only carries it out.
/// "ON_ITEM_PURCHASE_TRIGGER" is published with (<see cref="CustomizablePartInfo"/>, <see cref="IPartSlot"/>).
/// </summary>
public interface IPartSlot
{
    /// <summary>The item number shown, or −1 without an item.</summary>
    int SelectionID { get; }

    bool ButtonEnabled { set; }

    void SetShown(PartSlotElement element, bool shown);

    Color BackgroundColour { set; }

    /// <summary>The price line under the coin.</summary>
    string CoinAmountText { set; }

    /// <summary>Puts the coin picture into the coin image.</summary>
    void UseCoinSprite();

    /// <summary>Puts the lock picture into the lock image.</summary>
    void UseLockSprite();

    /// <summary>The skeleton of the item picture; null while the slot has none.</summary>
    Skeleton? ItemGraphic { get; }
}
