namespace Velvora.Engine.Settings;

/// <summary>The type a setting's text must parse as; checked once, when the layers are read.</summary>
public enum SettingKind
{
    Text,
    /// <summary>A whole number (invariant culture).</summary>
    Integer,
    /// <summary>A decimal number (invariant culture, '.' as the separator).</summary>
    Number,
    /// <summary>true/false, also yes/no, on/off, 1/0.</summary>
    Switch,
}
