using System.Numerics;
using Velvora.Engine.Components;
using Velvora.Engine.Scene;
using Velvora.Engine.Tweens;
using Velvora.Engine.Widgets;

namespace Velvora.Game.Presentation.Widgets;

/// <summary>
/// The slot machine frame's light and shine: the child "Light" glows up to 0.8 and down again once every 10 s, and
/// the child "Image" shines in and out while it sweeps across the frame, also every 10 s. Real time, linear; the
/// loops die with the component.
/// </summary>
public sealed class SlotsMaskAni : Component
{
    public const float CycleSeconds = 10;
    public static readonly Vector2 ShineStart = new(-800, -377);
    public const float ShineEndX = 620;
    public const float SweepSeconds = 3;

    public Image? lightImg, shineImg;
    public RectTransform? shineRect;

    private TweenHandle _light, _shine;

    protected override void Awake()
    {
        lightImg = Object.Find("Light")?.GetComponent<Image>();
        var shine = Object.Find("Image");
        shineImg = shine?.GetComponent<Image>();
        shineRect = shine?.Rect;
    }

    protected override void Start()
    {
        var tweens = Engine!.Tweens;
        if (lightImg is { } light)
        {
            light.Alpha = 0;
            _light = tweens.Sequence()
                .AppendInterval(5)
                .Append(light.FadeTo(0.8f, 2).SetEase(Ease.Linear))
                .AppendInterval(1)
                .Append(light.FadeTo(0, 2).SetEase(Ease.Linear))
                .SetLoops(-1).SetTarget(light.Object).SetRealTime().Handle;
        }
        if (shineImg is { } shine && shineRect is { } rect)
        {
            rect.LocalPosition = ShineStart;
            shine.Alpha = 0;
            _shine = tweens.Sequence()
                .AppendCallback(() => shine.Alpha = 0)
                .Append(shine.FadeTo(0.48f, 1.5f).SetEase(Ease.Linear))
                .Append(shine.FadeTo(0, 1.5f).SetEase(Ease.Linear))
                .AppendInterval(7)
                .AppendCallback(() => { shine.Alpha = 0; Sweep(rect); })
                .SetLoops(-1).SetTarget(shine.Object).SetRealTime().Handle;
        }
    }

    // From the second cycle on the shine slides across while it fades in and out.
    private static void Sweep(RectTransform rect)
    {
        rect.LocalPosition = ShineStart;
        rect.LocalMoveXTo(ShineEndX, SweepSeconds).SetEase(Ease.Linear);
    }

    protected override void OnDestroy()
    {
        _light.Kill();
        _shine.Kill();
        lightImg?.Object.KillTweens();
        shineImg?.Object.KillTweens();
    }
}
