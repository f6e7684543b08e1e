using Velvora.Game.Core;

namespace Velvora.Game.Sdk;

/// <summary>
/// The working ad manager: per format the mediation SDK's ad first and the in-house ad as the fallback whenever
/// the mediation ad is missing or not loaded. Readiness alone decides. The in-house sources exist from the start;
/// the mediation wrappers appear once the mediation SDK reports itself initialised after <see cref="Init"/>.
/// Main thread only.
/// </summary>
public sealed class MediationAdvertisingManager : AdvertisingManager
{
    private readonly IMediationSdk _sdk;
    private bool _subscribed;

    public MediationRewardedVideo? mediationRewardedVideo;
    public MediationInterstitial? mediationInterstitial;
    public readonly Advertising quorAdsRewardedVideo;
    public readonly Advertising quorAdsInterstitial;

    public MediationAdvertisingManager() : this(new SimulatedMediationSdk(), null, null) { }

    /// <summary>A manager on <paramref name="sdk"/>; the in-house sources default to the in-house SDK's.</summary>
    public MediationAdvertisingManager(IMediationSdk sdk, Advertising? inHouseVideo, Advertising? inHouseInter)
    {
        _sdk = sdk;
        quorAdsRewardedVideo = inHouseVideo ?? new AndroidRewardedVideo();
        quorAdsInterstitial = inHouseInter ?? new AndroidInterstitial();
    }

    public IMediationSdk Sdk => _sdk;

    public override void Init(IReadOnlyDictionary<string, object> pairs)
    {
        base.Init(pairs);
        // One subscription however often the configuration arrives; each initialised report makes fresh wrappers.
        if (!_subscribed)
        {
            _subscribed = true;
            _sdk.SdkInitialized += OnSdkInitialized;
        }
        _sdk.SetVerboseLogging(PLog.debug);
        _sdk.SetSdkKey(AdNetworkSettings.Current.MediationSdkKey);
        _sdk.SetUserId(Utils.GetAttributionId());
        _sdk.Initialize();
    }

    private void OnSdkInitialized()
    {
        var pairs = Pairs;
        if (pairs is null) return;
        if (pairs.TryGetValue("video", out var video) && Convert.ToString(video, System.Globalization.CultureInfo.InvariantCulture) is { Length: > 0 } v)
        {
            mediationRewardedVideo?.Dispose();
            mediationRewardedVideo = new MediationRewardedVideo(_sdk, v);
            mediationRewardedVideo.Load();
        }
        if (pairs.TryGetValue("inter", out var inter) && Convert.ToString(inter, System.Globalization.CultureInfo.InvariantCulture) is { Length: > 0 } i)
        {
            mediationInterstitial?.Dispose();
            mediationInterstitial = new MediationInterstitial(_sdk, i);
            mediationInterstitial.Load();
        }
    }

    public override bool IsRewardedVideoReady()
        => mediationRewardedVideo is { } m && m.IsReady() || quorAdsRewardedVideo.IsReady();

    public override void ShowRewardedVideo(string type)
    {
        if (mediationRewardedVideo is { } m && m.IsReady()) m.Show(type);
        else quorAdsRewardedVideo.Show(type);
    }

    public override bool IsInterstitialReady()
        => mediationInterstitial is { } m && m.IsReady() || quorAdsInterstitial.IsReady();

    public override void ShowInterstitial(string type)
    {
        if (mediationInterstitial is { } m && m.IsReady()) m.Show(type);
        else quorAdsInterstitial.Show(type);
    }
}
