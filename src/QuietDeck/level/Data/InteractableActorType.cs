namespace QuietDeck.Level;

/// <summary>What kind of object an interactable is; the HUD picks its button from it.</summary>
public enum InteractableActorType
{
    WORLD_OBJECT = 0,
    ENEMY = 1,
    SABOTAGEABLE = 2,
    NPC = 3,
    VENT = 4,
    GENERAL_USABLE = 5,
    PICKUPABLE = 6,
    COUNT = 7,
}
