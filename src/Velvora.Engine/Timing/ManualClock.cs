namespace Velvora.Engine.Timing;

/// <summary>A clock that moves only when told to; the headless host advances it by a fixed step per frame.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    /// <summary>Moves the clock forward; negative steps are ignored (the clock is monotonic).</summary>
    public void Advance(double seconds)
    {
        if (seconds > 0) Now += seconds;
    }
}
