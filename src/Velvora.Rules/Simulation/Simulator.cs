using System.Diagnostics;
using System.Runtime.CompilerServices;
using Velvora.Rules.Config;
using Velvora.Rules.Randomness;
using Velvora.Rules.State;

namespace Velvora.Rules.Simulation;

/// <summary>
/// Plays the rules' own calls for many base spins on several threads (one seeded stream and one player per thread)
/// and measures the machine. The simulated player:
/// <list type="bullet">
/// <item>never runs out of lives: when the clock has none left it is given extra lives (the clock is not simulated);
///   the life videos a real player needs for a day's spins are counted instead;</item>
/// <item>takes every video offer: doubled free spins, both multipliers, extra link re-spins, extra bonus picks,
///   every skill as soon as one is free, the piggy bank at the end of each day, every lucky box and level reward;</item>
/// <item>spins the wheel's free spins and opens the full bonus panel at once;</item>
/// <item>plays <see cref="SpinsPerDay"/> base spins a day, then the clock moves on by a day.</item>
/// </list>
/// </summary>
public static class Simulator
{
    /// <summary>Base spins an hour of play allows: a full set of lives, an hour of refill and the day's life claims.</summary>
    public static int SpinsPerDay(GameConfig cfg)
    {
        var refill = cfg.Lives.CooldownSeconds > 0 ? 3600 / cfg.Lives.CooldownSeconds : 0;
        return System.Math.Max(1, cfg.Lives.Max + refill + cfg.Lives.AdDailyTimes * cfg.Lives.AdLives);
    }

    /// <summary>Life videos a day of <paramref name="spinsPerDay"/> spins needs (free claims are not videos).</summary>
    public static int LifeVideosPerDay(GameConfig cfg, int spinsPerDay)
    {
        var refill = cfg.Lives.CooldownSeconds > 0 ? 3600 / cfg.Lives.CooldownSeconds : 0;
        var missing = spinsPerDay - cfg.Lives.Max - refill;
        if (missing <= 0 || cfg.Lives.AdLives <= 0) return 0;
        var claims = System.Math.Min(cfg.Lives.AdDailyTimes, (missing + cfg.Lives.AdLives - 1) / cfg.Lives.AdLives);
        return System.Math.Max(0, claims - cfg.Lives.AdFreeTimes);
    }

    public static SimReport Run(GameConfig cfg, SimOptions options) => Run(cfg, options, out _);

    /// <summary>As <see cref="Run(GameConfig, SimOptions)"/>; also the seconds each worker thread spent on its share.</summary>
    internal static SimReport Run(GameConfig cfg, SimOptions options, out double[] threadSeconds)
    {
        if (options.Spins < 1) throw new ArgumentOutOfRangeException(nameof(options), "spins must be at least 1");
        var threads = System.Math.Clamp(options.Threads, 1, 256);
        var perDay = options.SpinsPerDay > 0 ? options.SpinsPerDay : SpinsPerDay(cfg);
        var workers = new Worker[threads];
        var seconds = new double[threads];
        var clock = Stopwatch.StartNew();
        var list = new Thread[threads];
        for (var t = 0; t < threads; t++)
        {
            var share = options.Spins / threads + (t < options.Spins % threads ? 1 : 0);
            var index = t;
            // Each worker is built on its own thread, so its hot objects sit in that thread's part of the heap;
            // padding on both sides keeps them off a neighbour's cache lines even after the collector packs the heap.
            list[t] = new Thread(() =>
            {
                var own = Stopwatch.StartNew();
                var padBefore = new byte[Padding];
                var w = new Worker(cfg, SeededRandomSource.ForStream(options.Seed, index), options.Country, perDay, share, options.Progress);
                w.Padding = (padBefore, new byte[Padding]);
                workers[index] = w;
                w.Run();
                seconds[index] = own.Elapsed.TotalSeconds;
            }) { IsBackground = true, Name = $"sim-{t}" };
            list[t].Start();
        }
        foreach (var th in list) th.Join();
        clock.Stop();
        threadSeconds = seconds;

        var total = new Tally();
        foreach (var w in workers)
        {
            if (w.Failure is not null) throw new InvalidOperationException("simulation failed: " + w.Failure.Message, w.Failure);
            total.Add(w.Tally);
        }
        return Report(cfg, options, threads, perDay, total, clock.Elapsed.TotalSeconds);
    }

    private static Estimate Estimate(double sum, double sumSq, long n)
    {
        var mean = sum / n;
        var variance = System.Math.Max(0, sumSq / n - mean * mean);
        var sd = System.Math.Sqrt(variance);
        var half = 1.96 * sd / System.Math.Sqrt(n);
        return new Estimate(mean, mean - half, mean + half, sd);
    }

    private static SimReport Report(GameConfig cfg, SimOptions o, int threads, int perDay, Tally t, double seconds)
    {
        var n = t.BaseSpins;
        var chips = Estimate(t.Chips, t.ChipsSq, n);
        var money = Estimate(t.Money, t.MoneySq, n);
        var days = System.Math.Max(1, t.Days);
        var extraChips = t.ExtraChips / days;
        var extraMoney = t.ExtraMoney / days;
        var lifeVideos = LifeVideosPerDay(cfg, perDay);
        var videosPerDay = (t.Videos + (double)lifeVideos * days) / days * ((double)perDay * days / n);
        var moneyPerDay = money.Mean * perDay + extraMoney;
        var chipsPerDay = chips.Mean * perDay + extraChips;
        var rules = new GameRules(cfg, new SeededRandomSource(0));
        var offers = new List<OfferEstimate>();
        foreach (var offer in cfg.Cash)
        {
            if (!cfg.OfferApplies(offer, o.Country)) continue;
            var perSpin = offer.InType == Math.Goods.Money ? moneyPerDay / perDay : chipsPerDay / perDay;
            var forPrice = perSpin > 0 ? (double)offer.InAmount / perSpin : double.PositiveInfinity;
            double forLevel = 0;
            for (var level = 1; level < offer.MinLevel; level++) forLevel += rules.LevelNeed(level);
            forLevel = cfg.Level.ExpPerSpin > 0 ? forLevel / cfg.Level.ExpPerSpin : double.PositiveInfinity;
            var spins = System.Math.Max(forPrice, forLevel);
            offers.Add(new OfferEstimate(offer.Id, offer.Name, offer.InType, offer.InAmount, offer.MinLevel,
                forPrice, forLevel, spins, spins / perDay * videosPerDay, spins / perDay));
        }
        return new SimReport
        {
            BaseSpins = n, FreeSpins = t.FreeSpins, Respins = t.Respins, Threads = threads, Seed = o.Seed, Seconds = seconds,
            SpinsPerSecond = n / System.Math.Max(1e-9, seconds), SpinsPerDay = perDay,
            HitRate = (double)t.Hits / n, ChipsPerSpin = chips, MoneyPerSpin = money,
            FreeSpinRoundsPer1000 = 1000.0 * t.FreeRounds / n, LinkRoundsPer1000 = 1000.0 * t.LinkRounds / n,
            BonusGamesPer1000 = 1000.0 * t.BonusGames / n, PanelBonusGamesPer1000 = 1000.0 * t.PanelGames / n,
            DailyExtraChips = extraChips, DailyExtraMoney = extraMoney, MoneyPerDay = moneyPerDay, ChipsPerDay = chipsPerDay,
            MaxMoneyInADay = t.MaxMoneyDay, VideosPerDay = videosPerDay, VideosPerSpin = videosPerDay / perDay, Offers = offers,
        };
    }

    internal struct Tally
    {
        public long BaseSpins, FreeSpins, Respins, Hits, FreeRounds, LinkRounds, BonusGames, PanelGames, Videos, Days;
        public double Chips, ChipsSq, Money, MoneySq, ExtraChips, ExtraMoney, MaxMoneyDay;

        public void Add(in Tally o)
        {
            BaseSpins += o.BaseSpins; FreeSpins += o.FreeSpins; Respins += o.Respins; Hits += o.Hits;
            FreeRounds += o.FreeRounds; LinkRounds += o.LinkRounds; BonusGames += o.BonusGames; PanelGames += o.PanelGames;
            Videos += o.Videos; Days += o.Days;
            Chips += o.Chips; ChipsSq += o.ChipsSq; Money += o.Money; MoneySq += o.MoneySq;
            ExtraChips += o.ExtraChips; ExtraMoney += o.ExtraMoney; MaxMoneyDay = System.Math.Max(MaxMoneyDay, o.MaxMoneyDay);
        }
    }

    private const int Padding = 128;

    /// <summary>One thread's player. Everything it needs is made up front, so the spin loop allocates nothing between features.</summary>
    internal sealed class Worker
    {
        /// <summary>Kept alive only to hold the worker's objects apart from other threads' (see <see cref="Run(GameConfig, SimOptions, out double[])"/>).</summary>
        public (byte[] Before, byte[] After) Padding;
        private readonly GameConfig _cfg;
        private readonly GameRules _rules;
        private readonly PlayerState _s;
        private readonly GameRules.Call _call;
        private readonly long _spins;
        private readonly int _perDay;
        private readonly Action<long>? _progress;
        private RuleContext _ctx;
        private readonly RuleContext _videoCtx;
        public Tally Tally;
        public Exception? Failure;
        private double _moneyToday;
        private bool _noSkillLeftToday;
        private int _firstSkillLeft;

        public Worker(GameConfig cfg, IRandomSource rng, string country, int perDay, long spins, Action<long>? progress)
        {
            _cfg = cfg;
            _rules = new GameRules(cfg, rng);
            _ctx = new RuleContext { Now = 1_767_225_600, Country = country };
            _videoCtx = _ctx with { AdSource = "sim", NetworkId = "sim" };
            _s = PlayerState.CreateNew(cfg, _ctx, rng);
            _call = _rules.NewCall();
            _call.BuildData = false;
            _call.KeepLedger = false;
            _spins = spins;
            _perDay = perDay;
            _progress = progress;
        }

        public void Run()
        {
            try { Loop(); }
            catch (Exception e) { Failure = e; }
        }

        private void Loop()
        {
            _rules.OnLoginCore(_s, _call, _ctx);
            StartDay();
            var spinsToday = 0;
            for (long i = 0; i < _spins; i++)
            {
                if (spinsToday == _perDay)
                {
                    EndDay();
                    _ctx = _ctx with { Now = _ctx.Now + 86400 };
                    spinsToday = 0;
                    StartDay();
                }
                spinsToday++;
                PlayBaseSpin();
                if ((i & 0xFFFF) == 0 && i > 0) _progress?.Invoke(0x10000);
            }
            EndDay();
        }

        /// <summary>
        /// One base spin and everything it starts. A method of its own so that the JIT compiles it as an ordinary hot
        /// method (with its profile) rather than only as the on-stack replacement of the long-running loop.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        private void PlayBaseSpin()
        {
            var s = _s;
            var call = _call;
            if (OutOfLives(s)) s.Lives.Extra += 1000;
            if (s.Skill.ActiveId == 0 && !_noSkillLeftToday && s.TotalSpins >= _cfg.Skills.MinSpins) TakeSkill();

            var chips0 = s.Chips;
            var money0 = s.Money;
            var code = _rules.PlayCore(s, _ctx, call);
            if (code != RuleCode.Ok) throw new InvalidOperationException($"base spin refused with {code} in status {s.Status}");
            Tally.BaseSpins++;
            var hit = call.Hits > 0 || !IsZero(call.MoneyWon) || s.Status != RoundStatus.Normal;
            if (s.Status == RoundStatus.FreeSpins || s.FreeSpin is not null) Tally.FreeRounds++;
            if (s.Status == RoundStatus.Link) Tally.LinkRounds++;
            if (s.Status == RoundStatus.Bonus || s.PendingBonus is not null) Tally.BonusGames++;
            if (s.Status != RoundStatus.Normal) FinishFeatures();
            if (s.BonusRate >= 10000) { Tally.PanelGames++; PlayPanel(); }

            if (hit) Tally.Hits++;
            var dc = (double)(s.Chips - chips0);
            Tally.Chips += dc; Tally.ChipsSq += dc * dc;
            if (!GameRules.SameBits(s.Money, money0) && s.Money != money0)
            {
                var dm = (double)(s.Money - money0);
                Tally.Money += dm; Tally.MoneySq += dm * dm;
                _moneyToday += dm;
            }
        }

        private void Step(int code)
        {
            if (code != RuleCode.Ok) throw new InvalidOperationException($"feature call refused with {code} in status {_s.Status}");
        }

        /// <summary>Plays whatever the spin started until the machine is back in normal play.</summary>
        private void FinishFeatures()
        {
            var s = _s;
            var call = _call;
            while (s.Status != RoundStatus.Normal)
            {
                call.Reset();
                switch (s.Status)
                {
                    case RoundStatus.FreeSpins:
                        var f = s.FreeSpin!;
                        if (f.Progress == f.Max && f.AdRemain > 0) { Step(_rules.FreeSpinAdCore(s, _videoCtx)); Tally.Videos++; }
                        else if (f.Progress > 0)
                        {
                            Step(_rules.PlayCore(s, _ctx, call));
                            Tally.FreeSpins++;
                            if (s.Status == RoundStatus.Link) Tally.LinkRounds++;
                        }
                        else
                        {
                            Tally.Videos += f.MultipleAgainOrder != 0 ? 2 : 1;
                            Step(_rules.FreeSpinEndCore(s, call, firstVideo: true, secondVideo: true));
                        }
                        break;
                    case RoundStatus.Link:
                        var link = s.Link!;
                        if (link.Progress > 0) { Step(_rules.PlayCore(s, _ctx, call)); Tally.Respins++; }
                        else if (link.AdRemain > 0 && HasFreeCell(link)) { Step(_rules.LinkAdCore(s, _videoCtx)); Tally.Videos++; }
                        else Step(_rules.LinkEndCore(s, call));
                        break;
                    case RoundStatus.Bonus:
                        var board = s.Bonus!;
                        if (board.Progress > 0) Step(_rules.BonusPlayCore(s, call, FirstCovered(board), board.Type));
                        else if (board.AdRemain > 0) { Step(_rules.BonusAdCore(s, _videoCtx)); Tally.Videos++; }
                        else Step(_rules.BonusEndCore(s, call));
                        break;
                    default:
                        throw new InvalidOperationException($"unknown status {s.Status}");
                }
            }
        }

        private void PlayPanel()
        {
            _call.Reset();
            Step(_rules.BonusPlayCore(_s, _call, 1, 1));
            FinishFeatures();
        }

        private static bool HasFreeCell(LinkRound link)
        {
            foreach (var c in link.Locked) if (c == 0) return true;
            return false;
        }

        private static int FirstCovered(BonusBoard b)
        {
            for (var i = 0; i < b.Items.Length; i++) if (b.Items[i] == 0) return i + 1;
            return 1;
        }

        private void TakeSkill()
        {
            // The first skill in the list that still has uses today; a skill refused for the day's limit stays
            // refused until the next day, so the search starts after those.
            var list = _cfg.Skills.List;
            for (var i = _firstSkillLeft; i < list.Count; i++)
            {
                _call.Reset();
                var code = _rules.SkillAdCore(_s, _videoCtx, list[i].Id);
                if (code == RuleCode.Ok) { Tally.Videos++; return; }
                if (code == RuleCode.DailyLimit && i == _firstSkillLeft) _firstSkillLeft++;
            }
            // Every skill refused: only the day's uses can have run out, and they stay out until the next day.
            _noSkillLeftToday = true;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static bool IsZero(decimal d) => GameRules.SameBits(d, 0m) || d == 0;

        /// <summary>The rules would refuse a base spin for want of lives.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private bool OutOfLives(PlayerState s)
        {
            // Extra lives and a clock that has not run backwards are enough; the clock is only read when they are not.
            var l = s.Lives;
            if (l.Extra >= 1 && (l.Cooldown <= 0 || unchecked(_ctx.Now - l.Timestamp) >= 0)) return false;
            return GameRules.LivesAt(_cfg, s, _ctx.Now) < 1;
        }

        private void StartDay()
        {
            Tally.Days++;
            _noSkillLeftToday = false;
            _firstSkillLeft = 0;
            _moneyToday = 0;
            // A fresh day reaches the rules through any call; the wheel comes first in the login chain.
            _call.Reset();
            _rules.PlayCoreDayOnly(_s, _ctx, _call);
            var chips0 = _s.Chips;
            var money0 = _s.Money;
            while (_s.Wheel.Remain > 0) { _call.Reset(); Step(_rules.WheelPlayCore(_s, _call, out _)); }
            while (_s.LuckyBoxesLeft > 0) { _call.Reset(); Step(_rules.GameLuckyCore(_s, _videoCtx, _call, out _)); Tally.Videos++; }
            Extras(chips0, money0);
        }

        private void EndDay()
        {
            var chips0 = _s.Chips;
            var money0 = _s.Money;
            _call.Reset();
            if (_rules.ChipsBoxClaimCore(_s, _videoCtx, _call) == RuleCode.Ok) Tally.Videos++;
            for (var i = 0; i < _cfg.Level.Rewards.Count; i++)
            {
                _call.Reset();
                if (_rules.LevelClaimCore(_s, _videoCtx, _call, i) == RuleCode.Ok) Tally.Videos++;
            }
            Extras(chips0, money0);
            Tally.MaxMoneyDay = System.Math.Max(Tally.MaxMoneyDay, _moneyToday);
        }

        private void Extras(long chips0, decimal money0)
        {
            Tally.ExtraChips += _s.Chips - chips0;
            var dm = (double)(_s.Money - money0);
            Tally.ExtraMoney += dm;
            _moneyToday += dm;
        }
    }
}
