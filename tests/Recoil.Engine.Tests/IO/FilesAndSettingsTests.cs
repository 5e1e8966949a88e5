/*
 * Exercises the data folder, settings store, atomic writer and log file against real files. xUnit
 * builds a new instance for each test case, so each gets a uniquely named folder under the temp
 * path, which Dispose removes with its contents. The constructor attaches the memory sink to the
 * shared log before a test builds a store, so errors logged while loading can be counted.
 */
using Recoil.Engine.IO;

namespace Recoil.Engine.Tests.IO;

public sealed class FilesAndSettingsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "recoil-io-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new();
    private readonly MemoryLogSink lines = new();

    public FilesAndSettingsTests()
    {
        Directory.CreateDirectory(dir);
        log.AddSink(lines);
    }

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// A leading slash is dropped before joining. Path.Combine alone would treat "/data.boom" as
    /// rooted and return it without the folder.
    /// </summary>
    [Theory]
    [InlineData("/data.boom", "data.boom")]
    [InlineData("options.bang", "options.bang")]
    public void Save_names_map_into_the_data_folder(string name, string expected)
    {
        var folder = new DataFolder(dir);
        Assert.Equal(Path.Combine(folder.Path, expected), folder.File(name));
    }

    /// <summary>
    /// Only one leading slash is forgiven: "/a/b" still holds a separator after it. The backslash
    /// is refused too, although it is an ordinary file name character outside Windows.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("/a/b")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("sub\\file")]
    public void Names_that_would_leave_the_data_folder_are_refused(string name)
    {
        var folder = new DataFolder(dir);
        Assert.Throws<ArgumentException>(() => folder.File(name));
    }

    [Fact]
    public void Settings_survive_a_reload_and_keep_ints_and_strings_apart()
    {
        var path = Path.Combine(dir, "settings.json");
        var s = new SettingsStore(path, log);
        s.SetInt("IsFirstTime", 0);
        s.SetString("frwll", "1,0,1");
        s.SetInt("frwll2", 3);
        // Setting a string under a key that held an int replaces the int, so GetInt below falls
        // back to its default 7 and not to 3.
        s.SetString("frwll2", "now a string");
        s.Save();
        var again = new SettingsStore(path, log);
        // The default of 1 differs from the stored 0, so a lost value would show.
        Assert.Equal(0, again.GetInt("IsFirstTime", 1));
        Assert.Equal("1,0,1", again.GetString("frwll"));
        Assert.Equal("now a string", again.GetString("frwll2"));
        Assert.Equal(7, again.GetInt("frwll2", 7));
        Assert.False(again.HasKey("missing"));
    }

    [Fact]
    public void A_damaged_settings_file_is_logged_kept_aside_and_read_as_empty()
    {
        var path = Path.Combine(dir, "settings.json");
        // The JSON breaks off after a readable entry; "a" must not be salvaged from it.
        File.WriteAllText(path, "{ \"ints\": { \"a\": 1 ");
        var s = new SettingsStore(path, log);
        Assert.False(s.HasKey("a"));
        Assert.Single(lines.Errors);
        Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"));
        s.SetInt("a", 2);
        s.Save();
        Assert.Equal(2, new SettingsStore(path, log).GetInt("a"));
    }

    [Fact]
    public void An_atomic_write_keeps_the_previous_version_as_a_backup_and_leaves_no_temporary_file()
    {
        var path = Path.Combine(dir, "f.bin");
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);
        AtomicFile.WriteAllBytes(path, [4, 5]);
        Assert.Equal([4, 5], File.ReadAllBytes(path));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path + ".bak"));
        // The two files are f.bin and its .bak, which leaves no room for a leftover temporary.
        Assert.Equal(2, Directory.GetFiles(dir).Length);
    }

    [Fact]
    public void The_log_file_rolls_over_at_its_cap()
    {
        var path = Path.Combine(dir, "recoil.log");
        using (var sink = new FileLogSink(path, capBytes: 200))
        {
            // Each message has 18 characters, so 30 of them make 540 bytes of text alone, well
            // past the cap of 200.
            for (int i = 0; i < 30; i++) sink.Write(LogLevel.Info, $"line {i:00} of the log");
        }
        Assert.True(File.Exists(path + ".1"));
        // The 40 spare bytes allow for a line that crosses the cap.
        Assert.True(new FileInfo(path).Length <= 200 + 40);
        Assert.Contains("line 29", File.ReadAllText(path));
    }
}
