using System.Numerics;

namespace Velvora.Engine.Rendering;

/// <summary>
/// A short, damped shake of the whole picture (the desktop's stand-in for a phone's vibration). Only the drawing
/// moves; pointer hits keep their places. Deterministic, allocation-free; advanced on real time by the engine.
/// </summary>
public sealed class ScreenShake
{
    /// <summary>Shakes per second along x; y runs a little faster so the path is not a line.</summary>
    public const float Frequency = 28f;

    private float _duration, _amplitude, _elapsed;

    /// <summary>The current offset in canvas units (zero when still).</summary>
    public Vector2 Offset { get; private set; }

    public bool IsShaking => _elapsed < _duration;

    /// <summary>Starts (or restarts, keeping the stronger amplitude while one runs) a shake.</summary>
    public void Start(float seconds, float amplitude)
    {
        if (seconds <= 0 || amplitude <= 0) return;
        if (IsShaking) amplitude = Math.Max(amplitude, _amplitude);
        _duration = seconds;
        _amplitude = amplitude;
        _elapsed = 0;
    }

    public void Stop()
    {
        _elapsed = _duration;
        Offset = Vector2.Zero;
    }

    /// <summary>Advances by <paramref name="realDelta"/> seconds.</summary>
    public void Update(float realDelta)
    {
        if (!IsShaking)
        {
            Offset = Vector2.Zero;
            return;
        }
        _elapsed += realDelta;
        if (_elapsed >= _duration)
        {
            Offset = Vector2.Zero;
            return;
        }
        float damp = 1f - _elapsed / _duration;
        float a = _amplitude * damp;
        Offset = new Vector2(a * MathF.Sin(MathF.Tau * Frequency * _elapsed), 0.6f * a * MathF.Sin(MathF.Tau * Frequency * 1.3f * _elapsed + 1f));
    }
}
