/*
 * Logs the movement state of one patrolling crew member and asserts nothing, so the test fails
 * only when something throws.
 */
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Level;
using Xunit.Abstractions;
namespace QuietDeck.Tests.Characters;
[Collection(GameCollection.Name)]
public sealed class DbgTests(ITestOutputHelper o) : IDisposable
{
    readonly CrewWorld m_World = new();
    public void Dispose() => m_World.Dispose();
    [Fact]
    public void Dbg()
    {
        var npc = m_World.Spawn(CrewWorld.Kind(wait: 0.2f), new Vector3(-6,0,0), Vector3.UnitX, AgentState.PATROL, [new Vector3(6,0,0)]);
        var a = npc.PathBasedMovement!.m_Agent!;
        // Forty samples of five frames make 200 frames, about 3.3 seconds at the 60 frames a
        // second that CrewWorld.Seconds assumes, so the log shows the walk as it develops.
        for (int i = 0; i < 40; i++)
        {
            m_World.Frames(5);
            o.WriteLine($"{QuietDeck.Engine.Time.Elapsed:0.00} pos {npc.Transform.Position} agentpos {a.Agent.Position} en {a.Enabled}/{a.Agent.Enabled} world {a.Agent.World != null} path {a.Agent.HasPath} rem {a.Agent.RemainingDistance} vel {a.Agent.Velocity} upd {a.Agent.UpdatePosition} ts {QuietDeck.Engine.Time.TimeScale} st {npc.Agent!.StateMachine.CurrentState} fin {npc.Agent.finishedPatrol}");
        }
    }
}
