namespace Velvora.Engine.Resources;

/// <summary>Finds the game's "assets" folder and checks that it holds what the game needs.</summary>
public static class AssetRoot
{
    /// <summary>Environment variable that names the asset folder explicitly.</summary>
    public const string EnvironmentVariable = "VELVORA_ASSET_ROOT";

    /// <summary>Name of the folder searched for beside the executable and above it.</summary>
    public const string FolderName = "assets";

    // More missing names than this are summed up, so the error stays one readable line.
    private const int MissingNamesShown = 5;

    /// <summary>
    /// The asset folder: <paramref name="configured"/> when given, else the environment variable, else the first
    /// "assets" folder found walking up from the executable's folder (a published game has it beside the
    /// executable; a checkout has it at the repository's top). None when nothing is found (every load then gives
    /// none).
    /// </summary>
    public static string? Find(string? configured = null) => Locate(configured, Environment.GetEnvironmentVariable, AppContext.BaseDirectory).Root;

    /// <summary>
    /// Finds the asset folder as <see cref="Find"/> does and checks it: the folder exists, every file of
    /// <paramref name="required"/> (paths relative to the folder) is there, and every atlas description in
    /// "atlases/" parses and names a texture that exists. The error is one line naming the folder looked in.
    /// </summary>
    public static AssetCheck Check(string? configured, IEnumerable<string> required) =>
        Check(configured, required, Environment.GetEnvironmentVariable, AppContext.BaseDirectory);

    /// <summary><see cref="Check(string?, IEnumerable{string})"/> with the environment and start folder given (tests).</summary>
    public static AssetCheck Check(string? configured, IEnumerable<string> required, Func<string, string?> env, string baseDirectory)
    {
        var (root, error) = Locate(configured, env, baseDirectory);
        if (root == null) return new AssetCheck(null, error);

        var missing = new List<string>();
        foreach (var rel in required)
            if (!File.Exists(Path.Combine(root, rel))) missing.Add(rel);
        missing.AddRange(BrokenAtlases(root));
        if (missing.Count == 0) return new AssetCheck(root, null);

        var shown = string.Join(", ", missing.Take(MissingNamesShown));
        if (missing.Count > MissingNamesShown) shown += $" and {missing.Count - MissingNamesShown} more";
        return new AssetCheck(root, $"the asset folder '{root}' is incomplete (missing or unreadable: {shown}); reinstall the game or regenerate its assets");
    }

    private static (string? Root, string? Error) Locate(string? configured, Func<string, string?> env, string baseDirectory)
    {
        if (!string.IsNullOrWhiteSpace(configured))
        {
            var full = Path.GetFullPath(configured);
            return Directory.Exists(full) ? (full, null) : (null, NamedFolderMissing(full));
        }
        var named = env(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(named))
        {
            var full = Path.GetFullPath(named);
            return Directory.Exists(full) ? (full, null) : (null, NamedFolderMissing(full));
        }
        var start = Path.GetFullPath(baseDirectory);
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(candidate)) return (candidate, null);
        }
        var expected = Path.Combine(start, FolderName);
        return (null, $"the game's assets were not found: no folder '{expected}' (nor an '{FolderName}' folder above it); " +
                      $"reinstall the game or name the folder with asset_root ({EnvironmentVariable})");
    }

    // The setting and the variable are one value to the player (the settings layer maps one onto the other).
    private static string NamedFolderMissing(string full) =>
        $"the asset folder '{full}' named by asset_root ({EnvironmentVariable}) does not exist";

    // An atlas whose description or texture is gone would silently blank every sprite it holds.
    private static IEnumerable<string> BrokenAtlases(string root)
    {
        var dir = Path.Combine(root, "atlases");
        if (!Directory.Exists(dir)) yield break;
        foreach (var json in Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal))
        {
            var rel = "atlases/" + Path.GetFileName(json);
            AtlasFile? atlas;
            try { atlas = AtlasFile.Parse(File.ReadAllText(json)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { atlas = null; }
            if (atlas == null || string.IsNullOrEmpty(atlas.Texture)) yield return rel;
            else if (!File.Exists(Path.Combine(dir, atlas.Texture))) yield return "atlases/" + atlas.Texture;
        }
    }
}

/// <summary>Result of <see cref="AssetRoot.Check(string?, IEnumerable{string})"/>.</summary>
/// <param name="Root">The folder found (also when incomplete); none when no folder was found.</param>
/// <param name="Error">One line for the player; none when the folder is usable.</param>
public sealed record AssetCheck(string? Root, string? Error)
{
    public bool Ok => Error == null;
}
