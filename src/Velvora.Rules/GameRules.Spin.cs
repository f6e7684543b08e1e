using Velvora.Rules.Config;
using Velvora.Rules.Math;
using Velvora.Rules.State;

namespace Velvora.Rules;

public sealed partial class GameRules
{
    internal const string ReasonSpin = "spin_win";
    internal const string ReasonFreeSpin = "free_spin_win";
    internal const string ReasonDollar = "dollar_win";

    internal Call NewCall() => new(_cfg.LineTexts.Length);

    /// <summary>"api/slots/play": a base spin (one life), the next free spin, or the next link re-spin, by the round state.</summary>
    public RuleResult Play(PlayerState state, RuleContext ctx)
    {
        var call = NewCall();
        var code = PlayCore(state, ctx, call);
        return Finish(state, call, code, () => BuildSpinBean(state, ctx, call, withGrid: true));
    }

    internal int PlayCore(PlayerState s, RuleContext ctx, Call call)
    {
        call.Reset();
        EnsureDay(s, ctx, call);
        switch (s.Status)
        {
            case RoundStatus.Normal:
                if (LivesAt(_cfg, s, ctx.Now) < 1) return RuleCode.NoLives;
                SpendLife(s, ctx.Now);
                Spin(s, call, free: false);
                return RuleCode.Ok;
            case RoundStatus.FreeSpins:
                if (s.FreeSpin is not { Progress: > 0 }) return RuleCode.WrongState;
                Spin(s, call, free: true);
                return RuleCode.Ok;
            case RoundStatus.Link:
                if (s.Link is not { Progress: > 0 }) return RuleCode.WrongState;
                Respin(s, s.Link);
                return RuleCode.Ok;
            default:
                return RuleCode.WrongState;
        }
    }

    /// <summary>Only the day rollover of a call (the simulator starts its days with it).</summary>
    internal void PlayCoreDayOnly(PlayerState s, RuleContext ctx, Call call) => EnsureDay(s, ctx, call);

    private bool MoneyCapped(PlayerState s) => _cfg.HasMoneyCap && s.SpinMoneyToday >= _cfg.Limits.DailySpinMoneyCap;

    private static bool IsMoneySymbol(int sym) => sym == Symbols.Dollar || Symbols.IsMoneyCoin(sym);

    /// <summary>Stops every reel at a random position; past the day's money cap a reel showing money is stopped again.</summary>
    internal void DrawGrid(int[][] strips, int[] grid, bool noMoney)
    {
        for (var c = 0; c < 5; c++)
        {
            var strip = strips[c];
            var n = strip.Length;
            for (var attempt = 0; ; attempt++)
            {
                var stop = _rng.Next(n);
                var a = strip[stop];
                var b = strip[stop + 1 < n ? stop + 1 : stop + 1 - n];
                var d = strip[stop + 2 < n ? stop + 2 : stop + 2 - n];
                if (noMoney && (IsMoneySymbol(a) || IsMoneySymbol(b) || IsMoneySymbol(d)))
                {
                    if (attempt < 16) continue;
                    if (IsMoneySymbol(a)) a = Symbols.FirstNormal;
                    if (IsMoneySymbol(b)) b = Symbols.FirstNormal;
                    if (IsMoneySymbol(d)) d = Symbols.FirstNormal;
                }
                grid[c] = a;
                grid[5 + c] = b;
                grid[10 + c] = d;
                break;
            }
        }
    }

    private void Spin(PlayerState s, Call call, bool free)
    {
        DrawGrid(free ? _cfg.FreeStrips : _cfg.NormalStrips, s.Grid, MoneyCapped(s));
        var grid = s.Grid;
        call.Hits = LineEvaluator.Evaluate(_cfg, grid, call.HitLine, call.HitLen, call.HitSym, call.HitPay, out var lineChips);

        int dollars = 0, bonuses = 0, freeSymbols = 0, coins = 0;
        for (var i = 0; i < 15; i++)
        {
            var g = grid[i];
            if (g == Symbols.Dollar) dollars++;
            else if (g == Symbols.Bonus) bonuses++;
            else if (g == Symbols.FreeSpins) freeSymbols++;
            else if (g >= Symbols.FirstChipsCoin) coins++;
        }
        var money = dollars >= 3 ? _cfg.DollarPays[dollars] : 0m;

        var skill = free || s.Skill.ActiveId == 0 ? null : _cfg.FindSkill(s.Skill.ActiveId);
        if (skill is not null)
        {
            switch (skill.Effect)
            {
                case "chips_multiplier": lineChips *= skill.Value; break;
                case "chips_percent": lineChips += lineChips * skill.Value / 100; break;
                case "money_multiplier": if (dollars >= 3) money *= skill.Value; break;
            }
        }

        if (lineChips != 0)
        {
            AddChips(s, call, lineChips, free ? ReasonFreeSpin : ReasonSpin);
            call.ChipsWon += lineChips;
            FillPiggy(s, lineChips);
        }
        // Most spins win no money; decimal arithmetic is skipped for them.
        var wonMoney = dollars >= 3 && money != 0;
        if (wonMoney)
        {
            AddMoney(s, call, money, ReasonDollar);
            call.MoneyWon += money;
            s.SpinMoneyToday += money;
        }

        if (!free)
        {
            s.TotalSpins++;
            var rate = _cfg.Bonus.RatePerSpin;
            if (skill is { Effect: "bonus_rate" }) rate *= 2;
            s.BonusRate = System.Math.Min(10000, s.BonusRate + rate);
            AddWheelExp(s, _cfg.Wheel.ExpPerSpin);
            AddLevelExp(s, _cfg.Level.ExpPerSpin);
            if (skill is not null && --s.Skill.SpinsLeft <= 0)
            {
                s.Skill.ActiveId = 0;
                s.Skill.SpinsLeft = 0;
            }
        }
        else
        {
            var round = s.FreeSpin!;
            round.TotalChips += lineChips;
            if (wonMoney) round.TotalMoney += money;
            round.Progress--;
        }

        var award = _cfg.FreeAwards[freeSymbols];
        var link = coins >= _cfg.Link.MinCoins;
        if (award > 0)
        {
            if (free)
            {
                s.FreeSpin!.Progress += award;
                s.FreeSpin.Max += award;
            }
            else s.FreeSpin = new FreeSpinRound { Progress = award, Max = award, AdRemain = _cfg.FreeSpins.DoubleOffers };
        }
        if (free && s.FreeSpin!.Progress == 0) DrawMultiples(s.FreeSpin);

        if (link)
        {
            var round = new LinkRound
            {
                Progress = _cfg.Link.Respins,
                AdRemain = _cfg.Link.AdOffers,
                ReturnStatus = free || award > 0 ? RoundStatus.FreeSpins : RoundStatus.Normal,
            };
            for (var i = 0; i < 15; i++) if (Symbols.IsCoin(grid[i])) round.Locked[i] = grid[i];
            s.Link = round;
            s.Status = RoundStatus.Link;
        }
        else if (award > 0 && !free) s.Status = RoundStatus.FreeSpins;

        if (!free && bonuses >= 3)
        {
            if (s.Status == RoundStatus.Normal)
            {
                s.Bonus = NewBoard(2);
                s.Status = RoundStatus.Bonus;
            }
            else if (s.PendingBonus is null) s.PendingBonus = NewBoard(2);
            else ExtendBoard(s.PendingBonus, _cfg.Bonus.SpinPicks);
        }
    }

    /// <summary>A link re-spin: only free cells spin; a new coin locks and restores the re-spins.</summary>
    private void Respin(PlayerState s, LinkRound link)
    {
        var capped = MoneyCapped(s);
        var grid = s.Grid;
        var landed = false;
        var free = 0;
        for (var i = 0; i < 15; i++)
        {
            if (link.Locked[i] != 0) { grid[i] = link.Locked[i]; continue; }
            var coin = 0;
            if (_rng.Next(10000) < _cfg.Link.RespinCoinChance)
            {
                coin = _cfg.RespinCoinSymbols[Pick(_rng, _cfg.RespinCoinCumulative)];
                if (capped && Symbols.IsMoneyCoin(coin)) coin = 0;
            }
            if (coin != 0)
            {
                link.Locked[i] = coin;
                grid[i] = coin;
                landed = true;
            }
            else
            {
                grid[i] = Symbols.FirstNormal + _rng.Next(Symbols.LastNormal);
                free++;
            }
        }
        link.Progress = free == 0 ? 0 : landed ? _cfg.Link.Respins : link.Progress - 1;
    }

    internal void FillPiggy(PlayerState s, long chips)
    {
        if (chips <= 0 || s.Piggy.Basic >= _cfg.Piggy.Capacity) return;
        s.Piggy.Basic = System.Math.Min(_cfg.Piggy.Capacity, s.Piggy.Basic + chips * _cfg.Piggy.ShareBasisPoints / 10000);
    }

    private void AddWheelExp(PlayerState s, int n)
    {
        var w = s.Wheel;
        var ups = _cfg.Wheel.LevelUp;
        if (w.Level > ups.Count) { w.Exp = 0; return; }
        w.Exp += n;
        while (w.Level <= ups.Count && w.Exp >= ups[w.Level - 1])
        {
            w.Exp -= ups[w.Level - 1];
            w.Level++;
        }
        if (w.Level > ups.Count) w.Exp = 0;
    }

    internal int LevelNeed(int level) => _cfg.Level.NeedBase + _cfg.Level.NeedStep * (level - 1);

    private void AddLevelExp(PlayerState s, int n)
    {
        var l = s.Level;
        l.Exp += n;
        while (l.Exp >= LevelNeed(l.Level))
        {
            l.Exp -= LevelNeed(l.Level);
            l.Level++;
        }
    }

    private void DrawMultiples(FreeSpinRound round)
    {
        if (round.MultipleOrder != 0 || _cfg.Multiple.Count == 0) return;
        var first = _cfg.Multiple[Pick(_rng, _cfg.MultipleCumulative)];
        round.MultipleOrder = first.Order;
        if (_rng.Next(10000) >= _cfg.FreeSpins.MultipleAgainChance) return;
        // The second video only ever improves on the first.
        var total = 0;
        foreach (var m in _cfg.Multiple) if (m.Amount > first.Amount) total += m.Weight;
        if (total <= 0) return;
        var r = _rng.Next(total);
        foreach (var m in _cfg.Multiple)
        {
            if (m.Amount <= first.Amount) continue;
            if (r < m.Weight) { round.MultipleAgainOrder = m.Order; return; }
            r -= m.Weight;
        }
    }

    internal BonusBoard NewBoard(int type)
    {
        var b = _cfg.Bonus;
        var picks = type == 1 ? b.PanelPicks : b.SpinPicks;
        var board = new BonusBoard
        {
            Type = type,
            Progress = picks,
            AdRemain = b.AdOffers,
            Items = new int[b.BoardSize],
            Prizes = new List<string>(picks + b.AdOffers * b.AdPicks),
        };
        for (var i = 0; i < picks + b.AdOffers * b.AdPicks; i++) board.Prizes.Add(b.Prizes[Pick(_rng, _cfg.BonusCumulative)].Order);
        return board;
    }

    /// <summary>A second bonus won while one waits adds its picks to the waiting board (as far as the board has room).</summary>
    private void ExtendBoard(BonusBoard board, int picks)
    {
        var add = System.Math.Min(picks, board.Items.Length - board.Prizes.Count);
        for (var i = 0; i < add; i++) board.Prizes.Add(_cfg.Bonus.Prizes[Pick(_rng, _cfg.BonusCumulative)].Order);
        board.Progress += add;
    }

    /// <summary>A first screen for a new player: one base grid (not paid).</summary>
    internal static void FillStartGrid(GameConfig cfg, PlayerState s, Randomness.IRandomSource rng)
    {
        for (var c = 0; c < 5; c++)
        {
            var strip = cfg.NormalStrips[c];
            var stop = rng.Next(strip.Length);
            for (var r = 0; r < 3; r++) s.Grid[r * 5 + c] = strip[(stop + r) % strip.Length];
        }
    }
}
