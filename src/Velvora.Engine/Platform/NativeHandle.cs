namespace Velvora.Engine.Platform;

/// <summary>
/// Base of every owned native resource (texture, font, sound). A backend subclasses the concrete handle to keep
/// its native value and releases it in <see cref="ReleaseNative"/>. Dispose on the main thread; a second
/// Dispose does nothing. Using a disposed handle draws or plays nothing.
/// </summary>
public abstract class NativeHandle : IDisposable
{
    private static int s_nextId;

    protected NativeHandle() => Id = Interlocked.Increment(ref s_nextId);

    /// <summary>Unique per process, stable for the handle's life (handy for batching and logs).</summary>
    public int Id { get; }

    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        ReleaseNative();
        GC.SuppressFinalize(this);
    }

    /// <summary>Frees the native resource; called once, from <see cref="Dispose"/>.</summary>
    protected virtual void ReleaseNative() { }
}
