/*
 * Keeps one ad unit supplied with interstitials by answering the mediation SDK's events. The
 * constructor subscribes and Dispose unsubscribes; in between, the owner calls Load once, then
 * Show when IsReady says so. A hidden ad or a failed display loads the next one at once, while a
 * failed load waits first. The network name stored on load goes into the placement built by Show,
 * which OnDisplayed later reports.
 */
using Velvora.Game.Core;
using Velvora.Game.Net;

namespace Velvora.Game.Sdk;

/// <summary>
/// The mediation SDK's interstitial for one ad unit: loads with the same back-off as the rewarded video, and
/// reports every displayed interstitial's revenue to the game server 0.01 s after it starts. Its close sends no
/// event. Main thread only.
/// </summary>
public sealed class MediationInterstitial : Advertising, IDisposable
{
    public const float ReportDelay = 0.01f;

    private readonly IMediationSdk _sdk;
    public readonly string interAdUnitId;
    public string? interType;
    public string network_id = "empty";
    public int retryAttempt;
    public string NetworkName = MediationRewardedVideo.EmptyNetwork;
    private bool _disposed;

    public MediationInterstitial(IMediationSdk sdk, string unitId)
    {
        _sdk = sdk;
        interAdUnitId = unitId;
        sdk.InterstitialLoaded += OnLoaded;
        sdk.InterstitialLoadFailed += OnLoadFailed;
        sdk.InterstitialDisplayed += OnDisplayed;
        sdk.InterstitialClicked += OnClicked;
        sdk.InterstitialHidden += OnHidden;
        sdk.InterstitialDisplayFailed += OnDisplayFailed;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _sdk.InterstitialLoaded -= OnLoaded;
        _sdk.InterstitialLoadFailed -= OnLoadFailed;
        _sdk.InterstitialDisplayed -= OnDisplayed;
        _sdk.InterstitialClicked -= OnClicked;
        _sdk.InterstitialHidden -= OnHidden;
        _sdk.InterstitialDisplayFailed -= OnDisplayFailed;
    }

    public override void Load()
    {
        if (!_disposed) _sdk.LoadInterstitial(interAdUnitId);
    }

    public override bool IsReady() => !_disposed && _sdk.IsInterstitialReady(interAdUnitId);

    public override void Show(string type)
    {
        interType = type;
        // Type "bonus" with no network named yet gives "bonus_empty_network"; the same string is
        // the placement and the network reported later.
        network_id = type + "_" + NetworkName;
        _sdk.ShowInterstitial(interAdUnitId, network_id);
    }

    /// <summary>
    /// The SDK's events carry a unit id, so handlers must drop those of other units.
    /// </summary>
    private bool Mine(string unit) => !_disposed && unit == interAdUnitId;

    private void OnLoaded(string unit, AdInfo? info)
    {
        if (!Mine(unit)) return;
        retryAttempt = 0;
        NetworkName = string.IsNullOrEmpty(info?.NetworkName) ? MediationRewardedVideo.EmptyNetwork : info.NetworkName;
    }

    private void OnLoadFailed(string unit, string error)
    {
        if (!Mine(unit)) return;
        retryAttempt++;
        PLog.Log("interstitial load failed (" + error + "), retry " + retryAttempt);
        // The wait is 2 s after the first failure, 4 s after the second and 64 s from the sixth
        // on; OnLoaded resets the count. A retry that fires after Dispose ends in Load, which then
        // does nothing.
        UIUtils.DelayAction(Load, MediationRewardedVideo.RetryDelay(retryAttempt));
    }

    private void OnDisplayed(string unit, AdInfo? info)
    {
        if (!Mine(unit)) return;
        double revenue = info?.Revenue ?? 0;
        // Type and network are copied now because the report runs later, when another Show may
        // have overwritten the fields.
        string? type = interType;
        string network = network_id;
        AdStats.InterstitialsShown++;
        UIUtils.DelayAction(() => SlotsService.ReportInter(type, "max", network, revenue), ReportDelay);
    }

    private void OnClicked(string unit, AdInfo? info) { }

    private void OnHidden(string unit, AdInfo? info)
    {
        if (Mine(unit)) Load();
    }

    private void OnDisplayFailed(string unit, AdInfo? info)
    {
        if (Mine(unit)) Load();
    }
}
