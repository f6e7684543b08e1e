using Velvora.Engine.Storage;

namespace Velvora.Game.Core;

/// <summary>
/// The game's preferences on the engine's store: one JSON file in the user's config folder, saved on every change.
/// Calls are serialised, so a worker thread that reads the installation id cannot corrupt the store.
/// </summary>
public sealed class EnginePrefsStore : IPrefsStore
{
    public EnginePrefsStore(Preferences preferences) => Preferences = preferences;

    /// <summary>The store at the user's default preferences file.</summary>
    public static EnginePrefsStore OpenDefault() => new(new Preferences(Preferences.DefaultPath()));

    public Preferences Preferences { get; }

    private readonly object _gate = new();

    public bool HasKey(string key)
    {
        lock (_gate) return Preferences.HasKey(key);
    }

    public int GetInt(string key, int fallback = 0)
    {
        lock (_gate) return Preferences.GetInt(key, fallback);
    }

    public void SetInt(string key, int value)
    {
        lock (_gate) Preferences.SetInt(key, value);
    }

    // A key that holds a number is not a text: the fallback answers, as for a missing key. The marker tells an
    // answered fallback from a stored empty text.
    private static readonly string Missing = new('\0', 1);

    public string? GetString(string key, string? fallback = null)
    {
        string s;
        lock (_gate) s = Preferences.GetString(key, Missing);
        return ReferenceEquals(s, Missing) ? fallback : s;
    }

    public void SetString(string key, string value)
    {
        lock (_gate) Preferences.SetString(key, value);
    }

    public void DeleteKey(string key)
    {
        lock (_gate) Preferences.DeleteKey(key);
    }
}
