/*
 * Turns calls with named, typed arguments into publishes on the bus, pairing each call with one
 * event name constant, or for input with a name the caller supplies. The generic arguments of
 * NotifyEvent are inferred from the declared parameter types here, and they must fit the delegate
 * type the listeners registered with. Changing a parameter type therefore still compiles while the
 * listeners stay as they were, and shows up only as a logged mismatch at run time. Each call
 * carries one or two values, so it reaches the typed map and not listeners added as a plain
 * Action. Delivery happens inside the call, in registration order, before control returns to the
 * publisher.
 */
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Customization;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;
using QuietDeck.WorldObjects;

namespace QuietDeck.Core;

// Named publishers for the frequently used typed events. Each fixes the name and the payload
// type, so a wrong payload does not compile; with no entry or an empty chain it does nothing,
// like NotifyEvent. A payload is published as the type its listeners declare: a derived target
// or vent goes out as its base type and reaches them all.
public static partial class EventManager
{
    // ---- input ----

    /// <summary>Input buttons report on a configured name: action code and trigger type.</summary>
    public static void NotifyInputEvent(string eventName, string action, ButtonTriggerType triggerType)
        => NotifyEvent(eventName, action, triggerType);

    /// <summary>
    /// Uses the InputEvents constant, whose value ends in _CONCRETE, not the button constant of the
    /// same identifier. Only Action&lt;Vector3&gt; listeners hear it; a parameterless publish of
    /// the same name goes through the other map.
    /// </summary>
    public static void NotifyClickMoveEvent(Vector3 point) => NotifyEvent(InputEvents.CLICKED_ON_MAP_COMMAND, point);

    // ---- rendering ----

    public static void NotifyRenderSabotageLineEvent(Transform from, Vector3 to)
        => NotifyEvent(RenderEvents.RENDER_SABOTAGE_LINE, from, to);

    // ---- interaction ----

    public static void NotifyInteractionEntersRangeEvent(InteractableActorType actorType, bool canInteract)
        => NotifyEvent(InteractionEvents.ON_INTERACTION_ENTERS_RANGE, actorType, canInteract);

    /// <summary>
    /// Same payload shape as the enter event, so one method can serve both names if it is
    /// registered under each. The flag is forwarded as given and is not derived from the fact that
    /// the range was left.
    /// </summary>
    public static void NotifyInteractionExitsRangeEvent(InteractableActorType actorType, bool canInteract)
        => NotifyEvent(InteractionEvents.ON_INTERACTION_EXITS_RANGE, actorType, canInteract);

    /// <summary>
    /// A listener must accept SabotageableActor or one of its base types. One declared for a
    /// derived actor does not match Action&lt;SabotageableActor&gt;, and the publish is refused
    /// with an error.
    /// </summary>
    public static void NotifySabotageableEnterRangeEvent(SabotageableActor sabotageable)
        => NotifyEvent(InteractionEvents.ON_SABOTAGEABLE_DEVICE_ENTERS_RANGE, sabotageable);

    /// <summary>
    /// The bus does not pair this with an enter event; a listener that tracks what is in range has
    /// to match the two itself.
    /// </summary>
    public static void NotifySabotageableExitsRangeEvent(SabotageableActor sabotageable)
        => NotifyEvent(InteractionEvents.ON_SABOTAGEABLE_DEVICE_EXITS_RANGE, sabotageable);

    /// <summary>
    /// Null is a valid payload and is still delivered, because the bus checks the listener's
    /// delegate type and not the value. Listeners must handle it. Only this one reference travels,
    /// so the new target has to be obtained elsewhere.
    /// </summary>
    public static void NotifyNewInteractableIsTargetEvent(IInteractable? oldInteractable)
        => NotifyEvent(InteractionEvents.ON_INTERACTABLE_TARGET_CHANGE, oldInteractable);

    /// <summary>
    /// Listeners run before this returns, so state they read about the console should be set before
    /// the call.
    /// </summary>
    public static void NotifyConsoleSabotagedEvent(SabotageableActor sabotageable)
        => NotifyEvent(InteractionEvents.ON_CONSOLE_SABOTAGED, sabotageable);

    /// <summary>
    /// Differs from the sabotaged event only in its name; the listener has to know from its
    /// registration which of the two it is hearing.
    /// </summary>
    public static void NotifyConsoleFixedEvent(SabotageableActor sabotageable)
        => NotifyEvent(InteractionEvents.ON_CONSOLE_FIXED, sabotageable);

    /// <summary>
    /// Both values form one signature: a listener that wants only the position must still be
    /// declared with two parameters.
    /// </summary>
    public static void NotifyForbiddenActionEvent(Vector3 position, IInteractable interacted)
        => NotifyEvent(InteractionEvents.ON_FORBIDDEN_INTERACTION, position, interacted);

    /// <summary>
    /// The id must be received as exactly int. Delegate variance covers reference types only, so a
    /// listener taking long or object in its place would not match.
    /// </summary>
    public static void NotifyCollectibleItemPickedEvent(CollectibleType collectibleType, int collectibleItemId)
        => NotifyEvent(InteractionEvents.ON_COLLECTIBLE_ITEM_PICKED_UP, collectibleType, collectibleItemId);

    // ---- mission ----

    public static void NotifyTargetKilled(TargetNPC killed)
        => NotifyEvent(MissionEvents.ON_TARGET_KILLED, killed);

    /// <summary>
    /// Shares its payload type with the kill event, so confusing the two calls compiles and simply
    /// reaches the wrong listeners.
    /// </summary>
    public static void NotifyEnemySpawned(TargetNPC spawned)
        => NotifyEvent(MissionEvents.ON_ENEMY_SPAWNED, spawned);

    // ---- vents ----

    public static void NotifyVentEnterEvent(Vent vent) => NotifyEvent(VentEvents.ON_ENTERED_VENT, vent);
    /// <summary>
    /// A separate name from the enter event: publishing one does not publish the other, and the bus
    /// does not enforce their order.
    /// </summary>
    public static void NotifyVentEnterFinishedEvent(Vent vent) => NotifyEvent(VentEvents.ON_ENTERING_VENT_FINISHED, vent);
    /// <summary>
    /// Carries a single vent, so a listener that needs both the vent left and the vent reached must
    /// remember one itself.
    /// </summary>
    public static void NotifyVentChangeEvent(Vent vent) => NotifyEvent(VentEvents.ON_CHANGED_VENT, vent);
    /// <summary>
    /// Has its own chain, apart from the finished event below; code that must wait for the end of
    /// the exit listens to that one.
    /// </summary>
    public static void NotifyVentExitEvent(Vent vent) => NotifyEvent(VentEvents.ON_EXITED_VENT, vent);
    /// <summary>
    /// Counterpart of the enter-finished event, with the same payload type.
    /// </summary>
    public static void NotifyVentExitFinishedEvent(Vent vent) => NotifyEvent(VentEvents.ON_EXITING_VENT_FINISHED, vent);
    /// <summary>
    /// Does not raise the enter, change or exit events; those need their own calls.
    /// </summary>
    public static void NotifyVentEvent(Vent vent) => NotifyEvent(VentEvents.ON_VENT_INTERACTION, vent);

    // ---- customization and economy ----

    public static void NotifyCustomizablePartChangeEvent(CustomizableBodyType bodyType, int index)
        => NotifyEvent(CustomizationEvents.ON_CUSTOMIZED_PART_CHANGED, bodyType, index);

    /// <summary>
    /// Sends the index alone, unlike the part change, which puts the body type first.
    /// </summary>
    public static void NotifyColorChangeEvent(int index) => NotifyEvent(CustomizationEvents.ON_COLOR_CHANGED, index);

    /// <summary>
    /// The resulting amount comes first and the change second: going from 100 to 150 is published
    /// as (150, 50). Both are int, so swapped arguments compile, and nothing here checks that they
    /// agree.
    /// </summary>
    public static void NotifyMoneyChangeEvent(int resultingMoney, int increaseAmount)
        => NotifyEvent(EconomyEvents.MONEY_CHANGED, resultingMoney, increaseAmount);

    /// <summary>
    /// Carries the slot along with the part, which the completed purchase does not; a listener that
    /// needs the slot afterwards must keep it from here.
    /// </summary>
    public static void NotifyPurchaseTriggerEvent(CustomizablePartInfo info, IPartSlot slot)
        => NotifyEvent(CustomizationEvents.ON_ITEM_PURCHASE_TRIGGER, info, slot);

    /// <summary>
    /// The flag lets a listener tell gifts from other purchases, since both use this one name.
    /// </summary>
    public static void NotifyItemPurchaseCompleteEvent(CustomizablePartInfo info, bool isGift)
        => NotifyEvent(CustomizationEvents.ON_ITEM_PURCHASED, info, isGift);

    /// <summary>
    /// One publish for the whole set; it does not raise the part or color events.
    /// </summary>
    public static void NotifyFullSetChange(CustomizableSetInfo info)
        => NotifyEvent(CustomizationEvents.ON_FULL_SET_CHANGE, info);

    // ---- UI and settings ----

    public static void NotifySpawnNotificationEvent(string text, bool positive)
        => NotifyEvent(UIEvents.UI_SPAWN_NOTIFICATION_TEXT, text, positive);

    /// <summary>
    /// The value is not compared with an earlier one, so publishing the same state twice calls the
    /// listeners twice.
    /// </summary>
    public static void NotifySoundStateChangeEvent(bool enabled) => NotifyEvent(UIToggleEvents.ON_SOUND_STATE_CHANGED, enabled);
    /// <summary>
    /// The three toggles share the bool payload, so only the event name tells them apart.
    /// </summary>
    public static void NotifyMusicStateChangeEvent(bool enabled) => NotifyEvent(UIToggleEvents.ON_MUSIC_STATE_CHANGED, enabled);
    /// <summary>
    /// Announces the notification setting; the notification text itself goes out through
    /// NotifySpawnNotificationEvent.
    /// </summary>
    public static void NotifyNotificationStateChangeEvent(bool enabled) => NotifyEvent(UIToggleEvents.ON_NOTIFICATIONS_STATE_CHANGED, enabled);

    // ---- achievements ----

    public static void NotifyMeteoriteCollectCountIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_METEORITE_PICKED_UP, previousValue, newValue);
    /// <summary>
    /// The previous value comes first, the reverse of the money event, which leads with the result.
    /// A count going from 4 to 5 is published as (4, 5). The constant's name says MAX although the
    /// method's does not.
    /// </summary>
    public static void NotifyKillCountIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_MAX_KILL_COUNT_INCREASE, previousValue, newValue);
    /// <summary>
    /// Nothing verifies that the new value is larger; the caller decides when an increase has
    /// occurred.
    /// </summary>
    public static void NotifyMaxReachedLevelIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_MAX_REACHED_LEVEL_INCREASE, previousValue, newValue);
    public static void NotifyMaxSabotageCountIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_MAX_SABOTAGE_COUNT_INCREASE, previousValue, newValue);
    /// <summary>
    /// The constant carries no INCREASE suffix, yet the payload is the same pair of previous and
    /// new count.
    /// </summary>
    public static void NotifyWatchedAdCountIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_WATCHED_REWARDED_AD, previousValue, newValue);
    /// <summary>
    /// Earned and spent totals have separate names, so a listener following both registers twice.
    /// </summary>
    public static void NotifyTotalEarnedChipAmountIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_TOTAL_EARNED_CHIP_AMOUNT_INCREASE, previousValue, newValue);
    public static void NotifyTotalSpentChipAmountIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_TOTAL_SPENT_CHIP_AMOUNT_INCREASE, previousValue, newValue);
    public static void NotifyMaxChipEarnIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_MAX_CHIP_EARN_INCREASE, previousValue, newValue);
    /// <summary>
    /// Distinct from the chip earn maximum above; raising one does not publish the other.
    /// </summary>
    public static void NotifyMaxChipHeldAtOnceIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_MAX_CHIP_HELD_AT_ONCE_INCREASE, previousValue, newValue);
    /// <summary>
    /// The hat, leg, chest, back and colour counts each have their own name, and none of these
    /// calls also publishes the item count.
    /// </summary>
    public static void NotifyHatBuyCountIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_HAT_BUY_COUNT_INCREASE, previousValue, newValue);
    public static void NotifyLegBuyCountIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_LEG_BUY_COUNT_INCREASE, previousValue, newValue);
    public static void NotifyChestBuyCountIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_CHEST_BUY_COUNT_INCREASE, previousValue, newValue);
    public static void NotifyBackBuyCountIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_BACK_BUY_COUNT_INCREASE, previousValue, newValue);
    public static void NotifyColourBuyCountIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_COLOUR_BUY_COUNT_INCREASE, previousValue, newValue);
    /// <summary>
    /// Must be called in addition to a count for a specific part when both are to be announced.
    /// </summary>
    public static void NotifyItemBuyCountIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_ITEM_BUY_COUNT_INCREASE, previousValue, newValue);
    /// <summary>
    /// Counts sets under a name of its own, separate from the item count.
    /// </summary>
    public static void NotifySetBuyCountIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_SET_BUY_COUNT_INCREASE, previousValue, newValue);
}
