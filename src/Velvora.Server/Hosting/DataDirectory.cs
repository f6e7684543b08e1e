/*
 * Picks the per-user data folder by platform and returns its path without creating it.
 */
namespace Velvora.Server.Hosting;

/// <summary>Where the embedded server keeps its database and keys: XDG_DATA_HOME/velvora on Linux.</summary>
public static class DataDirectory
{
    public static string Default()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // A relative XDG_DATA_HOME such as "data" is ignored like an empty one, giving
            // .local/share/velvora under the user's home, so the path does not depend on the
            // working directory.
            var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(root, "velvora");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "velvora");
    }
}
