using System.Diagnostics;

namespace Velvora.Engine.Timing;

/// <summary>The wall clock (high-resolution, monotonic) used by a real window.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();
    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
