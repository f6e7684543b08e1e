using System.Numerics;
using Velvora.Engine.Tweens;
using Velvora.Game.Core;
using Velvora.Game.Player;

namespace Velvora.Game.UI;

public partial class UIController
{
    // Both layouts keep the bubble in the left column between the offerwall and the wheel: lower down it covered the
    // wheel button (and its level plate) for Indonesian players.
    public static readonly Vector2 LuckyBoxEnterId = new(-812, 185);
    public static readonly Vector2 LuckyBoxEnterOther = new(-812, 185);
    public const float LuckyBoxSway = 12f;
    public const float LuckyBoxSwaySeconds = 2f;

    /// <summary>Spin-count trigger: the 12th spin always offers a box, the 8th to 11th with one chance in two.</summary>
    public void TryTriggerLuckyBox()
    {
        if (luckyBox is { showing: true }) return;
        triggerSpin += 1;
        if (triggerSpin >= 12 || (triggerSpin >= 8 && RandomTool.Get(0, 100) < 50))
        {
            ShowLuckyBox();
            triggerSpin = 0;
        }
    }

    /// <summary>Shows or hides the lucky-box entry bubble; shown, it sways left and back forever.</summary>
    public void SetLuckyBoxEnterEnable(bool enable)
    {
        if (luckyBoxEnter is null) return;
        luckyBoxEnter.SetActive(enable);
        luckyBoxEnter.KillTweens();
        if (!enable) return;
        var start = LocalPlayer.IsIndonesia() ? LuckyBoxEnterId : LuckyBoxEnterOther;
        // The bubble keeps its distance to the left edge, as the column it sits in does.
        var anchored = HudBuilder.FromCentre(start, luckyBoxEnter.Rect.AnchorMin);
        luckyBoxEnter.Rect.AnchoredPosition = anchored;
        var manager = (luckyBoxEnter.Engine ?? Velvora.Game.Core.RunningEngine.Current)?.Tweens;
        if (manager is null) return;
        manager.Sequence()
            .Append(luckyBoxEnter.Rect.AnchorMoveTo(anchored - new Vector2(LuckyBoxSway, 0), LuckyBoxSwaySeconds).SetEase(Ease.Linear))
            .Append(luckyBoxEnter.Rect.AnchorMoveTo(anchored, LuckyBoxSwaySeconds).SetEase(Ease.Linear))
            .SetLoops(-1).SetRealTime().SetTarget(luckyBoxEnter);
    }

    public void TryLuckyBoxEnterShow() => SetLuckyBoxEnterEnable(LocalPlayer.GetDailyLuckyBox() > 0);

    /// <summary>After a lucky box: hide the bubble, and bring it back in 3 s when boxes remain.</summary>
    public void TryNextLuckBox()
    {
        SetLuckyBoxEnterEnable(false);
        if (LocalPlayer.GetDailyLuckyBox() > 0) triggerEnterTime = 3;
    }

    public void OnBubbleClick() => ShowLuckyBox();
}
