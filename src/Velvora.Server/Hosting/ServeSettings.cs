/*
 * Declares the settings of the standalone server and turns their values into validated
 * ServerOptions. WithShortFlags rewrites the older flags into registered ones, CreateRegistry
 * supplies the names, help texts and defaults that Help prints, and ToOptions reads the layered
 * result. The name constants tie these steps together: a setting is registered and read under the
 * same one. ToOptions reports unusable settings as an error text, so its caller must look at Error
 * before using Options.
 */
using Velvora.Engine.Settings;

namespace Velvora.Server.Hosting;

/// <summary>
/// The settings "velvora serve" knows, through the same layers as the game (defaults → settings file →
/// VELVORA_* → flags; secrets never as flags) and the same key rule. --help is generated from this list.
/// </summary>
public static class ServeSettings
{
    /// <summary>
    /// These names are also the keys in the settings file and the base of the flags and variables:
    /// game_config is --game-config, auth_key is VELVORA_AUTH_KEY. Changing a value breaks the
    /// files and scripts that use it.
    /// </summary>
    public const string Urls = "urls";
    public const string Db = "db";
    public const string GameConfig = "game_config";
    public const string Country = "country";
    public const string Synchronous = "synchronous";
    public const string AuthKey = "auth_key";
    public const string AttributionAppKey = "attribution_app_key";
    public const string AttributionSecretKey = "attribution_secret_key";
    public const string LogLevel = "log_level";
    public const string TrustedProxies = "trusted_proxies";
    public const string RateLimit = "rate_limit";
    public const string AddressRequestsPerSecond = "address_requests_per_second";
    public const string PlayerRequestsPerSecond = "player_requests_per_second";
    public const string TlsCertificate = "tls_certificate";
    public const string TlsKey = "tls_key";
    public const string ReplayMaxAgeSeconds = "replay_max_age_seconds";
    public const string GuestLoginsPerUdidPerHour = "guest_logins_per_udid_per_hour";
    public const string AccountsPerAddressPerHour = "accounts_per_address_per_hour";

    public static SettingsRegistry CreateRegistry()
    {
        var r = new SettingsRegistry();
        // The default is a loopback address, so other machines cannot connect until this is
        // changed.
        r.Add(Urls, "where to listen, e.g. http://0.0.0.0:5080 (several separated by ';')", "http://127.0.0.1:5080");
        r.Add(Db, "the SQLite database file; one game server per file (velvora admin may work beside it); none = the data folder's velvora.db; "
            + "or a PostgreSQL connection string or postgres:// URL, shared by several instances (give it as VELVORA_DB: it holds a password)");
        r.Add(GameConfig, "the game configuration JSON; none = the shipped one");
        r.Add(Country, "pin every player's country, e.g. ID");
        r.Add(Synchronous, "full (survives power loss) or normal (survives a crash of the server only)", "full");
        // There is no default, and the registry only describes the key as required; ToOptions is
        // what refuses to go on without it.
        r.Add(AuthKey, "request-signing key (exactly 32 letters and digits); required", secret: true);
        r.Add(AttributionAppKey, "attribution app key (16 letters and digits); none = attribution off");
        r.Add(AttributionSecretKey, "attribution secret key (32 letters and digits)", secret: true);
        r.Add(LogLevel, "lowest log level written: trace, debug, info (one line per request), warning, error, none", "info");
        r.Add(TrustedProxies, "reverse proxies (addresses or CIDR networks, comma-separated) whose X-Forwarded-For is believed; none = no proxy", "");
        r.Add(RateLimit, "enforce the per-address and per-player request limits (answers 429, code 1005)", "true", SettingKind.Switch);
        // Guards turns the rate into a token bucket: 200 gives 2000 tokens at the start, refilled
        // by 200 each second.
        r.Add(AddressRequestsPerSecond, "requests per second one client address may make (bursts of ten times that)", "200", SettingKind.Integer);
        // Guards tells players apart by the Authorization header, so requests without one count
        // against the address limit only. The default of 10 allows a burst of 100.
        r.Add(PlayerRequestsPerSecond, "requests per second one player may make (bursts of ten times that)", "10", SettingKind.Integer);
        r.Add(TlsCertificate, "PEM certificate file for https:// addresses");
        r.Add(TlsKey, "PEM private key file of that certificate");
        // 259200 seconds is three days.
        r.Add(ReplayMaxAgeSeconds, "how long answers are kept for replays, in seconds (at least 3600)", "259200", SettingKind.Integer);
        r.Add(GuestLoginsPerUdidPerHour, "guest logins one device id may make per hour (with the rate limits)", "30", SettingKind.Integer);
        r.Add(AccountsPerAddressPerHour, "new accounts one client address may create per hour (with the rate limits)", "100", SettingKind.Integer);
        return r;
    }

    /// <summary>
    /// The older spellings operators and scripts already use: "--config FILE" for the game configuration and
    /// "--no-rate-limit" for "--rate-limit false".
    /// </summary>
    public static string[] WithShortFlags(string[] args)
    {
        // One spare slot, because --no-rate-limit turns into two arguments; the list grows by
        // itself if more are needed.
        var list = new List<string>(args.Length + 1);
        foreach (var a in args)
        {
            // Only the flag is replaced, and its value follows as the next argument: "--config
            // a.json --no-rate-limit" becomes "--game-config a.json --rate-limit false".
            if (a == "--config") list.Add("--game-config");
            else if (a == "--no-rate-limit") { list.Add("--rate-limit"); list.Add("false"); }
            else list.Add(a);
        }
        return list.ToArray();
    }

    /// <summary>
    /// The lines for the settings come from the registry, so a new one appears by itself; the text
    /// about precedence and short flags is written by hand and must follow any change to them.
    /// </summary>
    public static string Help(SettingsRegistry registry) =>
        "usage: velvora serve [--settings FILE] [--NAME VALUE ...] [--version]\n" +
        "every setting is also VELVORA_NAME in the environment or \"name\" in the settings file (default: the config folder's settings.json);\n" +
        "a flag wins over the environment, which wins over the file; --config FILE is --game-config FILE and\n" +
        "--no-rate-limit is --rate-limit false\n\n" +
        string.Join('\n', registry.HelpLines()) + "\n";

    /// <summary>The server's options from the settings in force; an error text when they are unusable.</summary>
    public static (ServerOptions? Options, string? Error) ToOptions(LayeredSettings s)
    {
        // The checks run in order and the first failure is the one reported: signing key,
        // synchronous, configuration file, then the options as a whole. Exactly one half of the
        // returned pair is set.
        var authKey = s.GetString(AuthKey);
        if (string.IsNullOrWhiteSpace(authKey)) return (null, $"no signing key: set VELVORA_AUTH_KEY or \"{AuthKey}\" in the settings file ({Security.KeyText.AuthKeyLength} letters and digits)");
        // The registered default "full" is what the null-forgiving mark relies on. Trimming and
        // lower-casing let " Normal " pass as normal.
        var sync = s.GetString(Synchronous)!.Trim().ToLowerInvariant();
        if (sync is not ("full" or "normal")) return (null, "synchronous must be full or normal");
        var configPath = s.GetString(GameConfig);
        // Left null when no file is named, and ServerApp.Build then loads the default
        // configuration.
        Rules.Config.GameConfig? config = null;
        if (!string.IsNullOrWhiteSpace(configPath))
        {
            // Failures to read or parse the file become an error text naming it; an exception of
            // another type passes through to the caller.
            try { config = Rules.Config.GameConfig.FromFile(configPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidOperationException or System.Text.Json.JsonException)
            {
                return (null, $"configuration '{configPath}' is unusable: {e.Message}");
            }
        }
        // A blank value selects velvora.db in the default data folder, the same path an embedded
        // server uses when given no directory.
        var db = s.GetString(Db);
        // The numbers passed as fallbacks repeat the defaults in CreateRegistry, so change both
        // together. Empty country and TLS values become null, which matters because
        // ServerApp.Build loads a certificate when both TLS paths are non-null.
        var options = new ServerOptions
        {
            AuthKey = authKey,
            AttributionAppKey = s.GetString(AttributionAppKey) ?? "",
            AttributionSecretKey = s.GetString(AttributionSecretKey) ?? "",
            Urls = s.GetString(Urls)!,
            DatabasePath = string.IsNullOrWhiteSpace(db) ? Path.Combine(DataDirectory.Default(), EmbeddedServer.DatabaseFileName) : db,
            CountryOverride = s.GetString(Country) is { Length: > 0 } c ? c : null,
            SynchronousNormal = sync == "normal",
            RateLimiting = s.GetSwitch(RateLimit, true),
            AddressRequestsPerSecond = s.GetInt(AddressRequestsPerSecond, 200),
            PlayerRequestsPerSecond = s.GetInt(PlayerRequestsPerSecond, 10),
            LogLevel = s.GetString(LogLevel)!,
            TrustedProxies = s.GetString(TrustedProxies) ?? "",
            TlsCertificate = s.GetString(TlsCertificate) is { Length: > 0 } cert ? cert : null,
            TlsKey = s.GetString(TlsKey) is { Length: > 0 } key ? key : null,
            ReplayMaxAgeSeconds = s.GetInteger(ReplayMaxAgeSeconds, 259200),
            GuestLoginsPerUdidPerHour = s.GetInt(GuestLoginsPerUdidPerHour, 30),
            AccountsPerAddressPerHour = s.GetInt(AccountsPerAddressPerHour, 100),
            Config = config,
        };
        // Validate reports by throwing, which is turned into the error half of the result here;
        // ServerApp.Build calls it again and lets the exception out.
        try { options.Validate(); }
        catch (InvalidOperationException e) { return (null, e.Message); }
        return (options, null);
    }
}
