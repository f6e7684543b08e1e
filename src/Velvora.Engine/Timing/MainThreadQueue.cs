using System.Collections.Concurrent;

namespace Velvora.Engine.Timing;

/// <summary>
/// Work handed to the main thread. <see cref="Post"/> may be called from any thread; the frame loop runs the queued
/// actions once per frame, right after input, in the order posted. Work posted while the queue runs waits for the
/// next frame, so a self-reposting action cannot starve the frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public int Pending => _queue.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>Runs what was queued before this call (main thread). An action that throws is logged and skipped.</summary>
    internal void RunPending()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { Platform.Log.Error("main-thread", e.ToString()); }
        }
    }
}
