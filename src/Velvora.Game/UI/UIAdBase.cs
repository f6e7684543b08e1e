using Tov.Messenge;
using Velvora.Game.Presentation;
using Velvora.Game.Sdk;

namespace Velvora.Game.UI;

/// <summary>
/// A window that can ask for ads. Every such window hears every ad-closed notification; the
/// <see cref="videoShowing"/> / <see cref="interShowing"/> flags make only the window that asked, while it is
/// still open, act on it. Listeners are registered on the first frame after the first opening and removed when
/// the window is destroyed. Main thread only.
/// </summary>
public abstract class UIAdBase : UIBase
{
    /// <summary>Seconds a window waits for the server before the loading indicator covers it.</summary>
    public const float LoadingDelay = 2f;

    /// <summary>Asked for a rewarded video whose close has not been reported yet.</summary>
    public bool videoShowing;

    /// <summary>Asked for an interstitial whose close has not been reported yet.</summary>
    public bool interShowing;

    private readonly Action<string, string, double> _videoClosed;
    private readonly Action<string, string, double> _interClosed;
    private bool _listening;

    protected UIAdBase()
    {
        _videoClosed = HandleRewardedVideoClosed;
        _interClosed = HandleInterstitialClosed;
    }

    /// <summary>Registers the ad listeners; a window that overrides it calls this base first.</summary>
    protected override void Start()
    {
        if (_listening) return;
        _listening = true;
        Messenger.Register(EventKeys.RewardedVideoClosed, _videoClosed);
        Messenger.Register(EventKeys.InterstitialClosed, _interClosed);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!_listening) return;
        _listening = false;
        Messenger.UnRegister(EventKeys.RewardedVideoClosed, _videoClosed);
        Messenger.UnRegister(EventKeys.InterstitialClosed, _interClosed);
    }

    /// <summary>
    /// Shows a rewarded video for placement <paramref name="type"/> when one is ready; otherwise reports
    /// "AD_not_ready" and tells the player. Returns whether the window is now waiting for the video.
    /// </summary>
    public bool ShowRewardedVideo(string type)
    {
        videoShowing = SdkManager.IsRewardedVideoReady();
        if (videoShowing) SdkManager.ShowRewardedVideo(type);
        else
        {
            SdkManager.TrackEvent("AD_not_ready");
            Toast.Message(Localization.GetString("ad_not_ready"));
        }
        return videoShowing;
    }

    /// <summary>
    /// <see cref="ShowRewardedVideo"/> for a placement of the table in <see cref="AdPlacements"/>, with its watch or
    /// fail event. The skill window passes its own events.
    /// </summary>
    public bool ShowPlacementVideo(string type, (string Watch, string Fail)? events = null)
    {
        bool shown = ShowRewardedVideo(type);
        if ((events ?? AdPlacements.EventsOf(type)) is { } e) SdkManager.TrackEvent(shown ? e.Watch : e.Fail);
        return shown;
    }

    /// <summary>Shows an interstitial for placement <paramref name="type"/> when one is ready; silent otherwise.</summary>
    public bool ShowInterstitial(string type)
    {
        interShowing = SdkManager.IsInterstitialReady();
        if (interShowing) SdkManager.ShowInterstitial(type);
        return interShowing;
    }

    /// <summary>The watched video's values; pass them unchanged to the window's server call.</summary>
    protected virtual void OnRewardedVideoClosed(string ad_source, string network_id, double network_worth) { }

    protected virtual void OnInterstitialClosed(string ad_source, string network_id, double network_worth) { }

    private void HandleRewardedVideoClosed(string ad_source, string network_id, double network_worth)
    {
        if (!videoShowing || !showing) return;
        videoShowing = false;
        OnRewardedVideoClosed(ad_source, network_id, network_worth);
    }

    private void HandleInterstitialClosed(string ad_source, string network_id, double network_worth)
    {
        if (!interShowing || !showing) return;
        interShowing = false;
        OnInterstitialClosed(ad_source, network_id, network_worth);
    }
}
