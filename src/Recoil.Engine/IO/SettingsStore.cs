using System.Text.Json;

namespace Recoil.Engine.IO;

/// <summary>
/// A small persistent store of integers and strings ("IsFirstTime", "frwll"), kept as one JSON file
/// written atomically on <see cref="Save"/>. A damaged file is logged, kept aside and treated as empty.
/// </summary>
public sealed class SettingsStore
{
    private const long MaxBytes = 1 << 20;
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly Log log;
    private bool dirty;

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
        strings.Remove(key);
        ints[key] = value;
        dirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        ints.Remove(key);
        strings[key] = value;
        dirty = true;
    }

    public void DeleteKey(string key)
    {
        dirty |= ints.Remove(key) | strings.Remove(key);
    }

    public void DeleteAll()
    {
        ints.Clear();
        strings.Clear();
        dirty = true;
    }

    /// <summary>Writes pending changes. Failures are logged; the values stay in memory.</summary>
    public void Save()
    {
        if (path is null || !dirty) return;
        try
        {
            var doc = new Dictionary<string, object>
            {
                ["ints"] = ints,
                ["strings"] = strings,
            };
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(doc));
            dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings could not be written to {Path.GetFileName(path)}: {ex.Message}");
        }
    }

    private void Load()
    {
        if (path is null || !File.Exists(path)) return;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxBytes) throw new InvalidDataException($"it is {info.Length} bytes");
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.TryGetProperty("ints", out var i) && i.ValueKind == JsonValueKind.Object)
                foreach (var p in i.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) ints[p.Name] = v;
            if (doc.RootElement.TryGetProperty("strings", out var s) && s.ValueKind == JsonValueKind.Object)
                foreach (var p in s.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.String) strings[p.Name] = p.Value.GetString()!;
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Error($"Settings file {Path.GetFileName(path)} is unreadable ({ex.Message}); starting from empty settings.");
            ints.Clear();
            strings.Clear();
            try { File.Move(path, path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss"), overwrite: false); }
            catch (IOException) { }
        }
    }
}
