namespace Velvora.Engine.Net;

/// <summary>A request in flight; <see cref="Cancel"/> makes it complete with <see cref="HttpOutcome.Cancelled"/>.</summary>
public sealed class HttpHandle
{
    internal readonly CancellationTokenSource Cts;

    internal HttpHandle(CancellationTokenSource cts) => Cts = cts;

    public bool IsDone { get; internal set; }

    /// <summary>Cancels the request (any thread). Its callback still runs once, on the main thread, with Cancelled.</summary>
    public void Cancel()
    {
        try { Cts.Cancel(); }
        catch (ObjectDisposedException) { }
    }
}
