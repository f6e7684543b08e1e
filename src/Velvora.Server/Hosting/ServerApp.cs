using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

using Velvora.Server.Attribution;
using Velvora.Server.Game;
using Velvora.Server.Operations;
using Velvora.Server.Protocol;
using Velvora.Server.Storage;

namespace Velvora.Server.Hosting;

/// <summary>Builds the server: the table of contents of what it serves.</summary>
public static class ServerApp
{
    public static WebApplication Build(ServerOptions options, Action<ILoggingBuilder>? logging = null)
    {
        options.Validate();
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls(options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        // The slim builder leaves https out unless asked; without it an https:// address fails with the framework's riddle.
        if (options.Urls.Contains("https://", StringComparison.OrdinalIgnoreCase)) builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // Above our own bound, so that the handler answers an envelope rather than Kestrel a bare 413.
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes * 4L;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestLineSize = 8 * 1024;
            if (options.TlsCertificate is not null && options.TlsKey is not null)
            {
                // Read now, so that a missing or broken file stops the start with its own message.
                var certificate = System.Security.Cryptography.X509Certificates.X509Certificate2.CreateFromPemFile(options.TlsCertificate, options.TlsKey);
                k.ConfigureHttpsDefaults(h => h.ServerCertificate = certificate);
            }
        });
        builder.Logging.ClearProviders();
        // Our JSON lines unless the host brings its own logging (the embedded server); an explicit output always gets them.
        if (logging is null || options.LogOutput is not null)
        {
            Operations.JsonLogSink.TryParseLevel(options.LogLevel, out var level);
            var output = options.LogOutput ?? new BufferedStream(Console.OpenStandardOutput(), 64 * 1024);
            var sink = new Operations.JsonLogSink(output, level, ownsOutput: options.LogOutput is null);
            builder.Logging.SetMinimumLevel(level);
            builder.Logging.AddProvider(new Operations.JsonLoggerProvider(sink));
            // The framework writes four lines per request; ours is one (see Guards). Its warnings still come.
            builder.Logging.AddFilter("Microsoft.AspNetCore", l => l >= LogLevel.Warning && l >= level);
            // Start-up failures are the operator's one line on stderr (StandaloneServer), listening is our own line.
            builder.Logging.AddFilter("Microsoft.Extensions.Hosting", _ => false);
            builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", l => l >= LogLevel.Warning && l >= level);
            builder.Services.AddSingleton(sink);
        }
        else logging(builder.Logging);
        if (logging is not null && options.LogOutput is not null) logging(builder.Logging);

        var config = options.Config ?? GameConfig.LoadDefault();
        var random = options.Random ?? new CryptoRandomSource();
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(config);
        builder.Services.AddSingleton<IRandomSource>(random);
        builder.Services.AddSingleton(new GameRules(config, random));
        builder.Services.AddSingleton<ServerCounters>();
        builder.Services.AddSingleton<IGameStore>(_ => GameStores.Open(options.DatabasePath, options.SynchronousNormal, ownsPlayers: true));
        builder.Services.AddSingleton<GameService>();
        builder.Services.AddSingleton<ReplayPruner>();
        builder.Services.AddHostedService(sp => sp.GetRequiredService<ReplayPruner>());
        builder.Services.AddSingleton<ServerMetrics>();

        var app = builder.Build();
        // Open (and migrate) the database now, so a broken file stops the start rather than the first request.
        app.Services.GetRequiredService<IGameStore>();

        if (app.Services.GetService<Operations.JsonLogSink>() is { } logSink) app.Lifetime.ApplicationStopped.Register(logSink.Dispose);
        // Forwarded addresses are believed only from the proxies the operator named; with none, not at all.
        TrustedProxyList.TryParse(options.TrustedProxies, out var proxies);
        if (proxies.Count > 0)
        {
            var forwarded = new Microsoft.AspNetCore.Builder.ForwardedHeadersOptions
            {
                ForwardedHeaders = Microsoft.AspNetCore.HttpOverrides.ForwardedHeaders.XForwardedFor,
                // Walk back through every trusted hop to the first address that is not a proxy of ours.
                ForwardLimit = null,
            };
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var network in proxies) forwarded.KnownIPNetworks.Add(network);
            app.UseForwardedHeaders(forwarded);
        }
        app.UseMiddleware<Guards>();
        app.MapHealth();
        app.MapGame();
        app.MapRoundHistory();
        app.MapAttribution(options);
        app.MapFallback((HttpContext http) => EnvelopeResults.WriteAsync(http, Envelope.Error(
            IsKnownPath(http.Request.Path) ? ErrorCodes.MethodNotAllowed : ErrorCodes.NotFound)));
        return app;
    }

    private static bool IsKnownPath(PathString path) => Array.IndexOf(GameEndpoints.Paths, path.Value?.TrimStart('/')) >= 0;

    /// <summary>The addresses actually bound (a port 0 is replaced by the chosen port).</summary>
    public static IReadOnlyList<string> BoundAddresses(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? [];
}
