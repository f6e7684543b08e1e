/*
 * Plays the whole game without a window and measures, frame by frame, how many managed bytes the
 * playing thread allocates. Run reads the options, makes a private data directory and blocks on
 * Play, which starts the embedded server, points the game at it and lets an auto-player work
 * through the rounds. The loop in Play reads the thread's allocation counter on both sides of a
 * frame, then books the difference under the state given by the top window or, without one, by
 * Classify. Warm-up rounds are played but not booked. The report and exit code come from the
 * tallies.
 */
using System.Globalization;
using Velvora.Engine.Headless;
using Velvora.Engine.Platform;
using Velvora.Engine.Resources;
using Velvora.Game.Core;
using Velvora.Game.Scenes;
using Velvora.Game.Slots;
using Velvora.Game.UI;
using Velvora.Server.Hosting;

namespace Velvora.Bench.Alloc;

/// <summary>
/// Managed bytes the main thread allocates per frame, counted exactly (not sampled) around every frame of the whole
/// game on the headless host against a fresh embedded server, under the auto-player, sorted into the states of play.
/// The counts do not depend on the machine's load, so one run is the figure. Goal: 0 bytes per frame in every state
/// after the warm-up rounds.
/// "frameallocs [--rounds 40] [--warmup-rounds 3] [--top 12] [--paced] [--types]" (--types: the runtime's sampled allocation ticks by type after the warm-up, a hint where the bytes go; --top: the heaviest frames, with their state and round)
/// </summary>
public sealed class FrameAllocBenchmark : IWholeBenchmark
{
    public string Name => "frameallocs";
    public string Description => "exact main-thread bytes per frame per state of headless auto-play on the embedded server (goal 0 after warm-up)";

    /// <summary>
    /// The numeric values index the tallies array and set the row order of the report, so they must
    /// stay contiguous from zero.
    /// </summary>
    private enum State { Idle, Spinning, Stopping, WinLines, PopIn, Window, Celebration }

    private const double PopInSeconds = 0.5;

    /// <summary>
    /// A class, not a struct, so that the frame loop can take an entry out of the array and add to
    /// it in place.
    /// </summary>
    private sealed class Tally(string name)
    {
        public readonly string Name = name;
        public long Frames, Bytes, Allocating, Max;
    }

    /// <summary>
    /// Returns 2 for an unknown option or missing assets, 1 when the scene does not open or a check
    /// on the played rounds fails, otherwise 0.
    /// </summary>
    public int Run(string[] args)
    {
        int rounds = 40, warmup = 3, top = 12;
        bool paced = false, types = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Advances the loop's own index, so the value in "--rounds 40" is consumed and not
            // read as an option. When the value is missing the index has not moved yet, so the
            // message names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--rounds": rounds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--warmup-rounds": warmup = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--top": top = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--paced": paced = true; break;
                case "--types": types = true; break;
                default: Console.Error.WriteLine($"frameallocs: unknown option {args[i]}"); return 2;
            }
        }
        if (AssetRoot.Find() is null)
        {
            Console.Error.WriteLine("frameallocs: the assets folder was not found (run from the checkout, or set VELVORA_ASSET_ROOT)");
            return 2;
        }
        Log.MinLevel = LogLevel.Warning;
        var dir = Path.Combine(Path.GetTempPath(), "velvora-frameallocs-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Play disposes the server before its task completes, so the directory is deleted only
            // after that.
            return Play(dir, rounds, warmup, top, paced, types).GetAwaiter().GetResult();
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static async Task<int> Play(string dir, int rounds, int warmup, int top, bool paced, bool types)
    {
        using var sampler = types ? new Window.AllocationSampler() : null;
        // The last await before the frame loop: the loop then stays on one thread, which the
        // per-thread allocation counter and the thread id handed to the sampler rely on.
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
        // --paced: real time between frames, so answers arrive a few frames after the request as in a window.
        host.PaceToWallClock = paced;
        var start = DateTimeOffset.Now;
        // The game's clock starts at the present time and then advances with engine time, not with
        // the machine's clock.
        GameClock.Set(() => start + TimeSpan.FromSeconds(host.Engine.Time.RealTime));
        GameStartup.Start(host.Engine, settings, new MemoryPrefsStore());
        if (!host.RunUntil(() => GameManager.Instance is { IsActiveAndEnabled: true } && host.Engine.Scenes.Active?.Name == LinkSlotsScene.SceneName, 60_000))
        {
            Console.Error.WriteLine("frameallocs: the slot scene did not open");
            return 1;
        }
        host.RunFrames(2);
        var player = AutoPlayer.Attach(GameManager.Instance!, rounds + warmup);
        var tallies = Enum.GetValues<State>().Select(s => new Tally(Label(s))).ToArray();
        // Kept to the --top heaviest and sized up front, so the harness adds no garbage of its own to the main thread.
        var heaviest = new List<(long Bytes, State State, int Round, long Frame, string? Window)>(top + 1);
        UIBase? lastTop = null;
        double popInUntil = -1;
        int frames = 0;
        bool watching = false;
        while (!player.Finished && frames++ < 5_000_000)
        {
            // Only the frame itself lies between the two reads, so the bookkeeping below is not
            // counted, nor is what the server allocates on other threads.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            host.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            var topWindow = UIBase.TopWindow;
            double now = host.Engine.Time.RealTime;
            // A different window on top restarts the pop-in period: one first seen at 12.0 s
            // counts as PopIn until 12.5 s. This runs during warm-up too, so a window that opens
            // just before measuring starts is still classified correctly.
            if (topWindow != null && !ReferenceEquals(topWindow, lastTop)) popInUntil = now + PopInSeconds;
            lastTop = topWindow;
            if (player.rounds < warmup) continue;
            if (sampler != null && !watching)
            {
                watching = true;
                sampler.Watch(OsThreadId());
            }
            // An open window takes precedence over whatever the reels or win effects behind it are
            // doing.
            var state = topWindow != null ? (now < popInUntil ? State.PopIn : State.Window) : Classify();
            var t = tallies[(int)state];
            t.Frames++;
            t.Bytes += bytes;
            if (bytes > 0) t.Allocating++;
            t.Max = Math.Max(t.Max, bytes);
            if (bytes > 0 && top > 0 && (heaviest.Count < top || bytes > heaviest[^1].Bytes))
            {
                // Keeps the list in descending order, with ties after the older entry. With a top
                // of 3 and 900, 500, 200 in the list, 600 goes in at index 1 and the 200 pushed to
                // index 3 is removed.
                int at = heaviest.FindIndex(h => h.Bytes < bytes);
                heaviest.Insert(at < 0 ? heaviest.Count : at, (bytes, state, player.rounds, host.Engine.Time.FrameCount, topWindow?.GetType().Name));
                if (heaviest.Count > top) heaviest.RemoveAt(top);
            }
        }
        // The clock function captures the host, so it is taken out before the host is disposed on
        // return.
        GameClock.Set(null);
        Console.WriteLine($"{player.rounds} rounds ({warmup} of warm-up), errors {player.Errors}, grid mismatches {player.gridMismatches}, windows opened {UIBase.TotalOpened}");
        Console.WriteLine("state              frames   bytes/frame  allocating frames   max bytes");
        foreach (var t in tallies)
            if (t.Frames > 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{t.Name,-16} {t.Frames,8} {(double)t.Bytes / t.Frames,13:0.0} {t.Allocating,18} {t.Max,11}"));
        if (top > 0 && heaviest.Count > 0)
        {
            Console.WriteLine("heaviest frames:");
            foreach (var h in heaviest.OrderByDescending(h => h.Bytes).Take(top))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {h.Bytes,9} B  {Label(h.State),-14} round {h.Round,4}  frame {h.Frame}{(h.Window is null ? "" : "  window " + h.Window)}"));
        }
        sampler?.Report(Console.Out, 25);
        bool zero = tallies.All(t => t.Bytes == 0);
        Console.WriteLine(zero ? "goal met: no managed bytes on the main thread after warm-up" : "goal missed");
        return player.Errors == 0 && player.gridMismatches == 0 && zero ? 0 : 1;
    }

    private static ulong OsThreadId()
    {
        // On Linux this link reads like "1234/task/1240", whose last part is the kernel's id of
        // the calling thread. Text that does not parse gives 0.
        var target = Directory.ResolveLinkTarget("/proc/thread-self", false)?.ToString() ?? "";
        return ulong.TryParse(Path.GetFileName(target), NumberStyles.None, CultureInfo.InvariantCulture, out var tid) ? tid : 0;
    }

    /// <summary>
    /// The first match wins: a celebration hides the reels' state, and running reels hide win lines
    /// that are still shown.
    /// </summary>
    private static State Classify()
    {
        var gm = GameManager.Instance;
        if (gm is null) return State.Idle;
        var am = gm.animatorManager;
        if (am is not null)
        {
            // Active chips count as a celebration only for a win size other than Normal; otherwise
            // the checks go on.
            if (am.chips is { } c && c.Object.ActiveInHierarchy && c.LastSize != WinSize.Normal) return State.Celebration;
            if (am.money is { } m && m.Object.ActiveInHierarchy) return State.Celebration;
            if (am.freeSpin is { } f && f.Object.ActiveInHierarchy) return State.Celebration;
            if (am.chipsMoney is { } cm && cm.Object.ActiveInHierarchy) return State.Celebration;
        }
        var reels = gm.slotsController;
        if (reels is { IsAnyRunning: true }) return reels.ending ? State.Stopping : State.Spinning;
        if (gm.lineController is { ShownLines: > 0 }) return State.WinLines;
        return State.Idle;
    }

    /// <summary>
    /// Celebration is the default arm, so a new state prints as "celebration" until it gets its own
    /// arm. Labels over 14 characters would shift the columns of the heaviest-frames list.
    /// </summary>
    private static string Label(State s) => s switch
    {
        State.Idle => "idle",
        State.Spinning => "spinning",
        State.Stopping => "stopping",
        State.WinLines => "win lines",
        State.PopIn => "window pop-in",
        State.Window => "window open",
        _ => "celebration",
    };
}
