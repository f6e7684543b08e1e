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

    /// <summary>The report and the operator's breakdown of one run.</summary>
    public static SimResult RunDetailed(GameConfig cfg, SimOptions options)
    {
        var report = Run(cfg, options, out _, out var details);
        return new SimResult(report, details);
    }

    /// <summary>As <see cref="Run(GameConfig, SimOptions)"/>; also the seconds each worker thread spent on its share.</summary>
    internal static SimReport Run(GameConfig cfg, SimOptions options, out double[] threadSeconds) => Run(cfg, options, out threadSeconds, out _);

    private static SimReport Run(GameConfig cfg, SimOptions options, out double[] threadSeconds, out SimDetails details)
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
                var w = new Worker(cfg, SeededRandomSource.ForStream(options.Seed, index), options.Country, perDay, share, options.Progress)
                {
                    Stream = index, Cancel = options.Cancel,
                };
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
        var more = new Breakdown();
        foreach (var w in workers)
        {
            if (w.Failure is not null) throw new InvalidOperationException("simulation failed: " + w.Failure.Message, w.Failure);
            total.Add(w.Tally);
            more.Add(w.More, w.Stream);
        }
        if (total.BaseSpins == 0) throw new OperationCanceledException("the run was stopped before a spin was played");
        var report = Report(cfg, options, threads, perDay, total, clock.Elapsed.TotalSeconds);
        details = Details(cfg, options, total, more);
        return report;
    }

    /// <summary>Awards reached fewer times than this get a warning: their rate is too uncertain to tune with.</summary>
    public const int RareAwardCount = 30;

    /// <summary>The client's celebration sizes in chips (big, super, mega); the nominal stake is a twentieth of big.</summary>
    public const long BigWin = 12000, SuperWin = 30000, MegaWin = 50000;
    public const long Stake = BigWin / 20;

    public static readonly string[] TierNames = ["no win", "under 1x", "1-5x", "5-20x", "big", "super", "mega"];

    public static readonly string[] SourceNames =
        ["base lines", "dollars", "free spins", "link rounds", "bonus", "wheel", "piggy bank", "lucky boxes", "level rewards", "videos"];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int TierOf(long chips, bool won) =>
        // Counted, not branched: which tier a spin lands in is as random as the spin, so branches would mispredict.
        // (The thresholds rise, so the count of those reached is the tier; a hit without chips is "under 1x".)
        Bit(chips > 0 || won) + Bit(chips >= Stake) + Bit(chips >= 5 * Stake) + Bit(chips >= BigWin) + Bit(chips >= SuperWin) + Bit(chips >= MegaWin);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Bit(bool b) => Unsafe.BitCast<bool, byte>(b);

    private static AwardRate Rate(string name, long count, long n)
    {
        // Poisson interval on the count; with no case at all the upper end is the 95 % "rule of three".
        var half = 1.96 * System.Math.Sqrt(count);
        var high = count == 0 ? 3.0 : count + half;
        return new AwardRate(name, count, 1000.0 * count / n, 1000.0 * System.Math.Max(0, count - half) / n, 1000.0 * high / n);
    }

    private static SimDetails Details(GameConfig cfg, SimOptions o, in Tally t, Breakdown b)
    {
        var n = t.BaseSpins;
        double chipsTotal = 0, moneyTotal = 0;
        for (var i = 0; i < SourceNames.Length; i++) { chipsTotal += b.SourceChips[i]; moneyTotal += b.SourceMoney[i]; }
        var sources = new List<SourceShare>();
        for (var i = 0; i < SourceNames.Length; i++)
            sources.Add(new SourceShare(SourceNames[i], b.SourceChips[i], b.SourceMoney[i],
                chipsTotal > 0 ? b.SourceChips[i] / chipsTotal : 0, moneyTotal > 0 ? b.SourceMoney[i] / moneyTotal : 0));
        var tiers = new List<WinTier>();
        for (var i = 0; i < TierNames.Length; i++) tiers.Add(new WinTier(TierNames[i], b.Tiers[i], (double)b.Tiers[i] / n));
        var awards = new List<AwardRate>();
        for (var sym = 0; sym < Math.Symbols.Count; sym++)
            for (var len = 3; len <= 5; len++)
                if (cfg.Pays[sym * 6 + len] > 0)
                    awards.Add(Rate($"{SymbolName(sym)} x{len} ({cfg.Pays[sym * 6 + len]:N0} chips)", b.LineAwards[sym * 6 + len], n));
        for (var k = 3; k <= 5; k++)
            if (cfg.DollarPays[k] > 0) awards.Add(Rate($"{(k == 5 ? "5+" : k.ToString())} DOLLAR ({cfg.DollarPays[k]} money)", b.DollarAwards[k], n));
        for (var k = 3; k <= 5; k++)
            if (cfg.FreeAwards[k] > 0) awards.Add(Rate($"{(k == 5 ? "5+" : k.ToString())} FREESPINS ({cfg.FreeAwards[k]} free spins)", b.FreeAwards[k], n));
        awards.Add(Rate("free-spin round", t.FreeRounds, n));
        awards.Add(Rate("link round", t.LinkRounds, n));
        awards.Add(Rate("bonus game (spin)", t.BonusGames, n));
        awards.Add(Rate("bonus game (panel)", t.PanelGames, n));
        var warnings = awards.Where(a => a.Count < RareAwardCount)
            .Select(a => $"{a.Name} was reached {a.Count} times (fewer than {RareAwardCount}): its rate is not reliable in a run this short").ToList();
        var chips = Estimate(t.Chips, t.ChipsSq, n);
        return new SimDetails
        {
            Stake = Stake, Sources = sources, TotalChips = chipsTotal, TotalMoney = moneyTotal, Tiers = tiers,
            VolatilityIndex = 1.96 * chips.StdDev / Stake,
            Largest = b.MaxChips >= 0 ? new LargestWin(b.MaxChips, b.MaxMoney, b.MaxStream, b.MaxSpin) : null,
            Awards = awards, Warnings = warnings, Stopped = n < o.Spins, SpinsAsked = o.Spins,
        };
    }

    private static string SymbolName(int sym) => sym == Math.Symbols.Wild ? "WILD" : $"symbol {sym}";

    /// <summary>
    /// The money balance of <paramref name="players"/> new players over <paramref name="days"/> days of the simulated
    /// play, <paramref name="pointsPerDay"/> points a day (each player its own stream, apart from the run's).
    /// </summary>
    public static double[][] SamplePlayers(GameConfig cfg, SimOptions options, int players, int days, int pointsPerDay)
    {
        var perDay = options.SpinsPerDay > 0 ? options.SpinsPerDay : SpinsPerDay(cfg);
        var every = System.Math.Max(1, perDay / System.Math.Max(1, pointsPerDay));
        var result = new double[players][];
        Parallel.For(0, players, new ParallelOptions { MaxDegreeOfParallelism = System.Math.Clamp(options.Threads, 1, 256) }, p =>
        {
            var spins = (long)days * perDay;
            var trace = new double[spins / every + 1];
            var w = new Worker(cfg, SeededRandomSource.ForStream(options.Seed, SampleStreamBase + p), options.Country, perDay, spins, null)
            {
                Trace = trace, TraceEvery = every,
            };
            w.Run();
            if (w.Failure is not null) throw new InvalidOperationException("simulation failed: " + w.Failure.Message, w.Failure);
            result[p] = trace;
        });
        return result;
    }

    /// <summary>Sample players draw from streams far past any run's workers.</summary>
    private const int SampleStreamBase = 1 << 20;

    /// <summary>What one spin of a stream showed and led to (see <see cref="Replay"/>).</summary>
    public sealed record ReplayedSpin(int Stream, long Spin, int[] Grid, IReadOnlyList<string> Lines, long Chips, double Money, string Features);

    /// <summary>Plays stream <paramref name="stream"/> of a run up to its spin <paramref name="spin"/> (1-based) and tells what that spin did.</summary>
    public static ReplayedSpin Replay(GameConfig cfg, SimOptions options, int stream, long spin)
    {
        if (spin < 1) throw new ArgumentOutOfRangeException(nameof(spin), "spins count from 1");
        var perDay = options.SpinsPerDay > 0 ? options.SpinsPerDay : SpinsPerDay(cfg);
        var w = new Worker(cfg, SeededRandomSource.ForStream(options.Seed, stream), options.Country, perDay, spin, null) { Stream = stream, CaptureSpin = spin };
        w.Run();
        if (w.Failure is not null) throw new InvalidOperationException("simulation failed: " + w.Failure.Message, w.Failure);
        return w.Captured!;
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

    /// <summary>The breakdown's counts; one per worker, added up at the end.</summary>
    internal sealed class Breakdown
    {
        public readonly long[] SourceChips = new long[SourceNames.Length];
        public readonly double[] SourceMoney = new double[SourceNames.Length];
        public readonly long[] Tiers = new long[TierNames.Length];
        public readonly long[] LineAwards = new long[Math.Symbols.Count * 6];
        public readonly long[] DollarAwards = new long[6];
        public readonly long[] FreeAwards = new long[6];
        public long MaxChips = -1, MaxSpin;
        public double MaxMoney;
        public int MaxStream;

        public void Add(Breakdown o, int stream)
        {
            for (var i = 0; i < SourceChips.Length; i++) { SourceChips[i] += o.SourceChips[i]; SourceMoney[i] += o.SourceMoney[i]; }
            for (var i = 0; i < Tiers.Length; i++) Tiers[i] += o.Tiers[i];
            for (var i = 0; i < LineAwards.Length; i++) LineAwards[i] += o.LineAwards[i];
            for (var i = 0; i < 6; i++) { DollarAwards[i] += o.DollarAwards[i]; FreeAwards[i] += o.FreeAwards[i]; }
            if (o.MaxChips > MaxChips) { MaxChips = o.MaxChips; MaxSpin = o.MaxSpin; MaxMoney = o.MaxMoney; MaxStream = stream; }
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
        public readonly Breakdown More = new();
        public int Stream;
        public CancellationToken Cancel;
        /// <summary>When set, the money balance every <see cref="TraceEvery"/> base spins (entry 0: before the first).</summary>
        public double[]? Trace;
        public int TraceEvery = 1;
        /// <summary>The 1-based spin to describe in <see cref="Captured"/>; 0 = none.</summary>
        public long CaptureSpin;
        public ReplayedSpin? Captured;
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
            _call.Recycle = true;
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
            if (Trace is not null) Trace[0] = (double)_s.Money;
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
                if (Trace is not null && (i + 1) % TraceEvery == 0) Trace[(i + 1) / TraceEvery] = (double)_s.Money;
                if ((i & 0xFFFF) == 0 && i > 0)
                {
                    _progress?.Invoke(0x10000);
                    if (Cancel.IsCancellationRequested) break;
                }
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
            var more = More;
            // Three spins in four win nothing: each part below is skipped for them.
            var lineChips = s.Chips - chips0;
            if (lineChips != 0)
            {
                more.SourceChips[(int)Source.Videos] += call.SkillChips;
                more.SourceChips[(int)Source.BaseLines] += lineChips - call.SkillChips;
            }
            if (!GameRules.SameBits(s.Money, money0)) SpinMoney(call, money0);
            if (call.Hits != 0 || call.Dollars >= 3 || call.FreeSymbols >= 3) CountAwards(call);
            if (Tally.BaseSpins == CaptureSpin) Capture(call, s.Status);
            if (s.Status == RoundStatus.FreeSpins || s.FreeSpin is not null) Tally.FreeRounds++;
            if (s.Status == RoundStatus.Link) Tally.LinkRounds++;
            if (s.Status == RoundStatus.Bonus || s.PendingBonus is not null) Tally.BonusGames++;
            if (s.Status != RoundStatus.Normal) FinishFeatures();
            if (s.BonusRate >= 10000) { Tally.PanelGames++; PlayPanel(); }

            if (hit) Tally.Hits++;
            var won = s.Chips - chips0;
            more.Tiers[TierOf(won, hit)]++;
            if (won > more.MaxChips)
            {
                more.MaxChips = won;
                more.MaxSpin = Tally.BaseSpins;
                more.MaxMoney = (double)(s.Money - money0);
            }
            if (Captured is not null && Tally.BaseSpins == CaptureSpin)
                Captured = Captured with { Chips = won, Money = (double)(s.Money - money0) };
            var dc = (double)won;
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
                var chips0 = s.Chips;
                var money0 = s.Money;
                var source = s.Status == RoundStatus.FreeSpins ? Source.FreeSpins : s.Status == RoundStatus.Link ? Source.LinkRounds : Source.Bonus;
                switch (s.Status)
                {
                    case RoundStatus.FreeSpins:
                        var f = s.FreeSpin!;
                        if (f.Progress == f.Max && f.AdRemain > 0) { Step(_rules.FreeSpinAdCore(s, _videoCtx)); Tally.Videos++; }
                        else if (f.Progress > 0)
                        {
                            Step(_rules.PlayCore(s, _ctx, call));
                            CountAwards(call);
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
                Attribute(source, chips0, money0);
            }
        }

        private void SpinMoney(GameRules.Call call, decimal money0)
        {
            var skillMoney = GameRules.SameBits(call.SkillMoney, 0m) ? 0 : (double)call.SkillMoney;
            More.SourceMoney[(int)Source.Videos] += skillMoney;
            More.SourceMoney[(int)Source.Dollars] += (double)(_s.Money - money0) - skillMoney;
        }

        private void Attribute(Source source, long chips0, decimal money0)
        {
            More.SourceChips[(int)source] += _s.Chips - chips0;
            if (!GameRules.SameBits(_s.Money, money0)) More.SourceMoney[(int)source] += (double)(_s.Money - money0);
        }

        /// <summary>The line awards, DOLLAR and FREESPINS counts of the spin just played.</summary>
        private void CountAwards(GameRules.Call call)
        {
            var more = More;
            for (var h = 0; h < call.Hits; h++) more.LineAwards[call.HitSym[h] * 6 + call.HitLen[h]]++;
            if (call.Dollars >= 3) more.DollarAwards[System.Math.Min(5, call.Dollars)]++;
            if (call.FreeSymbols >= 3) more.FreeAwards[System.Math.Min(5, call.FreeSymbols)]++;
        }

        private void Capture(GameRules.Call call, int status)
        {
            var lines = new List<string>();
            for (var h = 0; h < call.Hits; h++)
                lines.Add($"line {call.HitLine[h] + 1}: {SymbolName(call.HitSym[h])} x{call.HitLen[h]} pays {call.HitPay[h]:N0}");
            var features = status switch
            {
                RoundStatus.FreeSpins => "free spins",
                RoundStatus.Link => "link round",
                RoundStatus.Bonus => "bonus game",
                _ => "none",
            };
            Captured = new ReplayedSpin(Stream, CaptureSpin, (int[])_s.Grid.Clone(), lines, 0, 0, features);
        }

        private void PlayPanel()
        {
            _call.Reset();
            var chips0 = _s.Chips;
            var money0 = _s.Money;
            Step(_rules.BonusPlayCore(_s, _call, 1, 1));
            Attribute(Source.Bonus, chips0, money0);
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
            Attribute(Source.Wheel, chips0, money0);
            var chips1 = _s.Chips;
            var money1 = _s.Money;
            while (_s.LuckyBoxesLeft > 0) { _call.Reset(); Step(_rules.GameLuckyCore(_s, _videoCtx, _call, out _)); Tally.Videos++; }
            Attribute(Source.LuckyBoxes, chips1, money1);
            Extras(chips0, money0);
        }

        private void EndDay()
        {
            var chips0 = _s.Chips;
            var money0 = _s.Money;
            _call.Reset();
            if (_rules.ChipsBoxClaimCore(_s, _videoCtx, _call) == RuleCode.Ok) Tally.Videos++;
            Attribute(Source.PiggyBank, chips0, money0);
            var chips1 = _s.Chips;
            var money1 = _s.Money;
            for (var i = 0; i < _cfg.Level.Rewards.Count; i++)
            {
                _call.Reset();
                if (_rules.LevelClaimCore(_s, _videoCtx, _call, i) == RuleCode.Ok) Tally.Videos++;
            }
            Attribute(Source.LevelRewards, chips1, money1);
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
