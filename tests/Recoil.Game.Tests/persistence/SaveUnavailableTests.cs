/*
 * Covers the save outcome between loaded and absent: something sits at the save's path but will
 * not open. The tests point the save code at a new runner's data folder with SaveFiles.Configure,
 * put an obstacle or a lock at that path, then load, save, and compare the bytes on disk and the
 * logged errors. Configure comes before the first load or save, because SaveDataHandler is called
 * statically and gets its folder and log there. The last two tests reach the same code through a
 * hero's death, which loads and saves the unlock record during a world step.
 */
using Recoil.Game.Persistence;
using Recoil.Game.Player;
using Recoil.Game.Tests.Player;
using Recoil.Tests.Shared;

namespace Recoil.Game.Tests.Persistence;

/// <summary>
/// A save that is there but cannot be opened now (a pipe, a link, a folder, a file another program
/// holds) is not a missing save: nothing is written over it, and no default replaces its unlocks.
/// </summary>
public sealed class SaveUnavailableTests : GameTest
{
    /// <summary>
    /// Pairs each kind of obstacle with each save holder, so an entry added to either list is
    /// covered without touching the test.
    /// </summary>
    public static TheoryData<string, SaveHolder> KindsAndHolders()
    {
        var data = new TheoryData<string, SaveHolder>();
        foreach (var kind in HostilePaths.All)
            foreach (var holder in SaveHolder.All)
                data.Add(kind, holder);
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(KindsAndHolders))]
    public void A_file_that_cannot_be_opened_loads_as_unavailable_and_is_never_saved_over(string kind, SaveHolder holder)
    {
        using var run = new Recoil.Engine.Hosting.HeadlessRunner();
        SaveFiles.Configure(run.Data, run.World.Log);
        var path = run.Data.File(holder.File);
        // A real save is written and then moved to the .bak name. That frees the path for the
        // obstacle and leaves a good backup beside it, which the loads below must not fall back
        // on: they have to return null.
        holder.Save();
        File.Move(path, path + ".bak");
        var backup = File.ReadAllBytes(path + ".bak");
        // Make returns null when the obstacle is in place, otherwise the reason it could not be
        // made, which becomes the skip message.
        var cannot = HostilePaths.Make(kind, path);
        Skip.If(cannot is not null, cannot);

        // Three loads and one save must leave just two errors: the failure to open is logged once
        // however often the load is repeated, and the refused save adds the second.
        for (int frame = 0; frame < 3; frame++)
            Assert.Null(HostilePaths.Within(holder.Load, $"loading {holder} from {kind}"));
        HostilePaths.Within(holder.Save, $"saving {holder} over {kind}");

        Assert.True(HostilePaths.Untouched(kind, path), $"{kind} at {holder} was changed");
        Assert.Equal(backup, File.ReadAllBytes(path + ".bak"));
        var errors = run.Errors.ToList();
        // This is the message for a missing file, and a file that will not open must not be
        // reported that way.
        Assert.DoesNotContain("File non trovato.", errors);
        Assert.True(errors.Count == 2, string.Join(" / ", errors));
        Assert.Contains("could not be opened", errors[0]);
        Assert.Contains("not saved", errors[1]);
        // The obstacle must not be set aside under another name as a damaged save would be.
        Assert.DoesNotContain(Directory.GetFiles(run.Data.Path), f => f.Contains(".unreadable-", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_file_held_open_by_another_program_is_unavailable_not_missing()
    {
        Skip.IfNot(OperatingSystem.IsWindows(), "Only Windows lets another program lock a file against reading.");
        using var run = new Recoil.Engine.Hosting.HeadlessRunner();
        SaveFiles.Configure(run.Data, run.World.Log);
        var unlocked = SaveDataHandler.FreshInstallFlags();
        // Slot 5 makes the file differ from a fresh install, so writing the defaults over it would
        // change the bytes compared at the end.
        unlocked[5] = true;
        SaveDataHandler.SaveData(unlocked);
        var before = File.ReadAllBytes(run.Data.File("/data.boom"));
        // FileShare.None makes other attempts to open the file fail while this stream lives, even
        // from the same process. The block has to end before the bytes are read back, or that read
        // would fail too.
        using (new FileStream(run.Data.File("/data.boom"), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            Assert.Null(SaveDataHandler.LoadData(out var state));
            Assert.Equal(SaveLoad.Unavailable, state);
            SaveDataHandler.SaveData(SaveDataHandler.FreshInstallFlags());
        }
        Assert.Equal(before, File.ReadAllBytes(run.Data.File("/data.boom")));
    }

    [SkippableFact]
    public void Defaults_loaded_while_the_file_would_not_open_never_replace_it_once_it_opens()
    {
        using var run = new Recoil.Engine.Hosting.HeadlessRunner();
        SaveFiles.Configure(run.Data, run.World.Log);
        var path = run.Data.File("/data.boom");
        var unlocked = SaveDataHandler.FreshInstallFlags();
        unlocked[5] = true;
        SaveDataHandler.SaveData(unlocked);
        var real = File.ReadAllBytes(path);
        File.Delete(path);
        var cannot = HostilePaths.Make(HostilePaths.Fifo, path);
        Skip.If(cannot is not null, cannot);

        // The selection rule: nothing loaded, so it saves the fresh-install flags; the other
        // program lets go of the file in between.
        Assert.Null(SaveDataHandler.LoadData());
        File.Delete(path);
        File.WriteAllBytes(path, real);
        // The file opens again by now, yet the save must still be refused: the load before it
        // found the file unavailable, so these flags are defaults and would wipe slot 5.
        SaveDataHandler.SaveData(SaveDataHandler.FreshInstallFlags());

        Assert.Equal(real, File.ReadAllBytes(path));
        Assert.Contains(run.Errors, e => e.Contains("data.boom not saved", StringComparison.Ordinal));
        // This load succeeds, and after it saving works again, so slot 7 reaches the file.
        Assert.True(SaveDataHandler.LoadData()!.pgUnlocked[5]);
        unlocked[7] = true;
        SaveDataHandler.SaveData(unlocked);
        Assert.True(SaveDataHandler.LoadData()!.pgUnlocked[7]);
    }

    [Theory]
    [InlineData("missing", SaveLoad.Absent)]
    [InlineData("damaged, no backup", SaveLoad.Absent)]
    [InlineData("good", SaveLoad.Loaded)]
    [InlineData("missing, good backup", SaveLoad.Loaded)]
    [InlineData("a folder", SaveLoad.Unavailable)]
    public void A_load_tells_absent_from_present_but_unreadable_now(string what, SaveLoad expected)
    {
        using var run = new Recoil.Engine.Hosting.HeadlessRunner();
        SaveFiles.Configure(run.Data, run.World.Log);
        var path = run.Data.File("/data.boom");
        // "missing" has no case, because the new data folder holds no save to begin with.
        switch (what)
        {
            case "damaged, no backup": File.WriteAllBytes(path, [1, 2, 3]); break;
            case "good": SaveDataHandler.SaveData(SaveDataHandler.FreshInstallFlags()); break;
            case "missing, good backup":
                SaveDataHandler.SaveData(SaveDataHandler.FreshInstallFlags());
                File.Move(path, path + ".bak");
                break;
            case "a folder": Directory.CreateDirectory(path); break;
        }
        var record = SaveDataHandler.LoadData(out var state);
        Assert.Equal(expected, state);
        // A record comes back only with Loaded; the two other states both give null, so the state
        // is what tells them apart.
        Assert.Equal(expected == SaveLoad.Loaded, record is not null);
    }

    [Fact]
    public void The_first_death_on_a_fresh_install_keeps_the_first_hero_unlocked()
    {
        using var f = new HeroFixture();
        SaveFiles.Configure(f.Run.World);
        f.Hero.hp = 1f;
        f.Run.Step();
        f.Hero.TakeHit(2f);
        f.Run.Step();

        var flags = SaveDataHandler.LoadData()!.pgUnlocked;
        // Lists the slots that are set: 0 from the fresh-install flags and the cursed slot from
        // this death. Saving the new unlock alone would lose slot 0.
        Assert.Equal([0, PlayerTouch.CursedSlot], Enumerable.Range(0, flags.Length).Where(i => flags[i]));
    }

    [SkippableFact]
    public void A_death_while_the_unlock_file_cannot_be_opened_writes_nothing()
    {
        using var f = new HeroFixture();
        SaveFiles.Configure(f.Run.World);
        var path = f.Run.Data.File("/data.boom");
        var cannot = HostilePaths.Make(HostilePaths.Fifo, path);
        Skip.If(cannot is not null, cannot);
        f.Hero.hp = 1f;
        f.Run.Step();
        f.Hero.TakeHit(2f);
        // The death is handled inside this step, so this is where the unlock file is met.
        HostilePaths.Within(() => f.Run.Step(), "the death with a pipe at data.boom");

        Assert.True(f.Hero.dead);
        Assert.True(HostilePaths.Untouched(HostilePaths.Fifo, path));
        Assert.False(File.Exists(path + ".bak"));
        Assert.Contains(f.Run.Errors, e => e.Contains("data.boom could not be opened", StringComparison.Ordinal));
    }
}
