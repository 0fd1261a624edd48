/*
 * Checks the crew figure's skeleton data first by itself, then on a dressed skeleton, and last on
 * figures in a running scene. The tests without a scene read one static data set and build their
 * own skins and skeletons from it. In the controller test, parameters set on the animator change
 * its state, the bound skeleton plays the animation of the same name, and the animation's events
 * come back through the skeleton's state. The preview test looks only at the draw list and the
 * error log.
 */
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine.Animation;
using QuietDeck.Engine.Hosting;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Skeleton;
using QuietDeck.Level;
using Names = QuietDeck.Characters.CrewSkeletonFactory;
using Rig = QuietDeck.Engine.Skeleton.Skeleton;

namespace QuietDeck.Tests.Characters.Art;

[Collection(GameCollection.Name)]
public class CrewSkeletonFactoryTests
{
    /// <summary>
    /// Built once for the class. The tests compose looks in a new Skin and pose a new skeleton, so
    /// they can share this one set.
    /// </summary>
    static readonly SkeletonData Data = Names.CreateData();

    [Fact]
    public void Every_colour_has_its_own_suit_skin_in_colour_order()
    {
        Assert.Equal((int)ColorType.COUNT, CrewPalette.Suits.Length);
        int body = Data.FindSlotIndex(Names.Slots.Body);
        var seen = new HashSet<Attachment>();
        for (int i = 0; i < CrewPalette.Suits.Length; i++)
        {
            // Entry i has to be the suit of colour number i, so two suits swapped in the array
            // fail here even though the count is right.
            Assert.Equal((ColorType)i, CrewPalette.Suits[i].Type);
            var skin = Data.FindSkin(CrewPalette.Suits[i].SkinName);
            Assert.NotNull(skin);
            // Add returns false when the set already holds this body attachment, so two suits that
            // share one fail, and the message names the second.
            Assert.True(seen.Add(skin!.GetAttachment(body, Names.Slots.Body)!), $"{skin.Name} shares a body");
        }
        Assert.NotNull(Data.FindSkin("skin-base colors/pink_agent"));
        Assert.NotNull(Data.FindSkin("skin-base colors/black"));
        Assert.Equal("default", Data.DefaultSkin.Name);
    }

    [Fact]
    public void A_composed_look_puts_items_on_the_suit_and_a_missing_name_adds_nothing()
    {
        var cached = new Skin("cached-skin");
        // The unknown jacket stands in the middle of the list, so the arms after it also prove
        // that a missing name does not stop the rest.
        foreach (var name in new[] { Names.Skins.Knife, "skin-base colors/green", Names.Skins.RancherHat,
                                     "Jackets/no-such-jacket", Names.Skins.RancherFrontArm, Names.Skins.RancherBackArm })
            cached.AddSkin(Data, name);
        var skeleton = new Rig(Data);
        skeleton.SetSkin(cached);
        skeleton.SetToSetupPose();

        string? Shown(string slot) => skeleton.FindSlot(slot)!.Attachment?.Name;
        Assert.Equal(Names.Slots.Hat, Shown(Names.Slots.Hat));
        Assert.Equal(Names.Slots.FrontArm, Shown(Names.Slots.FrontArm));
        // No chest or boot item was added, and the jacket that might have filled the chest does
        // not exist, so these slots stay empty.
        Assert.Null(Shown(Names.Slots.Chest));
        Assert.Null(Shown(Names.Slots.BootFront));
        Assert.Null(Shown(Names.Slots.Weapon)); // only the kill animation shows the knife
        var green = Data.FindSkin("skin-base colors/green")!.GetAttachment(Data.FindSlotIndex(Names.Slots.Body), Names.Slots.Body);
        Assert.Same(green, skeleton.FindSlot(Names.Slots.Body)!.Attachment);
    }

    [Fact]
    public void The_rancher_set_fills_every_item_slot()
    {
        var skeleton = new Rig(Data);
        // The skin is set by name and no setup pose follows, so setting it must be enough to fill
        // the slots.
        skeleton.SetSkin(Names.Skins.RancherSet);
        foreach (var slot in new[] { Names.Slots.Hat, Names.Slots.Chest, Names.Slots.FrontArm, Names.Slots.BackArm,
                                     Names.Slots.BootFront, Names.Slots.BootBack, Names.Slots.Back })
            Assert.NotNull(skeleton.FindSlot(slot)!.Attachment);
    }

    [Fact]
    public void The_kill_raises_start_sound_and_end_in_order_and_a_walk_steps_twice_a_stride()
    {
        foreach (var name in Names.Animations.All) Assert.NotNull(Data.FindAnimation(name));
        var kill = Data.FindAnimation(Names.Animations.Kill)!;
        Assert.Equal([Names.Events.KillStart, Names.Events.KillSound, Names.Events.KillEnd], kill.Events.Select(e => e.Name));
        // Compared without tolerance: the end event sits exactly on the last moment, so a change
        // to the animation's length has to move the event as well.
        Assert.Equal(kill.Duration, kill.Events[^1].Time);
        Assert.Equal(2, Data.FindAnimation(Names.Animations.Walk)!.Events.Count(e => e.Name == Names.Events.Footstep));
    }

    [Fact]
    public void The_crew_controller_walks_on_speed_kills_on_the_trigger_and_the_skeleton_follows()
    {
        using var game = new GameHarness(boot: false);
        var obj = new SceneObject("crew");
        var animator = obj.AddComponent<Animator>();
        animator.Controller = Names.CreateController(AnimationParameters.ToID);
        var body = obj.AddComponent<AnimatedSkeleton>();
        body.Initialize(Names.Shared);
        // The weapon slot can only show a knife that the skin holds, so the look needs it before
        // the kill is played.
        var knife = new Skin("cached-skin");
        knife.AddSkin(Names.Shared, Names.Skins.Knife);
        body.Skeleton!.SetSkin(knife);
        body.BindAnimator(animator);
        obj.AddComponent<SkeletonRenderer>();
        var events = new List<string>();
        // Subscribed once for the whole test, so the list collects footsteps and kill events
        // alike.
        body.State!.Event += (_, e) => events.Add(e.Name);

        game.Frames(2);
        Assert.Equal(Names.Animations.Idle, body.State.GetCurrent(0)!.Animation.Name);
        animator.SetFloat(AnimationParameters.SPEED_KEY, 0.8f);
        game.Frames(2);
        Assert.Equal(Names.Animations.Walk, animator.CurrentStateName);
        Assert.Equal(Names.Animations.Walk, body.State.GetCurrent(0)!.Animation.Name);
        game.Frames(60);
        Assert.Contains(Names.Events.Footstep, events);

        // Drops the footsteps heard so far, so that the list covers only what follows the trigger.
        events.Clear();
        animator.SetTrigger(AnimationParameters.KILL_KEY);
        game.Frames(3);
        Assert.Equal(Names.Animations.Kill, animator.CurrentStateName);
        Assert.Equal(Names.Slots.Weapon, body.Skeleton.FindSlot(Names.Slots.Weapon)!.Attachment?.Name);
        game.Frames(60);
        // The kill ends within these 63 frames and walking starts again, so new footsteps may be
        // mixed in and are left out of the comparison.
        Assert.Equal([Names.Events.KillStart, Names.Events.KillSound, Names.Events.KillEnd], events.Where(e => e != Names.Events.Footstep));
        Assert.Equal(Names.Animations.Walk, animator.CurrentStateName); // still pushed: back to walking
        Assert.Null(body.Skeleton.FindSlot(Names.Slots.Weapon)!.Attachment);
    }

    [Fact]
    public void The_preview_draws_every_figure()
    {
        using var game = new GameHarness(boot: false);
        CrewPreview.Build();
        game.Frames(30);
        // A lower bound for the whole picture, not a count for each figure: with 12 suits, for
        // example, it would ask for 13 × 9 = 117 triangle commands.
        var tris = RenderSystem.DrawList.Commands.ToArray().Count(c => c.Kind == DrawKind.Triangles);
        // each bare figure shows at least its shadow, pack, two arms, two legs, body, helmet and visor
        Assert.True(tris >= (CrewPalette.Suits.Length + 1) * 9, $"{tris} triangle batches");
        // The count alone could hide one broken figure behind the others' extra items, so the log
        // must be free of errors too.
        Assert.Empty(game.Log.Errors);
    }
}
