using QuietDeck.Customization;

namespace QuietDeck.Progression;

/// <summary>Reads the prize of an authored entry (an achievement tier, a mini quest): chips, or one item of the catalogue.</summary>
internal static class PrizeData
{
    /// <summary>An item prize of a single part or a colour that the catalogue holds; the error names file, field and value.</summary>
    public static (ItemPrize Prize, CustomizablePartInfo Item) Item(PrizeItemEntry item, int? chips, string file, string at,
        IReadOnlyList<CustomizablePartInfo> catalogue, Func<string, string, object?, string, Exception> error)
    {
        if (chips != null) throw error(file, at + ".chips", chips.Value, "cannot come with an item prize");
        if (item.type is not { } type) throw error(file, at + ".item.type", "(missing)", "is required");
        if (type is not (CustomizableBodyType.HAT or CustomizableBodyType.CHEST or CustomizableBodyType.LEG or CustomizableBodyType.BACK or CustomizableBodyType.BODY))
            throw error(file, at + ".item.type", type, "must be HAT, CHEST, LEG, BACK or BODY (a set cannot be given)");
        if (item.selectionID is not { } selection) throw error(file, at + ".item.selectionID", "(missing)", "is required");
        var found = catalogue.FirstOrDefault(p => p.PartType == type && p.selectionID == selection)
            ?? throw error(file, at + ".item.selectionID", selection, $"names no {type} of the item catalogue");
        return (new ItemPrize { Type = type, SelectionID = selection }, found);
    }

    public static ChipPrize Chips(int? chips, string file, string at, Func<string, string, object?, string, Exception> error)
    {
        if (chips is not { } amount) throw error(file, at + ".chips", "(missing)", "is required (or an item)");
        if (amount <= 0) throw error(file, at + ".chips", amount, "must be above 0");
        return new ChipPrize { amount = amount };
    }
}
