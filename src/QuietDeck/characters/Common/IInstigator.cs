using QuietDeck.WorldObjects;

namespace QuietDeck.Characters;

/// <summary>The user in every interaction: holds privileges and hears when a use completes.</summary>
public interface IInstigator
{
    /// <summary>Privilege bits the instigator holds (OR of 1 &lt;&lt; value).</summary>
    int CombinedPrivilege { get; }
    void Interact(IInteractable interactable);
    void OnInteractionCompleted(IInteractable interactable);
}
