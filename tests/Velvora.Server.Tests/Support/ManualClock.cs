/*
 * Holds Unix seconds in one field reached only through Interlocked, so a test can move time while
 * server threads read it through GetUtcNow.
 */
namespace Velvora.Server.Tests.Support;

/// <summary>A server clock the test moves by hand.</summary>
public sealed class ManualClock(long unixSeconds) : TimeProvider
{
    private long _now = unixSeconds;
    public long Now => Interlocked.Read(ref _now);
    public void Advance(long seconds) => Interlocked.Add(ref _now, seconds);
    public void Set(long unixSeconds) => Interlocked.Exchange(ref _now, unixSeconds);
    public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeSeconds(Now);
}
