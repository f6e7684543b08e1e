using System.Text.Json;
using System.Text.Json.Nodes;
using Velvora.Engine.Platform;

namespace Velvora.Engine.Storage;

/// <summary>
/// Key → int / float / string preferences in one JSON file, read once at construction and written atomically
/// (temporary file, then rename), so a crash never leaves a half-written file. Made with a path alone it writes after
/// every change; made with an engine it writes once at the end of each frame that changed something, and on the
/// engine's shutdown. A missing file is empty; a corrupt one reads as empty, is reported once in the log and kept
/// beside the new file as ".corrupt". A key holds one type: setting it with another type replaces it. Getters of
/// another type give the default. Main thread.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly bool _coalesce;
    private bool _corruptPending, _pending;

    public Preferences(string path)
    {
        Path = path;
        Load();
    }

    /// <summary>
    /// Preferences whose changes within a frame are written together at the end of that frame
    /// (<see cref="GameEngine.FrameEnded"/>), and whatever is still pending when the engine shuts down.
    /// </summary>
    public Preferences(string path, GameEngine engine) : this(path)
    {
        _coalesce = true;
        engine.FrameEnded += Flush;
        engine.ShuttingDown += Flush;
    }

    /// <summary>True while changes wait for the end of the frame.</summary>
    public bool HasPendingWrites => _pending;

    /// <summary>Writes pending changes now; nothing when there are none.</summary>
    public void Flush()
    {
        if (_pending) Save();
    }

    public string Path { get; }

    /// <summary>The default file: $XDG_CONFIG_HOME (or ~/.config) on Linux, the platform's application-data folder elsewhere, then "velvora/prefs.json".</summary>
    public static string DefaultPath(string appFolder = "velvora") => System.IO.Path.Combine(ConfigDirectory(), appFolder, "prefs.json");

    /// <summary>The user's configuration folder.</summary>
    public static string ConfigDirectory()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)) return xdg;
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }
        return Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : fallback;

    /// <summary>A float, or an int stored under the key (a whole float reads back from the file as an int).</summary>
    public float GetFloat(string key, float fallback = 0) => _values.TryGetValue(key, out var v) ? v switch { double d => (float)d, int i => i, _ => fallback } : fallback;

    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) && v is string s ? s : fallback;

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, (double)value);
    public void SetString(string key, string value) => Set(key, value ?? string.Empty);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Changed();
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        Changed();
    }

    private void Changed()
    {
        if (_coalesce) _pending = true;
        else Save();
    }

    private void Load()
    {
        string text;
        try
        {
            if (!File.Exists(Path)) return;
            text = File.ReadAllText(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("prefs", $"preferences could not be read ({e.Message}); starting empty");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var e = p.Value;
                if (e.ValueKind == JsonValueKind.String) _values[p.Name] = e.GetString()!;
                else if (e.ValueKind == JsonValueKind.Number) _values[p.Name] = e.TryGetInt32(out var i) ? (object)i : e.GetDouble();
            }
        }
        catch (JsonException e)
        {
            _values.Clear();
            _corruptPending = true;
            Log.Warn("prefs", $"preferences file is corrupt ({e.Message}); starting empty, the old file is kept as .corrupt on the next save");
        }
    }

    /// <summary>Writes the file now (done after every change, or at the end of the frame when coalescing).</summary>
    public void Save()
    {
        _pending = false;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (_corruptPending && File.Exists(Path))
            {
                File.Copy(Path, Path + ".corrupt", overwrite: true);
                _corruptPending = false;
            }
            var obj = new JsonObject();
            foreach (var (k, v) in _values)
                obj[k] = v switch { int i => JsonValue.Create(i), double d => JsonValue.Create(d), _ => JsonValue.Create((string)v) };
            var tmp = Path + ".tmp";
            // The file may hold a sign-in token: readable by its owner only, from the first byte written.
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(tmp, options))
            using (var writer = new StreamWriter(stream))
                writer.Write(obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            // A temp file left by an interrupted save keeps its old mode when reopened.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(tmp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("prefs", $"preferences not saved: {e.Message}");
        }
    }

}
