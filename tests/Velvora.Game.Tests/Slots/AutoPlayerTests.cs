using Link;
using Velvora.Game.Net;
using Velvora.Game.Slots;

namespace Velvora.Game.Tests.Slots;

public class AutoPlayerTests : SlotSceneTest
{
    [Fact]
    public void It_plays_the_asked_rounds_through_the_button_and_finds_every_grid_on_screen()
    {
        for (int i = 0; i < 4; i++) Server.Queue(Answer(Plain, hits: i == 1 ? new() { new HitBean { line = "22222", length = 3 } } : null));
        var player = AutoPlayer.Attach(Gm, 3);
        Assert.True(Host.RunUntil(() => player.Finished, 20_000));
        Assert.Equal(3, player.rounds);
        Assert.Equal(3, player.presses);
        Assert.Equal(3, Server.PlayRequests);
        Assert.Equal(0, player.gridMismatches);
        Assert.Equal(0, player.Errors);
        Assert.Equal(3, player.Summary()["rounds"]);
    }

    [Fact]
    public void A_grid_on_screen_that_is_not_the_answer_is_counted()
    {
        var answer = Answer(Plain);
        PlayRound(answer);
        var player = AutoPlayer.Attach(Gm, 0);
        Host.Frame();
        Assert.True(player.GridMatches(answer));
        answer.slots![3][1].icon_id = 12;
        Assert.False(player.GridMatches(answer));
        Assert.Contains("row 1 column 3", player.LastMismatch);
    }

    [Fact]
    public void Features_entered_are_counted_and_a_won_free_spin_round_is_played_through_its_windows()
    {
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
        Velvora.Game.Player.LocalPlayer.UpdateLifeBean(new LifeBean { life = new LifeBeanData { cd = 0, extra = 0 }, free_life_times = 1, life_ad_times_left = 3 });
        Server.Other = path => path == SlotsService.LifeAdPath
            ? new LifeBean { life = new LifeBeanData { cd = 0, extra = 5 }, free_life_times = 0, life_ad_times_left = 2 }
            : null;
        Server.Queue(Answer(Plain));
        var player = AutoPlayer.Attach(Gm, 1);
        Assert.True(Host.RunUntil(() => player.Finished, 20_000));
        Assert.Equal(1, player.livesClaimed);
        Assert.Equal(1, player.rounds);
        Assert.Contains(SlotsService.LifeAdPath, Server.Paths);
    }

    [Fact]
    public void When_no_life_can_be_had_the_session_ends_out_of_lives()
    {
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
        Assert.True(player.lifeWaitSeconds >= 25, $"waited {player.lifeWaitSeconds} s");
    }
}
