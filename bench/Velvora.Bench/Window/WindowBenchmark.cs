/*
 * Runs the game in a real window under the auto-player, files the cost of every frame under a
 * state, and then times simpler drawing loops in the same window for comparison. Run parses the
 * options, checks for a display and the assets, and points the user folders at a temporary
 * directory that it deletes afterwards. Session starts the game, loops over RunFrame, picks a
 * state for each frame and adds the figures to that state's FrameStats. After the loop it shuts
 * the game down but keeps the backend open, since BareFloor, BackendFixed and the bunnymark draw
 * through it. The order matters: settings folders before the session, final memory reading before
 * the comparators.
 */
using System.Diagnostics;
using System.Globalization;
using Velvora.Engine;
using Velvora.Engine.Platform;
using Velvora.Engine.Raylib;
using Velvora.Engine.Resources;
using Velvora.Engine.Settings;
using Velvora.Engine.Timing;
using Velvora.Game.Core;
using Velvora.Game.Slots;
using Velvora.Game.UI;
using Velvora.Play;

namespace Velvora.Bench.Window;

/// <summary>
/// The real game in the real window: the embedded server on a temporary data folder, the start-up, then the
/// auto-player for N rounds, every frame timed and sorted into a state (idle, spinning, stopping, win lines, window
/// pop-in, window, celebration). Beside it, in the same process and the same window, the comparators: a bare raylib
/// loop that draws one 1920 × 1080 texture (the floor), the backend drawing four sprites (its fixed cost), and the
/// bunnymark ceiling. Needs a display (Xvfb in CI).
/// "window [--rounds 40] [--warmup-rounds 3] [--minutes M] [--fps 60] [--floor-frames 600] [--rss-every 60] [--no-bunnymark] [--prefetch] [--alloc-profile]"
/// (--alloc-profile: main-thread allocations by type after the warm-up, sampled by the runtime; it perturbs the
/// bytes-per-frame figures, so it is off by default. --prefetch: PNGs decoded with their mipmaps on a worker while the
/// server starts; shorter loading frames, but about 75 MB more resident memory on Mesa, so the game does not use it)
/// </summary>
public sealed class WindowBenchmark : IWholeBenchmark
{
    public string Name => "window";
    public string Description => "the game in a real window under the auto-player, per-state frame figures beside the bare raylib floor and bunnymark (needs a display)";

    /// <summary>
    /// The values index the stats array and set the order of the printed rows, so they must stay
    /// contiguous from zero.
    /// </summary>
    private enum State { Loading, WarmUp, Idle, Spinning, Stopping, WinLines, PopIn, Window, Celebration }

    /// <summary>Real seconds after a window opens that count as its pop-in.</summary>
    private const double PopInSeconds = 0.5;

    /// <summary>
    /// Returns 2 when an option is unknown or the display or assets are missing, otherwise the
    /// session's own code. A missing or malformed option value throws instead.
    /// </summary>
    public int Run(string[] args)
    {
        int rounds = 40, warmupRounds = 3, fps = 60, floorFrames = 600;
        double minutes = 0, rssEvery = 60;
        bool bunnymark = true, prefetch = false, allocProfile = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Steps i onto the value, so the loop's own increment moves past it: for "--rounds 40"
            // at index 0 it returns args[1], and parsing goes on at index 2.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--rounds": rounds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--warmup-rounds": warmupRounds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--minutes": minutes = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--fps": fps = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--floor-frames": floorFrames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--rss-every": rssEvery = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--no-bunnymark": bunnymark = false; break;
                case "--prefetch": prefetch = true; break;
                case "--alloc-profile": allocProfile = true; break;
                default: Console.Error.WriteLine($"window: unknown option {args[i]}"); return 2;
            }
        }
        // Either variable is enough, for X11 or for Wayland. Other systems skip the check.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("window needs a display; run: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench/Velvora.Bench -- window");
            return 2;
        }
        // Without the art every figure would be of an empty screen.
        if (AssetRoot.Find() is null)
        {
            Console.Error.WriteLine("window: the assets folder was not found (run from the checkout, or set VELVORA_ASSET_ROOT)");
            return 2;
        }
        // A long session is bounded by time, not rounds.
        if (minutes > 0) rounds = int.MaxValue / 2;

        // Times count from the process start, so the runtime's own start-up is included. UTC is
        // needed because Since subtracts this from UtcNow.
        var processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var home = Path.Combine(Path.GetTempPath(), "velvora-windowbench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        // Own folders for the embedded server's database, preferences and logs: every run starts as a new player.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(home, "data"));
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(home, "config"));
        Log.MinLevel = LogLevel.Warning;
        try
        {
            // Null unless profiling was asked for. Until Session calls Watch, the sampler ignores
            // every tick, which keeps loading and warm-up out of its report.
            using var sampler = allocProfile ? new AllocationSampler() : null;
            return Session(processStart, rounds, warmupRounds, minutes, fps, floorFrames, rssEvery, bunnymark, prefetch, sampler);
        }
        finally
        {
            // A file still in use or protected must not replace the session's result with an
            // exception, so the folder is then left behind.
            try { Directory.Delete(home, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Plays one session and prints its report, then the comparators. Returns 1 when the
    /// auto-player never appeared or reported errors or grid mismatches, otherwise 0.
    /// </summary>
    private static int Session(DateTime processStart, int rounds, int warmupRounds, double minutes, int fps, int floorFrames, double rssEvery, bool bunnymark, bool prefetch, AllocationSampler? sampler)
    {
        double openedAt = Since(processStart);
        // As the game's window does (see PlayLoop.RunWindow): the embedded server starts while the window opens.
        RaylibBackend? opened = null;
        var registry = VelvoraSettings.CreateRegistry();
        GameSettings.Register(registry);
        var loaded = SettingsLoader.Load(registry, Array.Empty<string>(), Environment.GetEnvironmentVariable, UserFolders.SettingsFile());
        // The lambda reads opened each time it is called, because the context is needed before the
        // window exists. Until the backend is assigned it gives 0.
        var context = new PlayContext(loaded.Settings, false, () => opened?.Window.Pacer.Fps ?? 0) { RoundsWanted = rounds };
        GameEntry.Prestart(context);
        using var backend = RaylibBackend.Open(new RaylibOptions { Title = "Velvora window bench", TargetFps = fps, Audio = true, WindowSizeFile = null });
        opened = backend;
        // --prefetch: the art decoded on a worker ahead of use (not what the game does: it costs resident memory).
        if (prefetch && AssetRoot.Find() is { } root) backend.Graphics.PrefetchImages(StartupImages.For(root));
        var resources = new ResourceLoader(backend.Parts.Graphics, backend.Parts.Audio, AssetRoot.Find());
        var engine = new GameEngine(backend.Parts, new StopwatchClock(), resources);
        engine.Pointer.HoverLooks = true;
        double windowAt = Since(processStart), startedAt = 0;
        var slowLoading = new List<(long Frame, double Ms)>();
        Console.WriteLine($"window {backend.Window.Width} x {backend.Window.Height}, canvas {Canvas.Width} x {Canvas.Height}, target fps {(fps == 0 ? "uncapped" : fps)}, "
                          + $"audio {(backend.Audio != null ? "on" : "off (no device)")}, load average {LoadAverage()}, {Environment.ProcessorCount} cores");

        var stats = new FrameStats[Enum.GetValues<State>().Length];
        foreach (var s in Enum.GetValues<State>()) stats[(int)s] = new FrameStats(Label(s));

        long rssStart = 0, rssAfterWarmup = 0;
        // Zero in playableSeconds, as in the two memory figures above, means "not reached yet";
        // each is filled once, at the first frame that qualifies.
        double firstFrameSeconds = 0, playableSeconds = 0, maxLoadingMs = 0;
        long loadingFrames = 0;
        var playWatch = new Stopwatch();
        // Starting at zero takes the first memory sample as soon as play begins.
        double nextRss = 0;
        var rssSamples = new List<(double Minutes, long Rss, long Anon, long Heap, long Committed)>(256);
        int exit = 0;
        try
        {
            GameEntry.Start(engine, context);
            startedAt = Since(processStart);
            UIBase? lastTop = null;
            double popInUntil = -1;
            bool first = true;
            while (!backend.Window.ShouldClose)
            {
                var probe = GameEntry.Probe;
                // The counters are read right before RunFrame, and time and bytes are closed right
                // after it, so the bookkeeping below stays out of both. Collection counts and
                // pauses are closed later and can include that bookkeeping.
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
                var pause0 = GC.GetTotalPauseDuration();
                long t0 = Stopwatch.GetTimestamp();
                engine.RunFrame();
                long t1 = Stopwatch.GetTimestamp();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
                // The pacer's own figure leaves out its sleep (but runs from the end of the frame before, so the first
                // frame would count the whole start-up); uncapped, the whole frame counts.
                double ms = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                // At a 60 fps cap, a frame of 16.7 ms with 4 ms of work counts as 4 ms. On the
                // first frame the stopwatch value is the smaller one and is kept.
                if (fps > 0) ms = Math.Min(ms, backend.Window.Pacer.LastWorkSeconds * 1000);
                if (first)
                {
                    first = false;
                    firstFrameSeconds = (DateTime.UtcNow - processStart).TotalSeconds;
                }

                State state;
                var player = probe?.Player;
                // Frames without a probe, a player or the open slot scene count as loading, even
                // if that happens again later in the session.
                if (probe is not { InSlotScene: true } || player is null)
                {
                    state = State.Loading;
                    loadingFrames++;
                    if (ms > maxLoadingMs) maxLoadingMs = ms;
                    // The number is the position among loading frames, starting at 1, not the
                    // engine's frame count.
                    if (ms > 50) slowLoading.Add((loadingFrames, ms));
                }
                else
                {
                    if (playableSeconds == 0)
                    {
                        playableSeconds = (DateTime.UtcNow - processStart).TotalSeconds;
                        // Play time starts here, so the --minutes limit and the memory samples
                        // leave out loading.
                        playWatch.Start();
                    }
                    var top = UIBase.TopWindow;
                    double now = engine.Time.RealTime;
                    // Any change of the top window starts the half second again, including an
                    // upper one closing to reveal another. A window seen first at 12.0 s is pop-in
                    // until 12.5 s, then open. Closing resets lastTop to null, so reopening the
                    // same window counts anew.
                    if (top != null && !ReferenceEquals(top, lastTop)) popInUntil = now + PopInSeconds;
                    lastTop = top;
                    // Warm-up comes before everything else, and an open window comes before
                    // whatever the scene behind it is doing.
                    if (player.rounds < warmupRounds) state = State.WarmUp;
                    else if (top != null) state = now < popInUntil ? State.PopIn : State.Window;
                    else state = Classify();
                    // Runs once, on the first frame after warm-up, because Rss then leaves a value
                    // other than zero. Watch gets the id of the thread running this loop, so the
                    // call has to stay on it.
                    if (state != State.WarmUp && rssAfterWarmup == 0)
                    {
                        rssAfterWarmup = Rss();
                        sampler?.Watch(OsThreadId());
                    }
                }
                var st = stats[(int)state];
                st.Add(ms, bytes, engine.DrawList.Count, Batches(engine.DrawList));
                // The runtime counts a collection of an older generation in the younger ones too,
                // so one gen 2 collection adds one to all three figures.
                st.Gen0 += GC.CollectionCount(0) - g0;
                st.Gen1 += GC.CollectionCount(1) - g1;
                st.Gen2 += GC.CollectionCount(2) - g2;
                st.GcPauseMs += (GC.GetTotalPauseDuration() - pause0).TotalMilliseconds;

                if (rssStart == 0) rssStart = Rss();
                if (playWatch.IsRunning && playWatch.Elapsed.TotalSeconds >= nextRss)
                {
                    // Moving nextRss by a fixed step keeps the schedule from drifting. After a
                    // long stall the overdue samples are taken one per frame until it has caught
                    // up.
                    rssSamples.Add((playWatch.Elapsed.TotalMinutes, Rss(), Rss("RssAnon:"), GC.GetTotalMemory(false), GC.GetGCMemoryInfo().TotalCommittedBytes));
                    nextRss += rssEvery;
                }
                // The round target ends the session here. The other ways out are the time limit on
                // the next line and closing the window.
                if (probe is { Finished: true }) break;
                if (minutes > 0 && playWatch.Elapsed.TotalMinutes >= minutes) break;
            }
            var p = GameEntry.Probe?.Player;
            Console.WriteLine($"session: {p?.rounds ?? 0} rounds ({warmupRounds} of warm-up) in {playWatch.Elapsed.TotalSeconds:0.0} s of play, "
                              + $"errors {p?.Errors ?? 0}, grid mismatches {p?.gridMismatches ?? 0}, windows opened {UIBase.TotalOpened}");
            // No player means the game never got as far as being played, which counts as a failure
            // like an error or a mismatch.
            if (p is null || p.Errors > 0 || p.gridMismatches > 0) exit = 1;
        }
        finally
        {
            // In the finally block so that the game and its server are stopped even when a frame
            // throws. The backend is disposed only when the method returns.
            engine.Shutdown();
            GameEntry.Stop();
        }
        // Read before the comparators, whose textures and sprites would otherwise be counted as
        // the game's memory.
        long rssEnd = Rss();

        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start-up: first frame {firstFrameSeconds:0.000} s after process start, playable {playableSeconds:0.000} s "
            + $"({playableSeconds / (100.0 / 60):0.00} x the 100-frame floor of 1.667 s), {loadingFrames} loading frames, longest {maxLoadingMs:0.0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  bench ready {openedAt:0.000} s, window open {windowAt:0.000} s, game and embedded server started {startedAt:0.000} s; loading frames over 50 ms: {string.Join(", ", slowLoading.Select(f => $"#{f.Frame} {f.Ms:0}"))}"));
        Console.WriteLine(FrameStats.Header);
        foreach (var s in stats)
            if (s.Frames > 0) Console.WriteLine(s.Line());
        sampler?.Report(Console.Out);
        Console.WriteLine($"resident memory: {Mb(rssStart)} MB at the first frame, {Mb(rssAfterWarmup)} MB after warm-up, {Mb(rssEnd)} MB at the end; managed heap {Mb(GC.GetTotalMemory(false))} MB");
        // A single sample shows no trend, so the table needs at least two.
        if (rssSamples.Count > 1)
        {
            Console.WriteLine("  minutes    RSS MB  anon MB   heap MB  GC committed MB");
            foreach (var (m, r, a, h, c) in rssSamples) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {m,7:0.0} {Mb(r),9} {Mb(a),8} {Mb(h),9} {Mb(c),9}"));
        }

        // Comparators, same window, same process, right after the session.
        Console.WriteLine();
        // Lifts the frame cap, since a pacing sleep inside Present would otherwise be timed as
        // backend cost.
        backend.Window.Pacer.TargetFps = 0;
        // The frame count must be at least 1, as both comparators index into an array of that
        // length.
        var floor = BareFloor(backend, floorFrames);
        var fixedCost = BackendFixed(backend, floorFrames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare raylib floor (one 1920 x 1080 texture): p50 {floor.P50:0.00} ms, p99 {floor.P99:0.00} ms over {floorFrames} frames"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"backend fixed cost (4 sprites via the canvas): p50 {fixedCost.P50:0.00} ms, p99 {fixedCost.P99:0.00} ms ({fixedCost.P50 / floor.P50:0.00} x the floor)"));
        // This median comes from a histogram with 0.02 ms buckets, while the floor's comes from
        // exact sorted times, so small differences in the ratio mean little.
        var spinning = stats[(int)State.Spinning];
        if (spinning.Frames > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"slot scene spinning: p50 {spinning.Quantile(0.5):0.00} ms ({spinning.Quantile(0.5) / floor.P50:0.00} x the floor)"));
        if (bunnymark)
        {
            var (best, median) = Bunnymark.BunnymarkBenchmark.Ramp(backend, 100, 1000.0 / 60, 60, null);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bunnymark ceiling: {best:N0} sprites at {median:0.00} ms median"));
        }
        Console.WriteLine($"load average at the end: {LoadAverage()}");
        return exit;
    }

    private static double Since(DateTime processStart) => (DateTime.UtcNow - processStart).TotalSeconds;

    /// <summary>
    /// Names what the scene is doing when no window is open. The first match wins: celebration,
    /// then moving reels, then win lines, with idle for whatever is left or when there is no game
    /// manager.
    /// </summary>
    private static State Classify()
    {
        var gm = GameManager.Instance;
        if (gm is null) return State.Idle;
        var am = gm.animatorManager;
        if (am is not null)
        {
            // An active chips object with the size Normal is not a celebration by itself, so the
            // checks go on to the others and then to the reels.
            if (am.chips is { } c && c.Object.ActiveInHierarchy && c.LastSize != WinSize.Normal) return State.Celebration;
            if (am.money is { } m && m.Object.ActiveInHierarchy) return State.Celebration;
            if (am.freeSpin is { } f && f.Object.ActiveInHierarchy) return State.Celebration;
            if (am.chipsMoney is { } cm && cm.Object.ActiveInHierarchy) return State.Celebration;
        }
        var reels = gm.slotsController;
        // While any reel runs, the ending flag alone separates stopping from spinning.
        if (reels is { IsAnyRunning: true }) return reels.ending ? State.Stopping : State.Spinning;
        if (gm.lineController is { ShownLines: > 0 }) return State.WinLines;
        return State.Idle;
    }

    /// <summary>
    /// Celebration is covered by the default arm, so a new state without its own arm would be
    /// printed under that name.
    /// </summary>
    private static string Label(State s) => s switch
    {
        State.Loading => "loading",
        State.WarmUp => "warm-up",
        State.Idle => "idle",
        State.Spinning => "spinning",
        State.Stopping => "stopping",
        State.WinLines => "win lines",
        State.PopIn => "window pop-in",
        State.Window => "window open",
        _ => "celebration",
    };

    /// <summary>
    /// An estimate of the GL draw calls of a frame: raylib's batch breaks wherever the texture, the shader or the
    /// scissor changes. Text and shapes draw from other textures than the sprites.
    /// </summary>
    private static int Batches(DrawList list)
    {
        // Two sprites of one texture and plain material, then a text, then the first sprite again
        // make 3 batches: the repeat is free, and each change of texture costs one.
        int batches = 0;
        object? texture = null;
        var material = (MaterialKind)255;
        foreach (ref readonly var c in list.Commands)
        {
            object? t;
            var m = MaterialKind.None;
            switch (c.Kind)
            {
                case DrawKind.Sprite:
                    t = c.Texture;
                    m = c.Material;
                    // This comes on top of the comparison below: a blurred sprite after a plain
                    // one adds 2, and a further one with the same texture and material adds 1.
                    if (m is MaterialKind.Blur or MaterialKind.Masked) batches++; // uniforms flush the batch
                    break;
                // A text without a font uses a type object as its key, so that several in a row
                // compare equal by reference and share a batch.
                case DrawKind.Text: t = (object?)c.Font ?? typeof(FontHandle); break;
                case DrawKind.PushClip:
                case DrawKind.PopClip:
                    // Clip changes count one themselves, and clearing the texture makes the next
                    // drawing command count again. A push, one plain sprite and a pop give 3.
                    batches++;
                    texture = null;
                    continue;
                // The remaining kinds share one key, so neighbouring shapes are counted as a
                // single batch.
                default: t = typeof(DrawKind); break;
            }
            if (!ReferenceEquals(t, texture) || m != material) batches++;
            texture = t;
            material = m;
        }
        return batches;
    }

    private readonly record struct Floor(double P50, double P99);

    /// <summary>The backend's floor: raw raylib calls drawing one canvas-sized texture into the window, nothing else.</summary>
    private static Floor BareFloor(RaylibBackend backend, int frames)
    {
        var native = RaylibBench.CanvasSizedTexture();
        var times = new double[frames];
        // The 30 frames with a negative index are drawn but not recorded, so first-use costs stay
        // out of the figures.
        for (int i = -30; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            RaylibBench.DrawFullTexture(native, backend.Window.Width, backend.Window.Height);
            if (i >= 0) times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        RaylibBench.Unload(native);
        Array.Sort(times);
        // With 600 sorted times p50 is element 300 and p99 element 594.
        return new Floor(times[frames / 2], times[(int)(frames * 0.99)]);
    }

    /// <summary>The backend's fixed cost: four sprites through the draw list, the canvas and the window's present.</summary>
    private static Floor BackendFixed(RaylibBackend backend, int frames)
    {
        // A loader of its own on the open backend, because the session's engine has already been
        // shut down.
        var res = new ResourceLoader(backend.Parts.Graphics, backend.Parts.Audio, AssetRoot.Find());
        // If the sprite is not found the list stays empty, and the loop times only an empty render
        // and the present.
        var sprite = res.GetSprite("symbol_01");
        var list = new DrawList();
        var times = new double[frames];
        for (int i = -30; i < frames; i++)
        {
            // The list is rebuilt before the clock starts, so only Render and Present are timed.
            list.Clear();
            if (sprite != null)
                for (int k = 0; k < 4; k++) list.AddSprite(sprite.Texture, sprite.Source, new RectF(200 + k * 300, 400, 253, 253), Color4.White);
            long t0 = Stopwatch.GetTimestamp();
            backend.Graphics.Render(list, Color4.FromBytes(18, 12, 58));
            backend.Window.Present();
            if (i >= 0) times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        return new Floor(times[frames / 2], times[(int)(frames * 0.99)]);
    }

    /// <summary>
    /// Resident memory in bytes, from the named line of the process status: "VmRSS: 204800 kB"
    /// becomes 204800 × 1024 = 209,715,200. Where the file or the field does not exist it returns
    /// the working set instead, whichever field was asked for.
    /// </summary>
    internal static long Rss(string field = "VmRSS:")
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(field, StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(field.Length).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException) { }
        return Environment.WorkingSet;
    }

    /// <summary>This thread's id as the OS knows it (what runtime events carry).</summary>
    private static ulong OsThreadId()
    {
        // The link's target ends in the thread id, as in "1234/task/1240", which gives 1240. When
        // it cannot be read the result is 0, and the sampler then counts nothing.
        try
        {
            var target = Directory.ResolveLinkTarget("/proc/thread-self", false)?.ToString() ?? "";
            return ulong.TryParse(Path.GetFileName(target), NumberStyles.None, CultureInfo.InvariantCulture, out var tid) ? tid : 0;
        }
        catch (IOException) { return 0; }
    }

    /// <summary>
    /// Divides by 1024 × 1024, so 209,715,200 bytes print as 200.0.
    /// </summary>
    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture);

    private static string LoadAverage()
    {
        // Keeps the first three fields, the averages over 1, 5 and 15 minutes. Where the file does
        // not exist the report shows "?" and the run goes on.
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
    }
}
