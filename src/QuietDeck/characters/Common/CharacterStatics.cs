using QuietDeck.WorldObjects;

namespace QuietDeck.Characters;

/// <summary>The class-wide state of characters and interactables, back to a fresh level.</summary>
public static class CharacterStatics
{
    public static void ResetStatics()
    {
        Player.ResetStatics();
        InteractionSound.ResetStatics();
        PlayerTuning.ResetStatics();
    }
}
