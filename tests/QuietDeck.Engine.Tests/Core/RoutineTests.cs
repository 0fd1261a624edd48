/*
 * Checks on which frame a waiting routine resumes. Waits logs the frame number before and after a
 * single yield, and the tests compare these numbers after running a known count of frames.
 * Routines started through a Host component stop when its object is deactivated, while
 * Routine.Start needs no host.
 */
using System.Collections;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine.Tests.Core;

[Collection("World")]
public class RoutineTests
{
    sealed class Host : Component { }

    static IEnumerator Waits(List<string> log, object wait, string name)
    {
        log.Add($"{name}:begin@{Time.FrameCount}");
        yield return wait;
        log.Add($"{name}:end@{Time.FrameCount}");
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_but_not_real_time_waits()
    {
        var f = new EngineFixture(0.05f);
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        host.StartRoutine(Waits(log, new WaitForSeconds(0.1f), "scaled"));
        host.StartRoutine(Waits(log, new WaitForSecondsRealtime(0.1f), "real"));
        Time.TimeScale = 0f;
        f.Frames(10);
        // At 0.05 s a frame, a wait of 0.1 s started in frame 0 ends in frame 2.
        Assert.Contains("real:end@2", log);
        Assert.DoesNotContain(log, l => l.StartsWith("scaled:end"));
        Time.TimeScale = 1f;
        f.Frames(2);
        // Ten frames at scale 0 added no scaled time, so the whole 0.1 s was still to come: 10 + 2
        // = 12.
        Assert.Contains("scaled:end@12", log);
    }

    [Fact]
    public void First_step_runs_at_once_and_one_frame_waits_resume_next_frame()
    {
        var f = new EngineFixture();
        var log = new List<string>();
        // Yielding null waits one frame, and the part before the yield runs inside Start itself.
        Routine.Start(Waits(log, null!, "frame"));
        Assert.Equal(["frame:begin@0"], log);
        f.Frames(1);
        Assert.Equal("frame:end@1", log[^1]);
    }

    [Fact]
    public void A_routine_can_wait_for_another_and_stops_with_its_object()
    {
        var f = new EngineFixture();
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        var inner = host.StartRoutine(Waits(log, new WaitForSeconds(0.05f), "inner"));
        Routine.Start(Waits(log, inner, "outer"));
        var doomed = host.StartRoutine(Waits(log, new WaitForSeconds(1f), "doomed"));
        // The inner wait of 0.05 s takes about three frames of 1/60 s; the fourth leaves room for
        // the outer routine to notice and for rounding.
        f.Frames(4);
        Assert.True(inner.IsDone);
        Assert.Contains(log, l => l.StartsWith("outer:end"));
        host.SceneObject.SetActive(false);
        Assert.True(doomed.IsStopped);
        // Eighty frames are about 1.33 s, longer than the 1 s wait, so a routine that was still
        // alive would have ended.
        f.Frames(80);
        Assert.DoesNotContain(log, l => l.StartsWith("doomed:end"));
    }

    [Fact]
    public void A_reused_wait_object_measures_from_each_yield()
    {
        var f = new EngineFixture(0.05f);
        var wait = new WaitForSeconds(0.1f);
        var ticks = new List<int>();
        IEnumerator Poll() { for (int i = 0; i < 3; i++) { ticks.Add(Time.FrameCount); yield return wait; } }
        Routine.Start(Poll());
        f.Frames(6);
        // Each yield of the shared object takes a full two frames. Had it measured from its
        // creation, the second wait would have been over at once.
        Assert.Equal([0, 2, 4], ticks);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_late_update_of_the_same_frame()
    {
        var f = new EngineFixture();
        var log = new List<string>();
        // The null yield resumes in frame 1, and the end-of-frame wait must continue within that
        // same frame, so both entries carry the number 1.
        IEnumerator Body() { yield return null; log.Add($"frame@{Time.FrameCount}"); yield return WaitForEndOfFrame.Instance; log.Add($"eof@{Time.FrameCount}"); }
        Routine.Start(Body());
        f.Frames(1);
        Assert.Equal(["frame@1", "eof@1"], log);
    }
}
