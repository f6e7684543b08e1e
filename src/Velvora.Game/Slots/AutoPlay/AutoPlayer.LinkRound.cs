using Velvora.Game.Sdk;
using Velvora.Game.UI;

namespace Velvora.Game.Slots;

public sealed partial class AutoPlayer
{
    private int _linkOfferOpening = -1;
    private bool _linkWantsVideo, _linkVideoTried;

    /// <summary>
    /// The extra re-spin offer: on every other opening (the first included) the player watches for more re-spins
    /// when a video is ready; otherwise, or when the video came to nothing, claims the round.
    /// </summary>
    private bool DriveLinkAd(LinkAd offer)
    {
        if (offer.loading || offer.videoShowing) return false;
        if (_linkOfferOpening != LinkAd.Opened)
        {
            _linkOfferOpening = LinkAd.Opened;
            _linkWantsVideo = LinkAd.Opened % 2 == 1;
            _linkVideoTried = false;
        }
        if (_linkWantsVideo && !_linkVideoTried && SdkManager.IsRewardedVideoReady())
        {
            _linkVideoTried = true;
            return Tap(offer.Object.Find("Content/Watch"));
        }
        return Tap(offer.Object.Find("Content/Claim"));
    }
}
