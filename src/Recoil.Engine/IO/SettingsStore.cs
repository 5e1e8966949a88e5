/*
 * Keeps integers and strings in two dictionaries and mirrors them to one JSON object with an
 * "ints" and a "strings" member. The path constructor loads at once; after that the setters and
 * deletes touch memory only and raise a dirty flag, and nothing reaches the disk until Save is
 * called. Save serializes, checks the size, decodes its own output with the same Decode that Load
 * uses, and only then hands the bytes to AtomicFile. A file that Load could not open blocks Save
 * for the life of the store, while a damaged one is moved aside so that Save can start a new file.
 */
using System.Globalization;
using System.Text.Json;

namespace Recoil.Engine.IO;

/// <summary>
/// A small persistent store of integers and strings ("IsFirstTime", "frwll"), kept as one JSON file
/// written atomically on <see cref="Save"/>. A damaged file is logged, kept aside and treated as empty.
/// Only a regular file is read (no link, no pipe), and never more than the cap.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>
    /// 1,048,576 bytes. Load and Save both apply it, so Save never writes a file that the next Load
    /// would reject as too large.
    /// </summary>
    private const long MaxBytes = 1 << 20;
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly Log log;
    private bool dirty;
    /// <summary>
    /// The reason Load could not open what is at the path, else null. It is set once and makes each
    /// later Save with pending changes log and return.
    /// </summary>
    private string? cannotOpen;

    /// <summary>A store kept in memory only.</summary>
    public SettingsStore(Log log)
    {
        this.log = log;
    }

    public SettingsStore(string path, Log log)
    {
        this.path = path;
        this.log = log;
        Load();
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        // A set key has one type: SetInt("a", 1) after SetString("a", "x") makes GetString("a")
        // return its default again.
        strings.Remove(key);
        ints[key] = value;
        dirty = true;
    }

    public void SetString(string key, string value)
    {
        // A null would be written as JSON null, which Decode skips; the read-back check would then
        // refuse every Save while it stayed.
        ArgumentNullException.ThrowIfNull(value);
        ints.Remove(key);
        strings[key] = value;
        dirty = true;
    }

    public void DeleteKey(string key)
    {
        // The single | runs both removals, where || would skip the second after a hit. Deleting an
        // absent key leaves dirty as it was.
        dirty |= ints.Remove(key) | strings.Remove(key);
    }

    public void DeleteAll()
    {
        ints.Clear();
        strings.Clear();
        dirty = true;
    }

    /// <summary>
    /// Writes pending changes. Failures are logged; the values stay in memory. What the next load
    /// would refuse (too large, or not read back the same) is never written: the old file stays.
    /// A file that could not be opened at start is never written over.
    /// </summary>
    public void Save()
    {
        if (path is null || !dirty) return;
        var name = Path.GetFileName(path);
        if (cannotOpen is not null)
        {
            log.Error($"Settings not saved: {name} could not be opened at start ({cannotOpen}), and it is never written over.");
            return;
        }
        byte[] bytes;
        try
        {
            bytes = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object> { ["ints"] = ints, ["strings"] = strings });
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            log.Error($"Settings not saved: they cannot be written as JSON ({ex.Message}); {name} kept as it was.");
            return;
        }
        if (bytes.Length > MaxBytes)
        {
            log.Error($"Settings not saved: {bytes.Length} bytes is more than a settings file may hold ({MaxBytes}); {name} kept as it was.");
            return;
        }
        if (!ReadsBackAs(bytes))
        {
            log.Error($"Settings not saved: they would not read back as they are; {name} kept as it was.");
            return;
        }
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
            // Cleared only after the write succeeds, so a failed one is tried again by the next
            // Save.
            dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings could not be written to {name}: {ex.Message}");
        }
    }

    private bool ReadsBackAs(byte[] bytes)
    {
        var i = new Dictionary<string, int>(StringComparer.Ordinal);
        var s = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            Decode(bytes, i, s);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
        return Same(i, ints) && Same(s, strings);
    }

    /// <summary>
    /// With equal counts, finding each pair of a in b is enough: b has no room for an extra key.
    /// </summary>
    private static bool Same<TValue>(Dictionary<string, TValue> a, Dictionary<string, TValue> b)
        => a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out var v) && EqualityComparer<TValue>.Default.Equals(v, kv.Value));

    private static void Decode(ReadOnlyMemory<byte> bytes, Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        // Editors often write a byte-order mark; it is no reason to lose every setting.
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("it holds no JSON object");
        // Entries of the wrong kind are skipped without an error: of {"a": 1, "b": 2.5, "c":
        // 3000000000} only a is kept, as the others do not fit an int. A missing member leaves its
        // dictionary empty.
        if (doc.RootElement.TryGetProperty("ints", out var i) && i.ValueKind == JsonValueKind.Object)
            foreach (var p in i.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) ints[p.Name] = v;
        if (doc.RootElement.TryGetProperty("strings", out var s) && s.ValueKind == JsonValueKind.Object)
            foreach (var p in s.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) strings[p.Name] = p.Value.GetString()!;
    }

    private void Load()
    {
        if (path is null) return;
        var name = Path.GetFileName(path);
        // The extra byte tells a full file from an oversized one: 1,048,576 bytes leave one slot
        // free and are accepted, one more fills the buffer and gives TooLarge.
        var buffer = new byte[MaxBytes + 1];
        var outcome = SafeFile.TryReadAll(path, buffer, out int length, out var reason);
        if (outcome == FileRead.Missing) return;
        if (outcome == FileRead.CannotOpen)
        {
            cannotOpen = reason;
            log.Error($"Settings file {name} could not be opened ({reason}); starting from empty settings, and it is not written over.");
            return;
        }
        try
        {
            // Thrown into the catch below, so an oversized file is moved aside just like malformed
            // JSON.
            if (outcome == FileRead.TooLarge) throw new InvalidDataException(reason);
            Decode(buffer.AsMemory(0, length), ints, strings);
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or InvalidOperationException or ArgumentException)
        {
            // Decode may have stored some entries before it threw; clearing avoids half-loaded
            // settings.
            ints.Clear();
            strings.Clear();
            var kept = KeepAside(path);
            log.Error($"Settings file {name} is unreadable ({ex.Message}); starting from empty settings; "
                + (kept is null ? "could not move it aside." : $"kept as {Path.GetFileName(kept)}."));
        }
    }

    /// <summary>Moves a damaged file to a name no other damaged copy has taken.</summary>
    private static string? KeepAside(string path)
    {
        var stamp = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; n <= 1000; n++)
        {
            // The first try is the bare stamp, the next ones end in "-2", "-3" and so on, which
            // separates copies made within the same second.
            var target = n == 1 ? stamp : stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (SafeFile.Probe(target, out _) != FileRead.Missing) continue;
            try
            {
                // If the name is taken between the probe and the move, this throws and the filter
                // below probes again: a taken name leads to the next number, any other failure
                // returns null.
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (SafeFile.Probe(target, out _) != FileRead.Missing) { }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }
}
