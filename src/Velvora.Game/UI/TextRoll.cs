using Velvora.Engine.Components;
using Velvora.Engine.Widgets;
using Velvora.Game.Core;

namespace Velvora.Game.UI;

/// <summary>
/// A number label that counts towards queued targets, one run per target, a few dozen frames per run; the last
/// frame of a run lands exactly on its target. Weak devices (grade 4 or worse) take half the frames.
/// Advances once per frame in the update phase while active. Main thread only.
/// </summary>
public class TextRoll : Component
{
    /// <summary>The label; found on the same object when missing.</summary>
    public Label? text;

    /// <summary>Targets waiting to be animated, oldest first.</summary>
    public readonly Queue<long> target = new();

    /// <summary>The most recently queued target.</summary>
    public long last;

    /// <summary>Target of the run in progress; -1 = none.</summary>
    public long next = -1;

    /// <summary>The value shown now.</summary>
    public long current;

    /// <summary>Frames left in the run in progress; 0 or less = a new run computes its count.</summary>
    public int step;

    // The digits shown now; their string is made only when someone reads Shown.
    private readonly char[] _digits = new char[32];
    private int _digitCount;
    private string? _shown;

    /// <summary>The text the counter shows now.</summary>
    public string Shown => _shown ??= new string(_digits, 0, _digitCount);

    public void AnimateTo(long value)
    {
        last = value;
        target.Enqueue(value);
    }

    /// <summary>Drops queued targets and any run, and shows <paramref name="value"/> at once (the frame count left stays).</summary>
    public void DirectTo(long value)
    {
        target.Clear();
        next = -1;
        SetText(value);
    }

    /// <summary>The value the counter will end on.</summary>
    public long GetFinalTarget() => target.Count > 0 ? last : next >= 0 ? next : current;

    /// <summary>True while a run is in progress or targets wait.</summary>
    public bool IsRolling => next >= 0 || target.Count > 0;

    protected override void Start() => text ??= GetComponent<Label>();

    protected override void Update() => Tick();

    /// <summary>One frame of the counter.</summary>
    public void Tick()
    {
        if (next >= 0)
        {
            Advance();
            return;
        }
        if (target.Count == 0) return;
        long v = target.Dequeue();
        // A target equal to the shown value (or a negative one) starts no run.
        next = v == current ? -1 : v;
    }

    private void Advance()
    {
        bool fresh = false;
        if (step <= 0)
        {
            fresh = true;
            step = GetStepCount(current, next);
            if (DeviceUtils.GetDevicePerformance() >= 4) step /= 2;
            step = Math.Max(1, step);
        }
        long delta = (next - current) / step;
        if (fresh && delta == 0)
        {
            step = 0;
            SetText(next);
            next = -1;
            return;
        }
        step -= 1;
        if (step > 0) SetText(current + delta);
        else
        {
            SetText(next);
            next = -1;
        }
    }

    /// <summary>Frames for a run from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public virtual int GetStepCount(long from, long to)
    {
        long d = Math.Abs(to - from);
        if (d >= 50000) return RandomTool.Get(75, 90);
        if (d >= 30000) return RandomTool.Get(60, 75);
        if (d >= 10000) return RandomTool.Get(45, 60);
        if (d >= 2000) return RandomTool.Get(30, 45);
        return 30;
    }

    /// <summary>Shows <paramref name="num"/>; the base only records it.</summary>
    public virtual void SetText(long num) => current = num;

    /// <summary>Puts <paramref name="text"/> on the label.</summary>
    protected void Display(string shown)
    {
        shown.CopyTo(Digits);
        _shown = shown;
        Show(shown.Length);
    }

    /// <summary>Where a counter writes the text it shows next (<see cref="Show"/> puts it on the label).</summary>
    protected Span<char> Digits => _digits;

    /// <summary>Puts the first <paramref name="length"/> chars of <see cref="Digits"/> on the label; a roll makes no string per frame.</summary>
    protected void Show(int length)
    {
        if (!ReferenceEquals(_shown, null) && (_shown.Length != length || !_shown.AsSpan().SequenceEqual(_digits.AsSpan(0, length)))) _shown = null;
        _digitCount = length;
        if (text is null && Object is not null) text = GetComponent<Label>();
        text?.SetText(_digits.AsSpan(0, length));
        if (Displayed is { } displayed) displayed(Shown);
    }

    /// <summary>Raised with every new text (for views that draw the number themselves; each call makes its string).</summary>
    public event Action<string>? Displayed;
}
