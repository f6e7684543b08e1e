using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Velvora.Rules.Config;
using Velvora.Rules.Math;
using Velvora.Rules.Randomness;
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
                var counted = Counted(s.Lives, ctx.Now);
                if (LivesOf(_cfg, s, counted) < 1) return RuleCode.NoLives;
                SpendLife(s, ctx.Now, counted);
                Spin(s, call, free: false);
                return RuleCode.Ok;
            case RoundStatus.FreeSpins:
                if (s.FreeSpin is not { Progress: > 0 }) return RuleCode.WrongState;
                Spin(s, call, free: true);
                return RuleCode.Ok;
            case RoundStatus.Link:
                if (s.Link is not { Progress: > 0 }) return RuleCode.WrongState;
                Respin(s, s.Link, call);
                return RuleCode.Ok;
            default:
                return RuleCode.WrongState;
        }
    }

    /// <summary>Only the day rollover of a call (the simulator starts its days with it). It never refuses, so it keeps no undo copy.</summary>
    internal void PlayCoreDayOnly(PlayerState s, RuleContext ctx, Call call)
    {
        var key = DayKeyFor(ctx, call);
        if (key != s.DayKey) ResetDaily(_cfg, s, key);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool MoneyCapped(PlayerState s, Call call)
    {
        if (!_cfg.HasMoneyCap) return false;
        var today = s.SpinMoneyToday;
        // The cap is above zero; and the day's money only changes on a money win, so the last answer usually holds.
        if (SameBits(today, 0m)) return false;
        if (SameBits(today, call.CapSeen)) return call.CapAnswer;
        return MoneyCappedSlow(today, call);
    }

    private bool MoneyCappedSlow(decimal today, Call call)
    {
        call.CapSeen = today;
        return call.CapAnswer = today >= _cfg.Limits.DailySpinMoneyCap;
    }

    /// <summary>Equal bits are equal amounts (the converse need not hold: 1.0 and 1.00).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool SameBits(decimal a, decimal b)
    {
        // A bit cast, not a reference: the amounts can stay in registers instead of going through the stack.
        var x = Unsafe.BitCast<decimal, DecimalBits>(a);
        var y = Unsafe.BitCast<decimal, DecimalBits>(b);
        return x.Low == y.Low && x.Flags == y.Flags && x.High == y.High;
    }

    /// <summary>
    /// The sixteen bytes of a decimal, read in the pieces it is stored in: a wider read of a just-copied value would
    /// wait for the copy to reach the cache. Correct for any layout; only the speed depends on it.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct DecimalBits
    {
        public int Flags;
        public uint High;
        public ulong Low;
    }

    /// <summary>
    /// Stops every reel at a random position, shows the grid and pays its lines; past the day's money cap a reel showing
    /// money is stopped again. Returns the columns' symbol counts (<see cref="StopInfo.Counts"/>, added up).
    /// </summary>
    private uint LandAndPay(ReelTable reels, int[] grid, bool noMoney, Call call, out long lineChips)
    {
        _ = grid[14]; // one bounds check for the fifteen cells below
        if (!noMoney && _seeded is { } seeded) return LandAndPaySeeded(seeded, reels, grid, call, out lineChips);
        uint counts = 0;
        var i0 = Land(reels, 0, grid, noMoney, call, ref counts);
        var i1 = Land(reels, 1, grid, noMoney, call, ref counts);
        var i2 = Land(reels, 2, grid, noMoney, call, ref counts);
        var i3 = Land(reels, 3, grid, noMoney, call, ref counts);
        var i4 = Land(reels, 4, grid, noMoney, call, ref counts);
        // A window cleaned of money is not in the tables; the grid itself is then evaluated.
        call.Hits = (i0 | i1 | i2 | i3 | i4) >= 0
            ? LineEvaluator.Evaluate(_cfg, reels, i0, i1, i2, i3, i4, grid, call.HitLine, call.HitLen, call.HitSym, call.HitPay, out lineChips)
            : LineEvaluator.Evaluate(_cfg, grid, call.HitLine, call.HitLen, call.HitSym, call.HitPay, out lineChips);
        return counts;
    }

    /// <summary>
    /// <see cref="LandAndPay"/> for the seeded source with no money cap in force: five draws in a row, the same ones
    /// the general way makes, and one table entry per reel.
    /// </summary>
    private uint LandAndPaySeeded(SeededRandomSource rng, ReelTable reels, int[] grid, Call call, out long lineChips)
    {
        var lengths = reels.Lengths;
        var offsets = reels.Offsets;
        var stops = reels.Stops;
        _ = lengths[4];
        _ = offsets[4];
        rng.Next5(lengths[0], lengths[1], lengths[2], lengths[3], lengths[4], out var r0, out var r1, out var r2, out var r3, out var r4);
        var i0 = offsets[0] + r0;
        var i1 = offsets[1] + r1;
        var i2 = offsets[2] + r2;
        var i3 = offsets[3] + r3;
        var i4 = offsets[4] + r4;
        var counts = Show(grid, 0, in stops[i0]) + Show(grid, 1, in stops[i1]) + Show(grid, 2, in stops[i2])
            + Show(grid, 3, in stops[i3]) + Show(grid, 4, in stops[i4]);
        call.Hits = LineEvaluator.Evaluate(_cfg, reels, i0, i1, i2, i3, i4, grid, call.HitLine, call.HitLen, call.HitSym, call.HitPay, out lineChips);
        return counts;
    }

    /// <summary>Writes a column's window into the grid; returns its symbol counts.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Show(int[] grid, int column, in StopInfo at)
    {
        var window = at.Window;
        grid[column] = (int)(window & 0xFF);
        grid[5 + column] = (int)((window >> 8) & 0xFF);
        grid[10 + column] = (int)(window >> 16);
        return at.Counts;
    }

    /// <summary>Stops reel <paramref name="column"/> and shows it. Returns the table entry, or -1 when the window had to be cleaned of money.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Land(ReelTable reels, int column, int[] grid, bool noMoney, Call call, ref uint counts)
    {
        var index = reels.Index(column, Draw(reels.Lengths[column]));
        ref readonly var at = ref reels.Stops[index];
        if (noMoney && at.HasMoney)
        {
            index = LandWithoutMoney(reels, column, call);
            at = ref index >= 0 ? ref reels.Stops[index] : ref call.Cleaned[column];
        }
        counts += Show(grid, column, in at);
        return index;
    }

    /// <summary>
    /// The rest of a stop under the money cap: up to sixteen more tries, then money symbols give way to the first
    /// normal one (that window is left in <see cref="Call.Cleaned"/>).
    /// </summary>
    private int LandWithoutMoney(ReelTable reels, int column, Call call)
    {
        for (var attempt = 1; ; attempt++)
        {
            var index = reels.Index(column, Draw(reels.Lengths[column]));
            ref readonly var at = ref reels.Stops[index];
            if (!at.HasMoney) return index;
            if (attempt < 16) continue;
            int Clean(int sym) => StopInfo.IsMoneySymbol(sym) ? Symbols.FirstNormal : sym;
            call.Cleaned[column] = StopInfo.Describe(Clean(at.Top), Clean(at.Middle), Clean(at.Bottom));
            return -1;
        }
    }

    private void Spin(PlayerState s, Call call, bool free)
    {
        var grid = s.Grid;
        var counts = LandAndPay(free ? _cfg.FreeReels : _cfg.NormalReels, grid, MoneyCapped(s, call), call, out var lineChips);
        var dollars = (int)((counts >> StopInfo.DollarShift) & 0xF);
        var bonuses = (int)((counts >> StopInfo.BonusShift) & 0xF);
        var freeSymbols = (int)((counts >> StopInfo.FreeSpinsShift) & 0xF);
        var coins = (int)((counts >> StopInfo.CoinShift) & 0xF);

        // Skill effects by id; 0 = none active (or an id this configuration does not know).
        var skillId = free ? 0 : s.Skill.ActiveId;
        var effects = _cfg.SkillEffectById;
        var effect = (uint)skillId < (uint)effects.Length ? effects[skillId] : 0;
        var skillValue = effect != 0 ? _cfg.SkillValueById[skillId] : 0;
        call.Dollars = dollars;
        call.FreeSymbols = freeSymbols;
        if (effect == GameConfig.SkillChipsMultiplier)
        {
            var raw = lineChips;
            lineChips *= skillValue;
            call.SkillChips = lineChips - raw;
        }
        else if (effect == GameConfig.SkillChipsPercent)
        {
            var extra = lineChips * skillValue / 100;
            lineChips += extra;
            call.SkillChips = extra;
        }

        if (lineChips != 0)
        {
            AddChips(s, call, lineChips, free ? ReasonFreeSpin : ReasonSpin);
            call.ChipsWon += lineChips;
            FillPiggy(s, lineChips);
        }
        // Most spins win no money; decimal arithmetic is skipped for them.
        var wonMoney = false;
        var money = 0m;
        if (dollars >= 3)
        {
            money = _cfg.DollarPays[dollars];
            if (effect == GameConfig.SkillMoneyMultiplier)
            {
                var raw = money;
                money *= skillValue;
                call.SkillMoney = money - raw;
            }
            wonMoney = money != 0;
        }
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
            if (effect == GameConfig.SkillBonusRate) rate *= 2;
            s.BonusRate = System.Math.Min(10000, s.BonusRate + rate);
            AddWheelExp(s, _cfg.Wheel.ExpPerSpin);
            AddLevelExp(s, _cfg.Level.ExpPerSpin);
            if (effect != 0 && --s.Skill.SpinsLeft <= 0)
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
            else s.FreeSpin = NewFreeSpinRound(call, award, _cfg.FreeSpins.DoubleOffers);
        }
        if (free && s.FreeSpin!.Progress == 0) DrawMultiples(s.FreeSpin);

        if (link)
        {
            var round = NewLinkRound(call, _cfg.Link.Respins, _cfg.Link.AdOffers, free || award > 0 ? RoundStatus.FreeSpins : RoundStatus.Normal);
            for (var i = 0; i < 15; i++) if (Symbols.IsCoin(grid[i])) round.Locked[i] = grid[i];
            s.Link = round;
            s.Status = RoundStatus.Link;
        }
        else if (award > 0 && !free) s.Status = RoundStatus.FreeSpins;

        if (!free && bonuses >= 3)
        {
            if (s.Status == RoundStatus.Normal)
            {
                s.Bonus = NewBoard(2, call);
                s.Status = RoundStatus.Bonus;
            }
            else if (s.PendingBonus is null) s.PendingBonus = NewBoard(2, call);
            else ExtendBoard(s.PendingBonus, _cfg.Bonus.SpinPicks);
        }
    }

    /// <summary>A link re-spin: only free cells spin; a new coin locks and restores the re-spins.</summary>
    private void Respin(PlayerState s, LinkRound link, Call call)
    {
        if (_seeded is { } seeded) { RespinSeeded(seeded, s, link, call); return; }
        var capped = MoneyCapped(s, call);
        var grid = s.Grid;
        var locked = link.Locked;
        var chance = _cfg.Link.RespinCoinChance;
        var landed = false;
        var free = 0;
        for (var i = 0; i < 15; i++)
        {
            if (locked[i] != 0) { grid[i] = locked[i]; continue; }
            var coin = 0;
            if (Draw(10000) < chance)
            {
                coin = _cfg.RespinCoinSymbols[Pick(_cfg.RespinCoinCumulative)];
                if (capped && Symbols.IsMoneyCoin(coin)) coin = 0;
            }
            if (coin != 0)
            {
                locked[i] = coin;
                grid[i] = coin;
                landed = true;
            }
            else
            {
                grid[i] = Symbols.FirstNormal + Draw(Symbols.LastNormal);
                free++;
            }
        }
        link.Progress = free == 0 ? 0 : landed ? _cfg.Link.Respins : link.Progress - 1;
    }

    /// <summary><see cref="Respin"/> for the seeded source: the same draws, with its state in registers for the whole re-spin.</summary>
    private void RespinSeeded(SeededRandomSource rng, PlayerState s, LinkRound link, Call call)
    {
        var capped = MoneyCapped(s, call);
        var grid = s.Grid;
        var locked = link.Locked;
        var chance = _cfg.Link.RespinCoinChance;
        var symbols = _cfg.RespinCoinSymbols;
        var cumulative = _cfg.RespinCoinCumulative;
        var landed = false;
        var free = 0;
        _ = grid[14];
        _ = locked[14];
        rng.Load(out var s0, out var s1, out var s2, out var s3);
        for (var i = 0; i < 15; i++)
        {
            if (locked[i] != 0) { grid[i] = locked[i]; continue; }
            var coin = 0;
            if (SeededRandomSource.NextLocal(rng, ref s0, ref s1, ref s2, ref s3, 10000) < chance)
            {
                var r = SeededRandomSource.NextLocal(rng, ref s0, ref s1, ref s2, ref s3, cumulative[^1]);
                var k = 0;
                while (cumulative[k] <= r) k++;
                coin = symbols[k];
                if (capped && Symbols.IsMoneyCoin(coin)) coin = 0;
            }
            if (coin != 0)
            {
                locked[i] = coin;
                grid[i] = coin;
                landed = true;
            }
            else
            {
                grid[i] = Symbols.FirstNormal + SeededRandomSource.NextLocal(rng, ref s0, ref s1, ref s2, ref s3, Symbols.LastNormal);
                free++;
            }
        }
        rng.Store(s0, s1, s2, s3);
        link.Progress = free == 0 ? 0 : landed ? _cfg.Link.Respins : link.Progress - 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void FillPiggy(PlayerState s, long chips)
    {
        if (chips <= 0 || s.Piggy.Basic >= _cfg.Piggy.Capacity) return;
        s.Piggy.Basic = System.Math.Min(_cfg.Piggy.Capacity, s.Piggy.Basic + chips * _cfg.Piggy.ShareBasisPoints / 10000);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AddWheelExp(PlayerState s, int n)
    {
        var w = s.Wheel;
        var ups = _cfg.WheelLevelUp;
        // Most spins neither level up nor find the wheel at its top.
        var level = w.Level;
        if (level >= 1 && level <= ups.Length && w.Exp + n < ups[level - 1] && w.Exp + n >= w.Exp) { w.Exp += n; return; }
        AddWheelExpSlow(s, n);
    }

    private void AddWheelExpSlow(PlayerState s, int n)
    {
        var w = s.Wheel;
        var ups = _cfg.WheelLevelUp;
        if (w.Level > ups.Length) { w.Exp = 0; return; }
        w.Exp += n;
        while (w.Level <= ups.Length && w.Exp >= ups[w.Level - 1])
        {
            w.Exp -= ups[w.Level - 1];
            w.Level++;
        }
        if (w.Level > ups.Length) w.Exp = 0;
    }

    internal int LevelNeed(int level) => _cfg.Level.NeedBase + _cfg.Level.NeedStep * (level - 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AddLevelExp(PlayerState s, int n)
    {
        var l = s.Level;
        l.Exp += n;
        if (l.Exp >= LevelNeed(l.Level)) LevelUp(l);
    }

    private void LevelUp(LevelState l)
    {
        while (l.Exp >= LevelNeed(l.Level))
        {
            l.Exp -= LevelNeed(l.Level);
            l.Level++;
        }
    }

    private void DrawMultiples(FreeSpinRound round)
    {
        if (round.MultipleOrder != 0 || _cfg.Multiple.Count == 0) return;
        var first = _cfg.Multiple[Pick(_cfg.MultipleCumulative)];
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

    internal BonusBoard NewBoard(int type, Call? call = null)
    {
        var b = _cfg.Bonus;
        var picks = type == 1 ? b.PanelPicks : b.SpinPicks;
        var board = TakeSpareBoard(call) ?? new BonusBoard
        {
            Items = new int[b.BoardSize],
            Prizes = new List<string>(picks + b.AdOffers * b.AdPicks),
        };
        board.Type = type;
        board.Progress = picks;
        board.AdRemain = b.AdOffers;
        for (var i = 0; i < picks + b.AdOffers * b.AdPicks; i++) board.Prizes.Add(b.Prizes[Pick(_cfg.BonusCumulative)].Order);
        return board;
    }

    /// <summary>A second bonus won while one waits adds its picks to the waiting board (as far as the board has room).</summary>
    private void ExtendBoard(BonusBoard board, int picks)
    {
        var add = System.Math.Min(picks, board.Items.Length - board.Prizes.Count);
        for (var i = 0; i < add; i++) board.Prizes.Add(_cfg.Bonus.Prizes[Pick(_cfg.BonusCumulative)].Order);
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
