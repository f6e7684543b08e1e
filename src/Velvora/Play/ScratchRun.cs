/*
 * Runs the scratch card alone, either headless or in a Raylib window. Run builds an engine from
 * the matching parts and clock, and hands Play a callback that is asked before each frame whether
 * to go on. Play loads the scene, sets the robot's target and runs frames until the card is done,
 * a frame limit is reached or the callback says no. Run then saves a screenshot if one was asked
 * for, prints the JSON summary and gives the exit code.
 */
using System.Globalization;
using System.Text.Json;
using Velvora.Engine;
using Velvora.Engine.Headless;
using Velvora.Engine.Platform;
using Velvora.Engine.Raylib;
using Velvora.Engine.Resources;
using Velvora.Engine.SceneManagement;
using Velvora.Engine.Timing;
using Velvora.Game.Presentation.Widgets;
using Velvora.Game.Scenes;

namespace Velvora.Play;

/// <summary>
/// The scratch-card scene on its own (--scene scratch): no server, no login. With --scratch-to F the card rubs itself
/// until that share of it is off (headless: then prints a JSON summary; a screenshot is taken then too).
/// </summary>
public static class ScratchRun
{
    public const string SceneFlag = "scratch";
    private const double Step = 1.0 / 60;
    /// <summary>
    /// That is 7200 frames, or 120 seconds at Step; it ends headless and screenshot runs that give
    /// no --frames and don't finish sooner.
    /// </summary>
    private const int MaxFrames = 60 * 120;
    private const int SettleFrames = 20;

    public static int Run(PlayOptions options, string? assetRoot, string? fontPath, int fps)
    {
        if (options.Headless)
        {
            var graphics = new HeadlessGraphics();
            var window = new HeadlessWindow();
            window.Open("Velvora", Canvas.Width, Canvas.Height);
            var parts = new Backend(window, graphics, new HeadlessInput(), new HeadlessAudioDevice());
            var clock = new ManualClock();
            var engine = new GameEngine(parts, clock, new ResourceLoader(parts.Graphics, parts.Audio, AssetRoot.Find(assetRoot)));
            // The clock moves only here, by 1/60 s before each frame, so a headless run covers the
            // same virtual time however fast the machine is.
            var (frames, card, robot) = Play(engine, options, () => { clock.Advance(Step); return true; });
            string? shot = null;
            if (options.ScreenshotFile is { } file && graphics.SaveScreenshot(file)) shot = Path.GetFullPath(file);
            Console.WriteLine(Summary(frames, card, robot, shot));
            engine.Shutdown();
            window.Dispose();
            return 0;
        }
        RaylibBackend backend;
        try
        {
            backend = RaylibBackend.Open(new RaylibOptions { FontPath = fontPath, TargetFps = fps, Audio = false });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"velvora: {e.Message}");
            return 1;
        }
        // The using block also disposes the backend when a failed screenshot returns 1 early.
        using (backend)
        {
            var engine = new GameEngine(backend.Parts, new StopwatchClock(), new ResourceLoader(backend.Parts.Graphics, backend.Parts.Audio, AssetRoot.Find(assetRoot)));
            engine.Pointer.HoverLooks = true;
            bool toShot = options.ScreenshotFile != null;
            // Without a screenshot the run doesn't stop at the finished card; the window stays
            // until it is closed or --frames runs out.
            var (frames, card, robot) = Play(engine, options, () => !backend.Window.ShouldClose, stopWhenDone: toShot);
            if (options.ScreenshotFile is { } file)
            {
                if (!backend.Graphics.SaveScreenshot(file)) { Console.Error.WriteLine($"velvora: could not write the screenshot '{file}'"); return 1; }
                Console.WriteLine($"screenshot saved: {Path.GetFullPath(file)} ({frames} frames)");
            }
            Console.WriteLine(Summary(frames, card, robot, null));
            engine.Shutdown();
        }
        return 0;
    }

    private static (long Frames, ScratchCanvas? Card, ScratchRobot? Robot) Play(GameEngine engine, PlayOptions options, Func<bool> next, bool stopWhenDone = true)
    {
        ScratchScene.Register(engine);
        var scene = engine.Scenes.Load(ScratchScene.SceneName, LoadSceneMode.Single);
        var robot = scene?.Roots.Select(r => r.GetComponent<ScratchRobot>()).FirstOrDefault(r => r != null);
        var card = robot?.card;
        if (robot != null) robot.target = options.ScratchTo ?? 0;
        long frames = 0, settle = 0;
        long cap = options.Frames ?? (options.Headless || options.ScreenshotFile != null ? MaxFrames : long.MaxValue);
        // The cap is tested first, so the headless clock isn't advanced for a frame that won't
        // run.
        while (frames < cap && next())
        {
            engine.RunFrame();
            frames++;
            // With a target, Done starts the settle count: if first seen after frame 300, the loop
            // ends after frame 319, the 20th counted. Without one, a headless or screenshot run
            // ends at --frames, else --after-frames, else the play loop's default.
            if (robot is { target: > 0 })
            {
                // A few frames after the last rub, so the screen shows the finished state.
                if (stopWhenDone && robot.Done && ++settle >= SettleFrames) break;
            }
            else if ((options.Headless || options.ScreenshotFile != null) && frames >= (options.Frames ?? options.AfterFrames ?? PlayLoop.DefaultScreenshotFrames)) break;
        }
        return (frames, card, robot);
    }

    private static string Summary(long frames, ScratchCanvas? card, ScratchRobot? robot, string? screenshot)
    {
        // A missing card still gives the same keys, with an empty mask, zero counts and
        // cover_removed true, so a reader of the JSON needn't test for absent ones.
        var fields = new Dictionary<string, object?>
        {
            ["mode"] = "scratch",
            ["frames"] = frames,
            ["mask"] = card is null ? "" : string.Create(CultureInfo.InvariantCulture, $"{card.maskWidth}x{card.maskHeight}"),
            ["mask_pixels"] = card?.totalPixel ?? 0,
            ["opaque_pixels"] = card?.surplusPixel ?? 0,
            ["revealed"] = card is null ? 0 : Math.Round(card.RevealedFraction, 4),
            ["cover_removed"] = card is null || card.IsDestroyed,
            ["target"] = robot?.target ?? 0,
            ["screenshot"] = screenshot,
        };
        return JsonSerializer.Serialize(fields);
    }
}
