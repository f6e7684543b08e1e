namespace Velvora.Engine.Settings;

/// <summary>The settings a program knows, in the order they were added (the order --help lists them).</summary>
public sealed class SettingsRegistry
{
    private readonly List<SettingDefinition> _all = new();
    private readonly Dictionary<string, SettingDefinition> _byName = new(StringComparer.Ordinal);

    public IReadOnlyList<SettingDefinition> All => _all;

    public SettingDefinition Add(SettingDefinition definition)
    {
        if (!_byName.TryAdd(definition.Name, definition))
            throw new ArgumentException($"setting '{definition.Name}' is registered twice", nameof(definition));
        _all.Add(definition);
        return definition;
    }

    public SettingDefinition Add(string name, string description, string? defaultValue = null, SettingKind kind = SettingKind.Text, bool secret = false) =>
        Add(new SettingDefinition(name, description, defaultValue, kind, secret));

    public bool TryGet(string name, out SettingDefinition definition) => _byName.TryGetValue(name, out definition!);

    /// <summary>Finds a setting by its flag ("--auth-key"); null when none has that flag.</summary>
    public SettingDefinition? ByFlag(string flag)
    {
        if (!flag.StartsWith("--", StringComparison.Ordinal)) return null;
        var name = flag[2..].Replace('-', '_');
        return _byName.GetValueOrDefault(name);
    }

    /// <summary>Lines for --help: flag, environment variable, default, description; secrets marked.</summary>
    public IEnumerable<string> HelpLines()
    {
        foreach (var d in _all)
        {
            var how = d.Secret ? $"{d.EnvironmentName} or the settings file (secret)" : $"{d.FlagName} VALUE, {d.EnvironmentName}";
            var def = d.DefaultValue is null || d.Secret ? "" : $" [default: {d.DefaultValue}]";
            yield return $"  {d.Name,-24} {d.Description}{def}";
            yield return $"  {"",-24}   {how}";
        }
    }
}
