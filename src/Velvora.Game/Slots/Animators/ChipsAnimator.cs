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
/// A won chips amount: the counter pops from scale 8 to 1, waits 1.5 s and flies into the HUD's win counter, about
/// 2.1 s in all; the burst and sound grow with the amount (big from 12000, super from 30000, mega from 50000 with a
/// strong vibration). Hidden when idle. Real time; main thread.
/// </summary>
public class ChipsAnimator : Component
{
    public const float PopSeconds = 0.3f;
    public const float HoldSeconds = 1.5f;
    public const float FlySeconds = 0.3f;

    public AnimationCurve curve = AnimationCurve.EaseInOut();
    public Label? count;
    public ParticleEmitter? system, bigWin, superWin, megaWin;

    /// <summary>Where the counter pops up and where it flies to (the HUD's chips win counter).</summary>
    public Vector2 startPosition = new(0, 78);
    public Vector2 flyTo = new(-100, -450);

    /// <summary>Size of the last win shown.</summary>
    public WinSize LastSize { get; private set; }

    public void Show(double am)
    {
        long n = WinSizes.Round(am);
        Object.SetActive(true);
        if (count is null) return;
        count.Text = FormatUtils.FormatThousand(n);
        var r = count.Rect;
        r.LocalPosition = startPosition;
        r.UniformScale = 8;
        LastSize = WinSizes.Of(n);
        ParticleEmitter? burst;
        switch (LastSize)
        {
            case WinSize.Mega:
                AudioManager.PlayBigWin();
                burst = megaWin;
                Utils.BigVibrate();
                break;
            case WinSize.Super:
                AudioManager.PlayBigWin();
                burst = superWin;
                break;
            case WinSize.Big:
                AudioManager.PlayBigWin();
                burst = bigWin;
                break;
            default:
                AudioManager.PlayChips();
                burst = system;
                break;
        }
        Burst(burst);
        var tweens = (Engine ?? Velvora.Engine.GameEngine.Current)?.Tweens;
        if (tweens is null) return;
        tweens.Sequence()
            .Append(r.ScaleTo(1, PopSeconds).SetEase(curve))
            .AppendInterval(HoldSeconds)
            .Append(r.LocalMoveTo(flyTo, FlySeconds).SetEase(Ease.Linear))
            .Join(r.ScaleTo(0.25f, FlySeconds).SetEase(Ease.Linear))
            .SetRealTime()
            .OnComplete(() =>
            {
                Object.SetActive(false);
                burst?.Object.SetActive(false);
            });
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
