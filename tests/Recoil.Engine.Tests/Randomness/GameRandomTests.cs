/*
 * Pins down the output of `GameRandom`, so that a seed keeps giving the same game. Two tests
 * compare raw, integer and float draws with fixed values, one checks that `InitState` restarts the
 * sequence, and the last two draw thousands of values to check the ranges. The draws share one
 * running state, so the order and number of calls in a test are part of its expected result.
 */
using Recoil.Engine.Randomness;

namespace Recoil.Engine.Tests.Randomness;

public sealed class GameRandomTests
{
    // Worked out independently of this code from the documented algorithm (xorshift128 with the
    // 1812433253 seeding rule), so a change of algorithm or seeding shows up here.
    [Theory]
    [InlineData(0, new uint[] { 1900725526, 1900725046, 559298752, 107093222, 556206921 })]
    [InlineData(1, new uint[] { 3690984874, 2346916618, 2899782266, 2285563962, 2890667570 })]
    [InlineData(42, new uint[] { 4076870683, 2922739962, 1700172395, 2620808347, 1864723394 })]
    [InlineData(-7, new uint[] { 2253860592, 3560950474, 372115262, 671659174, 387399673 })]
    public void A_seed_gives_its_fixed_sequence(int seed, uint[] expected)
    {
        var r = new GameRandom(seed);
        Assert.Equal(expected, Enumerable.Range(0, expected.Length).Select(_ => r.NextUInt()).ToArray());
    }

    [Fact]
    public void Integer_and_float_draws_are_bit_exact()
    {
        var r = new GameRandom(42);
        // These match the raw draws of seed 42 above taken modulo 10: 4076870683 gives 3,
        // 2922739962 gives 2, 1700172395 gives 5.
        Assert.Equal([3, 2, 5, 7, 4, 2, 5, 6], Enumerable.Range(0, 8).Select(_ => r.Range(0, 10)).ToArray());
        r.InitState(1234);
        Assert.Equal([3, 1, 4, -4, -5, -1, -5, -2], Enumerable.Range(0, 8).Select(_ => r.Range(-5, 5)).ToArray());
        r.InitState(42);
        // Compares bit patterns, so even a last-place rounding difference fails. The first one
        // agrees with the low 23 bits of the first raw draw: 4076870683 leaves 7195, and 7195 /
        // 8388607 is about 0.000858.
        Assert.Equal([0x3a60d802u, 0x3ed5e3eau, 0x3f2d24d7u], Enumerable.Range(0, 3).Select(_ => BitConverter.SingleToUInt32Bits(r.Value)).ToArray());
    }

    [Fact]
    public void Reseeding_repeats_the_draws()
    {
        var r = new GameRandom(5);
        var first = Enumerable.Range(0, 20).Select(_ => r.Range(0f, 3f)).ToArray();
        r.InitState(5);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => r.Range(0f, 3f)).ToArray());
    }

    /// <summary>
    /// Equal bounds return that bound. Reversed bounds still exclude the second argument: (5, 1)
    /// gives 2 to 5. The last case spans 2^32 - 1 values, more than an `int` can hold, so a signed
    /// width would overflow.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    [InlineData(-2, 2)]
    [InlineData(5, 1)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Integer_ranges_exclude_the_upper_bound(int min, int max)
    {
        var r = new GameRandom(9);
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(min, max);
            if (min == max) Assert.Equal(min, v);
            else if (min < max) Assert.InRange(v, min, max - 1);
            else Assert.InRange(v, max + 1, min);
        }
    }

    [Fact]
    public void Float_draws_stay_in_their_closed_ranges_and_sphere_points_in_the_sphere()
    {
        var r = new GameRandom(11);
        for (int i = 0; i < 5000; i++)
        {
            Assert.InRange(r.Value, 0f, 1f);
            Assert.InRange(r.Range(-2f, 4f), -2f, 4f);
            Assert.True(r.InsideUnitSphere.LengthSquared() <= 1f);
            // Normalising leaves a rounding error, so the length is compared to four decimals
            // only.
            Assert.Equal(1f, r.OnUnitSphere.Length(), 4);
        }
    }
}
