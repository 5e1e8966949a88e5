using Recoil.Engine.Hosting;
using Recoil.Engine.Timing;

namespace Recoil.Engine.Tests.Hosting;

public sealed class FramePacerTests
{
    private static int StepsOver(double seconds, int slices, float speed)
    {
        var pacer = new FramePacer();
        int steps = 0;
        for (int i = 0; i < slices; i++) steps += pacer.StepsFor(seconds / slices, speed);
        return steps;
    }

    [Theory]
    // One real second in display frames of 60, 144 and 30 a second, and in one uneven lump of slices.
    [InlineData(60, 1f, 60)]
    [InlineData(60, 0.5f, 30)]
    [InlineData(144, 0.5f, 30)]
    [InlineData(30, 0.5f, 30)]
    [InlineData(60, 0.7f, 42)]
    // Outside (0, 1]: full speed, never faster and never stopped.
    [InlineData(60, 0f, 60)]
    [InlineData(60, 2f, 60)]
    [InlineData(60, float.NaN, 60)]
    public void Fixed_frames_per_real_second_follow_the_game_speed(int slices, float speed, int expected)
    {
        Assert.Equal(expected, StepsOver(1.0, slices, speed));
        // Each frame stays one fixed step long: the simulated time per real second is what shrinks.
        Assert.Equal(expected * GameClock.FixedStep, StepsOver(1.0, slices, speed) * GameClock.FixedStep, 5);
    }

    [Fact]
    public void A_long_stall_is_not_caught_up_in_a_burst_and_bad_times_run_nothing()
    {
        var pacer = new FramePacer();
        int burst = pacer.StepsFor(5.0, 1f);
        Assert.Equal(15, burst); // a quarter second of frames
        Assert.Equal(0, pacer.StepsFor(-1.0, 1f));
        Assert.Equal(0, pacer.StepsFor(double.NaN, 1f));
        Assert.Equal(0, pacer.StepsFor(0.0, 0.5f));
    }
}
