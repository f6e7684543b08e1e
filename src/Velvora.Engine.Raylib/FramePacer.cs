using System.Diagnostics;

namespace Velvora.Engine.Raylib;

/// <summary>
/// Holds the frame rate at a target by sleeping out the rest of each frame, and measures the work time of the
/// frame before the wait (what the bench reports). Target 0 = as fast as possible.
/// </summary>
public sealed class FramePacer
{
    private long _frameStart = Stopwatch.GetTimestamp();
    private double _fpsWindowStart;
    private int _fpsFrames;

    public FramePacer(int targetFps) => TargetFps = targetFps;

    public int TargetFps { get; set; }

    /// <summary>Seconds the last frame took before pacing (update + draw + present).</summary>
    public double LastWorkSeconds { get; private set; }

    /// <summary>Frames per second over the last full second.</summary>
    public double Fps { get; private set; }

    /// <summary>Call once per frame after the buffers were swapped.</summary>
    public void EndFrame()
    {
        long now = Stopwatch.GetTimestamp();
        LastWorkSeconds = Stopwatch.GetElapsedTime(_frameStart, now).TotalSeconds;
        if (TargetFps > 0)
        {
            double rest = 1.0 / TargetFps - LastWorkSeconds;
            if (rest > 0) Raylib_cs.Raylib.WaitTime(rest);
        }
        long end = Stopwatch.GetTimestamp();
        _frameStart = end;
        double t = end / (double)Stopwatch.Frequency;
        _fpsFrames++;
        if (_fpsWindowStart == 0) _fpsWindowStart = t;
        else if (t - _fpsWindowStart >= 1)
        {
            Fps = _fpsFrames / (t - _fpsWindowStart);
            _fpsFrames = 0;
            _fpsWindowStart = t;
        }
    }
}
