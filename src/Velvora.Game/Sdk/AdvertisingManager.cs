namespace Velvora.Game.Sdk;

/// <summary>The ad layer as start-up and windows reach it.</summary>
public class AdvertisingManager
{
    private static AdvertisingManager? manager;

    public static AdvertisingManager GetInstance() => manager ??= new AdvertisingManager();

    public IReadOnlyDictionary<string, object>? Pairs { get; private set; }

    public virtual void Init(IReadOnlyDictionary<string, object> pairs) => Pairs = pairs;

    public virtual bool IsRewardedVideoReady() => false;

    public virtual void ShowRewardedVideo(string type) { }

    public virtual bool IsInterstitialReady() => false;

    public virtual void ShowInterstitial(string type) { }
}
