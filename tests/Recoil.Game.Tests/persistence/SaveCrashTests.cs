/*
 * Simulates a power cut by swapping the static SaveFiles.WriteContent for a writer that stops
 * after some bytes and throws. A test saves a good record, arms CutAfter, saves again, then calls
 * NoCut and checks that the old record is still there. The last test instead plants a leftover
 * temporary file and checks when a new DataFolder removes it.
 */
using Recoil.Game.Persistence;

namespace Recoil.Game.Tests.Persistence;

/// <summary>A save cut off after any number of bytes leaves the previous save loadable.</summary>
public sealed class SaveCrashTests : SaveTest
{
    public static TheoryData<SaveHolder> Holders => new(SaveHolder.All);

    /// <summary>
    /// Stays in force for later saves until NoCut runs. A cut beyond the content's length writes
    /// all of it and still throws, which stands for a failure after the last byte.
    /// </summary>
    private static void CutAfter(int bytes) => SaveFiles.WriteContent = (file, content) =>
    {
        file.Write(content[..Math.Min(bytes, content.Length)]);
        throw new IOException("power cut");
    };

    private static void NoCut() => SaveFiles.WriteContent = static (file, content) => file.Write(content);

    [Fact]
    public void A_save_cut_at_any_byte_leaves_the_old_record_and_a_whole_save_gives_the_new_one()
    {
        OptionsSystem.SaveOptions(0.2f, true, 0.4f);
        int size = (int)new FileInfo(PathOf("/options.bang")).Length;

        // Runs from no byte up to and including the full size, which makes size + 1 failed saves
        // and as many log lines.
        for (int cut = 0; cut <= size; cut++)
        {
            CutAfter(cut);
            OptionsSystem.SaveOptions(0.9f, false, 0.8f);
            NoCut();

            var o = OptionsSystem.LoadOptions();
            Assert.NotNull(o);
            Assert.Equal((0.2f, 0.4f, true), (o.volume, o.musicVolume, o.toggleVibration));
        }
        Assert.Equal(size + 1, Errors().Count(e => e == "options.bang could not be saved: power cut"));
        // Failed saves leave neither a temporary file nor a backup behind.
        Assert.Equal(["options.bang"], FilesInFolder());

        OptionsSystem.SaveOptions(0.9f, false, 0.8f);
        Assert.Equal(0.9f, OptionsSystem.LoadOptions()!.volume);
    }

    [Theory]
    [MemberData(nameof(Holders))]
    public void Every_holder_survives_a_cut_save_with_its_old_file_or_no_file(SaveHolder holder)
    {
        // No earlier file exists here, so the cut save must leave none, rather than a partial one.
        CutAfter(20);
        holder.Save();
        NoCut();
        Assert.False(File.Exists(PathOf(holder.File)));

        holder.Save();
        var before = File.ReadAllBytes(PathOf(holder.File));
        // Every seventh byte is enough here, since the options test tries each position.
        for (int cut = 0; cut < before.Length; cut += 7)
        {
            CutAfter(cut);
            holder.Save();
        }
        NoCut();

        // Compared byte for byte, as loading alone would not show a small change.
        Assert.Equal(before, File.ReadAllBytes(PathOf(holder.File)));
        Assert.NotNull(holder.Load());
        Assert.DoesNotContain(FilesInFolder(), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(".profile.watoosh.4242.tmp")]
    [InlineData(".profile.watoosh.0123456789abcdef0123456789abcdef.tmp")]
    public void A_temporary_left_by_a_killed_process_is_never_read_and_is_removed_at_the_next_start(string name)
    {
        ProfileSystem.SaveProfile("abc", "#48213");
        var leftover = Path.Combine(Run.Data.Path, name);
        // Three bytes that are no profile; a load that picked them up could not return "abc".
        File.WriteAllBytes(leftover, [0x00, 0x01, 0x00]);

        Assert.Equal("abc", ProfileSystem.LoadProfile()!.profileName);
        ProfileSystem.SaveProfile("def", "#10000");
        Assert.Equal("def", ProfileSystem.LoadProfile()!.profileName);
        Assert.Empty(Errors());

        // A fresh one may belong to a save running in another copy of the game; an old one is ours to clear.
        _ = new Recoil.Engine.IO.DataFolder(Run.Data.Path);
        Assert.True(File.Exists(leftover));
        // Age is judged by the last write time, so setting it a minute past StaleAfter makes the
        // file old without waiting.
        File.SetLastWriteTimeUtc(leftover, DateTime.UtcNow - Recoil.Engine.IO.AtomicFile.StaleAfter - TimeSpan.FromMinutes(1));
        _ = new Recoil.Engine.IO.DataFolder(Run.Data.Path);
        Assert.False(File.Exists(leftover));
        // The backup comes from the second successful save, which replaced "abc" with "def".
        Assert.Equal(["profile.watoosh", "profile.watoosh.bak"], FilesInFolder());
    }
}
