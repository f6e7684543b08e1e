using System.Reflection;
using System.Text.Json;
using Velvora.Game.Core;

namespace Velvora.Game.Presentation;

/// <summary>
/// The current language, the two string tables and the language-change listeners. Main thread only.
/// Tables are the text resources "Localize/strings/string" and "Localize/strings/string_" + language name, read
/// through <see cref="TextResourceLoader"/> (start-up points it at the engine's resources, with the copy embedded
/// in the game as the fallback).
/// </summary>
public static partial class Localization
{
    public const string DefaultTablePath = "Localize/strings/string";
    public const string TablePathPrefix = "Localize/strings/string_";
    public const string ImagesRoot = "Localize/Images";

    private static LanguageCode currentLanguageCode = LanguageCode.DEFAULT;
    private static Dictionary<string, string>? m_Default_Language;
    private static Dictionary<string, string>? m_Language;
    private static readonly List<Action> mListener = new();

    /// <summary>Loads a text resource by path, none when missing.</summary>
    public static Func<string, string?> TextResourceLoader { get; set; } = LoadEmbeddedText;

    /// <summary>
    /// Reads string tables from the engine's resources ("strings/NAME.json" in the asset folder), falling back to
    /// the embedded copy when the asset folder lacks one. Tables already read are kept.
    /// </summary>
    public static void UseResources(Velvora.Engine.Resources.ResourceLoader resources)
    {
        TextResourceLoader = path => resources.Text(AssetPathOf(path)) ?? LoadEmbeddedText(path);
        SpriteResourceLoader = path => LocalizedSprites.Load(resources, path);
    }

    /// <summary>"Localize/strings/string_ID" → "strings/string_ID.json".</summary>
    public static string AssetPathOf(string tablePath) => "strings/" + tablePath[(tablePath.LastIndexOf('/') + 1)..] + ".json";

    private static Dictionary<string, string> DefaultTable => m_Default_Language ??= LoadTable(DefaultTablePath) ?? new(StringComparer.Ordinal);

    public static LanguageCode GetLanguageCode() => currentLanguageCode;

    /// <summary>Switches the language and calls every listener; the current language again changes nothing.</summary>
    public static void SetLanguageCode(LanguageCode language)
    {
        if (language == currentLanguageCode) return;
        currentLanguageCode = language;
        if (language != LanguageCode.DEFAULT)
        {
            var table = LoadTable(TablePathPrefix + language);
            if (table is not null) m_Language = table;
        }
        else
        {
            m_Language?.Clear();
        }
        // Listeners may remove themselves while being called.
        var snapshot = mListener.ToArray();
        foreach (var l in snapshot) l();
    }

    /// <summary>The text in the current language, else in the default table, else null.</summary>
    public static string? GetString(string key)
    {
        if (m_Language is not null && m_Language.TryGetValue(key, out var s)) return s;
        return DefaultTable.TryGetValue(key, out var d) ? d : null;
    }

    public static void Registe(Action listener) => mListener.Add(listener);

    public static void UnRegiste(Action listener)
    {
        int i = mListener.LastIndexOf(listener);
        if (i >= 0) mListener.RemoveAt(i);
    }

    /// <summary>Listeners currently registered (for the tests and the view dump).</summary>
    public static int ListenerCount => mListener.Count;

    /// <summary>The language from the stored preference, or from the system language the first time (then stored).</summary>
    public static LanguageCode ChooseStartLanguage(string? systemLanguage)
    {
        var store = Prefs.Store;
        if (!store.HasKey(Prefs.AppLanguage))
        {
            var lang = IsIndonesian(systemLanguage) ? LanguageCode.ID : LanguageCode.DEFAULT;
            store.SetInt(Prefs.AppLanguage, (int)lang);
            return lang;
        }
        int v = store.GetInt(Prefs.AppLanguage);
        return Enum.IsDefined(typeof(LanguageCode), v) ? (LanguageCode)v : LanguageCode.DEFAULT;
    }

    /// <summary>"id", "id-ID", "in_ID" (the old code) are Indonesian.</summary>
    public static bool IsIndonesian(string? systemLanguage)
    {
        if (string.IsNullOrEmpty(systemLanguage)) return false;
        var lang = systemLanguage.Split('-', '_')[0];
        return lang.Equals("id", StringComparison.OrdinalIgnoreCase) || lang.Equals("in", StringComparison.OrdinalIgnoreCase);
    }

    private static Dictionary<string, string>? LoadTable(string path)
    {
        var text = TextResourceLoader(path);
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(text) is { } d
                ? new Dictionary<string, string>(d, StringComparer.Ordinal)
                : null;
        }
        catch (JsonException e)
        {
            PLog.LogError("String table " + path + " is not valid JSON: " + e.Message);
            return null;
        }
    }

    /// <summary>The tables ship inside the game assembly, so the game speaks even without an asset folder.</summary>
    private static string? LoadEmbeddedText(string path)
    {
        var name = "Velvora.Game.strings." + path[(path.LastIndexOf('/') + 1)..] + ".json";
        using var s = typeof(Localization).Assembly.GetManifestResourceStream(name);
        if (s is null) return null;
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    /// <summary>Forgets the language and tables (tests only).</summary>
    internal static void ResetForTests()
    {
        currentLanguageCode = LanguageCode.DEFAULT;
        m_Language = null;
        m_Default_Language = null;
        mListener.Clear();
        TextResourceLoader = LoadEmbeddedText;
        SpriteResourceLoader = static _ => null;
        LocalizedSprites.ClearCache();
    }
}
