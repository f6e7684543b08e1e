/*
 * Plays the end of a link round in the slot scene: the banner, the offer of extra re-spins for a
 * video, and the collecting of the coins. ScriptedLinkRound is the server's side, which keeps its
 * own state and changes it only when it accepts a call. RunOutOfRespins brings the client to the
 * point where the re-spins are used up, after which the game either opens the offer or asks to end
 * the round. The tests then run the engine and compare the calls sent, the client's status and the
 * scripted round.
 */
using Link;
using Tov.Messenge;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Scenes;
using Velvora.Game.Sdk;
using Velvora.Game.Slots;
using Velvora.Game.Tests.Slots;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.UI;

/// <summary>
/// A link round the server holds after its re-spins ran out: extra re-spins for a video while offers remain, and an
/// end that pays the round and returns to normal play. Refuses what a real server would refuse, or what the test says.
/// </summary>
internal sealed class ScriptedLinkRound
{
    public static readonly int[][] Coins =
    {
        new[] { 14, 1, 2, 3, 4 },
        new[] { 5, 6, 25, 7, 8 },
        new[] { 9, 14, 2, 3, 4 },
    };

    /// <summary>
    /// With no re-spins left and one offer remaining, the round can accept either call. Tests set
    /// ad_remain to 0 to go straight to collecting.
    /// </summary>
    public LinkInfo Info = new() { progress = 0, ad_remain = 1, slots = SlotSceneTest.Grid(Coins) };
    /// <summary>
    /// RefuseEnds and RefuseAds count down with each refused request, while Ends and Ads count only
    /// the accepted ones.
    /// </summary>
    public int RefuseEnds, RefuseAds, Ends, Ads;
    public bool Ended;

    public ScriptedLinkRound(FakeServer server) => server.Other = Answer;

    /// <summary>
    /// Built anew on each read, so it follows the round: status 3 with a copy of the link while it
    /// runs, status 1 without one after the end.
    /// </summary>
    public LocalStatus State => Ended ? SlotSceneTest.Status(1) : SlotSceneTest.Status(3, link: Copy());

    private object? Answer(string path)
    {
        switch (path)
        {
            case SlotsService.LinkEndPath:
                // A scripted refusal returns before any state changes, so the same request can
                // succeed later.
                if (RefuseEnds > 0) { RefuseEnds--; return null; }
                // An end is also refused while re-spins remain or once the round has paid, so a
                // second payment is impossible here.
                if (Ended || Info.progress > 0) return null;
                // Set before State is read below, so the answer already carries status 1.
                Ended = true;
                Ends++;
                return new SlotsBean { balance = new Balance { chips = 104000, money = 1 }, local_status = State };
            case SlotsService.LinkAdPath:
                if (RefuseAds > 0) { RefuseAds--; return null; }
                // Accepting takes ad_remain from 1 to 0 and progress from 0 to 3. A repeated call
                // is then refused on both counts.
                if (Ended || Info.progress > 0 || Info.ad_remain <= 0) return null;
                Info.ad_remain--;
                Info.progress = 3;
                Ads++;
                return new SlotsBean { local_status = State };
        }
        return null;
    }

    /// <summary>
    /// The counters are copied, so a later change on the server does not leak into a status the
    /// client already holds. The grid is shared by reference, which the Assert.Same on the offer's
    /// slots relies on.
    /// </summary>
    public LinkInfo Copy() => new() { progress = Info.progress, ad_remain = Info.ad_remain, slots = Info.slots };
}

public class LinkRoundWindowTests : SlotSceneTest
{
    private readonly FakeAds _ads;

    // Installed after the base class has reset the process, which would drop it again.
    public LinkRoundWindowTests() => _ads = FakeAds.Install();

    private Linked Banner => (Linked)Gm.uIController!.linked!;
    private LinkAd Offer => (LinkAd)Gm.uIController!.linkAd!;

    /// <summary>
    /// Keeps only the link calls, in the order sent, so ordinary play requests do not disturb the
    /// counts.
    /// </summary>
    private string[] LinkCalls() => Server.Paths.Where(p => p.StartsWith("api/slots/link/", StringComparison.Ordinal)).ToArray();

    /// <summary>The last re-spin of the round has landed and the server says the re-spins are used up.</summary>
    private void RunOutOfRespins(ScriptedLinkRound round)
    {
        Model.UpdateSlotsItemFromServer(round.Info.slots!);
        // The last re-spin still holds the spin button. Tests take the moment running turns false
        // as the end of the round.
        Spin.running = true;
        // The second argument is the status before the last re-spin. Progress going from 1 to 0 is
        // what marks the re-spins as used up.
        Model.ComputeLocalStatus(round.State, Status(3, link: new LinkInfo { progress = 1, ad_remain = round.Info.ad_remain }));
    }

    [Theory]
    [InlineData("US", false)]
    [InlineData("ID", true)]
    public void The_banner_is_shown_at_once_in_the_players_look_and_hides_itself_after_2_s_of_real_time_even_paused(string country, bool indonesian)
    {
        LocalPlayer.UpdateLoginData(new LoginBean { country = country });
        LocalSettings.Instance.SetVibration(true);
        int vibrations = 0;
        Utils.Vibrate = (_, _) => vibrations++;
        Spin.running = true; // the winning spin holds the button
        // Scaled time stands still, so the banner can only close if it counts real time.
        Host.Engine.Time.TimeScale = 0;

        UIController.ShowLinked();
        Assert.True(Banner.showing);
        Assert.Equal(1, UIBase.GetWindowCount());
        // Full size in the same frame, with no opening animation to wait for.
        Assert.Equal(System.Numerics.Vector2.One, Banner.Object.Find("Content")!.Rect.LocalScale);
        Assert.Equal(!indonesian, Banner.holding!.Object.ActiveSelf);
        Assert.Equal(indonesian, Banner.holding_ID!.Object.ActiveSelf);
        var shown = indonesian ? Banner.holding_ID : Banner.holding;
        Assert.Equal(Linked.AnimationName, shown.CurrentName);
        Assert.Equal(1, vibrations);

        // The player cannot dismiss it, and the re-spins wait for it.
        UIBase.CloseTopWindow();
        // 1.9 s falls just short of the 2 s and the 0.2 s below passes it, so closing too early
        // and closing too late both fail.
        Host.RunSeconds(1.9f);
        Assert.True(Banner.showing);
        Assert.True(shown.IsPlaying);
        Assert.Equal(0, Server.PlayRequests);
        Host.RunSeconds(0.2f);
        Assert.False(Banner.showing);
        Assert.False(Banner.Object.ActiveSelf);

        Host.Engine.Time.TimeScale = 1;
        Assert.True(Host.RunUntil(() => Server.PlayRequests == 1, 120), "the first re-spin did not start when the banner closed");
    }

    [Fact]
    public void Each_bolt_plays_its_frames_once_and_leaves_the_screen_before_the_next_coin()
    {
        var round = new ScriptedLinkRound(Server);
        round.Info.ad_remain = 0;
        // Holds any server answer back for 5 s, well beyond the 0.55 s in which the first bolt is
        // watched.
        Server.Delay = 5f;
        RunOutOfRespins(round);
        Host.Frame();
        var bolt = Gm.animatorManager!.link!.component!;
        var image = bolt.GetComponent<Velvora.Engine.Widgets.Image>()!;
        Assert.True(bolt.Object.ActiveInHierarchy);
        Assert.Equal("link_bolt_00", image.Sprite!.Name);
        Host.RunSeconds(0.3f);
        Assert.StartsWith("link_bolt_0", image.Sprite!.Name);
        Assert.NotEqual("link_bolt_00", image.Sprite.Name);
        Host.RunSeconds(0.25f);
        Assert.False(bolt.Object.ActiveSelf);
        // The same bolt object is switched on again for the next coin, so its own active flag is
        // enough to see it return.
        Assert.True(Host.RunUntil(() => bolt.Object.ActiveSelf, 60), "the second coin's bolt did not come");
    }

    [Fact]
    public void A_refused_link_end_is_asked_again_and_the_round_pays_once()
    {
        var round = new ScriptedLinkRound(Server) { RefuseEnds = 2 };
        round.Info.ad_remain = 0;
        RunOutOfRespins(round);
        int restarts = GameStartup.Restarts;
        Assert.True(Host.RunUntil(() => !Spin.running, 1800), "the round did not end");
        // Two refused requests and the accepted third. Fewer than five refusals must not restart
        // the game.
        Assert.Equal(3, LinkCalls().Length);
        Assert.Equal(1, round.Ends);
        Assert.Equal(restarts, GameStartup.Restarts);
        Assert.Equal(1, LocalPlayer.GetLocalStatus()!.status);
        Assert.Equal(104000, LocalPlayer.GetChips());
        Assert.Null(Gm.linkController!.links);
    }

    [Fact]
    public void A_link_end_refused_five_times_reads_the_round_back_and_client_and_server_end_it_together()
    {
        var round = new ScriptedLinkRound(Server) { RefuseEnds = 5 };
        round.Info.ad_remain = 0;
        RunOutOfRespins(round);
        int restarts = GameStartup.Restarts;
        // Five requests have four waits between them, and the 2 s on top leave time for the fifth
        // refusal to be handled.
        Host.RunSeconds(4 * LinkAnimator.RetrySeconds + 2);
        Assert.Equal(5, LinkCalls().Length);
        Assert.Equal(restarts + 1, GameStartup.Restarts);
        Assert.Equal(LinkAnimator.ErrorText, Toast.LastMessage);
        // The client never gives the round up on its own while the server still holds it.
        Assert.False(round.Ended);
        Assert.Equal(3, LocalPlayer.GetLocalStatus()!.status);
        Assert.NotNull(Gm.linkController!.linkInfo);
        Host.RunSeconds(2 * LinkAnimator.RetrySeconds);
        // After the fifth refusal the client stops asking, even when two more retry intervals
        // pass.
        Assert.Equal(5, LinkCalls().Length);

        // The new sign-in hands the server's state to a fresh slot scene: the round resumes and ends on both sides.
        LocalPlayer.UpdateLocalStatus(round.State);
        // The status has to be set before the scene is loaded, because the new scene resumes from
        // it. The five refusals are used up by now, so the next end request is accepted.
        var gm = Reopen();
        Assert.True(Host.RunUntil(() => round.Ended && !gm.spinController!.running && gm.linkController!.links is null, 1800), "the resumed round did not end");
        Assert.Equal(1, round.Ends);
        Assert.Equal(round.State.status, LocalPlayer.GetLocalStatus()!.status);
        Assert.Null(gm.linkController!.linkInfo);
    }

    private GameManager Reopen()
    {
        // Unloading changes the Loaded list, so the loop runs over a copy.
        foreach (var scene in Host.Engine.Scenes.Loaded.ToArray()) Host.Engine.Scenes.Unload(scene);
        Host.Engine.Scenes.Load(LinkSlotsScene.SceneName);
        Host.RunFrames(3);
        return LinkSlotsScene.LastRoot!;
    }

    [Fact]
    public void Watching_the_offer_sends_the_videos_values_and_the_round_goes_on_with_the_extra_respins()
    {
        var round = new ScriptedLinkRound(Server);
        RunOutOfRespins(round);
        Host.RunSeconds(0.4f);
        Assert.True(Offer.showing);
        Assert.Same(round.Info.slots, Offer.link!.slots);
        Assert.Empty(LinkCalls()); // nothing is collected while the offer is open

        _ads.VideoReady = true;
        Assert.True(Host.Engine.Pointer.Tap(Offer.Object.Find("Content/Watch")!));
        Assert.Equal(new[] { AdPlacements.LinkAd }, _ads.Videos);
        Assert.Contains(SdkJournal.Recent, l => l.Contains("\"AD_link_watch\""));

        // The delay keeps the request open long enough to tap Claim while the window is loading.
        Server.Delay = 0.3f;
        Messenger.Send(EventKeys.RewardedVideoClosed, "src", "net", 0.25);
        Assert.True(Offer.loading);
        // While the extra re-spins are asked for, claiming would end a round the server is about to extend.
        Host.Engine.Pointer.Tap(Offer.Object.Find("Content/Claim")!);
        Host.RunSeconds(0.4f);
        // Only the ad call was sent, which shows that the tap on Claim was ignored.
        Assert.Equal(new[] { SlotsService.LinkAdPath }, LinkCalls());
        var sent = Server.Params[Server.Paths.IndexOf(SlotsService.LinkAdPath)];
        Assert.Equal(("src", "net", "0.25"), (sent["ad_source"], sent["network_id"], sent["network_worth"]));
        Assert.False(Offer.showing);
        Assert.False(Offer.loading);
        Assert.Equal(1, LinkAd.AdsGranted);

        // Computed against the last spin (a link round): the re-spins go on at once, with no intro banner.
        Assert.True(Host.RunUntil(() => Server.PlayRequests == 1, 120), "the extra re-spins did not start");
        Assert.False(Banner.showing);
        // The title shows the progress of 3 that the scripted server granted for the video.
        Assert.Equal("3", Gm.linkController!.titleText!.Text);
    }

    [Fact]
    public void Without_a_video_the_player_claims_and_the_round_is_collected_with_the_bonus_panel_back()
    {
        var round = new ScriptedLinkRound(Server);
        RunOutOfRespins(round);
        Host.RunSeconds(0.4f);
        var hud = Gm.uIController!;
        Assert.True(hud.bonusHide);

        // The tap reaches the button although no video is ready, so the offer stays open and only
        // a failure is logged.
        Assert.True(Host.Engine.Pointer.Tap(Offer.Object.Find("Content/Watch")!));
        Assert.Empty(_ads.Videos);
        Assert.Contains(SdkJournal.Recent, l => l.Contains("\"AD_link_fail\""));
        Assert.True(Offer.showing);

        Assert.True(Host.Engine.Pointer.Tap(Offer.Object.Find("Content/Claim")!));
        // A second tap in the same frame must not send a second end request; the single
        // LinkEndPath entry below checks this.
        Host.Engine.Pointer.Tap(Offer.Object.Find("Content/Claim")!);
        Assert.False(Offer.showing);
        Assert.True(Host.RunUntil(() => !Spin.running, 1800), "the claimed round did not end");
        Assert.Equal(new[] { SlotsService.LinkEndPath }, LinkCalls());
        Assert.False(hud.bonusHide);
        Assert.Equal(0, hud.bgAniTime);
        Assert.Equal(1, LocalPlayer.GetLocalStatus()!.status);
        Assert.Equal(104000, LocalPlayer.GetChips());
    }

    [Fact]
    public void A_refused_extra_respin_call_leaves_the_offer_open_to_claim()
    {
        var round = new ScriptedLinkRound(Server) { RefuseAds = 1 };
        RunOutOfRespins(round);
        Host.RunSeconds(0.4f);
        _ads.VideoReady = true;
        Host.Engine.Pointer.Tap(Offer.Object.Find("Content/Watch")!);
        Messenger.Send(EventKeys.RewardedVideoClosed, "src", "net", 0.25);
        Host.RunSeconds(0.2f);
        Assert.True(Offer.showing);
        Assert.False(Offer.loading);
        // The loading cover must go away after a refusal too, or the Claim button could not be
        // used.
        Assert.False(Gm.loadingServer!.Visible);

        Host.Engine.Pointer.Tap(Offer.Object.Find("Content/Claim")!);
        Assert.True(Host.RunUntil(() => round.Ended && !Spin.running, 1800));
        // AdsGranted counts accepted calls, so a watched video whose request was refused leaves it
        // at 0.
        Assert.Equal(0, LinkAd.AdsGranted);
    }
}
