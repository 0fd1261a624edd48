using QuietDeck.Engine;

namespace QuietDeck.Characters;

/// <summary>
/// An agent with a state machine that ticks at its current state's period, at most once a frame.
/// </summary>
public abstract class AgentBase<T> : IAgent where T : AgentBase<T>
{
    // One counter per agent type; identities are never reused within a run.
    static int m_NextAvailableID;

    protected StateMachine<T> m_StateMachine = null!;
    protected float m_LastTick;

    public int ID { get; }
    public StateMachine<T> StateMachine => m_StateMachine;
    public float LastTick => m_LastTick;

    protected AgentBase()
    {
        ID = m_NextAvailableID;
        m_NextAvailableID = ID + 1;
    }

    internal static int NextAvailableID => m_NextAvailableID;

    static AgentBase() => QuietDeck.Engine.Scenes.World.OnReset(ResetStatics);

    /// <summary>Back to a fresh run: identities start at 0 again.</summary>
    public static void ResetStatics() => m_NextAvailableID = 0;

    /// <summary>Ticks the machine when its state's period has passed since the last tick.</summary>
    public virtual void Update()
    {
        var state = m_StateMachine?.CurrentState;
        if (state == null) return;
        float now = Time.Elapsed;
        if (now > m_LastTick + state.UpdateRate)
        {
            m_StateMachine!.Tick(Time.DeltaTime);
            m_LastTick = now;
        }
    }

    public abstract void Tick(float deltaTime);

    public virtual void OnStateChanged() => m_LastTick = 0f;
}
