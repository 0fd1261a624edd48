using QuietDeck.Characters;
using QuietDeck.Level;

// Not "QuietDeck.World": a namespace of that name would hide the engine's World class from all
// code in QuietDeck.* namespaces (World.FindFirst, World.Reset would stop resolving).
namespace QuietDeck.WorldObjects;

/// <summary>Anything a character can use: world objects and target crew members.</summary>
public interface IInteractable
{
    /// <summary>The use has been accepted by the instigator's own checks; perform it.</summary>
    void OnInteract(IInstigator eventInstigator);

    /// <summary>The user walked away or gave up.</summary>
    void AbortInteraction(IInstigator eventInstigator);

    InteractableActorType ActorType { get; }

    /// <summary>A sentence describing being caught while using this object.</summary>
    string FailText { get; }

    /// <summary>Phrase key of the message shown when the player is caught using this object.</summary>
    string FailTextKey { get; }

    /// <summary>Watching crew members catch the player doing this.</summary>
    bool IsForbidden { get; }

    bool CanInteract(IInstigator eventInstigator);
}
