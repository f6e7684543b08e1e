/*
 * Plays the free-spin, link and bonus rounds from trigger to end. The player's Status says which
 * round is open, and calls that do not fit it are refused with WrongState. Reels made of one short
 * strip force the trigger; then Play or BonusPlay uses up the round, a video may extend it, and
 * the matching End call closes it and returns the player to normal play. Some tests write the
 * round into the state by hand to reach a case directly.
 */
using Velvora.Rules.Math;
using Velvora.Rules.Records;
using Velvora.Rules.State;
using static Velvora.Rules.Tests.Fixtures;

namespace Velvora.Rules.Tests;

public class FeatureFlowTests
{
    [Fact]
    public void Free_spins_from_trigger_to_multiplied_end()
    {
        // With nothing but 13 on the normal reels, the first spin fills all fifteen cells with it
        // and is sure to open free spins.
        var (rules, s) = Start(NormalReels("13,13,13"));
        var chips0 = s.Chips;
        Check(s, () => rules.Play(s, Ctx));
        Assert.Equal(RoundStatus.FreeSpins, s.Status);
        // Tried on a clone, so the real player has not used the video yet and the refusals below
        // start from an untouched round.
        var info = ((SlotsBean)rules.FreeSpinAd(s.Clone(), Video).Data!).LocalStatus!.FreeSpinInfo!;
        Assert.Equal(40, info.Max);                        // fifteen symbols award 20, the video doubles them

        Assert.Equal(RuleCode.VideoRequired, Check(s, () => rules.FreeSpinAd(s, Ctx)).Code);
        // The round cannot be ended while free spins are left.
        Assert.Equal(RuleCode.WrongState, Check(s, () => rules.FreeSpinEnd(s, Video, null)).Code);
        Check(s, () => rules.FreeSpinAd(s, Video));
        // The video doubles a round once; a second one is refused even though spins are left.
        Assert.Equal(RuleCode.DailyLimit, Check(s, () => rules.FreeSpinAd(s, Video)).Code);

        var lives = GameRules.LivesAt(rules.Config, s, Ctx.Now);
        // Progress counts the spins left. A free spin may itself open a link round, which has to
        // be finished before the free spins can go on.
        while (s.Status != RoundStatus.Normal && s.FreeSpin is { Progress: > 0 })
        {
            Check(s, () => rules.Play(s, Ctx));
            while (s.Status == RoundStatus.Link) FinishLink(rules, s);
        }
        Assert.Equal(lives, GameRules.LivesAt(rules.Config, s, Ctx.Now));  // free spins cost no life
        // The last free spin does not close the round. Until FreeSpinEnd is called, Play stays
        // refused.
        Assert.Equal(RuleCode.WrongState, Check(s, () => rules.Play(s, Ctx)).Code);

        var round = s.FreeSpin!;
        Assert.NotEqual(0, round.MultipleOrder);
        // MultipleOrder is a one-based place in the Multiple list, so 0 would mean none was drawn.
        // The chips won were credited spin by spin, so the end pays only the rest: a factor of 2
        // on 1000 chips would add 1000, not 2000. The product is rounded down before the
        // subtraction.
        var expected = (long)decimal.Floor(rules.Config.Multiple[round.MultipleOrder - 1].Amount * round.TotalChips) - round.TotalChips;
        var before = s.Chips;
        var end = Check(s, () => rules.FreeSpinEnd(s, Video, null));
        Assert.Equal(expected, s.Chips - before);
        Assert.Equal(RoundStatus.Normal, ((SlotsBean)end.Data!).LocalStatus!.Status);
        Assert.True(s.Chips > chips0);
    }

    [Fact]
    public void The_second_multiplier_needs_both_videos_and_a_readable_record()
    {
        var (rules, s) = Start(NormalReels("13,13,13"));
        s.Status = RoundStatus.FreeSpins;
        // A round with no spins left, ready to be ended. Its 1000 chips count as already paid,
        // which is why ten times that amount adds only 9000 below.
        s.FreeSpin = new FreeSpinRound { Progress = 0, Max = 8, TotalChips = 1000, MultipleOrder = 1, MultipleAgainOrder = 8 };
        // An unreadable second record refuses the whole call, so the first multiplier is not paid
        // either.
        Assert.Equal(RuleCode.BadParameter, Check(s, () => rules.FreeSpinEnd(s, Video, "{not json")).Code);
        var before = s.Chips;
        Check(s, () => rules.FreeSpinEnd(s, Video, "{\"ad_source\":\"max\",\"network_id\":\"n\",\"network_worth\":\"\"}"));
        Assert.Equal(9000, s.Chips - before);              // the 10x multiplier on 1000 chips
    }

    /// <summary>
    /// Uses up the re-spins first, because LinkEnd is refused while any are left. If a link round
    /// opened inside free spins, the caller's loop then carries on with those.
    /// </summary>
    private static void FinishLink(GameRules rules, PlayerState s)
    {
        while (s.Link is { Progress: > 0 }) Check(s, () => rules.Play(s, Ctx));
        Check(s, () => rules.LinkEnd(s, Ctx));
    }

    [Fact]
    public void Link_round_locks_coins_and_pays_every_locked_value_once()
    {
        // Each cell of the normal reels shows a coin, so the trigger spin already fills the grid.
        // The round still opens with re-spins, and it takes one more Play to find the grid full
        // and set Progress to 0.
        var (rules, s) = Start(NormalReels("14,15,23"));
        Check(s, () => rules.Play(s, Ctx));
        Assert.Equal(RoundStatus.Link, s.Status);
        Assert.Equal(RuleCode.WrongState, Check(s, () => rules.LinkEnd(s, Ctx)).Code);  // re-spins left
        Check(s, () => rules.Play(s, Ctx));                                             // grid full: the round is over
        Assert.Equal(0, s.Link!.Progress);
        Assert.Equal(RuleCode.WrongState, Check(s, () => rules.LinkAd(s, Video)).Code); // no free cell to re-spin

        // Read before LinkEnd closes the round, to have a figure to hold the payout against.
        var (chips, money) = rules.LinkValue(s.Link);
        Assert.Equal(s.Grid.Sum(g => rules.Config.CoinChips[g]), chips);
        var c0 = s.Chips; var m0 = s.Money;
        var r = Check(s, () => rules.LinkEnd(s, Ctx));
        Assert.Equal(chips, s.Chips - c0);
        Assert.Equal(money, s.Money - m0);
        var bean = (SlotsBean)r.Data!;
        // The chips are also reported to the client, as text under the key "2".
        Assert.Equal(chips.ToString(), bean.Rewards["2"]);
        Assert.Equal(RoundStatus.Normal, s.Status);
        // A second end is refused, so the locked values cannot be paid twice.
        Assert.Equal(RuleCode.WrongState, Check(s, () => rules.LinkEnd(s, Ctx)).Code);
    }

    [Fact]
    public void Link_re_spins_lock_new_coins_and_reset_the_count()
    {
        // At 10000 each free cell is certain to land a coin.
        var cfg = With(n => n["link"]!["respin_coin_chance"] = 10000);
        var (rules, s) = Start(cfg);
        s.Status = RoundStatus.Link;
        s.Link = new LinkRound { Progress = 1, AdRemain = 1 };
        // Six cells are locked by hand, which leaves nine for the re-spin to fill.
        for (var i = 0; i < 6; i++) s.Link.Locked[i] = Symbols.FirstChipsCoin;
        Check(s, () => rules.Play(s, Ctx));
        Assert.All(s.Link.Locked, c => Assert.True(Symbols.IsCoin(c)));  // every free cell landed a coin
        Assert.Equal(0, s.Link.Progress);                                  // and a full grid ends the round
    }

    [Fact]
    public void Bonus_game_pays_the_prizes_it_showed_in_advance()
    {
        var (rules, s) = Start(NormalReels("11,11,11"));
        Check(s, () => rules.Play(s, Ctx));
        Assert.Equal(RoundStatus.Bonus, s.Status);
        // BonusAd is refused while picks are left and then carries no data, so the empty bean
        // stands in and its status is null. The clone keeps the real player out of it.
        var shown = ((SlotsBean)rules.BonusAd(s.Clone(), Video).Data ?? new SlotsBean()).LocalStatus;
        Assert.Null(shown);                                                  // extra picks only once the picks are used

        var board = rules.BuildBoard(s.Bonus!);
        Assert.Equal(16, board.Status.Count);
        // Cells are numbered from 1 to 16, so 0 and 17 are just outside.
        Assert.Equal(RuleCode.BadParameter, Check(s, () => rules.BonusPlay(s, Ctx, 0, 2)).Code);
        Assert.Equal(RuleCode.BadParameter, Check(s, () => rules.BonusPlay(s, Ctx, 17, 2)).Code);
        // Prizes are handed out in the order of this list, whichever cell is picked. Cell 5
        // therefore gets the first one, stored at index 4.
        var next = board.BonusReward[0];
        var r = Check(s, () => rules.BonusPlay(s, Ctx, 5, 2));
        Assert.Equal(int.Parse(next.Order), s.Bonus!.Items[4]);
        Assert.Equal(RuleCode.BadParameter, Check(s, () => rules.BonusPlay(s, Ctx, 5, 2)).Code);   // already uncovered
        // With cell 5 these are the three picks of the round; the refused repeat did not use one
        // up. The fourth is refused until a video adds two more.
        Check(s, () => rules.BonusPlay(s, Ctx, 6, 2));
        Check(s, () => rules.BonusPlay(s, Ctx, 7, 2));
        Assert.Equal(RuleCode.WrongState, Check(s, () => rules.BonusPlay(s, Ctx, 8, 2)).Code);
        Assert.Equal(RuleCode.VideoRequired, Check(s, () => rules.BonusAd(s, Ctx)).Code);
        Check(s, () => rules.BonusAd(s, Video));
        // The extra picks have to be used before the round can end.
        Assert.Equal(RuleCode.WrongState, Check(s, () => rules.BonusEnd(s, Ctx)).Code);
        Check(s, () => rules.BonusPlay(s, Ctx, 8, 2));
        Check(s, () => rules.BonusPlay(s, Ctx, 9, 2));
        Assert.Equal(RuleCode.DailyLimit, Check(s, () => rules.BonusAd(s, Video)).Code);
        var end = (SlotsBean)Check(s, () => rules.BonusEnd(s, Ctx)).Data!;
        Assert.Equal(RoundStatus.Normal, end.LocalStatus!.Status);
        Assert.Equal(1, end.BonusInfo!.Type);           // the record the client keeps for the next full panel
        Assert.Equal(RuleCode.WrongState, Check(s, () => rules.BonusPlay(s, Ctx, 1, 2)).Code);
    }

    [Fact]
    public void Full_panel_opens_its_prepared_board_on_the_first_pick()
    {
        var (rules, s) = Start(GameConfigDefault());
        // The last argument tells the boards apart: 1 is the full panel, 2 the board opened by the
        // reels.
        Assert.Equal(RuleCode.WrongState, Check(s, () => rules.BonusPlay(s, Ctx, 1, 1)).Code);   // panel not full
        // Fills the panel directly, without the spins that would raise the rate.
        s.BonusRate = 10000;
        // Read before the pick, because the pick turns the prepared board into the open round.
        var prepared = rules.BuildBoard(s.PanelBoard!);
        Check(s, () => rules.BonusPlay(s, Ctx, 3, 1));
        Assert.Equal(RoundStatus.Bonus, s.Status);
        Assert.Equal(0, s.BonusRate);
        Assert.Equal(int.Parse(prepared.BonusReward[0].Order), s.Bonus!.Items[2]);
        // A board is still in place after the pick, so the panel has one to show while it fills
        // again.
        Assert.NotNull(s.PanelBoard);
    }

    private static Config.GameConfig GameConfigDefault() => Config.GameConfig.LoadDefault();
}
