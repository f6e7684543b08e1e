using System.Globalization;
using System.Runtime.CompilerServices;
using Velvora.Rules.Config;
using Velvora.Rules.Math;
using Velvora.Rules.Randomness;
using Velvora.Rules.State;

namespace Velvora.Rules;

/// <summary>
/// The game's rules: one method per state-changing request. Each method either refuses (non-zero code, state untouched,
/// empty ledger) or changes the state and returns the answer's record with a ledger whose sums equal the balance changes.
/// Safe to share between threads when the random source is (<see cref="CryptoRandomSource"/> is); a state is not.
/// </summary>
public sealed partial class GameRules(GameConfig config, IRandomSource random)
{
    public GameConfig Config { get; } = config;
    private readonly GameConfig _cfg = config;
    private readonly IRandomSource _rng = random;
    // The seeded source is sealed: calling it directly lets the spin's draws inline. Same object, same sequence.
    private readonly SeededRandomSource? _seeded = random as SeededRandomSource;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Draw(int exclusiveMax) => _seeded is { } seeded ? seeded.Next(exclusiveMax) : _rng.Next(exclusiveMax);

    /// <summary>Per-call bookkeeping; the simulator reuses one so that a call allocates nothing.</summary>
    internal sealed partial class Call(int lines)
    {
        public readonly List<LedgerEntry> Ledger = new(8);
        public readonly int[] HitLine = new int[lines];
        public readonly int[] HitLen = new int[lines];
        public readonly int[] HitSym = new int[lines];
        public readonly long[] HitPay = new long[lines];
        /// <summary>Columns landed under the money cap whose window had to be cleaned (not in the reel tables).</summary>
        public readonly StopInfo[] Cleaned = new StopInfo[5];
        /// <summary>The round a call just closed, for the answer.</summary>
        public object? Ended;
        public bool BuildData = true;
        /// <summary>Off in the simulator, which reads balances, not the ledger.</summary>
        public bool KeepLedger = true;
        /// <summary>A copy taken before a day rollover, to put back if the call is then refused.</summary>
        public PlayerState? Backup;
        public long ChipsWon;
        public decimal MoneyWon;
        public int Hits;
        // What the last spin showed and what an active skill added, for the simulator's breakdown.
        public int Dollars, FreeSymbols;
        public long SkillChips;
        public decimal SkillMoney;
        // The last day window seen by a reused call, so the day zone is consulted once a day, not once a spin.
        public long DayFrom = long.MaxValue, DayTo = long.MinValue;
        public int DayKey;
        // The last money-cap answer, by the exact bits of the day's spin money it was given for.
        public decimal CapSeen;
        public bool CapAnswer;

        public void Reset()
        {
            Ledger.Clear();
            Backup = null;
            ChipsWon = 0;
            MoneyWon = 0;
            Hits = 0;
            Dollars = 0;
            FreeSymbols = 0;
            SkillChips = 0;
            SkillMoney = 0;
            Ended = null;
        }
    }

    private RuleResult Finish(PlayerState state, Call call, int code, Func<object?>? data)
    {
        if (code != RuleCode.Ok)
        {
            if (call.Backup is not null) state.CopyFrom(call.Backup);
            return RuleResult.Fail(code);
        }
        return new RuleResult { Data = data?.Invoke(), Ledger = call.Ledger.ToArray(), Payout = call.Ended as PayoutRequest };
    }

    // ---- balances ----------------------------------------------------------------------------------------------

    internal static void AddChips(PlayerState s, Call call, long amount, string reason)
    {
        if (amount == 0) return;
        s.Chips = checked(s.Chips + amount);
        if (call.KeepLedger) call.Ledger.Add(new LedgerEntry(Currency.Chips, amount, reason));
    }

    internal static void AddMoney(PlayerState s, Call call, decimal amount, string reason)
    {
        if (amount == 0) return;
        s.Money += amount;
        if (call.KeepLedger) call.Ledger.Add(new LedgerEntry(Currency.Money, amount, reason));
    }

    /// <summary>Grants a configured prize: money, chips or lives.</summary>
    internal void Grant(PlayerState s, Call call, int type, decimal amount, string reason)
    {
        switch (type)
        {
            case Goods.Money: AddMoney(s, call, amount, reason); break;
            case Goods.Chips: AddChips(s, call, (long)amount, reason); break;
            case Goods.Life: s.Lives.Extra = checked(s.Lives.Extra + (int)amount); break;
        }
    }

    internal static int Pick(IRandomSource rng, int[] cumulative)
    {
        var r = rng.Next(cumulative[^1]);
        var i = 0;
        while (cumulative[i] <= r) i++;
        return i;
    }

    /// <summary><see cref="Pick(IRandomSource, int[])"/> on this rules' own source.</summary>
    private int Pick(int[] cumulative)
    {
        var r = Draw(cumulative[^1]);
        var i = 0;
        while (cumulative[i] <= r) i++;
        return i;
    }

    // ---- days --------------------------------------------------------------------------------------------------

    internal static int DayKeyOf(GameConfig cfg, long now)
    {
        var local = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(now), cfg.DayZone);
        return local.Year * 10000 + local.Month * 100 + local.Day;
    }

    /// <summary>Unix seconds of the next <paramref name="count"/> midnights of the day zone after <paramref name="now"/>.</summary>
    public static List<long> DayBoundaries(GameConfig cfg, long now, int count)
    {
        var list = new List<long>(count);
        var local = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(now), cfg.DayZone);
        var date = local.Date;
        for (var i = 1; list.Count < count && i < count + 3; i++)
        {
            var midnight = date.AddDays(i);
            var offset = cfg.DayZone.GetUtcOffset(midnight);
            var t = new DateTimeOffset(midnight, offset).ToUnixTimeSeconds();
            if (t > now) list.Add(t);
        }
        return list;
    }

    /// <summary>Starts a new game day when the clock has passed into one; keeps a backup so a refused call can undo it.</summary>
    private void EnsureDay(PlayerState s, RuleContext ctx, Call call)
    {
        var key = DayKeyFor(ctx, call);
        if (key == s.DayKey) return;
        call.Backup = s.Clone();
        ResetDaily(_cfg, s, key);
    }

    /// <summary>The day key of the call's clock, looked up once per day window for a reused call.</summary>
    private int DayKeyFor(RuleContext ctx, Call call)
    {
        if (ctx.Now >= call.DayFrom && ctx.Now < call.DayTo) return call.DayKey;
        var key = DayKeyOf(_cfg, ctx.Now);
        call.DayKey = key;
        call.DayFrom = ctx.Now;
        call.DayTo = NextBoundary(_cfg, ctx.Now) ?? ctx.Now + 1;
        return key;
    }

    /// <summary>The first of <see cref="DayBoundaries"/>, without a list (the simulator asks once a simulated day).</summary>
    internal static long? NextBoundary(GameConfig cfg, long now)
    {
        var local = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(now), cfg.DayZone);
        var date = local.Date;
        for (var i = 1; i < 4; i++)
        {
            var midnight = date.AddDays(i);
            var t = new DateTimeOffset(midnight, cfg.DayZone.GetUtcOffset(midnight)).ToUnixTimeSeconds();
            if (t > now) return t;
        }
        return null;
    }

    internal static void ResetDaily(GameConfig cfg, PlayerState s, RuleContext ctx) => ResetDaily(cfg, s, DayKeyOf(cfg, ctx.Now));

    private static void ResetDaily(GameConfig cfg, PlayerState s, int dayKey)
    {
        s.DayKey = dayKey;
        s.Lives.AdTimesLeft = cfg.Lives.AdDailyTimes;
        s.Lives.FreeTimesLeft = cfg.Lives.AdFreeTimes;
        s.Wheel.Remain = cfg.Wheel.DailySpins;
        s.Skill.DailyLeft.Clear();
        foreach (var k in cfg.Skills.List) s.Skill.DailyLeft[cfg.SkillKey(k.Id)] = k.DailyTimes;
        s.Piggy.DailyTimes = 0;
        s.LuckyBoxesLeft = cfg.LuckyBox.DailyBoxes;
        s.CashAppliedToday.Clear();
        s.SpinMoneyToday = 0;
    }

    // ---- lives -------------------------------------------------------------------------------------------------

    /// <summary>Lives counted by the clock (before the maximum), as the client counts them.</summary>
    internal static long Counted(LivesState l, long now)
    {
        long cooldown = l.Cooldown;
        if (cooldown <= 0) return 0;
        var elapsed = now - l.Timestamp;
        // Every spin asks; mostly less than one cool-down has passed, which needs no division. Below 2^52 the
        // integer quotient is what flooring the double one gives; beyond, the double one is kept as it was.
        if ((ulong)elapsed < (ulong)cooldown) return 0;
        if ((ulong)elapsed < 1UL << 52) return elapsed / cooldown;
        return (long)System.Math.Floor(elapsed / (double)cooldown);
    }

    public static int LivesAt(GameConfig cfg, PlayerState s, long now) => LivesOf(cfg, s, Counted(s.Lives, now));

    private static int LivesOf(GameConfig cfg, PlayerState s, long counted) =>
        (int)System.Math.Max(0, System.Math.Min(cfg.Lives.Max, counted) + s.Lives.Extra);

    /// <summary>Takes one life: a clock life first (which restarts the refill when the clock was full), else an extra one.</summary>
    /// <param name="counted">The clock's count at <paramref name="now"/>, as <see cref="Counted"/> gives it.</param>
    private void SpendLife(PlayerState s, long now, long counted)
    {
        var l = s.Lives;
        if (System.Math.Min(_cfg.Lives.Max, counted) >= 1)
        {
            if (counted >= _cfg.Lives.Max) l.Timestamp = now - (long)(_cfg.Lives.Max - 1) * l.Cooldown;
            else l.Timestamp += l.Cooldown;
        }
        else l.Extra--;
    }

    /// <summary>Keeps the clock's start within reach of now, so a long absence does not overflow it.</summary>
    private void CatchUpLives(PlayerState s, long now)
    {
        var l = s.Lives;
        if (l.Cooldown != _cfg.Lives.CooldownSeconds)
        {
            // A changed cool-down keeps the lives the player has on the clock.
            var have = System.Math.Min(_cfg.Lives.Max, System.Math.Max(0, Counted(l, now)));
            l.Cooldown = _cfg.Lives.CooldownSeconds;
            l.Timestamp = now - have * (long)l.Cooldown;
        }
        if (l.Cooldown > 0 && Counted(l, now) > _cfg.Lives.Max) l.Timestamp = now - (long)_cfg.Lives.Max * l.Cooldown;
        if (l.Timestamp > now) l.Timestamp = now;
    }

    internal static string MoneyText(decimal m) => m.ToString(CultureInfo.InvariantCulture);
    internal static string ChipsText(long c) => c.ToString(CultureInfo.InvariantCulture);
}
