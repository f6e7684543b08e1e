/*
 * Checks how settings are registered, loaded and read back, and where the user's folders lie.
 * Registry() declares a small set of settings, and SettingsLoader.Load combines it with flags, an
 * environment lookup and an optional JSON file. A value comes from the highest layer that sets it:
 * command line, then environment, then file, then the registered default. Tests read the outcome
 * from the result's Settings, Errors, Warnings and RemainingArgs. Environment values come from
 * lookup functions made in the tests, and settings files are written to a temporary folder.
 */
using Velvora.Engine.Settings;

namespace Velvora.Engine.Tests.Settings;

public sealed class LayeredSettingsTests : IDisposable
{
    /// <summary>
    /// Searched for verbatim in dumps, errors and leftover arguments, so it has to be text that
    /// would not turn up there by chance.
    /// </summary>
    private const string Secret = "S3cretKeyValue0123456789abcdefXY";
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so cases do not share this
    /// folder, and Dispose removes it afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("velvora-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Returns a new registry per call, so names added by one test do not reach another. The
    /// defaults 60 and 0.5 are repeated as expected values in the bad-input test; change them
    /// together.
    /// </summary>
    private static SettingsRegistry Registry()
    {
        var r = new SettingsRegistry();
        r.Add("server_url", "game server", "http://default/");
        r.Add("fps", "frame rate", "60", SettingKind.Integer);
        r.Add("volume", "volume", "0.5", SettingKind.Number);
        r.Add("organic", "organic installs", "true", SettingKind.Switch);
        r.Add("auth_key", "signing key", secret: true);
        return r;
    }

    /// <summary>
    /// Inside this class the name File means this method, which is why the framework's class is
    /// written in full below. The file name is fixed, so a second call in one test would overwrite
    /// the first file.
    /// </summary>
    private string File(string json)
    {
        var p = Path.Combine(_dir, "settings.json");
        System.IO.File.WriteAllText(p, json);
        return p;
    }

    /// <summary>
    /// With no match FirstOrDefault gives a tuple of nulls, so an unset variable reads as null. If
    /// a name is listed twice, the first entry wins.
    /// </summary>
    private static Func<string, string?> Env(params (string, string)[] vars) =>
        name => vars.FirstOrDefault(v => v.Item1 == name).Item2;

    public static TheoryData<bool, string?, string[], string, SettingSource> Precedence => new()
    {
        // file?, env value, flags, expected, source
        { false, null, [], "http://default/", SettingSource.Default },
        { true, null, [], "http://file/", SettingSource.File },
        { true, "http://env/", [], "http://env/", SettingSource.Environment },
        { true, "http://env/", ["--server-url", "http://flag/"], "http://flag/", SettingSource.CommandLine },
        { false, null, ["--server-url=http://flag/"], "http://flag/", SettingSource.CommandLine },
        { true, "", [], "http://file/", SettingSource.File }, // an empty variable is "not set"
    };

    [Theory]
    [MemberData(nameof(Precedence))]
    public void Each_layer_overrides_the_ones_below(bool withFile, string? envValue, string[] flags, string expected, SettingSource source)
    {
        var file = withFile ? File("""{ "server_url": "http://file/" }""") : null;
        // Null means the variable does not exist at all, while an empty text is passed on as a
        // variable that is present but empty. The last row of Precedence depends on that
        // difference.
        var env = envValue is null ? Env() : Env(("VELVORA_SERVER_URL", envValue));
        var r = SettingsLoader.Load(Registry(), flags, env, file);
        Assert.True(r.Ok, string.Join("; ", r.Errors));
        Assert.Equal(expected, r.Settings.GetString("server_url"));
        Assert.Equal(source, r.Settings.SourceOf("server_url"));
    }

    [Fact]
    public void Typed_values_parse_from_every_layer_and_unknown_arguments_are_left_over()
    {
        var file = File("""{ "fps": 30, "volume": "0.25", "organic": false }""");
        // Each setting is decided by a different contest: fps takes 144 from the flag over 30 from
        // the file, volume takes 0.75 from the environment over 0.25, and organic turns true by
        // flag over false. Parsing stops at "--", so the "--volume 1" after it stays an argument
        // and does not beat 0.75.
        var r = SettingsLoader.Load(Registry(), ["--headless", "--fps", "144", "--organic", "--", "--volume", "1"], Env(("VELVORA_VOLUME", "0.75")), file);
        Assert.True(r.Ok, string.Join("; ", r.Errors));
        Assert.Equal(144, r.Settings.GetInt("fps"));
        Assert.Equal(0.75, r.Settings.GetNumber("volume"));
        Assert.True(r.Settings.GetSwitch("organic")); // a bare switch flag means true
        Assert.Equal(["--headless", "--", "--volume", "1"], r.RemainingArgs);
    }

    public static TheoryData<string[], string, string, string> BadInput => new()
    {
        // flags, environment variable, its value, text the error must contain
        { ["--fps", "fast"], "", "", "--fps: 'fast' is not a whole number" },
        { [], "VELVORA_VOLUME", "loud", "VELVORA_VOLUME: 'loud' is not a number" },
        { [], "VELVORA_ORGANIC", "maybe", "VELVORA_ORGANIC: 'maybe' is not true or false" },
        { ["--fps"], "", "", "--fps needs a value" },
        { ["--settings", "/nonexistent/velvora.json"], "", "", "does not exist" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_values_are_errors_and_the_lower_layer_stays_in_force(string[] flags, string var, string value, string message)
    {
        var r = SettingsLoader.Load(Registry(), flags, Env((var, value)), null);
        Assert.Contains(r.Errors, e => e.Contains(message, StringComparison.Ordinal));
        // Both settings are checked for every row. After "fast" the value 60 shows that fps fell
        // back to its default, and after "loud" 0.5 shows the same for volume.
        Assert.Equal(60, r.Settings.GetInt("fps"));
        Assert.Equal(0.5, r.Settings.GetNumber("volume"));
    }

    /// <summary>
    /// Three depths of damage: text that does not parse, valid JSON whose root is an array, and a
    /// proper object in which one setting holds an array.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "is not valid JSON")]
    [InlineData("[1, 2]", "must hold one JSON object")]
    [InlineData("""{ "fps": [1] }""", "must be a single value")]
    public void A_damaged_settings_file_is_reported_not_ignored(string json, string message)
    {
        var r = SettingsLoader.Load(Registry(), [], Env(), File(json));
        Assert.Contains(r.Errors, e => e.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Unknown_keys_in_the_file_are_warnings()
    {
        // One file covers both cases: "colour" matches no setting and only warns, so Ok stays
        // true, while "server-url" is accepted as another spelling of server_url.
        var r = SettingsLoader.Load(Registry(), [], Env(), File("""{ "colour": "red", "server-url": "http://kebab/" }"""));
        Assert.True(r.Ok);
        Assert.Contains(r.Warnings, w => w.Contains("\"colour\""));
        Assert.Equal("http://kebab/", r.Settings.GetString("server_url"));
    }

    [Fact]
    public void A_secret_is_read_from_file_or_environment_but_never_shown()
    {
        var fromEnv = SettingsLoader.Load(Registry(), [], Env(("VELVORA_AUTH_KEY", Secret)), null);
        // With two dollar signs a single brace is literal JSON and a double brace inserts the
        // constant.
        var fromFile = SettingsLoader.Load(Registry(), [], Env(), File($$"""{ "auth_key": "{{Secret}}" }"""));
        // Both sources must behave alike: GetString returns the real value, while the text dump
        // only tells that it is set.
        foreach (var r in new[] { fromEnv, fromFile })
        {
            Assert.Equal(Secret, r.Settings.GetString("auth_key"));
            var dump = r.Settings.ToString();
            Assert.DoesNotContain(Secret, dump);
            Assert.Contains("auth_key = (secret, set)", dump);
        }
        Assert.DoesNotContain(Registry().HelpLines(), l => l.Contains(Secret));
    }

    [Fact]
    public void A_secret_on_the_command_line_is_refused_without_echoing_it()
    {
        var r = SettingsLoader.Load(Registry(), ["--auth-key", Secret], Env(), null);
        // Assert.Single also proves that the refusal brings no second error, such as one about a
        // stray argument. The message has to name the environment variable that can be used
        // instead.
        var error = Assert.Single(r.Errors);
        Assert.Contains("VELVORA_AUTH_KEY", error);
        Assert.DoesNotContain(Secret, error);
        Assert.False(r.Settings.IsSet("auth_key"));
        Assert.DoesNotContain(Secret, r.RemainingArgs); // the value is consumed, not passed on as an argument
    }

    [Fact]
    public void Registration_rejects_bad_names_duplicates_and_defaults_of_the_wrong_kind()
    {
        var r = Registry();
        // Assert.Throws accepts the exact exception type only, so a subclass of ArgumentException
        // would fail here. The three calls break one rule each: a name already taken, a name with
        // capitals and a hyphen, and a default that is not a whole number.
        Assert.Throws<ArgumentException>(() => r.Add("fps", "again"));
        Assert.Throws<ArgumentException>(() => r.Add("Server-URL", "bad name"));
        Assert.Throws<ArgumentException>(() => r.Add("rate", "bad default", "fast", SettingKind.Integer));
        // The registry still loads after the three rejected additions. Reading then separates two
        // mistakes: an unknown name is an ArgumentException, a known name read as the wrong kind
        // an InvalidOperationException.
        var s = SettingsLoader.Load(r, [], Env(), null).Settings;
        Assert.Throws<ArgumentException>(() => s.GetString("nope"));
        Assert.Throws<InvalidOperationException>(() => s.GetInt("server_url"));
    }

    public static TheoryData<string?, string?, string, string> Folders => new()
    {
        { "/xdg/config", "/xdg/data", Path.Combine("/xdg/config", "velvora"), Path.Combine("/xdg/data", "velvora") },
        { null, null, Path.Combine("/home/p", ".config", "velvora"), Path.Combine("/home/p", ".local", "share", "velvora") },
        // a relative XDG value is not valid and is ignored
        { "rel/config", "rel/data", Path.Combine("/home/p", ".config", "velvora"), Path.Combine("/home/p", ".local", "share", "velvora") },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void User_folders_follow_xdg_on_linux(string? config, string? data, string expectConfig, string expectData)
    {
        // On other systems the case returns here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        // The lookup answers in place of the process environment, so the XDG values of the machine
        // running the test do not affect the result.
        Func<string, string?> env = n => n switch { "XDG_CONFIG_HOME" => config, "XDG_DATA_HOME" => data, "HOME" => "/home/p", _ => null };
        Assert.Equal(expectConfig, UserFolders.ConfigDirectory(env));
        Assert.Equal(expectData, UserFolders.DataDirectory(env));
        Assert.Equal(Path.Combine(expectConfig, "settings.json"), UserFolders.SettingsFile(env));
    }
}
