/*
 * Simulates an ad SDK that holds at most one video and one interstitial, each tracked by a ready
 * flag and a loading flag. Callers run init first and ask for the first load of each format once
 * it has reported back; after that, closing an ad requests the next one. A load ends in a delayed
 * fill decision that either marks the ad ready and tells the listeners or schedules itself again.
 * Both formats follow the same steps with separate flags and listener lists.
 */
using Velvora.Game.Core;

namespace Velvora.Game.Sdk;

/// <summary>
/// The desktop's stand-in for the maker's in-house ad SDK: starts after a short wait, keeps one video and one
/// interstitial loaded by itself (retrying a failed fill after the load time again) and plays them on the game
/// screen. Its callbacks come on the main thread; the glue treats them as if they came from another thread.
/// </summary>
public sealed class SimulatedQuorAds : IQuorAds
{
    public const string NetworkLabel = "Velvora House Ads";

    /// <summary>
    /// Listeners are called in the order added. Adding one from inside a callback would change the
    /// list during its foreach, which throws.
    /// </summary>
    private readonly List<IQuorRewardedVideoListener> _video = new();
    private readonly List<IQuorInterstitialListener> _inter = new();
    private readonly AdNetworkSettings? _fixed;
    private Random? _random;
    private bool _started, _videoReady, _interReady, _videoLoading, _interLoading;

    public SimulatedQuorAds(AdNetworkSettings? settings = null) => _fixed = settings;

    /// <summary>
    /// Without fixed settings the current ones are looked up at each use, so a change takes effect
    /// on the next load or show.
    /// </summary>
    private AdNetworkSettings Settings => _fixed ?? AdNetworkSettings.Current;
    /// <summary>
    /// Created at the first fill decision, and its seed is read only then. The offset gives this
    /// SDK a different sequence from the mediation one under the same seed: 1 becomes 7920.
    /// </summary>
    private Random Rng => _random ??= Settings.Seed is { } s ? new Random(s + 7919) : RandomTool.NewUnseeded();

    public int InitCalls { get; private set; }
    public int VideoLoads { get; private set; }
    public int InterLoads { get; private set; }

    public void setDebug(bool debug) { }

    public void init(string appId, string appKey, ISdkInitializedListener listener)
    {
        InitCalls++;
        UIUtils.DelayAction(() =>
        {
            // Set before the callback, so the listener can request loads from inside it.
            _started = true;
            listener.onInitialized();
        }, Settings.InitSeconds);
    }

    public void addRewardedVideoListener(IQuorRewardedVideoListener listener) => _video.Add(listener);
    public void addInterstitialListener(IQuorInterstitialListener listener) => _inter.Add(listener);

    public void loadRewardedVideo()
    {
        // Counts requests, including ignored ones and the reload after a close, but not retries of
        // a failed fill.
        VideoLoads++;
        // A request before start-up has finished is dropped, not queued. The other two flags keep
        // a single load pending and a single ad held.
        if (!_started || _videoReady || _videoLoading) return;
        _videoLoading = true;
        UIUtils.DelayAction(FinishVideoLoad, Settings.LoadSeconds);
    }

    public void loadInterstitial()
    {
        InterLoads++;
        if (!_started || _interReady || _interLoading) return;
        _interLoading = true;
        UIUtils.DelayAction(FinishInterLoad, Settings.LoadSeconds);
    }

    public bool hasRewardedVideo() => _videoReady;
    public bool hasInterstitial() => _interReady;

    public void showRewardedVideo()
    {
        if (!_videoReady) return;
        var s = Settings;
        var session = new AdSession(AdKind.RewardedVideo, NetworkLabel, "quor", s.VideoSeconds,
            () => { foreach (var l in _video) l.onRewardedVideoCompleted(); },
            _ =>
            {
                foreach (var l in _video) l.onRewardedVideoClosed();
                // If a listener has already requested a load in its closed callback, this call
                // only adds to the count.
                loadRewardedVideo();
            });
        // When the player refuses, the ad stays ready and no listener hears of it.
        if (!AdPlayer.Begin(session)) return;
        _videoReady = false;
        foreach (var l in _video) l.onRewardedVideoStarted();
    }

    public void showInterstitial()
    {
        if (!_interReady) return;
        var session = new AdSession(AdKind.Interstitial, NetworkLabel, "quor", Settings.InterstitialSeconds,
            () => { foreach (var l in _inter) l.onInterstitialCompleted(); },
            _ =>
            {
                foreach (var l in _inter) l.onInterstitialClosed();
                loadInterstitial();
            });
        if (!AdPlayer.Begin(session)) return;
        _interReady = false;
        foreach (var l in _inter) l.onInterstitialStarted();
    }

    private void FinishVideoLoad()
    {
        _videoLoading = false;
        if (!SimulatedMediationSdk.Fills(Settings.InHouseFill, Settings.FillRate, Rng))
        {
            // The SDK keeps its inventory filled by itself.
            _videoLoading = true;
            // At least one second passes between tries, so a load time of 0 with a fill that keeps
            // failing does not retry without pause. Listeners are not told of the failure.
            UIUtils.DelayAction(FinishVideoLoad, Math.Max(1f, Settings.LoadSeconds));
            return;
        }
        _videoReady = true;
        foreach (var l in _video) l.onRewardedVideoLoadSuccess();
    }

    private void FinishInterLoad()
    {
        _interLoading = false;
        if (!SimulatedMediationSdk.Fills(Settings.InHouseFill, Settings.FillRate, Rng))
        {
            // Same retry rule as for videos: the flag stays up while waiting, and a load time of
            // 0.2 still waits 1 second, one of 3 waits 3.
            _interLoading = true;
            UIUtils.DelayAction(FinishInterLoad, Math.Max(1f, Settings.LoadSeconds));
            return;
        }
        _interReady = true;
        foreach (var l in _inter) l.onInterstitialLoadSuccess();
    }
}
