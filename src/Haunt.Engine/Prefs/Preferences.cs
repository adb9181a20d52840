using System.Text.Json;
using System.Text.Json.Nodes;

namespace Haunt.Engine;

/// <summary>Stored preferences: int and string values by key, kept across runs.</summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");

    /// <summary>Stores the string; a null string stores nothing and removes the key, as if it had never been set.</summary>
    void SetString(string key, string? value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Makes sure everything set so far is on disk.</summary>
    void Save();
}

/// <summary>
/// Preferences in "prefs.json" in the data folder: one JSON object mapping each key to its int or string.
/// Every change is written through at once with <see cref="AtomicFile"/>, so a crash never loses an earlier
/// change nor leaves half a file. A file that cannot be read is moved aside (logged) and play starts from defaults.
/// </summary>
public sealed class FilePreferences : IPreferences
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly Log _log;

    public FilePreferences(string dataFolder, Log log)
    {
        _path = Path.Combine(dataFolder, FileName);
        _log = log;
        Load();
    }

    public string FilePath => _path;

    /// <summary>When false, changes wait for <see cref="Save"/> (a tool writing many keys at once).</summary>
    public bool WriteThrough { get; set; } = true;

    private bool _dirty;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old is int i && i == value) return;
        _values[key] = value;
        Changed();
    }

    public void SetString(string key, string? value)
    {
        if (value == null)
        {
            // A null would be written as JSON null, which no later load could take for an int or a string.
            _log.WarningOnce($"a null string was stored under \"{key}\"; the key is removed instead");
            DeleteKey(key);
            return;
        }
        if (_values.TryGetValue(key, out var old) && old is string s && s == value) return;
        _values[key] = value;
        Changed();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Changed();
    }

    public void Save()
    {
        if (_dirty) Write();
    }

    private void Changed()
    {
        _dirty = true;
        if (WriteThrough) Write();
    }

    private void Write()
    {
        var obj = new JsonObject();
        foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            obj[k] = v is int i ? JsonValue.Create(i) : JsonValue.Create((string)v);
        AtomicFile.WriteAllText(_path, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        _dirty = false;
    }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject
                ?? throw new JsonException("the file is not a JSON object");
            foreach (var (k, v) in node)
            {
                if (v is null) continue; // no value: the key reads as absent, the rest of the progress stays
                if (v is JsonValue jv && jv.TryGetValue<int>(out var i)) _values[k] = i;
                else if (v is JsonValue sv && sv.TryGetValue<string>(out var s)) _values[k] = s;
                else throw new JsonException($"the value of \"{k}\" is neither a whole number nor a string");
            }
        }
        // A key written twice surfaces as an ArgumentException while the object is read.
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            // All or nothing: keys read before the fault would otherwise mix old progress with defaults.
            _values.Clear();
            var aside = _path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                File.Move(_path, aside, overwrite: true);
            }
            catch (IOException)
            {
                // Could not move it; the next write replaces it anyway.
            }
            _log.Warning($"{_path} could not be read ({ex.Message}); it was moved to {aside} and play starts from defaults.");
        }
    }
}

/// <summary>Preferences held in memory only (tests and tools).</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetString(string key, string? value)
    {
        if (value == null) _values.Remove(key);
        else _values[key] = value;
    }

    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public void Save() => SaveCount++;
}
