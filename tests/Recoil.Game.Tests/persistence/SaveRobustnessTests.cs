/*
 * Runs randomly damaged saves through every entry of SaveHolder.All under three starting
 * conditions: the damaged file alone, beside a good backup, and met first by a save. Each round
 * empties the folder, plants the bytes, calls the holder and then looks for the same bytes on
 * disk. The samples run on one thread because the rounds share the save folder, and in the first
 * test the log and the counters too.
 */
using CsCheck;
using Recoil.Game.Persistence;
using Recoil.Tests.Shared;

namespace Recoil.Game.Tests.Persistence;

/// <summary>
/// Damaged files of every kind fed to every holder: a load gives a sane record or nothing, never
/// throws, and a file it cannot use is kept, byte for byte, where no save will overwrite it.
/// </summary>
public sealed class SaveRobustnessTests : SaveTest
{
    private static readonly Gen<byte[]> DamagedSave = SaveMutations.DamagedSave;

    [Fact]
    public void Thousands_of_damaged_files_load_as_a_sane_record_or_as_nothing_and_are_never_overwritten()
    {
        int loaded = 0, refused = 0;
        DamagedSave.Sample(bytes =>
        {
            foreach (var holder in SaveHolder.All)
            {
                foreach (var f in Directory.GetFiles(Run.Data.Path)) File.Delete(f);
                // Clears earlier rounds' errors, so the single-error check below counts this load
                // alone.
                Run.Log.Clear();
                var path = PathOf(holder.File);
                File.WriteAllBytes(path, bytes);

                var record = holder.Load();

                if (record is not null)
                {
                    loaded++;
                    Assert.True(holder.IsSane(record), $"{holder}: {record}");
                    // A file that loads must stay untouched: damage may hit a byte that still
                    // leaves a valid record.
                    Assert.Equal(bytes, File.ReadAllBytes(path));
                    Assert.Empty(Errors());
                    continue;
                }
                refused++;
                var line = Assert.Single(Errors());
                Assert.Contains(Path.GetFileName(path), line);
                Assert.False(File.Exists(path));
                Assert.Equal(bytes, File.ReadAllBytes(path + ".unreadable-1"));
            }
        }, iter: 3000, threads: 1);

        // Both outcomes must really occur, or the damage is not reaching the reader.
        Assert.True(loaded > 100, $"loaded {loaded}");
        // 3000 samples against five holders make 15000 loads. Each sample began as a save of one
        // kind, so the holders of the other four kinds should refuse it, which puts refusals far
        // above this bound.
        Assert.True(refused > 5000, $"refused {refused}");
    }

    [Fact]
    public void With_a_good_backup_a_damaged_file_loads_as_itself_or_as_the_backup()
    {
        DamagedSave.Sample(bytes =>
        {
            foreach (var holder in SaveHolder.All)
            {
                foreach (var f in Directory.GetFiles(Run.Data.Path)) File.Delete(f);
                var path = PathOf(holder.File);
                holder.Save();
                // The holder's own valid save becomes the backup, and the damaged bytes then take
                // the main file's place.
                File.Move(path, path + ".bak");
                File.WriteAllBytes(path, bytes);

                var record = holder.Load();

                Assert.NotNull(record);
                Assert.True(holder.IsSane(record));
                // If the damaged file was refused, its bytes are in the copy set aside; if it was
                // still readable, they are in the main file.
                var kept = File.Exists(path + ".unreadable-1") ? path + ".unreadable-1" : path;
                Assert.Equal(bytes, File.ReadAllBytes(kept));
                Assert.NotNull(holder.Load());
            }
        }, iter: 300, threads: 1);
    }

    [Fact]
    public void A_damaged_file_is_also_kept_when_a_save_comes_before_any_load()
    {
        DamagedSave.Sample(bytes =>
        {
            foreach (var holder in SaveHolder.All)
            {
                foreach (var f in Directory.GetFiles(Run.Data.Path)) File.Delete(f);
                var path = PathOf(holder.File);
                File.WriteAllBytes(path, bytes);

                holder.Save();

                // A save that finds a readable file turns it into the backup, and an unreadable
                // one goes to the numbered copy. The damaged bytes must be in one of the two.
                var kept = File.Exists(path + ".unreadable-1") ? path + ".unreadable-1" : path + ".bak";
                Assert.Equal(bytes, File.ReadAllBytes(kept));
                Assert.NotNull(holder.Load());
            }
        }, iter: 300, threads: 1);
    }
}
