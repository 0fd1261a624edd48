/*
 * Exercises the player's use of objects and its contact with laser beams, with colliders in a
 * running scene. Most tests place an object near the player, run frames until the contact has made
 * it the target, and then use it by a key tap or a direct call. Results are read from the player's
 * hands, the object's use count and the event bus. The bus, the Player flags and the time scale
 * are class-wide, which is why these tests belong to the collection that runs one at a time.
 */
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;
using QuietDeck.WorldObjects;

namespace QuietDeck.Tests.Characters;

[Collection(GameCollection.Name)]
public sealed class PlayerInteractionTests
{
    [Fact]
    public void Using_a_vent_broadcasts_the_five_points_and_a_door_none()
    {
        using var f = new PlayerFixture(startup: true);
        var vent = f.PlaceSettled<Vent>(new Vector2(0.5f, 0.3f), ObjectTags.VENT_TAG);
        // The target is set by physics contact, so frames must pass between placing the vent and
        // reading it.
        f.Frames(2);
        Assert.Same(vent, f.Hands.m_TargetInteraction);

        var points = new List<Vector3>();
        EventManager.AddListener<Vector3, IInteractable>(InteractionEvents.ON_FORBIDDEN_INTERACTION, (p, _) => points.Add(p));
        // Read before the tap, because the expected points are measured from where the player
        // stood when the use began.
        var p0 = f.Player.Position;
        f.Harness.Backend.TapKey(Key.Space);
        f.Frames(1);

        // The order counts too: right and left of the player at 0.4, the same two points one unit
        // lower, and last the vent's own position.
        Assert.Equal(
            [p0 + new Vector3(0.4f, 0, 0), p0 - new Vector3(0.4f, 0, 0),
             p0 + new Vector3(0.4f, -1, 0), p0 + new Vector3(-0.4f, -1, 0),
             new Vector3(0.5f, 0.3f, 0)],
            points);
        // the vent let the player through: the body side of the sequence has begun
        Assert.True(Player.IsInVent);
        Assert.Same(vent, f.Hands.m_CurrentVent);

        points.Clear();
        var door = PlayerFixture.PlaceObject<CountingActor>(new Vector2(-3f, 0f), ObjectTags.INTERACTABLE_OBJECT_TAG);
        f.Frames(2);
        // Passing the door straight to Interact skips the targeting, so it does not matter that it
        // stands 3 units away.
        f.Hands.Interact(door);
        Assert.Empty(points);
        Assert.Equal(1, door.Uses);
    }

    [Fact]
    public void A_timed_use_is_aborted_by_walking_away()
    {
        using var f = new PlayerFixture(startup: true);
        var console = f.PlaceSettled<CountingActor>(new Vector2(0.5f, 0f), ObjectTags.INTERACTABLE_OBJECT_TAG);
        // Half a second is 30 frames at 60 a second. After 5 frames the use is still running, and
        // the 60 frames after the walk would have completed it had it not been aborted.
        console.m_RequiredTimeToUse = 0.5f;
        console.m_UseClip = AudioClips.COMPUTER_LOOP;
        console.m_AudioSource = new QuietDeck.Engine.Audio.AudioPlayer();
        f.Frames(2);

        f.Harness.Backend.TapKey(Key.Space);
        f.Frames(5);
        Assert.True(f.Hands.IsInteracting);
        Assert.True(console.m_AudioSource.IsPlaying);

        // A single frame of walking is enough to abort, and standing still afterwards does not
        // resume the use.
        f.Harness.Backend.PressKey(Key.A);
        f.Frames(1);
        f.Harness.Backend.ReleaseKey(Key.A);
        f.Frames(60);

        Assert.Equal(0, console.Uses);
        Assert.False(f.Hands.IsInteracting);
        // The abort has to clear both sides: the hands stop interacting, and the console gives up
        // its user and its looping sound.
        Assert.Null(console.m_Interactor);
        Assert.False(console.m_AudioSource.IsPlaying);
    }

    [Fact]
    public void Standing_still_lets_the_timed_use_complete()
    {
        using var f = new PlayerFixture(startup: true);
        var console = f.PlaceSettled<CountingActor>(new Vector2(0.5f, 0f), ObjectTags.INTERACTABLE_OBJECT_TAG);
        console.m_RequiredTimeToUse = 0.5f;
        f.Frames(2);
        f.Harness.Backend.TapKey(Key.Space);
        // 40 frames are about 0.67 seconds, which is past the required 0.5.
        f.Frames(40);
        Assert.Equal(1, console.Uses);
        Assert.False(f.Hands.IsInteracting);
    }

    [Fact]
    public void The_latest_object_entered_is_the_target_and_leaving_it_leaves_none()
    {
        using var f = new PlayerFixture();
        var exits = new List<InteractableActorType>();
        EventManager.AddListener<InteractableActorType, bool>(InteractionEvents.ON_INTERACTION_EXITS_RANGE, (t, _) => exits.Add(t));
        var first = PlayerFixture.PlaceObject<CountingActor>(new Vector2(0.4f, 0f), ObjectTags.INTERACTABLE_OBJECT_TAG);
        // Frames between the two placements fix the order of entry. Placed together, it would be
        // up to the physics step which one came last.
        f.Frames(2);
        var second = PlayerFixture.PlaceObject<Vent>(new Vector2(-0.4f, 0f), ObjectTags.VENT_TAG);
        f.Frames(2);
        Assert.Same(second, f.Hands.m_TargetInteraction);

        // The vent jumps out of range while the first object is still within it, and the target
        // becomes null: it does not fall back to the object that remains.
        second.Transform.Position = new Vector2(20f, 0f);
        f.Frames(2);
        Assert.Null(f.Hands.m_TargetInteraction);
        Assert.Equal([InteractableActorType.VENT], exits);

        // leaving the first, which is no longer the target, changes nothing
        first.Transform.Position = new Vector2(-20f, 0f);
        f.Frames(2);
        Assert.Single(exits);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]   // invulnerable
    [InlineData(false, true, false)]   // leaving a vent
    public void A_laser_contact_burns_the_player_unless_protected(bool invulnerable, bool exitingVent, bool burns)
    {
        using var f = new PlayerFixture();
        // Set before the beam exists, so that the very first contact already meets the protection.
        Player.IsInvulnerable = invulnerable;
        Player.IsExitingVent = exitingVent;
        int burnt = 0;
        f.Hands.OnCollidedDangerous += () => burnt++;
        // The beam lies across the player's place, 4 wide and 0.2 high, so contact comes without
        // any movement.
        var laser = new SceneObject("Beam", new Vector2(0f, 0f)) { Tag = ObjectTags.LASER_DEVICE, Layer = LayerIDs.LASER_LAYER };
        var box = laser.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(4f, 0.2f);
        f.Frames(3);
        // a burnt player is invulnerable, so the contact burns once
        Assert.Equal(burns ? 1 : 0, burnt);
        Assert.Equal(!burns, f.Player.IsAlive);
    }

    [Fact]
    public void Staying_in_a_beam_burns_as_soon_as_the_protection_ends()
    {
        using var f = new PlayerFixture();
        Player.IsInvulnerable = true;
        int burnt = 0;
        f.Hands.OnCollidedDangerous += () => burnt++;
        var laser = new SceneObject("Beam", Vector2.Zero) { Tag = ObjectTags.LASER_DEVICE, Layer = LayerIDs.LASER_LAYER };
        var box = laser.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(4f, 0.2f);
        f.Frames(3);
        Assert.Equal(0, burnt);
        // The player is already inside the beam, so no new entry will happen. The burn has to come
        // from the contact that lasts.
        Player.IsInvulnerable = false;
        f.Frames(2);
        Assert.Equal(1, burnt);
    }

    [Fact]
    public void While_paused_the_use_button_does_nothing()
    {
        using var f = new PlayerFixture(startup: true);
        var door = PlayerFixture.PlaceObject<CountingActor>(new Vector2(0.4f, 0f), ObjectTags.INTERACTABLE_OBJECT_TAG);
        f.Frames(2);
        // No level is on, so the stopped clock is what paused means.
        QuietDeck.Engine.Time.TimeScale = 0f;
        // Called directly and with no frame in between, so the refusal must come from OnInteract
        // itself and not from the input handling.
        f.Hands.OnInteract();
        Assert.Equal(0, door.Uses);
        // The same call now works, which shows that the pause alone held it back. The scale is
        // class-wide, so it must not stay at zero.
        QuietDeck.Engine.Time.TimeScale = 1f;
        f.Hands.OnInteract();
        Assert.Equal(1, door.Uses);
    }
}
