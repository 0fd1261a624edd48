/*
 * Drives the player's life states through a booted game: starting, burning, continuing after a
 * loss and using things. Each test triggers one change, by a direct call or an EventManager event,
 * and then steps frames of 1/60 s to see what follows over time. Player.IsInvulnerable is static,
 * so it belongs to no single player object and is read through the type.
 */
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Level;

namespace QuietDeck.Tests.Characters;

[Collection(GameCollection.Name)]
public sealed class PlayerStateTests
{
    [Fact]
    public void Start_sets_the_main_character_and_reports_nothing_in_reach()
    {
        using var h = new GameHarness();
        // Listening starts before the player is built, so a report raised during the build or the
        // first frame is not missed.
        var exits = new List<(InteractableActorType, bool)>();
        EventManager.AddListener<InteractableActorType, bool>(InteractionEvents.ON_INTERACTION_EXITS_RANGE, (t, c) => exits.Add((t, c)));
        // Raised beforehand so that the False below proves the start clears the flag.
        Player.IsInvulnerable = true;
        var player = PlayerTemplate.Build(PlayerFixture.Tuning).GetComponent<Player>();
        h.Frames(1);
        Assert.Same(player, Character.Main);
        Assert.False(Player.IsInvulnerable);
        Assert.Equal([(InteractableActorType.WORLD_OBJECT, false)], exits);
        Assert.Equal(0.5f, player!.m_PathBasedMovement!.m_Agent!.Agent.Radius);
    }

    [Fact]
    public void A_laser_burns_the_player_and_ends_the_level_1_2_s_later()
    {
        using var f = new PlayerFixture();
        var order = new List<string>();
        EventManager.AddListener(MissionEvents.ON_PLAYER_CAUGHT, () => order.Add("caught"));
        EventManager.AddListener<float, float>(CameraEvents.SHAKE_CAMERA, (d, i) => order.Add($"shake {d} {i}"));
        EventManager.AddListener<string>(MissionEvents.ON_LEVEL_FAIL_REASON_TEXT_CHANGE, _ => order.Add("reason"));
        EventManager.AddListener(MissionEvents.ON_GAME_END_CONDITION, () => order.Add("end"));

        f.Player.Fry();
        Assert.False(f.Player.IsAlive);
        Assert.False(f.Player.CanMove);
        Assert.True(Player.IsInvulnerable);
        Assert.Equal(["caught", "reason", "shake 1 3"], order);

        // 70 frames stop just short of 1.2 s and 73 make 1.217 s, so the end event has to fall in
        // between.
        f.Frames(70); // 1.17 s
        Assert.DoesNotContain("end", order);
        f.Frames(3);
        Assert.Equal("end", order[^1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_continue_revives_a_burnt_player_and_keeps_it_invulnerable_for_2_s(bool burnt)
    {
        using var f = new PlayerFixture();
        // Without the burn, the lost-game event alone has to raise invulnerability.
        if (burnt) f.Player.Fry();
        EventManager.NotifyEvent(MissionEvents.ON_GAME_LOST);
        Assert.True(Player.IsInvulnerable);

        EventManager.NotifyEvent(MissionEvents.ON_AD_WATCHED_TO_CONTINUE);
        Assert.True(f.Player.IsAlive);
        // 115 frames are 1.92 s and 125 are 2.08 s, which brackets the 2 s from both sides.
        f.Frames(115);
        Assert.True(Player.IsInvulnerable);
        f.Frames(10);
        Assert.False(Player.IsInvulnerable);
    }

    [Fact]
    public void Using_anything_turns_the_player_but_only_a_target_freezes_it()
    {
        using var f = new PlayerFixture();
        var model = f.Player.m_SkeletonTransform!;

        // The player stands at the origin, so a target at x = -2 is on its left and flips the
        // model's X scale to -1.
        f.Player.OnInteraction(InteractableActorType.WORLD_OBJECT, new Vector3(-2f, 0f, 0f));
        Assert.Equal(-1f, model.LocalScale.X);
        Assert.True(f.Player.CanMove);

        f.Player.OnInteraction(InteractableActorType.ENEMY, new Vector3(2f, 0f, 0f));
        Assert.Equal(1f, model.LocalScale.X);
        Assert.True(f.Hands.IsKilling);
        Assert.False(f.Player.CanMove);

        f.Hands.EndKilling();
        Assert.True(f.Player.CanMove);
    }
}
