using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine.Scenes;
using QuietDeck.WorldObjects;

namespace QuietDeck.Tests.Rules;

/// <summary>Repairmen in a played level.</summary>
[Collection(GameCollection.Name)]
public sealed class PlayedRepairTests
{
    const int TwoRepairmenLevel = 16;   // two guards both repair the water pump

    [Fact]
    public void Two_repairmen_of_one_console_mend_it_once_and_the_second_does_not_break_it_again()
    {
        using var p = new RulesPlay(TwoRepairmenLevel);
        var pump = World.FindAll<SabotageableActor>().Single(c => c.ID == 14 && c.SceneObject.ActiveInHierarchy);
        int sabotaged = 0, fixedCount = 0;
        EventManager.AddListener<SabotageableActor>(InteractionEvents.ON_CONSOLE_SABOTAGED, c => sabotaged += c == pump ? 1 : 0);
        EventManager.AddListener<SabotageableActor>(InteractionEvents.ON_CONSOLE_FIXED, c => fixedCount += c == pump ? 1 : 0);

        pump.Use(null);   // as the player's sabotage does
        p.Seconds(60f);

        Assert.True(sabotaged == 1 && fixedCount == 1, $"sabotaged {sabotaged}, fixed {fixedCount}, now {pump.IsSabotaged}");
        Assert.Equal(1, sabotaged);
        Assert.Equal(1, fixedCount);
        Assert.False(pump.IsSabotaged);
        // Both went back to their posts: neither stands at the pump as if still mending it.
        Assert.All(RulesPlay.Crew.Where(c => !c.IsTarget), c => Assert.False(c.Agent!.StateMachine.InState(FixConsoleState.Instance)));
    }
}
