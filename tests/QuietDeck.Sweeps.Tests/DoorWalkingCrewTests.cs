using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;
using QuietDeck.Tests.Rules;
using QuietDeck.WorldObjects;

namespace QuietDeck.Tests.Characters;

/// <summary>A crew kind that opens shut doors on its round, in a played level whose doors start shut.</summary>
[Collection(GameCollection.Name)]
public sealed class DoorWalkingCrewTests
{
    const int Level = 11;   // every plain door shut: the observatory is behind doors 5 and 6
    [Theory]
    [InlineData("crew_engineer", true, -3f, 14.5f, -23f, 15f)]       // bridge to the observatory and back
    [InlineData("crew_engineer", true, -25f, 13f, -23.5f, 3f)]       // the observatory to the green room: the shaft door from above
    [InlineData("crew_engineer", true, -3f, 14.5f, -15.5f, 15f)]     // the upper west door from the bridge
    [InlineData("crew_engineer", true, -22f, 2.5f, -16.5f, 2.5f)]    // the west passage door from the green room
    [InlineData("crew_white", false, -3f, 14.5f, -23f, 15f)]
    public void Only_a_door_opening_kind_walks_its_round_through_the_shut_doors_and_back(string kind, bool through, float fromX, float fromY, float toX, float toY)
    {
        using var p = new RulesPlay(Level);
        var doors = World.FindAll<Door>().Where(d => d.ID is 1 or 5 or 6).ToArray();
        Assert.All(doors, d => Assert.False(d.IsActive));
        var crew = RulesPlay.Crew.First(c => !c.IsTarget);
        var from = new Vector3(fromX, fromY, 0f);
        var to = new Vector3(toX, toY, 0f);
        crew.Init(new AgentData(crew.NPCID, -1, LevelInfo.cache.CrewKinds[kind], from, [from, to], AgentState.PATROL, -Vector3.UnitX, -1));

        int openings = 0;
        bool wasOpen = false, reached = false, back = false;
        for (int frame = 0; frame < 80 * 60; frame++)
        {
            p.Harness.Frames(1);
            bool open = doors.Any(d => d.IsActive);
            if (open && !wasOpen) openings++;
            wasOpen = open;
            var at = crew.Transform.Position;
            reached |= Vector2.Distance(at, new Vector2(to.X, to.Y)) < 2f;
            back |= reached && Vector2.Distance(at, new Vector2(from.X, from.Y)) < 2f;
            var w = crew.PathBasedMovement?.m_DoorWalker;
            if (frame % 60 == 0 && w != null) System.Console.WriteLine($"T {frame / 60} {at} open {open} u{w.IsUnderway} g{w.goodPath} i{w.index}/{w.currentPath.CornerCount} {w.currentPath.Status} conn{w.connection?.Name} dp {w.doorPoint} agent {w.navAgent!.Agent.HasPath} {w.navAgent.Agent.Destination} rem {w.navAgent.Agent.RemainingDistance} stop {w.navAgent.Agent.StoppingDistance} hands {crew.GetComponentInChildren<AIInteraction>()?.IsInteracting} state {crew.Agent?.StateMachine.CurrentState}");
        }
        Assert.Equal(through, reached);
        Assert.Equal(through, back);
        // Opened going out and again coming back, the doors having shut behind it in between; its round never
        // stalls at a door (the patrol would turn early).
        Assert.True(through ? openings >= 2 : openings == 0, $"{openings} openings");
    }
}
