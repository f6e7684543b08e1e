/*
 * Feeds the in-house SDK's interstitials into the game's ad flow. Construction registers the
 * object as listener and lets SdkInit load an ad, at once or when the SDK has started. Show opens
 * the ad, and the SDK answers through the callbacks, of which only start and close act.
 */
using Tov.Messenge;
using Velvora.Game.Core;
using Velvora.Game.Net;

namespace Velvora.Game.Sdk;

/// <summary>
/// The in-house SDK's interstitial, the fallback source. Each start is reported to the attribution server and
/// the game server; its close is announced with "onInterstitialClosed" ("quor", "quor_network", 0).
/// </summary>
public sealed class AndroidInterstitial : Advertising, IQuorInterstitialListener
{
    public string? type;

    public AndroidInterstitial()
    {
        SdkInit.QuorAd.addInterstitialListener(this);
        SdkInit.Request(rewarded: false);
    }

    public override void Load() { }

    public override bool IsReady() => SdkInit.QuorAd.hasInterstitial();

    public override void Show(string type)
    {
        // Stored before the ad opens, because the start callback reads it as the placement to
        // report.
        this.type = type;
        SdkInit.QuorAd.showInterstitial();
    }

    public void onInterstitialLoadSuccess() { }

    public void onInterstitialClicked() { }

    public void onInterstitialCompleted() { }

    public void onInterstitialStarted()
    {
        SdkManager.TrackEvent("inter_impression");
        SdkManager.TrackEvent("quor_impression");
        // Copied now, so a later Show cannot change the placement before the delayed action runs.
        string? placement = type;
        UIUtils.DelayAction(() =>
        {
            AdStats.InterstitialsShown++;
            ApiService.ReportInterstitialWorth("quor", "quor_network", 0, placement, SdkInit.ImpressionData_Inter);
            SlotsService.ReportInter(placement, "quor", "quor_network", 0);
        }, AndroidRewardedVideo.MainThreadDelay);
    }

    public void onInterstitialClosed()
        => UIUtils.DelayAction(static () => Messenger.Send(EventKeys.InterstitialClosed, "quor", "quor_network", 0.0), AndroidRewardedVideo.MainThreadDelay);
}
