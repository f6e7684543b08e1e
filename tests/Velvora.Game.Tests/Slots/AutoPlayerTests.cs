/*
 * Runs an AutoPlayer on the slot scene against a scripted server and checks that it plays its
 * rounds and gets past refusals, features, missing lives and reward windows. A test sets the
 * player's state, queues spin answers, answers other paths through Server.Other, attaches a player
 * with a number of rounds and runs frames until it is finished. Queued answers serve the spins in
 * order, and a spin that meets an empty queue is refused. The player's own counters are then
 * compared with the requests that the server saw.
 */
using Link;
using Velvora.Game.Net;
using Velvora.Game.Slots;

namespace Velvora.Game.Tests.Slots;

public class AutoPlayerTests : SlotSceneTest
{
    [Fact]
    public void It_plays_the_asked_rounds_through_the_button_and_finds_every_grid_on_screen()
    {
        // One answer more than the three rounds asked for, so the stop comes from the player's
        // target and not from an empty queue. The second answer has a winning line, so the grid
        // check covers a paying round too.
        for (int i = 0; i < 4; i++) Server.Queue(Answer(Plain, hits: i == 1 ? new() { new HitBean { line = "22222", length = 3 } } : null));
        var player = AutoPlayer.Attach(Gm, 3);
        Assert.True(Host.RunUntil(() => player.Finished, 20_000));
        Assert.Equal(3, player.rounds);
        // Three spins and the close of the piggy bank that the start-up pop-ups open.
        Assert.Equal(4, player.presses);
        Assert.Equal(3, Server.PlayRequests);
        Assert.Equal(0, player.gridMismatches);
        Assert.Equal(0, player.Errors);
        Assert.Equal(3, player.Summary()["rounds"]);
    }

    [Fact]
    public void Refused_spins_are_pressed_again_ever_more_slowly_and_play_goes_on_once_the_server_answers()
    {
        // The queue is empty: every spin is refused.
        var player = AutoPlayer.Attach(Gm, 2);
        Host.RunSeconds(40);
        // Pauses of 2, 4, 6, 8 s after the refusals in a row: about five presses in 40 s, not one per stopped spin.
        Assert.InRange(Server.PlayRequests, 4, 7);
        Assert.Equal(Server.PlayRequests, player.refusals);
        Server.Queue(Answer(Plain));
        Server.Queue(Answer(Plain));
        // The limit is in frames and generous, since the player may still be sitting out a long
        // pause when the answers are queued.
        Assert.True(Host.RunUntil(() => player.Finished, 60 * 60));
        Assert.Equal(2, player.rounds);
    }

    [Fact]
    public void A_grid_on_screen_that_is_not_the_answer_is_counted()
    {
        var answer = Answer(Plain);
        PlayRound(answer);
        // The round is already played, so the player is attached with a target of 0 just for its
        // grid comparison.
        var player = AutoPlayer.Attach(Gm, 0);
        Host.Frame();
        Assert.True(player.GridMatches(answer));
        // Changes the data after it was drawn, so one cell differs from the screen. The first
        // index is the column and the second the row, which is why [3][1] is reported as row 1
        // column 3. Plain must not hold icon 12 in that cell, or nothing would differ.
        answer.slots![3][1].icon_id = 12;
        Assert.False(player.GridMatches(answer));
        Assert.Contains("row 1 column 3", player.LastMismatch);
    }

    [Fact]
    public void Features_entered_are_counted_and_a_won_free_spin_round_is_played_through_its_windows()
    {
        // The first answer enters the feature with 2 of 2 free spins left, and the next two bring
        // progress to 1 and 0. The three rounds are thus one base spin and two free ones, after
        // which the answer from FreeSpinEndPath sets the status back to 1.
        var fs = new FreeSpinInfo { progress = 2, max = 2 };
        Server.Queue(Answer(Plain, Status(2, fs)));
        Server.Queue(Answer(Plain, Status(2, new FreeSpinInfo { progress = 1, max = 2 })));
        Server.Queue(Answer(Plain, Status(2, new FreeSpinInfo { progress = 0, max = 2 })));
        Server.Other = path => path == SlotsService.FreeSpinEndPath ? new SlotsBean { local_status = Status(1) } : null;
        var player = AutoPlayer.Attach(Gm, 3);
        Assert.True(Host.RunUntil(() => player.Finished, 60_000));
        Assert.Equal(1, player.freeSpinRounds);
        Assert.Equal(3, player.rounds);
        Assert.Contains(SlotsService.FreeSpinEndPath, Server.Paths);
        Assert.Equal(1, Velvora.Game.UI.FreeSpinEnded.Collected);
        Assert.Equal(1, Velvora.Game.Player.LocalPlayer.GetLocalStatus()!.status);
    }

    [Fact]
    public void Without_lives_it_claims_a_free_one_first()
    {
        // No life is left but one free claim is. The claim's answer brings extra to 5 and uses up
        // the free claim, so the single queued spin can follow.
        Velvora.Game.Player.LocalPlayer.UpdateLifeBean(new LifeBean { life = new LifeBeanData { cd = 0, extra = 0 }, free_life_times = 1, life_ad_times_left = 3 });
        Server.Other = path => path == SlotsService.LifeAdPath
            ? new LifeBean { life = new LifeBeanData { cd = 0, extra = 5 }, free_life_times = 0, life_ad_times_left = 2 }
            : null;
        Server.Queue(Answer(Plain));
        var player = AutoPlayer.Attach(Gm, 1);
        Assert.True(Host.RunUntil(() => player.Finished, 20_000));
        Assert.Equal(1, player.Summary()["lives_claimed"]);
        Assert.False(Velvora.Game.UI.UIBase.TopWindow is Velvora.Game.UI.LifeAd);
        Assert.Equal(1, player.rounds);
        Assert.Contains(SlotsService.LifeAdPath, Server.Paths);
    }

    [Fact]
    public void When_no_life_can_be_had_the_session_ends_out_of_lives()
    {
        // Both kinds of claim are used up and cd is 0, so there is no running clock to wait for,
        // unlike in the next test. The session ends before any spin is requested.
        Velvora.Game.Player.LocalPlayer.UpdateLifeBean(new LifeBean { life = new LifeBeanData { cd = 0, extra = 0 }, free_life_times = 0, life_ad_times_left = 0 });
        var player = AutoPlayer.Attach(Gm, 5);
        Assert.True(Host.RunUntil(() => player.Finished, 2_000));
        Assert.True(player.OutOfLives);
        Assert.Equal(0, Server.PlayRequests);
    }

    [Fact]
    public void With_the_claims_used_up_it_waits_for_the_lives_clock_and_plays_on()
    {
        // The device clock follows the host's virtual time, so half a minute passes in a few hundred frames.
        var origin = DateTimeOffset.FromUnixTimeSeconds(1_800_000_000);
        var time = Host.Engine.Time;
        // Set before the timestamp is read below, so the life's start time and the player's wait
        // run on the same clock.
        Velvora.Game.Core.GameClock.Set(() => origin.AddSeconds(time.RealTime));
        long now = Velvora.Game.Player.LocalPlayer.GetTimestamp();
        // No life now and no claim left; the clock gives the next life 30 s from now.
        Velvora.Game.Player.LocalPlayer.UpdateLifeBean(new LifeBean { life = new LifeBeanData { timestamp = now - 30, cd = 60, extra = 0 }, free_life_times = 0, life_ad_times_left = 0 });
        Assert.Equal(0, Velvora.Game.Player.LocalPlayer.GetLife());
        Server.Queue(Answer(Plain));
        var player = AutoPlayer.Attach(Gm, 1);
        Assert.True(Host.RunUntil(() => player.WaitingForLives, 600));
        Assert.Equal(0, Server.PlayRequests);
        Assert.True(Host.RunUntil(() => player.Finished, 60 * 60));
        Assert.False(player.OutOfLives);
        Assert.Equal(1, player.rounds);
        // The next life is due after 60 - 30 = 30 s; the limit of 25 leaves room for time that
        // passes before the player begins to wait.
        Assert.True(player.lifeWaitSeconds >= 25, $"waited {player.lifeWaitSeconds} s");
    }
    [Fact]
    public void It_claims_the_full_piggy_bank_and_an_offered_lucky_box_through_their_buttons()
    {
        var ads = Velvora.Game.Tests.UI.FakeAds.Install();
        ads.VideoReady = true;
        Velvora.Game.Player.LocalPlayer.UpdateChipsBoxInfo(new ChipsBoxInfo { basic_reward = 3000, max = 3000, daily_times = 0 });
        Velvora.Game.Player.LocalPlayer.UpdateDailyLuckyBox(1);
        Server.Other = path => path switch
        {
            SlotsService.ChipsBoxClaimPath => new ChipsBoxClaimBean
            {
                balance = new Balance { chips = 9000 },
                chips_box_info = new ChipsBoxInfo { basic_reward = 0, max = 3000, daily_times = 1, claim_basic = 3000 },
            },
            SlotsService.LuckyBoxPath => new LuckyBoxBean { daily_lucky_box = 0, balance = new Balance { chips = 19000 }, reward_amount = 10000 },
            _ => null,
        };
        Server.Queue(Answer(Plain));
        var player = AutoPlayer.Attach(Gm, 1);
        // The start-up pop-ups show the piggy bank; the lucky box comes on top of it.
        Gm.uIController!.ShowLuckyBox();
        for (int i = 0; i < 2; i++)
        {
            // Waiting for the count to exceed i takes the two claims one at a time: the second
            // video is asked for only after the first close event. The test sends that event
            // itself, in place of a real ad.
            Assert.True(Host.RunUntil(() => ads.Videos.Count > i, 2_000), "no video was asked for");
            Host.RunFrames(2);
            Tov.Messenge.Messenger.Send(Tov.Messenge.EventKeys.RewardedVideoClosed, "src", "net", 0.1);
        }
        Assert.True(Host.RunUntil(() => player.Finished, 20_000));
        // The order is part of the check: the window on top is served before the one beneath it.
        Assert.Equal(new[] { "22", "20" }, ads.Videos);
        Assert.Equal(1, player.Summary()["lucky_boxes"]);
        Assert.Equal(1, player.Summary()["pig_claims"]);
        Assert.Equal(0, player.Errors);
        Assert.Equal(1, player.rounds);
    }
}
