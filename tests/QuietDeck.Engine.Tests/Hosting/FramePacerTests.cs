using QuietDeck.Engine.Hosting;

namespace QuietDeck.Engine.Tests.Hosting;

public class FramePacerTests
{
    const long Period = 1000;

    [Fact]
    public void A_late_wake_up_is_taken_back_from_the_next_wait()
    {
        var pacer = new FramePacer();
        Assert.Equal(1000, pacer.NextDeadline(0, Period));
        // The loop woke 300 late and the frame took 200: the next slot stays where the schedule puts it.
        Assert.Equal(2000, pacer.NextDeadline(1500, Period));
        Assert.Equal(3000, pacer.NextDeadline(2100, Period));
    }

    [Theory]
    // overran its slot by a little, by several slots
    [InlineData(2300)]
    [InlineData(9000)]
    public void A_frame_past_its_slot_goes_at_once_and_the_schedule_starts_again(long now)
    {
        var pacer = new FramePacer();
        pacer.NextDeadline(0, Period);
        Assert.Equal(now, pacer.NextDeadline(now, Period));
        // No run of short frames to catch up.
        Assert.Equal(now + Period, pacer.NextDeadline(now + 100, Period));
    }

    [Fact]
    public void No_rate_means_no_wait_and_a_new_schedule_when_it_comes_back()
    {
        var pacer = new FramePacer();
        pacer.NextDeadline(0, Period);
        Assert.Equal(500, pacer.NextDeadline(500, 0));
        Assert.Equal(5000 + Period, pacer.NextDeadline(5000, Period));
    }
}
