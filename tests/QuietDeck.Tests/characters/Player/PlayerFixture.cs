using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;
using QuietDeck.WorldObjects;

namespace QuietDeck.Tests.Characters;

/// <summary>A booted game with the player placed at the origin and its first frame run.</summary>
internal sealed class PlayerFixture : IDisposable
{
    public GameHarness Harness { get; }
    public Player Player { get; }
    public PlayerInteraction Hands { get; }
    public JoystickBasedMovement Joystick { get; }
    public Rigidbody2D Body { get; }
    public static readonly PlayerTuning Tuning = new();

    public PlayerFixture(bool startup = false)
    {
        Harness = new GameHarness();
        if (startup)
        {
            Harness.RunStartup();
            // In a level the HUD is in front, as after the play button: the menu would take the keys and taps.
            EventManager.NotifyEvent(UIEvents.UI_CANVAS_TRANSITION, QuietDeck.UI.CanvasSignatures.HUD_CANVAS);
            Harness.Frames(40); // long enough for the loading cover to fade away
        }
        var root = PlayerTemplate.Build(Tuning);
        Player = root.GetComponent<Player>()!;
        Hands = root.GetComponentInChildren<PlayerInteraction>()!;
        Joystick = root.GetComponent<JoystickBasedMovement>()!;
        Body = root.GetComponent<Rigidbody2D>()!;
        Harness.Frames(1);
    }

    public void Frames(int n) => Harness.Frames(n);

    /// <summary>A usable object with a trigger of its own at a place, tagged as the kind it is.</summary>
    public static T PlaceObject<T>(Vector2 at, string tag, float size = 0.4f) where T : InteractableActor, new()
    {
        var obj = new SceneObject(typeof(T).Name, at) { Tag = tag, Layer = LayerIDs.INTERACTABLE_OBJECT_LAYER };
        var box = obj.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(size, size);
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// As a level's objects are: set up a frame before the player reaches them, so the first range report
    /// already finds them usable (the HUD button, which the keys obey, follows that report).
    /// </summary>
    public T PlaceSettled<T>(Vector2 at, string tag) where T : InteractableActor, new()
    {
        var placed = PlaceObject<T>(at + new Vector2(100f, 100f), tag);
        Frames(1);
        placed.Transform.Position = at;
        return placed;
    }

    public void Dispose() => Harness.Dispose();
}

/// <summary>A plain world object (a door, say) that counts its uses.</summary>
public sealed class CountingActor : PersistentStateInteractableActor
{
    public int Uses;
    public int Unuses;
    public override void Use(IInstigator? instigator) { Uses++; m_Active = true; }
    public override void Unuse(IInstigator? instigator) { Unuses++; m_Active = false; }
}

/// <summary>An instigator holding a fixed privilege set, recording completions.</summary>
public sealed class TestInstigator(int privilege) : IInstigator
{
    public int Completed;
    public int CombinedPrivilege { get; } = privilege;
    public void Interact(IInteractable interactable) => interactable.OnInteract(this);
    public void OnInteractionCompleted(IInteractable interactable) => Completed++;
}
