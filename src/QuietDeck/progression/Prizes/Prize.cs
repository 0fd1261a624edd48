using System.Globalization;
using QuietDeck.Core;
using QuietDeck.Customization;
using QuietDeck.Engine.UI;
using QuietDeck.UI;

namespace QuietDeck.Progression;

/// <summary>
/// The parts every element that shows a reward has in common: the achievement slot, the unlock
/// notice, the in-level tracker (and the mini-quest slot when it exists).
/// </summary>
public interface IPrizeDisplay
{
    UIText? RewardAmountText { get; }
    UIGraphic? RewardChipImage { get; }
    UIItemGraphic? RewardItemGraphic { get; }
    CanvasGroup? ItemVisibilityGroup { get; }
}

/// <summary>The reward of an achievement tier: it pays itself out and draws itself into a reward element.</summary>
public abstract class Prize
{
    /// <summary>Chips paid (chip prizes only).</summary>
    public int amount;

    public abstract void Claim(UIRect? clickTransform);

    public abstract void UpdateGraphic(IPrizeDisplay element);

    protected static void SetShown(UIGraphic? graphic, bool shown)
    {
        if (graphic != null) graphic.Enabled = shown;
    }
}

/// <summary>Chips that fly from the claim button to the wallet; the balance rises when the first lands.</summary>
public sealed class ChipPrize : Prize
{
    public override void Claim(UIRect? clickTransform)
    {
        EventManager.NotifyEvent(UIEvents.UI_SPAWN_CHIP_ANIMATION,
            new ChipAnimationInfo(clickTransform, WalletFor(clickTransform), amount, null, null));
        Managers.AudioManager?.Play2D(AudioClips.BUTTON1);
    }

    /// <summary>The active canvas's wallet; failing that, a chip counter on the canvas that was pressed.</summary>
    static UIRect? WalletFor(UIRect? clickTransform)
    {
        if (Managers.UIManager?.WalletTransform is { } wallet) return wallet;
        var canvas = clickTransform?.SceneObject.GetComponentInParent<Canvas>();
        return canvas?.SceneObject.GetComponentInChildren<UIMoneyCounter>()?.GetComponent<UIRect>();
    }

    public override void UpdateGraphic(IPrizeDisplay element)
    {
        if (element.RewardAmountText is { } text)
        {
            text.Text = "x" + amount.ToString(CultureInfo.InvariantCulture);
            text.Enabled = true;
        }
        if (element.ItemVisibilityGroup is { } group) group.Alpha = 0f;
        SetShown(element.RewardChipImage, true);
        SetShown(element.RewardItemGraphic, false);
    }
}

/// <summary>One fixed item of the catalogue, given for free: owned and saved at once, not worn.</summary>
public sealed class ItemPrize : Prize
{
    public CustomizableBodyType Type;
    public int SelectionID;

    /// <summary>The catalogue's own item, so its owned flag is the one the shop shows.</summary>
    public CustomizablePartInfo? prizeItem => CustomizablePartInfo.Find(Type, SelectionID);

    public override void Claim(UIRect? clickTransform)
    {
        // an item bought with chips before the claim pays nothing; the tier still counts as claimed
        var item = prizeItem;
        if (item == null || item.IsPurchased) return;
        item.Gift();
        Managers.AudioManager?.Play2D(AudioClips.BUTTON1);
    }

    public override void UpdateGraphic(IPrizeDisplay element)
    {
        if (element.RewardAmountText is { } text) text.Enabled = false;
        SetShown(element.RewardChipImage, false);
        if (element.ItemVisibilityGroup is { } group) group.Alpha = 1f;
        if (element.RewardItemGraphic is { } graphic)
        {
            var item = prizeItem;
            if (item != null) graphic.Show(item, 0.9f);
            graphic.Enabled = item != null;
        }
    }
}
