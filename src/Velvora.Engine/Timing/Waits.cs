namespace Velvora.Engine.Timing;

/// <summary>Yield this to resume after <see cref="Seconds"/> of game time (stopped while the time scale is 0).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to resume after <see cref="Seconds"/> of real (unscaled) time.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to resume on the first sequences phase in which the condition is true (checked every frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yield this to resume on the first sequences phase in which the condition is false.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Marker waits. Yield <c>null</c> or <see cref="NextFrame"/> for one frame.</summary>
public sealed class WaitMarker
{
    internal WaitMarker() { }
}

/// <summary>
/// Ready-made waits. Steady-state sequences must not allocate: keep waits in fields, or use <see cref="Seconds"/> /
/// <see cref="RealSeconds"/>, which hand out one cached object per duration (main thread only).
/// </summary>
public static class Wait
{
    private static readonly Dictionary<float, WaitSeconds> GameCache = new();
    private static readonly Dictionary<float, WaitRealSeconds> RealCache = new();

    /// <summary>Resume in the next frame's sequences phase (same as yielding null).</summary>
    public static readonly WaitMarker NextFrame = new();

    /// <summary>Resume after this frame has been drawn.</summary>
    public static readonly WaitMarker EndOfFrame = new();

    public static WaitSeconds Seconds(float s)
    {
        if (!GameCache.TryGetValue(s, out var w)) GameCache[s] = w = new WaitSeconds(s);
        return w;
    }

    public static WaitRealSeconds RealSeconds(float s)
    {
        if (!RealCache.TryGetValue(s, out var w)) RealCache[s] = w = new WaitRealSeconds(s);
        return w;
    }
}
