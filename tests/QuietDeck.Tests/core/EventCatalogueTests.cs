/*
 * Pins the event-name constants to the strings used at run time, so that a renamed, added or
 * reordered constant is noticed. The constants are read by reflection through the GetConstants and
 * GetConstantValues extensions, and no game is started. A constant's value must equal its own name
 * unless s_Renamed lists another.
 */
using QuietDeck.Core;

namespace QuietDeck.Tests.core;

public sealed class EventCatalogueTests
{
    // Constants whose wire name differs from the constant's own name; everything else must match.
    static readonly Dictionary<(Type, string), string> s_Renamed = new()
    {
        [(typeof(InputEvents), "CLICKED_ON_MAP_COMMAND")] = "CLICKED_ON_MAP_COMMAND_CONCRETE",
        [(typeof(InputEvents), "INTERACTION_COMMAND")] = "INTERACTION_COMMAND_CONCRETE",
        [(typeof(VentEvents), "ON_CHANGED_VENT")] = "ON_VENT_CHANGED",
        [(typeof(VentEvents), "ON_ENTERED_VENT")] = "ON_VENT_ENTERED",
        [(typeof(VentEvents), "ON_EXITED_VENT")] = "ON_VENT_EXITED",
        [(typeof(CameraEvents), "ON_CAMERA_SIZE_ASSINGED")] = "ON_CAMERA_SIZE_ASSIGNED",
    };

    /// <summary>
    /// The number is how many constants the class must hold, so adding or removing one fails the
    /// test until its row is updated.
    /// </summary>
    public static TheoryData<Type, int> Classes => new()
    {
        { typeof(InputButtonEvents), 2 }, { typeof(InputEvents), 2 }, { typeof(InteractionEvents), 13 },
        { typeof(VentEvents), 6 }, { typeof(MissionEvents), 18 }, { typeof(CameraEvents), 2 },
        { typeof(RenderEvents), 2 }, { typeof(LoadingEvents), 5 }, { typeof(UIEvents), 14 },
        { typeof(EconomyEvents), 1 }, { typeof(CustomizationEvents), 6 }, { typeof(ADEvents), 2 },
        { typeof(UIToggleEvents), 3 }, { typeof(AchievementEvents), 19 }, { typeof(MiniQuestTrackEvents), 9 },
    };

    [Theory]
    [MemberData(nameof(Classes))]
    public void Every_class_holds_its_names_with_their_wire_values(Type eventClass, int expectedConstants)
    {
        var constants = eventClass.GetConstants();
        Assert.Equal(expectedConstants, constants.Count);
        foreach (var field in constants)
        {
            // An unlisted constant falls back to its own name. ON_CHANGED_VENT is listed, so its
            // value must be ON_VENT_CHANGED.
            var expected = s_Renamed.GetValueOrDefault((eventClass, field.Name), field.Name);
            Assert.Equal(expected, (string?)field.GetRawConstantValue());
        }
    }

    [Fact]
    public void Constant_values_come_in_declaration_order()
    {
        // The comparison is sensitive to order, so moving a constant within its class fails here
        // even if its value stays the same.
        Assert.Equal(
            ["KILL_MADE", "SABOTAGE_MADE", "CHANGED_HAT", "LEVEL_COMPLETED", "DISK_COLLECTED",
             "PINK_TARGET_KILLED", "REWARDED_AD_WATCHED", "FINISHED_LEVEL_WITHOUT_DYING", "VENT_USED"],
            typeof(MiniQuestTrackEvents).GetConstantValues<string>());
        Assert.Equal(["CLICKED_ON_MAP_COMMAND_CONCRETE", "INTERACTION_COMMAND_CONCRETE"], typeof(InputEvents).GetConstantValues<string>());
    }
}
