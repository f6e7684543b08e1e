using Velvora.Game.Sdk;
using Velvora.Game.UI;

namespace Velvora.Game.Slots;

public sealed partial class AutoPlayer
{
    // Which option the next free-spin window takes; counted per window so that every path is played in turn.
    private int _freeSpinStarts, _freeSpinEnds, _onceMoreOffers;
    private FreeSpinEnded? _endWindow;
    private bool _endCounted, _onceMoreCounted;

    /// <summary>Closes a video whose reward is earned, as a player would where nothing closes it by itself.</summary>
    private static bool CloseEarnedVideo()
    {
        if (AdPlayer.Current is not { Completed: true }) return false;
        AdPlayer.Close();
        return true;
    }

    /// <summary>Every other round is doubled for a video (when one is ready), the others start at once.</summary>
    private bool DriveFreeSpin(FreeSpin start)
    {
        if (start.videoShowing) return CloseEarnedVideo();
        if (start.sending) return false;
        bool doubling = _freeSpinStarts % 2 == 0 && SdkManager.IsRewardedVideoReady();
        _freeSpinStarts++;
        return Tap(start.Object.Find(doubling ? "Content/Double" : "Content/Start"));
    }

    /// <summary>
    /// Two result windows out of three watch the multiplier video, and every other "ONCE MORE" offer is taken; the
    /// rest collect what is shown.
    /// </summary>
    private bool DriveFreeSpinEnded(FreeSpinEnded result)
    {
        if (result.videoShowing) return CloseEarnedVideo();
        if (result.sending) return false;
        if (result != _endWindow || !result.showing)
        {
            _endWindow = result;
            _endCounted = _onceMoreCounted = false;
        }
        var get = result.getMultiple;
        bool offered = get is { Owner.ActiveInHierarchy: true };
        if (offered && SdkManager.IsRewardedVideoReady())
        {
            bool watch;
            if (!result.FirstWatched)
            {
                if (!_endCounted)
                {
                    _endCounted = true;
                    _freeSpinEnds++;
                }
                watch = _freeSpinEnds % 3 != 0;
            }
            else
            {
                if (!_onceMoreCounted)
                {
                    _onceMoreCounted = true;
                    _onceMoreOffers++;
                }
                watch = _onceMoreOffers % 2 == 1;
            }
            if (watch) return Tap(get!.Owner);
        }
        if (result.collect is { } c && Tap(c.Owner))
        {
            _endWindow = null;
            return true;
        }
        return false;
    }
}
