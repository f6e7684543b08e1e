using System.Collections;
using System.Numerics;
using Velvora.Engine.Timing;

namespace Velvora.Game.Slots;

public abstract partial class SlotsController<TItem, TView, TModel>
{
    /// <summary>
    /// The run of one column as a frame-driven sequence: start delay, start animation, run, target confirm, stop,
    /// settle. A column that is already running gets an empty sequence, so it never runs twice at once.
    /// The sequence object is kept per column and re-armed, so starting a spin allocates nothing.
    /// </summary>
    public virtual IEnumerator RunSlots(int column, float delayed = 0)
    {
        if (running[column]) return EmptySequence.Instance;
        var run = _runs[column];
        run.Arm(delayed);
        return run;
    }

    private sealed class EmptySequence : IEnumerator
    {
        public static readonly EmptySequence Instance = new();
        public object? Current => null;
        public bool MoveNext() => false;
        public void Reset() { }
    }

    /// <summary>
    /// The column run as an explicit state machine (an iterator would allocate at every spin). Each step that
    /// returns true waits: for the start delay, or for the next frame, whose game delta is then the step.
    /// </summary>
    private sealed class ColumnRun : IEnumerator
    {
        private enum Phase { Begin, Delay, StartAni, Run, Stop, EndAni, Done }

        private readonly SlotsController<TItem, TView, TModel> _c;
        private readonly int _column;
        private Phase _phase = Phase.Done;
        private float _delayed, _time, _y0, _height, _target;
        private int _runRate, _stopRate;
        private Vector2 _pos;
        private object? _current;

        public ColumnRun(SlotsController<TItem, TView, TModel> controller, int column)
        {
            _c = controller;
            _column = column;
        }

        public object? Current => _current;

        public void Arm(float delayed)
        {
            _delayed = delayed;
            _phase = Phase.Begin;
            _current = null;
        }

        public void Reset() => _phase = Phase.Done;

        private float Dt => _c.Time.DeltaTime;

        public bool MoveNext()
        {
            switch (_phase)
            {
                case Phase.Begin:
                    // A second start in the same frame finds the column taken.
                    if (_c.running[_column]) { _phase = Phase.Done; return false; }
                    _c.running[_column] = true;
                    _phase = Phase.Delay;
                    if (_delayed <= 0) return AfterDelay();
                    _current = Wait.Seconds(_delayed);
                    return true;
                case Phase.Delay: return AfterDelay();
                case Phase.StartAni: return StepStartAni();
                case Phase.Run: return StepRun();
                case Phase.Stop: return StepStop();
                case Phase.EndAni: return StepEndAni();
                default: return false;
            }
        }

        private bool Frame()
        {
            _current = null;
            return true;
        }

        private bool AfterDelay()
        {
            var c = _c;
            c.OnSlotColumnStart(_column);
            var container = c.slotsColumns[_column];
            c.ResetChildPosition(container, _column);
            c.endings[_column] = false;
            _time = 0;
            _pos = container.Rect.LocalPosition;
            _y0 = _pos.Y;
            _phase = Phase.StartAni;
            return _time < c.startAniTime ? Frame() : StartAniEnd();
        }

        private bool StepStartAni()
        {
            var c = _c;
            _time += Dt;
            SetY(_y0 - c.startAniCurve(_time / c.startAniTime) * c.startScale);
            return _time < c.startAniTime ? Frame() : StartAniEnd();
        }

        private bool StartAniEnd()
        {
            var c = _c;
            c.OnStartAnimatorEnd(_column);
            _pos.Y = _y0;
            _height = c.itemHeight + c.rowSpac;
            _runRate = c.GetSlotsRunRate();
            _phase = Phase.Run;
            return RunCheck();
        }

        // Checked before every frame of the run: leave once a stop is asked and the column is below 0.
        private bool RunCheck() => _c.endings[_column] && _pos.Y < 0 ? Confirm() : Frame();

        private bool StepRun()
        {
            _pos.Y -= Dt * _runRate;
            _c.slotsColumns[_column].Rect.LocalPosition = _pos;
            _c.OnColumnPosYChanged(_column, _pos.Y, _height);
            return RunCheck();
        }

        private bool Confirm()
        {
            var c = _c;
            int next = (int)MathF.Floor(_pos.Y / _height);
            int rowTotal = c.slots.GetRow();
            c.OnTargetConfirm(_column, rowTotal, next, _height);
            float m = rowTotal % 2 == 1 ? rowTotal / 2 + 1 : rowTotal / 2 + 0.5f;
            _target = (next - rowTotal / 2 - m) * _height;
            _stopRate = c.GetSlotsStopRate();
            _phase = Phase.Stop;
            return _pos.Y > _target ? Frame() : EndAniBegin();
        }

        private bool StepStop()
        {
            _pos.Y = MathF.Max(_pos.Y - Dt * _stopRate, _target);
            _c.slotsColumns[_column].Rect.LocalPosition = _pos;
            return _pos.Y > _target ? Frame() : EndAniBegin();
        }

        private bool EndAniBegin()
        {
            _y0 = _target;
            _time = 0;
            _c.OnEndAnimatorStart(_column);
            _phase = Phase.EndAni;
            return _time < _c.endAniTime ? Frame() : Finish();
        }

        private bool StepEndAni()
        {
            var c = _c;
            _time += Dt;
            float y = _target - c.endAniCurve(MathF.Min(1f, _time / c.endAniTime)) * c.endScale;
            SetY(y);
            c.OnColumnPosYChanged(_column, y, _height);
            return _time < c.endAniTime ? Frame() : Finish();
        }

        private bool Finish()
        {
            _phase = Phase.Done;
            _c.running[_column] = false;
            _c.OnSlotColumnEnd(_column);
            return false;
        }

        private void SetY(float y)
        {
            var rect = _c.slotsColumns[_column].Rect;
            var p = rect.LocalPosition;
            rect.LocalPosition = new Vector2(p.X, y);
        }
    }
}
