namespace Velvora.Engine.Tweens;

public sealed partial class Tween
{
    /// <summary>Sequence: adds <paramref name="tween"/> after everything added so far.</summary>
    public Tween Append(Tween tween) => Insert(SequenceEnd, tween);

    /// <summary>Sequence: runs <paramref name="tween"/> together with the last appended or inserted one.</summary>
    public Tween Join(Tween tween) => Insert(LastAppendStart, tween);

    /// <summary>Sequence: a pause after everything added so far.</summary>
    public Tween AppendInterval(float seconds)
    {
        RequireSequence();
        SequenceEnd += Math.Max(0, seconds);
        return this;
    }

    /// <summary>Sequence: a callback at the end of everything added so far.</summary>
    public Tween AppendCallback(Action callback) => InsertCallback(SequenceEnd, callback);

    public Tween InsertCallback(float atSeconds, Action callback)
    {
        RequireSequence();
        Items.Add(new SequenceItem { Start = atSeconds, Callback = callback });
        SequenceEnd = Math.Max(SequenceEnd, atSeconds);
        return this;
    }

    /// <summary>Sequence: starts <paramref name="tween"/> at <paramref name="atSeconds"/> from the sequence's start.</summary>
    public Tween Insert(float atSeconds, Tween tween)
    {
        RequireSequence();
        if (tween == this || tween.InSequence || tween.Started) throw new InvalidOperationException("A tween can join one sequence, before it starts.");
        Manager.Detach(tween);
        tween.InSequence = true;
        // The child's own delay and loops become part of its span in the sequence.
        float start = atSeconds + tween.Delay;
        tween.DelayLeft = 0;
        if (tween.Loops < 0) tween.Loops = 1;
        Items.Add(new SequenceItem { Start = start, Tween = tween });
        LastAppendStart = atSeconds;
        SequenceEnd = Math.Max(SequenceEnd, start + tween.DurationSeconds * tween.Loops);
        return this;
    }

    private void RequireSequence()
    {
        if (Kind != TweenKind.Sequence) throw new InvalidOperationException("Only a sequence takes children.");
    }

    /// <summary>Moves the sequence's children to time <paramref name="t"/> of the current pass; callbacks crossed fire.</summary>
    private void SequenceGoto(float t)
    {
        bool backwards = LoopKind == LoopType.Yoyo && (LoopIndex & 1) == 1;
        float time = backwards ? SequenceEnd - t : t;
        // Children not reached at this time go back to their start first, latest first, so that when several drive
        // one value the child that is running (or ran last) writes it, not a later one waiting for its turn.
        for (int i = Items.Count - 1; i >= 0; i--)
        {
            var c = Items[i].Tween;
            if (c is { Started: true } && time < Items[i].Start) c.Rewind();
        }
        for (int i = 0; i < Items.Count; i++)
        {
            var it = Items[i];
            if (it.Tween != null)
            {
                var c = it.Tween;
                float local = time - it.Start;
                if (local < 0) continue;
                if (!c.Started) c.Begin();
                c.GotoLocal(local, backwards);
            }
            else if (!it.Done && !backwards && time >= it.Start)
            {
                it.Done = true;
                Items[i] = it;
                it.Callback?.Invoke();
                if (Killed) return;
            }
        }
        SequencePrevTime = time;
    }

    /// <summary>A child at local time <paramref name="local"/> of its span (loops included); completes once going forward.</summary>
    private void GotoLocal(float local, bool backwards)
    {
        float d = Duration;
        int loops = Math.Max(1, Loops);
        float span = d * loops;
        if (d <= 0 || local >= span)
        {
            Apply(LoopKind == LoopType.Yoyo && loops % 2 == 0 ? 0 : 1);
            if (!Finished && !backwards) { Finished = true; CompleteAction?.Invoke(); }
            return;
        }
        int loop = (int)(local / d);
        float p = (local - loop * d) / d;
        Apply(LoopKind == LoopType.Yoyo && (loop & 1) == 1 ? 1 - p : p);
        if (Finished && backwards) Finished = false;
        UpdateAction?.Invoke();
    }

    /// <summary>A started child whose turn has not come in this pass: at its start value, to complete again later.</summary>
    private void Rewind()
    {
        Apply(0);
        Finished = false;
    }

    private void FinishSequencePass() => SequenceGoto(SequenceEnd);

    private void RestartSequencePass()
    {
        bool nextBackwards = LoopKind == LoopType.Yoyo && (LoopIndex & 1) == 1;
        for (int i = 0; i < Items.Count; i++)
        {
            var it = Items[i];
            if (it.Tween != null)
            {
                if (!nextBackwards) { it.Tween.Finished = false; if (LoopKind == LoopType.Restart) it.Tween.Apply(0); }
            }
            else if (!nextBackwards) { it.Done = false; Items[i] = it; }
        }
    }
}
