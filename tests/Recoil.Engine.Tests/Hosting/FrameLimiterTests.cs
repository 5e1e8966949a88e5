using Recoil.Engine.Hosting;
using Recoil.Engine.Timing;

namespace Recoil.Engine.Tests.Hosting;

public sealed class FrameLimiterTests
{
    [Theory]
    // A host whose frame takes this long, presenting without waiting or with vsync at 60 Hz:
    // frames drawn in one second and the share of it spent asleep.
    [InlineData(0.0005, false, 60, 64, 0.9)]
    [InlineData(0.008, false, 60, 64, 0.45)]
    [InlineData(0.0005, true, 59, 60, 0)]
    [InlineData(0.02, false, 50, 50, 0)]
    public void A_host_that_presents_without_waiting_sleeps_to_the_next_frame(double work, bool vsync, int minDrawn, int maxDrawn, double minSlept)
    {
        double clock = 0, slept = 0;
        int drawn = 0;
        while (clock < 1.0 - 1e-9)
        {
            double began = clock;
            clock += work;
            if (vsync) clock = Math.Ceiling(clock * 60 - 1e-6) / 60;
            double sleep = FrameLimiter.SleepFor(clock - began);
            slept += sleep;
            clock += sleep;
            drawn++;
        }
        Assert.InRange(drawn, minDrawn, maxDrawn);
        Assert.True(slept >= minSlept, $"slept {slept:F3} s");
        // Where the frame already filled its time (vsync, or a slow frame) there is nothing to sleep.
        if (minSlept == 0) Assert.Equal(0, slept, 9);
    }

    [Theory]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    [InlineData(1.0)]
    public void A_clock_that_went_back_or_a_long_frame_asks_for_no_sleep(double since) => Assert.Equal(0, FrameLimiter.SleepFor(since));
}
