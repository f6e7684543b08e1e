using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;


namespace Velvora.Server.Hosting;

/// <summary>How the game starts its own server.</summary>
public sealed class EmbeddedServerOptions
{
    /// <summary>Where the database lives; <see cref="DataDirectory.Default"/> when none.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>The signing keys; the installation's own (<see cref="InstallationKeys.LoadOrCreate"/>) when none.</summary>
    public string? AuthKey { get; init; }
    public string? AttributionAppKey { get; init; }
    public string? AttributionSecretKey { get; init; }
    public string? CountryOverride { get; init; }
    public GameConfig? Config { get; init; }
    public IRandomSource? Random { get; init; }
    public TimeProvider? Clock { get; init; }
    /// <summary>Where the server's log lines go; none keeps them out of the game's console.</summary>
    public Action<ILoggingBuilder>? Logging { get; init; }
}

/// <summary>
/// The game server running inside the game's process on 127.0.0.1 with a free port. Start it with
/// <see cref="StartAsync"/>; point the game at <see cref="BaseUrl"/> and <see cref="AttributionBaseUrl"/>;
/// stop it with <see cref="StopAsync"/> or by disposing it (pending writes are committed first).
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    public const string DatabaseFileName = "velvora.db";

    private readonly WebApplication _app;
    private int _stopped;

    private EmbeddedServer(WebApplication app, string baseUrl, ServerOptions options, InstallationKeys keys)
    {
        _app = app;
        BaseUrl = baseUrl;
        AttributionBaseUrl = baseUrl.TrimEnd('/') + options.AttributionPrefix;
        ConversionBaseUrl = baseUrl.TrimEnd('/') + options.ConversionPrefix;
        Keys = keys;
        DatabasePath = options.DatabasePath;
    }

    /// <summary>The game server's base URL, ending with "/".</summary>
    public string BaseUrl { get; }
    /// <summary>The attribution server's base URL, ending with "/".</summary>
    public string AttributionBaseUrl { get; }
    /// <summary>The ad network's conversion base ("v1/events?" follows), ending with "/".</summary>
    public string ConversionBaseUrl { get; }
    /// <summary>The keys the game must sign with.</summary>
    public InstallationKeys Keys { get; }
    public string DatabasePath { get; }

    public static async Task<EmbeddedServer> StartAsync(EmbeddedServerOptions? options = null, CancellationToken ct = default)
    {
        options ??= new EmbeddedServerOptions();
        var dir = options.DataDirectory ?? DataDirectory.Default();
        OwnerOnly.CreateDirectory(dir);
        var installed = options.AuthKey is null || options.AttributionAppKey is null || options.AttributionSecretKey is null
            ? InstallationKeys.LoadOrCreate(dir) : null;
        var keys = new InstallationKeys(options.AuthKey ?? installed!.AuthKey, options.AttributionAppKey ?? installed!.AttributionAppKey,
            options.AttributionSecretKey ?? installed!.AttributionSecretKey);
        var serverOptions = new ServerOptions
        {
            AuthKey = keys.AuthKey,
            AttributionAppKey = keys.AttributionAppKey,
            AttributionSecretKey = keys.AttributionSecretKey,
            DatabasePath = Path.Combine(dir, DatabaseFileName),
            Urls = "http://127.0.0.1:0",
            CountryOverride = options.CountryOverride,
            Config = options.Config,
            Random = options.Random,
            Clock = options.Clock ?? TimeProvider.System,
        };
        var app = ServerApp.Build(serverOptions, options.Logging ?? (static l => l.SetMinimumLevel(LogLevel.Warning)));
        await app.StartAsync(ct).ConfigureAwait(false);
        var address = ServerApp.BoundAddresses(app).FirstOrDefault() ?? throw new InvalidOperationException("the embedded server bound no address");
        return new EmbeddedServer(app, address.TrimEnd('/') + "/", serverOptions, keys);
    }

    public async Task StopAsync(CancellationToken ct = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        await _app.StopAsync(ct).ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}
