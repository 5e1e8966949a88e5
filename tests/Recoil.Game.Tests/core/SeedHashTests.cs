/*
 * Pins down the string hash behind the game's seeds and the component that publishes the daily
 * seed. The first tests call the hash directly for fixed outputs, its end at a NUL, its
 * sensitivity to order and the way a level seed is built from it. The last one runs a SeedSetter
 * in a world with a fixed clock and compares it with the same hash worked out here from the date
 * text.
 */
using System.Globalization;
using Recoil.Game.Core;
using Recoil.Game.Platform;

namespace Recoil.Game.Tests.Core;

public sealed class SeedHashTests : GameTest
{
    [Theory]
    [InlineData("", 371857150)]
    [InlineData("abc", 1099313834)]
    public void The_hash_gives_the_published_values(string text, int expected) => Assert.Equal(expected, SeedHash.Compute(text));

    [Fact]
    public void Reading_stops_at_the_first_NUL() => Assert.Equal(SeedHash.Compute("abc"), SeedHash.Compute("abc\0xyz"));

    [Fact]
    public void Changing_one_character_or_swapping_two_changes_the_hash()
    {
        int h = SeedHash.Compute("2026-12-17");
        Assert.NotEqual(h, SeedHash.Compute("2026-12-18"));
        Assert.NotEqual(h, SeedHash.Compute("2026-21-17"));
        Assert.Equal(h, SeedHash.Compute("2026-12-17"));
    }

    [Fact]
    public void Level_seeds_of_one_day_differ_by_level_and_repeat_for_the_same_level()
    {
        Assert.NotEqual(SeedHash.LevelSeed("2026-12-17", "1-1"), SeedHash.LevelSeed("2026-12-17", "1-2"));
        Assert.Equal(SeedHash.LevelSeed("2026-12-17", "1-1"), SeedHash.LevelSeed("2026-12-17", "1-1"));
        // A level seed is the sum of the two hashes, and unchecked lets that sum wrap instead of
        // throwing when it passes the int range.
        Assert.Equal(unchecked(SeedHash.Compute("2026-12-17") + SeedHash.Compute("1-1")), SeedHash.LevelSeed("2026-12-17", "1-1"));
    }

    [Fact]
    public void The_seed_setter_keeps_a_positive_day_seed_and_puts_it_back_when_overwritten()
    {
        // Find a day whose date text hashes negative, so the negation is exercised.
        var day = new DateTime(2026, 1, 1);
        while (SeedHash.Compute(day.ToString("MM/dd/yyyy", CultureInfo.InvariantCulture)) >= 0) day = day.AddDays(1);
        int hash = SeedHash.Compute(day.ToString("MM/dd/yyyy", CultureInfo.InvariantCulture));

        var (run, _) = Fixtures.Runner();
        using var _r = run;
        // The clock stands at 15:00 while the expected hash uses only the date, so the hour must
        // not reach the seed.
        run.World.Services.Register<IDeviceClock>(new FixedDeviceClock(day.AddHours(15)));
        var setter = run.World.CreateObject("Seed").AddComponent<SeedSetter>();
        run.Step();

        Assert.Equal(-hash, GameManager.dailySeed);
        Assert.Equal(-hash, setter.gotSeed);
        Assert.True(setter.GameObject.SurvivesSceneLoad);
        Assert.Contains("Seed = " + (-hash), run.Log.Infos);

        // One step is enough to undo the overwrite, so the setter has to reassert its seed while
        // running, not only at its start.
        GameManager.dailySeed = 12345;
        run.Step();
        Assert.Equal(-hash, GameManager.dailySeed);
    }
}
