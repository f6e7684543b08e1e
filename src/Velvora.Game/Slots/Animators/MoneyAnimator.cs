using System.Numerics;
using Velvora.Engine.Components;
using Velvora.Engine.Rendering;
using Velvora.Engine.Tweens;
using Velvora.Engine.Widgets;
using Velvora.Game.Core;
using Velvora.Game.Presentation;

namespace Velvora.Game.Slots;

/// <summary>
/// A won money amount: "+$" and the amount grow to 0.7, wait 1.5 s and fly into the HUD's money win counter,
/// with a coin burst and the cash sound. Hidden when idle. Real time; main thread.
/// </summary>
public class MoneyAnimator : Component
{
    public AnimationCurve curve = AnimationCurve.EaseInOut();
    public ParticleEmitter? system;
    public Label? count;

    public Vector2 startPosition = new(-213, 56);
    public Vector2 flyTo = new(180, -462);

    public void Show(double amount)
    {
        Object.SetActive(true);
        if (count is not null) count.Text = "+$" + FormatUtils.FormatF2(Math.Round(amount, 2));
        ChipsAnimator.Burst(system);
        AudioManager.PlayCash();
        if (count is null) return;
        var r = count.Rect;
        r.LocalPosition = startPosition;
        r.UniformScale = 0;
        var tweens = (Engine ?? Velvora.Game.Core.RunningEngine.Current)?.Tweens;
        if (tweens is null) return;
        tweens.Sequence()
            .Append(r.ScaleTo(0.7f, ChipsAnimator.PopSeconds).SetEase(curve))
            .AppendInterval(ChipsAnimator.HoldSeconds)
            .Append(r.LocalMoveTo(flyTo, ChipsAnimator.FlySeconds).SetEase(Ease.Linear))
            .Join(r.ScaleTo(0.15f, ChipsAnimator.FlySeconds).SetEase(Ease.Linear))
            .SetRealTime()
            .OnComplete(() =>
            {
                system?.Object.SetActive(false);
                Object.SetActive(false);
            });
    }
}
