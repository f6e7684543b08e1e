using System.Numerics;
using Velvora.Engine.Components;
using Velvora.Engine.Rendering;
using Velvora.Engine.Tweens;
using Velvora.Engine.Widgets;
using Velvora.Game.Core;
using Velvora.Game.Presentation;
using Velvora.Game.Sdk;

namespace Velvora.Game.Slots;

/// <summary>
/// A won chips amount: the counter pops from scale 8 to 1 while the amount counts up, holds, and flies into the
/// HUD's win counter. The burst, sound and length grow with the amount (big from 12000, super from 30000, mega from
/// 50000 with a strong vibration); a normal win takes about 2.1 s, a mega win about 5 s, reduced motion shortens
/// every tier. <see cref="Skip"/> ends the count and the hold at once. Hidden when idle. Real time; main thread.
/// </summary>
public class ChipsAnimator : Component
{
    public const float PopSeconds = 0.3f;
    public const float HoldSeconds = 1.5f;
    public const float FlySeconds = 0.3f;
    /// <summary>The hold of every tier with reduced motion on.</summary>
    public const float ReducedHoldSeconds = 1.0f;

    public AnimationCurve curve = AnimationCurve.EaseInOut();
    public Label? count;
    public ParticleEmitter? system, bigWin, superWin, megaWin;

    /// <summary>Where the counter pops up and where it flies to (the HUD's chips win counter).</summary>
    public Vector2 startPosition = new(0, 78);
    public Vector2 flyTo = new(-100, -450);

    /// <summary>Size of the last win shown.</summary>
    public WinSize LastSize { get; private set; }

    /// <summary>The amount being shown (the count-up's end).</summary>
    public long Target { get; private set; }

    /// <summary>The amount the counter shows now.</summary>
    public long Shown { get; private set; }

    private double _start, _holdEnd;
    private float _countSeconds;
    private bool _flying;
    private ParticleEmitter? _burst;
    private Action? _done;
    private Velvora.Engine.Tweens.TweenHandle _fly;

    /// <summary>True from the pop until the hold ends: the amount is still being presented.</summary>
    public bool IsShowingAmount => Object.ActiveSelf && !_flying && count is not null;

    /// <summary>How long a tier holds after its pop and how long its count-up runs.</summary>
    public static (float Hold, float Count) Timing(WinSize size, bool reducedMotion)
    {
        var t = size switch
        {
            WinSize.Mega => (4.5f, 3.0f),
            WinSize.Super => (3.5f, 2.2f),
            WinSize.Big => (2.5f, 1.5f),
            _ => (HoldSeconds, 0.6f),
        };
        return reducedMotion ? (MathF.Min(t.Item1, ReducedHoldSeconds), 0f) : t;
    }

    public void Show(double am)
    {
        long n = WinSizes.Round(am);
        Object.SetActive(true);
        if (count is null) return;
        var r = count.Rect;
        r.LocalPosition = startPosition;
        r.UniformScale = 8;
        LastSize = WinSizes.Of(n);
        switch (LastSize)
        {
            case WinSize.Mega:
                AudioManager.PlayMegaWin();
                _burst = megaWin;
                Utils.BigVibrate();
                break;
            case WinSize.Super:
                AudioManager.PlaySuperWin();
                _burst = superWin;
                break;
            case WinSize.Big:
                AudioManager.PlayBigWin();
                _burst = bigWin;
                break;
            default:
                AudioManager.PlayChips();
                _burst = system;
                break;
        }
        Burst(_burst);
        var (hold, countUp) = Timing(LastSize, LookPreferences.ReducedMotion);
        Target = n;
        _countSeconds = countUp;
        _start = Time.RealTime;
        _holdEnd = _start + PopSeconds + hold;
        _flying = false;
        SetShown(countUp > 0 ? 0 : n);
        _fly.Kill();
        count.Object.KillTweens();
        r.ScaleTo(1, PopSeconds).SetEase(curve).SetRealTime();
    }

    /// <summary>A press during the celebration: the full amount at once and the fly-out now. False when nothing was held.</summary>
    public bool Skip()
    {
        if (!IsShowingAmount) return false;
        SetShown(Target);
        FlyOut();
        return true;
    }

    protected override void Update()
    {
        if (_flying || count is null) return;
        double now = Time.RealTime;
        if (Shown != Target)
        {
            float t = _countSeconds <= 0 ? 1 : (float)Math.Clamp((now - _start) / _countSeconds, 0, 1);
            // ease-out: fast at first, settling on the amount
            float e = 1 - (1 - t) * (1 - t) * (1 - t);
            SetShown(t >= 1 ? Target : (long)(Target * (double)e));
        }
        if (now >= _holdEnd) FlyOut();
    }

    // The count-up writes its digits here every frame instead of making a string.
    private readonly char[] _digits = new char[32];

    private void SetShown(long value)
    {
        Shown = value;
        if (count is not null) count.SetText(_digits.AsSpan(0, FormatUtils.FormatThousand(value, _digits)));
    }

    private void FlyOut()
    {
        if (count is null) return;
        _flying = true;
        if (Shown != Target) SetShown(Target);
        var r = count.Rect;
        count.Object.KillTweens();
        var tweens = (Engine ?? Velvora.Game.Core.RunningEngine.Current)?.Tweens;
        _done ??= () =>
        {
            Object.SetActive(false);
            _burst?.Object.SetActive(false);
        };
        if (tweens is null)
        {
            _done();
            return;
        }
        _fly = tweens.Sequence()
            .Append(r.LocalMoveTo(flyTo, FlySeconds).SetEase(Ease.Linear))
            .Join(r.ScaleTo(0.25f, FlySeconds).SetEase(Ease.Linear))
            .SetRealTime()
            .OnComplete(_done).Handle;
    }

    /// <summary>Shows a burst rewound to its start; its object may carry the win banner.</summary>
    internal static void Burst(ParticleEmitter? burst)
    {
        if (burst is null) return;
        burst.Object.SetActive(true);
        burst.Restart();
        if (burst.Object.GetComponent<Velvora.Engine.Animation.Animator>() is { } banner) banner.Play("show", 1);
    }
}
