using Velvora.Game.Player;
using Velvora.Game.Sdk;
using Velvora.Game.UI;

namespace Velvora.Game.Slots;

public sealed partial class AutoPlayer
{
    // The lives window said the day's claims are used up; from then on the player waits for the lives clock.
    private bool _limitSeen;

    // The reward window whose claim was asked for in this opening (one try per opening).
    private UIBase? _claimAsked;

    // Rounds played when the full piggy bank was last opened from the HUD.
    private int _pigOpenedAt = -1;

    private int _lifeClaimsSeen, _lifeRefusalsSeen, _boxRefusalsSeen, _pigRefusalsSeen;

    private void SeenRewardAnswers()
    {
        _lifeClaimsSeen = LifeAd.Claims;
        _lifeRefusalsSeen = LifeAd.Refused;
        _boxRefusalsSeen = LuckyBox.Refused;
        _pigRefusalsSeen = Pig.Refused;
    }

    /// <summary>Counts the reward windows' refused calls as errors (each once), and the lives claims in a row that failed.</summary>
    private void NoteRewardAnswers()
    {
        if (LifeAd.Claims != _lifeClaimsSeen) _lifeFailures = 0;
        for (; _lifeRefusalsSeen < LifeAd.Refused; _lifeRefusalsSeen++)
        {
            _lifeFailures++;
            Fail("the server refused the lives claim call");
        }
        for (; _boxRefusalsSeen < LuckyBox.Refused; _boxRefusalsSeen++) Fail("the server refused the lucky box call");
        for (; _pigRefusalsSeen < Pig.Refused; _pigRefusalsSeen++) Fail("the server refused the piggy bank call");
        _lifeClaimsSeen = LifeAd.Claims;
    }

    /// <summary>
    /// No life left in normal play: press spin, which opens the lives window (played in <see cref="DriveLifeAd"/>).
    /// Once that window said the day's claims are used up, wait for the lives clock as a player would.
    /// </summary>
    private void DriveLives()
    {
        NoteRewardAnswers();
        if (LocalPlayer.GetLifeAdLeftTimes() > 0) _limitSeen = false;
        if (_limitSeen)
        {
            // Only a clock that refills is worth waiting for.
            if (!waitForLives || LocalPlayer.GetLifeCd() == int.MaxValue) EndOutOfLives();
            else
            {
                WaitingForLives = true;
                lifeWaitSeconds += Time.RealDeltaTime;
            }
            return;
        }
        if (_lifeFailures >= MaxLifeFailures)
        {
            EndOutOfLives();
            return;
        }
        presses++;
        _quiet = 0;
        _gm?.spinController?.Tap();
    }

    /// <summary>Free claims first, then videos; with the day's claims used up, reads the limit notice once and closes.</summary>
    private bool DriveLifeAd(LifeAd window)
    {
        NoteRewardAnswers();
        if (window.loading || window.videoShowing) return false;
        var claim = window.free?.Find("Button");
        var close = window.closeBtn is { ActiveInHierarchy: true } c ? c : null;
        if (LocalPlayer.GetLifeAdLeftTimes() <= 0)
        {
            if (!_limitSeen)
            {
                _limitSeen = true;
                return Tap(claim);
            }
            return Tap(close);
        }
        if (_lifeFailures >= MaxLifeFailures) return Tap(close);
        if (LocalPlayer.GetLifeAdFreeTimes() <= 0 && !SdkManager.IsRewardedVideoReady())
        {
            // Videos load in the background: wait a while, then give up for the session.
            if (_windowTime < VideoWait || close is null) return false;
            EndOutOfLives();
            return Tap(close);
        }
        return Tap(claim);
    }

    /// <summary>Opens the offered box for a video once, else closes.</summary>
    private bool DriveLuckyBox(LuckyBox window)
    {
        NoteRewardAnswers();
        if (window.loading || window.videoShowing) return false;
        if (_claimAsked != window && LocalPlayer.GetDailyLuckyBox() > 0 && SdkManager.IsRewardedVideoReady())
        {
            _claimAsked = window;
            return Tap(window.Object.Find("Content/Open"));
        }
        _claimAsked = null;
        return Tap(window.Object.Find("Content/Close"));
    }

    /// <summary>Claims a full bank for a video once, else closes (a bank still filling is left to fill).</summary>
    private bool DrivePig(Pig window)
    {
        NoteRewardAnswers();
        if (window.sending || window.videoShowing) return false;
        if (_claimAsked != window && PigFull() && SdkManager.IsRewardedVideoReady())
        {
            _claimAsked = window;
            return Tap(window.Object.Find("Content/Claim"));
        }
        _claimAsked = null;
        return Tap(window.Object.Find("Content/Close"));
    }

    private static bool PigFull() => LocalPlayer.GetChipsBoxInfo() is { max: > 0 } info && info.basic_reward >= info.max && info.daily_times < 5;

    /// <summary>In place of a spin press: opens the piggy bank from its HUD icon when it is full (at most once a round).</summary>
    private bool OpenOffers()
    {
        NoteRewardAnswers();
        if (_pigOpenedAt == rounds || !PigFull()) return false;
        if (_gm?.uIController?.pigIcon is not { Object.ActiveInHierarchy: true } icon) return false;
        _pigOpenedAt = rounds;
        return Tap(icon);
    }
}
