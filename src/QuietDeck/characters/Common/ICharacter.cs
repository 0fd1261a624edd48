using System.Numerics;

namespace QuietDeck.Characters;

/// <summary>What a movement component asks of the figure it moves.</summary>
public interface ICharacter
{
    bool IsAlive { get; }
    bool CanMove { get; }
    bool CanSee(Vector3 point);
}
