/*
 * Supplies the customization tests with a slot that records instead of drawing, and with short
 * factories for items. An item paints through the IPartSlot members, and the test then reads what
 * was stored in the slot's fields.
 */
using QuietDeck.Customization;
using QuietDeck.Engine;
using QuietDeck.Engine.Skeleton;

namespace QuietDeck.Tests.Customization;

/// <summary>A slot that remembers what the item painted.</summary>
internal sealed class RecordingSlot : IPartSlot
{
    /// <summary>
    /// An element that was never touched has no key here, which differs from one explicitly hidden;
    /// Is reports false for both.
    /// </summary>
    public readonly Dictionary<PartSlotElement, bool> Shown = new();
    public int SelectionID { get; set; } = -1;
    /// <summary>
    /// Null means the item never set the button, so a test can tell that from false. Background and
    /// Amount work the same way.
    /// </summary>
    public bool? Button;
    public Color? Background;
    public string? Amount;
    public bool CoinSprite, LockSprite;
    public Skeleton? ItemGraphic { get; set; }

    /// <summary>
    /// The interface setter can't be read back, so the value goes to a public field.
    /// </summary>
    public bool ButtonEnabled { set => Button = value; }
    public void SetShown(PartSlotElement element, bool shown) => Shown[element] = shown;
    public Color BackgroundColour { set => Background = value; }
    public string CoinAmountText { set => Amount = value; }
    public void UseCoinSprite() => CoinSprite = true;
    public void UseLockSprite() => LockSprite = true;

    public bool Is(PartSlotElement e) => Shown.TryGetValue(e, out var v) && v;
}

internal static class Items
{
    public static CustomizableHatInfo Hat(int sel, int order, bool owned = false, int level = 0) =>
        new() { selectionID = sel, orderID = order, purchased = owned, levelToUnlock = level };

    /// <summary>
    /// The two sleeve ids travel with the jacket; -1 stands for no sleeve.
    /// </summary>
    public static CustomizableChestInfo Chest(int sel, int order, int farm, int barm, bool owned = false) =>
        new() { selectionID = sel, orderID = order, frontArmID = farm, backArmID = barm, purchased = owned };

    public static CustomizableLegInfo Leg(int sel, int order, bool owned = false) => new() { selectionID = sel, orderID = order, purchased = owned };

    public static CustomizableBackInfo Back(int sel, int order, bool owned = false) => new() { selectionID = sel, orderID = order, purchased = owned };

    /// <summary>
    /// The parts are passed in ready made, so each keeps its own ids and owned state.
    /// </summary>
    public static CustomizableSetInfo Set(int sel, CustomizableHatInfo h, CustomizableChestInfo c, CustomizableLegInfo l, CustomizableBackInfo b) =>
        new() { selectionID = sel, hatInfo = h, chestInfo = c, legInfo = l, backInfo = b };

    /// <summary>The authored cowboy set: hat 0, jacket 0 with both cowboy sleeves, boots 0, back 0.</summary>
    public static CustomizableSetInfo Cowboy() => Set(0, Hat(0, 1), Chest(0, 1, 0, 0), Leg(0, 1), Back(0, 1));
}
