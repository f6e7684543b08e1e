namespace Velvora.Server.Operations;

/// <summary>
/// What the handlers learn about a request that its one log line and its metrics need: the envelope's code and
/// the player. Carried as a request feature; the instances are reused, so a request allocates none.
/// </summary>
public sealed class RequestTrace
{
    /// <summary>The envelope's code; -1 when the answer was not an envelope (health, metrics).</summary>
    public int Code = -1;
    /// <summary>The authenticated player; 0 when none.</summary>
    public long PlayerId;

    private static readonly Microsoft.Extensions.ObjectPool.ObjectPool<RequestTrace> Pool =
        new Microsoft.Extensions.ObjectPool.DefaultObjectPool<RequestTrace>(new Policy(), 1024);

    internal static RequestTrace Rent() => Pool.Get();

    internal static void Return(RequestTrace trace) => Pool.Return(trace);

    private sealed class Policy : Microsoft.Extensions.ObjectPool.IPooledObjectPolicy<RequestTrace>
    {
        public RequestTrace Create() => new();

        public bool Return(RequestTrace obj)
        {
            obj.Code = -1;
            obj.PlayerId = 0;
            return true;
        }
    }
}
