namespace QuietDeck.Characters;

/// <summary>A current state ticked for its owner, the state it replaced, and an optional state ticked beside it.</summary>
public sealed class StateMachine<T>
{
    readonly T m_Owner;

    public IState<T>? CurrentState { get; set; }
    public IState<T>? PreviousState { get; set; }
    public IState<T>? GeneralState { get; set; }

    public T Owner => m_Owner;

    public StateMachine(T owner) => m_Owner = owner;

    public void Tick(float deltaTime)
    {
        GeneralState?.OnStateStay(m_Owner);
        CurrentState?.OnStateStay(m_Owner);
    }

    /// <summary>Changing to the current state exits and re-enters it.</summary>
    public void ChangeState(IState<T>? newState)
    {
        if (newState == null) return;
        PreviousState = CurrentState;
        CurrentState?.OnStateExit(m_Owner);
        CurrentState = newState;
        newState.OnStateEnter(m_Owner);
    }

    public void RevertToPreviousState()
    {
        if (PreviousState != null) ChangeState(PreviousState);
    }

    public bool InState(IState<T>? state) => ReferenceEquals(state, CurrentState);
}
