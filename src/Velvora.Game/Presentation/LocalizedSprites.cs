using Velvora.Engine.Resources;

namespace Velvora.Game.Presentation;

/// <summary>
/// Where the localized pictures live among the game's assets. A picture "Localize/Images/&lt;LANG&gt;/n" is the
/// sprite n for the default language and n + "_" + the lower-case language name ("_id") for the others; a name
/// that already carries a language suffix is taken back to its base first, so a picture swapped to Indonesian
/// finds its default again. Names with folders ("FreeSpin/x2") are tried as they are, then with the folders joined
/// by "_" in lower case ("freespin_x2"), then by their last part. Only names that exist are loaded, so a picture
/// without a variant costs no warning. Main thread.
/// </summary>
public static class LocalizedSprites
{
    private static readonly Dictionary<string, Sprite?> s_cache = new(StringComparer.Ordinal);
    private static ResourceLoader? s_cachedFor;
    private static HashSet<string>? s_atlasNames;

    /// <summary>The sprite the resource path names, or none.</summary>
    public static Sprite? Load(ResourceLoader resources, string path)
    {
        if (!ReferenceEquals(resources, s_cachedFor))
        {
            s_cache.Clear();
            s_atlasNames = null;
            s_cachedFor = resources;
        }
        if (s_cache.TryGetValue(path, out var hit)) return hit;
        Sprite? found = null;
        if (Split(path, out var language, out var name))
        {
            var suffix = SuffixOf(language);
            var bare = StripSuffix(name);
            foreach (var candidate in Candidates(bare))
            {
                var full = candidate + suffix;
                if (!Exists(resources, full)) continue;
                found = resources.GetSprite(full);
                if (found is not null) break;
            }
        }
        s_cache[path] = found;
        return found;
    }

    /// <summary>"_id" for Indonesian, "" for the default language.</summary>
    public static string SuffixOf(LanguageCode language) =>
        language == LanguageCode.DEFAULT ? "" : "_" + language.ToString().ToLowerInvariant();

    /// <summary>The name without a language suffix ("spin_stop_id" → "spin_stop").</summary>
    public static string StripSuffix(string name)
    {
        foreach (var lang in Enum.GetValues<LanguageCode>())
        {
            var s = SuffixOf(lang);
            if (s.Length > 0 && name.Length > s.Length && name.EndsWith(s, StringComparison.Ordinal)) return name[..^s.Length];
        }
        return name;
    }

    private static IEnumerable<string> Candidates(string name)
    {
        yield return name;
        if (!name.Contains('/')) yield break;
        yield return name.Replace('/', '_').ToLowerInvariant();
        yield return name[(name.LastIndexOf('/') + 1)..];
    }

    // "Localize/Images/ID/FreeSpin/x2" → (ID, "FreeSpin/x2").
    private static bool Split(string path, out LanguageCode language, out string name)
    {
        language = LanguageCode.DEFAULT;
        name = "";
        var prefix = Localization.ImagesRoot + "/";
        if (!path.StartsWith(prefix, StringComparison.Ordinal)) return false;
        var rest = path[prefix.Length..];
        int slash = rest.IndexOf('/');
        if (slash <= 0 || slash == rest.Length - 1) return false;
        if (!Enum.TryParse(rest[..slash], ignoreCase: false, out language) || !Enum.IsDefined(language)) return false;
        name = rest[(slash + 1)..];
        return true;
    }

    private static bool Exists(ResourceLoader resources, string name)
    {
        s_atlasNames ??= new HashSet<string>(resources.AtlasSpriteNames, StringComparer.Ordinal);
        if (s_atlasNames.Contains(name)) return true;
        var file = name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name : name + ".png";
        return resources.PathOf(file) is not null || resources.PathOf("sprites/" + file) is not null;
    }

    internal static void ClearCache()
    {
        s_cache.Clear();
        s_atlasNames = null;
        s_cachedFor = null;
    }
}
