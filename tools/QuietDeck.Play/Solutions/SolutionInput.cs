using System.Numerics;
using QuietDeck.Engine.Input;

namespace QuietDeck.Play.Solutions;

/// <summary>
/// Writes one frame of a solution into the frame's input, the same way when replaying and when recording:
/// the stick as the gamepad stick, a use as a tap of the use key, a tap as the pointer pressed for one frame
/// and let go on the next.
/// </summary>
public sealed class SolutionInput
{
    public const Key UseKey = Key.Space;
    bool m_Releasing;

    public void Write(InputSnapshot frame, Vector2 stick, bool use, Vector2? tap)
    {
        frame.LeftStick = stick;
        frame.SetKey(UseKey, false, use, false);
        frame.PointerPressed = false;
        frame.PointerReleased = m_Releasing;
        frame.PointerDown = false;
        m_Releasing = false;
        if (tap is { } at)
        {
            frame.PointerPosition = at;
            frame.PointerDown = true;
            frame.PointerPressed = true;
            m_Releasing = true;
        }
    }
}
