using System.Numerics;
using Velvora.Engine.Components;
using Velvora.Engine.Rendering;
using Velvora.Engine.Scene;

namespace Velvora.Engine.Tweens;

/// <summary>
/// A pooled, time-based change of one value (or a sequence of tweens). Made by the extension methods in
/// <see cref="TweenExtensions"/> or by <see cref="TweenManager"/>; configure it at once with the chainable
/// setters. The start value is read when the tween starts (after its delay). Main thread only.
/// Once a tween completes or is killed it goes back to the pool: keep a <see cref="TweenHandle"/>
/// (<see cref="Handle"/>), not the tween, to refer to it later.
/// </summary>
public sealed partial class Tween
{
    internal TweenManager Manager = null!;
    internal TweenKind Kind;
    internal RectTransform? Rect;
    internal Graphic? Graphic;
    internal CanvasGroup? Group;
    internal Action<float>? NumberSetter;
    internal Vector4 From, To;
    internal bool HasFrom;
    internal float Duration, Delay;
    internal Ease EaseKind = Ease.OutQuad;
    internal AnimationCurve? Curve;
    internal int Loops = 1;
    internal LoopType LoopKind;
    internal bool RealTime;
    internal Action? CompleteAction, StartAction, UpdateAction;
    internal object? TargetKey;
    internal SceneObject? TargetObject;
    internal bool InSequence;
    internal readonly List<SequenceItem> Items = new();
    internal float SequenceEnd, LastAppendStart;

    // state
    internal float DelayLeft, Elapsed;
    internal int LoopIndex;
    internal bool Started, Killed, Finished;
    internal float SequencePrevTime;

    public int Version { get; private set; }

    internal struct SequenceItem
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
        public bool Done;
    }

    public TweenHandle Handle => new(this);

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => !Killed && !Finished;

    /// <summary>Whether it runs on real (unscaled) time; false = game time (the default).</summary>
    public bool UsesRealTime => RealTime;

    /// <summary>One loop's length in seconds (sequences: their total length).</summary>
    public float DurationSeconds => Kind == TweenKind.Sequence ? SequenceEnd : Duration;

    internal void Reset()
    {
        Version++;
        Rect = null; Graphic = null; Group = null; NumberSetter = null;
        From = To = default; HasFrom = false;
        Duration = Delay = 0; EaseKind = Ease.OutQuad; Curve = null; Loops = 1; LoopKind = LoopType.Restart;
        RealTime = false; CompleteAction = StartAction = UpdateAction = null; TargetKey = null; TargetObject = null;
        InSequence = false; Items.Clear(); SequenceEnd = LastAppendStart = 0;
        DelayLeft = Elapsed = 0; LoopIndex = 0; Started = Killed = Finished = false; SequencePrevTime = 0;
    }

    // ---- chainable setup ----

    public Tween SetEase(Ease ease) { EaseKind = ease; Curve = null; return this; }

    /// <summary>Eases by a designer curve evaluated at 0..1 (its value is the progress, unclamped).</summary>
    public Tween SetEase(AnimationCurve curve) { Curve = curve; return this; }

    public Tween SetDelay(float seconds) { Delay = DelayLeft = Math.Max(0, seconds); return this; }

    /// <summary>Loop count: 1 = once, -1 = forever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops == 0 ? 1 : loops; LoopKind = type; return this; }

    /// <summary>Run on real time (unaffected by the time scale).</summary>
    public Tween SetRealTime(bool realTime = true) { RealTime = realTime; return this; }

    /// <summary>The key <see cref="TweenManager.Kill(object, bool)"/> matches; objects, transforms and components of one object share it.</summary>
    public Tween SetTarget(object target) { TargetKey = TweenManager.KeyOf(target); TargetObject = TargetKey as SceneObject; return this; }

    /// <summary>Start from this value instead of the current one.</summary>
    public Tween From1(float v) { From = new Vector4(v, v, v, v); HasFrom = true; return this; }
    public Tween From2(Vector2 v) { From = new Vector4(v, 0, 0); HasFrom = true; return this; }
    public Tween FromColor(Color4 c) { From = new Vector4(c.R, c.G, c.B, c.A); HasFrom = true; return this; }

    /// <summary>Called once when the last loop ends (not when killed).</summary>
    public Tween OnComplete(Action? action) { CompleteAction = action; return this; }
    public Tween OnStart(Action? action) { StartAction = action; return this; }
    public Tween OnUpdate(Action? action) { UpdateAction = action; return this; }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end and completes first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) CompleteNow();
        Killed = true;
    }

    /// <summary>Jumps to the end value and completes (callbacks run).</summary>
    public void Complete() => Kill(complete: true);

    private void CompleteNow()
    {
        if (!Started) Begin();
        if (Kind == TweenKind.Sequence)
        {
            for (int i = 0; i < Items.Count; i++)
            {
                var it = Items[i];
                if (it.Tween != null) { if (it.Tween.IsActive) it.Tween.CompleteNow(); }
                else if (!it.Done) { it.Done = true; Items[i] = it; it.Callback?.Invoke(); }
            }
        }
        else Apply(LoopKind == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0 : 1);
        Finished = true;
        CompleteAction?.Invoke();
    }

    internal void Begin()
    {
        Started = true;
        if (Kind != TweenKind.Sequence && !HasFrom) From = ReadCurrent();
        StartAction?.Invoke();
    }
}
