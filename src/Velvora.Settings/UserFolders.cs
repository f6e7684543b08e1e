namespace Velvora.Engine.Settings;

/// <summary>
/// Where the program keeps per-user files. On Linux (and other Unix desktops) the XDG base directories:
/// XDG_CONFIG_HOME (default ~/.config) for preferences and settings, XDG_DATA_HOME (default ~/.local/share) for
/// data; a relative XDG value is ignored, as the XDG rules say. Elsewhere the platform's own application folders.
/// </summary>
public static class UserFolders
{
    public const string AppFolder = "velvora";
    public const string SettingsFileName = "settings.json";

    /// <summary>The config folder (not created here).</summary>
    public static string ConfigDirectory(Func<string, string?>? env = null) =>
        Resolve(env ?? Environment.GetEnvironmentVariable, "XDG_CONFIG_HOME", ".config", Environment.SpecialFolder.ApplicationData);

    /// <summary>The data folder (not created here).</summary>
    public static string DataDirectory(Func<string, string?>? env = null) =>
        Resolve(env ?? Environment.GetEnvironmentVariable, "XDG_DATA_HOME", Path.Combine(".local", "share"), Environment.SpecialFolder.LocalApplicationData);

    /// <summary>The default settings file: the config folder's settings.json.</summary>
    public static string SettingsFile(Func<string, string?>? env = null) => Path.Combine(ConfigDirectory(env), SettingsFileName);

    private static string Resolve(Func<string, string?> env, string xdgVariable, string homeRelative, Environment.SpecialFolder other)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var baseDir = OperatingSystem.IsMacOS()
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support")
                : Environment.GetFolderPath(other);
            return Path.Combine(baseDir, AppFolder);
        }
        var xdg = env(xdgVariable);
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        var home = env("HOME");
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, homeRelative, AppFolder);
    }
}
