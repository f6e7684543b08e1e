namespace Velvora.Engine.Timing;

/// <summary>
/// The engine's two clocks for the current frame, updated once at the start of every frame (main thread).
/// Real time is unscaled; game time = real time × <see cref="TimeScale"/>, so a scale of 0 stops game time
/// (countdowns, game-time waits, game-time tweens) while real time, deferred actions and real-time tweens go on.
/// </summary>
public sealed class FrameTime
{
    private double _lastNow = double.NaN;
    private float _timeScale = 1;

    /// <summary>Longest real step one frame may take (a debugger pause or a slow load does not jump animations).</summary>
    public float MaxDelta { get; set; } = 0.25f;

    /// <summary>Scale of game time; negative values count as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value > 0 ? value : 0;
    }

    /// <summary>Game seconds since the previous frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real (unscaled) seconds since the previous frame.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Game seconds since start.</summary>
    public double GameTime { get; private set; }

    /// <summary>Real seconds since start.</summary>
    public double RealTime { get; private set; }

    /// <summary>Frames begun so far (the first frame is 1).</summary>
    public long FrameCount { get; private set; }

    internal void Advance(double now)
    {
        float real = double.IsNaN(_lastNow) ? 0f : (float)Math.Min(MaxDelta, Math.Max(0, now - _lastNow));
        _lastNow = now;
        RealDeltaTime = real;
        DeltaTime = real * _timeScale;
        RealTime += real;
        GameTime += DeltaTime;
        FrameCount++;
    }
}
