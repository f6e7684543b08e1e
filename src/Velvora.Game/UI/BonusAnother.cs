using Link;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Sdk;
using Velvora.Game.Slots;

namespace Velvora.Game.UI;

/// <summary>
/// Offered when the board's picks run out and the server still allows extra picks: more picks for a rewarded
/// video, or claim what was won and end the game. Tells the board through <see cref="callback"/> (true = ended,
/// false = extra picks granted). Main thread.
/// </summary>
public sealed class BonusAnother : UIAdBase
{
    public const string BeingLoaded = "The result is being loaded.";

    /// <summary>A call of this window is waiting for the server.</summary>
    public bool loading;

    public Action<bool>? callback;

    private int _refusals;

    protected override Engine.Scene.RectTransform GetAniRect() => ChildRect("Content");

    protected override void OnShow(bool ani, object?[] data)
    {
        base.OnShow(ani, data);
        LocalAdState.Instance.SetBonusInter();
        loading = false;
        _refusals = 0;
        if (data is [Action<bool> action, ..]) callback = action;
    }

    /// <summary>Declining the offer is claiming what was won.</summary>
    public override void OnEscape() => Claim();

    public void Watch()
    {
        if (!showing || loading) return;
        ShowPlacementVideo(AdPlacements.BonusMore);
    }

    protected override void OnRewardedVideoClosed(string ad_source, string network_id, double network_worth)
    {
        LocalAdState.Instance.SetBonusInter(reset: true);
        loading = true;
        ApiManager.BonusAd(ad_source, network_id, network_worth, bean =>
        {
            loading = false;
            GameManager.DismissLoading();
            if (bean is null) return;
            Hide(true);
            if (bean.local_status is { } s) LocalPlayer.UpdateBonusInfo(s.bonus_info);
            callback?.Invoke(false);
        });
        GameManager.ShowLoading(LoadingDelay);
    }

    public void Claim()
    {
        if (!showing || loading)
        {
            Toast.Message(BeingLoaded);
            return;
        }
        if (_refusals >= BonusGame.RefusalsBeforeResync)
        {
            SignInAgain(_refusals);
            return;
        }
        loading = true;
        ApiManager.BonusEnd(OnClaimed);
        GameManager.ShowLoading(LoadingDelay);
        if (LocalAdState.Instance.IsBonusInter()) ShowInterstitial(AdPlacements.BonusInter);
    }

    private void OnClaimed(SlotsBean? bean)
    {
        loading = false;
        GameManager.DismissLoading();
        if (bean is null)
        {
            _refusals++;
            Toast.Message(BonusGame.LoadFailed);
            return;
        }
        Hide(true);
        BonusGame.Ended(bean);
        callback?.Invoke(true);
    }
}
