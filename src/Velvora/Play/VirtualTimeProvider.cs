namespace Velvora.Play;

/// <summary>
/// A clock that starts at <paramref name="origin"/> and advances with a session's virtual seconds. Read from any
/// thread (the embedded server asks it from its own); the seconds source is written by the main thread only.
/// </summary>
internal sealed class VirtualTimeProvider(DateTimeOffset origin, Func<double> seconds) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => origin.ToUniversalTime().AddSeconds(seconds());
}
