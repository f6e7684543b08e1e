/*
 * Plays ads through the on-screen player and a recording window, checking the countdown, the close
 * and skip buttons, automatic closing and the blocking of clicks below. Ready() must run first: it
 * makes its manager the one the game uses, creates the window and waits for the loads. Rewards
 * then arrive in the window's Videos list, shortly after the ad closes.
 */
using Velvora.Game.Sdk;
using Velvora.Game.Tests.UI;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.Sdk;

public class AdScreenTests : EngineTest
{
    private RecordingWindow _window = null!;

    private MediationAdvertisingManager Ready()
    {
        var m = new MediationAdvertisingManager(new SimulatedMediationSdk(), null, null);
        // The factory returns this very manager, so the window's ad calls reach the one
        // initialised here.
        AdvertisingManager.ResetForTests(() => m);
        m.Init(new Dictionary<string, object> { ["video"] = "v", ["inter"] = "i" });
        Load((scene, _) => _window = RecordingWindow.Create(scene, "Asker"));
        _window.Show(false);
        Seconds(2);
        return m;
    }

    [Fact]
    public void A_rewarded_video_plays_on_screen_with_its_countdown_and_the_window_gets_its_reward()
    {
        Ready();
        Assert.True(_window.ShowRewardedVideo("10"));
        Frames(2);
        Assert.True(Host.IsActive("AdvertisingManager/Video"));
        Assert.False(Host.IsActive("AdvertisingManager/Card"));
        Assert.Equal("Reward in 5 s", Host.TextOf("AdvertisingManager/Video/Countdown"));
        // A little over 4.2 s have played, and the remaining fraction of a second is rounded up to
        // "1 s".
        Seconds(4.2f);
        Assert.Equal("Reward in 1 s", Host.TextOf("AdvertisingManager/Video/Countdown"));
        Seconds(1);
        Assert.Equal("Reward earned", Host.TextOf("AdvertisingManager/Video/Countdown"));
        // The reward is earned but not delivered; the window hears of it only after the close.
        Assert.Empty(_window.Videos);
        Host.Press("AdvertisingManager/Video/Close");
        Host.Release();
        Seconds(0.1f);
        Assert.False(Host.IsActive("AdvertisingManager/Video"));
        var reward = Assert.Single(_window.Videos);
        Assert.Equal("max", reward.Source);
        Assert.StartsWith("10_", reward.Network);
    }

    [Fact]
    public void Headless_play_closes_a_finished_video_by_itself_after_five_seconds()
    {
        // Unset, the choice follows the backend: a headless run closes by itself.
        AdNetworkSettings.Current.AutoClose = null;
        Ready();
        _window.ShowRewardedVideo("10");
        // Together with the next 0.3 s this makes 5.2 s, enough for the video to end, close and
        // deliver its reward.
        Seconds(4.9f);
        Assert.True(AdPlayer.IsPlaying);
        Seconds(0.3f);
        Assert.False(AdPlayer.IsPlaying);
        Assert.Single(_window.Videos);
        Assert.Equal(1, AdStats.VideosWatched);
    }

    [Fact]
    public void An_interstitial_card_can_be_skipped_at_once()
    {
        Ready();
        Assert.True(_window.ShowInterstitial("503"));
        Frames(2);
        Assert.True(Host.IsActive("AdvertisingManager/Card"));
        Host.Press("AdvertisingManager/Card/Skip");
        Host.Release();
        // One frame is enough, as an interstitial has no countdown to wait for.
        Frames(1);
        Assert.False(AdPlayer.IsPlaying);
        Assert.False(Host.IsActive("AdvertisingManager/Card"));
    }

    [Fact]
    public void While_an_ad_plays_the_screen_below_takes_no_clicks()
    {
        Ready();
        int clicks = 0;
        Load((scene, engine) =>
        {
            _window = RecordingWindow.Create(scene, "Asker");
            UiKit.Button(scene.CreateObject("Under"), "Button", null, System.Numerics.Vector2.Zero, () => clicks++, new System.Numerics.Vector2(400, 400));
        });
        _window.Show(false);
        Frames(1);
        // The first press proves that the button can be reached, so an unchanged count later is
        // due to the ad above it.
        Host.Press("Under/Button");
        Host.Release();
        Assert.Equal(1, clicks);
        _window.ShowRewardedVideo("10");
        Frames(1);
        Host.Press("Under/Button");
        Host.Release();
        Assert.Equal(1, clicks);
    }
}
