using System.Buffers.Binary;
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
    private static byte[] Encode(Action<NrbfWriter> write)
    {
        var w = new NrbfWriter();
        write(w);
        return w.Written.ToArray();
    }

    /// <summary>A well-formed save of any of the five kinds, with random values.</summary>
    private static readonly Gen<byte[]> AnySave = Gen.OneOf(
        Gen.Bool.Array[99].Select(f => Encode(w => SaveFormat.Write(w, new DataSystem { pgUnlocked = f }))),
        Gen.Select(Gen.Bool.Array[99], Gen.Bool, (f, t) => Encode(w => SaveFormat.Write(w, new DataSystemSecondList { pgUnlocked = f, playedTutorial = t }))),
        Gen.Select(Gen.String, Gen.String, (d, h) => Encode(w => SaveFormat.Write(w, new DailySystem { lastDay = d, lastHour = h }))),
        Gen.Select(Gen.Float[0f, 1f], Gen.Float[0f, 1f], Gen.Bool, (v, m, t) => Encode(w => SaveFormat.Write(w, new Option { volume = v, musicVolume = m, toggleVibration = t }))),
        Gen.Select(Gen.String, Gen.String, (n, i) => Encode(w => SaveFormat.Write(w, new ProfileData { profileName = n, profileID = i }))));

    private static readonly Gen<int> HugeInt = Gen.OneOf(int.MaxValue, -1, int.MinValue, 0x40000000, 1 << 20, 99999, 100, 98);

    private static Gen<byte[]> Mutate(byte[] b) => ByteMutations.Mutate(b,
        // a huge or wrong count or length over any four bytes
        Gen.Select(Gen.Int[0, b.Length - 4], HugeInt, (at, v) =>
        {
            var c = (byte[])b.Clone();
            BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(at), v);
            return c;
        }),
        // a string length prefix that never ends
        Gen.Int[0, b.Length - 1].Select(at => (byte[])[.. b[..at], 0xFF, 0xFF, 0xFF, 0xFF, 0x7F, .. b[at..]]));

    /// <summary>One to three damages on a good save.</summary>
    private static readonly Gen<byte[]> DamagedSave = AnySave
        .SelectMany(Mutate)
        .SelectMany(b => b.Length > 8 ? Gen.OneOf(Gen.Const(b), Mutate(b), Mutate(b).SelectMany(c => c.Length > 8 ? Mutate(c) : Gen.Const(c))) : Gen.Const(b));

    [Fact]
    public void Thousands_of_damaged_files_load_as_a_sane_record_or_as_nothing_and_are_never_overwritten()
    {
        int loaded = 0, refused = 0;
        DamagedSave.Sample(bytes =>
        {
            foreach (var holder in SaveHolder.All)
            {
                foreach (var f in Directory.GetFiles(Run.Data.Path)) File.Delete(f);
                Run.Log.Clear();
                var path = PathOf(holder.File);
                File.WriteAllBytes(path, bytes);

                var record = holder.Load();

                if (record is not null)
                {
                    loaded++;
                    Assert.True(holder.IsSane(record), $"{holder}: {record}");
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
                File.Move(path, path + ".bak");
                File.WriteAllBytes(path, bytes);

                var record = holder.Load();

                Assert.NotNull(record);
                Assert.True(holder.IsSane(record));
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

                var kept = File.Exists(path + ".unreadable-1") ? path + ".unreadable-1" : path + ".bak";
                Assert.Equal(bytes, File.ReadAllBytes(kept));
                Assert.NotNull(holder.Load());
            }
        }, iter: 300, threads: 1);
    }
}
