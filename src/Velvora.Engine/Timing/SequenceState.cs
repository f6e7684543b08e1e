using System.Collections;

namespace Velvora.Engine.Timing;

/// <summary>One running sequence: its stack of enumerators (nested sequences) and what it waits for. Pooled.</summary>
internal sealed class SequenceState
{
    public readonly Stack<IEnumerator> Stack = new(4);
    public object? Owner;
    public int Version;
    public bool Alive;
    public WaitKind Kind;
    public double Until;
    public Func<bool>? Condition;
    public bool ConditionValue;

    public enum WaitKind : byte { NextFrame, EndOfFrame, GameTime, RealTime, Condition }

    public void Reset()
    {
        Stack.Clear();
        Owner = null;
        Condition = null;
        Alive = false;
        Version++;
    }
}
