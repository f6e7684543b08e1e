using Velvora.Engine.Animation;
using Velvora.Engine.Scene;
using Velvora.Game.Core;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Sdk;
using Velvora.Game.Slots;

namespace Velvora.Game.UI;

/// <summary>
/// The short banner that announces a won link round. It opens without animation, plays its armature, the link-start
/// sound and a strong vibration, closes itself 2 s later in real time (so also while the game is paused) whatever
/// the player does, and only then hands the machine back, which starts the round's re-spins. Main thread.
/// </summary>
public sealed class Linked : UIBase
{
    public const float ShownSeconds = 2f;
    public const string AnimationName = "newAnimation";

    /// <summary>The banner for players outside Indonesia and the Indonesian one.</summary>
    public Animator? holding, holding_ID;

    /// <summary>Effects played with the banner (its rays); they follow the shown armature.</summary>
    public Animator? rays;

    // Each opening arms its own close; a close left over from an earlier opening must not cut a later one short.
    private int _opening;

    protected override RectTransform GetAniRect() => ChildRect("Content");

    protected override void OnShow(bool ani, object?[] data)
    {
        base.OnShow(ani, data);
        bool id = LocalPlayer.IsIndonesia();
        Play(holding, !id);
        Play(holding_ID, id);
        if (rays is not null) rays.Play(AnimationName, 1);
        AudioManager.PlayLinkStart();
        Utils.BigVibrate();
    }

    private static void Play(Animator? armature, bool shown)
    {
        if (armature is null) return;
        armature.Object.SetActive(shown);
        if (shown) armature.Play(AnimationName, 1);
        else armature.Stop();
    }

    protected override void OnShowAnimatorFinished()
    {
        int opening = ++_opening;
        UIUtils.DelayAction(() =>
        {
            if (opening == _opening) Hide(false);
        }, ShownSeconds, this);
    }

    /// <summary>The banner cannot be dismissed; it goes by itself.</summary>
    public override void OnEscape() { }

    protected override void OnHideAnimatorFinished()
    {
        base.OnHideAnimatorFinished();
        AudioManager.PlayBgm(3);
        GameManager.Instance?.GetSpinController()?.OnSlotsStopped(true);
    }
}
