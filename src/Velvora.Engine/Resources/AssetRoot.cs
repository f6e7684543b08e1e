namespace Velvora.Engine.Resources;

/// <summary>Finds the game's "assets" folder.</summary>
public static class AssetRoot
{
    /// <summary>Environment variable that names the asset folder explicitly.</summary>
    public const string EnvironmentVariable = "VELVORA_ASSET_ROOT";

    /// <summary>
    /// The asset folder: <paramref name="configured"/> when given, else the environment variable, else the first
    /// "assets" folder found walking up from the executable's folder. None when nothing is found (every load then
    /// gives none).
    /// </summary>
    public static string? Find(string? configured = null)
    {
        if (!string.IsNullOrWhiteSpace(configured)) return Directory.Exists(configured) ? Path.GetFullPath(configured) : null;
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
