using System.Text.Json;
using Velvora.Server.Hosting;

namespace Velvora.Tests;

/// <summary>
/// Headless sessions against a real game server behind a proxy that makes it slow, stalls it or takes it away. The
/// server keeps the wall clock while the session runs on its virtual one: nothing a round does may depend on that.
/// </summary>
public sealed class FaultyServerTests : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velvora-faults-").FullName;
    private EmbeddedServer _server = null!;
    private FaultProxy _proxy = null!;

    public async Task InitializeAsync()
    {
        _server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { DataDirectory = Path.Combine(_dir, "server"), Random = new Velvora.Rules.Randomness.SeededRandomSource(2) });
        _proxy = new FaultProxy(_server.BaseUrl);
    }

    public async Task DisposeAsync()
    {
        _proxy.Dispose();
        await _server.StopAsync();
        Directory.Delete(_dir, recursive: true);
    }

    private JsonElement Play(int rounds)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["VELVORA_AUTH_KEY"] = _server.Keys.AuthKey };
        var r = VelvoraProcess.Run(_dir, env, "--headless", "--rounds", rounds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--server", _proxy.BaseUrl);
        using var doc = JsonDocument.Parse(r.LastLine);
        return doc.RootElement.Clone();
    }

    private string Refusals() => string.Join("; ", _proxy.Requests.Where(s => s.Code is not (null or 0)).Select(s => $"{s.Path} #{s.Number}: {s.Code}"));

    [Fact]
    public async Task Seed_scan()
    {
        var lines = new List<string>();
        for (ulong seed = 1; seed <= 10; seed++)
        {
            await using var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { DataDirectory = Path.Combine(_dir, "s" + seed), Random = new Velvora.Rules.Randomness.SeededRandomSource(seed) });
            var dir = Path.Combine(_dir, "p" + seed);
            Directory.CreateDirectory(dir);
            var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["VELVORA_AUTH_KEY"] = server.Keys.AuthKey };
            var r = VelvoraProcess.Run(dir, env, "--headless", "--rounds", "30", "--server", server.BaseUrl);
            using var doc = JsonDocument.Parse(r.LastLine);
            var e = doc.RootElement;
            lines.Add($"{seed}: fs {e.GetProperty("free_spin_rounds")} link {e.GetProperty("link_rounds")} bonus {e.GetProperty("bonus_games")} lives {e.GetProperty("lives_claimed")} err {e.GetProperty("errors")}");
        }
        Assert.Fail(string.Join("\n", lines));
    }

    [Fact]
    public void Every_answer_late_diag()
    {
        _proxy.Delay = (_, _) => TimeSpan.FromMilliseconds(300);
        var s = Play(30);
        Assert.True(false, s.ToString() + "\n" + Refusals() + "\n" + string.Join("\n", _proxy.Requests.Select(x => $"{x.At:0.00} {x.Path} #{x.Number} {x.Code}")));
    }
}
