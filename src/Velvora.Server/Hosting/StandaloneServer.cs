using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Hosting;
using Velvora.Engine.Settings;


namespace Velvora.Server.Hosting;

/// <summary>
/// "velvora serve": settings through <see cref="ServeSettings"/>. Refuses to start without a signing key. Every
/// reason it cannot start (bad settings, port in use, bad address, unreadable database, no certificate for
/// https) is one line on standard error and exit code 2.
/// </summary>
public static class StandaloneServer
{
    public const int StartFailed = 2;

    public static string Usage => ServeSettings.Help(ServeSettings.CreateRegistry());

    /// <summary>Parses settings; returns an error text instead of options when they are unusable.</summary>
    public static (ServerOptions? Options, string? Error) Parse(string[] args, Func<string, string?> env, string? defaultSettingsFile = null)
    {
        var loaded = SettingsLoader.Load(ServeSettings.CreateRegistry(), ServeSettings.WithShortFlags(args), env, defaultSettingsFile);
        if (!loaded.Ok) return (null, loaded.Errors[0]);
        foreach (var a in loaded.RemainingArgs)
            return (null, a.StartsWith("--", StringComparison.Ordinal) ? $"unknown option '{a}' (velvora serve --help lists them)" : $"unexpected argument '{a}'");
        return ServeSettings.ToOptions(loaded.Settings);
    }

    /// <summary>Runs until Ctrl+C / SIGTERM; returns the process exit code.</summary>
    public static int Run(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(Usage);
            return 0;
        }
        var (options, error) = Parse(args, Environment.GetEnvironmentVariable, Engine.Settings.UserFolders.SettingsFile());
        if (options is null) return Fail(error!);
        return Run(options);
    }

    private static int Fail(string message)
    {
        // One line: scripts and service managers show the first line of stderr.
        Console.Error.WriteLine("velvora serve: " + message.ReplaceLineEndings(" "));
        return StartFailed;
    }

    public static int Run(ServerOptions options)
    {
        WebApplication app;
        try
        {
            app = ServerApp.Build(options);
        }
        catch (Exception e) when (IsStartFailure(e))
        {
            return Fail(Describe(e, options));
        }
        // Background (concurrent) collections wherever possible, so that a full collection does not stop every
        // request at once.
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        try
        {
            app.StartAsync().GetAwaiter().GetResult();
        }
        catch (Exception e) when (IsStartFailure(e))
        {
            try { app.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
            catch (Exception) { /* the start already failed; its reason is what the operator needs */ }
            return Fail(Describe(e, options));
        }
        var log = app.Services.GetService(typeof(ILogger<ServerOptions>)) as ILogger;
        log?.LogInformation("listening on {Addresses}; database {Database}; attribution {Attribution}; trusted proxies {Proxies}",
            string.Join(", ", ServerApp.BoundAddresses(app)), Storage.GameStores.Describe(options.DatabasePath), options.AttributionAppKey.Length > 0 ? "on" : "off",
            options.TrustedProxies.Length > 0 ? options.TrustedProxies : "none");
        // A parent that started us on port 0 reads the address from this line.
        Console.Out.WriteLine("velvora-serve-listening " + string.Join(" ", ServerApp.BoundAddresses(app)));
        Console.Out.Flush();
        app.WaitForShutdown();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return 0;
    }

    private static bool IsStartFailure(Exception e) => e is not (OutOfMemoryException or StackOverflowException);

    /// <summary>The operator's reason, without the framework's wording where ours is clearer.</summary>
    private static string Describe(Exception e, ServerOptions options)
    {
        for (var x = e; x is not null; x = x.InnerException)
        {
            if (x is Microsoft.AspNetCore.Connections.AddressInUseException || x is System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.AddressAlreadyInUse })
                return $"cannot listen on {options.Urls}: the address is already in use (another server running?)";
            if (x is System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.AccessDenied })
                return $"cannot listen on {options.Urls}: permission denied (ports below 1024 need privileges)";
            if (x is System.Security.Cryptography.CryptographicException || x.Message.Contains("certificate", StringComparison.OrdinalIgnoreCase))
                return options.TlsCertificate is null
                    ? $"cannot listen on {options.Urls}: https needs a certificate; set tls_certificate and tls_key (PEM files)"
                    : $"the TLS certificate '{options.TlsCertificate}' or its key '{options.TlsKey}' is unusable: {x.Message}";
            if (x is Microsoft.Data.Sqlite.SqliteException or Storage.StorageException)
                return $"the database '{Storage.GameStores.Describe(options.DatabasePath)}' is unusable: {x.Message}";
            if (x is UriFormatException || x.Message.Contains("Invalid url", StringComparison.OrdinalIgnoreCase) || x.Message.Contains("Unrecognized scheme", StringComparison.OrdinalIgnoreCase))
                return $"'{options.Urls}' is not a usable address (give e.g. http://0.0.0.0:5080): {x.Message}";
        }
        return e.Message;
    }
}
