namespace Haunt.Engine;

/// <summary>
/// Preferences for a trial run: reads fall through to the player's stored values, writes stay in memory,
/// so a run started at a chosen level (or by a tool) never changes the player's saved progress.
/// </summary>
public sealed class OverlayPreferences : IPreferences
{
    private readonly IPreferences _below;
    private readonly Dictionary<string, object?> _changes = new(StringComparer.Ordinal);
    private bool _clearedAll;

    public OverlayPreferences(IPreferences below) => _below = below;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (_changes.TryGetValue(key, out var v)) return v is int i ? i : defaultValue;
        return _clearedAll ? defaultValue : _below.GetInt(key, defaultValue);
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (_changes.TryGetValue(key, out var v)) return v is string s ? s : defaultValue;
        return _clearedAll ? defaultValue : _below.GetString(key, defaultValue);
    }

    public bool HasKey(string key) =>
        _changes.TryGetValue(key, out var v) ? v != null : !_clearedAll && _below.HasKey(key);

    public void SetInt(string key, int value) => _changes[key] = value;
    public void SetString(string key, string? value) => _changes[key] = value; // null: removed, like DeleteKey
    public void DeleteKey(string key) => _changes[key] = null;

    public void DeleteAll()
    {
        _changes.Clear();
        _clearedAll = true;
    }

    /// <summary>Nothing is written: that is the point of a trial run.</summary>
    public void Save()
    {
    }
}
