/*
 * Exercises when a world object agrees to be used and what a use changes: privileges, cool-down,
 * use timer, single use, toggling, timed switch-off, level end and the sound switch. Each test
 * creates a GameHarness first, because Place steps its frames to start the actor. It then calls
 * OnInteract or sends an event, moves time on with Frames at 60 frames to the second, and reads
 * the actor's counters or asks CanInteract. Waits are checked a little before and a little after
 * the moment they run out.
 */
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine.Audio;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;
using QuietDeck.Tests.Characters;
using QuietDeck.WorldObjects;

namespace QuietDeck.Tests.WorldObjects;

/// <summary>
/// xUnit runs the test classes of one collection one after another; these tests share the static
/// EventManager, Managers and audio output, so running them side by side would mix their events.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class InteractableActorTests
{
    /// <summary>
    /// The privileges become one mask, a bit for each; DOOR with NPC_ONLY gives 0x82.
    /// </summary>
    static int Bits(params InteractionPrivilege[] list) => InteractableInfo.Combine(list);

    /// <summary>
    /// The fields are filled in before the first frame runs, so the actor starts with them already
    /// in place.
    /// </summary>
    static CountingActor Place(GameHarness h, InteractionPrivilege[] required, float useInterval = 0f)
    {
        var actor = new SceneObject("Door").AddComponent<CountingActor>();
        actor.m_InteractionPrivileges = required;
        actor.m_UseInterval = useInterval;
        h.Frames(2); // started, and the clock has moved past its start time
        return actor;
    }

    /// <summary>
    /// Each row gives the required list, the held list and the expected answer. In the last row two
    /// bits are required and one is held, so the missing DOOR bit refuses the use. In the LOCKED
    /// row even ADMIN does not stand in for the missing bit.
    /// </summary>
    public static TheoryData<InteractionPrivilege[], InteractionPrivilege[], bool> PrivilegeCases => new()
    {
        // requires nothing: anybody
        { [], [], true },
        { [], [InteractionPrivilege.DEFAULT], true },
        { [InteractionPrivilege.DOOR], [InteractionPrivilege.DEFAULT], false },
        { [InteractionPrivilege.DOOR], [InteractionPrivilege.DEFAULT, InteractionPrivilege.DOOR], true },
        // exactly [LOCKED]: only a holder of LOCKED
        { [InteractionPrivilege.LOCKED], [InteractionPrivilege.DEFAULT, InteractionPrivilege.DOOR, InteractionPrivilege.ADMIN, InteractionPrivilege.O2, InteractionPrivilege.RADIOACTIVE, InteractionPrivilege.NOOP, InteractionPrivilege.NPC_ONLY], false },
        { [InteractionPrivilege.LOCKED], [InteractionPrivilege.LOCKED], true },
        // every required bit, not any one of them
        { [InteractionPrivilege.DOOR, InteractionPrivilege.NPC_ONLY], [InteractionPrivilege.NPC_ONLY], false },
    };

    [Theory]
    [MemberData(nameof(PrivilegeCases))]
    public void An_instigator_may_use_an_actor_only_holding_every_required_bit(InteractionPrivilege[] required, InteractionPrivilege[] held, bool allowed)
    {
        using var h = new GameHarness();
        var actor = Place(h, required);
        Assert.Equal(allowed, actor.CanInteract(new TestInstigator(Bits(held))));
    }

    [Fact]
    public void Level_data_replaces_the_requirement()
    {
        using var h = new GameHarness();
        // Starting from LOCKED makes the later true meaningful: an instigator with no bits can
        // pass only if Init has put the empty list in place of this one.
        var actor = Place(h, [InteractionPrivilege.LOCKED]);
        actor.Init(new InteractableData(new InteractableInfo("open", [], []), 1, false, false));
        h.Frames(1);
        Assert.True(actor.CanInteract(new TestInstigator(0)));
        Assert.Equal(0x82, Bits(InteractionPrivilege.DOOR, InteractionPrivilege.NPC_ONLY));
    }

    [Fact]
    public void After_a_use_the_actor_refuses_until_its_cool_down_has_passed()
    {
        using var h = new GameHarness();
        var actor = Place(h, [], useInterval: 0.5f);
        var user = new TestInstigator(1);
        // With no time to use set, the use completes inside this call, so both counters are
        // checked before any frame runs.
        actor.OnInteract(user);
        Assert.Equal(1, actor.Uses);
        Assert.Equal(1, user.Completed);
        Assert.False(actor.CanInteract(user));
        h.Frames(29); // 0.483 s
        Assert.False(actor.CanInteract(user));
        // 31 frames in all are 0.517 s, just past the 0.5 s interval.
        h.Frames(2);
        Assert.True(actor.CanInteract(user));
    }

    [Fact]
    public void A_busy_actor_refuses_others_until_its_timer_completes()
    {
        using var h = new GameHarness();
        var actor = Place(h, []);
        actor.m_RequiredTimeToUse = 0.5f;
        var user = new TestInstigator(1);
        actor.OnInteract(user);
        // The second instigator holds the same bits as the first, so only the running use can be
        // the reason for the refusal.
        Assert.False(actor.CanInteract(new TestInstigator(1)));
        h.Frames(29);
        Assert.Equal(0, actor.Uses);
        // 29 frames (0.483 s) leave the use pending; 32 frames (0.533 s) complete it.
        h.Frames(3);
        Assert.Equal(1, actor.Uses);
        Assert.Equal(1, user.Completed);
        Assert.Null(actor.m_Interactor);
    }

    [Fact]
    public void A_use_once_actor_greys_the_button_on_its_first_use_and_refuses_later_ones()
    {
        using var h = new GameHarness();
        var actor = Place(h, []);
        actor.m_UseOnce = true;
        int disabled = 0;
        EventManager.AddListener(InteractionEvents.DISABLE_INTERACT_BUTTON, () => disabled++);
        var user = new TestInstigator(1);
        actor.OnInteract(user);
        // The use interval is zero, so a refusal after these frames comes from the single use and
        // not from a cool-down.
        h.Frames(2);
        Assert.Equal(1, disabled);
        Assert.False(actor.CanInteract(user));
    }

    [Fact]
    public void A_persistent_actor_toggles_and_a_timed_one_switches_itself_off()
    {
        using var h = new GameHarness();
        var toggle = Place(h, []);
        var user = new TestInstigator(1);
        // Three calls run use, unuse, use, which gives two uses and one unuse.
        for (int i = 0; i < 3; i++) { toggle.OnInteract(user); h.Frames(1); }
        Assert.Equal((2, 1), (toggle.Uses, toggle.Unuses));

        var timed = new SceneObject("Hatch").AddComponent<TimedCounter>();
        timed.m_ActiveDuration = 1f;
        h.Frames(2);
        timed.OnInteract(user);
        Assert.True(timed.IsActive);
        Assert.False(timed.CanInteract(user));
        // The 1 s duration is 60 frames; the actor must still be on at that count and off two
        // frames later, which leaves room for the exact frame of the switch.
        h.Frames(60);
        Assert.True(timed.IsActive);
        h.Frames(2);
        Assert.False(timed.IsActive);
        Assert.Null(timed.LastUnuseBy);
    }

    [Fact]
    public void The_level_ending_forgets_the_user_and_stops_the_timer()
    {
        using var h = new GameHarness();
        var actor = Place(h, []);
        actor.m_RequiredTimeToUse = 0.3f;
        actor.OnInteract(new TestInstigator(1));
        EventManager.NotifyEvent(MissionEvents.ON_GAME_LOST);
        // 30 frames are 0.5 s, well past the 0.3 s use time, so a timer that had survived the
        // event would show up in Uses.
        h.Frames(30);
        Assert.Equal(0, actor.Uses);
        Assert.Null(actor.m_Interactor);
    }

    [Fact]
    public void The_sound_switch_silences_the_clips_of_world_objects_and_characters()
    {
        using var h = new GameHarness();
        Assert.NotNull(Managers.AudioManager);
        var output = (NullAudioOutput)QuietDeck.Engine.Audio.Audio.Output;
        var actor = Place(h, []);
        // Both directions get the same clip because the actor toggles: the second OnInteract below
        // is an unuse and has to count as a COIN play too.
        actor.m_UseClip = actor.m_UnuseClip = AudioClips.COIN;
        actor.m_AudioSource = new AudioPlayer();
        var user = new TestInstigator(1);
        // Counts over the whole test, so the final (1, 1) also proves that the muted calls added
        // nothing.
        int Plays(AudioClips clip) => output.Played.Count(p => p.Clip == SoundDesign.Get(clip));

        EventManager.NotifySoundStateChangeEvent(false);
        actor.OnInteract(user);
        InteractionSound.Play2D(AudioClips.VENT_OPEN);
        Assert.Equal((0, 0), (Plays(AudioClips.COIN), Plays(AudioClips.VENT_OPEN)));

        EventManager.NotifySoundStateChangeEvent(true);
        actor.OnInteract(user);
        InteractionSound.Play2D(AudioClips.VENT_OPEN);
        Assert.Equal((1, 1), (Plays(AudioClips.COIN), Plays(AudioClips.VENT_OPEN)));
    }
}

public sealed class TimedCounter : TimedInteractableActor
{
    /// <summary>
    /// Starts as a real instigator so that a null afterwards can only come from Unuse being called
    /// without a user, as it is when the time runs out.
    /// </summary>
    public QuietDeck.Characters.IInstigator? LastUnuseBy = new TestInstigator(0);
    public override void Use(QuietDeck.Characters.IInstigator? instigator) { }
    /// <summary>
    /// Clears m_Active itself; Use above sets nothing, so switching on is left to the base class.
    /// </summary>
    public override void Unuse(QuietDeck.Characters.IInstigator? instigator) { m_Active = false; LastUnuseBy = instigator; }
}
