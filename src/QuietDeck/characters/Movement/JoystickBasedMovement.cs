/*
 * Turns the frame's movement input into a velocity on the rigidbody and reports the motion through
 * MoveSignal. Update hands the input to ProcessInput only while the owner may move, so a body
 * stopped from outside needs Stop to zero its velocity. m_LastMagnitude remembers whether the last
 * report was a motion, which lets standing be reported once instead of every frame.
 */
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine.Physics;

namespace QuietDeck.Characters;

/// <summary>Drives the player's physics body from the movement input.</summary>
public sealed class JoystickBasedMovement : MovementComponent
{
    public Rigidbody2D? m_Rigidbody;
    public Vector2 m_MovementDirection;

    /// <summary>true = face left, false = face right.</summary>
    public event Action<bool>? OnModelFlipX;

    protected override void Start()
    {
        base.Start();
        m_Rigidbody ??= GetComponent<Rigidbody2D>();
    }

    protected override void Update()
    {
        // A mover that may not move leaves the body's velocity alone; whoever froze it calls Stop().
        if (!CanMove) return;
        ProcessInput(Managers.InputManager?.MovementInput ?? Vector2.Zero);
    }

    void ProcessInput(Vector2 input)
    {
        m_MovementDirection = input;
        if (input.X == 0f && input.Y == 0f)
        {
            if (m_LastMagnitude == 0f) return;
            SetVelocity(Vector2.Zero);
            MoveSignal(Vector3.Zero);
            m_LastMagnitude = 0f;
            return;
        }

        var velocity = input * m_MaxSpeed;
        float length = velocity.Length();
        // Caps diagonals: at top speed 3, input (1, 1) gives (3, 3), length 4.24, scaled back to
        // about (2.12, 2.12). Input (0.5, 0) stays at 1.5, so a half push walks slowly.
        if (length > m_MaxSpeed) velocity *= m_MaxSpeed / length;
        SetVelocity(velocity);

        if (input.X > 0f) OnModelFlipX?.Invoke(false);
        else if (input.X < 0f) OnModelFlipX?.Invoke(true);

        m_LastMagnitude = MathF.Abs(input.X) + MathF.Abs(input.Y);
        MoveSignal(new Vector3(input.X, input.Y, 0f));
    }

    public override void Stop()
    {
        SetVelocity(Vector2.Zero);
        MoveSignal(Vector3.Zero);
        m_LastMagnitude = 0f;
    }

    void SetVelocity(Vector2 velocity)
    {
        if (m_Rigidbody != null) m_Rigidbody.Velocity = velocity;
    }
}
