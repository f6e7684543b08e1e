/*
 * Checks how deployment values are assembled and validated, and how the preferences file keeps its
 * entries. Values pass from flags and environment through the registry and loader into layered
 * settings, which ToDeployment turns into one object; Problems then lists what is wrong with it.
 * The preferences test opens several stores on one file in a temporary folder, so that each new
 * store can only know what was saved.
 */
using Velvora.Engine.Settings;
using Velvora.Engine.Storage;
using Velvora.Game.Core;

namespace Velvora.Game.Tests.Core;

/// <summary>Deployment values from the settings layers, and the preferences file.</summary>
public class SettingsTests
{
    /// <summary>
    /// Long enough to be accepted as the authorization key, and distinctive enough to search for in
    /// texts that must not show it.
    /// </summary>
    private const string Secret = "S3cr3tS3cr3tS3cr3tS3cr3tS3cr3t12";

    /// <summary>
    /// Variables are looked up in the given dictionary, so those of the machine running the test
    /// have no influence. A loading error fails here with its messages, before a test looks at any
    /// value.
    /// </summary>
    private static LayeredSettings Load(Dictionary<string, string> env, params string[] args)
    {
        var r = new SettingsRegistry();
        GameSettings.Register(r);
        var result = SettingsLoader.Load(r, args, n => env.GetValueOrDefault(n));
        Assert.True(result.Ok, string.Join("; ", result.Errors));
        return result.Settings;
    }

    [Fact]
    public void Environment_and_flags_fill_the_deployment_and_base_urls_get_their_slash()
    {
        // The server address is given without a closing slash and gets one, and the attribution
        // address is derived from it. The video ad unit is overridden while the other one is left
        // out, so that one falls back to its built-in value.
        var s = GameSettings.ToDeployment(Load(new()
        {
            ["VELVORA_SERVER"] = "https://game.example.org",
            ["VELVORA_AUTH_KEY"] = Secret,
            ["VELVORA_VIDEO_AD_UNIT"] = "00112233445566aa",
        }, "--version-code", "7", "--attribution-organic", "false"));
        Assert.Equal("https://game.example.org/", s.BaseUrl);
        Assert.Equal("https://game.example.org/attribution/", s.AttributionBaseUrl);
        Assert.Equal(Secret, s.AuthKey);
        Assert.Equal("00112233445566aa", s.DefaultVideoAdUnit);
        Assert.Equal(GameSettings.BuiltInInterAdUnit, s.DefaultInterAdUnit);
        Assert.Equal(7, s.VersionCode);
        Assert.False(s.AttributionOrganic);
        Assert.Empty(GameSettings.Problems(s));
        Assert.DoesNotContain(Secret, s.ToString());
    }

    [Fact]
    public void Settings_the_registry_does_not_know_keep_their_defaults()
    {
        var r = new SettingsRegistry();
        r.Add(GameSettings.BaseUrl, "game server");
        // Only the base address is registered, so it alone is taken from the settings, with its
        // registered default. The version name stays as it was in the object passed in.
        var s = GameSettings.ToDeployment(SettingsLoader.Load(r, [], _ => null).Settings, new GameDeploymentSettings { VersionName = "9.9" });
        Assert.Equal("9.9", s.VersionName);
        Assert.Equal("http://127.0.0.1:5080/", s.BaseUrl);
    }

    /// <summary>
    /// Each row spoils one setting of an otherwise valid object and names the setting that must be
    /// reported.
    /// </summary>
    public static TheoryData<Action<GameDeploymentSettings>, string> Broken => new()
    {
        { s => s.AuthKey = "short", GameSettings.AuthKey },
        { s => s.BaseUrl = "ftp://x/", GameSettings.BaseUrl },
        { s => s.DefaultInterAdUnit = "not-hex-at-all!!", GameSettings.DefaultInterAdUnit },
        { s => s.AttributionSecretKey = "tooshort", GameSettings.AttributionSecretKey },
        { s => s.VersionCode = 0, GameSettings.VersionCode },
        { s => s.ConversionUrl = "http://ads.example/adnetwork/v1/events", GameSettings.ConversionUrl },
        { s => s.AttributionDevKey = "dev-key!", GameSettings.AttributionDevKey },
        { s => s.PushAppId = "6f1c2a9e3b7d4e589a21c4d0e8b7f135", GameSettings.PushAppId },
        { s => s.CrashAppId = "a1b2c3d4eg", GameSettings.CrashAppId },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Problems_name_the_setting_and_never_a_secret(Action<GameDeploymentSettings> breakIt, string name)
    {
        var s = new GameDeploymentSettings { AuthKey = Secret };
        // The object must be free of problems before it is changed, so that the single problem
        // found later comes from the row's change.
        Assert.Empty(GameSettings.Problems(s));
        breakIt(s);
        var problems = GameSettings.Problems(s);
        var line = Assert.Single(problems);
        Assert.StartsWith(name, line);
        // Both refused keys, the authorization and the attribution one, contain this word, so the
        // check notices either value in the message. It also means that the message itself cannot
        // use the word.
        Assert.DoesNotContain("short", line);
        Assert.DoesNotContain(Secret, line);
    }

    [Fact]
    public void Preferences_survive_a_restart_of_the_store_and_keep_their_types()
    {
        var dir = Directory.CreateTempSubdirectory("velvora-prefs-").FullName;
        try
        {
            var path = Path.Combine(dir, "velvora", "prefs.json");
            var a = new EnginePrefsStore(new Preferences(path));
            a.SetString(Prefs.PlayerAuth, "tok");
            a.SetString(Prefs.LocalSetting, "");
            a.SetInt(Prefs.AppLanguage, 1);
            // A second Preferences object on the same path stands for a restart: it shares no
            // memory with the first and has to read the file.
            var b = new EnginePrefsStore(new Preferences(path));
            Assert.Equal("tok", b.GetString(Prefs.PlayerAuth));
            Assert.Equal("", b.GetString(Prefs.LocalSetting, "fallback")); // a stored empty text is a text
            Assert.Equal(1, b.GetInt(Prefs.AppLanguage));
            Assert.Null(b.GetString(Prefs.AppLanguage)); // a number is no text
            Assert.Equal("x", b.GetString("missing", "x"));
            b.DeleteKey(Prefs.PlayerAuth);
            // A third store shows that the deletion was saved too, and not only made in memory.
            Assert.False(new EnginePrefsStore(new Preferences(path)).HasKey(Prefs.PlayerAuth));
        }
        finally { Directory.Delete(dir, true); }
    }
}
