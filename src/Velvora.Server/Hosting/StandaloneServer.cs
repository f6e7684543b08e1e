using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;


namespace Velvora.Server.Hosting;

/// <summary>
/// "velvora serve": settings from the command line and VELVORA_* environment variables. Refuses to start
/// without a signing key.
/// </summary>
public static class StandaloneServer
{
    public const string Usage = """
        usage: velvora serve [--urls URL] [--db PATH] [--config FILE] [--country CODE] [--synchronous full|normal] [--no-rate-limit]

          --urls URL          where to listen (VELVORA_URLS; default http://127.0.0.1:5080)
          --db PATH           the SQLite database file (VELVORA_DB; default the data directory's velvora.db);
                              one game server per file, while velvora admin may work on it beside the server;
                              or a PostgreSQL connection string or postgres:// URL, which several instances share
                              (better given in VELVORA_DB, so its password stays off the command line)
          --config FILE       the game configuration JSON (VELVORA_GAME_CONFIG; default the shipped one)
          --country CODE      pin every player's country, e.g. ID (VELVORA_COUNTRY)
          --synchronous MODE  full (default, survives power loss) or normal (VELVORA_SYNCHRONOUS)
          --no-rate-limit     turn the rate limits off (benchmarks)
          --version           print the version and exit
        keys (environment only, never on the command line): VELVORA_AUTH_KEY (required),
          VELVORA_ATTRIBUTION_APP_KEY, VELVORA_ATTRIBUTION_SECRET_KEY
        """;

    /// <summary>Parses settings; returns an error text instead of options when they are unusable.</summary>
    public static (ServerOptions? Options, string? Error) Parse(string[] args, Func<string, string?> env)
    {
        string? Arg(string name)
        {
            var i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        }
        foreach (var a in args)
            if (a.StartsWith("--", StringComparison.Ordinal) && a is not ("--urls" or "--db" or "--config" or "--country" or "--synchronous" or "--no-rate-limit"))
                return (null, $"unknown option '{a}'");
        foreach (var a in (ReadOnlySpan<string>)["--urls", "--db", "--config", "--country", "--synchronous"])
            if (Array.IndexOf(args, a) is var i && i >= 0 && (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)))
                return (null, $"option '{a}' needs a value");

        var authKey = env("VELVORA_AUTH_KEY");
        if (string.IsNullOrWhiteSpace(authKey)) return (null, "no signing key: set VELVORA_AUTH_KEY (32 letters and digits)");
        if (!Security.KeyText.IsAlphanumeric(authKey, 16)) return (null, "VELVORA_AUTH_KEY must be letters and digits, at least 16 of them");
        var sync = Arg("--synchronous") ?? env("VELVORA_SYNCHRONOUS") ?? "full";
        if (sync is not ("full" or "normal")) return (null, "synchronous must be full or normal");
        var configPath = Arg("--config") ?? env("VELVORA_GAME_CONFIG");
        GameConfig? config = null;
        if (!string.IsNullOrWhiteSpace(configPath))
        {
            try { config = GameConfig.FromFile(configPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidOperationException or System.Text.Json.JsonException)
            {
                return (null, $"configuration '{configPath}' is unusable: {e.Message}");
            }
        }
        var options = new ServerOptions
        {
            AuthKey = authKey,
            AttributionAppKey = env("VELVORA_ATTRIBUTION_APP_KEY") ?? "",
            AttributionSecretKey = env("VELVORA_ATTRIBUTION_SECRET_KEY") ?? "",
            Urls = Arg("--urls") ?? env("VELVORA_URLS") ?? "http://127.0.0.1:5080",
            DatabasePath = Arg("--db") ?? env("VELVORA_DB") ?? Path.Combine(DataDirectory.Default(), EmbeddedServer.DatabaseFileName),
            CountryOverride = Arg("--country") ?? env("VELVORA_COUNTRY"),
            SynchronousNormal = sync == "normal",
            RateLimiting = Array.IndexOf(args, "--no-rate-limit") < 0,
            Config = config,
        };
        try { options.Validate(); }
        catch (InvalidOperationException e) { return (null, e.Message); }
        return (options, null);
    }

    /// <summary>Runs until Ctrl+C / SIGTERM; returns the process exit code.</summary>
    public static int Run(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(Usage);
            return 0;
        }
        var (options, error) = Parse(args, Environment.GetEnvironmentVariable);
        if (options is null)
        {
            Console.Error.WriteLine("velvora serve: " + error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        WebApplication app;
        try
        {
            app = ServerApp.Build(options);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or Microsoft.Data.Sqlite.SqliteException or Storage.StorageException)
        {
            Console.Error.WriteLine("velvora serve: " + e.Message);
            return 1;
        }
        // Background (concurrent) collections wherever possible, so that a full collection does not stop every
        // request at once.
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        app.Lifetime.ApplicationStarted.Register(() =>
        {
            var log = app.Services.GetService(typeof(ILogger<ServerOptions>)) as ILogger;
            log?.LogInformation("listening on {Addresses}; database {Database}; attribution {Attribution}",
                string.Join(", ", ServerApp.BoundAddresses(app)), Storage.GameStores.Describe(options.DatabasePath), options.AttributionAppKey.Length > 0 ? "on" : "off");
            // A parent that started us on port 0 reads the address from this line.
            Console.Out.WriteLine("velvora-serve-listening " + string.Join(" ", ServerApp.BoundAddresses(app)));
            Console.Out.Flush();
        });
        app.Run();
        return 0;
    }
}
