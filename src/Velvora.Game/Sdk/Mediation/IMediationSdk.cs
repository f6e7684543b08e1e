namespace Velvora.Game.Sdk;

/// <summary>What an ad callback tells about the ad: the network that served it and its revenue (US dollars).</summary>
public sealed record AdInfo(string? NetworkName, double Revenue);

/// <summary>
/// The ad mediation SDK as the ad layer uses it: set-up, load / ready / show per ad unit for rewarded ads and
/// interstitials, and callbacks carrying the unit id and the ad's information. Callbacks arrive on the main thread.
/// </summary>
public interface IMediationSdk
{
    void SetVerboseLogging(bool verbose);
    void SetSdkKey(string key);
    void SetUserId(string userId);

    /// <summary>Starts the SDK with no ad units; <see cref="SdkInitialized"/> follows.</summary>
    void Initialize();

    event Action? SdkInitialized;

    void LoadRewardedAd(string unitId);
    bool IsRewardedAdReady(string unitId);
    void ShowRewardedAd(string unitId, string placement);

    event Action<string, AdInfo?>? RewardedAdLoaded;
    event Action<string, string>? RewardedAdLoadFailed;
    event Action<string, AdInfo?>? RewardedAdDisplayed;
    event Action<string, AdInfo?>? RewardedAdClicked;
    event Action<string, AdInfo?>? RewardedAdRevenuePaid;
    event Action<string, AdInfo?>? RewardedAdHidden;
    event Action<string, AdInfo?>? RewardedAdDisplayFailed;
    event Action<string, AdInfo?>? RewardedAdReceivedReward;

    void LoadInterstitial(string unitId);
    bool IsInterstitialReady(string unitId);
    void ShowInterstitial(string unitId, string placement);

    event Action<string, AdInfo?>? InterstitialLoaded;
    event Action<string, string>? InterstitialLoadFailed;
    event Action<string, AdInfo?>? InterstitialDisplayed;
    event Action<string, AdInfo?>? InterstitialClicked;
    event Action<string, AdInfo?>? InterstitialHidden;
    event Action<string, AdInfo?>? InterstitialDisplayFailed;
}
