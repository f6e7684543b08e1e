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
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // Above our own bound, so that the handler answers an envelope rather than Kestrel a bare 413.
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes * 4L;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestLineSize = 8 * 1024;
        });
        builder.Logging.ClearProviders();
        if (logging is null) builder.Logging.AddJsonConsole();
        else logging(builder.Logging);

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

        var app = builder.Build();
        // Open (and migrate) the database now, so a broken file stops the start rather than the first request.
        app.Services.GetRequiredService<IGameStore>();

        app.UseMiddleware<Guards>();
        app.MapHealth();
        app.MapGame();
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
