/*
 * Runs the real server inside the test process and ties its lifetime to one object. StartAsync
 * assembles the options, starts the app and only then constructs the TestServer. Tests then act as
 * players through Http and the clients from NewPlayer, or look behind the endpoints through Store
 * and Service. DisposeAsync stops the server before it removes the data directory.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Velvora.Rules.Config;
using Velvora.Rules.Randomness;
using Velvora.Server.Hosting;
using Velvora.Server.Storage;

namespace Velvora.Server.Tests.Support;

/// <summary>The real server on 127.0.0.1 with a free port, a fresh database and a hand-moved clock.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public const string AuthKey = "TestKey0123456789abcdefghijklmno";
    public const string AppKey = "App0123456789abc";
    public const string Secret = "Secret0123456789abcdefghijklmnop";

    private readonly WebApplication _app;

    private TestServer(WebApplication app, string dir, ManualClock clock, ServerOptions options)
    {
        _app = app;
        Directory = dir;
        Clock = clock;
        Options = options;
        // The bound address is known only once the app has started, so this constructor must run
        // after StartAsync on the app. Exactly one trailing slash is kept so that relative paths
        // such as "api/slots/play" resolve beneath it.
        var address = ServerApp.BoundAddresses(app)[0];
        Http = new HttpClient { BaseAddress = new Uri(address.TrimEnd('/') + "/") };
    }

    public string Directory { get; }
    public ManualClock Clock { get; }
    public ServerOptions Options { get; }
    public HttpClient Http { get; }
    public IGameStore Store => _app.Services.GetRequiredService<IGameStore>();
    public T Service<T>() where T : notnull => _app.Services.GetRequiredService<T>();
    public IServiceProvider Services => _app.Services;

    /// <summary>Stops the server (its log is written out); disposing afterwards is still needed.</summary>
    public Task StopAsync() => _app.StopAsync();

    public static async Task<TestServer> StartAsync(Func<ServerOptions, ServerOptions>? tweak = null, GameConfig? config = null, ulong seed = 7, string? directory = null,
        string? database = null)
    {
        // A directory passed in is used as it stands, but is deleted on disposal just like a
        // generated one.
        var dir = directory ?? Path.Combine(Path.GetTempPath(), "velvora-test-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(dir);
        var clock = new ManualClock(1_700_000_000);
        var options = new ServerOptions
        {
            AuthKey = AuthKey, AttributionAppKey = AppKey, AttributionSecretKey = Secret,
            DatabasePath = database ?? Path.Combine(dir, "velvora.db"), Clock = clock, Random = new SynchronizedRandomSource(new SeededRandomSource(seed)), Config = config,
        };
        // The tweak runs last, so it can override each default set above.
        if (tweak is not null) options = tweak(options);
        var app = ServerApp.Build(options, l => l.SetMinimumLevel(LogLevel.Warning).AddConsole());
        await app.StartAsync();
        return new TestServer(app, dir, clock, options);
    }

    public GameClient NewPlayer(string? udid = null) => new(Http, AuthKey, udid ?? Guid.NewGuid().ToString("N"));

    /// <summary>Players whose stored balance differs from their ledger.</summary>
    public Task<IReadOnlyList<long>> LedgerMismatches() => Store.ReadAsync(r => r.FindLedgerMismatches());

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        // A file still held open leaves the directory behind instead of failing the test.
        try { System.IO.Directory.Delete(Directory, recursive: true); } catch (IOException) { }
    }
}
