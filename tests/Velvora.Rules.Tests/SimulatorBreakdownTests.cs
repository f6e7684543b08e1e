/*
 * Runs the simulator with fixed seeds and checks its detailed report against itself: source
 * totals, tier counts, award rates, warnings and the largest win. Some tests call Simulator
 * directly, while others go through SimCli.Run and read its exit code and printed text. Variants
 * are built from the shipped configuration, with HeavierNines as the one that must differ. The
 * seeds and spin counts matter, since several checks need a given award or source to turn up, or
 * to stay rare, in that run.
 */
using System.Text.Json.Nodes;
using Velvora.Rules.Config;
using Velvora.Rules.Simulation;

namespace Velvora.Rules.Tests;

/// <summary>The operator's breakdown of a run: sources, tiers, awards, the largest win, variants, early stops.</summary>
public class SimulatorBreakdownTests
{
    /// <summary>Symbol 9 (the best normal symbol) ten times as common on every base reel.</summary>
    private static GameConfig HeavierNines() => Fixtures.With(n =>
    {
        // Sets the count to 30 whatever the reel held and leaves the other symbols' counts alone,
        // so the reel gets longer as well.
        foreach (var reel in n["reels"]!["normal"]!.AsArray()) reel!["counts"]!["9"] = 30;
    });

    [Fact]
    public void The_sources_add_up_to_everything_the_run_paid()
    {
        // 2 threads × 100 000 spins at 100 a day: exactly 2000 days, so the daily extras give back their totals.
        var options = new SimOptions { Spins = 200_000, Threads = 2, Seed = 3, SpinsPerDay = 100 };
        var (report, d) = Simulator.RunDetailed(GameConfig.LoadDefault(), options);
        // The means are per base spin and the daily extras per day, so each is scaled by its own
        // count before they are added: 200,000 spins / 100 a day = 2000 days.
        var chips = report.ChipsPerSpin.Mean * report.BaseSpins + report.DailyExtraChips * 2000;
        var money = report.MoneyPerSpin.Mean * report.BaseSpins + report.DailyExtraMoney * 2000;
        // The totals are rebuilt from means held as doubles, so they may differ by rounding; the
        // tolerance is one part in a billion of the total.
        Assert.Equal(chips, d.Sources.Sum(s => s.Chips), chips * 1e-9);
        Assert.Equal(money, d.Sources.Sum(s => s.Money), money * 1e-9);
        Assert.Equal(chips, d.TotalChips, chips * 1e-9);
        Assert.Equal(1.0, d.Sources.Sum(s => s.ChipsShare), 1e-9);
        Assert.Equal(1.0, d.Sources.Sum(s => s.MoneyShare), 1e-9);
        Assert.Equal(Simulator.SourceNames.Length, d.Sources.Count);
        // The features that paid in this run are seen where they belong.
        foreach (var name in new[] { "base lines", "free spins", "link rounds", "bonus", "wheel", "lucky boxes", "piggy bank" })
            Assert.True(d.Sources.Single(s => s.Name == name).Chips > 0, name);
        Assert.True(d.Sources.Single(s => s.Name == "dollars").Money > 0);
        Assert.Equal(0, d.Sources.Single(s => s.Name == "dollars").Chips);

        Assert.Equal(report.BaseSpins, d.Tiers.Sum(t => t.Spins));
        // "No win" paid nothing and started nothing; a spin that missed can still fill the bonus panel and win there.
        Assert.True(d.Tiers[0].Share <= 1 - report.HitRate + 1e-12);
        // With the check above, this holds the share in a narrow band: at a hit rate of 0.30 it
        // must be above 0.68 and at most 0.70.
        Assert.True(d.Tiers[0].Share > 1 - report.HitRate - 0.02);
        Assert.Equal(report.FreeSpinRoundsPer1000, d.Awards.Single(a => a.Name == "free-spin round").Per1000, 1e-9);
        Assert.Equal(report.LinkRoundsPer1000, d.Awards.Single(a => a.Name == "link round").Per1000, 1e-9);
        foreach (var a in d.Awards) Assert.True(a.Low <= a.Per1000 && a.Per1000 <= a.High, a.Name);
        // 1.96 is the normal distribution's factor for a two-sided 95% interval; dividing by the
        // stake gives the index in stakes rather than chips.
        Assert.Equal(1.96 * report.ChipsPerSpin.StdDev / Simulator.Stake, d.VolatilityIndex, 1e-9);
    }

    [Fact]
    public void Rare_awards_are_warned_about_and_a_skill_boost_is_counted_under_videos()
    {
        // The run is short so that some awards stay below RareAwardCount, yet it must still hold a
        // spin that pays under videos. A change of seed or length can upset either.
        var (_, d) = Simulator.RunDetailed(GameConfig.LoadDefault(), new SimOptions { Spins = 20_000, Threads = 1, Seed = 9 });
        var rare = d.Awards.Where(a => a.Count < Simulator.RareAwardCount).Select(a => a.Name).ToList();
        Assert.NotEmpty(rare);
        Assert.Contains(rare, a => a.StartsWith("WILD x5"));
        // The equal count rules out warnings beyond those for the rare awards, which the name
        // check below would let pass.
        Assert.Equal(rare.Count, d.Warnings.Count);
        Assert.All(rare, name => Assert.Contains(d.Warnings, w => w.StartsWith(name)));
        Assert.True(d.Sources.Single(s => s.Name == "videos").Chips > 0);
    }

    [Fact]
    public void The_largest_win_replays_to_the_same_amount()
    {
        var cfg = GameConfig.LoadDefault();
        var options = new SimOptions { Spins = 90_000, Threads = 3, Seed = 17 };
        var w = Simulator.RunDetailed(cfg, options).Details.Largest!;
        Assert.True(w.Chips > 0);
        // The win is found by its worker's stream and its spin within that stream, so the replay
        // gets the same configuration and options as the run.
        var replayed = Simulator.Replay(cfg, options, w.Stream, w.Spin);
        Assert.Equal(w.Chips, replayed.Chips);
        Assert.Equal(w.Money, replayed.Money, 1e-12);
        Assert.Equal(15, replayed.Grid.Length);

        var output = new StringWriter();
        // No spins or threads are passed: the seed with stream:spin must be enough to bring the
        // same win back.
        Assert.Equal(0, SimCli.Run(["--seed", "17", "--replay", $"{w.Stream}:{w.Spin}"], output, TextWriter.Null));
        Assert.Contains($"paid {w.Chips:N0} chips", output.ToString());
    }

    [Fact]
    public void Identical_configurations_differ_in_nothing_and_a_heavier_reel_symbol_shows()
    {
        var options = new SimOptions { Spins = 200_000, Threads = 2, Seed = 11 };
        var shipped = Simulator.RunDetailed(GameConfig.LoadDefault(), options);
        var same = Simulator.RunDetailed(GameConfig.LoadDefault(), options);
        var nines = Simulator.RunDetailed(HeavierNines(), options);
        // The first entry is the base that the others are measured against.
        var compared = SimCli.Compare([new("a", shipped), new("b", same), new("nines", nines)]);

        var identical = compared.Where(c => c.Variant == "b").ToList();
        Assert.NotEmpty(identical);
        // Significant can be null as well as true or false, and both null and false pass here.
        Assert.All(identical, c => Assert.NotEqual(true, c.Significant));
        // Rows whose base is NaN are left out, because a difference taken from NaN is NaN and
        // could not equal 0.
        Assert.All(identical.Where(c => !double.IsNaN(c.Base)), c => Assert.Equal(0, c.Difference));

        var chips = compared.Single(c => c.Variant == "nines" && c.Name == "chips per spin");
        Assert.True(chips.Significant);
        Assert.True(chips.Difference > 0);
        // Figures without a standard error are never called significant.
        Assert.All(compared.Where(c => c.Name == "volatility index"), c => Assert.Null(c.Significant));
    }

    [Fact]
    public void The_command_line_puts_variants_in_columns()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var a = Path.Combine(dir.FullName, "a.json");
            var b = Path.Combine(dir.FullName, "nines.json");
            File.WriteAllText(a, GameConfig.LoadDefault().ToJson());
            File.WriteAllText(b, HeavierNines().ToJson());
            var output = new StringWriter();
            var code = SimCli.Run(["--spins", "100000", "--threads", "2", "--config", a, "--config", b], output, TextWriter.Null);
            Assert.Equal(0, code);
            var text = output.ToString();
            Assert.Contains("== a.json", text);
            Assert.Contains("== nines.json", text);
            // Each variant's own report comes before this heading, so the search starts here to
            // keep Single from meeting the same row name twice. A missing heading gives index -1,
            // and the slice then throws.
            var table = text[text.IndexOf("Variants against a.json", StringComparison.Ordinal)..];
            // The two trailing spaces end the name, so a longer name that begins with the same
            // words does not match.
            var row = table.Split('\n').Single(l => l.TrimStart().StartsWith("chips per spin  "));
            Assert.EndsWith("*", row.TrimEnd());
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_stopped_run_reports_the_spins_it_played()
    {
        using var stop = new CancellationTokenSource();
        // Cancelling before the run starts makes the stopping point depend on the check interval
        // alone, not on timing.
        stop.Cancel();
        var options = new SimOptions { Spins = 50_000_000, Threads = 2, Seed = 1, Cancel = stop.Token };
        var (report, d) = Simulator.RunDetailed(GameConfig.LoadDefault(), options);
        Assert.True(d.Stopped);
        // Each worker checks every 65 536 spins: it stops at its first check.
        Assert.Equal(2 * 65_537, report.BaseSpins);
        Assert.Equal(report.BaseSpins, d.Tiers.Sum(t => t.Spins));

        var output = new StringWriter();
        var error = new StringWriter();
        var code = SimCli.Run(["--spins", "50000000", "--threads", "2"], output, error, new SimCliHost { Cancel = stop.Token });
        // 130 is the usual shell exit code for an interrupted program, 128 plus signal number 2.
        Assert.Equal(130, code);
        Assert.Contains("stopped after 131,074 of 50,000,000 base spins", output.ToString());
        Assert.Contains("stopped early", output.ToString());
        // Not a terminal: no progress bar.
        Assert.Equal("", error.ToString());
    }

    [Fact]
    public void A_report_file_needs_a_writer()
    {
        var error = new StringWriter();
        // No host is passed, so there is nothing to write the report with; exit code 2 refuses the
        // command line.
        Assert.Equal(2, SimCli.Run(["--spins", "10", "--report", "x.html"], TextWriter.Null, error));
        Assert.Contains("--report", error.ToString());
        // A replay needs both numbers, as in 3:120; a lone 3 is refused.
        Assert.Equal(2, SimCli.Run(["--replay", "3"], TextWriter.Null, new StringWriter()));
    }
}

/// <summary>Win tiers by the chips a base spin brought, at each edge.</summary>
public class WinTierTests
{
    /// <summary>
    /// Edges belong to the higher tier: 5 stakes less one chip is tier 2, exactly 5 stakes is tier
    /// 3. The won flag decides only at zero chips or fewer, giving tier 1 instead of 0.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(0, true, 1)]           // a feature or money without chips
    [InlineData(-5, false, 0)]
    [InlineData(-5, true, 1)]
    [InlineData(1, false, 1)]
    [InlineData(Simulator.Stake - 1, true, 1)]
    [InlineData(Simulator.Stake, true, 2)]
    [InlineData(5 * Simulator.Stake - 1, true, 2)]
    [InlineData(5 * Simulator.Stake, true, 3)]
    [InlineData(Simulator.BigWin - 1, true, 3)]
    [InlineData(Simulator.BigWin, true, 4)]
    [InlineData(Simulator.SuperWin - 1, true, 4)]
    [InlineData(Simulator.SuperWin, true, 5)]
    [InlineData(Simulator.MegaWin - 1, true, 5)]
    [InlineData(Simulator.MegaWin, true, 6)]
    [InlineData(long.MaxValue, true, 6)]
    public void A_spin_falls_in_the_tier_of_its_chips(long chips, bool won, int tier)
    {
        Assert.Equal(tier, Simulator.TierOf(chips, won));
    }
}
