/*
 * Turns player state, call results and configuration into the records sent to the client. Small
 * builders each map one slice of PlayerState, such as lives, skills or the level, and
 * BuildSpinBean, BuildLoginData and BuildMessageMark assemble them into whole answers. BuildStatus
 * does the same for the running round and picks which of its parts to show. Play hands
 * BuildSpinBean to Finish as a callback after PlayCore has run, so the state and the call's wins
 * and hits must be settled before these builders read them. BuildClientConfig works from the
 * configuration instead.
 */
using Velvora.Rules.Config;
using Velvora.Rules.Math;
using Velvora.Rules.Records;
using Velvora.Rules.State;

namespace Velvora.Rules;

public sealed partial class GameRules
{
    public static Balance BuildBalance(PlayerState s) => new() { Money = s.Money, Chips = s.Chips };

    /// <summary>
    /// No count of lives is worked out here: the stored timestamp, cooldown and extra lives go out
    /// as they are, while PlayCore counts lives against the clock when a spin needs one.
    /// </summary>
    public LifeBean BuildLife(PlayerState s) => new()
    {
        Life = new LifeBeanData { Timestamp = s.Lives.Timestamp, Cd = s.Lives.Cooldown, Extra = s.Lives.Extra },
        LifeAdTimesLeft = s.Lives.AdTimesLeft,
        FreeLifeTimes = s.Lives.FreeTimesLeft,
        Convert = [],
    };

    // The client keeps the newer of two wheel, skill and piggy records by this stamp; the server clock orders them.
    private static long Stamp(RuleContext ctx) => ctx.Now * 1000;

    public WheelBean BuildWheel(PlayerState s, RuleContext ctx) => new()
    {
        Timestamp = Stamp(ctx), Level = s.Wheel.Level, Exp = s.Wheel.Exp, Remain = s.Wheel.Remain, Max = _cfg.Wheel.DailySpins,
    };

    public SkillInfo BuildSkill(PlayerState s, RuleContext ctx)
    {
        var info = new SkillInfo { Timestamp = Stamp(ctx), SkillStatus = s.Skill.ActiveId, SkillEffectTimes = s.Skill.SpinsLeft };
        foreach (var k in _cfg.Skills.List)
        {
            // A skill with no entry leaves the count at its default, so it is still listed, with
            // zero uses left.
            s.Skill.DailyLeft.TryGetValue(GameConfig.Text(k.Id), out var left);
            info.DailySkillInfo.Add(new DailySkillInfo { SkillId = k.Id, DailyLeftTimes = left });
        }
        return info;
    }

    public ChipsBoxInfo BuildPiggy(PlayerState s, RuleContext ctx)
    {
        RewardInfo? extra = null;
        // ClaimExtra stays null unless a last order is stored and a configured extra has that
        // order and a non-zero type. A match of type 0 is passed over and the search goes on.
        if (s.Piggy.LastExtraOrder is { } order)
            foreach (var e in _cfg.Piggy.Extras)
                if (e.Order == order && e.Type != 0) { extra = e.ToRecord(); break; }
        return new ChipsBoxInfo
        {
            Timestamp = Stamp(ctx), BasicReward = s.Piggy.Basic, DailyTimes = s.Piggy.DailyTimes,
            ClaimBasic = s.Piggy.LastClaimBasic, Max = _cfg.Piggy.Capacity, ClaimExtra = extra,
        };
    }

    public LevelInfo BuildLevel(PlayerState s)
    {
        // The need grows by a fixed step per level: with a base of 100 and a step of 50, level 3
        // needs 100 + 50 * 2 = 200.
        var info = new LevelInfo { Level = s.Level.Level, Exp = s.Level.Exp, Need = LevelNeed(s.Level.Level) };
        // Claimed holds positions in the reward list, not levels, so reordering that list would
        // move old claims to other rewards. 2 is claimed, 1 reached but unclaimed, 0 not reached:
        // at level 5 with rewards at levels 3, 5 and 8 and position 0 claimed, the result is 2, 1,
        // 0.
        for (var i = 0; i < _cfg.Level.Rewards.Count; i++)
            info.RewardStatus.Add(s.Level.Claimed.Contains(i) ? 2 : s.Level.Level >= _cfg.Level.Rewards[i].Level ? 1 : 0);
        return info;
    }

    public BonusInfo BuildBoard(BonusBoard b)
    {
        var info = new BonusInfo { Type = b.Type, Progress = b.Progress, AdRemain = b.AdRemain, Status = [.. b.Items] };
        // Non-zero items are the cells already opened, and their count is also the position of the
        // next prize in the list NewBoard drew in advance.
        var picked = 0;
        foreach (var v in b.Items) if (v != 0) picked++;
        // Only prizes the current picks can reach are sent. With 2 cells opened, Progress 3 and 9
        // prizes drawn, positions 2, 3 and 4 go out; later ones stay on the server.
        for (var i = picked; i < picked + b.Progress && i < b.Prizes.Count; i++)
        {
            var order = b.Prizes[i];
            // An order missing from the configuration adds nothing, so the reward list can be
            // shorter than Progress.
            foreach (var p in _cfg.Bonus.Prizes) if (p.Order == order) { info.BonusReward.Add(p.ToRecord()); break; }
        }
        return info;
    }

    private Multiple? BuildMultiple(int order)
    {
        // Order 0 means no multiple was drawn and gives null. Other orders are used as one-based
        // positions, order 3 reading index 2, so the configured list must stay sorted by Order
        // without gaps.
        if (order < 1 || order > _cfg.Multiple.Count) return null;
        var m = _cfg.Multiple[order - 1];
        return new Multiple { Order = m.Order, Type = m.Type, Amount = m.Amount };
    }

    /// <summary>
    /// MultipleAd is 1 only once the last free spin is used and a multiple exists; Spin draws the
    /// multiples at that moment, through DrawMultiples.
    /// </summary>
    private FreeSpinInfo BuildFreeSpin(FreeSpinRound f) => new()
    {
        Progress = f.Progress, Max = f.Max, AdRemain = f.AdRemain, TotalWinChips = f.TotalChips, TotalWinMoney = f.TotalMoney,
        MultipleAd = f.Progress == 0 && f.MultipleOrder > 0 ? 1 : 0,
        Multiple = BuildMultiple(f.MultipleOrder),
        MultipleAgain = BuildMultiple(f.MultipleAgainOrder),
    };

    private LinkInfo BuildLink(PlayerState s, LinkRound link)
    {
        var (chips, money) = LinkValue(link);
        var grid = new int[15];
        // Locked coins cover whatever the player's grid holds, and the other cells show the grid's
        // own symbols.
        for (var i = 0; i < 15; i++) grid[i] = link.Locked[i] != 0 ? link.Locked[i] : s.Grid[i];
        // A full grid has nothing left to re-spin, so no video for re-spins is offered.
        var adRemain = Array.IndexOf(link.Locked, 0) >= 0 ? link.AdRemain : 0;
        return new LinkInfo { Progress = link.Progress, AdRemain = adRemain, TotalWinChips = chips, TotalWinMoney = money, Slots = BuildGrid(grid) };
    }

    public List<List<SlotsItemBean>> BuildGrid(int[] grid)
    {
        var columns = new List<List<SlotsItemBean>>(5);
        for (var c = 0; c < 5; c++)
        {
            var column = new List<SlotsItemBean>(3);
            for (var r = 0; r < 3; r++)
            {
                // The grid is stored row by row, five cells to a row, while the client gets
                // columns: column 2 reads cells 2, 7 and 12.
                var sym = grid[r * 5 + c];
                // The money test comes first, so a symbol passing both tests shows its money
                // amount; a symbol passing neither shows 0.
                var amount = Symbols.IsMoneyCoin(sym) ? _cfg.CoinMoney[sym] : Symbols.IsCoin(sym) ? _cfg.CoinChips[sym] : 0;
                column.Add(new SlotsItemBean { IconId = sym, Amount = amount });
            }
            columns.Add(column);
        }
        return columns;
    }

    /// <summary>The round state record. A link round that just paid into running free spins is shown beside them.</summary>
    public LocalStatus BuildStatus(PlayerState s, RuleContext ctx, object? ended)
    {
        var status = new LocalStatus { Status = s.Status, BonusRate = s.BonusRate, Wheel = BuildWheel(s, ctx) };
        // This depends on the round existing, not on the status, so free spins stay visible while
        // a link round interrupts them.
        if (s.FreeSpin is { } f) status.FreeSpinInfo = BuildFreeSpin(f);
        if (s.Link is { } link) status.LinkInfo = BuildLink(s, link);
        else if (ended is LinkRound endedLink && s.Status == RoundStatus.FreeSpins) status.LinkInfo = BuildLink(s, endedLink);
        // Only the board being played is shown; one waiting in PendingBonus is not reported here.
        if (s.Status == RoundStatus.Bonus && s.Bonus is { } b) status.BonusInfo = BuildBoard(b);
        return status;
    }

    internal SlotsBean BuildSpinBean(PlayerState s, RuleContext ctx, Call call, bool withGrid)
    {
        var bean = new SlotsBean
        {
            Balance = BuildBalance(s),
            Life = BuildLife(s),
            TotalSpinTimes = s.TotalSpins,
            LocalStatus = BuildStatus(s, ctx, call.Ended),
            BonusInfo = s.PanelBoard is { } panel ? BuildBoard(panel) : null,
            SkillInfo = BuildSkill(s, ctx),
            ChipsBoxInfo = BuildPiggy(s, ctx),
            CashInfo = BuildCashInfo(s, ctx),
            LevelInfo = BuildLevel(s),
        };
        // A call that won nothing of a kind leaves its key out of Rewards instead of sending a
        // zero.
        if (call.ChipsWon != 0) bean.Rewards[GameConfig.Text(Goods.Chips)] = ChipsText(call.ChipsWon);
        if (call.MoneyWon != 0) bean.Rewards[GameConfig.Text(Goods.Money)] = MoneyText(call.MoneyWon);
        if (withGrid)
        {
            bean.Slots = BuildGrid(s.Grid);
            bean.Hits = new List<HitBean>(call.Hits);
            // The hit arrays have room for every line, so only the first call.Hits entries are
            // read. OrderId is the line index plus one. Offset is the line's pay before Spin
            // applies a skill to the total, and a pay of 3,000,000,000 is sent as 2,147,483,647
            // instead of overflowing.
            for (var i = 0; i < call.Hits; i++)
                bean.Hits.Add(new HitBean
                {
                    Line = _cfg.LineTexts[call.HitLine[i]], Length = call.HitLen[i], OrderId = call.HitLine[i] + 1,
                    FollowId = call.HitSym[i], Offset = (int)System.Math.Min(int.MaxValue, call.HitPay[i]),
                });
        }
        return bean;
    }

    public MessageMarkBean BuildMessageMark(PlayerState s, RuleContext ctx) => new()
    {
        Balance = BuildBalance(s), Life = BuildLife(s), CashInfo = BuildCashInfo(s, ctx),
    };

    /// <summary>The login record (the server fills in user id and authorization).</summary>
    public LoginBean BuildLoginData(PlayerState s, RuleContext ctx) => new()
    {
        Country = ctx.Country,
        CountryCode = string.Equals(ctx.Country, "ID", StringComparison.OrdinalIgnoreCase) ? 62 : 0,
        Date = s.DayKey,
        TotalSpinTimes = s.TotalSpins,
        Balance = BuildBalance(s),
        Life = BuildLife(s),
        AbtestTags = new Dictionary<string, string>(s.AbTags),
        LocalStatus = BuildStatus(s, ctx, null),
        BonusInfo = s.PanelBoard is { } panel ? BuildBoard(panel) : null,
        SkillInfo = BuildSkill(s, ctx),
        ChipsBoxInfo = BuildPiggy(s, ctx),
        DailyLuckyBox = s.LuckyBoxesLeft,
        LevelInfo = BuildLevel(s),
        CashInfo = BuildCashInfo(s, ctx),
    };

    /// <summary>The configuration record "api/configs" answers for this player.</summary>
    public ConfigBean BuildClientConfig(PlayerState s, RuleContext ctx)
    {
        // Dictionaries and lists are copied into the record, so adding to or removing from those
        // copies leaves the shared configuration alone.
        var bean = new ConfigBean
        {
            Life = new LifeConfig { Max = _cfg.Lives.Max },
            Lines = new LinesConfig { Configs = new Dictionary<string, string> { ["count"] = GameConfig.Text(_cfg.LineTexts.Length) } },
            AdUnit = _cfg.AdUnit,
            Refresh = new ConfigRefresh { Login = DayBoundaries(_cfg, ctx.Now, _cfg.Day.BoundariesAhead) },
            Switchs = new Dictionary<string, string>(_cfg.Switches),
            Adjoe = new Dictionary<string, string>(_cfg.Offerwall),
            Cash = BuildCashOffers(ctx),
            LevelReward = [.. _cfg.Level.Rewards],
            PayTable = new PayTableConfig
            {
                Pays = _cfg.PayTable.ToDictionary(p => p.Key, p => new List<long>(p.Value)),
                Dollar = [.. _cfg.Dollar.Pays],
                FreeSpins = [.. _cfg.FreeSpins.Awards],
                Lines = [.. _cfg.LineTexts],
                // The spin opens the board at three BONUS symbols.
                BonusSymbols = 3,
                LinkCoins = _cfg.Link.MinCoins,
                LinkRespins = _cfg.Link.Respins,
            },
        };
        // These collections are filled in place, so ConfigBean must create Bonus, Multiple and
        // Wheel itself.
        foreach (var p in _cfg.Bonus.Prizes) bean.Bonus.Add(p.ToRecord());
        foreach (var m in _cfg.Multiple) bean.Multiple.Add(new Multiple { Order = m.Order, Type = m.Type, Amount = m.Amount });
        bean.Wheel.LevelUp.AddRange(_cfg.Wheel.LevelUp);
        foreach (var (level, prizes) in _cfg.Wheel.Levels) bean.Wheel.Rewards[level] = prizes.Select(p => p.ToRecord()).ToList();
        return bean;
    }
}
