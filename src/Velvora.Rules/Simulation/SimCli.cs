/*
 * Runs the simulator from command-line arguments and prints its figures as text, JSON or a report.
 * Run parses the options, loads the configurations, and then either replays a single spin or plays
 * each configuration in turn through Simulator. The results are kept as SimVariant records; the
 * Format methods turn them into text, and with two or more of them Compare sets the later ones
 * against the first. ProgressBar is the only state shared between threads during a run. Problems
 * go to the error writer, and the exit code tells how the run ended.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Velvora.Rules.Config;

namespace Velvora.Rules.Simulation;

/// <summary>What the executable gives the simulator's command line: the terminal, Ctrl+C, and the HTML writer.</summary>
public sealed class SimCliHost
{
    /// <summary>Standard error is a terminal: a progress bar is drawn there for runs longer than a second.</summary>
    public bool ErrorIsTerminal { get; init; }
    /// <summary>Cancelled on Ctrl+C: the run stops and the figures so far are printed.</summary>
    public CancellationToken Cancel { get; init; }
    /// <summary>Writes the HTML report to the path; returns an error text, or null.</summary>
    public Func<SimReportInput, string, string?>? WriteReport { get; init; }
}

/// <summary>Everything a report file shows: each configuration's run, the comparison, and the sample players of the first.</summary>
public sealed record SimReportInput(IReadOnlyList<SimVariant> Variants, IReadOnlyList<ComparedFigure> Comparison,
    double[][] SamplePlayers, int SampleDays, int SamplePointsPerDay, decimal? CheapestMoneyPrice, string? CheapestName);

/// <summary>One configuration's run.</summary>
public sealed record SimVariant(string Name, SimResult Result);

/// <summary>
/// One figure of two runs: the values, the difference and whether it lies outside what chance explains (95 %);
/// <see cref="Significant"/> is null for figures without a standard error.
/// </summary>
public sealed record ComparedFigure(string Name, string Variant, double Base, double Value, double Difference, bool? Significant);

/// <summary>"velvora sim --spins N [--threads T] [--seed S] [--config FILE]... [--country C] [--spins-per-day D] [--report FILE.html] [--replay STREAM:SPIN] [--json]".</summary>
public static class SimCli
{
    /// <summary>
    /// Printed to the output with exit code 0 when help is asked for, and to the error writer with
    /// code 2 after a bad argument.
    /// </summary>
    public const string Usage = "usage: velvora sim --spins N [--threads T] [--seed S] [--config FILE]... [--country ID|US] [--spins-per-day D] [--report FILE.html] [--replay STREAM:SPIN] [--json]";

    /// <summary>
    /// Used for the report only: 20 players over 14 days at 24 points a day, which is 336 points
    /// for each player.
    /// </summary>
    public const int SampleCount = 20, SampleDays = 14, SamplePointsPerDay = 24;

    /// <summary>
    /// Uses a default host: no progress bar, a token that is never cancelled and no report writer,
    /// so --report ends with code 2.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error) => Run(args, output, error, new SimCliHost());

    /// <summary>
    /// Returns 0 on success or help, 1 when the report cannot be written, 2 for bad arguments or a
    /// bad configuration, and 130 when the run was stopped early.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, SimCliHost host)
    {
        var options = new SimOptions();
        var configPaths = new List<string>();
        var json = false;
        string? reportPath = null;
        (int Stream, long Spin)? replay = null;
        // The loop variable is shared with Value, which moves it past the value it takes. For
        // "--spins 1000" it goes from 0 to 1 inside the switch, and the loop then steps to 2.
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Takes the next argument whatever it looks like, so an option name following directly
            // is consumed as the value.
            string Value()
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            try
            {
                // A repeated option overwrites the earlier one, except --config, which adds to the
                // list. Arguments are handled left to right, so help wins only if nothing before
                // it was refused.
                switch (a)
                {
                    case "--spins": options = options with { Spins = ParseCount(Value(), a) }; break;
                    // The cap is applied while the number is still a long, so the cast cannot
                    // wrap: 5000000000 becomes 256.
                    case "--threads": options = options with { Threads = (int)System.Math.Min(256, ParseCount(Value(), a)) }; break;
                    // Accepts digits only, with no sign, spaces or underscores. Zero is a valid
                    // seed, which is why ParseCount is not used.
                    case "--seed": options = options with { Seed = ulong.Parse(Value(), NumberStyles.None, CultureInfo.InvariantCulture) }; break;
                    case "--config": configPaths.Add(Value()); break;
                    case "--country": options = options with { Country = Value().Trim().ToUpperInvariant() }; break;
                    case "--spins-per-day": options = options with { SpinsPerDay = (int)System.Math.Min(1_000_000, ParseCount(Value(), a)) }; break;
                    case "--report": reportPath = Value(); break;
                    case "--replay":
                        var parts = Value().Split(':');
                        if (parts.Length != 2) throw new ArgumentException("--replay needs STREAM:SPIN, as the largest win names it");
                        // "3:1_500" means stream 3, spin 1500. Streams may be 0, but ParseCount
                        // makes spins start at 1 and only the spin part may contain underscores.
                        replay = ((int)System.Math.Min(int.MaxValue, long.Parse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture)), ParseCount(parts[1], a));
                        break;
                    case "--json": json = true; break;
                    case "-h" or "--help": output.WriteLine(Usage); return 0;
                    default: throw new ArgumentException($"unknown option {a}");
                }
            }
            catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
            {
                error.WriteLine($"velvora sim: {e.Message}");
                error.WriteLine(Usage);
                return 2;
            }
        }
        // Tested before any spin is played, so a long run is not spent on a report that cannot be
        // made; the later call to WriteReport depends on it too.
        if (reportPath is not null && host.WriteReport is null)
        {
            error.WriteLine("velvora sim: --report is not available here");
            return 2;
        }

        // All configurations are loaded before the first run, so a faulty last file is reported at
        // once and not after the earlier ones have been played.
        var configs = new List<(string Name, GameConfig Config)>();
        // Without --config the list is a single null, which stands for the built-in configuration
        // and is shown as "shipped".
        foreach (var path in configPaths.Count == 0 ? [null] : configPaths.Select(p => (string?)p))
        {
            try { configs.Add((path is null ? "shipped" : Path.GetFileName(path), path is null ? GameConfig.LoadDefault() : GameConfig.FromFile(path))); }
            catch (GameConfigException e)
            {
                error.WriteLine($"velvora sim: the configuration {path} cannot be used:");
                foreach (var p in e.Problems) error.WriteLine("  - " + p);
                return 2;
            }
        }

        // A replay uses the first configuration only and returns here, so --json and --report
        // produce nothing with it. The seed must be that of the run in which the spin was seen.
        if (replay is { } r)
        {
            var spin = Simulator.Replay(configs[0].Config, options, r.Stream, r.Spin);
            output.Write(FormatReplay(spin, options));
            return 0;
        }

        var variants = new List<SimVariant>();
        var stopped = false;
        foreach (var (name, cfg) in configs)
        {
            // Disposed at the end of each pass, also on break, so the bar is erased before the
            // figures are printed. With a null writer it counts but draws nothing.
            using var bar = new ProgressBar(host.ErrorIsTerminal ? error : null, options.Spins,
                configs.Count > 1 ? $"{name}: " : "");
            // The with expression makes a copy, so every configuration is played with the same
            // seed and options, and the comparison rests on that.
            var result = Simulator.RunDetailed(cfg, options with { Progress = bar.Add, Cancel = host.Cancel });
            variants.Add(new SimVariant(name, result));
            // The partial result has already been added, so its figures are still printed;
            // configurations after it are skipped.
            if (result.Details.Stopped) { stopped = true; break; }
        }

        foreach (var v in variants)
        {
            if (variants.Count > 1) output.Write($"== {v.Name}\n");
            output.Write(Format(v.Result.Report));
            output.Write(FormatDetails(v.Result.Details, v.Result.Report, options));
            // Written after the text of the same variant and to the same writer, so a program
            // reading the JSON has to pick out that line.
            if (json) output.WriteLine(JsonSerializer.Serialize(v.Result.Report, ReportJson));
        }
        var comparison = variants.Count > 1 ? Compare(variants) : [];
        if (comparison.Count > 0) output.Write(FormatComparison(variants, comparison));
        if (stopped) output.Write("stopped early: the figures above are of the spins played" + (variants.Count < configs.Count ? "; later configurations were not run" : "") + "\n");

        if (reportPath is not null)
        {
            var first = configs[0].Config;
            var samples = Simulator.SamplePlayers(first, options, SampleCount, SampleDays, SamplePointsPerDay);
            // Picks the lowest money price among the offers that apply to the chosen country; with
            // equal prices the first in the configuration wins. If there is none, price and name
            // are both null in the report input.
            var cheapest = first.Cash.Where(o => first.OfferApplies(o, options.Country) && o.InType == Math.Goods.Money).OrderBy(o => o.InAmount).FirstOrDefault();
            var input = new SimReportInput(variants, comparison, samples, SampleDays, SamplePointsPerDay, cheapest?.InAmount, cheapest?.Name);
            var problem = host.WriteReport!(input, reportPath);
            // A returned text means failure. The figures are already printed by then, and code 1
            // takes precedence over 130 for a stopped run.
            if (problem is not null)
            {
                error.WriteLine($"velvora sim: the report cannot be written: {problem}");
                return 1;
            }
            // Goes to the error writer, which keeps the output to the figures alone.
            error.WriteLine($"report written to {reportPath}");
        }
        // 130 is the shell convention for a program ended by Ctrl+C: 128 plus signal number 2.
        return stopped ? 130 : 0;
    }

    /// <summary>The figures two runs are compared on, each with its standard error when it has one.</summary>
    public static IReadOnlyList<(string Name, double Value, double? Se)> Figures(SimResult r)
    {
        var t = r.Report;
        var n = (double)t.BaseSpins;
        // Standard error of a rate, treating the number of events as a Poisson count whose
        // deviation is its square root. At 5 per 1000 over 1,000,000 spins there are 5000 events,
        // the root is about 70.7, and the result is about 0.071 per 1000.
        double Rate(double per1000) => 1000 * System.Math.Sqrt(per1000 * n / 1000) / n;
        // Min would throw on an empty list of doubles, so a run without offers gives NaN instead.
        var cheapest = t.Offers.Count > 0 ? t.Offers.Min(o => o.Days) : double.NaN;
        // Compare pairs these by position, so the order and number of entries must not depend on
        // the run. The hit rate uses the binomial error: a rate of 0.25 over 1,000,000 spins gives
        // about 0.043 percentage points.
        return
        [
            ("hit rate %", 100 * t.HitRate, 100 * System.Math.Sqrt(t.HitRate * (1 - t.HitRate) / n)),
            ("chips per spin", t.ChipsPerSpin.Mean, t.ChipsPerSpin.StdDev / System.Math.Sqrt(n)),
            ("money per spin", t.MoneyPerSpin.Mean, t.MoneyPerSpin.StdDev / System.Math.Sqrt(n)),
            ("free-spin rounds /1000", t.FreeSpinRoundsPer1000, Rate(t.FreeSpinRoundsPer1000)),
            ("link rounds /1000", t.LinkRoundsPer1000, Rate(t.LinkRoundsPer1000)),
            ("bonus games /1000", t.BonusGamesPer1000, Rate(t.BonusGamesPer1000)),
            ("panel bonus games /1000", t.PanelBonusGamesPer1000, Rate(t.PanelBonusGamesPer1000)),
            ("volatility index", r.Details.VolatilityIndex, null),
            ("money per day", t.MoneyPerDay, null),
            ("days to first cash-out", cheapest, null),
        ];
    }

    /// <summary>Every variant against the first: differences, and whether each lies outside the 95 % interval of the difference.</summary>
    public static IReadOnlyList<ComparedFigure> Compare(IReadOnlyList<SimVariant> variants)
    {
        var list = new List<ComparedFigure>();
        // Needs at least one variant; with exactly one, the loop below does not run and the list
        // stays empty.
        var baseFigures = Figures(variants[0].Result);
        for (var v = 1; v < variants.Count; v++)
        {
            var figures = Figures(variants[v].Result);
            for (var i = 0; i < figures.Count; i++)
            {
                var (name, a, seA) = baseFigures[i];
                var (_, b, seB) = figures[i];
                // The errors of the two runs are combined as if independent. With errors 0.3 and
                // 0.4 the combined one is 0.5 and the limit 0.98, so a difference of 1 counts as
                // significant. If either error is missing the answer is null, not false.
                bool? significant = seA is { } x && seB is { } y ? System.Math.Abs(b - a) > 1.96 * System.Math.Sqrt(x * x + y * y) : null;
                list.Add(new ComparedFigure(name, variants[v].Name, a, b, b - a, significant));
            }
        }
        return list;
    }

    /// <summary>A bar on standard error, drawn at most every 200 ms and only after the first second.</summary>
    private sealed class ProgressBar(TextWriter? terminal, long total, string label) : IDisposable
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        /// <summary>
        /// Guards the drawing and the time of the last draw; the spin counter is updated with
        /// Interlocked outside it.
        /// </summary>
        private readonly Lock _gate = new();
        private long _done;
        private long _lastDrawn = -1;
        /// <summary>
        /// Lets Dispose leave the terminal alone when the run was too short for a bar to appear.
        /// </summary>
        private bool _drawn;

        public void Add(long spins)
        {
            // The sum includes this call's spins and those of other threads so far, so concurrent
            // callers lose nothing.
            var now = Interlocked.Add(ref _done, spins);
            if (terminal is null) return;
            var ms = _clock.ElapsedMilliseconds;
            // A cheap test without the lock, so that most calls return without waiting for another
            // thread.
            if (ms < 1000 || ms - _lastDrawn < 200) return;
            lock (_gate)
            {
                // Tested again because another thread may have drawn while this one waited. If
                // that draw was at 1200 ms, a thread holding 1205 leaves here.
                if (ms - _lastDrawn < 200) return;
                _lastDrawn = ms;
                // Capped at 1 so that the filled part never exceeds the width, since a negative
                // count of dots would throw.
                var part = System.Math.Min(1.0, (double)now / total);
                var width = 30;
                var full = (int)(part * width);
                // Assumes the speed so far continues: a quarter done after 10 s gives 10 × 0.75 /
                // 0.25 = 30 s left. Zero progress is handled apart to avoid dividing by zero.
                var left = part > 0 ? ms / 1000.0 * (1 - part) / part : 0;
                terminal.Write(string.Format(CultureInfo.InvariantCulture, "\r{0}[{1}{2}] {3,5:0.0} % {4:N0}/{5:N0} spins, {6:0} s left  ",
                    label, new string('#', full), new string('.', width - full), 100 * part, now, total, left));
                terminal.Flush();
                _drawn = true;
            }
        }

        public void Dispose()
        {
            if (terminal is null || !_drawn) return;
            // Covers the bar with 100 blanks and returns to the line start, so later text begins
            // on a clean line. No lock is taken, so the run must have ended before this is called.
            terminal.Write("\r" + new string(' ', 100) + "\r");
            terminal.Flush();
        }
    }

    /// <summary>
    /// Names become snake_case. NaN and the infinities are written as strings, where the serializer
    /// would otherwise throw on them.
    /// </summary>
    private static readonly JsonSerializerOptions ReportJson = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private static long ParseCount(string text, string option)
    {
        // Underscores may group digits, so 1_000_000 is read as one million. Signs and spaces
        // raise FormatException and too large a number OverflowException, both of which Run
        // reports as usage errors.
        var v = long.Parse(text.Replace("_", ""), NumberStyles.None, CultureInfo.InvariantCulture);
        if (v < 1) throw new ArgumentException($"{option} must be at least 1");
        return v;
    }

    /// <summary>
    /// Uses the invariant culture and a bare line feed, so the text is the same on any system and
    /// locale. Rates held as fractions are multiplied by 100 only here.
    /// </summary>
    public static string Format(SimReport r)
    {
        var ci = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        void Line(string text) => b.Append(text).Append('\n');
        // One format serves the mean, both interval ends and the deviation, so they show the same
        // number of decimals.
        string E(Estimate e, string f) => string.Format(ci, "{0} (95 % CI {1} .. {2}), sd {3}", e.Mean.ToString(f, ci), e.Low.ToString(f, ci), e.High.ToString(f, ci), e.StdDev.ToString(f, ci));
        Line(string.Format(ci, "Velvora machine report — {0:N0} base spins ({1:N0} free spins, {2:N0} link re-spins) on {3} threads, seed {4}",
            r.BaseSpins, r.FreeSpins, r.Respins, r.Threads, r.Seed));
        Line(string.Format(ci, "  run time             {0:0.00} s, {1:N0} base spins/s", r.Seconds, r.SpinsPerSecond));
        Line(string.Format(ci, "  hit rate             {0:0.00} % of base spins pay or start a feature", 100 * r.HitRate));
        Line("  chips per spin       " + E(r.ChipsPerSpin, "0.0"));
        Line("  money per spin       " + E(r.MoneyPerSpin, "0.00000"));
        Line(string.Format(ci, "  free-spin rounds     {0:0.000} per 1000 base spins", r.FreeSpinRoundsPer1000));
        Line(string.Format(ci, "  link rounds          {0:0.000} per 1000 base spins", r.LinkRoundsPer1000));
        Line(string.Format(ci, "  bonus games (spin)   {0:0.000} per 1000 base spins", r.BonusGamesPer1000));
        Line(string.Format(ci, "  bonus games (panel)  {0:0.000} per 1000 base spins", r.PanelBonusGamesPer1000));
        Line(string.Format(ci, "  a day                {0} base spins; outside the machine +{1:N0} chips, +{2:0.000} money", r.SpinsPerDay, r.DailyExtraChips, r.DailyExtraMoney));
        Line(string.Format(ci, "  per day              {0:N0} chips, {1:0.000} money (most in one day {2:0.00}), {3:0.0} videos", r.ChipsPerDay, r.MoneyPerDay, r.MaxMoneyInADay, r.VideosPerDay));
        Line("  cash-out offers (time until affordable):");
        foreach (var o in r.Offers)
            Line(string.Format(ci, "    #{0,-4} {1,-14} {2,12} {3,-5} level {4,-3} {5,10:N0} spins {6,8:N0} videos {7,7:0.0} days",
                o.CashId, o.Name, o.Price.ToString(ci), o.InType == Math.Goods.Money ? "money" : "chips", o.MinLevel, o.Spins, o.Videos, o.Days));
        return b.ToString();
    }

    /// <summary>
    /// The options are needed only to build the replay command, and the report only for the number
    /// of spins played in a stopped run.
    /// </summary>
    public static string FormatDetails(SimDetails d, SimReport r, SimOptions o)
    {
        var ci = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        void Line(string text) => b.Append(text).Append('\n');
        Line("  where it came from              chips        share        money      share");
        foreach (var src in d.Sources)
            Line(string.Format(ci, "    {0,-18} {1,16:N0} {2,8:0.00} % {3,12:0.000} {4,8:0.00} %", src.Name, src.Chips, 100 * src.ChipsShare, src.Money, 100 * src.MoneyShare));
        Line(string.Format(ci, "    {0,-18} {1,16:N0} {2,8:0.00} % {3,12:0.000} {4,8:0.00} %", "total", d.TotalChips, 100.0, d.TotalMoney, 100.0));
        Line(string.Format(ci, "  win size of a base spin (features included; stake {0:N0} chips, big {1:N0}, super {2:N0}, mega {3:N0}):",
            d.Stake, Simulator.BigWin, Simulator.SuperWin, Simulator.MegaWin));
        foreach (var t in d.Tiers) Line(string.Format(ci, "    {0,-10} {1,14:N0} spins {2,9:0.0000} %", t.Name, t.Spins, 100 * t.Share));
        Line(string.Format(ci, "  volatility index     {0:0.0} (1.96 x sd of a base spin's chips, in stakes)", d.VolatilityIndex));
        // The spin number appears twice in different forms: 1500 reads "1,500" in the text but
        // "1500" in the command, because ParseCount refuses commas. A set --spins-per-day is
        // repeated in the command as well.
        if (d.Largest is { } w)
            Line(string.Format(ci, "  largest win          {0:N0} chips, {1:0.000} money: stream {2}, spin {3:N0} (replay: velvora sim --seed {4} --replay {2}:{3}{5})",
                w.Chips, w.Money, w.Stream, w.Spin, o.Seed, o.SpinsPerDay > 0 ? $" --spins-per-day {o.SpinsPerDay}" : ""));
        Line("  how often each award was reached (per 1000 base spins, 95 % CI; free spins' lines count too):");
        foreach (var a in d.Awards)
            Line(string.Format(ci, "    {0,-36} {1,12:N0} {2,12:0.0000} ({3:0.0000} .. {4:0.0000})", a.Name, a.Count, a.Per1000, a.Low, a.High));
        foreach (var warning in d.Warnings) Line("  warning: " + warning);
        if (d.Stopped) Line(string.Format(ci, "  stopped after {0:N0} of {1:N0} base spins", r.BaseSpins, d.SpinsAsked));
        return b.ToString();
    }

    /// <summary>
    /// Expects the comparison made from the same variants in the same order, because the columns
    /// are matched to the headings by position alone.
    /// </summary>
    public static string FormatComparison(IReadOnlyList<SimVariant> variants, IReadOnlyList<ComparedFigure> comparison)
    {
        var ci = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.Append(string.Format(ci, "Variants against {0} (same seeds; * = the difference is outside its 95 % interval):\n", variants[0].Name));
        // Gives 18 characters, a space and up to 17 of the name, to match the value columns below;
        // longer names are cut.
        static string Head(string name) => " " + (name.Length > 17 ? name[..17] : name).PadLeft(17);
        b.Append(string.Format(ci, "  {0,-26}{1}", "", Head(variants[0].Name)));
        for (var v = 1; v < variants.Count; v++) b.Append(Head(variants[v].Name)).Append(Head("difference"));
        b.Append('\n');
        foreach (var name in comparison.Select(c => c.Name).Distinct())
        {
            var rows = comparison.Where(c => c.Name == name).ToList();
            // The base value is the same in each row of a figure, so the first row supplies it.
            b.Append(string.Format(ci, "  {0,-26}{1,18:G6}", name, rows[0].Base));
            // The difference takes 17 columns and its mark one, making 18 again. It is shown with
            // its sign, as "+1.25", and as "0" when it rounds to nothing at four decimals.
            foreach (var c in rows)
                b.Append(string.Format(ci, "{0,18:G6}{1,17:+0.####;-0.####;0}{2}", c.Value, c.Difference, c.Significant == true ? "*" : c.Significant is null ? "~" : " "));
            b.Append('\n');
        }
        b.Append("  (~ = no standard error for this figure: compare by eye)\n");
        return b.ToString();
    }

    public static string FormatReplay(Simulator.ReplayedSpin r, SimOptions o)
    {
        var ci = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.Append(string.Format(ci, "seed {0}, stream {1}, spin {2:N0}: the grid (row by row)\n", o.Seed, r.Stream, r.Spin));
        // The grid is one flat array of 3 rows of 5 cells, stored row by row: row 1, column 2 is
        // index 7.
        for (var row = 0; row < 3; row++)
            b.Append("  " + string.Join(" ", Enumerable.Range(0, 5).Select(c => r.Grid[row * 5 + c].ToString(ci).PadLeft(3)))).Append('\n');
        foreach (var l in r.Lines) b.Append("  ").Append(l).Append('\n');
        b.Append(string.Format(ci, "  started: {0}; the spin with what it led to paid {1:N0} chips and {2:0.000} money\n", r.Features, r.Chips, r.Money));
        return b.ToString();
    }
}
