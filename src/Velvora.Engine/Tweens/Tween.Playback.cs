/*
 * Drives a tween frame by frame: Advance uses up the delay, begins the tween, counts loops, sets
 * the value and fires callbacks. Plain tweens go through Apply, which eases the progress and
 * passes the blended value to Write; sequences move their children through SequenceGoto instead.
 * ReadCurrent is the counterpart of Write and supplies the start value when Begin has none. Values
 * travel as a Vector4, with single numbers in X.
 */
using System.Numerics;

namespace Velvora.Engine.Tweens;

public sealed partial class Tween
{
    /// <summary>Advances by <paramref name="dt"/> seconds; true when the tween is over (finished or killed).</summary>
    internal bool Advance(float dt)
    {
        if (Killed || Finished) return true;
        if (TargetObject is { IsDestroyed: true }) { Killed = true; return true; }
        if (DelayLeft > 0)
        {
            DelayLeft -= dt;
            if (DelayLeft > 0) return false;
            // Time left over from the delay goes into the first step: 0.1 s of delay and a dt of
            // 0.25 leave 0.15 s to play.
            dt = -DelayLeft;
            DelayLeft = 0;
        }
        if (!Started) Begin();
        // The start callback run by Begin may have killed the tween.
        if (Killed) return true;
        Elapsed += dt;
        float d = DurationSeconds;
        bool done = false;
        if (d <= 0)
        {
            done = true;
            // With no length, the tween jumps to its last loop, whose parity decides the yoyo end
            // value; an endless one also ends here.
            LoopIndex = Loops < 0 ? 0 : Loops - 1;
            Elapsed = 0;
        }
        else
        {
            // The last loop is not subtracted, so Elapsed stays at or past d. With d = 1, two
            // loops and Elapsed = 2.3, one pass leaves LoopIndex 1 and Elapsed 1.3, which is done
            // with p = 1.
            while (Elapsed >= d && (Loops < 0 || LoopIndex < Loops - 1))
            {
                // Must run before LoopIndex changes, because the direction of a yoyo pass is read
                // from it; the restart below needs the new index.
                if (Kind == TweenKind.Sequence) FinishSequencePass();
                Elapsed -= d;
                LoopIndex++;
                if (Kind == TweenKind.Sequence) RestartSequencePass();
            }
            if (Loops >= 0 && LoopIndex >= Loops - 1 && Elapsed >= d) done = true;
        }
        float p = d <= 0 ? 1 : Math.Min(1, Elapsed / d);
        // SequenceGoto mirrors time on yoyo passes itself, so p is flipped only for plain tweens.
        if (Kind == TweenKind.Sequence) SequenceGoto(p * d);
        else Apply(LoopKind == LoopType.Yoyo && (LoopIndex & 1) == 1 ? 1 - p : p);
        UpdateAction?.Invoke();
        if (Killed) return true;
        if (done)
        {
            // Set before the callback, so a Kill from inside it finds the tween inactive and does
            // not complete it twice.
            Finished = true;
            CompleteAction?.Invoke();
            return true;
        }
        return false;
    }

    /// <summary>Sets the driven value at progress <paramref name="p"/> (0..1, before easing).</summary>
    internal void Apply(float p)
    {
        // A curve wins over the ease, and its result is not clamped, so the value may overshoot
        // To.
        float e = Curve != null ? Curve.Evaluate(p) : Easing.Evaluate(EaseKind, p);
        var v = From + (To - From) * e;
        Write(v);
    }

    private Vector4 ReadCurrent()
    {
        switch (Kind)
        {
            case TweenKind.LocalPosition: return V(Rect!.LocalPosition);
            case TweenKind.LocalX: return new Vector4(Rect!.LocalPosition.X);
            case TweenKind.LocalY: return new Vector4(Rect!.LocalPosition.Y);
            case TweenKind.AnchoredPosition: return V(Rect!.AnchoredPosition);
            case TweenKind.WorldPosition: return V(Rect!.WorldPosition);
            case TweenKind.Scale: return V(Rect!.LocalScale);
            case TweenKind.Rotation: return new Vector4(Rect!.LocalRotation);
            case TweenKind.Size: return V(Rect!.Size);
            case TweenKind.GraphicAlpha: return new Vector4(Graphic!.Color.A);
            case TweenKind.GraphicColor: var c = Graphic!.Color; return new Vector4(c.R, c.G, c.B, c.A);
            case TweenKind.GroupAlpha: return new Vector4(Group!.Alpha);
            // Number tweens have no property to read, so they keep From as it is.
            default: return From;
        }
    }

    private void Write(Vector4 v)
    {
        switch (Kind)
        {
            case TweenKind.LocalPosition: Rect!.LocalPosition = new Vector2(v.X, v.Y); break;
            // Keeps the current Y, so separate X and Y tweens can run on one transform.
            case TweenKind.LocalX: Rect!.LocalPosition = new Vector2(v.X, Rect.LocalPosition.Y); break;
            case TweenKind.LocalY: Rect!.LocalPosition = new Vector2(Rect.LocalPosition.X, v.X); break;
            case TweenKind.AnchoredPosition: Rect!.AnchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenKind.WorldPosition: Rect!.WorldPosition = new Vector2(v.X, v.Y); break;
            case TweenKind.Scale: Rect!.LocalScale = new Vector2(v.X, v.Y); break;
            case TweenKind.Rotation: Rect!.LocalRotation = v.X; break;
            case TweenKind.Size: Rect!.SetSizeAroundPivot(new Vector2(v.X, v.Y)); break;
            case TweenKind.GraphicAlpha: Graphic!.Color = Graphic.Color.WithAlpha(v.X); break;
            case TweenKind.GraphicColor: Graphic!.Color = new Color4(v.X, v.Y, v.Z, v.W); break;
            case TweenKind.GroupAlpha: Group!.Alpha = v.X; break;
            case TweenKind.Number: NumberSetter?.Invoke(v.X); break;
        }
    }

    private static Vector4 V(Vector2 v) => new(v.X, v.Y, 0, 0);
}
