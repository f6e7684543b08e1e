namespace Velvora.Engine.Timing;

/// <summary>A monotonic source of seconds. The engine reads it once per frame on the main thread.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary start; never goes backwards.</summary>
    double Now { get; }
}
