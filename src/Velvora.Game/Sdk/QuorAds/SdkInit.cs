using Velvora.Game.Core;

namespace Velvora.Game.Sdk;

/// <summary>
/// Start-up state of the in-house ad SDK (and its "initialised" listener). The first source created starts the
/// SDK; a source created later waits for it or loads at once when it is ready.
/// </summary>
public sealed class SdkInit : ISdkInitializedListener
{
    public const string ImpressionData_Video = "{\"network_placement_id\":\"quor_network\",\"network_name\":\"quor\",\"publisher_revenue\":0}";
    public const string ImpressionData_Inter = "{\"network_placement_id\":\"quor_network_inter\",\"network_name\":\"quor\",\"publisher_revenue\":0}";

    public static bool initialling, ready, reward, inter;

    /// <summary>The in-house SDK this process talks to.</summary>
    public static IQuorAds QuorAd { get; set; } = new SimulatedQuorAds();

    /// <summary>A source of one format exists: load it now if the SDK is ready, else start the SDK once.</summary>
    public static void Request(bool rewarded)
    {
        if (rewarded) reward = true;
        else inter = true;
        if (ready)
        {
            if (rewarded) QuorAd.loadRewardedVideo();
            else QuorAd.loadInterstitial();
            return;
        }
        if (initialling) return;
        initialling = true;
        QuorAd.setDebug(PLog.debug);
        var s = AdNetworkSettings.Current;
        QuorAd.init(s.InHouseAppId, s.InHouseAppKey, new SdkInit());
    }

    public void onInitialized()
    {
        ready = true;
        initialling = false;
        if (reward) QuorAd.loadRewardedVideo();
        if (inter) QuorAd.loadInterstitial();
    }

    internal static void ResetForTests(IQuorAds sdk)
    {
        initialling = ready = reward = inter = false;
        QuorAd = sdk;
    }
}
