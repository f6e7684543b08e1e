namespace Velvora.Game.Sdk;

/// <summary>Told once the in-house ad SDK has started.</summary>
public interface ISdkInitializedListener
{
    void onInitialized();
}

/// <summary>Callbacks of the in-house rewarded video. They may arrive on the SDK's own thread.</summary>
public interface IQuorRewardedVideoListener
{
    void onRewardedVideoLoadSuccess();
    void onRewardedVideoStarted();
    void onRewardedVideoCompleted();
    void onRewardedVideoClicked();
    void onRewardedVideoClosed();
}

/// <summary>Callbacks of the in-house interstitial. They may arrive on the SDK's own thread.</summary>
public interface IQuorInterstitialListener
{
    void onInterstitialLoadSuccess();
    void onInterstitialClicked();
    void onInterstitialCompleted();
    void onInterstitialStarted();
    void onInterstitialClosed();
}

/// <summary>The maker's in-house ad SDK: start-up, and per format a listener, load, has and show.</summary>
public interface IQuorAds
{
    void setDebug(bool debug);
    void init(string appId, string appKey, ISdkInitializedListener listener);

    void addRewardedVideoListener(IQuorRewardedVideoListener listener);
    void loadRewardedVideo();
    bool hasRewardedVideo();
    void showRewardedVideo();

    void addInterstitialListener(IQuorInterstitialListener listener);
    void loadInterstitial();
    bool hasInterstitial();
    void showInterstitial();
}
