using Link;
using Velvora.Engine.Components;
using Velvora.Engine.Rendering;
using Velvora.Game.Core;
using Velvora.Game.Presentation;
using Velvora.Game.UI;

namespace Velvora.Game.Slots;

/// <summary>The free-spin end celebration: a burst, fanfare and the round's total for 4 s, then the free-spin result window.</summary>
public class FreeSpinAnimator : Component
{
    public const float CelebrationSeconds = 4f;

    public ParticleEmitter? system;

    public void ShowFreeSpinEnded(FreeSpinInfo info)
    {
        Object.SetActive(true);
        ChipsAnimator.Burst(system);
        AudioManager.PlayFreeSpinWin();
        GameManager.Instance?.GetAnimatorManager()?.ShowFeatureTotal("look_free_spin_total", info.total_win_chips, info.total_win_money);
        UIUtils.DelayAction(() =>
        {
            if (Object.IsDestroyed) return;
            Object.SetActive(false);
            UIController.ShowFreeSpinEnded(info);
        }, CelebrationSeconds);
    }
}
