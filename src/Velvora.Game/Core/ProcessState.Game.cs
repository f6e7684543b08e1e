/*
 * Fills the two tables of ProcessState with the game's own static services, once, when the static
 * constructor calls RegisterGame. Register appends a reset action to an ordered list, and Reset
 * later runs that list from top to bottom, so the position of a line here is its position in the
 * reset. Nothing is reset while registering. Keep only records a reason under the type, which
 * WhyKept returns; Reset never reads it. A reset that throws ends the pass, leaving the services
 * after it as they were.
 */
using Tov.Messenge;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Scenes;
using Velvora.Game.Sdk;
using Velvora.Game.Slots;
using Velvora.Game.UI;

namespace Velvora.Game.Core;

public static partial class ProcessState
{
    // The order matters where one reset reads another's state: the clock first, the ad network's settings before
    // the ad SDK that reads them, the deployment settings last (tests put their own in after the reset).
    private static void RegisterGame()
    {
        Register(typeof(GameClock), static () => GameClock.Set(null));
        Register(typeof(LocalPlayer), LocalPlayer.ResetForTests);
        // Drops each key with its handlers, so whatever listens on the bus has to register again
        // after a reset. A dispatch already under way still finishes its own handler list, because
        // only the table of keys is cleared.
        Register(typeof(Messenger), Messenger.UnRegisterAll);
        Register(typeof(Localization), Localization.ResetForTests);
        Register(typeof(LocalSettings), LocalSettings.ResetInstance);
        Register(typeof(LocalAdState), LocalAdState.ResetInstance);
        Register(typeof(LookPreferences), LookPreferences.Reload);
        Register(typeof(FlashGuard), FlashGuard.Reset);
        Register(typeof(Networking), Networking.ResetForTests);
        Register(typeof(ApiManager), ApiManager.ResetForTests);
        Register(typeof(AttributionSdk), AttributionSdk.ResetForTests);
        Register(typeof(ConversionReporter), ConversionReporter.ResetForTests);
        Register(typeof(PushSdk), PushSdk.ResetForTests);
        Register(typeof(CrashReportSdk), CrashReportSdk.ResetForTests);
        Register(typeof(DesktopNotifier), DesktopNotifier.ResetForTests);
        Register(typeof(Notification), Notification.ResetForTests);
        Register(typeof(NotificationManager), NotificationManager.ResetForTests);
        Register(typeof(ImmortalNotification), ImmortalNotification.ResetForTests);
        Register(typeof(AnalyticsSdk), AnalyticsSdk.ResetForTests);
        Register(typeof(SdkJournal), SdkJournal.ClearForTests);
        Register(typeof(UIUtils), UIUtils.ResetForTests);
        Register(typeof(DeviceUtils), DeviceUtils.ResetForTests);
        Register(typeof(DeviceFrameRateUtil), DeviceFrameRateUtil.EndTest);
        // Zeroes the error count, empties the kept texts and puts the default sink back. Errors
        // logged by the resets above are therefore wiped, while those logged by a reset further
        // down count towards the new run and go to the default sink.
        Register(typeof(PLog), PLog.ResetForTests);
        Register(typeof(SessionErrors), SessionErrors.ResetForTests);
        Register(typeof(BonusGame), BonusGame.ResetCountsForTests);
        Register(typeof(PendingWindow), PendingWindow.ResetCountsForTests);
        Register(typeof(GameStartup), GameStartup.ResetForTests);
        Register(typeof(Toast), static () => { Toast.Instance = null; Toast.ResetLastForTests(); });
        Register(typeof(Wheel), Wheel.ResetStatsForTests);
        Register(typeof(LinkAd), LinkAd.ResetStatsForTests);
        Register(typeof(LuckyBox), LuckyBox.ResetStatsForTests);
        Register(typeof(Pig), Pig.ResetStatsForTests);
        Register(typeof(LifeAd), LifeAd.ResetStatsForTests);
        Register(typeof(Skill), Skill.ResetStatsForTests);
        Register(typeof(LevelReward), LevelReward.ResetStatsForTests);
        Register(typeof(FreeSpin), FreeSpin.ResetStatsForTests);
        Register(typeof(FreeSpinEnded), FreeSpinEnded.ResetStatsForTests);
        Register(typeof(UI.Settings), UI.Settings.ResetCountsForTests);
        Register(typeof(Help), Help.ResetCountsForTests);
        Register(typeof(Star), Star.ResetCountsForTests);
        Register(typeof(UIGray), UIGray.ResetForTests);
        Register(typeof(IDCashInfo), IDCashInfo.ResetStatsForTests);
        Register(typeof(IDCashTrans), IDCashTrans.ResetStatsForTests);
        Register(typeof(CouponPanel), CouponPanel.ResetStatsForTests);
        // Runs before the next entry, so the static presenter is already null when the replacement
        // service is constructed there.
        Register(typeof(DesktopCouponService), static () => DesktopCouponService.Presenter = null);
        Register(typeof(QuorSdkDesktop), static () => QuorSdkDesktop.Service = new DesktopCouponService());
        Register(typeof(RoundHistory), RoundHistory.ResetStatsForTests);
        Register(typeof(SessionReminder), SessionReminder.ResetStatsForTests);
        Register(typeof(RecordsHud), RecordsHud.ResetForTests);
        Register(typeof(RecordsSettingsRows), static () => RecordsSettingsRows.LogPath = null);
        Register(typeof(RecordsSettings), RecordsSettings.ResetForTests);
        Register(typeof(SessionFigures), SessionFigures.Reset);
        Register(typeof(AppExit), AppExit.ResetForTests);
        Register(typeof(AudioManager), static () => AudioManager.Instance = null);
        Register(typeof(Utils), Utils.ResetCachesForTests);
        Register(typeof(UIBase), UIBase.ResetForTests);
        Register(typeof(UIController), UIController.ResetForTests);
        Register(typeof(AdPlayer), AdPlayer.ResetForTests);
        Register(typeof(AdStats), AdStats.ResetForTests);
        Register(typeof(AdvertisingManager), static () => AdvertisingManager.ResetForTests());
        Register(typeof(SdkManager), SdkManager.ResetForTests);
        Register(typeof(OfferwallSdk), OfferwallSdk.ResetForTests);
        // The instance is created inside the lambda, on each reset, so changes made to the
        // previous settings object do not carry over into the next run.
        Register(typeof(AdNetworkSettings), static () => AdNetworkSettings.Current = new AdNetworkSettings());
        Register(typeof(SdkInit), static () => SdkInit.ResetForTests(new SimulatedQuorAds()));
        // Reseed has an optional parameter, so it does not convert to Action by name and needs the
        // lambda. Called without a seed it installs an unseeded generator; a test that wants
        // repeatable draws must seed after Reset, since a seed set earlier is lost here.
        Register(typeof(RandomTool), static () => RandomTool.Reseed());
        Register(typeof(LinkSlotsItemPool), LinkSlotsItemPool.Clear);
        Register(typeof(TimeUtils), TimeUtils.ResetForTests);
        // Last among the entries made here; a Register call from elsewhere is appended after it
        // and so resets later.
        Register(typeof(GameDeploymentSettings), static () => GameDeploymentSettings.Current = new GameDeploymentSettings());

        // Reset leaves Store in place, including the in-memory default, so values written before a
        // reset can still be read after it. A test that needs empty preferences has to assign a
        // new store or delete the keys itself.
        Keep(typeof(Prefs), "the preferences store stands for the disk: a relaunch reads the same file");
        Keep(typeof(SlotsService), "a fixed table of endpoints, built once");
        Keep(typeof(AdPlacements), "a fixed table of placements, built once");
        Keep(typeof(LinkSlots), "the built-in symbol weights, made once on first use and never changed");
        Keep(typeof(LocalizedSprites), "a sprite cache that clears itself when the resource loader changes");
        Keep(typeof(LocalizedSprite), "a cache of each sprite's language variant; sprites are the loader's, keys by reference");
        Keep(typeof(CashWindowsBuilder), "the cash windows' sprites, looked up again each time the windows are built");
        Keep(typeof(LookKeys), "the engine the look keys listen on; binding another engine moves them");
        Keep(typeof(GameManager), "the live slot scene's root; cleared when it is destroyed");
        Keep(typeof(LinkSlotsScene), "the slot scene last built; read by tools after a build, replaced by the next");
        Keep(typeof(LinkAnimator), "the live link animator; cleared when it is destroyed");
        // Reset does not stop a live loop. The component's OnDestroy clears Instance, and only if
        // it is still the current one; StartLoop also compares engines, so an instance left from
        // another engine does not keep a new loop from being made.
        Keep(typeof(PassdayLogin), "the live day-change watcher; cleared when it is destroyed");
        Keep(typeof(NotificationClock), "the live notification clock; cleared when it is destroyed");
        // This type is in both tables: its counts are reset by the entry above, while this reason
        // covers only the reference to the open window.
        Keep(typeof(UI.Settings), "the open settings window; cleared when it closes");
        Keep(typeof(SpinController), "the keyboard gate, set by the HUD each time it is built");
        // Holds only as long as nothing writes the value; once code does, the type needs a
        // Register entry to start fresh.
        Keep(typeof(LinkSlotsItemController), "a tuning constant of the icon animation, never written by the game");
    }
}
