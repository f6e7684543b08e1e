using Tov.Messenge;
using Velvora.Game.Core;
using Velvora.Game.Presentation;
using Velvora.Game.UI;

namespace Velvora.Game.Sdk;

/// <summary>
/// The mediation SDK's rewarded video for one ad unit: loads, retries failed loads with a doubling wait
/// (2 … 64 s), shows under a placement made of the type and the serving network, and announces a video watched
/// to its end with "onRewardedVideoClosed" ("max", placement, revenue) 0.05 s after it closes. Main thread only.
/// </summary>
public sealed class MediationRewardedVideo : Advertising, IDisposable
{
    public const string EmptyNetwork = "empty_network";
    public const float CloseDelay = 0.05f;

    private readonly IMediationSdk _sdk;
    public readonly string rewardedAdUnitId;
    public string? videoType;
    public string network_id = "empty";
    public bool completed;
    public string NetworkName = EmptyNetwork;
    public int retryAttempt;
    private bool _disposed;

    public MediationRewardedVideo(IMediationSdk sdk, string unitId)
    {
        _sdk = sdk;
        rewardedAdUnitId = unitId;
        sdk.RewardedAdLoaded += OnLoaded;
        sdk.RewardedAdLoadFailed += OnLoadFailed;
        sdk.RewardedAdDisplayed += OnDisplayed;
        sdk.RewardedAdClicked += OnClicked;
        sdk.RewardedAdRevenuePaid += OnRevenuePaid;
        sdk.RewardedAdHidden += OnHidden;
        sdk.RewardedAdDisplayFailed += OnDisplayFailed;
        sdk.RewardedAdReceivedReward += OnReward;
    }

    /// <summary>Stops listening (a newer wrapper for the same SDK took over); pending retries do nothing.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _sdk.RewardedAdLoaded -= OnLoaded;
        _sdk.RewardedAdLoadFailed -= OnLoadFailed;
        _sdk.RewardedAdDisplayed -= OnDisplayed;
        _sdk.RewardedAdClicked -= OnClicked;
        _sdk.RewardedAdRevenuePaid -= OnRevenuePaid;
        _sdk.RewardedAdHidden -= OnHidden;
        _sdk.RewardedAdDisplayFailed -= OnDisplayFailed;
        _sdk.RewardedAdReceivedReward -= OnReward;
    }

    public override void Load()
    {
        if (!_disposed) _sdk.LoadRewardedAd(rewardedAdUnitId);
    }

    public override bool IsReady() => !_disposed && _sdk.IsRewardedAdReady(rewardedAdUnitId);

    public override void Show(string type)
    {
        videoType = type;
        network_id = type + "_" + NetworkName;
        _sdk.ShowRewardedAd(rewardedAdUnitId, network_id);
    }

    /// <summary>Seconds to wait before the next load after <paramref name="failures"/> failures in a row: 2^min(6, n).</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2, Math.Min(6, failures));

    private bool Mine(string unit) => !_disposed && unit == rewardedAdUnitId;

    private void OnLoaded(string unit, AdInfo? info)
    {
        if (!Mine(unit)) return;
        retryAttempt = 0;
        NetworkName = string.IsNullOrEmpty(info?.NetworkName) ? EmptyNetwork : info.NetworkName;
    }

    private void OnLoadFailed(string unit, string error)
    {
        if (!Mine(unit)) return;
        retryAttempt++;
        PLog.Log("rewarded load failed (" + error + "), retry " + retryAttempt);
        UIUtils.DelayAction(Load, RetryDelay(retryAttempt));
    }

    private void OnDisplayed(string unit, AdInfo? info)
    {
        if (Mine(unit)) completed = false;
    }

    private void OnClicked(string unit, AdInfo? info) { }

    private void OnRevenuePaid(string unit, AdInfo? info)
    {
        if (Mine(unit) && info is not null) SdkManager.TrackWorth(info.Revenue);
    }

    private void OnDisplayFailed(string unit, AdInfo? info)
    {
        if (Mine(unit)) Load();
    }

    private void OnReward(string unit, AdInfo? info)
    {
        if (Mine(unit)) completed = true;
    }

    private void OnHidden(string unit, AdInfo? info)
    {
        if (!Mine(unit)) return;
        double revenue = info?.Revenue ?? 0;
        UIUtils.DelayAction(() => HandleClose(revenue), CloseDelay);
        Load();
    }

    private void HandleClose(double revenue)
    {
        if (completed)
        {
            AdStats.VideosWatched++;
            Messenger.Send(EventKeys.RewardedVideoClosed, "max", network_id, revenue);
        }
        else Toast.Message(Localization.GetString("ad_not_completed"));
        completed = false;
    }
}
