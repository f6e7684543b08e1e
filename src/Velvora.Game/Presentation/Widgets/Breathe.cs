using Velvora.Engine.Components;
using Velvora.Engine.Tweens;

namespace Velvora.Game.Presentation.Widgets;

/// <summary>
/// Makes its object breathe: it shrinks to 0.8 in the first 0.8 s, rests there another 0.8 s, then grows to 1 and
/// shrinks to 0.8 in alternating 0.8-second halves, for as long as it lives. Game time (a paused game holds its breath).
/// </summary>
public sealed class Breathe : Component
{
    public const float SmallScale = 0.8f;

    /// <summary>The smallest scale and the length of each half-breath, seconds.</summary>
    public float rangeNum;

    public float beginTime;
    public bool breathe_IN, method_IN;
    public bool breathe_OUT = true, method_OUT = true;

    protected override void Start()
    {
        rangeNum = SmallScale;
        beginTime = 0;
    }

    public void BreatheIn() => Rect.ScaleTo(1f, SmallScale);

    public void BreatheOut() => Rect.ScaleTo(SmallScale, SmallScale);

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of the breathing of <paramref name="dt"/> seconds (Update does this).</summary>
    public void Step(float dt)
    {
        if (breathe_IN) beginTime -= dt;
        if (method_IN)
        {
            Rect.ScaleTo(1f, rangeNum);
            method_IN = false;
        }
        if (beginTime > rangeNum)
        {
            breathe_OUT = false;
            breathe_IN = true;
            method_OUT = true;
        }
        else if (breathe_OUT) beginTime += dt;
        if (method_OUT)
        {
            Rect.ScaleTo(rangeNum, rangeNum);
            method_OUT = false;
        }
        if (beginTime <= 0)
        {
            breathe_IN = false;
            breathe_OUT = true;
            method_IN = true;
        }
    }
}
