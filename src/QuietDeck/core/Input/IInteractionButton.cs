namespace QuietDeck.Core;

/// <summary>
/// The on-screen use button as the input manager sees it: the use keys and the gamepad press it, so they obey
/// its greying-out and are told why it refused just as a tap would be. The button registers itself.
/// </summary>
public interface IInteractionButton
{
    /// <summary>Whether a press goes through now.</summary>
    bool IsAvailable { get; }

    /// <summary>A press came while greyed out; the button says why.</summary>
    void OnRefused();
}
