/*
 * Finds how many moving sprites the Raylib backend can draw within a frame-time budget. Run reads
 * the options, opens the window and hands it to Ramp, which raises the sprite count step by step
 * until a step misses the budget or the window is closed. Each step calls Grow to add sprites,
 * runs untimed frames, then times a batch of calls to Frame, which moves the sprites, fills the
 * shared draw list, renders and presents. The sprite array, draw list and timing buffer live
 * across frames, so that a step measures drawing and not set-up.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Platform;
using Velvora.Engine.Raylib;
using Velvora.Engine.Resources;

namespace Velvora.Bench.Bunnymark;

/// <summary>
/// The Raylib backend's render ceiling: textured sprites bouncing around the canvas, drawn every frame through a
/// <see cref="DrawList"/> and <see cref="RaylibGraphics.Render"/> plus the window's present (not raw raylib
/// calls). The count grows by a quarter per step until the median frame takes longer than the budget
/// (16.7 ms = 60 fps); the figure is the largest count that still held it. Needs a display: run under Xvfb in CI.
/// "bunnymark [--start 100] [--budget-ms 16.7] [--frames 60]"
/// </summary>
public sealed class BunnymarkBenchmark : IWholeBenchmark
{
    public string Name => "bunnymark";
    public string Description => "Raylib backend: moving textured sprites held at 60 fps (needs a display, e.g. Xvfb)";

    /// <summary>
    /// A struct, so the sprites lie in one array and Frame updates them in place without an object
    /// for each.
    /// </summary>
    private struct Bunny
    {
        public Vector2 Pos, Vel;
        public int Sprite;
        public Color4 Tint;
    }

    /// <summary>
    /// Returns 2 when there is no display and 0 after a ramp, whatever figure it reached; the
    /// ceiling is only reported, not judged.
    /// </summary>
    public int Run(string[] args)
    {
        int start = 100, framesPerStep = 60;
        double budgetMs = 1000.0 / 60;
        // Options are read in pairs: an unknown name is skipped along with its value, and a last
        // name without a value is ignored.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--start": start = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--budget-ms": budgetMs = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--frames": framesPerStep = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
            }
        }
        // On Linux either an X11 or a Wayland display will do; checking first gives a usable
        // message before the window is opened.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("bunnymark needs a display; under CI run: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench/Velvora.Bench -- bunnymark");
            return 2;
        }

        // No target frame rate is set, because a frame limiter would add waiting time to the
        // measured frames.
        using var backend = RaylibBackend.Open(new RaylibOptions { Title = "Velvora bunnymark", TargetFps = 0, Audio = false, WindowSizeFile = null });
        var (best, bestMedian) = Ramp(backend, start, budgetMs, framesPerStep, Console.Out);
        Console.WriteLine(best > 0
            ? $"render ceiling: {best:N0} moving textured sprites at {bestMedian:0.00} ms median per frame (budget {budgetMs:0.0} ms)"
            : $"render ceiling: below {start:N0} sprites (the first step already missed {budgetMs:0.0} ms)");
        return 0;
    }

    /// <summary>The ramp on an open backend; the largest count that held the budget and its median (ms).</summary>
    internal static (int Best, double Median) Ramp(RaylibBackend backend, int start, double budgetMs, int framesPerStep, TextWriter? log)
    {
        var g = backend.Graphics;
        var sprites = LoadSprites(backend.Parts, g);
        log?.WriteLine($"sprites from: {(sprites.Length > 1 ? "the symbol atlas (one texture, " + sprites.Length + " source rects)" : "a generated 64 x 64 texture")}");
        log?.WriteLine($"budget {budgetMs:0.0} ms per frame, {framesPerStep} frames per step, canvas {Canvas.Width} x {Canvas.Height}, window {backend.Window.Width} x {backend.Window.Height}");
        log?.WriteLine($"{"sprites",10} {"median ms",10} {"p95 ms",8} {"alloc B/frame",14}");

        // The fixed seed gives each run the same sequence of positions, speeds and tints, so runs
        // can be compared.
        var rng = new Random(7);
        var bunnies = new Bunny[0];
        var list = new DrawList();
        var times = new double[framesPerStep];
        int best = 0, count = start;
        double bestMedian = 0;
        while (!backend.Window.ShouldClose)
        {
            Grow(ref bunnies, count, sprites.Length, rng);
            // Warm-up frames let the list and raylib's batch reach their size before anything is timed.
            for (int i = 0; i < 10; i++) Frame(backend, list, bunnies, sprites);
            // The machine may be shared: a step over budget is measured again (up to three times) and the best
            // median counts, so one busy moment elsewhere does not end the ramp early.
            double median = double.MaxValue, p95 = 0;
            long alloc = 0;
            // A further attempt is made only while the best median is still over budget, so a step
            // that fits at once is timed once.
            for (int attempt = 0; attempt < 3 && median > budgetMs; attempt++)
            {
                long alloc0 = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < framesPerStep; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    Frame(backend, list, bunnies, sprites);
                    times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                }
                // Keeps the worst attempt, unlike the median. The division is on integers, so 59
                // bytes spread over 60 frames show as 0.
                alloc = Math.Max(alloc, (GC.GetAllocatedBytesForCurrentThread() - alloc0) / framesPerStep);
                Array.Sort(times);
                // After sorting, 60 frames give the median at index 30 and the 95th percentile at
                // index 57. Both are taken from the same attempt, so the printed pair belongs
                // together.
                if (times[framesPerStep / 2] < median) { median = times[framesPerStep / 2]; p95 = times[(int)(framesPerStep * 0.95)]; }
            }
            log?.WriteLine($"{count,10:N0} {median,10:0.00} {p95,8:0.00} {alloc,14:N0}");
            if (median > budgetMs) break;
            best = count;
            bestMedian = median;
            // The fraction is dropped: 100, 125, 156, 195 and so on.
            count = (int)(count * 1.25);
        }
        return (best, bestMedian);
    }

    /// <summary>
    /// Uses those of the nine symbol sprites that the loader finds. Only when there are none does
    /// it draw a 64 x 64 disc, so the ramp also works without the assets.
    /// </summary>
    private static (TextureHandle Texture, RectF Source)[] LoadSprites(Backend parts, RaylibGraphics g)
    {
        var res = new ResourceLoader(parts.Graphics, parts.Audio, AssetRoot.Find());
        var found = new List<(TextureHandle, RectF)>();
        for (int i = 1; i <= 9; i++)
            if (res.GetSprite($"symbol_0{i}") is { } s) found.Add((s.Texture, s.Source));
        if (found.Count > 0) return found.ToArray();
        var px = new byte[64 * 64 * 4];
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                int i = (y * 64 + x) * 4;
                // A disc of radius 30 around (32, 32): at x = 32, row 3 is inside (29 squared is
                // 841, under 900) and row 2 is not. Pixels outside keep the colour but get alpha
                // 0.
                bool inside = (x - 32) * (x - 32) + (y - 32) * (y - 32) < 30 * 30;
                px[i] = 245; px[i + 1] = 197; px[i + 2] = 66; px[i + 3] = inside ? (byte)255 : (byte)0;
            }
        return [(g.CreateTexture(64, 64, px, "coin")!, new RectF(0, 0, 64, 64))];
    }

    /// <summary>
    /// Sprites already present keep their position and speed; only the new slots are filled. The
    /// array is passed by reference because Array.Resize replaces it.
    /// </summary>
    private static void Grow(ref Bunny[] bunnies, int count, int kinds, Random rng)
    {
        int old = bunnies.Length;
        Array.Resize(ref bunnies, count);
        for (int i = old; i < count; i++)
            bunnies[i] = new Bunny
            {
                Pos = new Vector2(rng.NextSingle() * Canvas.Width, rng.NextSingle() * Canvas.Height * 0.5f),
                Vel = new Vector2(rng.NextSingle() * 600 - 300, rng.NextSingle() * 300 - 150),
                Sprite = rng.Next(kinds),
                Tint = new Color4(0.6f + rng.NextSingle() * 0.4f, 0.6f + rng.NextSingle() * 0.4f, 0.6f + rng.NextSingle() * 0.4f),
            };
    }

    /// <summary>
    /// A fixed time step keeps the motion independent of the measured speed, so slow frames do not
    /// change the path of the sprites.
    /// </summary>
    private const float Dt = 1f / 60, Gravity = 900, Size = 64;

    private static void Frame(RaylibBackend backend, DrawList list, Bunny[] bunnies, (TextureHandle Texture, RectF Source)[] sprites)
    {
        list.Clear();
        for (int i = 0; i < bunnies.Length; i++)
        {
            // A reference into the array; a plain local would be a copy and the movement would be
            // lost.
            ref var b = ref bunnies[i];
            b.Vel.Y += Gravity * Dt;
            b.Pos += b.Vel * Dt;
            // The position is put back on the edge before the speed flips, so the sprite does not
            // start the next frame outside and flip again. Positions are top-left corners, hence
            // the subtracted size on the far sides.
            if (b.Pos.X < 0) { b.Pos.X = 0; b.Vel.X = -b.Vel.X; }
            else if (b.Pos.X > Canvas.Width - Size) { b.Pos.X = Canvas.Width - Size; b.Vel.X = -b.Vel.X; }
            // A bounce off the floor keeps 85 % of the speed, so 600 downwards becomes 510
            // upwards. The ceiling only stops the sprite, and gravity pulls it down again.
            if (b.Pos.Y > Canvas.Height - Size) { b.Pos.Y = Canvas.Height - Size; b.Vel.Y = -b.Vel.Y * 0.85f; }
            else if (b.Pos.Y < 0) { b.Pos.Y = 0; b.Vel.Y = 0; }
            var (tex, src) = sprites[b.Sprite];
            list.AddSprite(tex, src, new RectF(b.Pos.X, b.Pos.Y, Size, Size), b.Tint);
        }
        backend.Graphics.Render(list, Color4.FromBytes(18, 12, 58));
        backend.Window.Present();
    }
}
