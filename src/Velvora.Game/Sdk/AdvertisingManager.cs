namespace Velvora.Game.Sdk;

/// <summary>
/// The ad layer as start-up and windows reach it: one process-wide manager (<see cref="GetInstance"/>), created on
/// first use and kept for the life of the process. The base answers "no ad" to everything.
/// </summary>
public class AdvertisingManager
{
    private static AdvertisingManager? manager;

    /// <summary>Makes the manager the first call creates (tests put a manager on their own SDKs here).</summary>
    public static Func<AdvertisingManager> Factory { get; set; } = static () => new MediationAdvertisingManager();

    public static AdvertisingManager GetInstance() => manager ??= Factory();

    /// <summary>The ad-unit map of the last <see cref="Init"/> ("video", "inter").</summary>
    public IReadOnlyDictionary<string, object>? Pairs { get; private set; }

    public virtual void Init(IReadOnlyDictionary<string, object> pairs) => Pairs = pairs;

    public virtual bool IsRewardedVideoReady() => false;

    public virtual void ShowRewardedVideo(string type) { }

    public virtual bool IsInterstitialReady() => false;

    public virtual void ShowInterstitial(string type) { }

    internal static void ResetForTests(Func<AdvertisingManager>? factory = null)
    {
        manager = null;
        Factory = factory ?? (static () => new MediationAdvertisingManager());
    }
}
