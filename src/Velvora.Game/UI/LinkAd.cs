using Link;
using Velvora.Game.Net;
using Velvora.Game.Sdk;
using Velvora.Game.Slots;

namespace Velvora.Game.UI;

/// <summary>
/// Opens when a link round's re-spins are used up while the server still allows extra ones for a video: watch a
/// video and the round goes on with the re-spins the server grants, or claim and the round's coins are collected.
/// Main thread.
/// </summary>
public sealed class LinkAd : UIAdBase
{

    /// <summary>The extra re-spin call is waiting for the server.</summary>
    public bool loading;

    /// <summary>The round that ran out of re-spins.</summary>
    public LinkInfo? link;

    /// <summary>Extra re-spins the server granted through this window since the process started.</summary>
    public static int AdsGranted { get; private set; }

    /// <summary>Rounds claimed through this window since the process started.</summary>
    public static int Claimed { get; private set; }

    /// <summary>Openings since the process started.</summary>
    public static int Opened { get; private set; }

    protected override Engine.Scene.RectTransform GetAniRect() => ChildRect("Content");

    protected override void OnShow(bool ani, object?[] data)
    {
        base.OnShow(ani, data);
        Opened++;
        loading = false;
        if (data is [LinkInfo info, ..]) link = info;
    }

    /// <summary>Declining the offer is claiming the round.</summary>
    public override void OnEscape() => Claim();

    /// <summary>The watch button.</summary>
    public void Watch()
    {
        if (!showing || loading) return;
        ShowPlacementVideo(AdPlacements.LinkAd);
    }

    protected override void OnRewardedVideoClosed(string ad_source, string network_id, double network_worth)
    {
        loading = true;
        ApiManager.LinkAd(ad_source, network_id, network_worth, OnAnswer);
        GameManager.ShowLoading(LoadingDelay);
    }

    private void OnAnswer(SlotsBean? bean)
    {
        loading = false;
        GameManager.DismissLoading();
        if (bean is null || IsDestroyed) return;
        AdsGranted++;
        Hide(true);
        var model = GameManager.Instance?.GetSlotsController()?.Model;
        model?.ComputeLocalStatus(bean.local_status, model.last);
    }

    /// <summary>The claim button: collects the round's coins. Not while extra re-spins are being asked for.</summary>
    public void Claim()
    {
        if (!showing || loading) return;
        var round = link;
        Hide(true);
        if (round is null) return;
        Claimed++;
        var gm = GameManager.Instance;
        // The round is over: the feature background stops and the bonus panel comes back, as for a round without an offer.
        var hud = gm?.GetUIController();
        hud?.EndBgAni();
        hud?.BonusEnter();
        gm?.GetLinkController()?.OnLinkedEnded(round);
    }

    internal static void ResetStatsForTests()
    {
        AdsGranted = 0;
        Claimed = 0;
        Opened = 0;
    }
}
