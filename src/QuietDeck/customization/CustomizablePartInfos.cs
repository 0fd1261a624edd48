using QuietDeck.Core;
using QuietDeck.Engine.Skeleton;
using Skeleton = QuietDeck.Engine.Skeleton.Skeleton;

namespace QuietDeck.Customization;

public sealed class CustomizableHatInfo : CustomizablePartInfo
{
    public CustomizableHatInfo() => PartType = CustomizableBodyType.HAT;
    public override int PriceFunction(int ID) => 100 + 50 * ID;
    public override int PurchaseAnalyticsID => 5100 + selectionID;
}

/// <summary>A jacket; it brings its own sleeves.</summary>
public sealed class CustomizableChestInfo : CustomizablePartInfo
{
    /// <summary>Index into the front-arm table, −1 for none.</summary>
    public int frontArmID = -1;
    /// <summary>Index into the back-arm table, −1 for none.</summary>
    public int backArmID = -1;

    public CustomizableChestInfo() => PartType = CustomizableBodyType.CHEST;
    public override int PriceFunction(int ID) => 70 + 40 * ID;
    public override int PurchaseAnalyticsID => 5200 + selectionID;

    public string? FrontArmSkinName => CustomizablePartNames.NameFor(CustomizableBodyType.FRONT_ARM, frontArmID);
    public string? BackArmSkinName => CustomizablePartNames.NameFor(CustomizableBodyType.BACK_ARM, backArmID);

    public override void UpdateSkin(Skin skin, SkeletonData skeleton)
    {
        if (selectionID != -1) SkinComposer.Add(skin, skeleton, OwnSkinName);
        if (frontArmID != -1) SkinComposer.Add(skin, skeleton, FrontArmSkinName);
        if (backArmID != -1) SkinComposer.Add(skin, skeleton, BackArmSkinName);
    }

    public override void SetSkeletonSkin(Skin skin, Skeleton skeleton)
    {
        skin.Clear();
        if (frontArmID != -1) SkinComposer.Add(skin, skeleton.Data, FrontArmSkinName);
        if (backArmID != -1) SkinComposer.Add(skin, skeleton.Data, BackArmSkinName);
        SkinComposer.Add(skin, skeleton.Data, OwnSkinName);
        skeleton.SetSkin(skin);
        skeleton.SetToSetupPose();
    }

    // The sleeves go first, and always: the worn arms may belong to another jacket even when this one is worn.
    public override void OnSelect(IPartSlot? slot)
    {
        PaintSelected(slot);
        EventManager.NotifyCustomizablePartChangeEvent(CustomizableBodyType.FRONT_ARM, frontArmID);
        EventManager.NotifyCustomizablePartChangeEvent(CustomizableBodyType.BACK_ARM, backArmID);
        EventManager.NotifyCustomizablePartChangeEvent(CustomizableBodyType.CHEST, selectionID);
    }
}

public sealed class CustomizableLegInfo : CustomizablePartInfo
{
    public CustomizableLegInfo() => PartType = CustomizableBodyType.LEG;
    public override int PriceFunction(int ID) => 100 + 10 * ID;
    public override int PurchaseAnalyticsID => 5300 + selectionID;
}

public sealed class CustomizableBackInfo : CustomizablePartInfo
{
    public CustomizableBackInfo() => PartType = CustomizableBodyType.BACK;
    public override int PriceFunction(int ID) => 90 + 20 * ID;
    public override int PurchaseAnalyticsID => 5400 + selectionID;
}

/// <summary>A body colour; its selection ID is the colour's number.</summary>
public sealed class CustomizableColourInfo : CustomizablePartInfo
{
    public CustomizableColourInfo() => PartType = CustomizableBodyType.BODY;
    public override int PriceFunction(int ID) => 100 + 100 * ID;
    public override int PurchaseAnalyticsID => 4999 + selectionID;

    // No colour chosen is drawn as the first one, so the first one is the colour in use then.
    public override bool IsInUse => selectionID == (SelectedIDFor(PartType) is var worn && worn == -1 ? 0 : worn);

    public override string? OwnSkinName => CustomizablePartNames.Colours[selectionID == -1 ? 0 : Math.Clamp(selectionID, 0, CustomizablePartNames.Colours.Length - 1)];

    public override void UpdateSkin(Skin skin, SkeletonData skeleton) =>
        SkinComposer.Add(skin, skeleton, selectionID == -1 ? CustomizablePartNames.Colours[0] : CustomizablePartNames.NameFor(PartType, selectionID));
}

/// <summary>A whole outfit: hat, jacket, boots and back bought and worn together. The colour is not part of it.</summary>
public sealed class CustomizableSetInfo : CustomizablePartInfo
{
    public CustomizableHatInfo? hatInfo;
    public CustomizableChestInfo? chestInfo;
    public CustomizableLegInfo? legInfo;
    public CustomizableBackInfo? backInfo;

    public const float SetDiscount = 0.8f;

    public CustomizableSetInfo() => PartType = CustomizableBodyType.SET;
    public override int PurchaseAnalyticsID => 5500 + selectionID;

    IEnumerable<CustomizablePartInfo> Parts()
    {
        if (hatInfo != null) yield return hatInfo;
        if (chestInfo != null) yield return chestInfo;
        if (legInfo != null) yield return legInfo;
        if (backInfo != null) yield return backInfo;
    }

    /// <summary>The parts not owned yet, at four fifths, cut to whole chips.</summary>
    public override int Price
    {
        get
        {
            int sum = 0;
            foreach (var p in Parts()) if (!p.IsPurchased) sum += p.Price;
            float discounted = sum * SetDiscount;
            return (int)discounted;
        }
    }

    public override bool IsPurchased => Parts().All(p => p.IsPurchased) && Parts().Count() == 4;

    public override bool IsInUse =>
        hatInfo != null && chestInfo != null && legInfo != null && backInfo != null
        && SelectedIDFor(CustomizableBodyType.HAT) == hatInfo.selectionID
        && SelectedIDFor(CustomizableBodyType.CHEST) == chestInfo.selectionID
        && SelectedIDFor(CustomizableBodyType.LEG) == legInfo.selectionID
        && SelectedIDFor(CustomizableBodyType.BACK) == backInfo.selectionID;

    public override void UpdateSkin(Skin skin, SkeletonData skeleton)
    {
        hatInfo?.UpdateSkin(skin, skeleton);
        chestInfo?.UpdateSkin(skin, skeleton);
        legInfo?.UpdateSkin(skin, skeleton);
        backInfo?.UpdateSkin(skin, skeleton);
    }

    public override void OnSelect(IPartSlot? slot)
    {
        PaintSelected(slot);
        EventManager.NotifyFullSetChange(this);
    }

    /// <summary>
    /// The charge and the counters hear the purchase while the parts are still unmarked, so they see
    /// the price and the counts as they were.
    /// </summary>
    public override void Purchase(IPartSlot? slot)
    {
        purchased = true;
        if (slot != null)
        {
            slot.SetShown(PartSlotElement.CoinAmountText, false);
            OnSelect(slot);
        }
        foreach (var p in Parts()) PlayerPrefsManager.UpdateBitMapForItemTypeAndSelection(p.PurchaseCategory, p.selectionID);
        EventManager.NotifyItemPurchaseCompleteEvent(this, false);
        foreach (var p in Parts()) p.purchased = true;
        LogPurchaseEvent();
    }

    public override void Gift()
    {
        purchased = true;
        foreach (var p in Parts()) PlayerPrefsManager.UpdateBitMapForItemTypeAndSelection(p.PurchaseCategory, p.selectionID);
        EventManager.NotifyItemPurchaseCompleteEvent(this, true);
        foreach (var p in Parts()) p.purchased = true;
    }

    /// <summary>The selection IDs the store writes for the set.</summary>
    public FullSetSelection Selection => new(
        hatInfo?.selectionID ?? -1, chestInfo?.frontArmID ?? -1, chestInfo?.backArmID ?? -1,
        chestInfo?.selectionID ?? -1, legInfo?.selectionID ?? -1, backInfo?.selectionID ?? -1);
}
