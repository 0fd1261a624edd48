namespace QuietDeck.Characters;

/// <summary>A behaviour state for agents of type <typeparamref name="T"/>. Shared and data-free: all memory is the agent's.</summary>
public interface IState<T>
{
    void OnStateEnter(T agent);
    void OnStateExit(T agent);
    void OnStateStay(T agent);
    /// <summary>Seconds of game time between two <see cref="OnStateStay"/> calls.</summary>
    float UpdateRate { get; }
}

public interface IAgent
{
    void Tick(float deltaTime);
    void OnStateChanged();
}
