/*
 * Checks the playback of animations on a track: queueing, looping, events, mixing out and applying
 * the pose to a skeleton. Make builds a state over the shared fixture and records each callback as
 * a line of text, so a test can compare the exact order. Update advances time and raises the
 * callbacks, while Apply only writes the current pose to a skeleton. The timings come from the
 * fixture: "swing" lasts 1 s with "hit" at 0.5, "step" loops over 1 s with "footstep" at 0.5, and
 * "stab" lasts 0.4 s with "poke" at 0.1.
 */
using QuietDeck.Engine.Skeleton;
using Rig = QuietDeck.Engine.Skeleton.Skeleton;

namespace QuietDeck.Engine.Tests.Skeletal;

public class AnimationStateTests
{
    /// <summary>
    /// The listeners are attached before any animation is set, because SetAnimation already raises
    /// Start. An entry prints as its animation's name, which gives lines such as "hit swing".
    /// </summary>
    static (AnimationState, List<string>) Make()
    {
        var state = new AnimationState(SkeletonFixture.Create());
        var log = new List<string>();
        state.Start += e => log.Add($"start {e}");
        state.End += e => log.Add($"end {e}");
        state.Complete += e => log.Add($"complete {e}");
        state.Event += (e, ev) => log.Add($"{ev.Name} {e}");
        return (state, log);
    }

    [Fact]
    public void A_queued_animation_follows_when_the_current_one_ends_and_keeps_the_rest_of_the_frame()
    {
        var (state, log) = Make();
        state.SetAnimation(0, "swing", false);
        state.AddAnimation(0, "stab", false, 0f);
        state.Update(0.6f);
        Assert.Equal("swing", state.GetCurrent(0)!.Animation.Name);
        // The total is 1.1 s and swing ends at 1.0, so stab begins with the remaining 0.1 s. That
        // lands on its "poke" key, which must be raised in this same frame.
        state.Update(0.5f);
        var current = state.GetCurrent(0)!;
        Assert.Equal("stab", current.Animation.Name);
        Assert.Equal(0.1f, current.TrackTime, 4);
        Assert.Equal(["start swing", "hit swing", "complete swing", "end swing", "start stab", "poke stab"], log);
    }

    [Fact]
    public void Queued_after_a_loop_it_starts_at_the_end_of_the_running_pass()
    {
        var (state, _) = Make();
        state.SetAnimation(0, "step", true);
        state.Update(2.3f);
        // With a delay of 0 the change is due at the end of the pass now running, at 3.0 s. At 2.9
        // s the loop still plays; at 3.1 s swing is 0.1 s in.
        state.AddAnimation(0, "swing", false, 0f);
        state.Update(0.6f);
        Assert.Equal("step", state.GetCurrent(0)!.Animation.Name);
        state.Update(0.2f);
        Assert.Equal("swing", state.GetCurrent(0)!.Animation.Name);
        Assert.Equal(0.1f, state.GetCurrent(0)!.TrackTime, 4);
    }

    [Fact]
    public void One_long_frame_runs_through_a_whole_queue_raising_each_event_once_in_order()
    {
        var (state, log) = Make();
        state.SetAnimation(0, "stab", false);
        state.AddAnimation(0, "swing", false, 0f);
        state.AddAnimation(0, "step", true, 0f);
        // Stab takes 0.4 s and swing 1.0 s of the 5 s. The remaining 3.6 s hold four footsteps
        // (0.5, 1.5, 2.5, 3.5) but only three finished passes.
        state.Update(5f);
        Assert.Equal("step", state.GetCurrent(0)!.Animation.Name);
        Assert.Equal(
            ["start stab", "poke stab", "complete stab", "end stab",
             "start swing", "hit swing", "complete swing", "end swing",
             // 3.6 s of the 1 s loop are left
             "start step", "footstep step", "complete step", "footstep step", "complete step", "footstep step", "complete step", "footstep step"],
            log);
    }

    /// <summary>
    /// The frame lengths cover one frame spanning several passes, and steps of 0.25 s that land
    /// exactly on an event or a pass end. Neither may lose a callback or raise it twice.
    /// </summary>
    [Theory]
    [InlineData(3.2f, 1)]
    [InlineData(0.1f, 32)]
    [InlineData(0.4f, 8)]
    [InlineData(0.25f, 13)]
    public void A_loop_raises_its_event_and_complete_once_per_pass_whatever_the_frame_length(float step, int frames)
    {
        var (state, log) = Make();
        state.SetAnimation(0, "step", true);
        for (int i = 0; i < frames; i++) state.Update(step);
        // 3.2 s (3.25 for the quarter steps) of a 1 s loop: events at 0.5, 1.5, 2.5; passes end at 1, 2, 3
        Assert.Equal(3, log.Count(l => l == "footstep step"));
        Assert.Equal(3, log.Count(l => l == "complete step"));
    }

    [Fact]
    public void A_finished_one_shot_holds_its_last_pose_and_says_nothing_more()
    {
        var (state, log) = Make();
        var skeleton = new Rig(state.Data);
        state.SetAnimation(0, "swing", false);
        state.Update(10f);
        state.Update(1f);
        Assert.Single(log, l => l == "hit swing");
        Assert.Single(log, l => l == "complete swing");
        // Resetting the bones first proves that the 90 degrees come from Apply and are not left
        // over from an earlier pose.
        skeleton.SetBonesToSetupPose();
        state.Apply(skeleton);
        Assert.Equal(90f, skeleton.FindBone("arm")!.Rotation, 3);
    }

    [Fact]
    public void An_empty_animation_mixes_back_to_the_setup_pose_then_clears_the_track()
    {
        var (state, log) = Make();
        var skeleton = new Rig(state.Data);
        var arm = skeleton.FindBone("arm")!;
        state.SetAnimation(0, "swing", false);
        state.Update(1f);
        // The mix out takes 0.5 s, so after 0.25 s the arm is at half of 90 degrees. A further 0.3
        // s passes the end, and the track becomes empty.
        state.SetEmptyAnimation(0, 0.5f);
        state.Update(0.25f);
        skeleton.SetBonesToSetupPose();
        state.Apply(skeleton);
        Assert.Equal(45f, arm.Rotation, 2); // half way out
        state.Update(0.3f);
        Assert.Null(state.GetCurrent(0));
        skeleton.SetBonesToSetupPose();
        state.Apply(skeleton);
        Assert.Equal(0f, arm.Rotation);
        Assert.Contains("end <empty>", log);
    }

    [Fact]
    public void Setting_an_animation_drops_the_queue_and_an_unknown_name_changes_nothing()
    {
        var (state, log) = Make();
        state.SetAnimation(0, "swing", false);
        state.AddAnimation(0, "stab", false, 0f);
        // An unknown name returns null and leaves the current animation playing.
        Assert.Null(state.SetAnimation(0, "no-such", true));
        Assert.Null(state.AddAnimation(0, "no-such", true, 0f));
        Assert.Equal("swing", state.GetCurrent(0)!.Animation.Name);
        state.SetAnimation(0, "step", true);
        // Three passes of the loop give a surviving "stab" ample time to start, so its absence
        // from the log shows the queue was dropped.
        state.Update(3f);
        Assert.DoesNotContain(log, l => l.EndsWith("stab"));
    }

    [Fact]
    public void A_listener_may_start_another_animation_from_an_event()
    {
        var (state, log) = Make();
        // The listener replaces the track's animation while Update is still working on it. Stab
        // must still get its End before swing gets its Start.
        state.Complete += e => { if (e.Animation.Name == "stab") state.SetAnimation(0, "swing", false); };
        state.SetAnimation(0, "stab", false);
        state.Update(0.5f);
        Assert.Equal("swing", state.GetCurrent(0)!.Animation.Name);
        Assert.Equal(["start stab", "poke stab", "complete stab", "end stab", "start swing"], log);
    }

    [Fact]
    public void An_attachment_key_shows_the_skin_attachment_only_when_the_skin_has_one()
    {
        var data = SkeletonFixture.Create();
        var withKnife = new Skin("k");
        // Slot 2 is the fixture's "weapon" slot, which has no attachment in the setup pose; the
        // key at time 0 of stab names one.
        withKnife.SetAttachment(2, "weapon", SkeletonFixture.Box("knife"));
        var state = new AnimationState(data);
        state.SetAnimation(0, "stab", false);
        state.Update(0.1f);
        foreach (var (skin, expected) in new (Skin?, string?)[] { (withKnife, "knife"), (null, null) })
        {
            var skeleton = new Rig(data);
            skeleton.SetSkin(skin);
            skeleton.SetSlotsToSetupPose();
            state.Apply(skeleton);
            // The name is set either way, but it only resolves to an attachment if the skin
            // supplies one for that slot. One state can pose both skeletons.
            Assert.Equal("weapon", skeleton.Slots[2].AttachmentName);
            Assert.Equal(expected, skeleton.Slots[2].Attachment?.Name);
        }
    }
}
