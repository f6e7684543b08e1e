using Velvora.Game.Core;

namespace Velvora.Game.UI;

/// <summary>A chips counter, shown as a thousands-separated integer.</summary>
public class ChipsRoll : TextRoll
{
    public override void SetText(long num)
    {
        base.SetText(num);
        Show(FormatUtils.Thousand(num, Digits));
    }
}
