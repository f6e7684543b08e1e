namespace Velvora.Engine.Settings;

/// <summary>The layer a value came from, lowest precedence first.</summary>
public enum SettingSource
{
    Default,
    File,
    Environment,
    CommandLine,
}
