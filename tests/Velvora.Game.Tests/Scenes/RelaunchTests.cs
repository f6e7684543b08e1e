/*
 * Starts the game twice in one process and checks which login each start sends and what passes
 * between them through the preferences file. Launch tears down the previous host, resets the
 * in-memory state and starts the game on a new host; PlayUntilSlots then runs frames until the
 * slot scene is active. One test scripts the answers of a loopback server, the other runs the
 * embedded game server and records request paths. The transport, the preferences store and the
 * player are static state, so the second start must come only after the first has reached the slot
 * scene.
 */
using Velvora.Engine.Headless;
using Velvora.Engine.Resources;
using Velvora.Engine.Storage;
using Velvora.Game.Core;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Scenes;
using Velvora.Game.Tests.Net;
using Velvora.Server.Hosting;

namespace Velvora.Game.Tests.Scenes;

/// <summary>
/// Two launches of the game on one preferences file, over real HTTP: the first logs in as a guest and stores the
/// authorization, the second logs in automatically with it.
/// </summary>
public sealed class RelaunchTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velvora-relaunch-").FullName;
    private readonly List<HeadlessHost> _hosts = new();

    private string PrefsPath => Path.Combine(_dir, "config", "velvora", "prefs.json");

    public void Dispose()
    {
        Networking.ResetForTests();
        foreach (var h in _hosts) HeadlessGameTest.TearDown(h);
        // A file still held open must not fail a test that has passed, so only IOException is
        // swallowed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A new process: nothing in memory, the engine's store on the same file, the game started on a headless host.</summary>
    private HeadlessHost Launch(GameDeploymentSettings settings, IHttpTransport? transport = null)
    {
        foreach (var h in _hosts) HeadlessGameTest.TearDown(h);
        _hosts.Clear();
        // A new Preferences object on the same path is what carries the login over: a value the
        // earlier launch kept only in memory is lost here.
        var prefs = new EnginePrefsStore(new Preferences(PrefsPath));
        Prefs.Store = prefs;
        GameStateTestAccess.Reset();
        var host = new HeadlessHost(AssetRoot.Find());
        _hosts.Add(host);
        // Set before Start, because startup itself sends requests. With null, the transport
        // Networking already holds stays in use.
        if (transport is not null) Networking.Transport = transport;
        settings.DataDirectory = Path.Combine(_dir, "data");
        GameStartup.Start(host.Engine, settings, prefs);
        return host;
    }

    private static void PlayUntilSlots(HeadlessHost host)
    {
        // The answers come over real HTTP, so the limit is wall time and not a frame count. The
        // short sleep in the loop gives the server's threads time to answer.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (host.Engine.Scenes.Active?.Name != Loading.SlotsSceneName)
        {
            Assert.True(DateTime.UtcNow < until, "the slot scene did not open: " + GameStartup.Outcome.ToJson());
            host.Frame();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_scripted_server_sees_a_guest_login_then_an_automatic_one_with_the_stored_authorization()
    {
        using var server = new LoopbackServer
        {
            Responder = (_, path) => path switch
            {
                "/api/user/guest" => (200, """{"code":0,"time":1700000000,"data":{"user_id":777,"authorization":"tok-777","country":"US"}}"""),
                "/api/user/auto_login" => (200, """{"code":0,"time":1700000000,"data":{"user_id":777,"authorization":"tok-777b","country":"US"}}"""),
                "/api/configs" => (200, """{"code":0,"time":1700000000,"data":{"life":{"max":20}}}"""),
                _ => (200, """{"code":0,"time":1700000000}"""),
            },
        };
        var first = Launch(new GameDeploymentSettings { BaseUrl = server.BaseUrl, AttributionBaseUrl = server.BaseUrl, AuthKey = new string('k', 32) });
        PlayUntilSlots(first);
        // Reads the file and not the store, which proves that the token is on disk once the slot
        // scene is open. The match includes the space after the colon, so it also depends on how
        // the file is formatted.
        Assert.Contains("\"player_auth\": \"tok-777\"", File.ReadAllText(PrefsPath));
        var guest = server.Seen.Single(s => s.Url == "/api/user/guest");
        Assert.Null(guest.Auth);
        var udid = NetworkingTests.ParseForm(guest.Body)["udid"];

        var second = Launch(new GameDeploymentSettings { BaseUrl = server.BaseUrl, AttributionBaseUrl = server.BaseUrl, AuthKey = new string('k', 32) });
        PlayUntilSlots(second);
        var auto = server.Seen.Single(s => s.Url == "/api/user/auto_login");
        // The request carries the token of the guest answer, tok-777. The answer to it brings
        // tok-777b, which must then replace the first one in LocalPlayer.
        Assert.Equal("tok-777", auto.Auth);
        Assert.Equal(udid, NetworkingTests.ParseForm(auto.Body)["udid"]);
        // Seen is not cleared between launches, so a single entry here means that the second
        // launch sent no guest login.
        Assert.Single(server.Seen, s => s.Url == "/api/user/guest");
        Assert.Equal("tok-777b", LocalPlayer.GetAuthorization());
    }

    [Fact]
    public async Task The_embedded_game_server_knows_the_player_again_on_the_second_launch()
    {
        await using var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { DataDirectory = Path.Combine(_dir, "server") });
        // Builds a new object for each launch, since Launch writes DataDirectory into the one it
        // gets. The keys are read from the running server so that both ends share them.
        GameDeploymentSettings Settings() => new()
        {
            BaseUrl = server.BaseUrl,
            AttributionBaseUrl = server.AttributionBaseUrl,
            AuthKey = server.Keys.AuthKey,
            AttributionAppKey = server.Keys.AttributionAppKey,
            AttributionSecretKey = server.Keys.AttributionSecretKey,
        };
        var seen = new RecordingTransport();
        var first = Launch(Settings(), seen);
        PlayUntilSlots(first);
        long user = LocalPlayer.GetUserId();
        Assert.True(user > 0);
        Assert.True(GameStartup.Outcome is { LoggedIn: true, ConfigLoaded: true, Scene: Loading.SlotsSceneName });
        Assert.Contains(seen.Paths, p => p == "/api/user/guest");

        // Both launches share one recorder; without this the guest path of the first would fail
        // the DoesNotContain below.
        seen.Paths.Clear();
        var second = Launch(Settings(), seen);
        PlayUntilSlots(second);
        Assert.Equal(user, LocalPlayer.GetUserId());
        Assert.Contains(seen.Paths, p => p == "/api/user/auto_login");
        Assert.DoesNotContain(seen.Paths, p => p == "/api/user/guest");
        Assert.Equal(0, GameStartup.Outcome.Errors);
    }

    /// <summary>The engine's HTTP, noting each path it is asked for.</summary>
    private sealed class RecordingTransport : IHttpTransport
    {
        private readonly EngineHttpTransport _inner = new();
        public readonly List<string> Paths = new();

        public void Send(HttpCall call, CancellationToken cancel, Action<HttpOutcome> completed)
        {
            // Noted before the call is passed on, so a request that fails is recorded too.
            // AbsolutePath drops host and query, which lets the tests compare plain paths.
            Paths.Add(new Uri(call.Url).AbsolutePath);
            _inner.Send(call, cancel, completed);
        }
    }
}
