namespace Velvora.Game.Core;

/// <summary>Key-value preferences as the game needs them. Implementations are safe to call from any thread.</summary>
public interface IPrefsStore
{
    bool HasKey(string key);
    int GetInt(string key, int fallback = 0);
    void SetInt(string key, int value);
    string? GetString(string key, string? fallback = null);
    void SetString(string key, string value);
    void DeleteKey(string key);
}

/// <summary>Preferences held in memory only (tests, and the default before start-up plugs in the engine's).</summary>
public sealed class MemoryPrefsStore : IPrefsStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public bool HasKey(string key)
    {
        lock (_values) return _values.ContainsKey(key);
    }

    public int GetInt(string key, int fallback = 0)
    {
        lock (_values) return _values.TryGetValue(key, out var v) && v is int i ? i : fallback;
    }

    public void SetInt(string key, int value)
    {
        lock (_values) _values[key] = value;
    }

    public string? GetString(string key, string? fallback = null)
    {
        lock (_values) return _values.TryGetValue(key, out var v) && v is string s ? s : fallback;
    }

    public void SetString(string key, string value)
    {
        lock (_values) _values[key] = value;
    }

    public void DeleteKey(string key)
    {
        lock (_values) _values.Remove(key);
    }
}
