/*
 * Turns pick-up and chip events into positive notification texts, from the moment Start subscribes
 * its two handlers. Each handler either drops the event or picks a translated text for Say, which
 * sends it on through EventManager; nothing is remembered between events.
 */
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;
using QuietDeck.Localization;

namespace QuietDeck.UI;

/// <summary>
/// Turns what the player gains during a level into notices: a collected meteorite or disk, and
/// chips (outside the level-won screen, which counts its own chips).
/// </summary>
public sealed class UINoticeFeed : Component
{
    protected override void Start()
    {
        this.Listen<CollectibleType, int>(InteractionEvents.ON_COLLECTIBLE_ITEM_PICKED_UP, OnPickedUp);
        this.Listen<int, int>(EconomyEvents.MONEY_CHANGED, OnMoneyChanged);
    }

    static bool InLevel => Managers.SpawnManager?.m_CurrentPlayer != null;

    void OnPickedUp(CollectibleType type, int id)
    {
        string? key = type switch
        {
            CollectibleType.METEORITE => LocalizationKey.UI_NOTICE_METEORITE,
            CollectibleType.DISK => LocalizationKey.UI_NOTICE_DISK,
            _ => null,
        };
        if (key != null) Say(LocalizationManager.GetTranslation(key), true);
    }

    void OnMoneyChanged(int balance, int increase)
    {
        // Spending or an unchanged balance gives no notice, and neither does a gain while there is
        // no current player.
        if (increase <= 0 || !InLevel) return;
        if (Managers.UIManager?.HUDCanvas is UIHUDCanvas { IsLevelWonWindowOpen: true }) return;
        string? text = LocalizationManager.GetTranslation(LocalizationKey.UI_NOTICE_CHIPS);
        // For an increase of 25, {VALUE} becomes 25; the new balance is not used.
        Say(text?.Replace("{VALUE}", increase.ToString(System.Globalization.CultureInfo.InvariantCulture)), true);
    }

    static void Say(string? text, bool positive)
    {
        if (!string.IsNullOrEmpty(text)) EventManager.NotifySpawnNotificationEvent(text, positive);
    }
}
