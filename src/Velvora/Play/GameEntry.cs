using Velvora.Engine;
using Velvora.Engine.Platform;
using Velvora.Engine.Settings;
using Velvora.Game.Core;
using Velvora.Game.Scenes;
using Velvora.Server.Hosting;

namespace Velvora.Play;

/// <summary>
/// The one place that chooses what the player sees first: the game, against the server named by the "server"
/// setting or, when none is set, against a game server started inside this process on 127.0.0.1.
/// </summary>
public static class GameEntry
{
    /// <summary>Name of what <see cref="Start"/> shows, for summaries.</summary>
    public static string ContentName => "game";

    private static EmbeddedServer? s_server;
    private static SessionProbe? s_probe;
    private static Task<EmbeddedServer>? s_early;
    private static string? s_floorDir;

    /// <summary>
    /// Starts the embedded server on the thread pool while the window opens (window sessions only; a headless one
    /// runs its server on the virtual clock and starts it in <see cref="Start"/>). Nothing when a server is configured.
    /// </summary>
    public static void Prestart(PlayContext context)
    {
        if (context.Headless || s_early != null || context.Settings.IsSet(VelvoraSettings.Server)) return;
        var options = ServerOptions(context, UserFolders.DataDirectory(), null);
        s_early = Task.Run(() => EmbeddedServer.StartAsync(options));
    }

    private static EmbeddedServerOptions ServerOptions(PlayContext context, string dataDir, TimeProvider? clock) =>
        new() { DataDirectory = dataDir, Clock = clock, CountryOverride = context.Settings.GetString(VelvoraSettings.Country) };

    /// <summary>The session's watcher (auto-player, figures); none before <see cref="Start"/>.</summary>
    public static SessionProbe? Probe => s_probe;

    /// <summary>
    /// Starts the embedded server when no server is configured, then the game on <paramref name="engine"/>.
    /// Main thread, before the first frame. Throws <see cref="InvalidOperationException"/> with a readable message
    /// when the game cannot start (bad settings, the server could not start).
    /// </summary>
    public static void Start(GameEngine engine, PlayContext context)
    {
        var deployment = GameSettings.ToDeployment(context.Settings);
        // Headless sessions run on a virtual clock far faster than the wall clock; the device clock and the embedded
        // server's clock follow it, so lives refill and signed timestamps advance as they would for a player.
        // On its own server a session starts no earlier than the last one on the folder reached (see ClockFloor).
        var embedded = !context.Settings.IsSet(VelvoraSettings.Server);
        var now = TimeProvider.System.GetLocalNow();
        var origin = embedded && context.Headless ? ClockFloor.Start(now, ClockFloor.Read(UserFolders.DataDirectory())) : now;
        var time = engine.Time;
        TimeProvider? serverClock = context.Headless ? new VirtualTimeProvider(origin, () => time.RealTime) : null;
        if (embedded)
        {
            var dataDir = UserFolders.DataDirectory();
            s_floorDir = dataDir;
            try
            {
                var early = context.Headless ? null : Interlocked.Exchange(ref s_early, null);
                s_server = (early ?? EmbeddedServer.StartAsync(ServerOptions(context, dataDir, serverClock))).GetAwaiter().GetResult();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or System.Net.Sockets.SocketException)
            {
                throw new InvalidOperationException($"the embedded game server could not start: {e.Message}", e);
            }
            // The installation's own keys, shared in-process; they never leave this machine's user folders.
            deployment.BaseUrl = s_server.BaseUrl;
            deployment.AttributionBaseUrl = s_server.AttributionBaseUrl;
            if (!context.Settings.IsSet(Velvora.Game.Core.GameSettings.ConversionUrl)) deployment.ConversionUrl = s_server.ConversionBaseUrl + "v1/events?";
            deployment.AuthKey = s_server.Keys.AuthKey;
            deployment.AttributionAppKey = s_server.Keys.AttributionAppKey;
            deployment.AttributionSecretKey = s_server.Keys.AttributionSecretKey;
            Log.Info("play", "embedded game server at " + s_server.BaseUrl);
        }
        var problems = GameSettings.Problems(deployment);
        if (problems.Count > 0) throw new InvalidOperationException(string.Join("; ", problems));

        if (context.Headless) GameClock.Set(() => origin.AddSeconds(time.RealTime));

        GameStartup.Start(engine, deployment);
        s_probe = SessionProbe.Attach(engine, context);
    }

    /// <summary>Stops what <see cref="Start"/> started (the embedded server commits its pending writes first).</summary>
    public static void Stop()
    {
        if (Interlocked.Exchange(ref s_floorDir, null) is { } floorDir) ClockFloor.Raise(floorDir, GameClock.Now);
        GameClock.Set(null);
        // Started for a window that never got to the game: stopped like the server the game used.
        if (Interlocked.Exchange(ref s_early, null) is { } early)
        {
            try { early.GetAwaiter().GetResult().StopAsync().GetAwaiter().GetResult(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or System.Net.Sockets.SocketException) { }
        }
        if (s_server is { } server)
        {
            s_server = null;
            server.StopAsync().GetAwaiter().GetResult();
        }
    }
}
