namespace Velvora.Engine.Timing;

/// <summary>A running sequence; stale handles (the sequence ended and its slot was reused) do nothing.</summary>
public readonly struct SequenceHandle
{
    internal readonly SequenceState? State;
    internal readonly int Version;

    internal SequenceHandle(SequenceState state)
    {
        State = state;
        Version = state.Version;
    }

    public bool IsRunning => State != null && State.Version == Version && State.Alive;

    /// <summary>Stops the sequence; it takes no further step.</summary>
    public void Stop()
    {
        if (IsRunning) State!.Alive = false;
    }
}
