using System.Diagnostics;
using System.Globalization;
using System.Text;
using Velvora.Engine;
using Velvora.Engine.Headless;
using Velvora.Engine.Platform;
using Velvora.Engine.Raylib;
using Velvora.Engine.Resources;
using Velvora.Engine.Timing;

namespace Velvora.Play;

/// <summary>Runs the content chosen by <see cref="GameEntry"/> in a window or headless, until it should stop.</summary>
public static class PlayLoop
{
    public const int DefaultScreenshotFrames = 30;
    private const double HeadlessStep = 1.0 / 60;
    private const double IdleStep = 0.25;

    /// <summary>The window: frames until the user closes it, or until the screenshot is taken.</summary>
    public static int RunWindow(PlayOptions options, PlayContextFactory makeContext, string? assetRoot, string? fontPath, int fps)
    {
        RaylibBackend? backend = null;
        // The context (and with it the embedded server) first: the server starts while the window opens.
        var context = makeContext(false, () => backend?.Window.Pacer.Fps ?? 0);
        GameEntry.Prestart(context);
        try
        {
            backend = RaylibBackend.Open(new RaylibOptions
            {
                FontPath = fontPath, TargetFps = fps, Audio = options.ScreenshotFile == null,
                IconPath = assetRoot is null ? null : Path.Combine(assetRoot, "sprites", "icon.png"),
                // An asked size is used as it is, and not remembered as the player's.
                WindowSizeFile = options.WindowSize is null ? new RaylibOptions().WindowSizeFile : null,
                Width = options.WindowSize?.Width ?? RaylibOptions.DefaultWidth,
                Height = options.WindowSize?.Height ?? RaylibOptions.DefaultHeight,
            });
        }
        catch (InvalidOperationException e)
        {
            GameEntry.Stop();
            Console.Error.WriteLine($"velvora: {e.Message}");
            return 1;
        }
        using (backend)
        {
            var engine = new GameEngine(backend.Parts, new StopwatchClock(), Resources(backend.Parts, assetRoot));
            // A mouse: buttons light up under the pointer before they are pressed.
            engine.Pointer.HoverLooks = true;
            try
            {
                if (!TryStart(engine, context)) return 1;
                long target = options.ScreenshotFile != null && options.AfterRounds is null ? options.AfterFrames ?? DefaultScreenshotFrames : long.MaxValue;
                long frames = 0;
                var moment = WindowMoment.For(options);
                var celebration = CelebrationMoment.For(options);
                if (celebration is not null) target = long.MaxValue;
                while (!backend.Window.ShouldClose && !Velvora.Desktop.HostSignals.StopRequested)
                {
                    engine.RunFrame();
                    frames++;
                    if (Velvora.Game.Core.AppExit.Requested) break;
                    if (frames >= target) break;
                    if (moment?.Reached(engine.Time.GameTime) == true) break;
                    if (celebration?.Reached(engine.Time.RealTime) == true) break;
                    if (options.AfterRounds is { } r && (context.RoundsPlayed >= r || GameEntry.Probe is { Finished: true })) break;
                }
                if (options.ScreenshotFile is { } file)
                {
                    if (!backend.Graphics.SaveScreenshot(file)) { Console.Error.WriteLine($"velvora: could not write the screenshot '{file}'"); return 1; }
                    Console.WriteLine($"screenshot saved: {Path.GetFullPath(file)} ({frames} frames, {context.RoundsPlayed} rounds)");
                }
            }
            finally
            {
                engine.Shutdown();
                GameEntry.Stop();
            }
        }
        return 0;
    }

    /// <summary>
    /// Headless: a fixed 1/60 s step, as fast as the machine runs. Prints a one-line JSON summary as the last line.
    /// </summary>
    public static int RunHeadless(PlayOptions options, PlayContextFactory makeContext, string? assetRoot)
    {
        var graphics = new HeadlessGraphics();
        var audio = new HeadlessAudioDevice();
        var window = new HeadlessWindow();
        var (w, h) = options.WindowSize ?? (Canvas.Width, Canvas.Height);
        window.Open("Velvora", w, h);
        var parts = new Backend(window, graphics, new HeadlessInput(), audio);
        var clock = new ManualClock();
        var engine = new GameEngine(parts, clock, Resources(parts, assetRoot));
        var context = makeContext(true, static () => 0);
        var watch = Stopwatch.StartNew();
        if (!TryStart(engine, context)) { engine.Shutdown(); GameEntry.Stop(); return 1; }

        // Without a frame count the session runs until it is over (start-up done, or the rounds played), within a cap
        // of frames so that a stuck session still ends with its summary.
        bool untilFinished = options.Frames is null && (options.ScreenshotFile is null || options.AfterRounds is not null);
        long frameTarget = options.ScreenshotFile != null && options.AfterRounds is null
            ? options.AfterFrames ?? DefaultScreenshotFrames
            : options.Frames ?? MaxSessionFrames(options.Rounds ?? options.AfterRounds);
        int? roundTarget = options.Rounds ?? options.AfterRounds;
        long frames = 0;
        var moment = WindowMoment.For(options);
        double Wall() => watch.Elapsed.TotalSeconds;
        // A server of its own keeps wall time: waiting for its lives clock must take as long as it does, or the game
        // believes a life is back that the server has not given yet and every spin is refused.
        bool wallClockServer = context.Settings.IsSet(VelvoraSettings.Server);
        var pacer = new HeadlessPacer(() => Velvora.Game.Net.Networking.LiveCount > 0 || (wallClockServer && GameEntry.Probe is { Idle: true }), Wall,
            () => HeadlessPacer.Doze(() => engine.MainThread.Pending > 0, Wall, HeadlessStep));
        try
        {
            while (!window.ShouldClose && !Velvora.Desktop.HostSignals.StopRequested && frames < frameTarget && (roundTarget is not { } r || context.RoundsPlayed < r))
            {
                if (moment?.Reached(clock.Now) == true) break;
                // While the session only waits for the lives clock, time runs in the engine's longest frame.
                clock.Advance(pacer.Next(GameEntry.Probe is { Idle: true } ? IdleStep : HeadlessStep));
                engine.RunFrame();
                frames++;
                if (Velvora.Game.Core.AppExit.Requested) break;
                if (untilFinished && GameEntry.Probe is { Finished: true }) break;
            }
        }
        finally
        {
            engine.Shutdown();
            GameEntry.Stop();
        }
        int exit = 0;
        string? screenshot = null;
        if (options.ScreenshotFile is { } file)
        {
            if (graphics.SaveScreenshot(file)) screenshot = Path.GetFullPath(file);
            else { Console.Error.WriteLine($"velvora: could not write the screenshot '{file}'"); exit = 1; }
        }
        window.Dispose();
        var (line, failures) = Summary(frames, clock.Now, context, watch.Elapsed.TotalSeconds, screenshot, exit, roundTarget, untilFinished || roundTarget is not null);
        Console.WriteLine(line);
        if (failures.Count > 0)
        {
            Console.Error.WriteLine("velvora: the session did not go well: " + string.Join(", ", failures));
            return exit != 0 ? exit : 1;
        }
        return exit;
    }

    // Ten minutes of ordinary frames for the start-up, plus two per asked round.
    private static long MaxSessionFrames(int? rounds) => (long)((600 + 120.0 * (rounds ?? 0)) / HeadlessStep);

    private static bool TryStart(GameEngine engine, PlayContext context)
    {
        try
        {
            GameEntry.Start(engine, context);
            return true;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"velvora: {e.Message}");
            return false;
        }
    }

    private static ResourceLoader Resources(Backend parts, string? assetRoot) =>
        new(parts.Graphics, parts.Audio, AssetRoot.Find(assetRoot));

    /// <summary>The one-line JSON summary and the reasons the session is not ok (none when it is).</summary>
    internal static (string Line, List<string> Failures) Summary(long frames, double gameSeconds, PlayContext context, double seconds, string? screenshot,
        int exit, int? roundsAsked, bool loginExpected)
    {
        var fields = new List<KeyValuePair<string, object>>
        {
            new("mode", "headless"),
            new("content", GameEntry.ContentName ?? ""),
            new("frames", frames),
            new("game_seconds", Math.Round(gameSeconds, 3)),
            new("wall_seconds", Math.Round(seconds, 3)),
            new("rounds", context.RoundsPlayed),
        };
        if (GameEntry.Probe is { } probe) fields.AddRange(probe.SummaryFields());
        fields.Add(new("screenshot", (object?)screenshot ?? DBNull.Value));
        var byName = new Dictionary<string, object>();
        foreach (var (k, v) in fields) byName[k] = v;
        var failures = SessionVerdict.Failures(byName, roundsAsked, loginExpected && GameEntry.Probe is not null, exit);
        fields.Add(new("failures", failures.ToArray()));
        fields.Add(new("ok", failures.Count == 0));
        var sb = new StringBuilder("{");
        for (int i = 0; i < fields.Count; i++)
        {
            if (i > 0) sb.Append(',');
            Json(sb, fields[i].Key);
            sb.Append(':');
            if (fields[i].Value is DBNull) sb.Append("null");
            else sb.Append(System.Text.Json.JsonSerializer.Serialize(fields[i].Value));
        }
        return (sb.Append('}').ToString(), failures);
    }

    private static void Json(StringBuilder sb, string s) => sb.Append(System.Text.Json.JsonSerializer.Serialize(s));
}

/// <summary>Makes the content's context once the backend is known (headless or not, and its fps source).</summary>
public delegate PlayContext PlayContextFactory(bool headless, Func<double> fps);
