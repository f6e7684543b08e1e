/*
 * Plays the part of an ad mediation service inside the process, with no network traffic. Each unit
 * id has one record whose state moves from a load request through a delayed fill decision to a
 * ready ad, then to showing and back to idle when the ad closes. Loads and start-up finish through
 * delayed actions; showing hands an ad session to the player, and that session's callbacks release
 * the unit and raise the reward and hidden events. Rewarded and interstitial calls share this path
 * and differ only in the events raised and the duration used.
 */
using Velvora.Game.Core;

namespace Velvora.Game.Sdk;

/// <summary>
/// The desktop's mediation network. Loads take <see cref="AdNetworkSettings.LoadSeconds"/> of real time and
/// fill as the settings say; a filled ad names one of a few serving networks and carries a revenue. Shown ads play
/// on the game screen through <see cref="AdPlayer"/>. Callbacks arrive on the main thread. One ad per unit.
/// </summary>
public sealed class SimulatedMediationSdk : IMediationSdk
{
    public static readonly string[] Networks = { "Olympus Exchange", "Aegis Ads", "Hermes Network" };

    /// <summary>
    /// A unit goes Idle, Loading, Ready, Showing and back to Idle; a failed fill goes from Loading
    /// straight to Idle.
    /// </summary>
    private enum UnitState { Idle, Loading, Ready, Showing }

    private sealed class Unit
    {
        public UnitState State;
        /// <summary>
        /// Set from a successful fill until the ad closes, so it is null while Idle or Loading.
        /// </summary>
        public AdInfo? Ad;
    }

    /// <summary>
    /// Both formats share this map, so one id used for a video and an interstitial would share a
    /// single state. Ids are compared case-sensitively.
    /// </summary>
    private readonly Dictionary<string, Unit> _units = new(StringComparer.Ordinal);
    private readonly AdNetworkSettings _settings;
    private readonly Random _random;
    private bool _initialized;

    public SimulatedMediationSdk(AdNetworkSettings? settings = null)
    {
        _settings = settings ?? AdNetworkSettings.Current;
        // A configured seed makes fills, revenues and network choices repeat from run to run, as
        // long as the draws stay in the same order.
        _random = _settings.Seed is { } seed ? new Random(seed) : RandomTool.NewUnseeded();
    }

    public string? SdkKey { get; private set; }
    public string? UserId { get; private set; }
    public bool Verbose { get; private set; }

    /// <summary>Load requests made so far.</summary>
    public int LoadRequests { get; private set; }

    /// <summary>Raised with the unit id at every load request (the back-off shows in their times).</summary>
    public event Action<string>? LoadRequested;

    public event Action? SdkInitialized;
    public event Action<string, AdInfo?>? RewardedAdLoaded;
    public event Action<string, string>? RewardedAdLoadFailed;
    public event Action<string, AdInfo?>? RewardedAdDisplayed;
    public event Action<string, AdInfo?>? RewardedAdClicked;
    public event Action<string, AdInfo?>? RewardedAdRevenuePaid;
    public event Action<string, AdInfo?>? RewardedAdHidden;
    public event Action<string, AdInfo?>? RewardedAdDisplayFailed;
    public event Action<string, AdInfo?>? RewardedAdReceivedReward;
    public event Action<string, AdInfo?>? InterstitialLoaded;
    public event Action<string, string>? InterstitialLoadFailed;
    public event Action<string, AdInfo?>? InterstitialDisplayed;
    public event Action<string, AdInfo?>? InterstitialClicked;
    public event Action<string, AdInfo?>? InterstitialHidden;
    public event Action<string, AdInfo?>? InterstitialDisplayFailed;

    public void SetVerboseLogging(bool verbose) => Verbose = verbose;
    public void SetSdkKey(string key) => SdkKey = key;
    public void SetUserId(string userId) => UserId = userId;

    /// <summary>
    /// The flag is set only when the delay has run out, so a second call made during the wait
    /// schedules another full wait and raises the event again. Once initialized, a repeat call
    /// still answers, through a zero delay.
    /// </summary>
    public void Initialize()
    {
        if (_initialized)
        {
            UIUtils.DelayAction(() => SdkInitialized?.Invoke(), 0);
            return;
        }
        UIUtils.DelayAction(() =>
        {
            _initialized = true;
            SdkInitialized?.Invoke();
        }, _settings.InitSeconds);
    }

    public void LoadRewardedAd(string unitId) => Load(unitId, rewarded: true);
    public void LoadInterstitial(string unitId) => Load(unitId, rewarded: false);
    public bool IsRewardedAdReady(string unitId) => IsReady(unitId);
    public bool IsInterstitialReady(string unitId) => IsReady(unitId);

    public void ShowRewardedAd(string unitId, string placement)
    {
        var u = UnitOf(unitId);
        // The checks run in this order so that a session is built only for a ready unit. If the
        // player refuses to begin, the state is untouched and the loaded ad can be shown later.
        if (u.State != UnitState.Ready || u.Ad is null || !AdPlayer.Begin(Session(AdKind.RewardedVideo, unitId, u, placement)))
        {
            RewardedAdDisplayFailed?.Invoke(unitId, u.Ad);
            return;
        }
        // Set before the events, so a handler that asks finds the unit no longer ready, and a load
        // it requests is ignored until the ad closes.
        u.State = UnitState.Showing;
        RewardedAdDisplayed?.Invoke(unitId, u.Ad);
        // Impression-level revenue is paid when the ad is seen, watched to the end or not.
        RewardedAdRevenuePaid?.Invoke(unitId, u.Ad);
    }

    public void ShowInterstitial(string unitId, string placement)
    {
        var u = UnitOf(unitId);
        if (u.State != UnitState.Ready || u.Ad is null || !AdPlayer.Begin(Session(AdKind.Interstitial, unitId, u, placement)))
        {
            InterstitialDisplayFailed?.Invoke(unitId, u.Ad);
            return;
        }
        u.State = UnitState.Showing;
        InterstitialDisplayed?.Invoke(unitId, u.Ad);
    }

    /// <summary>A click on the ad (the card's "learn more").</summary>
    public void Click(AdSession session)
    {
        if (session.Kind == AdKind.RewardedVideo) RewardedAdClicked?.Invoke(session.Placement, null);
        else InterstitialClicked?.Invoke(session.Placement, null);
    }

    private AdSession Session(AdKind kind, string unitId, Unit u, string placement)
    {
        // Held in a local because closing clears the unit's ad, while the reward and hidden events
        // still have to carry it.
        var ad = u.Ad;
        float duration = kind == AdKind.RewardedVideo ? _settings.VideoSeconds : _settings.InterstitialSeconds;
        return new AdSession(kind, ad?.NetworkName ?? "Mediation", placement, duration,
            () => { if (kind == AdKind.RewardedVideo) RewardedAdReceivedReward?.Invoke(unitId, ad); },
            _ =>
            {
                // The unit is freed before the hidden event, so a handler can request the next ad
                // from inside it; while still Showing, that request would be dropped.
                u.State = UnitState.Idle;
                u.Ad = null;
                if (kind == AdKind.RewardedVideo) RewardedAdHidden?.Invoke(unitId, ad);
                else InterstitialHidden?.Invoke(unitId, ad);
            });
    }

    private bool IsReady(string unitId) => _units.TryGetValue(unitId, out var u) && u.State == UnitState.Ready;

    private Unit UnitOf(string unitId)
    {
        if (!_units.TryGetValue(unitId, out var u)) _units[unitId] = u = new Unit();
        return u;
    }

    private void Load(string unitId, bool rewarded)
    {
        // Counted and announced before the state is looked at, so requests that start nothing are
        // included.
        LoadRequests++;
        LoadRequested?.Invoke(unitId);
        var u = UnitOf(unitId);
        // Ignored without a callback of its own: a running load reports when it finishes, and a
        // showing unit must close first.
        if (u.State is UnitState.Loading or UnitState.Showing) return;
        // An ad already held is announced again within this call, with no wait and no new draw.
        if (u.State == UnitState.Ready)
        {
            if (rewarded) RewardedAdLoaded?.Invoke(unitId, u.Ad);
            else InterstitialLoaded?.Invoke(unitId, u.Ad);
            return;
        }
        u.State = UnitState.Loading;
        UIUtils.DelayAction(() => FinishLoad(unitId, u, rewarded), _settings.LoadSeconds);
    }

    private void FinishLoad(string unitId, Unit u, bool rewarded)
    {
        if (u.State != UnitState.Loading) return;
        if (!Fills(_settings.Fill, _settings.FillRate, _random))
        {
            u.State = UnitState.Idle;
            if (rewarded) RewardedAdLoadFailed?.Invoke(unitId, "no fill");
            else InterstitialLoadFailed?.Invoke(unitId, "no fill");
            return;
        }
        // A draw of 0.5 between 0.01 and 0.05 gives 0.01 + 0.5 * 0.04 = 0.03. A maximum below the
        // minimum counts as no spread, so the revenue is then the minimum.
        double revenue = _settings.MinRevenue + _random.NextDouble() * Math.Max(0, _settings.MaxRevenue - _settings.MinRevenue);
        u.Ad = new AdInfo(Networks[_random.Next(Networks.Length)], Math.Round(revenue, 6));
        // Ad and state are both in place before the loaded event, so a handler may show the ad
        // straight away.
        u.State = UnitState.Ready;
        if (rewarded) RewardedAdLoaded?.Invoke(unitId, u.Ad);
        else InterstitialLoaded?.Invoke(unitId, u.Ad);
    }

    /// <summary>
    /// The draw lies from 0 up to but not including 1, so a rate of 0 never fills and a rate of 1
    /// always does; at 0.25 a draw of 0.2 fills and 0.25 does not. Always and Never consume no
    /// random number. The in-house SDK decides its fills here too.
    /// </summary>
    internal static bool Fills(AdFill fill, double rate, Random random) => fill switch
    {
        AdFill.Always => true,
        AdFill.Never => false,
        _ => random.NextDouble() < rate,
    };
}
