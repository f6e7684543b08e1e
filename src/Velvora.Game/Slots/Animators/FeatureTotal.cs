using Velvora.Engine.Components;
using Velvora.Engine.Tweens;
using Velvora.Engine.Widgets;
using Velvora.Game.Core;
using Velvora.Game.Presentation;

namespace Velvora.Game.Slots;

/// <summary>
/// The total of a free-spin round or a link round in its own moment: a caption, the chips counting up in the
/// display face and the money beside them, held for <see cref="Seconds"/> (shorter with reduced motion). While it
/// shows, the next spin waits; a press skips it. Hidden when idle. Real time; main thread.
/// </summary>
public class FeatureTotal : Component
{
    public const float Seconds = 3.2f;
    public const float ReducedSeconds = 1.6f;
    public const float CountSeconds = 1.6f;
    public const float PopSeconds = 0.35f;

    public Label? caption, chips, money;

    public long Chips { get; private set; }
    public double Money { get; private set; }
    public long ShownChips { get; private set; }

    private double _start, _end;
    private float _count;

    public bool IsShowing => Object.ActiveSelf;

    public void Show(string captionKey, long totalChips, double totalMoney)
    {
        Object.SetActive(true);
        bool reduced = LookPreferences.ReducedMotion;
        Chips = totalChips;
        Money = Math.Round(totalMoney, 2);
        _start = Time.RealTime;
        _end = _start + (reduced ? ReducedSeconds : Seconds);
        _count = reduced ? 0 : CountSeconds;
        if (caption is not null) caption.Text = Localization.GetString(captionKey) ?? captionKey;
        if (money is not null)
        {
            money.Object.SetActive(Money > 0);
            money.Text = "+$" + FormatUtils.FormatF2(Money);
        }
        SetChips(_count > 0 ? 0 : Chips);
        var r = Object.Rect;
        Object.KillTweens();
        r.UniformScale = reduced ? 1 : 0.3f;
        if (!reduced) r.ScaleTo(1, PopSeconds).SetEase(Ease.OutBack).SetRealTime();
    }

    /// <summary>Shows the whole total at once and ends the moment; false when nothing showed.</summary>
    public bool Skip()
    {
        if (!IsShowing) return false;
        SetChips(Chips);
        Hide();
        return true;
    }

    protected override void Update()
    {
        double now = Time.RealTime;
        if (ShownChips != Chips)
        {
            float t = _count <= 0 ? 1 : (float)Math.Clamp((now - _start) / _count, 0, 1);
            float e = 1 - (1 - t) * (1 - t) * (1 - t);
            SetChips(t >= 1 ? Chips : (long)(Chips * (double)e));
        }
        if (now >= _end) Hide();
    }

    private void Hide()
    {
        Object.KillTweens();
        Object.Rect.UniformScale = 1;
        Object.SetActive(false);
    }

    private readonly char[] _digits = new char[32];

    private void SetChips(long value)
    {
        ShownChips = value;
        if (chips is not null) chips.SetText(_digits.AsSpan(0, FormatUtils.FormatThousand(value, _digits)));
    }
}
