using System.Text;

namespace Velvora.Engine.Settings;

/// <summary>
/// The settings in force: for each registered setting the value of the highest layer that gives it
/// (defaults → settings file → environment → command line). Values were checked against their kind when loaded,
/// so the typed getters never fail for a registered name. Immutable once built; safe to read from any thread.
/// <see cref="ToString"/> and <see cref="Describe"/> never show a secret's value.
/// </summary>
public sealed class LayeredSettings
{
    private readonly SettingsRegistry _registry;
    private readonly Dictionary<string, (string Text, object Value, SettingSource Source)> _values;

    internal LayeredSettings(SettingsRegistry registry, Dictionary<string, (string, object, SettingSource)> values, string? filePath)
    {
        _registry = registry;
        _values = values;
        FilePath = filePath;
    }

    public SettingsRegistry Registry => _registry;

    /// <summary>The settings file that was read, if any.</summary>
    public string? FilePath { get; }

    public bool IsSet(string name) => _values.ContainsKey(Definition(name).Name);

    public SettingSource SourceOf(string name) => _values.TryGetValue(Definition(name).Name, out var v) ? v.Source : SettingSource.Default;

    /// <summary>The text value; <paramref name="fallback"/> when no layer (not even the default) sets it.</summary>
    public string? GetString(string name, string? fallback = null) => _values.TryGetValue(Definition(name).Name, out var v) ? v.Text : fallback;

    public long GetInteger(string name, long fallback = 0) => Get(name, SettingKind.Integer, fallback);
    public int GetInt(string name, int fallback = 0) => (int)Math.Clamp(GetInteger(name, fallback), int.MinValue, int.MaxValue);
    public double GetNumber(string name, double fallback = 0) => Get(name, SettingKind.Number, fallback);
    public bool GetSwitch(string name, bool fallback = false) => Get(name, SettingKind.Switch, fallback);

    /// <summary>One line per setting: name, value (or "(secret, set)" / "(not set)") and where it came from.</summary>
    public IEnumerable<string> Describe()
    {
        foreach (var d in _registry.All)
        {
            if (!_values.TryGetValue(d.Name, out var v)) { yield return $"{d.Name} = (not set)"; continue; }
            var shown = d.Secret ? "(secret, set)" : v.Text;
            yield return $"{d.Name} = {shown} [{v.Source.ToString().ToLowerInvariant()}]";
        }
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var line in Describe()) sb.AppendLine(line);
        return sb.ToString();
    }

    private T Get<T>(string name, SettingKind kind, T fallback)
    {
        var d = Definition(name);
        if (d.Kind != kind) throw new InvalidOperationException($"setting '{name}' is {d.Kind}, not {kind}");
        return _values.TryGetValue(d.Name, out var v) ? (T)v.Value : fallback;
    }

    private SettingDefinition Definition(string name) =>
        _registry.TryGet(name, out var d) ? d : throw new ArgumentException($"unknown setting '{name}'", nameof(name));
}
