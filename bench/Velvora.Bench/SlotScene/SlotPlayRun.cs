using System.Diagnostics;
using System.Text.Json;
using Velvora.Engine.Headless;
using Velvora.Engine.Platform;
using Velvora.Engine.Resources;
using Velvora.Game.Core;
using Velvora.Game.Scenes;
using Velvora.Game.Slots;
using Velvora.Server.Hosting;

namespace Velvora.Bench.SlotScene;

/// <summary>
/// "slotscene play N": the whole game on the headless host against a fresh embedded server (its own temporary
/// data folder): start-up, guest login, the slot scene, then the auto-player for N rounds through the spin button.
/// Prints the session summary as one JSON line and the rounds per second of wall time.
/// </summary>
internal static class SlotPlayRun
{
    public static int Run(int rounds)
    {
        Log.MinLevel = LogLevel.Warning;
        var dir = Path.Combine(Path.GetTempPath(), "velvora-slotplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            return Play(dir, rounds).GetAwaiter().GetResult();
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static async Task<int> Play(string dir, int rounds)
    {
        await using var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { DataDirectory = dir });
        var settings = new GameDeploymentSettings
        {
            BaseUrl = server.BaseUrl,
            AuthKey = server.Keys.AuthKey,
            AttributionBaseUrl = server.AttributionBaseUrl,
            AttributionAppKey = server.Keys.AttributionAppKey,
            AttributionSecretKey = server.Keys.AttributionSecretKey,
            DataDirectory = dir,
        };
        using var host = new HeadlessHost(AssetRoot.Find());
        // The device clock follows the host's virtual time: requests carry it in seconds, and two spins signed in
        // the same second would read to the server as one request sent twice.
        var start = DateTimeOffset.Now;
        GameClock.Set(() => start + TimeSpan.FromSeconds(host.Engine.Time.RealTime));
        var wall = Stopwatch.StartNew();
        GameStartup.Start(host.Engine, settings, new MemoryPrefsStore());
        bool inScene = host.RunUntil(() => GameManager.Instance is { IsActiveAndEnabled: true } && host.Engine.Scenes.Active?.Name == LinkSlotsScene.SceneName, 60_000);
        if (!inScene)
        {
            Console.Error.WriteLine("slotscene play: the slot scene did not open");
            return 1;
        }
        Console.WriteLine($"slot scene open after {wall.Elapsed.TotalSeconds:F1} s, {host.Engine.Time.FrameCount} frames");
        host.RunFrames(2);
        var player = AutoPlayer.Attach(GameManager.Instance!, rounds);
        GameManager.Instance!.slotsController!.AllStopped += () =>
        {
            if (player.LastMismatch is { } m) Console.WriteLine("grid mismatch: " + m);
        };
        var t0 = wall.Elapsed;
        host.RunUntil(() => player.Finished, 5_000_000);
        var played = wall.Elapsed - t0;
        var summary = player.Summary();
        summary["game_seconds"] = Math.Round(host.Engine.Time.GameTime, 1);
        Console.WriteLine($"{player.rounds} rounds in {played.TotalSeconds:F1} s of wall time ({player.rounds / played.TotalSeconds:F1} rounds/s)");
        Console.WriteLine(JsonSerializer.Serialize(summary));
        GameClock.Set(null);
        return player.Finished && player.Errors == 0 && player.gridMismatches == 0 ? 0 : 1;
    }
}
