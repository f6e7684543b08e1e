using Tov.Messenge;
using Velvora.Game.Core;
using Velvora.Game.Net;
using Velvora.Game.UI;

namespace Velvora.Game.Sdk;

/// <summary>
/// The in-house SDK's rewarded video, the fallback source. The SDK loads by itself once started. A video watched
/// to its end is reported to the attribution server and announced with "onRewardedVideoClosed"
/// ("quor", "quor_network", 0); everything that touches the game is moved to the main thread 0.01 s later.
/// </summary>
public sealed class AndroidRewardedVideo : Advertising, IQuorRewardedVideoListener
{
    public const float MainThreadDelay = 0.01f;

    /// <summary>The current video was watched to its end; set on the SDK's thread.</summary>
    public volatile bool isCompleted;
    public string? type;

    public AndroidRewardedVideo()
    {
        SdkInit.QuorAd.addRewardedVideoListener(this);
        SdkInit.Request(rewarded: true);
    }

    public override void Load() { }

    public override bool IsReady() => SdkInit.QuorAd.hasRewardedVideo();

    public override void Show(string type)
    {
        this.type = type;
        SdkInit.QuorAd.showRewardedVideo();
    }

    public void onRewardedVideoLoadSuccess() { }

    public void onRewardedVideoStarted()
    {
        SdkManager.TrackEvent("video_impression");
        SdkManager.TrackEvent("quor_impression");
        isCompleted = false;
    }

    public void onRewardedVideoCompleted() => isCompleted = true;

    public void onRewardedVideoClicked() { }

    public void onRewardedVideoClosed()
    {
        bool watched = isCompleted;
        string? placement = type;
        UIUtils.DelayAction(() =>
        {
            if (watched) ReportCompletion(placement);
            else Toast.Message("Advertisement was not completed.");
        }, MainThreadDelay);
        isCompleted = false;
    }

    private static void ReportCompletion(string? placement)
    {
        ApiService.ReportRewardedVideoWorth("quor", "quor_network", 0, placement, SdkInit.ImpressionData_Video);
        AdStats.VideosWatched++;
        Messenger.Send(EventKeys.RewardedVideoClosed, "quor", "quor_network", 0.0);
    }
}
