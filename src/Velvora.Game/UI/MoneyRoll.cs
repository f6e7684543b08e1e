using System.Globalization;
using Velvora.Game.Core;

namespace Velvora.Game.UI;

/// <summary>A money counter; its integer values are hundredths of the money unit, shown with two decimals.</summary>
public class MoneyRoll : TextRoll
{
    public void AnimateToFloat(double x) => AnimateTo(ToHundredths(x));

    public void DirectToFloat(double x) => DirectTo(ToHundredths(x));

    public float GetFinalTargetFloat() => GetFinalTarget() / 100f;

    /// <summary>x × 100 to the nearest integer, ties to even.</summary>
    public static long ToHundredths(double x) => (long)Math.Round(x * 100, MidpointRounding.ToEven);

    public override int GetStepCount(long from, long to)
    {
        long d = Math.Abs(to - from);
        if (d >= 1000) return RandomTool.Get(70, 80);
        if (d >= 500) return RandomTool.Get(60, 70);
        if (d >= 100) return RandomTool.Get(50, 60);
        return (int)(d / 2);
    }

    public override void SetText(long num)
    {
        base.SetText(num);
        Math.Round(num / 100.0, 2).TryFormat(Digits, out int length, "F2", CultureInfo.InvariantCulture);
        Show(length);
    }
}
