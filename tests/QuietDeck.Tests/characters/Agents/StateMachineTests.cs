/*
 * Checks the agent state machine with a small agent whose states write each enter, exit and stay
 * to a list on the agent. The transition test calls the machine directly and reads its states and
 * that list. The timing test puts a component in the scene that calls the agent's Update, so time
 * and frame numbers come from the engine loop. xUnit makes a new instance of the class for each
 * test, so each one gets its own harness.
 */
using QuietDeck.Characters;
using QuietDeck.Engine;

namespace QuietDeck.Tests.Characters;

[Collection(GameCollection.Name)]
public sealed class StateMachineTests : IDisposable
{
    readonly GameHarness m_Game = new(boot: false);

    public void Dispose() => m_Game.Dispose();

    sealed class Probe : AgentBase<Probe>
    {
        public readonly List<string> Log = new();
        public Probe() => m_StateMachine = new StateMachine<Probe>(this);
        public override void Tick(float deltaTime) => Update();
    }

    sealed class Recording(string name, float rate) : IState<Probe>
    {
        public float UpdateRate => rate;
        public void OnStateEnter(Probe agent) => agent.Log.Add("enter " + name);
        public void OnStateExit(Probe agent) => agent.Log.Add("exit " + name);
        /// <summary>
        /// The frame number is part of the entry, so two ticks in one frame would give two equal
        /// strings for the Distinct check to find.
        /// </summary>
        public void OnStateStay(Probe agent) => agent.Log.Add("stay " + name + " " + Time.FrameCount);
    }

    [Fact]
    public void Changes_record_the_previous_state_and_reenter_the_current_one()
    {
        var agent = new Probe();
        var machine = agent.StateMachine;
        var a = new Recording("a", 1f);
        var b = new Recording("b", 1f);

        // With no state entered yet, a change to null and a revert both leave the machine empty
        // and do not throw.
        machine.ChangeState(null);
        Assert.Null(machine.CurrentState);
        machine.RevertToPreviousState();
        Assert.Null(machine.CurrentState);

        machine.ChangeState(a);
        machine.ChangeState(a);
        Assert.Equal(["enter a", "exit a", "enter a"], agent.Log);
        // Entering a again makes it its own predecessor, so the previous state is a and not null.
        Assert.Same(a, machine.PreviousState);

        machine.ChangeState(b);
        machine.RevertToPreviousState();
        Assert.True(machine.InState(a));
        Assert.Same(b, machine.PreviousState);
        // A revert swaps the two states: with a current and b previous, the second revert leads
        // back to b, not further back.
        machine.RevertToPreviousState();
        Assert.True(machine.InState(b));
    }

    [Theory]
    [InlineData(0.001f, 10, 10)]   // shorter than a frame: once a frame
    [InlineData(0.1f, 60, 8)]      // 7 frames apart at 60 a second
    public void Ticks_at_most_once_a_frame_at_the_state_period(float rate, int frames, int expectedTicks)
    {
        var agent = new Probe();
        agent.StateMachine.CurrentState = new Recording("s", rate);
        var driver = new QuietDeck.Engine.Scenes.SceneObject("Driver").AddComponent<Driver>();
        driver.Agent = agent;

        m_Game.Frames(frames);

        var ticks = agent.Log.Where(l => l.StartsWith("stay")).ToList();
        // The lower bound allows for where the first period starts: 60 frames at 7 apart hold 8
        // whole periods, so 7 or 8 ticks pass.
        Assert.InRange(ticks.Count, expectedTicks - 1, expectedTicks);
        Assert.Equal(ticks.Count, ticks.Distinct().Count()); // never two in one frame
    }

    [Fact]
    public void Identities_count_up_per_agent_type()
    {
        // Only the difference between the two is compared, as earlier tests in the process may
        // have made Probe agents too.
        var first = new Probe();
        var second = new Probe();
        Assert.Equal(first.ID + 1, second.ID);
    }

    sealed class Driver : QuietDeck.Engine.Scenes.Component
    {
        public Probe? Agent;
        protected override void Update()
        {
            // called twice on purpose: a second call in the same frame must not tick again
            Agent?.Update();
            Agent?.Update();
        }
    }
}
