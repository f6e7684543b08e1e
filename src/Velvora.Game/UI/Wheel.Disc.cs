using Link;
using Velvora.Engine.Platform;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Slots;

namespace Velvora.Game.UI;

public sealed partial class Wheel
{
    public const float SpeedUpSeconds = 0.5f;
    public const float SpeedUpDegrees = 360f;
    public const float ConstantSpeed = 720f;
    public const float MinConstantSeconds = 1.5f;
    public const float SlowDownSeconds = 1f;
    public const float RimBlinkSeconds = 0.15f;

    /// <summary>Turning this long with the server's prize not on the disc gives up the search.</summary>
    public const float PrizeSearchSeconds = 5f;

    public enum DiscPhase { Idle, SpeedUp, Constant, SlowDown }

    public DiscPhase Phase { get; private set; }

    /// <summary>Degrees of the running slow-down (360 to 720); 0 before it starts.</summary>
    public float SlowDownDegrees => _total;

    /// <summary>The angle the disc stops at, once the slow-down has started.</summary>
    public float TargetAngle => _target;

    private float _t, _z0, _c, _total, _target, _search, _blink;
    private bool _answered, _refused, _lit;
    private RewardInfo? _payout;

    /// <summary>The disc angle at which slot <paramref name="index"/> sits under the top pointer.</summary>
    public static float StopAngle(int index) => 270f - 45f * index;

    /// <summary>
    /// The slow-down from <paramref name="angle"/> onto <paramref name="target"/>: the start angle (the same
    /// position, whole turns added) and the degrees to cover, always 360 to 720 so the wheel keeps its pace.
    /// </summary>
    public static (float Start, float Total) PlanSlowDown(float angle, float target)
    {
        // C#'s % keeps the sign of the angle.
        float c = angle % 360f;
        while (c < target + 360f) c += 360f;
        return (c, c - target);
    }

    private float Angle
    {
        get => content?.LocalRotation ?? 0;
        set { if (content is not null) content.LocalRotation = value; }
    }

    private void StartDisc()
    {
        AudioManager.PlaySpinRunning();
        _z0 = Angle;
        _t = 0;
        _total = 0;
        _search = 0;
        _answered = _refused = false;
        _payout = null;
        _blink = 0;
        Phase = DiscPhase.SpeedUp;
    }

    private void UpdateDisc(float dt)
    {
        if (Phase == DiscPhase.Idle) return;
        BlinkRim(dt);
        _t += dt;
        switch (Phase)
        {
            case DiscPhase.SpeedUp:
                if (_t < SpeedUpSeconds)
                {
                    Angle = _z0 - SpeedUpDegrees * startCurve.Evaluate(2 * _t);
                    return;
                }
                Angle = _z0 - SpeedUpDegrees * startCurve.Evaluate(1);
                Phase = DiscPhase.Constant;
                _t = 0;
                return;
            case DiscPhase.Constant:
                Angle -= ConstantSpeed * dt;
                if (_t >= MinConstantSeconds) TryLocate(dt);
                return;
            case DiscPhase.SlowDown:
                if (_t < SlowDownSeconds)
                {
                    Angle = _c - _total * endCurve.Evaluate(_t);
                    return;
                }
                EndDisc();
                return;
        }
    }

    /// <summary>Finds the prize in the list of the level the player has now and starts the slow-down onto it.</summary>
    private void TryLocate(float dt)
    {
        if (_refused)
        {
            // Nothing was won: the disc comes back to where it started.
            SlowDownTo(Normalized(_z0), null);
            return;
        }
        if (!_answered) return;
        int i = IndexOf(LocalPlayer.GetWheelLevelRewardInfo(LocalPlayer.GetWheelLevel()), reward);
        if (i >= 0)
        {
            SlowDownTo(StopAngle(i), reward);
            return;
        }
        _search += dt;
        if (_search < PrizeSearchSeconds) return;
        Log.Warn("wheel", "prize " + (reward?.order ?? "(none)") + " is not on level " + LocalPlayer.GetWheelLevel() + "; the disc stops without it");
        // The server granted it all the same: it still flies to the balances.
        SlowDownTo(Normalized(_z0), reward);
    }

    private static int IndexOf(List<RewardInfo>? list, RewardInfo? prize)
    {
        if (list is null || prize is null) return -1;
        for (int i = 0; i < list.Count; i++)
            if (prize.Equals(list[i])) return i;
        return -1;
    }

    private static float Normalized(float angle)
    {
        float a = angle % 360f;
        return a < -45f ? a + 360f : a;
    }

    private void SlowDownTo(float target, RewardInfo? payout)
    {
        _target = target;
        (_c, _total) = PlanSlowDown(Angle, target);
        Angle = _c;
        _payout = payout;
        _t = 0;
        Phase = DiscPhase.SlowDown;
    }

    private void EndDisc()
    {
        Angle = _target;
        Phase = DiscPhase.Idle;
        UIGray.Recovery(spin);
        SetRim(false);
        Fly(_payout);
        _payout = null;
        AudioManager.PauseSpinRunning();
        running = false;
    }

    private static void Fly(RewardInfo? prize)
    {
        var animators = GameManager.Instance?.GetAnimatorManager();
        if (prize is null || animators is null) return;
        if (prize.type == (int)Goods.Money) animators.ShowMoney(prize.amount);
        else if (prize.type == (int)Goods.Chips) animators.ShowChips(prize.amount);
    }

    private void BlinkRim(float dt)
    {
        _blink += dt;
        if (_blink < RimBlinkSeconds) return;
        _blink -= RimBlinkSeconds;
        SetRim(!_lit);
    }

    private void SetRim(bool lit)
    {
        _lit = lit;
        if (rim is null) return;
        var sprite = lit ? rimLitSprite ?? rimSprite : rimSprite;
        if (sprite is not null) rim.Sprite = sprite;
    }
}
