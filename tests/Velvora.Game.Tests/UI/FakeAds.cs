/*
 * Stands in for the game's ad manager once Install has run: showing an ad only notes its placement
 * and closes nothing, so a test must send the closing event itself.
 */
using Velvora.Game.Sdk;

namespace Velvora.Game.Tests.UI;

/// <summary>An ad manager whose readiness the test sets; it records the placements shown.</summary>
public sealed class FakeAds : AdvertisingManager
{
    public bool VideoReady, InterReady;
    public readonly List<string> Videos = new(), Inters = new();

    public override bool IsRewardedVideoReady() => VideoReady;
    public override void ShowRewardedVideo(string type) => Videos.Add(type);
    public override bool IsInterstitialReady() => InterReady;
    public override void ShowInterstitial(string type) => Inters.Add(type);

    public static FakeAds Install()
    {
        var ads = new FakeAds();
        AdvertisingManager.ResetForTests(() => ads);
        return ads;
    }
}
