/*
 * Exercises SettingsStore against real files in a temporary directory that Dispose deletes: values
 * too big to load back, a leading byte order mark, damaged files and an oversized one. The tests
 * put settings.json into a given state, build a store on it, then judge by the values it returns,
 * the files on disk and the error lines caught by a MemoryLogSink. The constructor attaches that
 * sink before a store exists, so errors logged while a store loads count too.
 */
using System.Text;
using Recoil.Engine.IO;

namespace Recoil.Engine.Tests.IO;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("recoil-settings-").FullName;
    private readonly Log log = new();
    private readonly MemoryLogSink lines = new();

    public SettingsStoreTests() => log.AddSink(lines);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string SettingsPath => Path.Combine(dir, "settings.json");

    /// <summary>
    /// The second value is 614,400 characters, but JSON must escape a quote, so it takes at least
    /// 1,228,800 bytes once written. It covers text that grows on its way to disk.
    /// </summary>
    public static TheoryData<string, string> ValuesLoadWouldRefuse => new()
    {
        { "a 2 MiB string", new string('x', 2 << 20) },
        { "600 KiB of quotes", new string('"', 600 << 10) },
    };

    [Theory]
    [MemberData(nameof(ValuesLoadWouldRefuse))]
    public void A_value_the_next_load_would_refuse_is_not_saved_and_the_old_file_stays(string what, string value)
    {
        var store = new SettingsStore(SettingsPath, log);
        store.SetInt("IsFirstTime", 0);
        store.SetString("frwll", "1,0,1");
        store.Save();
        var before = File.ReadAllBytes(SettingsPath);

        store.SetString("frwll", value);
        store.Save();

        Assert.Equal(before, File.ReadAllBytes(SettingsPath));
        Assert.Contains("Settings not saved", Assert.Single(lines.Errors));
        var again = new SettingsStore(SettingsPath, log);
        Assert.True(again.GetString("frwll") == "1,0,1", what);
        Assert.Equal(0, again.GetInt("IsFirstTime", 1));
        // Still the one line from the refused save: loading the old file again added none.
        Assert.Single(lines.Errors);
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        File.WriteAllBytes(SettingsPath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"ints\":{\"IsFirstTime\":0},\"strings\":{\"frwll\":\"1,1\"}}")]);
        var store = new SettingsStore(SettingsPath, log);
        Assert.Equal(0, store.GetInt("IsFirstTime", 1));
        Assert.Equal("1,1", store.GetString("frwll"));
        Assert.Empty(lines.Errors);
    }

    [Fact]
    public void Damaged_settings_files_in_the_same_second_are_all_kept()
    {
        var damaged = new[] { "{", "[1,2", "\"not an object\"", "nul" };
        foreach (var text in damaged)
        {
            File.WriteAllText(SettingsPath, text);
            _ = new SettingsStore(SettingsPath, log);
        }
        // Both sides are sorted because directory order says nothing about the order in which the
        // files were damaged.
        var kept = Directory.GetFiles(dir, "settings.json.corrupt-*").Select(File.ReadAllText).Order(StringComparer.Ordinal);
        Assert.Equal(damaged.Order(StringComparer.Ordinal), kept);
        Assert.Equal(damaged.Length, lines.Errors.Count());
    }

    [Fact]
    public void A_settings_file_past_the_cap_is_refused_without_reading_it_all()
    {
        // SetLength makes a 67,108,864-byte file without the test having to build that much
        // content.
        using (var f = File.Create(SettingsPath)) f.SetLength(64L << 20);
        var store = new SettingsStore(SettingsPath, log);
        Assert.False(store.HasKey("a"));
        Assert.Contains("unreadable", Assert.Single(lines.Errors));
    }
}
