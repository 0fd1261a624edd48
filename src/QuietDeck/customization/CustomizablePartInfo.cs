using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Skeleton;
using QuietDeck.Services;
using Skeleton = QuietDeck.Engine.Skeleton.Skeleton;

namespace QuietDeck.Customization;

/// <summary>
/// One offerable piece of the character's look, as authored in the item files: its category,
/// skin, order, locks and owned state. The category classes below add their price function,
/// their skins and their purchase analytics.
/// </summary>
public class CustomizablePartInfo
{
    // authored
    public int priceFunctionX;
    public int priceFunctionY;
    public ItemRarity rarity;
    public CustomizableBodyType PartType;
    /// <summary>Index into the category's skin table; −1 is the category's "none" item.</summary>
    public int selectionID = -1;
    /// <summary>Player-facing level number that must be reached first.</summary>
    public int levelToUnlock;
    /// <summary>Kept from the files for reference; the price is computed.</summary>
    public int price;
    public int orderID;
    public Vector3 offset;
    public float scale = 1f;
    /// <summary>Achievement track identifier that must have more than <see cref="requiredAchievementLevel"/> tiers claimed; null for none.</summary>
    public int? achievementForUnlock;
    public int requiredAchievementLevel;
    /// <summary>Bonus levels that must be finished first; 0 for no such lock.</summary>
    public int requiredSpecialTargetLevel;

    /// <summary>Where the item was authored ("hats.json #3"), for messages.</summary>
    public string Source { get; init; } = "";

    // run time
    public bool purchased;

    /// <summary>[0] background of a slot not in use (fully transparent), [1] of the one in use; [2], [3] unused.</summary>
    public static readonly Color[] rarityColours =
    [
        new(9f, 7f, 22f, 0f),
        new(1f, 1f, 1f, 1f),
        new(0f, 0f, 1f, 0.4f),
        new(1f, 0f, 1f, 0.4f),
    ];

    static readonly List<CustomizablePartInfo>[] cache = NewCache();

    static List<CustomizablePartInfo>[] NewCache()
    {
        var c = new List<CustomizablePartInfo>[(int)CustomizableBodyType.COUNT];
        for (int i = 0; i < c.Length; i++) c[i] = new List<CustomizablePartInfo>();
        return c;
    }

    // ---- what the catalogue reads from the rest of the game: the saved progress and the balance ----

    /// <summary>The saved wave (the player-facing level is wave − 19).</summary>
    public static int CurrentWave
    {
        get
        {
            int wave = PlayerPrefsManager.GetLoadedWave();
            return wave < 0 ? PlayerPrefsManager.FIRST_WAVE : wave;
        }
    }

    /// <summary>Claimed-tier index of an achievement track.</summary>
    static int ClaimedAchievementTier(int track) => PlayerPrefsManager.GetLevelOfAchiemevent(track);

    /// <summary>Bonus levels finished so far.</summary>
    static int FinishedSpecialTargetLevels => PlayerPrefsManager.SpecialTargetQuestLevel;

    /// <summary>The chips held: the economy's balance, or the stored one while there is no economy (the catalogue alone).</summary>
    static int HeldMoney => Managers.EconomyManager?.CurrentMoney ?? PlayerPrefsManager.OwnedMoney;

    /// <summary>The player-facing level number now.</summary>
    public static int CurrentLevelNumber => CurrentWave - 19;

    // ---- price and state ----

    public virtual int PriceFunction(int ID) => priceFunctionX + ID * priceFunctionY;

    public virtual bool IsPurchased => purchased;

    public virtual bool IsInUse => selectionID == SelectedIDFor(PartType);

    public virtual int Price => PriceFunction(orderID);

    public bool PassedAchievement =>
        achievementForUnlock is not { } track || ClaimedAchievementTier(track) > requiredAchievementLevel;

    public bool PassedSpecialTargetLevel =>
        requiredSpecialTargetLevel == 0 || FinishedSpecialTargetLevels >= requiredSpecialTargetLevel;

    public bool IsAvailable
    {
        get
        {
            if (achievementForUnlock != null) return PassedAchievement;
            if (requiredSpecialTargetLevel > 0) return FinishedSpecialTargetLevels >= requiredSpecialTargetLevel;
            return HeldMoney >= Price;
        }
    }

    /// <summary>True while the player-facing level is below <see cref="levelToUnlock"/>.</summary>
    public bool IsLevelLocked => CurrentLevelNumber < levelToUnlock;

    /// <summary>The purchased-item row of the category: below the chest unchanged, otherwise minus 2.</summary>
    public int PurchaseCategory => PlayerPrefsManager.GetItemRow((int)PartType);

    /// <summary>The analytics event a purchase logs; −1 for none.</summary>
    public virtual int PurchaseAnalyticsID => -1;

    /// <summary>The name of the item's own skin, or null for the "none" item.</summary>
    public virtual string? OwnSkinName => CustomizablePartNames.NameFor(PartType, selectionID);

    protected static int SelectedIDFor(CustomizableBodyType type) =>
        CharacterCustomization.Instance?.GetSelectedIDForBodyPart(type) ?? -1;

    // ---- skins ----

    /// <summary>Adds the item's skins to <paramref name="skin"/> (one layer of a composed look).</summary>
    public virtual void UpdateSkin(Skin skin, SkeletonData skeleton)
    {
        if (selectionID != -1) SkinComposer.Add(skin, skeleton, OwnSkinName);
    }

    /// <summary>Dresses <paramref name="skeleton"/> in the item alone, to show it by itself.</summary>
    public virtual void SetSkeletonSkin(Skin skin, Skeleton skeleton)
    {
        skin.Clear();
        SkinComposer.Add(skin, skeleton.Data, OwnSkinName);
        skeleton.SetSkin(skin);
        skeleton.SetToSetupPose();
    }

    // ---- slot behaviour ----

    public virtual void OnSelect(IPartSlot? slot)
    {
        PaintSelected(slot);
        if (SelectedIDFor(PartType) != selectionID)
            EventManager.NotifyCustomizablePartChangeEvent(PartType, selectionID);
    }

    protected static void PaintSelected(IPartSlot? slot)
    {
        if (slot == null) return;
        slot.SetShown(PartSlotElement.CoinImage, false);
        slot.SetShown(PartSlotElement.CoinAmountText, false);
        slot.BackgroundColour = rarityColours[1];
        slot.SetShown(PartSlotElement.Background, true);
        slot.SetShown(PartSlotElement.TickImage, true);
    }

    public virtual void OnDeselect(IPartSlot slot)
    {
        slot.SetShown(PartSlotElement.CoinImage, false);
        slot.BackgroundColour = rarityColours[0];
        slot.SetShown(PartSlotElement.Background, true);
        slot.SetShown(PartSlotElement.TickImage, false);
    }

    public virtual void UpdateGraphic(IPartSlot slot)
    {
        if (selectionID == -1 || slot.ItemGraphic is not { } graphic) return;
        SetSkeletonSkin(new Skin("item-graphic"), graphic);
    }

    public virtual void OnPutIntoSlot(IPartSlot slot)
    {
        UpdateGraphic(slot);
        UpdateSlotGeneralInformation(slot);
        slot.SetShown(PartSlotElement.Background, true);
    }

    /// <summary>Paints what the slot tells the player: none, owned, locked or the price.</summary>
    public virtual void UpdateSlotGeneralInformation(IPartSlot slot)
    {
        slot.ButtonEnabled = true;
        if (selectionID == -1)
        {
            UpdateForNoneSlot(slot);
            return;
        }
        slot.SetShown(PartSlotElement.ItemGraphic, true);
        slot.SetShown(PartSlotElement.NoneImage, false);
        if (IsPurchased) UpdateEquippable(slot);
        else if (IsLevelLocked) UpdateNotAvailableDueToLevel(slot);
        else if (!PassedAchievement || !PassedSpecialTargetLevel) UpdateNotAvailableDueToAchievement(slot);
        else UpdatePurchasable(slot, Price);
    }

    public virtual void OnClicked(IPartSlot slot)
    {
        if (IsPurchased) OnSelect(slot);
        else EventManager.NotifyPurchaseTriggerEvent(this, slot);
    }

    /// <summary>Buys the item with chips; the purchase popup has checked affordability and the locks.</summary>
    public virtual void Purchase(IPartSlot? slot)
    {
        if (slot != null)
        {
            slot.SetShown(PartSlotElement.CoinAmountText, false);
            OnSelect(slot);
        }
        PlayerPrefsManager.UpdateBitMapForItemTypeAndSelection(PurchaseCategory, selectionID);
        purchased = true;
        EventManager.NotifyItemPurchaseCompleteEvent(this, false);
        LogPurchaseEvent();
    }

    /// <summary>Gives the item as a prize: owned and saved like a purchase, announced as a gift so nothing is charged.</summary>
    public virtual void Gift()
    {
        PlayerPrefsManager.UpdateBitMapForItemTypeAndSelection(PurchaseCategory, selectionID);
        purchased = true;
        EventManager.NotifyItemPurchaseCompleteEvent(this, true);
    }

    public virtual void LogPurchaseEvent()
    {
        if (PurchaseAnalyticsID >= 0) AnalyticsManager.LogEvent((AnalyticsEvent)PurchaseAnalyticsID);
    }

    // ---- slot painters ----

    public void UpdateForNoneSlot(IPartSlot slot)
    {
        slot.SetShown(PartSlotElement.NoneImage, true);
        slot.SetShown(PartSlotElement.LockImage, false);
        slot.SetShown(PartSlotElement.CoinImage, false);
        slot.SetShown(PartSlotElement.CoinAmountText, false);
        slot.SetShown(PartSlotElement.ItemGraphic, false);
        PaintInUse(slot, IsInUse);
    }

    public void UpdateEquippable(IPartSlot slot)
    {
        slot.SetShown(PartSlotElement.CoinImage, false);
        slot.SetShown(PartSlotElement.LockImage, false);
        slot.SetShown(PartSlotElement.CoinAmountText, false);
        PaintInUse(slot, IsInUse);
    }

    static void PaintInUse(IPartSlot slot, bool inUse)
    {
        slot.SetShown(PartSlotElement.TickImage, inUse);
        slot.BackgroundColour = rarityColours[inUse ? 1 : 0];
    }

    public void UpdatePurchasable(IPartSlot slot, int itemPrice)
    {
        slot.SetShown(PartSlotElement.TickImage, false);
        slot.SetShown(PartSlotElement.LockImage, false);
        slot.BackgroundColour = rarityColours[0];
        slot.UseCoinSprite();
        if (itemPrice <= 0)
        {
            slot.SetShown(PartSlotElement.CoinImage, false);
            slot.SetShown(PartSlotElement.CoinAmountText, false);
            return;
        }
        slot.SetShown(PartSlotElement.CoinImage, true);
        slot.SetShown(PartSlotElement.CoinAmountText, true);
        slot.CoinAmountText = "x " + itemPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void UpdateNotAvailableDueToLevel(IPartSlot slot)
    {
        slot.BackgroundColour = rarityColours[0];
        slot.UseLockSprite();
        slot.SetShown(PartSlotElement.LockImage, true);
        slot.SetShown(PartSlotElement.CoinImage, false);
        slot.SetShown(PartSlotElement.CoinAmountText, false);
        slot.SetShown(PartSlotElement.TickImage, false);
    }

    public void UpdateNotAvailableDueToAchievement(IPartSlot slot) => UpdateNotAvailableDueToLevel(slot);

    // ---- the catalogue ----

    /// <summary>Loads the authored item files and builds the catalogue.</summary>
    public static void Init() => Init(ItemCatalogue.LoadDefault());

    /// <summary>
    /// Builds the catalogue from loaded items: each category ordered by <see cref="orderID"/> (ties
    /// keep load order); of the owned categories the first item is owned outright and the rest as saved.
    /// </summary>
    public static void Init(IEnumerable<CustomizablePartInfo> items)
    {
        foreach (var list in cache) list.Clear();
        var all = items.ToList();
        for (int t = 0; t < cache.Length; t++)
            cache[t].AddRange(all.Where(i => (int)i.PartType == t).OrderBy(i => i.orderID));

        foreach (var type in s_OwnedCategories)
        {
            var list = cache[(int)type];
            for (int i = 0; i < list.Count; i++)
                list[i].purchased = i == 0 || PlayerPrefsManager.GetValueForItemTypeAndSelectionID(list[i].PurchaseCategory, list[i].selectionID);
        }
    }

    static readonly CustomizableBodyType[] s_OwnedCategories =
        [CustomizableBodyType.HAT, CustomizableBodyType.CHEST, CustomizableBodyType.LEG, CustomizableBodyType.BACK, CustomizableBodyType.BODY];

    /// <summary>The items of a category in display order; empty for one without items.</summary>
    public static IReadOnlyList<CustomizablePartInfo> GetCachedParts(CustomizableBodyType bodyType) =>
        (uint)bodyType < (uint)cache.Length ? cache[(int)bodyType] : Array.Empty<CustomizablePartInfo>();

    /// <summary>The item of a category with that selection ID, or null.</summary>
    public static CustomizablePartInfo? Find(CustomizableBodyType bodyType, int selectionID)
    {
        foreach (var item in GetCachedParts(bodyType))
            if (item.selectionID == selectionID) return item;
        return null;
    }

    static CustomizablePartInfo() => QuietDeck.Engine.Scenes.World.OnReset(ResetStatics);

    internal static void ResetStatics()
    {
        foreach (var list in cache) list.Clear();
    }

    public override string ToString() => $"{PartType} {selectionID} ({OwnSkinName ?? "none"})";
}
