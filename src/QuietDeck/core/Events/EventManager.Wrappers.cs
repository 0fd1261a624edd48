using System.Numerics;

namespace QuietDeck.Core;

// Named publishers for the frequently used typed events. Each fixes the name and the payload
// shape; with no entry or an empty chain it does nothing, like NotifyEvent.
//
// Payloads whose game types live in other folders (targets, vents, consoles, interactables,
// catalogue items, achievements, the engine's scene object) are generic parameters named after
// the type they carry. The delivery honours delegate variance, so a derived target or vent still
// reaches listeners declared on its base type. Enum payloads must be passed as their enum type.
public static partial class EventManager
{
    // ---- input ----

    /// <summary>Input buttons report on a configured name: action code and trigger type.</summary>
    public static void NotifyInputEvent<TButtonTriggerType>(string eventName, string action, TButtonTriggerType triggerType)
        where TButtonTriggerType : struct, Enum
        => NotifyEvent(eventName, action, triggerType);

    public static void NotifyClickMoveEvent(Vector3 point) => NotifyEvent(InputEvents.CLICKED_ON_MAP_COMMAND, point);

    // ---- rendering ----

    public static void NotifyRenderSabotageLineEvent<TSceneObject>(TSceneObject from, Vector3 to) where TSceneObject : class
        => NotifyEvent(RenderEvents.RENDER_SABOTAGE_LINE, from, to);

    // ---- interaction ----

    public static void NotifyInteractionEntersRangeEvent<TInteractableActorType>(TInteractableActorType actorType, bool canInteract)
        where TInteractableActorType : struct, Enum
        => NotifyEvent(InteractionEvents.ON_INTERACTION_ENTERS_RANGE, actorType, canInteract);

    public static void NotifyInteractionExitsRangeEvent<TInteractableActorType>(TInteractableActorType actorType, bool canInteract)
        where TInteractableActorType : struct, Enum
        => NotifyEvent(InteractionEvents.ON_INTERACTION_EXITS_RANGE, actorType, canInteract);

    public static void NotifySabotageableEnterRangeEvent<TSabotageableActor>(TSabotageableActor sabotageable) where TSabotageableActor : class
        => NotifyEvent(InteractionEvents.ON_SABOTAGEABLE_DEVICE_ENTERS_RANGE, sabotageable);

    public static void NotifySabotageableExitsRangeEvent<TSabotageableActor>(TSabotageableActor sabotageable) where TSabotageableActor : class
        => NotifyEvent(InteractionEvents.ON_SABOTAGEABLE_DEVICE_EXITS_RANGE, sabotageable);

    public static void NotifyNewInteractableIsTargetEvent<TInteractable>(TInteractable? oldInteractable) where TInteractable : class
        => NotifyEvent(InteractionEvents.ON_INTERACTABLE_TARGET_CHANGE, oldInteractable);

    public static void NotifyConsoleSabotagedEvent<TSabotageableActor>(TSabotageableActor sabotageable) where TSabotageableActor : class
        => NotifyEvent(InteractionEvents.ON_CONSOLE_SABOTAGED, sabotageable);

    public static void NotifyConsoleFixedEvent<TSabotageableActor>(TSabotageableActor sabotageable) where TSabotageableActor : class
        => NotifyEvent(InteractionEvents.ON_CONSOLE_FIXED, sabotageable);

    public static void NotifyForbiddenActionEvent<TInteractable>(Vector3 position, TInteractable interacted) where TInteractable : class
        => NotifyEvent(InteractionEvents.ON_FORBIDDEN_INTERACTION, position, interacted);

    public static void NotifyCollectibleItemPickedEvent<TCollectibleType>(TCollectibleType collectibleType, int collectibleItemId)
        where TCollectibleType : struct, Enum
        => NotifyEvent(InteractionEvents.ON_COLLECTIBLE_ITEM_PICKED_UP, collectibleType, collectibleItemId);

    // ---- mission ----

    public static void NotifyTargetKilled<TTargetNPC>(TTargetNPC killed) where TTargetNPC : class
        => NotifyEvent(MissionEvents.ON_TARGET_KILLED, killed);

    public static void NotifyEnemySpawned<TTargetNPC>(TTargetNPC spawned) where TTargetNPC : class
        => NotifyEvent(MissionEvents.ON_ENEMY_SPAWNED, spawned);

    // ---- vents ----

    public static void NotifyVentEnterEvent<TVent>(TVent vent) where TVent : class => NotifyEvent(VentEvents.ON_ENTERED_VENT, vent);
    public static void NotifyVentEnterFinishedEvent<TVent>(TVent vent) where TVent : class => NotifyEvent(VentEvents.ON_ENTERING_VENT_FINISHED, vent);
    public static void NotifyVentChangeEvent<TVent>(TVent vent) where TVent : class => NotifyEvent(VentEvents.ON_CHANGED_VENT, vent);
    public static void NotifyVentExitEvent<TVent>(TVent vent) where TVent : class => NotifyEvent(VentEvents.ON_EXITED_VENT, vent);
    public static void NotifyVentExitFinishedEvent<TVent>(TVent vent) where TVent : class => NotifyEvent(VentEvents.ON_EXITING_VENT_FINISHED, vent);
    public static void NotifyVentEvent<TVent>(TVent vent) where TVent : class => NotifyEvent(VentEvents.ON_VENT_INTERACTION, vent);

    // ---- customization and economy ----

    public static void NotifyCustomizablePartChangeEvent<TCustomizableBodyType>(TCustomizableBodyType bodyType, int index)
        where TCustomizableBodyType : struct, Enum
        => NotifyEvent(CustomizationEvents.ON_CUSTOMIZED_PART_CHANGED, bodyType, index);

    public static void NotifyColorChangeEvent(int index) => NotifyEvent(CustomizationEvents.ON_COLOR_CHANGED, index);

    public static void NotifyMoneyChangeEvent(int resultingMoney, int increaseAmount)
        => NotifyEvent(EconomyEvents.MONEY_CHANGED, resultingMoney, increaseAmount);

    public static void NotifyPurchaseTriggerEvent<TCustomizablePartInfo, TUIPartSlot>(TCustomizablePartInfo info, TUIPartSlot slot)
        where TCustomizablePartInfo : class where TUIPartSlot : class
        => NotifyEvent(CustomizationEvents.ON_ITEM_PURCHASE_TRIGGER, info, slot);

    public static void NotifyItemPurchaseCompleteEvent<TCustomizablePartInfo>(TCustomizablePartInfo info, bool isGift)
        where TCustomizablePartInfo : class
        => NotifyEvent(CustomizationEvents.ON_ITEM_PURCHASED, info, isGift);

    public static void NotifyFullSetChange<TCustomizableSetInfo>(TCustomizableSetInfo info) where TCustomizableSetInfo : class
        => NotifyEvent(CustomizationEvents.ON_FULL_SET_CHANGE, info);

    // ---- UI and settings ----

    public static void NotifySpawnNotificationEvent(string text, bool positive)
        => NotifyEvent(UIEvents.UI_SPAWN_NOTIFICATION_TEXT, text, positive);

    public static void NotifySoundStateChangeEvent(bool enabled) => NotifyEvent(UIToggleEvents.ON_SOUND_STATE_CHANGED, enabled);
    public static void NotifyMusicStateChangeEvent(bool enabled) => NotifyEvent(UIToggleEvents.ON_MUSIC_STATE_CHANGED, enabled);
    public static void NotifyNotificationStateChangeEvent(bool enabled) => NotifyEvent(UIToggleEvents.ON_NOTIFICATIONS_STATE_CHANGED, enabled);

    // ---- achievements ----

    public static void NotifyAchievementUnlockedEvent<TAchievementBase>(TAchievementBase achievement) where TAchievementBase : class
        => NotifyEvent(AchievementEvents.ON_ACHIEVEMENT_UNLOCKED, achievement);

    public static void NotifyMeteoriteCollectCountIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_METEORITE_PICKED_UP, previousValue, newValue);
    public static void NotifyKillCountIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_MAX_KILL_COUNT_INCREASE, previousValue, newValue);
    public static void NotifyMaxReachedLevelIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_MAX_REACHED_LEVEL_INCREASE, previousValue, newValue);
    public static void NotifyMaxSabotageCountIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_MAX_SABOTAGE_COUNT_INCREASE, previousValue, newValue);
    public static void NotifyWatchedAdCountIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_WATCHED_REWARDED_AD, previousValue, newValue);
    public static void NotifyTotalEarnedChipAmountIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_TOTAL_EARNED_CHIP_AMOUNT_INCREASE, previousValue, newValue);
    public static void NotifyTotalSpentChipAmountIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_TOTAL_SPENT_CHIP_AMOUNT_INCREASE, previousValue, newValue);
    public static void NotifyMaxChipEarnIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_MAX_CHIP_EARN_INCREASE, previousValue, newValue);
    public static void NotifyMaxChipHeldAtOnceIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_MAX_CHIP_HELD_AT_ONCE_INCREASE, previousValue, newValue);
    public static void NotifyHatBuyCountIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_HAT_BUY_COUNT_INCREASE, previousValue, newValue);
    public static void NotifyLegBuyCountIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_LEG_BUY_COUNT_INCREASE, previousValue, newValue);
    public static void NotifyChestBuyCountIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_CHEST_BUY_COUNT_INCREASE, previousValue, newValue);
    public static void NotifyBackBuyCountIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_BACK_BUY_COUNT_INCREASE, previousValue, newValue);
    public static void NotifyColourBuyCountIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_COLOUR_BUY_COUNT_INCREASE, previousValue, newValue);
    public static void NotifyItemBuyCountIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_ITEM_BUY_COUNT_INCREASE, previousValue, newValue);
    public static void NotifySetBuyCountIncreaseEvent(int previousValue, int newValue) => NotifyEvent(AchievementEvents.ON_SET_BUY_COUNT_INCREASE, previousValue, newValue);
}
