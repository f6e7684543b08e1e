/*
 * Plays scripted rounds on the headless host and times the frames while the reels are held
 * spinning and again while win lines show. Run first sets the shared state the scene depends on
 * (preferences, deployment settings, transport, player data) and only then loads the scene.
 * HeldServer steers the phases: with Answer set, a tap gets its reply and the round ends, and with
 * Answer null the reply waits until Release. Measure steps the host and collects figures, Report
 * prints them, and the exit code is 0 only when both phases meet the goals. The "play" argument
 * skips all this and hands over to SlotPlayRun.
 */
using System.Diagnostics;
using Link;
using Velvora.Engine.Headless;
using Velvora.Engine.Platform;
using Velvora.Engine.Resources;
using Velvora.Game.Core;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Scenes;
using Velvora.Game.Slots;

namespace Velvora.Bench.SlotScene;

/// <summary>
/// The slot scene on the headless host, measured in two steady states: the reels spinning (the answer is held back,
/// so they spin on with fillers) and the win lines cycling over a landed grid with three hits (stars, sweeps,
/// plates, lines redrawn every 2 s). Median cost of a whole frame and managed bytes allocated per frame after
/// warm-up. Goals: 0 bytes per frame, median within 2 % of a 60 Hz frame (333 µs).
/// </summary>
public sealed class SlotSceneBenchmark : IWholeBenchmark
{
    /// <summary>
    /// 2 % of 16,667 µs is 333.34 µs; the median is held against this, while the 95th percentile is
    /// only printed.
    /// </summary>
    public const double BudgetMicros = 16_667 * 0.02;

    public string Name => "slotscene";
    public string Description => "slot scene frames while spinning and while win lines cycle (\"play N\": N auto-played rounds on the embedded server)";

    public int Run(string[] args)
    {
        // A missing or unreadable round count falls back to 50.
        if (args.Length > 0 && args[0] == "play") return SlotPlayRun.Run(args.Length > 1 && int.TryParse(args[1], out var n) ? n : 50);
        // The count must be at least 1, because Measure reads its median and percentile out of an
        // array of this length.
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 3000;
        int warmup = args.Length > 1 && int.TryParse(args[1], out var w) ? w : 3000;
        Log.MinLevel = LogLevel.Warning;
        Prefs.Store = new MemoryPrefsStore();
        GameDeploymentSettings.Current = new GameDeploymentSettings { AuthKey = "benchbenchbenchbenchbenchbench12", BaseUrl = "http://127.0.0.1:9/" };
        var server = new HeldServer();
        Networking.Transport = server;
        LocalPlayer.UpdateConfigData(new ConfigBean { life = new LifeConfig { max = 30 } });
        LocalPlayer.UpdateLifeBean(new LifeBean { life = new LifeBeanData { cd = 0, extra = 1_000_000 } });
        LocalPlayer.UpdateLocalStatus(new LocalStatus { status = 1 });

        using var host = new HeadlessHost(AssetRoot.Find());
        // The host needs to exist first, so the engine is handed over here, before the first tap:
        // Send and Release post their replies through it.
        server.Engine = host.Engine;
        LinkSlotsScene.Register(host.Engine.Scenes);
        host.Engine.Scenes.Load(LinkSlotsScene.SceneName);
        var gm = LinkSlotsScene.LastRoot!;
        var reels = gm.slotsController!;
        var spin = gm.spinController!;
        host.RunFrames(10);

        // A few full rounds first, so every pool, list and cache of a round has reached its size.
        for (int i = 0; i < 4; i++)
        {
            // Answer is set before the tap, because a request that finds none is held and the
            // round would not end.
            server.Answer = Round(i);
            spin.Tap();
            host.RunUntil(() => !spin.running, 3000);
            host.RunSeconds(3f);
        }

        // With no answer the next request is parked in HeldServer, so the reels keep turning for
        // the 300 settling frames and the whole measurement.
        server.Answer = null;
        spin.Tap();
        host.RunFrames(300);
        var spinning = Measure(host, frames, () => reels.IsAnyRunning);

        // Answers the spin parked above. The landing and the warm-up frames pass before measuring,
        // so the second phase sees only the settled display.
        server.Release(Round(9));
        host.RunUntil(() => !spin.running, 3000);
        host.RunFrames(warmup);
        var lines = Measure(host, frames, () => gm.lineController!.ShownLines > 0);

        Console.WriteLine($"frames per phase = {frames}");
        Report("spinning", spinning);
        Report("win lines", lines);
        // One allocated byte in a whole phase misses the goal. Held must be true as well, or cheap
        // frames from a phase that ended early could pass.
        bool ok = spinning.Bytes == 0 && lines.Bytes == 0 && spinning.Median <= BudgetMicros && lines.Median <= BudgetMicros
                  && spinning.Held && lines.Held;
        Console.WriteLine(ok ? "goals met" : "goals missed");
        return ok ? 0 : 1;
    }

    private readonly record struct Figures(double Median, double P95, long Bytes, int Frames, bool Held);

    /// <summary>
    /// Runs the given number of frames and samples each one. Allocation is counted for the calling
    /// thread only, and the state is checked after every frame.
    /// </summary>
    private static Figures Measure(HeadlessHost host, int frames, Func<bool> state)
    {
        var times = new double[frames];
        bool held = true;
        // Read after the array and the delegate exist, so neither counts towards the phase.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int printed = 0;
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            long a1 = GC.GetAllocatedBytesForCurrentThread() - a0;
            // Reached only when the frame has allocated, so the diagnostics cannot spoil a phase
            // of zero bytes. At most 12 frames are printed.
            if (a1 > 0 && printed++ < 12 && Environment.GetEnvironmentVariable("SLOTBENCH_DIAG") == "1") Console.WriteLine($"  frame {i}: {a1} bytes");
            held &= state();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        // With 3000 sorted times the median is element 1500 and the 95th percentile element 2850.
        return new Figures(times[frames / 2], times[(int)(frames * 0.95)], allocated, frames, held);
    }

    private static void Report(string phase, Figures f)
        => Console.WriteLine($"{phase,-10} median = {f.Median:F1} µs ({f.Median / 16_667 * 100:F2} % of 16.7 ms), p95 = {f.P95:F1} µs, " +
                             $"allocated = {f.Bytes} bytes ({(double)f.Bytes / f.Frames:F2} bytes/frame){(f.Held ? "" : ", state left early")}");

    private static SlotsBean Round(int i)
    {
        int[][] rows =
        {
            new[] { 1 + i % 3, 12, 3, 4, 5 },
            new[] { 6, 7, 8, 9, 1 },
            new[] { 2, 3, 4, 12, 6 },
        };
        var grid = new List<List<SlotsItemBean>>();
        // Turns the three rows into five columns of three icons, the shape the bean carries.
        // Round(9) starts its first column with 1 + 9 % 3 = 1, giving 1, 6, 2.
        for (int c = 0; c < 5; c++) grid.Add(new List<SlotsItemBean> { new() { icon_id = rows[0][c] }, new() { icon_id = rows[1][c] }, new() { icon_id = rows[2][c] } });
        return new SlotsBean
        {
            slots = grid,
            hits = new List<HitBean> { new() { line = "22222", length = 5 }, new() { line = "11111", length = 3 }, new() { line = "12321", length = 4 } },
            rewards = new Dictionary<string, string> { ["2"] = "3000" },
            local_status = new LocalStatus { status = 1 },
            total_spin_times = i + 1,
        };
    }

    /// <summary>Answers play requests with <see cref="Answer"/> on the next frame, or holds them while it is none.</summary>
    private sealed class HeldServer : IHttpTransport
    {
        public Velvora.Engine.GameEngine? Engine;
        public SlotsBean? Answer;
        /// <summary>
        /// Holds a single callback: another request sent while one is waiting replaces it.
        /// </summary>
        private Action<HttpOutcome>? _held;

        public void Send(HttpCall call, CancellationToken cancel, Action<HttpOutcome> completed)
        {
            if (Answer is null)
            {
                _held = completed;
                return;
            }
            var body = Body(Answer);
            // The body is built before posting, so a later change of Answer does not alter this
            // reply, and the callback runs from the main-thread queue.
            Engine!.MainThread.Post(() => completed(new HttpOutcome(false, 200, body)));
        }

        public void Release(SlotsBean answer)
        {
            // The slot is emptied before posting, so a second Release delivers nothing. Answer
            // stays as it was, so while it is null later requests are held too.
            var done = _held;
            _held = null;
            var body = Body(answer);
            if (done is not null) Engine!.MainThread.Post(() => done(new HttpOutcome(false, 200, body)));
        }

        private static string Body(SlotsBean b) => "{\"code\":0,\"time\":0,\"message\":\"\",\"data\":" + JsonInterface.ToString(b) + "}";
    }
}
