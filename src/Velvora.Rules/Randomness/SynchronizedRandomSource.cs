namespace Velvora.Rules.Randomness;

/// <summary>
/// Any source made safe for several threads by a lock: a seeded source keeps its sequence when used from one
/// thread at a time, as a test server's requests mostly are, and stays sound when they overlap.
/// </summary>
public sealed class SynchronizedRandomSource(IRandomSource inner) : IRandomSource
{
    private readonly Lock _gate = new();

    public bool IsThreadSafe => true;

    public int Next(int exclusiveMax)
    {
        lock (_gate) return inner.Next(exclusiveMax);
    }
}
