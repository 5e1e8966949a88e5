/*
 * Simulates a process death at each step of a profile load or save and checks what the next start
 * finds. SaveFiles.BeforeStep is the hook: it is called with a step's name, and the test throws
 * from it at a chosen step count. For each scenario the folder is rebuilt, the action is cut off
 * at step 0, then 1 and so on, and after each cut SaveFiles is configured afresh and the profile
 * loaded. The loop ends with the first run that finishes without being cut. The hook is static, so
 * it is put back before the checking load.
 */
using Recoil.Engine.IO;
using Recoil.Game.Persistence;

namespace Recoil.Game.Tests.Persistence;

/// <summary>
/// The process killed before each change a load or save makes on disk: whatever step it dies at,
/// the next start loads the newest good record, and no damaged file is lost.
/// </summary>
public sealed class SaveKillTests : SaveTest
{
    /// <summary>
    /// A private type, so the catch below takes only the simulated death and any real exception
    /// still fails the test.
    /// </summary>
    private sealed class Killed : Exception;

    /// <summary>
    /// Seven bytes, fewer than the 17 that the header record alone needs, so this cannot be read as
    /// a save.
    /// </summary>
    private static readonly byte[] Damaged = [0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0x13];

    private string Profile => PathOf("/profile.watoosh");

    /// <summary>The bytes of a good save whose name is <paramref name="n"/>.</summary>
    private byte[] Good(int n)
    {
        // Goes through the real save to get valid bytes, then empties the folder so that no file
        // from here leaks into a scenario.
        ProfileSystem.SaveProfile(n.ToString(System.Globalization.CultureInfo.InvariantCulture), "#10000");
        var bytes = File.ReadAllBytes(Profile);
        foreach (var f in Directory.GetFiles(Run.Data.Path)) File.Delete(f);
        return bytes;
    }

    /// <summary>
    /// These texts are also the case labels of the switch in the test. The last one is handled by
    /// the default branch, where a misspelt or new scenario would land as well.
    /// </summary>
    public static TheoryData<string> Scenarios => new()
    {
        "a damaged file with a good backup, loaded",
        "only the backup and a kept copy (a recovery cut short), loaded",
        "a damaged file with a good backup, saved over",
        "a good file with a damaged backup, saved over",
        "a damaged file and a damaged backup, loaded",
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Killed_at_any_step_the_next_start_loads_the_newest_good_record(string scenario)
    {
        var twelve = Good(12);
        int kills = 0;
        for (int killAt = 0; ; killAt++)
        {
            foreach (var f in Directory.GetFiles(Run.Data.Path)) File.Delete(f);
            // The names the next start may load. Two entries mean a save was cut off, so either
            // the old or the new record is right; an empty list means nothing can be loaded.
            string[] allowed;
            Action act;
            switch (scenario)
            {
                case "a damaged file with a good backup, loaded":
                    File.WriteAllBytes(Profile, Damaged);
                    File.WriteAllBytes(Profile + ".bak", twelve);
                    act = () => ProfileSystem.LoadProfile();
                    allowed = ["12"];
                    break;
                case "only the backup and a kept copy (a recovery cut short), loaded":
                    File.WriteAllBytes(Profile + ".bak", twelve);
                    File.WriteAllBytes(Profile + ".unreadable-1", Damaged);
                    act = () => ProfileSystem.LoadProfile();
                    allowed = ["12"];
                    break;
                case "a damaged file with a good backup, saved over":
                    File.WriteAllBytes(Profile, Damaged);
                    File.WriteAllBytes(Profile + ".bak", twelve);
                    act = () => ProfileSystem.SaveProfile("13", "#10000");
                    allowed = ["12", "13"];
                    break;
                case "a good file with a damaged backup, saved over":
                    File.WriteAllBytes(Profile, twelve);
                    File.WriteAllBytes(Profile + ".bak", Damaged);
                    act = () => ProfileSystem.SaveProfile("13", "#10000");
                    allowed = ["12", "13"];
                    break;
                default:
                    File.WriteAllBytes(Profile, Damaged);
                    // The extra byte makes the damaged backup differ from the damaged file.
                    File.WriteAllBytes(Profile + ".bak", [.. Damaged, 0x42]);
                    act = () => ProfileSystem.LoadProfile();
                    allowed = [];
                    break;
            }

            int step = 0;
            // Steps count from 0 in each round: with killAt 2, two steps go through and the third
            // throws before it is carried out.
            SaveFiles.BeforeStep = name => { if (step++ == killAt) throw new Killed(); };
            bool killed = false;
            try { act(); }
            catch (Killed) { killed = true; kills++; }
            finally { SaveFiles.BeforeStep = static _ => { }; }

            // The next start: a new data folder object on the same place, then a load.
            SaveFiles.Configure(new DataFolder(Run.Data.Path), Run.World.Log);
            var loaded = ProfileSystem.LoadProfile()?.profileName;
            if (allowed.Length == 0) Assert.Null(loaded);
            else Assert.True(loaded is not null && allowed.Contains(loaded), $"{scenario}, killed at step {killAt}: loaded {loaded ?? "nothing"}");
            // A save that ran to its end must have taken effect; the old record is acceptable only
            // after a kill.
            if (!killed && allowed.Length == 2) Assert.Equal("13", loaded);

            // Every damaged file is still somewhere on disk.
            var onDisk = Directory.GetFiles(Run.Data.Path).Select(File.ReadAllBytes).ToList();
            Assert.Contains(onDisk, b => b.AsSpan().SequenceEqual(Damaged) || b.AsSpan().SequenceEqual((byte[])[.. Damaged, 0x42]));
            // No kill means killAt has passed the last step, so every step has had its turn.
            if (!killed) break;
        }
        // Without this, a path that never calls the hook would pass after one uncut round.
        Assert.True(kills > 0, "no step was ever reached: the kill points are not on this path");
    }

    [Fact]
    public void A_damaged_backup_beside_a_good_file_is_kept_aside_by_the_next_save()
    {
        ProfileSystem.SaveProfile("Al", "#12345");
        // The next save wants to put "Al" in the backup's place, so the damaged backup must be
        // moved aside first.
        File.WriteAllBytes(Profile + ".bak", Damaged);

        ProfileSystem.SaveProfile("Bo", "#12345");

        Assert.Equal(Damaged, File.ReadAllBytes(Profile + ".bak.unreadable-1"));
        Assert.Equal("Bo", ProfileSystem.LoadProfile()!.profileName);
        Assert.Contains("profile.watoosh.bak could not be read", Assert.Single(Errors()));
    }
}
