/*
 * Exercises the static Localization class: string lookup, language switching, change listeners and
 * the choice of a start language. Tests put an in-memory table, or a loader that returns null,
 * into TextResourceLoader, then switch language and read strings back. Loader, language and
 * listeners are static, so each step builds on the state left by the one before it. The last test
 * bypasses the loader and reads the JSON tables embedded in the game assembly.
 */
using Velvora.Game.Presentation;

namespace Velvora.Game.Tests.Presentation;

public class LocalizationTests : GameStateTest
{
    /// <summary>
    /// The ID table has no only_default entry, so finding that key while ID is active proves the
    /// fallback to the default table.
    /// </summary>
    private static readonly Dictionary<string, string> Tables = new()
    {
        [Localization.DefaultTablePath] = """{"hello":"Hello","only_default":"Default"}""",
        [Localization.TablePathPrefix + "ID"] = """{"hello":"Halo"}""",
    };

    [Fact]
    public void Lookups_fall_back_to_the_default_table()
    {
        Localization.TextResourceLoader = p => Tables.GetValueOrDefault(p);
        Assert.Equal("Hello", Localization.GetString("hello"));
        Localization.SetLanguageCode(LanguageCode.ID);
        Assert.Equal("Halo", Localization.GetString("hello"));
        Assert.Equal("Default", Localization.GetString("only_default"));
        Assert.Null(Localization.GetString("missing"));
        Localization.SetLanguageCode(LanguageCode.DEFAULT);
        Assert.Equal("Hello", Localization.GetString("hello"));
    }

    [Fact]
    public void Listeners_hear_real_changes_only_in_order_and_as_often_as_added()
    {
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        Localization.Registe(a);
        Localization.Registe(b);
        Localization.Registe(a);
        // DEFAULT is already the current language, so setting it again must call nobody.
        Localization.SetLanguageCode(LanguageCode.DEFAULT);
        Assert.Empty(calls);
        Localization.SetLanguageCode(LanguageCode.ID);
        Assert.Equal(new[] { "a", "b", "a" }, calls);
        // With a, b, a registered, one removal takes away the last a: the calls left are a, b and
        // not b, a.
        Localization.UnRegiste(a);
        calls.Clear();
        Localization.SetLanguageCode(LanguageCode.DEFAULT);
        Assert.Equal(new[] { "a", "b" }, calls);
    }

    [Fact]
    public void Missing_tables_leave_lookups_empty()
    {
        Localization.TextResourceLoader = _ => null;
        Localization.SetLanguageCode(LanguageCode.ID);
        Assert.Null(Localization.GetString("server_error"));
    }

    /// <summary>
    /// A stored 1 or 0 wins over the system language. With nothing stored, id-ID and in_ID both
    /// choose ID and write 1 back. A stored 7 matches neither language, so the result is DEFAULT
    /// and the 7 stays as it was.
    /// </summary>
    [Theory]
    [InlineData(null, "id-ID", LanguageCode.ID, 1)]
    [InlineData(null, "in_ID", LanguageCode.ID, 1)]
    [InlineData(null, "en-US", LanguageCode.DEFAULT, 0)]
    [InlineData(1, "en-US", LanguageCode.ID, 1)]
    [InlineData(0, "id-ID", LanguageCode.DEFAULT, 0)]
    [InlineData(7, "id-ID", LanguageCode.DEFAULT, 7)]
    public void Start_language_from_the_preference_or_the_system(int? stored, string system, LanguageCode expected, int storedAfter)
    {
        if (stored is { } s) Prefs.SetInt(Velvora.Game.Core.Prefs.AppLanguage, s);
        Assert.Equal(expected, Localization.ChooseStartLanguage(system));
        Assert.Equal(storedAfter, Prefs.GetInt(Velvora.Game.Core.Prefs.AppLanguage));
    }

    [Fact]
    public void Shipped_tables_have_the_same_keys_and_every_looked_up_key()
    {
        static Dictionary<string, string> Read(string name)
        {
            using var s = typeof(Localization).Assembly.GetManifestResourceStream("Velvora.Game.strings." + name + ".json")!;
            return System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(s)!;
        }
        var def = Read("string");
        var id = Read("string_ID");
        // Both key sets are sorted first, so the order of entries in the files does not matter.
        Assert.Equal(def.Keys.Order(), id.Keys.Order());
        foreach (var key in new[] { "server_error", "ad_not_ready", "ad_not_completed", "get_multiple", "spin_upper", "bonus_not_ready", "no_more_chance", "id_prefix" })
        {
            Assert.False(string.IsNullOrWhiteSpace(def[key]), key);
            // A text that is equal in both tables counts as untranslated; id_prefix alone may be
            // the same in both.
            if (key != "id_prefix") Assert.NotEqual(def[key], id[key]);
        }
        Assert.Contains("{0}", def["id_prefix"]);
    }
}
