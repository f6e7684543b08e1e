namespace Velvora.Engine.Settings;

/// <summary>
/// One known setting. <see cref="Name"/> is lower snake case ("auth_key"); the same setting is read from the
/// settings file under that name, from the environment as VELVORA_AUTH_KEY and from the command line as
/// --auth-key. A secret's value is never printed, logged or accepted on the command line (where any local user
/// could read it in the process list).
/// </summary>
public sealed record SettingDefinition
{
    public const string EnvironmentPrefix = "VELVORA_";

    public SettingDefinition(string name, string description, string? defaultValue = null, SettingKind kind = SettingKind.Text, bool secret = false)
    {
        if (!IsValidName(name)) throw new ArgumentException($"setting name '{name}' must be lower snake case (a-z, 0-9, '_')", nameof(name));
        Name = name;
        Description = description;
        DefaultValue = defaultValue;
        Kind = kind;
        Secret = secret;
        if (defaultValue is not null && !SettingValue.TryParse(kind, defaultValue, out _))
            throw new ArgumentException($"default '{defaultValue}' of setting '{name}' is not a valid {kind}", nameof(defaultValue));
    }

    public string Name { get; }
    public string Description { get; }

    /// <summary>Built-in value; null = not set unless a layer sets it.</summary>
    public string? DefaultValue { get; }

    public SettingKind Kind { get; }
    public bool Secret { get; }

    public string EnvironmentName => EnvironmentPrefix + Name.ToUpperInvariant();
    public string FlagName => "--" + Name.Replace('_', '-');

    private static bool IsValidName(string name)
    {
        if (string.IsNullOrEmpty(name) || name[0] is < 'a' or > 'z' || name[^1] == '_') return false;
        foreach (var c in name)
            if (c is not ((>= 'a' and <= 'z') or (>= '0' and <= '9') or '_')) return false;
        return true;
    }
}
