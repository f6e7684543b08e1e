/*
 * Measures the time and managed allocation of the engine's frame loop on a synthetic scene,
 * without a window. Run registers and loads the scene, starts endless tweens on part of its
 * sprites and lets the loop settle before it times the requested number of frames. Spinner and
 * Pulse keep transforms and sequences busy meanwhile, so the measured frames have steady work to
 * do. The exit code depends on allocation alone; times are only printed.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Components;
using Velvora.Engine.Headless;
using Velvora.Engine.Platform;
using Velvora.Engine.Resources;
using Velvora.Engine.Scene;
using Velvora.Engine.Timing;
using Velvora.Engine.Tweens;
using Velvora.Engine.Widgets;

namespace Velvora.Bench.Frame;

/// <summary>
/// The headless frame loop over 300 sprites, 50 text labels, 100 running tweens and 5 running sequences: median
/// cost of a frame and managed bytes allocated per frame after warm-up (the goal is 0).
/// </summary>
public sealed class FrameBenchmark : IWholeBenchmark
{
    public string Name => "frame";
    public string Description => "headless frame loop: 300 sprites, 50 labels, 100 tweens, 5 sequences; median µs and bytes per frame";

    private sealed class Spinner : Component
    {
        public float Speed;
        protected override void Update() => Rect.LocalRotation += Speed * Time.DeltaTime;
    }

    private sealed class Pulse : Component
    {
        /// <summary>
        /// One wait object serves all the sequences, so the endless loop below does not create one
        /// on each pass.
        /// </summary>
        private static readonly WaitSeconds Half = new(0.5f);
        public Image? Target;

        protected override void Start() => StartSequence(Run());

        private IEnumerator Run()
        {
            while (true)
            {
                // Flips between 1 and 0.4. The fade tweens start at S6, beyond the five sprites
                // pulsed here, so the two do not fight over an alpha.
                if (Target != null) Target.Alpha = Target.Alpha > 0.5f ? 0.4f : 1f;
                yield return Half;
                yield return null;
                yield return Wait.RealSeconds(0.25f);
            }
        }
    }

    /// <summary>
    /// The first argument is the number of measured frames; if it is absent or not an integer, 5000
    /// are run.
    /// </summary>
    public int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 5000;
        Log.MinLevel = LogLevel.Warning;
        using var host = new HeadlessHost();
        var tex = host.Graphics.CreateTexture(64, 64, new byte[64 * 64 * 4], "bench")!;
        var sprite = new Sprite("cell", tex, new RectF(0, 0, 64, 64), new Thickness(8));
        var engine = host.Engine;
        engine.Scenes.Register("bench", (scene, _) =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<CanvasScaler>();
            var grid = canvas.AddChild("Grid");
            grid.Rect.Stretch();
            for (int i = 0; i < 300; i++)
            {
                var o = grid.AddChild("S" + i);
                o.Rect.SizeDelta = new Vector2(60, 60);
                // Thirty columns by ten rows: sprite 31 is in column 1 of row 1, at (-838, -400).
                o.Rect.LocalPosition = new Vector2(-900 + (i % 30) * 62, -500 + (i / 30) * 100);
                var img = o.AddComponent<Image>();
                img.Sprite = sprite;
                // Cycles through three image types, 100 sprites each, so that one frame covers all
                // of them.
                img.Type = i % 3 == 0 ? ImageType.Sliced : i % 3 == 1 ? ImageType.Filled : ImageType.Simple;
                img.FillAmount = 0.5f;
                // Gives 30 spinners with speeds from 30 to 320. The rotation tweens below land on
                // odd-numbered sprites, so they never share one with a spinner.
                if (i % 10 == 0) o.AddComponent<Spinner>().Speed = 30 + i;
                if (i < 5) o.AddComponent<Pulse>().Target = img;
            }
            var clip = canvas.AddChild("Texts");
            clip.Rect.Stretch();
            clip.AddComponent<RectClip>();
            for (int i = 0; i < 50; i++)
            {
                var o = clip.AddChild("T" + i);
                o.Rect.SizeDelta = new Vector2(300, 40);
                o.Rect.LocalPosition = new Vector2(-800 + (i % 5) * 350, 400 - (i / 5) * 45);
                var l = o.AddComponent<Label>();
                // Every seventh label has two lines, such as "WIN" over 7000 for label 7.
                l.Text = i % 7 == 0 ? "WIN\n" + (i * 1000) : "Label " + i;
                l.Effect = i % 2 == 0 ? TextEffect.Shadow : TextEffect.None;
                l.BestFit = i % 4 == 0;
            }
        });
        engine.Scenes.Load("bench");
        // Runs a frame after the load so that the scene's objects are there to be looked up and
        // tweened.
        host.Frame();
        var grid = host.Require("Canvas/Grid");
        for (int i = 0; i < 100; i++)
        {
            var o = grid.Children[i * 3];
            var t = (i % 4) switch
            {
                0 => o.Rect.ScaleTo(1.2f, 0.7f + i * 0.01f),
                1 => o.Rect.LocalMoveYTo(o.Rect.LocalPosition.Y + 20, 1.1f),
                2 => o.GetComponent<Image>()!.FadeTo(0.3f, 0.9f),
                _ => o.Rect.RotateTo(45, 1.3f),
            };
            // Endless back-and-forth loops keep the tween load constant for the whole measurement.
            // Scale and fade tweens, the even ones, run on real time and the others do not.
            t.SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetRealTime(i % 2 == 0);
        }

        host.RunFrames(600); // warm-up: pools, lists and caches reach their steady size
        // Allocated before the counter is read, so the buffer does not count against the loop.
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        // Read before the sorting and printing, whose allocations would otherwise be included.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        double median = times[frames / 2], p95 = times[(int)(frames * 0.95)];
        Console.WriteLine($"frames={frames} tweens={engine.Tweens.ActiveCount} sequences={engine.Sequences.RunningCount} draw-commands={engine.DrawList.Count}");
        Console.WriteLine($"median frame = {median:F1} µs, p95 = {p95:F1} µs");
        Console.WriteLine($"allocated = {allocated} bytes total, {(double)allocated / frames:F2} bytes/frame, gen0 collections = {GC.CollectionCount(0) - gen0}");
        // Tests the exact total, not the rounded figure: 10 bytes over 5000 frames print as 0.00
        // bytes/frame but still return 1.
        return allocated == 0 ? 0 : 1;
    }
}
