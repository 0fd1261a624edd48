using System.Numerics;

namespace QuietDeck.Characters;

static class StateHelpers
{
    /// <summary>Turns vision and model to <paramref name="direction"/> without touching the walk animation.</summary>
    public static void Face(TargetNPC owner, Vector3 direction, bool shouldAbort)
    {
        owner.OnActorMoved(direction, false, shouldAbort);
        owner.OnSpriteFlip(!(direction.X > 0f));
    }

    public static float Distance2D(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
}
