namespace Velvora.Game.Sdk;

/// <summary>
/// Starts the platform bridges once per process and is the one door to ads and analytics for the game.
/// Main thread only.
/// </summary>
public static class SdkManager
{
    private static QuorSdk? quorSdk;
    private static bool isInit;

    public static void Init()
    {
        if (isInit) return;
        isInit = true;
        CrashReportSdk.Init();
        AttributionSdk.Init();
        PushSdk.Init();
        AnalyticsSdk.Init();
        quorSdk ??= new QuorSdkDesktop();
    }

    public static QuorSdk GetQuorSdk() => quorSdk ??= new VirtualQuorSdk();

    /// <summary>Sends a named event to analytics and attribution.</summary>
    public static void TrackEvent(string ev)
    {
        AnalyticsSdk.TrackEvent(ev);
        AttributionSdk.TrackEvent(ev);
    }

    /// <summary>Reports an ad's revenue (US dollars) to attribution.</summary>
    public static void TrackWorth(double worth) => AttributionSdk.TrackWorth(worth);

    public static bool IsRewardedVideoReady() => AdvertisingManager.GetInstance().IsRewardedVideoReady();

    public static void ShowRewardedVideo(string type) => AdvertisingManager.GetInstance().ShowRewardedVideo(type);

    public static bool IsInterstitialReady() => AdvertisingManager.GetInstance().IsInterstitialReady();

    public static void ShowInterstitial(string type) => AdvertisingManager.GetInstance().ShowInterstitial(type);

    internal static void UseQuorSdkForTests(QuorSdk sdk) => quorSdk = sdk;

    internal static void ResetForTests()
    {
        quorSdk = null;
        isInit = false;
    }
}
