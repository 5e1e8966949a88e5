/*
 * Feeds generated files and values to the settings store and checks that nothing is half read or
 * half saved. One test damages encoded settings and loads them; the other saves arbitrary values
 * over a known good file. In both, the errors in the memory sink decide which outcome is checked,
 * and counters prove that both outcomes occurred. All samples of a test share one folder and sink,
 * so each sample clears them first and sampling runs on one thread.
 */
using System.Text.Json;
using CsCheck;
using Recoil.Engine.IO;
using Recoil.Tests.Shared;

namespace Recoil.Engine.Tests.IO;

/// <summary>
/// Damaged settings files and odd values of every kind: a load gives the file's values or empty
/// settings with the file kept aside byte for byte, and what a store saves its next load reads
/// back as it was, or it is not saved at all and the old file stays.
/// </summary>
public sealed class SettingsRobustnessTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("recoil-settings-fuzz-").FullName;
    private readonly Log log = new();
    private readonly MemoryLogSink lines = new();

    public SettingsRobustnessTests() => log.AddSink(lines);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string SettingsPath => Path.Combine(dir, "settings.json");

    /// <summary>
    /// Mixes general strings with ones built from JSON syntax, control characters and surrogates
    /// that may end up unpaired. The last choice is 1000 to 5000 quotes and backslashes, which all
    /// need escaping and so lengthen the encoded text.
    /// </summary>
    private static readonly Gen<string> Text = Gen.OneOf(
        Gen.String,
        Gen.String["abc\"\\{}[]:,\0\n\u2028\uFEFFé\uD800\uDC00\uFFFF"],
        Gen.Const(""),
        Gen.Char["\"\\"].Array[1000, 5000].Select(a => new string(a)));

    /// <summary>
    /// Few and short keys make repeats likely, so one key is often set twice or as both kinds.
    /// </summary>
    private static readonly Gen<string> Key = Gen.OneOf(Gen.Const("IsFirstTime"), Gen.Const("frwll"), Gen.String["abk"], Text);

    /// <summary>
    /// A non-null Int marks an integer entry, whose Text is then ignored; null marks a string
    /// entry.
    /// </summary>
    private static readonly Gen<(string Key, int? Int, string Text)[]> Values =
        Gen.Select(Key, Gen.Bool, Gen.Int, Text, (k, isInt, i, s) => (k, isInt ? i : (int?)null, s)).Array[0, 8];

    /// <summary>
    /// Within a kind the last value wins, but a key may land in both maps: ("a", 1) followed by
    /// ("a", "x") writes an int and a string for "a". Setting values through the store does not
    /// leave both.
    /// </summary>
    private static byte[] Encode((string Key, int? Int, string Text)[] values)
    {
        var ints = new Dictionary<string, int>();
        var strings = new Dictionary<string, string>();
        foreach (var (k, i, s) in values)
        {
            if (i is { } n) ints[k] = n;
            else strings[k] = s;
        }
        return JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object> { ["ints"] = ints, ["strings"] = strings });
    }

    /// <summary>
    /// Pieces to splice in: JSON punctuation, awkward numbers and escapes, then byte sequences that
    /// are not valid UTF-8 and a zero byte.
    /// </summary>
    private static readonly byte[][] Tokens = [.. new[] { "\"", "\\", "{", "}", "[", "]", ",", ":", "1e400", "-0", "null", "\\ud800", "\uFEFF", "{\"ints\":" }
        .Select(t => System.Text.Encoding.UTF8.GetBytes(t)), [0xFF], [0xC0, 0x80], [0xED, 0xA0, 0x80], [0]];

    /// <summary>
    /// Adds four changes of its own: insert a token, cut 1 to 20 bytes, nest up to 200 arrays, or
    /// prefix a byte order mark. The input must not be empty, because the cut needs a start
    /// position inside it. A cut stops at the end: from position 8 of 10 bytes, a cut of 5 removes
    /// 2.
    /// </summary>
    private static Gen<byte[]> Mutate(byte[] b) => ByteMutations.Mutate(b,
        Gen.Select(Gen.Int[0, b.Length], Gen.Int[0, Tokens.Length - 1], (at, t) => (byte[])[.. b[..at], .. Tokens[t], .. b[at..]]),
        Gen.Select(Gen.Int[0, b.Length - 1], Gen.Int[1, 20], (at, n) => (byte[])[.. b[..at], .. b[Math.Min(b.Length, at + n)..]]),
        Gen.Int[1, 200].Select(depth => (byte[])[.. "{\"ints\":"u8, .. Enumerable.Repeat((byte)'[', depth), .. b]),
        Gen.Const((byte[])[0xEF, 0xBB, 0xBF, .. b]));

    /// <summary>
    /// The values travel with the damaged bytes so the test knows which keys to ask for.
    /// </summary>
    private static readonly Gen<(byte[] Bytes, (string Key, int? Int, string Text)[] Values)> Damaged =
        Values.SelectMany(v =>
        {
            var good = Encode(v);
            // Some samples are damaged twice, but only if more than 4 bytes remain, which also
            // keeps Mutate's input from being empty.
            return Mutate(good).SelectMany(b => b.Length > 4 ? Gen.OneOf(Gen.Const(b), Mutate(b)) : Gen.Const(b)).Select(b => (b, v));
        });

    /// <summary>
    /// Reads each key as both kinds with unlikely defaults, so a value that vanished or changed
    /// kind differs between the stores.
    /// </summary>
    private static void AssertSameValues(SettingsStore expected, SettingsStore actual, IEnumerable<string> keys)
    {
        foreach (var k in keys)
        {
            Assert.Equal(expected.HasKey(k), actual.HasKey(k));
            Assert.Equal(expected.GetInt(k, -12345), actual.GetInt(k, -12345));
            Assert.Equal(expected.GetString(k, "\u0001none"), actual.GetString(k, "\u0001none"));
        }
    }

    [Fact]
    public void A_damaged_file_loads_as_itself_or_as_empty_settings_kept_aside_and_what_is_saved_reads_back()
    {
        int loaded = 0, refused = 0;
        Damaged.Sample(sample =>
        {
            var (bytes, values) = sample;
            foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
            lines.Clear();
            File.WriteAllBytes(SettingsPath, bytes);
            var keys = values.Select(v => v.Key).Append("probe").ToList();

            var store = new SettingsStore(SettingsPath, log);

            // Damage may still leave a readable file, so either outcome is accepted, but each must
            // be complete.
            if (!lines.Errors.Any())
            {
                loaded++;
                // Loading must not rewrite a file it accepted.
                Assert.Equal(bytes, File.ReadAllBytes(SettingsPath));
            }
            else
            {
                refused++;
                Assert.Contains("settings.json", Assert.Single(lines.Errors));
                // The damaged file was moved and not copied: its old name is free and its bytes
                // sit unchanged under the new one.
                Assert.False(File.Exists(SettingsPath));
                Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"))));
                Assert.All(keys, k => Assert.False(store.HasKey(k), k));
            }

            store.SetInt("probe", 7);
            store.Save();
            // A refused load has already logged one error, so the count is taken here and the
            // reload must add none.
            int before = lines.Errors.Count();
            var again = new SettingsStore(SettingsPath, log);
            Assert.Equal(before, lines.Errors.Count());
            AssertSameValues(store, again, keys);
        }, iter: 3000, threads: 1);

        // Guards against a generator that drifts to one side and leaves the other branch hardly
        // tested.
        Assert.True(loaded > 100, $"loaded {loaded}");
        Assert.True(refused > 1000, $"refused {refused}");
    }

    [Fact]
    public void Any_values_saved_read_back_as_they_are_or_are_refused_with_the_old_file_kept()
    {
        int saved = 0, kept = 0;
        Values.Sample(values =>
        {
            foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
            lines.Clear();
            var store = new SettingsStore(SettingsPath, log);
            store.SetString("frwll", "1,0,1");
            store.Save();
            // The bytes a refused save must leave in place.
            var old = File.ReadAllBytes(SettingsPath);

            foreach (var (k, i, s) in values)
            {
                if (i is { } n) store.SetInt(k, n);
                else store.SetString(k, s);
            }
            store.Save();

            var again = new SettingsStore(SettingsPath, log);
            // Checked after the reload, so an error while reading back a saved file also leads to
            // the stricter branch below, where its text would not match.
            if (!lines.Errors.Any())
            {
                saved++;
                AssertSameValues(store, again, values.Select(v => v.Key).Append("frwll"));
                return;
            }
            kept++;
            // Exactly one error, from the save, also shows that the old file reloaded without
            // complaint.
            Assert.Contains("Settings not saved", Assert.Single(lines.Errors));
            Assert.Equal(old, File.ReadAllBytes(SettingsPath));
            Assert.Equal("1,0,1", again.GetString("frwll"));
        }, iter: 2000, threads: 1);

        // Both outcomes must occur, or one branch above would have proved nothing.
        Assert.True(saved > 100 && kept > 0, $"saved {saved}, kept {kept}");
    }
}
