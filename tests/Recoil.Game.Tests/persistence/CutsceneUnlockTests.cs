/*
 * Checks that a cutscene's unlock changes one hero's flag in either save list, keeps what was
 * stored there, and writes nothing for a place out of range.
 */
using Recoil.Game.Persistence;
using Recoil.Game.Presentation.Cutscenes;

namespace Recoil.Game.Tests.Persistence;

public sealed class CutsceneUnlockTests : SaveTest
{
    private MiscCutscene Cutscene() => Run.World.CreateObject("Cutscene").AddComponent<MiscCutscene>();

    [Fact]
    public void A_cutscene_unlock_on_a_fresh_install_starts_from_the_first_start_and_keeps_the_tutorial_flag()
    {
        var c = Cutscene();
        c.Unlock(3);
        var first = SaveDataHandler.LoadData()!.pgUnlocked;
        Assert.True(first[0], "the first hero lost");
        Assert.True(first[3]);
        // Place 3 plus the first hero, which a fresh install already has.
        Assert.Equal(2, first.Count(f => f));

        // Stored first, so the unlock has to load this record and carry its tutorial flag over.
        SaveSecondList.SaveData(new bool[99], playedTutorial: true);
        c.UnlockFromSecondList(5);
        var second = SaveSecondList.LoadData()!;
        Assert.True(second.pgUnlocked[5]);
        Assert.True(second.playedTutorial);
    }

    /// <summary>
    /// The places just outside 0 to 98.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(99)]
    public void A_place_that_is_no_hero_s_is_a_log_line_and_nothing_is_written(int place)
    {
        Cutscene().Unlock(place);
        Cutscene().UnlockFromSecondList(place);
        Assert.Empty(FilesInFolder());
        Assert.Equal(2, Errors().Count(e => e.Contains($"{place} is not a hero's place")));
    }
}
