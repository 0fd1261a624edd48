/*
 * Holds the string keys under which the bus files its listeners, grouped by topic into static
 * classes. The grouping exists only in C#: the bus compares the whole string, case included, so
 * two constants with equal values would share a chain, and equal identifiers with different values
 * do not. No payload type is attached to a constant; the signature comes from the listeners, and
 * the named Notify methods of EventManager fix it on the publishing side for the names they cover.
 * As const values they are copied into the assemblies that use them, so a changed value needs
 * those rebuilt as well.
 */
namespace QuietDeck.Core;

// The bus vocabulary. Values are the wire names peers and saved settings refer to, so they stay
// exactly as they are, odd spellings included. Some names are never published or never heard;
// they remain part of the vocabulary.

/// <summary>Names on which input buttons report (string action code, <c>ButtonTriggerType</c>).</summary>
public static class InputButtonEvents
{
    /// <summary>
    /// InputEvents has the same identifier with the value CLICKED_ON_MAP_COMMAND_CONCRETE. Picking
    /// the wrong class compiles but addresses another chain with another payload.
    /// </summary>
    public const string CLICKED_ON_MAP_COMMAND = "CLICKED_ON_MAP_COMMAND";
    /// <summary>
    /// The raw button name; the command of the same identifier is in InputEvents.
    /// </summary>
    public const string INTERACTION_COMMAND = "INTERACTION_COMMAND";
}

/// <summary>Concrete commands produced by the command router.</summary>
public static class InputEvents
{
    /// <summary>Typed: 3D point to walk to. Parameterless: published by the router, unheard.</summary>
    public const string CLICKED_ON_MAP_COMMAND = "CLICKED_ON_MAP_COMMAND_CONCRETE";
    /// <summary>
    /// The suffix keeps the command apart from the button report, so a listener here is not called
    /// by the raw button event.
    /// </summary>
    public const string INTERACTION_COMMAND = "INTERACTION_COMMAND_CONCRETE";
}

/// <summary>
/// Mixes names that have typed publishers, such as the range and console events, with names such as
/// OPEN_MAP that have none among the named publishers. For the latter, the publisher and the
/// listener must agree on the form by themselves.
/// </summary>
public static class InteractionEvents
{
    /// <summary>
    /// Payload is (InteractableActorType, bool), the same as for the exit name.
    /// </summary>
    public const string ON_INTERACTION_ENTERS_RANGE = "ON_INTERACTION_ENTERS_RANGE";
    public const string ON_INTERACTION_EXITS_RANGE = "ON_INTERACTION_EXITS_RANGE";
    /// <summary>
    /// Payload is the SabotageableActor concerned, as for the fixed event.
    /// </summary>
    public const string ON_CONSOLE_SABOTAGED = "ON_CONSOLE_SABOTAGED";
    public const string ON_CONSOLE_FIXED = "ON_CONSOLE_FIXED";
    /// <summary>
    /// Payload is (Vector3, IInteractable), in that order.
    /// </summary>
    public const string ON_FORBIDDEN_INTERACTION = "ON_FORBIDDEN_INTERACTION";
    /// <summary>
    /// The single IInteractable payload may be null.
    /// </summary>
    public const string ON_INTERACTABLE_TARGET_CHANGE = "ON_INTERACTABLE_TARGET_CHANGE";
    /// <summary>
    /// The bus keeps no state: a listener added after this was published is not told, and has to
    /// find out the current button state in another way.
    /// </summary>
    public const string DISABLE_INTERACT_BUTTON = "DISABLE_INTERACT_BUTTON";
    public const string ENABLE_INTERACT_BUTTON = "ENABLE_INTERACT_BUTTON";
    /// <summary>
    /// Opening and closing are separate names, so a listener to both needs two registrations.
    /// </summary>
    public const string OPEN_MAP = "OPEN_MAP";
    public const string CLOSE_MAP = "CLOSE_MAP";
    /// <summary>
    /// Carries the actor itself, while ON_INTERACTION_ENTERS_RANGE carries only its type and a
    /// flag.
    /// </summary>
    public const string ON_SABOTAGEABLE_DEVICE_ENTERS_RANGE = "ON_SABOTAGEABLE_DEVICE_ENTERS_RANGE";
    public const string ON_SABOTAGEABLE_DEVICE_EXITS_RANGE = "ON_SABOTAGEABLE_DEVICE_EXITS_RANGE";
    /// <summary>
    /// Payload is (CollectibleType, int item id).
    /// </summary>
    public const string ON_COLLECTIBLE_ITEM_PICKED_UP = "ON_COLLECTIBLE_ITEM_PICKED_UP";
}

/// <summary>
/// These names have typed publishers that send one Vent. In the first three, the word order of the
/// identifier differs from that of the value.
/// </summary>
public static class VentEvents
{
    /// <summary>
    /// Bus error messages show the value, so search logs for ON_VENT_CHANGED and not for the
    /// identifier.
    /// </summary>
    public const string ON_CHANGED_VENT = "ON_VENT_CHANGED";
    public const string ON_ENTERED_VENT = "ON_VENT_ENTERED";
    public const string ON_EXITED_VENT = "ON_VENT_EXITED";
    /// <summary>
    /// Separate from ON_ENTERED_VENT; a listener to one is not called for the other.
    /// </summary>
    public const string ON_ENTERING_VENT_FINISHED = "ON_ENTERING_VENT_FINISHED";
    public const string ON_EXITING_VENT_FINISHED = "ON_EXITING_VENT_FINISHED";
    public const string ON_VENT_INTERACTION = "ON_VENT_INTERACTION";
}

/// <summary>
/// Of these, ON_TARGET_KILLED and ON_ENEMY_SPAWNED have named publishers, both with a TargetNPC
/// payload.
/// </summary>
public static class MissionEvents
{
    public const string ON_TARGET_KILLED = "ON_TARGET_KILLED";
    public const string ON_ENEMY_SPAWNED = "ON_ENEMY_SPAWNED";
    public const string ON_PLAYER_CAUGHT = "ON_PLAYER_CAUGHT";
    public const string ON_GAME_END_CONDITION = "ON_GAME_END_CONDITION";
    public const string ON_LEVEL_CLEARED = "ON_LEVEL_CLEARED";
    /// <summary>
    /// Won, lost and finished are independent strings: publishing one does not imply another, so
    /// each must be raised where it is needed.
    /// </summary>
    public const string ON_GAME_WON = "ON_GAME_WON";
    public const string ON_GAME_LOST = "ON_GAME_LOST";
    public const string ON_GAME_CONTINUE = "ON_GAME_CONTINUE";
    public const string ON_GAME_FINISHED = "ON_GAME_FINISHED";
    public const string ON_GAME_RESTART = "ON_GAME_RESTART";
    public const string ON_AD_WATCHED_TO_MULTIPLY_REWARD = "ON_AD_WATCHED_TO_MULTIPLY_REWARD";
    public const string ON_AD_WATCHED_TO_CONTINUE = "ON_AD_WATCHED_TO_CONTINUE";
    public const string ON_GAME_PAUSED = "ON_GAME_PAUSED";
    public const string ON_GAME_UNPAUSED = "ON_GAME_UNPAUSED";
    /// <summary>
    /// Not the same event as AchievementEvents.ON_MAX_REACHED_LEVEL_INCREASE, which has a different
    /// string and carries the previous and new value.
    /// </summary>
    public const string ON_REACHED_MAX_LEVEL_CHANGE = "ON_REACHED_MAX_LEVEL_CHANGE";
    public const string ON_LEVEL_FAIL_REASON_TEXT_CHANGE = "ON_LEVEL_FAIL_REASON_TEXT_CHANGE";
    public const string ON_LEVEL_SKIPPED = "ON_LEVEL_SKIPPED";
    public const string ON_LEVEL_STARTED = "ON_LEVEL_STARTED";
}

/// <summary>
/// Neither name has a named publisher, so the compiler does not check their payload against the
/// listeners.
/// </summary>
public static class CameraEvents
{
    public const string SHAKE_CAMERA = "SHAKE_CAMERA";
    /// <summary>
    /// Identifier and value are spelled differently; the bus sees only the value, so the two can't
    /// be used interchangeably as text.
    /// </summary>
    public const string ON_CAMERA_SIZE_ASSINGED = "ON_CAMERA_SIZE_ASSIGNED";
}

public static class RenderEvents
{
    /// <summary>
    /// Payload is (Transform from, Vector3 to): the start is an object, the end a fixed point.
    /// </summary>
    public const string RENDER_SABOTAGE_LINE = "RENDER_SABOTAGE_LINE";
    public const string DISABLED_SABOTAGE_LINE = "DISABLED_SABOTAGE_LINE";
}

/// <summary>
/// The SCENE names and the plain LOADING names are different events despite their likeness, and the
/// bus guarantees no order among them.
/// </summary>
public static class LoadingEvents
{
    public const string ON_SCENE_LOADING_STARTED = "ON_SCENE_LOADING_STARTED";
    public const string ON_SCENE_LOADING_FINISHED = "ON_SCENE_LOADING_FINISHED";
    public const string ON_SCENE_SETUP_COMPLETED = "ON_SCENE_SETUP_COMPLETED";
    public const string ON_LOADING_STARTED = "ON_LOADING_STARTED";
    public const string ON_LOADING_FINISHED = "ON_LOADING_FINISHED";
}

public static class UIEvents
{
    /// <summary>
    /// Names are matched whole, not by prefix: this does not cover the canvas, scene or
    /// canvas-window transitions, which have their own keys.
    /// </summary>
    public const string UI_WINDOW_TRANSITION = "UI_WINDOW_TRANSITION";
    public const string UI_CANVAS_TRANSITION = "UI_CANVAS_TRANSITION";
    public const string UI_SCENE_TRANSITION = "UI_SCENE_TRANSITION";
    public const string UI_GAME_START = "UI_GAME_START";
    /// <summary>
    /// Payload is (string text, bool positive).
    /// </summary>
    public const string UI_SPAWN_NOTIFICATION_TEXT = "UI_SPAWN_NOTIFICATION_TEXT";
    public const string UI_SPAWN_CHIP_ANIMATION = "UI_SPAWN_CHIP_ANIMATION";
    public const string UI_CHIPS_DETACHED = "UI_CHIPS_DETACHED";
    public const string UI_CHIPS_ARRIVED_TO_TARGET = "UI_CHIPS_ARRIVED_TO_TARGET";
    /// <summary>
    /// Blocking is not counted by the bus; if several publishers can block at once, it is up to the
    /// listener how one UNBLOCK_HUD is treated.
    /// </summary>
    public const string BLOCK_HUD = "BLOCK_HUD";
    public const string UNBLOCK_HUD = "UNBLOCK_HUD";
    public const string MOVE_ACHIEVEMENT_TRACK_INFO = "MOVE_ACHIEVEMENT_TRACK_INFO";
    public const string ON_BACK_BUTTON_CLICKED = "ON_BACK_BUTTON_CLICKED";
    public const string UI_CANVAS_WINDOW_TRANSITION = "UI_CANVAS_WINDOW_TRANSITION";
    public const string ON_PROMPTED_REWARDED_MONEY = "ON_PROMPTED_REWARDED_MONEY";
}

public static class EconomyEvents
{
    /// <summary>
    /// Payload is (resulting money, increase), with the result first.
    /// </summary>
    public const string MONEY_CHANGED = "MONEY_CHANGED";
}

/// <summary>
/// Payload shapes differ between these names, so a method written for one generally can't be
/// registered for another.
/// </summary>
public static class CustomizationEvents
{
    /// <summary>
    /// Payload is (CustomizablePartInfo, IPartSlot); the completed purchase carries
    /// (CustomizablePartInfo, bool isGift) instead.
    /// </summary>
    public const string ON_ITEM_PURCHASE_TRIGGER = "ON_ITEM_PURCHASE_TRIGGER";
    public const string ON_ITEM_PURCHASED = "ON_ITEM_PURCHASED";
    public const string ON_CUSTOMIZED_PART_CHANGED = "ON_CUSTOMIZED_PART_CHANGED";
    /// <summary>
    /// Payload is one int index, without a body type.
    /// </summary>
    public const string ON_COLOR_CHANGED = "ON_COLOR_CHANGED";
    public const string ON_FULL_SET_CHANGE = "ON_FULL_SET_CHANGE";
    public const string ON_CACHED_SKIN_UPDATED = "ON_CACHED_SKIN_UPDATED";
}

/// <summary>
/// Other ad names live in MissionEvents, AchievementEvents and MiniQuestTrackEvents. All have
/// different values, so announcing a watched ad under one does not reach the listeners of the
/// others.
/// </summary>
public static class ADEvents
{
    public const string ON_AD_WATCHED_TO_GET_MONEY = "ON_AD_WATCHED_TO_GET_MONEY";
    public const string ON_AD_WATCHED_TO_COMPLETE_MINI_QUEST = "ON_AD_WATCHED_TO_COMPLETE_MINI_QUEST";
}

/// <summary>Names a settings toggle publishes and listens to (bool enabled).</summary>
public static class UIToggleEvents
{
    /// <summary>
    /// Payload is the enabled flag, true when the setting is on.
    /// </summary>
    public const string ON_MUSIC_STATE_CHANGED = "ON_MUSIC_STATE_CHANGED";
    public const string ON_SOUND_STATE_CHANGED = "ON_SOUND_STATE_CHANGED";
    public const string ON_NOTIFICATIONS_STATE_CHANGED = "ON_NOTIFICATIONS_STATE_CHANGED";
}

/// <summary>Achievement names; the increase events carry the previous and the new value.</summary>
public static class AchievementEvents
{
    /// <summary>
    /// Published by NotifyKillCountIncreaseEvent as (previous, new).
    /// </summary>
    public const string ON_MAX_KILL_COUNT_INCREASE = "ON_MAX_KILL_COUNT_INCREASE";
    public const string ON_MAX_REACHED_LEVEL_INCREASE = "ON_MAX_REACHED_LEVEL_INCREASE";
    public const string ON_MAX_SABOTAGE_COUNT_INCREASE = "ON_MAX_SABOTAGE_COUNT_INCREASE";
    public const string ON_TOTAL_EARNED_CHIP_AMOUNT_INCREASE = "ON_TOTAL_EARNED_CHIP_AMOUNT_INCREASE";
    public const string ON_TOTAL_SPENT_CHIP_AMOUNT_INCREASE = "ON_TOTAL_SPENT_CHIP_AMOUNT_INCREASE";
    public const string ON_MAX_CHIP_EARN_INCREASE = "ON_MAX_CHIP_EARN_INCREASE";
    public const string ON_MAX_CHIP_HELD_AT_ONCE_INCREASE = "ON_MAX_CHIP_HELD_AT_ONCE_INCREASE";
    public const string ON_HAT_BUY_COUNT_INCREASE = "ON_HAT_BUY_COUNT_INCREASE";
    public const string ON_LEG_BUY_COUNT_INCREASE = "ON_LEG_BUY_COUNT_INCREASE";
    public const string ON_CHEST_BUY_COUNT_INCREASE = "ON_CHEST_BUY_COUNT_INCREASE";
    public const string ON_BACK_BUY_COUNT_INCREASE = "ON_BACK_BUY_COUNT_INCREASE";
    public const string ON_COLOUR_BUY_COUNT_INCREASE = "ON_COLOUR_BUY_COUNT_INCREASE";
    public const string ON_SET_BUY_COUNT_INCREASE = "ON_SET_BUY_COUNT_INCREASE";
    /// <summary>
    /// The three status names below do not end in INCREASE, and the pair of previous and new value
    /// described above does not cover them.
    /// </summary>
    public const string ON_ACHIEVEMENT_UNLOCKED = "ON_ACHIEVEMENT_UNLOCKED";
    public const string ON_ACHIEVEMENT_COMPLETED = "ON_ACHIEVEMENT_COMPLETED";
    public const string ON_ACHIEVEMENT_STATUS_CHANGED = "ON_ACHIEVEMENT_STATUS_CHANGED";
    public const string ON_ITEM_BUY_COUNT_INCREASE = "ON_ITEM_BUY_COUNT_INCREASE";
    /// <summary>
    /// Despite its wording it is published with a pair of counts, not with the item; the pickup
    /// itself is ON_COLLECTIBLE_ITEM_PICKED_UP.
    /// </summary>
    public const string ON_METEORITE_PICKED_UP = "ON_METEORITE_PICKED_UP";
    public const string ON_WATCHED_REWARDED_AD = "ON_WATCHED_REWARDED_AD";
}

/// <summary>Parameterless names the mini quest manager publishes for the quests that name them.</summary>
public static class MiniQuestTrackEvents
{
    /// <summary>
    /// Listeners must be added as a plain Action. One added as Action&lt;T&gt; lands in the typed
    /// map, which a parameterless publish does not look at, and is never called by it.
    /// ON_TARGET_KILLED is a separate, typed event.
    /// </summary>
    public const string KILL_MADE = "KILL_MADE";
    public const string SABOTAGE_MADE = "SABOTAGE_MADE";
    public const string CHANGED_HAT = "CHANGED_HAT";
    public const string LEVEL_COMPLETED = "LEVEL_COMPLETED";
    public const string DISK_COLLECTED = "DISK_COLLECTED";
    public const string PINK_TARGET_KILLED = "PINK_TARGET_KILLED";
    /// <summary>
    /// Distinct from AchievementEvents.ON_WATCHED_REWARDED_AD, which carries counts.
    /// </summary>
    public const string REWARDED_AD_WATCHED = "REWARDED_AD_WATCHED";
    public const string FINISHED_LEVEL_WITHOUT_DYING = "FINISHED_LEVEL_WITHOUT_DYING";
    public const string VENT_USED = "VENT_USED";
}
