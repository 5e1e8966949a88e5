/*
 * Pins the on-disk bytes that the five save holders write, one test per holder, plus one for the
 * length prefix of long strings. Each golden test builds its expected bytes by passing an
 * annotated hex text to Dump, saves known values through the holder and compares the file with
 * them. It then reads the expected bytes with the platform's own decoder, so a mistake in the dump
 * itself shows up too, and finally loads the file through the holder. The dumps share the opening
 * records, and the two flag lists share one block of 99 entries.
 */
using System.Formats.Nrbf;
using Recoil.Game.Persistence;

namespace Recoil.Game.Tests.Persistence;

/// <summary>
/// The exact bytes of each save, checked by hand against the remoting binary format: a change of
/// format shows up here as a reviewed event. Integers are little-endian; strings are a 7-bit
/// length then UTF-8. Every dump is also decoded back by System.Formats.Nrbf and loaded by its holder.
/// </summary>
public sealed class SaveFormatGoldenTests : SaveTest
{
    // Shared opening of every save.
    private const string Opening = """
        00 01000000 FFFFFFFF 01000000 00000000   // SerializationHeader: root id 1, header id -1, version 1.0
        0C 02000000 0B "Recoil.Game"             // BinaryLibrary: id 2, name (11 bytes)
        """;

    // 99 flags, entries 0 and 3 set: ten to a row.
    private const string Flags0And3 = """
        01 00 00 01 00 00 00 00 00 00   // 0-9
        00 00 00 00 00 00 00 00 00 00   // 10-19
        00 00 00 00 00 00 00 00 00 00   // 20-29
        00 00 00 00 00 00 00 00 00 00   // 30-39
        00 00 00 00 00 00 00 00 00 00   // 40-49
        00 00 00 00 00 00 00 00 00 00   // 50-59
        00 00 00 00 00 00 00 00 00 00   // 60-69
        00 00 00 00 00 00 00 00 00 00   // 70-79
        00 00 00 00 00 00 00 00 00 00   // 80-89
        00 00 00 00 00 00 00 00 01      // 90-98 (98 set in the second list)
        """;

    /// <summary>
    /// Builds a 99-entry list with only the given indices true. An index outside 0 to 98 throws
    /// here, before anything is saved.
    /// </summary>
    private static bool[] Set(params int[] indices)
    {
        var flags = new bool[99];
        foreach (var i in indices) flags[i] = true;
        return flags;
    }

    /// <summary>
    /// Reads the raw file rather than asking the holder, so a writer and a loader that are wrong in
    /// the same way cannot hide it.
    /// </summary>
    private byte[] SavedBytes(string file) => File.ReadAllBytes(PathOf(file));

    /// <summary>
    /// Parses bytes with the platform decoder and checks the root before handing it back: class
    /// name, record type (the 05 byte in the dumps) and library name. The library must be the bare
    /// "Recoil.Game"; a version or culture added to it would change FullName and fail here.
    /// </summary>
    private static ClassRecord Decoded(byte[] bytes, string className)
    {
        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes));
        Assert.Equal(className, root.TypeName.FullName);
        Assert.Equal("Recoil.Game", root.TypeName.AssemblyName?.FullName);
        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, root.RecordType);
        return root;
    }

    [Fact]
    public void DataSystem_is_written_byte_for_byte()
    {
        // The shared flag block has entry 98 set, which this list does not want, so Replace turns
        // that last 01 into 00. The search text includes the spaces before the row label: if the
        // row is realigned, nothing is replaced and the byte comparison fails at entry 98. The
        // array gets id 3 because 1 is the object and 2 the library, and its count 63 hex is 99.
        var golden = Dump(Opening + "\n" + """
            05 01000000 0A "DataSystem"    // ClassWithMembersAndTypes: object id 1, class name
            01000000                       // one member
            0A "pgUnlocked"                // member name
            07 01                          // PrimitiveArray of Boolean
            02000000                       // library id 2
            09 03000000                    // pgUnlocked = MemberReference to object 3
            0F 03000000 63000000 01        // ArraySinglePrimitive: id 3, 99 entries, Boolean
            """ + "\n" + Flags0And3.Replace("01      // 90-98", "00      // 90-98", StringComparison.Ordinal) + "\n" + """
            0B                             // MessageEnd
            """);

        SaveDataHandler.SaveData(Set(0, 3));

        // Both sides are compared as hex text, two digits to a byte, so a difference at character
        // 2n lies in byte n of the file.
        Assert.Equal(Convert.ToHexString(golden), Convert.ToHexString(SavedBytes("/data.boom")));
        // The decoder returns a subclass of the abstract SZArrayRecord<bool>, so an exact type
        // match would fail.
        var flags = Assert.IsType<SZArrayRecord<bool>>(Decoded(golden, "DataSystem").GetArrayRecord("pgUnlocked"), exactMatch: false);
        Assert.Equal(Set(0, 3), flags.GetArray());
        Assert.Equal(Set(0, 3), SaveDataHandler.LoadData()!.pgUnlocked);
    }

    [Fact]
    public void DataSystemSecondList_is_written_byte_for_byte()
    {
        // The two kinds of member are stored differently. The flags are an object, so the class
        // record holds just a reference to id 3 and the array follows it, while playedTutorial is
        // a primitive and its byte sits inside the class record, ahead of the array.
        var golden = Dump(Opening + "\n" + """
            05 01000000 14 "DataSystemSecondList"  // class record: object id 1, name (20 bytes)
            02000000                               // two members
            0A "pgUnlocked" 0E "playedTutorial"    // member names
            07 00                                  // PrimitiveArray, Primitive
            01 01                                  // of Boolean, Boolean
            02000000                               // library id 2
            09 03000000                            // pgUnlocked = MemberReference to object 3
            01                                     // playedTutorial = true
            0F 03000000 63000000 01                // ArraySinglePrimitive: id 3, 99 entries, Boolean
            """ + "\n" + Flags0And3 + "\n" + """
            0B                                     // MessageEnd
            """);

        // Entry 98 is the last valid one, so a list cut short or shifted by one entry does not
        // pass. It also lets the shared flag block be used unchanged.
        SaveSecondList.SaveData(Set(0, 3, 98), playedTutorial: true);

        Assert.Equal(Convert.ToHexString(golden), Convert.ToHexString(SavedBytes("/misc.pew")));
        var root = Decoded(golden, "DataSystemSecondList");
        Assert.True(root.GetBoolean("playedTutorial"));
        Assert.Equal(Set(0, 3, 98), ((SZArrayRecord<bool>)root.GetArrayRecord("pgUnlocked")!).GetArray());
        Assert.Equal(Set(0, 3, 98), SaveSecondList.LoadData()!.pgUnlocked);
    }

    [Fact]
    public void DailySystem_is_written_byte_for_byte()
    {
        // Members of type String carry no extra type information, so the library id follows the
        // two type bytes directly. Each value is then a string record with an id of its own, 3 and
        // 4, written in place instead of by reference.
        var golden = Dump(Opening + "\n" + """
            05 01000000 0B "DailySystem"    // class record: object id 1, name
            02000000                        // two members
            07 "lastDay" 08 "lastHour"      // member names
            01 01                           // String, String (no extra info)
            02000000                        // library id 2
            06 03000000 0A "2020-03-15"     // lastDay = BinaryObjectString id 3
            06 04000000 02 "07"             // lastHour = BinaryObjectString id 4
            0B                              // MessageEnd
            """);

        SaveToday.SaveData("2020-03-15", "07");

        Assert.Equal(Convert.ToHexString(golden), Convert.ToHexString(SavedBytes("/deidei.boom")));
        var root = Decoded(golden, "DailySystem");
        Assert.Equal(("2020-03-15", "07"), (root.GetString("lastDay"), root.GetString("lastHour")));
        Assert.Equal("2020-03-15", SaveToday.LoadData()!.lastDay);
    }

    [Fact]
    public void Option_is_written_byte_for_byte()
    {
        // All three values are primitives, so the record has three type bytes, then three
        // primitive codes, then the bare values with no object ids. The floats are the 32-bit
        // patterns with the low byte first: 0x3E99999A becomes 9A 99 99 3E.
        var golden = Dump(Opening + "\n" + """
            05 01000000 06 "Option"                              // class record: object id 1, name
            03000000                                             // three members
            06 "volume" 0B "musicVolume" 0F "toggleVibration"    // member names
            00 00 00                                             // Primitive, Primitive, Primitive
            0B 0B 01                                             // Single, Single, Boolean
            02000000                                             // library id 2
            9A99993E                                             // volume = 0.3f (0x3E99999A)
            3333333F                                             // musicVolume = 0.7f (0x3F333333)
            00                                                   // toggleVibration = false
            0B                                                   // MessageEnd
            """);

        // The arguments run volume, vibration, music, but the file holds volume, music, vibration.
        // Different values for the two volumes make a swap visible.
        OptionsSystem.SaveOptions(0.3f, false, 0.7f);

        Assert.Equal(Convert.ToHexString(golden), Convert.ToHexString(SavedBytes("/options.bang")));
        var root = Decoded(golden, "Option");
        // Exact equality is right for these floats, because their 32 bits are stored and read back
        // without conversion.
        Assert.Equal((0.3f, 0.7f, false), (root.GetSingle("volume"), root.GetSingle("musicVolume"), root.GetBoolean("toggleVibration")));
        Assert.Equal(0.7f, OptionsSystem.LoadOptions()!.musicVolume);
    }

    [Fact]
    public void ProfileData_is_written_byte_for_byte()
    {
        // This has the same shape as the daily record, two strings with ids 3 and 4. The ID's
        // length byte is 06 because the leading # is stored as part of the text.
        var golden = Dump(Opening + "\n" + """
            05 01000000 0B "ProfileData"        // class record: object id 1, name
            02000000                            // two members
            0B "profileName" 09 "profileID"     // member names
            01 01                               // String, String
            02000000                            // library id 2
            06 03000000 03 "abc"                // profileName = BinaryObjectString id 3
            06 04000000 06 "#48213"             // profileID = BinaryObjectString id 4
            0B                                  // MessageEnd
            """);

        ProfileSystem.SaveProfile("abc", "#48213");

        Assert.Equal(Convert.ToHexString(golden), Convert.ToHexString(SavedBytes("/profile.watoosh")));
        var root = Decoded(golden, "ProfileData");
        Assert.Equal(("abc", "#48213"), (root.GetString("profileName"), root.GetString("profileID")));
        Assert.Equal("#48213", ProfileSystem.LoadProfile()!.profileID);
    }

    [Fact]
    public void A_long_non_ascii_name_gets_a_two_byte_length_counted_in_utf8_bytes()
    {
        // 70 × "é" is 140 UTF-8 bytes: 0x8C 0x01 in 7-bit groups.
        var name = new string('é', 70);
        // 140 is 1 × 128 + 12, so the first byte is 12 with the continuation bit 0x80 added, 0x8C,
        // and the second is 0x01. Counting characters instead would give 70, which fits in the
        // single byte 0x46.
        ProfileSystem.SaveProfile(name, "#10000");

        var bytes = SavedBytes("/profile.watoosh");
        // Looks for the start of the first string record: marker 06, then id 3 as four
        // little-endian bytes. Those five bytes are skipped below, leaving the two length bytes
        // and the first "é", C3 A9. If the marker is missing, the index is -1 and the slice falls
        // inside the header, so the comparison fails.
        int at = bytes.AsSpan().IndexOf("\u0006\u0003\u0000\u0000\u0000"u8);
        Assert.Equal(new byte[] { 0x8C, 0x01, 0xC3, 0xA9 }, bytes[(at + 5)..(at + 9)]);
        Assert.Equal(name, Decoded(bytes, "ProfileData").GetString("profileName"));
    }
}
