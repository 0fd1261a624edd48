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
    static readonly Vector3 Bridge = new(-3f, 14.5f, 0f), Observatory = new(-23f, 15f, 0f);

    [Theory]
    [InlineData("crew_engineer", true)]
    [InlineData("crew_white", false)]
    public void Only_a_door_opening_kind_walks_its_round_through_the_shut_door_and_back(string kind, bool through)
    {
        using var p = new RulesPlay(Level);
        var doors = World.FindAll<Door>().Where(d => d.ID is 5 or 6).ToArray();
        Assert.All(doors, d => Assert.False(d.IsActive));
        var crew = RulesPlay.Crew.First(c => !c.IsTarget);
        crew.Init(new AgentData(crew.NPCID, -1, LevelInfo.cache.CrewKinds[kind], Bridge, [Bridge, Observatory], AgentState.PATROL, -Vector3.UnitX, -1));

        int openings = 0;
        bool wasOpen = false, reached = false, back = false;
        for (int frame = 0; frame < 70 * 60; frame++)
        {
            p.Harness.Frames(1);
            bool open = doors.Any(d => d.IsActive);
            if (open && !wasOpen) openings++;
            wasOpen = open;
            var at = crew.Transform.Position;
            float x = at.X;
            reached |= x < -18f && at.Y > 11f;
            back |= reached && x > -6f;
        }
        Assert.Equal(through, reached);
        Assert.Equal(through, back);
        // Opened going out and again coming back, the doors having shut behind it in between; its round never
        // stalls at a door (the patrol would turn early).
        Assert.Equal(through ? 2 : 0, openings);
    }
}
