using Velvora.Engine.Components;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Core;
using Velvora.Game.Player;
using Velvora.Game.Sdk;
using Velvora.Game.UI;

namespace Velvora.Game.Slots;

public sealed partial class AutoPlayer
{
    /// <summary>Pause between two presses inside a window, seconds (a player reads before pressing).</summary>
    public const float WindowTapPause = 0.6f;

    private UIBase? _window;
    private float _tapPause;
    private bool _offerWatched;

    /// <summary>
    /// Plays the top window through its own buttons, as a player would: the pick board, the extra-pick offer and
    /// the wheel. A window the game has no play for yet is closed (Escape) after <see cref="WindowPatience"/>.
    /// </summary>
    private void DriveWindow(float dt)
    {
        var top = UIBase.TopWindow;
        if (top != _window)
        {
            _window = top;
            _windowTime = 0;
            _tapPause = WindowTapPause;
            if (top is not BonusAnother) _offerWatched = false;
        }
        _windowTime += dt;
        _tapPause -= dt;
        if (_tapPause > 0) return;
        // A video a window asked for stays up until it is closed where nothing closes it by itself (the window).
        if (CloseEarnedVideo())
        {
            _windowTime = 0;
            _tapPause = WindowTapPause;
            return;
        }
        bool pressed = top switch
        {
            BonusGame board => DriveBoard(board),
            BonusAnother offer => DriveOffer(offer),
            Wheel wheel => DriveWheel(wheel),
            LinkAd offer => DriveLinkAd(offer),
            LifeAd lives => DriveLifeAd(lives),
            LuckyBox box => DriveLuckyBox(box),
            Pig pig => DrivePig(pig),
            Skill skill => DriveSkill(skill),
            LevelReward levels => DriveLevelReward(levels),
            FreeSpin start => DriveFreeSpin(start),
            FreeSpinEnded result => DriveFreeSpinEnded(result),
            Settings settings => DriveSettings(settings),
            Help help => DriveHelp(help),
            Star star => DriveStar(star),
            IDCash cash => DriveIDCash(cash),
            IDCashInfo form => DriveIDCashInfo(form),
            IDCashPrompt prompt => DriveIDCashPrompt(prompt),
            IDCashTrans history => DriveIDCashTrans(history),
            CouponPanel coupon => DriveCoupon(coupon),
            Cash cash => DriveCash(cash),
            RoundHistory history => DriveHistory(history),
            SessionReminder reminder => DriveReminder(reminder),
            _ => false,
        };
        if (pressed)
        {
            presses++;
            _windowTime = 0;
            _tapPause = WindowTapPause;
            return;
        }
        if (top is BonusGame or BonusAnother or Wheel or Linked or LinkAd or LifeAd or LuckyBox or Pig or Skill or LevelReward or FreeSpin or FreeSpinEnded or Settings or Help or Star or IDCash or IDCashInfo or IDCashPrompt or IDCashTrans or RoundHistory or SessionReminder)
        {
            // Waiting for the server or for the window's own animation; a window that never moves on is stuck.
            if (_windowTime > StuckAfter)
            {
                _windowTime = 0;
                stuck++;
                Fail("stuck: the " + top.GetType().Name + " window did not move on for " + StuckAfter + " s");
                UIBase.CloseTopWindow();
            }
            return;
        }
        if (_windowTime > WindowPatience)
        {
            _windowTime = 0;
            UIBase.CloseTopWindow();
        }
    }

    private bool Tap(SceneObject? o) => o is not null && Engine is { } engine && engine.Pointer.Tap(o);

    private bool Tap(Component? c) => c is not null && Tap(c.Object);

    /// <summary>The first item still to pick, or the retry after a refused end.</summary>
    private bool DriveBoard(BonusGame board)
    {
        if (board.loading) return false;
        if (board.retry is { Object.ActiveInHierarchy: true } retry) return Tap(retry);
        for (int i = 0; i < 16; i++)
        {
            if (board.Item(i) is not { } item) continue;
            if (item.Owner.GetComponent<Button>() is { Interactable: true } b) return Tap(b);
        }
        return false;
    }

    /// <summary>Watches the video for extra picks once when one is ready, else claims.</summary>
    private bool DriveOffer(BonusAnother offer)
    {
        if (offer.loading || offer.videoShowing) return false;
        if (!_offerWatched && SdkManager.IsRewardedVideoReady())
        {
            _offerWatched = true;
            return Tap(offer.Object.Find("Content/Watch"));
        }
        return Tap(offer.Object.Find("Content/Claim"));
    }

    /// <summary>Spins while free spins are left, then closes.</summary>
    private bool DriveWheel(Wheel wheel)
    {
        if (wheel.running) return false;
        if (LocalPlayer.GetWheelRemain() > 0) return Tap(wheel.Object.Find("Content/Spin"));
        return Tap(wheel.Object.Find("Content/Close"));
    }

    /// <summary>Counts one error of the session and logs why.</summary>
    private void Fail(string cause)
    {
        errors++;
        SessionErrors.Record(cause);
    }
}
