using System.Numerics;

namespace QuietDeck.Core;

/// <summary>
/// The on-screen stick as the input manager reads it. The HUD's joystick widget implements it;
/// the input manager finds it when created, or the widget registers itself with
/// <see cref="InputManager.SetJoystick"/>.
/// </summary>
public interface IJoystickControl
{
    /// <summary>Raw stick input, each axis −1..1, (0, 0) when untouched.</summary>
    Vector2 Input { get; }

    /// <summary>Snap the horizontal axis to −1, 0 or 1.</summary>
    bool SnapX { get; }

    /// <summary>Snap the vertical axis to −1, 0 or 1.</summary>
    bool SnapY { get; }

    /// <summary>A disabled stick takes no touches.</summary>
    bool Enabled { get; set; }

    /// <summary>The images that go with the stick, in the manager's order (0 the stick, 1 its pressed look).</summary>
    IReadOnlyList<QuietDeck.Engine.Scenes.SceneObject> RelatedImages => [];
}
