/*
 * Puts the settings store, log sink, atomic writer and data folder in front of things that are not
 * the plain files they expect. The main theory crosses the kinds in HostilePaths with three uses:
 * Make plants the thing, Within runs the use under a time limit, and Untouched checks the thing
 * afterwards. Kinds the platform cannot make are skipped with the reason Make returns. The other
 * tests cover links, old temporaries and a file in the data folder's place, and each case works in
 * its own temporary folder.
 */
using Recoil.Engine.IO;
using Recoil.Tests.Shared;

namespace Recoil.Engine.Tests.IO;

/// <summary>
/// Real pipes, links, devices and folders where the game expects its own files: nothing blocks,
/// nothing is followed, nothing there is written over, and each refusal says why.
/// </summary>
public sealed class HostileFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("recoil-hostile-").FullName;
    private readonly Log log = new();
    private readonly MemoryLogSink lines = new();

    public HostileFileTests() => log.AddSink(lines);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Five kinds times three uses give 15 cases. The use strings are the labels of the switch in
    /// the test below, so a new use needs a case there.
    /// </summary>
    public static TheoryData<string, string> KindsAndUses()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in HostilePaths.All)
            foreach (var use in new[] { "settings", "log", "atomic write" })
                data.Add(kind, use);
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(KindsAndUses))]
    public void Nothing_blocks_follows_or_writes_over_what_is_at_the_path(string kind, string use)
    {
        // The same file name serves all three uses, which is why the log case also looks for
        // "settings.json" in its message.
        var path = Path.Combine(dir, "settings.json");
        var cannot = HostilePaths.Make(kind, path);
        Skip.If(cannot is not null, cannot);

        switch (use)
        {
            case "settings":
                // A load that fails logs one error and leaves an empty, usable store; it does not
                // throw.
                var store = HostilePaths.Within(() => new SettingsStore(path, log), $"loading settings from {kind}");
                Assert.False(store.HasKey("a"));
                Assert.Contains("settings.json", Assert.Single(lines.Errors));
                store.SetInt("a", 1);
                HostilePaths.Within(store.Save, $"saving settings over {kind}");
                // One error comes from the load and one from the refused save, which also returns
                // without throwing.
                Assert.Equal(2, lines.Errors.Count());
                break;
            case "log":
                // Within rethrows the sink's own exception. Its time limit raises an
                // XunitException, which is no IOException, so blocking cannot pass as a refusal.
                var ex = Assert.ThrowsAny<IOException>(() => HostilePaths.Within(() => new FileLogSink(path), $"opening a log at {kind}"));
                Assert.Contains("settings.json", ex.Message);
                break;
            case "atomic write":
                Assert.ThrowsAny<IOException>(() => HostilePaths.Within(() => AtomicFile.WriteAllBytes(path, [1, 2, 3]), $"replacing {kind}"));
                break;
        }
        Assert.True(HostilePaths.Untouched(kind, path), $"{kind} was changed by {use}");
        Assert.DoesNotContain(Directory.GetFiles(dir), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_link_planted_at_the_old_temporary_name_is_never_written_through()
    {
        var path = Path.Combine(dir, "data.boom");
        // This name can be worked out in advance from the target name and process id, so a link
        // may already be waiting there.
        var planted = Path.Combine(dir, $".data.boom.{Environment.ProcessId}.tmp");
        var victim = Path.Combine(dir, "victim");
        File.WriteAllBytes(victim, HostilePaths.VictimBytes);
        Skip.If(OperatingSystem.IsWindows(), "Making links needs a privilege on Windows.");
        File.CreateSymbolicLink(planted, victim);

        // The first write creates the target and the second replaces it, so both routes run with
        // the link in place.
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);
        AtomicFile.WriteAllBytes(path, [4, 5, 6]);

        Assert.Equal(HostilePaths.VictimBytes, File.ReadAllBytes(victim));
        Assert.Equal([4, 5, 6], File.ReadAllBytes(path));
    }

    [SkippableFact]
    public void The_log_never_writes_through_a_link()
    {
        var path = Path.Combine(dir, "log.txt");
        var cannot = HostilePaths.Make(HostilePaths.LinkToFile, path);
        Skip.If(cannot is not null, cannot);
        // Called without Within, because opening a link to a regular file does not block as a pipe
        // can.
        var ex = Assert.ThrowsAny<IOException>(() => new FileLogSink(path));
        Assert.Contains("link", ex.Message);
        Assert.True(HostilePaths.Untouched(HostilePaths.LinkToFile, path));
    }

    [Fact]
    public void Only_stale_temporaries_of_our_own_naming_are_removed_at_start()
    {
        // One minute past the age limit, so age alone would not spare these files.
        var old = DateTime.UtcNow - AtomicFile.StaleAfter - TimeSpan.FromMinutes(1);
        // Both accepted forms start with a dot and end in an id and .tmp: the id is all digits or
        // 32 hex digits.
        string[] ours = [".data.boom.1234.tmp", ".settings.json.00112233445566778899aabbccddeeff.tmp"];
        // Each name misses part of the pattern: ".hidden.tmp" has no id, "x.1234.tmp" no leading
        // dot, and "12ab" is neither all digits nor 32 hex digits.
        string[] notOurs = ["data.boom", ".hidden.tmp", "x.1234.tmp", ".data.boom.12ab.tmp", "notes.tmp"];
        foreach (var name in ours.Concat(notOurs))
        {
            File.WriteAllBytes(Path.Combine(dir, name), [1]);
            File.SetLastWriteTimeUtc(Path.Combine(dir, name), old);
        }
        // The name fits the pattern but the file was just written, so it must stay.
        var fresh = Path.Combine(dir, ".options.bang.ffeeddccbbaa99887766554433221100.tmp");
        File.WriteAllBytes(fresh, [1]);

        // Constructing the folder is what runs the clean-up.
        _ = new DataFolder(dir);

        // Directory.GetFiles promises no order, so both sides are sorted the same way before
        // comparing.
        var left = Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(notOurs.Append(Path.GetFileName(fresh)).Order(StringComparer.Ordinal).ToArray(), left);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_refused_with_one_message()
    {
        var file = Path.Combine(dir, "Recoil");
        File.WriteAllBytes(file, HostilePaths.VictimBytes);
        // Tries the file itself and a path below it, which cannot be created because its parent is
        // no folder.
        foreach (var path in new[] { file, Path.Combine(file, "below") })
        {
            Assert.Null(DataFolder.TryOpen(path, out var error));
            Assert.Contains(path, error);
            Assert.DoesNotContain(error, char.IsControl);
        }
        Assert.Equal(HostilePaths.VictimBytes, File.ReadAllBytes(file));
        // A folder that does not exist yet still opens, so the refusals above are not blanket
        // ones.
        Assert.NotNull(DataFolder.TryOpen(Path.Combine(dir, "fine"), out _));
    }
}
