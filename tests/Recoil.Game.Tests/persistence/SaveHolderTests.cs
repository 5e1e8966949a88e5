/*
 * Checks what the five holders promise their callers: values survive a save and load, a missing
 * file gives null, and bad input or a bad file costs no earlier save. The tests go through the
 * static holders, then look at the folder and at the logged errors and infos. Many plant or delete
 * files directly between calls, so the order of saves, file changes and loads is part of each
 * case. A second save leaves the previous one as ".bak", and a file that cannot be used moves to
 * ".unreadable-N"; several expected results follow from those two rules.
 */
using Recoil.Game.Persistence;

namespace Recoil.Game.Tests.Persistence;

public sealed class SaveHolderTests : SaveTest
{
    private static bool[] Flags(params int[] set)
    {
        var flags = new bool[99];
        foreach (var i in set) flags[i] = true;
        return flags;
    }

    [Fact]
    public void A_fresh_install_loads_nothing_and_the_missing_options_are_told_once_however_often_they_are_read()
    {
        Assert.Null(SaveDataHandler.LoadData());
        Assert.Null(SaveSecondList.LoadData());
        Assert.Null(SaveToday.LoadData());
        Assert.Null(ProfileSystem.LoadProfile());
        for (int i = 0; i < 30; i++) Assert.Null(OptionsSystem.LoadOptions());

        // One line for each of the four loads above. The thirty option reads add no error, just
        // the single info line below.
        Assert.Equal(Enumerable.Repeat("File non trovato.", 4), Errors());
        Assert.Equal(["options.bang is missing; the default options are used."], Infos());
        Assert.Empty(FilesInFolder());
    }

    [Fact]
    public void Options_that_go_missing_after_a_good_read_are_told_again_and_a_save_after_the_line_writes_them()
    {
        // The first read logs the missing file, and the good read after the save arms the message
        // again. Of the two reads after the deletion only the first logs, which makes two lines in
        // all.
        OptionsSystem.LoadOptions();
        OptionsSystem.SaveOptions(0.3f, false, 0.7f);
        Assert.Equal(0.3f, OptionsSystem.LoadOptions()!.volume);
        File.Delete(PathOf("/options.bang"));
        // A backup left in place would be loaded instead, and the options would not count as
        // missing. File.Delete does nothing if the file is absent.
        File.Delete(PathOf("/options.bang") + ".bak");
        OptionsSystem.LoadOptions();
        OptionsSystem.LoadOptions();

        Assert.Equal(Enumerable.Repeat("options.bang is missing; the default options are used.", 2), Infos());
        Assert.Empty(Errors());
        // Missing is not "could not be opened": the player's next change is kept.
        OptionsSystem.SaveOptions(0.6f, true, 1f);
        Assert.Equal(0.6f, OptionsSystem.LoadOptions()!.volume);
    }

    [Fact]
    public void Options_saved_as_volume_vibration_music_load_as_volume_music_vibration()
    {
        // 0.3, 0.7 and false are all different, so mixing up the saved order and the argument
        // order cannot pass unnoticed.
        OptionsSystem.SaveOptions(0.3f, false, 0.7f);
        var o = OptionsSystem.LoadOptions();

        Assert.NotNull(o);
        Assert.Equal(0.3f, o.volume);
        Assert.Equal(0.7f, o.musicVolume);
        Assert.False(o.toggleVibration);
    }

    [Fact]
    public void Every_holder_gives_back_what_it_saved_and_each_load_is_a_new_record()
    {
        SaveDataHandler.SaveData(Flags(0, 3));
        SaveSecondList.SaveData(Flags(4, 98), playedTutorial: true);
        SaveToday.SaveData("2020-03-15", "07");
        ProfileSystem.SaveProfile("Zoë «ü»", "#48213");

        Assert.Equal(Flags(0, 3), SaveDataHandler.LoadData()!.pgUnlocked);
        var second = SaveSecondList.LoadData()!;
        Assert.Equal(Flags(4, 98), second.pgUnlocked);
        Assert.True(second.playedTutorial);
        var day = SaveToday.LoadData()!;
        Assert.Equal(("2020-03-15", "07"), (day.lastDay, day.lastHour));
        var profile = ProfileSystem.LoadProfile()!;
        Assert.Equal(("Zoë «ü»", "#48213"), (profile.profileName, profile.profileID));

        var first = SaveDataHandler.LoadData()!;
        // Changes the loaded array in memory only. If loads shared one array, the next load would
        // show entry 50 as true.
        first.pgUnlocked[50] = true;
        Assert.False(SaveDataHandler.LoadData()!.pgUnlocked[50]);
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_load_sees_the_file_as_it_is_now_even_when_changed_behind_the_game()
    {
        SaveDataHandler.SaveData(Flags(0));
        // The two saves differ in one flag byte and have the same length, so a loader that
        // compared file sizes to decide whether to read again would return stale flags in the loop
        // below.
        var zeroOnly = File.ReadAllBytes(PathOf("/data.boom"));
        SaveDataHandler.SaveData(Flags(0, 7));
        var withSeven = File.ReadAllBytes(PathOf("/data.boom"));

        for (int i = 0; i < 3; i++)
        {
            File.WriteAllBytes(PathOf("/data.boom"), zeroOnly);
            var a = SaveDataHandler.LoadData()!;
            Assert.Equal(Flags(0), a.pgUnlocked);
            // A caller's change to its own record must not leak into the next load, which has to
            // match the file again.
            a.pgUnlocked[7] = true;
            Assert.Equal(Flags(0), SaveDataHandler.LoadData()!.pgUnlocked);

            File.WriteAllBytes(PathOf("/data.boom"), withSeven);
            Assert.Equal(Flags(0, 7), SaveDataHandler.LoadData()!.pgUnlocked);
        }
        // Without the file its backup is the newest good record, put back in place.
        File.Delete(PathOf("/data.boom"));
        // The second save kept the first, Flags(0), as the backup, and the direct writes in the
        // loop never touched it. So entry 7 is gone although the deleted file had it. The repeated
        // load checks that the recovered file can be read in its turn.
        Assert.Equal(Flags(0), SaveDataHandler.LoadData()!.pgUnlocked);
        Assert.Equal(Flags(0), SaveDataHandler.LoadData()!.pgUnlocked);
        File.Delete(PathOf("/data.boom"));
        File.Delete(PathOf("/data.boom.bak"));
        Assert.Null(SaveDataHandler.LoadData());
    }

    [Fact]
    public void A_shorter_profile_name_over_a_longer_one_loads_the_new_name()
    {
        ProfileSystem.SaveProfile("Bartholomew the Long", "#10000");
        ProfileSystem.SaveProfile("Al", "#99998");

        var p = ProfileSystem.LoadProfile()!;
        Assert.Equal(("Al", "#99998"), (p.profileName, p.profileID));
        // The previous save stays as the backup.
        Assert.Equal(["profile.watoosh", "profile.watoosh.bak"], FilesInFolder());
    }

    [Fact]
    public void Bytes_left_behind_the_message_end_are_ignored()
    {
        // What an in-place writer leaves when a short record overwrites a long one.
        ProfileSystem.SaveProfile("Al", "#12345");
        var path = PathOf("/profile.watoosh");
        var shortSave = File.ReadAllBytes(path);
        ProfileSystem.SaveProfile("Bartholomew the Long", "#10000");
        var longSave = File.ReadAllBytes(path);
        // Builds the short save followed by the long one's tail, as long as the long save in
        // total. Reading has to stop at the first message end, or the leftover bytes would count
        // as damage.
        File.WriteAllBytes(path, [.. shortSave, .. longSave.AsSpan(shortSave.Length)]);

        var p = ProfileSystem.LoadProfile()!;
        Assert.Equal(("Al", "#12345"), (p.profileName, p.profileID));
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_null_string_is_stored_as_a_null_record_and_reads_as_empty()
    {
        // Null and empty cannot be told apart after a load: both members come back as non-null
        // strings.
        SaveToday.SaveData(null!, "12");
        var day = SaveToday.LoadData()!;
        Assert.Equal(("", "12"), (day.lastDay, day.lastHour));
    }

    [Fact]
    public void A_record_of_another_class_loads_as_nothing_and_is_kept_aside()
    {
        // The planted bytes are a well-formed save of another holder, so it is the class that gets
        // them refused, not damage.
        OptionsSystem.SaveOptions(0.5f, true, 1f);
        var optionBytes = File.ReadAllBytes(PathOf("/options.bang"));
        File.WriteAllBytes(PathOf("/data.boom"), optionBytes);

        Assert.Null(SaveDataHandler.LoadData());

        var error = Assert.Single(Errors());
        Assert.Contains("data.boom", error);
        Assert.False(File.Exists(PathOf("/data.boom")));
        Assert.Equal(optionBytes, File.ReadAllBytes(PathOf("/data.boom.unreadable-1")));
    }

    [Fact]
    public void An_unreadable_file_is_reported_once_and_the_next_load_finds_no_file()
    {
        File.WriteAllBytes(PathOf("/misc.pew"), [1, 2, 3]);

        // The first load reports the file and moves it aside. The second therefore finds nothing
        // and logs the plain missing-file line, which gives the two errors in this order.
        Assert.Null(SaveSecondList.LoadData());
        Assert.Null(SaveSecondList.LoadData());

        Assert.Equal(2, Errors().Count);
        Assert.Contains("misc.pew could not be read", Errors()[0]);
        Assert.Equal("File non trovato.", Errors()[1]);
    }

    [Fact]
    public void When_the_file_is_unreadable_its_backup_is_used_and_put_back()
    {
        // Two saves are needed: the first becomes the backup of the second, so the recovered day
        // is the 14th, not the 15th.
        SaveToday.SaveData("2020-03-14", "23");
        SaveToday.SaveData("2020-03-15", "07");
        var path = PathOf("/deidei.boom");
        File.WriteAllBytes(path, [0, 1, 0, 0]);

        var day = SaveToday.LoadData();

        Assert.Equal("2020-03-14", day?.lastDay);
        Assert.Contains("using deidei.boom.bak", Assert.Single(Errors()));
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, File.ReadAllBytes(path + ".unreadable-1"));
        // This load reads the restored file, so the error count stays at one.
        Assert.Equal("2020-03-14", SaveToday.LoadData()?.lastDay);
        Assert.Single(Errors());
    }

    [Fact]
    public void A_save_never_replaces_an_unreadable_file_nor_an_earlier_unreadable_copy()
    {
        var path = PathOf("/options.bang");
        File.WriteAllBytes(path, [0xAA]);
        File.WriteAllBytes(path + ".unreadable-1", [0xBB]);

        // The save has to move the unreadable file away before writing. Number 1 is taken, so it
        // goes to number 2 and both old files keep their bytes.
        OptionsSystem.SaveOptions(0.25f, true, 0.5f);

        Assert.Equal(new byte[] { 0xBB }, File.ReadAllBytes(path + ".unreadable-1"));
        Assert.Equal(new byte[] { 0xAA }, File.ReadAllBytes(path + ".unreadable-2"));
        Assert.Equal(0.25f, OptionsSystem.LoadOptions()!.volume);
        Assert.Contains("options.bang could not be read", Assert.Single(Errors()));
    }

    [Theory]
    [InlineData(98)]
    [InlineData(100)]
    [InlineData(0)]
    public void Flags_of_the_wrong_count_are_not_saved_and_the_old_file_stays(int count)
    {
        SaveDataHandler.SaveData(Flags(0));
        SaveDataHandler.SaveData(new bool[count]);
        // A null list is refused in the same way as a wrong count, which supplies the second of
        // the two errors counted below.
        SaveSecondList.SaveData(null!, true);

        Assert.Equal(Flags(0), SaveDataHandler.LoadData()!.pgUnlocked);
        Assert.Equal(2, Errors().Count(e => e.Contains("99 unlock flags expected", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(0.5f, float.PositiveInfinity)]
    [InlineData(-0.1f, 1f)]
    [InlineData(0.5f, 1.5f)]
    public void Volumes_outside_zero_to_one_are_not_saved(float volume, float music)
    {
        // Gives the refused save something to preserve. One bad volume rejects the whole save,
        // even when the other is in range.
        OptionsSystem.SaveOptions(0.4f, true, 0.6f);
        OptionsSystem.SaveOptions(volume, false, music);

        Assert.Equal(0.4f, OptionsSystem.LoadOptions()!.volume);
        Assert.Contains("options.bang not saved", Assert.Single(Errors()));
    }

    [Fact]
    public void A_file_larger_than_a_save_may_be_is_refused_unread()
    {
        var path = PathOf("/profile.watoosh");
        // SetLength makes the file one byte over the limit without writing the content. The using
        // closes it before the load, which has to open and move it.
        using (var f = File.Create(path)) f.SetLength(SaveFiles.MaxFileBytes + 1);

        Assert.Null(ProfileSystem.LoadProfile());
        Assert.Contains("larger than a save may be", Assert.Single(Errors()));
        Assert.Equal(SaveFiles.MaxFileBytes + 1, new FileInfo(path + ".unreadable-1").Length);
    }

    [Fact]
    public void A_profile_too_large_to_read_back_is_not_written()
    {
        ProfileSystem.SaveProfile("Al", "#12345");
        // The name alone takes up the whole limit, so with the other records the save must exceed
        // it. The earlier "Al" save has to survive the refusal.
        ProfileSystem.SaveProfile(new string('x', SaveFiles.MaxFileBytes), "#12345");

        Assert.Equal("Al", ProfileSystem.LoadProfile()!.profileName);
        Assert.Contains("more than a save may hold", Assert.Single(Errors()));
    }
}
