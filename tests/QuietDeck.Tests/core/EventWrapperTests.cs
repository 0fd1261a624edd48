/*
 * Checks that the named Notify methods of EventManager publish their arguments unchanged under the
 * right event name. Each table pairs a literal name with a wrapper; the theory listens on that
 * name, calls the wrapper and expects to hear one matching payload. A wrapper that published under
 * another name or with another signature would leave the list empty. The static manager is reset
 * before and after each test so that no listener carries over.
 */
using QuietDeck.Core;
using QuietDeck.WorldObjects;

namespace QuietDeck.Tests.core;

[Collection(GameCollection.Name)]
public sealed class EventWrapperTests : IDisposable
{
    public EventWrapperTests() => EventManager.ResetForTests();
    public void Dispose() => EventManager.ResetForTests();

    /// <summary>
    /// Names are written as literals and not taken from the constants, so a changed constant value
    /// is caught here instead of being followed silently. A new wrapper that takes two ints needs
    /// only a row in this table.
    /// </summary>
    public static TheoryData<string, Action<int, int>> IntPairWrappers => new()
    {
        { "MONEY_CHANGED", EventManager.NotifyMoneyChangeEvent },
        { "ON_METEORITE_PICKED_UP", EventManager.NotifyMeteoriteCollectCountIncreaseEvent },
        { "ON_MAX_KILL_COUNT_INCREASE", EventManager.NotifyKillCountIncreaseEvent },
        { "ON_MAX_REACHED_LEVEL_INCREASE", EventManager.NotifyMaxReachedLevelIncreaseEvent },
        { "ON_MAX_SABOTAGE_COUNT_INCREASE", EventManager.NotifyMaxSabotageCountIncreaseEvent },
        { "ON_WATCHED_REWARDED_AD", EventManager.NotifyWatchedAdCountIncreaseEvent },
        { "ON_TOTAL_EARNED_CHIP_AMOUNT_INCREASE", EventManager.NotifyTotalEarnedChipAmountIncreaseEvent },
        { "ON_TOTAL_SPENT_CHIP_AMOUNT_INCREASE", EventManager.NotifyTotalSpentChipAmountIncreaseEvent },
        { "ON_MAX_CHIP_EARN_INCREASE", EventManager.NotifyMaxChipEarnIncreaseEvent },
        { "ON_MAX_CHIP_HELD_AT_ONCE_INCREASE", EventManager.NotifyMaxChipHeldAtOnceIncreaseEvent },
        { "ON_HAT_BUY_COUNT_INCREASE", EventManager.NotifyHatBuyCountIncreaseEvent },
        { "ON_LEG_BUY_COUNT_INCREASE", EventManager.NotifyLegBuyCountIncreaseEvent },
        { "ON_CHEST_BUY_COUNT_INCREASE", EventManager.NotifyChestBuyCountIncreaseEvent },
        { "ON_BACK_BUY_COUNT_INCREASE", EventManager.NotifyBackBuyCountIncreaseEvent },
        { "ON_COLOUR_BUY_COUNT_INCREASE", EventManager.NotifyColourBuyCountIncreaseEvent },
        { "ON_ITEM_BUY_COUNT_INCREASE", EventManager.NotifyItemBuyCountIncreaseEvent },
        { "ON_SET_BUY_COUNT_INCREASE", EventManager.NotifySetBuyCountIncreaseEvent },
    };

    [Theory]
    [MemberData(nameof(IntPairWrappers))]
    public void Int_pair_wrappers_publish_on_their_name(string eventName, Action<int, int> wrapper)
    {
        var heard = new List<(int, int)>();
        EventManager.AddListener<int, int>(eventName, (a, b) => heard.Add((a, b)));

        // Two different values are used so that a wrapper passing them in the wrong order would
        // give (4, 3) and fail.
        wrapper(3, 4);

        Assert.Equal([(3, 4)], heard);
    }

    /// <summary>
    /// The method groups convert to Action&lt;bool&gt;, so a wrapper whose parameter type changed
    /// would no longer compile here.
    /// </summary>
    public static TheoryData<string, Action<bool>> BoolWrappers => new()
    {
        { "ON_SOUND_STATE_CHANGED", EventManager.NotifySoundStateChangeEvent },
        { "ON_MUSIC_STATE_CHANGED", EventManager.NotifyMusicStateChangeEvent },
        { "ON_NOTIFICATIONS_STATE_CHANGED", EventManager.NotifyNotificationStateChangeEvent },
    };

    [Theory]
    [MemberData(nameof(BoolWrappers))]
    public void Setting_wrappers_publish_on_their_name(string eventName, Action<bool> wrapper)
    {
        var heard = new List<bool>();
        EventManager.AddListener<bool>(eventName, heard.Add);

        wrapper(true);

        Assert.Equal([true], heard);
    }

    /// <summary>
    /// The names are the published strings, which for some vent events differ from the constant's
    /// own name: ON_ENTERED_VENT, for example, is published as ON_VENT_ENTERED.
    /// </summary>
    public static TheoryData<string, Action<Vent>> VentWrappers => new()
    {
        { "ON_VENT_ENTERED", EventManager.NotifyVentEnterEvent },
        { "ON_ENTERING_VENT_FINISHED", EventManager.NotifyVentEnterFinishedEvent },
        { "ON_VENT_CHANGED", EventManager.NotifyVentChangeEvent },
        { "ON_VENT_EXITED", EventManager.NotifyVentExitEvent },
        { "ON_EXITING_VENT_FINISHED", EventManager.NotifyVentExitFinishedEvent },
        { "ON_VENT_INTERACTION", EventManager.NotifyVentEvent },
    };

    [Theory]
    [MemberData(nameof(VentWrappers))]
    public void Vent_wrappers_publish_on_their_name(string eventName, Action<Vent> wrapper)
    {
        var heard = new List<Vent>();
        EventManager.AddListener<Vent>(eventName, heard.Add);
        // The same instance has to arrive, and the vent needs no scene or set-up because the
        // wrappers only pass it on.
        var vent = new Vent();

        wrapper(vent);

        Assert.Equal([vent], heard);
    }

    [Fact]
    public void Input_wrapper_publishes_on_the_given_name()
    {
        var heard = new List<(string, ButtonTriggerType)>();
        EventManager.AddListener<string, ButtonTriggerType>(InputButtonEvents.INTERACTION_COMMAND, (a, t) => heard.Add((a, t)));

        EventManager.NotifyInputEvent(InputButtonEvents.INTERACTION_COMMAND, "use", ButtonTriggerType.UP);
        // Published under a different name with the same signature, so the single entry expected
        // below shows that delivery goes by the name given and not by the payload types.
        EventManager.NotifyInputEvent(InputButtonEvents.CLICKED_ON_MAP_COMMAND, "map", ButtonTriggerType.DOWN);

        Assert.Equal([("use", ButtonTriggerType.UP)], heard);
    }
}
